/*
 * Tests how the render queue sorts a scene into what gets drawn. Collect reads the runtime's
 * renderers into items and instanced groups; Cull then fills the opaque, transparent and instance
 * lists for one CameraView, and SelectTerrain and CullParticles do the same for terrain and
 * particles. Collect therefore has to run first, and again after the scene changes, while a change
 * of camera, fog or quality needs only a new view. xUnit builds a new instance for each test, so
 * runtime, queue and counters start fresh.
 */
using System.Numerics;
using Saurian.Desktop.Rendering;
using Saurian.Engine;

namespace Saurian.Desktop.Tests.Rendering;

/// <summary>The render queue with engine meshes standing in for GPU ones: no window, no GL.</summary>
public class RenderQueueTests
{
    /// <summary>
    /// Hands the engine mesh back unchanged, so tests can compare meshes by reference. The counter
    /// lets them prove that a frame asked for no mesh again.
    /// </summary>
    sealed class CpuMeshes : IMeshCache<Mesh>
    {
        public int prepared;
        public Mesh? Prepare(Mesh mesh) { prepared++; return mesh; }
        public Bounds BoundsOf(Mesh m) => m.bounds;
    }

    readonly Runtime rt = new(new RuntimeOptions { catchExceptions = false });
    readonly CpuMeshes meshes = new();
    readonly RenderQueue<Mesh> queue;
    /// <summary>
    /// The smaller box plays the small prop; Add uses the larger one unless told otherwise.
    /// </summary>
    readonly Mesh box = MeshBuilder.Box(Vector3.One, Color.white);
    readonly Mesh bigBox = MeshBuilder.Box(new Vector3(4f), Color.white);
    readonly Material stone = new(Color.white, "stone");
    readonly Camera cam;

    public RenderQueueTests()
    {
        rt.screen.width = 1280; rt.screen.height = 720;
        // Fog would hide distant things, so it starts switched off and the tests that need it set
        // it themselves.
        rt.scenes.activeScene.renderSettings.fog = false;
        queue = new RenderQueue<Mesh>(meshes);
        var camGo = new GameObject("cam");
        cam = camGo.AddComponent<Camera>();
        cam.farClipPlane = 500f;
    }

    /// <summary>
    /// Position is set after the parent, so the given place is in world space whatever the parent.
    /// Callers share one mesh and one material by default, which lets props form a group. Rocks are
    /// not flagged static themselves: the tests rely on a static parent counting for its children.
    /// </summary>
    MeshRenderer Add(string name, Vector3 at, Mesh? mesh = null, Material? mat = null, bool isStatic = false, Transform? parent = null, Vector3? scale = null)
    {
        var go = new GameObject(name) { isStatic = isStatic };
        if (parent != null) go.transform.SetParent(parent, false);
        go.transform.position = at;
        if (scale != null) go.transform.localScale = scale.Value;
        var mr = go.AddComponent<MeshRenderer>();
        mr.mesh = mesh ?? bigBox;
        mr.sharedMaterial = mat ?? stone;
        return mr;
    }

    /// <summary>
    /// Built anew for each call, so it picks up the camera mask, fog and quality as they are at
    /// that moment.
    /// </summary>
    CameraView View() => CameraView.For(cam, rt.scenes.activeScene.renderSettings, rt.quality, 1280, 720);

    [Fact]
    public void Repeated_static_props_are_one_instanced_group_and_everything_else_is_drawn_on_its_own()
    {
        var props = new GameObject("props") { isStatic = true };
        for (int i = 0; i < 4; i++) Add("rock", new Vector3(i * 6f - 9f, 0, 40), parent: props.transform);
        // two of a kind are not worth instancing; moving, see-through and mirrored things never are
        Add("pair", new Vector3(-3, 5, 40), box, isStatic: true);
        Add("pair", new Vector3(3, 5, 40), box, isStatic: true);
        Add("creature", new Vector3(0, 0, 30));
        Add("glass", new Vector3(0, 3, 35), mat: new Material(Color.white) { transparent = true }, isStatic: true);
        Add("mirrored", new Vector3(0, -3, 35), isStatic: true, scale: new Vector3(-1, 1, 1));

        queue.Collect(rt);
        // Four rocks, two of the pair, the creature, the glass and the mirrored box.
        Assert.Equal(9, queue.items.Count);
        // Single fails if a second group reaches the minimum, so the pair must stay below it.
        var group = queue.groups.Single(g => g.memberCount >= RenderRules.MinInstances);
        Assert.Same(bigBox, group.mesh);
        Assert.Equal(4, group.memberCount);
        Assert.All(queue.items.Where(i => i.renderer.gameObject.name != "rock"), i => Assert.Null(i.group));

        queue.Cull(View());
        Assert.Equal(4, queue.instanceCount);
        Assert.Equal(4, group.visibleCount);
        // Only the first instanceCount entries are compared. They are sorted because the order
        // within a group is not part of the rule. The rocks stand at i * 6 - 9, hence -9, -3, 3
        // and 9.
        var placed = queue.instances.Take(4).Select(m => m.Translation.X).OrderBy(x => x);
        Assert.Equal(new[] { -9f, -3f, 3f, 9f }, placed);
        Assert.Equal(4, queue.opaque.Count); // the pair, the creature and the mirrored one
        Assert.Single(queue.transparent);
    }

    [Fact]
    public void Culling_drops_what_is_behind_outside_too_small_or_past_the_fog_and_sorts_by_distance()
    {
        Add("near", new Vector3(0, 0, 10));
        Add("far", new Vector3(0, 0, 100));
        Add("middle", new Vector3(0, 0, 50));
        Add("behind", new Vector3(0, 0, -20));
        Add("aside", new Vector3(300, 0, 10));
        Add("speck", new Vector3(0, 0, 400), box, scale: new Vector3(0.3f));
        Add("glass near", new Vector3(2, 0, 20), mat: new Material(Color.white) { transparent = true });
        Add("glass far", new Vector3(2, 0, 60), mat: new Material(Color.white) { transparent = true });
        var fogged = Add("fogged", new Vector3(0, 0, 300));

        queue.Collect(rt);
        queue.Cull(View());
        // Opaque things run from near to far, so that hidden pixels can be rejected early.
        // See-through ones run from far to near, because blending needs what lies behind to be
        // drawn first.
        Assert.Equal(new[] { "near", "middle", "far", "fogged" }, queue.opaque.Select(i => i.renderer.gameObject.name));
        Assert.Equal(new[] { "glass far", "glass near" }, queue.transparent.Select(i => i.renderer.gameObject.name));

        var rs = rt.scenes.activeScene.renderSettings;
        rs.fog = true; rs.fogMode = FogMode.Linear; rs.fogStartDistance = 50f; rs.fogEndDistance = 200f;
        // Only the view changed, so culling again without Collect is enough; the box at 300 now
        // lies past the fog's end at 200.
        queue.Cull(View());
        Assert.DoesNotContain(queue.opaque, i => i.renderer == fogged);
    }

    [Fact]
    public void A_layer_the_camera_does_not_draw_is_left_out()
    {
        var mr = Add("weapon", new Vector3(0, 0, 10));
        mr.gameObject.layer = 8;
        queue.Collect(rt);
        // One bit per layer: this mask has all bits but the eighth set, and the next one, 1 << 8,
        // has that bit alone.
        cam.cullingMask = ~(1 << 8);
        queue.Cull(View());
        Assert.Empty(queue.opaque);
        cam.cullingMask = 1 << 8;
        queue.Cull(View());
        Assert.Single(queue.opaque);
    }

    [Fact]
    public void Placements_are_kept_until_something_moves_and_groups_are_formed_again_only_when_their_props_change()
    {
        var props = new GameObject("props") { isStatic = true };
        var rocks = Enumerable.Range(0, 5).Select(i => Add("rock", new Vector3(i * 6f - 12f, 0, 40), parent: props.transform)).ToList();
        var creature = Add("creature", new Vector3(0, 0, 30));
        queue.Collect(rt);
        // Taken after the first Collect, which has to group and prepare everything; later counts
        // are compared with these.
        int regroups = queue.regroupCount, prepared = meshes.prepared;

        // a creature walking about and a frame with no change cost no regrouping and no new placements of the props;
        // the creature is placed anew each frame without asking for its mesh again
        for (int f = 0; f < 2 * RenderQueue<Mesh>.StaticCheckFrames; f++)
        {
            // The loop runs for two full check rounds, so the periodic look at static props also
            // happens and must find nothing changed.
            creature.transform.position = new Vector3(f, 0, 30);
            queue.Collect(rt);
        }
        Assert.Equal(regroups, queue.regroupCount);
        Assert.Equal(prepared, meshes.prepared);
        queue.Cull(View());
        // The last step of the loop used f = 2 * StaticCheckFrames - 1, and the creature must
        // stand there. Single also shows that no rock slipped into the opaque list, since they are
        // drawn as instances.
        Assert.Equal(2 * RenderQueue<Mesh>.StaticCheckFrames - 1, queue.opaque.Single().center.X, 1e-4f);

        // a prop switched off leaves its group at once
        rocks[0].enabled = false;
        queue.Collect(rt);
        Assert.Equal(regroups + 1, queue.regroupCount);
        queue.Cull(View());
        Assert.Equal(4, queue.instanceCount);
        // The rock switched off stood at 0 * 6 - 12 = -12.
        Assert.DoesNotContain(queue.instances.Take(4), m => m.Translation.X == -12f);

        // moved while switched off, it comes back where it now is, at once
        rocks[0].transform.position = new Vector3(-15f, 0, 40);
        rocks[0].enabled = true;
        queue.Collect(rt);
        queue.Cull(View());
        Assert.Equal(5, queue.instanceCount);
        Assert.Contains(queue.instances.Take(5), m => m.Translation.X == -15f);

        // a static prop given another mesh is noticed within the frames of a check round
        rocks[1].mesh = box;
        // Unlike switching off, a new mesh need not show in the next Collect; one full round must
        // be enough to reach each static prop.
        for (int f = 0; f < RenderQueue<Mesh>.StaticCheckFrames; f++) queue.Collect(rt);
        Assert.Same(box, queue.items.Single(i => i.renderer == rocks[1]).mesh);
        // The rock with the other mesh has left, so four of the five remain together.
        Assert.Equal(4, queue.groups.Single(g => g.mesh == bigBox).memberCount);
    }

    [Fact]
    public void A_mover_that_changes_more_than_its_place_is_prepared_again()
    {
        var creature = Add("creature", new Vector3(0, 0, 30));
        queue.Collect(rt);
        int prepared = meshes.prepared;

        // moved and given a smaller mesh in the same frame: the new mesh and its box, not the old one's
        creature.transform.position = new Vector3(2, 0, 30);
        creature.mesh = box;
        queue.Collect(rt);
        var it = queue.items.Single();
        Assert.Same(box, it.mesh);
        // Exactly one more: the changed mesh is asked for once, not once for the move and again
        // for the mesh.
        Assert.Equal(prepared + 1, meshes.prepared);
        // The radius is the half-diagonal of the mesh's box, so a stale box would show up here.
        Assert.Equal(box.bounds.extents.Length(), it.radius, 1e-4f);

        // moved with a mesh whose geometry was changed in place
        creature.transform.position = new Vector3(4, 0, 30);
        // The reference stays the same, so MarkModified is what tells the queue of the change. The
        // bounds are recalculated before that, as the new radius is read from them.
        box.vertices = box.vertices.Select(v => v * 2f).ToArray();
        box.RecalculateBounds();
        box.MarkModified();
        queue.Collect(rt);
        Assert.Equal(prepared + 2, meshes.prepared);
        Assert.Equal(box.bounds.extents.Length(), queue.items.Single().radius, 1e-4f);
        Assert.Equal(4f, queue.items.Single().center.X, 1e-4f);
    }

    [Fact]
    public void Small_props_thin_out_with_distance_and_the_vegetation_setting()
    {
        var grass = new GameObject("grass") { isStatic = true };
        // Integer division makes 10 rows of 20: i = 45 lands in column 5 of row 2, at x = -5 and z
        // = 12.
        var near = Enumerable.Range(0, 200).Select(i => Add("near", new Vector3((i % 20) - 10f, -1f, 10f + i / 20), box, parent: grass.transform)).ToList();
        // Starts 20 units past the distance where small props end, so not one of these may be
        // drawn.
        var far = Enumerable.Range(0, 200).Select(i => Add("far", new Vector3((i % 20) * 3f - 30f, -1f, RenderRules.SmallPropFar + 20f + i / 20), box, parent: grass.transform)).ToList();
        queue.Collect(rt);
        queue.Cull(View());
        int high = queue.instanceCount;
        Assert.InRange(high, 195, 200); // all the near clumps (a few may sit outside the view), none of the far
        // The density counts when culling, so the props need not be collected again.
        rt.quality.SetQualityLevel(0);
        queue.Cull(View());
        int low = queue.instanceCount;
        // Which props stay is not pinned down, only how many, within 40 percent: with 200 near
        // clumps and a density of 0.5, between 60 and 140.
        Assert.InRange(low, (int)(high * rt.quality.vegetationDensity * 0.6f), (int)(high * rt.quality.vegetationDensity * 1.4f));
    }

    [Fact]
    public void Distant_terrain_is_drawn_coarser_and_terrain_past_the_fog_not_at_all()
    {
        var data = new TerrainData(129, 512f);
        // Small ripples, so that coarser levels have some error to weigh against distance; level
        // ground could go coarse even close by.
        for (int i = 0; i < data.heights.Length; i++) data.heights[i] = MathF.Sin(i * 0.37f) * 0.5f;
        data.MarkModified();
        var go = new GameObject("ground");
        // Centres the 512 unit square on the origin. With the camera at z = -250, near one edge,
        // the far chunks lie some 500 units away.
        go.transform.position = new Vector3(-256f, -2f, -256f);
        var t = go.AddComponent<Terrain>();
        t.terrainData = data;
        var tm = new TerrainMesh(data) { chunks = TerrainMesh.Build(data) };
        cam.transform.position = new Vector3(0, 3, -250);
        queue.Collect(rt);
        queue.SelectTerrain(View(), _ => tm);
        Assert.NotEmpty(queue.terrainDraws);
        // Measures from the camera to the closest point of the chunk's box, and gives 0 inside it.
        // Chunk bounds are local to the terrain, so its position is added.
        float Distance(TerrainDraw d) { var c = tm.chunks[d.chunk]; return Vector3.Distance(Vector3.Clamp(cam.transform.position, c.min + go.transform.position, c.max + go.transform.position), cam.transform.position); }
        var nearest = queue.terrainDraws.MinBy(Distance);
        var farthest = queue.terrainDraws.MaxBy(Distance);
        Assert.Equal(0, nearest.lod);
        Assert.True(farthest.lod > nearest.lod, $"far chunk at detail {farthest.lod}");

        var rs = rt.scenes.activeScene.renderSettings;
        rs.fog = true; rs.fogMode = FogMode.Linear; rs.fogStartDistance = 20f; rs.fogEndDistance = 100f;
        // Kept as a number, because the next SelectTerrain fills the same list again.
        int all = queue.terrainDraws.Count;
        queue.SelectTerrain(View(), _ => tm);
        Assert.True(queue.terrainDraws.Count < all);
        // A chunk whose closest point lies beyond the fog's end at 100 must be gone.
        Assert.All(queue.terrainDraws, d => Assert.True(Distance(d) <= 100f));
    }

    [Fact]
    public void A_steady_frame_allocates_nothing()
    {
        var props = new GameObject("props") { isStatic = true };
        // Alternates the two meshes, so two large groups are kept busy, in rows of 20.
        for (int i = 0; i < 300; i++) Add("rock", new Vector3(i % 20 * 4f - 40f, 0, 20f + i / 20 * 4f), i % 2 == 0 ? box : bigBox, parent: props.transform);
        var creature = Add("creature", new Vector3(0, 0, 30));
        new GameObject("ground").AddComponent<Terrain>().terrainData = new TerrainData(33, 64f);
        var smoke = new GameObject("smoke").AddComponent<ParticleSystem>();
        smoke.Emit(20);
        // Warm-up: lists grow to their full size, first-call work is done and two check rounds
        // pass, so that what is measured next is a steady state.
        for (int f = 0; f < 2 * RenderQueue<Mesh>.StaticCheckFrames; f++) Frame(f);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int f = 0; f < 4 * RenderQueue<Mesh>.StaticCheckFrames; f++) Frame(f);
        // Counts this thread's allocations only, over four more check rounds. Any list, closure or
        // enumerator made on the heap in a single frame fails the test.
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // These two show that the frames had real work to do; a queue that drew nothing would
        // allocate nothing either.
        Assert.True(queue.instanceCount > 100);
        Assert.True(queue.particleCount > 1);
        // and the particles come far first
        for (int i = 1; i < queue.particleCount; i++) Assert.True(queue.particles[i - 1].distance >= queue.particles[i].distance);

        // One frame in the order the queue needs: collect, then cull with a single view. The
        // creature moves each time, so the path for movers is measured too.
        void Frame(int f)
        {
            creature.transform.position = new Vector3(f * 0.1f, 0, 30);
            queue.Collect(rt);
            var v = View();
            queue.Cull(v);
            queue.CullParticles(v);
        }
    }
}
