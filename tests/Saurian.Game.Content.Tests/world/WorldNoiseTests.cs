/*
 * Samples the world noise over many points and cells and checks the statistics that painted ground
 * and skins depend on. The smooth noise must keep its range, its 0 to 1 form and its continuity
 * over a grid of points. The per-cell noise must be repeatable, evenly spread and different
 * between cells and seeds.
 */
namespace Saurian.Game.Content.Tests.World;

public class WorldNoiseTests
{
    /// <summary>
    /// Yields (2n)² points around the origin, negative coordinates included: step 0.73 and n = 40
    /// give 6400 points, with x running from -28.83 to 28.84.
    /// </summary>
    static IEnumerable<(float x, float z)> Grid(float step, int n)
    {
        for (int i = -n; i < n; i++)
            for (int j = -n; j < n; j++) yield return (i * step + 0.37f, j * step - 0.61f);
    }

    [Fact]
    public void Value_noise_is_smooth_and_stays_in_its_range_in_both_scales()
    {
        foreach (var (x, z) in Grid(0.73f, 40))
        {
            float v = WorldNoise.Value(x, z, 7);
            Assert.InRange(v, -1f, 1f);
            Assert.Equal(v * 0.5f + 0.5f, WorldNoise.Value01(x, z, 7), 6);
            // a small step moves it only a little: no jumps at cell edges
            Assert.True(MathF.Abs(WorldNoise.Value(x + 0.01f, z, 7) - v) < 0.05f);
        }
        var all = Grid(0.73f, 40).Select(p => WorldNoise.Value01(p.x, p.z, 7)).ToArray();
        Assert.InRange(all.Average(), 0.4f, 0.6f);
        Assert.True(all.Max() - all.Min() > 0.8f, "the noise hardly varies");
    }

    [Fact]
    public void Cells_get_a_steady_even_value_each()
    {
        var values = new List<float>();
        for (int x = -10; x < 10; x++)
            for (int y = -5; y < 5; y++)
                for (int z = -10; z < 10; z++)
                {
                    float v = WorldNoise.Cell(x, y, z);
                    // The upper bound is the largest float below 1, so a cell value may be 0 but
                    // must not reach 1.
                    Assert.InRange(v, 0f, 0.99999994f);
                    // The vector overload has to floor, not truncate: for x = -10 it gets -9.5,
                    // which belongs to cell -10, while truncation would give -9.
                    Assert.Equal(v, WorldNoise.Cell(new System.Numerics.Vector3(x + 0.5f, y + 0.99f, z + 0.01f)));
                    values.Add(v);
                }
        Assert.InRange(values.Average(), 0.45f, 0.55f);
        // spots cover cells below a threshold: about that share of the skin
        Assert.InRange(values.Count(v => v < 0.3f) / (float)values.Count, 0.25f, 0.35f);
        Assert.NotEqual(WorldNoise.Cell(1, 2, 3), WorldNoise.Cell(1, 2, 3, seed: 1));
        Assert.NotEqual(WorldNoise.Cell(1, 2, 3), WorldNoise.Cell(1, 3, 3));
    }
}
