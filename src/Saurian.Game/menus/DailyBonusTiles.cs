namespace Saurian.Game;

/// <summary>Marks the streak days already behind the player on the daily-bonus panel.</summary>
public class DailyBonusTiles : Behaviour
{
    /// <summary>Element day − 1: the check mark of that day's tile.</summary>
    public GameObject[] doneMarks = Array.Empty<GameObject>();
    /// <summary>Element day − 1: the tile's reward text, dimmed once passed.</summary>
    public Text[] rewards = Array.Empty<Text>();

    public override void Start()
    {
        int day = Math.Min(PlayerPrefs.GetInt(GlobalVariables._dailyBonusDaysCount), DailyBonusUIHandler.StreakDays);
        bool claimed = PlayerPrefs.GetInt(GlobalVariables._dailyBonusClaimed) != 0;
        for (int i = 0; i < doneMarks.Length; i++)
        {
            bool done = i + 1 < day || (claimed && i + 1 == day);
            if (doneMarks[i] != null) doneMarks[i].SetActive(done);
            if (i < rewards.Length && rewards[i] != null && done) rewards[i].color = rewards[i].color.WithAlpha(0.45f);
        }
    }
}
