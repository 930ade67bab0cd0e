/*
 * Paints promotional pictures pixel by pixel and serves them as PNG bytes. Find checks the
 * requested path, picks a title and a size, and keeps the encoded result for later calls. Card
 * paints from back to front on a Canvas, so each layer covers the one before and the order of its
 * steps matters; Icon cuts its picture out of a larger Card. Nothing drawn depends on time or
 * chance, so a path gives the same picture each time. Png turns the finished canvas into a file
 * image without an imaging library.
 */
using System.Buffers.Binary;
using System.Collections.Concurrent;
using System.IO.Compression;

namespace Saurian.Services;

/// <summary>
/// The cross-promotion pictures, drawn in code: a card (landscape and portrait) and an icon for each of
/// our other titles, and the full-screen own ad. Served as PNG whatever the name's extension says.
/// </summary>
internal static class PromotionPictures
{
    /// <summary>
    /// Colours are 0xRRGGBB, as Rgb unpacks them. Caption and tagline should keep to the characters
    /// in Font, since others leave a gap.
    /// </summary>
    public sealed record Title(string name, string caption, string tagline, uint sky, uint ground, uint accent);

    /// <summary>By the last part of the package identifier.</summary>
    public static readonly IReadOnlyDictionary<string, Title> Titles = new Dictionary<string, Title>(StringComparer.Ordinal)
    {
        ["raptorrun"] = new("raptorrun", "RAPTOR RUN", "OUTRUN THE PACK", 0xff6b3d, 0x2a1a12, 0xffd25e),
        ["desertconvoy"] = new("desertconvoy", "DESERT CONVOY", "GUARD THE TRUCKS", 0xf2b35a, 0x5b3a1c, 0xfff1c4),
        ["fossildig"] = new("fossildig", "FOSSIL DIG", "UNEARTH GIANTS", 0x4aa3c9, 0x3b2f2a, 0xf2e2b0),
        ["sights"] = new("sights", "SAURIAN SIGHTS", "THE HUNT IS ON", 0x2f6b5a, 0x10201a, 0xf2c14e),
    };

    /// <summary>
    /// Keys are added only after Find has recognised the path, so four titles in three kinds plus
    /// the menu ad limit it to 13 entries. Two simultaneous first requests may both draw, with
    /// equal results. Callers receive the cached array itself and must not write to it.
    /// </summary>
    static readonly ConcurrentDictionary<string, byte[]> cache = new(StringComparer.Ordinal);

    /// <summary>The picture at a path below "/pictures/", or null when there is none by that name.</summary>
    public static byte[]? Find(string path)
    {
        if (path.Length > 80) return null;
        if (path == "menu-ad.png") return cache.GetOrAdd(path, _ => Png.EncodeCanvas(Card(Titles["raptorrun"], 960, 540, ad: true)));
        if (!path.StartsWith("icons/", StringComparison.Ordinal)) return null;
        var file = path["icons/".Length..];
        string? name = null, kind = null;
        // The plain ".jpg" has to come last: "sights_L.jpg" ends with it too, and would otherwise
        // be looked up as a title called "sights_L" and not be found.
        foreach (var (suffix, k) in new[] { ("_I.png", "icon"), ("_L.jpg", "landscape"), (".jpg", "portrait") })
            if (file.EndsWith(suffix, StringComparison.Ordinal)) { name = file[..^suffix.Length]; kind = k; break; }
        if (name == null || !Titles.TryGetValue(name, out var t)) return null;
        return cache.GetOrAdd(path, _ => Png.EncodeCanvas(kind switch
        {
            "icon" => Icon(t, 128),
            "landscape" => Card(t, 800, 450, ad: false),
            _ => Card(t, 450, 800, ad: false),
        }));
    }

    internal sealed class Canvas
    {
        public readonly int w, h;
        public readonly byte[] px;
        /// <summary>
        /// Rows from the top, four bytes per pixel in the order red, green, blue, alpha. A new
        /// canvas is all zero and thus transparent.
        /// </summary>
        public Canvas(int w, int h) { this.w = w; this.h = h; px = new byte[w * h * 4]; }

        public void Blend(int x, int y, float r, float g, float b, float a)
        {
            // The cast turns a negative coordinate into a huge number, so one comparison checks
            // both ends. Shapes may therefore run over the edge without clipping of their own.
            if ((uint)x >= (uint)w || (uint)y >= (uint)h || a <= 0) return;
            int i = (y * w + x) * 4;
            a = MathF.Min(a, 1);
            // Moves the stored value towards the new one by the share a: 100 blended with full
            // white at 0.5 gives 177.
            px[i] = (byte)(px[i] + (r * 255 - px[i]) * a);
            px[i + 1] = (byte)(px[i + 1] + (g * 255 - px[i + 1]) * a);
            px[i + 2] = (byte)(px[i + 2] + (b * 255 - px[i + 2]) * a);
            // Any pixel touched becomes opaque, however small a is. That suits Card, which fills
            // the whole canvas first; Icon needs real transparency and writes its bytes directly.
            px[i + 3] = 255;
        }
    }

    /// <summary>
    /// 0xff6b3d becomes about (1, 0.42, 0.24).
    /// </summary>
    static (float r, float g, float b) Rgb(uint c) => (((c >> 16) & 255) / 255f, ((c >> 8) & 255) / 255f, (c & 255) / 255f);

    /// <summary>
    /// A t of 0 gives a, 1 gives b.
    /// </summary>
    static (float, float, float) Mix((float r, float g, float b) a, (float r, float g, float b) b, float t)
        => (a.r + (b.r - a.r) * t, a.g + (b.g - a.g) * t, a.b + (b.b - a.b) * t);

    /// <summary>Sky gradient, a low sun, two ridges of hills, a long-necked silhouette, the title on a band.</summary>
    static Canvas Card(Title t, int w, int h, bool ad)
    {
        var c = new Canvas(w, h);
        var sky = Rgb(t.sky);
        var top = Mix(sky, (0.08f, 0.06f, 0.12f), 0.65f);
        var ground = Rgb(t.ground);
        var accent = Rgb(t.accent);
        // Fractions of the size let one drawing serve each format: at 800 by 450 the sun sits at
        // (544, 234) with radius 72.
        float sunX = w * 0.68f, sunY = h * 0.52f, sunR = MathF.Min(w, h) * 0.16f;
        for (int y = 0; y < h; y++)
        {
            float v = y / (float)h;
            // An exponent below 1 brings the sky colour in sooner: halfway down, the mix is
            // already at 0.57.
            var row = Mix(top, sky, MathF.Pow(v, 0.8f));
            for (int x = 0; x < w; x++)
            {
                float d = MathF.Sqrt((x - sunX) * (x - sunX) + (y - sunY) * (y - sunY));
                var col = row;
                // The glow fades from 45 percent to nothing at three radii; the disc then covers
                // its middle.
                if (d < sunR * 3) col = Mix(col, accent, MathF.Max(0, 1 - d / (sunR * 3)) * 0.45f);
                if (d < sunR) col = Mix(col, accent, 0.9f);
                c.Blend(x, y, col.Item1, col.Item2, col.Item3, 1);
            }
        }
        // hills: far ridge lighter, near ridge the ground colour
        for (int x = 0; x < w; x++)
        {
            float fx = x / (float)w;
            // Two sine waves keep the far ridge between 58 and 74 percent of the height, the near
            // one between 72 and 84. Where they cross, the near ridge wins because it is filled
            // second. The name's length shifts the far ridge, so names of different length get
            // different hills.
            int far = (int)(h * (0.66f + 0.05f * MathF.Sin(fx * 7.1f + t.name.Length) + 0.03f * MathF.Sin(fx * 17.3f)));
            int near = (int)(h * (0.78f + 0.04f * MathF.Sin(fx * 4.3f + 1.7f) + 0.02f * MathF.Sin(fx * 23f)));
            var farCol = Mix(ground, sky, 0.45f);
            for (int y = far; y < h; y++) c.Blend(x, y, farCol.Item1, farCol.Item2, farCol.Item3, 1);
            for (int y = near; y < h; y++) c.Blend(x, y, ground.r, ground.g, ground.b, 1);
        }
        // a long-necked giant against the sun
        float s = MathF.Min(w, h) / 450f;
        // The factor s is 1 when the shorter side is 450, so the animal's pixel sizes scale with
        // the picture: 1.2 for the menu ad.
        float bx = w * 0.62f, by = h * 0.7f;
        Ellipse(c, bx, by, 70 * s, 34 * s, ground);
        // 41 overlapping ellipses form each limb: the first call draws the neck up to the right,
        // thinning to 60 percent, the second the tail to the left. The added 2 keeps the tail's
        // radii above zero, by which Ellipse divides.
        for (int i = 0; i <= 40; i++)
        {
            float k = i / 40f;
            Ellipse(c, bx + 40 * s + k * 55 * s, by - 10 * s - MathF.Pow(k, 0.7f) * 95 * s, 11 * s * (1 - 0.4f * k), 11 * s * (1 - 0.4f * k), ground);
            Ellipse(c, bx - 60 * s - k * 75 * s, by + 5 * s - MathF.Sin(k * 2.5f) * 12 * s, 14 * s * (1 - k) + 2, 10 * s * (1 - k) + 2, ground);
        }
        // The neck ends at 95 right and 105 up, so the head sits on its tip; move both together.
        Ellipse(c, bx + 100 * s, by - 108 * s, 17 * s, 10 * s, ground);
        foreach (var lx in new[] { -38f, -14f, 22f, 46f })
            for (int y = 0; y < (int)(42 * s); y++)
                for (int x = 0; x < (int)(12 * s); x++) c.Blend((int)(bx + lx * s + x), (int)(by + 20 * s + y), ground.r, ground.g, ground.b, 1);

        // title band
        int bandH = (int)(h * (ad ? 0.2f : 0.17f)), bandY = (int)(h * 0.08f);
        for (int y = bandY; y < bandY + bandH; y++)
            for (int x = 0; x < w; x++) c.Blend(x, y, 0.05f, 0.05f, 0.08f, 0.55f);
        // A letter cell is 6 columns wide, and the text must fit both the band's height and 90
        // percent of the width. RAPTOR RUN at 800 by 450 gets min(7, 12) = 7; upright at 450 by
        // 800 the width decides, with min(13, 6) = 6.
        int scale = Math.Max(2, Math.Min(bandH / 10, (int)(w * 0.9f / (t.caption.Length * 6))));
        Text(c, t.caption, w / 2, bandY + bandH / 2 - scale * 7 / 2 - (ad ? scale : 0), scale, accent);
        int small = Math.Max(1, scale / 2);
        Text(c, ad ? "NEW  -  " + t.tagline : t.tagline, w / 2, bandY + bandH + small * 4, small, (1f, 1f, 1f));
        if (ad) Text(c, "TAP TO PLAY", w / 2, (int)(h * 0.9f), Math.Max(2, scale / 2), accent);
        // Comes last so that it darkens the lettering along with the scene.
        Vignette(c);
        return c;
    }

    static Canvas Icon(Title t, int size)
    {
        // Drawn at twice the size and cropped, not shrunk, so the sun and the animal fill the
        // icon.
        var c = Card(t, size * 2, size * 2, ad: false);
        // the middle of the card, framed, rounded
        var icon = new Canvas(size, size);
        var accent = Rgb(t.accent);
        float r = size * 0.2f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                // Distance beyond the inner rectangle, zero along the straight sides; only in the
                // corners do both parts count, and d is then the distance from the centre of the
                // corner's circle.
                float dx = MathF.Max(0, MathF.Max(r - x, x - (size - 1 - r))), dy = MathF.Max(0, MathF.Max(r - y, y - (size - 1 - r)));
                float d = MathF.Sqrt(dx * dx + dy * dy);
                if (d > r) continue;
                // Starts half a size in but three quarters of a size down, which skips the title
                // and tagline. For 128 pixels it reads columns 64 to 191 and rows 96 to 223 of a
                // 256-pixel card.
                int si = ((y + size / 2 + size / 4) * c.w + x + size / 2) * 4;
                // Fades the last pixel of the rounded corner; everywhere else this is 1.
                float a = MathF.Min(1, r - d);
                bool edge = d > r - 4 || x < 4 || y < 4 || x > size - 5 || y > size - 5;
                var col = edge ? accent : (c.px[si] / 255f, c.px[si + 1] / 255f, c.px[si + 2] / 255f);
                int i = (y * size + x) * 4;
                icon.px[i] = (byte)(col.Item1 * 255); icon.px[i + 1] = (byte)(col.Item2 * 255); icon.px[i + 2] = (byte)(col.Item3 * 255);
                icon.px[i + 3] = (byte)(a * 255);
            }
        return icon;
    }

    /// <summary>
    /// Scans the bounding box with a pixel to spare. (1 - d) times the smaller radius roughly gives
    /// the distance to the rim in pixels, so only the last pixel is soft: with radius 10, a point
    /// 9.5 from the centre gets 0.5. Both radii must be above zero.
    /// </summary>
    static void Ellipse(Canvas c, float cx, float cy, float rx, float ry, (float r, float g, float b) col)
    {
        for (int y = (int)(cy - ry - 1); y <= cy + ry + 1; y++)
            for (int x = (int)(cx - rx - 1); x <= cx + rx + 1; x++)
            {
                float dx = (x - cx) / rx, dy = (y - cy) / ry;
                float d = MathF.Sqrt(dx * dx + dy * dy);
                if (d <= 1) c.Blend(x, y, col.r, col.g, col.b, MathF.Min(1, (1 - d) * MathF.Min(rx, ry)));
            }
    }

    static void Vignette(Canvas c)
    {
        for (int y = 0; y < c.h; y++)
            for (int x = 0; x < c.w; x++)
            {
                float dx = x / (float)c.w - 0.5f, dy = y / (float)c.h - 0.5f;
                // Nothing changes within about 0.35 of the centre, measured in fractions of the
                // size; the corners reach (0.5 - 0.12) * 1.6, about 61 percent black.
                float v = MathF.Max(0, dx * dx + dy * dy - 0.12f) * 1.6f;
                c.Blend(x, y, 0, 0, 0, v);
            }
    }

    // 5x7 capitals, one row per string, '#' set
    static readonly Dictionary<char, string[]> Font = new()
    {
        ['A'] = new[] { " ### ", "#   #", "#   #", "#####", "#   #", "#   #", "#   #" },
        ['B'] = new[] { "#### ", "#   #", "#   #", "#### ", "#   #", "#   #", "#### " },
        ['C'] = new[] { " ####", "#    ", "#    ", "#    ", "#    ", "#    ", " ####" },
        ['D'] = new[] { "#### ", "#   #", "#   #", "#   #", "#   #", "#   #", "#### " },
        ['E'] = new[] { "#####", "#    ", "#    ", "#### ", "#    ", "#    ", "#####" },
        ['F'] = new[] { "#####", "#    ", "#    ", "#### ", "#    ", "#    ", "#    " },
        ['G'] = new[] { " ####", "#    ", "#    ", "#  ##", "#   #", "#   #", " ####" },
        ['H'] = new[] { "#   #", "#   #", "#   #", "#####", "#   #", "#   #", "#   #" },
        ['I'] = new[] { "#####", "  #  ", "  #  ", "  #  ", "  #  ", "  #  ", "#####" },
        ['J'] = new[] { "  ###", "   # ", "   # ", "   # ", "   # ", "#  # ", " ##  " },
        ['K'] = new[] { "#   #", "#  # ", "# #  ", "##   ", "# #  ", "#  # ", "#   #" },
        ['L'] = new[] { "#    ", "#    ", "#    ", "#    ", "#    ", "#    ", "#####" },
        ['M'] = new[] { "#   #", "## ##", "# # #", "# # #", "#   #", "#   #", "#   #" },
        ['N'] = new[] { "#   #", "##  #", "# # #", "#  ##", "#   #", "#   #", "#   #" },
        ['O'] = new[] { " ### ", "#   #", "#   #", "#   #", "#   #", "#   #", " ### " },
        ['P'] = new[] { "#### ", "#   #", "#   #", "#### ", "#    ", "#    ", "#    " },
        ['Q'] = new[] { " ### ", "#   #", "#   #", "#   #", "# # #", "#  # ", " ## #" },
        ['R'] = new[] { "#### ", "#   #", "#   #", "#### ", "# #  ", "#  # ", "#   #" },
        ['S'] = new[] { " ####", "#    ", "#    ", " ### ", "    #", "    #", "#### " },
        ['T'] = new[] { "#####", "  #  ", "  #  ", "  #  ", "  #  ", "  #  ", "  #  " },
        ['U'] = new[] { "#   #", "#   #", "#   #", "#   #", "#   #", "#   #", " ### " },
        ['V'] = new[] { "#   #", "#   #", "#   #", "#   #", "#   #", " # # ", "  #  " },
        ['W'] = new[] { "#   #", "#   #", "#   #", "# # #", "# # #", "## ##", "#   #" },
        ['X'] = new[] { "#   #", "#   #", " # # ", "  #  ", " # # ", "#   #", "#   #" },
        ['Y'] = new[] { "#   #", "#   #", " # # ", "  #  ", "  #  ", "  #  ", "  #  " },
        ['Z'] = new[] { "#####", "    #", "   # ", "  #  ", " #   ", "#    ", "#####" },
        ['-'] = new[] { "     ", "     ", "     ", " ### ", "     ", "     ", "     " },
    };

    /// <summary>Text centred on <paramref name="cx"/>, top at <paramref name="y"/>, with a soft shadow.</summary>
    static void Text(Canvas c, string s, int cx, int y, int scale, (float r, float g, float b) col)
    {
        // Six columns per character less the gap after the last: ten characters at scale 7 are 413
        // pixels wide.
        int width = s.Length * 6 * scale - scale;
        int x0 = cx - width / 2;
        // The whole shadow is laid down before any letter, so one letter's shadow cannot fall on
        // its neighbour's face.
        for (int pass = 0; pass < 2; pass++)
        {
            int off = pass == 0 ? Math.Max(1, scale / 2) : 0;
            for (int i = 0; i < s.Length; i++)
            {
                // A space has no glyph and is skipped, but i still advances and leaves the gap.
                if (!Font.TryGetValue(s[i], out var g)) continue;
                for (int gy = 0; gy < 7; gy++)
                    for (int gx = 0; gx < 5; gx++)
                        if (g[gy][gx] == '#')
                            for (int py = 0; py < scale; py++)
                                for (int px = 0; px < scale; px++)
                                {
                                    int x = x0 + (i * 6 + gx) * scale + px + off, yy = y + gy * scale + py + off;
                                    if (pass == 0) c.Blend(x, yy, 0, 0, 0, 0.6f);
                                    else c.Blend(x, yy, col.r, col.g, col.b, 1);
                                }
            }
        }
    }

    /// <summary>A plain PNG writer: 8-bit RGBA, one IDAT, no filtering.</summary>
    internal static class Png
    {
        static readonly uint[] crcTable = MakeTable();

        static uint[] MakeTable()
        {
            var t = new uint[256];
            for (uint n = 0; n < 256; n++)
            {
                uint c = n;
                // The bit-reversed CRC-32 polynomial that PNG prescribes, applied once for each of
                // the eight bits, so that Crc can handle a whole byte with one lookup.
                for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
                t[n] = c;
            }
            return t;
        }

        /// <summary>
        /// Runs over both spans as if they were joined, which saves copying the chunk type and data
        /// into one array.
        /// </summary>
        static uint Crc(ReadOnlySpan<byte> a, ReadOnlySpan<byte> b)
        {
            uint c = 0xFFFFFFFFu;
            foreach (var x in a) c = crcTable[(c ^ x) & 0xFF] ^ (c >> 8);
            foreach (var x in b) c = crcTable[(c ^ x) & 0xFF] ^ (c >> 8);
            return c ^ 0xFFFFFFFFu;
        }

        /// <summary>
        /// The length counts the data alone, while the checksum covers type and data but not the
        /// length. The four-byte buffer is used again for the checksum once the length is written.
        /// </summary>
        static void Chunk(Stream s, string type, ReadOnlySpan<byte> data)
        {
            Span<byte> n = stackalloc byte[4];
            BinaryPrimitives.WriteInt32BigEndian(n, data.Length);
            s.Write(n);
            var t = System.Text.Encoding.ASCII.GetBytes(type);
            s.Write(t);
            s.Write(data);
            BinaryPrimitives.WriteUInt32BigEndian(n, Crc(t, data));
            s.Write(n);
        }

        internal static byte[] EncodeCanvas(Canvas c) => Encode(c.w, c.h, c.px);

        public static byte[] Encode(int w, int h, byte[] rgba)
        {
            var o = new MemoryStream();
            o.Write(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A });
            var ihdr = new byte[13];
            BinaryPrimitives.WriteInt32BigEndian(ihdr, w);
            BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), h);
            // Colour type 6 is RGBA. The three bytes after it stay 0: the standard compression and
            // filter methods, and no interlacing.
            ihdr[8] = 8; ihdr[9] = 6;
            Chunk(o, "IHDR", ihdr);
            var z = new MemoryStream();
            // The stream must be disposed before z is read, because that writes the last
            // compressed data and the checksum; the final true leaves z open.
            using (var zs = new ZLibStream(z, CompressionLevel.Optimal, true))
                for (int y = 0; y < h; y++)
                {
                    // PNG expects a filter type before each row, and 0 means unfiltered, so a row
                    // takes w * 4 + 1 bytes before compression.
                    zs.WriteByte(0);
                    zs.Write(rgba, y * w * 4, w * 4);
                }
            Chunk(o, "IDAT", z.ToArray());
            Chunk(o, "IEND", ReadOnlySpan<byte>.Empty);
            return o.ToArray();
        }
    }
}
