using System.Runtime.InteropServices;
using System.Text.Json.Nodes;

namespace Saurian.Game;

/// <summary>
/// The native functions of the services layer, realised on the desktop: toasts and two-button
/// dialogs through the engine's overlay, a busy indicator and a promo-code page of its own, the exit
/// page in the game, the processor family from the runtime, and links handed to the desktop's opener
/// (web addresses only; store links go to their web form on the services host).
/// </summary>
public class QuorvexLibHandler_Quorvex : Behaviour
{
    [ThreadStatic] public static QuorvexLibHandler_Quorvex? Instance;
    static QuorvexLibHandler_Quorvex() => RuntimeStatics.Register(() => { Instance = null; });
    /// <summary>Set by the desktop; without it links are only logged.</summary>
    // set by the host around the launch, not run state; per thread so parallel tests keep their own
    [ThreadStatic] public static ILinkOpener? linkOpener;

    /// <summary>What the device reports as its processor family; null asks the runtime.</summary>
    public string architecture;
    public float requestTimeOut = 8f;
    public const int MaxPromoLength = 16;

    Canvas busyCanvas, promoCanvas;
    Text busyText, promoMessage, promoEntry;
    string promoText = "";
    bool promoBusy;
    string? exitPageLink;

    public bool isLoadingShown => busyCanvas != null && busyCanvas.gameObject.activeSelf;
    public bool isPromoOpen => promoCanvas != null && promoCanvas.gameObject.activeSelf;
    /// <summary>The code typed so far (shown on the page; never logged).</summary>
    public string promoEntered => promoText;
    public string? exitPage => exitPageLink;

    public override void Awake() => Instance = this;

    public override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    // --- toast, busy indicator, dialogs ----------------------------------------------------

    public void ShowToast(string msg) => runtime.ui.ShowToast(msg);

    public void ShowLoading()
    {
        if (busyCanvas == null) BuildBusy();
        busyCanvas.gameObject.SetActive(true);
    }

    public void DismissLoading()
    {
        if (busyCanvas != null) busyCanvas.gameObject.SetActive(false);
    }

    /// <summary>A two-button question; the answer goes back to the services manager with its type.</summary>
    public void ShowAlertDialog(string msg, string yes, string no, NativeDialogType type)
        => runtime.ui.ShowDialog("", msg, yes, no, answer => PluginManager.Instance?.OnNativeDialogAnswer(type, answer));

    /// <summary>The exit page as a page of the game: "yes" leaves.</summary>
    public void ShowExitPage()
        => runtime.ui.ShowDialog("Exit", "Leaving the hunt already?", "Yes", "No", answer => PluginManager.Instance?.OnNativeDialogAnswer(NativeDialogType.EXITPAGE, answer));

    /// <summary>Prepares the exit page from the configuration.</summary>
    public void LoadWebView()
    {
        var pm = PluginManager.Instance;
        var page = ServerDataHandler.Instance?.CommonData?.ExitPage;
        exitPageLink = page == null ? null : pm != null && pm.isPotraitGame ? page.Portrait_Link : page.Landscape_Link;
    }

    // --- promo code --------------------------------------------------------------------------

    public void ShowAlertPromoCode(string msg, string yes, string no, NativeDialogType type)
    {
        if (promoCanvas == null) BuildPromo(yes, no);
        promoMessage.text = string.IsNullOrEmpty(msg) ? "Enter your promo code" : msg;
        promoText = "";
        promoBusy = false;
        promoCanvas.gameObject.SetActive(true);
    }

    public void ClosePromo()
    {
        if (promoCanvas != null) promoCanvas.gameObject.SetActive(false);
        promoText = "";
    }

    /// <summary>Typed characters: letters and digits (as capitals), Backspace, Return to send, Escape to close.</summary>
    public void TypePromo(string typed)
    {
        foreach (var ch in typed)
        {
            if (ch == '\b') { if (promoText.Length > 0) promoText = promoText[..^1]; }
            else if (ch is '\n' or '\r') SubmitPromo();
            else if (char.IsAsciiLetterOrDigit(ch) && promoText.Length < MaxPromoLength) promoText += char.ToUpperInvariant(ch);
        }
    }

    /// <summary>The host checks the code; a valid one tells the manager the coins it is worth.</summary>
    public void SubmitPromo()
    {
        if (!isPromoOpen || promoBusy) return;
        var code = promoText.Trim();
        if (code.Length == 0) { ShowToast("Please enter a promo code"); return; }
        var pm = PluginManager.Instance;
        var url = ServicesAddress.Url("/promo/redeem");
        var main = MainThread.Instance;
        if (url == null || main == null || pm == null || !pm.isInternetAvailable) { ShowToast("Network Not Available"); return; }
        promoBusy = true;
        ShowLoading();
        var body = new JsonObject { ["code"] = code }.ToJsonString();
        main.When(WebRequests.PostJson(url, body, requestTimeOut), r =>
        {
            promoBusy = false;
            DismissLoading();
            if (!r.ok) { Debug.Log("Promo code could not be checked: " + r.error); ShowToast("Network Not Available"); return; }
            bool valid = false;
            int coins = 0;
            try
            {
                var o = JsonNode.Parse(r.text) as JsonObject;
                valid = o?["valid"] is JsonValue v && v.TryGetValue<bool>(out var b) && b;
                coins = o?["coins"] is JsonValue c && c.TryGetValue<int>(out var n) ? n : 0;
            }
            catch (System.Text.Json.JsonException) { }
            if (!valid) { ShowToast("Invalid Promo Code"); return; }
            ClosePromo();
            PluginManager.Instance?.OnPromoCodeSuccess(coins);
        });
    }

    public override void Update()
    {
        if (busyCanvas != null && busyCanvas.gameObject.activeSelf)
            busyText.text = "Please wait" + new string('.', 1 + (int)(Time.unscaledTime * 3f) % 3);
        if (!isPromoOpen) return;
        if (Input.GetKeyDown(KeyCode.Escape)) { ClosePromo(); return; }
        var typed = Input.inputString;
        if (Input.GetKeyDown(KeyCode.Backspace) && !typed.Contains('\b')) typed += "\b";
        if (Input.GetKeyDown(KeyCode.Return) && !typed.Contains('\n') && !typed.Contains('\r')) typed += "\n";
        if (typed.Length > 0) TypePromo(typed);
        if (promoEntry != null) promoEntry.text = promoText.Length > 0 ? promoText : "_";
    }

    // --- platform ----------------------------------------------------------------------------

    public string? GetArchitecture() => architecture ?? ArchitectureOf(RuntimeInformation.ProcessArchitecture);

    /// <summary>"X86" or "ARM" as the services layer names them; null for any other processor.</summary>
    public static string? ArchitectureOf(Architecture a) => a switch
    {
        Architecture.X86 or Architecture.X64 => "X86",
        Architecture.Arm or Architecture.Arm64 or Architecture.Armv6 => "ARM",
        _ => null,
    };

    /// <summary>Shares through a channel's share page.</summary>
    public void NativeSharing(NativeShare channel)
    {
        var share = ServerDataHandler.Instance?.BaseData?.Share;
        string? link = channel switch
        {
            NativeShare.TWITTER => share?.TwitterShare,
            NativeShare.WHATSAPP => share?.WhatsAppShare,
            _ => share?.FacebookShare,
        };
        if (!OpenLink(ServicesAddress.Resolve(link) ?? link)) ShowToast("Sharing is not available");
    }

    /// <summary>Hands a web address to the desktop's opener; a store link goes as its web form. False when nothing was opened.</summary>
    public bool OpenLink(string? link)
    {
        var web = WebForm(link);
        if (web == null)
        {
            Debug.Log($"Link not opened: {(string.IsNullOrEmpty(link) ? "(none)" : link)}");
            return false;
        }
        Debug.Log("Opening " + web);
        if (linkOpener == null) return false;
        linkOpener.Open(web);
        return true;
    }

    /// <summary>
    /// http(s) addresses as they are; "market://details?id=X" and "market://search?q=Y" as the host's
    /// store pages; anything else (other schemes, files, scripts) is never opened.
    /// </summary>
    public static string? WebForm(string? link)
    {
        if (string.IsNullOrWhiteSpace(link) || !Uri.TryCreate(link.Trim(), UriKind.Absolute, out var u)) return null;
        if (u.Scheme == Uri.UriSchemeHttp || u.Scheme == Uri.UriSchemeHttps) return u.AbsoluteUri;
        if (u.Scheme != "market") return null;
        string? page = u.Host switch { "details" => "/store/details", "search" => "/store/search", _ => null };
        if (page == null) return null;
        var url = ServicesAddress.Url(page);
        return url == null ? null : url + u.Query;
    }

    /// <summary>Where installed applications are looked for; null means the desktop's usual application folders.</summary>
    // where installed applications are looked for: a host or test setting, per thread like the link opener
    [ThreadStatic] public static IReadOnlyList<string>? applicationFolders;

    /// <summary>The desktop's application folders: the per-user and shared launcher folders of each system.</summary>
    public static IEnumerable<string> DesktopApplicationFolders()
    {
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (OperatingSystem.IsWindows())
        {
            yield return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), "Microsoft", "Windows", "Start Menu", "Programs");
            yield return Environment.GetFolderPath(Environment.SpecialFolder.CommonPrograms);
            yield break;
        }
        if (OperatingSystem.IsMacOS())
        {
            yield return "/Applications";
            yield return Path.Combine(home, "Applications");
            yield break;
        }
        var dataHome = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        yield return Path.Combine(string.IsNullOrEmpty(dataHome) ? Path.Combine(home, ".local", "share") : dataHome, "applications");
        var dirs = Environment.GetEnvironmentVariable("XDG_DATA_DIRS");
        foreach (var d in (string.IsNullOrEmpty(dirs) ? "/usr/local/share:/usr/share" : dirs).Split(':', StringSplitOptions.RemoveEmptyEntries))
            yield return Path.Combine(d, "applications");
    }

    /// <summary>Whether an application with this identifier is installed: a launcher or bundle named after it in an application folder.</summary>
    public bool IsGameAlreadyInstalled(string packageName)
    {
        if (!PromoFiles.IsPlainName(packageName)) return false;
        foreach (var folder in applicationFolders ?? DesktopApplicationFolders().ToList())
        {
            if (string.IsNullOrEmpty(folder)) continue;
            foreach (var name in new[] { packageName + ".desktop", packageName + ".app", packageName + ".lnk", packageName })
            {
                var p = PromoFiles.PathIn(folder, name);
                if (p != null && (File.Exists(p) || Directory.Exists(p))) return true;
            }
        }
        return false;
    }

    // --- the desktop's own pages -------------------------------------------------------------

    static readonly Color Panel = new(0.09f, 0.1f, 0.13f, 1f), Shade = new(0f, 0f, 0f, 0.55f), Gold = Color.Hex("#f2c14e");

    Canvas Overlay(string name, int order)
    {
        var c = UIFactory.CreateCanvas(name, order);
        DontDestroyOnLoad(c.gameObject);
        // the shade takes every click, so the screen below waits
        UIFactory.CreateImage("Shade", c.transform, Vector2.Zero, Vector2.Zero, Shade).rectTransform.StretchToParent();
        return c;
    }

    [System.Diagnostics.CodeAnalysis.MemberNotNull(nameof(busyCanvas), nameof(busyText))]
    void BuildBusy()
    {
        busyCanvas = Overlay("Canvas_Busy", 950);
        busyText = UIFactory.CreateText("Text", busyCanvas.transform, Vector2.Zero, new Vector2(600, 60), "Please wait.", 30, Color.white);
    }

    [System.Diagnostics.CodeAnalysis.MemberNotNull(nameof(promoCanvas), nameof(promoMessage), nameof(promoEntry))]
    void BuildPromo(string yes, string no)
    {
        promoCanvas = Overlay("Canvas_Promo", 900);
        var panel = UIFactory.CreateImage("Panel", promoCanvas.transform, Vector2.Zero, new Vector2(620, 330), Panel);
        promoMessage = UIFactory.CreateText("Message", panel.transform, new Vector2(0, 105), new Vector2(560, 80), "", 26, Color.white);
        var box = UIFactory.CreateImage("Entry", panel.transform, new Vector2(0, 10), new Vector2(420, 64), new Color(1f, 1f, 1f, 0.12f));
        promoEntry = UIFactory.CreateText("Code", box.transform, Vector2.Zero, new Vector2(400, 60), "_", 32, Gold);
        var ok = UIFactory.CreateButton("Btn_Yes", panel.transform, new Vector2(140, -105), new Vector2(220, 64), string.IsNullOrEmpty(yes) ? "Apply" : yes, Color.Hex("#2f6b3a"), 26);
        ok.onClick.AddListener(SubmitPromo);
        var cancel = UIFactory.CreateButton("Btn_No", panel.transform, new Vector2(-140, -105), new Vector2(220, 64), string.IsNullOrEmpty(no) ? "Cancel" : no, Color.Hex("#5a2a2a"), 26);
        cancel.onClick.AddListener(ClosePromo);
    }
}
