/*
 * Checks when a hunter who lingers gets the creatures alerted. The wait formula is tried alone on
 * fixed numbers, then in a running hunt with the component's own settings, so retuning those moves
 * the test's clock along.
 */
using Saurian.Game;

namespace Saurian.Game.Tests.Hunt;

public class LingerAlertTests
{
    /// <summary>
    /// Each level past the eighth takes 2.5 off 50, down to a floor of 25: level 12 gives 50 - 4 x
    /// 2.5 = 40, while level 30 would reach -5 and gets 25.
    /// </summary>
    [Theory]
    [InlineData(3, float.PositiveInfinity)]
    [InlineData(8, 50f)]
    [InlineData(12, 40f)]
    [InlineData(15, 32.5f)]
    [InlineData(30, 25f)]
    public void TheWaitShortensLevelByLevelFromTheEighth(int level, float wait)
        => Assert.Equal(wait, LingerAlert.WaitFor(level, 8, 50f, 2.5f, 25f));

    static LevelDef[] Chargers(bool charger) => HuntFixture.OneRaptorLevels((d, c) =>
    {
        c.Position = new Vector3(0f, 0f, 60f);
        c.Waypoint = c.Position;
        c.Is_Attack = charger;
        c.mf_WalkSpeed = 3f;
        c.mf_RunSpeed = 3f;
    });

    [Theory]
    [InlineData(12, true, true)]
    [InlineData(4, true, false)]
    [InlineData(12, false, false)]
    public void ALingeringHunterIsComeForInTheLaterLevels(int level, bool charger, bool comes)
    {
        using var f = new HuntFixture(level: level, levels: Chargers(charger), prefs: p => p.SetInt(MyGamePrefs.Unlocked_Levels, 15));
        f.Hunt();
        var linger = f.gm.GetComponent<LingerAlert>()!;
        float wait = LingerAlert.WaitFor(level, linger.fromLevel, linger.lingerSeconds, linger.perLevel, linger.shortest);
        // The cap at 60 keeps an infinite wait finite.
        f.Seconds(MathF.Min(wait, 60f) - 1f);
        Assert.False(f.Info.Is_AlertDinos);
        f.Seconds(3f);
        Assert.Equal(comes, f.Info.Is_AlertDinos);
        if (!comes) return;
        // the charge follows the hunt's own charge rules: it runs at the player and the hunt fails on reach
        f.Until(() => f.gm.m_CurrentGameState == GameState.Level_Fail, 40f);
        Assert.Equal(Dinos_Controller.Dino_State.Attack, f.Creature().m_CurrentDinoState);
    }
}
