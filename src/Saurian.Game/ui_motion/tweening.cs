namespace Saurian.Game;

/// <summary>Scales in from nothing to its resting size over 1 s, 0.1 s after it starts.</summary>
// The game's own lower-case type name, kept as its scenes know it.
#pragma warning disable CS8981
public class tweening : Behaviour
#pragma warning restore CS8981
{
    public override void Start() => ScaleIn.Play(transform, 0.1f);
}
