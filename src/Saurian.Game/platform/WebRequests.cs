using System.Net.Http.Headers;
using System.Text;

namespace Saurian.Game;

/// <summary>What a web request came back with. <see cref="error"/> is a short reason, never the request's body.</summary>
public readonly record struct WebResult(bool ok, int status, string text, string error)
{
    public static WebResult Fail(string why, int status = 0) => new(false, status, "", why);
}

/// <summary>
/// The game's only way onto the network: asynchronous text requests with a time-out and a size cap.
/// Nothing here touches game state; callers hand results to the main thread through <see cref="MainThread"/>.
/// </summary>
public static class WebRequests
{
    /// <summary>Anything larger is refused: the game only ever fetches small documents.</summary>
    public const int MaxBytes = 1 << 20;

    static readonly HttpClient client = new(new SocketsHttpHandler
    {
        // the game stays on the host it was pointed at
        AllowAutoRedirect = false,
        ConnectTimeout = TimeSpan.FromSeconds(30),
        PooledConnectionLifetime = TimeSpan.FromMinutes(2),
    })
    {
        Timeout = System.Threading.Timeout.InfiniteTimeSpan,
    };

    static readonly object gate = new();
    static readonly HashSet<Task> inFlight = new();

    /// <summary>Requests not finished yet (tests wait on them rather than on the clock).</summary>
    public static Task[] Pending()
    {
        lock (gate) return inFlight.ToArray();
    }

    public static Task<WebResult> GetText(string url, float timeoutSeconds, int maxBytes = MaxBytes)
        => Track(Send(HttpMethod.Get, url, null, null, timeoutSeconds, maxBytes));

    /// <summary>A GET that carries a bearer token (an account's own data).</summary>
    public static Task<WebResult> GetTextWithToken(string url, float timeoutSeconds, string bearer, int maxBytes = MaxBytes)
        => Track(Send(HttpMethod.Get, url, null, bearer, timeoutSeconds, maxBytes));

    public static Task<WebResult> PostJson(string url, string json, float timeoutSeconds, string? bearer = null)
        => Track(Send(HttpMethod.Post, url, json, bearer, timeoutSeconds, MaxBytes));

    static Task<WebResult> Track(Task<WebResult> t)
    {
        lock (gate) inFlight.Add(t);
        t.ContinueWith(static done => { lock (gate) inFlight.Remove(done); }, TaskContinuationOptions.ExecuteSynchronously);
        return t;
    }

    static async Task<WebResult> Send(HttpMethod method, string url, string? json, string? bearer, float timeoutSeconds, int maxBytes)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps)
            return WebResult.Fail("not an http(s) address");
        float seconds = float.IsFinite(timeoutSeconds) && timeoutSeconds > 0f ? timeoutSeconds : 10f;
        using var cts = new CancellationTokenSource(TimeSpan.FromSeconds(seconds));
        try
        {
            using var req = new HttpRequestMessage(method, uri);
            if (json != null) req.Content = new StringContent(json, Encoding.UTF8, "application/json");
            if (bearer != null) req.Headers.Authorization = new AuthenticationHeaderValue("Bearer", bearer);
            using var resp = await client.SendAsync(req, HttpCompletionOption.ResponseHeadersRead, cts.Token).ConfigureAwait(false);
            int status = (int)resp.StatusCode;
            if (resp.Content.Headers.ContentLength is long len && len > maxBytes) return WebResult.Fail($"answer larger than {maxBytes} bytes", status);
            await using var body = await resp.Content.ReadAsStreamAsync(cts.Token).ConfigureAwait(false);
            var buffer = new MemoryStream();
            var chunk = new byte[16384];
            int n;
            while ((n = await body.ReadAsync(chunk, cts.Token).ConfigureAwait(false)) > 0)
            {
                buffer.Write(chunk, 0, n);
                if (buffer.Length > maxBytes) return WebResult.Fail($"answer larger than {maxBytes} bytes", status);
            }
            string text = Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
            if (!resp.IsSuccessStatusCode) return WebResult.Fail($"HTTP {status}", status);
            return new WebResult(true, status, text, "");
        }
        catch (OperationCanceledException) { return WebResult.Fail($"no answer within {seconds:0.##} s"); }
        catch (HttpRequestException e) { return WebResult.Fail(e.HttpRequestError == HttpRequestError.ConnectionError ? "cannot connect" : e.Message); }
        catch (IOException e) { return WebResult.Fail(e.Message); }
        // whatever else goes wrong is a failed request too: every caller waits for an answer
        catch (Exception e) when (e is not OutOfMemoryException) { return WebResult.Fail(e.GetType().Name + ": " + e.Message); }
    }
}
