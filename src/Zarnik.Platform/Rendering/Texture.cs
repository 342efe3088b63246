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
        Version++;
    }

    /// <summary>Tells renderers that <see cref="Pixels"/> was painted in place.</summary>
    public void Apply() => Version++;
}
