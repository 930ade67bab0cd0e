namespace Saurian.Game.Tests.Hunt;

/// <summary>The probe the clearance tests stand on finds a prop where one stands and nothing where none does.</summary>
public class SceneryProbeTests
{
    /// <summary>A camera at the origin looking along +Z, and a static 1 m cube standing on the ground at (x, z).</summary>
    static (Runtime rt, Camera cam, SceneryProbe probe) Stage(float x, float z, bool isStatic = true)
    {
        var rt = new Runtime(new RuntimeOptions { catchExceptions = false });
        rt.MakeCurrent();
        Camera? cam = null;
        rt.scenes.Register("Probe", _ =>
        {
            var box = new GameObject("Box") { isStatic = isStatic };
            box.transform.position = new Vector3(x, 0.5f, z);
            box.AddComponent<MeshRenderer>().mesh = MeshBuilder.Box(Vector3.One, Color.white);
            var water = new GameObject("Water") { isStatic = true };
            var tile = new GameObject("WaterTile") { isStatic = true };
            tile.transform.SetParent(water.transform, false);
            tile.transform.position = new Vector3(0f, 1.5f, 1f);
            tile.AddComponent<MeshRenderer>().mesh = MeshBuilder.Box(Vector3.One, Color.white);
            var eye = new GameObject("Eye");
            eye.transform.position = new Vector3(0f, 1.5f, 0f);
            cam = eye.AddComponent<Camera>();
        });
        rt.scenes.LoadSceneImmediate("Probe");
        return (rt, cam!, new SceneryProbe(rt.scenes.activeScene));
    }

    [Theory]
    [InlineData(0f, 2.5f, true)]    // straight ahead, 2 m off
    [InlineData(1f, 3f, true)]      // ahead and to the side, still on the screen
    [InlineData(0f, -2.5f, false)]  // behind the camera
    [InlineData(3f, 0.8f, false)]   // near, but off the side of the screen
    [InlineData(0f, 9f, false)]     // ahead but beyond the range
    public void A_prop_in_view_is_found_only_within_the_range_and_the_screen(float x, float z, bool found)
    {
        var (_, cam, probe) = Stage(x, z);
        Assert.Equal(1, probe.Count);
        Assert.Equal(found, probe.InView(cam, 4f).Any());
    }

    [Fact]
    public void Only_static_scenery_counts_and_water_is_left_out()
    {
        var (_, cam, probe) = Stage(0f, 2.5f, isStatic: false);
        Assert.Equal(0, probe.Count);
        Assert.Empty(probe.InView(cam, 4f));
    }

    [Fact]
    public void The_nearest_surface_is_measured_to_the_face_not_the_centre()
    {
        var (_, _, probe) = Stage(0f, 3f);
        // the cube's near face is at z = 2.5
        var hit = probe.Nearest(new Vector3(0f, 0.5f, 1f), 2f);
        Assert.NotNull(hit);
        Assert.Equal(1.5f, hit!.Value.distance, 2);
        Assert.Null(probe.Nearest(new Vector3(0f, 0.5f, 1f), 1.4f));
        Assert.Null(probe.Nearest(new Vector3(0f, 0.5f, 1f), 2f, name => name != "Box"));
    }

    [Theory]
    [InlineData(1.2f, 1f, 2f, true)]   // the path passes 0.7 m from the cube's side: a 1 m body hits it
    [InlineData(1.2f, 0.5f, 2f, false)] // a slimmer body gets by
    [InlineData(-3f, 1f, 2f, false)]   // far to the other side
    public void A_body_walking_past_a_prop_meets_it_within_its_radius(float pathX, float radius, float height, bool meets)
    {
        var (_, _, probe) = Stage(0f, 3f);
        var hits = probe.AlongGround(new Vector2(pathX, -5f), new Vector2(pathX, 10f), radius, height, (_, _) => 0f).ToList();
        Assert.Equal(meets, hits.Count > 0);
    }

    [Fact]
    public void A_low_body_passes_under_what_stands_above_it()
    {
        var (_, _, probe) = Stage(0f, 3f);
        // the cube stands from 0 to 1 m: a body 0.1 m tall walking on ground 1.1 m lower passes under all of it
        Assert.Empty(probe.AlongGround(new Vector2(0f, -5f), new Vector2(0f, 10f), 1f, 0.1f, (_, _) => -1.1f));
        Assert.NotEmpty(probe.AlongGround(new Vector2(0f, -5f), new Vector2(0f, 10f), 1f, 0.1f, (_, _) => 0f));
    }

    [Fact]
    public void A_vehicle_body_box_catches_a_prop_it_drives_through()
    {
        var (_, _, probe) = Stage(0f, 3f);
        var at = Matrix4x4.CreateTranslation(0f, 0f, 2f);
        Assert.Single(probe.InBox(at, new Vector3(-1f, 0.3f, -2.2f), new Vector3(1f, 2.1f, 2.3f)));
        var past = Matrix4x4.CreateTranslation(5f, 0f, 2f);
        Assert.Empty(probe.InBox(past, new Vector3(-1f, 0.3f, -2.2f), new Vector3(1f, 2.1f, 2.3f)));
    }
}
