/*
 * Reads the command line, opens the window, loads a scene and then runs one engine step and one
 * drawing pass per frame. The loop ends when the window closes, the engine asks to quit or the
 * frame limit is reached.
 */
using System.Numerics;
using Raylib_cs;
using Saurian.Desktop.Rendering;
using Saurian.Engine;

namespace Saurian.Desktop;

/// <summary>Minimal host: opens the window and runs the engine's frame loop. The full command line lives in the host.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        string? scene = null, shotPath = null;
        // -1 turns the option off: frame is at least 1 when compared.
        int exitAfter = -1, shotFrame = -1, w = 1280, h = 720;
        float fixedDt = 0f;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--scene": scene = args[++i]; break;
                case "--exit-after": exitAfter = int.Parse(args[++i]); break;
                case "--fixed-dt": fixedDt = float.Parse(args[++i], System.Globalization.CultureInfo.InvariantCulture); break;
                case "--windowed": { var p = args[++i].Split('x'); w = int.Parse(p[0]); h = int.Parse(p[1]); break; }
                // Splits at the first colon, so "120:C:\a.png" means frame 120 and path
                // "C:\a.png".
                case "--screenshot": { var s = args[++i]; int c = s.IndexOf(':'); shotFrame = int.Parse(s[..c]); shotPath = s[(c + 1)..]; break; }
            }
        }

        var rt = new Runtime(new RuntimeOptions());
        Bench.BenchScene.Register(rt);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint);
        Raylib.InitWindow(w, h, "Saurian Sights");
        // Zero removes Raylib's frame rate cap.
        Raylib.SetTargetFPS(0);
        rt.scenes.LoadSceneImmediate(scene ?? "Bench");
        using var sceneRenderer = new SceneRenderer();
        using var uiRenderer = new UiRenderer();
        int frame = 0;
        while (!Raylib.WindowShouldClose() && !rt.quitRequested)
        {
            // Read again each frame, before the step, because the window is resizable.
            rt.screen.width = Raylib.GetScreenWidth();
            rt.screen.height = Raylib.GetScreenHeight();
            // A positive fixed step makes engine time independent of real speed.
            rt.Step(fixedDt > 0 ? fixedDt : Raylib.GetFrameTime());
            Raylib.BeginDrawing();
            sceneRenderer.Render(rt, rt.screen.width, rt.screen.height);
            // Drawn after the scene so the interface lies on top.
            uiRenderer.Render(rt, rt.screen.width, rt.screen.height);
            Raylib.EndDrawing();
            // Counted before the tests, so the first drawn frame is 1. The screenshot comes before
            // the exit test, so both may name the same frame.
            frame++;
            if (frame == shotFrame && shotPath != null) Raylib.TakeScreenshot(shotPath);
            if (exitAfter > 0 && frame >= exitAfter) break;
        }
        rt.Shutdown();
        Raylib.CloseWindow();
        return 0;
    }
}
