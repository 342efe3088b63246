using System.Numerics;
using Zarnik.Platform.Scenes;

namespace Zarnik.Preview;

/// <summary>Turns a pedestal slowly to and fro, so each dragon shows its sides and still faces the camera most of the time.</summary>
internal sealed class Turntable : Component
{
    private float _t;

    protected override void OnFrame()
    {
        _t += Time.DeltaTime;
        Object.LocalAngles = new Vector3(0, 50f * MathF.Sin(_t * 0.35f), 0);
    }
}
