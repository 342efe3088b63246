using System.Numerics;
using Zarnik.Platform.Device;
using Zarnik.Platform.Rendering;
using Zarnik.Platform.Scenes;

namespace Zarnik.Platform.UI;

/// <summary>Where a widget pins itself inside its canvas when it has an anchor.</summary>
public enum Anchor { None, TopLeft, Top, TopRight, Left, Center, Right, BottomLeft, Bottom, BottomRight }

/// <summary>
/// A piece of the 2D interface. The UI lives in a canvas 480 units wide with its origin at the centre and
/// y up; a widget's object position is its pivot point in its parent's space, so position, scale and alpha
/// tweens work on widgets as on any object. Alpha multiplies down the hierarchy.
/// </summary>
public class Widget : Component, ILaidOut
{
    public Vector2 Size = new(100, 40);
    /// <summary>The point of the rectangle that sits at the object's position, 0 … 1 from the bottom left.</summary>
    public Vector2 Pivot = new(0.5f, 0.5f);
    public Color Color = Color.White;
    public float Alpha = 1f;
    /// <summary>Draw order among siblings: higher is drawn later, on top.</summary>
    public int Depth
    {
        get => _depth;
        set
        {
            if (_depth == value) return;
            _depth = value;
            Object?.Engine.Lifecycle.StructureChanged(); // the draw order is built anew
        }
    }

    private int _depth;
    /// <summary>Takes part in the "is the pointer over the UI" test and in clicks.</summary>
    public bool TakesTaps = true;
    /// <summary>With an anchor the widget keeps its place at that edge of the canvas when the window changes shape.</summary>
    public Anchor Anchor = Anchor.None;
    public Vector2 AnchorOffset;
    /// <summary>Sized to cover the whole canvas whatever the window's shape (shades, backdrops).</summary>
    public bool FillCanvas;

    /// <summary>The widget's rectangle in canvas units (x, y of the bottom left corner).</summary>
    public Rect CanvasRect
    {
        get
        {
            var p = Object.Position;
            var s = Object.WorldScale;
            float w = Size.X * s.X, h = Size.Y * s.Y;
            return new Rect(p.X - Pivot.X * w, p.Y - Pivot.Y * h, w, h);
        }
    }

    /// <summary>Alpha with that of every widget above it multiplied in.</summary>
    public float EffectiveAlpha
    {
        get
        {
            float a = Alpha;
            for (var o = Object.Parent; o is not null; o = o.Parent)
            {
                var w = o.GetComponent<Widget>();
                if (w is not null) a *= w.Alpha;
            }
            return a;
        }
    }

    public bool IsShown => IsLive && EffectiveAlpha > 0.001f;
}
