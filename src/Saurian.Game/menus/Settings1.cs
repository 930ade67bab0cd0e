namespace Saurian.Game;

/// <summary>The settings screen's options and about tabs and its graphics quality choice.</summary>
public class Settings1 : Behaviour
{
    public GameObject AboutBtn, AboutDis, OptionsBtn, OptionsDis, AboutPage, OptionsPage;
    public GameObject Low, LowDis, Medium, MediumDis, High, HighDis;

    /// <summary>
    /// Preference key of the chosen graphics quality (int: the engine's level, 0 low, 1 medium, 2 high).
    /// Kept so a restart draws the world the way the player last chose; absent means the host's default.
    /// </summary>
    public const string QualityKey = "GraphicsQuality";
    public const int QualityLow = 0, QualityMedium = 1, QualityHigh = 2;

    public override void Start()
    {
        OnOptionsBtnClicked();
        int level = PlayerPrefs.HasKey(QualityKey) ? PlayerPrefs.GetInt(QualityKey) : runtime.quality.GetQualityLevel();
        Apply(Math.Clamp(level, QualityLow, QualityHigh), store: false);
    }

    /// <summary>Applies the stored quality choice, if any (for a start that does not pass through the menu).</summary>
    public static void ApplyStoredQuality(Runtime rt)
    {
        if (rt.prefs.HasKey(QualityKey)) rt.quality.SetQualityLevel(Math.Clamp(rt.prefs.GetInt(QualityKey), QualityLow, QualityHigh), true);
    }

    static void SetActive(GameObject go, bool on)
    {
        if (go != null) go.SetActive(on);
    }

    public void OnOptionsBtnClicked()
    {
        SetActive(OptionsBtn, false);
        SetActive(OptionsDis, true);
        SetActive(AboutBtn, true);
        SetActive(AboutDis, false);
        SetActive(OptionsPage, true);
        SetActive(AboutPage, false);
    }

    public void OnAboutBtnClicked()
    {
        SetActive(OptionsBtn, true);
        SetActive(OptionsDis, false);
        SetActive(AboutBtn, false);
        SetActive(AboutDis, true);
        SetActive(OptionsPage, false);
        SetActive(AboutPage, true);
    }

    public void OnLow() => Apply(QualityLow, store: true);
    public void OnMedium() => Apply(QualityMedium, store: true);
    public void OnHigh() => Apply(QualityHigh, store: true);

    void Apply(int level, bool store)
    {
        runtime.quality.SetQualityLevel(level, true);
        if (store) PlayerPrefs.SetInt(QualityKey, level);
        SetActive(LowDis, level == QualityLow);
        SetActive(MediumDis, level == QualityMedium);
        SetActive(HighDis, level == QualityHigh);
    }
}
