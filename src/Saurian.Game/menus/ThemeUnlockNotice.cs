/*
 * Checks each frame until the theme screen is enabled, the desert is open and the notice is not
 * recorded as done, then plays the pop-up and shakes the lock image.
 */
namespace Saurian.Game;

/// <summary>Shows the theme-unlocked pop-up on the theme cards the first time they appear with the desert open.</summary>
public class ThemeUnlockNotice : Behaviour
{
    public Canvas themeScreen;
    bool shown;

    public override void Update()
    {
        if (shown || themeScreen == null || !themeScreen.enabled) return;
        var m = Menu_Handler._instance;
        if (m == null) return;
        if (!Menu_Handler.IsDesertOpen(StoredValues.Unlocked(PlayerPrefs, 1))) return;
        if (PlayerPrefs.GetInt(GlobalVariables.themeunlckDone) == 1) return;
        // Set before the null checks, so the notice runs once per component even if an object is
        // missing.
        shown = true;
        if (m.ThemeUnlckPop != null)
        {
            m.ThemeUnlckPop.SetActive(true);
            ScaleIn.Play(m.ThemeUnlckPop.transform, 0.3f);
        }
        if (m.lockimg != null)
        {
            m.lockimg.SetActive(true);
            // The 0.8 s delay lets the 0.3 s scale-in finish first.
            m.lockimg.transform.DOShakeRotation(0.8f, new Vector3(0f, 0f, 25f), 10, 0f).SetDelay(0.8f);
        }
    }
}
