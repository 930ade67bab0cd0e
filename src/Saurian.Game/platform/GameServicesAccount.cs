using System.Text.Json;
using System.Text.Json.Nodes;

namespace Saurian.Game;

/// <summary>
/// This installation's game-services account, kept in the data folder: the account id, its secret and
/// the last token. None of them is ever logged; a file that cannot be read counts as no account.
/// </summary>
public sealed class GameServicesAccount
{
    public const string FileName = "game_services_account.json";

    public string account = "", secret = "", token = "", name = "";

    public bool hasAccount => account.Length > 0 && secret.Length > 0;

    public static string PathIn(string folder) => Path.Combine(folder, FileName);

    public static GameServicesAccount? Load(string folder)
    {
        var path = PathIn(folder);
        try
        {
            if (!File.Exists(path) || new FileInfo(path).Length > 16 * 1024) return null;
            if (JsonNode.Parse(File.ReadAllText(path)) is not JsonObject o) return null;
            var a = new GameServicesAccount
            {
                account = Str(o, "account"), secret = Str(o, "secret"), token = Str(o, "token"), name = Str(o, "name"),
            };
            return a.hasAccount ? a : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            Debug.LogWarning("The game-services account file could not be read; signing in as a new guest");
            return null;
        }
    }

    public void Save(string folder)
    {
        var path = PathIn(folder);
        var tmp = path + ".tmp";
        try
        {
            var text = new JsonObject { ["account"] = account, ["secret"] = secret, ["token"] = token, ["name"] = name }.ToJsonString();
            File.WriteAllText(tmp, text);
            // the secret is for this user only
            if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(tmp, UnixFileMode.UserRead | UnixFileMode.UserWrite);
            File.Move(tmp, path, true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning("The game-services account could not be kept: " + e.GetType().Name);
        }
    }

    static string Str(JsonObject o, string key) => o[key] is JsonValue v && v.TryGetValue<string>(out var s) ? s : "";
}
