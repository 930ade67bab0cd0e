using System.Numerics;
using Saurian.Engine;

namespace Saurian.Desktop.Rendering;

/// <summary>One mesh renderer as the queue knows it; kept from frame to frame while nothing about it changes.</summary>
internal sealed class QueueItem<TMesh> where TMesh : class
{
    internal object? owner;
    public MeshRenderer renderer = null!;
    internal Transform transform = null!;
    public TMesh mesh = null!;
    public Material material = null!;
    public Matrix4x4 world;
    public Vector3 center;
    public float radius;
    public int layerBit;
    /// <summary>Stable 0..1 value for thinning vegetation.</summary>
    public float keep;
    /// <summary>A negative scale turns the winding inside out.</summary>
    public bool mirrored;
    public bool isStatic;
    /// <summary>The instanced group it is drawn with, or null when drawn on its own.</summary>
    public InstanceGroup<TMesh>? group;

    // what the cached placement was computed from
    internal Mesh? source;
    internal int transformVersion = int.MinValue, meshVersion = int.MinValue;
    internal InstanceGroup<TMesh>? candidate;
    internal int layer;
    /// <summary>Registry version of the last set this was part of.</summary>
    internal int listedIn = int.MinValue;
    internal bool transparent, drawable;

    internal bool Groupable => isStatic && !material.transparent && !mirrored;
}

/// <summary>Static props of one mesh and material, drawn with one instanced call per camera.</summary>
internal sealed class InstanceGroup<TMesh> where TMesh : class
{
    public TMesh mesh = null!;
    public Material material = null!;
    internal readonly List<QueueItem<TMesh>> members = new();
    internal int seen;
    /// <summary>This camera's visible instances: a range of <see cref="RenderQueue{TMesh}.instances"/>.</summary>
    public int visibleStart, visibleCount;
    public float nearest;
    public int memberCount => members.Count;
}

/// <summary>A visible particle, for drawing back to front.</summary>
internal struct QueuedParticle
{
    public Vector3 position;
    public float size, distance;
    public Color color;
}

/// <summary>One terrain chunk at the detail level picked for the camera.</summary>
internal struct TerrainDraw
{
    public Terrain terrain;
    public int chunk, lod;
}
