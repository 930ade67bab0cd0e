namespace Saurian.Game;

/// <summary>
/// Turns the scene's sun when its level starts, so the light falls over the player's shoulder onto the
/// ground the level is played on: the creatures show the lit side to the scope instead of a silhouette.
/// </summary>
public class LevelSun : Behaviour
{
    public Light? Sun;
    /// <summary>Degrees the sun stands above the horizon.</summary>
    public float Elevation = 40f;
    /// <summary>Compass bearing (degrees about Y, 0 = +Z) the light travels toward.</summary>
    public float Bearing;

    public override void OnEnable()
    {
        if (Sun != null) Sun.transform.rotation = Quat.Euler(Elevation, Bearing, 0f);
    }
}
