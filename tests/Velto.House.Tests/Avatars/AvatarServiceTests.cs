/*
 * Checks the avatar server over HTTP, and the catalogue and painter behind it directly. A house is
 * started on a free port before a test and closed after it, and the HTTP tests share one client
 * aimed at the "avatars" service. They cover the form and type of served pictures, refused names,
 * the random pick and the lists of stock pictures. The last two tests call AvatarPainter without
 * HTTP to judge colours and how far the pictures differ.
 */
using System.Net;
using System.Text.Json;
using SkiaSharp;
using Velto.House.Avatars;
using Velto.House.Catalogue;
using Velto.House.Hosting;

namespace Velto.House.Tests.Avatars;

public sealed class AvatarServiceTests : IAsyncLifetime
{
    /// <summary>
    /// Both fields are filled by InitializeAsync, which xUnit awaits before the test body. xUnit
    /// makes a new instance for each test case, so no two cases share a house.
    /// </summary>
    private HouseHost _house = null!;
    private HttpClient _http = null!;

    public async Task InitializeAsync()
    {
        // The port is known only once the house runs, so the client's address is asked from the
        // house afterwards.
        var o = new HouseOptions { AnyFreePort = true };
        o.Set("realtime", "chatBots", "0");
        _house = await HouseHost.StartAsync(o);
        _http = new HttpClient { BaseAddress = _house.AddressOf("avatars") };
    }

    public async Task DisposeAsync()
    {
        // The client goes first, so that its open connections are let go before the house shuts
        // down.
        _http.Dispose();
        await _house.DisposeAsync();
    }

    /// <summary>
    /// The full eight-byte PNG signature. For JPEG the start-of-image marker and the first byte of
    /// the next marker are enough to tell the format.
    /// </summary>
    private static readonly byte[] Png = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];
    private static readonly byte[] Jpeg = [0xFF, 0xD8, 0xFF];

    /// <summary>
    /// Covers names inside and outside the default folder, and both spellings of the JPEG
    /// extension, which must give the same media type.
    /// </summary>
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
        // A second request must return the same bytes, not just a similar picture.
        Assert.Equal(bytes, await _http.GetByteArrayAsync(path));
    }

    /// <summary>
    /// The slashes and backslash are escaped so that they reach the server inside the name; a plain
    /// "../" would be folded away by the client's Uri before sending. The other cases are an
    /// unknown folder, a format not served, a leading dot, an empty name and a NUL byte.
    /// </summary>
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
    public async Task Random_avatar_names_a_catalogue_picture_that_the_cache_serves()
    {
        // FileOf gives the file name with its extension, the same form the script answers with, so
        // the answer can be appended to the folder as it is.
        var files = AvatarCatalogue.Names.Select(AvatarCatalogue.FileOf).ToHashSet();
        // The answer is random, so one request would say little; twenty give a wrong name more
        // chances to show.
        for (var i = 0; i < 20; i++)
        {
            var name = await _http.GetStringAsync("/scripts/get_random_avatar.php");
            Assert.Contains(name, files);
            using var reply = await _http.GetAsync("/avatars/default/" + name);
            Assert.Equal(HttpStatusCode.OK, reply.StatusCode);
        }
    }

    [Fact]
    public async Task The_catalogue_lists_every_stock_picture_once_in_the_apps_path_form()
    {
        var names = JsonDocument.Parse(await _http.GetStringAsync("/avatars/default/catalogue.json")).RootElement
            .GetProperty("names").EnumerateArray().Select(n => n.GetString()!).ToArray();
        // Compares the order too: clients pick by index, so the served list has to line up with
        // the catalogue.
        Assert.Equal(AvatarCatalogue.Names, names);
        // The venue lobby picks a random index from 0 to 151.
        Assert.True(names.Length >= 152);
        Assert.Equal(names.Length, names.Distinct().Count());
        Assert.Contains("avatar7", names);
        Assert.Contains("fox", names);
        Assert.Equal("default/avatar7.jpg", AvatarCatalogue.PathOf("avatar7"));
        Assert.Equal("default/fox.png", AvatarCatalogue.PathOf("fox"));

        foreach (var name in names)
        {
            using var reply = await _http.GetAsync("/avatars/" + AvatarCatalogue.PathOf(name));
            Assert.Equal(HttpStatusCode.OK, reply.StatusCode);
            // The name decides the format: "avatar7" is a JPEG and "fox" a PNG. PathOf has to
            // choose the extension by the same rule, or the type would not match.
            Assert.Equal(name.Contains("avatar") ? "image/jpeg" : "image/png", reply.Content.Headers.ContentType?.MediaType);
        }

        // The default-avatar list names the same pictures, from the avatar cache and from the tournament server.
        foreach (var host in new[] { _house.AddressOf("avatars"), _house.AddressOf("tournament") })
        {
            // An absolute address overrides the client's base address, so one client can ask both
            // services. The answer is JSON in spite of its extension.
            var list = JsonDocument.Parse(await _http.GetStringAsync(new Uri(host, "/avatars/default/VeltoConfig.default_avatars"))).RootElement;
            var entries = list.GetProperty("default_avatars").EnumerateArray().ToArray();
            // The entries hold bare names such as "fox", without folder or extension, in catalogue
            // order.
            Assert.Equal(names, entries.Select(e => e.GetProperty("avatar_low").GetString()));
            Assert.All(entries, e => Assert.Equal(e.GetProperty("avatar_low").GetString(), e.GetProperty("avatar_high").GetString()));
        }
    }

    [Fact]
    public void A_jpeg_picture_has_the_colour_of_the_apps_picture_frames_in_its_corners()
    {
        using var bitmap = SKBitmap.Decode(AvatarPainter.Render(AvatarCatalogue.Names[0], jpeg: true, 128));
        // One pixel in from each edge of the 128-pixel picture: 1 and 128 - 2 = 126.
        foreach (var (x, y) in new[] { (1, 1), (126, 1), (1, 126), (126, 126) })
        {
            var p = bitmap.GetPixel(x, y);
            var want = AvatarPainter.JpegBackground;
            // JPEG is lossy, so each channel may be off by up to 4 from the background colour.
            Assert.True(Math.Abs(p.Red - want.Red) <= 4 && Math.Abs(p.Green - want.Green) <= 4 && Math.Abs(p.Blue - want.Blue) <= 4, $"corner ({x}, {y}) is {p}");
        }
    }

    [Fact]
    public void Catalogue_pictures_are_told_apart()
    {
        // Thumbnails as the picker shows them; two pictures are told apart when a fair share of
        // their pixels clearly differ (skin, hair, background or the whole head).
        const int size = 32;
        var thumbs = AvatarCatalogue.Names.Select(n =>
        {
            // PNG is lossless, so a difference between two thumbnails comes from the drawing and
            // not from compression.
            using var bitmap = SKBitmap.Decode(AvatarPainter.Render(n, jpeg: false, size));
            return bitmap.Pixels;
        }).ToArray();
        // Starts at the largest value so that the first pair always replaces it.
        var fewest = int.MaxValue;
        var pair = ("", "");
        // Decoding once up front matters here: b starts after a, so each pair is compared once,
        // yet 152 pictures already make 152 × 151 / 2 = 11,476 pairs.
        for (var a = 0; a < thumbs.Length; a++)
            for (var b = a + 1; b < thumbs.Length; b++)
            {
                var differ = 0;
                for (var i = 0; i < thumbs[a].Length; i++)
                {
                    var (p, q) = (thumbs[a][i], thumbs[b][i]);
                    // A pixel counts when its most different channel is more than 32 apart. (100,
                    // 100, 100) against (100, 133, 100) counts, against (120, 120, 120) it does
                    // not.
                    if (Math.Max(Math.Abs(p.Red - q.Red), Math.Max(Math.Abs(p.Green - q.Green), Math.Abs(p.Blue - q.Blue))) > 32) differ++;
                }
                if (differ < fewest) (fewest, pair) = (differ, (AvatarCatalogue.Names[a], AvatarCatalogue.Names[b]));
            }
        // 32 × 32 / 25 is 40 in whole numbers, so even the closest pair must differ in 40 of 1,024
        // pixels. The message names that pair.
        Assert.True(fewest >= size * size / 25, $"{pair} differ in {fewest} of {size * size} pixels only");
    }
}
