/*
 * Walks the first forest level through its tutorial, from the drive to the first allowed shot, and
 * checks the typewriter that spells out the objective. The tutorial steps run in order: a swipe,
 * then opening the targets panel, then zooming and shooting. Input for a later step is tried early
 * to show that it has no effect, so the order of the calls matters.
 */
using Saurian.Game;

namespace Saurian.Game.Tests.Hunt;

public class TutorialTests
{
    [Fact]
    public void ForestLevelOneGatesTheTargetsPanelAndFiringOnTheTutorialSteps()
    {
        using var f = new HuntFixture(theme: 1, level: 1);
        Assert.False(f.gm.Canvas_Tuto.activeSelf);
        f.Hunt();
        // the drive first: map at once, display and rig after 10.5 s
        Assert.True(f.gm.Canvas_Map.activeSelf);
        Assert.False(f.gm.Canvas_PlayArea.activeSelf);
        Assert.True(f.gm.Safari_Vehicle.activeSelf);
        f.Seconds(10.6f);
        Assert.True(f.gm.Canvas_PlayArea.activeSelf);
        Assert.True(f.gm.Canvas_Tuto.activeSelf);
        var help = Help_Handler._instance;
        Assert.Equal("Swipe And Look Around For the Targets", help.Text_Help.text);

        // the panel button and the pause button do nothing yet
        f.Tap(KeyCode.Tab);
        Assert.False(f.parts.Hud.Manager.Is_Show);
        f.Tap(KeyCode.Escape);
        Assert.Equal(GameState.InGame, f.gm.m_CurrentGameState);

        // zooming fully before the panel step does not allow firing
        f.ZoomTo(3f);
        Assert.False(help.Is_FireDone);
        f.Fire();
        Assert.Equal(RifleTable.Get(1).Magazine, f.Shooter.currentammo);

        // a vertical drag is no swipe; a horizontal one is
        var p = new Vector2(400f, 300f);
        f.feed.PointerMove(p); f.Step();
        f.feed.MouseButton(0, true); f.Step();
        f.feed.PointerMove(p + new Vector2(0f, 80f)); f.Step();
        f.feed.MouseButton(0, false); f.Step();
        Assert.False(help.Is_SwipeDone);
        // This drag starts where the last one ended, so moving to x + 40 at the same height is
        // purely horizontal.
        f.feed.MouseButton(0, true); f.Step();
        f.feed.PointerMove(p + new Vector2(40f, 80f)); f.Step();
        f.feed.MouseButton(0, false); f.Step();
        Assert.True(help.Is_SwipeDone);
        Assert.Equal(HelpState.Target, help.m_CurrentHelpState);

        f.Tap(KeyCode.Tab);
        Assert.True(f.parts.Hud.Manager.Is_Show);
        Assert.True(help.Is_MapDone);
        f.Step(2);
        // the slider is already up: the map step goes straight to shooting
        Assert.True(help.Is_FireDone);
        Assert.Equal(HelpState.Shoot, help.m_CurrentHelpState);
        // The shooting step must not time out: it is still current after 3.2 s without a shot.
        f.Seconds(3.2f);
        Assert.Equal(HelpState.Shoot, help.m_CurrentHelpState);

        f.WaitRecoil();
        f.Fire();
        Assert.Equal(RifleTable.Get(1).Magazine - 1, f.Shooter.currentammo);
        Assert.False(f.gm.Canvas_Tuto.activeSelf);
    }

    [Fact]
    public void TypewriterTypesTheObjectiveAndStopsWhenTheWordChanges()
    {
        using var f = new HuntFixture(level: 2);
        var tw = TypeWriter_CS.myScript;
        f.Seconds(2f);
        Assert.Equal("Hunt 1 Raptors", tw.Text_Show.text);
        tw.Word = "Another sentence";
        tw.CurrentWord = "";
        tw.StartTyping();
        f.Seconds(0.1f);
        tw.Word = "changed";
        // Read before any further step, so it holds what was typed up to the change of word. It
        // must be shorter than the 16 characters of the sentence, which shows that typing was cut
        // off and had not simply finished.
        string shown = tw.Text_Show.text;
        f.Seconds(1f);
        Assert.Equal(shown, tw.Text_Show.text);
        Assert.True(shown.Length < "Another sentence".Length);
    }
}
