/*
 * Pages through the level buttons of two themes and sends the pressed level on to gun selection.
 * Start picks a page for each theme from its unlocked count, the arrow handlers only change the
 * page numbers, and Update turns those numbers into visible pages and arrows on every frame. Which
 * theme is drawn comes from preferences that Menu_Handler writes, so a change there shows at the
 * next Update.
 */
namespace Saurian.Game;

/// <summary>
/// Five pages of three level buttons per theme. The screen opens on the page of the highest unlocked
/// level and shows the pages and arrows of the theme the menu chose ("themeClicked", "themeCheck").
/// </summary>
public class LevelSelection : Behaviour
{
    public GameObject Forest_LevelSet1, Forest_LevelSet2, Forest_LevelSet3, Forest_LevelSet4, Forest_LevelSet5;
    public GameObject Desert_LevelSet1, Desert_LevelSet2, Desert_LevelSet3, Desert_LevelSet4, Desert_LevelSet5;
    public int index = 1;
    public int index2 = 1;
    public int themeCheck;
    /// <summary>
    /// Menu_Handler reads this to switch the arrows as soon as the desert is clicked, without
    /// waiting for Update.
    /// </summary>
    [ThreadStatic] public static LevelSelection? instance;
    static LevelSelection() => RuntimeStatics.Register(() => { instance = null; });
    public GameObject Next_Btn, Prev_Btn;
    public GameObject Next_Btn2, Prev_Btn2;
    public GameObject[] ForestLevels = Array.Empty<GameObject>();
    public GameObject[] DesertLevels = Array.Empty<GameObject>();

    public const int Pages = 5;
    public const int LevelsPerPage = 3;

    public override void Start()
    {
        instance = this;
        themeCheck = PlayerPrefs.GetInt(GlobalVariables.themeCheck);
        // For example, 7 unlocked gives (7 + 2) / 3 = page 3, which holds levels 7 to 9; with 1 to
        // 3 unlocked the page stays as set on the component.
        index = PageOf(StoredValues.Unlocked(PlayerPrefs, 1), index);
        index2 = PageOf(StoredValues.Unlocked(PlayerPrefs, 2), index2);
    }

    public override void OnDestroy()
    {
        // Clears the reference only while it is still this object, so a newer screen that has
        // registered itself keeps its place.
        if (instance == this) instance = null;
    }

    /// <summary>The page holding level <paramref name="unlocked"/> from level 4 to 15; anything else keeps <paramref name="current"/>.</summary>
    public static int PageOf(int unlocked, int current) => unlocked is >= 4 and <= 15 ? (unlocked + 2) / LevelsPerPage : current;

    GameObject[] ForestPages => new[] { Forest_LevelSet1, Forest_LevelSet2, Forest_LevelSet3, Forest_LevelSet4, Forest_LevelSet5 };
    GameObject[] DesertPages => new[] { Desert_LevelSet1, Desert_LevelSet2, Desert_LevelSet3, Desert_LevelSet4, Desert_LevelSet5 };

    static void SetActive(GameObject go, bool on)
    {
        // Update asks for the same states each frame, so an object already in the wanted state is
        // left alone.
        if (go != null && go.activeSelf != on) go.SetActive(on);
    }

    public override void Update()
    {
        if (PlayerPrefs.GetInt(GlobalVariables.themeClicked) == 1)
        {
            SetActive(Prev_Btn, true);
            SetActive(Next_Btn, true);
            SetActive(Prev_Btn2, false);
            SetActive(Next_Btn2, false);
            themeCheck = PlayerPrefs.GetInt(GlobalVariables.themeCheck);
            if (index is >= 1 and <= Pages)
            {
                // Both arrows were switched on above; the one that would leave pages 1 to 5 is
                // hidden again here.
                if (index == 1) SetActive(Prev_Btn, false);
                if (index == Pages) SetActive(Next_Btn, false);
                if (themeCheck == 1) ShowOnly(ForestPages, index);
            }
        }
        if (PlayerPrefs.GetInt(GlobalVariables.themeClicked) == 2)
        {
            SetActive(Prev_Btn2, true);
            SetActive(Next_Btn2, true);
            SetActive(Prev_Btn, false);
            SetActive(Next_Btn, false);
            themeCheck = PlayerPrefs.GetInt(GlobalVariables.themeCheck);
            if (index2 is >= 1 and <= Pages)
            {
                if (index2 == 1) SetActive(Prev_Btn2, false);
                if (index2 == Pages) SetActive(Next_Btn2, false);
                if (themeCheck == 2)
                {
                    // The forest pages go first, since ShowOnly touches just the array it is
                    // given.
                    foreach (var p in ForestPages) SetActive(p, false);
                    ShowOnly(DesertPages, index2);
                }
            }
        }
    }

    static void ShowOnly(GameObject[] pages, int page)
    {
        // Pages count from 1 and the array from 0, hence i + 1.
        for (int i = 0; i < pages.Length; i++) SetActive(pages[i], i + 1 == page);
    }

    public void ForestlevelsPlay(int num)
    {
        // A number outside 1 to 15 is ignored: nothing is stored and no scene loads.
        if (num < 1 || num > Menu_Handler.LevelsPerTheme) return;
        PlayerPrefs.SetInt(MyGamePrefs.Selected_Level, num);
        levelloads();
    }

    public void DesertlevelsPlay(int numz)
    {
        if (numz < 1 || numz > Menu_Handler.LevelsPerTheme) return;
        PlayerPrefs.SetInt(MyGamePrefs.Selected_Level2, numz);
        levelloads();
    }

    public void levelloads() => LoadingManager.LoadThroughLoading(runtime, "Gun_Selection");

    /// <summary>
    /// No bounds check here: the range holds because Update hides the arrow at either end.
    /// </summary>
    public void Next_Btnz() => index++;
    public void Prev_Btnz() => index--;
    public void Next_Btnz1() => index2++;
    public void Prev_Btnz1() => index2--;
}
