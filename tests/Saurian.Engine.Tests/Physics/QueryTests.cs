using System.Numerics;

namespace Saurian.Engine.Tests.Physics;

public class QueryTests
{
    [Fact]
    public void Raycast_returns_the_nearest_hit_on_masked_layers_and_skips_inactive_disabled_and_triggers()
    {
        var rt = P.NewRuntime();
        var trigger = P.Box("trigger", new Vector3(0, 0, 2), Vector3.One);
        trigger.isTrigger = true;
        var inactive = P.Box("inactive", new Vector3(0, 0, 3), Vector3.One);
        inactive.gameObject.SetActive(false);
        var disabled = P.Box("disabled", new Vector3(0, 0, 4), Vector3.One);
        disabled.enabled = false;
        var near = P.Box("near", new Vector3(0, 0, 5), Vector3.One, layer: 3);
        var far = P.Sphere("far", new Vector3(0, 0, 10), 1f, layer: 4);
        var ignored = P.Box("ignored", new Vector3(0, 0, 7), Vector3.One, layer: 2); // "Ignore Raycast"

        Assert.True(rt.physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit));
        Assert.Same(near, hit.collider);
        Assert.Equal(4.5f, hit.distance, 4);
        P.Near(new Vector3(0, 0, 4.5f), hit.point);
        P.Near(-Vector3.UnitZ, hit.normal);

        Assert.True(rt.physics.Raycast(Vector3.Zero, Vector3.UnitZ, out hit, 100f, 1 << 4));
        Assert.Same(far, hit.collider);
        Assert.Equal(9f, hit.distance, 4);
        Assert.True(rt.physics.Raycast(Vector3.Zero, Vector3.UnitZ, out hit, 100f, Saurian.Engine.Physics.AllLayers & ~(1 << 3)));
        Assert.Same(ignored, hit.collider);
        Assert.False(rt.physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _, 4.4f));
        Assert.True(rt.physics.Raycast(Vector3.Zero, Vector3.UnitZ, out hit, 100f, hitTriggers: true));
        Assert.Same(trigger, hit.collider);

        var all = rt.physics.RaycastAll(Vector3.Zero, Vector3.UnitZ, 100f, Saurian.Engine.Physics.AllLayers, hitTriggers: true);
        Assert.Equal(new[] { "trigger", "near", "ignored", "far" }, all.Select(h => h.collider.name));

        // switching back on (and destroying) is seen by the next query
        inactive.gameObject.SetActive(true);
        disabled.enabled = true;
        Assert.True(rt.physics.Raycast(Vector3.Zero, Vector3.UnitZ, out hit));
        Assert.Same(inactive, hit.collider);
        EngineObject.DestroyImmediate(inactive.gameObject);
        Assert.True(rt.physics.Raycast(Vector3.Zero, Vector3.UnitZ, out hit));
        Assert.Same(disabled, hit.collider);
        Assert.Equal(3.5f, hit.distance, 4);
    }

    [Fact]
    public void Box_follows_parent_rotation_scale_and_moves()
    {
        var rt = P.NewRuntime();
        var parent = new GameObject("parent");
        parent.transform.localScale = new Vector3(2f, 2f, 2f);
        var child = new GameObject("child");
        child.transform.SetParent(parent.transform, false);
        child.transform.localScale = new Vector3(1f, 1f, 0.5f);
        var box = child.AddComponent<BoxCollider>();
        box.size = new Vector3(1f, 1f, 2f); // world half extents 1 x 1 x 1

        // yaw 45 degrees: the ray along +X meets the box's vertical edge at distance 10 - sqrt(2)
        parent.transform.position = new Vector3(10f, 0f, 0f);
        parent.transform.rotation = Quat.Euler(0f, 45f, 0f);
        Assert.True(rt.physics.Raycast(Vector3.Zero, Vector3.UnitX, out var hit));
        Assert.Equal(10f - MathF.Sqrt(2f), hit.distance, 3);

        // turned to face the ray, the face is 1 unit in front of the centre
        parent.transform.rotation = Quaternion.Identity;
        Assert.True(rt.physics.Raycast(Vector3.Zero, Vector3.UnitX, out hit));
        Assert.Equal(9f, hit.distance, 4);
        P.Near(-Vector3.UnitX, hit.normal);

        // a field change is seen without any transform change
        box.center = new Vector3(0f, 0f, 0f);
        box.size = new Vector3(2f, 1f, 2f);
        Assert.True(rt.physics.Raycast(Vector3.Zero, Vector3.UnitX, out hit));
        Assert.Equal(8f, hit.distance, 4);

        // a broken transform is never hit, and recovers when fixed
        parent.transform.position = new Vector3(float.NaN, 0f, 0f);
        Assert.False(rt.physics.Raycast(Vector3.Zero, Vector3.UnitX, out _));
        parent.transform.position = new Vector3(0f, 0f, 20f);
        Assert.False(rt.physics.Raycast(Vector3.Zero, Vector3.UnitX, out _));
        Assert.True(rt.physics.Raycast(Vector3.Zero, Vector3.UnitZ, out hit));
        Assert.Equal(19f, hit.distance, 4); // z half extent: 2 (size) * 0.5 (child) * 2 (parent) / 2
        Assert.Equal(19f, box.bounds.min.Z, 4);
    }

    [Theory]
    // ray origin, direction, expected distance (-1: miss). Height 4, radius 0.5: the segment runs from y -1.5 to 1.5.
    // Side of the cylinder, the top of the cap, the side near the cap's seam, a miss just over the top.
    [InlineData(-5f, 0f, 0f, 1f, 0f, 0f, 4.5f)]
    [InlineData(0f, 10f, 0f, 0f, -1f, 0f, 8f)]
    [InlineData(-5f, 1.8f, 0f, 1f, 0f, 0f, 4.6f)]
    [InlineData(-5f, 2.1f, 0f, 1f, 0f, 0f, -1f)]
    public void Capsule_is_hit_on_its_side_and_caps(float ox, float oy, float oz, float dx, float dy, float dz, float expected)
    {
        var rt = P.NewRuntime();
        P.Make<CapsuleCollider>("cap", Vector3.Zero, c => { c.radius = 0.5f; c.height = 4f; });
        bool hit = rt.physics.Raycast(new Vector3(ox, oy, oz), new Vector3(dx, dy, dz), out var h);
        if (expected < 0f) { Assert.False(hit); return; }
        Assert.True(hit);
        Assert.Equal(expected, h.distance, 3);
        Assert.Equal(1f, h.normal.Length(), 3);
    }

    [Fact]
    public void Sphere_cast_and_overlaps_find_shapes_by_their_surfaces()
    {
        var rt = P.NewRuntime();
        var box = P.Box("box", new Vector3(0, 0, 10), new Vector3(2, 2, 2));
        var ball = P.Sphere("ball", new Vector3(5, 0, 0), 1f);

        // a sphere of radius 0.5 passing 1.2 off the box's axis still grazes the face
        Assert.True(rt.physics.SphereCast(new Vector3(0.2f, 1.2f, 0f), 0.5f, Vector3.UnitZ, out var hit, 50f));
        Assert.Same(box, hit.collider);
        // 0.2 above the top face, it first touches the face's top edge
        Assert.Equal(9f - MathF.Sqrt(0.25f - 0.04f), hit.distance, 3);
        P.Near(new Vector3(0.2f, 1f, 9f), hit.point);
        // past the edge: the rounded corner decides; at 1.45 off both axes it misses
        Assert.False(rt.physics.SphereCast(new Vector3(1.4f, 1.4f, 0f), 0.5f, Vector3.UnitZ, out _, 50f));
        Assert.True(rt.physics.SphereCast(new Vector3(1.3f, 1.3f, 0f), 0.5f, Vector3.UnitZ, out hit, 50f));
        float inset = MathF.Sqrt(0.25f - 2f * 0.3f * 0.3f);
        Assert.Equal(9f - inset, hit.distance, 3);

        Assert.True(rt.physics.CheckSphere(new Vector3(3.6f, 0, 0), 0.5f));
        Assert.False(rt.physics.CheckSphere(new Vector3(3.4f, 0, 0), 0.5f));
        // from (3, 0, 5) the ball's surface is 4.385 away, the box's 4.472
        Assert.Equal(new[] { "ball", "box" }, rt.physics.OverlapSphere(new Vector3(3, 0, 5), 4.5f).Select(c => c.name).OrderBy(n => n));
        Assert.Equal(new[] { "ball" }, rt.physics.OverlapSphere(new Vector3(3, 0, 5), 4.42f).Select(c => c.name));
        Assert.True(rt.physics.Linecast(new Vector3(5, 5, 0), new Vector3(5, -5, 0), out hit));
        Assert.Equal(1f, hit.point.Y, 4);
        Assert.False(rt.physics.Linecast(new Vector3(5, 5, 0), new Vector3(5, 2, 0)));
    }

    static float Hill(float x, float z) => 12f * MathF.Exp(-((x - 50f) * (x - 50f) + (z - 50f) * (z - 50f)) / 300f) + 0.05f * x;

    [Fact]
    public void Height_field_hits_lie_on_the_sampled_surface_and_do_not_steal_a_shot_at_a_creature_on_a_hill()
    {
        var rt = P.NewRuntime();
        var corner = new Vector3(-20f, 3f, 10f);
        var terrain = P.Terrain(corner, 65, 100f, Hill);
        var data = terrain.GetComponent<Terrain>()!;
        var rnd = new Random(7);
        int hits = 0;
        for (int i = 0; i < 200; i++)
        {
            var o = corner + new Vector3(rnd.NextSingle() * 100f, 40f, rnd.NextSingle() * 100f);
            var d = Vector3.Normalize(new Vector3(rnd.NextSingle() * 2f - 1f, -0.2f - rnd.NextSingle(), rnd.NextSingle() * 2f - 1f));
            bool got = rt.physics.Raycast(o, d, out var hit, 500f);
            if (got)
            {
                hits++;
                Assert.Same(terrain, hit.collider);
                Assert.Equal(data.SampleHeight(hit.point), hit.point.Y, 2);
                Assert.True(hit.normal.Y > 0f);
            }
            // brute force: up to the hit (or all the way over the field on a miss) the ray stays above ground
            float end = got ? hit.distance - 0.05f : 500f;
            for (float s = 0f; s < end; s += 0.1f)
            {
                var p = o + d * s;
                var l = p - corner;
                if (l.X < 0f || l.Z < 0f || l.X > 100f || l.Z > 100f) continue;
                Assert.True(p.Y >= data.SampleHeight(p) - 1e-3f, $"ray {i} passes under ground at {s} (hit {got})");
            }
        }
        Assert.True(hits > 50, $"only {hits} rays hit");

        // a creature's body sphere resting on the hill top, shot at a shallow angle from far away
        var top = corner + new Vector3(50f, 0f, 50f);
        top.Y = data.SampleHeight(top);
        var creature = P.Sphere("Rap_Body", top + new Vector3(0f, 0.6f, 0f), 0.6f);
        var from = corner + new Vector3(-60f, 0f, 50f);
        from.Y = top.Y + 2f;
        Assert.True(rt.physics.Raycast(from, creature.transform.position - from, out var shot, 1000f));
        Assert.Same(creature, shot.collider);
        // a sphere dropped on the slope stops one radius off the surface, touching it
        var over = corner + new Vector3(30f, 40f, 62f);
        Assert.True(rt.physics.SphereCast(over, 0.5f, -Vector3.UnitY, out var touch, 100f));
        Assert.Same(terrain, touch.collider);
        Assert.Equal(data.SampleHeight(touch.point), touch.point.Y, 2);
        Assert.Equal(0.5f, Vector3.Distance(over - new Vector3(0f, touch.distance, 0f), touch.point), 2);
        Assert.True(rt.physics.CheckSphere(touch.point + touch.normal * 0.45f, 0.5f));
        Assert.False(rt.physics.CheckSphere(touch.point + touch.normal * 0.6f, 0.5f));

        // from below the surface nothing is hit (the ground is seen from above only)
        Assert.False(rt.physics.Raycast(top - new Vector3(0, 1f, 0), Vector3.UnitY, out _, 0.5f));
    }

    [Fact]
    public void Tree_answers_match_brute_force_while_colliders_move_come_and_go()
    {
        var rt = P.NewRuntime();
        var rnd = new Random(3);
        var list = new List<Collider>();
        for (int i = 0; i < 300; i++)
        {
            var pos = new Vector3(rnd.NextSingle() * 200f, rnd.NextSingle() * 20f, rnd.NextSingle() * 200f);
            list.Add(i % 2 == 0 ? P.Box("b" + i, pos, new Vector3(1 + rnd.NextSingle() * 3f)) : P.Sphere("s" + i, pos, 0.3f + rnd.NextSingle()));
        }
        for (int round = 0; round < 20; round++)
        {
            foreach (var c in list)
                if (rnd.NextSingle() < 0.3f) c.transform.position += new Vector3(rnd.NextSingle() - 0.5f, 0f, rnd.NextSingle() - 0.5f) * 8f;
            foreach (var c in list)
                if (rnd.NextSingle() < 0.05f) c.enabled = !c.enabled;
            for (int k = 0; k < 20; k++)
            {
                var o = new Vector3(rnd.NextSingle() * 200f, 10f, -10f);
                var d = Vector3.Normalize(new Vector3(rnd.NextSingle() - 0.5f, rnd.NextSingle() * 0.2f - 0.1f, 1f));
                bool got = rt.physics.Raycast(o, d, out var hit, 400f);
                Collider? best = null;
                float bestT = float.PositiveInfinity;
                foreach (var c in list)
                    if (c.enabled && c.Raycast(new Ray(o, d), out var h, 400f) && h.distance < bestT) { bestT = h.distance; best = c; }
                Assert.Equal(best != null, got);
                if (got) Assert.Equal(bestT, hit.distance, 4);
            }
        }
        Assert.True(rt.physics.Tree.Validate());
    }
}
