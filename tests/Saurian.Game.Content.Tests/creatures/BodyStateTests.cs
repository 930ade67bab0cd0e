/*
 * Drives creature bodies through their animator states in a simulated 60-frames-a-second scene and
 * checks states, speed, travel, sounds and water handling. Most tests build a stage and one
 * creature through One, then either press keys in the stage's feed or set animator parameters and
 * play a state directly, step the runtime and read the body back. Tables of rows feed the
 * theories, and their expected values are per-frame results, so they depend on the fixed step Dt.
 * The last test builds the real world in a runtime of its own, because the stage has only a flat
 * slab.
 */
using System.Numerics;
using Saurian.Engine;

namespace Saurian.Game.Content.Tests.Creatures;

/// <summary>
/// The driven animators against their body controllers: every state a body asks about exists and can be
/// reached, the keys reach the moves, and the moves travel and sound as the body's rows say.
/// </summary>
public class BodyStateTests
{
    const float Dt = BodyStage.Dt;

    /// <summary>
    /// Builds a stage with one creature and returns both once the scene is loaded and one frame has
    /// run. The cast to T throws if the species' body is not of that type, so the species and T
    /// must match.
    /// </summary>
    static (BodyStage stage, T body) One<T>(int species, bool ai, Action<GameObject>? before = null, Action? scene = null, bool driven = true) where T : BodyController
    {
        var st = new BodyStage();
        // Extras are queued before the creature, and the stage runs its queue in order, so water
        // is already there when the body is attached.
        if (scene != null) st.Extra(scene);
        var get = st.Creature(species, ai, driven, before: before);
        st.Load();
        // The body is made inside the scene callback, so get() gives null until Load has run.
        return (st, (T)get());
    }

    /// <summary>
    /// Counts a state as soon as the animator starts blending into it as well as while it is
    /// current, so a short transition is not missed. The name must be the full one, prefix
    /// included, such as "Rap|Swim".
    /// </summary>
    static bool InState(BodyController b, string name)
        => b.anim!.GetCurrentAnimatorStateInfo(0).IsName(name) || b.anim.GetNextAnimatorStateInfo(0).IsName(name);

    // --- names --------------------------------------------------------------------------------

    [Theory]
    [InlineData(Species.Rap, 42)]
    [InlineData(Species.Anky, 46)]
    public void Every_state_the_body_asks_about_is_a_state_of_its_animator_and_each_can_be_reached(int species, int atLeast)
    {
        var (st, body) = One<BodyController>(species, ai: false);
        var controller = body.anim!.runtimeAnimatorController!;
        var states = controller.states.Select(s => s.name).ToHashSet();
        // playing every state runs every row of the body, so it asks about every name it knows
        foreach (var s in controller.states)
        {
            // Starting halfway through the clip, with two frames stepped, gives the body time to
            // run its row for this state before the next one replaces it.
            body.anim.Play(s.name, 0, 0.5f);
            st.Step(2);
        }
        // The second pass repeats the states with AI on, so names asked only under AI are gathered
        // too. statesAsked is read once, after both passes.
        body.AI = true;
        foreach (var s in controller.states)
        {
            body.anim.Play(s.name, 0, 0.5f);
            st.Step(2);
        }
        var asked = body.statesAsked.ToList();
        // Without this floor, a body that asked about nothing would pass the check for missing
        // names below.
        Assert.True(asked.Count >= atLeast, $"only {asked.Count} names asked");
        var missing = asked.Where(n => !states.Contains(n)).ToList();
        Assert.True(missing.Count == 0, "no state " + string.Join(", ", missing));

        // and every state has a clip and a way in from the first one
        var seen = new HashSet<AnimatorState> { controller.defaultState! };
        // A breadth-first walk along transitions from the default state. seen.Add returns false
        // for a state already met, so cycles between states end the walk instead of looping.
        var open = new Queue<AnimatorState>(seen);
        while (open.Count > 0)
            foreach (var t in open.Dequeue().transitions)
                if (seen.Add(t.destinationState)) open.Enqueue(t.destinationState);
        // Targets of any-state transitions need no path from the default state, so they are marked
        // after the walk; their own outgoing transitions are not followed from here.
        foreach (var t in controller.anyStateTransitions) seen.Add(t.destinationState);
        foreach (var s in controller.states)
        {
            Assert.True(s.motion != null, s.name + " has no clip");
            Assert.True(seen.Contains(s), s.name + " cannot be reached");
        }
    }

    // --- the keys reach the moves -------------------------------------------------------------

    static readonly KeyCode[] None = Array.Empty<KeyCode>();

    /// <summary>
    /// Keys held from the start, keys added a second later (the left mouse button as Mouse0), the frame
    /// all are let go and the frames stepped; the state to be seen on the way.
    /// </summary>
    public static IEnumerable<object[]> KeyRoutes => new[]
    {
        new object[] { Species.Rap, new[] { KeyCode.W }, None, 20, 40, "StandToWalk" },
        new object[] { Species.Rap, new[] { KeyCode.W }, None, 90, 150, "WalkToStand" },
        new object[] { Species.Rap, new[] { KeyCode.LeftControl }, None, 60, 60, "StepsStand" },
        new object[] { Species.Rap, new[] { KeyCode.LeftControl }, new[] { KeyCode.Mouse0 }, 120, 120, "GroundAttack" },
        new object[] { Species.Rap, new[] { KeyCode.LeftControl, KeyCode.W, KeyCode.E }, None, 60, 60, "StepsGrowl+" },
        new object[] { Species.Rap, new[] { KeyCode.S, KeyCode.E }, None, 60, 60, "StepsGrowl-" },
        new object[] { Species.Rap, new[] { KeyCode.Alpha3 }, None, 900, 900, "EatB" },
        new object[] { Species.Rap, new[] { KeyCode.Alpha3 }, None, 900, 900, "StandE" },
        new object[] { Species.Rap, new[] { KeyCode.Mouse0 }, None, 250, 250, "AttackB" },
        new object[] { Species.Rap, new[] { KeyCode.Space, KeyCode.Mouse0 }, None, 10, 60, "JumpAttack" },
        new object[] { Species.Rap, new[] { KeyCode.LeftShift, KeyCode.W }, new[] { KeyCode.Space, KeyCode.Mouse0 }, 70, 120, "JumpAttack" },
        new object[] { Species.Rap, new[] { KeyCode.LeftShift, KeyCode.W }, new[] { KeyCode.Mouse0 }, 300, 300, "RunAttackB" },
        new object[] { Species.Rap, new[] { KeyCode.W, KeyCode.Space }, new[] { KeyCode.Mouse0 }, 300, 300, "JumpLoopAttack" },
        new object[] { Species.Anky, new[] { KeyCode.Space }, None, 60, 60, "Stand2A" },
        new object[] { Species.Anky, new[] { KeyCode.Space, KeyCode.W }, None, 600, 600, "Step2" },
        new object[] { Species.Anky, new[] { KeyCode.Space, KeyCode.W }, None, 600, 600, "Step2ToWalk" },
        new object[] { Species.Anky, new[] { KeyCode.W }, None, 200, 200, "Step1" },
        new object[] { Species.Anky, new[] { KeyCode.S }, None, 600, 600, "Step1ToWalk-" },
        new object[] { Species.Anky, new[] { KeyCode.LeftControl }, None, 200, 200, "SitLoop" },
        new object[] { Species.Anky, new[] { KeyCode.Alpha4 }, None, 60, 60, "EatC" },
        new object[] { Species.Anky, new[] { KeyCode.Alpha2 }, None, 900, 900, "EatB" },
        new object[] { Species.Anky, new[] { KeyCode.Mouse0 }, None, 700, 700, "AttackLoop" },
        new object[] { Species.Anky, new[] { KeyCode.Alpha6 }, None, 60, 60, "Die2" },
    };

    /// <summary>
    /// A row passes as soon as its state shows up, so the frame count is an upper limit. In the
    /// first row W goes down before the first frame, comes up at frame 20, and StandToWalk must
    /// appear within 40 frames.
    /// </summary>
    [Theory]
    [MemberData(nameof(KeyRoutes))]
    public void The_keys_reach_the_moves(int species, KeyCode[] first, KeyCode[] then, int release, int frames, string state)
    {
        var (st, body) = One<BodyController>(species, ai: false);
        string full = body.prefix + "|" + state;
        // These keys go down before the loop, so its first step already sees them held.
        foreach (var k in first) st.feed.KeyDown(k);
        bool seen = false;
        for (int i = 0; i < frames && !seen; i++)
        {
            // Frame 60 is one second at this step. Rows with second keys must release after that,
            // as the pounce row does: pressed at 60, released at 70, watched until 120.
            if (i == 60) foreach (var k in then) st.feed.KeyDown(k);
            // When release equals frames the index never reaches it, so the keys stay down for the
            // whole run.
            if (i == release) foreach (var k in first.Concat(then)) st.feed.KeyUp(k);
            st.Step();
            seen = InState(body, full);
        }
        Assert.True(seen, $"{full} not reached");
    }

    // --- travel of the raptor's moves ---------------------------------------------------------

    /// <summary>
    /// State, "State" and "Idle" held, the button, where in the clip, the speed before and after one
    /// frame, and whether the body then travels forward by that speed × scale (else it stays put).
    /// </summary>
    public static IEnumerable<object[]> RaptorMoves => new[]
    {
        new object[] { "WalkToStand", 0, 0, false, 0.3f, 0.2f, 0.2f - 0.5f * Dt, true },
        new object[] { "StandToWalk", 1, 0, false, 0.3f, 0.1f, 0.1f + 0.25f * Dt, true },
        new object[] { "StepsGrowl+", 3, 2, false, 0.55f, 0f, 0.1f, true },
        new object[] { "StepsGrowl+", 3, 2, false, 0.35f, 0.1f, 0f, false },
        new object[] { "StepsGrowl-", -1, 2, false, 0.35f, 0f, -0.1f, true },
        new object[] { "StepsGrowl-", -1, 2, false, 0.6f, -0.1f, 0f, false },
        new object[] { "StepsStand", -4, 0, false, 0.3f, 0.3f, 0f, false },
        new object[] { "RunAttackB", 4, 0, true, 0.3f, 0.2f, 0.2f + Dt, true },
        new object[] { "RunAttackB", 4, 0, true, 0.3f, 0.6f, 0.6f, true },
        new object[] { "JumpAttack", 0, 0, false, 0.2f, 0.3f, 0f, false },
        new object[] { "JumpAttack", 0, 0, false, 0.6f, 0.3f, 0.3f + Dt, true },
        new object[] { "OnDinoStand", 0, 100, false, 0.3f, 0.3f, 0.3f, false },
        new object[] { "OnDinoAttack", 0, 100, true, 0.3f, 0.3f, 0.3f, false },
    };

    [Theory]
    [MemberData(nameof(RaptorMoves))]
    public void Raptor_moves_change_speed_and_travel_as_their_rows_say(string state, int param, int idle, bool attack, float at, float before, float after, bool travels)
    {
        // No keys are pressed here: the test writes the animator parameters itself, and they must
        // fit the state being played, or a transition could leave it before the check after the
        // step.
        var (st, rap) = One<rap_cs>(Species.Rap, ai: true);
        var a = rap.anim!;
        a.SetInteger("State", param);
        a.SetInteger("Idle", idle);
        a.SetBool("Attack", attack);
        a.Play("Rap|" + state, 0, at);
        // Speed and start position are taken after Play and just before the single step, so the
        // difference is exactly one frame's work.
        rap.velZ = before;
        var p0 = rap.transform.position;
        st.Step();
        // Guards the numbers that follow: if the animator had moved on, the speed would come from
        // another state's row.
        Assert.True(rap.anim!.GetCurrentAnimatorStateInfo(0).IsName("Rap|" + state));
        // For WalkToStand, 0.2 loses 0.5 / 60 in one frame and becomes about 0.1917; for
        // StandToWalk, 0.1 gains 0.25 / 60 and becomes about 0.1042.
        Assert.Equal(after, rap.velZ, 4);
        // The inverse rotation turns the world displacement into the body's own axes, so Z is
        // forward travel and X is sideways drift whatever way the body faces.
        var d = Vector3.Transform(rap.transform.position - p0, Quaternion.Inverse(rap.transform.rotation));
        // Speed and travel are separate: OnDinoStand keeps its speed of 0.3 yet must not move.
        // Travel is the new speed times scale, with no further factor of Dt.
        Assert.Equal(travels ? after * rap.scale : 0f, d.Z, 4);
        Assert.Equal(0f, d.X, 4);
    }

    [Fact]
    public void In_the_air_the_bite_falls_as_the_jump_does()
    {
        // Checks the fall of the airborne bite over one frame, starting from zero vertical speed.
        var (st, rap) = One<rap_cs>(Species.Rap, ai: true);
        var a = rap.anim!;
        // held up off the ground and told it is in the air, so nothing lands it
        a.SetInteger("Idle", 100);
        a.SetBool("Onground", false);
        a.SetBool("Attack", true);
        rap.transform.position = new Vector3(0f, 20f, 0f);
        a.Play("Rap|JumpLoopAttack", 0, 0.2f);
        rap.velY = 0f;
        st.Step();
        // One frame takes the vertical speed from 0 to -0.05, and the height drops by that same
        // new value times the body's scale, so speed is applied after it is updated.
        Assert.Equal(-2f * 0.025f, rap.velY, 4);
        Assert.Equal(20f + rap.velY * rap.scale, rap.transform.position.Y, 4);
    }

    // --- the one-shot sounds --------------------------------------------------------------------

    public static IEnumerable<object[]> RaptorCues => new[]
    {
        new object[] { "StandE", 0, 3, false, "Bite", new[] { 6, 12, 18 } },
        new object[] { "AttackB", 0, 0, true, "Rap1", new[] { 2 } },
        new object[] { "AttackB", 0, 0, true, "Bite", new[] { 12 } },
        new object[] { "RunAttackB", 4, 0, true, "Rap1", new[] { 3 } },
        new object[] { "RunAttackB", 4, 0, true, "Bite", new[] { 15 } },
        new object[] { "JumpAttack", 0, 0, false, "Rap3", new[] { 3 } },
        new object[] { "JumpLoopAttack", 0, 100, true, "Bite", new[] { 15 } },
        new object[] { "GroundAttack", -4, 0, true, "Rap1", new[] { 3 } },
        new object[] { "GroundAttack", -4, 0, true, "Bite", new[] { 5 } },
        new object[] { "OnDinoAttack", 0, 100, true, "Rap1", new[] { 3 } },
        new object[] { "OnDinoAttack", 0, 100, true, "Bite", new[] { 5 } },
        new object[] { "WalkToStand", 0, 0, false, "Step", new[] { 15, 25 } },
        new object[] { "StandToWalk", 1, 0, false, "Step", new[] { 15, 25 } },
        new object[] { "StepsGrowl+", 3, 2, false, "Rap5", new[] { 4 } },
        new object[] { "StepsGrowl-", -1, 2, false, "Rap5", new[] { 4 } },
    };

    /// <summary>
    /// Maps the short names in the cue table to clip names. Anything but Bite and Step must end in
    /// a digit, which picks the call: "Rap5" gives call 5.
    /// </summary>
    static string ClipName(string field) => field switch
    {
        "Bite" => CreatureVoices.Bite.name,
        "Step" => CreatureVoices.Step.name,
        _ => CreatureVoices.Call(field[^1] - '0').name,
    };

    [Theory]
    [MemberData(nameof(RaptorCues))]
    public void Raptor_moves_sound_once_at_their_frames(string state, int param, int idle, bool attack, string clip, int[] frames)
    {
        // Plays one state from its start and compares the clip frames at which a sound began with
        // the row's list, order and repeats included.
        var (st, rap) = One<rap_cs>(Species.Rap, ai: true);
        var a = rap.anim!;
        a.SetInteger("State", param);
        a.SetInteger("Idle", idle);
        a.SetBool("Attack", attack);
        // The airborne state needs height to fall through, so the body starts 40 units up with
        // Onground false.
        if (state == "JumpLoopAttack")
        {
            a.SetBool("Onground", false);
            rap.transform.position = new Vector3(0f, 40f, 0f);
        }
        a.Play("Rap|" + state, 0, 0f);
        var frameAt = new Dictionary<int, int>();
        // The loop stops at 0.97 of the clip, before a looping state could start over and sound
        // its cues twice. It also ends if the state is left, and 200 steps is the last resort.
        string full = "Rap|" + state;
        // one play of the clip
        for (int i = 0; i < 200 && a.GetCurrentAnimatorStateInfo(0).IsName(full) && a.GetCurrentAnimatorStateInfo(0).normalizedTime < 0.97f; i++)
        {
            st.Step();
            // The stage raises its frame number before stepping, so a sound started in this step
            // carries the number read here. That ties stage frames to clip frames, with animcount
            // cut to a whole number.
            frameAt[st.sounds.frame] = (int)rap.animcount;
        }
        string name = ClipName(clip);
        // Sounds from frames outside the loop, such as the one stepped while loading, have no
        // entry in frameAt and are dropped. A cue that fired twice would show as an extra number
        // and fail the comparison.
        var at = st.sounds.started.Where(s => s.clip == name && frameAt.ContainsKey(s.frame)).Select(s => frameAt[s.frame]).ToArray();
        Assert.Equal(frames, at);
    }

    // --- the pounce -----------------------------------------------------------------------------

    /// <summary>Height of the lower ankle.</summary>
    static float LowestJoint(BodyController b)
        => b.GetComponentsInChildren<Transform>().Where(t => t.name.EndsWith(" foot", StringComparison.Ordinal)).Min(t => t.position.Y);

    [Fact]
    public void The_pounce_leaves_the_ground_carries_the_body_on_and_comes_down_on_its_feet()
    {
        var (st, rap) = One<rap_cs>(Species.Rap, ai: false);
        // Lets the creature settle into its stand before the resting ankle height is measured.
        st.Step(20);
        float standing = LowestJoint(rap);
        float z0 = rap.transform.position.Z;
        st.feed.KeyDown(KeyCode.Space);
        st.feed.MouseButton(0, true);
        // Four frames of both inputs held, then released, so the rest of the pounce runs without
        // them.
        st.Step(4);
        st.feed.KeyUp(KeyCode.Space);
        st.feed.MouseButton(0, false);
        Assert.True(InState(rap, "Rap|JumpAttack"));
        float top = standing;
        for (int i = 0; i < 150; i++)
        {
            st.Step();
            // The lower ankle is the one tracked, so the peak rises only when both feet are off
            // the ground.
            top = MathF.Max(top, LowestJoint(rap));
        }
        // Rise and landing limits are fractions of hip height: a quarter of it for the leap, three
        // hundredths for the landing.
        float hip = CreatureTable.Get(Species.Rap).hipHeight;
        Assert.True(top - standing > 0.25f * hip, $"the feet rose only {top - standing:F2}");
        Assert.True(rap.anim!.GetCurrentAnimatorStateInfo(0).IsName("Rap|StandA"));
        Assert.InRange(LowestJoint(rap) - standing, -0.03f * hip, 0.03f * hip);
        Assert.InRange(rap.transform.position.Y, -0.01f, 0.01f);
        Assert.True(rap.transform.position.Z > z0 + 1f, $"it went {rap.transform.position.Z - z0:F2}");
    }

    // --- water ----------------------------------------------------------------------------------

    const float WaterTop = 1.5f, WaterNear = 5f, WaterFar = 9f;

    /// <summary>
    /// Places a water box from z 5 to 9 and y -1.5 to 1.5. The slab's top is at y 0, so the water
    /// is 1.5 deep, and as a trigger it lets the body walk in instead of blocking it.
    /// </summary>
    static void Pond()
    {
        var water = new GameObject("Water") { layer = 4 };
        water.transform.position = new Vector3(0f, WaterTop - 1.5f, (WaterNear + WaterFar) / 2f);
        var box = water.AddComponent<BoxCollider>();
        box.size = new Vector3(40f, 3f, WaterFar - WaterNear);
        box.isTrigger = true;
    }

    [Fact]
    public void Walking_into_deep_water_the_raptor_swims_slowed_and_afloat_and_walks_again_out_of_it()
    {
        var (st, rap) = One<rap_cs>(Species.Rap, ai: false, scene: Pond);
        st.feed.KeyDown(KeyCode.W);
        bool swam = false, slowed = false, afloat = false;
        // Runs until the raptor is 3 units past the far edge, at z 12, or for 3000 frames, which
        // is 50 seconds, if it gets stuck.
        for (int i = 0; i < 3000 && rap.transform.position.Z < WaterFar + 3f; i++)
        {
            st.Step();
            // Frames still blending are skipped, so slowed and afloat are judged only in a settled
            // swim. Each flag needs just one such frame.
            if (rap.anim!.GetCurrentAnimatorStateInfo(0).IsName("Rap|Swim") && !rap.anim.IsInTransition(0))
            {
                swam = true;
                slowed |= rap.onwater && rap.anim.speed == 0.75f;
                // Afloat means no more than 0.05 below the swimming height, and clear of the
                // bottom, which lies at y 0.
                afloat |= rap.transform.position.Y > WaterTop - rap.swimDepth - 0.05f && rap.transform.position.Y > 0.5f;
            }
        }
        Assert.True(swam && slowed && afloat, $"swam {swam}, slowed {slowed}, afloat {afloat}");
        Assert.True(rap.transform.position.Z >= WaterFar + 3f, $"stuck at {rap.transform.position.Z:F2}");
        // W is still held during this extra second, so the raptor should be walking or starting to
        // walk, with its animator back at full speed.
        st.Step(60);
        Assert.False(rap.onwater);
        Assert.Equal(1f, rap.anim!.speed);
        Assert.False(rap.anim.GetBool(BodyController.WaterParam));
        Assert.True(InState(rap, "Rap|Walk") || InState(rap, "Rap|StandToWalk"));
        Assert.InRange(rap.transform.position.Y, -0.02f, 0.02f);
    }

    [Fact]
    public void A_hunted_raptor_in_water_is_slowed_and_keeps_its_hunt_clips()
    {
        // The callback runs after the stage has set its own position and before the body is
        // attached, so the raptor begins in the middle of the pond at z 7.
        var (st, rap) = One<rap_cs>(Species.Rap, ai: true, scene: Pond, driven: false, before: go => go.transform.position = new Vector3(0f, 0f, 7f));
        st.Step(5);
        Assert.True(rap.onwater);
        Assert.Equal(0.75f, rap.anim!.speed);
        Assert.False(InState(rap, "Rap|Swim"));
        // Moving the body straight out of the water tests that the slowdown ends without a walk to
        // the edge.
        rap.transform.position = new Vector3(0f, 0f, -10f);
        st.Step(5);
        Assert.False(rap.onwater);
        Assert.Equal(1f, rap.anim.speed);
    }
    [Fact]
    public void The_forests_water_has_triggers_a_raptor_swims_in_where_it_is_deep_and_dry_land_has_none()
    {
        var rt = new Runtime(new RuntimeOptions { catchExceptions = false });
        rt.MakeCurrent();
        WorldInfo? w = null;
        BodyController? wading = null, dry = null;
        rt.scenes.Register("Pond", scene =>
        {
            // Samples the playable area at the centres of a 60 by 60 grid, the first lying half a
            // cell in from the edge, then takes the lowest and the highest ground among them.
            w = WorldBuilder.Build(1, scene);
            var g = w.Ground;
            // the deepest water of the playable ground, and the highest dry ground
            var spots = Enumerable.Range(0, 60).SelectMany(i => Enumerable.Range(0, 60).Select(j =>
                new Vector2(w.PlayableMin.X + (i + 0.5f) * (w.PlayableMax.X - w.PlayableMin.X) / 60f, w.PlayableMin.Y + (j + 0.5f) * (w.PlayableMax.Y - w.PlayableMin.Y) / 60f))).ToList();
            var deep = spots.MinBy(p => g.Height(p.X, p.Y));
            var high = spots.MaxBy(p => g.Height(p.X, p.Y));
            // Without water deeper than 1.5 at the lowest sample, the swim checks further down
            // would have nothing to stand on.
            Assert.True(w.WaterLevel - g.Height(deep.X, deep.Y) > 1.5f, "no deep water in the forest");
            foreach (var (at, set) in new[] { (deep, 0), (high, 1) })
            {
                var go = CreatureFactory.Build(Species.Rap);
                go.transform.position = w.OnGround(at.X, at.Y);
                var b = CreatureBodies.Attach(go, ai: false, driven: true);
                if (set == 0) wading = b; else dry = b;
            }
        });
        rt.scenes.LoadSceneImmediate("Pond");
        var triggers = w!.Root.GetComponentsInChildren<BoxCollider>().Where(c => c.isTrigger).ToList();
        Assert.NotEmpty(triggers);
        Assert.All(triggers, c =>
        {
            Assert.Equal("Water", c.gameObject.name);
            // The top of a trigger is the surface the body meets, so it must agree with the
            // world's water level.
            Assert.Equal(w.WaterLevel, c.bounds.max.Y, 3);
        });
        for (int i = 0; i < 120; i++) rt.Step(Dt);
        Assert.True(wading!.onwater);
        Assert.True(InState(wading, "Rap|Swim"));
        // A swimming raptor's origin lies swimDepth below the surface. One decimal of precision
        // leaves room for small movement after two seconds.
        Assert.Equal(w.WaterLevel - ((rap_cs)wading).swimDepth, wading.transform.position.Y, 1);
        Assert.False(dry!.onwater);
        Assert.True(dry.anim!.GetCurrentAnimatorStateInfo(0).IsName("Rap|StandA"));
    }
}
