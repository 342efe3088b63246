using System.Numerics;
using Zarnik.Platform.Scenes;

namespace Zarnik.Home;

/// <summary>Clouds drift slowly round the island.</summary>
internal sealed class Drift : Component
{
    protected override void OnFrame() => Object.LocalAngles = new Vector3(0, (float)(Time.Time * 0.6 % 360), 0);
}
