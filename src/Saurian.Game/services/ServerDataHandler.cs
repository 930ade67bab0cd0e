using System.Reflection;
using System.Text.Json;

namespace Saurian.Game;

/// <summary>
/// Loads the two configuration documents from the services host. A document that cannot be fetched or
/// read (no answer, an error page, HTML, empty, too large, not the right shape) is replaced by the copy
/// packaged with the game, with one log line.
/// </summary>
public class ServerDataHandler : Behaviour
{
    public CommonData CommonData;
    public BaseData BaseData;
    public bool isInitilized;
    [ThreadStatic] public static ServerDataHandler? Instance;
    static ServerDataHandler() => RuntimeStatics.Register(() => { Instance = null; });
    public string CommomDataFileName = "CommonData";
    public string BaseDataFileName = "BaseData";
    public float timeOut = 10f;

    /// <summary>Whether each document came from the packaged copy this run.</summary>
    public bool commonDataPackaged, baseDataPackaged;

    internal static readonly JsonSerializerOptions JsonOptions = new() { IncludeFields = true, MaxDepth = 32 };

    public override void Awake() => Instance = this;

    public override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    public void Initialize(string? commonDataUrl, string? baseDataUrl) => StartCoroutine(LoadDocuments(commonDataUrl, baseDataUrl));

    IEnumerator LoadDocuments(string? commonDataUrl, string? baseDataUrl)
    {
        string? commonText = null, baseText = null;
        bool commonDone = false, baseDone = false;
        Fetch(commonDataUrl, t => { commonText = t; commonDone = true; });
        yield return new WaitUntil(() => commonDone);
        CommonData = Read<CommonData>(commonText, commonDataUrl, CommomDataFileName, out commonDataPackaged);

        Fetch(baseDataUrl, t => { baseText = t; baseDone = true; });
        yield return new WaitUntil(() => baseDone);
        BaseData = Read<BaseData>(baseText, baseDataUrl, BaseDataFileName, out baseDataPackaged);

        yield return null;
        var pm = PluginManager.Instance;
        QuorvexLibHandler_Quorvex.Instance?.LoadWebView();
        if (pm != null) pm.lastShown = BaseData.AdsDelay?.AdToAdDelay ?? 0f;
        isInitilized = true;
        pm?.OnServerDataLoaded();
    }

    /// <summary>The document's text, or null (with the reason kept for the log) when the transfer failed.</summary>
    void Fetch(string? url, Action<string?> done)
    {
        var main = MainThread.Instance;
        if (string.IsNullOrEmpty(url) || main == null)
        {
            lastFailure = "no address";
            done(null);
            return;
        }
        main.When(WebRequests.GetText(url, timeOut), r =>
        {
            lastFailure = r.ok ? null : r.error;
            done(r.ok ? r.text : null);
        });
    }

    string? lastFailure;

    T Read<T>(string? text, string? url, string packagedName, out bool packaged) where T : class, new()
    {
        packaged = false;
        string? why = lastFailure;
        if (text != null && TryParse<T>(text, out var doc, out why)) return doc;
        packaged = true;
        Debug.LogWarning($"{typeof(T).Name} from {url ?? "(no address)"} not used ({why}); using the packaged copy");
        return Packaged<T>(packagedName);
    }

    /// <summary>The copy shipped with the game; an empty document if even that cannot be read.</summary>
    public static T Packaged<T>(string fileName) where T : class, new()
    {
        var text = PackagedText(fileName);
        if (text != null && TryParse<T>(text, out var doc, out var why)) return doc;
        Debug.LogError($"The packaged {fileName} cannot be read; going on with an empty {typeof(T).Name}");
        return new T();
    }

    public static string? PackagedText(string fileName)
    {
        var asm = typeof(ServerDataHandler).Assembly;
        using var s = asm.GetManifestResourceStream(fileName + ".txt");
        if (s == null) return null;
        using var r = new StreamReader(s);
        return r.ReadToEnd();
    }

    /// <summary>A JSON object read into the record by field name; anything else is refused with a reason.</summary>
    public static bool TryParse<T>(string text, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out T? doc, [System.Diagnostics.CodeAnalysis.NotNullWhen(false)] out string? why) where T : class
    {
        doc = null;
        why = null;
        if (string.IsNullOrWhiteSpace(text)) { why = "empty"; return false; }
        if (text.Length > WebRequests.MaxBytes) { why = "larger than 1 MB"; return false; }
        var first = text.AsSpan().TrimStart();
        if (first.Length == 0 || first[0] != '{') { why = first.Length > 0 && first[0] == '<' ? "an HTML page, not JSON" : "not a JSON object"; return false; }
        try
        {
            doc = JsonSerializer.Deserialize<T>(text, JsonOptions);
            if (doc == null) why = "empty";
            return doc != null;
        }
        catch (JsonException e) { why = "malformed JSON: " + e.Message; }
        catch (NotSupportedException e) { why = "unreadable: " + e.Message; }
        catch (InvalidOperationException e) { why = "unreadable: " + e.Message; }
        return false;
    }
}
