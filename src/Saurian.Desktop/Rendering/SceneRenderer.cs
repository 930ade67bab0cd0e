using Raylib_cs;
using Saurian.Engine;

namespace Saurian.Desktop.Rendering;

public struct RenderStats
{
    public int triangles, drawCalls, cameras;
}

/// <summary>Draws every enabled camera of the loaded scenes in depth order (placeholder: clears the frame).</summary>
public sealed class SceneRenderer : IDisposable
{
    public RenderStats lastStats;

    public void Render(Runtime rt, int width, int height)
    {
        Raylib.ClearBackground(new Raylib_cs.Color(40, 60, 90, 255));
    }

    public void Dispose() { }
}
