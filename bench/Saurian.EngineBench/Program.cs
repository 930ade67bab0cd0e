using System.Diagnostics;
using System.Numerics;
using Saurian.Engine;

// Steps a scene shaped like a full hunt and reports the engine's own cost per frame:
// 2,000 objects, 20 animated creatures of 30 bones, 500 colliders, 20 ray casts,
// 50 tweens and about 100 pending deferred calls per frame. No window, no drawing.
int frames = args.Length > 0 && int.TryParse(args[0], out var f) ? f : 3000;
var rt = new Runtime(new RuntimeOptions { seed = 7 });
HuntShape.Build(rt);
const float dt = 1f / 60f;
for (int i = 0; i < 600; i++) rt.Step(dt); // warm up: JIT, pools, trees

var times = new double[frames];
long before = GC.GetAllocatedBytesForCurrentThread();
int gcBefore = GC.CollectionCount(0);
var sw = new Stopwatch();
for (int i = 0; i < frames; i++)
{
    sw.Restart();
    rt.Step(dt);
    times[i] = sw.Elapsed.TotalMilliseconds;
}
long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
Array.Sort(times);
Console.WriteLine($"engine step: {frames} frames, median {times[frames / 2]:F3} ms, p95 {times[(int)(frames * 0.95)]:F3} ms, " +
                  $"max {times[^1]:F3} ms, {allocated / (double)frames:F1} bytes allocated per frame, {GC.CollectionCount(0) - gcBefore} gen-0 collections");
Console.WriteLine($"scene: {HuntShape.objects} objects, {HuntShape.colliders} colliders, {HuntShape.animators} animators, " +
                  $"{rt.tweens.activeCount} tweens, {HuntShape.PendingCalls(rt)} pending deferred calls, {HuntShape.Shooter.hitsLastFrame} ray hits last frame");

static class HuntShape
{
    public static int objects, colliders, animators;
    public static Shooter Shooter = null!;

    public static int PendingCalls(Runtime rt) => rt.pendingInvokeCount;

    public static void Build(Runtime rt)
    {
        var g = new GameRandom(3);
        // terrain
        var td = new TerrainData(129, 512f);
        for (int z = 0; z < 129; z++)
            for (int x = 0; x < 129; x++)
                td.heights[z * 129 + x] = 8f * MathF.Sin(x * 0.09f) * MathF.Cos(z * 0.07f);
        var ground = new GameObject("Terrain") { layer = 8 };
        ground.transform.position = new Vector3(-256, 0, -256);
        ground.AddComponent<Terrain>().terrainData = td;
        ground.AddComponent<TerrainCollider>().terrainData = td;
        objects++; colliders++;

        // creatures: 30-bone chains with head/body colliders and a running animator
        var clip = new AnimationClip("Walk", 1f);
        var idle = new AnimationClip("Idle", 2f);
        var controller = new AnimatorController("creature");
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
            for (int b = 0; b < 30; b++)
            {
                var bone = new GameObject("bone" + b);
                bone.transform.SetParent(parent, false);
                bone.transform.localPosition = new Vector3(0, 0, 0.3f);
                path = path.Length == 0 ? "bone0" : path + "/bone" + b;
                if (c == 0)
                {
                    clip.Curve(path).Euler(0f, 0, 0, 0).Euler(0.5f, 0, 8, 0).Euler(1f, 0, 0, 0);
                    idle.Curve(path).Euler(0f, 2, 0, 0).Euler(1f, -2, 0, 0).Euler(2f, 2, 0, 0);
                }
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
            t.transform.DOLocalMoveY(1f, 0.5f + i * 0.01f).SetLoops(-1, LoopType.Yoyo);
            objects++;
        }

        // deferred calls: 100 components each with a repeating call pending at all times
        var callers = new GameObject("Callers");
        objects++;
        for (int i = 0; i < 100; i++) callers.AddComponent<Ticker>().Begin(0.01f + i * 0.002f);

        var shooterGo = new GameObject("Shooter");
        shooterGo.transform.position = new Vector3(0, 20, 0);
        Shooter = shooterGo.AddComponent<Shooter>();
        objects++;
    }
}

sealed class Wanderer : Behaviour
{
    Animator anim = null!;
    float t;
    public override void Start() => anim = GetComponent<Animator>()!;

    public override void Update()
    {
        t += Time.deltaTime;
        anim.SetInteger("AnimCount", ((int)(t / 3f)) % 2);
        transform.position += transform.forward * (Time.deltaTime * 2f);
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
        hitsLastFrame = 0;
        for (int i = 0; i < 20; i++)
        {
            angle += 0.37f;
            var dir = new Vector3(MathF.Cos(angle), -0.15f, MathF.Sin(angle));
            if (Physics.Raycast(transform.position, dir, out var hit, 1000f)) hitsLastFrame++;
        }
    }
}
