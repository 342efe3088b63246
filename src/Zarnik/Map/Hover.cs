using System.Numerics;
using Zarnik.Platform.Scenes;

namespace Zarnik.Map;

/// <summary>Floats a map object gently up and down and turns it slowly, so it catches the eye.</summary>
public sealed class Hover : Component
{
    public float Height = 0.8f;
    public float Period = 2.2f;
    public float TurnDegreesPerSecond = 25f;
    private float _t;
    private Vector3 _rest;

    protected override void OnFirstFrame() => _rest = Object.LocalPosition;

    protected override void OnFrame()
    {
        _t += Time.DeltaTime;
        Object.LocalPosition = _rest + new Vector3(0, Height * (0.5f + 0.5f * MathF.Sin(_t * MathF.Tau / Period)), 0);
        Object.LocalRotation = Quaternion.CreateFromAxisAngle(new Vector3(0, 1, 0), _t * TurnDegreesPerSecond * MathF.PI / 180f);
    }
}
