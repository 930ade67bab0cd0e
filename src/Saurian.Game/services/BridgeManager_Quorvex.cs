namespace Saurian.Game;

/// <summary>Pays what a rewarded video was shown for, once it was watched to the end.</summary>
public class BridgeManager_Quorvex : Behaviour
{
    [ThreadStatic] public static BridgeManager_Quorvex? Instance;
    static BridgeManager_Quorvex() => RuntimeStatics.Register(() => { Instance = null!; });

    public const int VideoCoins = 1000;

    /// <summary>What the last finished video paid (for the screen and tests): the placement, or null when it paid nothing.</summary>
    public RewardType_Quorvex? lastPaid;

    public override void Awake() => Instance = this;

    public override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    public void MainThreadOnRewardedFinished()
    {
        if (Time.timeScale == 0f) Time.timeScale = 1f;
        var pm = PluginManager.Instance;
        pm?.RequestRewardedVideoAd();
        lastPaid = null;
        switch (pm != null ? pm.RewardPlacement : (RewardType_Quorvex)(-1))
        {
            case RewardType_Quorvex.saveme:
                var ui = UI_Handler._instance;
                if (ui is not null && ui) { ui.Call_AFterVideoSucces(); lastPaid = RewardType_Quorvex.saveme; }
                break;
            case RewardType_Quorvex.coinsRewardPage:
                // stored first: the pop-up after it shows coins already kept
                StoredValues.AddCoins(PlayerPrefs, VideoCoins);
                lastPaid = RewardType_Quorvex.coinsRewardPage;
                var pops = PopsManager.inst;
                if (pops is not null && pops) pops.nothanks();
                break;
        }
    }

    public void OnRewardVideoMiddleClosed()
    {
        lastPaid = null;
        PluginManager.Instance?.RequestRewardedVideoAd();
    }

    public void OnNoRewardedVideoAdsFound() { }
    public void OnFacebookShare(bool signIn) { }
    public void OnSignInEvent(bool isSignIn) { }
}
