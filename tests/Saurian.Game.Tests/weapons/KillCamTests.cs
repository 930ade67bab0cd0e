/*
 * Plays scripted hunts and checks the bullet flight that follows a kill: which kills are flown,
 * when time, the play canvas and the aim camera are taken and given back, and how a press ends it
 * early. The hunt tests build a fixture through Hunt, mostly fire with Shoot, then advance frames
 * and read the singletons KillCam.myScript, raycastfire.myscript and CameraController.myScript.
 * Those are shared by the running hunt, so they are read only once Hunt has returned. Two further
 * tests drive BulletCamera alone on a bare Runtime, with no level at all.
 */
using Saurian.Game;
using Saurian.Game.Content;
using Saurian.Game.Tests.Hunt;
using Xunit;

namespace Saurian.Game.Tests.Weapons;

public class KillCamTests
{
    static LevelDef[] BodyShotRaptor() => HuntFixture.OneRaptorLevels((_, c) => c.Is_BodyShot = true);

    /// <summary>
    /// A null mode leaves the kill camera preference unwritten, so the game's own default is what
    /// gets tested; a number is stored as it is, even one with no meaning such as 9.
    /// </summary>
    static HuntFixture Hunt(int? mode, LevelDef[]? levels = null)
    {
        var f = new HuntFixture(level: 3, levels: levels, prefs: p =>
        {
            p.SetInt(MyGamePrefs.Unlocked_Levels, 3);
            if (mode.HasValue) p.SetInt(MyGamePrefs.KillCamMode, mode.Value);
        });
        f.Hunt();
        f.ZoomTo(6f);
        return f;
    }

    /// <summary>
    /// Aiming at the centre of the chosen part's bounds makes the head flag alone decide which part
    /// is hit. A second call must wait for the recoil and for any running flight.
    /// </summary>
    static void Shoot(HuntFixture f, GameObject creature, bool head)
    {
        f.AimAt(HuntFixture.Part(creature, head).bounds.center);
        f.Fire();
    }

    [Fact]
    public void TheLastKillFliesDetachesBeforeImpactAndGivesTheAimBackTwoSecondsAfter()
    {
        // With no preference stored the last kill is flown, and the level's only raptor is the
        // last one, so a single shot is enough.
        using var f = Hunt(null);
        var raptor = f.Info.Targets[0];
        var cc = CameraController.myScript;
        var kc = KillCam.myScript!;
        Shoot(f, raptor, head: true);
        Assert.Equal(1, kc.flights);
        var bf = kc.flight;
        Assert.NotNull(bf);
        Assert.False(cc.enabled);
        Assert.Equal(BulletCamera.SlowMotion, f.rt.time.timeScale);
        Assert.Contains(f.log, l => l.Contains("kill camera: " + SpeciesTable.Of(Species.Rap).DisplayName + " at ") && l.EndsWith(" m"));
        // Held in a local because kc.flight is null once the flight ends, while the camera must
        // still be examined after that.
        var cam = bf.mT_BulletCamera;
        var hud = f.gm.Canvas_PlayArea;
        Assert.False(hud.activeSelf);

        // the camera is let go while the bullet is still short of the mark
        int frames = 0;
        // Both loops share one counter and its limit of 400, so a flight that never ends fails the
        // range check below instead of hanging.
        while (cam!.parent != null && frames < 400) { f.Step(); frames++; }
        Assert.Null(cam.parent);
        Assert.True(bf.mfTime < 1f, $"detached at {bf.mfTime}");
        // Temp is the point the bullet flies to, so these two checks say the same in time and in
        // space: the camera parts while some of the flight remains.
        Assert.True(Vec3.Distance(bf.transform.position, raycastfire.myscript.Temp) > 0.5f);
        while (!bf.impactReached && frames < 400) { f.Step(); frames++; }
        // a fixed number of frames, whatever the time scale: about 107 curved and 10 straight
        Assert.InRange(frames, 110, 125);
        // Time is back to normal at the impact, compared to three decimals, although the aim is
        // still withheld.
        Assert.Equal(1f, f.rt.time.timeScale, 3);

        // 1.9 s and then 0.2 s more bracket the two-second hold: nothing is handed back at 1.9 s,
        // everything is by 2.1 s. The local cam still holds its reference, so cam == null turns
        // true through the type's own operator once the object is destroyed.
        f.Seconds(1.9f);
        Assert.False(cc.enabled);
        Assert.True(cam != null);
        f.Seconds(0.2f);
        Assert.True(cam == null);
        Assert.True(cc.enabled);
        Assert.Null(kc.flight);
        Assert.Equal(1f, f.rt.time.timeScale);
    }

    [Fact]
    public void ABodyShotDeathWaitsOneSecondForTheBullet()
    {
        using var f = Hunt(KillCam.EveryKill, BodyShotRaptor());
        var raptor = f.Info.Targets[0];
        var d = f.Creature();
        // Set to 50 so that one body hit kills.
        d.mf_Health = 50f;
        Shoot(f, raptor, head: false);
        Assert.True(raycastfire.myscript.Is_BulletFollow);
        Assert.True(d.IsDead);
        // The creature counts as dead at once, but its fall is held back until the bullet has had
        // its time.
        Assert.NotEqual(Dinos_Controller.Dino_State.Normal_Dead, d.m_CurrentDinoState);
        // Steps back one frame from the present time to get the start of the wait. The final
        // comparison rounds to one decimal, so about 0.96 s to 1.04 s passes.
        float shotAt = f.rt.time.time - f.rt.time.deltaTime;
        f.Until(() => d.m_CurrentDinoState == Dinos_Controller.Dino_State.Normal_Dead, 10f);
        Assert.Equal(1f, f.rt.time.time - shotAt, 1);
    }

    [Fact]
    public void WithTheCameraOffABodyShotFallsAtOnce()
    {
        // The same shot as in the test above with only the setting changed, so the missing delay
        // can come from nothing else.
        using var f = Hunt(KillCam.Never, BodyShotRaptor());
        var d = f.Creature();
        d.mf_Health = 50f;
        Shoot(f, f.Info.Targets[0], head: false);
        Assert.False(raycastfire.myscript.Is_BulletFollow);
        Assert.Equal(Dinos_Controller.Dino_State.Normal_Dead, d.m_CurrentDinoState);
        Assert.Equal(0, KillCam.myScript!.flights);
    }

    [Theory]
    [InlineData(KeyCode.Space)]
    [InlineData(KeyCode.Escape)]
    [InlineData(KeyCode.Mouse0)]
    public void APressSkipsToTheEndAtOnceWithoutFiringOrPausing(KeyCode key)
    {
        using var f = Hunt(null);
        var kc = KillCam.myScript!;
        int ammo = f.Shooter.currentammo;
        Shoot(f, f.Info.Targets[0], head: true);
        // Read again after the shot, so the later comparison shows a round lost to the skipping
        // press and not the one that made the kill.
        ammo = f.Shooter.currentammo;
        var bf = kc.flight;
        var cam = bf!.mT_BulletCamera;
        // Ten frames in, the bullet is well short of its end, which takes well over a hundred
        // frames untouched.
        f.Step(10);
        if (key == KeyCode.Mouse0) { f.feed.MouseButton(0, true); f.Step(); f.feed.MouseButton(0, false); f.Step(); }
        else { f.feed.KeyDown(key); f.Step(); f.feed.KeyUp(key); f.Step(); }
        Assert.Null(kc.flight);
        Assert.True(cam == null);
        Assert.True(CameraController.myScript.enabled);
        Assert.Equal(1f, f.rt.time.timeScale);
        // The bullet may be gone already; if it still exists, a time above 1 means it was put past
        // the end of its path.
        Assert.True(bf == null || bf.mfTime > 1f);
        // Three more frames give a late reaction to the press, a shot or a pause, the chance to
        // show.
        f.Step(3);
        Assert.Equal(ammo, f.Shooter.currentammo);
        Assert.NotEqual(GameState.Level_Pause, f.gm.m_CurrentGameState);
        // the level's bookkeeping was settled by the shot
        Assert.Equal(GameState.Level_Complete, f.gm.m_CurrentGameState);
        Assert.Equal(0, f.Info.mi_TotalTargets);
    }

    static LevelDef[] TwoRaptors() => HuntFixture.OneRaptorLevels((d, c) =>
    {
        // The count and the list of placements are raised together so that the level's target
        // total agrees with the creatures present. The copy stands 6 units along x and uses its
        // own position as waypoint.
        d.Counts[Species.Rap] = 2;
        var at = c.Position + new Vector3(6f, 0f, 0f);
        var second = new CreaturePlacement
        {
            Species = c.Species, Position = at, Yaw = c.Yaw, Waypoint = at, Refuge = c.Refuge, StartState = c.StartState,
            mf_WalkSpeed = c.mf_WalkSpeed, mf_RunSpeed = c.mf_RunSpeed, Attack_Dist = c.Attack_Dist,
        };
        d.Creatures.Add(second);
    });

    /// <summary>
    /// With two kills, 0 flies both, 1 only the last and 2 none; an unset preference and the
    /// unknown value 9 both act like 1.
    /// </summary>
    [Theory]
    [InlineData(0, 2)]
    [InlineData(1, 1)]
    [InlineData(2, 0)]
    [InlineData(null, 1)]
    [InlineData(9, 1)]
    public void TheSettingChoosesWhichKillsAreFlownAndThePayIsTheSame(int? mode, int flights)
    {
        using var f = Hunt(mode, TwoRaptors());
        f.rt.prefs.SetInt(MyGamePrefs.TotalScore, 0);
        var kc = KillCam.myScript!;
        // Copied first, so the loop does not depend on the target list staying unchanged while its
        // creatures are killed.
        foreach (var r in f.Info.Targets.ToArray())
        {
            f.WaitRecoil();
            Shoot(f, r, head: true);
            // let every flight play out untouched
            f.Until(() => kc.flight == null, 10f);
        }
        Assert.Equal(flights, kc.flights);
        Assert.Equal(GameState.Level_Complete, f.gm.m_CurrentGameState);
        // The pay reaches the stored score later than the level is marked complete, hence the
        // wait; the score was zeroed above, so any amount is this hunt's.
        f.Until(() => f.rt.prefs.GetInt(MyGamePrefs.TotalScore) > 0, 10f);
        // objective reward plus a hundred for each head shot, watched or not
        Assert.Equal(502 + 200, f.rt.prefs.GetInt(MyGamePrefs.TotalScore));
    }

    [Theory]
    [InlineData(CameraFollowEffects.Effect1, false)]
    [InlineData(CameraFollowEffects.Effect2, false)]
    [InlineData(CameraFollowEffects.Effect3, false)]
    [InlineData(CameraFollowEffects.Effect4, false)]
    [InlineData(CameraFollowEffects.Effect5, false)]
    [InlineData(CameraFollowEffects.Effect6, true)]
    [InlineData(CameraFollowEffects.Effect7, false)]
    [InlineData(CameraFollowEffects.Effect8, true)]
    public void OnlyTwoStylesSlowTheGameAndAfterAlwaysRestoresIt(CameraFollowEffects style, bool slow)
    {
        // With catchExceptions off, an exception thrown in a script fails the test instead of
        // being swallowed.
        var rt = new Runtime(new RuntimeOptions { catchExceptions = false });
        rt.MakeCurrent();
        rt.scenes.Register("S", _ => { });
        rt.scenes.LoadSceneImmediate("S");
        var target = new GameObject("T");
        target.transform.position = new Vector3(0f, 0f, 20f);
        var bc = new GameObject("Cam").AddComponent<BulletCamera>();
        bc.target = target.transform;
        bc._cameraEffect = style;
        bc.normalEffect = true;
        rt.Step(1f / 60f);
        // The style takes hold at once. At a scale of 0.05, 2.5 s of game time need 50 s of steps,
        // or 3000 frames of 1/60 s, which the 4000 allowed below covers.
        bc.SetTheValues();
        Assert.Equal(slow ? 0.05f : 1f, rt.time.timeScale);
        // After comes 2.5 s of game time later
        rt.RunUntil(() => bc._cameraEffect == CameraFollowEffects.Effect1 && bc.distance == 30f, 4000, 1f / 60f);
        Assert.Equal(1f, rt.time.timeScale);
        Assert.Equal(10f, bc.smooth);
    }

    [Fact]
    public void SetBackValuesReturnsTheCameraToItsStart()
    {
        var rt = new Runtime(new RuntimeOptions { catchExceptions = false });
        rt.MakeCurrent();
        rt.scenes.Register("S", _ => { });
        rt.scenes.LoadSceneImmediate("S");
        var go = new GameObject("Cam");
        go.transform.position = new Vector3(1f, 2f, 3f);
        var bc = go.AddComponent<BulletCamera>();
        bc._cameraEffect = CameraFollowEffects.Effect3;
        bc.smooth = 0.3f;
        bc.distance = 12f;
        // The start values are recorded by this step, so position, style, smooth and distance have
        // to be set before it. After and the move then overwrite them, which gives SetBackValues
        // something to undo.
        rt.Step(1f / 60f);
        bc.After();
        go.transform.position = new Vector3(9f, 9f, 9f);
        bc.SetBackValues();
        Assert.Equal(new Vector3(1f, 2f, 3f), go.transform.position);
        Assert.Equal(CameraFollowEffects.Effect3, bc._cameraEffect);
        Assert.Equal(0.3f, bc.smooth);
        Assert.Equal(12f, bc.distance);
        Assert.False(go.activeSelf);
    }

    [Fact]
    public void AFlightToItsOwnLaunchPointStillEndsAndGivesTheAimBack()
    {
        using var f = Hunt(KillCam.Never);
        var rf = raycastfire.myscript;
        // Target and launch point coincide, so the path has no length and no direction; the flight
        // must still run its course and release the aim.
        rf.Temp = rf.m_Pos.transform.position;
        var copy = EngineObject.Instantiate(rf.m_Bullet, rf.m_Pos.transform.position, Quat.identity);
        var bf = copy.GetComponent<Bulletfollow>();
        // Assigned before the first step, in which the flight begins and takes the aim camera.
        bf!.Shooter = rf;
        f.Step();
        Assert.False(CameraController.myScript.enabled);
        f.Until(() => bf.impactReached, 5f);
        Assert.Equal(rf.Temp, bf.transform.position);
        f.Seconds(2.05f);
        Assert.True(bf.finished);
        Assert.True(CameraController.myScript.enabled);
    }
}
