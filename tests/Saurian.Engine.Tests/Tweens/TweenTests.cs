/*
 * Checks tweens by running frames by hand: a test builds a Runtime, starts tweens on transforms or
 * on local variables through getter and setter lambdas, steps a fixed time, and compares the value
 * with one worked out from the elapsed time. The Runtime is built before the game objects, because
 * new GameObject is not handed one. Callbacks append to lists, so their order is checked as well
 * as their number.
 */
using System.Collections;
using System.Numerics;
using Saurian.Engine;

namespace Saurian.Engine.Tests.Tweening;

/// <summary>
/// Holds a coroutine that waits on the tween's completion and then raises done. The tween has to be
/// assigned before Wait starts, since it is dereferenced with no null check.
/// </summary>
public class TweenWaiter : Behaviour
{
    public Tween? tween;
    public bool done;
    public IEnumerator Wait()
    {
        yield return tween!.WaitForCompletion();
        done = true;
    }
}

public class TweenTests
{
    /// <summary>
    /// A quarter is exact in binary floating point, so four steps add up to exactly 1 and two to
    /// exactly 0.5, and the ends of cycles and delays fall right on a frame.
    /// </summary>
    const float Dt = 0.25f;

    static Runtime NewRuntime() => new(new RuntimeOptions { catchExceptions = false, logSink = (_, _) => { } });

    /// <summary>
    /// Two cycles of one second take eight steps of 2.5 units. At the fifth step Restart is back at
    /// 2.5, Yoyo has turned round to 7.5, and Incremental carries on from 10 to 12.5.
    /// </summary>
    [Theory]
    [InlineData(LoopType.Restart, new[] { 2.5f, 5f, 7.5f, 10f, 2.5f, 5f, 7.5f, 10f })]
    [InlineData(LoopType.Yoyo, new[] { 2.5f, 5f, 7.5f, 10f, 7.5f, 5f, 2.5f, 0f })]
    [InlineData(LoopType.Incremental, new[] { 2.5f, 5f, 7.5f, 10f, 12.5f, 15f, 17.5f, 20f })]
    public void Loops_follow_their_type_and_call_backs_come_in_order(LoopType type, float[] xs)
    {
        var rt = NewRuntime();
        var go = new GameObject("t");
        var log = new List<string>();
        go.transform.DOMoveX(10f, 1f).SetEase(Ease.Linear).SetLoops(2, type)
            .OnStart(() => log.Add("start")).OnUpdate(() => log.Add("update"))
            .OnStepComplete(() => log.Add("step")).OnComplete(() => log.Add("complete")).OnKill(() => log.Add("kill"));

        var seen = new List<float>();
        for (int i = 0; i < xs.Length; i++) { rt.Step(Dt); seen.Add(go.transform.position.X); }
        Assert.Equal(xs, seen.Select(v => MathF.Round(v, 3)).ToArray());

        Assert.Equal("start", log[0]);
        Assert.Equal(xs.Length, log.Count(e => e == "update"));
        // Skipping "start" and three updates leaves the fourth update, which ends the first cycle.
        // "step" follows that frame's "update", and at the very end "complete" comes before
        // "kill".
        Assert.Equal(new[] { "update", "step", "update", "update", "update", "update", "step", "complete", "kill" }, log.Skip(4).ToArray());
        rt.Step(Dt);
        Assert.Equal(xs[^1], go.transform.position.X, 3);
        Assert.Equal(0, rt.tweens.activeCount);
    }

    /// <summary>
    /// Two steps reach the middle of a one second tween, so the value is 10 times the ease at 0.5.
    /// For OutBounce that is 7.5625 * (0.5 - 1.5 / 2.75)^2 + 0.75 = 0.765625.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.5f)]
    [InlineData(Ease.InQuad, 0.25f)]
    [InlineData(Ease.OutQuad, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.5f)]
    [InlineData(Ease.InCubic, 0.125f)]
    [InlineData(Ease.OutCubic, 0.875f)]
    [InlineData(Ease.InOutSine, 0.5f)]
    [InlineData(Ease.OutBounce, 0.765625f)]
    public void A_tween_follows_its_ease(Ease ease, float atHalf)
    {
        var rt = NewRuntime();
        float v = 0f;
        rt.tweens.To(() => v, x => v = x, 10f, 1f).SetEase(ease);
        rt.RunFrames(2, Dt);
        Assert.Equal(atHalf * 10f, v, 3);
    }

    [Fact]
    public void Every_ease_starts_at_zero_and_ends_at_one()
    {
        foreach (Ease e in Enum.GetValues<Ease>())
        {
            Assert.Equal(0f, EaseCurves.Evaluate(e, 0f), 4);
            Assert.Equal(1f, EaseCurves.Evaluate(e, 1f), 4);
            // Just before the end the curve must already be near 1, so one that jumps at the last
            // instant fails; the margin of 0.1 leaves room for overshoot.
            float mid = EaseCurves.Evaluate(e, 0.999f);
            Assert.InRange(mid, 0.9f, 1.1f);
        }
    }

    [Fact]
    public void A_delayed_tween_reads_its_start_after_the_delay()
    {
        var rt = NewRuntime();
        var go = new GameObject("t");
        bool started = false;
        go.transform.DOLocalMoveY(115f, 1f).SetEase(Ease.Linear).SetDelay(0.5f).OnStart(() => started = true);
        rt.Step(Dt);
        go.transform.localPosition = new Vector3(0, 15f, 0); // moved while the tween waits
        Assert.False(started);
        rt.Step(Dt); // the delay is used up exactly: the tween starts from where the object is now
        Assert.True(started);
        Assert.Equal(15f, go.transform.localPosition.Y, 3);
        rt.RunFrames(2, Dt);
        // 15 + (115 - 15) * 0.5 = 65; a start read at creation, from 0, would give 57.5.
        Assert.Equal(65f, go.transform.localPosition.Y, 3);
    }

    [Fact]
    public void Time_scale_zero_freezes_scaled_tweens_while_unscaled_ones_run()
    {
        var rt = NewRuntime();
        float scaled = 0f, real = 0f;
        rt.tweens.To(() => scaled, x => scaled = x, 1f, 1f).SetEase(Ease.Linear);
        // SetUpdate(true) puts this tween on unscaled time, so it counts all four steps and ends
        // at 1, while the other misses the two frozen frames and ends at 0.5.
        rt.tweens.To(() => real, x => real = x, 1f, 1f).SetEase(Ease.Linear).SetUpdate(true);
        rt.Step(Dt);
        rt.time.timeScale = 0f;
        rt.RunFrames(2, Dt);
        Assert.Equal(0.25f, scaled, 4);
        Assert.Equal(0.75f, real, 4);
        rt.time.timeScale = 1f;
        rt.Step(Dt);
        Assert.Equal(0.5f, scaled, 4);
        Assert.Equal(1f, real, 4);
    }

    [Fact]
    public void Kill_by_target_stops_only_that_targets_tweens_and_a_destroyed_target_ends_quietly()
    {
        var rt = NewRuntime();
        var a = new GameObject("a");
        var b = new GameObject("b");
        var c = new GameObject("c");
        var calls = new List<string>();
        a.transform.DOMoveX(10f, 1f).OnKill(() => calls.Add("a-x"));
        a.transform.DOScale(2f, 1f);
        b.transform.DOMoveX(10f, 1f).SetEase(Ease.Linear);
        c.transform.DOMoveX(10f, 1f).OnComplete(() => calls.Add("c-complete")).OnKill(() => calls.Add("c-kill"));
        rt.Step(Dt);

        // Kill returns how many tweens it ended, here the move and the scale, and runs OnKill
        // before it returns: no frame is stepped before the list is checked.
        Assert.Equal(2, rt.tweens.Kill(a.transform));
        Assert.Equal(new[] { "a-x" }, calls);
        Assert.Equal(0, rt.tweens.Kill(a));
        Assert.True(rt.tweens.IsTweening(b)); // a game object matches its transform's tweens

        EngineObject.Destroy(c);
        // Two seconds outlast what is left of the one second tweens, so a late callback from the
        // destroyed object would have shown up in the list.
        rt.RunFrames(8, Dt);
        Assert.Equal(new[] { "a-x" }, calls);
        Assert.Equal(10f, b.transform.position.X, 3);
        Assert.Equal(0, rt.tweens.activeCount);
    }

    [Fact]
    public void A_linked_loop_pauses_or_dies_when_its_element_is_switched_off()
    {
        var rt = NewRuntime();
        var arrows = new GameObject("arrows");
        var pulse = new GameObject("pulse");
        pulse.transform.SetParent(arrows.transform, false);
        var blink = new GameObject("blink");
        blink.transform.SetParent(arrows.transform, false);
        var pausing = pulse.transform.DOScaleX(2f, 1f).SetEase(Ease.Linear).SetLoops(LoopMode.pingPong)
            .SetLink(pulse, LinkBehaviour.PauseOnDisablePlayOnEnable);
        var dying = blink.transform.DOScaleX(2f, 1f).SetLoops(LoopMode.loop).SetLink(blink, LinkBehaviour.KillOnDisable);

        rt.Step(Dt);
        // Switching off the parent must reach both links, although they name the children. The
        // pulse stays at 1 + 0.25 through the three frames, and the blink's tween is gone for
        // good.
        arrows.SetActive(false);
        rt.RunFrames(3, Dt);
        Assert.Equal(1.25f, pulse.transform.localScale.X, 3);
        Assert.False(dying.IsActive());
        Assert.True(pausing.IsActive());

        arrows.SetActive(true);
        rt.RunFrames(4, Dt); // on to the end of the first cycle and a quarter back
        Assert.Equal(1.75f, pulse.transform.localScale.X, 3);
    }

    [Fact]
    public void A_sequence_lays_out_appends_joins_intervals_and_call_backs()
    {
        var rt = NewRuntime();
        var go = new GameObject("s");
        var t = go.transform;
        var log = new List<string>();
        // The timeline is: x and scale from 0 to 0.5, a gap to 1, the callback at 1, then x again
        // to 1.5. The inserted z move fills 0.25 to 0.5 and adds nothing to the length.
        var seq = rt.tweens.Sequence()
            .Append(t.DOMoveX(1f, 0.5f).SetEase(Ease.Linear))
            .Join(t.DOScaleY(3f, 0.5f).SetEase(Ease.Linear))
            .AppendInterval(0.5f)
            .AppendCallback(() => log.Add("halfway@" + t.position.X))
            .Append(t.DOMoveX(3f, 0.5f).SetEase(Ease.Linear))
            .Insert(0.25f, t.DOMoveZ(5f, 0.25f).SetEase(Ease.Linear));
        seq.OnComplete(() => log.Add("done"));
        Assert.Equal(1.5f, seq.Duration());

        rt.Step(Dt);
        Assert.Equal(0.5f, t.position.X, 3);
        Assert.Equal(2f, t.localScale.Y, 3);
        Assert.Equal(0f, t.position.Z, 3);
        rt.Step(Dt);
        Assert.Equal(1f, t.position.X, 3);
        Assert.Equal(5f, t.position.Z, 3);
        rt.RunFrames(2, Dt);
        Assert.Equal(new[] { "halfway@1" }, log);
        Assert.Equal(1f, t.position.X, 3);
        rt.RunFrames(2, Dt);
        Assert.Equal(3f, t.position.X, 3);
        Assert.Equal(3f, t.localScale.Y, 3);
        Assert.Equal(new[] { "halfway@1", "done" }, log);
    }

    [Fact]
    public void A_routine_waits_for_completion_and_shakes_end_where_they_began()
    {
        var rt = NewRuntime();
        var go = new GameObject("rig");
        go.transform.localPosition = new Vector3(1, 2, 3);
        // The strength is zero on Y and Z, so those must stay exactly equal while X moves.
        var shake = go.transform.DOShakePosition(0.3f, new Vector3(2.5f, 0, 0)).SetEase(Ease.InOutElastic);
        var w = go.AddComponent<TweenWaiter>();
        w.tween = shake;
        w.StartCoroutine(w.Wait());
        bool moved = false;
        for (int i = 0; i < 17; i++)
        {
            rt.Step(1 / 60f);
            var p = go.transform.localPosition;
            Assert.Equal(2f, p.Y);
            Assert.Equal(3f, p.Z);
            moved |= MathF.Abs(p.X - 1f) > 0.05f;
        }
        Assert.True(moved);
        Assert.False(w.done);
        // 17 frames last 0.283 s, just short of 0.3; three more make 0.333 s, enough to finish the
        // shake and resume the routine.
        rt.RunFrames(3, 1 / 60f);
        Assert.True(w.done);
        Assert.Equal(new Vector3(1, 2, 3), go.transform.localPosition);
    }

    [Fact]
    public void Shortening_a_running_tween_keeps_its_progress()
    {
        var rt = NewRuntime();
        float v = 0f;
        var tw = rt.tweens.To(() => v, x => v = x, 10f, 2f).SetEase(Ease.Linear);
        rt.RunFrames(2, Dt);
        Assert.Equal(2.5f, v, 3);
        // Progress is kept as a fraction: 0.25 done plus 0.25 s of 1 s gives 0.5. Keeping the
        // elapsed seconds instead would give 0.75, or 7.5.
        tw.duration = 1f;
        rt.Step(Dt);
        Assert.Equal(5f, v, 3); // a quarter through, then a quarter of the new second
        // With no duration left, the next step goes straight to the end value and retires the
        // tween.
        tw.duration = 0f;
        rt.Step(Dt);
        Assert.Equal(10f, v, 3);
        Assert.False(tw.IsActive());
    }
}
