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

    public override void Start()
    {
        Hints = (string[])AllHints.Clone();
        AssaignHint();
    }

    public void AssaignHint()
    {
        var t = GetComponent<Text>();
        if (t == null || Hints.Length == 0) return;
        t.text = "Hint : " + Hints[runtime.cosmeticRandom.Range(0, Hints.Length)];
        t.color = Color.yellow;
    }
}
