using System.Numerics;

namespace Saurian.Engine;

/// <summary>Marks a non-public field that <see cref="EngineObject.Instantiate{T}(T)"/> copies like a public one.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SerializeField : Attribute { }


/// <summary>Log sink. Goes to the running runtime's logger, or standard error without one.</summary>
public static class Debug
{
    public static bool isDebugBuild =>
#if DEBUG
        true;
#else
        false;
#endif

    public static void Log(object? message) => Write(LogLevel.Info, message?.ToString() ?? "null");
    public static void LogWarning(object? message) => Write(LogLevel.Warning, message?.ToString() ?? "null");
    public static void LogError(object? message) => Write(LogLevel.Error, message?.ToString() ?? "null");
    public static void LogException(Exception e) => Write(LogLevel.Error, e.ToString());

    static void Write(LogLevel level, string text)
    {
        var rt = Runtime.Current;
        if (rt != null) rt.Log(level, text);
        else Runtime.DefaultLog(level, text);
    }
}

public enum LogLevel { Info, Warning, Error }

/// <summary>The window the game is shown in, in pixels.</summary>
public sealed class ScreenInfo
{
    public int width = 1280;
    public int height = 720;
    public float dpi = 96f;
    public bool fullScreen;
    /// <summary>Set by game code to ask the host for a different mode; the host clears it.</summary>
    public bool fullScreenRequested;
    /// <summary>Frame limiter; 0 or below runs unlimited.</summary>
    public int targetFrameRate = 60;
    /// <summary>File paths the host writes the next drawn frame to.</summary>
    public readonly Queue<string> screenshotRequests = new();
}

/// <summary>Seeded generator. Gameplay and cosmetic effects use separate instances so replays stay exact.</summary>
public sealed class GameRandom
{
    ulong s0, s1;

    public GameRandom(int seed = 12345) => InitState(seed);

    public void InitState(int seed)
    {
        ulong z = (ulong)(uint)seed + 0x9E3779B97F4A7C15UL;
        s0 = SplitMix(ref z);
        s1 = SplitMix(ref z);
        if (s0 == 0 && s1 == 0) s1 = 1;
    }

    static ulong SplitMix(ref ulong x)
    {
        ulong z = x += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    ulong Next()
    {
        ulong a = s0, b = s1;
        ulong r = a + b;
        b ^= a;
        s0 = ((a << 55) | (a >> 9)) ^ b ^ (b << 14);
        s1 = (b << 36) | (b >> 28);
        return r;
    }

    /// <summary>Uniform in [0, 1].</summary>
    public float value => (Next() >> 40) / (float)((1UL << 24) - 1);

    /// <summary>Integer in [min, max) (max excluded), min when the range is empty.</summary>
    public int Range(int min, int max)
    {
        if (max <= min) return min;
        return min + (int)(Next() % (ulong)(max - min));
    }

    /// <summary>Float in [min, max] (both included).</summary>
    public float Range(float min, float max) => min + (max - min) * value;

    public Vector3 insideUnitSphere
    {
        get
        {
            while (true)
            {
                var v = new Vector3(Range(-1f, 1f), Range(-1f, 1f), Range(-1f, 1f));
                if (v.LengthSquared() <= 1f) return v;
            }
        }
    }

    public Vector3 onUnitSphere
    {
        get
        {
            while (true)
            {
                var v = insideUnitSphere;
                float l = v.Length();
                if (l > 1e-3f) return v / l;
            }
        }
    }

    public Vector2 insideUnitCircle
    {
        get
        {
            while (true)
            {
                var v = new Vector2(Range(-1f, 1f), Range(-1f, 1f));
                if (v.LengthSquared() <= 1f) return v;
            }
        }
    }

    public Quaternion rotation => Quat.Euler(Range(0f, 360f), Range(0f, 360f), Range(0f, 360f));
}

/// <summary>The runtime's clock. Scaled time stops at a time scale of 0; real time goes on.</summary>
public sealed class TimeState
{
    internal float _deltaTime, _unscaledDeltaTime;
    internal bool _inFixedStep;

    public float timeScale = 1f;
    public float fixedDeltaTime = 0.02f;
    public float maximumDeltaTime = 1f / 3f;

    /// <summary>Scaled seconds of the current step (the fixed step inside FixedUpdate).</summary>
    public float deltaTime => _inFixedStep ? fixedDeltaTime : _deltaTime;
    public float unscaledDeltaTime => _unscaledDeltaTime;
    public float fixedTime { get; internal set; }
    public float time { get; internal set; }
    public float unscaledTime { get; internal set; }
    public float realtimeSinceStartup { get; internal set; }
    public float timeSinceLevelLoad { get; internal set; }
    public int frameCount { get; internal set; }
    public bool inFixedTimeStep => _inFixedStep;
    public float smoothDeltaTime => _deltaTime;

    // Doubles behind the scaled clock so long sessions keep precision for deferred calls.
    internal double scaledClock, realClock;
}
