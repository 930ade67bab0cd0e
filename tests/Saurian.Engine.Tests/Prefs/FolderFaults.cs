using System.Diagnostics;

namespace Saurian.Engine.Tests.Prefs;

/// <summary>
/// Ways to make a folder full, read-only or a file immovable for real. Permission bits do not stop root
/// (tests run as root in CI), so root gets a small tmpfs mount or the immutable attribute instead.
/// Each returns null when it worked, otherwise why it cannot be done here.
/// </summary>
internal static class FolderFaults
{
    public static bool IsRoot => OperatingSystem.IsLinux() && Environment.IsPrivilegedProcess;

    static string? Run(string file, params string[] args)
    {
        try
        {
            var psi = new ProcessStartInfo(file) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
            foreach (var a in args) psi.ArgumentList.Add(a);
            using var p = Process.Start(psi)!;
            string err = p.StandardError.ReadToEnd();
            p.StandardOutput.ReadToEnd();
            p.WaitForExit();
            return p.ExitCode == 0 ? null : $"{file} {string.Join(' ', args)}: exit {p.ExitCode} {err.Trim()}";
        }
        catch (Exception e) { return $"{file}: {e.Message}"; }
    }

    /// <summary>A tmpfs of the given size on <paramref name="dir"/> (root only).</summary>
    public static string? MountTmpfs(string dir, string size)
    {
        if (!IsRoot) return "mounting a tmpfs needs root";
        Directory.CreateDirectory(dir);
        return Run("mount", "-t", "tmpfs", "-o", "size=" + size, "tmpfs", dir);
    }

    public static string? Remount(string dir, bool readOnly) => Run("mount", "-o", readOnly ? "remount,ro" : "remount,rw", dir);

    public static void Unmount(string dir) => Run("umount", dir);

    public static string? Immutable(string path, bool on)
    {
        if (!OperatingSystem.IsLinux()) return "the immutable attribute is a Linux feature";
        if (!IsRoot) return "setting the immutable attribute needs root";
        return Run("chattr", on ? "+i" : "-i", path);
    }
}
