using Saurian.Engine;

namespace Saurian.Desktop.Cli;

/// <summary>A --pref value with the type it is stored as.</summary>
public readonly record struct PrefAssignment(string key, PreferenceStore.Kind kind, int intValue, float floatValue, string stringValue)
{
    public void ApplyTo(PreferenceStore store)
    {
        switch (kind)
        {
            case PreferenceStore.Kind.Int: store.SetInt(key, intValue); break;
            case PreferenceStore.Kind.Float: store.SetFloat(key, floatValue); break;
            default: store.SetString(key, stringValue); break;
        }
    }
}

/// <summary>Everything the command line asked for. Absent options keep these defaults.</summary>
public sealed class HostOptions
{
    public const int DefaultWidth = 1280, DefaultHeight = 720, DefaultBenchFrames = 600;

    public bool help;
    public string? dataDir;
    public int width = DefaultWidth, height = DefaultHeight;
    public bool fullscreen;
    /// <summary>Seconds per step; 0 steps by the real frame time.</summary>
    public float fixedDt;
    public string? scriptPath;
    public string? recordPath;
    public readonly List<(int frame, string path)> screenshots = new();
    /// <summary>Frames to run before closing; 0 runs until the window is closed.</summary>
    public int exitAfter;
    public string? scene;
    public readonly List<PrefAssignment> prefs = new();
    public bool dumpPrefs;
    public int? seed;
    /// <summary>Frame limit from --fps (0 = unlimited); null leaves it to the game.</summary>
    public int? fps;
    /// <summary>Frames to benchmark; 0 when not benchmarking.</summary>
    public int benchFrames;
    public bool autoplay;
    /// <summary>A running services host to use instead of the game's own.</summary>
    public string? servicesUrl;
    /// <summary>No services at all.</summary>
    public bool offline;
    public float autoplaySkill = 1f;
}
