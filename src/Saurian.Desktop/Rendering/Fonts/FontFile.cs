namespace Saurian.Desktop.Rendering.Fonts;

/// <summary>
/// The parts of a TrueType/OpenType file the interface needs before raylib rasterises it: vertical
/// metrics, which characters it covers and how far each advances the pen. A collection (.ttc) is cut down to its first face,
/// because raylib's loader reads single faces only; many systems ship their CJK fonts that way.
/// </summary>
internal sealed class FontFile
{
    public string path { get; }
    /// <summary>The bytes of one face, ready for raylib's loader.</summary>
    public byte[] data { get; }
    public float unitsPerEm { get; private set; } = 1000f;
    public float ascent { get; private set; } = 800f;
    public float descent { get; private set; } = -200f;
    public float lineGap { get; private set; }

    // character to glyph number, and each glyph's advance in font units
    readonly Dictionary<int, int> glyphs = new();
    int[] advances = Array.Empty<int>();

    FontFile(string path, byte[] data)
    {
        this.path = path;
        this.data = data;
    }

    /// <summary>Ascent to descent over the em: the pixel height raylib gives a font of size 1.</summary>
    public float heightPerSize => (ascent - descent) / unitsPerEm;
    public float linePerSize => (ascent - descent + MathF.Max(0f, lineGap)) / unitsPerEm;
    public float ascentPerSize => ascent / unitsPerEm;

    public bool Covers(int codepoint) => glyphs.ContainsKey(codepoint);

    /// <summary>How far the character moves the pen, per unit of font size (0 for a character the face lacks).</summary>
    public float AdvancePerSize(int codepoint)
    {
        if (!glyphs.TryGetValue(codepoint, out int g) || advances.Length == 0) return 0f;
        // glyphs past the metrics table share its last advance
        return advances[Math.Min(g, advances.Length - 1)] / unitsPerEm;
    }

    /// <summary>Reads a font file; null (with the reason) when it is not a font we can use.</summary>
    public static FontFile? Load(string path, out string? problem)
    {
        problem = null;
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
            return null;
        }
        return FromBytes(path, bytes, out problem);
    }

    public static FontFile? FromBytes(string path, byte[] bytes, out string? problem)
    {
        problem = null;
        try
        {
            if (bytes.Length >= 12 && Tag(bytes, 0) == "ttcf") bytes = FirstFace(bytes);
            var f = new FontFile(path, bytes);
            if (!f.ReadTables(out problem)) return null;
            return f;
        }
        catch (Exception e) when (e is IndexOutOfRangeException or ArgumentException or OverflowException)
        {
            problem = "not a readable font file";
            return null;
        }
    }

    static int U16(byte[] b, int o) => (b[o] << 8) | b[o + 1];
    static int S16(byte[] b, int o) => (short)U16(b, o);
    static int U32(byte[] b, int o) => checked((int)(((uint)b[o] << 24) | ((uint)b[o + 1] << 16) | ((uint)b[o + 2] << 8) | b[o + 3]));
    static string Tag(byte[] b, int o) => new(new[] { (char)b[o], (char)b[o + 1], (char)b[o + 2], (char)b[o + 3] });

    static void Put32(byte[] b, int o, int v)
    {
        b[o] = (byte)(v >> 24); b[o + 1] = (byte)(v >> 16); b[o + 2] = (byte)(v >> 8); b[o + 3] = (byte)v;
    }

    /// <summary>Copies the first face of a collection into a file of its own, tables re-pointed.</summary>
    static byte[] FirstFace(byte[] ttc)
    {
        int faces = U32(ttc, 8);
        if (faces < 1) throw new ArgumentException("empty collection");
        int start = U32(ttc, 12);
        int tables = U16(ttc, start + 4);
        int dirSize = 12 + tables * 16;
        int total = dirSize;
        for (int i = 0; i < tables; i++)
        {
            int len = U32(ttc, start + 12 + i * 16 + 12);
            total = checked(total + ((len + 3) & ~3));
        }
        var outBytes = new byte[total];
        Array.Copy(ttc, start, outBytes, 0, dirSize);
        int at = dirSize;
        for (int i = 0; i < tables; i++)
        {
            int e = 12 + i * 16;
            int off = U32(ttc, start + e + 8), len = U32(ttc, start + e + 12);
            Array.Copy(ttc, off, outBytes, at, len);
            Put32(outBytes, e + 8, at);
            at += (len + 3) & ~3;
        }
        return outBytes;
    }

    bool ReadTables(out string? problem)
    {
        problem = null;
        var b = data;
        int n = U16(b, 4);
        int head = -1, hhea = -1, cmap = -1, hmtx = -1, hmtxLength = 0;
        for (int i = 0; i < n; i++)
        {
            int e = 12 + i * 16;
            switch (Tag(b, e))
            {
                case "head": head = U32(b, e + 8); break;
                case "hhea": hhea = U32(b, e + 8); break;
                case "cmap": cmap = U32(b, e + 8); break;
                case "hmtx": hmtx = U32(b, e + 8); hmtxLength = U32(b, e + 12); break;
            }
        }
        if (head < 0 || hhea < 0 || cmap < 0)
        {
            problem = "missing head, hhea or cmap table";
            return false;
        }
        unitsPerEm = U16(b, head + 18);
        ascent = S16(b, hhea + 4);
        descent = S16(b, hhea + 6);
        lineGap = S16(b, hhea + 8);
        if (unitsPerEm <= 0 || ascent - descent <= 0)
        {
            problem = "bad vertical metrics";
            return false;
        }
        ReadCmap(b, cmap);
        if (hmtx >= 0) ReadAdvances(b, hmtx, hmtxLength, U16(b, hhea + 34));
        if (glyphs.Count == 0)
        {
            problem = "no Unicode character map";
            return false;
        }
        return true;
    }

    void ReadAdvances(byte[] b, int at, int length, int count)
    {
        // a metrics table shorter than it claims keeps what it has
        count = Math.Min(count, Math.Min(length, b.Length - at) / 4);
        if (count <= 0) return;
        advances = new int[count];
        for (int i = 0; i < count; i++) advances[i] = U16(b, at + 4 * i);
    }

    // Unicode subtables only: format 4 (the basic plane) and 12 (everything).
    void ReadCmap(byte[] b, int cmap)
    {
        int count = U16(b, cmap + 2);
        int best4 = -1, best12 = -1;
        for (int i = 0; i < count; i++)
        {
            int r = cmap + 4 + i * 8;
            int platform = U16(b, r), encoding = U16(b, r + 2);
            int sub = cmap + U32(b, r + 4);
            bool unicode = platform == 0 || (platform == 3 && (encoding == 1 || encoding == 10));
            if (!unicode) continue;
            int format = U16(b, sub);
            if (format == 12) best12 = sub;
            else if (format == 4 && best4 < 0) best4 = sub;
        }
        if (best12 >= 0) ReadFormat12(b, best12);
        else if (best4 >= 0) ReadFormat4(b, best4);
    }

    void ReadFormat4(byte[] b, int sub)
    {
        int segX2 = U16(b, sub + 6);
        int ends = sub + 14, starts = ends + segX2 + 2, deltas = starts + segX2, ranges = deltas + segX2;
        for (int s = 0; s < segX2 / 2; s++)
        {
            int end = U16(b, ends + 2 * s), start = U16(b, starts + 2 * s);
            int delta = S16(b, deltas + 2 * s), rangeOffset = U16(b, ranges + 2 * s);
            for (int c = start; c <= end && c != 0xFFFF; c++)
            {
                int glyph;
                if (rangeOffset == 0) glyph = (c + delta) & 0xFFFF;
                else
                {
                    int at = ranges + 2 * s + rangeOffset + 2 * (c - start);
                    glyph = at + 1 < b.Length ? U16(b, at) : 0;
                    if (glyph != 0) glyph = (glyph + delta) & 0xFFFF;
                }
                if (glyph != 0) glyphs[c] = glyph;
            }
        }
    }

    void ReadFormat12(byte[] b, int sub)
    {
        int groups = U32(b, sub + 12);
        for (int g = 0; g < groups; g++)
        {
            int r = sub + 16 + g * 12;
            int start = U32(b, r), end = U32(b, r + 4), first = U32(b, r + 8);
            // only the planes an interface can show; a broken group cannot run away
            for (int c = start; c <= end && c < 0x30000; c++)
                if (first + (c - start) != 0) glyphs[c] = first + (c - start);
        }
    }
}
