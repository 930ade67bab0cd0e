namespace Saurian.Game;

/// <summary>
/// File names of the cross-promotion pictures in the data folder. A name made from remote data is
/// accepted only as a plain file name (letters, digits, '_', '-', '.'; no separators, no ".."), and
/// the path it gives is checked to be inside the folder.
/// </summary>
public static class PromoFiles
{
    public const string OwnAd = "quorvex_ad.jpg";

    public static string Picture(int i) => "AD" + i + ".jpg";
    public static string Icon(int i) => "AD" + i + "_I.png";

    public static bool IsPlainName(string? name)
        => !string.IsNullOrEmpty(name) && name.Length <= 64 && name != "." && !name.Contains("..")
           && name.All(c => char.IsAsciiLetterOrDigit(c) || c is '_' or '-' or '.');

    /// <summary>The file's full path inside <paramref name="folder"/>, or null when the name would leave it.</summary>
    public static string? PathIn(string folder, string name)
    {
        if (!IsPlainName(name)) return null;
        var root = Path.GetFullPath(folder);
        var full = Path.GetFullPath(Path.Combine(root, name));
        return Path.GetDirectoryName(full) == root.TrimEnd(Path.DirectorySeparatorChar) ? full : null;
    }

    /// <summary>The promoted game's name part: what follows the last "." of its package identifier (the whole identifier without one); null when not a plain name.</summary>
    public static string? GameName(string pkg)
    {
        if (string.IsNullOrEmpty(pkg)) return null;
        int dot = pkg.LastIndexOf('.');
        var name = dot < 0 ? pkg : pkg[(dot + 1)..];
        return name.Length > 0 && name.All(c => char.IsAsciiLetterOrDigit(c) || c is '_' or '-') && name.Length <= 64 ? name : null;
    }

    /// <summary>A picture file as a sprite; null (logged) when it is missing or does not decode, and then the file is dropped.</summary>
    public static Sprite? LoadSprite(string path)
    {
        try
        {
            if (!File.Exists(path)) return null;
            var info = new FileInfo(path);
            if (info.Length > WebDownloads.MaxPictureBytes) { Drop(path, "it is larger than a picture may be"); return null; }
            var tex = PngImage.TryDecode(File.ReadAllBytes(path), out var why);
            if (tex == null) { Drop(path, why); return null; }
            tex.name = Path.GetFileName(path);
            return new Sprite(tex, null, tex.name);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"Picture {Path.GetFileName(path)} could not be read: {e.Message}");
            return null;
        }
    }

    public static void Drop(string path, string why)
    {
        Debug.LogWarning($"Picture {Path.GetFileName(path)} dropped: {why}");
        try { File.Delete(path); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
