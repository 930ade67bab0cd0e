using System.Text.Json;
using System.Text.Json.Nodes;

namespace Saurian.Services;

/// <summary>
/// The two configuration documents, CommonData.json and BaseData.json in the data folder. They are
/// written from the defaults below on first start and read again on every request, so an operator's
/// edit applies to the next game that starts.
/// </summary>
internal sealed class ConfigDocuments
{
    public const string CommonData = "CommonData", BaseData = "BaseData";
    /// <summary>A document larger than this is refused rather than sent (the game refuses it too).</summary>
    public const int MaxBytes = 1 << 20;

    readonly string dir;
    ConfigDocuments(string dir) => this.dir = dir;

    public static ConfigDocuments Open(string dir)
    {
        var d = new ConfigDocuments(dir);
        foreach (var name in new[] { CommonData, BaseData })
        {
            var path = d.PathOf(name);
            if (!File.Exists(path)) AtomicFile.WriteAllText(path, Default(name).ToJsonString(Indented));
        }
        return d;
    }

    static readonly JsonSerializerOptions Indented = new() { WriteIndented = true };

    public static bool IsName(string name) => name is CommonData or BaseData;

    public string PathOf(string name) => Path.Combine(dir, name + ".json");

    /// <summary>The document as sent to games, or null with the reason when the file is unusable.</summary>
    public JsonObject? Read(string name, out string problem)
    {
        problem = "";
        var path = PathOf(name);
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists) { problem = $"{info.Name} is missing"; return null; }
            if (info.Length > MaxBytes) { problem = $"{info.Name} is larger than {MaxBytes} bytes"; return null; }
            if (JsonNode.Parse(File.ReadAllText(path)) is not JsonObject doc) { problem = $"{info.Name} is not a JSON object"; return null; }
            // the promo code is checked here, never handed out
            if (name == BaseData && doc["Promo"] is JsonObject promo) promo.Remove("PromoCode");
            return doc;
        }
        catch (JsonException e) { problem = $"{name}.json is not valid JSON: {e.Message}"; }
        catch (IOException e) { problem = $"{name}.json cannot be read: {e.Message}"; }
        catch (UnauthorizedAccessException e) { problem = $"{name}.json cannot be read: {e.Message}"; }
        return null;
    }

    /// <summary>Latest version text of a processor family ("armv7", "x86") from BaseData's version record.</summary>
    public string? LatestVersion(string family)
    {
        var doc = Read(BaseData, out _);
        return doc?["version"] is JsonObject v && v[family] is JsonValue t && t.TryGetValue<string>(out var s) && s.Length > 0 ? s : null;
    }

    /// <summary>Whether promo codes are accepted, and how many coins one is worth.</summary>
    public (bool enabled, int coins) Promo()
    {
        var doc = Read(BaseData, out _);
        if (doc?["Promo"] is not JsonObject p) return (false, 0);
        bool on = p["isEnabled"] is JsonValue e && e.TryGetValue<bool>(out var b) && b;
        int coins = p["PromoCoins"] is JsonValue c && c.TryGetValue<int>(out var n) ? n : 0;
        return (on, coins);
    }

    /// <summary>Our own defaults, in the shape the game reads. Links are relative to the host.</summary>
    public static JsonObject Default(string name) => name == CommonData ? DefaultCommonData() : DefaultBaseData();

    public const string OwnGame = "com.saurian.sights";
    static readonly string[] OtherGames = { "com.saurian.raptorrun", "com.saurian.desertconvoy", "com.saurian.fossildig" };

    static JsonArray Strings(IEnumerable<string> s) => new(s.Select(x => (JsonNode)JsonValue.Create(x)!).ToArray());
    static JsonArray Ints(params int[] s) => new(s.Select(x => (JsonNode)JsonValue.Create(x)).ToArray());

    static JsonObject DefaultCommonData() => new()
    {
        ["MenuAd"] = new JsonObject
        {
            ["excludeMenuAds"] = Strings(OtherGames),
            ["QuorvexAd"] = new JsonObject
            {
                ["Landscape_Link"] = "/pictures/menu-ad.png",
                ["Portrait_Link"] = "/pictures/menu-ad.png",
                ["PackageName"] = OtherGames[0],
            },
        },
        ["ExitPage"] = new JsonObject { ["Landscape_Link"] = "/exit", ["Portrait_Link"] = "/exit" },
        ["MoreGames"] = OtherGames[0],
        ["MiniMoreGames"] = new JsonObject
        {
            ["isEnabled"] = false,
            ["folderLocation"] = "/pictures/icons/",
            ["miniGamesPkg"] = Strings(OtherGames),
            ["version"] = 0,
        },
    };

    static JsonObject DefaultBaseData() => new()
    {
        ["InterstitialAdsShowingType"] = 1,
        ["RewardedAdsShowingType"] = 1,
        ["BackupRotationalInterstitialAdsCount"] = 0,
        ["BackupRotationalRewardedAdsCount"] = 0,
        // ADMOB, QUORVEX
        ["MenuAds"] = Ints(2, 0),
        // VUNGLE, UNITY, ADMOB
        ["VideoAds"] = Ints(3, 1, 2),
        ["RewardVideoAds"] = Ints(3, 1, 2),
        ["InterstitialAds"] = Ints(3, 1, 2),
        ["Promo"] = new JsonObject { ["isEnabled"] = true, ["PromoCoins"] = 100 },
        ["Share"] = new JsonObject { ["FacebookShare"] = "/share/facebook", ["WhatsAppShare"] = "/share/whatsapp", ["TwitterShare"] = "/share/twitter" },
        ["RatePopUp"] = new JsonObject
        {
            ["isEnabled"] = false, ["levelNumbers"] = Ints(3, 7, 10), ["message"] = "Enjoying Saurian Sights?\nPlease Rate us!", ["Coins"] = 100,
        },
        ["SharePopUp"] = new JsonObject { ["levelNumbers"] = Ints(5, 8, 9), ["message"] = "Enjoying Saurian Sights?\nPlease Share!", ["Coins"] = 100 },
        ["AdsDelay"] = new JsonObject { ["AdToAdDelay"] = 30, ["LevelCompletedDelay"] = 1, ["LevelFailedDelay"] = 1 },
        ["isBannerAdAvailable"] = false,
        ["isMiniBannerAdAvailable"] = false,
        // the released version, so a current game is not asked to update at every start
        ["version"] = new JsonObject { ["armv7"] = "1.0", ["x86"] = "1.0" },
    };
}
