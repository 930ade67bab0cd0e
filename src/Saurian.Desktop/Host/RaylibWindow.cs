/*
 * Drives Raylib's single process-wide window on behalf of the frame loop. Open has to succeed
 * before a frame is drawn, because it creates the two renderers and the fonts they share. A frame
 * then goes from BeginFrame through the world and interface drawing to Present, and SavePicture
 * belongs before Present. Dispose releases the renderers ahead of their fonts, and the window
 * last.
 */
using Raylib_cs;
using Saurian.Desktop.Audio;
using Saurian.Desktop.Input;
using Saurian.Desktop.Rendering;
using Saurian.Engine;

namespace Saurian.Desktop.Host;

/// <summary>The real window: Raylib's, with the scene and interface renderers drawing into it.</summary>
public sealed class RaylibWindow : IGameWindow
{
    SceneRenderer? scene;
    UiRenderer? ui;
    SharedFonts? fonts;
    /// <summary>
    /// Set only once Raylib reports the window ready, so Dispose after a failed Open does not close
    /// a window that never existed.
    /// </summary>
    bool open;

    public string? Open(int width, int height, bool fullScreen)
    {
        AllocatorTuning.Apply();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // No multisampled window: on a software renderer 4x multisampling costs 5 to 15 ms a frame
        // in a hunt (measured on the densest forest level), more than all the scenery together.
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(width, height, "Saurian Sights");
        Saurian.Game.SystemClipboard.writer = t => Raylib.SetClipboardText(t);
        if (!Raylib.IsWindowReady()) return "Could not open a window (no display?)";
        open = true;
        // Esc belongs to the game (pause), not to Raylib's quit key
        Raylib.SetExitKey(KeyboardKey.Null);
        // Goes through the property, whose toggle needs the window that now exists; the parameter
        // hides it, hence "this".
        if (fullScreen) this.fullScreen = true;
        fonts = new SharedFonts();
        scene = new SceneRenderer(fonts);
        ui = new UiRenderer(fonts);
        return null;
    }

    public bool closeRequested => Raylib.WindowShouldClose();
    public int width => Raylib.GetScreenWidth();
    public int height => Raylib.GetScreenHeight();

    public bool fullScreen
    {
        get => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) || Raylib.IsWindowFullscreen();
        // borderless at the desktop's resolution: no mode switch, and Alt+Tab behaves
        set
        {
            // Raylib's calls below flip the mode rather than set it, so asking for the current
            // mode must stop here or it would undo it.
            if (value == fullScreen) return;
            if (Raylib.IsWindowFullscreen()) Raylib.ToggleFullscreen();
            else Raylib.ToggleBorderlessWindowed();
        }
    }

    public int refreshRate => Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());
    public void SetFrameLimit(int fps) => Raylib.SetTargetFPS(fps);
    public float lastFrameSeconds => Raylib.GetFrameTime();

    public void SetCursorLocked(bool locked)
    {
        if (locked) Raylib.DisableCursor(); else Raylib.EnableCursor();
    }

    public bool inBackground => Raylib.IsWindowMinimized() || !Raylib.IsWindowFocused();

    public void HandleHostKeys()
    {
        bool alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        // A press counts only in the frame the key goes down, so holding F11 does not flip the
        // mode again every frame.
        if (Raylib.IsKeyPressed(KeyboardKey.F11) || (alt && Raylib.IsKeyPressed(KeyboardKey.Enter)))
            fullScreen = !fullScreen;
    }

    public IInputProvider CreateLiveInput() => new RaylibInput();
    public IAudioBackend? CreateAudio(Action<string> log) => RaylibAudio.TryCreate(log);

    public void BeginFrame() => Raylib.BeginDrawing();
    public void DrawWorld(Runtime rt) => scene!.Render(rt, width, height);
    public void DrawInterface(Runtime rt) => ui!.Render(rt, width, height);
    public RenderStats worldStats => scene?.lastStats ?? default;

    public bool SavePicture(string fullPath)
    {
        // Raylib queues draw calls in a batch; without this flush the latest ones would be missing
        // from the pixels read back.
        Rlgl.DrawRenderBatchActive();
        var img = Raylib.LoadImageFromScreen();
        bool ok = Raylib.ExportImage(img, fullPath);
        Raylib.UnloadImage(img);
        return ok;
    }

    public void Present() => Raylib.EndDrawing();

    public void Dispose()
    {
        ui?.Dispose();
        scene?.Dispose();
        fonts?.Dispose();
        // Cleared so that a second Dispose does nothing and worldStats returns to its default.
        ui = null;
        scene = null;
        fonts = null;
        if (open) Raylib.CloseWindow();
        open = false;
    }
}
