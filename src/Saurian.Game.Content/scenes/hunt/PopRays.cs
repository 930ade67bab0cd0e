namespace Saurian.Game.Content;

/// <summary>Turns the celebration rays, on real time so they move while the game waits.</summary>
public class PopRays : Behaviour
{
    public override void Update() => transform.localRotation = Quat.Euler(0f, 0f, Time.unscaledTime * 12f);
}
