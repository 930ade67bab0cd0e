namespace Saurian.Game;

/// <summary>
/// Keeps the level carousel and the level screen's heading in step with the theme being shown: the
/// cards take the theme's picture, locked levels are dimmed and carry a lock, and the carousel only
/// listens to the pointer while the level screen is up.
/// </summary>
public class LevelCarouselView : Behaviour
{
    public Example3DObjectCharacter1 carousel;
    public Canvas screen;
    public Sprite forestCard, desertCard;
    public GameObject[] cardLocks = Array.Empty<GameObject>();
    /// <summary>The level numbers on the cards; a lock takes the number's place.</summary>
    public GameObject[] cardNumbers = Array.Empty<GameObject>();
    public Text heading;
    public Text levelCaption;
    public string forestKey = Localisation.MenuTextKeys.Forest, desertKey = Localisation.MenuTextKeys.Desert;

    int theme = -1, unlocked = -1, caption = -1;

    public static int ThemeShown(PreferenceStore p) => StoredValues.Theme(p);

    public override void Update()
    {
        var p = PlayerPrefs;
        int t = ThemeShown(p);
        string key = StoredValues.UnlockedKey(t);
        int u = StoredValues.Unlocked(p, t);
        if (carousel != null && (t != theme || u != unlocked))
        {
            theme = t;
            unlocked = u;
            carousel.unlockedKey = key;
            foreach (var item in carousel.obj)
            {
                var img = item != null ? item.GetComponent<Image>() : null;
                if (img != null) img.sprite = t == 2 ? desertCard : forestCard;
            }
            Dim(u);
            for (int i = 0; i < cardLocks.Length; i++)
                if (cardLocks[i] != null) cardLocks[i].SetActive(i >= u);
            for (int i = 0; i < cardNumbers.Length; i++)
                if (cardNumbers[i] != null) cardNumbers[i].SetActive(i < u);
            if (heading != null)
            {
                var word = languageSetup.T(t == 2 ? desertKey : forestKey);
                if (word.Length > 0) heading.text = word;
            }
        }
        var swipe = carousel != null ? carousel.swipe : null;
        if (swipe != null)
        {
            bool shown = screen == null || screen.isActiveAndEnabled;
            swipe.allowInput = shown;
            // desktop players can step the carousel with the arrow keys and start with Return
            if (shown)
            {
                int step = (Input.GetKeyDown(KeyCode.RightArrow) ? 1 : 0) - (Input.GetKeyDown(KeyCode.LeftArrow) ? 1 : 0);
                if (step != 0)
                {
                    swipe.currentValue = Math.Clamp(swipe.currentValue + step, 0, swipe.maxValue);
                    if (Menu_Handler._instance != null) Menu_Handler._instance.Levels_sel = swipe.currentValue;
                }
                if (Input.GetKeyDown(KeyCode.Return)) Menu_Handler._instance?.Btn_LSPlayClick();
            }
            int n = swipe.currentValue + 1;
            if (levelCaption != null && n != caption)
            {
                caption = n;
                var word = languageSetup.T(Localisation.MenuTextKeys.Level);
                levelCaption.text = (word.Length > 0 ? word : "Level") + " " + n;
            }
        }
    }

    void Dim(int u)
    {
        for (int i = 0; i < carousel.obj.Length; i++)
        {
            var img = carousel.obj[i] != null ? carousel.obj[i].GetComponent<Image>() : null;
            if (img != null) img.color = i >= u ? new Color(1f, 1f, 1f, 0.5f) : Color.white;
        }
    }
}
