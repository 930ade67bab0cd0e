using Raylib_cs;
using Saurian.Engine;

namespace Saurian.Desktop.Host;

/// <summary>On the desktop the game is in the background while its window is minimised or has lost the focus.</summary>
internal static class BackgroundWatch
{
    public static void Poll(Runtime rt) => rt.SetApplicationPaused(Raylib.IsWindowMinimized() || !Raylib.IsWindowFocused());
}
