/*
 * Drives the creature viewer as a user would, by feeding pointer, wheel and key input and running
 * frames, then reading the state of the camera, the body controller and the drawn panel. The
 * nested Viewer sets up the scene and is made anew in each test that needs it. Input only takes
 * effect when a frame runs, so each input is followed by Step, and Click spaces its stages over
 * several frames. The field guide cards are checked directly against the species and level tables.
 */
using System.Numerics;
using Saurian.Engine;
using Saurian.Game.Localisation;

namespace Saurian.Game.Content.Tests.Creatures;

public class ViewerTests
{
    const float Dt = 1f / 60f;

    /// <summary>
    /// One open viewer with helpers for input. The constructor clears the static fields before it
    /// loads the scene, because they outlive a Runtime, and it looks for the camera only after two
    /// frames have run.
    /// </summary>
    sealed class Viewer
    {
        public readonly Runtime rt;
        public readonly cam_cs cam;
        public readonly List<string> loaded = new();
        public InputFeed feed => rt.input.feed;

        public Viewer()
        {
            rt = new Runtime(new RuntimeOptions { catchExceptions = false });
            Dinos_Controller._instance = null!; // a scene without a hunted creature
            LoadingManager.SceneName = "";
            ViewerScene.Register(rt);
            // Loading and Menu are registered as scenes that only record their name, so a test can
            // see which was entered without building the real ones.
            rt.scenes.Register("Loading", _ => loaded.Add("Loading"));
            rt.scenes.Register("Menu", _ => loaded.Add("Menu"));
            rt.scenes.LoadScene(ViewerScene.Name);
            Step(2);
            cam = rt.FindObjectOfType<cam_cs>()!;
        }

        public void Step(int n = 1) { for (int i = 0; i < n; i++) rt.Step(Dt); }

        /// <summary>Moves the pointer to a point given from the top left, as the panel is laid out.</summary>
        public void Point(float x, float y) => feed.PointerMove(x, rt.screen.height - y);

        /// <summary>
        /// A click takes five frames: one with the pointer in place, one with the button held,
        /// three after the release. Pressing and releasing within one frame would leave no frame
        /// that sees the button down.
        /// </summary>
        public void Click(float x, float y)
        {
            Point(x, y);
            Step();
            feed.MouseButton(0, true);
            Step();
            feed.MouseButton(0, false);
            // the press lands on release; the panel hands it over on the next frame, the body shows it on the one after
            Step(3);
        }
    }

    // buttons of the panel, centres in pixels from the top left
    const float CamX = 120, CamY = 280, WireY = 300, RightX = 160, LodY = 400, AiY = 440, SkinY = 460, EyesY = 480, ChangeY = 520;

    [Fact]
    public void It_opens_on_the_raptor_with_its_distances_and_only_the_raptor_shows()
    {
        var v = new Viewer();
        Assert.Equal(Species.Count, v.cam.target.Length);
        Assert.Equal("Rap", v.cam.currentChild);
        Assert.Equal("Velociraptor", v.cam.name);
        Assert.Equal(7f, v.cam.yadd);
        Assert.Equal(10f, v.cam.distance);
        Assert.IsType<rap_cs>(v.cam.rap);
        Assert.IsType<anky_csDino>(v.cam.anky);
        // Single fails both when no creature is active and when more than one is.
        Assert.Single(v.cam.target, t => t.gameObject.activeSelf);
        Assert.False(v.cam.controller!.AI);
        Assert.True(v.cam.gui);
    }

    [Fact]
    public void The_camera_button_steps_through_free_chase_and_lock()
    {
        var v = new Viewer();
        // The starting mode is recorded as well, so three clicks give four entries and the last
        // shows the wrap from lock back to free.
        var seen = new List<int> { v.cam.cammode };
        for (int i = 0; i < 3; i++)
        {
            v.Click(CamX, CamY);
            seen.Add(v.cam.cammode);
        }
        Assert.Equal(new[] { 0, 1, 2, 0 }, seen);
        Assert.Equal(new[] { "Cam Free", "Cam Chase", "Cam Lock" }, new[] { 0, 1, 2 }.Select(cam_cs.CamCaption));
    }

    [Fact]
    public void Locked_the_camera_stays_put_while_the_raptor_walks_away_and_keeps_it_in_view()
    {
        var v = new Viewer();
        // Two clicks go from free (0) over chase (1) to lock (2).
        v.Click(CamX, CamY);
        v.Click(CamX, CamY);
        Assert.Equal(2, v.cam.cammode);
        var at = v.cam.transform.position;
        var rap = v.cam.current!;
        var start = rap.position;
        // The key is never released, so the raptor keeps walking through all 180 frames, 3 seconds
        // at this step.
        v.feed.KeyDown(KeyCode.W);
        v.Step(180);
        Assert.True(Vector3.Distance(start, rap.position) > 3f);
        // Exact equality is meant: a locked camera may turn but not move at all.
        Assert.Equal(at, v.cam.transform.position);
        var toRap = Vec3.Normalize(rap.position - at);
        // The angle between the view direction and the line to the raptor shows that the camera
        // has turned to follow it.
        Assert.True(Vec3.Angle(v.cam.transform.forward, toRap) < 15f);
    }

    [Fact]
    public void Free_the_camera_keeps_its_offset_from_the_walking_raptor()
    {
        var v = new Viewer();
        var rap = v.cam.current!;
        var offset = v.cam.transform.position - rap.position;
        v.feed.KeyDown(KeyCode.W);
        v.Step(120);
        // Makes sure that the raptor has really walked; an unchanged offset would prove nothing if
        // it had stood still.
        Assert.True(rap.position.Length() > 2f);
        Assert.True(Vector3.Distance(offset, v.cam.transform.position - rap.position) < 0.05f);
    }

    [Fact]
    public void The_wheel_zooms_in_steps_of_two_and_stops_at_the_distance()
    {
        var v = new Viewer();
        v.Point(600, 300);
        var zooms = new List<float>();
        for (int i = 0; i < 7; i++)
        {
            v.feed.Scroll(1f);
            v.Step();
            zooms.Add(v.cam.zoom);
        }
        // The raptor's distance is 10, so five notches of 2 reach the limit and the last two
        // change nothing. One notch back then gives 8 at once, which shows that the extra notches
        // were not stored up.
        Assert.Equal(new[] { 2f, 4f, 6f, 8f, 10f, 10f, 10f }, zooms);
        v.feed.Scroll(-1f);
        v.Step();
        Assert.Equal(8f, v.cam.zoom);
    }

    [Fact]
    public void The_panels_settings_reach_the_body_controller()
    {
        var v = new Viewer();
        var body = v.cam.controller!;
        v.Click(RightX, AiY);
        v.Click(RightX, SkinY);
        v.Click(RightX, EyesY);
        v.Click(RightX, EyesY);
        v.Click(RightX, LodY);
        v.Click(RightX, LodY);
        Assert.True(body.AI);
        Assert.Equal(1, body.BodySkin);
        Assert.Equal(2, body.EyesSkin);
        Assert.Equal(1, body.LodLevel);
        Assert.Equal(1, body.lods!.currentLevel);
        // the slider: drag its thumb to the right end
        v.Point(105, 500);
        v.Step();
        // The button goes down on the thumb, the pointer moves while it is held, and it is let go
        // at the far end. Each stage needs its own frame for the slider to see it.
        v.feed.MouseButton(0, true);
        v.Step();
        v.Point(225, 500);
        v.Step(2);
        v.feed.MouseButton(0, false);
        v.Step();
        // At the right end the setting is 0.5, and the creature's transform then has a scale of 2,
        // so the two numbers are not the same measure.
        Assert.Equal(0.5f, body.scale, 3);
        Assert.Equal(2f, v.cam.current!.localScale.X, 3);
        // the controller's count of what shows comes back to the panel
        Assert.Equal(body.infos, v.cam.infos);
        Assert.EndsWith(" triangles", v.cam.infos);
    }

    [Fact]
    public void The_wireframe_button_switches_wireframe_drawing()
    {
        var v = new Viewer();
        v.Click(CamX, WireY);
        Assert.True(v.cam.wireframe);
        // The flag on the camera must also reach the runtime's quality settings, which are what
        // this second check reads.
        Assert.True(v.rt.quality.wireframe);
        v.Click(CamX, WireY);
        Assert.False(v.rt.quality.wireframe);
    }

    [Fact]
    public void With_the_panel_hidden_the_settings_are_read_once_and_not_written_back()
    {
        var v = new Viewer();
        var body = v.cam.controller!;
        // A pointer away from the left edge hides the panel, and the settings are not passed to
        // the body while it is hidden.
        v.Point(600, 300);
        v.Step();
        Assert.False(v.cam.gui);
        // The fields are set directly, since there is no visible panel to click on. The body must
        // keep its own values through the five frames that follow.
        v.cam.AI = true;
        v.cam.body = 2;
        v.cam.scale = 0.4f;
        v.Step(5);
        Assert.False(body.AI);
        Assert.Equal(0, body.BodySkin);
        Assert.Equal(BodyController.LifeScale, body.scale);
        // back at the left edge the panel shows and its settings go in
        v.Point(2, 300);
        v.Step();
        Assert.True(v.cam.gui);
        // One frame with the panel showing is enough to deliver the values that were held back
        // before.
        Assert.True(body.AI);
        Assert.Equal(2, body.BodySkin);
    }

    [Fact]
    public void Change_Dino_visits_all_fourteen_species_and_comes_back_to_the_first()
    {
        var v = new Viewer();
        // The list starts with the first creature, so after Species.Count clicks it holds one
        // entry more than there are species.
        var names = new List<string> { v.cam.name };
        var bodies = new List<BodyController> { v.cam.controller! };
        for (int i = 0; i < Species.Count; i++)
        {
            v.Click(RightX, ChangeY);
            names.Add(v.cam.name);
            bodies.Add(v.cam.controller!);
            Assert.Single(v.cam.target, t => t.gameObject.activeSelf);
            // The expected offsets come from the camera's own table, looked up by the creature on
            // show. A creature without a row there fails here.
            var row = cam_cs.RowOf(v.cam.currentChild)!.Value;
            Assert.Equal(row.yadd, v.cam.yadd);
            Assert.Equal(row.distance, v.cam.distance);
        }
        // Take leaves out the last entry, which is the first creature again and would count as a
        // repeat.
        Assert.Equal(Species.Count, names.Take(Species.Count).Distinct().Count());
        // Every species must have a controller object of its own, not one shared between bodies.
        Assert.Equal(Species.Count, bodies.Take(Species.Count).Distinct().Count());
        Assert.Equal("Velociraptor", names[^1]);
        Assert.Equal(7f, v.cam.yadd);
        Assert.Equal(10f, v.cam.distance);
        Assert.Contains("Ankylosaurus", names);
        Assert.Contains("Pteranodon", names);
        Assert.Contains("Carnotaurus", names);
    }

    [Fact]
    public void With_AI_off_the_keys_walk_the_raptor_forward_and_jump_it_off_the_ground()
    {
        var v = new Viewer();
        var rap = (rap_cs)v.cam.controller!;
        var start = rap.transform.position;
        // Forward stays held during the jump; only the jump key is let go, after six frames.
        v.feed.KeyDown(KeyCode.W);
        v.Step(60);
        v.feed.KeyDown(KeyCode.Space);
        v.Step(6);
        v.feed.KeyUp(KeyCode.Space);
        float ground = v.rt.FindObjectOfType<Terrain>()!.SampleHeight(rap.transform.position);
        float highest = 0f;
        for (int i = 0; i < 40; i++)
        {
            v.Step();
            // Height is taken above the terrain under the raptor in each frame, so walking up a
            // slope does not pass for a jump. The peak over 40 frames is kept because the exact
            // moment of the highest point does not matter.
            highest = MathF.Max(highest, rap.transform.position.Y - v.rt.FindObjectOfType<Terrain>()!.SampleHeight(rap.transform.position));
        }
        Assert.True(highest > 0.5f, $"highest {highest} over {ground}");
        Assert.True(Vector3.Distance(start, rap.transform.position) > 3f);
    }

    [Fact]
    public void Escape_goes_back_to_the_menu_through_the_loading_screen()
    {
        var v = new Viewer();
        v.feed.KeyTap(KeyCode.Escape);
        v.Step(2);
        // The target is left in SceneName while the Loading scene is the one entered, so both are
        // checked.
        Assert.Equal("Menu", LoadingManager.SceneName);
        Assert.Contains("Loading", v.loaded);
        Assert.False(v.rt.quality.wireframe);
    }

    [Theory]
    [InlineData(Species.Rap, "Head ×1 · Body ×2", MenuTextKeys.Carnivore)]
    [InlineData(Species.Para, "Head ×2 · Body ×2", MenuTextKeys.Herbivore)]
    [InlineData(Species.Comp, "Head ×1 · Body ×1", MenuTextKeys.Carnivore)]
    [InlineData(Species.Dime, "Body ×2", MenuTextKeys.Carnivore)]
    [InlineData(Species.Ovi, "Head ×1 · Body ×2", MenuTextKeys.Omnivore)]
    public void The_field_guide_card_tells_size_food_levels_and_the_shots_that_kill(int species, string aim, string diet)
    {
        var card = ViewerScene.Card(species);
        Assert.Equal(aim, card.Aim());
        Assert.Equal(diet, card.dietKey);
        var s = CreatureTable.Get(species);
        // The length on the card may exceed trunk plus tail but not fall below it.
        Assert.True(card.length >= s.trunkLength + s.tailLength);
        // exactly the levels whose table hunts or shows the species
        foreach (var theme in new[] { 1, 2 })
        {
            // A level belongs on the card if its count for the species is above zero or if the
            // species is among the creatures placed in it. The order of the levels must match too.
            var want = LevelTable.Get(theme).Where(l => l.Counts[species] > 0 || l.Creatures.Any(c => c.Species == species)).Select(l => l.Level);
            Assert.Equal(want, theme == 1 ? card.forestLevels : card.desertLevels);
        }
        // A species found in no forest level has no first entry to compare, so the check is
        // skipped for it.
        if (card.forestLevels.Length > 0) Assert.StartsWith("Forest " + card.forestLevels[0], card.FoundIn());
    }

    [Fact]
    public void The_viewer_has_a_card_for_every_species_and_shows_the_taken_count()
    {
        var v = new Viewer();
        Assert.Equal(Species.Count, v.cam.cards.Count);
        // The count is stored after the viewer has opened, so the panel has to read it again when
        // it draws the next frame.
        v.rt.prefs.SetInt(SpeciesTally.Key(Species.Rap), 7);
        v.Step();
        // The test looks at the drawing commands of the last frame, and so at what is shown on
        // screen and not just at what is stored.
        Assert.Contains(v.rt.gui.commands, c => c.kind == GuiCommandKind.Label && c.text == "7");
        Assert.Contains(v.rt.gui.commands, c => c.kind == GuiCommandKind.Box && c.text == "Field guide: Velociraptor");
    }
}
