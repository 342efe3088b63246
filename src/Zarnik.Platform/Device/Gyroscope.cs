using System.Numerics;
using Zarnik.Platform.Hosting;
using Zarnik.Platform.Logging;

namespace Zarnik.Platform.Device;

/// <summary>
/// The device's gyroscope. A desktop has none: it reports itself unsupported, keeps the settings the game
/// makes and reads as a device lying still.
/// </summary>
public sealed class Gyroscope : IFrameSystem
{
    private bool _enabled;
    private bool _saidMissing;

    public int Order => 40;

    public bool IsSupported => false;

    /// <summary>Seconds between readings.</summary>
    public float UpdateInterval { get; set; } = 1f / 60f;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            _enabled = value;
            if (value && !IsSupported && !_saidMissing)
            {
                _saidMissing = true;
                Log.Info("Gyroscope: not available on this machine.");
            }
        }
    }

    public Quaternion Attitude => Quaternion.Identity;
    public Vector3 RotationRate => Vector3.Zero;
    public Vector3 Gravity => new(0, -1, 0);
}
