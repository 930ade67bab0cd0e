using System.Reflection;

namespace Saurian.Game.Localisation;

/// <summary>
/// Attribute names of languageDoc.xml. Keys are case-sensitive: "play" is lower case and
/// "Misssions" really has three s; screens must use these constants rather than retyping them.
/// </summary>
public static class MenuTextKeys
{
    // Words the menu label table looks up; several are composed with numbers and each other,
    // e.g. Campaign + " 1", Day + " 7+".
    public const string Play = "play";
    public const string Next = "Next";
    public const string Options = "Options";
    public const string MoreGames = "MoreGames";
    public const string DailyBonus = "DailyBonus";
    public const string Claim = "Claim";
    public const string Day = "Day";
    public const string Language = "Language";
    public const string Audio = "Audio";
    public const string Connect = "Connect";
    public const string Help = "Help";
    public const string About = "About";
    public const string Credits = "Credits";
    public const string Back = "Back";
    public const string Mute = "Mute";
    public const string Sound = "Sound";
    public const string Music = "Music";
    public const string GameDeveloper = "GameDeveloper";
    public const string GameDesigner = "GameDesigner";
    public const string Testing = "Testing";
    public const string Video = "Video";
    public const string Mode = "Mode";
    public const string Base = "Base";
    public const string Missions = "Misssions";
    public const string Events = "Events";
    public const string Campaign = "Campaign";
    public const string Complete = "Complete";
    public const string ToUnlockCampaign = "TUnCampaign";
    public const string FinishCampaign = "SCampUC";
    public const string Sniper = "Sniper";
    public const string Story = "Story";
    public const string Assault = "Assault";
    public const string SniperMissions = "SM";
    public const string AssaultMissions = "AM";
    public const string Snipers = "Snipers";
    public const string Assaults = "Assaults";
    public const string FireRate = "FireRate";
    public const string ReloadSpeed = "ReloadSpeed";
    public const string Stability = "Stability";
    public const string Suppression = "Suppression";
    public const string Event = "Event";
    public const string Locked = "Locked";

    // Fifteen mission names per list, keys numbered from 1.
    public const int MissionNamesPerList = 15;
    public static string BaseMissionName(int n) => "BMNames" + n;
    public static string SniperMissionName(int n) => "SMNames" + n;
    public static string AssaultMissionName(int n) => "AMNames" + n;
    public static string StoryMissionName(int n) => "SMMNames" + n;

    // Texts of the menu, theme, level, gun, daily-bonus, settings and welcome screens.
    public const string Settings = "Settings";
    public const string Home = "Home";
    public const string Exit = "Exit";
    public const string PlayOn = "PlayOn";
    public const string ExitTitle = "ExitTitle";
    public const string ExitConfirm = "ExitConfirm";
    public const string Yes = "Yes";
    public const string No = "No";
    public const string OK = "OK";
    public const string Close = "Close";
    public const string Continue = "Continue";
    public const string Collect = "Collect";
    public const string Buy = "Buy";
    public const string Select = "Select";
    public const string Selected = "Selected";
    public const string Coins = "Coins";
    public const string Loading = "Loading";
    public const string Leaderboard = "Leaderboard";
    public const string Achievements = "Achievements";
    public const string CreatureViewer = "CreatureViewer";
    // the creature viewer's field guide
    public const string FieldGuide = "FieldGuide";
    public const string Length = "Length";
    public const string Diet = "Diet";
    public const string FoundIn = "FoundIn";
    public const string Aim = "Aim";
    public const string Taken = "Taken";
    public const string Carnivore = "Carnivore";
    public const string Herbivore = "Herbivore";
    public const string Omnivore = "Omnivore";
    public const string ZoneHead = "ZoneHead";
    public const string ZoneBody = "ZoneBody";
    /// <summary>A prefix word: screens show Level + " " + number.</summary>
    public const string Level = "Level";
    public const string SelectTheme = "SelectTheme";
    public const string Forest = "Forest";
    public const string Desert = "Desert";
    public const string ThemeLockedText = "ThemeLockedText";
    public const string ThemeUnlockedTitle = "ThemeUnlockedTitle";
    public const string ThemeUnlockedText = "ThemeUnlockedText";
    public const string SelectLevel = "SelectLevel";
    public const string LevelLockedText = "LevelLockedText";
    public const string SelectGun = "SelectGun";
    public const string NotEnoughCoins = "NotEnoughCoins";
    /// <summary>Contains "{0}" where the number of videos goes.</summary>
    public const string WatchVideosToUnlock = "WatchVideosToUnlock";
    public const string Claimed = "Claimed";
    public const string DailyBonusText = "DailyBonusText";
    // Whole day labels in each language's own word order; Day8 covers day 8 and later.
    public const string Day1 = "Day1";
    public const string Day2 = "Day2";
    public const string Day3 = "Day3";
    public const string Day4 = "Day4";
    public const string Day5 = "Day5";
    public const string Day6 = "Day6";
    public const string Day7 = "Day7";
    public const string Day8 = "Day8";
    public const int DayLabels = 8;
    /// <summary>The whole label of streak day <paramref name="day"/>, capped at the last slot.</summary>
    public static string DayLabel(int day) => "Day" + Math.Clamp(day, 1, DayLabels);
    public const string WelcomeGift = "WelcomeGift";
    public const string WelcomeTitle = "WelcomeTitle";
    public const string WelcomeText = "WelcomeText";
    public const string Quality = "Quality";
    public const string Low = "Low";
    public const string Medium = "Medium";
    public const string High = "High";
    public const string On = "On";
    public const string Off = "Off";
    public const string KillCam = "KillCam";
    public const string KillCamEvery = "KillCamEvery";
    public const string KillCamLast = "KillCamLast";
    public const string KillCamNever = "KillCamNever";
    public const string AboutText = "AboutText";
    public const string NetworkNotAvailable = "NetworkNotAvailable";
    public const string NoAdsTryLater = "NoAdsTryLater";
    public const string Tagline = "Tagline";
    public const string DragToTurn = "DragToTurn";
    /// <summary>Contains "{0}" for the magazine size and "{1}" for the highest zoom.</summary>
    public const string RifleInfo = "RifleInfo";
    /// <summary>Who made the game, beside each role of the credits.</summary>
    public const string Team = "Team";
    /// <summary>The settings' mouse-look sensitivity slider and invert-Y toggle.</summary>
    public const string AimSensitivity = "AimSensitivity";
    public const string InvertY = "InvertY";

    /// <summary>Every key above, mission names included.</summary>
    public static readonly IReadOnlyList<string> All = CollectAll();

    static string[] CollectAll()
    {
        var keys = typeof(MenuTextKeys)
            .GetFields(BindingFlags.Public | BindingFlags.Static)
            .Where(f => f.IsLiteral && f.FieldType == typeof(string))
            .Select(f => (string)f.GetRawConstantValue()!)
            .ToList();
        for (int n = 1; n <= MissionNamesPerList; n++)
        {
            keys.Add(BaseMissionName(n));
            keys.Add(SniperMissionName(n));
            keys.Add(AssaultMissionName(n));
            keys.Add(StoryMissionName(n));
        }
        return keys.ToArray();
    }
}
