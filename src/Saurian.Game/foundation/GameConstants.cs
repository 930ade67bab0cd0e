/*
 * Gathers fixed key strings and app package names, and works out the persistent folder that
 * GameConstants_Quorvex builds its save path on.
 */
using Saurian.Engine;

namespace Saurian.Game;

/// <summary>Names used by the services layer and the persistent data folder.</summary>
public static class GameConstants
{
    /// <summary>
    /// Looked up on each read, so the answer changes from the temp folder to the real one once a
    /// Runtime is current.
    /// </summary>
    public static string PERSISTENT_PATH => Runtime.Current?.persistentDataPath ?? Path.GetTempPath();

    public const string GAME_OPENED_FIRST_TIME = "GameOpenedForFirstTime";
    public const string PLAYER_AUTHENTICATED = "PlayerAuthenticated";
    public const string HIGHSCORE_PGS = "PlayGameServicesHighScore";
    public const string COINS_PLAYERPREF = "CoinsHave";
    public const string INSTALLCOUNT_INCREASE = "CountIncreasedOnInstall";
    public const string MENUAD_VERSION = "MenuAdVersion";
    /// <summary>
    /// Not interchangeable with the constant of the same name in GameConstants_Quorvex, whose text
    /// differs.
    /// </summary>
    public const string MENUAD_DOWNLOADED = "MenuAdDownloadedDay";
    public const string RATED = "RatedAlready";
    public const string SHARED = "SharedAlready";
    public const string LANGUAGE_INDEX = "LanguageIndex";
    public const string NOTIFICATION_IDS = "NotificationIds";
    public const string PROMOS_USED = "PromoSuccessCodes";

    public const string FB_PACKAGENAME = "com.facebook.katana";
    public const string TWITTER_PACKAGENAME = "com.twitter.android";
    public const string WHATSAPP_PACKAGENAME = "com.whatsapp";
}
