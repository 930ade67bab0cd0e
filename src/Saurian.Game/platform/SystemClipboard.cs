namespace Saurian.Game;

/// <summary>The desktop's clipboard; the desktop sets the writer, tests read the last text.</summary>
public static class SystemClipboard
{
    public static Action<string> writer;
    public static string lastText;

    public static void Set(string text)
    {
        lastText = text;
        writer?.Invoke(text);
    }
}
