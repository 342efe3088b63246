/*
 * Turns the engine's laid-out widget list into batched shapes, text and textures in window pixels.
 * Draw reads the window size and interface scale into shared fields, walks the draw list in order,
 * and hands each shown widget to the routine for its kind, which queues its output on one UiBatch
 * between Begin and End. Labels go through a cache of split and measured lines, and a sprite's
 * vector picture is painted by PictureDrawing into the same batch. OpaqueCover works from the list
 * alone and yields an index from which drawing can start.
 */
using System.Numerics;
using Raylib_cs;
using Zarnik.Platform.Hosting;
using Zarnik.Platform.UI;
using RlColor = Raylib_cs.Color;
using ZColor = Zarnik.Platform.Rendering.Color;

namespace Zarnik.Desktop;

/// <summary>Draws the interface over the world: widgets back to front, scaled from the 480-wide canvas to the window.</summary>
internal sealed class UiRenderer : IDisposable
{
    private readonly FontLibrary _fonts;
    private readonly TextureCache _textures;
    private readonly UiBatch _batch = new();
    /// <summary>
    /// Set at the start of Draw and read by ToScreen and the drawing helpers, so those give right
    /// results only within a Draw call.
    /// </summary>
    private float _scale, _w, _h;

    public UiRenderer(FontLibrary fonts, TextureCache textures)
    {
        _fonts = fonts;
        _textures = textures;
    }

    private bool _atlasInUse;

    /// <summary>The fonts' atlas on the card, its white block then drawing the shapes as well (the first frame's interface sends it if nothing did).</summary>
    private void UseAtlas()
    {
        // The flag is raised before the upload, so the atlas is sent from here once only. If it
        // has no id afterwards, the batch keeps the shapes texture it already had.
        if (_atlasInUse) return;
        _atlasInUse = true;
        _fonts.UploadAtlas();
        if (_fonts.Atlas.Id != 0) _batch.UseShapesTexture(_fonts.Atlas.Id, _fonts.WhiteUv);
    }

    /// <summary>When set, the next frame's interface is also written into it, as it reached the card (for measuring).</summary>
    public UiBatch.Frame? Capture { set => _batch.Capture = value; }

    /// <summary>Draws a captured interface again with the library's calls alone.</summary>
    public void Replay(UiBatch.Frame frame) => _batch.Replay(frame, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());

    /// <summary>
    /// The last widget in drawing order that paints the whole window in one opaque colour, or -1: nothing
    /// under it can be seen, so neither the world nor the widgets before it need drawing.
    /// </summary>
    internal static int OpaqueCover(IReadOnlyList<Widget> list, float uiWidth, float uiHeight)
    {
        // Walking from the end makes the first match the topmost cover, which hides the most
        // widgets.
        for (int i = list.Count - 1; i >= 0; i--)
        {
            // A FilledImage is a Sprite too, but its colour may cover only part of its rectangle,
            // so it cannot count as a cover.
            if (list[i] is not Sprite s || s is FilledImage || !s.IsShown) continue;
            if (s.Shape != SpriteShape.Rectangle || s.GradientBottom is not null || s.Color.A < 0.999f || s.EffectiveAlpha < 0.999f) continue;
            var r = s.CanvasRect;
            // The canvas has its origin in the middle: at 480 wide, a cover must reach from -240
            // or less to 240 or more, and likewise in height.
            if (r.X <= -uiWidth / 2 && r.Y <= -uiHeight / 2 && r.XMax >= uiWidth / 2 && r.YMax >= uiHeight / 2) return i;
        }
        return -1;
    }

    public void Draw(Engine engine) => Draw(engine, 0);

    /// <summary>Draws the widgets from <paramref name="first"/> on in the draw list.</summary>
    public void Draw(Engine engine, int first)
    {
        UseAtlas();
        _w = Raylib.GetScreenWidth();
        _h = Raylib.GetScreenHeight();
        _scale = engine.Screen.UiScale; // the engine laid the interface out at the end of its frame
        // Anything the window library still holds is drawn before culling changes, since queued
        // shapes take the state in force when they are flushed.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling(); // flat shapes are drawn whichever way their points turn
        _batch.Begin(_w, _h);
        var list = engine.Ui.DrawList;
        // The clamp lets OpaqueCover's -1 mean "no cover, draw from the start".
        for (int i = Math.Max(0, first); i < list.Count; i++)
        {
            var widget = list[i];
            if (!widget.IsShown) continue;
            float alpha = widget.EffectiveAlpha;
            var rect = ToScreen(widget.CanvasRect);
            switch (widget)
            {
                // Must stay ahead of the Sprite case, which would match a FilledImage as well.
                case FilledImage f: DrawFilled(f, rect, alpha); break;
                case Sprite s: DrawSprite(s, rect, alpha); break;
                case Label l: DrawLabel(l, rect, alpha); break;
                case TextureView t: DrawTexture(t, rect, alpha); break;
            }
        }
        if (++_framesSincePurge >= 600) ForgetGoneLabels();
        // The batch must end while culling is still off; turning it on earlier could drop shapes
        // by the way their points wind.
        _batch.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>A canvas rectangle (bottom left origin, y up) to a window rectangle (top left origin).</summary>
    private Rectangle ToScreen(Zarnik.Platform.Device.Rect r) =>
        new(r.X * _scale + _w / 2, _h / 2 - (r.Y + r.Height) * _scale, r.Width * _scale, r.Height * _scale);

    /// <summary>
    /// The colour's own alpha is multiplied by the widget's, then rounded and clamped to a byte:
    /// 0.5 * 0.5 * 255 = 63.75 becomes 64.
    /// </summary>
    private static RlColor C(ZColor c, float alpha) => new(c.R8, c.G8, c.B8, (byte)Math.Clamp((int)MathF.Round(c.A * alpha * 255f), 0, 255));

    private void DrawSprite(Sprite s, Rectangle r, float alpha)
    {
        var color = C(s.Color, alpha);
        float radius = s.CornerRadius * _scale;
        switch (s.Shape)
        {
            case SpriteShape.Rectangle:
                // The gradient takes whole pixels: the corner is cut down and the size rounded up,
                // so x 10.6 and width 20.2 become 10 and 21.
                if (s.GradientBottom is ZColor gb) _batch.RectangleGradientV((int)r.X, (int)r.Y, (int)MathF.Ceiling(r.Width), (int)MathF.Ceiling(r.Height), color, C(gb, alpha));
                else _batch.Rectangle(r, color);
                if (s.BorderWidth > 0) _batch.RectangleLines(r, s.BorderWidth * _scale, C(s.BorderColor, alpha));
                break;
            case SpriteShape.RoundedRectangle:
                Rounded(r, radius, color, s.GradientBottom is ZColor g2 ? C(g2, alpha) : null);
                if (s.BorderWidth > 0 && s.BorderColor.A > 0)
                    RoundedLines(r, Roundness(r, radius), 10, s.BorderWidth * _scale, C(s.BorderColor, alpha));
                break;
            case SpriteShape.Circle:
            {
                var c = new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
                // Sides within half a pixel of each other count as equal, so rounding in the
                // layout does not turn a circle into an ellipse.
                if (MathF.Abs(r.Width - r.Height) < 0.5f) _batch.Circle(c, r.Width / 2, color);
                else _batch.Ellipse((int)c.X, (int)c.Y, r.Width / 2, r.Height / 2, color);
                // The border grows inwards from the edge: a radius of 50 with a scaled border of 4
                // gives a ring from 46 to 50.
                if (s.BorderWidth > 0 && s.BorderColor.A > 0)
                    _batch.Ring(c, r.Width / 2 - s.BorderWidth * _scale, r.Width / 2, 0, 360, 48, C(s.BorderColor, alpha));
                break;
            }
        }
        if (s.Picture is not null) PictureDrawing.Draw(_batch, s.Picture, r, alpha, _fonts);
    }

    /// <summary>A rounded outline; a hairline one is left to the window library, which draws it as lines.</summary>
    private void RoundedLines(Rectangle r, float roundness, int segments, float thick, RlColor color)
    {
        if (_batch.RectangleRoundedLines(r, roundness, segments, thick, color)) return;
        // Reached when the batch declined the outline. What it holds goes out first and the window
        // library's lines straight after, which keeps the outline above earlier shapes and below
        // later ones.
        _batch.Flush();
        Raylib.DrawRectangleRoundedLinesEx(r, roundness, segments, thick, color);
        Rlgl.DrawRenderBatchActive();
    }

    /// <summary>
    /// Turns a radius in pixels into a share of half the shorter side, from 0 to 1: radius 10 on
    /// 200 by 40 gives 20 / 40 = 0.5, and 30 is held at 1. An empty rectangle gives 0 instead of
    /// dividing by zero.
    /// </summary>
    private static float Roundness(Rectangle r, float radius)
    {
        float m = MathF.Min(r.Width, r.Height);
        return m <= 0 ? 0 : Math.Clamp(radius * 2 / m, 0f, 1f);
    }

    private void Rounded(Rectangle r, float radius, RlColor top, RlColor? bottom)
    {
        float roundness = Roundness(r, radius);
        if (bottom is not RlColor b)
        {
            _batch.RectangleRounded(r, roundness, 10, top);
            return;
        }
        // A rounded gradient: rounded caps in the end colours and a gradient band between them.
        float rad = MathF.Min(radius, MathF.Min(r.Width, r.Height) / 2);
        // For 100 by 60 and radius 10, the caps are 21 high at the top and bottom, and the band
        // runs from 10 to 50. The band goes last because it must cover the caps' inner rounded
        // corners.
        _batch.RectangleRounded(new Rectangle(r.X, r.Y, r.Width, rad * 2 + 1), Roundness(new Rectangle(0, 0, r.Width, rad * 2 + 1), rad), 10, top);
        _batch.RectangleRounded(new Rectangle(r.X, r.Y + r.Height - rad * 2 - 1, r.Width, rad * 2 + 1), Roundness(new Rectangle(0, 0, r.Width, rad * 2 + 1), rad), 10, b);
        _batch.RectangleGradientV((int)r.X, (int)(r.Y + rad), (int)MathF.Ceiling(r.Width), (int)MathF.Ceiling(r.Height - rad * 2), top, b);
    }

    private void DrawFilled(FilledImage f, Rectangle r, float alpha)
    {
        float radius = f.CornerRadius * _scale;
        if (f.Background.A > 0) ShapeOf(f, r, radius, C(f.Background, alpha));
        // With nothing filled, the background drawn above is the whole widget.
        if (f.FillAmount <= 0) return;
        if (f.Method == FilledImage.FillMethod.Radial)
        {
            var c = new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
            // The sector starts at -90 degrees and grows with the amount: 0.25 ends at 0, and 1
            // goes full circle to 270.
            _batch.CircleSector(c, MathF.Min(r.Width, r.Height) / 2, -90, -90 + 360 * f.FillAmount, 48, C(f.Color, alpha));
            return;
        }
        int sx = (int)r.X, sy = (int)r.Y, sw = (int)MathF.Ceiling(r.Width), sh = (int)MathF.Ceiling(r.Height);
        // A horizontal fill keeps its left edge. Any other method here fills from the bottom: with
        // a height of 100 and an amount of 0.3, the strip is 30 high and starts 70 down.
        if (f.Method == FilledImage.FillMethod.Horizontal) sw = (int)MathF.Ceiling(r.Width * f.FillAmount);
        else { int full = sh; sh = (int)MathF.Ceiling(r.Height * f.FillAmount); sy += full - sh; }
        // The full shape is drawn through a clip, so its corners keep their form at any amount
        // instead of being squeezed. A tiny fill still shows one pixel.
        _batch.BeginScissor(sx, sy, Math.Max(sw, 1), Math.Max(sh, 1));
        ShapeOf(f, r, radius, C(f.Color, alpha));
        _batch.EndScissor();
    }

    /// <summary>
    /// Draws the bare outline form in one colour, used for both background and fill so that they
    /// coincide. A circle takes the shorter side as its diameter.
    /// </summary>
    private void ShapeOf(Sprite s, Rectangle r, float radius, RlColor color)
    {
        if (s.Shape == SpriteShape.Circle) _batch.Circle(new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2), MathF.Min(r.Width, r.Height) / 2, color);
        else if (s.Shape == SpriteShape.RoundedRectangle) _batch.RectangleRounded(r, Roundness(r, radius), 10, color);
        else _batch.Rectangle(r, color);
    }

    /// <summary>A label's lines and their widths, kept until its text, size or width changes.</summary>
    private sealed class LabelLines
    {
        public string? Text;
        /// <summary>
        /// FontSize and Width are in canvas units, PixelSize in window pixels; a change of
        /// interface scale alters only PixelSize, yet the widths must then be measured again.
        /// </summary>
        public float FontSize, Width, PixelSize;
        public bool Wrap, Bold;
        public readonly List<string> Lines = new();
        public readonly List<float> Widths = new();
    }

    private readonly Dictionary<Label, LabelLines> _labelLines = new(ReferenceEqualityComparer.Instance);
    private readonly List<Label> _gone = new();
    private int _framesSincePurge;

    private LabelLines LinesOf(Label l, float size)
    {
        if (!_labelLines.TryGetValue(l, out var c)) _labelLines[l] = c = new LabelLines();
        // Text is compared by reference, which is cheap and sound because strings cannot change;
        // an equal but new string only costs a rebuild.
        if (ReferenceEquals(c.Text, l.Text) && c.FontSize == l.FontSize && c.Width == l.Size.X && c.Wrap == l.Wrap
            && c.Bold == l.Bold && c.PixelSize == size)
            return c;
        c.Text = l.Text;
        c.FontSize = l.FontSize;
        c.Width = l.Size.X;
        c.Wrap = l.Wrap;
        c.Bold = l.Bold;
        c.PixelSize = size;
        c.Lines.Clear();
        // Wrapping uses canvas sizes, so the window's scale plays no part in the inputs that
        // choose the breaks; the widths below are measured at the pixel size for alignment.
        if (l.Wrap) c.Lines.AddRange(TextMetrics.WrapLines(l.Text, l.FontSize, l.Size.X, l.Engine.Services.TextMeasure));
        else c.Lines.AddRange(l.Text.Split('\n'));
        c.Widths.Clear();
        foreach (var line in c.Lines) c.Widths.Add(_fonts.Measure(line, size, l.Bold).X);
        return c;
    }

    private void ForgetGoneLabels()
    {
        _framesSincePurge = 0;
        // The cache's keys keep destroyed labels alive, so they are dropped here every 600 draws.
        // They are gathered first and removed after the walk, and the list is emptied so that it
        // does not hold them either.
        foreach (var l in _labelLines.Keys) if (l.IsDestroyed) _gone.Add(l);
        foreach (var l in _gone) _labelLines.Remove(l);
        _gone.Clear();
    }

    private void DrawLabel(Label l, Rectangle r, float alpha)
    {
        if (string.IsNullOrEmpty(l.Text)) return;
        float size = l.FontSize * _scale;
        bool bold = l.Bold;
        float spacing = FontLibrary.Spacing(size);
        var cached = LinesOf(l, size);
        var lines = cached.Lines;
        float lineHeight = size * 1.15f;
        float total = lineHeight * lines.Count;
        // Centres the block of lines: at size 20, two lines of 23 take 46, so in a height of 100
        // they start 27 down. Text too tall spills equally above and below.
        float y = r.Y + (r.Height - total) / 2;
        for (int n = 0; n < lines.Count; n++)
        {
            string line = lines[n];
            float width = cached.Widths[n];
            float x = l.Align switch
            {
                TextAlign.Left => r.X,
                TextAlign.Right => r.X + r.Width - width,
                _ => r.X + (r.Width - width) / 2,
            };
            // Whole pixels keep the glyphs from landing between them; the glyph size is centred in
            // the taller line.
            var pos = new Vector2(MathF.Round(x), MathF.Round(y + (lineHeight - size) / 2));
            if (l.Shadow.A > 0) _fonts.Draw(_batch, line, pos + new Vector2(0, size * 0.06f), size, spacing, C(l.Shadow, alpha), bold);
            if (l.Outline.A > 0)
            {
                float o = MathF.Max(1f, size * 0.06f);
                var oc = C(l.Outline, alpha);
                // The outline is eight copies of the line, 45 degrees apart, set off by 6% of the
                // size but at least a pixel. Shadow, outline and text must keep this order to
                // stack properly.
                for (int i = 0; i < 8; i++)
                {
                    float a = i * MathF.PI / 4;
                    _fonts.Draw(_batch, line, pos + new Vector2(MathF.Cos(a) * o, MathF.Sin(a) * o), size, spacing, oc, bold);
                }
            }
            _fonts.Draw(_batch, line, pos, size, spacing, C(l.Color, alpha), bold);
            y += lineHeight;
        }
    }

    private void DrawTexture(TextureView t, Rectangle r, float alpha)
    {
        if (t.Texture is null) return;
        var gpu = _textures.Get(t.Texture);
        var uv = t.UvRect;
        // UvRect holds a corner and a size as fractions, turned here into texels: 0.5 across a
        // 256-wide texture is 128.
        var src = new Rectangle(uv.X * gpu.Width, uv.Y * gpu.Height, uv.Z * gpu.Width, uv.W * gpu.Height);
        var dst = r;
        float srcAspect = src.Width / MathF.Max(src.Height, 1e-3f), dstAspect = r.Width / MathF.Max(r.Height, 1e-3f);
        if (t.PreserveAspect)
        {
            // Shrinks the target so the whole picture fits: a 2:1 picture in 100 by 100 becomes
            // 100 by 50, placed 25 down. This wins over Cover when both are set.
            if (srcAspect > dstAspect) { float h = r.Width / srcAspect; dst = new Rectangle(r.X, r.Y + (r.Height - h) / 2, r.Width, h); }
            else { float w = r.Height * srcAspect; dst = new Rectangle(r.X + (r.Width - w) / 2, r.Y, w, r.Height); }
        }
        else if (t.Cover)
        {
            // Keeps the target and crops the source about its middle: 200 by 100 texels into a
            // square uses the 100 columns from 50 on.
            if (srcAspect > dstAspect) { float sw = src.Height * dstAspect; src = new Rectangle(src.X + (src.Width - sw) / 2, src.Y, sw, src.Height); }
            else { float sh = src.Width / dstAspect; src = new Rectangle(src.X, src.Y + (src.Height - sh) / 2, src.Width, sh); }
        }
        _batch.Texture(gpu.Id, gpu.Width, gpu.Height, src, dst, C(t.Color, alpha));
    }

    /// <summary>
    /// Only the batch is owned here; the fonts and textures were handed in and are left to their
    /// holder.
    /// </summary>
    public void Dispose() => _batch.Dispose();
}

/// <summary>Paints a picture of primitives into a window rectangle.</summary>
internal static class PictureDrawing
{
    /// <summary>
    /// Shared by all pictures and refilled for each polygon, so calls to Draw must not overlap. It
    /// grows when needed and does not shrink.
    /// </summary>
    private static Vector2[] _points = new Vector2[16];

    /// <summary>
    /// Picture points run from 0 to 1 with y up, so (0, 1) lands on the rectangle's top left
    /// corner.
    /// </summary>
    private static Vector2 At(Rectangle r, Vector2 u) => new(r.X + u.X * r.Width, r.Y + (1 - u.Y) * r.Height);
    /// <summary>
    /// Lengths follow the shorter side, which keeps circles round in an oblong rectangle; ellipses
    /// and rectangles stretch with each side instead.
    /// </summary>
    private static float S(Rectangle r, float f) => f * MathF.Min(r.Width, r.Height);

    public static void Draw(UiBatch batch, VectorPicture p, Rectangle r, float alpha, FontLibrary fonts)
    {
        var shapes = p.Shapes;
        for (int k = 0; k < shapes.Count; k++)
        {
            var shape = shapes[k];
            var c = new RlColor(shape.Color.R8, shape.Color.G8, shape.Color.B8, (byte)Math.Clamp((int)(shape.Color.A * alpha * 255), 0, 255));
            switch (shape)
            {
                case CircleShape ci: batch.Circle(At(r, ci.Center), S(r, ci.Radius), c); break;
                case EllipseShape el:
                {
                    var ctr = At(r, el.Center);
                    batch.Ellipse((int)ctr.X, (int)ctr.Y, el.Radii.X * r.Width, el.Radii.Y * r.Height, c);
                    break;
                }
                case RectShape re:
                {
                    // With y turned over, the window's top left corner comes from the smallest x
                    // and the largest y.
                    var a = At(r, new Vector2(re.Min.X, re.Max.Y));
                    var rect = new Rectangle(a.X, a.Y, (re.Max.X - re.Min.X) * r.Width, (re.Max.Y - re.Min.Y) * r.Height);
                    if (re.Radius > 0) batch.RectangleRounded(rect, Math.Clamp(S(r, re.Radius) * 2 / MathF.Max(1, MathF.Min(rect.Width, rect.Height)), 0, 1), 8, c);
                    else batch.Rectangle(rect, c);
                    break;
                }
                case PolygonShape po:
                {
                    int n = po.Points.Length;
                    if (n < 3) break;
                    // A fan from the first point; culling is off while the interface draws.
                    if (_points.Length < n) _points = new Vector2[Math.Max(n, _points.Length * 2)];
                    // The buffer may be longer than this polygon and hold older points, so only
                    // the first n are passed on.
                    for (int i = 0; i < n; i++) _points[i] = At(r, po.Points[i]);
                    batch.TriangleFan(_points.AsSpan(0, n), c);
                    break;
                }
                case LineShape li: batch.Line(At(r, li.From), At(r, li.To), MathF.Max(1, S(r, li.Width)), c); break;
                // The width straddles the radius: 20 with a width of 4 gives a ring from 18 to 22.
                case RingShape ri: batch.Ring(At(r, ri.Center), S(r, ri.Radius) - S(r, ri.Width) / 2, S(r, ri.Radius) + S(r, ri.Width) / 2, 0, 360, 48, c); break;
                case TextShape te:
                {
                    float size = S(r, te.Size);
                    // Measured bold because it is drawn bold; the width centres it across, while
                    // the font size alone centres it vertically.
                    var m = fonts.Measure(te.Text, size, true);
                    var ctr = At(r, te.Center);
                    fonts.Draw(batch, te.Text, new Vector2(ctr.X - m.X / 2, ctr.Y - size / 2), size, FontLibrary.Spacing(size), c, true);
                    break;
                }
            }
        }
    }
}
