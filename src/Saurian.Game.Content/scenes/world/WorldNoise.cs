namespace Saurian.Game.Content;

/// <summary>
/// The content's one deterministic value noise (terrain, menu meadow, creature skins) and a small random
/// generator for laying out the worlds.
/// </summary>
internal static class WorldNoise
{
    // y = 0 is the ground plane's hash: the hunt worlds were laid out with it
    static uint Hash(int x, int y, int z, int seed)
    {
        unchecked
        {
            uint h = (uint)x * 0x8da6b343u ^ (uint)z * 0xd8163841u ^ (uint)seed * 0xcb1ab31fu ^ (uint)y * 0x9e3779b1u;
            h ^= h >> 13; h *= 0x5bd1e995u; h ^= h >> 15;
            return h;
        }
    }

    static float Lattice(int x, int z, int seed) => Hash(x, 0, z, seed) / (float)uint.MaxValue * 2f - 1f;

    /// <summary>A steady random value in [0, 1) for a cell of a 3D lattice: speckles and spots that stay put.</summary>
    public static float Cell(int x, int y, int z, int seed = 0) => (Hash(x, y, z, seed) >> 8) / 16777216f;

    /// <summary><see cref="Cell(int, int, int, int)"/> of the cell a point lies in (unit cells).</summary>
    public static float Cell(Vector3 p, int seed = 0) => Cell((int)MathF.Floor(p.X), (int)MathF.Floor(p.Y), (int)MathF.Floor(p.Z), seed);

    /// <summary>Smooth value noise in [-1, 1] with one lattice cell per unit.</summary>
    public static float Value(float x, float z, int seed)
    {
        int ix = (int)MathF.Floor(x), iz = (int)MathF.Floor(z);
        float fx = x - ix, fz = z - iz;
        float ux = fx * fx * fx * (fx * (fx * 6f - 15f) + 10f);
        float uz = fz * fz * fz * (fz * (fz * 6f - 15f) + 10f);
        float a = Lattice(ix, iz, seed), b = Lattice(ix + 1, iz, seed);
        float c = Lattice(ix, iz + 1, seed), d = Lattice(ix + 1, iz + 1, seed);
        return Mathf.LerpUnclamped(Mathf.LerpUnclamped(a, b, ux), Mathf.LerpUnclamped(c, d, ux), uz);
    }

    /// <summary><see cref="Value"/> moved into [0, 1].</summary>
    public static float Value01(float x, float z, int seed) => Value(x, z, seed) * 0.5f + 0.5f;

    /// <summary>Fractal sum of octaves, roughly in [-1, 1].</summary>
    public static float Fbm(float x, float z, int seed, int octaves = 4, float gain = 0.5f)
    {
        float sum = 0f, amp = 1f, norm = 0f, f = 1f;
        for (int i = 0; i < octaves; i++)
        {
            // rotate each octave a little so the lattice does not show
            float rx = x * 0.8f - z * 0.6f, rz = x * 0.6f + z * 0.8f;
            sum += Value(rx * f, rz * f, seed + i * 101) * amp;
            norm += amp;
            amp *= gain;
            f *= 2.03f;
            x = rx; z = rz;
        }
        return sum / norm;
    }

    public static float SmoothStep(float e0, float e1, float x)
    {
        float t = Mathf.Clamp01((x - e0) / (e1 - e0));
        return t * t * (3f - 2f * t);
    }

    /// <summary>Smooth minimum: like Min but rounded over a width of k.</summary>
    public static float SmoothMin(float a, float b, float k)
    {
        float h = Mathf.Clamp01(0.5f + 0.5f * (b - a) / k);
        return Mathf.LerpUnclamped(b, a, h) - k * h * (1f - h);
    }

    public static float SmoothMax(float a, float b, float k) => -SmoothMin(-a, -b, k);
}

/// <summary>Small xorshift generator: the same layout on every machine and run.</summary>
internal sealed class LayoutRandom
{
    ulong s;
    public LayoutRandom(int seed) { s = 0x9E3779B97F4A7C15ul ^ (ulong)(uint)seed * 0x2545F4914F6CDD1Dul; if (s == 0) s = 1; }

    public uint NextUInt()
    {
        s ^= s << 13; s ^= s >> 7; s ^= s << 17;
        return (uint)(s >> 32);
    }

    /// <summary>Uniform in [0, 1).</summary>
    public float Next() => (NextUInt() >> 8) / 16777216f;
    public float Range(float a, float b) => a + (b - a) * Next();
    public int Range(int a, int bExclusive) => a + (int)(Next() * (bExclusive - a));
}
