/*
 * Checks how pictures enter and leave the game: a still file played as a camera, textures encoded
 * to PNG or JPEG, a bitmap frame turned into RGBA, and bad files refused with a reason. The inputs
 * are built in memory: Pattern makes the pixels, Png and Jpeg encode them, and Damaged spoils the
 * result in one named way. Most tests call the loader, encoder or decoder directly, while the exit
 * code tests start the game through GameProcess. Files go into a fresh temporary folder per test
 * case, so the cases share no pictures.
 */
using System.IO.Compression;
using Zarnik.Platform.Device;
using Zarnik.Platform.Hosting;
using Zarnik.Platform.Logging;
using Zarnik.Platform.Rendering;

namespace Zarnik.Desktop.Tests;

public sealed class CameraPictureTests
{
    /// <summary>
    /// xUnit builds a new instance for every test case, so the console log is switched off before
    /// each one.
    /// </summary>
    public CameraPictureTests() => Log.ToConsole = false;

    /// <summary>
    /// Makes opaque RGBA rows from the top, with red following x, green following y and blue both,
    /// so swapped channels, mirrored rows or a wrong stride change the bytes. The casts keep the
    /// low eight bits: at x = 7 red is 280 - 256 = 24. Wide pictures therefore repeat their
    /// colours, which is harmless because tests compare against this same array.
    /// </summary>
    internal static byte[] Pattern(int w, int h)
    {
        var rgba = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                int i = (y * w + x) * 4;
                rgba[i] = (byte)(x * 40);
                rgba[i + 1] = (byte)(y * 60);
                rgba[i + 2] = (byte)(200 - x * 10 - y);
                rgba[i + 3] = 255;
            }
        return rgba;
    }

    /// <summary>An 8-bit RGBA PNG, rows unfiltered.</summary>
    internal static byte[] Png(int w, int h, byte[] rgba)
    {
        using var raw = new MemoryStream();
        for (int y = 0; y < h; y++)
        {
            // PNG wants a filter type byte before each row, and 0 means the bytes are stored as
            // they are. A 5 x 3 picture thus gives 3 x (1 + 20) = 63 bytes before compression.
            raw.WriteByte(0);
            raw.Write(rgba, y * w * 4, w * 4);
        }
        using var z = new MemoryStream();
        // The compressor must be disposed before z is read, since only then are its last block and
        // checksum written; leaveOpen keeps z itself open.
        using (var zs = new ZLibStream(z, CompressionLevel.Fastest, leaveOpen: true)) raw.WriteTo(zs);
        using var png = new MemoryStream();
        png.Write(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 13, 10, 26, 10 });
        var ihdr = new byte[13];
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(ihdr, w);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), h);
        // Bit depth 8 and colour type 6 mean RGBA with one byte per channel. The three bytes left
        // at zero select the standard compression, the standard filtering and no interlacing.
        ihdr[8] = 8;
        ihdr[9] = 6;
        Chunk(png, "IHDR", ihdr);
        Chunk(png, "IDAT", z.ToArray());
        Chunk(png, "IEND", Array.Empty<byte>());
        return png.ToArray();
    }

    /// <summary>
    /// Writes one PNG chunk: big-endian data length, four ASCII letters of type, the data, then the
    /// checksum. The framing adds 12 bytes, so the empty IEND chunk is exactly 12 bytes long, a
    /// size that Damaged relies on.
    /// </summary>
    private static void Chunk(Stream s, string type, byte[] data)
    {
        var head = new byte[8];
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(head, data.Length);
        System.Text.Encoding.ASCII.GetBytes(type, head.AsSpan(4));
        s.Write(head);
        s.Write(data);
        uint crc = 0xFFFFFFFF;
        // The checksum covers the type and the data but not the length, hence the slice from
        // offset 4. It is the usual reflected CRC-32, begun with all bits set and inverted when
        // written.
        foreach (byte b in head.AsSpan(4).ToArray().Concat(data))
        {
            crc ^= b;
            for (int k = 0; k < 8; k++) crc = (crc & 1) != 0 ? 0xEDB88320 ^ (crc >> 1) : crc >> 1;
        }
        var tail = new byte[4];
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(tail, ~crc);
        s.Write(tail);
    }

    [Fact]
    public void A_png_given_as_the_camera_plays_pixel_for_pixel_as_a_back_camera()
    {
        string dir = GameProcess.TempDir();
        string file = Path.Combine(dir, "meadow.png");
        var rgba = Pattern(5, 3);
        File.WriteAllBytes(file, Png(5, 3, rgba));

        var still = StillPictureFile.Load(file, out string? error);
        Assert.Null(error);
        var host = new HeadlessHost();
        // The permission is granted before the feed is created and played, so the test does not
        // depend on a permission prompt.
        host.Engine.Permissions.Grant(Permissions.Camera);
        var device = Assert.Single(host.Engine.Services.Cameras.Use(still!).Devices);
        Assert.False(device.IsFrontFacing);
        var feed = host.Engine.Services.Cameras.CreateFeed(device.Name);
        feed.Play();
        // State, size and pixels are checked only after a frame has run, because the feed is
        // driven by the host's frame.
        host.RunFrame();
        Assert.Equal(CameraFeedState.Playing, feed.State);
        Assert.Equal((5, 3), (feed.Width, feed.Height));
        Assert.Equal(rgba, feed.Texture.Pixels);
    }

    /// <summary>
    /// PNG is lossless, so every byte must come back. JPEG is not, so a single flat colour is used
    /// and one pixel is allowed 10 steps either way: 0.8 x 255 = 204 gives the range 194 to 214,
    /// and 0.4 x 255 = 102 gives 92 to 112.
    /// </summary>
    [Fact]
    public void Pictures_encode_to_png_exactly_and_to_jpeg_closely()
    {
        var picture = new Texture(8, 6);
        picture.SetPixels(8, 6, Pattern(8, 6));
        var encoder = new RaylibPictureEncoder();
        string dir = GameProcess.TempDir();

        var png = encoder.Encode(picture, PictureFormat.Png)!;
        File.WriteAllBytes(Path.Combine(dir, "a.png"), png);
        Assert.Equal(picture.Pixels, PngReader.Read(Path.Combine(dir, "a.png")).Rgba);

        var solid = new Texture(16, 16);
        for (int y = 0; y < 16; y++) for (int x = 0; x < 16; x++) solid.SetPixel(x, y, new Color(0.8f, 0.4f, 0.1f));
        var jpeg = encoder.Encode(solid, PictureFormat.Jpeg)!;
        Assert.Equal(new byte[] { 0xFF, 0xD8 }, jpeg[..2]);
        string jpgPath = Path.Combine(dir, "b.jpg");
        File.WriteAllBytes(jpgPath, jpeg);
        var back = RaylibPictures.Decode(jpgPath, out _)!;
        var c = back.GetPixel(8, 8);
        Assert.InRange(c.R8, 194, 214);
        Assert.InRange(c.G8, 92, 112);
        Assert.InRange(c.B8, 16, 36);
    }

    [Fact]
    public void A_bottom_up_24_bit_bitmap_frame_becomes_rgba_rows_from_the_top()
    {
        // 3 × 2, rows padded to 12 bytes, stored bottom row first, blue-green-red
        int w = 3, h = 2, stride = 12;
        var bmp = new byte[54 + stride * h];
        bmp[0] = (byte)'B'; bmp[1] = (byte)'M';
        // Only the header fields set here are filled in: the pixel data offset at 10, width at 18,
        // height at 22 and bits per pixel at 28. A positive height means the bottom row is stored
        // first.
        BitConverter.TryWriteBytes(bmp.AsSpan(10), 54);
        BitConverter.TryWriteBytes(bmp.AsSpan(18), w);
        BitConverter.TryWriteBytes(bmp.AsSpan(22), h);
        BitConverter.TryWriteBytes(bmp.AsSpan(28), (short)24);
        for (int row = 0; row < h; row++)
            for (int x = 0; x < w; x++)
            {
                // Here row counts in storage order and top counts from the upper edge, so stored
                // row 0 is picture row 1. The bottom right pixel (x = 2, top = 1) gets blue 12,
                // green 21 and red 100 + 2 + 10 = 112; in the RGBA result it begins at byte (1 x 3
                // + 2) x 4 = 20.
                int top = h - 1 - row, i = 54 + row * stride + x * 3;
                bmp[i] = (byte)(10 + x); bmp[i + 1] = (byte)(20 + top); bmp[i + 2] = (byte)(100 + x + 10 * top);
            }
        var frames = new CameraFrameBuffer();
        FlashCapCameras.CopyBitmap(bmp, frames);
        // Begins at 1 x 1 on purpose, so the size check below proves that taking a frame also
        // resizes the texture.
        var t = new Texture(1, 1);
        Assert.True(frames.TryTake(t));
        Assert.Equal((3, 2), (t.Width, t.Height));
        Assert.Equal(new byte[] { 100, 20, 10, 255 }, t.Pixels[..4]);          // top left
        Assert.Equal(new byte[] { 112, 21, 12, 255 }, t.Pixels[20..24]);      // bottom right
    }

    [Theory]
    [InlineData("missing.png", null, "no such file")]
    [InlineData("broken.png", "not a picture at all", "not a picture that can be read")]
    [InlineData("notes.txt", "hello", "not a PNG or JPEG file")]
    public void A_camera_file_that_cannot_be_shown_is_named_and_exits_2(string name, string? content, string message)
    {
        string dir = GameProcess.TempDir();
        string file = Path.Combine(dir, name);
        // Null content leaves the file unwritten, which is the missing file case; an empty string
        // would create an empty file instead.
        if (content is not null) File.WriteAllText(file, content);
        var r = GameProcess.Run(new[] { "--headless", "--camera", file, "--data-dir", dir }, window: false);
        Assert.Equal(2, r.ExitCode);
        Assert.Contains("--camera " + file + ": " + message, r.Errors);
    }

    /// <summary>A JPEG of the pattern, as the library writes one.</summary>
    private static byte[] Jpeg(int w, int h)
    {
        var picture = new Texture(w, h);
        picture.SetPixels(w, h, Pattern(w, h));
        return new RaylibPictureEncoder().Encode(picture, PictureFormat.Jpeg)!;
    }

    /// <summary>A PNG whose chunks are all sound but whose header claims a size its data does not have.</summary>
    private static byte[] PngClaiming(int claimedW, int claimedH, int realW, int realH)
    {
        var png = Png(realW, realH, Pattern(realW, realH));
        using var fixedUp = new MemoryStream();
        fixedUp.Write(png, 0, 8);
        // The signature takes 8 bytes and the IHDR length and name another 8, so its 13 data bytes
        // start at 16. Its checksum ends at 33, from where the remaining chunks are copied
        // unchanged. Writing the header again through Chunk gives it a matching checksum, so a
        // refusal must come from the size and not from a broken chunk.
        var ihdr = png.AsSpan(16, 13).ToArray();
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(ihdr, claimedW);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), claimedH);
        Chunk(fixedUp, "IHDR", ihdr);
        fixedUp.Write(png, 33, png.Length - 33);
        return fixedUp.ToArray();
    }

    /// <summary>
    /// Returns the bytes for one named fault. The names are shared with the test data below, and an
    /// unknown one throws, so a misspelt case cannot pass as a sound picture.
    /// </summary>
    private static byte[] Damaged(string fault)
    {
        var png = Png(40, 30, Pattern(40, 30));
        switch (fault)
        {
            case "png cut in half": return png[..(png.Length / 2)];
            case "png without its end": return png[..^12];
            case "png with a flipped bit":
                png[8 + 25 + 8 + 20] ^= 0x10; // inside the first IDAT's data, past its length and name
                return png;
            // The header asks for 60 rows of 161 bytes, 9660 in all, but the data unpacks to only
            // 30 rows, 4830 bytes.
            case "png claiming more rows": return PngClaiming(40, 60, 40, 30);
            case "png of 16000 x 16000": return PngClaiming(16000, 16000, 40, 30);
            case "png of 9000 x 5000": return PngClaiming(9000, 5000, 40, 30);
            case "jpeg cut short":
                var jpeg = Jpeg(64, 48);
                return jpeg[..(jpeg.Length * 2 / 3)];
            case "jpeg without its end marker": return Jpeg(64, 48)[..^2];
            case "jpeg of 16000 x 16000":
                var big = Jpeg(64, 48);
                // FF C0 opens the baseline frame header. Two length bytes and one precision byte
                // follow it, so height sits at offset 5 and width at 7, both big-endian.
                int sof = big.AsSpan().IndexOf(new byte[] { 0xFF, 0xC0 });
                System.Buffers.Binary.BinaryPrimitives.WriteUInt16BigEndian(big.AsSpan(sof + 5), 16000);
                System.Buffers.Binary.BinaryPrimitives.WriteUInt16BigEndian(big.AsSpan(sof + 7), 16000);
                return big;
            default: throw new ArgumentException(fault);
        }
    }

    [Theory]
    [InlineData("png cut in half", "the PNG is cut short")]
    [InlineData("png without its end", "the PNG is cut short")]
    [InlineData("png with a flipped bit", "the checksum of its IDAT chunk does not match")]
    [InlineData("png claiming more rows", "its picture data ends early")]
    [InlineData("png of 16000 x 16000", "16000 x 16000 pixels; pictures up to 8192 pixels on a side and 40 million pixels")]
    [InlineData("png of 9000 x 5000", "9000 x 5000 pixels")]
    [InlineData("jpeg cut short", "the JPEG is cut short")]
    [InlineData("jpeg without its end marker", "the JPEG is cut short")]
    [InlineData("jpeg of 16000 x 16000", "16000 x 16000 pixels")]
    public void A_damaged_or_oversized_picture_is_refused_with_a_reason(string fault, string reason)
    {
        // The extension follows the kind of picture, so the refusal concerns the content and not
        // the file name.
        string file = Path.Combine(GameProcess.TempDir(), fault.StartsWith("png") ? "p.png" : "p.jpg");
        File.WriteAllBytes(file, Damaged(fault));
        Assert.Null(StillPictureFile.Load(file, out string? error));
        Assert.Contains("--camera " + file + ": ", error);
        Assert.Contains(reason, error);
    }

    /// <summary>
    /// The wide picture is within the size limits, so it is shrunk rather than refused: 150 x 2048
    /// / 3000 = 102.4, which becomes 102 rows.
    /// </summary>
    [Fact]
    public void Sound_pictures_pass_whole_and_a_long_one_is_scaled_down_to_2048()
    {
        string dir = GameProcess.TempDir();
        string jpg = Path.Combine(dir, "a.jpg");
        File.WriteAllBytes(jpg, Jpeg(64, 48));
        var still = StillPictureFile.Load(jpg, out var e1);
        Assert.Equal((64, 48), (still!.Width, still.Height));
        Assert.Null(e1);

        string wide = Path.Combine(dir, "wide.png");
        File.WriteAllBytes(wide, Png(3000, 150, Pattern(3000, 150)));
        var scaled = RaylibPictures.Decode(wide, out var e2);
        Assert.Null(e2);
        Assert.Equal((2048, 102), (scaled!.Width, scaled.Height));
    }

    [Fact]
    public void A_damaged_camera_picture_or_a_folder_stops_the_game_with_exit_2()
    {
        string dir = GameProcess.TempDir();
        string file = Path.Combine(dir, "cut.jpg");
        File.WriteAllBytes(file, Damaged("jpeg cut short"));
        var r = GameProcess.Run(new[] { "--headless", "--camera", file, "--data-dir", dir }, window: false);
        Assert.Equal(2, r.ExitCode);
        Assert.Contains("--camera " + file + ": the JPEG is cut short", r.Errors);

        // The folder carries a picture extension, so the message must come from noticing a folder
        // and not from the name.
        string folder = Path.Combine(dir, "pictures.png");
        Directory.CreateDirectory(folder);
        r = GameProcess.Run(new[] { "--headless", "--camera", folder, "--data-dir", dir }, window: false);
        Assert.Equal(2, r.ExitCode);
        Assert.Contains("--camera " + folder + ": that is a folder, not a picture file", r.Errors);
    }
}
