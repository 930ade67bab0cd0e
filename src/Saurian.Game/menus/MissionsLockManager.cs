/*
 * On start, picks between a campaign's content and its lock object by comparing two progress
 * counters with a threshold chosen by the campaign number.
 */
namespace Saurian.Game;

/// <summary>Shows a campaign's content or its lock by two progress counters.</summary>
public class MissionsLockManager : Behaviour
{
    [ThreadStatic] public static MissionsLockManager myScript;
    static MissionsLockManager() => RuntimeStatics.Register(() => { myScript = null!; });
    public int CampaignCount;
    public GameObject[] UnlockedContent = Array.Empty<GameObject>();
    public GameObject LockedContent;
    public int Unlckd_SniperLvls, Unlckd_AssaultLvls;

    public override void Start()
    {
        myScript = this;
        CheckLock(CampaignCount);
    }

    public void CheckLock(int Value)
    {
        bool locked;
        // Campaign 2 opens once both counters reach 6, campaign 3 once both reach 11, since
        // exactly 10 still counts as locked. Other values return before any object is touched.
        if (Value == 2) locked = Unlckd_SniperLvls < 6 || Unlckd_AssaultLvls < 6;
        else if (Value == 3) locked = Unlckd_SniperLvls <= 10 || Unlckd_AssaultLvls <= 10;
        else return;
        foreach (var o in UnlockedContent)
            if (o != null) o.SetActive(!locked);
        if (LockedContent != null) LockedContent.SetActive(locked);
    }
}
