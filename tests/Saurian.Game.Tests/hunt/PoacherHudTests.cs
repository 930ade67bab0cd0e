using Saurian.Game;
using Saurian.Game.Content;
using Saurian.Game.Localisation;

namespace Saurian.Game.Tests.Hunt;

/// <summary>Poachers on the display: their row on the targets panel and their name under the cross-hair.</summary>
public class PoacherHudTests
{
    /// <summary>The raptor level with poachers standing still 25 m ahead, each with a cover beside him.</summary>
    static LevelDef[] WithPoachers(int n) => HuntFixture.OneRaptorLevels((d, _) =>
    {
        for (int i = 0; i < n; i++)
            d.Poachers.Add(new PoacherPlacement
            {
                Start = new Vector3(-6f + 5f * i, 0f, 25f), End = new Vector3(-2f + 5f * i, 0f, 25f), Covers = new[] { new Vector3(-9f + 5f * i, 0f, 27f) },
                AnimationCount = 0, Speed = 1.5f, Starting_Time = 60, ShootDelay = 2,
            });
    });

    static HuntFixture Hunt(int poachers)
    {
        var f = new HuntFixture(level: 3, levels: WithPoachers(poachers), prefs: p =>
        {
            p.SetInt(MyGamePrefs.Unlocked_Levels, 3);
            p.SetInt(MyGamePrefs.KillCamMode, KillCam.Never);
        });
        f.Hunt();
        f.ZoomTo(6f);
        return f;
    }

    static TargetsPanel Panel(HuntFixture f) => f.parts.Hud.Manager.Obj_ShowTargets.GetComponent<TargetsPanel>()!;
    static EnemyDetails Details(int i) => PoacherCamp._instance!.Enemies[i].Enemy_Char!.GetComponent<EnemyDetails>()!;
    static Collider Zone(int i, string tag) => PoacherCamp._instance!.Enemies[i].Enemy_Char!.GetComponentsInChildren<Collider>().First(c => c.tag == tag);

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void The_panel_counts_the_poachers_killed_of_asked_beside_the_species(int poachers)
    {
        using var f = Hunt(poachers);
        var rows = Panel(f);
        Assert.Equal(new[] { Species.Rap, -1, -1, -1 }, rows.slotSpecies);
        Assert.Equal(1, rows.poacherSlot);
        Assert.Equal(poachers, rows.poachersAsked);
        Assert.True(rows.SlotNames[1].enabled);
        Assert.Equal("Poachers", rows.SlotNames[1].text);
        Assert.Equal("0/" + poachers, rows.SlotTallies[1].text);
        Assert.Equal("0/1", rows.SlotTallies[0].text);
        Assert.False(rows.SlotNames[2].enabled);

        // a body shot only hurts: nothing counted yet
        f.AimAt(Zone(0, HumanTable.PoacherBody.Tag).bounds.center);
        f.Fire();
        f.Step(2);
        Assert.False(Details(0).Is_Dead);
        Assert.Equal("0/" + poachers, rows.SlotTallies[1].text);
        f.Seconds(1.5f);
        f.WaitRecoil();
        f.AimAt(Zone(0, HumanTable.PoacherHead.Tag).bounds.center);
        f.Fire();
        f.Step();
        Assert.True(Details(0).Is_Dead);
        Assert.Equal("1/" + poachers, rows.SlotTallies[1].text);
        Assert.Equal("0/1", rows.SlotTallies[0].text);
    }

    [Fact]
    public void A_level_without_poachers_gives_them_no_row()
    {
        using var f = Hunt(0);
        var rows = Panel(f);
        Assert.Equal(-1, rows.poacherSlot);
        Assert.False(rows.SlotNames[1].enabled);
        Assert.False(rows.SlotTallies[1].enabled);
    }

    [Fact]
    public void Aiming_at_a_poacher_shows_his_name_and_health_as_a_creature_does()
    {
        using var f = Hunt(1);
        var pa = f.parts.Hud.Manager;
        f.AimAt(Zone(0, HumanTable.PoacherBody.Tag).bounds.center);
        Assert.Equal("[Poacher]", pa.DisplayName.text);
        Assert.True(pa.DisplayName.enabled);
        Assert.Equal(1f, pa.Health_Bar.fillAmount, 3);

        f.Fire();
        f.Seconds(1.5f);
        f.WaitRecoil();
        f.AimAt(Zone(0, HumanTable.PoacherHead.Tag).bounds.center);
        Assert.True(pa.DisplayName.enabled);
        Assert.Equal((float)(HumanTable.PoacherHealth - HumanTable.PoacherBody.Damage) / HumanTable.PoacherHealth, pa.Health_Bar.fillAmount, 3);

        // and a creature's name again once the cross-hair is on the raptor
        f.AimAt(HuntFixture.Part(f.Info.Targets[0], head: false).bounds.center);
        Assert.Equal(SpeciesTable.Of(Species.Rap).AimName, pa.DisplayName.text);
    }

    [Fact]
    public void Both_poacher_texts_exist_in_every_language()
    {
        var table = ObserverTextTable.Parse(ObserverTextTable.ReadResource(typeof(ObserverTextTable).Assembly, "MultiLanguageData"));
        Assert.Equal(12, table.Count);
        foreach (var lang in table)
            foreach (var key in new[] { ObserverTextKeys.HudPoacher, ObserverTextKeys.HudPoachers })
                Assert.False(string.IsNullOrWhiteSpace(lang.ValueOfKey(key)), $"{lang.name}: {key}");
        Assert.Contains(ObserverTextKeys.HudPoacher, ObserverTextKeys.All);
        Assert.Contains(ObserverTextKeys.HudPoachers, ObserverTextKeys.All);
    }
}
