namespace Saurian.Desktop.Rendering;

/// <summary>The one set of interface fonts, loaded on first use after the window opens, shared by the interface and the world's texts.</summary>
internal sealed class SharedFonts : IDisposable
{
    UiFonts? fonts;

    public UiFonts Get() => fonts ??= UiFonts.Load();

    public void Dispose()
    {
        fonts?.Dispose();
        fonts = null;
    }
}
