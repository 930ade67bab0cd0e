namespace Saurian.Game;

/// <summary>
/// Picture downloads into the data folder, only from the services host the game is pointed at. A file
/// is written through a temporary name and kept only when the whole picture arrived and decodes.
/// </summary>
public static class WebDownloads
{
    public const int MaxPictureBytes = 4 << 20;

    static readonly HttpClient client = new(new SocketsHttpHandler { AllowAutoRedirect = false, ConnectTimeout = TimeSpan.FromSeconds(30) })
    {
        Timeout = System.Threading.Timeout.InfiniteTimeSpan,
    };

    /// <summary>Downloads <paramref name="link"/> (a path on the host, or an address on it) to <paramref name="path"/>; the result says why not.</summary>
    public static async Task<WebResult> Picture(string? link, string path, float timeoutSeconds = 20f)
    {
        var url = link == null ? null : ServicesAddress.Resolve(link);
        if (url == null) return WebResult.Fail("not an address on the services host");
        string tmp = path + ".download";
        using var cts = new CancellationTokenSource(TimeSpan.FromSeconds(timeoutSeconds > 0 ? timeoutSeconds : 20f));
        try
        {
            using var resp = await client.GetAsync(url, HttpCompletionOption.ResponseHeadersRead, cts.Token).ConfigureAwait(false);
            if (!resp.IsSuccessStatusCode) return WebResult.Fail($"HTTP {(int)resp.StatusCode}", (int)resp.StatusCode);
            if (resp.Content.Headers.ContentLength is long len && len > MaxPictureBytes) return WebResult.Fail("the picture is too large");
            var buffer = new MemoryStream();
            await using (var body = await resp.Content.ReadAsStreamAsync(cts.Token).ConfigureAwait(false))
            {
                var chunk = new byte[16384];
                int n;
                while ((n = await body.ReadAsync(chunk, cts.Token).ConfigureAwait(false)) > 0)
                {
                    buffer.Write(chunk, 0, n);
                    if (buffer.Length > MaxPictureBytes) return WebResult.Fail("the picture is too large");
                }
            }
            var bytes = buffer.ToArray();
            if (PngImage.TryDecode(bytes, out var why) == null) return WebResult.Fail("the picture does not decode: " + why);
            await File.WriteAllBytesAsync(tmp, bytes, cts.Token).ConfigureAwait(false);
            File.Move(tmp, path, true);
            return new WebResult(true, (int)resp.StatusCode, "", "");
        }
        catch (OperationCanceledException) { return WebResult.Fail("no answer in time"); }
        catch (HttpRequestException e) { return WebResult.Fail(e.Message); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try { File.Delete(tmp); } catch (Exception e2) when (e2 is IOException or UnauthorizedAccessException) { }
            return WebResult.Fail(e.Message);
        }
    }
}
