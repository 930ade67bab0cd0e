namespace Saurian.Game;

/// <summary>Switches the host sets from its command line before the first scene opens.</summary>
public static class LaunchOptions
{
    /// <summary>The hunt plays itself (demo, tests, benchmarks).</summary>
    public static bool Autoplay;
    /// <summary>Developer shortcuts in the hunt (for example A grants the extra life). Off for players.</summary>
    public static bool DeveloperKeys;
}
