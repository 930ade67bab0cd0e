/*
 * Plays short hunts through HuntFixture until they fail and checks what the player is then shown.
 * Two tests set the time limit to 1 and step 1.2 seconds past the start, then press Close on the
 * results before looking at the failure panel; the third lets a charging raptor end the hunt and
 * polls for the panel. The reason text, the view left behind and the retry action are all read
 * from the one Results object of the HUD.
 */
using Saurian.Game;

namespace Saurian.Game.Tests.Hunt;

public class FailScreenTests
{
    [Fact]
    public void RunningOutOfTimeSaysSoKeepsTheWorldInViewAndOffersRetryFirst()
    {
        using var f = new HuntFixture(level: 4, levels: HuntFixture.OneRaptorLevels((d, _) => d.TimeLimit = 1));
        f.Hunt();
        // Taken while the rig's camera is still live, because the rig is inactive once the hunt
        // has failed.
        var pose = Camera.main!.transform.rotation;
        f.Seconds(1.2f);
        var ui = f.parts.Hud.Results;
        ui.OnBtn_Click("Close");
        Assert.True(UI_Handler.IsPanelOn(ui.Canvas_LF));
        Assert.Equal("Time is up", ui.Text_FailReason.text);
        // the rig is gone, but a camera still shows the world from where the hunt ended
        Assert.False(f.Rig.activeSelf);
        Assert.NotNull(ui.FailView);
        Assert.True(ui.FailView.isActiveAndEnabled);
        Assert.Same(ui.FailView, Camera.main);
        // The dot product of two unit quaternions is the cosine of half the angle between them, so
        // 0.999 lets the view turn by about 5 degrees at most.
        Assert.True(Quaternion.Dot(pose, ui.FailView.transform.rotation) > 0.999f);
        var card = ui.Canvas_LF.transform.Find("Card")!;
        float retry = card.Find("Btn_Retry")!.localPosition.X, home = card.Find("Btn_Home")!.localPosition.X;
        Assert.True(retry < home, "retry comes first");
    }

    [Fact]
    public void ACreatureReachingThePlayerIsNamedAsTheReason()
    {
        var levels = HuntFixture.OneRaptorLevels((d, c) =>
        {
            c.Position = new Vector3(0f, 0f, 14f);
            // A waypoint equal to the start leaves no walk to make before the charge.
            c.Waypoint = c.Position;
            c.Is_Attack = true;
            c.mf_WalkSpeed = 10f;
            c.mf_RunSpeed = 10f;
        });
        using var f = new HuntFixture(level: 4, levels: levels);
        f.Hunt();
        f.Info.CheckBehaviour();
        var ui = f.parts.Hud.Results;
        f.Until(() => UI_Handler.IsPanelOn(ui.Canvas_LF), 10f);
        Assert.Equal("The Raptor reached you", ui.Text_FailReason.text);
        Assert.NotNull(ui.FailView);
    }

    [Fact]
    public void EnterOnTheFailureScreenRetries()
    {
        using var f = new HuntFixture(level: 4, levels: HuntFixture.OneRaptorLevels((d, _) => d.TimeLimit = 1));
        f.Hunt();
        f.Seconds(1.2f);
        f.parts.Hud.Results.OnBtn_Click("Close");
        Assert.True(UI_Handler.IsPanelOn(f.parts.Hud.Results.Canvas_LF));
        f.Tap(KeyCode.Return);
        f.Step(5);
        // the hunt scene is loaded again through the loading screen
        Assert.Equal("Loading", f.rt.scenes.activeScene.name);
        // The loading scene alone would not prove a retry; the scene queued behind it must be the
        // hunt.
        Assert.Equal("Hunt", LoadingManager.SceneName);
    }
}
