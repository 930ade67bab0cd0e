namespace Saurian.Engine;

/// <summary>Placeholder: the audio model fills this in (sources, one-shots, master volume).</summary>
public sealed partial class AudioSystem
{
    readonly Runtime rt;
    internal AudioSystem(Runtime rt) => this.rt = rt;
    internal void Update(float unscaledDt) { }
    internal void Shutdown() { }
}
