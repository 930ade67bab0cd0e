namespace Saurian.Game;

/// <summary>The rifle shop's question before coins are spent: "Buy … for … coins?" with Yes and No.</summary>
public class GunBuyConfirm : Behaviour
{
    /// <summary>The pop-up: a shade over the shop and the question's panel.</summary>
    public GameObject panel;
    public Transform box;
    public Text question;

    GunSel_Handler? shop;
    int rifle = -1;

    public bool isOpen => panel != null && panel.activeSelf;
    /// <summary>The rifle asked about, or -1.</summary>
    public int asking => isOpen ? rifle : -1;

    public void Ask(GunSel_Handler from, int index, string name, int price)
    {
        shop = from;
        rifle = index;
        if (question != null)
            question.text = MenuNotice.Text(Localisation.ObserverTextKeys.BuyQuestion, "Buy {0} for {1} coins?", name, price);
        if (panel == null) return;
        panel.SetActive(true);
        if (box != null)
        {
            box.DOKill(true);
            box.localScale = new Vector3(0.85f);
            box.DOScale(1f, 0.25f).SetEase(Ease.OutBack);
        }
    }

    public void Btn_Yes()
    {
        Sound_Manager.PlayIfPresent(s => s.Sound_Button);
        int index = rifle;
        Close();
        shop?.Buy(index);
    }

    public void Btn_No()
    {
        Sound_Manager.PlayIfPresent(s => s.Sound_Button);
        Close();
    }

    void Close()
    {
        rifle = -1;
        if (panel != null) panel.SetActive(false);
    }
}
