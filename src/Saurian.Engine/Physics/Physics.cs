/*
 * Layers are bits of an int: layer n is 1 << n, so one mask covers 32 layers. LayerMask converts
 * to and from int implicitly, and its static name table, shared by every mask, turns names into
 * layer numbers.
 */
namespace Saurian.Engine;

/// <summary>Layer constants and names.</summary>
public static class Physics
{
    public const int DefaultRaycastLayers = ~(1 << 2); // everything but "Ignore Raycast"
    public const int AllLayers = -1;
    public const int IgnoreRaycastLayer = 1 << 2;
}

public struct LayerMask
{
    public int value;
    public LayerMask(int v) => value = v;
    public static implicit operator int(LayerMask m) => m.value;
    public static implicit operator LayerMask(int v) => new(v);

    static readonly string[] names = new string[32];
    static LayerMask()
    {
        names[0] = "Default"; names[1] = "TransparentFX"; names[2] = "Ignore Raycast"; names[4] = "Water"; names[5] = "UI";
        names[8] = "Ground";
    }

    public static void SetLayerName(int layer, string name) { if (layer is >= 0 and < 32) lock (names) names[layer] = name; }
    public static string LayerToName(int layer) => layer is >= 0 and < 32 ? names[layer] ?? "" : "";
    /// <summary>
    /// When two layers share a name, the lower number wins.
    /// </summary>
    public static int NameToLayer(string name) { for (int i = 0; i < 32; i++) if (names[i] == name) return i; return -1; }
    /// <summary>
    /// Unknown names add no bit: "Ground" plus an unknown name gives 1 &lt;&lt; 8 = 256.
    /// </summary>
    public static int GetMask(params string[] layerNames)
    {
        int m = 0;
        foreach (var n in layerNames) { int l = NameToLayer(n); if (l >= 0) m |= 1 << l; }
        return m;
    }
}
