namespace Saurian.Engine;

/// <summary>Camera image filter: while enabled on a camera, that camera's picture is drawn in grey.</summary>
public sealed class GrayscaleEffect : Behaviour
{
    /// <summary>0 keeps the colours, 1 is fully grey.</summary>
    public float intensity = 1f;
}
