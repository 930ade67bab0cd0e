/*
 * Runs the game in its own process on the creature viewer scene, fed by a script file, and
 * compares a screenshot of the raptor standing with one taken during its walk and jump. Both
 * pictures must pass the shared check for a rendered frame before their difference is measured.
 * The display comes from the fixture, and the script, data and pictures live in a temporary
 * folder.
 */
namespace Saurian.Desktop.Tests;

/// <summary>The creature viewer in the real window: the raptor on show, walked and jumped by a script.</summary>
[Collection("display")]
public class ViewerWindowTests : IDisposable
{
    readonly DisplayFixture display;
    readonly string dir = Directory.CreateTempSubdirectory("saurian-viewer-").FullName;

    public ViewerWindowTests(DisplayFixture display) => this.display = display;
    public void Dispose() { try { Directory.Delete(dir, true); } catch (IOException) { } }

    /// <summary>
    /// Each line is a frame number and an input. The screenshot at frame 58 falls just before W
    /// goes down at 60, and the one at 165 follows the jump at 150 with W still held.
    /// </summary>
    const string Script = """
        # show the panel, lock the camera (two presses on its button), then walk and jump
        1 mouse_move 2 300
        5 mouse_move 120 280
        6 mouse_down 0
        7 mouse_up 0
        9 mouse_down 0
        10 mouse_up 0
        60 key_down W
        150 key_down Space
        156 key_up Space
        240 key_up W
        """;

    [Fact]
    public async Task The_viewer_shows_the_raptor_and_a_scripted_walk_and_jump_changes_the_view()
    {
        File.WriteAllText(Path.Combine(dir, "walk.txt"), Script);
        var r = await DesktopProcess.RunAsync(new[]
        {
            "--scene", "CreatureViewer", "--windowed", "1280x720", "--fixed-dt", "0.0166667", "--data-dir", Path.Combine(dir, "data"),
            "--script", "walk.txt", "--screenshot", "58:shots/stand.png", "--screenshot", "165:shots/jump.png", "--exit-after", "170",
        }, display.display, dir);
        Assert.True(r.exitCode == 0, $"exit {r.exitCode}\n{r.stderr}");
        Assert.DoesNotContain("[Error]", r.stderr);
        var stand = Png.Read(Path.Combine(dir, "shots", "stand.png"));
        var jump = Png.Read(Path.Combine(dir, "shots", "jump.png"));
        WindowSmokeTests.AssertLooksRendered(stand, withInterface: true);
        WindowSmokeTests.AssertLooksRendered(jump, withInterface: true);
        // the locked camera turns after the raptor as it walks off and leaps: the scene beside the panel changes
        int changed = 0, n = 0;
        // Every fourth pixel right of x = 260 gives 180 rows of 255 samples, 45,900 in all, so
        // more than 9,180 must change.
        for (int y = 0; y < 720; y += 4)
            for (int x = 260; x < 1280; x += 4)
            {
                var (r1, g1, b1) = stand.Pixel(x, y);
                var (r2, g2, b2) = jump.Pixel(x, y);
                // The three channel differences are added: 20 in each makes exactly 60 and does
                // not count yet.
                if (Math.Abs(r1 - r2) + Math.Abs(g1 - g2) + Math.Abs(b1 - b2) > 60) changed++;
                n++;
            }
        Assert.True(changed > n / 5, $"only {changed} of {n} samples changed");
    }
}
