namespace Saurian.Game;

/// <summary>The share pop-up's second panel: 5 opens it, 4 closes it, half a second after the press.</summary>
public class Sharetesting : Behaviour
{
    public GameObject sharepanel;
    public int num;

    public override void Start()
    {
        if (sharepanel != null) sharepanel.SetActive(false);
    }

    public void ShareActions(int num1)
    {
        num = num1;
        Invoke(Check, 0.5f);
    }

    public void Check()
    {
        if (sharepanel == null) return;
        if (num == 4) sharepanel.SetActive(false);
        else if (num == 5) sharepanel.SetActive(true);
    }
}
