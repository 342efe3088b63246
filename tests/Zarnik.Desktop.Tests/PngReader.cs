/*
 * Turns a PNG file into plain RGBA bytes so that tests can compare or count pixels. Read walks the
 * chunks to collect the header fields and the compressed data, inflates that data as one stream,
 * then undoes the row filters from top to bottom. Each row needs the decoded row above it, so the
 * order cannot change. Kinds of picture it does not handle end in an InvalidDataException.
 */
using System.IO.Compression;

namespace Zarnik.Desktop.Tests;

/// <summary>Reads the 8-bit RGB and RGBA PNG files the game's screenshots are, to look at their pixels.</summary>
internal static class PngReader
{
    /// <summary>
    /// Rgba holds four bytes a pixel, rows from the top without padding, so pixel (x, y) starts at
    /// (y * Width + x) * 4.
    /// </summary>
    public sealed record Picture(int Width, int Height, byte[] Rgba);

    public static Picture Read(string path)
    {
        var bytes = File.ReadAllBytes(path);
        if (bytes.Length < 8 || bytes[1] != 'P' || bytes[2] != 'N' || bytes[3] != 'G') throw new InvalidDataException("not a PNG");
        int pos = 8, width = 0, height = 0, colorType = 0;
        // A picture's data may be split over several IDAT chunks that form one zlib stream, so
        // they are joined before inflating.
        using var idat = new MemoryStream();
        while (pos + 8 <= bytes.Length)
        {
            // A chunk is a 4-byte length, a 4-byte type, the data and a 4-byte checksum, which is
            // skipped. That makes 12 + len: a 13-byte IHDR at 8 leads to the next chunk at 33.
            int len = (bytes[pos] << 24) | (bytes[pos + 1] << 16) | (bytes[pos + 2] << 8) | bytes[pos + 3];
            string type = System.Text.Encoding.ASCII.GetString(bytes, pos + 4, 4);
            if (type == "IHDR")
            {
                width = Be(bytes, pos + 8);
                height = Be(bytes, pos + 12);
                if (bytes[pos + 16] != 8) throw new InvalidDataException("only 8-bit pictures");
                colorType = bytes[pos + 17];
                if (bytes[pos + 20] != 0) throw new InvalidDataException("interlaced pictures are not read");
            }
            else if (type == "IDAT") idat.Write(bytes, pos + 8, len);
            else if (type == "IEND") break;
            pos += 12 + len;
        }
        int channels = colorType switch { 2 => 3, 6 => 4, _ => throw new InvalidDataException("colour type " + colorType) };
        // Writing left the position at the end, where the inflater would find nothing to read.
        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        using var raw = new MemoryStream();
        z.CopyTo(raw);
        var data = raw.ToArray();
        int stride = width * channels;
        var outPixels = new byte[width * height * 4];
        // The format treats the row above the first as zeros, which a new array already holds.
        var prev = new byte[stride];
        var cur = new byte[stride];
        for (int y = 0; y < height; y++)
        {
            // Each row is preceded by its filter byte, hence stride + 1: 1921 bytes for 480 RGBA
            // pixels.
            int filter = data[y * (stride + 1)];
            Array.Copy(data, y * (stride + 1) + 1, cur, 0, stride);
            for (int i = 0; i < stride; i++)
            {
                // The neighbours to the left, above, and above left, all decoded already; those
                // left of the first pixel count as 0.
                int a = i >= channels ? cur[i - channels] : 0, b = prev[i], c = i >= channels ? prev[i - channels] : 0;
                // The sum wraps at 256 as the format demands: 250 + 10 becomes 4.
                cur[i] = (byte)(cur[i] + filter switch
                {
                    0 => 0,
                    1 => a,
                    2 => b,
                    3 => (a + b) / 2,
                    4 => Paeth(a, b, c),
                    _ => throw new InvalidDataException("filter " + filter),
                });
            }
            for (int x = 0; x < width; x++)
            {
                int o = (y * width + x) * 4;
                outPixels[o] = cur[x * channels];
                outPixels[o + 1] = cur[x * channels + 1];
                outPixels[o + 2] = cur[x * channels + 2];
                outPixels[o + 3] = channels == 4 ? cur[x * channels + 3] : (byte)255;
            }
            (prev, cur) = (cur, prev);
        }
        return new Picture(width, height, outPixels);
    }

    private static int Be(byte[] b, int i) => (b[i] << 24) | (b[i + 1] << 16) | (b[i + 2] << 8) | b[i + 3];

    /// <summary>
    /// Picks the neighbour nearest to a + b - c, with ties going to a, then b. For 10, 20, 12 the
    /// estimate is 18, the distances are 8, 2 and 6, and the result is 20.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
