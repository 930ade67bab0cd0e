namespace Saurian.Game;

/// <summary>The desktop's clipboard; the desktop sets the writer, tests read the last text.</summary>
public static class SystemClipboard
{
    [ThreadStatic] public static Action<string>? writer;
    [ThreadStatic] public static string? lastText;
    static SystemClipboard() => RuntimeStatics.Register(() => { lastText = null!; writer = null!; });

    public static void Set(string text)
    {
        lastText = text;
        writer?.Invoke(text);
    }
}
