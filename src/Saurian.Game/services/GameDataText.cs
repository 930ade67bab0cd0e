using System.Text;
using System.Text.Json;

namespace Saurian.Game;

/// <summary>
/// The save record as JSON text: the member names as keys in their order, booleans, the list as an
/// array of strings, the version as a number. Everything outside ASCII is escaped, so the text
/// survives being stored as ASCII bytes (the cloud copy is).
/// </summary>
public static class GameDataText
{
    /// <summary>Longest text taken as a record; a real one is well under a kilobyte.</summary>
    public const int MaxTextLength = 256 * 1024;

    static readonly JsonWriterOptions WriterOptions = new() { Indented = false };
    static readonly JsonDocumentOptions ReaderOptions = new() { MaxDepth = 4, AllowTrailingCommas = false, CommentHandling = JsonCommentHandling.Disallow };

    public static string ToText(GameData data)
    {
        var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, WriterOptions))
        {
            w.WriteStartObject();
            w.WriteBoolean(nameof(GameData.isPromoCodeApplied), data.isPromoCodeApplied);
            w.WriteBoolean(nameof(GameData.isRated), data.isRated);
            // a list not stored yet reads back as an empty one
            w.WriteStartArray(nameof(GameData.miniMoregames));
            if (data.miniMoregames != null)
                foreach (var s in data.miniMoregames) w.WriteStringValue(s ?? "");
            w.WriteEndArray();
            w.WriteNumber(nameof(GameData.miniMoregamesVersion), data.miniMoregamesVersion);
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
    }

    /// <summary>
    /// The record in <paramref name="text"/>, or null when it is not a JSON object. Missing keys and
    /// values of the wrong kind leave their member at its zero value; unknown keys are ignored.
    /// </summary>
    public static GameData? FromText(string? text, Action<string>? log = null)
    {
        if (string.IsNullOrEmpty(text) || text.Length > MaxTextLength) return null;
        JsonDocument doc;
        try { doc = JsonDocument.Parse(text, ReaderOptions); }
        catch (JsonException e)
        {
            log?.Invoke($"Save record text is not JSON: {e.Message}");
            return null;
        }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return null;
            var data = new GameData();
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                var v = p.Value;
                switch (p.Name)
                {
                    case nameof(GameData.isPromoCodeApplied):
                        if (!Bool(v, out data.isPromoCodeApplied)) Wrong(p, log);
                        break;
                    case nameof(GameData.isRated):
                        if (!Bool(v, out data.isRated)) Wrong(p, log);
                        break;
                    case nameof(GameData.miniMoregames):
                        data.miniMoregames = Strings(v);
                        if (data.miniMoregames == null && v.ValueKind != JsonValueKind.Null) Wrong(p, log);
                        break;
                    case nameof(GameData.miniMoregamesVersion):
                        if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int n)) data.miniMoregamesVersion = n;
                        else { data.miniMoregamesVersion = 0; Wrong(p, log); }
                        break;
                }
            }
            return data;
        }
    }

    static bool Bool(JsonElement v, out bool b)
    {
        b = v.ValueKind == JsonValueKind.True;
        return v.ValueKind is JsonValueKind.True or JsonValueKind.False;
    }

    static List<string>? Strings(JsonElement v)
    {
        if (v.ValueKind != JsonValueKind.Array) return null;
        var list = new List<string>();
        foreach (var e in v.EnumerateArray())
        {
            if (e.ValueKind != JsonValueKind.String) return null;
            list.Add(e.GetString()!);
        }
        return list;
    }

    static void Wrong(JsonProperty p, Action<string>? log) =>
        log?.Invoke($"Save record text: '{p.Name}' is a {p.Value.ValueKind}; it keeps its zero value");
}
