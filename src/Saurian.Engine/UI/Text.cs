/*
 * Breaks strings into lines that fit a rectangle and records each line's width. Text.GetLayout
 * returns a cached TextLayout, or has Build refill it: Build picks the font size, strips markup,
 * lets TextWrapper split the string and cuts lines that do not fit the height. Widths come from an
 * ITextMeasurer, with an estimate as the fallback. LineOrigin then turns the stored widths and
 * line height into positions for the chosen alignment.
 */
using System.Numerics;

namespace Saurian.Engine;

/// <summary>
/// The order matters: LineOrigin takes the column from value % 3 and the row from value / 3.
/// MiddleRight is 5, giving column 2 (right) and row 1 (middle).
/// </summary>
public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }
public enum FontStyle { Normal, Bold, Italic, BoldAndItalic }
public enum HorizontalWrapMode { Wrap, Overflow }
public enum VerticalWrapMode { Truncate, Overflow }

/// <summary>Widths of text runs. The desktop installs one backed by the real font; headless runs use an estimate.</summary>
public interface ITextMeasurer
{
    float MeasureWidth(ReadOnlySpan<char> text, int fontSize, bool bold);
    float LineHeight(int fontSize);
}

/// <summary>Estimated metrics close to a common sans-serif face, so layout works without a window.</summary>
public sealed class EstimatedTextMeasurer : ITextMeasurer
{
    public static readonly EstimatedTextMeasurer Instance = new();

    public float MeasureWidth(ReadOnlySpan<char> text, int fontSize, bool bold)
    {
        float w = 0f;
        foreach (var c in text)
        {
            // Arms are tried from the top, so 'I', 'M' and 'W' get their own widths before the A
            // to Z range. "Hi" at size 10 measures (0.68 + 0.3) * 10 = 9.8, or about 10.49 in
            // bold.
            w += c switch
            {
                ' ' or 'i' or 'l' or 'j' or '!' or '.' or ',' or ':' or ';' or '\'' or '|' => 0.3f,
                'f' or 't' or 'r' or 'I' or '(' or ')' or '[' or ']' or '-' => 0.4f,
                'm' or 'w' or 'M' or 'W' or '%' or '@' => 0.85f,
                >= 'A' and <= 'Z' => 0.68f,
                _ => 0.56f,
            };
        }
        return w * fontSize * (bold ? 1.07f : 1f);
    }

    public float LineHeight(int fontSize) => fontSize * 1.16f;
}

/// <summary>A text block broken into lines for a rectangle.</summary>
public sealed class TextLayout
{
    public int fontSize;
    public float lineHeight;
    /// <summary>
    /// Runs parallel to widths: index i in both is the same line, so add and remove in both
    /// together.
    /// </summary>
    public readonly List<string> lines = new();
    public readonly List<float> widths = new();
    public float width;
    public float height => lines.Count * lineHeight;

    /// <summary>Left edge of a line and top of the block, relative to the rectangle's lower-left corner (y up).</summary>
    public Vector2 LineOrigin(int line, Rect r, TextAnchor a)
    {
        int h = (int)a % 3, v = (int)a / 3;
        float w = widths[line];
        float x = h == 0 ? 0f : h == 1 ? (r.width - w) * 0.5f : r.width - w;
        float blockTop = v == 0 ? r.height : v == 1 ? (r.height + height) * 0.5f : height;
        return new Vector2(x, blockTop - line * lineHeight);
    }
}

/// <summary>Interface text: a string drawn in a rectangle with size, colour, alignment and wrapping.</summary>
public sealed class Text : Graphic
{
    [SerializeField] string _text = "";
    public int fontSize = 14;
    public FontStyle fontStyle = FontStyle.Normal;
    public TextAnchor alignment = TextAnchor.UpperLeft;
    public float lineSpacing = 1f;
    public bool supportRichText = true;
    public bool resizeTextForBestFit;
    public int resizeTextMinSize = 10;
    public int resizeTextMaxSize = 40;
    public HorizontalWrapMode horizontalOverflow = HorizontalWrapMode.Wrap;
    public VerticalWrapMode verticalOverflow = VerticalWrapMode.Truncate;
    /// <summary>Optional face name for the renderer ("regular", "bold"); the style decides when empty.</summary>
    public string font = "";

    public Text() { color = new Color(0.196f, 0.196f, 0.196f, 1f); }

    /// <summary>
    /// Null is stored as an empty string, so the layout code can use the text without a check.
    /// </summary>
    public string text { get => _text; set => _text = value ?? ""; }

    public bool bold => fontStyle is FontStyle.Bold or FontStyle.BoldAndItalic;

    /// <summary>The alignment the text is drawn with: left and right swap where the layout is mirrored.</summary>
    public TextAnchor displayedAlignment => UISystem.IsMirrored(transform) ? UISystem.MirrorAlignment(alignment) : alignment;

    // layout cache: rebuilt only when something that shapes the lines changes
    TextLayout? cache;
    /// <summary>
    /// What the cached lines were built with. GetLayout compares these with the current values and
    /// stores them again after Build.
    /// </summary>
    string? cText; int cSize, cMin, cMax; float cW, cH, cSpacing; bool cBest, cBold; HorizontalWrapMode cHo; VerticalWrapMode cVo; ITextMeasurer? cM;

    /// <summary>The lines for the element's current rectangle.</summary>
    public TextLayout GetLayout(ITextMeasurer? measurer = null)
    {
        // An argument wins over the runtime's measurer, and the estimate serves when there is
        // neither.
        measurer ??= _gameObject?.runtime?.ui.textMeasurer ?? EstimatedTextMeasurer.Instance;
        // Without a RectTransform the box is a million units each way, so ordinary text neither
        // wraps nor gets cut.
        var r = (transform as RectTransform)?.rect ?? new Rect(0, 0, 1e6f, 1e6f);
        // Strings are immutable, so comparing references cannot miss a change; an equal but
        // separate string only costs a rebuild.
        if (cache != null && ReferenceEquals(cText, _text) && cSize == fontSize && cMin == resizeTextMinSize && cMax == resizeTextMaxSize
            && cW == r.width && cH == r.height && cSpacing == lineSpacing && cBest == resizeTextForBestFit && cBold == bold
            && cHo == horizontalOverflow && cVo == verticalOverflow && ReferenceEquals(cM, measurer))
            return cache;
        // The same object is refilled each time, so a layout kept by a caller changes with the
        // next rebuild.
        cache ??= new TextLayout();
        Build(cache, measurer, r.width, r.height);
        cText = _text; cSize = fontSize; cMin = resizeTextMinSize; cMax = resizeTextMaxSize; cW = r.width; cH = r.height;
        cSpacing = lineSpacing; cBest = resizeTextForBestFit; cBold = bold; cHo = horizontalOverflow; cVo = verticalOverflow; cM = measurer;
        return cache;
    }

    void Build(TextLayout l, ITextMeasurer m, float w, float h)
    {
        bool wrap = horizontalOverflow == HorizontalWrapMode.Wrap;
        int size = fontSize;
        if (resizeTextForBestFit)
        {
            // largest size between the limits whose lines fit the rectangle
            int lo = Math.Max(1, Math.Min(resizeTextMinSize, resizeTextMaxSize)), hi = Math.Max(lo, resizeTextMaxSize);
            // The result if no size fits. Reversed limits such as 40 and 10 make both lo and hi
            // 10.
            size = lo;
            while (lo <= hi)
            {
                // Binary search: with 10 to 40 it tries 25 first, then goes on in 26 to 40 if that
                // fits, else in 10 to 24. fontSize plays no part in this mode.
                int mid = (lo + hi) / 2;
                Wrap(l, m, mid, w, wrap);
                if (l.height <= h + 0.01f && (wrap || l.width <= w + 0.01f) && (!wrap || Fits(l, w))) { size = mid; lo = mid + 1; }
                else hi = mid - 1;
            }
        }
        // Needed after the search too, because the layout then holds the last size tried, which
        // may not be the one chosen.
        Wrap(l, m, size, w, wrap);
        if (verticalOverflow == VerticalWrapMode.Truncate)
        {
            // Whole lines only: height 50 with lines of 20 keeps 2. At least one line stays even
            // at height 0, and the lower bound on the line height avoids dividing by zero.
            int keep = Math.Max(1, (int)MathF.Floor((h + 0.01f) / MathF.Max(1e-3f, l.lineHeight)));
            if (l.lines.Count > keep)
            {
                l.lines.RemoveRange(keep, l.lines.Count - keep);
                l.widths.RemoveRange(keep, l.widths.Count - keep);
                // The widest line may have been cut, so the width is taken again from those left.
                l.width = 0f;
                foreach (var x in l.widths) l.width = MathF.Max(l.width, x);
            }
        }
    }

    static bool Fits(TextLayout l, float w)
    {
        foreach (var x in l.widths) if (x > w + 0.01f) return false;
        return true;
    }

    void Wrap(TextLayout l, ITextMeasurer m, int size, float maxW, bool wrap)
        => TextWrapper.Wrap(l, supportRichText ? StripTags(_text) : _text, m, size, lineSpacing, bold, maxW, wrap);

    /// <summary>Drops simple markup tags (&lt;b&gt;, &lt;color=...&gt;, &lt;size=...&gt;) the renderer does not draw.</summary>
    internal static string StripTags(string s)
    {
        if (s.IndexOf('<') < 0) return s;
        var sb = new System.Text.StringBuilder(s.Length);
        for (int i = 0; i < s.Length; i++)
        {
            if (s[i] == '<')
            {
                // "<3 <b>x</b>" becomes "<3 x": the first '<' pairs with the '>' of <b>, and "3
                // <b" is no tag, so only that '<' is copied and the scan goes on. A '<' with no
                // '>' after it stays too.
                int close = s.IndexOf('>', i);
                if (close > i && IsTag(s.AsSpan(i + 1, close - i - 1))) { i = close; continue; }
            }
            sb.Append(s[i]);
        }
        return sb.ToString();
    }

    static bool IsTag(ReadOnlySpan<char> t)
    {
        // Drops the slash so closing tags match as well. Matching is case-sensitive, and color and
        // size match by prefix to allow for their values.
        if (t.Length > 0 && t[0] == '/') t = t[1..];
        return t.SequenceEqual("b") || t.SequenceEqual("i") || t.StartsWith("color") || t.StartsWith("size");
    }

    /// <summary>Width of the text on one line at its font size.</summary>
    public float preferredWidth
    {
        get
        {
            var m = _gameObject?.runtime?.ui.textMeasurer ?? EstimatedTextMeasurer.Instance;
            float w = 0f;
            foreach (var line in (supportRichText ? StripTags(_text) : _text).Split('\n')) w = MathF.Max(w, m.MeasureWidth(line, fontSize, bold));
            return w;
        }
    }

    /// <summary>
    /// Height of the lines built for the current rectangle, so wrapping, best fit and truncation
    /// all count.
    /// </summary>
    public float preferredHeight => GetLayout().height;
}

/// <summary>Greedy word wrapping shared by texts, dialogs and the immediate-mode layer.</summary>
public static class TextWrapper
{
    public static void Wrap(TextLayout l, string s, ITextMeasurer m, int size, float lineSpacing, bool bold, float maxW, bool wrap)
    {
        l.lines.Clear(); l.widths.Clear(); l.width = 0f;
        l.fontSize = size;
        l.lineHeight = m.LineHeight(size) * lineSpacing;
        int start = 0;
        // The <= lets an empty string give one empty line, and "a\n" give two, "a" and an empty
        // one.
        while (start <= s.Length)
        {
            int nl = s.IndexOf('\n', start);
            int end = nl < 0 ? s.Length : nl;
            Paragraph(l, m, s, start, end, size, maxW, wrap, bold);
            if (nl < 0) break;
            start = nl + 1;
        }
    }

    static void Paragraph(TextLayout l, ITextMeasurer m, string s, int start, int end, int size, float maxW, bool wrap, bool b)
    {
        // A paragraph that fits, or any when wrapping is off, stays one line and keeps its
        // trailing spaces, unlike wrapped lines.
        if (!wrap || m.MeasureWidth(s.AsSpan(start, end - start), size, b) <= maxW)
        {
            Add(l, s.Substring(start, end - start).TrimEnd('\r'), m, size, b);
            return;
        }
        int lineStart = start;
        while (lineStart < end)
        {
            // take words while they fit; a word longer than the line is broken by characters
            int best = -1, i = lineStart;
            while (i < end)
            {
                int wordEnd = i;
                while (wordEnd < end && s[wordEnd] != ' ') wordEnd++;
                // Measures from the line's start, so the spaces between words count. If "aa bb cc"
                // has room for five characters, best goes to 2, then 5, and the line is "aa bb".
                if (m.MeasureWidth(s.AsSpan(lineStart, wordEnd - lineStart), size, b) <= maxW) { best = wordEnd; i = wordEnd + 1; }
                else break;
            }
            if (best < 0)
            {
                // Takes one character even if it is too wide, otherwise a very narrow rectangle
                // would never let the loop advance.
                best = lineStart + 1;
                while (best < end && s[best] != ' ' && m.MeasureWidth(s.AsSpan(lineStart, best + 1 - lineStart), size, b) <= maxW) best++;
            }
            Add(l, s.Substring(lineStart, best - lineStart).TrimEnd(), m, size, b);
            // The spaces at the break are skipped, so the next line starts with a word.
            lineStart = best;
            while (lineStart < end && s[lineStart] == ' ') lineStart++;
        }
    }

    static void Add(TextLayout l, string line, ITextMeasurer m, int size, bool b)
    {
        // Measured after trimming, so the alignment uses the width of the line as stored.
        float w = m.MeasureWidth(line, size, b);
        l.lines.Add(line);
        l.widths.Add(w);
        l.width = MathF.Max(l.width, w);
    }
}
