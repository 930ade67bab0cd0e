/*
 * Times the simulation step and passes the other benches their arguments. The first argument picks
 * the bench: a known word goes to that bench's method, whose return value becomes the exit code,
 * while anything else runs a synthetic scene made by HuntShape and prints step times, allocations
 * and scene counts. HuntBench plays a real level twice, a warm-up and then a measured hunt, with
 * StartPlay bringing both into play. Wanderer, Ticker and Shooter are the moving load of the
 * synthetic scene, and HuntShape's static counters carry its census to the report. Both
 * measurements read their counters only after warm-up steps.
 */
using System.Diagnostics;
using System.Numerics;
using Saurian.Engine;

// Two benches of the simulation step, no window and no drawing:
//   (no arguments or FRAMES)     a scene shaped like a full hunt: 2,000 objects, 20 animated creatures
//                                of 30 bones, 500 colliders, 20 ray casts, 50 tweens and about 100
//                                pending deferred calls per frame;
//   hunt THEME LEVEL [FRAMES]    the real hunt scene of that level, built through the game's own
//                                registration and played by the demo player, measured while in play.
//   prefs-crash [KILLS] [BYTES]  kills a process saving preferences KILLS times (default 300) and
//                                checks both files after each kill.
//   completion [RUNS] [SKILL] [THEME] [FROM] [TO]
//                                how often the demo player at SKILL (default median) clears each level,
//                                from RUNS seeds (default 5); a table of rates per level.
if (args.Length > 0 && args[0] == "hunt") return HuntBench.Run(args);
if (args.Length > 0 && args[0] == "completion") return CompletionBench.Run(args);
if (args.Length > 0 && args[0] == "prefs-crash") return PrefsCrashBench.Run(args);
// The child side of prefs-crash: KillOnce starts this same assembly with this word and parses its
// standard output for "ready" and "saved" lines, so the word and those lines must stay in step
// with it.
if (args.Length > 0 && args[0] == "prefs-writer") return PrefsCrashBench.Writer(args);
int frames = args.Length > 0 && int.TryParse(args[0], out var f) ? f : 3000;
var rt = new Runtime(new RuntimeOptions { seed = 7 });
HuntShape.Build(rt);
const float dt = 1f / 60f;
// 600 steps are 10 simulated seconds. Wanderer switches its animation at 3, 6 and 9 s, so both
// states and both transitions have run before timing starts.
for (int i = 0; i < 600; i++) rt.Step(dt); // warm up: JIT, pools, trees

// Allocated before the byte counter is read, so the array is not charged to the frames.
var times = new double[frames];
// Counts this thread's allocations only; memory allocated by other threads does not show in the
// figure.
long before = GC.GetAllocatedBytesForCurrentThread();
int gcBefore = GC.CollectionCount(0);
var sw = new Stopwatch();
for (int i = 0; i < frames; i++)
{
    sw.Restart();
    rt.Step(dt);
    times[i] = sw.Elapsed.TotalMilliseconds;
}
// Read before the sort and the report, whose own allocations would otherwise be added to the
// frames.
long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
// Sorting turns percentiles into plain indexes: with 3000 frames the median is times[1500], p95 is
// times[2850] and the maximum is the last entry.
Array.Sort(times);
Console.WriteLine($"engine step: {frames} frames, median {times[frames / 2]:F3} ms, p95 {times[(int)(frames * 0.95)]:F3} ms, " +
                  $"max {times[^1]:F3} ms, {allocated / (double)frames:F1} bytes allocated per frame, {GC.CollectionCount(0) - gcBefore} gen-0 collections");
Console.WriteLine($"scene: {HuntShape.objects} objects, {HuntShape.colliders} colliders, {HuntShape.animators} animators, " +
                  $"{rt.tweens.activeCount} tweens, {HuntShape.PendingCalls(rt)} pending deferred calls, {HuntShape.Shooter.hitsLastFrame} ray hits last frame");
return 0;

/// <summary>
/// Shares its short name with Saurian.Game.Content.HuntBench, which is why the game's class is
/// written out in full wherever InPlay is called. Run returns 2 for bad arguments, 1 when the hunt
/// gives nothing to measure and 0 after a report.
/// </summary>
static class HuntBench
{
    public static int Run(string[] args)
    {
        if (args.Length < 3 || !int.TryParse(args[1], out int theme) || theme is < 1 or > 2 || !int.TryParse(args[2], out int level) || level is < 1 or > 15)
        {
            Console.Error.WriteLine("usage: Saurian.EngineBench hunt THEME(1|2) LEVEL(1..15) [FRAMES]");
            return 2;
        }
        // A missing, unreadable or non-positive count falls back to 1200 frames, 20 simulated
        // seconds.
        int frames = args.Length > 3 && int.TryParse(args[3], out var n) && n > 0 ? n : 1200;
        var rt = new Runtime(new RuntimeOptions { seed = 7, logSink = (lvl, msg) => { if (lvl >= LogLevel.Warning) Console.Error.WriteLine(msg); } });
        rt.screen.width = 1280;
        rt.screen.height = 720;
        Saurian.Game.Content.GameBoot.Register(rt);
        // The scene name chosen below tells only forest from desert; the level travels through the
        // preferences, under a key that depends on the theme. They must therefore be set before
        // the scene is loaded.
        rt.prefs.SetInt(Saurian.Game.MyGamePrefs.Selected_Theme, theme);
        rt.prefs.SetInt(theme == 1 ? Saurian.Game.MyGamePrefs.Selected_Level : Saurian.Game.MyGamePrefs.Selected_Level2, level);
        rt.prefs.SetInt(Saurian.Game.MyGamePrefs.Selected_Gun, 1);
        Saurian.Game.LaunchOptions.autoplay = true;
        // the demo player follows each creature a while before shooting, as in the window's bench
        Saurian.Game.LaunchOptions.benchmark = true;
        string scene = theme == 1 ? Saurian.Game.Content.HuntScenes.Forest : Saurian.Game.Content.HuntScenes.Desert;
        const float dt = 1f / 60f;

        // A first hunt warms up: the first shot, kill and effects compile their code paths (a one-off
        // hitch of some 20 ms per run of the game), which says nothing of the step the level costs.
        var build = Stopwatch.StartNew();
        rt.scenes.LoadSceneImmediate(scene);
        double coldBuildMs = build.Elapsed.TotalMilliseconds;
        if (!StartPlay(rt, dt)) { Console.Error.WriteLine($"the hunt of theme {theme} level {level} did not start"); return 1; }
        double coldMax = 0;
        // At most 900 steps, 15 simulated seconds, and fewer if the hunt ends first. The slowest
        // one is reported apart as the cost of first use.
        for (int i = 0; i < 900 && Saurian.Game.Content.HuntBench.InPlay() == true; i++)
        {
            var c = Stopwatch.StartNew();
            rt.Step(dt);
            coldMax = Math.Max(coldMax, c.Elapsed.TotalMilliseconds);
        }

        build.Restart();
        // Loading the same scene again starts a fresh hunt, now with its code already compiled, so
        // this build time can be compared with the cold one.
        rt.scenes.LoadSceneImmediate(scene);
        double buildMs = build.Elapsed.TotalMilliseconds;
        if (!StartPlay(rt, dt)) { Console.Error.WriteLine($"the hunt of theme {theme} level {level} did not start"); return 1; }
        // One simulated second for the new scene to settle. The census follows here, outside the
        // measured loop, because its searches allocate arrays.
        for (int i = 0; i < 60; i++) rt.Step(dt);
        string census = $"{rt.FindObjectsOfType<Transform>().Length} objects, {rt.FindObjectsOfType<Collider>().Length} colliders, " +
                        $"{rt.FindObjectsOfType<Animator>().Length} animators, {rt.FindObjectsOfType<MeshRenderer>().Length} mesh renderers";

        // Sized for the full run so that the list does not grow, and so does not allocate, while
        // frames are measured.
        var times = new List<double>(frames);
        var slow = new List<string>();
        long before = GC.GetAllocatedBytesForCurrentThread();
        int gcBefore = GC.CollectionCount(0);
        var sw = new Stopwatch();
        // The hunt may end before the requested frames are reached, so the figures below divide by
        // the number actually timed, not by the number asked for.
        while (times.Count < frames && Saurian.Game.Content.HuntBench.InPlay() == true)
        {
            sw.Restart();
            rt.Step(dt);
            times.Add(sw.Elapsed.TotalMilliseconds);
            // The count is taken after the add, so the first measured step is frame 1. The number
            // is kept as text here because sorting the times later loses their order.
            if (times[^1] > 2.0) slow.Add($"frame {times.Count}: {times[^1]:F1} ms");
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        if (times.Count == 0) { Console.Error.WriteLine("no frames in play"); return 1; }
        times.Sort();
        // With 1200 timed frames the median is index 600 and p95 index 1140; with a single frame
        // all three figures are that frame.
        int m = times.Count;
        var info = Saurian.Game.Level_Info._instance;
        Console.WriteLine($"hunt step: theme {theme} level {level}, {m} frames in play, median {times[m / 2]:F3} ms, p95 {times[Math.Min(m - 1, (int)(m * 0.95))]:F3} ms, " +
                          $"max {times[^1]:F3} ms, {allocated / (double)m:F0} bytes allocated per frame, {GC.CollectionCount(0) - gcBefore} gen-0 collections");
        // Lists the first ten slow steps in the order they were played, not the ten slowest.
        if (slow.Count > 0) Console.WriteLine($"steps over 2 ms: {string.Join(", ", slow.Take(10))}{(slow.Count > 10 ? ", ..." : "")}");
        Console.WriteLine($"warm-up hunt: scene built in {coldBuildMs:F0} ms, slowest step {coldMax:F1} ms (first use of the code)");
        Console.WriteLine($"scene: built in {buildMs:F0} ms; in play {census}; {(m < frames ? "the hunt ended after " + m + " frames" : "still in play")}, {info?.mi_TotalTargets} targets left");
        return 0;
    }

    /// <summary>Steps through the objective screen and any intro drive until the hunt is in play.</summary>
    static bool StartPlay(Runtime rt, float dt)
    {
        // Gives up after 3600 steps, one simulated minute at 1/60 s. The check comes before the
        // step, so a hunt already in play loses no time here.
        for (int waited = 0; waited < 3600; waited++)
        {
            if (Saurian.Game.Content.HuntBench.InPlay() == true) return true;
            rt.Step(dt);
        }
        return false;
    }
}

static class HuntShape
{
    /// <summary>
    /// Running totals that Build only adds to and does not reset, so they describe the scene only
    /// if Build runs once in a process. Bones count as objects too.
    /// </summary>
    public static int objects, colliders, animators;
    public static Shooter Shooter = null!;

    public static int PendingCalls(Runtime rt) => rt.pendingInvokeCount;

    /// <summary>
    /// Needs a runtime to exist already, since the objects are created without being handed one.
    /// The fixed random seed gives the same layout on each run.
    /// </summary>
    public static void Build(Runtime rt)
    {
        var g = new GameRandom(3);
        // terrain
        var td = new TerrainData(129, 512f);
        // Heights are stored row by row, z * 129 + x, and stay within 8 units of zero.
        for (int z = 0; z < 129; z++)
            for (int x = 0; x < 129; x++)
                td.heights[z * 129 + x] = 8f * MathF.Sin(x * 0.09f) * MathF.Cos(z * 0.07f);
        var ground = new GameObject("Terrain") { layer = 8 };
        // Half of 512 on each side, which centres the ground on the origin where creatures, props
        // and the shooter are placed.
        ground.transform.position = new Vector3(-256, 0, -256);
        ground.AddComponent<Terrain>().terrainData = td;
        ground.AddComponent<TerrainCollider>().terrainData = td;
        objects++; colliders++;

        // creatures: 30-bone chains with head/body colliders and a running animator
        var clip = new AnimationClip("Walk", 1f);
        var idle = new AnimationClip("Idle", 2f);
        var controller = new AnimatorController("creature");
        // The switch between the two states: 1 leads to walking, 0 back to idling. Wanderer sets
        // it by this name, so the two must match.
        controller.AddParameter("AnimCount", 0);
        var sIdle = controller.AddState("Dino|Idle", idle);
        var sWalk = controller.AddState("Dino|Walk", clip);
        sIdle.AddTransition(sWalk, 0.2f).Equal("AnimCount", 1);
        sWalk.AddTransition(sIdle, 0.2f).Equal("AnimCount", 0);
        for (int c = 0; c < 20; c++)
        {
            var root = new GameObject("Creature" + c);
            root.transform.position = new Vector3(g.Range(-200f, 200f), 0, g.Range(-200f, 200f));
            objects++;
            var parent = root.transform;
            string path = "";
            // Each bone hangs from the one before it, so the hierarchy is 30 levels deep and the
            // animation path grows with it: "bone0", "bone0/bone1" and so on. The bone names must
            // match these paths.
            for (int b = 0; b < 30; b++)
            {
                var bone = new GameObject("bone" + b);
                bone.transform.SetParent(parent, false);
                bone.transform.localPosition = new Vector3(0, 0, 0.3f);
                path = path.Length == 0 ? "bone0" : path + "/bone" + b;
                // The clips are shared by all creatures through one controller and the bone names
                // repeat, so the first creature's paths serve the rest.
                if (c == 0)
                {
                    // First and last keys are equal, so the loop closes without a jump. Rotations
                    // add up along the chain: 8 degrees on each of 30 bones turns the tip by 240
                    // degrees at half a second.
                    clip.Curve(path).Euler(0f, 0, 0, 0).Euler(0.5f, 0, 8, 0).Euler(1f, 0, 0, 0);
                    idle.Curve(path).Euler(0f, 2, 0, 0).Euler(1f, -2, 0, 0).Euler(2f, 2, 0, 0);
                }
                // These colliders sit on animated bones, one partway and one at the tip, so they
                // move as the creature does and load the physics as well.
                if (b == 5) { bone.AddComponent<BoxCollider>().size = new Vector3(1, 1, 2); bone.tag = "Rap_Body"; colliders++; }
                if (b == 29) { bone.AddComponent<SphereCollider>().radius = 0.4f; bone.tag = "Rap_Head"; colliders++; }
                parent = bone.transform;
                objects++;
            }
            var anim = root.AddComponent<Animator>();
            anim.runtimeAnimatorController = controller;
            root.AddComponent<Wanderer>();
            animators++;
        }

        // scenery: the rest of the 2,000 objects, 500 colliders in all
        while (objects < 2000)
        {
            var go = new GameObject("Prop" + objects) { isStatic = true };
            go.transform.position = new Vector3(g.Range(-250f, 250f), 0, g.Range(-250f, 250f));
            // The terrain and 20 creatures have used 621 objects and 41 colliders by now, so the
            // first 459 props get a collider and the remaining 920 are bare. The shape cycles with
            // the running count.
            if (colliders < 500)
            {
                if (colliders % 3 == 0) go.AddComponent<CapsuleCollider>();
                else if (colliders % 3 == 1) go.AddComponent<BoxCollider>().size = new Vector3(2, 4, 2);
                else go.AddComponent<SphereCollider>().radius = 1.5f;
                colliders++;
            }
            objects++;
        }

        // 50 looping tweens on interface-like objects
        for (int i = 0; i < 50; i++)
        {
            var t = new GameObject("Tweened" + i);
            // Lengths run from 0.5 to 0.99 s, so the turning points spread over different frames.
            // Endless loops keep all 50 tweens active for the whole run.
            t.transform.DOLocalMoveY(1f, 0.5f + i * 0.01f).SetLoops(-1, LoopType.Yoyo);
            // Counted on top of the 2,000: with these, the callers' object and the shooter the
            // report says 2052.
            objects++;
        }

        // deferred calls: 100 components each with a repeating call pending at all times
        var callers = new GameObject("Callers");
        objects++;
        // Intervals run from 0.01 to 0.208 s, so calls fall due on different frames; the four
        // shortest are below one 1/60 s step.
        for (int i = 0; i < 100; i++) callers.AddComponent<Ticker>().Begin(0.01f + i * 0.002f);

        var shooterGo = new GameObject("Shooter");
        // Above the highest ground, which reaches 8, so the rays start in open air.
        shooterGo.transform.position = new Vector3(0, 20, 0);
        Shooter = shooterGo.AddComponent<Shooter>();
        objects++;
    }
}

/// <summary>
/// Keeps a creature moving and changing animation. It expects an Animator on the same object.
/// </summary>
sealed class Wanderer : Behaviour
{
    Animator anim = null!;
    float t;
    public override void Start() => anim = GetComponent<Animator>()!;

    public override void Update()
    {
        t += Time.deltaTime;
        // Changes every 3 s: 0 up to 3 s, 1 up to 6 s, then 0 again, which sets off the
        // controller's transitions.
        anim.SetInteger("AnimCount", ((int)(t / 3f)) % 2);
        transform.position += transform.forward * (Time.deltaTime * 2f);
        // 2 units and 10 degrees a second make a circle walked in 36 s, about 11.5 units in
        // radius, so a creature stays near its starting place.
        transform.Rotate(0, 10f * Time.deltaTime, 0);
    }
}

sealed class Ticker : Behaviour
{
    public int ticks;
    public void Begin(float rate) => InvokeRepeating(Tick, rate, rate);
    void Tick() => ticks++;
}

sealed class Shooter : Behaviour
{
    public int hitsLastFrame;
    float angle;

    public override void Update()
    {
        // Cleared at the start of each update, so the report shows the hits of the last step and
        // not a running total.
        hitsLastFrame = 0;
        for (int i = 0; i < 20; i++)
        {
            // The angle carries over between frames. Twenty steps of 0.37 make 7.4 radians, a
            // little over a full turn, so each frame covers all directions but along new lines.
            angle += 0.37f;
            // The slight fall brings a ray from height 20 down to level 0 after about 133 units,
            // well inside the terrain's edge at 256.
            var dir = new Vector3(MathF.Cos(angle), -0.15f, MathF.Sin(angle));
            if (Physics.Raycast(transform.position, dir, out var hit, 1000f)) hitsLastFrame++;
        }
    }
}
