namespace Saurian.Engine;

/// <summary>Placeholder: the tween layer fills this in.</summary>
public sealed partial class TweenManager
{
    readonly Runtime rt;
    internal TweenManager(Runtime rt) => this.rt = rt;
    internal void Update(float scaledDt, float unscaledDt) { }
}
