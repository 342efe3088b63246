using System.Numerics;
using Zarnik.Art.Dragons;
using Zarnik.Platform;
using Zarnik.Platform.Rendering;
using Zarnik.Platform.Scenes;

namespace Zarnik.Art.Map;

/// <summary>
/// A wild dragon's far form: its picture on a card. Each species is painted once, from
/// <see cref="Azimuths"/> sides at each of <see cref="Pitches"/> heights of the eye, into its own band of
/// cells in one picture shared by every species (<see cref="Atlas"/>), so that all far cards, whatever their
/// species, share one material and go out in one draw; a far dragon on the map shows the cell nearest the way
/// it is seen from, on a card facing the eye. Two triangles a dragon in place of a few hundred.
/// </summary>
public static class WildCards
{
    /// <summary>The sides a dragon is painted from, evenly round it.</summary>
    public const int Azimuths = 8;
    /// <summary>How high the eye stands over the dragon in the cells' rows, in degrees above the ground.</summary>
    public static readonly float[] Pitches = { 35f, 55f, 75f };
    /// <summary>A cell's side in pixels: a dragon on the map stands some 40 to 90 pixels tall.</summary>
    public const int CellPixels = 96;

    /// <summary>One solid part of the dragon as drawn on the map: its whole of one material (the dragon's tint is the card's, not the picture's).</summary>
    public readonly record struct Part(Mesh Mesh, Material Material);

    /// <summary>
    /// The one picture of every species' cells: a band of <see cref="Pitches"/> rows of <see cref="Azimuths"/>
    /// cells a species, the species one under another by id. Painted into a band at a time as each species is
    /// first asked for; the bands already painted never change again.
    /// </summary>
    public static readonly Texture Atlas = new(Azimuths * CellPixels, DragonSpecies.All.Length * Pitches.Length * CellPixels, "wild cards");

    /// <summary>The material of every far card: the atlas, unlit, its empty pixels cut out.</summary>
    public static readonly Material CardMaterial = new(Color.White, "wild card") { Texture = Atlas, Unlit = true, Cutout = true };

    /// <summary>The atlas pixel at the top left of a species' cell for side <paramref name="azimuth"/> at height row <paramref name="pitch"/>.</summary>
    public static (int X, int Y) CellAt(int species, int azimuth, int pitch) =>
        (azimuth * CellPixels, (species * Pitches.Length + pitch) * CellPixels);

    /// <summary>A species' painted cards: the picture they are cut from, their material, and the card of each cell.</summary>
    public sealed class Cards
    {
        internal Cards(Mesh[] cells, float radius)
        {
            _cells = cells;
            Radius = radius;
        }

        private readonly Mesh[] _cells;
        public Texture Picture => Atlas;
        public Material Material => CardMaterial;
        /// <summary>How far the dragon reaches out round its feet, in its own units: the card stands that much nearer the eye, in front of it all.</summary>
        public float Radius { get; }
        /// <summary>The card showing the dragon from side <paramref name="azimuth"/> at height row <paramref name="pitch"/>.</summary>
        public Mesh Card(int azimuth, int pitch) => _cells[pitch * Azimuths + azimuth];
    }

    private static readonly Dictionary<int, Task<Cards>> Painted = new();

    /// <summary>
    /// The cards of a species, painted on a worker from <paramref name="parts"/> the first time they are asked
    /// for; a finished task from then on. The parts are given in the dragon's own space, its feet at the origin.
    /// </summary>
    public static Task<Cards> For(DragonSpecies sp, IReadOnlyList<Part> parts)
    {
        lock (Painted)
        {
            if (!Painted.TryGetValue(sp.Id, out var task))
            {
                var copy = parts.ToArray();
                Painted[sp.Id] = task = Task.Run(() => Paint(sp, copy));
            }
            return task;
        }
    }

    /// <summary>The cell showing a dragon seen from <paramref name="toEye"/> (from its feet to the eye, in its own turned frame).</summary>
    public static (int Azimuth, int Pitch) CellFor(Vector3 toEye)
    {
        float step = MathF.Tau / Azimuths;
        float a = MathF.Atan2(-toEye.X, -toEye.Z);
        int az = ((int)MathF.Round(a / step) % Azimuths + Azimuths) % Azimuths;
        float up = MathF.Atan2(toEye.Y, MathF.Sqrt(toEye.X * toEye.X + toEye.Z * toEye.Z)) * MathUtil.Rad2Deg;
        int best = 0;
        for (int i = 1; i < Pitches.Length; i++)
            if (MathF.Abs(Pitches[i] - up) < MathF.Abs(Pitches[best] - up)) best = i;
        return (az, best);
    }

    /// <summary>From the feet to the eye for a cell: the way the map's camera stands for that side and height.</summary>
    public static Vector3 EyeOf(int azimuth, int pitch)
    {
        float a = azimuth * MathF.Tau / Azimuths, p = Pitches[pitch] * MathUtil.Deg2Rad;
        return new Vector3(-MathF.Sin(a) * MathF.Cos(p), MathF.Sin(p), -MathF.Cos(a) * MathF.Cos(p));
    }

    /// <summary>The map's light, seen from its camera's usual side; each cell is lit as that camera sees a dragon turned so.</summary>
    private static MeshPainter.Light LightFor(Vector3 forward, int pitch)
    {
        var sun = Vector3.Transform(Vector3.UnitZ, MathUtil.FromEuler(MapSun.Angles));
        var usual = MeshPainter.View.Along(-EyeOf(0, pitch), 0, 1, 0, 1);
        var cell = MeshPainter.View.Along(forward, 0, 1, 0, 1);
        var turned = cell.Right * Vector3.Dot(sun, usual.Right) + cell.Up * Vector3.Dot(sun, usual.Up) + cell.Forward * Vector3.Dot(sun, usual.Forward);
        var c = Light.Daylight;
        var colour = new Vector3(c.R, c.G, c.B) * MapSun.Intensity;
        var air = Air.Streets.Ambient;
        return new MeshPainter.Light(Vector3.Normalize(turned), colour, new Vector3(air.R, air.G, air.B));
    }

    private static Cards Paint(DragonSpecies sp, Part[] parts)
    {
        // one window for every cell, so that one card size serves them all: wide and high enough for every side
        float half = 0f, low = 0f, high = 0f, radius = 0f;
        for (int p = 0; p < Pitches.Length; p++)
        for (int a = 0; a < Azimuths; a++)
        {
            var v = MeshPainter.View.Along(-EyeOf(a, p), 0, 1, 0, 1);
            foreach (var part in parts)
                foreach (var q in part.Mesh.Vertices)
                {
                    half = MathF.Max(half, MathF.Abs(Vector3.Dot(q, v.Right)));
                    float y = Vector3.Dot(q, v.Up);
                    low = MathF.Min(low, y);
                    high = MathF.Max(high, y);
                    radius = MathF.Max(radius, MathF.Sqrt(q.X * q.X + q.Z * q.Z));
                }
        }
        float side = MathF.Max(2f * half, high - low) * 1.04f;
        float middle = (high + low) * 0.5f;
        float left = -side * 0.5f, bottom = middle - side * 0.5f;
        var picture = Atlas;
        // the species' band is painted aside and goes into the shared picture in one copy: the window sends the
        // band's rows again once a species, not once a cell
        var band = new Texture(picture.Width, Pitches.Length * CellPixels, "wild cards " + sp.Id);
        var (_, top) = CellAt(sp.Id, 0, 0);
        var painter = new MeshPainter(CellPixels, CellPixels, samples: 3);
        var cells = new Mesh[Azimuths * Pitches.Length];
        for (int p = 0; p < Pitches.Length; p++)
        for (int a = 0; a < Azimuths; a++)
        {
            var forward = -EyeOf(a, p);
            var view = MeshPainter.View.Along(forward, left, left + side, bottom, bottom + side);
            var light = LightFor(forward, p);
            painter.Clear();
            foreach (var part in parts)
                painter.Paint(part.Mesh, Matrix4x4.Identity, part.Material.Color, part.Material.Emission, view, light, part.Material.DoubleSided);
            var (x, y) = CellAt(sp.Id, a, p);
            painter.CopyTo(band, x, y - top);
            cells[p * Azimuths + a] = CardMesh(left, bottom, side, picture, x, y, Drawn(painter), sp.Id + " " + a + " " + p);
        }
        // species are painted side by side on workers: one copy into the shared picture at a time, so that each
        // copy's change of version is counted and the window sends the species' rows again after it
        lock (picture)
        {
            Array.Copy(band.Pixels, 0, picture.Pixels, top * picture.Width * 4, band.Pixels.Length);
            picture.Apply(top, band.Height);
        }
        return new Cards(cells, radius);
    }

    /// <summary>The pixels of the painted cell that show something: its first and last column and row, each counted in.</summary>
    private static (int X0, int Y0, int X1, int Y1) Drawn(MeshPainter painter)
    {
        int x0 = painter.Width, y0 = painter.Height, x1 = -1, y1 = -1;
        for (int y = 0; y < painter.Height; y++)
        for (int x = 0; x < painter.Width; x++)
        {
            if (painter.Coverage(x, y) <= 0f) continue;
            x0 = Math.Min(x0, x); x1 = Math.Max(x1, x);
            y0 = Math.Min(y0, y); y1 = Math.Max(y1, y);
        }
        return x1 < 0 ? (0, 0, 0, 0) : (x0, y0, x1, y1);
    }

    /// <summary>
    /// A card facing back along its +z (towards an eye behind it), framing the drawn part of one cell of the
    /// picture (every pixel of the card is one the rasteriser shades, so the empty margin is left off); its
    /// origin is the dragon's feet.
    /// </summary>
    private static Mesh CardMesh(float left, float bottom, float side, Texture picture, int x, int y, (int X0, int Y0, int X1, int Y1) drawn, string name)
    {
        // the drawn pixels and one more round them, half a pixel in from there, so smooth sampling never reaches the next cell
        int cx0 = Math.Max(0, drawn.X0 - 1), cx1 = Math.Min(CellPixels, drawn.X1 + 2);
        int cy0 = Math.Max(0, drawn.Y0 - 1), cy1 = Math.Min(CellPixels, drawn.Y1 + 2);
        float u0 = (x + cx0 + 0.5f) / picture.Width, u1 = (x + cx1 - 0.5f) / picture.Width;
        float v0 = (y + cy0 + 0.5f) / picture.Height, v1 = (y + cy1 - 0.5f) / picture.Height;
        float pixel = side / CellPixels;
        float l = left + (cx0 + 0.5f) * pixel, r = left + (cx1 - 0.5f) * pixel;
        float t = bottom + side - (cy0 + 0.5f) * pixel, b = bottom + side - (cy1 - 0.5f) * pixel;
        var mesh = new Mesh("wild card " + name);
        var back = -Vector3.UnitZ;
        mesh.Set(
            new[] { new Vector3(l, b, 0), new Vector3(l, t, 0), new Vector3(r, t, 0), new Vector3(r, b, 0) },
            new[] { back, back, back, back },
            new[] { Color.White, Color.White, Color.White, Color.White },
            // the picture's rows run from its top
            new[] { new Vector2(u0, v1), new Vector2(u0, v0), new Vector2(u1, v0), new Vector2(u1, v1) },
            new[] { 0, 1, 2, 0, 2, 3 });
        return mesh;
    }
}
