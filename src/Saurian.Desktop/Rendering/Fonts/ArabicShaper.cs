using System.Text;

namespace Saurian.Desktop.Rendering.Fonts;

/// <summary>
/// Turns Arabic text in reading order into what a left-to-right glyph drawer must put on screen:
/// each letter in its joined form (isolated, final, initial, medial, from the presentation forms
/// every Arabic-capable font carries), lam-alef as its ligature, and the line in visual order
/// (right-to-left runs reversed by cluster, so marks stay on their letters; Latin and digits keep
/// their own order). Enough for interface labels; no full bidirectional algorithm.
/// </summary>
internal static class ArabicShaper
{
    // base letter -> (first presentation form, number of forms): 4 = dual-joining, 2 = right-joining, 1 = none
    static readonly Dictionary<char, (char form, int forms)> Letters = new()
    {
        ['\u0621'] = ('\uFE80', 1), ['\u0622'] = ('\uFE81', 2), ['\u0623'] = ('\uFE83', 2), ['\u0624'] = ('\uFE85', 2),
        ['\u0625'] = ('\uFE87', 2), ['\u0626'] = ('\uFE89', 4), ['\u0627'] = ('\uFE8D', 2), ['\u0628'] = ('\uFE8F', 4),
        ['\u0629'] = ('\uFE93', 2), ['\u062A'] = ('\uFE95', 4), ['\u062B'] = ('\uFE99', 4), ['\u062C'] = ('\uFE9D', 4),
        ['\u062D'] = ('\uFEA1', 4), ['\u062E'] = ('\uFEA5', 4), ['\u062F'] = ('\uFEA9', 2), ['\u0630'] = ('\uFEAB', 2),
        ['\u0631'] = ('\uFEAD', 2), ['\u0632'] = ('\uFEAF', 2), ['\u0633'] = ('\uFEB1', 4), ['\u0634'] = ('\uFEB5', 4),
        ['\u0635'] = ('\uFEB9', 4), ['\u0636'] = ('\uFEBD', 4), ['\u0637'] = ('\uFEC1', 4), ['\u0638'] = ('\uFEC5', 4),
        ['\u0639'] = ('\uFEC9', 4), ['\u063A'] = ('\uFECD', 4), ['\u0641'] = ('\uFED1', 4), ['\u0642'] = ('\uFED5', 4),
        ['\u0643'] = ('\uFED9', 4), ['\u0644'] = ('\uFEDD', 4), ['\u0645'] = ('\uFEE1', 4), ['\u0646'] = ('\uFEE5', 4),
        ['\u0647'] = ('\uFEE9', 4), ['\u0648'] = ('\uFEED', 2), ['\u0649'] = ('\uFEEF', 2), ['\u064A'] = ('\uFEF1', 4),
    };

    // alef variant after lam -> isolated ligature (the final form is the next code)
    static readonly Dictionary<char, char> LamAlef = new()
    {
        ['\u0622'] = '\uFEF5', ['\u0623'] = '\uFEF7', ['\u0625'] = '\uFEF9', ['\u0627'] = '\uFEFB',
    };

    const char Lam = '\u0644', Tatweel = '\u0640';

    /// <summary>True when the text holds anything from the Arabic block (the only case that needs shaping).</summary>
    public static bool NeedsShaping(ReadOnlySpan<char> text)
    {
        foreach (var c in text)
            if (c >= '\u0600' && c <= '\u06FF') return true;
        return false;
    }

    /// <summary>Letters that are always drawn as one of their presentation forms.</summary>
    public static bool Replaces(char c) => Letters.ContainsKey(c);

    static bool IsMark(char c) => (c >= '\u064B' && c <= '\u065F') || c == '\u0670';
    static bool JoinsLeft(char c) => c == Tatweel || (Letters.TryGetValue(c, out var l) && l.forms == 4);
    static bool JoinsRight(char c) => c == Tatweel || (Letters.TryGetValue(c, out var l) && l.forms >= 2);

    /// <summary>Joined forms in reading order (no reordering).</summary>
    public static string Join(string text)
    {
        var sb = new StringBuilder(text.Length);
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (!Letters.TryGetValue(c, out var letter)) { sb.Append(c); continue; }

            char prev = Neighbour(text, i, -1);
            bool joinedBefore = JoinsLeft(prev) && letter.forms >= 2;

            // lam followed by an alef: one ligature for both letters (marks between them are kept after it)
            if (c == Lam)
            {
                int j = i + 1;
                while (j < text.Length && IsMark(text[j])) j++;
                if (j < text.Length && LamAlef.TryGetValue(text[j], out var lig))
                {
                    sb.Append(joinedBefore ? (char)(lig + 1) : lig);
                    for (int k = i + 1; k < j; k++) sb.Append(text[k]);
                    i = j;
                    continue;
                }
            }

            char next = Neighbour(text, i, +1);
            bool joinsAfter = letter.forms == 4 && JoinsRight(next);
            int form = letter.forms switch
            {
                4 => joinedBefore ? (joinsAfter ? 3 : 1) : (joinsAfter ? 2 : 0),
                2 => joinedBefore ? 1 : 0,
                _ => 0,
            };
            sb.Append((char)(letter.form + form));
        }
        return sb.ToString();
    }

    // the nearest letter in that direction, skipping marks; '\0' at the ends
    static char Neighbour(string s, int i, int step)
    {
        for (int j = i + step; j >= 0 && j < s.Length; j += step)
            if (!IsMark(s[j])) return s[j];
        return '\0';
    }

    enum Dir { Ltr, Rtl, Neutral }

    static Dir DirectionOf(char c)
    {
        if ((c >= '\u0600' && c <= '\u06FF') || (c >= '\uFB50' && c <= '\uFDFF') || (c >= '\uFE70' && c <= '\uFEFF')) return Dir.Rtl;
        if (char.IsLetterOrDigit(c)) return Dir.Ltr;
        return Dir.Neutral;
    }

    static char Mirror(char c) => c switch
    {
        '(' => ')', ')' => '(', '[' => ']', ']' => '[', '{' => '}', '}' => '{', '<' => '>', '>' => '<', '«' => '»', '»' => '«',
        _ => c,
    };

    /// <summary>Joined forms in the order a left-to-right drawer puts them on screen.</summary>
    public static string Visual(string text)
    {
        if (!NeedsShaping(text)) return text;
        string joined = Join(text);

        // resolve neutrals: between two left-to-right characters they stay left-to-right, else they follow the line (right-to-left)
        var dirs = new Dir[joined.Length];
        for (int i = 0; i < joined.Length; i++) dirs[i] = IsMark(joined[i]) ? Dir.Rtl : DirectionOf(joined[i]);
        for (int i = 0; i < joined.Length; i++)
        {
            if (dirs[i] != Dir.Neutral) continue;
            int a = i - 1; while (a >= 0 && dirs[a] == Dir.Neutral) a--;
            int b = i + 1; while (b < joined.Length && dirs[b] == Dir.Neutral) b++;
            bool ltr = a >= 0 && b < joined.Length && dirs[a] == Dir.Ltr && dirs[b] == Dir.Ltr;
            dirs[i] = ltr ? Dir.Ltr : Dir.Rtl;
        }

        // runs in reading order, laid out from the right: the run list is reversed, right-to-left runs reversed by cluster
        var runs = new List<(int start, int end, bool rtl)>();
        for (int i = 0; i < joined.Length;)
        {
            int j = i;
            while (j < joined.Length && dirs[j] == dirs[i]) j++;
            runs.Add((i, j, dirs[i] == Dir.Rtl));
            i = j;
        }
        var sb = new StringBuilder(joined.Length);
        for (int r = runs.Count - 1; r >= 0; r--)
        {
            var (start, end, rtl) = runs[r];
            if (!rtl) { sb.Append(joined, start, end - start); continue; }
            int k = end;
            while (k > start)
            {
                int clusterEnd = k;
                int clusterStart = k - 1;
                while (clusterStart > start && IsMark(joined[clusterStart])) clusterStart--;
                sb.Append(Mirror(joined[clusterStart]));
                for (int m = clusterStart + 1; m < clusterEnd; m++) sb.Append(joined[m]);
                k = clusterStart;
            }
        }
        return sb.ToString();
    }
}
