/*
 * Pins down the engine's core rules: lifecycle order, deferred calls and coroutines, transforms
 * and rotations, instantiation, messages and scene loading. Objects are created after a runtime
 * and join it without being passed to it; the tests then step frames and look at what happened.
 * Recorder and Routines supply the evidence, one as a log of callbacks and the other as counters.
 * Two smaller classes check that static state is reset with each new runtime and that interface
 * elements find their rectangle.
 */
using System.Collections;
using System.Numerics;
using Saurian.Engine;

namespace Saurian.Engine.Tests.Core;

/// <summary>
/// Logs each callback as "id:Name". Awake can run inside AddComponent, before a test can set the
/// id, so an unnamed recorder's entries begin with a bare colon.
/// </summary>
public class Recorder : Behaviour
{
    /// <summary>
    /// Public and replaceable, so two recorders can share one list and show the order between them.
    /// </summary>
    public List<string> log = new();
    public string id = "";
    public override void Awake() => log.Add(id + ":Awake");
    public override void OnEnable() => log.Add(id + ":OnEnable");
    public override void Start() => log.Add(id + ":Start");
    public override void Update() => log.Add(id + ":Update");
    public override void LateUpdate() => log.Add(id + ":LateUpdate");
    public override void OnDisable() => log.Add(id + ":OnDisable");
    public override void OnDestroy() => log.Add(id + ":OnDestroy");
    /// <summary>
    /// Ping and Pong are never called by the engine's lifecycle; tests reach them through Invoke or
    /// SendMessage, some by name as a string.
    /// </summary>
    public void Ping() => log.Add(id + ":Ping");
    public void Pong() => log.Add(id + ":Pong");
}

/// <summary>
/// Each counter goes up only after its wait ends, so it tells whether the routine got past the
/// yield.
/// </summary>
public class Routines : Behaviour
{
    public int steps, realSteps;
    public IEnumerator Scaled() { yield return new WaitForSeconds(1f); steps++; }
    public IEnumerator Real() { yield return new WaitForSecondsRealtime(1f); realSteps++; }
}

public class CoreTests
{
    static Runtime NewRuntime() => new(new RuntimeOptions { catchExceptions = false });

    [Fact]
    public void Lifecycle_runs_in_frame_order_and_late_activation_wakes_then()
    {
        var rt = NewRuntime();
        var go = new GameObject("a");
        var r = go.AddComponent<Recorder>();
        var late = new GameObject("b");
        // Deactivated before the recorder is added, which holds back its Awake until the object is
        // activated.
        late.SetActive(false);
        var r2 = late.AddComponent<Recorder>();
        r2.id = "b"; r2.log = r.log;
        Assert.Equal(new[] { ":Awake", ":OnEnable" }, r.log);
        rt.Step(1 / 60f);
        Assert.Equal(new[] { ":Awake", ":OnEnable", ":Start", ":Update", ":LateUpdate" }, r.log);
        r.log.Clear();
        late.SetActive(true);
        rt.Step(1 / 60f);
        // Activation wakes and enables b at once. Its Start waits for the step but still runs
        // before any Update, and all the Updates finish before the first LateUpdate.
        Assert.Equal(new[] { "b:Awake", "b:OnEnable", "b:Start", ":Update", "b:Update", ":LateUpdate", "b:LateUpdate" }, r.log);
    }

    [Fact]
    public void Destroy_takes_effect_at_the_end_of_the_frame()
    {
        var rt = NewRuntime();
        var go = new GameObject("a");
        var r = go.AddComponent<Recorder>();
        rt.Step(0.016f);
        EngineObject.Destroy(go);
        // Destroy only marks the object; it stays usable until the coming step ends.
        Assert.True(go != null);
        rt.Step(0.016f);
        // The variable still holds a reference. The engine's own == reports a destroyed object as
        // equal to null.
        Assert.True(go == null);
        Assert.Contains(":OnDisable", r.log);
        Assert.Equal(":OnDestroy", r.log[^1]);
    }

    [Fact]
    public void CancelInvoke_removes_every_call_of_that_name_on_that_component_only()
    {
        var rt = NewRuntime();
        var a = new GameObject("a").AddComponent<Recorder>();
        var b = new GameObject("b").AddComponent<Recorder>();
        b.log = a.log; b.id = "b";
        a.log.Clear();
        a.Invoke(a.Ping, 0.1f);
        // The three Ping calls are set up by delegate, by string and as a repeat, because one
        // cancel by name must catch them all.
        a.Invoke("Ping", 0.2f);
        a.InvokeRepeating(a.Ping, 0.05f, 0.05f);
        a.Invoke(a.Pong, 0.1f);
        b.Invoke(b.Ping, 0.1f);
        a.CancelInvoke("Ping");
        Assert.False(a.IsInvoking("Ping"));
        rt.RunFrames(30);
        // Pong on a and Ping on b survive, which shows that the cancel matches both name and
        // component. Both are due at 0.1 s and run in the order they were scheduled.
        Assert.Equal(new[] { ":Pong", "b:Ping" }, a.log.Where(l => l.EndsWith("Ping") || l.EndsWith("Pong")));
    }

    [Fact]
    public void InvokeRepeating_waits_the_first_delay_then_repeats()
    {
        var rt = NewRuntime();
        var a = new GameObject("a").AddComponent<Recorder>();
        a.log.Clear();
        a.InvokeRepeating("Ping", 0.5f, 0.25f);
        rt.RunFrames(29, 1 / 60f); // 0.483 s
        Assert.DoesNotContain(":Ping", a.log);
        rt.RunFrames(2, 1 / 60f); // 0.517 s
        Assert.Single(a.log, ":Ping");
        rt.RunFrames(60, 1 / 60f); // to 1.517 s: calls at 0.75, 1.0, 1.25, 1.5
        Assert.Equal(5, a.log.Count(l => l == ":Ping"));
    }

    [Fact]
    public void Time_scale_zero_freezes_scaled_waits_while_realtime_waits_go_on()
    {
        var rt = NewRuntime();
        var r = new GameObject("a").AddComponent<Routines>();
        var rec = r.gameObject.AddComponent<Recorder>();
        rec.log.Clear();
        rec.Invoke(rec.Ping, 0.5f);
        r.StartCoroutine(r.Scaled());
        r.StartCoroutine(r.Real());
        // The waits are already under way when time stops, so this also covers waits begun at
        // normal speed.
        rt.time.timeScale = 0f;
        rt.RunFrames(120);
        Assert.Equal(0, r.steps);
        // Nothing here sleeps, so the realtime wait must be counting the unscaled time of the
        // stepped frames.
        Assert.Equal(1, r.realSteps);
        Assert.DoesNotContain(":Ping", rec.log);
        rt.time.timeScale = 1f;
        rt.RunFrames(70);
        Assert.Equal(1, r.steps);
        Assert.Contains(":Ping", rec.log);
    }

    [Fact]
    public void Deactivating_stops_routines_but_not_deferred_calls()
    {
        var rt = NewRuntime();
        var r = new GameObject("a").AddComponent<Routines>();
        var rec = r.gameObject.AddComponent<Recorder>();
        r.StartCoroutine(r.Scaled());
        rec.Invoke(rec.Ping, 0.5f);
        r.gameObject.SetActive(false);
        rt.RunFrames(90);
        Assert.Equal(0, r.steps);
        // A coroutine ends with its object's deactivation, but a call made with Invoke stays
        // queued and still fires.
        Assert.Contains(":Ping", rec.log);
    }

    [Fact]
    public void Euler_angles_follow_the_roll_pitch_yaw_convention()
    {
        // yaw 90 turns forward (+Z) to +X; pitch 90 turns it down to -Y
        AssertNear(new Vector3(1, 0, 0), Vector3.Transform(Vector3.UnitZ, Quat.Euler(0, 90, 0)));
        AssertNear(new Vector3(0, -1, 0), Vector3.Transform(Vector3.UnitZ, Quat.Euler(90, 0, 0)));
        // roll is applied first, then pitch, then yaw
        var q = Quat.Euler(30, 45, 60);
        // The rightmost factor acts on the vector first, so this product reads as roll, then
        // pitch, then yaw.
        var manual = Quat.AngleAxis(45, Vector3.UnitY) * Quat.AngleAxis(30, Vector3.UnitX) * Quat.AngleAxis(60, Vector3.UnitZ);
        // The three components differ, so a swapped axis or order cannot cancel out.
        AssertNear(Vector3.Transform(new Vector3(1, 2, 3), manual), Vector3.Transform(new Vector3(1, 2, 3), q));
        AssertNear(new Vector3(30, 45, 60), Quat.ToEuler(q));
        AssertNear(new Vector3(0, 0, 1), Vector3.Transform(Vector3.UnitZ, Quat.LookRotation(Vector3.UnitZ)));
        // The direction is not of unit length, so LookRotation has to cope with that itself.
        AssertNear(Vector3.Normalize(new Vector3(1, 1, 1)), Vector3.Transform(Vector3.UnitZ, Quat.LookRotation(new Vector3(1, 1, 1))));
    }

    [Fact]
    public void World_transforms_compose_through_parents_and_follow_parent_changes()
    {
        var rt = NewRuntime();
        var p = new GameObject("p").transform;
        var c = new GameObject("c").transform;
        c.SetParent(p, false);
        c.localPosition = new Vector3(0, 0, 2);
        p.position = new Vector3(10, 0, 0);
        p.rotation = Quat.Euler(0, 90, 0);
        // The parent's yaw turns the child's local +Z offset of 2 into +X, giving 10 + 2 = 12.
        // Doubling the parent's scale below makes it 10 + 4 = 14.
        AssertNear(new Vector3(12, 0, 0), c.position);
        p.localScale = new Vector3(2, 2, 2);
        AssertNear(new Vector3(14, 0, 0), c.position);
        c.position = new Vector3(10, 0, 0);
        // Setting a world position is converted back into the parent's space, and the parent's own
        // origin becomes zero there.
        AssertNear(Vector3.Zero, c.localPosition);
        Assert.Equal(c, rt.Find("p/c")!.transform);
        Assert.Equal(c, p.Find("c"));
    }

    [Fact]
    public void Instantiate_copies_public_fields_and_remaps_inner_references()
    {
        var rt = NewRuntime();
        var tpl = new GameObject("tpl");
        var child = new GameObject("child");
        child.transform.SetParent(tpl.transform);
        var r = tpl.AddComponent<Holder>();
        r.target = child;
        r.outside = tpl; // self reference remaps too
        r.values = new[] { 1, 2 };
        var copy = EngineObject.Instantiate(tpl);
        var h = copy.GetComponent<Holder>()!;
        Assert.Equal("tpl(Clone)", copy.name);
        // References to objects inside the copied tree must point at the copies, or changing the
        // clone would alter the template.
        Assert.Same(copy.transform.GetChild(0).gameObject, h.target);
        Assert.Same(copy, h.outside);
        // The array is copied too: equal contents in a separate instance.
        Assert.NotSame(r.values, h.values);
        Assert.Equal(r.values, h.values);
        // The count is 1 because it is not carried over. The template had already counted its own
        // Awake, so copying the field would give 2.
        Assert.Equal(1, h.awakeCount);
    }

    public class Holder : Behaviour
    {
        public GameObject target = null!;
        public GameObject outside = null!;
        public int[] values = null!;
        /// <summary>
        /// Excluded from copying by the attribute, so it counts the instance's own Awake calls.
        /// </summary>
        [NonSerialized] public int awakeCount;
        public override void Awake() => awakeCount++;
    }

    [Fact]
    public void SendMessage_reaches_named_methods_and_tolerates_no_receiver()
    {
        var rt = NewRuntime();
        var r = new GameObject("a").AddComponent<Recorder>();
        r.log.Clear();
        r.gameObject.SendMessage("Ping");
        // A name that no component has is passed over without an exception.
        r.gameObject.SendMessage("NoSuchMethod");
        Assert.Equal(new[] { ":Ping" }, r.log);
    }

    [Fact]
    public void Scenes_load_at_end_of_frame_and_keep_persistent_objects()
    {
        var rt = NewRuntime();
        GameObject? keep = null;
        // Makes one object marked to outlive the scene and one that must go with it. Registration
        // order sets the build index, so A is 0 and B is 1.
        rt.scenes.Register("A", s => { keep = new GameObject("keep"); EngineObject.DontDestroyOnLoad(keep); new GameObject("a-only"); });
        rt.scenes.Register("B", s => new GameObject("b-only"));
        rt.scenes.LoadSceneImmediate("A");
        rt.scenes.LoadScene("B");
        // LoadScene only queues the change, so the old scene is still whole until the step ends.
        Assert.NotNull(rt.Find("a-only"));
        rt.Step(0.016f);
        Assert.Null(rt.Find("a-only"));
        Assert.NotNull(rt.Find("b-only"));
        Assert.True(keep != null);
        Assert.Equal(1, rt.scenes.GetBuildIndex("B"));
    }

    [Fact]
    public void Background_load_holds_at_ninety_percent_until_activation_is_allowed()
    {
        var rt = NewRuntime();
        rt.scenes.Register("A", s => new GameObject("a"));
        rt.scenes.Register("B", s => new GameObject("b"));
        rt.scenes.LoadSceneImmediate("A");
        var op = rt.scenes.LoadSceneAsync("B");
        // Set before the first step, so the load cannot finish by itself.
        op.allowSceneActivation = false;
        var seen = new List<float>();
        for (int i = 0; i < 60; i++) { rt.Step(0.016f); seen.Add(op.progress); }
        Assert.Equal(0.9f, op.progress, 3);
        Assert.False(op.isDone);
        // Pairs each reading with the next one to check that progress never goes back.
        Assert.True(seen.Zip(seen.Skip(1)).All(p => p.Second >= p.First));
        Assert.NotNull(rt.Find("a"));
        op.allowSceneActivation = true;
        rt.Step(0.016f);
        Assert.True(op.isDone);
        Assert.Null(rt.Find("a"));
        Assert.NotNull(rt.Find("b"));
    }

    /// <summary>
    /// Compares by distance, because rotation and matrix arithmetic leaves small rounding errors
    /// that exact equality would reject.
    /// </summary>
    static void AssertNear(Vector3 expected, Vector3 actual, float eps = 1e-3f)
        => Assert.True(Vector3.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");
}

public class RuntimeStaticsRegistryTests
{
    static int counter = 5;
    /// <summary>
    /// Its initializer is what registers the reset. Static fields are initialised in textual order,
    /// so counter already holds 5 by then.
    /// </summary>
    static readonly object registered = Register();
    static object Register() { RuntimeStatics.Register(() => counter = 5); return new object(); }

    [Fact]
    public void A_new_runtime_runs_every_registered_reset()
    {
        // Reading the field makes sure its initializer has run, and so that the reset is
        // registered before the runtime is created.
        Assert.NotNull(registered);
        counter = 42;
        new Runtime();
        Assert.Equal(5, counter);
    }
}

public class InterfaceRectTests
{
    [Fact]
    public void An_element_on_a_rect_transform_gives_it_and_one_without_fails_clearly()
    {
        _ = new Runtime();
        // The object is created with a RectTransform as its transform, which is what rectTransform
        // then returns.
        var ui = GameObject.CreateWith<RectTransform>("ui").AddComponent<Image>();
        Assert.Same(ui.transform, ui.rectTransform);
        var plain = new GameObject("plain").AddComponent<Image>();
        var e = Assert.Throws<InvalidOperationException>(() => plain.rectTransform);
        // The message must name the object, so that a faulty element can be found in a large
        // scene.
        Assert.Contains("plain", e.Message);
        Assert.False(plain.Raycast(new System.Numerics.Vector2(10, 10))); // hit tests stay safe
    }
}
