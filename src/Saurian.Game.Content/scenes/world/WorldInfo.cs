namespace Saurian.Game.Content;

/// <summary>What <see cref="WorldBuilder.Build"/> made: the world's root, its ground and its extent.</summary>
public sealed class WorldInfo
{
    public int Theme;
    public GameObject Root;
    public Terrain Terrain;
    public TerrainCollider Collider;
    public Light Sun;
    /// <summary>Heights and colours the terrain was made from.</summary>
    public WorldTerrain Ground;
    /// <summary>Side of the square world in metres; it spans -Size/2..Size/2 on X and Z.</summary>
    public float WorldSize = WorldTerrain.Size;
    /// <summary>Where creatures, markers and vehicles may be: X and Z within these.</summary>
    public Vector2 PlayableMin = new(-WorldTerrain.PlayableHalf), PlayableMax = new(WorldTerrain.PlayableHalf);
    /// <summary>Height of the water surface (forest); far below the ground where there is none.</summary>
    public float WaterLevel;
    /// <summary>Parent of grass, ferns, shrubs and other small props the renderer may thin out.</summary>
    public GameObject Vegetation;
    public int PropCount;

    public float GroundHeight(float x, float z) => Ground.Height(x, z);
    public Vector3 OnGround(float x, float z) => Ground.OnGround(x, z);
    public bool InPlayable(float x, float z) => x >= PlayableMin.X && x <= PlayableMax.X && z >= PlayableMin.Y && z <= PlayableMax.Y;
}
