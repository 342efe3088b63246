using System.Net.NetworkInformation;

namespace Zarnik.Platform.Device;

public enum NetworkReachability { NotReachable, ReachableViaCarrierDataNetwork, ReachableViaLocalAreaNetwork }

/// <summary>Whether the internet could be reached: some network interface other than loopback is up.</summary>
public static class Reachability
{
    /// <summary>Tests and scripts may pin the answer.</summary>
    public static NetworkReachability? Override { get; set; }

    public static NetworkReachability Current
    {
        get
        {
            if (Override is NetworkReachability o) return o;
            try
            {
                foreach (var nic in NetworkInterface.GetAllNetworkInterfaces())
                    if (nic.OperationalStatus == OperationalStatus.Up && nic.NetworkInterfaceType != NetworkInterfaceType.Loopback)
                        return NetworkReachability.ReachableViaLocalAreaNetwork;
            }
            catch (NetworkInformationException) { }
            return NetworkReachability.NotReachable;
        }
    }
}
