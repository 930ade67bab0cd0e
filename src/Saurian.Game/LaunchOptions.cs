namespace Saurian.Game;

/// <summary>How the game was started, as far as the game itself needs to know. Set by the host before the first scene.</summary>
public static class LaunchOptions
{
    /// <summary>The game plays itself (demo and soak runs).</summary>
    [ThreadStatic] public static bool autoplay;
    /// <summary>How well the demo player plays, 0 (a beginner) .. 1 (never misses, the default); set once by the host.</summary>
    public static float autoplaySkill { get => skillSet ?? 1f; set => skillSet = value; }
    // per thread, so a test that plays a weaker demo player leaves the others at full skill
    [ThreadStatic] static float? skillSet;
    /// <summary>Input comes from a replayed script, not a person.</summary>
    [ThreadStatic] public static bool scripted;
    /// <summary>A frame-time bench is running: the demo player takes its time over each shot.</summary>
    [ThreadStatic] public static bool benchmark;
    /// <summary>Developer shortcuts in the hunt (A grants the extra life). Never on for players.</summary>
    [ThreadStatic] public static bool developerKeys;
}
