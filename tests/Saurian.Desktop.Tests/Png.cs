/*
 * Turns a PNG file into RGBA bytes so that tests can compare pixels. Decode walks the chunks,
 * joins the image data, refuses formats it does not handle, inflates the data and undoes each
 * row's filter. Rows are rebuilt from the top down, because a filter may refer to the row above.
 * Chunk checksums are skipped, not verified.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Saurian.Desktop.Tests;

/// <summary>Just enough of PNG to read a screenshot back: 8-bit RGB or RGBA, not interlaced.</summary>
public sealed class Png
{
    public int width, height;
    /// <summary>RGBA, row by row from the top.</summary>
    public byte[] rgba = Array.Empty<byte>();

    /// <summary>
    /// Alpha is left out. x must be below width: a larger one reads from the next row.
    /// </summary>
    public (byte r, byte g, byte b) Pixel(int x, int y)
    {
        int i = (y * width + x) * 4;
        return (rgba[i], rgba[i + 1], rgba[i + 2]);
    }

    public static Png Read(string path) => Decode(File.ReadAllBytes(path));

    public static Png Decode(byte[] file)
    {
        ReadOnlySpan<byte> sig = stackalloc byte[] { 137, 80, 78, 71, 13, 10, 26, 10 };
        if (file.Length < 8 || !file.AsSpan(0, 8).SequenceEqual(sig)) throw new InvalidDataException("not a PNG");
        var png = new Png();
        int depth = 0, colourType = 0, interlace = 0;
        // The IDAT chunks are pieces of one zlib stream, so they are joined before inflating.
        using var idat = new MemoryStream();
        int pos = 8;
        while (pos + 8 <= file.Length)
        {
            int len = BinaryPrimitives.ReadInt32BigEndian(file.AsSpan(pos));
            string type = System.Text.Encoding.ASCII.GetString(file, pos + 4, 4);
            var data = file.AsSpan(pos + 8, len);
            if (type == "IHDR")
            {
                png.width = BinaryPrimitives.ReadInt32BigEndian(data);
                png.height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                depth = data[8];
                colourType = data[9];
                interlace = data[12];
            }
            else if (type == "IDAT") idat.Write(data);
            else if (type == "IEND") break;
            // Length, type and checksum take 12 bytes beside the data: a 13-byte IHDR at 8 puts
            // the next chunk at 33.
            pos += 12 + len;
        }
        // Without an IHDR the depth is still 0, so such a file is refused here too.
        if (depth != 8 || (colourType != 2 && colourType != 6) || interlace != 0)
            throw new InvalidDataException($"unsupported PNG: depth {depth}, colour type {colourType}, interlace {interlace}");
        int bpp = colourType == 6 ? 4 : 3;
        int stride = png.width * bpp;
        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        // Each row starts with a filter byte: an RGBA row of 1280 pixels takes 5121 bytes.
        var raw = new byte[(stride + 1) * png.height];
        z.ReadExactly(raw);

        // All zeros, which is what the filters expect above the first row. The two buffers are
        // swapped after each row.
        var prev = new byte[stride];
        var cur = new byte[stride];
        png.rgba = new byte[png.width * png.height * 4];
        for (int y = 0; y < png.height; y++)
        {
            int f = raw[y * (stride + 1)];
            Array.Copy(raw, y * (stride + 1) + 1, cur, 0, stride);
            for (int i = 0; i < stride; i++)
            {
                // Left, above and above-left, one pixel apart. cur is already decoded up to i;
                // beyond the left edge the values are 0.
                int a = i >= bpp ? cur[i - bpp] : 0, b = prev[i], c = i >= bpp ? prev[i - bpp] : 0;
                // The cast keeps the low byte, as filtering works modulo 256: 200 + 100 gives 44.
                cur[i] = (byte)(cur[i] + f switch
                {
                    0 => 0,
                    1 => a,
                    2 => b,
                    3 => (a + b) / 2,
                    4 => Paeth(a, b, c),
                    _ => throw new InvalidDataException($"bad filter {f} on row {y}")
                });
            }
            for (int x = 0; x < png.width; x++)
            {
                int o = (y * png.width + x) * 4;
                png.rgba[o] = cur[x * bpp];
                png.rgba[o + 1] = cur[x * bpp + 1];
                png.rgba[o + 2] = cur[x * bpp + 2];
                png.rgba[o + 3] = bpp == 4 ? cur[x * bpp + 3] : (byte)255;
            }
            (prev, cur) = (cur, prev);
        }
        return png;
    }

    /// <summary>
    /// Picks the neighbour closest to a + b - c, with ties going to a, then b. For 10, 20, 12 the
    /// estimate is 18, the distances are 8, 2 and 6, and b is returned.
    /// </summary>
    static int Paeth(int a, int b, int c)
    {
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
