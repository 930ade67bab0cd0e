using Saurian.Desktop.Input;
using Saurian.Desktop.Rendering;
using Saurian.Engine;

namespace Saurian.Desktop.Host;

/// <summary>
/// What the frame loop needs of a window: its size and mode, a frame limit, live input, drawing the
/// world and the interface, keeping the picture as a file, and presenting. Raylib's window is one;
/// <see cref="NullWindow"/> draws nothing, for running the loop in tests.
/// </summary>
public interface IGameWindow : IDisposable
{
    /// <summary>Null when the window is up; otherwise why not.</summary>
    string? Open(int width, int height, bool fullScreen);
    bool closeRequested { get; }
    int width { get; }
    int height { get; }
    bool fullScreen { get; set; }
    /// <summary>Refresh rate of the display the window is on; 0 when unknown.</summary>
    int refreshRate { get; }
    /// <summary>0 is unlimited.</summary>
    void SetFrameLimit(int fps);
    /// <summary>Seconds the last frame took, as the window measured it.</summary>
    float lastFrameSeconds { get; }
    /// <summary>The window's own keys (full screen); called once a frame before the step.</summary>
    void HandleHostKeys();
    /// <summary>Minimised or without the focus: the game counts as gone to the background.</summary>
    bool inBackground { get; }
    /// <summary>Mouse look hides the pointer and keeps it in the window; raw motion still arrives.</summary>
    void SetCursorLocked(bool locked);
    IInputProvider CreateLiveInput();
    IAudioBackend? CreateAudio(Action<string> log);

    void BeginFrame();
    void DrawWorld(Runtime rt);
    void DrawInterface(Runtime rt);
    /// <summary>Saves what has been drawn so far as a PNG at <paramref name="fullPath"/>; false on failure.</summary>
    bool SavePicture(string fullPath);
    void Present();
    /// <summary>Triangles and draw calls of the last world drawn.</summary>
    RenderStats worldStats { get; }
}
