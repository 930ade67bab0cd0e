namespace Saurian.Desktop.Rendering;

/// <summary>Rules of what is worth drawing, shared by the queue and its tests.</summary>
internal static class RenderRules
{
    /// <summary>Static renderers sharing a mesh and material this often are drawn instanced.</summary>
    public const int MinInstances = 3;
    /// <summary>Things smaller than this on screen (radius in pixels) are skipped.</summary>
    public const float MinScreenRadius = 1.2f;
    /// <summary>Static props below this radius count as small vegetation for the density setting.</summary>
    public const float SmallPropRadius = 1.5f;
    /// <summary>Small props are all drawn up to this distance and thin out to none at the far one (metres).</summary>
    public const float SmallPropNear = 60f, SmallPropFar = 130f;
    /// <summary>Largest on-screen height error a terrain detail level may show, in pixels (high quality).</summary>
    public const float TerrainErrorPixels = 2f;

    /// <summary>Share of small props kept at a distance: all up close, thinning to none at <see cref="SmallPropFar"/>.</summary>
    public static float SmallPropFade(float distance)
        => distance <= SmallPropNear ? 1f : distance >= SmallPropFar ? 0f : 1f - (distance - SmallPropNear) / (SmallPropFar - SmallPropNear);

    /// <summary>
    /// The coarsest level whose height error stays under the pixel budget on screen, so a zoomed
    /// scope keeps distant ridges exact while flat or far ground goes coarse.
    /// </summary>
    public static int LodFor(float[] lodError, float pixelsPerUnit, float maxErrorPx, float cellPixels)
    {
        // near ground keeps its cells small on screen too: colour and shading live in the vertices
        int coarsest = cellPixels > 24f ? 0 : cellPixels > 12f ? 1 : cellPixels > 6f ? 2 : lodError.Length - 1;
        for (int l = coarsest; l > 0; l--)
            if (lodError[l] * pixelsPerUnit <= maxErrorPx) return l;
        return 0;
    }
}
