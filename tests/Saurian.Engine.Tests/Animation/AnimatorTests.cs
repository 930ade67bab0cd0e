/*
 * Tests the two animation players, the state-machine Animator and the older clip player Animation,
 * by stepping a Runtime and reading back state times and bone positions. Small helpers build a rig
 * and its clips with linear moves, so expected poses can be worked out by hand. Each test creates
 * its Runtime first and then the objects, since the objects are made without naming a runtime.
 * Time passes only through the steps a test takes, which makes the order of setting parameters and
 * stepping part of what is tested.
 */
using System.Numerics;
using Saurian.Engine;

namespace Saurian.Engine.Tests.Anim;

/// <summary>
/// Sits on the same object as the Animator and counts the clip events that reach it.
/// </summary>
public class EventCounter : Behaviour
{
    public int steps;
    /// <summary>
    /// The clip event finds this method by the name "Step", so renaming it means changing the
    /// AddEvent call too.
    /// </summary>
    public void Step() => steps++;
}

public class AnimatorTests
{
    const float Dt = 0.125f; // exact in binary, so times add up without drift

    /// <summary>
    /// Exceptions are not caught by the runtime, so one thrown in a step fails the test; log output
    /// is thrown away.
    /// </summary>
    static Runtime NewRuntime() => new(new RuntimeOptions { catchExceptions = false, logSink = (_, _) => { } });

    /// <summary>"Model/Rap/root/spine0": the animator sits on Model, clips address "Rap/root/spine0".</summary>
    static (GameObject model, Transform spine) Rig()
    {
        var model = new GameObject("Model");
        var rap = new GameObject("Rap");
        rap.transform.SetParent(model.transform, false);
        var root = new GameObject("root");
        root.transform.SetParent(rap.transform, false);
        var spine = new GameObject("spine0");
        spine.transform.SetParent(root.transform, false);
        return (model, spine.transform);
    }

    /// <summary>
    /// The path starts below the animator's own object, so "Model" is not part of it. It must match
    /// the names built in Rig, or the curves move nothing.
    /// </summary>
    const string Spine = "Rap/root/spine0";

    /// <summary>Idle holds x = 0; Walk moves x from 0 to 1 over one second and loops.</summary>
    static (AnimatorController c, AnimatorState idle, AnimatorState walk) Controller()
    {
        // The state added first, idle, is where the animator starts unless a test sets
        // defaultState.
        var idleClip = new AnimationClip("idle", 1f);
        idleClip.Curve(Spine).Position(0f, Vector3.Zero);
        var walkClip = new AnimationClip("walk", 1f);
        walkClip.Curve(Spine).Position(0f, Vector3.Zero).Position(1f, Vector3.UnitX);
        var c = new AnimatorController("rap");
        c.AddParameter("AnimCount", AnimatorControllerParameterType.Int);
        var idle = c.AddState("Rap|Idle", idleClip);
        var walk = c.AddState("Rap|Walk", walkClip);
        return (c, idle, walk);
    }

    [Fact]
    public void Parameter_change_blends_into_the_next_state_and_normalized_time_runs_past_one()
    {
        var rt = NewRuntime();
        var (model, spine) = Rig();
        var (c, idle, walk) = Controller();
        // The blend lasts 0.5 s, which is four steps of 0.125 s.
        idle.AddTransition(walk, 0.5f).Equal("AnimCount", 1);
        var anim = model.AddComponent<Animator>();
        anim.runtimeAnimatorController = c;

        rt.RunFrames(4, Dt);
        Assert.True(anim.GetCurrentAnimatorStateInfo(0).IsName("Rap|Idle"));
        Assert.Equal(0.5f, anim.GetCurrentAnimatorStateInfo(0).normalizedTime, 4);

        anim.SetInteger("AnimCount", 1);
        // This step only begins the blend: progress and the walk's time both count from zero after
        // it.
        rt.Step(Dt); // the blend starts
        Assert.True(anim.IsInTransition(0));
        Assert.True(anim.GetNextAnimatorStateInfo(0).IsName("Rap|Walk"));
        Assert.True(anim.GetCurrentAnimatorStateInfo(0).IsName("Rap|Idle"));

        rt.RunFrames(2, Dt); // half way: walk is at 0.25 s (x = 0.25), weighted by one half
        Assert.Equal(0.5f, anim.GetAnimatorTransitionInfo(0).normalizedTime, 4);
        // Idle adds 0.5 × 0 and walk 0.5 × 0.25, which gives 0.125.
        Assert.Equal(0.125f, spine.localPosition.X, 4);

        // Four steps since the blend began make 0.5 s, so it is complete, and walk has itself run
        // for 0.5 s.
        rt.RunFrames(2, Dt);
        Assert.False(anim.IsInTransition(0));
        var info = anim.GetCurrentAnimatorStateInfo(0);
        Assert.True(info.IsName("Rap|Walk"));
        Assert.Equal(0.5f, info.normalizedTime, 4);
        Assert.Equal(0.5f, spine.localPosition.X, 4);

        rt.RunFrames(8, Dt); // one more second of a one-second loop
        info = anim.GetCurrentAnimatorStateInfo(0);
        // The whole part counts finished cycles and the fraction is the place in the clip: 1.5
        // shows the pose of 0.5, hence the unchanged x below.
        Assert.Equal(1.5f, info.normalizedTime, 4);
        Assert.True(info.loop);
        Assert.Equal(0.5f, spine.localPosition.X, 4);
    }

    [Fact]
    public void A_trigger_is_consumed_by_the_transition_it_fires_and_exit_time_brings_the_state_back()
    {
        var rt = NewRuntime();
        var (model, _) = Rig();
        var (c, idle, _) = Controller();
        c.AddParameter("Attack", AnimatorControllerParameterType.Trigger);
        var bite = c.AddState("Rap|Bite", new AnimationClip("bite", 0.5f, loop: false));
        // With a duration of zero the change is complete within one step, so no blend is seen.
        idle.AddTransition(bite, 0f).If("Attack");
        // This transition has no parameter condition: reaching the end of the clip is enough to
        // leave.
        bite.AddTransition(idle, 0f).WithExitTime(1f);
        var anim = model.AddComponent<Animator>();
        anim.runtimeAnimatorController = c;
        rt.Step(Dt);

        anim.SetTrigger("Attack");
        Assert.True(anim.GetBool("Attack"));
        // Firing the transition clears the trigger in the same step, and the bite starts from time
        // zero.
        rt.Step(Dt);
        Assert.True(anim.GetCurrentAnimatorStateInfo(0).IsName("Rap|Bite"));
        Assert.False(anim.GetBool("Attack"));

        rt.RunFrames(3, Dt); // 0.375 s of a 0.5 s clip
        Assert.True(anim.GetCurrentAnimatorStateInfo(0).IsName("Rap|Bite"));
        rt.Step(Dt);          // passes normalised time 1
        Assert.True(anim.GetCurrentAnimatorStateInfo(0).IsName("Rap|Idle"));
        rt.RunFrames(8, Dt);  // the used trigger does not bite again
        Assert.True(anim.GetCurrentAnimatorStateInfo(0).IsName("Rap|Idle"));

        // Both calls come before the next step, so the animator never gets to act on the trigger.
        anim.SetTrigger("Attack");
        anim.ResetTrigger("Attack");
        rt.Step(Dt);
        Assert.True(anim.GetCurrentAnimatorStateInfo(0).IsName("Rap|Idle"));
    }

    [Fact]
    public void Exit_time_below_one_is_tested_once_per_cycle_of_a_loop()
    {
        var rt = NewRuntime();
        var (model, _) = Rig();
        var (c, idle, walk) = Controller();
        c.defaultState = walk;
        // Both parts must hold in the step that reaches the exit point, and in a loop that point
        // comes round at 0.5, 1.5 and so on.
        walk.AddTransition(idle, 0f).WithExitTime(0.5f).Equal("AnimCount", 0);
        var anim = model.AddComponent<Animator>();
        anim.runtimeAnimatorController = c;
        // Set before the first step so that the condition is false when walk first reaches 0.5.
        anim.SetInteger("AnimCount", 1);

        rt.RunFrames(6, Dt); // normalised 0.75: the 0.5 point passed while the condition failed
        anim.SetInteger("AnimCount", 0);
        // The condition is true from here on, but 0.75 plus five steps of 0.125 reaches only
        // 1.375, short of 1.5.
        rt.RunFrames(5, Dt); // up to 1.375: still waiting for the next 0.5 point
        Assert.True(anim.GetCurrentAnimatorStateInfo(0).IsName("Rap|Walk"));
        rt.Step(Dt);         // 1.5
        Assert.True(anim.GetCurrentAnimatorStateInfo(0).IsName("Rap|Idle"));
    }

    [Fact]
    public void Any_state_transition_takes_over_from_every_state_and_does_not_restart_its_destination()
    {
        var rt = NewRuntime();
        var (model, _) = Rig();
        var (c, idle, walk) = Controller();
        idle.AddTransition(walk, 0f).Equal("AnimCount", 1);
        var die = c.AddState("Rap|Die", new AnimationClip("die", 2f, loop: false));
        // Belongs to no single state, so it can fire from walk although walk has no transition of
        // its own.
        c.AddAnyStateTransition(die, 0.25f).Equal("AnimCount", 5);
        var anim = model.AddComponent<Animator>();
        anim.runtimeAnimatorController = c;

        anim.SetInteger("AnimCount", 1);
        rt.RunFrames(2, Dt);
        Assert.True(anim.GetCurrentAnimatorStateInfo(0).IsName("Rap|Walk"));

        anim.SetInteger("AnimCount", 5);
        rt.Step(Dt);
        Assert.True(anim.IsInTransition(0));
        Assert.True(anim.GetAnimatorTransitionInfo(0).anyState);
        // AnimCount stays 5, so the condition holds all through these steps. The blend is over
        // after two of them, and ten make 1.25 s of a 2 s clip, or 0.625; starting Die again would
        // set that back.
        rt.RunFrames(10, Dt);
        var info = anim.GetCurrentAnimatorStateInfo(0);
        Assert.True(info.IsName("Rap|Die"));
        Assert.False(anim.IsInTransition(0));
        Assert.Equal(10 * Dt / 2f, info.normalizedTime, 4); // ran on from the blend, never re-entered
    }

    /// <summary>
    /// The name must be complete, with or without the layer in front: the "Rap|" part belongs to
    /// the state's name, so "Walk" alone does not match.
    /// </summary>
    [Theory]
    [InlineData("Rap|Walk", true)]
    [InlineData("Base Layer.Rap|Walk", true)]
    [InlineData("Walk", false)]
    [InlineData("Base Layer.Walk", false)]
    [InlineData("Rap|Idle", false)]
    public void IsName_accepts_the_short_and_the_full_state_name(string query, bool expected)
    {
        var rt = NewRuntime();
        var (model, _) = Rig();
        var (c, _, walk) = Controller();
        c.defaultState = walk;
        var anim = model.AddComponent<Animator>();
        anim.runtimeAnimatorController = c;
        rt.Step(Dt);
        Assert.Equal(expected, anim.GetCurrentAnimatorStateInfo(0).IsName(query));
        // No transition is running, so there is no next state, and its info must not match even
        // the name the current state accepts.
        Assert.False(anim.GetNextAnimatorStateInfo(0).IsName(query));
    }

    [Fact]
    public void Events_fire_once_per_cycle_and_play_speed_scales_time()
    {
        var rt = NewRuntime();
        var (model, _) = Rig();
        var (c, _, walk) = Controller();
        walk.clip!.AddEvent(0.5f, "Step");
        c.defaultState = walk;
        var anim = model.AddComponent<Animator>();
        var counter = model.AddComponent<EventCounter>();
        anim.runtimeAnimatorController = c;
        anim.speed = 2f;

        // Each step moves the clip by 0.25 s, so the event at 0.5 s is reached at 0.5 and again at
        // 1.5 in 2 s of clip time.
        rt.RunFrames(8, Dt); // 1 s at double speed: two cycles
        Assert.Equal(2, counter.steps);
        Assert.Equal(2f, anim.GetCurrentAnimatorStateInfo(0).normalizedTime, 4);
    }

    /// <summary>
    /// Runs 20 animators, each on a chain of 30 bones, through repeated blends and requires that
    /// the updates allocate no managed memory.
    /// </summary>
    [Fact]
    public void Steady_state_update_allocates_nothing()
    {
        var rt = NewRuntime();
        var clip = new AnimationClip("c", 1f);
        var c = new AnimatorController();
        c.AddParameter("AnimCount", AnimatorControllerParameterType.Int);
        var a = c.AddState("A", clip);
        var b = c.AddState("B", clip);
        a.AddTransition(b, 0.3f).Equal("AnimCount", 1);
        b.AddTransition(a, 0.3f).Equal("AnimCount", 0);
        var animators = new List<Animator>();
        for (int m = 0; m < 20; m++)
        {
            var go = new GameObject("m" + m);
            var parent = go.transform;
            string path = "";
            for (int i = 0; i < 30; i++)
            {
                var bone = new GameObject("b" + i);
                bone.transform.SetParent(parent, false);
                parent = bone.transform;
                path = i == 0 ? "b0" : path + "/b" + i;
                // The rigs have the same paths and share one clip, so the keys are added only
                // while the first rig is built.
                if (m == 0) clip.Curve(path).Position(0f, Vector3.Zero).Position(1f, Vector3.One).Euler(0f, 0, 0, 0).Euler(0.5f, 0, 90, 0).Euler(1f, 0, 0, 0);
            }
            var an = go.AddComponent<Animator>();
            an.runtimeAnimatorController = c;
            animators.Add(an);
        }
        // Updates run before the measurement so that what is allocated once on first use is not
        // counted.
        for (int i = 0; i < 30; i++) rt.animation.Update(1 / 60f);

        // This counter covers the current thread only, so the updates must run on the test's own
        // thread to be measured.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int f = 0; f < 120; f++)
        {
            // Switches the target every 30 frames: 0, 1, 0, 1. Looping over a List with foreach
            // allocates nothing, so the test adds nothing to the count.
            foreach (var an in animators) an.SetInteger("AnimCount", (f / 30) & 1);
            // Updates the animation system directly, so the rest of a runtime step stays out of
            // the measurement.
            rt.animation.Update(1 / 60f);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Shows that the blends really took place: the last 30 frames ask for B and last 0.5 s,
        // longer than the 0.3 blend.
        Assert.True(animators[0].GetCurrentAnimatorStateInfo(0).IsName("B") || animators[0].IsInTransition(0));
    }
}

public class LegacyAnimationTests
{
    static Runtime NewRuntime() => new(new RuntimeOptions { catchExceptions = false, logSink = (_, _) => { } });

    /// <summary>
    /// Builds a gun whose "fire" clip moves the bolt from z = 0 to -1 in 0.5 s, while "idle" holds
    /// it at zero. The z position therefore tells how far firing has come.
    /// </summary>
    static (Animation player, Transform bolt) Rifle()
    {
        var gun = new GameObject("Rifle");
        var bolt = new GameObject("bolt");
        bolt.transform.SetParent(gun.transform, false);
        var fire = new AnimationClip("fire", 0.5f);
        fire.Curve("bolt").Position(0f, Vector3.Zero).Position(0.5f, new Vector3(0, 0, -1));
        var idle = new AnimationClip("idle", 1f);
        idle.Curve("bolt").Position(0f, Vector3.Zero).Position(1f, Vector3.Zero);
        var player = gun.AddComponent<Animation>();
        player.AddClip(fire, "fire");
        player.AddClip(idle, "idle");
        return (player, bolt.transform);
    }

    [Fact]
    public void A_clip_played_once_stops_and_rewinds_at_its_end_at_its_speed()
    {
        var rt = NewRuntime();
        var (player, bolt) = Rifle();
        player["fire"]!.speed = 2f;
        Assert.True(player.Play("fire"));
        Assert.True(player.isPlaying);
        // At double speed this step covers 0.25 s of the 0.5 s clip, so both time and bolt are
        // half way.
        rt.Step(0.125f);
        Assert.Equal(0.5f, player["fire"]!.normalizedTime, 4);
        Assert.Equal(-0.5f, bolt.localPosition.Z, 4);
        rt.Step(0.125f); // 0.5 s of clip at double speed: the end
        Assert.False(player.isPlaying);
        Assert.False(player.IsPlaying("fire"));
        // Time goes back to zero at the end, but the bolt is not moved back with it.
        Assert.Equal(0f, player["fire"]!.time);
        Assert.Equal(-1f, bolt.localPosition.Z, 4); // the last frame stays shown
    }

    [Fact]
    public void Copies_of_a_rig_keep_their_clips_and_controller_but_play_on_their_own()
    {
        var rt = NewRuntime();
        var (player, bolt) = Rifle();
        var animator = player.gameObject.AddComponent<Animator>();
        var c = new AnimatorController();
        c.AddParameter("twohanded", AnimatorControllerParameterType.Bool);
        // The state has no clip, so the Animator leaves the bolt to the Animation player.
        c.AddState("Idle");
        animator.runtimeAnimatorController = c;

        var copy = EngineObject.Instantiate(player.gameObject);
        var copyPlayer = copy.GetComponent<Animation>()!;
        var copyBolt = copy.transform.Find("bolt")!;
        // Parameter values belong to each Animator, so setting one on the copy must not show on
        // the rifle it was made from.
        copy.GetComponent<Animator>()!.SetBool("twohanded", true);
        Assert.False(animator.GetBool("twohanded"));

        Assert.True(copyPlayer.Play("fire"));
        rt.Step(0.25f);
        Assert.Equal(-0.5f, copyBolt.localPosition.Z, 4);
        // The copy's clip must find the copy's own bolt; a binding carried over from the first
        // rifle would move this one instead.
        Assert.Equal(0f, bolt.localPosition.Z);
        Assert.False(player.isPlaying);
    }

    [Fact]
    public void Looping_clips_keep_playing_and_a_clip_resumes_from_a_time_set_before_play()
    {
        var rt = NewRuntime();
        var (player, bolt) = Rifle();
        player["idle"]!.wrapMode = WrapMode.Loop;
        player.Play("idle");
        // These 2.5 s run well past the 1 s clip, which would have stopped if it were not looping.
        rt.RunFrames(10, 0.25f);
        Assert.True(player.IsPlaying("idle"));

        player.Stop();
        Assert.False(player.isPlaying);
        // Play does not rewind a clip whose time was set while it stood still: 0.25 s plus the
        // 0.125 s step is 0.375 s of 0.5 s, so 0.75.
        player["fire"]!.time = 0.25f;
        player.Play("fire");
        rt.Step(0.125f);
        Assert.Equal(0.75f, player["fire"]!.normalizedTime, 4);
        Assert.Equal(-0.75f, bolt.localPosition.Z, 4);
    }
}
