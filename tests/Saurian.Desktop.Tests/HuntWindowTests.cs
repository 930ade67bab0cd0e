/*
 * Launches a hunt level in a RaylibWindow on the fixture's display and compares two pictures of
 * one frame pixel by pixel. CreatureShot joins the loop as an observer: it waits for play, finds
 * the creatures' box on screen, saves both pictures and stops the run. The test then reads the
 * observer's fields and decodes the files with Png, so it depends on the run having ended. DISPLAY
 * has to be set before the window is opened.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Saurian.Desktop.Cli;
using Saurian.Desktop.Host;
using Saurian.Engine;

namespace Saurian.Desktop.Tests;

/// <summary>
/// A real hunt level in a real window (under Xvfb), played by the demo player: once the objective
/// screen is passed and a creature stands in view, the frame is kept twice — as drawn, and drawn
/// again with the creatures switched off. The creatures must be where their difference is.
/// </summary>
[Collection("launch")]
public sealed class HuntWindowTests : IClassFixture<DisplayFixture>, IDisposable
{
    readonly DisplayFixture display;
    readonly string dir = Directory.CreateTempSubdirectory("saurian-hunt-").FullName;
    public HuntWindowTests(DisplayFixture display) => this.display = display;
    public void Dispose() { try { Directory.Delete(dir, true); } catch (IOException) { } }

    /// <summary>
    /// Environment.SetEnvironmentVariable changes only .NET's own copy on Unix, and native window
    /// code reads the C library's environment. A non-zero overwrite replaces an inherited value; 0
    /// is returned on success.
    /// </summary>
    [DllImport("libc", SetLastError = true)]
    static extern int setenv(string name, string value, int overwrite);

    /// <summary>
    /// Compared with the exact runtime type name, so the odd spellings must match the classes, and
    /// a subclass under another name would not be found.
    /// </summary>
    static readonly string[] CreatureTypes = { "Dinos_Controller", "New_DinoContrlloer", "Ptera_Controller", "FightDino_Controller", "Dino_Comp_Controller" };

    sealed class CreatureShot : IFrameObserver
    {
        readonly string withPath, withoutPath;
        /// <summary>
        /// shotFrame stays 0 until the pictures are taken; it guards against a second shot and
        /// tells the test whether there was one.
        /// </summary>
        public int playFrames, shotFrame;
        /// <summary>
        /// Spans the centres of the visible parts, in pixels, not their full outlines.
        /// </summary>
        public (float x0, float y0, float x1, float y1) box;
        public int partsOnScreen;
        public CreatureShot(string with, string without) { withPath = with; withoutPath = without; }

        public void BeforePresent(FrameInfo f)
        {
            if (shotFrame > 0 || Saurian.Game.Content.HuntBench.InPlay() != true) return;
            // let the play area settle after the objective screen
            if (++playFrames < 20) return;
            // Reached first on the 20th frame in play, then on each later one until a shot
            // succeeds.
            var rt = f.runtime;
            var cam = Camera.main;
            if (cam == null) return;
            var parts = new List<MeshRenderer>();
            foreach (var go in rt.FindObjectsOfType<Behaviour>())
                if (CreatureTypes.Contains(go.GetType().Name))
                    parts.AddRange(go.GetComponentsInChildren<MeshRenderer>().Where(r => r.isActiveAndEnabled));
            // the creatures' box on screen, top-left origin like the picture
            float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
            int onScreen = 0;
            foreach (var r in parts)
            {
                var p = cam.WorldToScreenPoint(r.bounds.center);
                // A point at or before the near plane is not in view even if its X and Y fall
                // inside the window.
                if (p.Z <= cam.nearClipPlane || p.X < 0 || p.X >= f.window.width || p.Y < 0 || p.Y >= f.window.height) continue;
                onScreen++;
                x0 = MathF.Min(x0, p.X); x1 = MathF.Max(x1, p.X);
                // WorldToScreenPoint counts Y from the bottom: in a window 720 high, 700 becomes
                // 20.
                y0 = MathF.Min(y0, f.window.height - p.Y); y1 = MathF.Max(y1, f.window.height - p.Y);
            }
            // Too few parts in view: shotFrame is still 0, so the next frame tries again.
            if (onScreen < 10) return;
            shotFrame = f.frame;
            partsOnScreen = onScreen;
            box = (x0, y0, x1, y1);
            Assert.True(f.window.SavePicture(withPath));
            // The runtime is not stepped between the two pictures, so hiding the creatures is the
            // one change asked for. The list holds only renderers that were enabled, so switching
            // them all back on restores the earlier state.
            foreach (var r in parts) r.enabled = false;
            f.window.BeginFrame();
            f.window.DrawWorld(rt);
            f.window.DrawInterface(rt);
            Assert.True(f.window.SavePicture(withoutPath));
            foreach (var r in parts) r.enabled = true;
            f.stop = true;
        }
    }

    [Fact]
    public void A_played_hunt_level_draws_the_world_and_its_creatures()
    {
        Assert.Equal(0, setenv("DISPLAY", display.display, 1));
        // The fixed step and seed make the hunt repeatable. The limit of 3000 frames ends a run in
        // which no creature comes into view, leaving shotFrame at 0 for the assertion below.
        var args = new[]
        {
            "--scene", "1_Forest_Theme", "--pref", "Selected_Theme1=1", "--pref", "Selected_LevelA=1", "--pref", "Selected_GunB=1",
            "--autoplay", "--fixed-dt", "0.0166667", "--fps", "0", "--seed", "7", "--data-dir", Path.Combine(dir, "data"), "--exit-after", "3000",
        };
        Assert.True(CommandLine.TryParse(args, out var o, out var error), error);
        var err = new StringWriter();
        using var setup = LaunchSetup.Create(o, err);
        Assert.True(setup != null, err.ToString());
        var errors = new List<string>();
        setup.runtime.options.logSink = (level, text) => { if (level == LogLevel.Error) lock (errors) errors.Add(text); };
        var shot = new CreatureShot(Path.Combine(dir, "hunt.png"), Path.Combine(dir, "hunt-without.png"));
        int exit = GameHost.Run(setup, new RaylibWindow(), new StringWriter(), loop => loop.Add(shot));
        Assert.True(exit == 0, string.Join("\n", errors));
        Assert.Empty(errors);
        Assert.True(shot.shotFrame > 0, "the hunt never showed a creature in view");

        var with = Png.Read(Path.Combine(dir, "hunt.png"));
        var without = Png.Read(Path.Combine(dir, "hunt-without.png"));
        Assert.Equal((1280, 720), (with.width, with.height));
        WindowSmokeTests.AssertLooksRendered(with, withInterface: true);

        // where the two differ is where creatures were drawn: inside their box on screen (with a
        // margin for the parts' size), and enough of it to be an animal, not a speck
        var (bx0, by0, bx1, by1) = shot.box;
        const int margin = 120;
        int inside = 0, outside = 0;
        for (int y = 0; y < with.height; y++)
            for (int x = 0; x < with.width; x++)
            {
                var (r1, g1, b1) = with.Pixel(x, y);
                var (r2, g2, b2) = without.Pixel(x, y);
                // Small differences are ignored: channel changes of 10, 8 and 5 add up to 23 and
                // are skipped, while 24 counts.
                if (Math.Abs(r1 - r2) + Math.Abs(g1 - g2) + Math.Abs(b1 - b2) < 24) continue;
                if (x >= bx0 - margin && x <= bx1 + margin && y >= by0 - margin && y <= by1 + margin) inside++;
                else outside++;
            }
        Assert.True(inside >= 150, $"only {inside} pixels of creature in their box ({shot.partsOnScreen} parts on screen at frame {shot.shotFrame})");
        // At most a tenth may lie outside, rounded down: 150 pixels inside allow 15 outside.
        Assert.True(outside <= inside / 10, $"{outside} pixels changed outside the creatures' box, {inside} inside");
    }
}
