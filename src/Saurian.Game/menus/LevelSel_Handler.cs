/*
 * Stores the theme and the pressed level in the preferences, then loads that theme's scene by
 * name; each theme keeps its level under its own key, so choosing in one leaves the other's choice
 * alone.
 */
namespace Saurian.Game;

/// <summary>Level buttons that go straight into the theme's hunt, skipping gun selection.</summary>
public class LevelSel_Handler : Behaviour
{
    [ThreadStatic] public static LevelSel_Handler _instance;
    static LevelSel_Handler() => RuntimeStatics.Register(() => { _instance = null!; });
    public int mi_UnlockedLevels;

    public override void Start()
    {
        _instance = this;
        // Read once here and for theme 1 only, so a level unlocked later does not change it.
        mi_UnlockedLevels = StoredValues.Unlocked(PlayerPrefs, 1);
    }

    public void Btn_1LevelClick(int num)
    {
        PlayerPrefs.SetInt(MyGamePrefs.Selected_Theme, 1);
        PlayerPrefs.SetInt(MyGamePrefs.Selected_Level, num);
        LoadingManager.LoadThroughLoading(runtime, "1_Forest_Theme");
    }

    public void Btn_2LevelClick(int num)
    {
        PlayerPrefs.SetInt(MyGamePrefs.Selected_Theme, 2);
        PlayerPrefs.SetInt(MyGamePrefs.Selected_Level2, num);
        LoadingManager.LoadThroughLoading(runtime, "1_Desert_Theme2");
    }
}
