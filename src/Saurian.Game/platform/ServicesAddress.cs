namespace Saurian.Game;

/// <summary>
/// The services host the game talks to, set by the desktop before the first scene. Empty means no
/// services: the start-up takes the no-internet path and nothing is sent anywhere.
/// </summary>
public static class ServicesAddress
{
    // set by the host before the boot scene, not run state; per thread so parallel tests keep their own
    [ThreadStatic] static Uri? baseUri;

    /// <summary>Base address such as http://127.0.0.1:5080, or null for none.</summary>
    public static string? baseUrl
    {
        get => baseUri?.GetLeftPart(UriPartial.Authority);
        set => baseUri = TryBase(value, out var u) ? u : null;
    }

    public static bool isSet => baseUri != null;

    /// <summary>Only http(s) addresses with a host count; anything else is no address at all.</summary>
    public static bool TryBase(string? text, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out Uri? uri)
    {
        uri = null;
        if (string.IsNullOrWhiteSpace(text) || !Uri.TryCreate(text.Trim(), UriKind.Absolute, out var u)) return false;
        if (u.Scheme != Uri.UriSchemeHttp && u.Scheme != Uri.UriSchemeHttps || string.IsNullOrEmpty(u.Host)) return false;
        uri = u;
        return true;
    }

    /// <summary>A path on the host ("/time"), or null when there is no host.</summary>
    public static string? Url(string path) => baseUri == null ? null : baseUri.GetLeftPart(UriPartial.Authority) + "/" + path.TrimStart('/');

    /// <summary>
    /// A link from a configuration document made absolute: paths are on the host; full addresses only
    /// when they point at the host itself, since the game fetches data from nowhere else.
    /// </summary>
    public static string? Resolve(string? link)
    {
        if (baseUri == null || string.IsNullOrWhiteSpace(link)) return null;
        if (link.StartsWith('/') && !link.StartsWith("//", StringComparison.Ordinal)) return Url(link);
        if (!TryBase(link, out var u)) return null;
        return Uri.Compare(u, baseUri, UriComponents.SchemeAndServer, UriFormat.Unescaped, StringComparison.OrdinalIgnoreCase) == 0 ? u.AbsoluteUri : null;
    }
}
