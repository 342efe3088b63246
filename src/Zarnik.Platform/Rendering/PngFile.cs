/*
 * Builds a whole PNG in memory: Encode copies the rows into one buffer, compresses it as a single
 * zlib stream, then has Chunk frame the header, the pixel data and the empty end mark, in the
 * order the format demands.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace Zarnik.Platform.Rendering;

/// <summary>Writes RGBA pixels as a PNG file (8 bits a channel, no interlacing), with no graphics library.</summary>
public static class PngFile
{
    public static byte[] Encode(int width, int height, ReadOnlySpan<byte> rgba)
    {
        if (width < 1 || height < 1 || rgba.Length != width * height * 4) throw new ArgumentException("the pixels do not fill the picture");
        // Each row takes one extra byte in front for its filter type: a 2 by 2 picture needs 2 *
        // (2 * 4 + 1) = 18 bytes.
        var raw = new byte[height * (width * 4 + 1)];
        for (int y = 0; y < height; y++)
        {
            int row = y * (width * 4 + 1);
            raw[row] = 0; // no filter
            rgba.Slice(y * width * 4, width * 4).CopyTo(raw.AsSpan(row + 1));
        }
        using var packed = new MemoryStream();
        // Disposing the compressor flushes its last block and checksum, so packed is complete
        // before it is read below.
        using (var z = new ZLibStream(packed, CompressionLevel.SmallestSize, leaveOpen: true)) z.Write(raw);

        using var png = new MemoryStream();
        png.Write(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A });
        // Bytes 10 to 12 stay zero: standard compression, standard filtering, no interlacing.
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = 8; // bits a channel
        header[9] = 6; // red, green, blue and alpha
        Chunk(png, "IHDR", header);
        Chunk(png, "IDAT", packed.ToArray());
        Chunk(png, "IEND", Array.Empty<byte>());
        return png.ToArray();
    }

    private static void Chunk(Stream to, string type, byte[] data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        to.Write(word);
        // The checksum covers type and data but not the length, so those two are joined first.
        var typed = new byte[4 + data.Length];
        Encoding.ASCII.GetBytes(type, typed);
        data.CopyTo(typed, 4);
        to.Write(typed);
        BinaryPrimitives.WriteUInt32BigEndian(word, Crc32.Of(typed));
        to.Write(word);
    }
}
