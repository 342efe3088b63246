using System.Numerics;
using Zarnik.Platform.Scenes;

namespace Zarnik.Collection;

/// <summary>Turns its object slowly about the up axis, so a dragon on show is seen from every side.</summary>
public sealed class Turntable : Component
{
    /// <summary>Degrees a second.</summary>
    public float Speed = 24f;

    protected override void OnFrame()
    {
        var e = Object.LocalAngles;
        Object.LocalAngles = new Vector3(e.X, (e.Y + Speed * Time.DeltaTime) % 360f, e.Z);
    }
}
