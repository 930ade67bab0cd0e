/*
 * Builds a name-and-password form and sends what was typed to GooglePlayGamesHandler. Show creates
 * the page and becomes Current; from then on Update gathers each frame's keys and passes them to
 * Type, which edits the entry picked by field and calls Refresh to redraw both boxes. Save and
 * SignIn share Send, which checks lengths, sets busy and waits for the handler to call back with a
 * result. The typed password stays in a private string until that answer clears it; other code can
 * read only its length.
 */
namespace Saurian.Game;

/// <summary>
/// The account page of the game services, opened from the leaderboard: shows the player's name, and
/// takes a name and a password to keep the account for another machine ("Save") or to sign this
/// machine in to an account made elsewhere ("Sign in"). The password is shown as dots and never logged.
/// </summary>
public class GameServicesAccountScreen : Behaviour
{
    /// <summary>
    /// The page on show for this thread, or null. Show fills it, OnDestroy empties it, and the
    /// callback registered below resets it.
    /// </summary>
    [ThreadStatic] public static GameServicesAccountScreen? Current;
    static GameServicesAccountScreen() => RuntimeStatics.Register(() => { Current = null!; });
    /// <summary>
    /// Upper limits, applied while typing: characters beyond them are dropped without a message.
    /// The lower limits, 3 and 8, are checked in Send.
    /// </summary>
    public const int MaxName = 20, MaxPassword = 64;

    public string nameEntry = "";
    string passwordEntry = "";
    /// <summary>0: the name is being typed, 1: the password.</summary>
    public int field;
    /// <summary>
    /// True from an accepted Save or SignIn until the answer arrives. It stops a second request but
    /// not typing.
    /// </summary>
    public bool busy;
    public Text? nameText, passwordText, message;

    public int passwordLength => passwordEntry.Length;

    public override void OnDestroy()
    {
        // The comparison matters when Show has already replaced this page: a late OnDestroy of the
        // old one must not clear the new one.
        if (ReferenceEquals(Current, this)) Current = null;
    }

    public static GameServicesAccountScreen Show()
    {
        if (Current != null) Destroy(Current.gameObject);
        var canvas = UIFactory.CreateCanvas("Canvas_Account", 885);
        UIFactory.CreateImage("Shade", canvas.transform, Vector2.Zero, Vector2.Zero, new Color(0, 0, 0, 0.6f)).rectTransform?.StretchToParent();
        var s = canvas.gameObject.AddComponent<GameServicesAccountScreen>();
        Current = s;
        var panel = UIFactory.CreateImage("Panel", canvas.transform, Vector2.Zero, new Vector2(700, 480), new Color(0.09f, 0.1f, 0.13f, 0.98f)).transform;
        // With no handler or no name yet, this is empty and the title falls back to "Account".
        var player = GooglePlayGamesHandler.Instance?.playerName ?? "";
        UIFactory.CreateText("Title", panel, new Vector2(0, 195), new Vector2(640, 50), player.Length > 0 ? player : "Account", 34, Color.Hex("#f2c14e"));
        UIFactory.CreateText("Hint", panel, new Vector2(0, 150), new Vector2(640, 40), "Name and password keep this account for another machine", 19, new Color(1, 1, 1, 0.7f));
        var nameBox = UIFactory.CreateButton("Field_Name", panel, new Vector2(0, 80), new Vector2(520, 60), null, new Color(1, 1, 1, 0.12f));
        nameBox.onClick.AddListener(() => s.field = 0);
        s.nameText = UIFactory.CreateText("Name", nameBox.transform, Vector2.Zero, new Vector2(500, 56), "", 28, Color.white);
        var passBox = UIFactory.CreateButton("Field_Password", panel, new Vector2(0, 5), new Vector2(520, 60), null, new Color(1, 1, 1, 0.12f));
        passBox.onClick.AddListener(() => s.field = 1);
        s.passwordText = UIFactory.CreateText("Password", passBox.transform, Vector2.Zero, new Vector2(500, 56), "", 28, Color.white);
        s.message = UIFactory.CreateText("Message", panel, new Vector2(0, -60), new Vector2(640, 40), "", 22, Color.Hex("#f2c14e"));
        UIFactory.CreateButton("Btn_Save", panel, new Vector2(-200, -150), new Vector2(180, 60), "Save", Color.Hex("#2f6b3a"), 24).onClick.AddListener(s.Save);
        UIFactory.CreateButton("Btn_SignIn", panel, new Vector2(0, -150), new Vector2(180, 60), "Sign in", Color.Hex("#2f4f6b"), 24).onClick.AddListener(s.SignIn);
        UIFactory.CreateButton("Btn_Close", panel, new Vector2(200, -150), new Vector2(180, 60), "Close", Color.Hex("#5a2a2a"), 24).onClick.AddListener(s.Close);
        s.Refresh();
        return s;
    }

    /// <summary>Typed characters into the current field; Tab moves between fields, Backspace erases, Return saves.</summary>
    public void Type(string typed)
    {
        foreach (var ch in typed)
        {
            // Swaps 0 and 1, so Tab goes round between the two boxes.
            if (ch == '\t') field = 1 - field;
            else if (ch == '\b')
            {
                // The length test comes first because the range [..^1] throws on an empty string.
                if (field == 0 && nameEntry.Length > 0) nameEntry = nameEntry[..^1];
                else if (field == 1 && passwordEntry.Length > 0) passwordEntry = passwordEntry[..^1];
            }
            else if (ch is '\n' or '\r') Save();
            else if (!char.IsControl(ch))
            {
                // A name takes only letters, digits, space, underscore and hyphen; a password
                // takes whatever is not a control character. Refused characters are skipped and
                // the rest of the typed text still goes in.
                if (field == 0 && nameEntry.Length < MaxName && (char.IsLetterOrDigit(ch) || ch is ' ' or '_' or '-')) nameEntry += ch;
                else if (field == 1 && passwordEntry.Length < MaxPassword) passwordEntry += ch;
            }
        }
        Refresh();
    }

    void Refresh()
    {
        // The underscore stands for the cursor. With "Ann" typed, the box reads "Ann_" while field
        // is 0 and "Ann" otherwise; when empty it reads "_" or the grey word "name".
        if (nameText != null) nameText.text = nameEntry.Length > 0 ? nameEntry + (field == 0 ? "_" : "") : field == 0 ? "_" : "name";
        if (passwordText != null) passwordText.text = passwordEntry.Length > 0 ? new string('*', passwordEntry.Length) + (field == 1 ? "_" : "") : field == 1 ? "_" : "password";
    }

    public void Save() => Send(true);
    public void SignIn() => Send(false);

    void Send(bool keep)
    {
        var g = GooglePlayGamesHandler.Instance;
        if (busy || g == null) return;
        // Spaces at the ends do not count towards the 3 characters: " Al " becomes "Al" and is
        // refused. The password is sent exactly as typed.
        var name = nameEntry.Trim();
        if (name.Length < 3 || passwordEntry.Length < 8) { Say("A name of 3 or more and a password of 8 or more"); return; }
        // Set before the handler is called, so that Done clears it even if the answer comes back
        // at once.
        busy = true;
        Say("Please wait...");
        void Done(bool ok, string why)
        {
            busy = false;
            // Cleared on success and on failure alike, so another try needs the password typed
            // again.
            passwordEntry = "";
            Refresh();
            Say(ok ? (keep ? "Saved: sign in with it on another machine" : "Signed in as " + g.playerName) : why);
        }
        if (keep) g.SetNameAndPassword(name, passwordEntry, Done);
        else g.SignInWithPassword(name, passwordEntry, Done);
    }

    void Say(string text)
    {
        if (message != null) message.text = text;
    }

    public string said => message?.text ?? "";

    public void Close() => Destroy(gameObject);

    public override void Update()
    {
        if (Input.GetKeyDown(KeyCode.Escape)) { Close(); return; }
        var typed = Input.inputString;
        // The key is added only when inputString lacks its character; otherwise one press would
        // erase twice. Tab and Return below follow the same rule.
        if (Input.GetKeyDown(KeyCode.Backspace) && !typed.Contains('\b')) typed += "\b";
        if (Input.GetKeyDown(KeyCode.Tab) && !typed.Contains('\t')) typed += "\t";
        if (Input.GetKeyDown(KeyCode.Return) && !typed.Contains('\n') && !typed.Contains('\r')) typed += "\n";
        if (typed.Length > 0) Type(typed);
    }
}
