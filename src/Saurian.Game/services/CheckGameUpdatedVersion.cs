namespace Saurian.Game;

/// <summary>Whether this build is the latest released for the device's processor family.</summary>
public static class CheckGameUpdatedVersion
{
    public const string UpdateMessage = "Please Update The Game To Latest Version!!!";

    /// <summary>
    /// True when the update dialog should open: the family is "ARM" or "X86" and its latest version text
    /// differs from ours (a missing text counts as different). Any other family, or none, goes on.
    /// </summary>
    public static bool NeedsUpdate(string? architecture, ServicesData.Version? latest, string appVersion) => architecture switch
    {
        "ARM" => latest?.armv7 != appVersion,
        "X86" => latest?.x86 != appVersion,
        _ => false,
    };
}
