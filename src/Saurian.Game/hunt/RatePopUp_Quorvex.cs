namespace Saurian.Game;

/// <summary>The rating pop-up's stars: a rating only goes up. Below four stars it thanks, from four it asks for the store.</summary>
public class RatePopUp_Quorvex : Behaviour
{
    [ThreadStatic] public static RatePopUp_Quorvex? Instance;
    static RatePopUp_Quorvex() => RuntimeStatics.Register(() => { Instance = null!; });
    public int selectedStars;
    public List<Transform> Stars = new();
    /// <summary>The thank-you line and the rate line; the rate button's row learns the count.</summary>
    public GameObject? thankYou, ratePrompt;
    public rateScript? row;

    public override void Awake() => Instance = this;

    public override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    public void EnableThankYou()
    {
        if (thankYou != null) thankYou.SetActive(true);
        if (ratePrompt != null) ratePrompt.SetActive(false);
        Tell();
    }

    public void EnableRate()
    {
        if (thankYou != null) thankYou.SetActive(false);
        if (ratePrompt != null) ratePrompt.SetActive(true);
        Tell();
    }

    void Tell()
    {
        if (row == null) return;
        row.count = selectedStars;
        if (row.ratebtn != null) row.ratebtn.SetActive(true);
    }

    /// <summary>Star <paramref name="number"/> (from 0) was pressed.</summary>
    public void Choose(int number)
    {
        int n = number + 1;
        if (selectedStars >= n) return;
        selectedStars = n;
        if (n < 4) EnableThankYou(); else EnableRate();
        for (int i = 0; i < Stars.Count; i++)
        {
            var s = Stars[i];
            if (s == null || s.childCount == 0) continue;
            s.GetChild(0).gameObject.SetActive(i < n);
        }
    }
}
