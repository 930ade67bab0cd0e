/*
 * Checks the hand-tunable data in LevelTable for both themes: objectives, placement, sight lines,
 * creature settings, drives and the difficulty curve. Most theories take their theme and level
 * from AllLevels, fetch the level through Def and test it against SpeciesTable and WorldTerrain.
 * ParseObjective turns the objective text back into counts, so that the words shown and the
 * numbers used can be compared. Nothing is simulated; the tests only read the tables and query the
 * terrain.
 */
using System.Text.RegularExpressions;
using Saurian.Game;

namespace Saurian.Game.Content.Tests.World;

public class LevelTableTests
{
    /// <summary>
    /// Gives 30 cases, 15 levels for each of themes 1 and 2. The bounds are written out here, so a
    /// new theme or level is not covered until they change.
    /// </summary>
    public static TheoryData<int, int> AllLevels()
    {
        var d = new TheoryData<int, int>();
        foreach (int theme in new[] { 1, 2 })
            for (int level = 1; level <= 15; level++) d.Add(theme, level);
        return d;
    }

    /// <summary>
    /// Levels are numbered from 1 but stored from index 0, so level 15 is element 14.
    /// </summary>
    static LevelDef Def(int theme, int level) => LevelTable.Get(theme)[level - 1];

    /// <summary>Reads "Kill 2 Raptors, 1 Dilophosaurus and 1 Carnotaurus" back into species counts.</summary>
    static int[]? ParseObjective(string text)
    {
        var m = Regex.Match(text, "^Kill (.+)$");
        if (!m.Success) return null;
        // Indexed by species, the same layout as LevelDef.Counts, so the two arrays can be
        // compared directly.
        var counts = new int[Species.Count];
        // The example above splits into "2 Raptors", "1 Dilophosaurus" and "1 Carnotaurus". A
        // species name containing either separator would be cut in two and rejected.
        var items = Regex.Split(m.Groups[1].Value, ", | and ");
        foreach (var item in items)
        {
            var im = Regex.Match(item, @"^(\d+) (.+)$");
            if (!im.Success) return null;
            int n = int.Parse(im.Groups[1].Value);
            string name = im.Groups[2].Value;
            // The name must match the form for this very count, so singular and plural are checked
            // too. The default is -1 because 0 is a valid species index.
            int s = Enumerable.Range(0, Species.Count).FirstOrDefault(k => SpeciesTable.Of(k).CountedName(n) == name, -1);
            if (s < 0 || counts[s] != 0) return null;
            counts[s] = n;
        }
        return counts;
    }

    [Theory]
    [InlineData("Kill 2 Parasaurolophus", 12, 2)]
    [InlineData("Kill 1 Raptor", 7, 1)]
    [InlineData("Kill 3 Pterosaurs", 6, 3)]
    public void Objective_reader_knows_the_naming_rule(string text, int species, int count)
    {
        var c = ParseObjective(text);
        Assert.NotNull(c);
        Assert.Equal(count, c![species]);
        // A count of 1 needs the singular and 2 the plural; the right species in the wrong form
        // must give null, not a count.
        Assert.Null(ParseObjective("Kill 1 Raptors"));
        Assert.Null(ParseObjective("Kill 2 Pterosaur"));
        Assert.Null(ParseObjective("Kill 2 Raptors and 1 Raptors"));
    }

    [Fact]
    public void Each_theme_has_fifteen_numbered_levels()
    {
        foreach (int theme in new[] { 1, 2 })
        {
            var levels = LevelTable.Get(theme);
            Assert.Equal(15, levels.Length);
            for (int i = 0; i < 15; i++)
            {
                Assert.Equal(theme, levels[i].Theme);
                Assert.Equal(i + 1, levels[i].Level);
            }
        }
    }

    /// <summary>
    /// Ties together three things that are stored separately: the counts, the text and the
    /// creatures marked as targets.
    /// </summary>
    [Theory]
    [MemberData(nameof(AllLevels))]
    public void Objective_counts_and_targets_agree(int theme, int level)
    {
        var d = Def(theme, level);
        Assert.Equal(Species.Count, d.Counts.Length);
        Assert.All(d.Counts, c => Assert.True(c >= 0));
        Assert.True(d.Counts.Sum() > 0, "a level whose counts sum to zero can never be completed");
        // Compares element by element; text that cannot be parsed gives null and fails here as
        // well.
        Assert.Equal(d.Counts, ParseObjective(d.Objective_Text));
        for (int s = 0; s < Species.Count; s++)
        {
            int targets = d.Creatures.Count(c => c.IsTarget && c.Species == s);
            // There may be more targets than are asked for, but not fewer: with 3 present, asking
            // for 2 passes and asking for 4 fails.
            Assert.True(d.Counts[s] <= targets, $"{SpeciesTable.Of(s).DisplayName}: asks for {d.Counts[s]}, only {targets} present");
            // a creature of a listed species always counts when shot, so decoys must be of other species
            if (d.Creatures.Any(c => c.IsDecoy && c.Species == s)) Assert.Equal(0, d.Counts[s]);
            if (targets > 0) Assert.True(d.Counts[s] > 0, $"{SpeciesTable.Of(s).DisplayName} is marked as a target but not asked for");
        }
        // Fighting pairs are listed apart from Creatures, so the loop above does not cover them;
        // their species must stay out of the objective too.
        foreach (var f in d.FightingPairs)
        {
            Assert.Equal(0, d.Counts[f.SpeciesA]);
            Assert.Equal(0, d.Counts[f.SpeciesB]);
        }
    }

    [Theory]
    [MemberData(nameof(AllLevels))]
    public void Everything_stands_on_the_ground_inside_the_world(int theme, int level)
    {
        var d = Def(theme, level);
        var t = WorldTerrain.Get(theme);
        // Shared check for a point that something stands on: within the playable area, at terrain
        // height to three decimals, and dry.
        void OnGround(Vector3 p, string what)
        {
            Assert.True(WorldTerrain.InPlayable(p.X, p.Z), $"{what} at ({p.X:F0}, {p.Z:F0}) is outside the playable ground");
            Assert.Equal(t.Height(p.X, p.Z), p.Y, 3);
            Assert.False(t.IsWet(p.X, p.Z), $"{what} at ({p.X:F0}, {p.Z:F0}) is in the water");
        }
        // On a jeep hunt PlayerPos is the seat, not the ground. Taking away the rotated seat
        // offset gives back the point where the jeep stands.
        OnGround(d.Is_SafariMovement ? d.PlayerPos - Vector3.Transform(LevelDef.JeepSeat, d.VehicleRotation) : d.PlayerPos, "player");
        OnGround(d.VehiclePos, "vehicle");
        foreach (var n in d.PathNodes) OnGround(n, "path node");
        foreach (var c in d.Creatures)
        {
            string name = SpeciesTable.Of(c.Species).DisplayName;
            // Flyers are checked by their path nodes alone: each must be inside the world and more
            // than 15 above the ground below it. The continue skips the ground checks, which they
            // could not meet.
            if (c.FlightPath != null)
            {
                foreach (var n in c.FlightPath)
                {
                    Assert.True(WorldTerrain.InPlayable(n.X, n.Z), $"{name} flies outside the world");
                    Assert.True(n.Y > t.Height(n.X, n.Z) + 15f, $"{name} flies too low over ({n.X:F0}, {n.Z:F0})");
                }
                continue;
            }
            OnGround(c.Position, name);
            OnGround(c.Waypoint, name + "'s waypoint");
            OnGround(c.Refuge, name + "'s refuge");
        }
        foreach (var f in d.FightingPairs)
            foreach (var p in new[] { f.StartA, f.TargetA, f.StartB, f.TargetB }) OnGround(p, "fighting pair");
    }

    [Theory]
    [MemberData(nameof(AllLevels))]
    public void Every_target_can_be_seen_from_where_the_player_shoots(int theme, int level)
    {
        var d = Def(theme, level);
        var t = WorldTerrain.Get(theme);
        // from the marker; on a jeep hunt from every stop along the drive as well
        var eyes = new List<Vector3> { d.PlayerEye };
        // Path nodes lie on the ground, so each is raised to the height of a seated eye.
        if (d.Is_SafariMovement) eyes.AddRange(d.PathNodes.Select(n => n + new Vector3(0, LevelDef.JeepEyeHeight, 0)));
        foreach (var c in d.Targets)
        {
            // Flight nodes are used as they are; a walker's start, waypoint and refuge are raised
            // to head height. Each eye is tried against each head, so a jeep hunt with 5 nodes
            // tests 6 x 3 = 18 lines for one walker.
            var heads = c.FlightPath?.ToList()
                ?? new[] { c.Position, c.Waypoint, c.Refuge }.Select(p => p + new Vector3(0, SpeciesTable.Of(c.Species).HeadHeight, 0)).ToList();
            foreach (var eye in eyes)
                foreach (var head in heads)
                    Assert.True(t.LineOfSight(eye, head),
                        $"{SpeciesTable.Of(c.Species).DisplayName} at ({head.X:F0}, {head.Z:F0}) is hidden from ({eye.X:F0}, {eye.Z:F0})");
            // Measured flat, from the starting position only, so a flyer's height does not count
            // towards the range.
            float dist = Vector2.Distance(new Vector2(c.Position.X, c.Position.Z), new Vector2(d.PlayerPos.X, d.PlayerPos.Z));
            Assert.InRange(dist, 40f, 250f);
        }
    }

    [Fact]
    public void Sight_line_test_is_blocked_by_a_hill_and_clear_above_it()
    {
        var t = WorldTerrain.Get(1);
        // the highest point of the playable ground, and two points either side of it below its top
        var peak = Vector3.Zero;
        // Samples a grid with a step of 4. The search starts from a height of zero, so it relies
        // on the ground rising above that somewhere.
        for (float x = -200; x <= 200; x += 4)
            for (float z = -200; z <= 200; z += 4)
                if (t.Height(x, z) > peak.Y) peak = new Vector3(x, t.Height(x, z), z);
        // Both ends are 4 below the peak, so the level line between them passes through the hill
        // at its middle. Raised by 200, the same line runs 196 above the peak.
        var a = new Vector3(peak.X - 60, peak.Y - 4f, peak.Z);
        var b = new Vector3(peak.X + 60, peak.Y - 4f, peak.Z);
        Assert.False(t.LineOfSight(a, b));
        Assert.True(t.LineOfSight(a + new Vector3(0, 200, 0), b + new Vector3(0, 200, 0)));
    }

    [Theory]
    [MemberData(nameof(AllLevels))]
    public void Creature_settings_make_sense(int theme, int level)
    {
        var d = Def(theme, level);
        foreach (var c in d.Creatures)
        {
            string name = SpeciesTable.Of(c.Species).DisplayName;
            Assert.Equal(100f, c.mf_Health);
            Assert.True(c.mf_WalkSpeed > 0f, name);
            Assert.True(c.mf_StartDelay >= 0f, name);
            // Holds both ways: a Ptera must have a flight path and no other species may. The
            // walking checks below are then skipped for flyers.
            Assert.Equal(c.Species == Species.Ptera, c.FlightPath != null);
            if (c.FlightPath != null) { Assert.True(c.FlightPath.Length >= 4); continue; }
            // walking in place would show: creatures start idle (then walk), running, or eating
            Assert.Contains(c.StartState, new[] { 0, 2, 7 });
            // A creature that starts out eating stays where it is, so its waypoint must be exactly
            // its own position.
            if (c.StartState == 7) Assert.Equal(c.Position, c.Waypoint);
            Assert.False(c.Is_RunAway && c.Is_Attack, name);
            if (c.Is_RunAway || c.Is_Attack) Assert.True(c.mf_RunSpeed >= 1f, name);
            if (c.Is_RunAway) Assert.True(Vector3.Distance(c.Waypoint, c.Refuge) > 10f, name + " flees nowhere");
            if (c.Is_Attack) Assert.True(c.Attack_Dist >= 2.5f, name + " must reach the player to attack");
            // Only predator species may charge as targets; a grazer marked Is_Attack fails here.
            if (c.IsTarget && c.Is_Attack) Assert.True(SpeciesTable.Of(c.Species).Predator, name + " does not charge");
        }
    }

    /// <summary>
    /// A level is one of three kinds: a drive in followed by a hunt on foot (Is_SafariLevel), a
    /// hunt from the moving jeep (Is_SafariMovement), or neither, which must have no path at all.
    /// </summary>
    [Theory]
    [MemberData(nameof(AllLevels))]
    public void Vehicle_levels_have_a_drive(int theme, int level)
    {
        var d = Def(theme, level);
        Assert.False(d.Is_SafariLevel && d.Is_SafariMovement);
        if (!d.Is_SafariLevel && !d.Is_SafariMovement) { Assert.Empty(d.PathNodes); return; }
        Assert.True(d.PathNodes.Length >= 4);
        Assert.Equal(d.PathNodes[0], d.VehiclePos);
        float length = 0;
        // Adds the straight legs between neighbouring nodes, so 4 nodes give 3 legs; the drive is
        // not closed into a loop.
        for (int i = 0; i + 1 < d.PathNodes.Length; i++) length += Vector3.Distance(d.PathNodes[i], d.PathNodes[i + 1]);
        if (d.Is_SafariLevel)
        {
            // the drive ends where the hunt starts
            Assert.InRange(Vector3.Distance(d.PathNodes[^1], d.PlayerPos), 0f, 12f);
            Assert.InRange(length, 60f, 140f);
        }
        else
        {
            // the player sits on the jeep's rear bench, the eye a seated eye above it
            Assert.Equal(d.PathNodes[0] + Vector3.Transform(LevelDef.JeepSeat, d.VehicleRotation), d.PlayerPos);
            // Seat and eye are compared exactly, without tolerance, so level data has to derive
            // them from the first node and the vehicle's rotation in the same way.
            Assert.Equal(d.PathNodes[0] + Vector3.Transform(LevelDef.JeepEye, d.VehicleRotation), d.PlayerEye);
            Assert.True(d.JeepSpeed > 0f && d.JeepDelay >= 0f);
            Assert.InRange(length, 60f, 160f);
        }
    }

    [Fact]
    public void Fighting_levels_are_forest_2_7_15_and_desert_8_15()
    {
        int[] Fighting(int theme) => LevelTable.Get(theme).Where(l => l.Is_Fighting).Select(l => l.Level).ToArray();
        Assert.Equal(new[] { 2, 7, 15 }, Fighting(1));
        Assert.Equal(new[] { 8, 15 }, Fighting(2));
        // The flag and the list of pairs must agree in both directions: no flagged level without a
        // fight, and no fight in an unflagged level.
        foreach (int theme in new[] { 1, 2 })
            foreach (var l in LevelTable.Get(theme))
                Assert.Equal(l.Is_Fighting, l.FightingPairs.Count > 0);
    }

    [Fact]
    public void Difficulty_rises_through_the_levels()
    {
        var forest = LevelTable.Get(1);
        var desert = LevelTable.Get(2);
        for (int i = 1; i < 15; i++)
        {
            Assert.True(forest[i].Reward > forest[i - 1].Reward, $"forest {i + 1}");
            Assert.True(desert[i].Reward > desert[i - 1].Reward, $"desert {i + 1}");
            // bigger hunts get more time, though less of it per target; the opening level is the exception
            if (i >= 2)
            {
                // Equal limits are allowed, unlike rewards, which must rise strictly. Starting at
                // i = 2 compares level 3 with level 2 first, which leaves level 1 free to be
                // longer.
                Assert.True(forest[i].TimeLimit >= forest[i - 1].TimeLimit, $"forest {i + 1}");
                Assert.True(desert[i].TimeLimit >= desert[i - 1].TimeLimit, $"desert {i + 1}");
            }
        }
        for (int i = 0; i < 15; i++)
        {
            Assert.True(desert[i].Reward > forest[i].Reward, $"desert {i + 1} pays less than forest {i + 1}");
            // At least 25 seconds for each target, so a level with 4 targets needs 100 or more.
            foreach (var l in new[] { forest[i], desert[i] })
                Assert.True(l.TimeLimit >= 25 * l.TotalTargets, $"{l}: {l.TimeLimit} s is too short");
        }

        // the tutorial: a drive in, a couple of grazers close by that neither flee nor charge, time to spare
        var first = forest[0];
        Assert.True(first.Is_SafariLevel);
        // Compares time per target, not total time, since later levels may have longer limits in
        // all.
        Assert.All(forest.Skip(1), l => Assert.True(first.TimeLimit / first.TotalTargets > l.TimeLimit / l.TotalTargets));
        Assert.All(first.Creatures, c => Assert.False(c.Is_Attack || c.Is_RunAway));
        Assert.All(first.Targets, c => Assert.True(Vector3.Distance(c.Position, first.PlayerPos) < 80f));

        // grazers that flee come before predators that charge; later levels bring decoys, flyers and jeep hunts
        foreach (var levels in new[] { forest, desert })
        {
            int firstFlee = Array.FindIndex(levels, l => l.Targets.Any(c => c.Is_RunAway));
            int firstCharge = Array.FindIndex(levels, l => l.Targets.Any(c => c.Is_Attack));
            // Both kinds must exist and fleeing must come strictly first. With the first at index
            // 3 and 5 the range is 0 to 4, which passes; the same index fails, and so does a
            // missing kind, since FindIndex then gives -1.
            Assert.InRange(firstFlee, 0, firstCharge - 1);
            Assert.Contains(levels, l => l.Creatures.Any(c => c.IsDecoy));
            Assert.Contains(levels, l => l.Targets.Any(c => c.IsFlyer));
            Assert.Contains(levels, l => l.Is_SafariMovement);
            Assert.All(levels.Take(3), l => Assert.DoesNotContain(l.Creatures, c => c.IsDecoy || c.IsFlyer));
        }
        // Only the averages are compared, so a single desert level may have fewer targets than its
        // forest counterpart.
        Assert.True(desert.Average(l => l.TotalTargets) > forest.Average(l => l.TotalTargets));
    }
}
