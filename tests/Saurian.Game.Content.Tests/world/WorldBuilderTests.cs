using Saurian.Game;

namespace Saurian.Game.Content.Tests.World;

public class WorldBuilderTests
{
    static (Runtime rt, WorldInfo w) BuildWorld(int theme)
    {
        var rt = new Runtime(new RuntimeOptions { catchExceptions = false });
        rt.MakeCurrent();
        WorldInfo? info = null;
        rt.scenes.Register("WorldTest", s => info = WorldBuilder.Build(theme, s));
        rt.scenes.LoadSceneImmediate("WorldTest");
        return (rt, info!);
    }

    static IEnumerable<MeshRenderer> Renderers(GameObject root, string child)
        => root.transform.Find(child)!.GetComponentsInChildren<MeshRenderer>();

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void Ground_is_a_height_field_on_the_ground_layer_that_rays_hit(int theme)
    {
        var (rt, w) = BuildWorld(theme);
        Assert.Equal(WorldBuilder.GroundLayer, w.Terrain.gameObject.layer);
        Assert.Same(w.Terrain.terrainData, w.Collider.terrainData);
        foreach (var (x, z) in new[] { (0f, 0f), (-150f, 80f), (120f, -170f), (201f, 33f) })
        {
            float h = w.GroundHeight(x, z);
            Assert.Equal(h, w.Terrain.SampleHeight(new Vector3(x, 0, z)), 2);
            Assert.True(rt.physics.Raycast(new Vector3(x, 300f, z), Vector3.UnitY * -1f, out var hit, 1000f, 1 << WorldBuilder.GroundLayer));
            Assert.Same(w.Collider, hit.collider);
            Assert.Equal(h, hit.point.Y, 1);
        }
    }

    /// <summary>
    /// Through the desert scope the sand lit from straight above stays under full white, and each level's
    /// sun, once the level starts, shines along the player's opening view: the side of a creature the
    /// player sees is the lit one, not a silhouette against the sun.
    /// </summary>
    [Fact]
    public void Desert_sun_lights_each_level_from_behind_the_player_without_washing_out_the_sand()
    {
        var (rt, w) = BuildWorld(2);
        var rs = rt.scenes.activeScene.renderSettings;
        float up = -w.Sun.transform.forward.Y;
        // the palest sand of the desert's ground, as the renderer lights a level face
        float sand = 0.93f * (rs.ambientLight.r + w.Sun.color.r * w.Sun.intensity * up);
        Assert.True(sand < 1f, $"pale sand lit to {sand:0.00}: washed out");
        foreach (var def in LevelTable.Get(2))
        {
            var root = new GameObject("Level_" + def.Level);
            root.SetActive(false);
            WorldBuilder.DesertSun(root, w.Sun, def);
            w.Sun.transform.rotation = Quat.Euler(90f, 0f, 0f);
            root.SetActive(true);
            var light = w.Sun.transform.forward;
            var view = Vector3.Transform(Vector3.UnitZ, Quat.Euler(0f, def.PlayerYaw, 0f));
            var flat = Vector3.Normalize(new Vector3(light.X, 0f, light.Z));
            Assert.True(Vector3.Dot(flat, view) > 0.8f, $"{def}: the sun does not stand behind the player");
            Assert.InRange(-light.Y, 0.5f, 0.8f);
            root.SetActive(false);
        }
    }

    [Fact]
    public void Each_world_has_its_own_sky_fog_and_sun()
    {
        var (rt1, forest) = BuildWorld(1);
        var f = rt1.scenes.activeScene.renderSettings;
        var (rt2, desert) = BuildWorld(2);
        var d = rt2.scenes.activeScene.renderSettings;
        foreach (var (rs, w) in new[] { (f, forest), (d, desert) })
        {
            Assert.True(rs.fog);
            Assert.Same(w.Sun, rs.sun);
            Assert.Equal(LightType.Directional, w.Sun.type);
            Assert.True(w.Sun.transform.forward.Y < -0.3f, "the sun shines down");
        }
        // green haze in the forest, warm haze in the desert
        Assert.True(f.fogColor.g > f.fogColor.r && f.fogColor.g > f.fogColor.b);
        Assert.True(d.fogColor.r > d.fogColor.g && d.fogColor.g > d.fogColor.b);
        Assert.True(forest.WaterLevel > desert.WaterLevel);
        Assert.NotNull(forest.Root.transform.Find("Water"));
        Assert.Null(desert.Root.transform.Find("Water"));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void Scenery_is_static_shared_and_small_props_sit_under_vegetation(int theme)
    {
        var (_, w) = BuildWorld(theme);
        var all = w.Root.GetComponentsInChildren<MeshRenderer>().ToList();
        Assert.All(all, r => Assert.True(r.gameObject.isStatic));
        var props = new[] { "Trees", "Rocks", "Vegetation" }.SelectMany(c => Renderers(w.Root, c)).ToList();
        Assert.True(props.Count > 1000);
        // one mesh and one material per kind, so the renderer can draw each kind instanced
        Assert.True(props.Select(r => r.mesh).Distinct().Count() <= 16);
        Assert.True(props.Select(r => r.sharedMaterial).Distinct().Count() <= 2);
        // the renderer thins props under 1.5 m across; everything under Vegetation must be one of them
        foreach (var r in Renderers(w.Root, "Vegetation"))
            Assert.True(r.mesh!.bounds.extents.Length() * r.transform.localScale.X < 1.5f, r.gameObject.name);
        int trees = Renderers(w.Root, "Trees").Count();
        Assert.InRange(trees, theme == 1 ? 800 : 100, 2500);
    }

    /// <summary>Slab test of a segment against a box.</summary>
    static bool SegmentHitsBox(Vector3 a, Vector3 b, Bounds box)
    {
        float t0 = 0f, t1 = 1f;
        var d = b - a;
        for (int i = 0; i < 3; i++)
        {
            float o = i == 0 ? a.X : i == 1 ? a.Y : a.Z, dd = i == 0 ? d.X : i == 1 ? d.Y : d.Z;
            float mn = i == 0 ? box.min.X : i == 1 ? box.min.Y : box.min.Z, mx = i == 0 ? box.max.X : i == 1 ? box.max.Y : box.max.Z;
            if (MathF.Abs(dd) < 1e-6f) { if (o < mn || o > mx) return false; continue; }
            float ta = (mn - o) / dd, tb = (mx - o) / dd;
            if (ta > tb) (ta, tb) = (tb, ta);
            t0 = MathF.Max(t0, ta); t1 = MathF.Min(t1, tb);
            if (t0 > t1) return false;
        }
        return true;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void No_tree_rock_or_tuft_hides_a_target_from_the_player(int theme)
    {
        var (_, w) = BuildWorld(theme);
        var boxes = new[] { "Trees", "Rocks", "Vegetation" }.SelectMany(c => Renderers(w.Root, c))
            .Select(r => (name: r.gameObject.name, box: r.bounds)).ToList();
        foreach (var lv in LevelTable.Get(theme))
            foreach (var c in lv.Targets.Where(c => !c.IsFlyer))
            {
                // the upper part of the head, where a player aims
                var head = c.Position + new Vector3(0, SpeciesTable.Of(c.Species).HeadHeight + 0.2f, 0);
                foreach (var (name, box) in boxes)
                    if (SegmentHitsBox(lv.PlayerEye, head, box))
                    {
                        // boxes are looser than the props; only a prop whose box centre is near the line counts
                        var mid = box.center;
                        var ab = head - lv.PlayerEye;
                        float t = Math.Clamp(Vector3.Dot(mid - lv.PlayerEye, ab) / ab.LengthSquared(), 0f, 1f);
                        var closest = lv.PlayerEye + ab * t;
                        float reach = MathF.Min(box.extents.X, box.extents.Z) * 0.7f;
                        Assert.False(new Vector2(mid.X - closest.X, mid.Z - closest.Z).Length() < reach && closest.Y < box.max.Y - 0.3f,
                            $"{lv}: a {name} stands between the player and the {SpeciesTable.Of(c.Species).DisplayName}");
                    }
            }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void A_shot_at_a_rock_stops_at_the_rock_and_the_ground_rays_pass_it(int theme)
    {
        var (rt, w) = BuildWorld(theme);
        var rocks = w.Root.transform.Find("Rocks")!.GetComponentsInChildren<MeshRenderer>()
            .Where(r => r.gameObject.name is not ("Log" or "Bones")).ToList();
        Assert.NotEmpty(rocks);
        int sideways = 0, overlapped = 0;
        foreach (var r in rocks)
        {
            var boxes = r.GetComponents<BoxCollider>();
            Assert.NotEmpty(boxes);
            var box = boxes[0].bounds;
            foreach (var b in boxes) box.Encapsulate(b.bounds);
            // the colliders stay inside what is drawn, give or take the lumps
            var drawn = r.bounds;
            Assert.True(box.max.Y <= drawn.max.Y + 0.05f && box.extents.X <= drawn.extents.X + 0.05f, r.gameObject.name);
            var top = new Vector3(box.center.X, box.max.Y - 0.05f, box.center.Z);

            // straight down onto it: the rock, above the ground
            Assert.True(rt.physics.Raycast(top + Vector3.UnitY * 60f, -Vector3.UnitY, out var down, 1000f));
            Assert.Equal("Rocks", down.collider.transform.parent?.gameObject.name);
            if (!ReferenceEquals(r.gameObject, down.collider.gameObject)) { overlapped++; continue; } // under a taller rock
            Assert.True(down.point.Y > w.GroundHeight(down.point.X, down.point.Z), r.gameObject.name);
            Assert.Equal(ImpactSurface.Rock, ShotImpact.SurfaceOf(down.collider.transform, theme));
            // what creatures and bodies stand on is the ground layer: the rock is not in it
            Assert.True(rt.physics.Raycast(top + Vector3.UnitY * 60f, -Vector3.UnitY, out var ground, 1000f, BodyController.GroundMask));
            Assert.Same(w.Collider, ground.collider);

            // from the side, as a player sees it, wherever the ground does not hide it: the rock, not the slope behind
            var aim = new Vector3(box.center.X, (box.center.Y + box.max.Y) * 0.5f, box.center.Z);
            var from = aim + new Vector3(25f, 4f, 0f);
            bool clear = true;
            for (int k = 0; k <= 20 && clear; k++)
            {
                var q = Vector3.Lerp(from, aim, k / 20f * 0.85f);
                clear = q.Y > w.GroundHeight(q.X, q.Z) + 0.3f;
            }
            if (!clear) continue;
            var dir = Vector3.Normalize(aim - from);
            Assert.True(rt.physics.Raycast(from, dir, out var side, 1000f));
            if (side.collider.transform.parent?.gameObject.name != "Rocks") continue; // another rock on the way
            sideways++;
            // the ground the ray would have reached before the rock had a collider (none past a drop)
            if (rt.physics.Raycast(from, dir, out var behind, 1000f, 1 << WorldBuilder.GroundLayer))
                Assert.True(side.distance < behind.distance, r.gameObject.name);
        }
        Assert.True(overlapped < rocks.Count / 10, $"{overlapped} of {rocks.Count} rocks lie under others");
        Assert.True(sideways > rocks.Count / 4, $"{sideways} of {rocks.Count} rocks were tried from the side");
    }
}
