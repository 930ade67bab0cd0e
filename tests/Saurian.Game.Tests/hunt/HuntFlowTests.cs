/*
 * Plays hunts headless through the input model and checks what each outcome leaves behind:
 * canvases, game state, coins, unlocked levels and the failure count. A test builds a HuntFixture
 * with seeded preferences, leaves the objective screen, then shoots, waits or pauses by stepping
 * frames. The levels are the fixture's one-raptor ones, whose reward is 500 plus the zero-based
 * level index, so level 3 pays 502 before any shot bonus. The shot counts are static and start
 * afresh only when the next fixture creates its runtime, so a fixture must not be shared between
 * tests.
 */
using Saurian.Game;

namespace Saurian.Game.Tests.Hunt;

public class HuntFlowTests
{
    [Fact]
    public void HuntButtonPlacesTheRigAndOpensTheDisplay()
    {
        using var f = new HuntFixture(level: 3, gun: 4);
        Assert.True(f.gm.Canvas_Objective.activeInHierarchy);
        Assert.False(f.gm.Canvas_PlayArea.activeSelf);
        Assert.False(f.Rig.activeSelf);
        f.Click(f.parts.Hud.HuntButton);
        f.Step(2);
        Assert.False(f.gm.Canvas_Objective.activeSelf);
        Assert.True(f.Rig.activeInHierarchy);
        // Levels and guns are numbered from 1 but stored from 0: level 3 is Levels[2] and gun 4 is
        // ScopeTextures[3].
        Assert.True(f.gm.Levels[2].activeSelf);
        Assert.Equal(f.gm.Player_Pos[2].transform.position, f.Rig.transform.position);
        Assert.True(f.gm.Canvas_PlayArea.activeInHierarchy);
        Assert.True(f.gm.Canvas_Map.activeInHierarchy);
        Assert.Same(f.gm.ScopeTextures[3], f.gm.Main_Scope.GetComponent<Image>()!.sprite);
        Assert.Equal("Player", f.gm._obj!.tag);
        Assert.NotNull(Camera.main);
        // The frames stepped since the click can already have taken a little off the clock, so it
        // is rounded up: 119.95 still reads as 120.
        Assert.Equal(120, (int)MathF.Ceiling(f.parts.Hud.Timer.mf_TimerTime));
    }

    [Fact]
    public void HeadShotKillsCompletesOnceAndPaysObjectivePlusHundred()
    {
        // The unlocked level equals the level played, which is what lets completion move it on to
        // 4. The 1000 coins held beforehand tell the stored total apart from this level's own pay.
        using var f = new HuntFixture(level: 3, prefs: p => { p.SetInt(MyGamePrefs.Unlocked_Levels, 3); p.SetInt(MyGamePrefs.TotalScore, 1000); });
        f.Hunt();
        var raptor = f.Info.Targets[0];
        f.ZoomTo(6f);
        f.AimAt(HuntFixture.Part(raptor, head: true).bounds.center);
        Assert.Equal("[Raptors]", f.parts.Hud.Manager.DisplayName.text);
        f.Fire();
        Assert.True(f.Creature().mf_Health <= 0f);
        Assert.Equal(Dinos_Controller.Dino_State.HeadShot_Dead, f.Creature().m_CurrentDinoState);
        Assert.Equal(1, MyGamePrefs.Count_HeadShot);
        Assert.Equal(0, MyGamePrefs.Count_BodyShot);
        Assert.Equal(0, f.Info.mi_TotalTargets);
        Assert.Equal(GameState.Level_Complete, f.gm.m_CurrentGameState);
        Assert.Equal("HeadShot", f.parts.Hud.Manager.Shot_Name.text);

        // shooting the body left lying reports nothing again
        f.WaitRecoil();
        // The centre is read afresh because the body no longer stands where the first shot met it.
        f.AimAt(HuntFixture.Part(raptor, head: false).bounds.center, 1f);
        f.Fire();
        Assert.Equal(1, MyGamePrefs.Count_HeadShot);
        Assert.Equal(0, MyGamePrefs.Count_BodyShot);
        Assert.Equal(0, f.Info.mi_TotalTargets);
        Assert.Equal(0, f.Info.mi_Rap);

        // The state turns to Level_Complete within the frames of the shot, but the result card
        // opens later. Payment, unlock and leaderboard are therefore checked only once the card is
        // on.
        f.Until(() => UI_Handler.IsPanelOn(f.parts.Hud.Results.Canvas_LC), 5f);
        // the leaderboard hears the total before this level's coins
        Assert.Equal(new[] { (UI_Handler.LeaderboardId, 1000L) }, f.services.Leaderboard);
        Assert.Equal(4, f.rt.prefs.GetInt(MyGamePrefs.Unlocked_Levels));
        // the coins are stored as the screen opens; the count-up only shows them
        Assert.Equal(1000 + 502 + 100, f.rt.prefs.GetInt(MyGamePrefs.TotalScore));
        Assert.Equal(1602, f.rt.prefs.GetInt(MyGamePrefs.TotalHighScore));
        // The card counts up to this level's pay alone, 502 + 100, without the 1000 held before.
        f.Until(() => f.parts.Hud.Results.Text_TotalReward.text == "602", 5f);
        Assert.Equal(1602, f.rt.prefs.GetInt(MyGamePrefs.TotalScore));
        Assert.False(f.gm.Canvas_PlayArea.activeSelf);
    }

    [Fact]
    public void TwoBodyShotsKillAndPayFifty()
    {
        using var f = new HuntFixture(level: 5, prefs: p => p.SetInt(MyGamePrefs.Unlocked_Levels, 9));
        f.Hunt();
        var raptor = f.Info.Targets[0];
        f.ZoomTo(6f);
        f.AimAt(HuntFixture.Part(raptor, head: false).bounds.center);
        f.Fire();
        // The first body hit leaves 50 health and the second 0, so the target still counts as
        // standing here, though the herd is already alerted.
        Assert.Equal(50f, f.Creature().mf_Health);
        Assert.Equal(1, f.Info.mi_TotalTargets);
        Assert.True(f.Info.Is_AlertDinos);
        f.WaitRecoil();
        f.AimAt(HuntFixture.Part(raptor, head: false).bounds.center, 1f);
        f.Fire();
        Assert.Equal(0f, f.Creature().mf_Health);
        // Two body shots landed, yet the count is 1: it goes up with the kill, not with each hit.
        Assert.Equal(1, MyGamePrefs.Count_BodyShot);
        Assert.Equal("BodyShot", f.parts.Hud.Manager.Shot_Name.text);
        // No score was seeded, so the first value above zero marks the moment the level is paid:
        // 504 for level 5 plus 50 for the body shot.
        f.Until(() => f.rt.prefs.GetInt(MyGamePrefs.TotalScore) > 0, 8f);
        Assert.Equal(504 + 50, f.rt.prefs.GetInt(MyGamePrefs.TotalScore));
        // an older level does not move the unlocked level
        Assert.Equal(9, f.rt.prefs.GetInt(MyGamePrefs.Unlocked_Levels));
    }

    /// <summary>
    /// Each row plays the highest unlocked level of its theme and expects that theme's value to
    /// rise by one while the other keeps the 1 the fixture stored. Level 15 is the last, yet its
    /// completion still stores 16.
    /// </summary>
    [Theory]
    [InlineData(1, 4, 4, 5, 1)]
    [InlineData(1, 15, 15, 16, 1)]
    [InlineData(2, 6, 6, 1, 7)]
    public void CompletionRaisesTheUnlockedLevelOfTheThemeOnlyForTheHighest(int theme, int level, int unlocked, int expect1, int expect2)
    {
        using var f = new HuntFixture(theme: theme, level: level, prefs: p =>
        {
            p.SetInt(theme == 1 ? MyGamePrefs.Unlocked_Levels : MyGamePrefs.Unlocked_Levels1, unlocked);
        });
        f.Hunt();
        // The kill skips aiming and ballistics; 101 damage is more than the raptor's health, so
        // one call completes the level.
        f.Creature().ApplyDamageAsShot(101);
        f.Until(() => UI_Handler.IsPanelOn(f.parts.Hud.Results.Canvas_LC), 5f);
        Assert.Equal(expect1, f.rt.prefs.GetInt(MyGamePrefs.Unlocked_Levels));
        Assert.Equal(expect2, f.rt.prefs.GetInt(MyGamePrefs.Unlocked_Levels1));
    }

    [Fact]
    public void TimeOutOffersTheExtraLifeOnceAndTheSecondTimeOutFails()
    {
        using var f = new HuntFixture(level: 4, levels: HuntFixture.OneRaptorLevels((d, _) => d.TimeLimit = 3));
        f.Hunt();
        var ui = f.parts.Hud.Results;
        f.Seconds(3.2f);
        Assert.True(UI_Handler.IsPanelOn(ui.Canvas_Life));
        Assert.Equal("00:00", f.parts.Hud.Timer.TimerText.text);
        // While the extra life is on offer the hunt is not yet lost, so the state must not change
        // before the player has answered.
        Assert.Equal(GameState.InGame, f.gm.m_CurrentGameState);
        f.Click(ui.Canvas_Life.transform.Find("Card/Btn_Continue")!.GetComponent<Button>()!);
        // The fake service only counts the request and never reports back, so the offer stays open
        // until the test itself makes the call that follows a watched video.
        Assert.Equal(1, f.services.RewardedVideos);
        Assert.True(UI_Handler.IsPanelOn(ui.Canvas_Life));
        ui.Call_AFterVideoSucces();
        Assert.False(UI_Handler.IsPanelOn(ui.Canvas_Life));
        f.Step();
        Assert.Equal("00:15", f.parts.Hud.Timer.TimerText.text);
        Assert.Equal(Color.red, f.parts.Hud.Timer.TimerText.color);
        // Just over the 15 seconds granted. The offer has been used by now, so running out goes
        // straight to the failure card.
        f.Seconds(15.2f);
        Assert.False(UI_Handler.IsPanelOn(ui.Canvas_Life));
        Assert.True(UI_Handler.IsPanelOn(ui.Canvas_LF));
        Assert.Equal(GameState.Level_Fail, f.gm.m_CurrentGameState);
        Assert.False(f.Rig.activeSelf);
    }

    /// <summary>
    /// Two separate hunts stand for two failures in a row. The second is seeded with the first
    /// one's results, 190 coins and a failure count of 1, because each fixture starts its own
    /// runtime.
    /// </summary>
    [Fact]
    public void FailureConsolationIsPaidOnlyOnTheFirstFailureAfterACompletion()
    {
        int score;
        using (var f = new HuntFixture(level: 4, levels: HuntFixture.OneRaptorLevels((d, _) => d.TimeLimit = 1), prefs: p => p.SetInt(MyGamePrefs.TotalScore, 40)))
        {
            f.Hunt();
            f.Seconds(1.2f);
            f.Click(f.parts.Hud.Results.Canvas_Life.transform.Find("Card/Btn_Close")!.GetComponent<Button>()!);
            Assert.True(UI_Handler.IsPanelOn(f.parts.Hud.Results.Canvas_LF));
            f.Seconds(2f);
            // The first failure adds 150 to the 40 coins held. The two seconds stepped before
            // leave time for the card's figure to reach its end value.
            Assert.Equal(190, f.rt.prefs.GetInt(MyGamePrefs.TotalScore));
            Assert.Equal("150", f.parts.Hud.Results.Text_TotalRewardLF.text);
            score = f.rt.prefs.GetInt(MyGamePrefs.LF_Count);
            Assert.Equal(1, score);
        }
        using (var f = new HuntFixture(level: 4, levels: HuntFixture.OneRaptorLevels((d, _) => d.TimeLimit = 1), prefs: p => { p.SetInt(MyGamePrefs.TotalScore, 190); p.SetInt(MyGamePrefs.LF_Count, 1); }))
        {
            f.Hunt();
            f.Seconds(1.2f);
            f.parts.Hud.Results.OnBtn_Click("Close");
            f.Seconds(2f);
            // With one failure already counted, the total stays at 190 and only the count moves
            // on.
            Assert.Equal(190, f.rt.prefs.GetInt(MyGamePrefs.TotalScore));
            Assert.Equal(2, f.rt.prefs.GetInt(MyGamePrefs.LF_Count));
        }
    }

    [Fact]
    public void PauseStopsTheClockAndEscResumes()
    {
        using var f = new HuntFixture(level: 4);
        f.Hunt();
        f.Tap(KeyCode.Escape);
        Assert.Equal(GameState.Level_Pause, f.gm.m_CurrentGameState);
        Assert.Equal(0f, f.rt.time.timeScale);
        Assert.True(UI_Handler.IsPanelOn(f.parts.Hud.Results.Canvas_Pause));
        Assert.Equal(1, f.services.Interstitials);
        float t = f.parts.Hud.Timer.mf_TimerTime;
        f.Seconds(2f);
        // 120 frames pass at time scale 0, so the timer must hold exactly the same value, not
        // merely a close one.
        Assert.Equal(t, f.parts.Hud.Timer.mf_TimerTime);
        f.Tap(KeyCode.Escape);
        Assert.Equal(GameState.InGame, f.gm.m_CurrentGameState);
        Assert.Equal(1f, f.rt.time.timeScale);
        Assert.True(f.gm.Canvas_PlayArea.activeSelf);
    }
}
