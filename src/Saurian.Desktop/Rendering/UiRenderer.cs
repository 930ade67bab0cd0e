using Saurian.Engine;

namespace Saurian.Desktop.Rendering;

/// <summary>Draws canvases, the immediate-mode layer, toasts and dialogs (placeholder).</summary>
public sealed class UiRenderer : IDisposable
{
    public void Render(Runtime rt, int width, int height) { }
    public void Dispose() { }
}
