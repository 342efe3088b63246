using System.Numerics;

namespace Zarnik.Platform.Input;

/// <summary>
/// Two-finger gestures made from a mouse, so that scenes written for a touch screen can be played on a
/// desktop:
///  - Ctrl held with the left button: a second finger (id 1) mirrored about the window centre, so dragging
///    away from the centre spreads the fingers and dragging towards it pinches them;
///  - the right button held (without the left): two fingers (ids 0 and 1) on opposite sides of the window
///    centre at a fixed distance, turning about it as the pointer goes round, like a dial. Their distance
///    does not change, so a turn never reads as a pinch.
/// The left button alone is finger 0, as always.
/// </summary>
internal sealed class DesktopGestures
{
    /// <summary>The smallest distance of the turning fingers from the centre, in pixels.</summary>
    public const float MinTurnRadius = 40f;

    private bool _pinching;
    private Vector2 _mirror;
    private bool _turning;
    private float _turnRadius;
    private Vector2 _turnA, _turnB;

    public bool Turning => _turning;

    public void Build(InputFrame now, InputFrame before, Vector2 centre, List<Touch> touches)
    {
        bool left = now.PointerButtons[0], wasLeft = before.PointerButtons[0];
        bool right = now.PointerButtons[1];
        var p = now.PointerPosition;

        if (_turning || (right && !left))
        {
            Turn(right, p, centre, touches);
            return; // the dial owns both fingers until the right button comes up
        }

        if (left || wasLeft)
        {
            var delta = p - before.PointerPosition;
            var phase = left && !wasLeft ? TouchPhase.Began
                : !left ? TouchPhase.Ended
                : delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved;
            touches.Add(new Touch(0, p, phase == TouchPhase.Began ? Vector2.Zero : delta, phase));
        }

        bool ctrl = now.KeysDown.Contains(Key.LeftControl) || now.KeysDown.Contains(Key.RightControl);
        bool pinch = left && ctrl;
        if (!pinch && !_pinching) return;
        var m = 2 * centre - p;
        if (!_pinching)
        {
            touches.Add(new Touch(1, m, Vector2.Zero, TouchPhase.Began));
            _pinching = true;
        }
        else
        {
            var d = m - _mirror;
            var phase = !pinch ? TouchPhase.Ended : d == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved;
            touches.Add(new Touch(1, m, d, phase));
            _pinching = pinch;
        }
        _mirror = m;
    }

    private void Turn(bool held, Vector2 p, Vector2 centre, List<Touch> touches)
    {
        var off = p - centre;
        float len = off.Length();
        if (!_turning)
        {
            _turning = true;
            _turnRadius = MathF.Max(len, MinTurnRadius);
            var dir = len > 1e-3f ? off / len : Vector2.UnitX;
            _turnA = centre + dir * _turnRadius;
            _turnB = centre - dir * _turnRadius;
            touches.Add(new Touch(0, _turnA, Vector2.Zero, TouchPhase.Began));
            touches.Add(new Touch(1, _turnB, Vector2.Zero, TouchPhase.Began));
            return;
        }
        if (!held)
        {
            touches.Add(new Touch(0, _turnA, Vector2.Zero, TouchPhase.Ended));
            touches.Add(new Touch(1, _turnB, Vector2.Zero, TouchPhase.Ended));
            _turning = false;
            return;
        }
        var a = _turnA;
        var b = _turnB;
        if (len > 1e-3f) // right on the centre the angle means nothing: hold still
        {
            var dir = off / len;
            a = centre + dir * _turnRadius;
            b = centre - dir * _turnRadius;
        }
        var da = a - _turnA;
        var db = b - _turnB;
        var phase = da == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved;
        touches.Add(new Touch(0, a, da, phase));
        touches.Add(new Touch(1, b, db, phase));
        _turnA = a;
        _turnB = b;
    }
}
