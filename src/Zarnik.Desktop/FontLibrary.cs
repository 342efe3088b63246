using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Zarnik.Platform.Logging;

namespace Zarnik.Desktop;

/// <summary>
/// The game's two faces, regular and bold: a TrueType font found on the system through fontconfig,
/// loaded large and drawn scaled with smooth filtering; the window library's built-in font when none is found.
/// </summary>
internal sealed class FontLibrary : IDisposable
{
    private const int BaseSize = 72;
    private const int Padding = 4;
    private readonly bool _loadedRegular, _loadedBold;
    private static Task<(Face? Regular, Face? Bold)>? _preparing;

    public Font Regular { get; }
    public Font Bold { get; }
    public bool IsTrueType => _loadedRegular;

    /// <summary>
    /// A face made ready away from the window: its file found, its glyphs drawn and packed into one atlas
    /// picture. Only the atlas's upload to the graphics card waits for the window.
    /// </summary>
    private sealed unsafe class Face
    {
        public required string Path;
        public GlyphInfo* Glyphs;
        public Rectangle* Recs;
        public int Count;
        public Image Atlas;
    }

    /// <summary>
    /// Starts finding and drawing the fonts on a worker thread, so that it runs while the game sets itself
    /// up and the window opens. Call as early as possible; the library's constructor waits for it.
    /// </summary>
    public static void PrepareInBackground() => _preparing ??= Task.Run(() =>
    {
        var codepoints = Codepoints();
        var regular = Task.Run(() => Prepare(FindFont("sans-serif"), codepoints));
        var bold = Prepare(FindFont("sans-serif:bold"), codepoints);
        return (regular.Result, bold);
    });

    public FontLibrary()
    {
        PrepareInBackground();
        var (regular, bold) = _preparing!.Result;
        _preparing = null;
        (Regular, _loadedRegular) = Upload(regular);
        (Bold, _loadedBold) = Upload(bold);
        if (!_loadedBold) Bold = Regular;
        if (!_loadedRegular) Log.Warning("Fonts: no TrueType font found through fontconfig; using the built-in font.");
    }

    private static unsafe Face? Prepare(string? path, int[] codepoints)
    {
        if (path is null) return null;
        byte[] file;
        try
        {
            file = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
        GlyphInfo* glyphs;
        fixed (byte* data = file)
        fixed (int* cps = codepoints)
            glyphs = Raylib.LoadFontData(data, file.Length, BaseSize, cps, codepoints.Length, FontType.Default);
        if (glyphs is null) return null;
        Rectangle* recs = null;
        var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, BaseSize, Padding, 0);
        if (atlas.Data is null || recs is null)
        {
            Raylib.UnloadFontData(glyphs, codepoints.Length);
            return null;
        }
        // The smaller copies for drawing small text are made here too, on the processor, rather than by the
        // graphics driver at upload, which costs a software renderer far more on its first use.
        Raylib.ImageMipmaps(&atlas);
        return new Face { Path = path, Glyphs = glyphs, Recs = recs, Count = codepoints.Length, Atlas = atlas };
    }

    private static unsafe (Font, bool) Upload(Face? face)
    {
        if (face is null) return (Raylib.GetFontDefault(), false);
        var texture = Raylib.LoadTextureFromImage(face.Atlas);
        Raylib.UnloadImage(face.Atlas);
        var font = new Font
        {
            BaseSize = BaseSize,
            GlyphCount = face.Count,
            GlyphPadding = Padding,
            Texture = texture,
            Recs = face.Recs,
            Glyphs = face.Glyphs,
        };
        if (font.Texture.Id == 0) { Raylib.UnloadFont(font); return (Raylib.GetFontDefault(), false); }
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        Log.Info("Font: " + face.Path);
        return (font, true);
    }

    private static int[] Codepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 256; c++) list.Add(c);
        list.AddRange(new[] { 0x2026, 0x2013, 0x2014, 0x2022, 0x00D7, 0x2191, 0x2193, 0x2190, 0x2192, 0x2605, 0x2713, 0x2665, 0x25B6, 0x2019, 0x201C, 0x201D });
        return list.ToArray();
    }

    /// <summary>Asks fontconfig for the file of a pattern, with the pattern as one argument (no shell).</summary>
    private static string? FindFont(string pattern)
    {
        try
        {
            var psi = new ProcessStartInfo("fc-match") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            psi.ArgumentList.Add("-f");
            psi.ArgumentList.Add("%{file}");
            psi.ArgumentList.Add(pattern);
            using var p = Process.Start(psi);
            if (p is null) return null;
            string file = p.StandardOutput.ReadToEnd().Trim();
            p.WaitForExit(3000);
            if (file.Length == 0 || !File.Exists(file)) return null;
            string ext = Path.GetExtension(file).ToLowerInvariant();
            return ext is ".ttf" or ".otf" ? file : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return null;
        }
    }

    public Font For(bool bold) => bold ? Bold : Regular;

    /// <summary>Text size in the same units as <paramref name="size"/>.</summary>
    public Vector2 Measure(string text, float size, bool bold = false)
    {
        if (string.IsNullOrEmpty(text)) return new Vector2(0, size);
        var font = For(bold);
        float spacing = Spacing(size);
        // Measure at a sensible pixel size so rounding inside the font code stays small.
        float k = 64f / size;
        var m = Raylib.MeasureTextEx(font, text, size * k, spacing * k);
        return m / k;
    }

    public static float Spacing(float size) => size * 0.02f;

    public void Dispose()
    {
        if (_loadedRegular) Raylib.UnloadFont(Regular);
        if (_loadedBold) Raylib.UnloadFont(Bold);
    }
}
