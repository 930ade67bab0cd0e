namespace Saurian.Game;

/// <summary>The star row of the rating pop-up and its rate button.</summary>
public class rateScript : Behaviour
{
    public GameObject[] Ratestars = Array.Empty<GameObject>();
    public GameObject? ratebtn;
    public int count;

    public void Rate1(int j)
    {
        if (ratebtn != null) ratebtn.SetActive(true);
        j = Math.Clamp(j, 0, Ratestars.Length);
        for (int i = 0; i < Ratestars.Length; i++) if (Ratestars[i] != null) Ratestars[i].SetActive(false);
        for (int i = 0; i < j; i++) if (Ratestars[i] != null) Ratestars[i].SetActive(true);
        count = j;
    }

    /// <summary>Four stars or more open the store page; fewer only close.</summary>
    public void Ratebtnz()
    {
        var ui = UI_Handler._instance;
        if (count < 4) { ui?.rateclosingFun(); return; }
        PluginManager.Instance?.RateUS();
        ui?.rateclosingFun();
        gameObject.SetActive(false);
    }
}
