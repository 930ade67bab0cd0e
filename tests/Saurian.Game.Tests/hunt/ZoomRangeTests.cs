using Saurian.Game;
using Saurian.Game.Content;

namespace Saurian.Game.Tests.Hunt;

/// <summary>Level data against the rifles' zoom: the scope's top zoom must make the level's quarry big enough to pick a spot on.</summary>
public class ZoomRangeTests
{
    /// <summary>The longest extent of a species' body (length, height or wingspan) in its resting pose, metres.</summary>
    public static float Extent(int species)
    {
        var bp = CreatureFactory.Blueprint(species);
        var world = bp.World(bp.RestPose());
        Vector3 lo = new(float.MaxValue), hi = new(float.MinValue);
        foreach (var part in bp.parts)
            foreach (var v in part.mesh.vertices)
            {
                var w = Vector3.Transform(v, world[part.bone]);
                lo = Vector3.Min(lo, w); hi = Vector3.Max(hi, w);
            }
        var size = hi - lo;
        return MathF.Max(size.X, MathF.Max(size.Y, size.Z));
    }

    /// <summary>Share of the scope's height the level's typical target fills at a rifle's full zoom.</summary>
    public static float TypicalFill(LevelDef level, RifleDef rifle)
    {
        var eye = level.PlayerEye;
        var sizes = level.Creatures
            .Where(c => level.Counts[c.Species] > 0)
            .Select(c =>
            {
                float size = Extent(c.Species);
                float d = MathF.Max(1f, Vector3.Distance(eye, c.Position));
                return 2f * MathF.Atan(size * 0.5f / d) * 180f / MathF.PI;
            })
            .OrderBy(a => a).ToArray();
        if (sizes.Length == 0) return float.NaN;
        return sizes[sizes.Length / 2] / rifle.TopFieldOfView;
    }

    public static IEnumerable<object[]> Levels()
    {
        for (int theme = 1; theme <= 2; theme++)
            for (int level = 1; level <= 15; level++) yield return new object[] { theme, level };
    }

    /// <summary>
    /// Even the first rifle at its top zoom shows the level's typical target (the median of those asked
    /// for, where they start) at least an eighth of the scope tall, so the head and the body are two
    /// places to aim at, not one speck.
    /// </summary>
    [Theory]
    [MemberData(nameof(Levels))]
    public void TheFirstRiflesTopZoomShowsTheTypicalTargetAnEighthOfTheScopeTall(int theme, int level)
    {
        var def = LevelTable.Get(theme)[level - 1];
        float fill = TypicalFill(def, RifleTable.Get(1));
        Assert.False(float.IsNaN(fill), "the level asks for nothing it places");
        var eye = def.PlayerEye;
        string what = string.Join(", ", def.Creatures.Where(c => def.Counts[c.Species] > 0).Select(c => $"{SpeciesTable.Of(c.Species).Prefix} {Extent(c.Species):0.0} m at {Vector3.Distance(eye, c.Position):0} m"));
        Assert.True(fill >= 1f / 8f, $"theme {theme} level {level}: the typical target fills {fill:P0} of the scope ({what})");
    }

    [Fact]
    public void EveryBetterRifleZoomsAtLeastAsFar()
    {
        for (int g = 2; g <= RifleTable.Count; g++)
            Assert.True(RifleTable.Get(g).TopFieldOfView <= RifleTable.Get(1).TopFieldOfView, RifleTable.Get(g).Name);
    }
}
