namespace Saurian.Engine;

/// <summary>Placeholder: the interface model fills this in (canvases, event system).</summary>
public sealed partial class UISystem
{
    readonly Runtime rt;
    internal UISystem(Runtime rt) => this.rt = rt;
    internal void ProcessInput() { }
}

/// <summary>Placeholder: the immediate-mode layer fills this in.</summary>
public sealed partial class GuiSystem
{
    readonly Runtime rt;
    internal GuiSystem(Runtime rt) => this.rt = rt;
    internal void BeginFrame() { }
    internal void EndFrame() { }
}
