/*
 * Drives the creatures' body controllers through a BodyStage, a small scene stepped one frame at a
 * time, and checks what each frame does to the animator, the transform, the bones and the sounds.
 * Most tests call One, which registers a creature, loads the stage and returns both. They then
 * either feed keys and mouse to a body with ai off, or set animator parameters and play a state by
 * hand with ai on. After Step they read the results from the body or from st.sounds. Tests needing
 * two creatures, or a Dinos_Controller beside the body, build the stage themselves in the same
 * order.
 */
using System.Numerics;
using Saurian.Engine;

namespace Saurian.Game.Content.Tests.Creatures;

public class BodyControllerTests
{
    /// <summary>
    /// Taken from the stage, so expectations written as a rate times Dt follow its frame length.
    /// </summary>
    const float Dt = BodyStage.Dt;

    /// <summary>
    /// Creature returns a delegate, which is called after Load to fetch the body. T must fit the
    /// species, as the cast throws otherwise; BodyController itself serves when a test covers
    /// several species. A non-zero roll tilts the ground by that many degrees.
    /// </summary>
    static (BodyStage stage, T body) One<T>(int species, bool ai, bool driven = true, float roll = 0f) where T : BodyController
    {
        var st = new BodyStage(roll);
        var get = st.Creature(species, ai, driven);
        st.Load();
        return (st, (T)get());
    }

    /// <summary>
    /// Only presses. The keys stay down over all later steps until the test calls KeyUp, and a
    /// second Hold adds to those already down.
    /// </summary>
    static void Hold(BodyStage st, params KeyCode[] keys) { foreach (var k in keys) st.feed.KeyDown(k); }

    // --- keyboard -----------------------------------------------------------------------------

    public static IEnumerable<object[]> RaptorKeys => new[]
    {
        new object[] { new KeyCode[0], 0 },
        new object[] { new[] { KeyCode.W }, 1 },
        new object[] { new[] { KeyCode.LeftShift, KeyCode.W }, 4 },
        new object[] { new[] { KeyCode.LeftControl, KeyCode.W }, 3 },
        new object[] { new[] { KeyCode.Space, KeyCode.W }, 2 },
        new object[] { new[] { KeyCode.Space, KeyCode.S, KeyCode.A }, 2 },
        new object[] { new[] { KeyCode.S }, -1 },
        new object[] { new[] { KeyCode.A }, 10 },
        new object[] { new[] { KeyCode.D }, -10 },
        new object[] { new[] { KeyCode.LeftControl }, -4 },
    };

    /// <summary>
    /// The modifier held with W picks the gait: none gives 1, Space 2, LeftControl 3, LeftShift 4.
    /// Space with S and A still gives 2, so Space wins over the direction keys, while LeftControl
    /// alone has its own number, -4.
    /// </summary>
    [Theory]
    [MemberData(nameof(RaptorKeys))]
    public void Raptor_keys_choose_the_state_number(KeyCode[] keys, int state)
    {
        var (st, rap) = One<rap_cs>(Species.Rap, ai: false);
        Hold(st, keys);
        // One step is enough, because the body writes State in the same frame in which it sees the
        // keys. The number is read back from the animator parameter, not from the state being
        // played, which may follow later.
        st.Step();
        Assert.Equal(state, rap.anim!.GetInteger("State"));
    }

    public static IEnumerable<object[]> AnkyKeys => new[]
    {
        new object[] { new KeyCode[0], 0 },
        new object[] { new[] { KeyCode.Space, KeyCode.W }, 2 },
        new object[] { new[] { KeyCode.LeftShift, KeyCode.W }, 3 },
        new object[] { new[] { KeyCode.W }, 1 },
        new object[] { new[] { KeyCode.Space, KeyCode.S }, -2 },
        new object[] { new[] { KeyCode.S }, -1 },
        new object[] { new[] { KeyCode.A }, 10 },
        new object[] { new[] { KeyCode.D }, -10 },
        new object[] { new[] { KeyCode.Space }, 100 },
        new object[] { new[] { KeyCode.LeftControl }, -100 },
    };

    /// <summary>
    /// The numbers are not shared with the raptor: LeftShift with W is 3 here and 4 there, and
    /// Space with S goes backwards as -2 where the raptor's Space gives 2. Space and LeftControl
    /// alone give 100 and -100.
    /// </summary>
    [Theory]
    [MemberData(nameof(AnkyKeys))]
    public void Ankylosaurus_keys_choose_the_state_number(KeyCode[] keys, int state)
    {
        var (st, anky) = One<anky_csDino>(Species.Anky, ai: false);
        Hold(st, keys);
        st.Step();
        Assert.Equal(state, anky.anim!.GetInteger("State"));
    }

    [Fact]
    public void Without_keys_nothing_is_asked_and_the_steering_eases_back()
    {
        var (st, rap) = One<rap_cs>(Species.Rap, ai: false);
        rap.ang = 2f;
        rap.velZ = 0.1f;
        st.Step();
        Assert.Equal(0, rap.anim!.GetInteger("State"));
        Assert.Equal(0, rap.anim.GetInteger("Idle"));
        Assert.False(rap.anim.GetBool("Attack"));
        // A single frame takes the steering from 2 to 1.9. It returns gradually, and a body
        // released in a turn keeps turning a little.
        Assert.Equal(1.9f, rap.ang, 3);
    }

    [Fact]
    public void Turning_on_the_spot_is_not_steering()
    {
        var (st, rap) = One<rap_cs>(Species.Rap, ai: false);
        Hold(st, KeyCode.A);
        st.Step();
        Assert.Equal(10, rap.anim!.GetInteger("State"));
        // The body starts at rest and State 10 turns it in place. The exact zero shows that A did
        // not feed the steering value, which would otherwise bend the first steps of a later walk.
        Assert.Equal(0f, rap.ang);
    }

    [Fact]
    public void Left_mouse_attacks_and_number_keys_choose_idles()
    {
        var (st, rap) = One<rap_cs>(Species.Rap, ai: false);
        st.feed.MouseButton(0, true);
        Hold(st, KeyCode.E);
        st.Step();
        Assert.True(rap.anim!.GetBool("Attack"));
        Assert.Equal(2, rap.anim.GetInteger("Idle"));
        // E has to be released first, or two idle keys would compete for the one Idle value. The
        // -1 expected for Alpha8 is the number the death test sets by hand before it plays
        // Rap|Die.
        st.feed.KeyUp(KeyCode.E);
        Hold(st, KeyCode.Alpha8);
        st.Step();
        Assert.Equal(-1, rap.anim.GetInteger("Idle"));
    }

    [Fact]
    public void An_idle_of_100_stays_and_switches_the_ground_step_off()
    {
        var (st, rap) = One<rap_cs>(Species.Rap, ai: false);
        // Lets the body settle on the ground, so that the height set below is a clean lift of 1.5.
        st.Step(10);
        rap.anim!.SetInteger("Idle", 100);
        // Cleared by hand so that the later check can tell: had the ground step run in those 30
        // frames, it would have pulled the body down and set the flag again.
        rap.anim.SetBool("Onground", false);
        rap.transform.position += new Vector3(0f, 1.5f, 0f);
        float y = rap.transform.position.Y;
        st.Step(30);
        Assert.Equal(100, rap.anim.GetInteger("Idle"));
        Assert.Equal(y, rap.transform.position.Y, 4);
        Assert.False(rap.anim.GetBool("Onground"));
        // a key replaces it, and the body comes back down
        Hold(st, KeyCode.Alpha1);
        st.Step(60);
        Assert.Equal(1, rap.anim.GetInteger("Idle"));
        Assert.InRange(rap.transform.position.Y, -0.05f, 0.05f);
    }

    [Theory]
    [InlineData(Species.Rap)]
    [InlineData(Species.Anky)]
    [InlineData(Species.Rex)]
    public void With_AI_set_no_input_is_read(int species)
    {
        var (st, body) = One<BodyController>(species, ai: true);
        var start = body.transform.position;
        Hold(st, KeyCode.W, KeyCode.LeftShift, KeyCode.Space, KeyCode.A, KeyCode.Alpha8);
        st.feed.MouseButton(0, true);
        st.Step(90);
        // Height is left out of the comparison, as the body may still settle on the ground during
        // these frames.
        Assert.Equal(start.X, body.transform.position.X, 4);
        Assert.Equal(start.Z, body.transform.position.Z, 4);
        // For a creature_cs the check ends with the position; the animator parameters below are
        // compared for the other bodies.
        if (body is creature_cs) return;
        Assert.Equal(0, body.anim!.GetInteger("State"));
        Assert.Equal(0, body.anim.GetInteger("Idle"));
        Assert.False(body.anim.GetBool("Attack"));
    }

    // --- travel per state ---------------------------------------------------------------------

    /// <summary>
    /// State played, "State" held, steering, then the settled speed and the per-frame travel along the
    /// body's own right and forward axes (units of velZ × scale), and its turn per frame.
    /// </summary>
    public static IEnumerable<object[]> RaptorRows => new[]
    {
        new object[] { "Walk", 1, 0f, 0.2f, 0f, 1f, 0f },
        new object[] { "Walk", 1, 2f, 0.2f, 0f, 1f, 2f },
        new object[] { "Run", 4, 0f, 0.75f, 0f, 1f, 0f },
        new object[] { "Run", 4, -2f, 0.75f, 0f, 1f, -2f },
        new object[] { "Strafe+", 10, 0f, 0.01f, -1f, 0f, 0f },
        new object[] { "Strafe-", -10, 0f, 0.01f, 1f, 0f, 0f },
        new object[] { "StandA", 0, 0f, 0f, 0f, 0f, 0f },
    };

    [Theory]
    [MemberData(nameof(RaptorRows))]
    public void Raptor_states_move_and_turn_the_body_as_their_rows_say(string state, int param, float ang, float speed, float side, float ahead, float turn)
    {
        var (st, rap) = One<rap_cs>(Species.Rap, ai: true);
        // The parameter is set to the number belonging to the state before the state is played.
        // With another number the animator could leave the state during the 150 frames, which the
        // IsName check below would report.
        rap.anim!.SetInteger("State", param);
        rap.anim.Play("Rap|" + state, 0, 0f);
        rap.ang = ang;
        st.Step(150);
        Assert.True(rap.anim.GetCurrentAnimatorStateInfo(0).IsName("Rap|" + state));
        // Compared to one decimal, so this is a coarse check: the strafe's 0.01 rounds to 0. The
        // exact travel is checked below against the speed the body really has.
        Assert.Equal(speed, rap.velZ, 1);
        var p0 = rap.transform.position;
        float yaw0 = rap.transform.eulerAngles.Y;
        st.Step();
        // the body turns first and then travels with the speed of this frame
        var d = Vector3.Transform(rap.transform.position - p0, Quaternion.Inverse(rap.transform.rotation));
        // Uses the measured speed, not the row's, so the small hunting of velZ around its goal
        // does not upset the distance. In a walk the row's 1 for ahead means the body advances by
        // exactly velZ × scale in the frame.
        float unit = rap.velZ * rap.scale;
        Assert.Equal(side * unit, d.X, 4);
        Assert.Equal(ahead * unit, d.Z, 3);
        // The steering value is itself the turn in degrees per frame. DeltaAngle takes the short
        // way round, so a heading that goes from 359 to 1 reads as 2 and not as -358.
        Assert.Equal(turn, Mathf.DeltaAngle(yaw0, rap.transform.eulerAngles.Y), 2);
    }

    [Fact]
    public void Small_steps_back_go_backwards_in_bursts()
    {
        var (st, rap) = One<rap_cs>(Species.Rap, ai: true);
        rap.anim!.SetInteger("State", -1);
        rap.anim.Play("Rap|Steps-", 0, 0f);
        float z0 = rap.transform.position.Z;
        bool stood = false, stepped = false;
        for (int i = 0; i < 120; i++)
        {
            st.Step();
            // Exact comparison works here because in this state the speed takes the two values 0
            // and -0.1 themselves instead of easing between them. Both must turn up within the 120
            // frames.
            if (rap.velZ == 0f) stood = true;
            if (rap.velZ == -0.1f) stepped = true;
        }
        Assert.True(stood && stepped);
        Assert.True(rap.transform.position.Z < z0 - 0.05f);
    }

    [Fact]
    public void Ankylosaurus_walks_and_swings_its_tail_round_on_the_spot()
    {
        var (st, anky) = One<anky_csDino>(Species.Anky, ai: true);
        anky.anim!.SetInteger("State", 1);
        anky.anim.Play("Anky|Walk", 0, 0f);
        // Long enough to come up from rest to walking speed; the travel of one further frame is
        // then measured.
        st.Step(120);
        // it hunts about 0.06: up by half a unit a second below it, down by one above it
        Assert.InRange(anky.velZ, 0.045f, 0.07f);
        float z = anky.transform.position.Z;
        st.Step();
        Assert.Equal(anky.velZ * anky.scale, anky.transform.position.Z - z, 3);

        anky.anim.SetBool("Attack", true);
        anky.anim.Play("Anky|Stand1ToAttackA", 0, 0f);
        float yaw = anky.transform.eulerAngles.Y;
        // A single frame after the jump into the attack already shows the turn, so the state turns
        // the body by itself, without any steering value set here.
        st.Step();
        Assert.Equal(-2.75f, Mathf.DeltaAngle(yaw, anky.transform.eulerAngles.Y), 2);
    }

    // --- sounds at frames ---------------------------------------------------------------------

    [Fact]
    public void Walking_steps_sound_once_at_frames_10_and_25_of_the_cycle()
    {
        var (st, rap) = One<rap_cs>(Species.Rap, ai: true);
        rap.anim!.SetInteger("State", 1);
        rap.anim.Play("Rap|Walk", 0, 0f);
        var frameAt = new Dictionary<int, int>();
        for (int i = 0; i < 240; i++)
        {
            st.Step();
            // Pairs the stage's frame number with the animation frame after that step, cut to a
            // whole number. A started sound carries the same frame number, so the animation frame
            // that set it off can be looked up afterwards.
            frameAt[st.sounds.frame] = (int)rap.animcount;
        }
        var steps = st.sounds.started.Where(s => s.clip == CreatureVoices.Step.name).ToList();
        Assert.NotEmpty(steps);
        Assert.All(steps, s => Assert.Contains(frameAt[s.frame], new[] { 10, 25 }));
        Assert.All(steps, s => Assert.InRange(s.pitch, 1.1f, 1.25f));
        // one sound per cue: the frame number stays 10 for a frame or two, but sounds once
        int cues = 0;
        // Counts entries into a cue frame, not frames spent on it: 9, 10, 10, 11 is one cue. It
        // starts one past the lowest key because it looks back by one, and relies on the frame
        // numbers having no gaps, as a missing key would throw.
        for (int f = frameAt.Keys.Min() + 1; f <= frameAt.Keys.Max(); f++)
            if (frameAt[f] is 10 or 25 && frameAt[f - 1] != frameAt[f]) cues++;
        Assert.Equal(cues, steps.Count);
        // Guards against a pass with hardly any data, since the equality above would also hold for
        // one cue and one sound.
        Assert.True(steps.Count >= 4);
    }

    [Theory]
    [InlineData(10)]
    [InlineData(25)]
    public void The_raptors_feet_come_down_on_the_step_frames(int frame)
    {
        // Created for its effect alone; the model is built directly, without a BodyStage, and
        // posed by sampling the clip.
        _ = new Runtime(new RuntimeOptions { catchExceptions = false });
        var go = CreatureFactory.Build(Species.Rap);
        var clip = CreatureAnimations.Clips(Species.Rap)["Rap|Walk"]!;
        var feet = new[] { go.transform.FindDeep("left foot")!, go.transform.FindDeep("right foot")! };
        float[] Heights(float u)
        {
            clip.SampleAnimation(go, u * clip.length);
            // ToArray is essential: a lazy sequence would read the feet later, after another call
            // had posed the model differently. As written, each call returns a lasting snapshot,
            // left foot first, for a position u in the cycle from 0 to 1.
            return feet.Select(f => f.position.Y).ToArray();
        }
        // The lowest height either foot reaches in 60 samples of the cycle stands in for the
        // ground, so no sole height has to be written down.
        float planted = Enumerable.Range(0, 60).Min(k => Heights(k / 60f).Min());
        var at = Heights(frame / 30f);
        // The cycle is treated as 30 frames long, so 0.08 is 2.4 frames earlier. For frame 10 the
        // feet are compared at 0.333 and 0.253 of the cycle.
        var before = Heights(frame / 30f - 0.08f);
        // one foot has just landed: down now, still up a moment ago
        Assert.Contains(Enumerable.Range(0, 2), k => at[k] < planted + 0.01f && before[k] > planted + 0.03f);
    }

    [Fact]
    public void Walking_with_E_held_growls_at_frame_2_between_the_steps()
    {
        var (st, rap) = One<rap_cs>(Species.Rap, ai: false);
        st.feed.KeyDown(KeyCode.W);
        st.feed.KeyDown(KeyCode.E);
        var frameAt = new Dictionary<int, int>();
        for (int i = 0; i < 150; i++)
        {
            st.Step();
            frameAt[st.sounds.frame] = (int)rap.animcount;
        }
        // Confirms that W with E leads to the growling walk and not to the plain one; the
        // footsteps must go on sounding there as well.
        Assert.True(rap.anim!.GetCurrentAnimatorStateInfo(0).IsName("Rap|WalkGrowl"));
        var growls = st.sounds.started.Where(s => s.clip == CreatureVoices.Call(6).name).ToList();
        Assert.NotEmpty(growls);
        Assert.All(growls, g => Assert.Equal(2, frameAt[g.frame]));
        Assert.Contains(st.sounds.started, s => s.clip == CreatureVoices.Step.name);
    }

    [Fact]
    public void A_step_in_water_splashes()
    {
        var (st, rap) = One<rap_cs>(Species.Rap, ai: true);
        // The flag is set by hand, so no water is needed in the stage. It must replace the
        // footstep, not add to it, hence the pair of checks at the end.
        rap.onwater = true;
        rap.anim!.SetInteger("State", 1);
        rap.anim.Play("Rap|Walk", 0, 0f);
        st.Step(120);
        Assert.Contains(st.sounds.started, s => s.clip == CreatureVoices.Splash.name);
        Assert.DoesNotContain(st.sounds.started, s => s.clip == CreatureVoices.Step.name);
    }

    [Fact]
    public void The_death_calls_at_frame_4_steps_at_20_and_is_then_silent_until_it_rises()
    {
        var (st, rap) = One<rap_cs>(Species.Rap, ai: true);
        // Idle is held at the number that belongs to death, so nothing asks the animator to get up
        // while the body lies there.
        rap.anim!.SetInteger("Idle", -1);
        rap.anim.Play("Rap|Die", 0, 0f);
        var frameAt = new Dictionary<int, int>();
        for (int i = 0; i < 150; i++)
        {
            st.Step();
            frameAt[st.sounds.frame] = (int)rap.animcount;
        }
        var calls = st.sounds.started.Where(s => s.clip == CreatureVoices.Call(6).name).ToList();
        var steps = st.sounds.started.Where(s => s.clip == CreatureVoices.Step.name).ToList();
        // Single over 150 frames covers the silence too: a repeated call or step while the body
        // lies dead would make a second entry.
        Assert.Single(calls);
        Assert.Single(steps);
        Assert.Equal(4, frameAt[calls[0].frame]);
        Assert.Equal(20, frameAt[steps[0].frame]);
        Assert.True(rap.isdead);
        // The dead body is taken out of the physics and no longer driven by forces. The flags
        // follow the state played, as playing Rise below clears isdead again without any other
        // reset.
        Assert.True(rap.rg!.isKinematic);

        rap.anim.Play("Rap|Rise", 0, 0f);
        st.Step(20);
        Assert.False(rap.isdead);
        Assert.Contains(st.sounds.started, s => s.clip == CreatureVoices.Call(2).name);
    }

    [Fact]
    public void A_bite_calls_at_frame_2_and_snaps_at_12()
    {
        var (st, rap) = One<rap_cs>(Species.Rap, ai: true);
        rap.anim!.SetBool("Attack", true);
        rap.anim.Play("Rap|AttackA", 0, 0f);
        var frameAt = new Dictionary<int, int>();
        for (int i = 0; i < 40; i++)
        {
            st.Step();
            frameAt[st.sounds.frame] = (int)rap.animcount;
        }
        // Looks at the first call and the first snap, because the attack may come round again
        // within the 40 frames. First throws if there is none, which fails the test as well.
        var call = st.sounds.started.First(s => s.clip == CreatureVoices.Call(1).name);
        var bite = st.sounds.started.First(s => s.clip == CreatureVoices.Bite.name);
        Assert.Equal(2, frameAt[call.frame]);
        Assert.Equal(12, frameAt[bite.frame]);
    }

    [Fact]
    public void During_a_blend_the_frame_counter_reads_0()
    {
        var (st, rap) = One<rap_cs>(Species.Rap, ai: true);
        st.Step(20);
        rap.anim!.CrossFadeInFixedTime("Rap|StandB", 0.5f);
        st.Step(5);
        // Makes sure the five frames did not outlast the half-second blend; otherwise a counter of
        // 0 might belong to the start of the new state.
        Assert.True(rap.anim.IsInTransition(0));
        Assert.Equal(0f, rap.animcount);
    }

    // --- the jump -----------------------------------------------------------------------------

    [Fact]
    public void A_running_jump_leaves_the_ground_and_lands_further_on()
    {
        var (st, rap) = One<rap_cs>(Species.Rap, ai: false);
        Hold(st, KeyCode.W);
        st.Step(60);
        float z0 = rap.transform.position.Z;
        Hold(st, KeyCode.Space);
        st.Step(6);
        // Space is let go after six frames so that one jump is asked for, while W stays down and
        // carries the body on after landing.
        st.feed.KeyUp(KeyCode.Space);
        float top = 0f;
        bool leftGround = false;
        for (int i = 0; i < 120; i++)
        {
            st.Step();
            top = MathF.Max(top, rap.transform.position.Y);
            // Both must hold in the same frame. Height alone could come from a bump, and the flag
            // alone could flicker while the body is still on the ground.
            if (rap.transform.position.Y > 0.3f && !rap.anim!.GetBool("Onground")) leftGround = true;
        }
        Assert.True(leftGround);
        Assert.True(top > 0.5f, $"top {top}");
        Assert.InRange(rap.transform.position.Y, -0.05f, 0.05f);
        Assert.True(rap.anim!.GetBool("Onground"));
        Assert.True(rap.transform.position.Z > z0 + 3f);
        var now = rap.anim.GetCurrentAnimatorStateInfo(0);
        // With W still held the raptor goes back to walking, but the landing may still be playing
        // when the loop ends, so either state is accepted.
        Assert.True(now.IsName("Rap|Walk") || now.IsName("Rap|RunJumpDown"), now.ToString());
    }

    [Fact]
    public void A_standing_jump_travels_regardless_of_the_playback_speed()
    {
        var (st, rap) = One<rap_cs>(Species.Rap, ai: true);
        rap.anim!.speed = 0.5f;
        rap.anim.SetInteger("State", 1);
        rap.anim.Play("Rap|StandJumpUp", 0, 0f);
        rap.velZ = 0.3f;
        float z = rap.transform.position.Z;
        st.Step();
        // Read after the step, because the body travels with the speed of the same frame. Half
        // playback speed must not halve the distance, so no factor of 0.5 appears in the expected
        // value.
        float v = rap.velZ;
        Assert.Equal(v * rap.scale, rap.transform.position.Z - z, 4);
    }

    // --- late bone work -----------------------------------------------------------------------

    static Quaternion Offset(Transform looking, Transform still) => Quaternion.Inverse(still.localRotation) * looking.localRotation;

    /// <summary>
    /// A quaternion and its negative describe the same rotation, hence the absolute value. The
    /// limit of 0.99999 lets through a difference of about half a degree.
    /// </summary>
    static void AssertSame(Quaternion a, Quaternion b) => Assert.True(MathF.Abs(Quaternion.Dot(a, b)) > 0.99999f, $"{a} vs {b}");

    [Fact]
    public void The_raptor_bends_toward_the_look_within_its_limits()
    {
        var st = new BodyStage();
        // Two raptors play the same animation in one stage, and the one under AI ignores the
        // mouse. Offset removes the still one's local rotation from the looking one's, so what
        // remains is the bend added on top of the animation.
        var lookGet = st.Creature(Species.Rap, ai: false, driven: true, at: new Vector3(-5f, 0f, 0f));
        var stillGet = st.Creature(Species.Rap, ai: true, driven: true, at: new Vector3(5f, 0f, 0f));
        st.Load();
        var look = (rap_cs)lookGet();
        var still = (rap_cs)stillGet();
        st.feed.MouseButton(1, true);
        st.feed.SetAxis("Mouse X", 40f);
        st.feed.SetAxis("Mouse Y", -40f);
        st.Step();
        // Input of 40 goes past the limit, so yaw stops at exactly 16 and pitch at -9 within one
        // frame. The roll follows from both: 16 × -9 / 24 = -6.
        Assert.Equal(16f, look.spineYaw);
        Assert.Equal(-9f, look.spinePitch);
        Assert.Equal(16f * -9f / 24f, look.spineRoll, 4);
        // Pitch enters with its sign reversed, and the balance is taken off the yaw. Head and
        // Spine0 get the same bend, while the tail bone below takes the balance with the opposite
        // sign.
        var want = Quat.Euler(9f, 16f - look.balance, look.spineRoll);
        AssertSame(want, Offset(look.Head!, still.Head!));
        AssertSame(want, Offset(look.Spine0!, still.Spine0!));
        // The arm moves against the pitch, eight degrees for each degree: -8 × -9 gives 72.
        AssertSame(Quat.Euler(-8f * -9f, 0f, 0f), Offset(look.Arm1!, still.Arm1!));
        AssertSame(Quat.Euler(0f, look.balance, 0f), Offset(look.Tail5!, still.Tail5!));
    }

    [Fact]
    public void The_ankylosaurus_bends_its_neck_within_its_limits_and_leans_with_the_steering()
    {
        var st = new BodyStage();
        var lookGet = st.Creature(Species.Anky, ai: false, driven: true, at: new Vector3(-6f, 0f, 0f));
        var stillGet = st.Creature(Species.Anky, ai: true, driven: true, at: new Vector3(6f, 0f, 0f));
        st.Load();
        var look = (anky_csDino)lookGet();
        var still = (anky_csDino)stillGet();
        // Gives the body some steering, from which the balance follows. The look goes the opposite
        // way to the raptor's, so the other ends of the ranges are covered: -25 for yaw and 15 for
        // pitch.
        look.ang = 1f;
        st.feed.MouseButton(1, true);
        st.feed.SetAxis("Mouse X", -40f);
        st.feed.SetAxis("Mouse Y", 40f);
        st.Step();
        Assert.Equal(-25f, look.spineYaw);
        Assert.Equal(15f, look.spinePitch);
        // Without a lean the spine and tail comparisons below would be between unturned bones and
        // would pass with the balance ignored.
        Assert.True(look.balance < 0f);
        AssertSame(Quat.Euler(-15f, -25f - look.balance, look.spineRoll), Offset(look.Head!, still.Head!));
        AssertSame(Quat.Euler(0f, -look.balance, 0f), Offset(look.Spine1!, still.Spine1!));
        AssertSame(Quat.Euler(0f, look.balance, 0f), Offset(look.Tail3!, still.Tail3!));
    }

    // --- ground -------------------------------------------------------------------------------

    [Fact]
    public void On_a_slope_the_raptor_keeps_its_feet_on_the_ground_and_leans_with_it()
    {
        var (st, rap) = One<rap_cs>(Species.Rap, ai: true, roll: 8f);
        // Starts above the ground and to one side, where the slope has height: at x = 3 the tilt
        // of 8 degrees gives tan 8° × 3, about 0.42. The expected height is worked out from the
        // final X, so a small sideways slide does not matter.
        rap.transform.position = new Vector3(3f, 2f, 0f);
        st.Step(120);
        var p = rap.transform.position;
        float groundY = MathF.Tan(8f * Mathf.Deg2Rad) * p.X;
        Assert.Equal(groundY, p.Y, 1);
        var normal = Vector3.Transform(Vector3.UnitY, Quat.Euler(0f, 0f, 8f));
        Assert.True(Vec3.Angle(rap.transform.up, normal) < 2f, $"up {rap.transform.up}");
        Assert.True(rap.anim!.GetBool("Onground"));
    }

    [Fact]
    public void On_ground_tilted_12_degrees_the_ankylosaurus_slides_across_and_its_steering_drifts()
    {
        var (st, anky) = One<anky_csDino>(Species.Anky, ai: true, roll: 12f);
        float x0 = anky.transform.position.X;
        st.Step(300);
        // DeltaAngle from 0 brings the Euler angle into the range from -180 to 180, so 350 reads
        // as -10 and the size and sign of the lean can be used.
        var (_, roll) = (Mathf.DeltaAngle(0f, anky.transform.eulerAngles.X), Mathf.DeltaAngle(0f, anky.transform.eulerAngles.Z));
        Assert.True(MathF.Abs(roll) > 10f, $"roll {roll}");
        // rolled left side down (positive roll): it slides to the left, down the slope
        Assert.True(anky.transform.position.X < x0 - 0.05f, $"x {anky.transform.position.X}");
        Assert.True(anky.ang < -0.5f, $"ang {anky.ang}");
    }

    // --- the target behaviour -----------------------------------------------------------------

    [Theory]
    [InlineData(Dinos_Controller.Dino_State.Walk, 2)]
    [InlineData(Dinos_Controller.Dino_State.Idle, 1)]
    [InlineData(Dinos_Controller.Dino_State.Run, 1)]
    public void The_ankylosaurus_pushes_on_while_the_registered_behaviour_walks(Dinos_Controller.Dino_State behaviourState, int rowsPerFrame)
    {
        var st = new BodyStage();
        Dinos_Controller? other = null;
        var ankyGet = st.Creature(Species.Anky, ai: true, driven: false);
        // The behaviour sits on another creature, 20 units away. The ankylosaurus has none of its
        // own here and reads the one registered as Dinos_Controller._instance, which is why it
        // reacts to a stranger's state.
        st.Creature(Species.Rex, ai: true, driven: false, at: new Vector3(20f, 0f, 0f), before: go =>
        {
            other = go.AddComponent<Dinos_Controller>();
            other.m_CurrentDinoState = Dinos_Controller.Dino_State.Eat;
        });
        st.Load();
        var anky = (anky_csDino)ankyGet();
        Assert.Same(other, Dinos_Controller._instance);
        anky.anim!.SetInteger(CreatureAnimations.AnimCount, CreatureAnimations.Walk);
        // Time to reach the walk while the other behaviour is still eating; its state changes only
        // afterwards, so the single step below sees just that difference.
        st.Step(30);
        Assert.True(anky.anim.GetCurrentAnimatorStateInfo(0).IsName("Anky|Walk"));
        other!.m_CurrentDinoState = behaviourState;
        // Speed starts from zero, so after one step it equals what was added in that frame.
        anky.velZ = 0f;
        float z = anky.transform.position.Z;
        st.Step();
        // One application of the walk's rule adds 0.5 × Dt. While the registered behaviour walks,
        // the rule is applied twice in a frame and the gain is a whole Dt.
        Assert.Equal(rowsPerFrame * 0.5f * Dt, anky.velZ, 5);
        Assert.True(anky.transform.position.Z > z);
    }

    [Fact]
    public void A_hunted_raptor_leaves_its_travel_to_its_behaviour()
    {
        var st = new BodyStage();
        Dinos_Controller? d = null;
        var rapGet = st.Creature(Species.Rap, ai: true, driven: false, before: go =>
        {
            d = go.AddComponent<Dinos_Controller>();
            d.m_CurrentDinoState = Dinos_Controller.Dino_State.Walk;
        });
        st.Load();
        var rap = (rap_cs)rapGet();
        // no waypoint: the behaviour stands, so any travel would be the body's own
        st.Step(120);
        Assert.True(rap.anim!.GetCurrentAnimatorStateInfo(0).IsName("Rap|Walk"));
        // The body still works out a walking speed while its position stays put, which shows that
        // the travel is withheld and not the speed.
        Assert.True(rap.velZ > 0.1f);
        Assert.Equal(0f, rap.transform.position.Z, 4);
        // once the behaviour's creature is dead the body is its own again
        d!.ApplyDamage(200, 0);
        // Puts the state back to Walk after the damage, so the travel that follows can be traced
        // to the death and not to a changed state.
        d.m_CurrentDinoState = Dinos_Controller.Dino_State.Walk;
        st.Step(10);
        Assert.True(rap.transform.position.Z > 0.01f);
    }

    [Fact]
    public void A_hunted_raptor_leans_into_the_turns_its_behaviour_makes()
    {
        var st = new BodyStage();
        Dinos_Controller? d = null;
        var rapGet = st.Creature(Species.Rap, ai: true, driven: false, before: go =>
        {
            d = go.AddComponent<Dinos_Controller>();
            d.m_CurrentDinoState = Dinos_Controller.Dino_State.Walk;
        });
        st.Load();
        var rap = (rap_cs)rapGet();
        st.Step(30);
        Assert.Equal(0f, rap.ang, 3);
        // the behaviour swings the body round to the right, a degree and a half a frame
        for (int i = 0; i < 40; i++)
        {
            // Sets the heading outright each frame, as a behaviour would, so after 40 frames it
            // stands at exactly 60 degrees. If the body also turned itself, the last step would
            // leave it off that mark.
            rap.transform.rotation = Quat.Euler(0f, 1.5f * (i + 1), 0f);
            st.Step();
        }
        // The steering closes in on the turn rate of 1.5 degrees a frame without overshooting it;
        // 40 frames bring it most of the way.
        Assert.InRange(rap.ang, 1.3f, 1.5f);
        Assert.True(rap.balance < -3f, $"balance {rap.balance}");
        // and the body itself adds no turn of its own
        Assert.Equal(60f, rap.transform.eulerAngles.Y, 2);
    }

    // --- look, detail, size -------------------------------------------------------------------

    [Fact]
    public void Skins_eyes_detail_and_size_follow_the_settings_at_the_next_late_step()
    {
        var (st, rap) = One<rap_cs>(Species.Rap, ai: true);
        // Single throws unless the model has exactly one eye part, so the check of the eye texture
        // cannot pick the wrong renderer.
        var eyes = rap.rend.Single(CreatureLods.IsEyePart);
        var skinPart = rap.rend.First(r => !CreatureLods.IsEyePart(r));
        // The infos text begins with the triangle count, as in "1200 triangles". It is read before
        // the detail level changes, to compare with the coarse count.
        int full = int.Parse(rap.infos.Split(' ')[0]);
        rap.BodySkin = 2;
        rap.EyesSkin = 7;
        rap.LodLevel = 2;
        rap.scale = 0.5f;
        st.Step();
        Assert.Same(rap.skin[2], skinPart.sharedMaterial!.mainTexture);
        Assert.Same(rap.eyes[7], eyes.sharedMaterial!.mainTexture);
        Assert.Equal(2, rap.lods!.currentLevel);
        int coarse = int.Parse(rap.infos.Split(' ')[0]);
        Assert.True(coarse < full * 0.8f, $"{coarse} of {full}");
        Assert.EndsWith(" triangles", rap.infos);
        // The transform's size is four times the scale setting, and the mass of a raptor eight
        // times: 0.5 gives 2 and 4.
        Assert.Equal(new Vector3(2f), rap.transform.localScale);
        Assert.Equal(4f, rap.rg!.mass);
        // another raptor keeps its own look
        var other = CreatureFactory.Build(Species.Rap).GetComponentsInChildren<MeshRenderer>()[0];
        // The textures went onto this raptor's materials. Were those shared between raptors, the
        // freshly built one would show skin 2 as well instead of having no texture.
        Assert.Null(other.sharedMaterial!.mainTexture);
        // a texture number outside the set shows the model's own colours
        rap.BodySkin = 9;
        st.Step();
        Assert.Null(skinPart.sharedMaterial.mainTexture);
    }

    [Fact]
    public void The_ankylosaurus_is_heavier_for_its_size()
    {
        var (st, anky) = One<anky_csDino>(Species.Anky, ai: true);
        anky.scale = 0.3f;
        st.Step();
        // Mass is 20 times the scale here, against 8 for the raptor, while the size follows the
        // same factor of four: 0.3 gives 6 and 1.2.
        Assert.Equal(6f, anky.rg!.mass, 4);
        Assert.Equal(1.2f, anky.transform.localScale.X, 4);
    }
    // --- drinking, sitting, sleeping, slowing out of a run ------------------------------------

    static string StateOf(BodyController b)
    {
        // Gives the short name of the state on layer 0, or "?" for one that is not in the list. A
        // test that has to recognise another state must add its name here.
        var info = b.anim!.GetCurrentAnimatorStateInfo(0);
        foreach (var n in new[] { "StandA", "Drink", "Sit+", "SitLoop", "Sit-", "Sleep+", "SleepLoop", "Sleep-", "Run", "RunToStand", "Walk" })
            if (info.IsName("Rap|" + n)) return n;
        return "?";
    }

    [Theory]
    [InlineData(KeyCode.Alpha6, 6, "Drink", 0.5f)]
    [InlineData(KeyCode.Alpha7, 7, "SitLoop", 0.15f)]
    public void Number_keys_drink_and_sit_down_in_place_and_the_pose_leaves_the_idle(KeyCode key, int idle, string state, float headDrop)
    {
        var (st, rap) = One<rap_cs>(Species.Rap, ai: false);
        // Lets the raptor settle first, since the head height and position taken next are the
        // reference for the rest of the test.
        st.Step(30);
        var head0 = rap.Head!.position;
        var p0 = rap.transform.position;
        Hold(st, key);
        st.Step(150);
        // The 150 frames are enough to reach the pose but, for sitting, too few to fall asleep, so
        // SitLoop is still the state.
        Assert.Equal(idle, rap.anim!.GetInteger("Idle"));
        Assert.Equal(state, StateOf(rap));
        // the head comes down, the body itself stays where it was
        Assert.True(rap.Head.position.Y < head0.Y - headDrop, $"head at {rap.Head.position.Y:F2}, standing {head0.Y:F2}");
        Assert.True(Vector3.Distance(p0, rap.transform.position) < 0.01f);
        Assert.False(rap.rg!.isKinematic);
        // let go: up again
        st.feed.KeyUp(key);
        st.Step(150);
        Assert.Equal("StandA", StateOf(rap));
        // the idle itself nods the head by a hand's breadth or so
        Assert.True(rap.Head.position.Y > head0.Y - 0.2f, $"head at {rap.Head.position.Y:F2}, was {head0.Y:F2}");
    }

    [Fact]
    public void Holding_7_sits_then_lies_down_to_sleep_still_and_kinematic_and_letting_go_gets_up_through_sitting()
    {
        var (st, rap) = One<rap_cs>(Species.Rap, ai: false);
        st.Step(30);
        var p0 = rap.transform.position;
        Hold(st, KeyCode.Alpha7);
        var seen = new List<string>();
        // The limit of 900 frames keeps a raptor that does not fall asleep from hanging the run;
        // the state check after the loop then fails.
        for (int i = 0; i < 900 && StateOf(rap) != "SleepLoop"; i++)
        {
            st.Step();
            // Notes a state when it differs from the last one, so the list holds the order and not
            // the durations. The count is tested first because seen[^1] throws on an empty list.
            if (seen.Count == 0 || seen[^1] != StateOf(rap)) seen.Add(StateOf(rap));
        }
        st.Step(30);
        Assert.Equal("SleepLoop", StateOf(rap));
        Assert.True(rap.rg!.isKinematic);
        Assert.True(rap.reset);
        // no look while asleep
        st.feed.MouseButton(1, true);
        st.feed.SetAxis("Mouse X", 40f);
        st.Step(5);
        Assert.Equal(0f, rap.spineYaw, 3);
        st.feed.MouseButton(1, false);
        st.feed.SetAxis("Mouse X", 0f);
        Assert.True(Vector3.Distance(p0, rap.transform.position) < 0.01f);
        // The list has been filling since the stage was loaded, so sitting down, lying down and
        // sleeping have all passed without a sound.
        Assert.Empty(st.sounds.started);

        st.feed.KeyUp(KeyCode.Alpha7);
        for (int i = 0; i < 400 && StateOf(rap) != "StandA"; i++)
        {
            st.Step();
            if (seen[^1] != StateOf(rap)) seen.Add(StateOf(rap));
        }
        // SitLoop appears twice because the way up passes through sitting again. States unknown to
        // StateOf were noted as "?" and are left out.
        Assert.Equal(new[] { "StandA", "Sit+", "SitLoop", "Sleep+", "SleepLoop", "Sleep-", "SitLoop", "Sit-", "StandA" }, seen.Where(n => n != "?"));
        Assert.False(rap.rg.isKinematic);
        Assert.False(rap.reset);
    }

    [Fact]
    public void Letting_go_of_a_run_slows_through_a_trot_at_walking_speed_before_it_stands()
    {
        var (st, rap) = One<rap_cs>(Species.Rap, ai: false);
        Hold(st, KeyCode.LeftShift, KeyCode.W);
        st.Step(120);
        Assert.Equal("Run", StateOf(rap));
        Assert.InRange(rap.velZ, 0.75f, 0.77f);
        st.feed.KeyUp(KeyCode.LeftShift);
        st.feed.KeyUp(KeyCode.W);
        bool trotted = false;
        float z0 = rap.transform.position.Z, zTrot = 0f;
        for (int i = 0; i < 120 && StateOf(rap) != "StandA"; i++)
        {
            st.Step();
            // Frames in which the trot is still blending are skipped, so the speed range is
            // checked where RunToStand alone is playing.
            if (rap.anim!.GetCurrentAnimatorStateInfo(0).IsName("Rap|RunToStand") && !rap.anim.IsInTransition(0))
            {
                trotted = true;
                zTrot = rap.transform.position.Z;
                // the walk's rule: down toward 0.2 and hovering there
                Assert.InRange(rap.velZ, 0.2f - 2f * Dt, 0.77f);
            }
        }
        Assert.True(trotted);
        Assert.True(zTrot > z0 + 0.1f, "the trot carries it on");
        st.Step(30);
        Assert.Equal("StandA", StateOf(rap));
        // Exactly zero: once it stands, no remainder of the trot's speed may be left to creep
        // along with.
        Assert.Equal(0f, rap.velZ);
        // the walking rule brings the speed down to the walk's
        var (st2, rap2) = One<rap_cs>(Species.Rap, ai: true);
        rap2.velZ = 0.75f;
        rap2.anim!.Play("Rap|RunToStand", 0, 0f);
        // Ten frames at 2 × Dt each take 20 × Dt off the starting 0.75. A separate stage with ai
        // on plays the state directly, so neither keys nor a blend from the run affect the figure.
        st2.Step(10);
        Assert.Equal(0.75f - 2f * 10 * Dt, rap2.velZ, 2);
    }
}
