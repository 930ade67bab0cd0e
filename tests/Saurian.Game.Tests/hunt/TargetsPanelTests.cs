/*
 * Plays a hunt that asks for two species and reads the targets panel before and after one kill,
 * then checks the pieces behind that panel without a hunt. Each row is a slot holding a species
 * number, or -1 when free, with its name, tally and picture taken from that number. The other
 * tests compare the silhouettes pixel by pixel and feed the slot choice with plain count arrays.
 */
using Saurian.Game;
using Saurian.Game.Content;

namespace Saurian.Game.Tests.Hunt;

public class TargetsPanelTests
{
    [Fact]
    public void EachRowNamesItsSpeciesAndCountsKilledOfAsked()
    {
        // The callback edits the level before the hunt is built: the counts set what is asked for,
        // and the added placements borrow the start state of the creature passed in.
        var levels = HuntFixture.OneRaptorLevels((d, c) =>
        {
            d.Counts[Species.Rap] = 2;
            d.Counts[Species.Tric] = 1;
            d.Creatures.Add(new CreaturePlacement { Species = Species.Rap, Position = new Vector3(6f, 0f, 30f), Yaw = 90f, Waypoint = new Vector3(6f, 0f, 30f), Refuge = new Vector3(20f, 0f, 90f), StartState = c.StartState, mf_WalkSpeed = 2f, mf_RunSpeed = 3f, Attack_Dist = 3f });
            d.Creatures.Add(new CreaturePlacement { Species = Species.Tric, Position = new Vector3(-8f, 0f, 40f), Yaw = 90f, Waypoint = new Vector3(-8f, 0f, 40f), Refuge = new Vector3(-20f, 0f, 90f), StartState = c.StartState, mf_WalkSpeed = 2f, mf_RunSpeed = 3f, Attack_Dist = 3f });
        });
        using var f = new HuntFixture(level: 4, levels: levels);
        f.Hunt();
        var rows = f.parts.Hud.Manager.Obj_ShowTargets.GetComponent<TargetsPanel>()!;
        // slots in table order: the raptor comes before the triceratops
        Assert.True(Species.Rap < Species.Tric);
        Assert.Equal(new[] { Species.Rap, Species.Tric, -1, -1 }, rows.slotSpecies);
        Assert.Equal("Raptor", rows.SlotNames[0].text);
        Assert.Equal("Triceratops", rows.SlotNames[1].text);
        Assert.Equal("0/2", rows.SlotTallies[0].text);
        Assert.Equal("0/1", rows.SlotTallies[1].text);
        Assert.False(rows.SlotNames[2].enabled);

        f.Creature(0).ApplyDamageAsShot(101);
        // The test lowers the remaining count itself, from 2 to 1; the row shows asked minus
        // remaining, so it reads 1/2 after the next step.
        f.Info.SetCount(Species.Rap, f.Info.GetCount(Species.Rap) - 1);
        f.Step();
        Assert.Equal("1/2", rows.SlotTallies[0].text);
        Assert.Equal("0/1", rows.SlotTallies[1].text);
        // the picture beside each row is that species' own
        Assert.Same(HuntArt.SpeciesSilhouette(Species.Rap), f.parts.Hud.Manager.Main_Images[Species.Rap].sprite);
    }

    [Fact]
    public void EverySpeciesHasItsOwnSilhouette()
    {
        var masks = new List<(int species, bool[] mask)>();
        for (int s = 0; s < Species.Count; s++)
        {
            var tex = HuntArt.SpeciesSilhouette(s).texture;
            var m = new bool[tex.width * tex.height];
            int filled = 0;
            for (int y = 0; y < tex.height; y++)
            for (int x = 0; x < tex.width; x++)
                if (m[y * tex.width + x] = tex.GetPixel(x, y).a > 0.5f) filled++;
            // a body, not an empty frame nor a filled box
            Assert.InRange(filled, m.Length / 40, m.Length * 3 / 4);
            masks.Add((s, m));
        }
        foreach (var (a, ma) in masks)
        foreach (var (b, mb) in masks)
        {
            // Takes each pair once and skips a species against itself, which would differ by 0
            // pixels and fail.
            if (a >= b) continue;
            int differ = 0;
            for (int i = 0; i < ma.Length; i++) if (ma[i] != mb[i]) differ++;
            Assert.True(differ > ma.Length / 50, $"{SpeciesTable.Of(a).DisplayName} and {SpeciesTable.Of(b).DisplayName} look alike ({differ} pixels differ)");
        }
    }

    /// <summary>
    /// Only counts above zero take a slot: in the first row these sit at indexes 1, 3, 5 and 6,
    /// filling all four slots. Unused slots stay -1, even for an empty array.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0, 2, 0, 1, 0, 5, 3, 0 }, new[] { 1, 3, 5, 6 })]
    [InlineData(new[] { 1 }, new[] { 0, -1, -1, -1 })]
    [InlineData(new int[0], new[] { -1, -1, -1, -1 })]
    public void SlotsTakeTheFirstSpeciesAskedForInTableOrder(int[] counts, int[] want)
        => Assert.Equal(want, TargetsPanel.SlotsFor(s => s < counts.Length ? counts[s] : 0, 4));
}
