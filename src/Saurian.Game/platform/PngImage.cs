/*
 * Turns PNG bytes into a texture, or returns null with a reason. TryDecode wraps Decode and
 * converts its data and stream exceptions into that reason. Decode walks the chunks, checks the
 * header and gathers the compressed data, then inflates it into a buffer sized from the checked
 * dimensions. Each row is then unfiltered using the row before it and written to the texture as
 * RGBA.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Saurian.Game;

/// <summary>
/// Reads the pictures the services host sends: PNG, 8 bits per channel, RGB or RGBA, not interlaced.
/// Anything else, or a picture larger than <see cref="MaxPixels"/>, is refused with a reason; nothing
/// is sized by the file's numbers before they are checked.
/// </summary>
public static class PngImage
{
    public const int MaxSide = 4096, MaxPixels = 4 * 1024 * 1024;

    public static Texture2D? TryDecode(byte[] bytes, out string why)
    {
        why = "";
        // Refusals found by checks come back through why; damaged compressed data and unknown row
        // filters arrive as InvalidDataException.
        try { return Decode(bytes, out why); }
        catch (InvalidDataException e) { why = "its compressed data is damaged: " + e.Message; }
        catch (IOException e) { why = e.Message; }
        return null;
    }

    static readonly byte[] Signature = { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A };

    static Texture2D? Decode(byte[] b, out string why)
    {
        why = "";
        if (b.Length < 8 || !b.AsSpan(0, 8).SequenceEqual(Signature)) { why = "it is not a PNG picture"; return null; }
        int pos = 8, w = 0, h = 0, channels = 0;
        var idat = new MemoryStream();
        bool header = false, end = false;
        while (pos + 8 <= b.Length && !end)
        {
            int len = BinaryPrimitives.ReadInt32BigEndian(b.AsSpan(pos));
            // The 12 bytes are the chunk's length, type and checksum fields. Subtracting from the
            // array length, rather than adding len to pos, avoids overflow when len is huge.
            if (len < 0 || len > b.Length - pos - 12) { why = "a chunk runs past the end"; return null; }
            var type = System.Text.Encoding.ASCII.GetString(b, pos + 4, 4);
            var data = b.AsSpan(pos + 8, len);
            switch (type)
            {
                case "IHDR":
                    if (len != 13) { why = "its header is malformed"; return null; }
                    w = BinaryPrimitives.ReadInt32BigEndian(data);
                    h = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                    byte depth = data[8], color = data[9], interlace = data[12];
                    // Both limits apply: 4096x1024 is exactly the pixel maximum and passes, while
                    // 4096x1025 is refused although each side is allowed.
                    if (w <= 0 || h <= 0 || w > MaxSide || h > MaxSide || (long)w * h > MaxPixels) { why = $"{w}x{h} is larger than a picture here may be"; return null; }
                    if (depth != 8 || color is not (2 or 6) || interlace != 0 || data[10] != 0 || data[11] != 0) { why = "only 8-bit RGB or RGBA pictures without interlacing are read"; return null; }
                    channels = color == 6 ? 4 : 3;
                    header = true;
                    break;
                case "IDAT":
                    if (!header) { why = "picture data comes before the header"; return null; }
                    // One compressed stream may be split across several IDAT chunks, so they are
                    // joined before inflating.
                    idat.Write(data);
                    break;
                case "IEND":
                    end = true;
                    break;
            }
            pos += 12 + len;
        }
        if (!header || !end) { why = "the picture is cut short"; return null; }

        int stride = w * channels;
        // Each row is preceded by one filter byte: a 2x2 RGB picture has a stride of 6 and needs
        // 14 bytes.
        var raw = new byte[(stride + 1) * h];
        idat.Position = 0;
        using (var z = new ZLibStream(idat, CompressionMode.Decompress))
        {
            // Read may return fewer bytes than asked, so it repeats until the buffer is full or
            // the stream ends.
            int got = 0, n;
            while (got < raw.Length && (n = z.Read(raw, got, raw.Length - got)) > 0) got += n;
            if (got < raw.Length) { why = "the picture data is cut short"; return null; }
        }
        var tex = new Texture2D(w, h) { name = "downloaded", repeat = false };
        // Starts as zeros, which is what the filters expect above the first row.
        var prev = new byte[stride];
        var cur = new byte[stride];
        for (int y = 0; y < h; y++)
        {
            int f = raw[y * (stride + 1)];
            Array.Copy(raw, y * (stride + 1) + 1, cur, 0, stride);
            for (int i = 0; i < stride; i++)
            {
                // Neighbours are the same channel one pixel to the left, above, and above left,
                // counting as 0 outside the picture. Going left to right matters, because cur[i -
                // channels] must already be unfiltered.
                int a = i >= channels ? cur[i - channels] : 0, up = prev[i], c = i >= channels ? prev[i - channels] : 0;
                // The byte casts wrap modulo 256, as the filters require: 250 + 10 gives 4.
                cur[i] = f switch
                {
                    0 => cur[i],
                    1 => (byte)(cur[i] + a),
                    2 => (byte)(cur[i] + up),
                    3 => (byte)(cur[i] + ((a + up) >> 1)),
                    4 => (byte)(cur[i] + Paeth(a, up, c)),
                    _ => throw new InvalidDataException("unknown row filter " + f),
                };
            }
            // textures keep their first row at the bottom
            int row = (h - 1 - y) * w * 4;
            // Expands to four bytes per pixel, with RGB made opaque. In a picture 3 wide and 2
            // high, the first PNG row is written from byte 12 and the second from byte 0.
            for (int x = 0; x < w; x++)
            {
                tex.pixels[row + x * 4] = cur[x * channels];
                tex.pixels[row + x * 4 + 1] = cur[x * channels + 1];
                tex.pixels[row + x * 4 + 2] = cur[x * channels + 2];
                tex.pixels[row + x * 4 + 3] = channels == 4 ? cur[x * channels + 3] : (byte)255;
            }
            (prev, cur) = (cur, prev);
        }
        tex.Apply();
        return tex;
    }

    /// <summary>
    /// Picks the neighbour closest to a + b - c, with ties going to a, then b. For 50, 60 and 50
    /// the estimate is 60, so b is returned.
    /// </summary>
    static int Paeth(int a, int b, int c)
    {
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
