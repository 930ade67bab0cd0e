using System.Text.Json;
using System.Text.Json.Nodes;

namespace Saurian.Game;

/// <summary>One house ad as a network delivered it: what the presenter draws.</summary>
public sealed class AdCreative
{
    public string id = "", kind = "", title = "", text = "", action = "";
    public Color background = new(0.1f, 0.14f, 0.12f), accent = new(0.95f, 0.76f, 0.3f);
    /// <summary>How long a rewarded video plays.</summary>
    public float seconds = 10f;

    public const float MinSeconds = 3f, MaxSeconds = 30f;

    /// <summary>The creative of a filled answer; null when the answer is no fill or unusable (the request then counts as failed).</summary>
    public static AdCreative? Parse(string json, out bool filled)
    {
        filled = false;
        JsonObject? o;
        try { o = JsonNode.Parse(json) as JsonObject; }
        catch (JsonException) { return null; }
        if (o == null || o["filled"] is not JsonValue f || !f.TryGetValue<bool>(out filled) || !filled) return null;
        if (o["creative"] is not JsonObject c) { filled = false; return null; }
        string S(string k, int max) => c[k] is JsonValue v && v.TryGetValue<string>(out var s) ? (s.Length > max ? s[..max] : s) : "";
        var ad = new AdCreative
        {
            id = S("id", 40), kind = S("kind", 20), title = S("title", 60), text = S("text", 200), action = S("action", 40),
        };
        if (ad.title.Length == 0) { filled = false; return null; }
        if (TryColour(S("background", 9), out var bg)) ad.background = bg;
        if (TryColour(S("accent", 9), out var ac)) ad.accent = ac;
        if (c["seconds"] is JsonValue sv && sv.TryGetValue<double>(out var sec) && double.IsFinite(sec))
            ad.seconds = Math.Clamp((float)sec, MinSeconds, MaxSeconds);
        return ad;
    }

    /// <summary>"#RRGGBB" only; anything else keeps the default colour.</summary>
    public static bool TryColour(string s, out Color c)
    {
        c = default;
        if (s.Length != 7 || s[0] != '#' || !s.Skip(1).All(char.IsAsciiHexDigit)) return false;
        c = Color.Hex(s);
        return true;
    }
}
