using System.Numerics;
using Zarnik.Platform.Scenes;
using Zarnik.Platform.Tweens;

namespace Zarnik.Platform.Maps;

/// <summary>
/// Walks the avatar to each new current point of the map: over <see cref="MoveSeconds"/>, turning to face
/// the way it goes. The first place and a re-laid world put it there at once.
/// </summary>
public sealed class MapAvatar : Component
{
    public MapLocation? Location;
    public float MoveSeconds = 0.5f;
    /// <summary>Steps shorter than this (in world units) do not turn the avatar.</summary>
    public float TurnThreshold = 0.05f;

    private MapLocation? _bound;
    private bool _placed;
    private TweenHandle _move;

    /// <summary>Where the avatar is heading (its place when standing).</summary>
    public Vector3 Destination { get; private set; }

    protected internal override void OnEnabled() => Bind();

    protected internal override void OnFirstFrame() => Bind();

    private void Bind()
    {
        if (_bound == Location || Location is null) return;
        Unbind();
        _bound = Location;
        _bound.LocationChanged += OnLocationChanged;
        _bound.Recentred += OnRecentred;
        if (_bound.Current is not null) Snap();
    }

    private void Unbind()
    {
        if (_bound is null) return;
        _bound.LocationChanged -= OnLocationChanged;
        _bound.Recentred -= OnRecentred;
        _bound = null;
    }

    protected internal override void OnDisabled() => Unbind();

    protected internal override void OnDestroyed() => Unbind();

    private void OnLocationChanged(GeoPoint point)
    {
        if (Location is null) return;
        if (!_placed)
        {
            Snap();
            return;
        }
        var to = Location.ToWorld(point);
        to.Y = Object.Position.Y;
        var step = to - Object.Position;
        step.Y = 0;
        if (step.Length() > TurnThreshold) Object.Rotation = MathUtil.LookRotation(Vector3.Normalize(step), Axes.Up);
        _move.Cancel();
        Destination = to;
        _move = Engine.Tweens.Move(Object, to, MoveSeconds);
    }

    private void OnRecentred(WorldMapping mapping) => Snap();

    /// <summary>Stands at the current point now.</summary>
    public void Snap()
    {
        if (Location?.Current is not { } c) return;
        _move.Cancel();
        var at = Location.ToWorld(c);
        at.Y = Object.Position.Y;
        Object.Position = at;
        Destination = at;
        _placed = true;
    }
}
