using Saurian.Engine;
using Saurian.Game;
using Saurian.Game.Content;

/// <summary>
/// How often the demo player at a given skill clears each level: every level of both regions played
/// from seeds 1..RUNS with the first rifle that the shop's prices would have let a player buy by then,
/// stepped headless at a fixed 1/30 s. Prints one table row per level.
/// </summary>
static class CompletionBench
{
    public static int Run(string[] args)
    {
        int runs = args.Length > 1 && int.TryParse(args[1], out var r) && r > 0 ? r : 5;
        float skill = 0.5f;
        if (args.Length > 2 && !TryParseSkill(args[2], out skill))
        {
            Console.Error.WriteLine("usage: Saurian.EngineBench completion [RUNS] [SKILL 0..1|novice|median|expert] [THEME] [FROM] [TO]");
            return 2;
        }
        int onlyTheme = args.Length > 3 && int.TryParse(args[3], out var t) ? t : 0;
        int from = args.Length > 4 && int.TryParse(args[4], out var a) ? a : 1;
        int to = args.Length > 5 && int.TryParse(args[5], out var b) ? b : 15;
        Console.WriteLine($"completion rates, skill {skill:0.00}, {runs} seeded runs per level");
        Console.WriteLine("theme level  cleared  rate   median time of a clear (s)");
        for (int theme = 1; theme <= 2; theme++)
        {
            if (onlyTheme != 0 && theme != onlyTheme) continue;
            var levels = LevelTable.Get(theme);
            for (int level = from; level <= to; level++)
            {
                int cleared = 0;
                var times = new List<float>();
                for (int seed = 1; seed <= runs; seed++)
                {
                    var (won, seconds) = Play(theme, level, seed, skill, levels[level - 1].TimeLimit);
                    if (won) { cleared++; times.Add(seconds); }
                }
                times.Sort();
                string med = times.Count > 0 ? times[times.Count / 2].ToString("0") : "-";
                Console.WriteLine($"{(theme == 1 ? "forest" : "desert"),-6} {level,5}  {cleared,3}/{runs,-3}  {cleared / (float)runs,5:P0}  {med}");
                // a run that threw is no measurement: say so rather than count it a failure silently
                foreach (var e in errors.Distinct().Take(3)) Console.Error.WriteLine($"  error in {theme}/{level}: {e.Split('\n')[0]}");
                errors.Clear();
            }
        }
        return 0;
    }

    static bool TryParseSkill(string text, out float skill)
    {
        skill = text switch { "novice" => 0.2f, "median" => 0.5f, "expert" => 0.8f, _ => float.NaN };
        if (!float.IsNaN(skill)) return true;
        return float.TryParse(text, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out skill) && skill is >= 0f and <= 1f;
    }

    /// <summary>The best rifle a player who paid for nothing else could own at this level: one per three levels.</summary>
    static int RifleFor(int theme, int level)
    {
        // COMPLETION_GUN=N plays every level with rifle N instead, to see a level as a test's rifle meets it
        if (int.TryParse(Environment.GetEnvironmentVariable("COMPLETION_GUN"), out var gun) && gun >= 1 && gun <= RifleTable.Count) return gun;
        return Math.Clamp(1 + ((theme - 1) * 15 + level - 1) / 3, 1, RifleTable.Count);
    }

    static readonly List<string> errors = new();

    static (bool won, float seconds) Play(int theme, int level, int seed, float skill, int timeLimit)
    {
        var rt = new Runtime(new RuntimeOptions { seed = seed, logSink = (lvl, msg) => { if (lvl >= LogLevel.Error) errors.Add(msg); } });
        rt.screen.width = 1280;
        rt.screen.height = 720;
        // statics of the last run's scene must not leak into this one
        MyGamePrefs.Count_HeadShot = MyGamePrefs.Count_BodyShot = 0;
        Saurian.Game.TextReader.Instance = null;
        LanguageHandler._instance = null;
        LanguageHandler.observers.Clear();
        LanguageHandler.isSceneLoading = true;
        PluginManager.Instance = null;
        GameBoot.Register(rt);
        rt.prefs.SetInt(MyGamePrefs.Selected_Theme, theme);
        rt.prefs.SetInt(theme == 1 ? MyGamePrefs.Selected_Level : MyGamePrefs.Selected_Level2, level);
        rt.prefs.SetInt(MyGamePrefs.Selected_Gun, RifleFor(theme, level));
        rt.prefs.SetInt(MyGamePrefs.Unlocked_Levels, 15);
        rt.prefs.SetInt(MyGamePrefs.Unlocked_Levels1, 15);
        LaunchOptions.autoplay = true;
        LaunchOptions.benchmark = false;
        LaunchOptions.autoplaySkill = skill;
        const float dt = 1f / 30f;
        rt.scenes.LoadSceneImmediate(theme == 1 ? HuntScenes.Forest : HuntScenes.Desert);
        float played = 0f;
        // the time limit, an extra life refused, and the drive of a safari level
        int cap = (int)((timeLimit + 30f) / dt);
        for (int i = 0; i < cap; i++)
        {
            rt.Step(dt);
            var ui = UI_Handler._instance;
            if (ui == null) continue;
            if (UI_Handler.IsPanelOn(ui.Canvas_LC)) return (true, played);
            if (UI_Handler.IsPanelOn(ui.Canvas_LF) || UI_Handler.IsPanelOn(ui.Canvas_Life)) { Why(theme, level, seed, ui.FailReason(out _), played); return (false, played); }
            if (Saurian.Game.Content.HuntBench.InPlay() == true) played += dt;
        }
        Why(theme, level, seed, "still playing at the cap", played);
        return (false, played);
    }

    // COMPLETION_WHY=1 says how each failed run ended and what was left standing, to find an unfair level
    static void Why(int theme, int level, int seed, string reason, float played)
    {
        if (Environment.GetEnvironmentVariable("COMPLETION_WHY") != "1") return;
        var info = Level_Info._instance;
        var eye = Camera.main != null ? Camera.main.transform.position : System.Numerics.Vector3.Zero;
        var left = new List<string>();
        if (info != null)
            foreach (var t in info.Targets)
            {
                if (t == null || !t.activeInHierarchy) continue;
                var d = t.GetComponent<Dinos_Controller>();
                var p = t.GetComponent<Ptera_Controller>();
                if ((d != null && (d.IsDead || d.mf_Health <= 0f)) || (p != null && p.m_CurrentPteraState == Ptera_Controller.PteraState.Dead)) continue;
                var pos = t.transform.position;
                left.Add($"{t.name}@{System.Numerics.Vector3.Distance(eye, pos):0}m/h{pos.Y - eye.Y:0}");
            }
        int shots = HuntAutoplay.myScript != null ? HuntAutoplay.myScript.shotsFired : -1;
        Console.Error.WriteLine($"  fail {theme}/{level} seed {seed} after {played:0}s, {shots} shots: {reason}; left {string.Join(", ", left)}");
    }
}
