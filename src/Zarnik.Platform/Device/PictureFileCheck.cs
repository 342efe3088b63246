using System.Buffers.Binary;
using System.Globalization;
using System.IO.Compression;

namespace Zarnik.Platform.Device;

/// <summary>The kinds of picture file the game reads.</summary>
public enum PictureFileKind { Png, Jpeg }

/// <summary>
/// Checks a PNG or JPEG file whole before anything decodes it: decoders are lenient and show a picture
/// cut short or damaged without a word, and trust the size in its header with their memory. A file
/// passes only when it is complete (every PNG checksum right and its data whole, a JPEG up to its end
/// marker) and its size is within <see cref="MaxSide"/> and <see cref="MaxPixels"/>.
/// </summary>
public static class PictureFileCheck
{
    /// <summary>The longest side of a picture that is read at all.</summary>
    public const int MaxSide = 8192;

    /// <summary>The most pixels a picture that is read may have (about 160 MB decoded).</summary>
    public const long MaxPixels = 40_000_000;

    /// <summary>The largest file that is read.</summary>
    public const long MaxFileBytes = 64L * 1024 * 1024;

    /// <summary>The kind of picture by its first bytes; null for neither.</summary>
    public static PictureFileKind? KindOf(ReadOnlySpan<byte> data)
    {
        if (data.Length >= 8 && data[..8].SequenceEqual(PngSignature)) return PictureFileKind.Png;
        if (data.Length >= 3 && data[0] == 0xFF && data[1] == 0xD8 && data[2] == 0xFF) return PictureFileKind.Jpeg;
        return null;
    }

    /// <summary>What is wrong with the file, in words; null when it may be decoded. The size comes from its header.</summary>
    public static string? Check(ReadOnlySpan<byte> data, out PictureFileKind kind, out int width, out int height)
    {
        width = height = 0;
        kind = default;
        switch (KindOf(data))
        {
            case PictureFileKind.Png:
                kind = PictureFileKind.Png;
                return CheckPng(data, out width, out height);
            case PictureFileKind.Jpeg:
                kind = PictureFileKind.Jpeg;
                return CheckJpeg(data, out width, out height);
            default:
                return "not a picture that can be read (neither a PNG nor a JPEG inside)";
        }
    }

    /// <summary>The size rule, in words when broken.</summary>
    public static string? CheckSize(int width, int height)
    {
        if (width <= 0 || height <= 0) return "the picture has no size";
        if (width > MaxSide || height > MaxSide || (long)width * height > MaxPixels)
            return string.Format(CultureInfo.InvariantCulture,
                "the picture is {0} x {1} pixels; pictures up to {2} pixels on a side and {3} million pixels can be used",
                width, height, MaxSide, MaxPixels / 1_000_000);
        return null;
    }

    private static ReadOnlySpan<byte> PngSignature => new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A };

    private static string? CheckPng(ReadOnlySpan<byte> data, out int width, out int height)
    {
        width = height = 0;
        int pos = 8;
        bool first = true, sawData = false, ended = false;
        int bitDepth = 0, colourType = 0, interlace = 0;
        var idat = new MemoryStream();
        while (!ended)
        {
            if (data.Length - pos < 12) return "the PNG is cut short";
            uint length = BinaryPrimitives.ReadUInt32BigEndian(data[pos..]);
            if (length > int.MaxValue || length > data.Length - pos - 12) return "the PNG is cut short";
            var type = data.Slice(pos + 4, 4);
            var body = data.Slice(pos + 8, (int)length);
            uint stored = BinaryPrimitives.ReadUInt32BigEndian(data[(pos + 8 + (int)length)..]);
            string name = System.Text.Encoding.ASCII.GetString(type);
            foreach (byte b in type)
                if (!(b is >= (byte)'A' and <= (byte)'Z' or >= (byte)'a' and <= (byte)'z')) return "the PNG is damaged (a chunk has no proper name)";
            if (Rendering.Crc32.Of(type, body) != stored) return "the PNG is damaged (the checksum of its " + name + " chunk does not match)";
            if (first)
            {
                if (name != "IHDR" || length != 13) return "the PNG is damaged (it does not begin with its header)";
                width = BinaryPrimitives.ReadInt32BigEndian(body);
                height = BinaryPrimitives.ReadInt32BigEndian(body[4..]);
                bitDepth = body[8];
                colourType = body[9];
                interlace = body[12];
                if (Channels(colourType) == 0 || !ValidDepth(colourType, bitDepth) || body[10] != 0 || body[11] != 0 || interlace > 1)
                    return "the PNG is damaged (its header is not one of a PNG)";
                if (CheckSize(width, height) is string tooLarge) return tooLarge;
                first = false;
            }
            else if (name == "IDAT")
            {
                sawData = true;
                idat.Write(body);
            }
            else if (name == "IEND") ended = true;
            pos += 12 + (int)length;
        }
        if (!sawData) return "the PNG is damaged (it has no picture data)";

        // The picture data must inflate whole: to the length its rows need, for a picture that is not interlaced.
        long need = interlace == 0 ? height * (1 + ((long)width * Channels(colourType) * bitDepth + 7) / 8) : 1;
        long got = 0;
        try
        {
            idat.Position = 0;
            using var z = new ZLibStream(idat, CompressionMode.Decompress);
            var buffer = new byte[81920];
            int n;
            while ((n = z.Read(buffer)) > 0)
            {
                got += n;
                if (got >= need && interlace == 0) break;
            }
        }
        catch (InvalidDataException)
        {
            return "the PNG is damaged (its picture data cannot be unpacked)";
        }
        if (got < need) return "the PNG is cut short (its picture data ends early)";
        return null;
    }

    private static int Channels(int colourType) => colourType switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, 6 => 4, _ => 0 };

    private static bool ValidDepth(int colourType, int depth) => colourType switch
    {
        0 => depth is 1 or 2 or 4 or 8 or 16,
        3 => depth is 1 or 2 or 4 or 8,
        _ => depth is 8 or 16,
    };

    private static string? CheckJpeg(ReadOnlySpan<byte> data, out int width, out int height)
    {
        width = height = 0;
        int pos = 2;
        bool sawFrame = false, sawScan = false;
        while (true)
        {
            // Between segments: a marker, after any fill bytes.
            if (pos >= data.Length || data[pos] != 0xFF) return pos >= data.Length ? "the JPEG is cut short" : "the JPEG is damaged (a segment does not begin where one should)";
            while (pos < data.Length && data[pos] == 0xFF) pos++;
            if (pos >= data.Length) return "the JPEG is cut short";
            byte marker = data[pos++];
            if (marker == 0xD9)
            {
                if (!sawFrame || !sawScan) return "the JPEG is damaged (it ends before its picture)";
                return CheckSize(width, height);
            }
            if (marker is 0xD8 or 0x00) return "the JPEG is damaged (a marker stands where none may)";
            if (marker is >= 0xD0 and <= 0xD7 or 0x01) continue; // markers without a length
            if (data.Length - pos < 2) return "the JPEG is cut short";
            int length = BinaryPrimitives.ReadUInt16BigEndian(data[pos..]);
            if (length < 2) return "the JPEG is damaged (a segment has no length)";
            if (data.Length - pos < length) return "the JPEG is cut short";
            var body = data.Slice(pos + 2, length - 2);
            if (marker is >= 0xC0 and <= 0xCF && marker is not (0xC4 or 0xC8 or 0xCC))
            {
                if (body.Length < 5) return "the JPEG is damaged (its frame header is short)";
                height = BinaryPrimitives.ReadUInt16BigEndian(body[1..]);
                width = BinaryPrimitives.ReadUInt16BigEndian(body[3..]);
                if (CheckSize(width, height) is string bad) return bad;
                sawFrame = true;
            }
            pos += length;
            if (marker == 0xDA)
            {
                if (!sawFrame) return "the JPEG is damaged (its picture data comes before its frame)";
                sawScan = true;
                // The coded data runs to the next marker that is neither a stuffed 0xFF nor a restart.
                while (true)
                {
                    int ff = data[pos..].IndexOf((byte)0xFF);
                    if (ff < 0 || pos + ff + 1 >= data.Length) return "the JPEG is cut short";
                    pos += ff;
                    byte next = data[pos + 1];
                    if (next == 0x00 || next is >= 0xD0 and <= 0xD7 || next == 0xFF) { pos += next == 0xFF ? 1 : 2; continue; }
                    break;
                }
            }
        }
    }
}
