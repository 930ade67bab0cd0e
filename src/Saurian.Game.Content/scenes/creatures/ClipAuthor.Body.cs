using System.Numerics;
using Saurian.Engine;

namespace Saurian.Game.Content;

/// <summary>The extra clips of the species whose body controllers read named states: jumps, steps, sniffing, calls, swallowing, rising, trotting, swimming, drinking, sitting and sleeping.</summary>
internal sealed partial class ClipAuthor
{
    /// <summary>Clips by state suffix ("Walk", "StandJumpUp"), named with the model's prefix.</summary>
    public Dictionary<string, AnimationClip> BodyClips()
    {
        var d = new Dictionary<string, AnimationClip>();
        void Put(string state, AnimationClip c)
        {
            c.name = s.prefix + "|" + state;
            d[state] = c;
        }
        Put("Idle", IdleClip());
        Put("Walk", Gait(run: false).clip);
        Put("Run", Gait(run: true).clip);
        Put("Back", Gait(run: false, travel: -Vector3.UnitZ, pace: 0.6f).clip);
        Put("Creep", Gait(run: false, pace: 0.5f).clip);
        Put("SideStep", SideStep());
        Put("Hurt", HurtClip());
        Put("Attack", AttackClip());
        Put("Eat", EatClip());
        Put("Sniff", Sniff());
        Put("Call", Call(growl: false));
        Put("Growl", Call(growl: true));
        Put("Swallow", SwallowClip());
        var die = HeadShotDeath();
        Put("Die", die);
        var die2 = BodyShotDeath();
        Put("Die2", die2);
        Put("Rise", Reversed(die));
        Put("Rise2", Reversed(die2));
        Put("Trot", Trot());
        Put("Swim", Swim());
        Put("Drink", Drink());
        var sit = SitDown();
        Put("SitDown", sit);
        Put("SitLoop", SitLoop());
        Put("SitUp", Reversed(sit));
        var lie = SleepDown();
        Put("SleepDown", lie);
        Put("SleepLoop", SleepLoop());
        Put("WakeUp", Reversed(lie));
        Put("StartWalk", Gait(run: false, amp: u => Seg(u, 0f, 1f), strides: 2).clip);
        Put("StopWalk", Gait(run: false, amp: u => 1f - Seg(u, 0f, 1f), strides: 2).clip);
        if (biped)
        {
            Put("JumpUp", JumpUp());
            Put("JumpLoop", JumpLoop());
            Put("JumpDown", JumpDown());
            RaptorMoves(Put);
        }
        else HeavyMoves(Put);
        return d;
    }

    /// <summary>Stepping on the spot with the body rocking from side to side, for strafing.</summary>
    AnimationClip SideStep()
    {
        var (clip, _, _) = Gait(run: false, travel: Vector3.Zero, pace: 0.8f);
        return clip;
    }

    /// <summary>The head lowered toward the ground, nostrils working.</summary>
    AnimationClip Sniff()
    {
        float T = 2.2f;
        return Make(T, true, 24, t =>
        {
            float ph = MathF.Tau * t / T;
            var d = HeadDown(0.35f + 0.05f * MathF.Sin(ph), 2f);
            d.e[bp.head] += new Vector3(4f * MathF.Sin(4f * ph), 6f * MathF.Sin(ph), 0);
            Wave(d, bp.tail, new Vector3(0, 2.5f, 0), ph, 0.4f);
            return d;
        }, Ground.Clamp);
    }

    /// <summary>Head up, jaws wide: a call, or a lower, shaking growl.</summary>
    /// <param name="pose">The stance it is called from, by time; standing when none.</param>
    AnimationClip Call(bool growl, Func<float, Draft>? pose = null)
    {
        float T = growl ? 1.6f : 2f;
        return Make(T, true, 24, t =>
        {
            float u = t / T;
            float open = Seg(u, 0.05f, 0.3f) * (1f - Seg(u, 0.7f, 0.95f));
            var d = pose?.Invoke(t) ?? Stand(biped ? 0.02f : 0f);
            float shake = growl ? 3f * MathF.Sin(MathF.Tau * 6f * u) * open : 0f;
            Chain(d, bp.neck, new Vector3((growl ? 6f : -22f) * open, shake, 0));
            d.e[bp.head] += new Vector3((growl ? 4f : -12f) * open, shake, 0);
            d.e[bp.jaw] += new Vector3((growl ? 22f : 34f) * open, 0, 0);
            d.e[bp.root] += new Vector3((growl ? 4f : -4f) * open, 0, 0);
            Chain(d, bp.tail, new Vector3((growl ? -3f : 6f) * open, 0, 0));
            return d;
        }, Ground.Clamp);
    }

    /// <summary>Head thrown up and back with a gulp.</summary>
    AnimationClip SwallowClip()
    {
        float T = 1.4f;
        return Make(T, true, 20, t =>
        {
            float u = t / T;
            float up = Seg(u, 0f, 0.25f) * (1f - Seg(u, 0.6f, 1f));
            float gulp = MathF.Sin(MathF.PI * Mathf.Clamp01((u - 0.2f) / 0.3f));
            var d = Stand(biped ? 0.015f : 0f);
            Chain(d, bp.neck, new Vector3(-18f * up + 6f * gulp, 0, 0));
            d.e[bp.head] += new Vector3(-14f * up, 0, 0);
            d.e[bp.jaw] += new Vector3(8f * gulp, 0, 0);
            return d;
        }, Ground.Clamp);
    }

    /// <summary>Crouch, then thrust: the body leaves the ground by the controller's lift from halfway on.</summary>
    AnimationClip JumpUp()
    {
        float T = 0.45f;
        return Make(T, false, 12, t =>
        {
            float u = t / T;
            float crouch = Seg(u, 0f, 0.45f) * (1f - Seg(u, 0.45f, 0.8f));
            float push = Seg(u, 0.5f, 1f);
            var d = Stand(0.18f * crouch);
            d.e[bp.root] += new Vector3(10f * crouch - 6f * push, 0, 0);
            Chain(d, bp.tail, new Vector3(-8f * crouch + 10f * push, 0, 0));
            Chain(d, bp.neck, new Vector3(8f * crouch - 6f * push, 0, 0));
            foreach (var a in bp.arms) d.e[a.upper] += new Vector3(-30f * push, 0, 0);
            if (push > 0f)
                foreach (var l in hind) d.free[l] = (new Vector3(-20f, 40f, -25f), push, 0f);
            return d;
        });
    }

    /// <summary>In the air: legs drawn up, tail out straight for balance.</summary>
    AnimationClip JumpLoop()
    {
        float T = 0.6f;
        return Make(T, true, 12, t =>
        {
            float ph = MathF.Tau * t / T;
            var d = Stand(0f);
            d.e[bp.root] += new Vector3(-4f, 0, 0);
            Chain(d, bp.tail, new Vector3(6f, 0, 0));
            Wave(d, bp.tail, new Vector3(0, 2f, 0), ph, 0.3f);
            Chain(d, bp.neck, new Vector3(-4f, 0, 0));
            d.e[bp.jaw] += new Vector3(10f + 4f * MathF.Sin(ph), 0, 0);
            foreach (var a in bp.arms) d.e[a.upper] += new Vector3(-45f, 0, 0);
            foreach (var l in hind) d.free[l] = (new Vector3(-55f, 95f, -60f), 1f, 0f);
            return d;
        });
    }

    /// <summary>Touch-down: the legs take the weight in a deep crouch and straighten again.</summary>
    AnimationClip JumpDown()
    {
        float T = 0.5f;
        return Make(T, false, 12, t =>
        {
            float u = t / T;
            float give = Seg(u, 0f, 0.3f) * (1f - Seg(u, 0.35f, 1f));
            var d = Stand(0.16f * give);
            d.e[bp.root] += new Vector3(8f * give, 0, 0);
            Chain(d, bp.tail, new Vector3(-6f * give, 0, 0));
            Chain(d, bp.neck, new Vector3(6f * give, 0, 0));
            foreach (var a in bp.arms) d.e[a.upper] += new Vector3(-20f * (1f - u), 0, 0);
            return d;
        }, Ground.Clamp);
    }

    /// <summary>The clip played backwards: rising from where a death leaves the body.</summary>
    static AnimationClip Reversed(AnimationClip c)
    {
        var r = new AnimationClip(c.name, c.length, false);
        foreach (var curve in c.curves)
        {
            var n = r.Curve(curve.path);
            foreach (var k in curve.positions) n.Position(c.length - k.time, k.value);
            foreach (var k in curve.rotations) n.Rotation(c.length - k.time, k.value);
            foreach (var k in curve.scales) n.Scale(c.length - k.time, k.value);
        }
        return r;
    }
}
