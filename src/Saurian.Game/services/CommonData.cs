namespace Saurian.Game
{
    /// <summary>The common configuration document: the own menu ad, the exit page, more-games and the icon list.</summary>
    public class CommonData
    {
        public ServicesData.MenuAd MenuAd;
        public ServicesData.ExitPage ExitPage;
        public string MoreGames;
        public ServicesData.MiniMoreGames MiniMoreGames;
    }
}

/// <summary>The records inside the configuration documents, read by field name.</summary>
namespace Saurian.Game.ServicesData
{
    public class MenuAd
    {
        public List<string> excludeMenuAds = new();
        public Quorvex QuorvexAd;
    }

    public class Quorvex
    {
        public string Landscape_Link, Portrait_Link, PackageName;
    }

    public class ExitPage
    {
        public string Landscape_Link, Portrait_Link;
    }

    public class MiniMoreGames
    {
        public bool isEnabled;
        public string folderLocation;
        public List<string> miniGamesPkg = new();
        public int version;
    }
}
