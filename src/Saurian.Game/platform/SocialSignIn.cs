/*
 * Posts login and logout requests to provider-specific paths on the services host and keeps
 * nothing between calls. Login hands its outcome to a callback, and the caller holds the token and
 * passes it back to Logout.
 */
using System.Text.Json.Nodes;

namespace Saurian.Game;

/// <summary>Signs a player in to a social account on the services host. The token stays in memory and out of every log.</summary>
public static class SocialSignIn
{
    public const float TimeOut = 10f;

    /// <summary>
    /// On success name and token are both non-null and error is empty; on failure both are null and
    /// error says why.
    /// </summary>
    public readonly record struct Result([property: System.Diagnostics.CodeAnalysis.MemberNotNullWhen(true, nameof(Result.name), nameof(Result.token))] bool ok, string? name, string? token, string error);

    /// <summary>
    /// Calls done before returning when there is no host or no MainThread; otherwise done runs
    /// later, through main.When.
    /// </summary>
    public static void Login(string provider, string userName, Action<Result> done)
    {
        var url = ServicesAddress.Url($"/social/{provider}/login");
        var main = MainThread.Instance;
        if (url == null || main == null)
        {
            done(new Result(false, null, null, "no services"));
            return;
        }
        var body = new JsonObject { ["userName"] = userName ?? "" }.ToJsonString();
        main.When(WebRequests.PostJson(url, body, TimeOut), r =>
        {
            if (!r.ok) { done(new Result(false, null, null, r.error)); return; }
            try
            {
                var o = JsonNode.Parse(r.text) as JsonObject;
                // A wrong type counts as missing: "name": 5 gives null, so the login fails instead
                // of throwing.
                var name = o?["name"] is JsonValue n && n.TryGetValue<string>(out var s) ? s : null;
                var token = o?["token"] is JsonValue t && t.TryGetValue<string>(out var k) ? k : null;
                done(name != null && !string.IsNullOrEmpty(token) ? new Result(true, name, token, "") : new Result(false, null, null, "the answer had no account"));
            }
            catch (System.Text.Json.JsonException) { done(new Result(false, null, null, "the answer was not JSON")); }
        });
    }

    public static void Logout(string provider, string? token)
    {
        var url = ServicesAddress.Url($"/social/{provider}/logout");
        if (url == null || string.IsNullOrEmpty(token)) return;
        // The result is dropped: the caller learns nothing of a failed logout.
        _ = WebRequests.PostJson(url, "{}", TimeOut, token);
    }
}
