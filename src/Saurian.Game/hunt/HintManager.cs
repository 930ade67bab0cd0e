/*
 * Fills the Text on its own object with a randomly picked hint in yellow. Start copies the
 * built-in list and calls AssaignHint, which can be called again for another pick and does nothing
 * without a Text or hints.
 */
using Saurian.Game.Localisation;

namespace Saurian.Game;

/// <summary>Shows one random gameplay hint.</summary>
public class HintManager : Behaviour
{
    [ThreadStatic] public static HintManager myScript;
    static HintManager() => RuntimeStatics.Register(() => { myScript = null!; });
    public string[] Hints = Array.Empty<string>();

    public static readonly string[] AllHints =
    {
        "Shoot the near Enemies first because they Hurt you more!",
        "For Assault Rifles Tap & Hold the Fire button for Continuous Fire!",
        "Upgrade your Weapon to Increase the Rate of Fire!",
        "In Story mode, use Sniper Rifle to Assassinate the Boss!",
        "Upgrade Weapons to Decrease Rifle Reload Time!",
        "Play Event Missions to Earn extra Rewards!",
        "Play Story mode Missions to Earn Gold",
        "Perform Headshots in Sniper Missions!",
        "Daily Login of Game gives you Rewards to Claim!",
    };

    public override void Awake() => myScript = this;

    // the hint in the player's language; the English stands in without the text table
    static string Localised(string key, string english)
    {
        string? shown = LanguageHandler.Instance?.GetCurrentLanguageText(key);
        return string.IsNullOrEmpty(shown) ? english : shown;
    }

    public override void Start()
    {
        // Cloning lets Hints be edited without changing the shared static list; it also replaces
        // whatever Hints held before Start.
        Hints = (string[])AllHints.Clone();
        AssaignHint();
    }

    public void AssaignHint()
    {
        var t = GetComponent<Text>();
        if (t == null || Hints.Length == 0) return;
        int i = runtime.cosmeticRandom.Range(0, Hints.Length);
        // Text keys count from 1, so index 0 looks up Hint(1) with Hints[0] as its English
        // fallback. An index at or beyond HintCount has no key and shows the English directly.
        t.text = Localised(ObserverTextKeys.HintPrefix, "Hint : ") + (i < ObserverTextKeys.HintCount ? Localised(ObserverTextKeys.Hint(i + 1), Hints[i]) : Hints[i]);
        t.color = Color.yellow;
    }
}
