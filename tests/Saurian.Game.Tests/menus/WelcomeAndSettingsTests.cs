/*
 * Checks the welcome gift and the settings panel, mainly that what a player does there is kept.
 * Tests that need a restart give the rig a temporary data directory, act through taps, shut the
 * runtime down and open a second rig on the same directory, which is deleted at the end. The
 * others reload the menu scene within one runtime, or read a stored value directly. Objects
 * fetched before a reload belong to the old menu and must be fetched again.
 */
using Saurian.Game;

namespace Saurian.Game.Tests.Menus;

public class WelcomeAndSettingsTests
{
    [Fact]
    public void The_welcome_gift_is_paid_once_and_survives_a_restart()
    {
        // A fresh GUID keeps preferences from another run out of this one, which would otherwise
        // start with the gift already collected.
        var dir = Path.Combine(Path.GetTempPath(), "saurian-welcome-" + Guid.NewGuid().ToString("N"));
        try
        {
            // Quiet is left out here and in the second run because it marks the gift as collected.
            // The 100 frames last about 1.7 seconds, enough for both animations.
            var r = new MenuRig(dir).Load("Menu", 100); // the pop-up grows in, its button a second later
            var pop = r.rt.FindObjectOfType<welcome_Pop>()!;
            Assert.Equal(1f, pop.transform.localScale.X, 3);
            Assert.Equal(1f, pop.continue_Btn.transform.localScale.X, 3);
            r.Tap(pop.continue_Btn);
            Assert.Equal(welcome_Pop.Gift, r.prefs.GetInt(MyGamePrefs.TotalScore));
            Assert.False(pop.panel.activeSelf);
            // Called directly, since the hidden panel can no longer be tapped.
            pop.continueBtn(); // a stray second press pays nothing
            Assert.Equal(welcome_Pop.Gift, r.prefs.GetInt(MyGamePrefs.TotalScore));
            r.rt.Shutdown();

            var again = new MenuRig(dir).Load("Menu");
            Assert.False(again.rt.FindObjectOfType<welcome_Pop>()!.panel.activeSelf);
            Assert.Equal(welcome_Pop.Gift, again.prefs.GetInt(MyGamePrefs.TotalScore));
        }
        finally { if (Directory.Exists(dir)) Directory.Delete(dir, true); }
    }

    [Fact]
    public void Settings_open_on_the_options_tab_and_the_quality_choice_is_applied_and_kept()
    {
        var dir = Path.Combine(Path.GetTempPath(), "saurian-quality-" + Guid.NewGuid().ToString("N"));
        try
        {
            var r = new MenuRig(dir).Quiet().Load("Menu");
            r.Tap("Canvas_Menu/Btn_Settings");
            r.Frames(60);
            Assert.Equal(2, Menu_Handler._instance!.mi_PageCount);
            var s = r.rt.FindObjectOfType<Settings1>()!;
            Assert.True(s.OptionsPage.activeSelf);
            Assert.False(s.AboutPage.activeSelf);
            r.Tap("OptionsPage/Btn_" + Saurian.Game.Localisation.MenuTextKeys.Low);
            Assert.Equal(Settings1.QualityLow, r.rt.quality.GetQualityLevel());
            Assert.True(s.LowDis.activeSelf);
            Assert.False(s.HighDis.activeSelf);
            // Leaves the panel on the About tab, so the check after the restart shows that the
            // options tab is chosen afresh.
            r.Tap("AboutBtn");
            Assert.True(s.AboutPage.activeSelf);
            r.rt.Shutdown();

            var again = new MenuRig(dir).Quiet().Load("Menu");
            Assert.Equal(Settings1.QualityLow, again.rt.quality.GetQualityLevel());
            // The settings are not opened this time, so the search includes inactive objects, and
            // activeSelf reads the page's own flag whatever its parents' state.
            Assert.True(again.rt.FindObjectOfType<Settings1>(true)!.OptionsPage.activeSelf);
        }
        finally { if (Directory.Exists(dir)) Directory.Delete(dir, true); }
    }

    [Fact]
    public void The_music_slider_levels_the_menu_music_without_compounding_on_later_visits()
    {
        var r = new MenuRig().Quiet().Load("Menu");
        // the slider levels the music group; the source keeps its authored volume
        var music = Sound_Manager.Source(Sound_Manager._instance!.Sound_Menu)!;
        // Read before the slider moves, as the reference for each later comparison.
        float authored = music.volume;
        SoundManager.myScript!.Slider_Music.value = 0.5f;
        Assert.Equal(authored * 0.5f, r.rt.audio.EffectiveVolume(music), 3);
        Assert.Equal(authored, music.volume, 3);
        r.Load("Menu"); // the panel stored the slider when the old menu went away
        // Two reloads expose compounding: a level multiplied in again on each visit would fall to
        // a quarter of the authored volume, then an eighth.
        r.Load("Menu");
        Assert.Equal(0.5f, r.prefs.GetFloat(MyGamePrefs.MusicValue), 3);
        music = Sound_Manager.Source(Sound_Manager._instance.Sound_Menu)!;
        Assert.Equal(authored * 0.5f, r.rt.audio.EffectiveVolume(music), 3);
        Assert.Equal(authored, music.volume, 3);
    }

    [Fact]
    public void The_aim_sensitivity_and_invert_Y_are_set_in_the_settings_and_kept()
    {
        var dir = Path.Combine(Path.GetTempPath(), "saurian-aim-" + Guid.NewGuid().ToString("N"));
        try
        {
            var r = new MenuRig(dir).Quiet().Load("Menu");
            r.Tap("Canvas_Menu/Btn_Settings");
            r.Frames(60);
            var aim = r.rt.FindObjectOfType<AimSettings>()!;
            Assert.Equal(1f, aim.Slider_Sensitivity!.value, 3);
            Assert.False(aim.Toggle_InvertY!.isOn);
            // Lies between two steps on purpose: 2.13 is expected to become 2.15, the nearest
            // multiple of 0.05, both in the label and in the stored value.
            aim.Slider_Sensitivity.value = 2.13f;
            var at = ((RectTransform)aim.Toggle_InvertY.transform).GetScreenRect().center;
            var hitGo = r.rt.ui.RaycastGameObject(at);
            // Confirms that the pointer reaches the toggle or one of its children before the tap.
            // On failure the message names the object hit instead.
            Assert.True(hitGo != null && hitGo.transform.IsChildOf(aim.Toggle_InvertY.transform), hitGo?.name ?? "nothing");
            r.Tap("OptionsPage/Toggle_InvertY");
            Assert.True(aim.Toggle_InvertY.isOn);
            Assert.Equal("×2.15", aim.Text_Sensitivity!.text);
            r.rt.Shutdown();

            var again = new MenuRig(dir).Quiet().Load("Menu");
            Assert.Equal(2.15f, StoredValues.LookSensitivity(again.prefs), 3);
            Assert.True(StoredValues.LookInvertY(again.prefs));
        }
        finally { if (Directory.Exists(dir)) Directory.Delete(dir, true); }
    }

    /// <summary>
    /// Finite values are held between 0.2 and 3. NaN has no nearest bound and reads as the default
    /// of 1.
    /// </summary>
    [Theory]
    [InlineData(float.NaN, 1f)]
    [InlineData(-4f, 0.2f)]
    [InlineData(99f, 3f)]
    [InlineData(0.7f, 0.7f)]
    public void A_stored_sensitivity_out_of_range_is_held_within_it(float stored, float read)
    {
        var r = new MenuRig().Quiet();
        r.prefs.SetFloat(StoredValues.LookSensitivityKey, stored);
        Assert.Equal(read, StoredValues.LookSensitivity(r.prefs), 4);
    }

    [Fact]
    public void With_the_sound_switched_off_the_level_sliders_are_dimmed_and_do_not_take_a_drag()
    {
        var r = new MenuRig().Quiet().Load("Menu");
        var m = SoundManager.myScript!;
        // A slider without a CanvasGroup counts as fully opaque.
        bool Live(Slider s) => s.interactable && (s.GetComponent<CanvasGroup>()?.alpha ?? 1f) == 1f;
        Assert.True(Live(m.Slider_Sound) && Live(m.Slider_Music));
        m.SwitchBtn(); // off
        // Despite the name, 0 means the sound is off and 1 means it is on.
        Assert.Equal(0, r.prefs.GetInt(MyGamePrefs.MuteState));
        Assert.False(m.Slider_Sound.interactable);
        Assert.False(m.Slider_Music.interactable);
        Assert.Equal(0.4f, m.Slider_Music.GetComponent<CanvasGroup>()!.alpha);
        r.Load("Menu"); // it is remembered: the next visit opens dimmed
        m = SoundManager.myScript!;
        Assert.False(Live(m.Slider_Sound));
        // The switch toggles, so this also proves that the off state itself was restored: had only
        // the dimming come back, this press would turn the sound off.
        m.SwitchBtn(); // on again
        Assert.True(Live(m.Slider_Sound) && Live(m.Slider_Music));
    }
}
