namespace Saurian.Desktop.Host;

/// <summary>Where the player's data lives, and making sure it can be written.</summary>
public static class DataFolder
{
    public const string AppFolder = "saurian-sights";

    /// <summary>The platform's usual place: $XDG_DATA_HOME (or ~/.local/share) on Linux.</summary>
    public static string Default(Func<string, string?>? env = null, string? home = null)
    {
        env ??= Environment.GetEnvironmentVariable;
        home ??= Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (OperatingSystem.IsWindows())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), "Saurian Sights");
        if (OperatingSystem.IsMacOS())
            return Path.Combine(home, "Library", "Application Support", "Saurian Sights");
        var xdg = env("XDG_DATA_HOME");
        // the standard ignores relative values
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, AppFolder);
        return Path.Combine(home, ".local", "share", AppFolder);
    }

    public enum Access { Writable, ReadOnly, Unusable }

    /// <summary>
    /// Creates the folder and proves it takes a file. A folder that exists but cannot be written is
    /// still read (the game plays with what is stored there); <paramref name="why"/> says what is wrong.
    /// </summary>
    public static Access Check(string dir, out string why)
    {
        why = "";
        try { Directory.CreateDirectory(dir); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            why = e.Message;
            return Access.Unusable;
        }
        try
        {
            var probe = Path.Combine(dir, $".write-test-{Environment.ProcessId}");
            using (new FileStream(probe, FileMode.Create, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose)) { }
            return Access.Writable;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            why = e.Message;
            return Directory.Exists(dir) ? Access.ReadOnly : Access.Unusable;
        }
    }

    /// <summary>Creates the folder and proves it takes a file; null when fine, else why not.</summary>
    public static string? Prepare(string dir) => Check(dir, out var why) == Access.Writable ? null : why;
}
