/*
 * Compares the panel's sound flag with the last drawn state each frame, and redraws the track and
 * label only when they differ.
 */
namespace Saurian.Game;

/// <summary>Colours the sound switch's track and names its state, following the settings panel.</summary>
public class SoundSwitchLook : Behaviour
{
    public SoundManager panel;
    public Image track;
    public Text state;
    public Color on = Color.Hex("#3f9a4a"), off = Color.Hex("#555b63");
    int shown = -1;

    public override void OnEnable() => languageSetup.languageSetupEvent += Refresh;
    public override void OnDisable() => languageSetup.languageSetupEvent -= Refresh;
    /// <summary>
    /// Matches neither 0 nor 1, so the next Update redraws the label in the new language.
    /// </summary>
    void Refresh() => shown = -1;

    public override void Update()
    {
        if (panel == null) return;
        // A nonzero Is_Mute is drawn as On, zero as Off.
        int s = panel.Is_Mute != 0 ? 1 : 0;
        if (s == shown) return;
        shown = s;
        if (track != null) track.color = s == 1 ? on : off;
        if (state != null)
        {
            var word = languageSetup.T(s == 1 ? Localisation.MenuTextKeys.On : Localisation.MenuTextKeys.Off);
            state.text = word.Length > 0 ? word : s == 1 ? "On" : "Off";
        }
    }
}
