namespace Saurian.Game;

/// <summary>
/// Key strings of the player's progress and settings. The strings are the stored format on existing
/// installs, odd suffix letters included, so they never change.
/// </summary>
public static class MyGamePrefs
{
    public static readonly string Game1stTime = "Game1stTime1";
    public static readonly string Selected_Theme = "Selected_Theme1";
    public static readonly string Selected_Level = "Selected_LevelA";
    public static readonly string Selected_Level2 = "Selected_LevelB";
    public static readonly string Selected_Gun = "Selected_GunB";
    public static readonly string TotalScore = "TotalScoreF";
    public static readonly string TotalHighScore = "TotalHighScoreA";
    public static readonly string MuteState = "MuteStateC";
    public static readonly string MusicValue = "MusicValueD";
    public static readonly string SoundValue = "SoundValueE";
    public static readonly string Unlocked_Levels = "Unlocked_LevelsF";
    public static readonly string Unlocked_Levels1 = "Unlocked_LevelsG";
    /// <summary>Element i holds the ownership key of gun i + 1.</summary>
    public static readonly string[] UnlckGuns_Sniper = Enumerable.Range(1, 10).Select(i => "UnlckGuns_Sniper" + i).ToArray();
    public static readonly string LF_Count = "LF_CountA";
    public static readonly string Sound = "SoundA";
    public static readonly string Is_Rated = "Is_RatedA";
    public static readonly string Is_Shared = "Is_SharedB";
    public static readonly string Is_RewardShared = "Is_RewardSharedB";
    /// <summary>When kills are shown from the bullet: 0 every kill, 1 the level's last kill, 2 never.</summary>
    public static readonly string KillCamMode = "KillCamMode";

    // Per-hunt counters; never stored.
    [ThreadStatic] public static int Count_BodyShot;
    [ThreadStatic] public static int Count_HeadShot;
    [ThreadStatic] public static int Gun_Index;
    static MyGamePrefs() => RuntimeStatics.Register(() => { Count_BodyShot = 0; Count_HeadShot = 0; Gun_Index = 0; });
}
