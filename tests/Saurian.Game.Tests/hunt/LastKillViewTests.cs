using Saurian.Game;

namespace Saurian.Game.Tests.Hunt;

/// <summary>The complete screen keeps the level's last kill in view on an orbit camera beside the card.</summary>
public class LastKillViewTests
{
    const int Level = 4, Start = 1000;
    const int Won = 503 + UI_Handler.HeadShotCoins;

    static HuntFixture WonHunt(int killCamMode)
    {
        var f = new HuntFixture(level: Level, prefs: p =>
        {
            p.SetInt(MyGamePrefs.Unlocked_Levels, Level);
            p.SetInt(MyGamePrefs.TotalScore, Start);
            p.SetInt("KillCamMode", killCamMode);
        });
        f.Hunt();
        f.ZoomTo(6f);
        f.AimAt(HuntFixture.Part(f.Info.Targets[0], head: true).bounds.center, 2f);
        f.Fire();
        Assert.Equal(GameState.Level_Complete, f.gm.m_CurrentGameState);
        f.Until(() => UI_Handler.IsPanelOn(f.parts.Hud.Results.Canvas_LC), 8f);
        // past the moment the body would have been hidden
        f.Seconds(3.5f);
        return f;
    }

    static Vector3 OnScreen(HuntFixture f, Vector3 world) => f.parts.Hud.Results.KillView!.GetComponent<Camera>()!.WorldToViewportPoint(world);

    /// <summary>Drags with the mouse from <paramref name="from"/> by <paramref name="by"/> pixels.</summary>
    static void Drag(HuntFixture f, Vector2 from, Vector2 by)
    {
        f.feed.PointerMove(from);
        f.Step();
        f.feed.MouseButton(0, true);
        f.Step();
        for (int i = 1; i <= 10; i++) { f.feed.PointerMove(from + by * (i / 10f)); f.Step(); }
        f.feed.MouseButton(0, false);
        f.Step(30);
    }

    [Theory]
    [InlineData(KillCam.LastKill)]
    [InlineData(KillCam.Never)]
    public void The_last_kill_stays_framed_beside_the_card_and_a_drag_turns_it(int killCamMode)
    {
        using var f = WonHunt(killCamMode);
        var ui = f.parts.Hud.Results;
        var body = f.Info.Targets[0];
        Assert.True(body.activeInHierarchy);
        var orbit = ui.KillView;
        Assert.NotNull(orbit);
        Assert.Same(body.transform, orbit.target!.parent);
        // the player's own view is off: the orbit camera is the one drawing
        var view = orbit.GetComponent<Camera>()!;
        Assert.True(view.isActiveAndEnabled);
        Assert.DoesNotContain(f.rt.cameras, c => c != view && c.isActiveAndEnabled && c.depth >= view.depth);
        Assert.Equal(60f, view.fieldOfView);

        // the body sits in the strip left of the card, in front of the camera, not under the buttons
        var centre = HuntFixture.Part(body, head: false).bounds.center;
        var v = OnScreen(f, centre);
        Assert.True(v.Z > 0f);
        Assert.InRange(v.X, 0.02f, 0.25f);
        Assert.InRange(v.Y, 0.1f, 0.9f);
        var card = ((RectTransform)ui.Canvas_LC.transform.Find("Card")!).GetScreenRect();
        Assert.True(v.X * f.rt.screen.width < card.x, $"body at {v.X * f.rt.screen.width} px, card from {card.x} px");

        // a drag beside the card turns the view round the body and keeps it framed
        float yaw = orbit.xDeg;
        var before = orbit.transform.position;
        Drag(f, new Vector2(card.x * 0.5f, f.rt.screen.height * 0.5f), new Vector2(150f, 0f));
        Assert.True(MathF.Abs(orbit.xDeg - yaw) > 5f, $"yaw {yaw} -> {orbit.xDeg}");
        Assert.True(Vector3.Distance(before, orbit.transform.position) > 0.5f);
        Assert.InRange(OnScreen(f, centre).X, 0.02f, 0.25f);

        // a drag that starts on the card is the card's, not the view's
        yaw = orbit.xDeg;
        Drag(f, new Vector2(card.x + card.width * 0.5f, card.y + card.height * 0.5f), new Vector2(150f, 0f));
        Assert.Equal(yaw, orbit.xDeg, 3);

        // watched or not, dragged or not: the level paid what it pays
        Assert.Equal(Start + Won, f.rt.prefs.GetInt(MyGamePrefs.TotalScore));
        Assert.Equal(Level + 1, f.rt.prefs.GetInt(MyGamePrefs.Unlocked_Levels));
        Assert.Equal(1, MyGamePrefs.Count_HeadShot);
    }

    [Fact]
    public void The_buttons_still_work_over_the_view()
    {
        using var f = WonHunt(KillCam.LastKill);
        var b = f.parts.Hud.Results.Canvas_LC.transform.Find("Card/Btn_Retry")!.GetComponent<Button>()!;
        f.Click(b);
        Assert.Equal("Loading", f.rt.scenes.GetActiveScene().name);
        Assert.Equal(Start + Won, f.rt.prefs.GetInt(MyGamePrefs.TotalScore));
    }
}
