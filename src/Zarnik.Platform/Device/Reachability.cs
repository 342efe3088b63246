using System.Net.NetworkInformation;

namespace Zarnik.Platform.Device;

public enum NetworkReachability { NotReachable, ReachableViaCarrierDataNetwork, ReachableViaLocalAreaNetwork }

/// <summary>Whether the internet could be reached: some network interface other than loopback is up (one per engine, in its services).</summary>
public sealed class Reachability
{
    /// <summary>Tests and scripts may pin the answer.</summary>
    public NetworkReachability? Override { get; set; }

    public NetworkReachability Current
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
