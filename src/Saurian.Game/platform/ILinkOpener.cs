namespace Saurian.Game;

/// <summary>Opens a web page outside the game (the desktop hands it to the system's browser).</summary>
public interface ILinkOpener
{
    /// <summary>Only ever called with http or https addresses.</summary>
    void Open(string url);
}
