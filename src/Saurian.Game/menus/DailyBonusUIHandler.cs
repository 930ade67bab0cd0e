namespace Saurian.Game;

/// <summary>The daily-bonus panel: shows today's streak slot and pays its reward once.</summary>
public class DailyBonusUIHandler : Behaviour
{
    public Image[] _ButtonImg = Array.Empty<Image>();
    /// <summary>Element <c>day</c> lights that day's slot, so the array holds at least nine elements.</summary>
    public Image[] _HighLight = Array.Empty<Image>();
    public Image _dailyBonus;
    public int mi_dayCount;
    public int mi_claimed;

    public const int StreakDays = 8;
    /// <summary>Coins by streak day 1 to 8.</summary>
    public static readonly int[] Rewards = { 100, 500, 1000, 1500, 2000, 2500, 3000, 5000 };

    public static int RewardFor(int day) => Rewards[Math.Clamp(day, 1, StreakDays) - 1];

    ButtonAnims? Panel => Menu_Handler._instance != null ? Menu_Handler._instance.Canvas_DB : null;

    public override void Start()
    {
        mi_dayCount = PlayerPrefs.GetInt(GlobalVariables._dailyBonusDaysCount);
        mi_claimed = PlayerPrefs.GetInt(GlobalVariables._dailyBonusClaimed);
        var panel = Panel;
        var canvas = panel != null ? panel.GetComponent<Canvas>() : null;
        if (mi_claimed != 0)
        {
            if (canvas != null) canvas.enabled = false;
        }
        else
        {
            if (canvas != null) canvas.enabled = true;
            MenuAnims.Play(panel);
        }
        setDataBasedOnSelected();
    }

    static void Show(Image img, bool on)
    {
        if (img != null) img.gameObject.SetActive(on);
    }

    public void setDataBasedOnSelected()
    {
        foreach (var b in _ButtonImg) Show(b, false);
        int index = Math.Min(PlayerPrefs.GetInt(GlobalVariables._dailyBonusDaysCount), StreakDays);
        if (index >= 1 && index - 1 < _ButtonImg.Length) Show(_ButtonImg[index - 1], true);
        if (index >= 0 && index < _HighLight.Length) Show(_HighLight[index], true);
    }

    /// <summary>
    /// Pays the claim of day <paramref name="claimBonus"/> when it is today's slot and not yet claimed.
    /// A streak beyond eight days is offered the day-8 slot, so day 8 also pays from day 9 on.
    /// </summary>
    public void Claim(int claimBonus)
    {
        if (claimBonus < 1 || claimBonus > StreakDays) return;
        bool today = claimBonus == StreakDays ? mi_dayCount >= StreakDays : mi_dayCount == claimBonus;
        if (!today || mi_claimed != 0) return;
        // paid and stored first; the panel closing only shows it
        mi_claimed = 1;
        PlayerPrefs.SetInt(GlobalVariables._dailyBonusClaimed, 1);
        StoredValues.AddCoins(PlayerPrefs, RewardFor(claimBonus));
        if (claimBonus - 1 < _ButtonImg.Length) Show(_ButtonImg[claimBonus - 1], false);
        Show(_dailyBonus, false);
        var panel = Panel;
        var canvas = panel != null ? panel.GetComponent<Canvas>() : null;
        if (canvas != null) canvas.enabled = false;
        panel?.ReverseAll();
    }
}
