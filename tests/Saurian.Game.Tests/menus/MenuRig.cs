using Saurian.Game;
using Saurian.Game.Localisation;

namespace Saurian.Game.Tests.Menus;

/// <summary>
/// A headless runtime with the boot and menu scenes registered, the game's statics reset, a fixed
/// clock and device language, and the pointer driven like a player's.
/// </summary>
internal sealed class MenuRig
{
    public readonly Runtime rt;
    public readonly List<string> log = new();
    public const float Dt = 1f / 60f;

    public static DateTime Day1 = new(2026, 3, 10, 9, 30, 0);

    public MenuRig(string? dataDir = null, string device = "English", DateTime? now = null)
    {
        rt = new Runtime(new RuntimeOptions { dataDirectory = dataDir, catchExceptions = false, logSink = (_, s) => log.Add(s) });
        FixOutsideWorld(now, device);
        BootScenes.Register(rt);
        MenuScenes.Register(rt);
    }

    /// <summary>
    /// The outside world of a menu test: a fixed day and the device's language. Call it after the
    /// runtime is created, since a new runtime puts the game's statics back to their start values.
    /// </summary>
    public static void FixOutsideWorld(DateTime? now = null, string device = "English")
    {
        var clock = now ?? Day1;
        DailyBonusScript.Clock = () => clock;
        languageSetup.SystemLanguage = () => device;
    }

    public PreferenceStore prefs => rt.prefs;

    /// <summary>A returning player: the welcome gift collected and today's bonus claimed, so no pop-up covers the menu.</summary>
    public MenuRig Quiet()
    {
        prefs.SetInt(GlobalVariables.welcomeDone, 1);
        prefs.SetString(GlobalVariables._dailyBonusStrin, DailyBonusScript.WriteDate(DailyBonusScript.Today));
        prefs.SetInt(GlobalVariables._dailyBonusDaysCount, 1);
        prefs.SetInt(GlobalVariables._dailyBonusClaimed, 1);
        return this;
    }

    public MenuRig Load(string scene, int frames = 40)
    {
        rt.scenes.LoadSceneImmediate(scene);
        rt.RunFrames(frames, Dt);
        return this;
    }

    public void Frames(int n) => rt.RunFrames(n, Dt);

    public GameObject Find(string path) => rt.Find(path) ?? throw new InvalidOperationException($"no active object '{path}'");

    public Canvas CanvasOf(ButtonAnims screen) => screen.GetComponent<Canvas>()!;

    /// <summary>Presses and releases the pointer on the middle of an element, as a tap.</summary>
    public void Tap(GameObject target)
    {
        var at = ((RectTransform)target.transform).GetScreenRect().center;
        var feed = rt.input.feed;
        feed.PointerMove(at);
        rt.Step(Dt);
        feed.MouseButton(0, true);
        rt.Step(Dt);
        feed.MouseButton(0, false);
        rt.Step(Dt);
    }

    public void Tap(string path) => Tap(Find(path));
}
