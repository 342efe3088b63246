using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Zarnik.Desktop;

/// <summary>
/// The interface's triangles for one frame, gathered in one vertex array and sent to the graphics card in as
/// few draws as the textures allow: shapes and both faces of text come from one atlas, so a screen of
/// buttons, panels, icons and labels is usually a single draw. The shapes are cut into the same triangles the
/// window library's own shape calls make, so the picture is the same; only the way they reach the card differs.
/// </summary>
internal sealed unsafe class UiBatch : IDisposable
{
    /// <summary>
    /// The layout is read by the graphics card as raw bytes: position at 0, texture coordinates at
    /// 8, colour at 16, 20 bytes in all. Any change here needs the same change to the offsets in
    /// Grow.
    /// </summary>
    [StructLayout(LayoutKind.Sequential)]
    public struct Vertex
    {
        public Vector2 Position;
        public Vector2 Uv;
        public RlColor Color;
    }

    /// <summary>One draw of a frame: a run of the vertex array with its texture and scissor.</summary>
    public readonly record struct Run(int First, int Count, uint Texture, bool Scissor, int ScissorX, int ScissorY, int ScissorW, int ScissorH);

    /// <summary>A frame's interface as it reached the card, for replaying it with the library's calls alone.</summary>
    public sealed class Frame
    {
        /// <summary>
        /// Kept between captures and replaced only when too small, so it can be longer than the
        /// frame; Count says how much of it is valid.
        /// </summary>
        public Vertex[] Vertices = Array.Empty<Vertex>();
        public int Count;
        public readonly List<Run> Runs = new();
    }

    /// <summary>
    /// Maps window pixels with a top-left origin to clip space, turning y over. In an 800 x 600
    /// window (0, 0) goes to (-1, 1) and (800, 600) to (1, -1).
    /// </summary>
    private const string VertexCode = """
        #version 330
        in vec2 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform vec2 screenSize;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            gl_Position = vec4(vertexPosition.x / screenSize.x * 2.0 - 1.0, 1.0 - vertexPosition.y / screenSize.y * 2.0, 0.0, 1.0);
        }
        """;

    private const string FragmentCode = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main()
        {
            // a flat shape (marked by a texture coordinate below nought) is its colour alone, with no sample to take
            finalColor = fragTexCoord.x < 0.0 ? fragColor : texture(texture0, fragTexCoord) * fragColor;
        }
        """;

    private const int GlFloat = 0x1406, GlUnsignedByte = 0x1401;

    private Vertex[] _vertices = new Vertex[8192];
    /// <summary>
    /// Both count vertices from the start of the frame, with _flushed at most _count.
    /// </summary>
    private int _count, _flushed;
    private Shader _shader;
    private int _screenSizeAt;
    private uint _vao, _vbo;
    /// <summary>
    /// The size of the card's buffer in vertices. It is tracked apart from the array's length
    /// because the array grows while gathering and the buffer only when something is sent.
    /// </summary>
    private int _vboCapacity;
    /// <summary>
    /// The texture and scissor here belong to the vertices not yet sent, so they may change only
    /// after a flush.
    /// </summary>
    private uint _texture;
    private bool _scissor;
    private int _sx, _sy, _sw, _sh;
    private float _w, _h;

    /// <summary>The texture shapes are drawn with and the coordinates of one of its fully white texels.</summary>
    public uint ShapesTexture { get; private set; }
    /// <summary>
    /// The middle of the texture suits the library's default one, a single white pixel, which Begin
    /// falls back on.
    /// </summary>
    public Vector2 WhiteUv { get; private set; } = new(0.5f, 0.5f);

    /// <summary>The vertices gathered so far this frame, three to a triangle.</summary>
    internal ReadOnlySpan<Vertex> Vertices => _vertices.AsSpan(0, _count);

    /// <summary>When set, the next frame's runs and vertices are copied into it.</summary>
    public Frame? Capture { get; set; }

    /// <summary>
    /// The two values belong together: the coordinates must hit white in this very texture.
    /// Vertices already gathered keep their old coordinates, so the change belongs between frames.
    /// </summary>
    public void UseShapesTexture(uint texture, Vector2 whiteUv)
    {
        ShapesTexture = texture;
        WhiteUv = whiteUv;
    }

    public void Begin(float width, float height)
    {
        // A zero shader id means nothing is loaded yet. Loading waits until here because
        // constructing the batch needs no graphics context.
        if (_shader.Id == 0) Load();
        if (ShapesTexture == 0) ShapesTexture = Rlgl.GetTextureIdDefault();
        _w = width;
        _h = height;
        // The array itself is kept, so after a few frames it has reached its working size and
        // gathering allocates nothing more.
        _count = _flushed = 0;
        _texture = ShapesTexture;
        _scissor = false;
        Capture?.Runs.Clear();
    }

    /// <summary>Sends what is gathered and ends the frame's interface.</summary>
    public void End()
    {
        // This comes before the copy so that the last run is among the captured ones.
        Flush();
        if (Capture is not null)
        {
            if (Capture.Vertices.Length < _count) Capture.Vertices = new Vertex[_count];
            Array.Copy(_vertices, Capture.Vertices, _count);
            Capture.Count = _count;
            // Letting go of the frame limits a capture to one frame and keeps the next Begin from
            // clearing the runs just recorded.
            Capture = null;
        }
    }

    private void Load()
    {
        _shader = Raylib.LoadShaderFromMemory(VertexCode, FragmentCode);
        _screenSizeAt = Raylib.GetShaderLocation(_shader, "screenSize");
        _vao = Rlgl.LoadVertexArray();
        Grow(_vertices.Length);
    }

    /// <summary>
    /// Replaces the vertex buffer with an empty one of the given size. The old contents are lost,
    /// so the caller has to upload again whatever it still wants to draw.
    /// </summary>
    private void Grow(int vertices)
    {
        Rlgl.EnableVertexArray(_vao);
        if (_vbo != 0) Rlgl.UnloadVertexBuffer(_vbo);
        _vboCapacity = vertices;
        _vbo = Rlgl.LoadVertexBuffer(null, vertices * sizeof(Vertex), true);
        // The attribute settings are stored in the vertex array and refer to the buffer bound at
        // this moment, so they are made anew for each new buffer. Locations 0, 1 and 3 are those
        // the library gives to the names vertexPosition, vertexTexCoord and vertexColor.
        Rlgl.SetVertexAttribute(0, 2, GlFloat, false, sizeof(Vertex), 0);
        Rlgl.EnableVertexAttribute(0);
        Rlgl.SetVertexAttribute(1, 2, GlFloat, false, sizeof(Vertex), 8);
        Rlgl.EnableVertexAttribute(1);
        // The four colour bytes are normalised, so 255 reaches the shader as 1.0.
        Rlgl.SetVertexAttribute(3, 4, GlUnsignedByte, true, sizeof(Vertex), 16);
        Rlgl.EnableVertexAttribute(3);
        Rlgl.DisableVertexArray();
    }

    /// <summary>Sends the vertices gathered since the last draw, with the current texture and scissor.</summary>
    public void Flush()
    {
        int n = _count - _flushed;
        // With nothing gathered there is no draw and no run, so changing state several times in a
        // row costs nothing.
        if (n <= 0) return;
        if (_count > _vboCapacity)
        {
            // At least doubling keeps such replacements rare: 9000 vertices against a capacity of
            // 8192 give a buffer of 16384.
            Grow(Math.Max(_count, _vboCapacity * 2));
            _flushed = 0; // the new buffer is empty: send the whole frame so far, draw only the new part
            Upload(0, _count);
        }
        else Upload(_flushed, n);
        // The start is worked out from n, taken before _flushed was reset, so after growth the run
        // still covers only the new vertices.
        var run = new Run(_count - n, n, _texture, _scissor, _sx, _sy, _sw, _sh);
        DrawRun(run);
        Capture?.Runs.Add(run);
        _flushed = _count;
    }

    /// <summary>
    /// Both arguments are in vertices and become bytes here. The data lands at the same index in
    /// the buffer as in the array, which lets a run's First serve for both.
    /// </summary>
    private void Upload(int first, int count)
    {
        fixed (Vertex* p = &_vertices[first])
            Rlgl.UpdateVertexBuffer(_vbo, p, count * sizeof(Vertex), first * sizeof(Vertex));
    }

    private void DrawRun(in Run run)
    {
        Rlgl.DrawRenderBatchActive(); // whatever the window library still holds goes first
        if (run.Scissor)
        {
            Rlgl.EnableScissorTest();
            // The scissor counts from the bottom of the window, the run from the top: in a window
            // 600 high, y 100 with height 50 becomes 600 - 150 = 450.
            Rlgl.Scissor(run.ScissorX, (int)_h - (run.ScissorY + run.ScissorH), run.ScissorW, run.ScissorH);
        }
        Rlgl.EnableShader(_shader.Id);
        var size = new Vector2(_w, _h);
        // The size is set for each draw from the fields, so Begin or Replay must have stored it
        // first.
        Rlgl.SetUniform(_screenSizeAt, &size, (int)ShaderUniformDataType.Vec2, 1);
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(run.Texture);
        Rlgl.EnableVertexArray(_vao);
        Rlgl.DrawVertexArray(run.First, run.Count);
        Rlgl.DisableVertexArray();
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
        // The scissor is switched off again so that it does not clip what the library draws next.
        if (run.Scissor) Rlgl.DisableScissorTest();
    }

    /// <summary>Draws a captured frame's interface again, run by run, with the library's calls alone.</summary>
    public void Replay(Frame frame, float width, float height)
    {
        int vertexCount = frame.Count;
        if (_shader.Id == 0) Load();
        _w = width;
        _h = height;
        // The frame goes to the start of the same buffer the live interface uses, overwriting what
        // was there, so replay belongs outside a Begin and End pair.
        if (vertexCount > _vboCapacity) Grow(vertexCount);
        if (vertexCount > 0)
            fixed (Vertex* p = frame.Vertices)
                Rlgl.UpdateVertexBuffer(_vbo, p, vertexCount * sizeof(Vertex), 0);
        // DrawRun leaves culling as it finds it, so it is set here for the whole replay and
        // switched on again afterwards.
        Rlgl.DisableBackfaceCulling(); // as when the interface was drawn: its shapes turn either way
        foreach (var run in frame.Runs) DrawRun(run);
        Rlgl.EnableBackfaceCulling();
    }

    // ---- state -------------------------------------------------------------------------------------------

    public void SetTexture(uint texture)
    {
        // Asking for the texture already in use keeps the batch whole, which is what lets shapes
        // and text from one atlas share a draw.
        if (texture == _texture) return;
        Flush();
        _texture = texture;
    }

    /// <summary>Keeps what follows inside a window rectangle (top-left origin), as the window library's scissor mode does.</summary>
    public void BeginScissor(int x, int y, int w, int h)
    {
        // What was gathered before the call still belongs to the old clipping, so it is sent
        // first. Scissors do not nest: a second call replaces the first rectangle.
        Flush();
        _scissor = true;
        (_sx, _sy, _sw, _sh) = (x, y, w, h);
    }

    public void EndScissor()
    {
        // Sent while the scissor is still on; clearing the flag first would draw these vertices
        // unclipped.
        Flush();
        _scissor = false;
    }

    // ---- triangles -----------------------------------------------------------------------------------------

    private ref Vertex Next()
    {
        // Doubling replaces the array, so a reference from an earlier call would point into the
        // old one. Both Put methods finish with theirs before the next vertex is asked for.
        if (_count == _vertices.Length) Array.Resize(ref _vertices, _vertices.Length * 2);
        return ref _vertices[_count++];
    }

    /// <summary>The texture coordinate of a flat shape's corners: the shader takes no sample for them.</summary>
    public static readonly Vector2 NoTexture = new(-1, -1);

    // A flat shape samples nothing, so it goes in the current draw whatever texture that has.
    private void Put(Vector2 p, RlColor c)
    {
        ref var v = ref Next();
        v.Position = p;
        v.Uv = NoTexture;
        v.Color = c;
    }

    private void Put(Vector2 p, Vector2 uv, RlColor c)
    {
        ref var v = ref Next();
        v.Position = p;
        v.Uv = uv;
        v.Color = c;
    }

    public void Triangle(Vector2 a, Vector2 b, Vector2 c, RlColor color)
    {
        Put(a, color);
        Put(b, color);
        Put(c, color);
    }

    private void Quad(Vector2 a, Vector2 b, Vector2 c, Vector2 d, RlColor color) => Quad(a, b, c, d, color, color, color, color);

    /// <summary>A quad as the window library splits it: (a, b, c) and (a, c, d).</summary>
    private void Quad(Vector2 a, Vector2 b, Vector2 c, Vector2 d, RlColor ca, RlColor cb, RlColor cc, RlColor cd)
    {
        Put(a, ca); Put(b, cb); Put(c, cc);
        Put(a, ca); Put(c, cc); Put(d, cd);
    }

    private const float Deg2Rad = MathF.PI / 180f;

    private static Vector2 P(float x, float y) => new(x, y);

    /// <summary>
    /// Angles run clockwise on the screen because y points down: 0 is right, 90 down, 180 left, 270
    /// up.
    /// </summary>
    private static Vector2 OnCircle(Vector2 c, float degrees, float rx, float ry) =>
        new(c.X + MathF.Cos(Deg2Rad * degrees) * rx, c.Y + MathF.Sin(Deg2Rad * degrees) * ry);

    public void Rectangle(Rectangle r, RlColor color) =>
        Quad(P(r.X, r.Y), P(r.X, r.Y + r.Height), P(r.X + r.Width, r.Y + r.Height), P(r.X + r.Width, r.Y), color);

    /// <summary>A rectangle in whole pixels fading from one colour at the top to another at the bottom.</summary>
    public void RectangleGradientV(int x, int y, int w, int h, RlColor top, RlColor bottom) =>
        Quad(P(x, y), P(x, y + h), P(x + w, y + h), P(x + w, y), top, bottom, bottom, top);

    public void RectangleLines(Rectangle r, float thick, RlColor color)
    {
        // A line thicker than a side is cut to half the shorter side: 10 x 4 with thickness 6 gets
        // 2, so the top and bottom bars meet and fill the rectangle.
        if (thick > r.Width || thick > r.Height)
        {
            if (r.Width >= r.Height) thick = r.Height / 2;
            else if (r.Width <= r.Height) thick = r.Width / 2;
        }
        Rectangle(new Rectangle(r.X, r.Y, r.Width, thick), color);
        Rectangle(new Rectangle(r.X, r.Y - thick + r.Height, r.Width, thick), color);
        // The side bars leave out the height of the top and bottom ones, so a translucent colour
        // is not laid twice in the corners.
        Rectangle(new Rectangle(r.X, r.Y + thick, thick, r.Height - thick * 2), color);
        Rectangle(new Rectangle(r.X - thick + r.Width, r.Y + thick, thick, r.Height - thick * 2), color);
    }

    /// <summary>Segments of a quarter circle of this radius, when fewer than four are asked for.</summary>
    private static int CornerSegments(float radius, int segments)
    {
        if (segments >= 4) return segments;
        // The angle whose chord lies half a pixel inside the arc at its middle. For radius 10 it
        // is about 0.635 rad, so a full circle needs 10 segments and a quarter gets 10 / 4, cut to
        // 2.
        float th = MathF.Acos(2 * MathF.Pow(1 - 0.5f / radius, 2) - 1);
        segments = (int)(MathF.Ceiling(2 * MathF.PI / th) / 4.0f);
        return segments <= 0 ? 4 : segments;
    }

    public void RectangleRounded(Rectangle r, float roundness, int segments, RlColor color)
    {
        if (roundness <= 0 || r.Width < 1 || r.Height < 1)
        {
            Rectangle(r, color);
            return;
        }
        if (roundness >= 1) roundness = 1;
        // Half the shorter side times the roundness: 100 x 40 at 0.5 gives radius 10, and at 1 the
        // short ends become half circles.
        float radius = r.Width > r.Height ? r.Height * roundness / 2 : r.Width * roundness / 2;
        if (radius <= 0) return;
        segments = CornerSegments(radius, segments);
        float step = 90f / segments;
        // p0 to p7 go round the outer edge clockwise from the top, at the points where straight
        // sides meet the arcs; p8 to p11 are the centres of the four corners.
        Vector2 p0 = P(r.X + radius, r.Y), p1 = P(r.X + r.Width - radius, r.Y), p2 = P(r.X + r.Width, r.Y + radius),
            p3 = P(r.X + r.Width, r.Y + r.Height - radius), p4 = P(r.X + r.Width - radius, r.Y + r.Height),
            p5 = P(r.X + radius, r.Y + r.Height), p6 = P(r.X, r.Y + r.Height - radius), p7 = P(r.X, r.Y + radius),
            p8 = P(r.X + radius, r.Y + radius), p9 = P(r.X + r.Width - radius, r.Y + radius),
            p10 = P(r.X + r.Width - radius, r.Y + r.Height - radius), p11 = P(r.X + radius, r.Y + r.Height - radius);
        Corner(p8, 180, radius, step, segments, color);
        Corner(p9, 270, radius, step, segments, color);
        Corner(p10, 0, radius, step, segments, color);
        Corner(p11, 90, radius, step, segments, color);
        // Top, right, bottom and left bands, then the middle. They meet the corners along shared
        // edges without overlapping, so translucent colours stay even.
        Quad(p0, p8, p9, p1, color);
        Quad(p2, p9, p10, p3, color);
        Quad(p11, p5, p4, p10, color);
        Quad(p7, p6, p11, p8, color);
        Quad(p8, p11, p10, p9, color);
    }

    /// <summary>A quarter circle cut as the window library cuts it: two segments to a quad, an odd one last.</summary>
    private void Corner(Vector2 c, float angle, float radius, float step, int segments, RlColor color)
    {
        // With 5 segments of 18 degrees, two quads cover 72 degrees and the odd one below the last
        // 18.
        for (int i = 0; i < segments / 2; i++)
        {
            Quad(c, OnCircle(c, angle + step * 2, radius, radius), OnCircle(c, angle + step, radius, radius), OnCircle(c, angle, radius, radius), color);
            angle += step * 2;
        }
        // Repeating the centre as the fourth point gives the second triangle no area, so the quad
        // draws a single slice.
        if (segments % 2 == 1) Quad(c, OnCircle(c, angle + step, radius, radius), OnCircle(c, angle, radius, radius), c, color);
    }

    /// <summary>The outline of a rounded rectangle, outside its edge; false when the window library must draw it (thin lines).</summary>
    public bool RectangleRoundedLines(Rectangle r, float roundness, int segments, float thick, RlColor color)
    {
        if (thick < 0) thick = 0;
        if (roundness <= 0)
        {
            // The lines are drawn inwards from their rectangle, so it is first enlarged by the
            // thickness on every side: 100 x 40 with thickness 3 becomes 106 x 46, and the outline
            // ends at the original edge.
            RectangleLines(new Rectangle(r.X - thick, r.Y - thick, r.Width + 2 * thick, r.Height + 2 * thick), thick, color);
            return true;
        }
        if (roundness >= 1) roundness = 1;
        float radius = r.Width > r.Height ? r.Height * roundness / 2 : r.Width * roundness / 2;
        if (radius <= 0) return true;
        // False comes before anything is gathered, so the caller can draw the whole outline by
        // other means. A caller that does so should Flush first, to keep the drawing order.
        if (thick <= 1) return false;
        segments = CornerSegments(radius, segments);
        float step = 90f / segments;
        float outer = radius + thick, inner = radius;
        // p0 to p7 lie on the outer edge, clockwise from the top left, and p8 to p15 are their
        // partners on the rectangle's own edge.
        Vector2 p0 = P(r.X + inner, r.Y - thick), p1 = P(r.X + r.Width - inner, r.Y - thick),
            p2 = P(r.X + r.Width + thick, r.Y + inner), p3 = P(r.X + r.Width + thick, r.Y + r.Height - inner),
            p4 = P(r.X + r.Width - inner, r.Y + r.Height + thick), p5 = P(r.X + inner, r.Y + r.Height + thick),
            p6 = P(r.X - thick, r.Y + r.Height - inner), p7 = P(r.X - thick, r.Y + inner),
            p8 = P(r.X + inner, r.Y), p9 = P(r.X + r.Width - inner, r.Y), p10 = P(r.X + r.Width, r.Y + inner),
            p11 = P(r.X + r.Width, r.Y + r.Height - inner), p12 = P(r.X + r.Width - inner, r.Y + r.Height),
            p13 = P(r.X + inner, r.Y + r.Height), p14 = P(r.X, r.Y + r.Height - inner), p15 = P(r.X, r.Y + inner);
        Span<Vector2> centers = stackalloc Vector2[]
        {
            P(r.X + inner, r.Y + inner), P(r.X + r.Width - inner, r.Y + inner),
            P(r.X + r.Width - inner, r.Y + r.Height - inner), P(r.X + inner, r.Y + r.Height - inner),
        };
        // Starting angles in the same order as the centres: top left, top right, bottom right,
        // bottom left.
        Span<float> angles = stackalloc float[] { 180, 270, 0, 90 };
        for (int k = 0; k < 4; k++)
        {
            float angle = angles[k];
            var c = centers[k];
            for (int i = 0; i < segments; i++)
            {
                // Each segment is a piece of ring between the two radii, so the inside of the
                // rectangle stays untouched.
                Quad(OnCircle(c, angle, inner, inner), OnCircle(c, angle, outer, outer),
                    OnCircle(c, angle + step, outer, outer), OnCircle(c, angle + step, inner, inner), color);
                angle += step;
            }
        }
        Quad(p0, p8, p9, p1, color);
        Quad(p2, p10, p11, p3, color);
        Quad(p13, p5, p4, p12, color);
        Quad(p15, p7, p6, p14, color);
        return true;
    }

    /// <summary>Segments for an arc when fewer than it needs are asked for.</summary>
    private static int ArcSegments(float radius, float start, float end, int segments)
    {
        // At least one segment for every 90 degrees begun: a full circle needs 4, an arc of 100
        // degrees 2. Callers put start before end first, as the count relies on a span that is not
        // negative.
        int min = (int)MathF.Ceiling((end - start) / 90);
        if (segments >= min) return segments;
        float th = MathF.Acos(2 * MathF.Pow(1 - 0.5f / radius, 2) - 1);
        // The full circle's count scaled to the arc: radius 10 needs 10 segments for 360 degrees
        // and 5 for 180.
        segments = (int)((end - start) * MathF.Ceiling(2 * MathF.PI / th) / 360);
        return segments <= 0 ? min : segments;
    }

    /// <summary>
    /// The 36 segments exceed the minimum of 4, so they are kept at any radius: 18 quads of two
    /// 10-degree slices.
    /// </summary>
    public void Circle(Vector2 c, float radius, RlColor color) => CircleSector(c, radius, 0, 360, 36, color);

    public void CircleSector(Vector2 c, float radius, float start, float end, int segments, RlColor color)
    {
        // A radius of zero or less still draws a speck, and keeps the division in ArcSegments away
        // from zero.
        if (radius <= 0) radius = 0.1f;
        if (end < start) (start, end) = (end, start);
        segments = ArcSegments(radius, start, end, segments);
        float step = (end - start) / segments;
        float angle = start;
        for (int i = 0; i < segments / 2; i++)
        {
            Quad(c, OnCircle(c, angle + step * 2, radius, radius), OnCircle(c, angle + step, radius, radius), OnCircle(c, angle, radius, radius), color);
            angle += step * 2;
        }
        if (segments % 2 == 1) Quad(c, OnCircle(c, angle + step, radius, radius), OnCircle(c, angle, radius, radius), c, color);
    }

    /// <summary>An ellipse about a whole-pixel centre, in 36 slices.</summary>
    public void Ellipse(int cx, int cy, float rx, float ry, RlColor color)
    {
        var c = P(cx, cy);
        // The angle is applied before the two radii stretch the circle, so the slices are equal in
        // angle only when rx equals ry.
        for (int i = 0; i < 360; i += 10)
            Triangle(c, OnCircle(c, i + 10, rx, ry), OnCircle(c, i, rx, ry), color);
    }

    public void Ring(Vector2 c, float inner, float outer, float start, float end, int segments, RlColor color)
    {
        if (start == end) return;
        // The radii are put in order before the outer one is checked, so that check sees the
        // larger of the two.
        if (outer < inner) (inner, outer) = (outer, inner);
        if (outer <= 0) outer = 0.1f;
        if (end < start) (start, end) = (end, start);
        segments = ArcSegments(outer, start, end, segments);
        // Without a hole the ring is a sector. The segment count already meets the minimum, so
        // CircleSector keeps it.
        if (inner <= 0)
        {
            CircleSector(c, outer, start, end, segments, color);
            return;
        }
        float step = (end - start) / segments;
        float angle = start;
        for (int i = 0; i < segments; i++)
        {
            Quad(OnCircle(c, angle, outer, outer), OnCircle(c, angle, inner, inner),
                OnCircle(c, angle + step, inner, inner), OnCircle(c, angle + step, outer, outer), color);
            angle += step;
        }
    }

    public void TriangleFan(ReadOnlySpan<Vector2> points, RlColor color)
    {
        // Every triangle shares the first point, so n points give n - 2 triangles and fewer than
        // three give none. The outline has to be convex, or at least wholly visible from that
        // point.
        for (int i = 1; i < points.Length - 1; i++) Triangle(points[0], points[i], points[i + 1], color);
    }

    public void Line(Vector2 from, Vector2 to, float thick, RlColor color)
    {
        var delta = to - from;
        float length = MathF.Sqrt(delta.X * delta.X + delta.Y * delta.Y);
        // Written as negations so that NaN is turned away too, along with zero length, which would
        // divide by zero below.
        if (!(length > 0) || !(thick > 0)) return;
        float scale = thick / (2 * length);
        // The line's direction turned a quarter and scaled to half the thickness: from (0, 0) to
        // (10, 0) with thickness 4 the scale is 0.2 and the offset (0, 2), so the line reaches 2
        // pixels to either side.
        var radius = new Vector2(-scale * delta.Y, scale * delta.X);
        Vector2 a = from - radius, b = from + radius, c = to - radius, d = to + radius;
        Triangle(a, b, c, color);
        Triangle(c, b, d, color);
    }

    /// <summary>A textured rectangle: <paramref name="source"/> in the texture's pixels onto <paramref name="dest"/> in the window's.</summary>
    public void Texture(uint texture, int texWidth, int texHeight, Rectangle source, Rectangle dest, RlColor tint)
    {
        // No texture, nothing drawn; the current batch is not broken.
        if (texture == 0) return;
        SetTexture(texture);
        float w = texWidth, h = texHeight;
        bool flipX = false;
        // A negative source width mirrors the picture left to right by swapping u further down; X
        // still names the left edge of the region.
        if (source.Width < 0) { flipX = true; source.Width = -source.Width; }
        // A negative source height turns the picture over, and stays negative for the sum below.
        // With Y 0, height -16 and a texture 64 high, Y becomes 16, so v0 is 0.25 and v1 is 0.
        if (source.Height < 0) source.Y -= source.Height;
        // Negative target sizes only lose their sign; mirroring is asked for through the source
        // alone.
        if (dest.Width < 0) dest.Width = -dest.Width;
        if (dest.Height < 0) dest.Height = -dest.Height;
        float u0 = source.X / w, u1 = (source.X + source.Width) / w, v0 = source.Y / h, v1 = (source.Y + source.Height) / h;
        if (flipX) (u0, u1) = (u1, u0);
        Vector2 tl = P(dest.X, dest.Y), bl = P(dest.X, dest.Y + dest.Height), br = P(dest.X + dest.Width, dest.Y + dest.Height), tr = P(dest.X + dest.Width, dest.Y);
        Put(tl, P(u0, v0), tint); Put(bl, P(u0, v1), tint); Put(br, P(u1, v1), tint);
        Put(tl, P(u0, v0), tint); Put(br, P(u1, v1), tint); Put(tr, P(u1, v0), tint);
    }

    public void Dispose()
    {
        // Ids stay zero until the first Begin or Replay, so a batch that was never used has
        // nothing to release. Otherwise the graphics context must still exist here.
        if (_vbo != 0) Rlgl.UnloadVertexBuffer(_vbo);
        if (_vao != 0) Rlgl.UnloadVertexArray(_vao);
        if (_shader.Id != 0) Raylib.UnloadShader(_shader);
    }
}
