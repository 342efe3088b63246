using Raylib_cs;
using Zarnik.Platform.Device;
using Zarnik.Platform.Hosting;
using Zarnik.Platform.Logging;
using Zarnik.Platform.Native;
using Texture = Zarnik.Platform.Rendering.Texture;

namespace Zarnik.Desktop;

/// <summary>Pictures through the window's library: reading the screen, encoding PNG and JPEG, decoding files.</summary>
internal static class RaylibPictures
{
    /// <summary>Copies an image's pixels into RGBA bytes, rows from the top.</summary>
    public static unsafe void CopyInto(Image image, Span<byte> rgba)
    {
        Color* colors = Raylib.LoadImageColors(image);
        try
        {
            new ReadOnlySpan<byte>(colors, image.Width * image.Height * 4).CopyTo(rgba);
        }
        finally
        {
            Raylib.UnloadImageColors(colors);
        }
    }

    /// <summary>
    /// What the window shows, at the frame buffer's own size: the library's screen grab multiplies the window
    /// by the desktop's scale, which on a scaled X11 desktop reads twice the window, three quarters of it black.
    /// </summary>
    public static Image GrabScreen()
    {
        int w = Raylib.GetRenderWidth(), h = Raylib.GetRenderHeight();
        Image image = default;
        if (w <= 0 || h <= 0) return image;
        unsafe { image.Data = Rlgl.ReadScreenPixels(w, h); }
        image.Width = w;
        image.Height = h;
        image.Mipmaps = 1;
        image.Format = PixelFormat.UncompressedR8G8B8A8;
        return image;
    }

    public static Texture ToTexture(Image image, string name)
    {
        var t = new Texture(image.Width, image.Height, name);
        CopyInto(image, t.Pixels);
        t.Apply();
        return t;
    }

    /// <summary>The longest side a decoded picture keeps; a larger one is scaled down to it.</summary>
    public const int ScaleToSide = 2048;

    /// <summary>
    /// Decodes a PNG or JPEG file; null with the reason when it is missing, not a picture, damaged, cut
    /// short or too large (see <see cref="PictureFileCheck"/>). A picture longer than <see cref="ScaleToSide"/>
    /// on a side comes back scaled down to it.
    /// </summary>
    public static Texture? Decode(string path, out string? error)
    {
        error = null;
        if (Directory.Exists(path))
        {
            error = "that is a folder, not a picture file";
            return null;
        }
        if (!File.Exists(path))
        {
            error = "no such file";
            return null;
        }
        string ext = Path.GetExtension(path).ToLowerInvariant();
        if (ext is not (".png" or ".jpg" or ".jpeg"))
        {
            error = "not a PNG or JPEG file";
            return null;
        }
        byte[] data;
        try
        {
            data = InputFile.ReadAllBytes(path, PictureFileCheck.MaxFileBytes);
        }
        catch (InputFileException e)
        {
            error = e.Message.StartsWith("it is larger", StringComparison.Ordinal) ? "the file is larger than " + PictureFileCheck.MaxFileBytes / (1024 * 1024) + " MB" : e.Message;
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = "it cannot be read: " + e.Message;
            return null;
        }
        error = PictureFileCheck.Check(data, out var kind, out _, out _);
        if (error is not null) return null;

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var image = Raylib.LoadImageFromMemory(kind == PictureFileKind.Png ? ".png" : ".jpg", data);
        try
        {
            if (image.Width <= 0 || image.Height <= 0)
            {
                error = "not a picture that can be read";
                return null;
            }
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            int longest = Math.Max(image.Width, image.Height);
            if (longest > ScaleToSide)
            {
                int w = Math.Max(1, (int)((long)image.Width * ScaleToSide / longest)), h = Math.Max(1, (int)((long)image.Height * ScaleToSide / longest));
                Log.Info("Picture " + Path.GetFileName(path) + ": " + image.Width + " x " + image.Height + " scaled down to " + w + " x " + h + ".");
                Raylib.ImageResize(ref image, w, h);
            }
            return ToTexture(image, Path.GetFileName(path));
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>A picture as an image the library owns; unload it after use.</summary>
    public static unsafe Image ToImage(Texture picture)
    {
        var image = Raylib.GenImageColor(picture.Width, picture.Height, new Color(0, 0, 0, 255));
        Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        new ReadOnlySpan<byte>(picture.Pixels).CopyTo(new Span<byte>(image.Data, picture.Width * picture.Height * 4));
        return image;
    }
}

/// <summary>Reads the drawn window (the host calls it before showing the frame).</summary>
internal sealed class RaylibScreenReader : IScreenReader
{
    public Texture? ReadScreen(out string? error)
    {
        error = null;
        Rlgl.DrawRenderBatchActive();
        var image = RaylibPictures.GrabScreen();
        try
        {
            if (image.Width <= 0 || image.Height <= 0)
            {
                error = "the window gave no pixels";
                return null;
            }
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            return RaylibPictures.ToTexture(image, "screen");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}

/// <summary>
/// PNG and JPEG files made by the library's own writers. They write only to files, chosen by the file's
/// extension, so the picture is written to a temporary file and read back.
/// </summary>
internal sealed class RaylibPictureEncoder : IPictureEncoder
{
    public byte[]? Encode(Texture picture, PictureFormat format)
    {
        string temp = Path.Combine(Path.GetTempPath(), "zarnik-" + Environment.ProcessId + "-" + Guid.NewGuid().ToString("N")[..8] + (format == PictureFormat.Jpeg ? ".jpg" : ".png"));
        var image = RaylibPictures.ToImage(picture);
        try
        {
            if (format == PictureFormat.Jpeg) Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8);
            if (!Raylib.ExportImage(image, temp))
            {
                Log.Warning("A picture could not be encoded as " + format + ".");
                return null;
            }
            return File.ReadAllBytes(temp);
        }
        finally
        {
            Raylib.UnloadImage(image);
            try { File.Delete(temp); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }
}

/// <summary>The desktop's clipboard, through the window.</summary>
internal sealed class RaylibClipboard : IClipboard
{
    public void SetText(string text) => Raylib.SetClipboardText(text);
    public string? GetText() => Raylib.GetClipboardText_();
}

/// <summary>The --camera option: a picture file that stands in for the device camera.</summary>
internal static class StillPictureFile
{
    /// <summary>The camera made from the file; null with a message when it cannot be read.</summary>
    public static StillPictureCamera? Load(string path, out string? error)
    {
        var picture = RaylibPictures.Decode(path, out error);
        if (picture is null)
        {
            error = "--camera " + MessageText.Shorten(path, 300) + ": " + error;
            return null;
        }
        return new StillPictureCamera("Still picture (" + Path.GetFileName(path) + ")", picture.Width, picture.Height, picture.Pixels);
    }
}
