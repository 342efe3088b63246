using System.Numerics;
using Zarnik.Platform.Scenes;

namespace Zarnik.Platform.UI;

/// <summary>
/// The second UI system's rectangles: placed by anchors on the parent's rectangle (each 0 … 1 from its
/// bottom left), a pivot, an anchored position and a size delta. Where the two anchors of an axis differ the
/// rectangle stretches with the parent. The object's local position stays the truth: move the object and the
/// anchored position follows; resize the window and the object moves to keep the anchored position.
/// </summary>
public sealed class AnchoredRect : Component, ILaidOut
{
    public Vector2 AnchorMin = new(0.5f, 0.5f);
    public Vector2 AnchorMax = new(0.5f, 0.5f);
    public Vector2 Pivot = new(0.5f, 0.5f);
    public Vector2 SizeOffset = new(100, 100);
    private Vector2 _anchorOffset;
    private Vector3 _lastWritten;
    private bool _placed;

    public Vector2 AnchorOffset
    {
        get { Sync(); return _anchorOffset; }
        set { _anchorOffset = value; Layout(); }
    }

    /// <summary>The parent's rectangle in its own space (origin at its pivot).</summary>
    private (Vector2 min, Vector2 size) ParentRect()
    {
        var parent = Object.Parent;
        if (parent is null) return (Vector2.Zero, Vector2.Zero);
        var pr = parent.GetComponent<AnchoredRect>();
        if (pr is not null)
        {
            var size = pr.RectSize;
            return (-pr.Pivot * size, size);
        }
        var w = parent.GetComponent<Widget>();
        if (w is not null) return (-w.Pivot * w.Size, w.Size);
        var canvas = parent.GetComponent<UiCanvas>();
        if (canvas is not null) { var s = canvas.Size; return (-s / 2, s); }
        return (Vector2.Zero, Vector2.Zero);
    }

    /// <summary>The rectangle's size in UI units.</summary>
    public Vector2 RectSize
    {
        get
        {
            var (_, ps) = ParentRect();
            return ps * (AnchorMax - AnchorMin) + SizeOffset;
        }
    }

    private Vector2 ReferencePoint()
    {
        var (pmin, ps) = ParentRect();
        var a = AnchorMin + (AnchorMax - AnchorMin) * Pivot;
        return pmin + ps * a;
    }

    private void Sync()
    {
        if (_placed && Object.LocalPosition != _lastWritten)
        {
            var lp = Object.LocalPosition;
            _anchorOffset = new Vector2(lp.X, lp.Y) - ReferencePoint();
            _lastWritten = lp;
        }
    }

    /// <summary>Places the object and sizes its widget from the anchors.</summary>
    public void Layout()
    {
        if (!_placed)
        {
            _placed = true;
            var lp0 = Object.LocalPosition;
            if (_anchorOffset == Vector2.Zero && (lp0.X != 0 || lp0.Y != 0))
                _anchorOffset = new Vector2(lp0.X, lp0.Y) - ReferencePoint();
        }
        else Sync();
        var r = ReferencePoint() + _anchorOffset;
        var lp = new Vector3(r.X, r.Y, Object.LocalPosition.Z);
        Object.LocalPosition = lp;
        _lastWritten = lp;
        var w = GetComponent<Widget>();
        if (w is not null)
        {
            w.Size = RectSize;
            w.Pivot = Pivot;
        }
    }
}
