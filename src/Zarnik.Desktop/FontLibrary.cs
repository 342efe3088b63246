using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Zarnik.Platform.Logging;

namespace Zarnik.Desktop;

/// <summary>
/// The game's two faces, regular and bold: a TrueType font found on the system through fontconfig,
/// loaded large and drawn scaled with smooth filtering; the window library's built-in font when none is found.
/// Both faces share one atlas texture, which also holds a block of white for drawing shapes, so text and
/// shapes of the interface can go to the graphics card together.
/// </summary>
internal sealed class FontLibrary : IDisposable
{
    private const int BaseSize = 72;
    // Room round each glyph in the atlas: the atlas is mipmapped, and a copy a quarter or an eighth the size
    // still needs a texel of nothing between neighbours, or a sliver of one shows beside the other.
    private const int Padding = 8;
    private const int WhiteBlock = 16;
    // A face's atlas keeps only the rows its glyphs reach, with room to spare below them, and ends on a multiple
    // of this: the other face then starts where the smaller copies of the whole picture cut it up exactly as
    // they would a picture of its own, and the card is sent no empty rows (a face's atlas is often half empty).
    private const int RowStep = 64;
    private const int RowsBelow = 32;
    private bool _loadedRegular, _loadedBold;
    private static Task<Prepared>? _preparing;
    private Dictionary<int, int> _regularIndex, _boldIndex;
    /// <summary>The faces' picture until it is sent to the graphics card (see <see cref="UploadAtlas"/>).</summary>
    private Prepared? _unsent;

    public Font Regular { get; private set; }
    public Font Bold { get; private set; }
    public bool IsTrueType => _loadedRegular;

    /// <summary>The shared atlas (0 with the built-in font, and until it is sent) and the place of a white texel in it.</summary>
    public Texture2D Atlas { get; private set; }
    public Vector2 WhiteUv { get; private set; }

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
        /// <summary>The rows of the atlas kept: those its glyphs reach, and some below them.</summary>
        public int Rows;
    }

    /// <summary>Both faces and the one picture that holds their glyphs, the bold ones below the regular ones, and the white block.</summary>
    private sealed record Prepared(Face? Regular, Face? Bold, Image Atlas, int BoldTop, Vector2 White);

    /// <summary>
    /// Starts finding and drawing the fonts on a worker thread, so that it runs while the game sets itself
    /// up and the window opens. Call as early as possible; the library's constructor waits for it.
    /// </summary>
    public static void PrepareInBackground() => _preparing ??= Task.Run(() =>
    {
        var codepoints = Codepoints();
        var regular = Task.Run(() => Prepare(FindFont("sans-serif"), codepoints));
        var bold = Prepare(FindFont("sans-serif:bold"), codepoints);
        return Combine(regular.Result, bold);
    });

    /// <summary>
    /// The faces, ready for measuring text; their glyphs' picture goes to the graphics card with
    /// <see cref="UploadAtlas"/>, which the first drawing of text does if nothing did it before. A start sends it
    /// while workers get the first scene's meshes ready, rather than before that scene's first update.
    /// </summary>
    public FontLibrary()
    {
        PrepareInBackground();
        var prepared = _preparing!.Result;
        _preparing = null;
        (Regular, _loadedRegular) = Make(prepared.Regular, 0);
        (Bold, _loadedBold) = Make(prepared.Bold, prepared.BoldTop);
        if (!_loadedRegular && _loadedBold) (Regular, _loadedRegular, Bold, _loadedBold) = (Bold, true, Bold, false);
        else if (!_loadedBold) Bold = Regular;
        if (prepared.Regular is not null || prepared.Bold is not null) _unsent = prepared;
        _regularIndex = IndexOf(Regular);
        _boldIndex = IndexOf(Bold);
        if (!_loadedRegular) Log.Warning("Fonts: no TrueType font found through fontconfig; using the built-in font.");
    }

    /// <summary>Sends the faces' glyphs to the graphics card, once; a card that takes no such picture leaves the built-in font.</summary>
    public void UploadAtlas()
    {
        if (_unsent is not { } prepared) return;
        _unsent = null;
        var atlas = Raylib.LoadTextureFromImage(prepared.Atlas);
        Raylib.UnloadImage(prepared.Atlas);
        if (atlas.Id == 0)
        {
            FreeFaces();
            (Regular, Bold, _loadedRegular, _loadedBold) = (Raylib.GetFontDefault(), Raylib.GetFontDefault(), false, false);
            _regularIndex = IndexOf(Regular);
            _boldIndex = IndexOf(Bold);
            Log.Warning("Fonts: no TrueType font found through fontconfig; using the built-in font.");
            return;
        }
        Raylib.SetTextureFilter(atlas, TextureFilter.Trilinear);
        if (!_loadedRegular)
        {
            Raylib.UnloadTexture(atlas);
            return;
        }
        Regular = Regular with { Texture = atlas };
        Bold = _loadedBold ? Bold with { Texture = atlas } : Regular;
        Atlas = atlas;
        WhiteUv = new Vector2(prepared.White.X / atlas.Width, prepared.White.Y / atlas.Height);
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
        if (atlas.Format != PixelFormat.UncompressedGrayAlpha) Raylib.ImageFormat(&atlas, PixelFormat.UncompressedGrayAlpha);
        float bottom = 0;
        for (int i = 0; i < codepoints.Length; i++) bottom = MathF.Max(bottom, recs[i].Y + recs[i].Height);
        int rows = Math.Min(atlas.Height, ((int)MathF.Ceiling(bottom) + RowsBelow + RowStep - 1) / RowStep * RowStep);
        return new Face { Path = path, Glyphs = glyphs, Recs = recs, Count = codepoints.Length, Atlas = atlas, Rows = rows };
    }

    /// <summary>
    /// One picture for both faces: the regular atlas on top, the bold one under it, then a white block. The
    /// smaller copies for drawing small text are made here too, on the processor, rather than by the graphics
    /// driver at upload, which costs a software renderer far more on its first use.
    /// </summary>
    private static unsafe Prepared Combine(Face? regular, Face? bold)
    {
        if (regular is null && bold is null) return new Prepared(null, null, default, 0, Vector2.Zero);
        int w = Math.Max(WhiteBlock, Math.Max(regular?.Atlas.Width ?? 0, bold?.Atlas.Width ?? 0));
        int boldTop = regular?.Rows ?? 0;
        int whiteTop = boldTop + (bold?.Rows ?? 0);
        int h = whiteTop + WhiteBlock;
        var data = (byte*)Raylib.MemAlloc((uint)(w * h * 2));
        new Span<byte>(data, w * h * 2).Clear();
        void CopyIn(Face? face, int top)
        {
            if (face is null) return;
            var src = (byte*)face.Atlas.Data;
            int rowBytes = face.Atlas.Width * 2;
            for (int y = 0; y < face.Rows; y++)
                Buffer.MemoryCopy(src + y * rowBytes, data + ((top + y) * w) * 2, rowBytes, rowBytes);
            Raylib.UnloadImage(face.Atlas);
            face.Atlas = default;
        }
        CopyIn(regular, 0);
        CopyIn(bold, boldTop);
        for (int y = whiteTop; y < h; y++)
            new Span<byte>(data + y * w * 2, WhiteBlock * 2).Fill(255);
        var atlas = new Image { Data = data, Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha };
        Raylib.ImageMipmaps(&atlas);
        // The middle of the block: four white texels around it, whatever the filtering.
        return new Prepared(regular, bold, atlas, boldTop, new Vector2(WhiteBlock / 2f, whiteTop + WhiteBlock / 2f));
    }

    /// <summary>A face's font, its atlas still to come; the built-in font without a face.</summary>
    private static unsafe (Font, bool) Make(Face? face, int top)
    {
        if (face is null) return (Raylib.GetFontDefault(), false);
        for (int i = 0; i < face.Count; i++) face.Recs[i].Y += top;
        var font = new Font
        {
            BaseSize = BaseSize,
            GlyphCount = face.Count,
            GlyphPadding = Padding,
            Recs = face.Recs,
            Glyphs = face.Glyphs,
        };
        Log.Info("Font: " + face.Path);
        return (font, true);
    }

    /// <summary>Codepoint to glyph, with the window library's fallback: the question mark's glyph, else the first.</summary>
    private static unsafe Dictionary<int, int> IndexOf(Font font)
    {
        var map = new Dictionary<int, int>(font.GlyphCount);
        for (int i = 0; i < font.GlyphCount; i++) map.TryAdd(font.Glyphs[i].Value, i);
        return map;
    }

    private static int GlyphIndex(Dictionary<int, int> map, int codepoint)
    {
        if (map.TryGetValue(codepoint, out int i)) return i;
        return map.TryGetValue('?', out i) ? i : 0;
    }

    /// <summary>
    /// Puts one line of text into the interface's batch, glyph by glyph, where the window library's own text
    /// call would put it.
    /// </summary>
    public unsafe void Draw(UiBatch batch, string text, Vector2 position, float size, float spacing, Raylib_cs.Color tint, bool bold)
    {
        var font = For(bold);
        var map = bold ? _boldIndex : _regularIndex;
        float scale = size / font.BaseSize;
        float pad = font.GlyphPadding;
        uint texture = font.Texture.Id;
        int tw = font.Texture.Width, th = font.Texture.Height;
        float x = 0, y = 0;
        foreach (var rune in text.EnumerateRunes())
        {
            int cp = rune.Value;
            int index = GlyphIndex(map, cp);
            if (cp == '\n')
            {
                y += size + 2; // the window library's own line gap
                x = 0;
                continue;
            }
            var glyph = font.Glyphs[index];
            var rec = font.Recs[index];
            if (cp != ' ' && cp != '\t')
            {
                float px = position.X + x, py = position.Y + y;
                var dst = new Rectangle(px + glyph.OffsetX * scale - pad * scale, py + glyph.OffsetY * scale - pad * scale,
                    (rec.Width + 2.0f * pad) * scale, (rec.Height + 2.0f * pad) * scale);
                var src = new Rectangle(rec.X - pad, rec.Y - pad, rec.Width + 2.0f * pad, rec.Height + 2.0f * pad);
                batch.Texture(texture, tw, th, src, dst, tint);
            }
            x += glyph.AdvanceX == 0 ? rec.Width * scale + spacing : glyph.AdvanceX * scale + spacing;
        }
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

    private unsafe void FreeFaces()
    {
        foreach (var (font, loaded) in new[] { (Regular, _loadedRegular), (Bold, _loadedBold) })
        {
            if (!loaded) continue;
            Raylib.UnloadFontData(font.Glyphs, font.GlyphCount);
            Raylib.MemFree(font.Recs);
        }
    }

    public void Dispose()
    {
        FreeFaces();
        if (_unsent is { } unsent) Raylib.UnloadImage(unsent.Atlas);
        _unsent = null;
        if (Atlas.Id != 0) Raylib.UnloadTexture(Atlas);
    }
}
