using System.Numerics;
using Saurian.Engine;

namespace Saurian.Game.Content;

/// <summary>
/// The driven bodies' remaining moves. The raptor's: tearing at a carcass, snapping, a low bite from the
/// crouch, a slash with the sickle claw, biting on the run, the pounce and the bite in the air, riding a
/// prey, and growling steps. The ankylosaurus's: its braced second stance, grazing, chewing, single steps,
/// and its tail swings. Frames named in comments are of the 30 a cycle the body controllers count.
/// </summary>
internal sealed partial class ClipAuthor
{
    void RaptorMoves(Action<string, AnimationClip> put)
    {
        float reach = GroundReach();
        put("Tear", Tear(reach));
        put("Snap", Snap());
        put("Crouch", CrouchLoop());
        put("GroundBite", GroundBite(reach));
        put("Slash", Slash());
        put("RunBite", Gait(run: true, extra: RunBiteOver, strides: 3).clip);
        put("Pounce", Pounce());
        put("AirBite", AirBite());
        put("Ride", Ride(bite: false));
        put("RideBite", Ride(bite: true));
        put("CreepGrowl", Gait(run: false, pace: 0.5f, crouch: 0.05f, extra: GrowlOver).clip);
        put("BackGrowl", Gait(run: false, travel: -Vector3.UnitZ, pace: 0.6f, crouch: 0.05f, extra: GrowlOver).clip);
    }

    void HeavyMoves(Action<string, AnimationClip> put)
    {
        float reach = GroundReach();
        float seat = SeatHeight();
        put("Stance", StanceLoop(look: false));
        put("StanceLook", StanceLoop(look: true));
        put("StanceCall", Call(growl: false, t => Stance(MathF.Tau * t / 2f)));
        put("Chew", Chew(reach));
        put("Graze", Graze(reach));
        put("Step", Gait(run: false, amp: u => MathF.Sin(MathF.PI * u)).clip);
        put("StepBack", Gait(run: false, travel: -Vector3.UnitZ, pace: 0.6f, amp: u => MathF.Sin(MathF.PI * u)).clip);
        put("StartBack", Gait(run: false, travel: -Vector3.UnitZ, pace: 0.6f, amp: u => Seg(u, 0f, 1f)).clip);
        put("StopBack", Gait(run: false, travel: -Vector3.UnitZ, pace: 0.6f, amp: u => 1f - Seg(u, 0f, 1f)).clip);
        put("StartRun", Gait(run: true, amp: u => Seg(u, 0f, 1f)).clip);
        // a last step that ends with the mouth in the grass, or with the tail wound up to strike
        put("StepToEat", Gait(run: false, amp: u => 1f - Seg(u, 0f, 0.8f), extra: (d, u) => LowerHead(d, reach * Seg(u, 0.3f, 1f), 0f)).clip);
        put("StepToSwing", Gait(run: false, amp: u => 1f - Seg(u, 0f, 0.8f),
            extra: (d, u) => Chain(d, bp.tail, new Vector3(0, -40f * Seg(u, 0.3f, 1f), 0), 0.6f)).clip);
        put("SwingLoop", TailSwing(2.4f, 40f, loop: true));
        put("SwingGrowl", TailSwing(2.4f, 40f, loop: true, growl: true));
        put("SwingBack", TailSwing(2f, -75f, loop: false));
        put("BigSwing", TailSwing(2.6f, 110f, loop: false));
        put("StanceSwing", TailSwing(2f, 75f, loop: false, fromStance: true));
        put("SitGrowl", Call(growl: true, _ => SitPose(1f, seat)));
    }

    // --- the raptor ---------------------------------------------------------------------------

    /// <summary>Low and coiled, weight forward, arms drawn up: the stalking stance the small steps start from.</summary>
    Draft Crouched(float k)
    {
        var d = Stand(0.12f * k);
        d.e[bp.root] += new Vector3(7f * k, 0, 0);
        Chain(d, bp.tail, new Vector3(-6f * k, 0, 0));
        Chain(d, bp.neck, new Vector3(-4f * k, 0, 0));
        d.e[bp.head] += new Vector3(4f * k, 0, 0);
        foreach (var a in bp.arms) d.e[a.upper] += new Vector3(-18f * k, 0, 0);
        return d;
    }

    AnimationClip CrouchLoop()
    {
        float T = 2.2f;
        return Make(T, true, 16, t =>
        {
            float ph = MathF.Tau * t / T;
            var d = Crouched(1f);
            Chain(d, bp.spine, new Vector3(-0.6f * bp.spine.Length * MathF.Sin(ph), 0, 0));
            Chain(d, bp.neck, new Vector3(0, 8f * MathF.Sin(ph), 0));
            Wave(d, bp.tail, new Vector3(0, 2.5f, 0), ph, 0.4f);
            return d;
        }, Ground.Clamp);
    }

    /// <summary>Jaws locked in the carcass, then a backward yank with the head shaking, and down again.</summary>
    AnimationClip Tear(float reachK)
    {
        float T = 2.4f;
        return Make(T, true, 36, t =>
        {
            float u = t / T;
            float yank = Seg(u, 0.3f, 0.5f) * (1f - Seg(u, 0.65f, 0.95f));
            float shake = MathF.Sin(MathF.Tau * 4f * u) * yank;
            var d = HeadDown(reachK * (1f - 0.35f * yank), 4f + 6f * (1f - yank));
            d.root.Z -= 0.06f * s.trunkLength * yank;
            d.e[bp.root] += new Vector3(-6f * yank, 0, 0);
            Chain(d, bp.neck, new Vector3(-18f * yank, 14f * shake, 0));
            d.e[bp.head] += new Vector3(-10f * yank, 0, 10f * shake);
            foreach (var a in bp.arms) d.e[a.upper] += new Vector3(20f * (1f - yank), 0, 0);
            Chain(d, bp.tail, new Vector3(0, 4f * shake, 0));
            return d;
        }, Ground.Clamp);
    }

    /// <summary>Head half down, the jaws snapping shut on frames 6, 12 and 18, then up to look round.</summary>
    AnimationClip Snap()
    {
        float T = 2f;
        return Make(T, true, 30, t =>
        {
            float u = t / T;
            float open = u < 0.6f ? 0.5f - 0.5f * MathF.Cos(MathF.Tau * u / 0.2f) : 0f;
            float low = Seg(u, 0f, 0.12f) * (1f - Seg(u, 0.62f, 0.9f));
            var d = HeadDown(0.3f * low, 26f * open);
            Chain(d, bp.neck, new Vector3(-6f * open, 5f * MathF.Sin(MathF.Tau * u * 1.5f) * low, 0));
            d.e[bp.head] += new Vector3(8f * open, 0, 0);
            foreach (var a in bp.arms) d.e[a.upper] += new Vector3(-25f * low, 0, 0);
            return d;
        }, Ground.Clamp);
    }

    /// <summary>From the crouch the head strikes down to the ground (call on frame 3, bite on 5), worries it and comes back.</summary>
    AnimationClip GroundBite(float reachK)
    {
        float T = 1.5f;
        return Make(T, true, 30, t =>
        {
            float u = t / T;
            float strike = Seg(u, 0.02f, 0.16f) * (1f - Seg(u, 0.6f, 0.95f));
            float jaw = 32f * Seg(u, 0f, 0.1f) * (1f - Seg(u, 0.13f, 0.17f));
            float tear = Seg(u, 0.17f, 0.25f) * (1f - Seg(u, 0.45f, 0.6f));
            var d = Crouched(1f - 0.6f * strike);
            LowerHead(d, 0.85f * reachK * strike, jaw);
            Chain(d, bp.neck, new Vector3(-14f * tear, 12f * tear * MathF.Sin(MathF.Tau * 5f * u), 0));
            d.root.Z += 0.12f * s.trunkLength * strike;
            foreach (var a in bp.arms) d.e[a.upper] += new Vector3(25f * strike, 0, 0);
            return d;
        }, Ground.Clamp);
    }

    /// <summary>The second attack: rearing back with a call, then a sideways snap of the head and a forward kick of the sickle claw, the arms raking down.</summary>
    AnimationClip Slash()
    {
        float T = 1.2f;
        var kicker = hind.Length > 0 ? hind[0] : null;
        return Make(T, true, 30, t =>
        {
            float u = t / T;
            float rear = Seg(u, 0f, 0.28f) * (1f - Seg(u, 0.3f, 0.45f));
            float strike = Seg(u, 0.28f, 0.4f) * (1f - Seg(u, 0.5f, 0.9f));
            float jaw = 34f * Seg(u, 0.05f, 0.3f) * (1f - Seg(u, 0.37f, 0.41f));
            var d = Stand(0.04f * rear);
            d.root.Z += s.trunkLength * (-0.05f * rear + 0.15f * strike);
            d.e[bp.root] += new Vector3(-10f * rear + 8f * strike, 0, 0);
            Chain(d, bp.neck, new Vector3(-22f * rear + 18f * strike, 26f * strike, 0));
            d.e[bp.head] += new Vector3(-8f * rear, 0, -12f * strike);
            d.e[bp.jaw] += new Vector3(jaw, 0, 0);
            Chain(d, bp.tail, new Vector3(8f * rear - 6f * strike, -10f * strike, 0));
            foreach (var a in bp.arms) d.e[a.upper] += new Vector3(-50f * rear + 30f * strike, 0, a.side * 10f * rear);
            if (kicker != null) d.free[kicker] = (new Vector3(-95f, 55f, -10f), strike, 0f);
            return d;
        }, Ground.Clamp);
    }

    /// <summary>Over the running gait: jaws open from frame 3, the neck shoots forward and they close on frame 15.</summary>
    void RunBiteOver(Draft d, float u)
    {
        float raise = Seg(u, 0.05f, 0.25f) * (1f - Seg(u, 0.3f, 0.46f));
        float lunge = Seg(u, 0.2f, 0.46f) * (1f - Seg(u, 0.54f, 0.9f));
        float jaw = 36f * Seg(u, 0.08f, 0.3f) * (1f - Seg(u, 0.46f, 0.51f));
        d.e[bp.root] += new Vector3(6f * lunge, 0, 0);
        Chain(d, bp.neck, new Vector3(-14f * raise + 14f * lunge, 0, 0));
        d.e[bp.head] += new Vector3(-6f * lunge, 0, 0);
        d.e[bp.jaw] += new Vector3(jaw, 0, 0);
        d.root.Z += 0.12f * s.trunkLength * lunge;
        foreach (var a in bp.arms) d.e[a.upper] += new Vector3(-40f * lunge, 0, 0);
    }

    /// <summary>
    /// The pounce: a deep crouch with a call, then a leap with claws and jaws forward while the body
    /// carries it on (its travel runs from 0.4 to 0.9 of the clip), and a crouching touch-down.
    /// </summary>
    AnimationClip Pounce()
    {
        float T = 1.3f;
        return Make(T, false, 39, t =>
        {
            float u = t / T;
            float crouch = Seg(u, 0f, 0.35f) * (1f - Seg(u, 0.38f, 0.46f));
            float x = Mathf.Clamp01((u - 0.42f) / 0.46f);
            float air = Seg(u, 0.4f, 0.48f) * (1f - Seg(u, 0.84f, 0.9f));
            float give = Seg(u, 0.86f, 0.92f) * (1f - Seg(u, 0.93f, 1f));
            var d = Stand(0.22f * crouch + 0.14f * give);
            d.root.Y += PounceHeight * H * 4f * x * (1f - x);
            d.e[bp.root] += new Vector3(12f * crouch - 8f * air + 6f * give, 0, 0);
            Chain(d, bp.neck, new Vector3(6f * crouch + 10f * air, 0, 0));
            d.e[bp.head] += new Vector3(-8f * air, 0, 0);
            float call = Seg(u, 0.03f, 0.1f) * (1f - Seg(u, 0.18f, 0.3f));
            d.e[bp.jaw] += new Vector3(30f * air + 20f * call, 0, 0);
            Chain(d, bp.tail, new Vector3(-10f * crouch + 8f * air, 0, 0));
            foreach (var a in bp.arms) d.e[a.upper] += new Vector3(-60f * air - 10f * crouch, 0, a.side * 15f * air);
            if (air > 0f)
                foreach (var l in hind) d.free[l] = (new Vector3(-80f, 70f, -20f), air, 0f);
            return d;
        });
    }

    /// <summary>Top of the pounce, in hip heights above standing.</summary>
    public const float PounceHeight = 0.55f;

    /// <summary>In the air with the claws forward, the jaws opening and snapping shut on frame 15.</summary>
    AnimationClip AirBite()
    {
        float T = 0.8f;
        return Make(T, true, 16, t =>
        {
            float u = t / T;
            float jaw = 38f * Seg(u, 0f, 0.35f) * (1f - Seg(u, 0.45f, 0.52f));
            float reach = Seg(u, 0.2f, 0.48f) * (1f - Seg(u, 0.6f, 1f));
            var d = Stand(0f);
            d.e[bp.root] += new Vector3(-4f + 6f * reach, 0, 0);
            Chain(d, bp.tail, new Vector3(6f - 4f * reach, 0, 0));
            Chain(d, bp.neck, new Vector3(-10f + 16f * reach, 0, 0));
            d.e[bp.jaw] += new Vector3(jaw, 0, 0);
            foreach (var a in bp.arms) d.e[a.upper] += new Vector3(-70f + 20f * reach, 0, a.side * 20f * (1f - reach));
            foreach (var l in hind) d.free[l] = (new Vector3(-75f + 10f * reach, 70f, -25f), 1f, 0f);
            return d;
        });
    }

    /// <summary>Crouched deep on a prey's back, claws hooked in, tail swinging wide for balance.</summary>
    Draft Riding(float ph)
    {
        var d = Stand(0.28f);
        d.e[bp.root] += new Vector3(14f, 0, 4f * MathF.Sin(ph));
        Chain(d, bp.tail, new Vector3(-16f, 10f * MathF.Sin(ph + 0.6f), 0), 0.3f);
        Chain(d, bp.neck, new Vector3(-4f, 0, 0));
        foreach (var a in bp.arms)
        {
            d.e[a.upper] += new Vector3(10f, 0, a.side * 12f);
            d.e[a.lower] += new Vector3(20f, 0, 0);
        }
        return d;
    }

    /// <summary>Riding, looking about; or biting down into the prey (call on frame 3, bite on 5) and tearing back.</summary>
    AnimationClip Ride(bool bite)
    {
        float T = bite ? 1.2f : 2.4f;
        return Make(T, true, 30, t =>
        {
            float u = t / T;
            var d = Riding(MathF.Tau * u);
            if (!bite)
            {
                Chain(d, bp.neck, new Vector3(3f * MathF.Sin(MathF.Tau * 2f * u), 12f * MathF.Sin(MathF.Tau * u), 0));
                return d;
            }
            float down = Seg(u, 0.04f, 0.16f) * (1f - Seg(u, 0.55f, 0.95f));
            float jaw = 34f * Seg(u, 0f, 0.1f) * (1f - Seg(u, 0.14f, 0.18f));
            float tear = Seg(u, 0.18f, 0.3f) * (1f - Seg(u, 0.45f, 0.6f));
            Chain(d, bp.neck, new Vector3(55f * down - 20f * tear, 14f * tear * MathF.Sin(MathF.Tau * 5f * u), 0), 0.2f);
            d.e[bp.head] += new Vector3(15f * down, 0, 0);
            d.e[bp.root] += new Vector3(8f * down, 0, 0);
            d.e[bp.jaw] += new Vector3(jaw, 0, 0);
            return d;
        }, Ground.Clamp);
    }

    /// <summary>Over the small steps: a low growl from frame 4, the head down and shaking, the arms drawn up.</summary>
    void GrowlOver(Draft d, float u)
    {
        float open = Seg(u, 0.08f, 0.2f) * (1f - Seg(u, 0.7f, 0.95f));
        float shake = 3f * MathF.Sin(MathF.Tau * 6f * u) * open;
        d.e[bp.root] += new Vector3(5f, 0, 0);
        Chain(d, bp.neck, new Vector3(8f * open - 4f, shake, 0));
        d.e[bp.head] += new Vector3(-6f * open, shake, 0);
        d.e[bp.jaw] += new Vector3(24f * open, 0, 0);
        foreach (var a in bp.arms) d.e[a.upper] += new Vector3(-15f, 0, 0);
    }

    // --- the ankylosaurus ---------------------------------------------------------------------

    /// <summary>The braced second stance: feet set wider, head low behind its armour, the club raised and swaying.</summary>
    Draft Stance(float ph)
    {
        var d = Stand(0.04f);
        d.e[bp.root] += new Vector3(3f, 0, 0);
        Chain(d, bp.neck, new Vector3(14f, 0, 0));
        d.e[bp.head] += new Vector3(6f, 0, 0);
        Chain(d, bp.tail, new Vector3(-10f, 0, 0), 0.3f);
        Wave(d, bp.tail, new Vector3(0, 8f, 0), ph, 0.4f);
        foreach (var l in bp.legs)
        {
            var (ball, a) = d.plant[l];
            d.plant[l] = (ball + new Vector3(l.side * 0.06f * H, 0, 0), a);
        }
        return d;
    }

    AnimationClip StanceLoop(bool look)
    {
        float T = 3f;
        return Make(T, true, 24, t =>
        {
            float ph = MathF.Tau * t / T;
            var d = Stance(ph);
            Chain(d, bp.spine, new Vector3(-0.6f * bp.spine.Length * MathF.Sin(ph), 0, 0));
            if (look)
            {
                Chain(d, bp.neck, new Vector3(-6f * MathF.Abs(MathF.Sin(ph)), 24f * MathF.Sin(ph), 0));
                d.e[bp.head] += new Vector3(0, 8f * MathF.Sin(ph), 0);
            }
            return d;
        }, Ground.Clamp);
    }

    /// <summary>Head half raised, chewing: the jaw closes on frames 0, 10 and 20.</summary>
    AnimationClip Chew(float reachK)
    {
        float T = 2f;
        return Make(T, true, 30, t =>
        {
            float u = t / T;
            float jaw = 14f * (0.5f - 0.5f * MathF.Cos(MathF.Tau * 3f * u));
            var d = HeadDown(0.45f * reachK, jaw);
            d.e[bp.head] += new Vector3(-0.4f * jaw, 4f * MathF.Sin(MathF.Tau * u), 0);
            Wave(d, bp.tail, new Vector3(0, 1.5f, 0), MathF.Tau * u, 0.4f);
            return d;
        }, Ground.Clamp);
    }

    /// <summary>Cropping low plants: mouth in the grass, the head sweeping from side to side.</summary>
    AnimationClip Graze(float reachK)
    {
        float T = 4f;
        return Make(T, true, 40, t =>
        {
            float u = t / T;
            float crop = 12f * (0.5f - 0.5f * MathF.Cos(MathF.Tau * 4f * u));
            var d = HeadDown(reachK, crop);
            Chain(d, bp.neck, new Vector3(0, 24f * MathF.Sin(MathF.Tau * u), 0));
            d.e[bp.head] += new Vector3(-0.6f * crop, 8f * MathF.Sin(MathF.Tau * u), 0);
            Wave(d, bp.tail, new Vector3(0, 2f, 0), MathF.Tau * u, 0.4f);
            return d;
        }, Ground.Clamp);
    }

    /// <summary>
    /// The club swung: round and back in a loop (<paramref name="amp"/> degrees each way), or once, out
    /// to one side and through to the other; a growl opens the jaws on frames 3 to 10.
    /// </summary>
    AnimationClip TailSwing(float T, float amp, bool loop, bool growl = false, bool fromStance = false)
    {
        return Make(T, loop, 24, t =>
        {
            float u = t / T;
            float sw = MathF.Sin(MathF.Tau * (loop ? u : Seg(u, 0.05f, 0.95f)));
            var d = fromStance ? Stance(0f) : Stand();
            Chain(d, bp.tail, new Vector3(-4f * MathF.Abs(sw), amp * sw, 0), 0.6f);
            Chain(d, bp.spine, new Vector3(0, -0.16f * amp * sw, 0));
            d.e[bp.root] += new Vector3(0, -0.08f * amp * sw, 2f * MathF.Sign(amp) * sw);
            Chain(d, bp.neck, new Vector3(8f, 0.24f * amp * sw, 0));
            d.e[bp.jaw] += new Vector3(6f + 6f * MathF.Abs(sw), 0, 0);
            if (growl)
            {
                float open = Seg(u, 0.08f, 0.12f) * (1f - Seg(u, 0.3f, 0.4f));
                d.e[bp.jaw] += new Vector3(18f * open, 0, 0);
                Chain(d, bp.neck, new Vector3(-8f * open, 3f * open * MathF.Sin(MathF.Tau * 8f * u), 0));
            }
            return d;
        }, Ground.Clamp);
    }
}
