using Saurian.Engine;

namespace Saurian.Desktop.Rendering.Fonts;

/// <summary>
/// Widths of interface text from the font files themselves: each character takes the first face that
/// has it (the main face, then the fallbacks, as the atlases are filled), its advance read from the
/// face's metrics. The renderer advances its pen by the same numbers, so a layout measured here is the
/// layout drawn; it needs no window, so tests lay screens out with the real fonts.
/// </summary>
internal sealed class FontMetrics : ITextMeasurer
{
    readonly FontFile regular, bold;
    readonly FontFile[] fallbacks;
    // advance per unit of font size by character, for each weight; NaN until first asked
    readonly float[] regularAdvance = new float[65536], boldAdvance = new float[65536];

    public FontMetrics(FontFile regular, FontFile? bold, IEnumerable<FontFile> fallbacks)
    {
        this.regular = regular;
        this.bold = bold ?? regular;
        this.fallbacks = fallbacks.ToArray();
        Array.Fill(regularAdvance, float.NaN);
        Array.Fill(boldAdvance, float.NaN);
    }

    /// <summary>The metrics of a face plan; null when no TrueType interface font was found.</summary>
    public static FontMetrics? For(UiFonts.FacePlan plan) =>
        plan.regular == null ? null : new FontMetrics(plan.regular, plan.bold, plan.fallbacks);

    public float LineHeight(int fontSize) => regular.linePerSize * fontSize;

    /// <summary>Measures text as it is written (Arabic is joined and reordered first, as it is drawn).</summary>
    public float MeasureWidth(ReadOnlySpan<char> text, int fontSize, bool isBold)
    {
        if (ArabicShaper.NeedsShaping(text)) return MeasureShaped(ArabicShaper.Visual(text.ToString()), fontSize, isBold);
        return MeasureShaped(text, fontSize, isBold);
    }

    /// <summary>Measures text already in its drawn form.</summary>
    public float MeasureShaped(ReadOnlySpan<char> visual, float fontSize, bool isBold)
    {
        float w = 0f;
        foreach (var c in visual) w += Advance(c, isBold);
        return w * fontSize;
    }

    /// <summary>Pen advance of one drawn character per unit of font size; a character no face has is drawn as the main face's '?'.</summary>
    public float Advance(char c, bool isBold)
    {
        var table = isBold ? boldAdvance : regularAdvance;
        float a = table[c];
        if (!float.IsNaN(a)) return a;
        a = Compute(c, isBold ? bold : regular);
        table[c] = a;
        return a;
    }

    float Compute(char c, FontFile main)
    {
        if (c < 32 && c != '\t') return 0f;
        if (IsZeroWidth(c)) return 0f;
        if (main.Covers(c)) return main.AdvancePerSize(c);
        foreach (var f in fallbacks)
            if (f.Covers(c)) return f.AdvancePerSize(c);
        return main.AdvancePerSize('?');
    }

    // combining marks keep the pen where it is even when a font gives them an advance
    internal static bool IsZeroWidth(int c) => (c >= 0x0300 && c <= 0x036F) || (c >= 0x064B && c <= 0x065F) || c == 0x0670
        || c == 0x0E31 || (c >= 0x0E34 && c <= 0x0E3A) || (c >= 0x0E47 && c <= 0x0E4E);
}
