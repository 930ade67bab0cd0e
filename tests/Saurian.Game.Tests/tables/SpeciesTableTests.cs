/*
 * Checks the species table, the hit table and the level's counters against expected values written
 * out by hand. The Hits and Names rows feed the theories, and the same rows are compared with the
 * full tables, so an entry added on one side alone fails. Reflection ties each species row to its
 * counter field in Level_Info, in both directions. The remaining tests cover indexes outside the
 * table, names after a number, and the values used for attacking.
 */
using System.Reflection;

namespace Saurian.Game.Tests.Tables;

public class SpeciesTableTests
{
    /// <summary>
    /// Gives each caller a Level_Info of its own, so counts set in one case do not show in another.
    /// </summary>
    static Level_Info NewLevel()
    {
        // Created only for its effect on the GameObject made next, so the order of these two
        // statements matters. Log lines are dropped.
        _ = new Runtime(new RuntimeOptions { catchExceptions = false, logSink = (_, _) => { } });
        return new GameObject("Level").AddComponent<Level_Info>();
    }

    // Every hit tag the shot knows: species, damage, kill paid as a head shot, kill sound, name shown.
    public static TheoryData<string, int, int, bool, bool, string> Hits => new()
    {
        { "Anky_Body", Species.Anky, 51, false, false, "[Ankylosaurus]" },
        { "Anky_Head", Species.Anky, 101, true, false, "[Ankylosaurus]" },
        { "Dime_Body", Species.Dime, 51, false, false, "[Dimetrodon]" },
        { "Brach_Body", Species.Brach, 51, false, true, "[Brachiosaurus]" },
        { "Brach_Head", Species.Brach, 101, true, true, "[Brachiosaurus]" },
        { "Comp_Body", Species.Comp, 101, false, false, "[Compsognathus]" },
        { "Comp_Head", Species.Comp, 101, true, false, "[Compsognathus]" },
        { "Dilo_Body", Species.Dilo, 51, false, true, "[Dilophosaurus]" },
        { "Dilo_Head", Species.Dilo, 101, true, true, "[Dilophosaurus]" },
        { "Ovi_Body", Species.Ovi, 51, false, false, "[Oviraptor]" },
        { "Ovi_Head", Species.Ovi, 101, true, false, "[Oviraptor]" },
        { "Rap_Body", Species.Rap, 50, false, true, "[Raptors]" },
        { "Rap_Head", Species.Rap, 101, true, true, "[Raptors]" },
        { "Rex_Body", Species.Rex, 51, false, true, "[Tyrannosaurus Rex]" },
        { "Rex_Head", Species.Rex, 101, true, true, "[Tyrannosaurus Rex]" },
        { "Spino_Body", Species.Spino, 51, false, true, "[Spinosaurus]" },
        { "Spino_Head", Species.Spino, 101, true, true, "[Spinosaurus]" },
        { "Ptera", Species.Ptera, 101, false, false, "[Pterosaur]" },
        { "Para_Body", Species.Para, 51, false, false, "[Parasaurolophus]" },
        { "Para_Head", Species.Para, 51, true, false, "[Parasaurolophus]" },
        { "Carnotaurus_Body", Species.Carnotaurus, 51, false, true, "[Carnotaurus]" },
        { "Carnotaurus_Head", Species.Carnotaurus, 101, false, true, "[Carnotaurus]" },
        { "Steg_Body", Species.Steg, 51, false, false, "[Stegosaurus]" },
        { "Steg_Head", Species.Steg, 101, true, false, "[Stegosaurus]" },
        { "Tric_Body", Species.Tric, 51, false, false, "[Triceratops]" },
        { "Tric_Head", Species.Tric, 101, true, false, "[Triceratops]" },
    };

    /// <summary>
    /// Most rows follow a pattern of 51 for a body and 101 for a head, but the exceptions are
    /// deliberate expectations: Rap_Body is 50, Comp_Body and Ptera are 101, and Para_Head is only
    /// 51. Dime and Ptera have a single zone.
    /// </summary>
    [Theory]
    [MemberData(nameof(Hits))]
    public void The_hit_table_reads_each_tag_from_its_species_row(string tag, int species, int damage, bool head, bool sound, string name)
    {
        Assert.True(HitTable.TryGet(tag, out var row));
        // Compares the whole row at once, so a wrong value in one column is enough to fail.
        Assert.Equal(new HitTable.Row(tag, species, damage, head, sound, name), row);
        // The same tag must also occur exactly once among the hits of its own species.
        var hit = Assert.Single(SpeciesTable.Of(species).Hits, h => h.Tag == tag);
        // The announcement follows the head flag and not the tag's ending: Carnotaurus_Head has
        // the flag off and so announces "BodyShot".
        Assert.Equal(head ? "HeadShot" : "BodyShot", hit.Announcement);
    }

    [Fact]
    public void The_hit_table_holds_those_tags_and_no_others()
    {
        // the people's zones sit beside the species' ones
        var expected = Hits.Select(r => (string)r[0]).Concat(new[] { "Poacher_Body", "Poacher_Head" }).OrderBy(t => t, StringComparer.Ordinal);
        // Sorting both sides leaves table order out of the comparison, while an extra, absent or
        // doubled tag still shows. The 26 species tags and the 2 for poachers make 28.
        Assert.Equal(expected, HitTable.Rows.Select(r => r.Tag).OrderBy(t => t, StringComparer.Ordinal));
        Assert.False(HitTable.TryGet("Untagged", out _));
        // Tags are case-sensitive: "Rap_Head" is known, this is not.
        Assert.False(HitTable.TryGet("rap_head", out _));
        // A null tag must give false and not throw, as a plain dictionary lookup would.
        Assert.False(HitTable.TryGet(null!, out _));
    }

    /// <summary>
    /// Keep these rows in index order, because their names are also compared in sequence with
    /// DisplayNames().
    /// </summary>
    public static TheoryData<int, string, string> Names => new()
    {
        { Species.Anky, "Anky", "Ankylosaurus" },
        { Species.Brach, "Brach", "Brachiosaurus" },
        { Species.Comp, "Comp", "Compsognathus" },
        { Species.Dilo, "Dilo", "Dilophosaurus" },
        { Species.Dime, "Dime", "Dimetrodon" },
        { Species.Ovi, "Ovi", "Oviraptor" },
        { Species.Ptera, "Ptera", "Pterosaur" },
        { Species.Rap, "Rap", "Raptors" },
        { Species.Rex, "Rex", "Tyrannosaurus Rex" },
        { Species.Spino, "Spino", "Spinosaurus" },
        { Species.Steg, "Steg", "Stegosaurus" },
        { Species.Tric, "Tric", "Triceratops" },
        { Species.Para, "Para", "Parasaurolophus" },
        { Species.Carnotaurus, "Carnotaurus", "Carnotaurus" },
    };

    [Theory]
    [MemberData(nameof(Names))]
    public void Each_row_sits_at_its_index_and_reaches_its_own_counter(int species, string prefix, string name)
    {
        var row = SpeciesTable.Rows[species];
        Assert.Equal(species, row.Index);
        Assert.Equal(prefix, row.Prefix);
        Assert.Equal(name, row.DisplayName);
        // The field name is built from the prefix, so Species.Rex with "Rex" belongs to mi_Rex.
        // Renaming one without the other breaks the link.
        Assert.Equal("mi_" + prefix, row.CountField);

        var info = NewLevel();
        var field = typeof(Level_Info).GetField(row.CountField, BindingFlags.Public | BindingFlags.Instance)!;
        Assert.Equal(typeof(int), field.FieldType);
        // Written through SetCount, then read both directly from the field and through GetCount,
        // which proves that the two methods reach the same counter.
        info.SetCount(species, 7);
        Assert.Equal(7, field.GetValue(info));
        Assert.Equal(7, info.GetCount(species));
        // no other counter moved
        for (int s = 0; s < Species.Count; s++)
            if (s != species) Assert.Equal(0, info.GetCount(s));
    }

    [Fact]
    public void The_table_has_the_fourteen_species_with_a_counter_each_and_no_counter_without_a_row()
    {
        Assert.Equal(14, Species.Count);
        // Position and Index must agree, because rows are fetched by using the species number as
        // the array index.
        Assert.Equal(Enumerable.Range(0, Species.Count), SpeciesTable.Rows.Select(r => r.Index));
        Assert.Equal(Species.Count, SpeciesTable.Rows.Select(r => r.Prefix).Distinct().Count());
        // Looks from the other side: it gathers the public int fields that start with "mi_",
        // leaving out the total, so a new counter without a table row fails the comparison below.
        var counters = typeof(Level_Info).GetFields(BindingFlags.Public | BindingFlags.Instance)
            .Where(f => f.FieldType == typeof(int) && f.Name.StartsWith("mi_") && f.Name != nameof(Level_Info.mi_TotalTargets))
            .Select(f => f.Name);
        Assert.Equal(SpeciesTable.Rows.Select(r => r.CountField).OrderBy(n => n), counters.OrderBy(n => n));
        Assert.Equal(Names.Select(r => (string)r[2]), SpeciesTable.DisplayNames());
    }

    /// <summary>
    /// The nearest index on either side, -1 and 14, and the largest int.
    /// </summary>
    public static TheoryData<int> OutsideTheTable => new() { -1, Species.Count, int.MaxValue };

    [Theory]
    [MemberData(nameof(OutsideTheTable))]
    public void Counters_outside_the_table_read_zero_and_ignore_writes(int species)
    {
        var info = NewLevel();
        info.SetCount(species, 5);
        Assert.Equal(0, info.GetCount(species));
        // Makes sure that the ignored write did not land on a neighbouring species.
        Assert.All(Enumerable.Range(0, Species.Count), s => Assert.Equal(0, info.GetCount(s)));
    }

    /// <summary>
    /// Only a count of 1 takes the singular; 0 reads "Raptors". Rap loses the s its display name
    /// carries, Ptera gains one, and Tric is the same in both forms.
    /// </summary>
    [Theory]
    [InlineData(Species.Rap, 1, "Raptor")]
    [InlineData(Species.Rap, 2, "Raptors")]
    [InlineData(Species.Ptera, 1, "Pterosaur")]
    [InlineData(Species.Ptera, 3, "Pterosaurs")]
    [InlineData(Species.Tric, 1, "Triceratops")]
    [InlineData(Species.Tric, 2, "Triceratops")]
    [InlineData(Species.Rap, 0, "Raptors")]
    public void Names_after_a_number_follow_the_row(int species, int count, string expected)
        => Assert.Equal(expected, SpeciesTable.Of(species).CountedName(count));

    [Fact]
    public void The_charging_species_are_the_meat_eaters_and_every_ground_species_can_reach()
    {
        // The expected list is in table order, since the query keeps the order of the rows.
        Assert.Equal(new[] { Species.Dilo, Species.Rap, Species.Rex, Species.Spino, Species.Carnotaurus },
            SpeciesTable.Rows.Where(r => r.Predator).Select(r => r.Index));
        foreach (var r in SpeciesTable.Rows)
        {
            Assert.True(r.BodyRadius > 0f, r.DisplayName);
            // The skip comes after the radius check, so the flyer still needs a body radius but no
            // reach or head height.
            if (r.Index == Species.Ptera) continue; // the flyer never attacks
            Assert.True(r.Reach > 0f && r.HeadHeight > 0f, r.DisplayName);
        }
    }
}
