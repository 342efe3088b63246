/*
 * Each frame turns the parent's measured speed into an eased stride from 0 to 1, which quickens
 * and heightens a bounce that replaces the object's whole local position.
 */
using System.Numerics;
using Zarnik.Platform.Scenes;

namespace Zarnik.Map;

/// <summary>A figure's small breathing bob and, while it moves, a springier step.</summary>
public sealed class FigureBob : Component
{
    public float Height = 0.12f;
    private Vector3 _lastWorld;
    private float _phase;
    private float _stride;

    protected override void OnFirstFrame() => _lastWorld = Object.Parent?.Position ?? Object.Position;

    protected override void OnFrame()
    {
        var now = Object.Parent?.Position ?? Object.Position;
        float dt = MathF.Max(Time.DeltaTime, 1e-4f);
        float speed = Vector3.Distance(now, _lastWorld) / dt;
        _lastWorld = now;
        _stride += (MathF.Min(speed / 8f, 1f) - _stride) * MathF.Min(1f, dt * 6f);
        _phase += dt * (2.2f + 8f * _stride);
        // With the default Height the bounce peaks at 0.036 standing still and 0.3 at full stride.
        float bob = MathF.Abs(MathF.Sin(_phase)) * Height * (0.3f + 2.2f * _stride);
        Object.LocalPosition = new Vector3(0, bob, 0);
    }
}
