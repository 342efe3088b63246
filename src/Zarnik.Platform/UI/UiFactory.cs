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

    public static Sprite Panel(SceneObject parent, string name, float x, float y, float w, float h, Color color, float radius = 16)
    {
        var s = Node(parent, name, x, y).AddComponent<Sprite>();
        s.Size = new Vector2(w, h);
        s.Color = color;
        s.CornerRadius = radius;
        s.Shape = radius > 0 ? SpriteShape.RoundedRectangle : SpriteShape.Rectangle;
        return s;
    }

    public static Label Label(SceneObject parent, string name, string text, float x, float y, float size = 24, Color? color = null, float width = 400)
    {
        var l = Node(parent, name, x, y).AddComponent<Label>();
        l.Text = text;
        l.FontSize = size;
        l.Size = new Vector2(width, size * 1.3f);
        if (color is Color c) l.Color = c;
        return l;
    }

    /// <summary>A rounded button with a caption; <paramref name="onClick"/> runs on each click.</summary>
    public static Button Button(SceneObject parent, string name, string caption, float x, float y, float w, float h, Color color, Action? onClick = null, Color? textColor = null, float fontSize = 24)
    {
        var sprite = Panel(parent, name, x, y, w, h, color, Math.Min(h / 2, 18));
        var b = sprite.Object.AddComponent<Button>();
        if (onClick is not null) b.OnClick.Add(onClick);
        if (caption.Length > 0)
        {
            var l = Label(sprite.Object, "Label", caption, 0, 0, fontSize, textColor ?? Color.White, w - 8);
            l.Bold = true;
        }
        return b;
    }

    /// <summary>A picture drawn from primitives, in a square of the given size; it takes no taps.</summary>
    public static Sprite Picture(SceneObject parent, string name, VectorPicture picture, float x, float y, float size)
    {
        var s = Panel(parent, name, x, y, size, size, Color.Clear, 0);
        s.Shape = SpriteShape.None;
        s.Picture = picture;
        s.TakesTaps = false;
        return s;
    }

    /// <summary>A round button with a picture on it.</summary>
    public static Button IconButton(SceneObject parent, string name, VectorPicture picture, float x, float y, float size, Color color, Action? onClick = null)
    {
        var s = Panel(parent, name, x, y, size, size, color, 0);
        s.Shape = SpriteShape.Circle;
        s.Picture = picture;
        var b = s.Object.AddComponent<Button>();
        if (onClick is not null) b.OnClick.Add(onClick);
        return b;
    }

    // ----- the same, by named options ---------------------------------------------------------------

    public static Sprite Panel(SceneObject parent, string name, PanelOptions o)
    {
        var s = Panel(parent, name, o.X, o.Y, o.Width, o.Height, o.Color, o.Radius);
        if (o.Shape is SpriteShape shape) s.Shape = shape;
        s.FillCanvas = o.FillCanvas;
        o.ApplyTo(s);
        return s;
    }

    public static Label Label(SceneObject parent, string name, string text, LabelOptions o)
    {
        var l = Label(parent, name, text, o.X, o.Y, o.Size, o.Color, o.Width);
        l.Bold = o.Bold;
        l.Align = o.Align;
        if (o.Wrap > 0)
        {
            l.Wrap = true;
            l.Size = new Vector2(o.Width, o.Wrap);
        }
        if (o.Shadow is Color shadow) l.Shadow = shadow;
        if (o.Outline is Color outline) l.Outline = outline;
        o.ApplyTo(l);
        return l;
    }

    public static Button Button(SceneObject parent, string name, string caption, ButtonOptions o)
    {
        var b = Button(parent, name, caption, o.X, o.Y, o.Width, o.Round ? o.Width : o.Height, o.Color, o.OnClick, o.TextColor, o.FontSize);
        var sprite = b.GetComponent<Sprite>()!;
        if (o.Round) sprite.Shape = SpriteShape.Circle;
        o.ApplyTo(sprite);
        return b;
    }

    /// <summary>A picture, or a round picture button when the options give it a colour or a click.</summary>
    public static Sprite Picture(SceneObject parent, string name, VectorPicture picture, PictureOptions o)
    {
        Sprite s;
        if (o.Color is Color c || o.OnClick is not null)
        {
            var b = IconButton(parent, name, picture, o.X, o.Y, o.Size, o.Color ?? Color.Clear, o.OnClick);
            s = b.GetComponent<Sprite>()!;
        }
        else s = Picture(parent, name, picture, o.X, o.Y, o.Size);
        o.ApplyTo(s);
        return s;
    }

    /// <summary>A round button with a picture on it.</summary>
    public static Button IconButton(SceneObject parent, string name, VectorPicture picture, PictureOptions o)
    {
        var b = IconButton(parent, name, picture, o.X, o.Y, o.Size, o.Color ?? Color.Clear, o.OnClick);
        o.ApplyTo(b.GetComponent<Sprite>()!);
        return b;
    }
}
