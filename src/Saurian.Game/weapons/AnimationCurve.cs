namespace Saurian.Game;

/// <summary>A curve through (time, value) keys, straight between keys and held flat beyond the ends.</summary>
[Serializable]
public sealed class AnimationCurve
{
    public Vector2[] keys;

    public AnimationCurve(params Vector2[] keys) => this.keys = keys ?? Array.Empty<Vector2>();

    public float Evaluate(float time)
    {
        var k = keys;
        if (k.Length == 0) return 0f;
        if (time <= k[0].X) return k[0].Y;
        for (int i = 1; i < k.Length; i++)
        {
            if (time > k[i].X) continue;
            float span = k[i].X - k[i - 1].X;
            float f = span <= 0f ? 1f : (time - k[i - 1].X) / span;
            return k[i - 1].Y + (k[i].Y - k[i - 1].Y) * f;
        }
        return k[^1].Y;
    }
}
