using System.Security.Cryptography;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Saurian.Services;

/// <summary>
/// The host's own settings file. The promo code lives here rather than in the served documents, so a
/// player's copy of the configuration never carries it; a new host draws a fresh one.
/// </summary>
internal sealed class HostSettings
{
    public const string FileName = "settings.json";
    const string Alphabet = "ABCDEFGHJKLMNPQRSTUVWXYZ23456789";

    public string promoCode { get; private init; } = "";

    public static HostSettings LoadOrCreate(string path, string? promoOverride)
    {
        JsonObject root = new();
        if (File.Exists(path))
        {
            try
            {
                root = JsonNode.Parse(File.ReadAllText(path)) as JsonObject
                       ?? throw new InvalidOperationException($"{path} is not a JSON object");
            }
            catch (JsonException e)
            {
                throw new InvalidOperationException($"{path} is not valid JSON: {e.Message}");
            }
        }
        string? code = root["PromoCode"] is JsonValue v && v.TryGetValue<string>(out var s) ? s.Trim() : null;
        if (string.IsNullOrEmpty(code))
        {
            code = NewCode();
            root["PromoCode"] = code;
            AtomicFile.WriteAllText(path, root.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
        }
        if (!string.IsNullOrWhiteSpace(promoOverride)) code = promoOverride.Trim();
        return new HostSettings { promoCode = code };
    }

    /// <summary>Eight capitals and digits, without the ones easily mistaken for each other.</summary>
    public static string NewCode()
    {
        Span<char> c = stackalloc char[8];
        for (int i = 0; i < c.Length; i++) c[i] = Alphabet[RandomNumberGenerator.GetInt32(Alphabet.Length)];
        return new string(c);
    }

    /// <summary>Constant-time comparison, so the answer time says nothing about the code.</summary>
    public bool IsPromoCode(string? entered)
    {
        if (string.IsNullOrEmpty(entered) || promoCode.Length == 0) return false;
        var a = System.Text.Encoding.UTF8.GetBytes(entered.Trim());
        var b = System.Text.Encoding.UTF8.GetBytes(promoCode);
        return CryptographicOperations.FixedTimeEquals(a, b);
    }
}

internal static class AtomicFile
{
    /// <summary>Through a temporary file, so a crash never leaves half a document.</summary>
    public static void WriteAllText(string path, string text)
    {
        var tmp = path + ".tmp";
        using (var f = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
        using (var w = new StreamWriter(f, new System.Text.UTF8Encoding(false)))
        {
            w.Write(text);
            w.Flush();
            f.Flush(true);
        }
        File.Move(tmp, path, true);
    }
}
