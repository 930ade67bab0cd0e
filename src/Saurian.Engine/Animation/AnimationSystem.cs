namespace Saurian.Engine;

/// <summary>Placeholder: the animation layer fills this in (animators, legacy clip players, particles).</summary>
public sealed partial class AnimationSystem
{
    readonly Runtime rt;
    internal AnimationSystem(Runtime rt) => this.rt = rt;
    internal void Update(float scaledDt) { }
}
