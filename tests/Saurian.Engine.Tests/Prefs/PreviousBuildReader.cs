/*
 * Reads a preferences file the way the older loader does, so tests can check that files written
 * now still load there. Text that does not parse, or has no "entries" object, gives null.
 * Otherwise each entry is converted by itself, and one that does not fit is left out.
 */
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Saurian.Engine.Tests.Prefs;

/// <summary>The loader of the build before this one, word for word in what it accepts: a file we write must load there.</summary>
internal static class PreviousBuildReader
{
    public static Dictionary<string, object>? Read(string text)
    {
        var result = new Dictionary<string, object>(StringComparer.Ordinal);
        JsonNode? root;
        try { root = JsonNode.Parse(text, documentOptions: new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip }); }
        catch (JsonException) { return null; }
        if (root is not JsonObject ro || ro["entries"] is not JsonObject entriesNode) return null;
        foreach (var kv in entriesNode)
        {
            try
            {
                if (kv.Value is not JsonObject eo) continue;
                var type = eo["type"]?.GetValue<string>();
                var v = eo["value"];
                if (v == null) continue;
                switch (type)
                {
                    // GetValue throws when the number does not fit, as with 12.5 or 2147483648 for
                    // an int. The catch below drops that entry and the loop goes on.
                    case "int": result[kv.Key] = v.GetValue<int>(); break;
                    case "float": result[kv.Key] = v.GetValue<float>(); break;
                    case "string": result[kv.Key] = v.GetValue<string>(); break;
                }
            }
            catch (Exception e) when (e is InvalidOperationException or FormatException or OverflowException) { }
        }
        return result;
    }
}
