namespace Saurian.Game;

/// <summary>The first-launch welcome pop-up: 1000 coins, collected once.</summary>
public class welcome_Pop : Behaviour
{
    public GameObject continue_Btn;
    public GameObject panel;

    public const int Gift = 1000;

    public override void Start()
    {
        if (PlayerPrefs.GetInt(GlobalVariables.welcomeDone) == 1 && panel != null) panel.SetActive(false);
        transform.DOScale(new Vector3(1f, 1f, transform.localScale.Z), 0.5f).SetEase(Ease.Linear);
        Invoke(contiscale, 1f);
    }

    public void contiscale()
    {
        if (continue_Btn == null) return;
        var t = continue_Btn.transform;
        t.DOScale(new Vector3(1f, 1f, t.localScale.Z), 0.5f).SetEase(Ease.Linear);
    }

    public void continueBtn()
    {
        // a second press in the same frame, or a stale panel, must not pay twice
        if (PlayerPrefs.GetInt(GlobalVariables.welcomeDone) == 1) { if (panel != null) panel.SetActive(false); return; }
        StoredValues.AddCoins(PlayerPrefs, Gift);
        PlayerPrefs.SetInt(GlobalVariables.welcomeDone, 1);
        if (panel != null) panel.SetActive(false);
        // one pop-up at a time: the day's bonus waited for the gift
        Menu_Handler._instance?.ShowDailyBonus();
    }
}
