/*
 * Holds a beam's dimensions and subdivision counts as serializable fields with defaults, without
 * any logic.
 */
namespace Saurian.Game;

/// <summary>Settings of a light-beam effect.</summary>
[Serializable]
public class LightbeamSettings
{
    public float RadiusTop = 1f;
    public float RadiusBottom = 5f;
    public float Length = 10f;
    public int Subdivisions = 25;
    public int SubdivisionsHeight = 6;
}
