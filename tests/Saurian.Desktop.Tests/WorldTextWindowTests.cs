using System.Numerics;
using Saurian.Desktop.Bench;
using Saurian.Engine;

namespace Saurian.Desktop.Tests;

/// <summary>World texts in the real window: drawn where they stand in the scene, and hidden by what stands in front.</summary>
[Collection("display")]
public class WorldTextWindowTests : IDisposable
{
    readonly DisplayFixture display;
    readonly string dir = Directory.CreateTempSubdirectory("saurian-worldtext-").FullName;

    public WorldTextWindowTests(DisplayFixture display) => this.display = display;
    public void Dispose() { try { Directory.Delete(dir, true); } catch (IOException) { } }

    static bool Magenta((byte r, byte g, byte b) p) => p.r > 150 && p.b > 120 && p.g < 110 && p.r - p.g > 80;
    static bool PureGreen((byte r, byte g, byte b) p) => p.g > 200 && p.r < 70 && p.b < 70;

    /// <summary>Where the render check scene's texts stand on a 1280×720 screen, from the scene itself (y from the top).</summary>
    static (Vector2 anchor, float lineHeight) Expected(string name)
    {
        var rt = new Runtime(new RuntimeOptions { catchExceptions = false });
        BenchScene.Register(rt);
        rt.scenes.LoadSceneImmediate(RenderCheckScene.SceneName);
        rt.Step(1f / 60f);
        var cam = Camera.main!;
        var t = rt.Find(name)!.GetComponent<TextMesh>()!;
        var s = cam.WorldToScreenPoint(t.transform.position);
        var up = cam.WorldToScreenPoint(t.transform.position + Vector3.UnitY * t.GetLayout().lineHeight * t.unitsPerPixel);
        return (new Vector2(s.X, rt.screen.height - s.Y), up.Y - s.Y);
    }

    [Fact]
    public async Task A_world_text_is_drawn_where_it_stands_and_one_behind_a_box_is_hidden()
    {
        var r = await DesktopProcess.RunAsync(new[]
        {
            "--scene", RenderCheckScene.SceneName, "--windowed", "1280x720", "--fixed-dt", "0.0166667", "--data-dir", Path.Combine(dir, "data"),
            "--offline", "--screenshot", "30:shots/text.png", "--exit-after", "31",
        }, display.display, dir);
        Assert.True(r.exitCode == 0, $"exit {r.exitCode}\n{r.stderr}");
        Assert.DoesNotContain("[Error]", r.stderr);
        var png = Png.Read(Path.Combine(dir, "shots", "text.png"));
        var (anchor, lineHeight) = Expected("World text");
        Assert.True(lineHeight > 10f, $"the text should stand {lineHeight} px high");

        // the magenta letters are round the text's anchor, and nowhere else in the picture
        int near = 0, far = 0;
        for (int y = 0; y < png.height; y++)
            for (int x = 0; x < png.width; x++)
            {
                if (!Magenta(png.Pixel(x, y))) continue;
                bool inside = MathF.Abs(x - anchor.X) < lineHeight * 4f && MathF.Abs(y - anchor.Y) < lineHeight * 0.7f;
                if (inside) near++; else far++;
            }
        Assert.True(near > 40, $"only {near} text pixels round {anchor}");
        Assert.Equal(0, far);

        // the green text stands behind the textured box: depth testing hides all of it
        int green = 0;
        for (int y = 0; y < png.height; y++)
            for (int x = 0; x < png.width; x++)
                if (PureGreen(png.Pixel(x, y))) green++;
        Assert.Equal(0, green);
    }
}
