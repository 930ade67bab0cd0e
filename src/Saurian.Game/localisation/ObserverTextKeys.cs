using System.Reflection;

namespace Saurian.Game.Localisation;

/// <summary>Keys of MultiLanguageData.txt, the texts of hunt-scene elements.</summary>
public static class ObserverTextKeys
{
    // Kill captions; the English texts are the captions the shot code shows.
    public const string HeadShot = "HeadShot";
    public const string BodyShot = "BodyShot";

    // Heads-up display.
    public const string HudTargets = "HUD_Targets";
    /// <summary>The ammunition read-out during a magazine change; written in capitals in the table.</summary>
    public const string HudReloading = "HUD_Reloading";
    public const string HudFire = "HUD_Fire";
    /// <summary>Shown while poachers' shots cost the player time.</summary>
    public const string HudUnderFire = "HUD_UnderFire";
    /// <summary>A poacher's name over the health bar while the cross-hair is on him.</summary>
    public const string HudPoacher = "HUD_Poacher";
    /// <summary>The poachers' row of the targets panel.</summary>
    public const string HudPoachers = "HUD_Poachers";
    public const string HudZoom = "HUD_Zoom";
    public const string HudInfrared = "HUD_Infrared";
    public const string HudTime = "HUD_Time";

    // Objective screen.
    public const string ObjectiveTitle = "Obj_Title";
    public const string ObjectiveReward = "Obj_Reward";
    public const string ObjectiveHunt = "Obj_Hunt";

    // Result screens.
    public const string LevelCompleteTitle = "LC_Title";
    public const string LevelFailedTitle = "LF_Title";
    /// <summary>Why the hunt failed, under the failure title; the second has "{0}" for the species' name.</summary>
    public const string FailTimeUp = "LF_TimeUp";
    /// <summary>The banner after a region's last level: its title per region (in capitals in the table) and a line under it.</summary>
    public const string RegionForest = "RC_Forest";
    public const string RegionDesert = "RC_Desert";
    public const string RegionDone = "RC_Done";
    public const string FailReached = "LF_Reached";
    public const string RewardObjective = "R_Objective";
    public const string RewardHeadShot = "R_HeadShot";
    public const string RewardBodyShot = "R_BodyShot";
    public const string RewardTotal = "R_Total";
    public const string Coins = "Lbl_Coins";
    /// <summary>The shot log on the result cards: its heading, the zones, and "{0}" earlier shots left out.</summary>
    public const string ShotLogTitle = "Log_Title";
    public const string ShotLogHead = "Log_Head";
    public const string ShotLogBody = "Log_Body";
    public const string ShotLogMiss = "Log_Miss";
    public const string ShotLogEarlier = "Log_Earlier";
    public const string Next = "Btn_Next";
    public const string Home = "Btn_Home";
    public const string Retry = "Btn_Retry";
    public const string MoreGames = "Btn_MoreGames";

    // Pause screen and in-game exit dialog.
    public const string PauseTitle = "Pause_Title";
    public const string Resume = "Btn_Resume";
    public const string ExitTitle = "Exit_Title";
    public const string ExitText = "Exit_Text";
    public const string Exit = "Btn_Exit";
    public const string PlayOn = "Btn_PlayOn";

    // Extra-life offer.
    public const string LifeTitle = "Life_Title";
    public const string LifeText = "Life_Text";
    public const string Continue = "Btn_Continue";
    public const string NoThanks = "Btn_NoThanks";

    // Level-complete pop-ups.
    public const string RewardPopTitle = "Pop_RewardTitle";
    public const string RewardPopText = "Pop_RewardText";
    public const string Watch = "Btn_Watch";
    public const string GiftPopTitle = "Pop_GiftTitle";
    public const string GiftPopText = "Pop_GiftText";
    public const string Take = "Btn_Take";
    public const string RatePopTitle = "Pop_RateTitle";
    public const string RatePopText = "Pop_RateText";
    public const string Rate = "Btn_Rate";
    public const string Later = "Btn_Later";
    public const string SharePopTitle = "Pop_ShareTitle";
    public const string SharePopText = "Pop_ShareText";
    public const string Share = "Btn_Share";
    public const string CompletePopText = "Pop_CompText";
    public const string RateThanks = "Pop_RateThanks";

    // The full-screen ad.
    public const string AdSponsored = "Ad_Sponsored";
    public const string AdRewardIn = "Ad_RewardIn";
    public const string AdClose = "Ad_Close";
    public const string AdConfirmTitle = "Ad_ConfirmTitle";
    public const string AdConfirmText = "Ad_ConfirmText";
    public const string AdKeepWatching = "Ad_KeepWatching";

    /// <summary>The region's name on the sign at a level's start (the level is <see cref="Level"/> and its number).</summary>
    public const string SignForest = "Sign_Forest";
    public const string SignDesert = "Sign_Desert";

    public const string Loading = "Loading";
    public const string Level = "Lbl_Level";
    public const string ObjectiveKill = "Obj_Kill";
    public const string ObjectiveItem = "Obj_Item";
    public const string ObjectiveSeparator = "Obj_Sep";
    public const string ObjectiveAnd = "Obj_And";
    /// <summary>Added to an objective that also asks for poachers; "{n}" is their number.</summary>
    public const string ObjectivePoachers = "Obj_Poachers";
    /// <summary>A species' name as objectives write it, by its tag prefix ("Sp_Rap").</summary>
    public static string SpeciesName(string prefix) => "Sp_" + prefix;
    public const string RewardConsolation = "R_Consolation";
    public const string PauseControls = "Pause_Controls";
    public const string ControlKeyDrag = "Ctl_KeyDrag";
    public const string ControlKeyWheel = "Ctl_KeyWheel";
    public const string ControlKeySpace = "Ctl_KeySpace";
    public const string ControlLook = "Ctl_Look";
    public const string ControlZoom = "Ctl_Zoom";
    public const string ControlFire = "Ctl_Fire";
    public const string ControlTargets = "Ctl_Targets";
    public const string ControlQuickZoom = "Ctl_QuickZoom";
    public const string ControlPause = "Ctl_Pause";
    public const string ControlKeyMouseLook = "Ctl_KeyMouseLook";
    public const string ControlMouseLook = "Ctl_MouseLook";

    // Tutorial steps and hints; the English texts are the game's own sentences.
    public const string TutorialSwipe = "Tut_Swipe";
    public const string TutorialTarget = "Tut_Target";
    public const string TutorialMap = "Tut_Map";
    public const string TutorialZoom = "Tut_Zoom";
    public const string TutorialShoot = "Tut_Shoot";
    /// <summary>Shown before the hint, trailing space included.</summary>
    public const string HintPrefix = "Hint_Prefix";
    public const int HintCount = 9;
    public static string Hint(int n) => "Hint_" + n;
    /// <summary>The loading screen's hunting hints, each a whole line with its "Hint:" in the language.</summary>
    public const int LoadHintCount = 8;
    public static string LoadHint(int n) => "LoadHint_" + n;

    // Menu messages: why a press was refused, and the rifle shop's purchase question.
    /// <summary>"{0}": the coins still missing for the rifle shown.</summary>
    public const string MenuNeedCoins = "Msg_NeedCoins";
    /// <summary>"{0}": the forest level whose clearing opens the desert.</summary>
    public const string MenuDesertLocked = "Msg_DesertLocked";
    /// <summary>"{0}": the level to clear first; "{1}": the locked level.</summary>
    public const string MenuLevelLocked = "Msg_LevelLocked";
    public const string BuyTitle = "Buy_Title";
    /// <summary>"{0}": the rifle's name; "{1}": its price in coins.</summary>
    public const string BuyQuestion = "Buy_Question";
    public const string Yes = "Btn_Yes";
    public const string No = "Btn_No";
    /// <summary>"{0}": the rifle just bought.</summary>
    public const string BuyDone = "Buy_Done";

    public static readonly IReadOnlyList<string> All = CollectAll();

    static string[] CollectAll()
    {
        var keys = typeof(ObserverTextKeys)
            .GetFields(BindingFlags.Public | BindingFlags.Static)
            .Where(f => f.IsLiteral && f.FieldType == typeof(string))
            .Select(f => (string)f.GetRawConstantValue()!)
            .ToList();
        for (int n = 1; n <= HintCount; n++)
            keys.Add(Hint(n));
        for (int n = 1; n <= LoadHintCount; n++)
            keys.Add(LoadHint(n));
        foreach (var row in SpeciesTable.Rows)
            keys.Add(SpeciesName(row.Prefix));
        // the game-services screens and achievements keep their keys with their catalogue
        keys.AddRange(GameServicesCatalog.TextKeys());
        return keys.ToArray();
    }
}
