/*
 * Decodes a PNG file into an RGBA byte array that tests read pixel by pixel. Load walks the
 * chunks, collects the compressed data, inflates it, undoes the row filters and widens RGB to
 * RGBA; the indexer then looks pixels up from the top left. Other bit depths and colour types
 * throw NotSupportedException.
 */
using System.IO.Compression;

namespace Engine.Tests.Rendering;

/// <summary>Reads 8-bit RGB or RGBA PNG files (what raylib writes) so tests can look at screenshots.</summary>
internal sealed class PngImage
{
    public int Width { get; private init; }
    public int Height { get; private init; }
    private byte[] rgba = Array.Empty<byte>();

    public (byte R, byte G, byte B) this[int x, int y]
    {
        get
        {
            int i = (y * Width + x) * 4;
            return (rgba[i], rgba[i + 1], rgba[i + 2]);
        }
    }

    public static PngImage Load(string path)
    {
        var data = File.ReadAllBytes(path);
        // The chunks start after the 8-byte PNG signature.
        int pos = 8, width = 0, height = 0, colorType = 0;
        // Image data may be split over several IDAT chunks that form one zlib stream, so they are
        // joined before inflating.
        using var idat = new MemoryStream();
        while (pos + 8 <= data.Length)
        {
            int len = (data[pos] << 24) | (data[pos + 1] << 16) | (data[pos + 2] << 8) | data[pos + 3];
            string type = System.Text.Encoding.ASCII.GetString(data, pos + 4, 4);
            if (type == "IHDR")
            {
                width = BigEndian(data, pos + 8);
                height = BigEndian(data, pos + 12);
                // The chunk's data starts at pos + 8 with two 4-byte sizes, which puts the bit
                // depth at pos + 16 and the colour type right after it.
                if (data[pos + 16] != 8) throw new NotSupportedException("Only 8-bit PNG files are read.");
                colorType = data[pos + 17];
            }
            else if (type == "IDAT") idat.Write(data, pos + 8, len);
            else if (type == "IEND") break;
            // Besides its data a chunk has 4 bytes each of length, type and checksum; the checksum
            // is stepped over unread.
            pos += 12 + len;
        }
        int channels = colorType switch { 2 => 3, 6 => 4, _ => throw new NotSupportedException($"PNG colour type {colorType} is not read.") };
        // Writing left the position at the end, so without the rewind the inflater would find no
        // data.
        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        using var raw = new MemoryStream();
        z.CopyTo(raw);
        var bytes = raw.ToArray();
        int stride = width * channels;
        var pixels = new byte[height * stride];
        for (int y = 0; y < height; y++)
        {
            // Each inflated row has one filter byte before its pixels, hence stride + 1. With a
            // stride of 6, row 1 starts at byte 7.
            int filter = bytes[y * (stride + 1)];
            for (int x = 0; x < stride; x++)
            {
                int src = bytes[y * (stride + 1) + 1 + x];
                // The neighbours are the decoded bytes to the left, above, and above left, one
                // whole pixel apart. Those beyond the edge count as 0.
                int a = x >= channels ? pixels[y * stride + x - channels] : 0;
                int b = y > 0 ? pixels[(y - 1) * stride + x] : 0;
                int c = x >= channels && y > 0 ? pixels[(y - 1) * stride + x - channels] : 0;
                int v = filter switch
                {
                    0 => src,
                    1 => src + a,
                    2 => src + b,
                    3 => src + (a + b) / 2,
                    _ => src + Paeth(a, b, c),
                };
                // The cast keeps the low 8 bits, as PNG filters add modulo 256: 250 + 10 is stored
                // as 4.
                pixels[y * stride + x] = (byte)v;
            }
        }
        var rgba = new byte[width * height * 4];
        for (int i = 0; i < width * height; i++)
        {
            rgba[i * 4] = pixels[i * channels];
            rgba[i * 4 + 1] = pixels[i * channels + 1];
            rgba[i * 4 + 2] = pixels[i * channels + 2];
            rgba[i * 4 + 3] = channels == 4 ? pixels[i * channels + 3] : (byte)255;
        }
        return new PngImage { Width = width, Height = height, rgba = rgba };
    }

    private static int BigEndian(byte[] d, int i) => (d[i] << 24) | (d[i + 1] << 16) | (d[i + 2] << 8) | d[i + 3];

    private static int Paeth(int a, int b, int c)
    {
        // Picks the neighbour nearest to a + b - c, and ties go to a, then b. For a = 10, b = 20,
        // c = 10 the estimate is 20, so b wins.
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
