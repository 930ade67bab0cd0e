using Saurian.Desktop.Rendering;
using Saurian.Desktop.Rendering.Fonts;

namespace Saurian.Desktop.Tests.Rendering;

public class InterfaceTextTests
{
    [Theory]
    // two dual-joining letters: initial then final, drawn right to left
    [InlineData("\u0628\u0628", "\uFE90\uFE91")]
    // a right-joining letter breaks the join after it: beh final after alef? alef isolated, then beh isolated
    [InlineData("\u0627\u0628", "\uFE8F\uFE8D")]
    // lam-alef becomes one ligature, its final form after a joining letter
    [InlineData("\u0644\u0627", "\uFEFB")]
    [InlineData("\u0628\u0644\u0627", "\uFEFC\uFE91")]
    // medial: seen between two joining letters
    [InlineData("\u0633\u0633\u0633", "\uFEB2\uFEB4\uFEB3")]
    // digits keep their order inside a right-to-left line, the space follows the line
    [InlineData("\u0627\u0644\u064A\u0648\u0645 12", "12 \uFEE1\uFEEE\uFEF4\uFEDF\uFE8D")]
    [InlineData("\u0628\u0628 3", "3 \uFE90\uFE91")]
    // a mark stays after its letter when the line is reversed
    [InlineData("\u0628\u064E\u0628", "\uFE90\uFE91\u064E")]
    // brackets are mirrored in a right-to-left run
    [InlineData("(\u0628)", "(\uFE8F)")]
    // text without Arabic is left alone
    [InlineData("Day 1", "Day 1")]
    public void Arabic_is_joined_and_laid_out_right_to_left(string logical, string visual)
    {
        Assert.Equal(visual, ArabicShaper.Visual(logical));
    }

    [Fact]
    public void Shaping_never_grows_or_drops_letters_of_the_shipped_Arabic_texts()
    {
        foreach (var text in UiFonts.GameTexts())
            foreach (var line in text.Split('\n'))
            {
                if (!ArabicShaper.NeedsShaping(line)) continue;
                string shaped = ArabicShaper.Visual(line);
                // only lam-alef pairs merge
                int lamAlef = 0;
                for (int i = 0; i + 1 < line.Length; i++)
                {
                    if (line[i] != '\u0644') continue;
                    int j = i + 1;
                    while (j < line.Length && line[j] >= '\u064B' && line[j] <= '\u065F') j++; // marks may sit between
                    if (j < line.Length && line[j] is '\u0627' or '\u0622' or '\u0623' or '\u0625') lamAlef++;
                }
                Assert.Equal(line.Length - lamAlef, shaped.Length);
                Assert.DoesNotContain(shaped, c => ArabicShaper.Replaces(c));
            }
    }

    [Fact]
    public void A_font_file_reports_its_metrics_and_characters_and_a_collection_gives_its_first_face()
    {
        byte[] ttf = TinyFont.Build(new[] { ('A', 1), ('\u3042', 2) }, unitsPerEm: 1000, ascent: 880, descent: -120);
        var f = FontFile.FromBytes("tiny.ttf", ttf, out var problem);
        Assert.NotNull(f);
        Assert.Null(problem);
        Assert.True(f!.Covers('A'));
        Assert.True(f.Covers('\u3042'));
        Assert.False(f.Covers('B'));
        Assert.Equal(1.0f, f.heightPerSize, 3);
        Assert.Equal(0.88f, f.ascentPerSize, 3);

        var c = FontFile.FromBytes("tiny.ttc", TinyFont.Collection(ttf, TinyFont.Build(new[] { ('Z', 1) }, 2048, 1900, -500)), out problem);
        Assert.NotNull(c);
        Assert.True(c!.Covers('\u3042'));
        Assert.False(c.Covers('Z'));
        Assert.Equal(0.88f, c.ascentPerSize, 3);
        // the extracted face reads on its own, as raylib will read it
        Assert.NotNull(FontFile.FromBytes("again.ttf", c.data, out _));
    }

    [Theory]
    [InlineData(new byte[0])]
    [InlineData(new byte[] { 0, 1, 0, 0, 0, 0 })]
    [InlineData(new byte[] { (byte)'t', (byte)'t', (byte)'c', (byte)'f', 0, 1, 0, 0, 0x7F, 0xFF, 0xFF, 0xFF, 0, 0, 0, 0 })]
    public void A_damaged_font_file_is_refused_with_a_reason(byte[] bytes)
    {
        Assert.Null(FontFile.FromBytes("bad.ttf", bytes, out var problem));
        Assert.False(string.IsNullOrEmpty(problem));
    }

    [Fact]
    public void Every_character_of_every_language_has_an_installed_face()
    {
        var plan = UiFonts.Plan(UiFonts.GameTexts());
        Assert.NotNull(plan.regular); // the machine has a TrueType interface font
        Assert.True(plan.uncovered.Count == 0,
            "no installed font covers: " + string.Join(" ", plan.uncovered.Order().Take(20).Select(c => $"U+{c:X4}")));
    }
}

/// <summary>Builds minimal TrueType files (head, hhea, cmap format 4) for the reader tests.</summary>
static class TinyFont
{
    public static byte[] Build((char c, int glyph)[] map, int unitsPerEm, int ascent, int descent)
    {
        var head = new byte[54];
        Put16(head, 18, unitsPerEm);
        var hhea = new byte[36];
        Put16(hhea, 4, ascent);
        Put16(hhea, 6, descent);
        var cmap = Cmap(map);
        return Assemble(new[] { ("cmap", cmap), ("head", head), ("hhea", hhea) });
    }

    static byte[] Cmap((char c, int glyph)[] map)
    {
        // one segment per character plus the closing 0xFFFF segment
        var segs = map.OrderBy(m => m.c).Select(m => (start: (int)m.c, end: (int)m.c, delta: (m.glyph - m.c) & 0xFFFF)).ToList();
        segs.Add((0xFFFF, 0xFFFF, 1));
        int n = segs.Count;
        int subLen = 16 + n * 8;
        var b = new byte[4 + 8 + subLen];
        Put16(b, 2, 1);
        Put16(b, 4, 3); Put16(b, 6, 1); Put32(b, 8, 12);
        int s = 12;
        Put16(b, s, 4); Put16(b, s + 2, subLen); Put16(b, s + 6, n * 2);
        for (int i = 0; i < n; i++)
        {
            Put16(b, s + 14 + 2 * i, segs[i].end);
            Put16(b, s + 16 + 2 * n + 2 * i, segs[i].start);
            Put16(b, s + 16 + 4 * n + 2 * i, segs[i].delta);
        }
        return b;
    }

    static byte[] Assemble((string tag, byte[] data)[] tables, int baseOffset = 0)
    {
        int dir = 12 + tables.Length * 16;
        int size = dir + tables.Sum(t => (t.data.Length + 3) & ~3);
        var b = new byte[size];
        Put32(b, 0, 0x00010000);
        Put16(b, 4, tables.Length);
        int at = dir;
        for (int i = 0; i < tables.Length; i++)
        {
            int e = 12 + i * 16;
            for (int k = 0; k < 4; k++) b[e + k] = (byte)tables[i].tag[k];
            Put32(b, e + 8, baseOffset + at);
            Put32(b, e + 12, tables[i].data.Length);
            Array.Copy(tables[i].data, 0, b, at, tables[i].data.Length);
            at += (tables[i].data.Length + 3) & ~3;
        }
        return b;
    }

    /// <summary>A collection of whole fonts; table offsets count from the start of the collection.</summary>
    public static byte[] Collection(params byte[][] fonts)
    {
        int header = 12 + 4 * fonts.Length;
        var parts = new List<byte[]>();
        int at = header;
        var offsets = new List<int>();
        foreach (var f in fonts)
        {
            offsets.Add(at);
            var copy = (byte[])f.Clone();
            int tables = (copy[4] << 8) | copy[5];
            for (int i = 0; i < tables; i++)
            {
                int e = 12 + i * 16 + 8;
                int off = (copy[e] << 24) | (copy[e + 1] << 16) | (copy[e + 2] << 8) | copy[e + 3];
                Put32(copy, e, off + at);
            }
            parts.Add(copy);
            at += copy.Length;
        }
        var b = new byte[at];
        b[0] = (byte)'t'; b[1] = (byte)'t'; b[2] = (byte)'c'; b[3] = (byte)'f';
        Put32(b, 4, 0x00010000);
        Put32(b, 8, fonts.Length);
        for (int i = 0; i < fonts.Length; i++)
        {
            Put32(b, 12 + 4 * i, offsets[i]);
            Array.Copy(parts[i], 0, b, offsets[i], parts[i].Length);
        }
        return b;
    }

    static void Put16(byte[] b, int o, int v) { b[o] = (byte)(v >> 8); b[o + 1] = (byte)v; }
    static void Put32(byte[] b, int o, int v) { b[o] = (byte)(v >> 24); b[o + 1] = (byte)(v >> 16); b[o + 2] = (byte)(v >> 8); b[o + 3] = (byte)v; }
}
