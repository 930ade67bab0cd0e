/*
 * Checks the creatures' animation clips at two levels. CreatureClipTests builds a model, samples
 * clips on it through PoseAt without running frames, and measures the bone poses with the
 * blueprint's LowestPoint and World: ground contact, sliding feet, mouth and hip height.
 * CreatureAnimatorTests runs frames instead, and checks that setting the animator's integer
 * parameter leads to the right state and to a body at rest. Most distances are judged as fractions
 * of the species' hip height, so one bound fits small and large bodies. A Runtime is constructed
 * before any creature is built.
 */
using System.Numerics;
using Saurian.Engine;

namespace Saurian.Game.Content.Tests.Creatures;

public class CreatureClipTests
{
    /// <summary>
    /// One row per species index, 0 to Species.Count - 1, each wrapped in the object array that
    /// MemberData expects.
    /// </summary>
    public static IEnumerable<object[]> Indices => Enumerable.Range(0, Species.Count).Select(i => new object[] { i });
    /// <summary>
    /// Two rows for each species that does not fly, (i, false) for the walk and (i, true) for the
    /// run. Flyers are left out because their only states are numbered 0 and 1 and neither is a
    /// gait on the ground.
    /// </summary>
    public static IEnumerable<object[]> Walkers => Enumerable.Range(0, Species.Count).Where(i => !CreatureTable.species[i].flies)
        .SelectMany(i => new[] { new object[] { i, false }, new object[] { i, true } });

    /// <summary>A built creature of the species, to be posed through the engine's clip sampler.</summary>
    static CreatureModel Model(int index)
    {
        // The Runtime is not kept, but it has to be constructed before the factory is called.
        _ = new Runtime(new RuntimeOptions { catchExceptions = false });
        return CreatureFactory.Build(index).GetComponent<CreatureModel>()!;
    }

    /// <summary>
    /// The pose the clip gives at time <paramref name="t"/>, sampled by the engine as the players do, starting
    /// from the rest pose (bones the clip leaves out keep theirs).
    /// </summary>
    static CreaturePose PoseAt(CreatureModel model, AnimationClip clip, float t)
    {
        var bp = model.blueprint;
        var rest = bp.RestPose();
        // Put every bone back to rest first. The same model is sampled many times and a clip only
        // writes the bones it has curves for, so without this a bone could keep its value from the
        // previous sample and the result would depend on the order of the calls.
        for (int i = 0; i < model.bones.Length; i++)
        {
            model.bones[i].localPosition = rest.position[i];
            model.bones[i].localRotation = rest.rotation[i];
        }
        clip.SampleAnimation(model.gameObject, t);
        // Copy the bones into a new pose, so that poses taken earlier from the same model stay
        // valid for comparison after the next call moves the bones again.
        var p = new CreaturePose(model.bones.Length);
        for (int i = 0; i < model.bones.Length; i++)
        {
            p.position[i] = model.bones[i].localPosition;
            p.rotation[i] = model.bones[i].localRotation;
        }
        return p;
    }

    [Theory]
    [MemberData(nameof(Indices))]
    public void Every_state_has_a_clip_whose_bones_exist_on_the_built_model(int index)
    {
        _ = new Runtime(new RuntimeOptions { catchExceptions = false });
        var s = CreatureTable.species[index];
        var set = CreatureAnimations.Clips(index);
        var go = CreatureFactory.Build(index);
        // A flyer has two states, 0 and 1, and every other species eight, 0 to 7.
        int[] values = s.flies ? new[] { 0, 1 } : Enumerable.Range(0, 8).ToArray();
        Assert.Equal(s.flies ? "PteraCount" : "AnimCount", set.parameter);
        // Sorting makes the order of the states irrelevant, while a missing, extra or repeated
        // number still fails because the two sequences would differ.
        Assert.Equal(values, set.states.Select(x => x.value).OrderBy(v => v));
        foreach (var st in set.states)
        {
            Assert.StartsWith(s.prefix + "|", st.state);
            Assert.Equal(st.state, st.clip.name);
            Assert.True(st.clip.length > 0f);
            Assert.NotEmpty(st.clip.curves);
            foreach (var c in st.clip.curves)
            {
                // Paths are resolved from the creature's own transform, so they have to spell out
                // the whole chain of bones. A curve whose path finds nothing would have no bone to
                // move.
                Assert.NotNull(go.transform.Find(c.path));
                // A NaN or infinity in any component carries through the addition, so one test of
                // the sum covers all four.
                Assert.All(c.rotations, k => Assert.True(float.IsFinite(k.value.X + k.value.Y + k.value.Z + k.value.W)));
                Assert.All(c.positions, k => Assert.True(float.IsFinite(k.value.X + k.value.Y + k.value.Z)));
            }
        }
        // State names must be unique as well as the numbers, because the animator tests identify a
        // state by its name.
        Assert.Equal(set.states.Select(x => x.state).Distinct().Count(), set.states.Count);
    }

    /// <summary>
    /// Each row ties a parameter value to a state name. The name computed by StateName and the name
    /// of the clip that ForValue returns are checked separately, so the two cannot drift apart
    /// unnoticed.
    /// </summary>
    [Theory]
    [InlineData("Rap", 1, "Rap|Walk")]
    [InlineData("Rap", 2, "Rap|Run")]
    [InlineData("Rap", 5, "Rap|Die")]
    [InlineData("Anky", 0, "Anky|Stand1A")]
    [InlineData("Anky", 6, "Anky|Die2")]
    [InlineData("Tric", 7, "Tric|Eat")]
    [InlineData("Carnotaurus", 4, "Carnotaurus|Attack")]
    public void State_names_follow_the_body_controllers(string prefix, int value, string state)
    {
        var s = CreatureTable.Find(prefix)!;
        Assert.Equal(state, CreatureAnimations.StateName(s, value));
        Assert.Equal(state, CreatureAnimations.Clips(s.index).ForValue(value)!.name);
    }

    [Theory]
    [MemberData(nameof(Indices))]
    public void Deaths_end_lying_on_the_ground_and_no_clip_sinks_into_it(int index)
    {
        var model = Model(index);
        var bp = model.blueprint;
        var set = CreatureAnimations.Clips(index);
        float H = bp.species.hipHeight;
        // a flyer in the air is above the ground whatever its pose; only its fall has to come to rest
        foreach (var st in set.states.Where(x => !bp.species.flies || x.value == CreatureAnimations.PteraDead))
        {
            var clip = st.clip;
            // 41 evenly spaced samples, with k = 0 and k = 40 giving the exact first and last
            // pose.
            for (int k = 0; k <= 40; k++)
            {
                float low = bp.LowestPoint(PoseAt(model, clip, clip.length * k / 40f));
                // Ground is Y = 0 in the model's own space. The allowance is 3% of the hip height,
                // so hips at 2 m permit a dip of 6 cm during the motion.
                Assert.True(low > -0.03f * H, $"{clip.name} at {k}/40 reaches {low:F3} below the ground");
            }
        }
        // A flyer has a single death, the others have two, and each one is checked for its final
        // pose.
        var deaths = bp.species.flies
            ? new[] { set.ForValue(CreatureAnimations.PteraDead)! }
            : new[] { set.ForValue(CreatureAnimations.HeadShot_Dead)!, set.ForValue(CreatureAnimations.Normal_Dead)! };
        foreach (var clip in deaths)
        {
            // A death must stop on its last frame; a looping clip would take the body back to its
            // first pose.
            Assert.False(clip.loop);
            var end = PoseAt(model, clip, clip.length);
            // The final pose is held to 1% on both sides, tighter than the 3% allowed in motion,
            // so the body may neither sink nor hover.
            Assert.InRange(bp.LowestPoint(end), -0.01f * H, 0.01f * H);
            // lying down: the hips have come well down from standing height
            Assert.True(end.position[bp.root].Y < 0.7f * H, $"{clip.name} ends with the hips at {end.position[bp.root].Y:F2}");
        }
    }

    /// <summary>
    /// Moving the creature forward at the table speed while the cycle plays, a foot on the ground must
    /// stay where it was put down.
    /// </summary>
    [Theory]
    [MemberData(nameof(Walkers))]
    public void Planted_feet_do_not_slide_at_the_table_speed(int index, bool run)
    {
        var model = Model(index);
        var bp = model.blueprint;
        var set = CreatureAnimations.Clips(index);
        var s = bp.species;
        var clip = set.ForValue(run ? CreatureAnimations.Run : CreatureAnimations.Walk)!;
        float v = run ? s.runSpeed : s.walkSpeed;
        // Stride is speed times the length of one cycle, compared to three decimals. A speed of 2
        // m/s with a cycle of 0.8 s must give a stride of 1.6 m.
        Assert.Equal(v * clip.length, run ? set.runStride : set.walkStride, 3);
        const int n = 240;
        // The samples run from 0 to (n - 1)/n of the cycle. The end is left out because in a loop
        // it is the same pose as the start. Poses are computed once here and shared by all the
        // legs.
        var poses = Enumerable.Range(0, n).Select(k => bp.World(PoseAt(model, clip, clip.length * k / n))).ToArray();
        foreach (var leg in bp.legs)
        {
            // The point followed is footLength down the foot bone's own Y axis, given in that
            // bone's space and carried into the model's space by the bone's matrix below.
            var ball = new Vector3(0, -leg.footLength, 0);
            var world = new (float z, float y)[n];
            for (int k = 0; k < n; k++)
            {
                float t = clip.length * k / n;
                var w = poses[k];
                var p = Vector3.Transform(ball, w[leg.foot]);
                // The cycle plays on the spot, so the distance travelled is added to the foot's
                // own Z. With v = 2, a planted foot that moves from 0.5 back to 0.3 in 0.1 s gives
                // 0.3 + 0.2 = 0.5, unchanged. Whatever change is left over is sliding.
                world[k] = (p.Z + v * t, p.Y);
            }
            // Contact is judged against the lowest height this foot reaches, not against Y = 0,
            // since the ball may ride a little above the ground.
            float groundY = world.Min(x => x.y);
            // down means within half a percent of the hip height (and a few millimetres) of the lowest the foot gets
            float Down = 0.005f * s.hipHeight + 0.003f;
            // That lowest height must itself be plausible, between just under the ground and just
            // over ballHeight. Otherwise a foot that stays in the air would be measured as planted
            // at its own low point.
            Assert.InRange(groundY, -0.02f * s.hipHeight, leg.ballHeight + 0.02f * s.hipHeight);
            // runs of samples with the foot down
            int planted = 0;
            float worst = 0;
            // The loop has no step of its own: k moves by one over a raised foot, or jumps past a
            // whole run of planted samples. A stance that crosses the end of the cycle is measured
            // as two runs, because Z differs by a full stride between the last samples and the
            // first.
            for (int k = 0; k < n;)
            {
                if (world[k].y > groundY + Down) { k++; continue; }
                int e = k;
                while (e + 1 < n && world[e + 1].y <= groundY + Down) e++;
                // The limits start inverted, so the first sample of the run sets both of them.
                float lo = float.MaxValue, hi = float.MinValue;
                // The spread over the whole run is taken, not last minus first, so a foot that
                // slips forward and back again is caught too.
                for (int j = k; j <= e; j++) { lo = MathF.Min(lo, world[j].z); hi = MathF.Max(hi, world[j].z); }
                // Only the worst run counts against the limit below. With a stride of 1.6 m and
                // hips at 1 m, that limit is 0.08 + 0.01 = 0.09 m.
                worst = MathF.Max(worst, hi - lo);
                // Both ends belong to the run, hence the + 1.
                planted += e - k + 1;
                k = e + 1;
            }
            // Without this check a foot that only brushes the ground would pass the sliding test
            // for lack of samples. With n = 240 it must be down in more than 48 of them.
            Assert.True(planted > n / 5, $"{clip.name}: the {leg.side} {(leg.front ? "front" : "hind")} foot is hardly ever down");
            // the stance covers a good part of the stride: sliding would show as centimetres, not millimetres
            Assert.True(worst < 0.05f * v * clip.length + 0.01f * s.hipHeight,
                $"{clip.name}: a planted foot slides {worst:F3} m (stride {v * clip.length:F2} m)");
        }
    }

    [Theory]
    [MemberData(nameof(Indices))]
    public void Eating_brings_the_mouth_to_the_ground(int index)
    {
        var model = Model(index);
        var bp = model.blueprint;
        // Flyers have no eating state, so their rows end here without checking anything.
        if (bp.species.flies) return;
        var eat = CreatureAnimations.Clips(index).ForValue(CreatureAnimations.Eat)!;
        var stand = CreatureAnimations.Clips(index).ForValue(CreatureAnimations.Idle)!;
        // This filter limits LowestPoint to the head and jaw bones; otherwise the feet would
        // always supply the lowest point.
        bool Head(int b) => b == bp.head || b == bp.jaw;
        // The minimum over 25 samples is used, because the mouth only has to reach the ground at
        // some moment of the clip.
        float mouth = Enumerable.Range(0, 25).Min(k => bp.LowestPoint(bp.World(PoseAt(model, eat, eat.length * k / 24f)), Head));
        float standing = bp.LowestPoint(bp.World(PoseAt(model, stand, 0f)), Head);
        Assert.True(mouth < 0.06f * bp.species.hipHeight, $"the mouth stays {mouth:F2} m up");
        // The control case: a head that already hangs low in the idle would meet the check above
        // without any eating motion.
        Assert.True(standing > 0.3f * bp.species.hipHeight);
    }

    /// <summary>
    /// Rows of species index and bare clip name, without the prefix, as BodyClips is keyed. Nine
    /// names are shared by both species, 14 more belong to the raptor and 21 to the ankylosaurus,
    /// which makes 53 rows.
    /// </summary>
    public static IEnumerable<object[]> RestingClips => new[] { Species.Rap, Species.Anky }
        .SelectMany(i => new[] { "Trot", "Swim", "Drink", "SitDown", "SitLoop", "SitUp", "SleepDown", "SleepLoop", "WakeUp" }
            .Select(c => new object[] { i, c }))
        .Concat(new[] { "Tear", "Snap", "Crouch", "GroundBite", "Slash", "RunBite", "Pounce", "AirBite", "Ride", "RideBite", "CreepGrowl",
                "BackGrowl", "StartWalk", "StopWalk" }.Select(c => new object[] { Species.Rap, c }))
        .Concat(new[] { "Stance", "StanceLook", "StanceCall", "Chew", "Graze", "Step", "StepBack", "StartBack", "StopBack", "StartRun",
                "StepToEat", "StepToSwing", "SwingLoop", "SwingGrowl", "SwingBack", "BigSwing", "StanceSwing", "SitGrowl", "Rise2",
                "StartWalk", "StopWalk" }.Select(c => new object[] { Species.Anky, c }));

    /// <summary>Largest bone turn, in degrees, between two poses.</summary>
    static float Apart(CreaturePose a, CreaturePose b) =>
        Enumerable.Range(1, a.rotation.Length - 1).Max(i => Quat.Angle(a.rotation[i], b.rotation[i]));

    [Theory]
    [MemberData(nameof(RestingClips))]
    public void The_driven_bodies_quieter_clips_move_the_bones_away_from_the_idle_and_stay_out_of_the_ground(int index, string name)
    {
        var model = Model(index);
        var bp = model.blueprint;
        float H = bp.species.hipHeight;
        var clips = CreatureAnimations.BodyClips(index);
        var clip = clips[name];
        // The dictionary is keyed by the bare name, while the clip itself carries the full state
        // name with its prefix.
        Assert.Equal(bp.species.prefix + "|" + name, clip.name);
        var idle = PoseAt(model, clips["Idle"], 0f);
        // The largest turn of any one bone at any of nine moments is what counts, so a clip that
        // moves only the jaw or the tail can pass. Apart starts at bone 1, so a turn of bone 0
        // alone does not count.
        float most = Enumerable.Range(0, 9).Max(k => Apart(PoseAt(model, clip, clip.length * k / 8f), idle));
        Assert.True(most > 8f, $"{name} turns no bone more than {most:F1}° from the idle");
        // swimming is done low in the water; everything else keeps above the ground
        if (name == "Swim") return;
        for (int k = 0; k <= 40; k++)
        {
            float low = bp.LowestPoint(PoseAt(model, clip, clip.length * k / 40f));
            Assert.True(low > -0.03f * H, $"{name} at {k}/40 reaches {low:F3} below the ground");
        }
    }

    [Theory]
    [InlineData(Species.Rap)]
    [InlineData(Species.Anky)]
    public void Sitting_rests_on_the_ground_well_below_standing_and_sleeping_no_higher(int index)
    {
        var model = Model(index);
        var bp = model.blueprint;
        float H = bp.species.hipHeight;
        var clips = CreatureAnimations.BodyClips(index);
        // Height of the root bone in the sampled pose, used as the height of the hips.
        float Hips(string clip, float t) => PoseAt(model, clips[clip], t).position[bp.root].Y;
        foreach (var name in new[] { "SitLoop", "SleepLoop" })
            for (int k = 0; k <= 8; k++)
            {
                float low = bp.LowestPoint(PoseAt(model, clips[name], clips[name].length * k / 8f));
                // The band is uneven, 1% of the hip height below the ground and 3% above it, and
                // it holds through the whole loop, so breathing may not lift the body clear.
                Assert.True(low > -0.01f * H && low < 0.03f * H, $"{name} at {k}/8 rests {low:F3} m off the ground");
            }
        float stand = Hips("Idle", 0f), sit = Hips("SitLoop", 0f), sleep = Hips("SleepLoop", 0f);
        Assert.True(sit < 0.8f * stand, $"seated hips at {sit:F2}, standing {stand:F2}");
        // the raptor drops from its haunches onto its belly; a four-footed body already lies on its own
        Assert.True(index == Species.Rap ? sleep < sit - 0.05f * H : sleep < sit + 0.01f * H, $"sleeping hips at {sleep:F2}, seated {sit:F2}");
        // down and back up meet: the way up starts where the way down ends
        Assert.True(Apart(PoseAt(model, clips["SitDown"], clips["SitDown"].length), PoseAt(model, clips["SitUp"], 0f)) < 0.5f);
        // Each bone compared may differ by less than half a degree, which keeps the change from
        // one clip to the next free of a visible jump. Apart looks at rotations only, so positions
        // are not covered here.
        Assert.True(Apart(PoseAt(model, clips["SleepDown"], clips["SleepDown"].length), PoseAt(model, clips["WakeUp"], 0f)) < 0.5f);
    }

    [Fact]
    public void Drinking_brings_the_mouth_to_the_ground_and_the_jaw_laps()
    {
        var model = Model(Species.Rap);
        var bp = model.blueprint;
        var drink = CreatureAnimations.BodyClips(Species.Rap)["Drink"];
        bool Head(int b) => b == bp.head || b == bp.jaw;
        // 49 poses including both ends, kept in a list because the mouth and the jaw are both
        // measured on them.
        var poses = Enumerable.Range(0, 49).Select(k => PoseAt(model, drink, drink.length * k / 48f)).ToList();
        float mouth = poses.Min(p => bp.LowestPoint(bp.World(p), Head));
        Assert.True(mouth < 0.06f * bp.species.hipHeight, $"the mouth stays {mouth:F2} m up");
        // The jaw's angle is taken in its own local rotation, so lowering the head does not affect
        // it. The spread between largest and smallest is tested: a jaw held open at a constant
        // angle gives 0 and fails.
        var jaw = poses.Select(p => Quat.Angle(Quaternion.Identity, p.rotation[bp.jaw])).ToList();
        Assert.True(jaw.Max() - jaw.Min() > 4f, "the jaw does not move");
    }
}

/// <summary>
/// These tests let the runtime drive the Animator, so blending between states and the timing of
/// frames take part, unlike in the sampled tests above.
/// </summary>
public class CreatureAnimatorTests
{
    /// <summary>
    /// Takes every mesh vertex into world space and keeps the lowest, which is exact where a
    /// bounding box could reach lower than the body. With no renderers it returns positive
    /// infinity, which fails any range check.
    /// </summary>
    static float LowestWorldY(GameObject creature)
    {
        float low = float.PositiveInfinity;
        foreach (var r in creature.GetComponentsInChildren<MeshRenderer>())
        {
            var m = r.transform.localToWorldMatrix;
            foreach (var v in r.mesh!.vertices) low = MathF.Min(low, Vector3.Transform(v, m).Y);
        }
        return low;
    }

    [Theory]
    [InlineData(Species.Rap, CreatureAnimations.HeadShot_Dead)]
    [InlineData(Species.Tric, CreatureAnimations.Normal_Dead)]
    [InlineData(Species.Rex, CreatureAnimations.HeadShot_Dead)]
    public void The_behaviour_number_plays_its_state_and_a_death_comes_to_rest_on_the_ground(int species, int death)
    {
        var rt = new Runtime(new RuntimeOptions { catchExceptions = false });
        var go = CreatureFactory.Build(species);
        // The creature is placed away from the origin and 3 m up, so the later checks also show
        // that the animation stays relative to the creature's own transform.
        go.transform.position = new Vector3(10, 3, -4);
        var anim = go.GetComponent<Animator>()!;
        var s = CreatureTable.species[species];
        rt.RunFrames(3);
        Assert.True(anim.GetCurrentAnimatorStateInfo(0).IsName(CreatureAnimations.StateName(s, CreatureAnimations.Idle)));

        anim.SetInteger(CreatureAnimations.AnimCount, CreatureAnimations.Walk);
        var root = go.transform.Find(s.prefix + "/root")!;
        // Time for the blend from idle to end, so that the walk is the current state when it is
        // asked for.
        rt.RunFrames(30);
        Assert.True(anim.GetCurrentAnimatorStateInfo(0).IsName(CreatureAnimations.StateName(s, CreatureAnimations.Walk)));
        var a = root.localPosition;
        rt.RunFrames(7);
        Assert.NotEqual(a, root.localPosition); // the animator moves the bones

        anim.SetInteger(CreatureAnimations.AnimCount, death);
        // 240 frames, enough for the blend and the whole death clip to finish before the body is
        // measured.
        rt.RunFrames(4 * 60);
        var info = anim.GetCurrentAnimatorStateInfo(0);
        Assert.True(info.IsName(CreatureAnimations.StateName(s, death)), info.ToString());
        // The resting height is the creature's own Y of 3, give or take 2% of the hip height: hips
        // at 2 m allow 2.96 to 3.04.
        Assert.InRange(LowestWorldY(go), 3f - 0.02f * s.hipHeight, 3f + 0.02f * s.hipHeight);
        // A standing body touches the ground as well, so the low hips are what shows that it is
        // lying down.
        Assert.True(root.localPosition.Y < 0.7f * s.hipHeight);
    }

    [Fact]
    public void The_flyer_flaps_until_its_number_says_dead()
    {
        var rt = new Runtime(new RuntimeOptions { catchExceptions = false });
        var go = CreatureFactory.Build(Species.Ptera);
        var anim = go.GetComponent<Animator>()!;
        var wing = go.transform.Find("Ptera/root")!.FindDeep("left wing0")!;
        rt.RunFrames(2);
        Assert.True(anim.GetCurrentAnimatorStateInfo(0).IsName("Ptera|Fly"));
        // Keep one wing rotation and compare it 13 frames later; a turn of more than 5° shows that
        // the flap is playing.
        var q = wing.localRotation;
        rt.RunFrames(13);
        Assert.True(Quat.Angle(q, wing.localRotation) > 5f);
        anim.SetInteger(CreatureAnimations.PteraCount, CreatureAnimations.PteraDead);
        rt.RunFrames(3 * 60);
        Assert.True(anim.GetCurrentAnimatorStateInfo(0).IsName("Ptera|Dead"));
        // This creature was never moved from where it was built, so it comes to rest around Y = 0.
        // The tolerance is a fixed 2 cm.
        Assert.InRange(LowestWorldY(go), -0.02f, 0.02f);
    }

    /// <summary>
    /// Each row gives a factor on the table speeds and the ratio of playback rates expected from
    /// it. Zero and NaN are no usable speed and must give 1, not a stopped or broken cycle.
    /// </summary>
    [Theory]
    [InlineData(2f, 2f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0f, 1f)]          // no speed given: the cycle keeps its own pace
    [InlineData(float.NaN, 1f)]
    public void A_creature_walking_at_another_speed_plays_its_cycle_at_that_pace(float factor, float expected)
    {
        var rt = new Runtime(new RuntimeOptions { catchExceptions = false });
        var s = CreatureTable.species[Species.Rap];
        var plain = CreatureFactory.Build(Species.Rap).GetComponent<Animator>()!;
        var paced = CreatureFactory.Build(Species.Rap).GetComponent<Animator>()!;
        // Only this raptor is matched to a speed. The other one runs in the same runtime over the
        // same frames and serves as the measure.
        CreatureAnimations.MatchGait(paced, Species.Rap, s.walkSpeed * factor, s.runSpeed * factor);
        plain.SetInteger(CreatureAnimations.AnimCount, CreatureAnimations.Walk);
        paced.SetInteger(CreatureAnimations.AnimCount, CreatureAnimations.Walk);
        rt.RunFrames(20); // past the blend in
        // Starting points are taken after the blend and subtracted below, so whatever happened
        // during the blend does not affect the ratio.
        float a0 = plain.GetCurrentAnimatorStateInfo(0).normalizedTime, b0 = paced.GetCurrentAnimatorStateInfo(0).normalizedTime;
        rt.RunFrames(12);
        float a = plain.GetCurrentAnimatorStateInfo(0).normalizedTime - a0, b = paced.GetCurrentAnimatorStateInfo(0).normalizedTime - b0;
        // Both animators advanced over the same 12 frames, so the quotient of their progress is
        // the ratio of their speeds, compared to two decimals.
        Assert.Equal(expected, b / a, 2);
    }
}
