using Saurian.Engine;

namespace Saurian.Game;

/// <summary>Save-file location and the services layer's own key names.</summary>
public static class GameConstants_Quorvex
{
    public static string LocalGameDataPath => GameConstants.PERSISTENT_PATH + "/GameData.dat";

    public const string MENUAD_DOWNLOADED = "last_download_time";
    public const string INSTALLCOUNT_INCREASE = "CountIncreasedOnInstall";
    public const string QuorvexAd = "quorvex_ad";
    public const string PreviousAdPkg = "previous_pkg";
    public const string NOTIFICATION_IDS = "NotificationIds";
    public const string LANGUAGE_INDEX = "LanguageIndex";

    /// <summary>Address of the time service; a deployment setting. Empty means no service is asked.</summary>
    public static string DATE_TIME_URL = Environment.GetEnvironmentVariable("SAURIAN_TIME_URL") ?? "";
}
