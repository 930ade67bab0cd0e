namespace Saurian.Game.Content.Tests.Weapons;

public class RifleModelTests
{
    [Fact]
    public void Every_rifle_has_a_build_of_its_own_within_the_triangle_budget()
    {
        var shapes = RifleTable.Rifles.Select(d =>
        {
            var m = RifleModels.Body(d);
            int tris = m.triangles.Length / 3;
            Assert.InRange(tris, 60, 1200); // a first-person model drawn every frame, and seen close in the shop
            var size = m.bounds.size;
            return (d.Form, tris, size: new Vector3(MathF.Round(size.X, 2), MathF.Round(size.Y, 2), MathF.Round(size.Z, 2)));
        }).ToList();
        Assert.Equal(RifleTable.Count, shapes.Select(s => s.Form).Distinct().Count());
        // not one model recoloured: no two rifles share both their triangle count and their outer size
        Assert.Equal(RifleTable.Count, shapes.Select(s => (s.tris, s.size)).Distinct().Count());
    }

    [Fact]
    public void The_muzzle_flash_sits_at_the_front_of_the_rifle()
    {
        foreach (var d in RifleTable.Rifles)
        {
            var b = RifleModels.Body(d).bounds;
            float muzzle = RifleModels.Muzzle(d).Z;
            // at the barrel's end: nothing but a brake or a can reaches beyond it
            Assert.InRange(muzzle, b.max.Z - 0.2f, b.max.Z + 0.001f);
        }
    }
}
