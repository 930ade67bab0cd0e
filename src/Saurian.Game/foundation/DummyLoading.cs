/*
 * Swaps BG for BGSplash in Start and back again in ChangeSprite. The static Is_1stTime outlives
 * the component, so a later instance in the same run leaves its objects as they are.
 */
namespace Saurian.Game;

/// <summary>Boot screen that shows the splash background the first time in a run, the regular one after.</summary>
public class DummyLoading : Behaviour
{
    [ThreadStatic] public static DummyLoading myScript;
    public GameObject BG, BGSplash;
    public Sprite[] LaodingSprites;
    public GameObject[] Bars;
    /// <summary>
    /// True once the splash has been shown, so it blocks the splash rather than asking for it.
    /// </summary>
    [ThreadStatic] public static bool Is_1stTime;
    static DummyLoading() => RuntimeStatics.Register(() => { myScript = null!; Is_1stTime = false; });

    public override void Awake()
    {
        myScript = this;
        if (!PlayerPrefs.HasKey(MyGamePrefs.Game1stTime)) PlayerPrefs.SetString(MyGamePrefs.Game1stTime, "true");
    }

    public override void Start()
    {
        if (Is_1stTime || BGSplash == null) return;
        if (Bars != null)
            foreach (var b in Bars)
            {
                // Bars stay active and are only made fully transparent.
                var img = b != null ? b.GetComponent<Image>() : null;
                if (img != null) img.color = new Color(1f, 1f, 1f, 0f);
            }
        BGSplash.SetActive(true);
        BG?.SetActive(false);
        Is_1stTime = true;
    }

    public void ChangeSprite()
    {
        BGSplash?.SetActive(false);
        BG?.SetActive(true);
    }
}
