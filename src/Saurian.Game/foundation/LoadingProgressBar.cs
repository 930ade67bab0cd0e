/*
 * Shows the value LoadingManager writes into mf_Percentage. Update copies it to the caption and
 * the fill, and on a change also resizes _TextureCurrentRect, once SetBasicRect has measured the
 * bar.
 */
namespace Saurian.Game;

/// <summary>The loading bar: a filled picture and a "Loading 42%" caption in whole percentages.</summary>
public class LoadingProgressBar : Behaviour
{
    public Rect _TextureCompleteRect;
    public Rect _TextureCurrentRect;
    public float mf_Percentage;
    /// <summary>
    /// Starts different from mf_Percentage's 0, so the first Update after measuring sets the width
    /// even at 0 %.
    /// </summary>
    public float f_PercentageVisible = 1f;
    public bool Is_True;
    public Text LoadingPer;
    public Image LoadingBar;

    public override void Start()
    {
        Invoke(SetBasicRect, 0f);
        SetPercentage(0f);
    }

    public void SetBasicRect()
    {
        var rt = LoadingBar != null ? LoadingBar.transform as RectTransform : null;
        var r = rt != null ? rt.GetScreenRect() : new Rect(0, 0, Screen.width, 20);
        _TextureCompleteRect = r;
        _TextureCurrentRect = r;
        Is_True = true;
    }

    public void SetPercentage(float percentageToShow)
    {
        float full = _TextureCompleteRect.width;
        // With a bar 800 wide, 42 % gives 336; values outside 0 to 100 stop at the ends.
        float w = Mathf.Clamp(percentageToShow / 100f * full, 0f, full);
        _TextureCurrentRect = new Rect(0, 0, w, _TextureCompleteRect.height);
    }

    public override void Update()
    {
        if (f_PercentageVisible != mf_Percentage && Is_True)
        {
            f_PercentageVisible = mf_Percentage;
            SetPercentage(f_PercentageVisible);
        }
        // The caption drops the fraction, 42.9 reading as 42, while the fill keeps it.
        if (LoadingPer != null) LoadingPer.text = "Loading " + (int)mf_Percentage + "%";
        if (LoadingBar != null) LoadingBar.fillAmount = mf_Percentage / 100f;
    }
}
