/*
 * Builds interface objects from option records and returns the component the caller goes on to
 * use. Panels and labels each start from a plain positioned node; both kinds of button and the
 * pictures are built on a panel. Shared options (anchor, pointer, depth) are applied after a
 * widget's own settings, so they win over them. With an anchor, X and Y also become the offset
 * from it, and the layout pass then replaces the position set here.
 */
using System.Numerics;
using Zarnik.Platform.Hosting;
using Zarnik.Platform.Rendering;
using Zarnik.Platform.Scenes;

namespace Zarnik.Platform.UI;

/// <summary>Short ways to make widgets in code. Positions are in the parent's UI space (centre origin, y up).</summary>
public static class UiFactory
{
    public static UiCanvas Canvas(Engine engine, string name, int sortOrder = 0, Scene? scene = null)
    {
        var o = engine.CreateObject(name, null, scene);
        o.Layer = 5;
        var c = o.AddComponent<UiCanvas>();
        c.SortOrder = sortOrder;
        return c;
    }

    public static SceneObject Node(SceneObject parent, string name, float x = 0, float y = 0)
    {
        var o = parent.Engine.CreateObject(name, parent);
        o.Layer = 5;
        o.LocalPosition = new Vector3(x, y, 0);
        return o;
    }

    public static Sprite Panel(SceneObject parent, string name, PanelOptions o)
    {
        var s = Node(parent, name, o.X, o.Y).AddComponent<Sprite>();
        s.Size = new Vector2(o.Width, o.Height);
        s.Color = o.Color;
        s.CornerRadius = o.Radius;
        // An explicit shape wins; otherwise the radius decides: 16 gives a rounded rectangle, 0 a
        // plain one.
        s.Shape = o.Shape ?? (o.Radius > 0 ? SpriteShape.RoundedRectangle : SpriteShape.Rectangle);
        // When true, each layout pass overwrites the size set above with the canvas size plus a
        // small margin.
        s.FillCanvas = o.FillCanvas;
        o.ApplyTo(s);
        return s;
    }

    public static Label Label(SceneObject parent, string name, string text, LabelOptions o)
    {
        var l = Node(parent, name, o.X, o.Y).AddComponent<Label>();
        l.Text = text;
        l.FontSize = o.Size;
        // One line's height follows the font: size 24 gives 31.2 units.
        l.Size = new Vector2(o.Width, o.Size * 1.3f);
        if (o.Color is Color c) l.Color = c;
        l.Bold = o.Bold;
        l.Align = o.Align;
        if (o.Wrap > 0)
        {
            l.Wrap = true;
            // Wrap is the box's height and replaces the one-line height.
            l.Size = new Vector2(o.Width, o.Wrap);
        }
        if (o.Shadow is Color shadow) l.Shadow = shadow;
        if (o.Outline is Color outline) l.Outline = outline;
        o.ApplyTo(l);
        return l;
    }

    /// <summary>A rounded (or round) button with a caption; the options' click runs on each click.</summary>
    public static Button Button(SceneObject parent, string name, string caption, ButtonOptions o)
    {
        // A round button ignores Height. The corner radius is half the height, up to 18: 56 high
        // gives 18, 30 high gives 15.
        float h = o.Round ? o.Width : o.Height;
        var sprite = Panel(parent, name, new PanelOptions
        {
            X = o.X, Y = o.Y, Width = o.Width, Height = h, Color = o.Color, Radius = Math.Min(h / 2, 18),
            Shape = o.Round ? SpriteShape.Circle : null,
        });
        var b = sprite.Object.AddComponent<Button>();
        if (o.OnClick is not null) b.OnClick.Add(o.OnClick);
        if (caption.Length > 0)
            Label(sprite.Object, "Label", caption, new LabelOptions { Size = o.FontSize, Color = o.TextColor ?? Color.White, Width = o.Width - 8, Bold = true });
        // Applied to the sprite only; the caption is its child and moves with it.
        o.ApplyTo(sprite);
        return b;
    }

    /// <summary>A picture drawn from primitives in a square that takes no taps; or a round picture button when the options give it a colour or a click.</summary>
    public static Sprite Picture(SceneObject parent, string name, VectorPicture picture, PictureOptions o)
    {
        if (o.Color is not null || o.OnClick is not null) return IconButton(parent, name, picture, o).GetComponent<Sprite>()!;
        var s = Panel(parent, name, new PanelOptions { X = o.X, Y = o.Y, Width = o.Size, Height = o.Size, Color = Color.Clear, Radius = 0, Shape = SpriteShape.None });
        s.Picture = picture;
        // Set before the options are applied, so TakesPointer can still turn taps on.
        s.TakesTaps = false;
        o.ApplyTo(s);
        return s;
    }

    /// <summary>A round button with a picture on it.</summary>
    public static Button IconButton(SceneObject parent, string name, VectorPicture picture, PictureOptions o)
    {
        // Without a colour the circle is clear but still takes taps, since hit tests use the
        // widget's rectangle and alpha, not its colour.
        var s = Panel(parent, name, new PanelOptions { X = o.X, Y = o.Y, Width = o.Size, Height = o.Size, Color = o.Color ?? Color.Clear, Radius = 0, Shape = SpriteShape.Circle });
        s.Picture = picture;
        var b = s.Object.AddComponent<Button>();
        if (o.OnClick is not null) b.OnClick.Add(o.OnClick);
        o.ApplyTo(s);
        return b;
    }
}
