using System.Diagnostics;
using Raylib_cs;
using Saurian.Engine;
using Saurian.Desktop.Rendering.Fonts;
using RColor = Raylib_cs.Color;

namespace Saurian.Desktop.Rendering;

/// <summary>
/// The interface's TrueType faces (regular and bold), rasterised at a few pixel heights on demand and
/// scaled to the size asked for. Widths come from one reference height so measuring and drawing agree.
/// Characters the main face lacks (Japanese, Korean, Thai …) come from fallback faces found through
/// fontconfig, on the main face's baseline; Arabic is joined and laid out right to left before
/// drawing. Falls back to raylib's built-in font when no system font is found.
/// </summary>
internal sealed unsafe class UiFonts : ITextMeasurer, IDisposable
{
    static readonly int[] Heights = { 14, 18, 24, 32, 40, 52, 64, 80, 96 };
    const int ReferenceHeight = 96;
    const byte Missing = 255;

    sealed class Face
    {
        public FontFile? file;
        public bool builtIn;
        /// <summary>Rasterised pixel height per unit of font size (ascent to descent over the em).</summary>
        public float heightPerSize = 1f;
        /// <summary>Line advance per unit of font size.</summary>
        public float linePerSize = 1.2f;
        public float ascentPerSize = 0.93f;
        public readonly Font?[] atlases = new Font?[Heights.Length];
        public readonly List<int> codepoints = new();
        public float[] advance = Array.Empty<float>();
        public readonly Dictionary<int, short> glyphOf = new();
    }

    /// <summary>Which face draws each character of the basic plane, for one weight.</summary>
    sealed class FaceSet
    {
        public readonly List<Face> faces = new();
        public readonly byte[] faceOf = new byte[65536];
        public readonly short[] glyphOf = new short[65536];
        public int fallbackGlyph;
        public Face main => faces[0];
    }

    // languages whose letters the main face usually lacks, in the order fallbacks are tried
    static readonly string[] FallbackLanguages = { "ja", "ko", "zh-cn", "th", "ar" };

    readonly FaceSet regular, bold;
    /// <summary>Widths from the font files; null while drawing with the built-in font.</summary>
    readonly FontMetrics? metrics;
    readonly List<Face> allFaces = new();
    readonly Dictionary<string, string> shaped = new(StringComparer.Ordinal);

    /// <summary>Characters that have no face at all (shown as '?'), for the log and tests.</summary>
    public IReadOnlyCollection<int> uncovered => missing;
    readonly HashSet<int> missing = new();

    /// <summary>Which font files serve which characters; decided before anything is rasterised.</summary>
    internal sealed class FacePlan
    {
        public string? regularPath, boldPath;
        public FontFile? regular, bold;
        public readonly List<FontFile> fallbacks = new();
        public readonly HashSet<int> wanted = new();
        /// <summary>Wanted characters no face covers.</summary>
        public readonly HashSet<int> uncovered = new();
    }

    internal static FacePlan Plan(IEnumerable<string> texts)
    {
        var plan = new FacePlan();
        plan.wanted.UnionWith(BaseCharacters());
        foreach (var t in texts)
            foreach (var c in t)
                if (c >= 32) plan.wanted.Add(c);
        // shaped Arabic is drawn from the presentation forms (U+FE75 is unassigned)
        if (plan.wanted.Any(c => c >= 0x600 && c <= 0x6FF))
            for (int c = 0xFE70; c <= 0xFEFC; c++) if (c != 0xFE75) plan.wanted.Add(c);
        // the Arabic block itself is drawn only after shaping
        plan.wanted.RemoveWhere(c => c <= 0xFFFF && ArabicShaper.Replaces((char)c));

        plan.regularPath = FindFont("DejaVu Sans", false);
        plan.boldPath = FindFont("DejaVu Sans:bold", true);
        plan.regular = LoadFile(plan.regularPath);
        plan.bold = LoadFile(plan.boldPath);
        if (plan.regular == null) return plan;

        var lacking = plan.wanted.Where(c => !plan.regular.Covers(c)).ToHashSet();
        foreach (var path in FallbackFontFiles())
        {
            if (lacking.Count == 0) break;
            var file = FontFile.Load(path, out _);
            if (file == null || !lacking.Any(file.Covers)) continue;
            plan.fallbacks.Add(file);
            lacking.RemoveWhere(file.Covers);
        }
        plan.uncovered.UnionWith(lacking);
        return plan;
    }

    static FontFile? LoadFile(string? path)
    {
        if (path == null) return null;
        var file = FontFile.Load(path, out var problem);
        if (file == null) Console.Error.WriteLine($"[Warning] Interface font {path} is not usable ({problem}); using the built-in font");
        return file;
    }

    UiFonts(IEnumerable<string> texts)
    {
        var plan = Plan(texts);
        var mainRegular = MakeMainFace(plan.regular);
        var mainBold = MakeMainFace(plan.bold);
        if (mainBold.builtIn && !mainRegular.builtIn) mainBold = mainRegular;
        var fallbacks = plan.fallbacks.Select(FaceFor).ToList();

        regular = Assign(mainRegular, fallbacks, plan.wanted);
        bold = Assign(mainBold, fallbacks, plan.wanted);
        foreach (var f in new[] { mainRegular, mainBold }.Concat(fallbacks).Distinct()) allFaces.Add(f);
        foreach (var f in allFaces) Prepare(f);
        Index(regular);
        Index(bold);
        // measuring and drawing both advance by the files' own metrics
        if (!mainRegular.builtIn && plan.regular != null)
            metrics = new FontMetrics(plan.regular, ReferenceEquals(mainBold, mainRegular) || mainBold.builtIn ? plan.regular : plan.bold, plan.fallbacks);
        if (missing.Count > 0)
            Console.Error.WriteLine($"[Warning] No installed font has {missing.Count} of the interface's characters (for example U+{missing.Min():X4}); they show as '?'");
    }

    /// <summary>Loads the faces for every character the game's own texts use.</summary>
    public static UiFonts Load() => new(GameTexts());

    internal static UiFonts LoadFor(IEnumerable<string> texts) => new(texts);

    static HashSet<int> BaseCharacters()
    {
        var cps = new HashSet<int>();
        for (int c = 32; c < 127; c++) cps.Add(c);
        for (int c = 160; c < 384; c++) cps.Add(c);
        for (int c = 0x400; c < 0x460; c++) cps.Add(c); // Cyrillic, for the Russian menus
        foreach (var c in new[] { 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2122 }) cps.Add(c);
        return cps;
    }

    /// <summary>The text resources shipped with the game (language tables), so every translated label has its glyphs.</summary>
    internal static IEnumerable<string> GameTexts()
    {
        var asm = typeof(Saurian.Game.Localisation.LanguageTable).Assembly;
        foreach (var name in asm.GetManifestResourceNames())
        {
            if (!name.EndsWith(".xml", StringComparison.OrdinalIgnoreCase) && !name.EndsWith(".txt", StringComparison.OrdinalIgnoreCase)) continue;
            using var s = asm.GetManifestResourceStream(name);
            if (s == null) continue;
            using var r = new StreamReader(s);
            yield return r.ReadToEnd();
        }
    }

    static string? FindFont(string pattern, bool isBold)
    {
        string? path = RunFontconfig("fc-match", $"-f %{{file}} \"{pattern}\"").FirstOrDefault();
        if (path != null && File.Exists(path)) return path;
        foreach (var guess in isBold
                     ? new[] { "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf", "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf" }
                     : new[] { "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf", "/usr/share/fonts/TTF/DejaVuSans.ttf" })
            if (File.Exists(guess)) return guess;
        Console.Error.WriteLine("[Warning] No TrueType font found for the interface; using the built-in font");
        return null;
    }

    /// <summary>Installed fonts for the fallback languages, plain sans faces first.</summary>
    static IEnumerable<string> FallbackFontFiles()
    {
        var seen = new HashSet<string>();
        foreach (var lang in FallbackLanguages)
        {
            var files = RunFontconfig("fc-list", $":lang={lang} file")
                .Select(l => l.TrimEnd(':', ' '))
                .Where(File.Exists)
                .OrderBy(Rank)
                .ToList();
            foreach (var f in files)
                if (seen.Add(f)) yield return f;
        }
    }

    // regular sans faces before bold, serif or mono ones
    static int Rank(string path)
    {
        string n = Path.GetFileName(path).ToLowerInvariant();
        int r = 0;
        if (n.Contains("bold") || n.Contains("oblique") || n.Contains("italic") || n.Contains("black") || n.Contains("heavy") || n.Contains("light") || n.Contains("thin")) r += 4;
        if (n.Contains("serif") || n.Contains("mincho") || n.Contains("myeongjo") || n.Contains("mono")) r += 2;
        if (!(n.Contains("sans") || n.Contains("gothic") || n.Contains("loma") || n.Contains("garuda"))) r += 1;
        return r;
    }

    static IEnumerable<string> RunFontconfig(string tool, string args)
    {
        var lines = new List<string>();
        try
        {
            var psi = new ProcessStartInfo(tool, args) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            using var p = Process.Start(psi);
            if (p == null) return lines;
            string output = p.StandardOutput.ReadToEnd();
            p.WaitForExit(3000);
            foreach (var l in output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)) lines.Add(l);
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            // no fontconfig on this system: the usual places are tried instead
        }
        return lines;
    }

    static Face FaceFor(FontFile file) => new()
    {
        file = file,
        heightPerSize = file.heightPerSize,
        linePerSize = file.linePerSize,
        ascentPerSize = file.ascentPerSize,
    };

    static Face MakeMainFace(FontFile? file) =>
        file != null ? FaceFor(file) : new Face { builtIn = true, heightPerSize = 1f, linePerSize = 1.2f, ascentPerSize = 1f };

    FaceSet Assign(Face main, List<Face> fallbacks, HashSet<int> wanted)
    {
        var set = new FaceSet();
        set.faces.Add(main);
        set.faces.AddRange(fallbacks);
        Array.Fill(set.faceOf, Missing);
        foreach (var c in wanted.Order())
        {
            if (c > 0xFFFF) continue;
            int chosen = -1;
            if (main.builtIn) chosen = c < 127 ? 0 : -1;
            else
                for (int i = 0; i < set.faces.Count; i++)
                    if (set.faces[i].file!.Covers(c)) { chosen = i; break; }
            if (chosen < 0) { if (c != 0xFFFD) missing.Add(c); continue; }
            set.faceOf[c] = (byte)chosen;
            var face = set.faces[chosen];
            if (!face.builtIn && !face.codepoints.Contains(c)) face.codepoints.Add(c);
        }
        if (!main.builtIn && !main.codepoints.Contains('?')) main.codepoints.Add('?');
        return set;
    }

    // loads the reference atlas of a face and reads each glyph's advance from it
    void Prepare(Face f)
    {
        Font reference;
        if (f.builtIn)
        {
            reference = Raylib.GetFontDefault();
            for (int i = 0; i < Heights.Length; i++) f.atlases[i] = reference;
        }
        else
        {
            var loaded = LoadAtlas(f, Array.IndexOf(Heights, ReferenceHeight));
            if (loaded == null)
            {
                f.builtIn = true;
                f.heightPerSize = 1f; f.linePerSize = 1.2f; f.ascentPerSize = 1f;
                reference = Raylib.GetFontDefault();
                for (int i = 0; i < Heights.Length; i++) f.atlases[i] = reference;
            }
            else reference = loaded.Value;
        }
        f.advance = new float[reference.GlyphCount];
        float refPx = f.builtIn ? reference.BaseSize : ReferenceHeight;
        float sizeOfRef = refPx / f.heightPerSize; // font size the reference atlas stands for
        for (int i = 0; i < reference.GlyphCount; i++)
        {
            var g = reference.Glyphs[i];
            float adv = g.AdvanceX != 0 ? g.AdvanceX : (IsZeroWidth(g.Value) ? 0f : reference.Recs[i].Width + (f.builtIn ? 1f : 0f));
            f.advance[i] = adv / sizeOfRef;
            if (!f.glyphOf.ContainsKey(g.Value)) f.glyphOf[g.Value] = (short)i;
        }
    }

    // combining marks keep the pen where it is even when a font gives them no advance
    static bool IsZeroWidth(int c) => (c >= 0x0300 && c <= 0x036F) || (c >= 0x064B && c <= 0x065F) || c == 0x0670
        || c == 0x0E31 || (c >= 0x0E34 && c <= 0x0E3A) || (c >= 0x0E47 && c <= 0x0E4E);

    void Index(FaceSet set)
    {
        Array.Fill(set.glyphOf, (short)-1);
        var main = set.main;
        set.fallbackGlyph = main.glyphOf.TryGetValue('?', out var q) ? q : (short)0;
        for (int c = 0; c < 65536; c++)
        {
            byte fi = set.faceOf[c];
            if (fi == Missing) continue;
            if (set.faces[fi].glyphOf.TryGetValue(c, out var g)) set.glyphOf[c] = g;
            else set.faceOf[c] = Missing;
        }
    }

    Font? LoadAtlas(Face f, int slot)
    {
        if (f.atlases[slot] is Font have) return have;
        if (f.file == null || f.codepoints.Count == 0) return null;
        var cps = f.codepoints.ToArray();
        var font = Raylib.LoadFontFromMemory(Path.GetExtension(f.file.path) is ".otf" or ".OTF" ? ".otf" : ".ttf", f.file.data, Heights[slot], cps, cps.Length);
        if (font.Texture.Id == 0 || font.GlyphCount == 0)
        {
            Console.Error.WriteLine($"[Warning] Could not load the interface font {f.file.path} at {Heights[slot]} px");
            return null;
        }
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        f.atlases[slot] = font;
        return font;
    }

    /// <summary>Arabic in its joined forms and visual order; every other text as it is.</summary>
    string Shaped(ReadOnlySpan<char> text, out bool changed)
    {
        changed = ArabicShaper.NeedsShaping(text);
        if (!changed) return string.Empty;
        // looked up by the characters themselves: a label drawn every frame makes no new string
        if (shaped.GetAlternateLookup<ReadOnlySpan<char>>().TryGetValue(text, out var s)) return s;
        string key = text.ToString();
        if (shaped.Count > 512) shaped.Clear();
        s = ArabicShaper.Visual(key);
        shaped[key] = s;
        return s;
    }

    (Face face, int glyph) Lookup(FaceSet set, char c)
    {
        byte fi = set.faceOf[c];
        if (fi == Missing) return (set.main, set.fallbackGlyph);
        return (set.faces[fi], set.glyphOf[c]);
    }

    public float MeasureWidth(ReadOnlySpan<char> text, int fontSize, bool isBold) => Measure(text, fontSize, isBold);

    public float Measure(ReadOnlySpan<char> text, float fontSize, bool isBold)
    {
        string s = Shaped(text, out bool changed);
        if (changed) text = s;
        if (metrics != null) return metrics.MeasureShaped(text, fontSize, isBold);
        var set = isBold ? bold : regular;
        float w = 0f;
        foreach (var c in text)
        {
            var (face, glyph) = Lookup(set, c);
            if (glyph >= 0 && glyph < face.advance.Length) w += face.advance[glyph];
        }
        return w * fontSize;
    }

    public float LineHeight(int fontSize) => regular.main.linePerSize * fontSize;
    public float LineHeight(float fontSize) => regular.main.linePerSize * fontSize;

    /// <summary>Height of the glyph box drawn for a font size (the part of the line the letters use).</summary>
    public float PixelHeight(float fontSize) => regular.main.heightPerSize * fontSize;

    /// <summary>Draws one line with its top-left corner at (x, y) in screen pixels (y down).</summary>
    public void Draw(string text, float x, float y, float fontSize, bool isBold, RColor color)
    {
        if (text.Length == 0 || color.A == 0 || fontSize <= 0.5f) return;
        string s = Shaped(text, out bool changed);
        if (changed) text = s;
        var set = isBold ? bold : regular;
        float pen = MathF.Round(x);
        float baseline = MathF.Round(y) + set.main.ascentPerSize * fontSize;
        Face? current = null;
        Font font = default;
        float scale = 1f, pad = 0f, tw = 1f, th = 1f, top = 0f;
        bool open = false;
        Rlgl.CheckRenderBatchLimit(4 * text.Length);
        foreach (var c in text)
        {
            var (face, glyph) = Lookup(set, c);
            if (!ReferenceEquals(face, current))
            {
                if (open) { Rlgl.End(); open = false; }
                current = face;
                float px = fontSize * face.heightPerSize;
                int slot = Heights.Length - 1;
                for (int i = 0; i < Heights.Length; i++) if (Heights[i] >= px * 0.92f) { slot = i; break; }
                var maybe = face.builtIn ? face.atlases[0] : LoadAtlas(face, slot) ?? LoadAtlas(face, Array.IndexOf(Heights, ReferenceHeight));
                if (maybe is not Font f) { current = null; continue; }
                font = f;
                scale = px / font.BaseSize;
                pad = font.GlyphPadding;
                tw = font.Texture.Width; th = font.Texture.Height;
                // every face sits on the main face's baseline
                top = MathF.Round(baseline - face.ascentPerSize * fontSize);
                Rlgl.SetTexture(font.Texture.Id);
                Rlgl.Begin((int)DrawMode.Quads);
                open = true;
            }
            if (!open || glyph < 0 || glyph >= font.GlyphCount) continue;
            if (c != ' ' && c != '\t')
            {
                var rec = font.Recs[glyph];
                var g = font.Glyphs[glyph];
                float dx = pen + (g.OffsetX - pad) * scale, dy = top + (g.OffsetY - pad) * scale;
                float dw = (rec.Width + 2f * pad) * scale, dh = (rec.Height + 2f * pad) * scale;
                float u0 = (rec.X - pad) / tw, v0 = (rec.Y - pad) / th, u1 = (rec.X + rec.Width + pad) / tw, v1 = (rec.Y + rec.Height + pad) / th;
                Rlgl.Color4ub(color.R, color.G, color.B, color.A);
                Rlgl.TexCoord2f(u0, v0); Rlgl.Vertex2f(dx, dy);
                Rlgl.TexCoord2f(u0, v1); Rlgl.Vertex2f(dx, dy + dh);
                Rlgl.TexCoord2f(u1, v1); Rlgl.Vertex2f(dx + dw, dy + dh);
                Rlgl.TexCoord2f(u1, v0); Rlgl.Vertex2f(dx + dw, dy);
            }
            pen += (metrics != null ? metrics.Advance(c, isBold) : face.advance[glyph]) * fontSize;
        }
        if (open) Rlgl.End();
    }

    public void Dispose()
    {
        foreach (var f in allFaces)
        {
            if (f.builtIn) continue;
            for (int i = 0; i < f.atlases.Length; i++)
            {
                if (f.atlases[i] is Font font && font.Texture.Id != 0) Raylib.UnloadFont(font);
                f.atlases[i] = null;
            }
        }
    }
}
