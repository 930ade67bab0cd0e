using System.Numerics;
using Saurian.Engine;

namespace Saurian.Game.Content;

/// <summary>The driven bodies' quieter clips and their in-between gaits: trot, swim, drink, sitting down and lying down to sleep.</summary>
internal sealed partial class ClipAuthor
{
    /// <summary>Between walk and run: the running gait at a little over half its speed, for slowing out of a run.</summary>
    AnimationClip Trot() => Gait(run: true, pace: TrotPace).clip;

    /// <summary>How much of the run's speed the trot carries.</summary>
    public const float TrotPace = 0.55f;

    /// <summary>Paddling: the body low and level, legs reaching and pulling in turn, the tail sculling, the head held up.</summary>
    AnimationClip Swim()
    {
        float T = 1.1f;
        return Make(T, true, 24, t =>
        {
            float ph = MathF.Tau * t / T;
            var d = Stand(0f);
            d.root.Y -= 0.25f * H;
            d.root.Y += 0.02f * H * MathF.Cos(2f * ph);
            d.e[bp.root] += new Vector3(biped ? -6f : -3f, 3f * MathF.Sin(ph), 2f * MathF.Sin(ph));
            Chain(d, bp.neck, new Vector3(-14f + 3f * MathF.Cos(2f * ph), -2f * MathF.Sin(ph), 0));
            d.e[bp.head] += new Vector3(12f, 0, 0);
            Wave(d, bp.tail, new Vector3(0, 9f, 0), ph, 0.45f);
            foreach (var a in bp.arms) d.e[a.upper] += new Vector3(-20f + a.side * 10f * MathF.Sin(ph), 0, 0);
            foreach (var l in bp.legs)
            {
                float lp = ph + (l.side < 0 ? 0f : MathF.PI) + (l.front ? MathF.PI * 0.5f : 0f);
                // reach forward folded, push back straight
                float reach = 0.5f + 0.5f * MathF.Sin(lp);
                d.free[l] = (new Vector3(-40f * reach + 25f * (1f - reach), 30f + 60f * reach, -30f * reach + 20f), 1f, 0f);
            }
            return d;
        });
    }

    /// <summary>How far down <see cref="HeadDown"/> must go for the mouth to touch the ground.</summary>
    float GroundReach()
    {
        float target = 0.012f * H;
        bool HeadBone(int b) => b == bp.head || b == bp.jaw;
        float Low(float k) => bp.LowestPoint(bp.World(Finish(HeadDown(k, 0f))), HeadBone);
        float lo = 0f, hi = 1f;
        if (Low(1f) > target) return 1f;
        // the first reach of the ground: scan, then halve
        for (float k = 0.025f; k <= 1f; k += 0.025f)
            if (Low(k) <= target) { hi = k; lo = k - 0.025f; break; }
        for (int i = 0; i < 12; i++)
        {
            float m = (lo + hi) * 0.5f;
            if (Low(m) <= target) hi = m; else lo = m;
        }
        return hi;
    }

    /// <summary>The mouth at the water's edge, lapping quickly with small jaw movements and a lift of the head now and then to swallow.</summary>
    AnimationClip Drink()
    {
        float reachK = GroundReach();
        float T = 3f;
        return Make(T, true, 48, t =>
        {
            float u = t / T;
            // one lift to swallow per cycle, between the laps
            float lift = Seg(u, 0.55f, 0.68f) * (1f - Seg(u, 0.78f, 0.92f));
            float lap = (1f - lift) * (0.5f - 0.5f * MathF.Cos(MathF.Tau * 6f * u));
            var d = HeadDown(reachK * (1f - 0.35f * lift), 6f * lap);
            d.e[bp.head] += new Vector3(-3f * lap - 10f * lift, 0, 0);
            Wave(d, bp.tail, new Vector3(0, 1.5f, 0), MathF.Tau * u, 0.4f);
            return d;
        }, Ground.Clamp);
    }

    // --- sitting and sleeping -----------------------------------------------------------------

    /// <summary>Folded on its haunches (a biped) or settled on its belly: thighs forward, shins back, chest a little up, tail along the ground.</summary>
    Draft SitPose(float k, float seat)
    {
        var d = Stand(0f);
        d.root.Y = Mathf.LerpUnclamped(d.root.Y, seat, k);
        d.e[bp.root] += new Vector3((biped ? -8f : 2f) * k, 0, 0);
        Chain(d, bp.tail, new Vector3((biped ? -4f : -10f) * k, 0, 0));
        Chain(d, bp.neck, new Vector3(-8f * k, 0, 0));
        d.e[bp.head] += new Vector3(6f * k, 0, 0);
        foreach (var a in bp.arms) d.e[a.upper] += new Vector3(-10f * k, 0, 0);
        // a four-footed body settles onto its belly with the legs folded as they fold when it falls
        foreach (var l in bp.legs)
            d.free[l] = (biped ? new Vector3(-75f, 140f, -70f) : Limp(l), k, biped ? 0f : Splay(l, 0f) * k);
        return d;
    }

    float SeatHeight() => LyingHeight(_ => SitPose(1f, 0f), 0f);

    /// <summary>Lowering onto the haunches; ends seated on the ground.</summary>
    AnimationClip SitDown()
    {
        float seat = SeatHeight(), T = 1f;
        return Make(T, false, 16, t => SitPose(Seg(t / T, 0f, 1f), seat), Ground.Lie);
    }

    /// <summary>Seated, breathing (the back rising and falling on the seat), looking about a little.</summary>
    AnimationClip SitLoop()
    {
        float seat = SeatHeight(), T = 3.2f;
        return Make(T, true, 16, t =>
        {
            float ph = MathF.Tau * t / T;
            var d = SitPose(1f, seat);
            Chain(d, bp.spine, new Vector3(-0.6f * bp.spine.Length * MathF.Sin(ph), 0, 0));
            Chain(d, bp.neck, new Vector3(2f * MathF.Sin(ph + 1f), 10f * MathF.Sin(0.5f * ph), 0));
            Wave(d, bp.tail, new Vector3(0, 1.2f, 0), ph, 0.4f);
            return d;
        }, Ground.Rest);
    }

    /// <summary>From sitting to lying on the belly, the neck curled round to one side and the head laid low.</summary>
    Draft SleepPose(float k, float seat, float bed)
    {
        var d = SitPose(1f, seat);
        d.root.Y = Mathf.LerpUnclamped(seat, bed, k);
        d.e[bp.root] += new Vector3((biped ? 4f : 0f) * k, 0, 0);
        // a long low neck curls round flat; a raptor's also bows to lay the head down
        Chain(d, bp.neck, new Vector3((biped ? 65f : 0f) * k, 55f * k, 0), 0.2f);
        d.e[bp.head] += new Vector3((biped ? 18f : 6f) * k, 12f * k, 0);
        // the haunches fold right down so the belly takes the weight
        if (biped)
            foreach (var l in hind) d.free[l] = (Vector3.Lerp(new Vector3(-75f, 140f, -70f), new Vector3(-88f, 158f, -76f), k), 1f, 0f);
        Chain(d, bp.tail, new Vector3(0, 35f * k, 0), 0.3f);
        foreach (var a in bp.arms) d.e[a.upper] += new Vector3(20f * k, 0, 0);
        return d;
    }

    float BedHeight(float seat) => LyingHeight(_ => SleepPose(1f, seat, 0f), 0f);

    /// <summary>Lying down from a seat to sleep; ends lying on the ground.</summary>
    AnimationClip SleepDown()
    {
        float seat = SeatHeight(), bed = BedHeight(seat), T = 1.6f;
        return Make(T, false, 20, t => SleepPose(Seg(t / T, 0f, 1f), seat, bed), Ground.Lie);
    }

    /// <summary>Asleep: slow, deep breaths of the back, the tail tip twitching.</summary>
    AnimationClip SleepLoop()
    {
        float seat = SeatHeight(), bed = BedHeight(seat), T = 4.5f;
        return Make(T, true, 18, t =>
        {
            float ph = MathF.Tau * t / T;
            var d = SleepPose(1f, seat, bed);
            Chain(d, bp.spine, new Vector3(-1f * bp.spine.Length * MathF.Sin(ph), 0, 0));
            if (bp.tail.Length > 0) d.e[bp.tail[^1]] += new Vector3(0, 6f * MathF.Max(0f, MathF.Sin(2f * ph)), 0);
            return d;
        }, Ground.Rest);
    }
}
