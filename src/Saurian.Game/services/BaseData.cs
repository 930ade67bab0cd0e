/*
 * Plain data holders with public fields and no checks of their own. BaseData is the root and
 * refers to the section classes in ServicesData.
 */
namespace Saurian.Game
{
    /// <summary>The base configuration document: ad networks and their order, promo, share and rate pop-ups, delays, versions.</summary>
    public class BaseData
    {
        public ADSHOWINGTYPE InterstitialAdsShowingType;
        public ADSHOWINGTYPE RewardedAdsShowingType;
        public int BackupRotationalInterstitialAdsCount;
        public int BackupRotationalRewardedAdsCount;
        /// <summary>
        /// The lists start empty, not null, so a reader can loop over them even when nothing was
        /// filled in.
        /// </summary>
        public List<ADS> MenuAds = new();
        public List<ADS> VideoAds = new();
        public List<ADS> RewardVideoAds = new();
        public List<ADS> InterstitialAds = new();
        /// <summary>
        /// Unlike the lists, the section objects get no default and stay null until assigned, so
        /// check them before reading their members.
        /// </summary>
        public ServicesData.Promo Promo;
        public ServicesData.Share Share;
        public ServicesData.RatePopUp RatePopUp;
        public ServicesData.SharePopUp SharePopUp;
        public ServicesData.AdsDelay AdsDelay;
        public bool isBannerAdAvailable;
        public bool isMiniBannerAdAvailable;
        public ServicesData.Version version;

        public BaseData()
        {
            // The two showing types start as ROTATIONAL and hold that value until something
            // assigns another.
            InterstitialAdsShowingType = ADSHOWINGTYPE.ROTATIONAL;
            RewardedAdsShowingType = ADSHOWINGTYPE.ROTATIONAL;
        }
    }
}

namespace Saurian.Game.ServicesData
{
    public class Promo
    {
        public bool isEnabled;
        public int PromoCoins;
        /// <summary>Only in documents of old; our host checks codes itself and never sends one.</summary>
        public string PromoCode;
    }

    public class Share
    {
        public string FacebookShare, WhatsAppShare, TwitterShare;
    }

    public class RatePopUp
    {
        public bool isEnabled;
        public List<int> levelNumbers = new();
        public string message;
        public int Coins;
    }

    public class SharePopUp
    {
        public List<int> levelNumbers = new();
        public string message;
        public int Coins;
    }

    public class AdsDelay
    {
        public float AdToAdDelay, LevelCompletedDelay, LevelFailedDelay;
    }

    public class Version
    {
        /// <summary>
        /// CheckGameUpdatedVersion compares the text for the device's family with the app version
        /// by exact equality, not by order, so "1.2" and "1.2.0" count as different.
        /// </summary>
        public string? armv7, x86;
    }
}
