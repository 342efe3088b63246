namespace Zarnik.Platform.Rendering;

/// <summary>
/// A picture in memory: RGBA bytes, row by row from the top. Procedural art paints into it, the camera
/// feed streams into it, a screen grab fills it. <see cref="Version"/> rises with every change.
/// </summary>
public sealed class Texture
{
    public Texture(int width, int height, string name = "texture")
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "a texture needs a size");
        Width = width;
        Height = height;
        Name = name;
        Pixels = new byte[width * height * 4];
    }

    public string Name { get; set; }
    public int Width { get; private set; }
    public int Height { get; private set; }
    public byte[] Pixels { get; private set; }
    public int Version { get; private set; }

    /// <summary>Smooth (bilinear) sampling; false for crisp pixel art.</summary>
    public bool Smooth { get; set; } = true;

    public void SetPixel(int x, int y, Color c)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) return;
        int i = (y * Width + x) * 4;
        Pixels[i] = c.R8; Pixels[i + 1] = c.G8; Pixels[i + 2] = c.B8; Pixels[i + 3] = c.A8;
    }

    public Color GetPixel(int x, int y)
    {
        x = Math.Clamp(x, 0, Width - 1);
        y = Math.Clamp(y, 0, Height - 1);
        int i = (y * Width + x) * 4;
        return new Color(Pixels[i] / 255f, Pixels[i + 1] / 255f, Pixels[i + 2] / 255f, Pixels[i + 3] / 255f);
    }

    /// <summary>Replaces the pixels, resizing when needed.</summary>
    public void SetPixels(int width, int height, ReadOnlySpan<byte> rgba)
    {
        if (rgba.Length != width * height * 4) throw new ArgumentException("RGBA needs four bytes a pixel");
        if (width != Width || height != Height)
        {
            Width = width;
            Height = height;
            Pixels = new byte[width * height * 4];
        }
        rgba.CopyTo(Pixels);
        Changed(0, Height);
    }

    /// <summary>Tells renderers that <see cref="Pixels"/> was painted in place.</summary>
    public void Apply() => Changed(0, Height);

    /// <summary>
    /// Tells renderers that only the <paramref name="rows"/> rows from <paramref name="top"/> were painted in
    /// place: a renderer holding the picture as it was just before sends those rows again, not the whole.
    /// </summary>
    public void Apply(int top, int rows)
    {
        int from = Math.Clamp(top, 0, Height), to = Math.Clamp(top + rows, 0, Height);
        Changed(from, Math.Max(0, to - from));
    }

    /// <summary>
    /// The rows that changed after <paramref name="version"/>, as one band (its first row and how many): none when
    /// it is the version now, every row when the changes since go back further than the picture remembers.
    /// </summary>
    public (int Top, int Rows) ChangedSince(int version)
    {
        lock (_changes)
        {
            if (version == Version) return (0, 0);
            if (version > Version || version < Version - _changes.Count) return (0, Height);
            int top = Height, bottom = 0;
            // the last changes, newest last: those after the version asked about
            for (int i = _changes.Count - (Version - version); i < _changes.Count; i++)
            {
                top = Math.Min(top, _changes[i].Top);
                bottom = Math.Max(bottom, _changes[i].Top + _changes[i].Rows);
            }
            return bottom > top ? (top, bottom - top) : (0, 0);
        }
    }

    /// <summary>The rows of each of the last few changes, newest last, one a version.</summary>
    private readonly List<(int Top, int Rows)> _changes = new(ChangesKept); // its room made with the picture: a change allocates nothing
    private const int ChangesKept = 8;

    private void Changed(int top, int rows)
    {
        lock (_changes)
        {
            if (_changes.Count == ChangesKept) _changes.RemoveAt(0);
            _changes.Add((top, rows));
            Version++;
        }
    }
}
