using System.Numerics;
using Saurian.Engine;

namespace Saurian.Game.Content;

/// <summary>
/// Authors one species' clips. Each clip is a function from time to a pose draft (root offset, Euler
/// angles per bone, planted or free limbs); drafts are sampled into keys. Planted feet are solved with
/// two-bone IK in the leg's sagittal plane, so a walking foot stays put while the body passes over it.
/// </summary>
internal sealed partial class ClipAuthor
{
    sealed class Draft
    {
        public Vector3 root;
        public readonly Vector3[] e;
        public readonly Dictionary<CreatureLimb, (Vector3 ball, float angle)> plant = new();
        /// <summary>Limbs posed by their own angles: pitch of each bone, the weight over any planted pose, and a sideways splay of the upper bone.</summary>
        public readonly Dictionary<CreatureLimb, (Vector3 angles, float weight, float splay)> free = new();
        public Draft(int bones, Vector3 root) { e = new Vector3[bones]; this.root = root; }
    }

    readonly CreatureBlueprint bp;
    readonly CreatureSpecies s;
    readonly CreaturePose rest;
    readonly float H;
    readonly CreatureLimb[] hind, front;
    readonly bool biped, heavy;

    public ClipAuthor(CreatureBlueprint bp)
    {
        this.bp = bp;
        s = bp.species;
        rest = bp.RestPose();
        H = s.hipHeight;
        hind = bp.legs.Where(l => !l.front).ToArray();
        front = bp.legs.Where(l => l.front).ToArray();
        biped = s.plan != BodyPlan.Quadruped;
        heavy = s.index is Species.Brach or Species.Steg or Species.Anky;
    }

    public CreatureClipSet Run()
    {
        var set = new CreatureClipSet { species = s };
        if (s.flies)
        {
            set.parameter = CreatureAnimations.PteraCount;
            Add(set, CreatureAnimations.PteraFly, CreatureAnimations.FlyerStateName(s, 0), Fly(), 0.2f);
            Add(set, CreatureAnimations.PteraDead, CreatureAnimations.FlyerStateName(s, 1), FlyerDead(), 0.1f);
            return set;
        }
        var (walk, wT, wL) = Gait(run: false);
        var (run, rT, rL) = Gait(run: true);
        set.walkCycle = wT; set.walkStride = wL;
        set.runCycle = rT; set.runStride = rL;
        Add(set, CreatureAnimations.Idle, Name(CreatureAnimations.Idle), IdleClip(), 0.25f);
        Add(set, CreatureAnimations.Walk, Name(CreatureAnimations.Walk), walk, 0.25f);
        Add(set, CreatureAnimations.Run, Name(CreatureAnimations.Run), run, 0.2f);
        Add(set, CreatureAnimations.Hurt, Name(CreatureAnimations.Hurt), HurtClip(), 0.1f);
        Add(set, CreatureAnimations.Attack, Name(CreatureAnimations.Attack), AttackClip(), 0.15f);
        Add(set, CreatureAnimations.HeadShot_Dead, Name(CreatureAnimations.HeadShot_Dead), HeadShotDeath(), 0.08f);
        Add(set, CreatureAnimations.Normal_Dead, Name(CreatureAnimations.Normal_Dead), BodyShotDeath(), 0.12f);
        Add(set, CreatureAnimations.Eat, Name(CreatureAnimations.Eat), EatClip(), 0.3f);
        return set;
    }

    string Name(int state) => CreatureAnimations.StateName(s, state);

    static void Add(CreatureClipSet set, int value, string state, AnimationClip clip, float blend)
    {
        clip.name = state;
        set.states.Add(new CreatureStateSpec { value = value, state = state, clip = clip, blend = blend });
    }

    // --- drafting helpers ---------------------------------------------------------------------

    Draft Stand(float crouch = 0f)
    {
        var d = new Draft(bp.bones.Count, rest.position[bp.root] - new Vector3(0, crouch * H, 0));
        foreach (var l in bp.legs) d.plant[l] = (l.restBall, l.footAngle);
        foreach (var a in bp.arms)
        {
            d.e[a.upper] = new Vector3(-30, 0, -a.side * 8);
            d.e[a.lower] = new Vector3(-70, 0, 0);
            d.e[a.foot] = new Vector3(35, 0, 0);
        }
        return d;
    }

    /// <summary>Spreads an angle over a chain; <paramref name="tipWeight"/> above 0 puts more of it towards the tip.</summary>
    static void Chain(Draft d, int[] bones, Vector3 total, float tipWeight = 0f)
    {
        if (bones.Length == 0) return;
        float sum = 0;
        for (int k = 0; k < bones.Length; k++) sum += 1f + tipWeight * k;
        for (int k = 0; k < bones.Length; k++) d.e[bones[k]] += total * ((1f + tipWeight * k) / sum);
    }

    /// <summary>A travelling wave along a chain: each bone's angle lags the one before it.</summary>
    static void Wave(Draft d, int[] bones, Vector3 amplitude, float phase, float lag)
    {
        for (int k = 0; k < bones.Length; k++)
        {
            float grow = 0.5f + k / (float)MathF.Max(1, bones.Length - 1);
            d.e[bones[k]] += amplitude * (grow * MathF.Sin(phase - lag * k));
        }
    }

    static float Smooth(float x) => Mathf.SmoothStep(0f, 1f, x);
    static float Seg(float u, float a, float b) => Smooth(Mathf.Clamp01((u - a) / (b - a)));

    CreaturePose Finish(Draft d)
    {
        var p = rest.Clone();
        p.position[bp.root] = d.root;
        for (int i = 1; i < p.rotation.Length; i++)
        {
            var e = d.e[i];
            p.rotation[i] = e == Vector3.Zero ? Quaternion.Identity : Quat.Euler(e.X, e.Y, e.Z);
        }
        if (d.plant.Count == 0 && d.free.Count == 0) return p;
        var w = bp.World(p);
        foreach (var (limb, (ball, angle)) in d.plant) Solve(p, w, limb, ball, angle);
        foreach (var (limb, (ang, weight, splay)) in d.free)
        {
            var fu = Quat.Euler(ang.X, 0, splay); var fl = Quat.Euler(ang.Y, 0, 0); var ff = Quat.Euler(ang.Z, 0, 0);
            bool planted = d.plant.ContainsKey(limb);
            p.rotation[limb.upper] = planted ? Quaternion.Slerp(p.rotation[limb.upper], fu, weight) : fu;
            p.rotation[limb.lower] = planted ? Quaternion.Slerp(p.rotation[limb.lower], fl, weight) : fl;
            p.rotation[limb.foot] = planted ? Quaternion.Slerp(p.rotation[limb.foot], ff, weight) : ff;
        }
        return p;
    }

    /// <summary>Two-bone IK: puts the ball of the foot on a model-space point with the foot at a forward tilt.</summary>
    void Solve(CreaturePose p, Matrix4x4[] world, CreatureLimb limb, Vector3 ball, float footAngle)
    {
        int parent = bp.bones[limb.upper].parent;
        Matrix4x4.Invert(world[parent], out var inv);
        float th = footAngle * Mathf.Deg2Rad;
        var ankle = ball + limb.footLength * new Vector3(0, MathF.Cos(th), -MathF.Sin(th));
        var a3 = Vector3.Transform(ankle, inv);
        var hip = p.position[limb.upper];
        float dy = a3.Y - hip.Y, dz = a3.Z - hip.Z;
        float a = limb.upperLength, b = limb.lowerLength;
        float dist = MathF.Sqrt(dy * dy + dz * dz);
        dist = Math.Clamp(dist, 0.15f * (a + b), 0.999f * (a + b));
        float phi = MathF.Atan2(dz, -dy);
        float cosA = Math.Clamp((a * a + dist * dist - b * b) / (2f * a * dist), -1f, 1f);
        float alpha = MathF.Acos(cosA);
        float t1 = limb.kneeForward ? phi + alpha : phi - alpha;
        // knee and the reachable ankle in the parent's sagittal plane (z forward, y up)
        float kz = a * MathF.Sin(t1), ky = -a * MathF.Cos(t1);
        float az = dist * MathF.Sin(phi), ay = -dist * MathF.Cos(phi);
        float t2 = MathF.Atan2(az - kz, -(ay - ky));
        var m = Vector3.TransformNormal(new Vector3(0, -MathF.Cos(th), MathF.Sin(th)), inv);
        float t3 = MathF.Atan2(m.Z, -m.Y);
        p.rotation[limb.upper] = Quat.Euler(-t1 * Mathf.Rad2Deg, 0, 0);
        p.rotation[limb.lower] = Quat.Euler(-(t2 - t1) * Mathf.Rad2Deg, 0, 0);
        p.rotation[limb.foot] = Quat.Euler(-(t3 - t2) * Mathf.Rad2Deg, 0, 0);
    }

    // --- clip making --------------------------------------------------------------------------

    /// <summary>None: as drafted; Clamp: lifted out of the ground; Lie: comes to rest on it; Rest: every pose touches it (seated, lying).</summary>
    enum Ground { None, Clamp, Lie, Rest }

    AnimationClip Make(float length, bool loop, int keys, Func<float, Draft> at, Ground ground = Ground.None)
    {
        var poses = new CreaturePose[keys + 1];
        var times = new float[keys + 1];
        for (int k = 0; k <= keys; k++)
        {
            times[k] = length * k / keys;
            poses[k] = Finish(at(loop && k == keys ? 0f : times[k]));
        }
        if (ground != Ground.None)
        {
            float tol = 0.004f * H;
            for (int k = 0; k <= keys; k++)
            {
                float low = bp.LowestPoint(poses[k]);
                if (low < -tol || ground == Ground.Rest) poses[k].position[bp.root] += new Vector3(0, -low, 0);
            }
            if (ground == Ground.Lie)
            {
                // the last pose lies exactly on the ground; a falling body never rises on the way down
                var last = poses[keys];
                last.position[bp.root] -= new Vector3(0, bp.LowestPoint(last), 0);
                for (int k = keys - 1; k >= 0; k--)
                {
                    var r = poses[k].position[bp.root];
                    float below = poses[k + 1].position[bp.root].Y;
                    if (r.Y < below) poses[k].position[bp.root] = new Vector3(r.X, below, r.Z);
                }
            }
        }
        var clip = new AnimationClip("", length, loop);
        for (int b = 1; b < bp.bones.Count; b++)
        {
            var curve = clip.Curve(bp.bones[b].path);
            Quaternion prev = Quaternion.Identity;
            for (int k = 0; k <= keys; k++)
            {
                var q = poses[k].rotation[b];
                if (k > 0 && Quaternion.Dot(q, prev) < 0f) q = -q;
                curve.Rotation(times[k], q);
                prev = q;
            }
            if (b == bp.root)
                for (int k = 0; k <= keys; k++) curve.Position(times[k], poses[k].position[b]);
        }
        return clip;
    }

    // --- idle ---------------------------------------------------------------------------------

    AnimationClip IdleClip()
    {
        float T = 2.4f + 0.5f * H;
        return Make(T, true, 12, t =>
        {
            float ph = MathF.Tau * t / T;
            var d = Stand(biped ? 0.015f : 0f);
            d.root.Y += 0.006f * H * MathF.Sin(ph);
            Chain(d, bp.spine, new Vector3(-0.8f * bp.spine.Length * MathF.Sin(ph), 0, 0));
            Chain(d, bp.neck, new Vector3(3f * MathF.Sin(ph + 1f), 6f * MathF.Sin(ph), 0));
            d.e[bp.head] += new Vector3(-2f * MathF.Sin(ph + 0.5f), 4f * MathF.Sin(ph), 0);
            d.e[bp.jaw] += new Vector3(MathF.Max(0f, 3f + 3f * MathF.Sin(ph)), 0, 0);
            Wave(d, bp.tail, new Vector3(0, 1.8f, 0), ph, 0.4f);
            return d;
        });
    }

    // --- walk and run -------------------------------------------------------------------------

    /// <summary>
    /// A locomotion cycle. The stance foot travels back under the hip at exactly the body's speed, so
    /// it stands still on the ground while the creature moves forward at that speed: per cycle the
    /// feet cover speed × cycle length.
    /// </summary>
    /// <param name="amp">For a clip played once: how much of the gait is on at each point of it (0…1), to start or settle a walk.</param>
    /// <param name="extra">Work laid over the gait's pose at each point of the cycle (0…1): a bite, a growl.</param>
    (AnimationClip clip, float cycle, float stride) Gait(bool run, Vector3? travel = null, float pace = 1f,
        Func<float, float>? amp = null, Action<Draft, float>? extra = null, float crouch = 0f, int strides = 1)
    {
        // the feet sweep against the way the body goes: back for a forward walk, sideways for a side step
        var dir = travel ?? Vector3.UnitZ;
        float v = (run ? s.runSpeed : s.walkSpeed) * pace;
        float reach = MathF.Min(hind.Min(l => l.reach), front.Length > 0 ? front.Min(l => l.reach) : float.MaxValue);
        bool trot = run && !biped && !heavy;
        float duty = biped ? (run ? 0.38f : 0.6f) : run ? (heavy ? 0.55f : 0.45f) : 0.68f;
        float excursion = (biped ? (run ? 1.0f : 0.8f) : (run ? 0.8f : 0.55f)) * reach;
        float T = Math.Clamp(excursion / (v * duty), 0.22f, 3.2f);
        excursion = v * duty * T;
        float lift = (run ? 0.2f : 0.11f) * reach;
        var phase = new Dictionary<CreatureLimb, float>();
        // the raptor's feet come down on frames 10 and 25 of the cycle, where its body plays the steps
        float strike = s.index == Species.Rap ? -1f / 3f : 0f;
        foreach (var l in bp.legs)
        {
            float p = (l.side < 0 ? 0f : 0.5f) + strike;
            if (l.front) p += trot ? 0.5f : 0.25f;
            phase[l] = p;
        }
        int keys = 24;
        // several strides to a clip where a fast gait would otherwise run through its 30 counted frames in fewer steps of the game
        float span = T * strides;
        var clip = Make(span, amp == null, keys * strides, t =>
        {
            float ph = MathF.Tau * t / T;
            float k = amp?.Invoke(t / span) ?? 1f;
            var d = Stand((biped ? (run ? 0.07f : 0.03f) : (run ? 0.04f : 0.01f)) * k + crouch);
            d.root.Y += (run ? 0.035f : 0.018f) * H * MathF.Cos(2f * ph) * k;
            float lean = (biped ? (run ? 6f : 1.5f) : (run ? 2f : 0f)) * k;
            d.e[bp.root] += new Vector3(lean, (run ? 1.5f : 2.5f) * MathF.Sin(ph) * k, (biped ? 2.5f : 1f) * MathF.Sin(ph) * k);
            Chain(d, bp.spine, new Vector3(0, (s.index == Species.Dime ? -6f : -2f) * MathF.Sin(ph) * k, 0));
            Chain(d, bp.neck, new Vector3(((run ? 6f : 0f) + 2.5f * MathF.Cos(2f * ph)) * k, -1.5f * MathF.Sin(ph) * k, 0));
            d.e[bp.head] += new Vector3(-lean - ((run ? 6f : 0f) + 2.5f * MathF.Cos(2f * ph)) * k, 0, 0);
            Wave(d, bp.tail, new Vector3(run ? -0.6f : 0f, run ? 2f : 3f, 0) * k, ph, 0.35f);
            Chain(d, bp.tail, new Vector3(-lean * 0.8f, 0, 0));
            if (run) d.e[bp.jaw] += new Vector3(8f * k, 0, 0);
            foreach (var a in bp.arms)
            {
                float swing = a.side * (run ? 4f : 6f) * MathF.Sin(ph);
                d.e[a.upper] += new Vector3((swing - (run ? 15f : 0f)) * k, 0, 0);
            }
            foreach (var l in bp.legs)
            {
                float sp = Mathf.Repeat(t / T + phase[l], 1f);
                var ball = l.restBall;
                float ang = l.footAngle;
                if (sp < duty)
                {
                    ball += dir * (excursion * k * (0.5f - sp / duty));
                }
                else
                {
                    float w = (sp - duty) / (1f - duty);
                    ball += dir * (excursion * k * (-0.5f + (0.5f - 0.5f * MathF.Cos(MathF.PI * w))));
                    ball.Y += lift * k * MathF.Sin(MathF.PI * w);
                    ang += 12f * k * MathF.Sin(MathF.PI * w);
                }
                d.plant[l] = (ball, ang);
            }
            extra?.Invoke(d, t / span);
            return d;
        });
        return (clip, T, v * T);
    }

    // --- eating -------------------------------------------------------------------------------

    /// <summary>The head brought down to the grass: body lean first (bipeds), then the neck, until the open mouth touches y ≈ 0.</summary>
    Draft HeadDown(float k, float jaw)
    {
        var d = Stand(biped ? 0.03f : 0f);
        LowerHead(d, k, jaw);
        return d;
    }

    /// <summary>The head lowering of <see cref="HeadDown"/> laid over another pose (a step that ends grazing).</summary>
    void LowerHead(Draft d, float k, float jaw)
    {
        float body = biped ? Mathf.Clamp01(k * 2f) : k;
        float neck = biped ? Mathf.Clamp01(k * 2f - 1f) : k;
        bool longNeck = s.neckLength > 2.5f * s.headLength;
        float rootPitch = biped ? 26f : heavy ? 1f : 8f;
        d.root.Y -= (biped ? 0.06f : 0.02f) * H * body;
        d.e[bp.root] += new Vector3(rootPitch * body, 0, 0);
        Chain(d, bp.spine, new Vector3((biped ? 6f : 3f) * body, 0, 0));
        Chain(d, bp.tail, new Vector3(-rootPitch * body * 0.7f, 0, 0));
        Chain(d, bp.neck, new Vector3((longNeck ? 150f : 115f) * neck, 0, 0), longNeck ? -0.17f : 0.3f);
        d.e[bp.head] += new Vector3(35f * neck - rootPitch * body * 0.3f, 0, 0);
        d.e[bp.jaw] += new Vector3(jaw, 0, 0);
    }

    AnimationClip EatClip()
    {
        const float jawOpen = 14f;
        float reachK = GroundReach();
        float T = 3f;
        return Make(T, true, 36, t =>
        {
            float chew = 0.5f - 0.5f * MathF.Cos(MathF.Tau * 2f * t);
            var d = HeadDown(reachK, jawOpen * chew);
            // the skull lifts as the jaw drops, so the chin stays on the grass
            d.e[bp.head] += new Vector3(-0.75f * jawOpen * chew, 3f * MathF.Sin(MathF.Tau * t / T), 0);
            Wave(d, bp.tail, new Vector3(0, 1.5f, 0), MathF.Tau * t / T, 0.4f);
            return d;
        }, Ground.Clamp);
    }

    // --- hurt and attack ----------------------------------------------------------------------

    AnimationClip HurtClip()
    {
        float T = 0.6f + 0.05f * H;
        // a jolt: the body is struck back within a tenth of a second (the wounded creature stands only
        // a moment before it moves on), then eases out of it
        const float Strike = 0.08f;
        return Make(T, false, 12, t =>
        {
            float e = t < Strike ? t / Strike : 1f - Seg(t, Strike, T) * 0.85f;
            var d = Stand(biped ? 0.015f : 0f);
            d.root += new Vector3(0, -0.05f * H * e, -0.08f * s.trunkLength * e);
            d.e[bp.root] += new Vector3(-9f * e, 0, 8f * e);
            Chain(d, bp.neck, new Vector3(-20f * e, 14f * e, 0));
            d.e[bp.head] += new Vector3(-12f * e, 0, 8f * e);
            d.e[bp.jaw] += new Vector3(28f * e, 0, 0);
            Wave(d, bp.tail, new Vector3(0, 6f * e, 0), MathF.PI * 0.5f, 0.3f);
            return d;
        }, Ground.Clamp);
    }

    AnimationClip AttackClip()
    {
        float L = s.trunkLength;
        switch (s.attack)
        {
            case AttackKind.TailSwing:
            {
                float T = 2f;
                return Make(T, true, 24, t =>
                {
                    float sw = MathF.Sin(MathF.Tau * t / T);
                    var d = Stand();
                    Chain(d, bp.tail, new Vector3(-4f * MathF.Abs(sw), 75f * sw, 0), 0.6f);
                    Chain(d, bp.spine, new Vector3(0, -12f * sw, 0));
                    d.e[bp.root] += new Vector3(0, -6f * sw, 2f * sw);
                    Chain(d, bp.neck, new Vector3(8f, 18f * sw, 0));
                    d.e[bp.jaw] += new Vector3(6f + 6f * MathF.Abs(sw), 0, 0);
                    return d;
                }, Ground.Clamp);
            }
            case AttackKind.Stomp:
            {
                float T = 2.6f;
                return Make(T, true, 32, t =>
                {
                    float u = t / T;
                    float up = Seg(u, 0f, 0.38f) * (1f - Seg(u, 0.4f, 0.5f));
                    var d = Stand();
                    d.e[bp.root] += new Vector3(-9f * up, 0, 0);
                    Chain(d, bp.tail, new Vector3(6f * up, 0, 0));
                    float roar = Seg(u, 0.5f, 0.6f) * (1f - Seg(u, 0.85f, 1f));
                    Chain(d, bp.neck, new Vector3(-14f * up + 10f * roar, 22f * roar * MathF.Sin(MathF.Tau * (u - 0.5f) * 2f), 0));
                    d.e[bp.jaw] += new Vector3(22f * roar, 0, 0);
                    foreach (var l in front)
                    {
                        var (ball, ang) = d.plant[l];
                        d.plant[l] = (ball + new Vector3(0, 0.42f * s.shoulderHeight * up, 0.1f * s.shoulderHeight * up), ang);
                    }
                    return d;
                }, Ground.Clamp);
            }
            case AttackKind.HornThrust:
            case AttackKind.HeadButt:
            {
                bool horn = s.attack == AttackKind.HornThrust;
                float T = horn ? 1.6f : 1.3f;
                return Make(T, true, 24, t =>
                {
                    float u = t / T;
                    float wind = Seg(u, 0f, 0.38f) * (1f - Seg(u, 0.38f, 0.55f));
                    float hit = Seg(u, 0.38f, 0.55f) * (1f - Seg(u, 0.6f, 1f));
                    var d = Stand(0.03f * wind);
                    d.root.Z += L * (-0.05f * wind + 0.16f * hit);
                    d.e[bp.root] += new Vector3((biped ? 6f : 2f) * wind + (biped ? 6f : 0f) * hit, 0, 0);
                    Chain(d, bp.neck, new Vector3(18f * wind - 10f * hit, horn ? 0f : -18f * wind + 24f * hit, 0));
                    d.e[bp.head] += new Vector3(18f * wind - 22f * hit, 0, horn ? 0f : 10f * hit);
                    d.e[bp.jaw] += new Vector3((horn ? 8f : 26f) * hit, 0, 0);
                    Chain(d, bp.tail, new Vector3(-4f * hit, 0, 0));
                    return d;
                }, Ground.Clamp);
            }
            default:
            {
                float T = Math.Clamp(0.8f + 0.2f * H, 0.8f, 1.8f);
                return Make(T, true, 24, t =>
                {
                    float u = t / T;
                    float wind = Seg(u, 0f, 0.35f) * (1f - Seg(u, 0.35f, 0.52f));
                    float lunge = Seg(u, 0.35f, 0.52f) * (1f - Seg(u, 0.58f, 1f));
                    float jaw = 36f * Seg(u, 0.05f, 0.35f) * (1f - Seg(u, 0.46f, 0.54f));
                    var d = Stand(biped ? 0.03f : 0f);
                    d.root.Z += L * (-0.06f * wind + 0.2f * lunge);
                    d.root.Y -= 0.04f * H * lunge;
                    d.e[bp.root] += new Vector3(-5f * wind + (biped ? 12f : 4f) * lunge, 0, 0);
                    Chain(d, bp.neck, new Vector3(-20f * wind + 20f * lunge, 0, 0));
                    d.e[bp.head] += new Vector3(-12f * wind + 6f * lunge, 0, 0);
                    d.e[bp.jaw] += new Vector3(jaw, 0, 0);
                    Chain(d, bp.tail, new Vector3(4f * wind - 8f * lunge, 0, 0));
                    foreach (var a in bp.arms) d.e[a.upper] += new Vector3(-35f * lunge, 0, 0);
                    return d;
                }, Ground.Clamp);
            }
        }
    }

    // --- deaths -------------------------------------------------------------------------------

    Vector3 Limp(CreatureLimb l) => s.fallsOnBelly ? (l.front ? new Vector3(-20f, 40f, -20f) : new Vector3(25f, 40f, 10f))
        : l.front ? new Vector3(-12f, 28f, -10f) : biped ? new Vector3(-30f, 55f, -35f) : new Vector3(-14f, 24f, -8f);

    /// <summary>Broad, sailed or frilled bodies cannot lie on their side: they drop onto the belly with the legs splayed.</summary>
    /// <summary>Upper-limb roll that lays the leg out flat beside a body lying rolled by <paramref name="roll"/>.</summary>
    float Splay(CreatureLimb l, float roll) => s.fallsOnBelly ? l.side * 95f - roll : 0f;
    float FallRoll => s.fallsOnBelly ? 20f : 88f;
    float FallSide => s.fallsOnBelly ? 0.08f * H : 0.45f * H;

    /// <summary>Root height at which the final lying pose rests on the ground.</summary>
    float LyingHeight(Func<float, Draft> at, float end)
    {
        var d = at(end);
        d.root.Y = 0f;
        return -bp.LowestPoint(Finish(d));
    }

    /// <summary>Head shot: the head snaps back, the legs give way and the body drops onto its left side.</summary>
    AnimationClip HeadShotDeath()
    {
        float T = Math.Clamp(0.75f + 0.1f * H, 0.75f, 1.3f);
        float fallX = -FallSide;
        float yLie = 0f;
        Draft At(float t)
        {
            float u = Mathf.Clamp01(t / T);
            var d = Stand(0f);
            float snap = Seg(u, 0f, 0.15f);
            float buckle = Seg(u, 0.05f, 0.4f);
            float fall = MathF.Pow(Mathf.Clamp01((u - 0.25f) / 0.7f), 1.6f);
            float limp = Seg(u, 0.12f, 0.45f);
            d.root.Y = Mathf.LerpUnclamped(Mathf.LerpUnclamped(H, 0.72f * H, buckle), yLie, fall);
            d.root.X = fallX * fall;
            d.e[bp.root] += new Vector3(4f * buckle, 0, FallRoll * fall);
            Chain(d, bp.neck, new Vector3(-25f * snap - 20f * limp, 8f * limp, 0), 0.2f);
            d.e[bp.head] += new Vector3(-22f * snap + 10f * limp, 0, 0);
            d.e[bp.jaw] += new Vector3(24f * limp, 0, 0);
            Chain(d, bp.tail, new Vector3(0, 20f * limp, 0), 0.3f);
            foreach (var l in bp.legs) d.free[l] = (Limp(l), limp, Splay(l, FallRoll));
            foreach (var a in bp.arms) d.e[a.upper] += new Vector3(20f * limp, 0, 0);
            return d;
        }
        yLie = LyingHeight(At, T);
        return Make(T + 0.4f, false, 40, t => At(MathF.Min(t, T)), Ground.Lie);
    }

    /// <summary>Body shot: the creature staggers, its knees give and it rolls onto its right side.</summary>
    AnimationClip BodyShotDeath()
    {
        float stagger = 1.1f + 0.08f * H, T = stagger + 1.1f;
        float yLie = 0f;
        Draft At(float t)
        {
            float u = Mathf.Clamp01(t / T);
            var d = Stand(0f);
            float sway = t < stagger ? MathF.Sin(MathF.Tau * t / stagger) : 0f;
            float weak = Seg(t, 0f, stagger);
            float buckle = Seg(t, stagger - 0.1f, stagger + 0.35f);
            float fall = MathF.Pow(Mathf.Clamp01((t - stagger - 0.2f) / 0.75f), 1.5f);
            float limp = Seg(t, stagger, stagger + 0.45f);
            d.root.Y = Mathf.LerpUnclamped(Mathf.LerpUnclamped(H * (1f - 0.04f * weak), 0.62f * H, buckle), yLie, fall);
            d.root.X = FallSide * fall;
            d.root.Z += -0.05f * s.trunkLength * sway;
            // a body dropping onto its belly levels out, so the chest and not the chin takes its weight
            float level = s.fallsOnBelly ? 12f * fall : 0f;
            d.e[bp.root] += new Vector3(6f * weak + 6f * buckle - level, 4f * sway, -8f * sway - FallRoll * fall);
            Chain(d, bp.neck, new Vector3(18f * weak - (s.fallsOnBelly ? 24f : 10f) * fall, 14f * sway, -6f * sway), 0.2f);
            d.e[bp.head] += new Vector3(8f * weak, 0, 0);
            d.e[bp.jaw] += new Vector3(12f * weak + 14f * limp, 0, 0);
            Wave(d, bp.tail, new Vector3(0, 8f * (1f - limp), 0), MathF.Tau * t / stagger, 0.4f);
            Chain(d, bp.tail, new Vector3(0, -18f * limp, 0), 0.3f);
            foreach (var l in bp.legs) d.free[l] = (Limp(l), limp, Splay(l, -FallRoll));
            return d;
        }
        yLie = LyingHeight(At, T);
        return Make(T + 0.4f, false, 48, t => At(MathF.Min(t, T)), Ground.Lie);
    }

    // --- the flyer ----------------------------------------------------------------------------

    Draft FlyPose(float ph, float flap)
    {
        var d = new Draft(bp.bones.Count, rest.position[bp.root]);
        d.root.Y += -0.05f * MathF.Cos(ph) * flap;
        Chain(d, bp.neck, new Vector3(s.neckAngle + 4f, 0, 0));
        d.e[bp.head] += new Vector3(-s.neckAngle, 0, 0);
        float w0 = 12f + 32f * MathF.Sin(ph) * flap, w1 = 18f * MathF.Sin(ph - 0.7f) * flap;
        // raising the left wing turns it about +Z the negative way
        d.e[bp.leftWing[0]] = new Vector3(4f * MathF.Cos(ph) * flap, 0, -w0);
        d.e[bp.rightWing[0]] = new Vector3(4f * MathF.Cos(ph) * flap, 0, w0);
        d.e[bp.leftWing[1]] = new Vector3(0, 0, -w1);
        d.e[bp.rightWing[1]] = new Vector3(0, 0, w1);
        foreach (var l in bp.legs) d.free[l] = (new Vector3(72f, 10f, 25f), 1f, 0f);
        return d;
    }

    AnimationClip Fly()
    {
        float T = 0.9f;
        return Make(T, true, 16, t => FlyPose(MathF.Tau * t / T, 1f));
    }

    /// <summary>Shot in the air: the wings crumple, then it lies on the ground with its wings spread out flat.</summary>
    AnimationClip FlyerDead()
    {
        float T = 1.4f;
        float yLie = 0f;
        Draft At(float t)
        {
            float u = Mathf.Clamp01(t / T);
            var d = FlyPose(0f, 0f);
            float crumple = Seg(u, 0f, 0.2f) * (1f - Seg(u, 0.25f, 0.8f));
            float lie = Seg(u, 0.2f, 1f);
            d.root.Y = Mathf.LerpUnclamped(d.root.Y, yLie, lie);
            d.e[bp.root] += new Vector3(10f * crumple, 0, 35f * crumple);
            float wing = -55f * crumple + 5f * lie;
            // negative roll lifts the left wing, positive the right one
            d.e[bp.leftWing[0]] = new Vector3(0, 0, wing);
            d.e[bp.rightWing[0]] = new Vector3(0, 0, -wing * 0.8f);
            d.e[bp.leftWing[1]] = new Vector3(0, -30f * crumple, -40f * crumple + 4f * lie);
            d.e[bp.rightWing[1]] = new Vector3(0, 30f * crumple, 40f * crumple - 4f * lie);
            foreach (var n in bp.neck) d.e[n] = Vector3.Zero;
            Chain(d, bp.neck, new Vector3(s.neckAngle + 12f * lie, 25f * lie, 0), 0.2f);
            d.e[bp.head] += new Vector3(10f * lie, 0, 8f * lie);
            d.e[bp.jaw] += new Vector3(16f * lie, 0, 0);
            return d;
        }
        yLie = LyingHeight(At, T);
        return Make(T + 0.3f, false, 20, t => At(MathF.Min(t, T)), Ground.Lie);
    }
}
