/*
 * Requests promotion pictures from a running host and checks, from the raw bytes, that known names
 * give PNG images of the right size and other names give a 404.
 */
using System.Buffers.Binary;
using System.Net;

namespace Saurian.Services.Tests;

public class PromotionPicturesTests
{
    /// <summary>
    /// The .jpg names are answered with PNG data too, so the extension does not tell the format.
    /// </summary>
    [Theory]
    [InlineData("/pictures/menu-ad.png", 960, 540)]
    [InlineData("/pictures/icons/raptorrun_I.png", 128, 128)]
    [InlineData("/pictures/icons/desertconvoy_L.jpg", 800, 450)]
    [InlineData("/pictures/icons/fossildig.jpg", 450, 800)]
    public async Task Pictures_are_served_as_png_of_their_size(string path, int w, int h)
    {
        await using var host = await RunningHost.Start();
        var r = await host.http.GetAsync(path);
        Assert.Equal(HttpStatusCode.OK, r.StatusCode);
        Assert.Equal("image/png", r.Content.Headers.ContentType?.MediaType);
        var b = await r.Content.ReadAsByteArrayAsync();
        Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' }, b[..4]);
        // In a PNG the width follows 8 signature bytes, a 4-byte chunk length and a 4-byte chunk
        // type, so it starts at byte 16, with the height at 20, both big-endian.
        Assert.Equal(w, BinaryPrimitives.ReadInt32BigEndian(b.AsSpan(16)));
        Assert.Equal(h, BinaryPrimitives.ReadInt32BigEndian(b.AsSpan(20)));
    }

    [Theory]
    [InlineData("/pictures/icons/unknown_I.png")]
    [InlineData("/pictures/icons/..%2F..%2Fsettings.json")]
    [InlineData("/pictures/settings.json")]
    [InlineData("/pictures/icons/raptorrun.gif")]
    public async Task Anything_else_is_not_found(string path)
    {
        await using var host = await RunningHost.Start();
        Assert.Equal(HttpStatusCode.NotFound, (await host.http.GetAsync(path)).StatusCode);
    }
}
