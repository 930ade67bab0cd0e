/*
 * Drives one poacher through his routine of running, crouching, firing and patrolling, and checks
 * when each change comes and what injury or death does to it. The Rig builds a camp with start,
 * end and cover points and steps the runtime at 60 frames a second. Its Run method turns changes
 * of the controller's AnimValue and the gun's Is_Shooting into timed events. Tests compare these
 * events, or the state left after a run, with what the speeds and delays predict.
 */
using Saurian.Game;
using Xunit;

namespace Saurian.Game.Tests.Creatures;

public class EnemyControllerTests
{
    const float Dt = 1f / 60f;

    /// <summary>
    /// A camp with one enemy, one gun and one controller. Events pile up over successive Run calls
    /// and carry the runtime's time, not the time since the last call.
    /// </summary>
    sealed class Rig
    {
        public Runtime rt;
        public EnemyController_New c;
        public EnemyDetails d;
        public EnemyGunShoot gun;
        public GameObject root;
        public readonly List<(float t, string what)> events = new();

        public Rig(int animationCount, bool onlyRun = false, float speed = 5f, Vector3[]? covers = null, Vector3? charAt = null)
        {
            rt = new Runtime(new RuntimeOptions { catchExceptions = false });
            rt.MakeCurrent();
            rt.scenes.Register("S", _ => { });
            rt.scenes.LoadSceneImmediate("S");
            root = new GameObject("Camp");
            // Makes a child of the camp at a local position; the camp itself stays at the origin,
            // so local and world positions agree.
            GameObject P(string n, Vector3 at)
            {
                var g = new GameObject(n);
                g.transform.SetParent(root.transform, false);
                g.transform.localPosition = at;
                return g;
            }
            var ch = P("Poacher", charAt ?? Vector3.Zero);
            d = ch.AddComponent<EnemyDetails>();
            var gunGo = P("Gun", Vector3.Zero);
            gun = gunGo.AddComponent<EnemyGunShoot>();
            var ctl = new GameObject("Controller");
            // The object is switched off while its fields are filled in, so the controller starts
            // up only once its points, gun and timings are set.
            ctl.SetActive(false);
            c = ctl.AddComponent<EnemyController_New>();
            c.Enemy_Char = ch;
            c.Point_Start = P("Start", Vector3.Zero);
            // The leg from start to end is 10 m, which takes 2 s at the default speed of 5.
            c.Point_End = P("End", new Vector3(0f, 0f, 10f));
            c.Points_Crouch = (covers ?? new[] { new Vector3(6f, 0f, 10f) }).Select((v, i) => P("Cover" + i, v)).ToArray();
            c.GunObject = gunGo;
            c.speed = speed;
            c.AnimationCount = animationCount;
            c.Is_OnlyRun = onlyRun;
            c.Starting_Time = 1;
            c.ShootDelay = 3;
            // No animation used here has the value -1, so even a first change to animation 0 is
            // logged.
            c.AnimValue = -1;
            ctl.SetActive(true);
        }

        public float Now => rt.time.time;

        /// <summary>
        /// Steps frame by frame and logs only changes. A shot that starts and ends inside one frame
        /// would not be seen.
        /// </summary>
        public void Run(float seconds)
        {
            int anim = c.AnimValue;
            // Starts at false on each call, so a shot still on from the previous Run is logged
            // again as a new one; a test that counts shots should use a single Run.
            bool shooting = false;
            int frames = (int)MathF.Round(seconds / Dt);
            for (int i = 0; i < frames; i++)
            {
                rt.Step(Dt);
                // A destroyed component compares equal to null; it must be tested before AnimValue
                // is read, and nothing more can be logged after it.
                if (c == null) { events.Add((Now, "gone")); return; }
                if (c.AnimValue != anim) { anim = c.AnimValue; events.Add((Now, "anim " + anim)); }
                if (gun.Is_Shooting && !shooting) events.Add((Now, "shot"));
                if (!gun.Is_Shooting && shooting) events.Add((Now, "shot off"));
                shooting = gun.Is_Shooting;
            }
        }
    }

    /// <summary>
    /// Each row holds the animation count, the run-only flag and the full list of expected events
    /// as "seconds event". An extra event fails the test as much as a missing one.
    /// </summary>
    public static IEnumerable<object[]> Timelines() => new[]
    {
        // runs 10 m at 5 m/s after its 1 s start, crouches for 2 s, fires at 1, 1.5 and 2 s for 0.2 s each,
        // back to crouch at 3 s and the next burst ShootDelay (3 s) later
        new object[] { 1, false, new[]
        {
            "1.00 anim 1", "3.00 anim 3", "5.00 anim 5", "6.00 shot", "6.20 shot off", "6.50 shot", "6.70 shot off", "7.00 shot", "7.20 shot off",
            "8.00 anim 3", "11.00 anim 5", "12.00 shot", "12.20 shot off", "12.50 shot", "12.70 shot off", "13.00 shot", "13.20 shot off", "14.00 anim 3",
        } },
        // a runner is gone when it reaches the end
        new object[] { 1, true, new[] { "1.00 anim 1", "3.00 gone" } },
        // neither patrol nor run: it stays at the end
        new object[] { 2, false, new[] { "1.00 anim 2" } },
        // patrol: 2 s a leg, a pause of a second and a few frames at each end (the first arrival pauses twice)
        new object[] { 0, false, new[] { "1.00 anim 0", "3.02 anim 25", "4.06 anim 0", "4.08 anim 25", "5.11 anim 0", "7.11 anim 25", "8.15 anim 0", "10.15 anim 25", "11.18 anim 0", "13.18 anim 25" } },
    };

    [Theory]
    [MemberData(nameof(Timelines))]
    public void EveryTimingOfTheRhythm(int animationCount, bool onlyRun, string[] expected)
    {
        var r = new Rig(animationCount, onlyRun);
        // Just long enough to take in the last expected event, at 14.00 s.
        r.Run(14.1f);
        var got = r.events.Select(e => (e.t, e.what)).ToList();
        // The lengths are compared first, so the loop cannot run past the end, and the message
        // prints the whole timeline that came out.
        Assert.True(expected.Length == got.Count, string.Join(", ", got.Select(g => $"{g.t:0.00} {g.what}")));
        for (int i = 0; i < expected.Length; i++)
        {
            // The limit of two parts keeps the event whole: "1.00 anim 1" becomes "1.00" and "anim
            // 1".
            var parts = expected[i].Split(' ', 2);
            float t = float.Parse(parts[0], System.Globalization.CultureInfo.InvariantCulture);
            Assert.Equal(parts[1], got[i].what);
            // Two and a half frames are about 0.042 s, enough for waits and arrivals that fall on
            // the next frame.
            Assert.True(MathF.Abs(got[i].t - t) <= 2.5f * Dt, $"{expected[i]} came at {got[i].t:0.000}");
        }
    }

    [Fact]
    public void AHurtEnemyRunsAtEightToTheNearestOfSeveralCoversAndFiresFromThere()
    {
        // The middle cover is the nearest both from the enemy's place at 2 s, (0, 0, 5), at about
        // 8.9 m, and from the end point, at 5 m. The others are over 15 m away in both cases.
        var covers = new[] { new Vector3(-20f, 0f, 12f), new Vector3(4f, 0f, 13f), new Vector3(15f, 0f, 0f) };
        var r = new Rig(0, covers: covers);
        r.Run(2f);
        r.d.Is_Hurted = true;
        r.Run(1.5f);
        Assert.Equal(r.c.Points_Crouch[1], r.c.Point_Target);
        Assert.Equal(EnemyController_New.CoverSpeed, r.c.speed);
        // At 3.5 s he is still running; one second later he must stand exactly on the cover and
        // crouch.
        Assert.Equal(1, r.c.AnimValue);
        r.Run(1f);
        Assert.Equal(covers[1], r.c.Enemy_Char!.transform.localPosition);
        Assert.Equal(3, r.c.AnimValue);
        r.Run(4f);
        Assert.Contains(r.events, e => e.what == "shot");
    }

    [Fact]
    public void HurtOnTheWayBackItStillCrouchesAtCover()
    {
        var covers = new[] { new Vector3(3f, 0f, -2f) };
        var r = new Rig(0, covers: covers);
        // out, both pauses at the end, and most of the way back
        r.Run(6.5f);
        // He turned back at about 5.1 s, so he has done some 7 of the 10 m and is about 3 m short
        // of the start.
        r.d.Is_Hurted = true;
        r.Run(3f);
        Assert.Equal(covers[0], r.c.Enemy_Char!.transform.localPosition);
        Assert.Equal(3, r.c.AnimValue);
    }

    [Fact]
    public void EquallyNearCoversChooseTheLaterOne()
    {
        // All three lie 5 m from the origin, where the enemy still stands because no frame has
        // run. The last one winning means an equal distance replaces the earlier choice.
        var covers = new[] { new Vector3(5f, 0f, 0f), new Vector3(-5f, 0f, 0f), new Vector3(0f, 0f, 5f) };
        var r = new Rig(0, covers: covers);
        r.c.Check_CrouchPoint();
        Assert.Equal(5f, r.c.Dist_Short);
        Assert.Equal(r.c.Points_Crouch[2], r.c.Point_Target);
    }

    [Fact]
    public void ADeadEnemyFiresNoScheduledShotAndStartsNoBurst()
    {
        var r = new Rig(1);
        // crouched at 3 s, the burst is due at 5 s: it dies in between
        r.Run(4.5f);
        // Zero health alone does not mark him dead; CheckDead has to be called to set Is_Dead.
        r.d.Enemy_Helath = 0;
        r.d.CheckDead();
        Assert.True(r.d.Is_Dead);
        r.Run(1f);
        // the burst starts (the pose) but its scheduled shots fire nothing
        r.Run(10f);
        Assert.DoesNotContain(r.events, e => e.what == "shot");
        // The gun's own counter backs up the event list, which sees the gun only once a frame.
        Assert.Equal(0, r.gun.shots);
        // and after its crouch no new burst is scheduled
        Assert.DoesNotContain(r.events, e => e.what == "anim 5" && e.t > 9f);
    }

    [Fact]
    public void ADeadEnemyAtAPointIsNotMovedAndTriggersNothing()
    {
        var r = new Rig(1);
        // After 1.9 s of running he is 9.5 m along, half a metre before the end. Alive, he would
        // arrive and crouch at 3 s.
        r.Run(2.9f);
        r.d.Enemy_Helath = 0;
        r.d.CheckDead2();
        var at = r.c.Enemy_Char!.transform.localPosition;
        r.Run(3f);
        Assert.Equal(at, r.c.Enemy_Char.transform.localPosition);
        // Still the running animation: the arrival that would have set 3 did not happen.
        Assert.Equal(1, r.c.AnimValue);
    }

    /// <summary>
    /// Only a value above zero counts as time left; zero and below must stay untouched. How far or
    /// which way the value moves is not checked.
    /// </summary>
    [Theory]
    [InlineData(0.1f, true)]
    [InlineData(0f, false)]
    [InlineData(-1f, false)]
    public void SpeedUpEnemyRunOnlyActsWhileTimeIsLeft(float start, bool changes)
    {
        var r = new Rig(0);
        EnemyDetails.SpeedOfEnmey = start;
        r.d.SpeedUpEnemyRun();
        Assert.Equal(changes, EnemyDetails.SpeedOfEnmey != start);
        // The field is static, so it is put back to zero for whatever runs next on this thread.
        EnemyDetails.SpeedOfEnmey = 0f;
    }

    [Fact]
    public void TheRunAwayRecordTurnsToAlertOnceWhenFireStarts()
    {
        var r = new Rig(0);
        var fs = new GameObject("Fire").AddComponent<FireStarted>();
        var ra = new GameObject("RunAway").AddComponent<EnemyDetailsRunAway>();
        r.Run(0.1f);
        Assert.Equal(EnemyDetailsRunAway.EnemyState.IdleState, ra.Enemy_State);
        fs.Is_FireStarted = true;
        r.Run(0.1f);
        Assert.Equal(EnemyDetailsRunAway.EnemyState.AlertState, ra.Enemy_State);
        // Set by hand while the fire still burns: if the alert were set in every frame, the next
        // run would overwrite it.
        ra.Enemy_State = EnemyDetailsRunAway.EnemyState.RunState;
        r.Run(0.1f);
        Assert.Equal(EnemyDetailsRunAway.EnemyState.RunState, ra.Enemy_State);
        ra.Health = 0;
        ra.CheckHealth();
        Assert.Equal(EnemyDetailsRunAway.EnemyState.DeadState, ra.Enemy_State);
    }
}
