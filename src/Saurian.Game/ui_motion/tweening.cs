namespace Saurian.Game;

/// <summary>Scales in from nothing to its resting size over 1 s, 0.1 s after it starts.</summary>
public class tweening : Behaviour
{
    public override void Start() => ScaleIn.Play(transform, 0.1f);
}
