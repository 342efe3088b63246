using System.Numerics;
using Zarnik.Platform.Rendering;

namespace Zarnik.Platform.UI;

/// <summary>
/// What every widget made by <see cref="UiFactory"/> may be given, by name: its place in the parent (centre
/// origin, y up), or an anchor to a canvas edge with an offset from it, and whether it takes the pointer.
/// </summary>
public abstract record WidgetOptions
{
    public float X { get; init; }
    public float Y { get; init; }
    /// <summary>Pins the widget to a point of the canvas; <see cref="X"/> and <see cref="Y"/> then count from there.</summary>
    public Anchor Anchor { get; init; } = Anchor.None;
    /// <summary>Null keeps the widget's own choice (buttons take the pointer, pictures and texts do not).</summary>
    public bool? TakesPointer { get; init; }
    /// <summary>Drawing order among siblings: higher draws later, on top.</summary>
    public int Depth { get; init; }

    internal void ApplyTo(Widget w)
    {
        if (Anchor != Anchor.None)
        {
            w.Anchor = Anchor;
            w.AnchorOffset = new Vector2(X, Y);
        }
        if (TakesPointer is bool p) w.TakesTaps = p;
        if (Depth != 0) w.Depth = Depth;
    }
}

/// <summary>A rounded panel (or a plain rectangle with a radius of 0).</summary>
public sealed record PanelOptions : WidgetOptions
{
    public float Width { get; init; } = 100;
    public float Height { get; init; } = 40;
    public Color Color { get; init; } = Color.White;
    public float Radius { get; init; } = 16;
    public SpriteShape? Shape { get; init; }
    /// <summary>Stretched over the whole canvas, whatever its size (shades and backdrops).</summary>
    public bool FillCanvas { get; init; }
}

/// <summary>A line (or, with <see cref="Wrap"/>, a box) of text.</summary>
public sealed record LabelOptions : WidgetOptions
{
    public float Size { get; init; } = 24;
    public Color? Color { get; init; }
    public float Width { get; init; } = 400;
    /// <summary>Wrapped into a box this tall; 0 keeps one line.</summary>
    public float Wrap { get; init; }
    public bool Bold { get; init; }
    public TextAlign Align { get; init; } = TextAlign.Center;
    public Color? Shadow { get; init; }
    public Color? Outline { get; init; }
}

/// <summary>A rounded button with a caption.</summary>
public sealed record ButtonOptions : WidgetOptions
{
    public float Width { get; init; } = 160;
    public float Height { get; init; } = 56;
    public Color Color { get; init; } = Color.White;
    public Action? OnClick { get; init; }
    public Color? TextColor { get; init; }
    public float FontSize { get; init; } = 24;
    /// <summary>A round button (a circle as wide as <see cref="Width"/>) instead of a rounded box.</summary>
    public bool Round { get; init; }
}

/// <summary>A picture drawn from primitives, in a square; or a round button carrying one when it has <see cref="OnClick"/> or a <see cref="Color"/>.</summary>
public sealed record PictureOptions : WidgetOptions
{
    public float Size { get; init; } = 48;
    public Color? Color { get; init; }
    public Action? OnClick { get; init; }
}
