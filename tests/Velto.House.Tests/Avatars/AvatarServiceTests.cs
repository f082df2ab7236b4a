using System.Net;
using System.Text.Json;
using SkiaSharp;
using Velto.House.Avatars;
using Velto.House.Hosting;

namespace Velto.House.Tests.Avatars;

public sealed class AvatarServiceTests : IAsyncLifetime
{
    private HouseHost _house = null!;
    private HttpClient _http = null!;

    public async Task InitializeAsync()
    {
        var o = new HouseOptions { AnyFreePort = true };
        o.Set("realtime", "chatBots", "0");
        _house = await HouseHost.StartAsync(o);
        _http = new HttpClient { BaseAddress = _house.AddressOf("avatars") };
    }

    public async Task DisposeAsync()
    {
        _http.Dispose();
        await _house.DisposeAsync();
    }

    private static readonly byte[] Png = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];
    private static readonly byte[] Jpeg = [0xFF, 0xD8, 0xFF];

    [Theory]
    [InlineData("/avatars/default/fox.png", "image/png")]
    [InlineData("/avatars/default/avatar7.jpg", "image/jpeg")]
    [InlineData("/avatars/default/Some_Catalogue-Name.jpeg", "image/jpeg")]
    [InlineData("/avatars/player42.png", "image/png")]
    public async Task Pictures_decode_as_square_images_of_their_format_and_are_drawn_once(string path, string type)
    {
        using var reply = await _http.GetAsync(path);
        Assert.Equal(HttpStatusCode.OK, reply.StatusCode);
        Assert.Equal(type, reply.Content.Headers.ContentType?.MediaType);
        var bytes = await reply.Content.ReadAsByteArrayAsync();
        var signature = type == "image/png" ? Png : Jpeg;
        Assert.Equal(signature, bytes[..signature.Length]);
        using var bitmap = SKBitmap.Decode(bytes);
        Assert.Equal((256, 256), (bitmap.Width, bitmap.Height));
        // Not a blank square: the disc and face give many colours.
        Assert.True(bitmap.Pixels.Distinct().Take(50).Count() == 50);
        Assert.Equal(bytes, await _http.GetByteArrayAsync(path));
    }

    [Theory]
    [InlineData("/avatars/..%2F..%2Fetc%2Fpasswd.png")]
    [InlineData("/avatars/default/%2E%2E%2Fsecret.png")]
    [InlineData("/avatars/default/..%5Cwindows.png")]
    [InlineData("/avatars/other/fox.png")]
    [InlineData("/avatars/default/fox.gif")]
    [InlineData("/avatars/.hidden.png")]
    [InlineData("/avatars/default/")]
    [InlineData("/avatars/fox%00.png")]
    public async Task Names_outside_the_picture_form_are_refused(string path)
    {
        using var reply = await _http.GetAsync(path);
        // Kestrel itself turns some (a NUL byte) away with 400 before the route sees them.
        Assert.Contains(reply.StatusCode, new[] { HttpStatusCode.NotFound, HttpStatusCode.BadRequest });
        Assert.NotEqual("image/png", reply.Content.Headers.ContentType?.MediaType);
    }

    [Fact]
    public async Task Random_avatar_names_a_stock_file_that_the_cache_serves()
    {
        var name = await _http.GetStringAsync("/scripts/get_random_avatar.php");
        Assert.Contains(name, AvatarService.StockFiles);
        using var reply = await _http.GetAsync("/avatars/default/" + name);
        Assert.Equal(HttpStatusCode.OK, reply.StatusCode);

        var list = JsonDocument.Parse(await _http.GetStringAsync("/avatars/default/VeltoConfig.default_avatars")).RootElement;
        var first = list.GetProperty("default_avatars")[0];
        Assert.Equal("avatar1", first.GetProperty("avatar_low").GetString());
    }
}
