namespace Saurian.Game;

/// <summary>Scales in from nothing to its resting size over 1 s, 0.4 s after it starts.</summary>
public class congoTween : Behaviour
{
    public override void Start() => ScaleIn.Play(transform, 0.4f);
}
