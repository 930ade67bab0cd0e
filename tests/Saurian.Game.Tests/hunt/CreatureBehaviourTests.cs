/*
 * Tests a single creature's reactions to shots, alerts, arrivals and uneven ground.
 * CreatureFixture builds a small scene with a game manager, a player with a camera, a level record
 * and one creature, and applies a test's setup before the first frame runs. Tests then hit the
 * creature or raise the alert through info.CheckBehaviour, advance time in steps of 1/60 s, and
 * read its state, its position and the game state.
 */
using Saurian.Game;

namespace Saurian.Game.Tests.Hunt;

/// <summary>One creature, its level bookkeeping and a player, without the rest of the hunt.</summary>
sealed class CreatureFixture
{
    public const float Dt = 1f / 60f;
    public readonly Runtime rt;
    // set by the scene the constructor builds
    public Dinos_Controller dino = null!;
    public Level_Info info = null!;
    public GameManager gm = null!;
    public GameObject player = null!;
    public PlayAreaManager pa = null!;

    /// <summary>
    /// The setup callback runs after the default values, so it can override any of them, and before
    /// the body is listed in the level's targets. rapCount is the number of kills the level wants;
    /// with one body, a count of 2 keeps the hunt open after a kill.
    /// </summary>
    public CreatureFixture(Action<Dinos_Controller>? setup, int selectedLevel = 3, int rapCount = 1)
    {
        rt = new Runtime(new RuntimeOptions { catchExceptions = false, logSink = (_, _) => { } });
        // The theme and level are stored before the scene is built, so the components created
        // there find them.
        rt.prefs.SetInt(MyGamePrefs.Selected_Theme, 1);
        rt.prefs.SetInt(MyGamePrefs.Selected_Level, selectedLevel);
        rt.scenes.Register("Mini", _ =>
        {
            gm = new GameObject("GM").AddComponent<GameManager>();
            player = new GameObject("Player") { tag = "Player" };
            player.transform.position = new Vector3(0f, 2f, 0f);
            var camGo = new GameObject("Cam") { tag = "MainCamera" };
            camGo.transform.SetParent(player.transform, false);
            camGo.AddComponent<Camera>();
            new GameObject("Ray").AddComponent<raycastfire>();
            var hud = UIFactory.CreateCanvas("HUD");
            pa = hud.gameObject.AddComponent<PlayAreaManager>();
            pa.Fail_Scratch = UIFactory.CreateImage("Scratch", hud.transform, Vector2.Zero, new Vector2(10, 10), Color.white);
            var level = new GameObject("Level");
            info = level.AddComponent<Level_Info>();
            info.mi_Rap = rapCount;
            var body = new GameObject("Rap");
            body.transform.SetParent(level.transform, false);
            // The player stands at z = 0, the creature at 30, its waypoint 2 m nearer and its
            // refuge 60 m farther away, so the sign of a move along z tells approach from flight.
            body.transform.position = new Vector3(0f, 0f, 30f);
            dino = body.AddComponent<Dinos_Controller>();
            dino.mf_Health = 100f;
            dino.mf_WalkSpeed = 2f;
            dino.mf_RunSpeed = 3f;
            dino.Attack_Dist = 4f;
            dino.m_CurrentDinoState = Dinos_Controller.Dino_State.Eat;
            dino._target = new GameObject("Waypoint");
            dino._target.transform.position = new Vector3(0f, 0f, 28f);
            dino.RunAway_Target = new GameObject("Refuge");
            dino.RunAway_Target.transform.position = new Vector3(0f, 0f, 90f);
            setup?.Invoke(dino);
            info.Targets = new[] { body };
        });
        // The scene is built within this call, which fills the fields declared as null!; the two
        // steps after it let the new components start.
        rt.scenes.LoadSceneImmediate("Mini");
        Step(2);
    }

    public void Step(int n = 1) { for (int i = 0; i < n; i++) rt.Step(Dt); }
    /// <summary>
    /// Rounds up to whole frames, so at least the requested time passes.
    /// </summary>
    public void Seconds(float s) => Step((int)MathF.Ceiling(s / Dt));
    public void Hit(int damage, bool target = true) => dino.ApplyDamageAsShot(damage, target);
}

public class CreatureBehaviourTests
{
    /// <summary>
    /// Health falls from 100 to 49 and the creature stands still for 0.3 s, so it is checked on
    /// both sides of that moment, at about 0.25 s and 0.35 s.
    /// </summary>
    [Fact]
    public void A51HitLeaves49AndTheCreatureResumesFleeing0_3sLater()
    {
        var f = new CreatureFixture(d => d.Is_RunAway = true);
        f.Hit(51);
        Assert.Equal(49f, f.dino.mf_Health);
        Assert.Equal(Dinos_Controller.Dino_State.Idle, f.dino.m_CurrentDinoState);
        var z = f.dino.transform.position.Z;
        f.Seconds(0.25f);
        Assert.Equal(Dinos_Controller.Dino_State.Idle, f.dino.m_CurrentDinoState);
        Assert.Equal(z, f.dino.transform.position.Z);
        f.Seconds(0.1f);
        Assert.Equal(Dinos_Controller.Dino_State.Run, f.dino.m_CurrentDinoState);
        Assert.True(f.dino.transform.position.Z > z);

        // The second 51 exceeds the 49 left, and health stops at 0 instead of going to -2. The
        // only target is now dead, so the level completes.
        f.Hit(51);
        Assert.Equal(0f, f.dino.mf_Health);
        Assert.Equal(0, f.info.mi_TotalTargets);
        Assert.Equal(GameState.Level_Complete, f.gm.m_CurrentGameState);
        var pos = f.dino.transform.position;
        f.Seconds(1f);
        Assert.Equal(pos, f.dino.transform.position);
        // With the second already waited, this is about 3.1 s after the death; the body lies still
        // until then and is switched off.
        f.Seconds(2.1f);
        Assert.False(f.dino.gameObject.activeSelf);
    }

    [Fact]
    public void AKillWithTheTargetFlagClearLeavesTheTotalAlone()
    {
        var f = new CreatureFixture(null);
        // The creature still dies as from any hit of 101, but with the flag clear the kill is not
        // counted, so the total stays 1 and the hunt goes on.
        f.Hit(101, target: false);
        Assert.Equal(0f, f.dino.mf_Health);
        Assert.Equal(Dinos_Controller.Dino_State.HeadShot_Dead, f.dino.m_CurrentDinoState);
        Assert.Equal(1, f.info.mi_TotalTargets);
        Assert.Equal(GameState.InGame, f.gm.m_CurrentGameState);
    }

    /// <summary>
    /// Two kills are wanted, so the first hit leaves 1. Were later hits on the body counted too,
    /// the total would fall to 0 and the level would complete with one creature shot.
    /// </summary>
    [Fact]
    public void ADeadCreatureReportsItsDeathOnce()
    {
        var f = new CreatureFixture(null, rapCount: 2);
        f.Hit(101);
        f.Hit(101);
        f.Hit(51);
        Assert.Equal(1, f.info.mi_TotalTargets);
        Assert.Equal(0f, f.dino.mf_Health);
    }

    [Fact]
    public void AnAlertOnADeadCreatureDoesNothing()
    {
        var f = new CreatureFixture(d => d.Is_Attack = true);
        f.Hit(101);
        f.info.CheckBehaviour();
        f.Seconds(1.5f);
        Assert.Equal(Dinos_Controller.Dino_State.HeadShot_Dead, f.dino.m_CurrentDinoState);
        Assert.Equal(new Vector3(0f, 0f, 30f), f.dino.transform.position);
        // The pending calls are looked up by method name, so these strings have to follow any
        // renaming; otherwise the checks would pass without testing anything.
        Assert.False(f.dino.IsInvoking("GotoBehaviour"));
        Assert.False(f.dino.IsInvoking("CheckforNextBehaviour"));
    }

    [Fact]
    public void AChargerReachingThePlayerFailsTheHunt()
    {
        // The creature must cover 26 m, from 30 m away to its 4 m reach, in about three seconds.
        // At 10 m/s that takes 2.6 s; the fixture's default speeds of 2 and 3 would be too slow.
        var f = new CreatureFixture(d => { d.Is_Attack = true; d.mf_WalkSpeed = 10f; });
        f.info.CheckBehaviour();
        Assert.Equal(Dinos_Controller.Dino_State.Idle, f.dino.m_CurrentDinoState);
        // The alert is followed by a pause: the creature is still idle at 0.7 s and running by 0.9
        // s.
        f.Seconds(0.7f);
        Assert.Equal(Dinos_Controller.Dino_State.Idle, f.dino.m_CurrentDinoState);
        f.Seconds(0.2f);
        Assert.Equal(Dinos_Controller.Dino_State.Run, f.dino.m_CurrentDinoState);
        f.Seconds(3f);
        Assert.Equal(Dinos_Controller.Dino_State.Attack, f.dino.m_CurrentDinoState);
        Assert.Equal(GameState.Level_Fail, f.gm.m_CurrentGameState);
        Assert.True(f.pa.Fail_Scratch.enabled);
        Assert.True(Camera.main!.GetComponent<GrayscaleEffect>()!.enabled);
        Assert.True(f.dino.DistBw_Player <= f.dino.Attack_Dist);
    }

    [Fact]
    public void AChargeAfterCompletionFailsNothing()
    {
        var f = new CreatureFixture(d => { d.Is_Attack = true; d.mf_WalkSpeed = 10f; });
        // The hunt is already won when the charge begins. The creature still reaches its attack
        // state, but must not turn the win into a failure, show the scratch or add the gray effect
        // to the camera.
        f.gm.m_CurrentGameState = GameState.Level_Complete;
        f.info.CheckBehaviour();
        f.Seconds(4f);
        Assert.Equal(Dinos_Controller.Dino_State.Attack, f.dino.m_CurrentDinoState);
        Assert.Equal(GameState.Level_Complete, f.gm.m_CurrentGameState);
        Assert.False(f.pa.Fail_Scratch.enabled);
        Assert.Null(Camera.main!.GetComponent<GrayscaleEffect>());
    }

    [Theory]
    [InlineData(7, true)]
    [InlineData(2, true)]
    [InlineData(3, false)]
    public void ArrivingAtTheWaypointFightsOnFightingLevels(int level, bool fights)
    {
        // Starting idle makes the creature walk to its waypoint, 2 m away at 2 m/s, so it arrives
        // after about a second, well inside the wait.
        var f = new CreatureFixture(d => d.m_CurrentDinoState = Dinos_Controller.Dino_State.Idle, selectedLevel: level);
        f.Seconds(0.1f);
        Assert.Equal(Dinos_Controller.Dino_State.Walk, f.dino.m_CurrentDinoState);
        f.Seconds(2f);
        var s = f.dino.m_CurrentDinoState;
        if (fights) Assert.Equal(Dinos_Controller.Dino_State.Attack, s);
        else Assert.Contains(s, new[] { Dinos_Controller.Dino_State.Eat, Dinos_Controller.Dino_State.Idle });
        Assert.Equal(GameState.InGame, f.gm.m_CurrentGameState);
        // The repeating move has to be cancelled on arrival, or it would go on acting on a
        // creature that is eating or fighting.
        Assert.False(f.dino.IsInvoking("MoveTo_Point"));
    }

    [Theory]
    [InlineData(2, 8, true)]   // desert 8 fights
    [InlineData(1, 8, false)]  // forest 8 does not, whatever the desert key holds
    [InlineData(2, 7, false)]  // the forest key's 7 does not make a desert level fight
    public void OnlyThePlayedThemesLevelMakesAFightingLevel(int theme, int storedLevel, bool fights)
    {
        var f = new CreatureFixture(d => d.m_CurrentDinoState = Dinos_Controller.Dino_State.Idle, selectedLevel: theme == 1 ? storedLevel : 3);
        // The keys are changed after the fixture has started but before the creature arrives, so
        // the level kind has to be looked up late. In the desert cases the forest key holds 7, a
        // fighting level there, which must not count.
        f.rt.prefs.SetInt(MyGamePrefs.Selected_Theme, theme);
        f.rt.prefs.SetInt(MyGamePrefs.Selected_Level2, storedLevel);
        if (theme == 2) f.rt.prefs.SetInt(MyGamePrefs.Selected_Level, 7);
        f.Seconds(2.1f);
        Assert.Equal(fights, f.dino.m_CurrentDinoState == Dinos_Controller.Dino_State.Attack);
    }

    [Fact]
    public void AFleeingCreatureAlreadyAtItsRefugeStops()
    {
        // With the refuge at the creature's own position there is no distance to cover and no
        // direction to run in, so it has to count as arrived at once.
        var f = new CreatureFixture(d => { d.Is_RunAway = true; d.RunAway_Target.transform.position = d.transform.position; });
        f.info.CheckBehaviour();
        f.Seconds(0.9f);
        Assert.False(f.dino.IsInvoking("CheckforNextBehaviour"));
        Assert.Contains(f.dino.m_CurrentDinoState, new[] { Dinos_Controller.Dino_State.Eat, Dinos_Controller.Dino_State.Idle });
    }

    /// <summary>A 100 m ground with a 6 m ridge across z = 15 (between the creature at z = 30 and the player at 0).</summary>
    static Terrain Ridge(float playerRise = 0f)
    {
        // 101 samples over 100 m put one sample on each metre. With the terrain moved by -50,
        // index minus 50 is the world coordinate, and heights are stored row by row along z.
        var data = new TerrainData(101, 100f);
        for (int z = 0; z < 101; z++)
            for (int x = 0; x < 101; x++)
            {
                float wz = z - 50f;
                // A bell-shaped ridge: 6 m high at z = 15, about 1.7 m at 5 m to either side, and
                // practically flat where the creature and the player stand.
                float h = 6f * MathF.Exp(-(wz - 15f) * (wz - 15f) / 20f);
                // Lifts a small square around the player's place by playerRise.
                if (MathF.Abs(wz) < 4f && MathF.Abs(x - 50f) < 4f) h += playerRise;
                data.heights[z * 101 + x] = h;
            }
        var go = new GameObject("Terrain");
        go.transform.position = new Vector3(-50f, 0f, -50f);
        var t = go.AddComponent<Terrain>();
        t.terrainData = data;
        return t;
    }

    [Fact]
    public void WalkersKeepTheirFeetOnTheGroundOverARidge()
    {
        Terrain? ground = null;
        var f = new CreatureFixture(d =>
        {
            ground = Ridge();
            d.m_CurrentDinoState = Dinos_Controller.Dino_State.Idle;
            d.mf_WalkSpeed = 6f;
            // The goal lies beyond the ridge, so the creature has to cross it: 28 m at 6 m/s takes
            // under five of the six seconds sampled below.
            d._target.transform.position = new Vector3(0f, 0f, 2f);
        });
        float top = 0f;
        for (int i = 0; i < 60; i++)
        {
            f.Seconds(0.1f);
            var p = f.dino.transform.position;
            Assert.Equal(ground!.SampleHeight(p), p.Y, 3);
            top = MathF.Max(top, p.Y);
            // upright whatever the slope: turned about the vertical only
            Assert.Equal(0f, Vector3.Transform(Vector3.UnitZ, f.dino.transform.rotation).Y, 3);
        }
        // Heights are taken every 0.1 s, about 0.6 m apart, and may miss the 6 m crest, hence 5.5.
        // Reaching it rules out a path through or around the ridge.
        Assert.True(top > 5.5f, $"crossed the ridge at {top} m");
        // arrived (within the 0.3 m it calls there); the goal's own height was only a marker
        Assert.InRange(f.dino.transform.position.Z, 2f, 2.31f);
        Assert.NotEqual(Dinos_Controller.Dino_State.Walk, f.dino.m_CurrentDinoState);
    }

    [Fact]
    public void AChargerWithAShortReachGetsThePlayerStandingOnARise()
    {
        var f = new CreatureFixture(d =>
        {
            Ridge(playerRise: 5f);
            d.Is_Attack = true;
            d.mf_WalkSpeed = 10f;
            // a compsognathus' reach is shorter than the player's eye height
            d.Attack_Dist = 1.5f;
        });
        // The ground here is 5 m high and the player's eyes 1.6 m above it. Even directly below
        // them the creature's feet are farther away than its 1.5 m reach, so a straight distance
        // from feet to eyes would never let it attack.
        f.player.transform.position = new Vector3(0f, 5f + 1.6f, 0f);
        f.info.CheckBehaviour();
        f.Seconds(6f);
        Assert.Equal(Dinos_Controller.Dino_State.Attack, f.dino.m_CurrentDinoState);
        Assert.Equal(GameState.Level_Fail, f.gm.m_CurrentGameState);
    }
}
