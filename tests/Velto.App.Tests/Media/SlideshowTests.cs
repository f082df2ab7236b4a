/*
 * Checks how the slideshow downloads its pictures, takes turns with them and shares the screen
 * with a video stream. The nested Rig wires a slideshow, a display, a scripted stream player and a
 * volume control together and serves the list and the pictures from fake routes. A picture's width
 * encodes its number, so the tests read the order of slides from the display's default texture.
 * The tests then move the app's time on and compare what shows with the expected 15-second rhythm.
 */
using Velto.App.Media;
using Velto.App.Tests.Core;
using Velto.Engine;
using VeltoTV;
using Volume = VeltoTV.Volume;

namespace Velto.App.Tests.Media;

public class SlideshowTests
{
    private const string ListUrl = "http://promo.test/slideshow/";

    /// <summary>A PNG header of a given width, enough for the headless textures to know the size.</summary>
    private static byte[] Png(int width)
    {
        // 24 bytes reach just to the end of the size fields: 8 of signature, 4 of chunk length, 4
        // of chunk type "IHDR", then width at offset 16 and height at 20, both big-endian as PNG
        // requires.
        var b = new byte[24];
        new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 13, 10, 26, 10, 0, 0, 0, 13, (byte)'I', (byte)'H', (byte)'D', (byte)'R' }.CopyTo(b, 0);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(b.AsSpan(16), width);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(b.AsSpan(20), 90);
        return b;
    }

    private sealed class Rig : IDisposable
    {
        public readonly StreamPlayerTests.PixelTextures textures = new();
        public readonly TestApp app;
        /// <summary>
        /// Looked at on each request, so setting it in the middle of a test affects the next
        /// download pass and not pictures already loaded.
        /// </summary>
        public bool thirdMissing;
        public readonly ScriptedStreamPlayer player;
        public readonly StreamDisplay display;
        public readonly Slideshow slideshow;
        public readonly Volume volume;
        public readonly OrientationControls.Stream stream;
        /// <summary>
        /// The route reads this field when a request comes, so an object initializer such as { list
        /// = "" }, which runs after the constructor, still takes effect.
        /// </summary>
        public string list = "http://promo.test/slides/1.png<br>http://promo.test/slides/2.png<br>http://promo.test/slides/3.png";

        public Rig()
        {
            // With a step of 0.25 the times used in the tests, such as 4.75 and 0.5, are whole
            // numbers of steps.
            app = new TestApp(s => s.textures = textures, step: 0.25);
            app.http.Route(ListUrl, _ => FakeReply.Text(list));
            // Picture n is n × 100 texels wide, so the test can tell which one shows.
            app.http.Route("http://promo.test/slides/", req =>
                thirdMissing && req.url.EndsWith("3.png", StringComparison.Ordinal) ? FakeReply.Status(404) : FakeReply.Bytes(Png(100 * int.Parse(req.url[^5].ToString()))));
            (player, display, slideshow, volume, stream) = app.host.Build(() =>
            {
                var canvas = UI.Canvas();
                var p = new GameObject("MediaPlayer").AddComponent<ScriptedStreamPlayer>();
                var image = UI.RawImage(canvas.transform, "Display");
                var d = image.gameObject.AddComponent<StreamDisplay>();
                d.image = image;
                d.player = p;
                var v = UI.Create("VeltoTVVolume", canvas.transform).AddComponent<Volume>();
                // The slideshow is not given this component; one of the tests checks that it finds
                // it by itself.
                var scaling = d.gameObject.AddComponent<OrientationControls.Stream>();
                scaling.Source = p;
                var s = new GameObject("Slideshow").AddComponent<Slideshow>();
                s.imageURLs = ListUrl;
                // One display serves as both targets, so the tests see the same picture whichever
                // of the two is used.
                s.display = d;
                s.landscapeDisplay = d;
                return (p, d, s, v, scaling);
            });
        }

        /// <summary>
        /// Number of the picture on show, or null before the first. For ".../2.png" the route takes
        /// the fifth character from the end, "2", and serves a width of 200, which divided by 100
        /// gives 2 again.
        /// </summary>
        public int? showing => display.defaultTexture is { } t ? t.width / 100 : null;

        public void Dispose() => app.Dispose();
    }

    [Theory]
    [InlineData("a.png<br><br>b.png", new[] { "a.png", "b.png" })]
    [InlineData("<br>a.png<br>", new[] { "a.png" })]
    [InlineData("", new string[0])]
    public void The_list_is_cut_at_br_and_empty_pieces_are_dropped(string reply, string[] urls) =>
        Assert.Equal(urls, Slideshow.ParseList(reply));

    [Fact]
    public void Three_pictures_show_in_turn_every_15_seconds_the_first_five_seconds_after_the_start()
    {
        using var r = new Rig();
        // One step short of five seconds, so the standby must still be up; the half second below
        // crosses the mark.
        r.app.RunFor(4.75);
        Assert.Null(r.showing);
        Assert.True(r.slideshow.defaultTextureOn);

        var order = new List<int?>();
        r.app.RunFor(0.5);
        order.Add(r.showing);
        // The samples fall at 5.25, 20.25, 35.25, 50.25 and 65.25 seconds, each shortly after a
        // change, and the fourth shows the return to picture 1.
        for (var i = 0; i < 4; i++)
        {
            r.app.RunFor(15);
            order.Add(r.showing);
        }
        Assert.Equal(new int?[] { 1, 2, 3, 1, 2 }, order);
        Assert.False(r.slideshow.defaultTextureOn);
        Assert.Equal(r.display.defaultTexture, r.app.Do(() => r.display.image!.texture));
    }

    [Fact]
    public void Without_pictures_the_runner_keeps_waiting_and_the_standby_stays()
    {
        using var r = new Rig { list = "" };
        r.app.RunFor(60);
        Assert.Null(r.showing);
        Assert.True(r.slideshow.defaultTextureOn);
        // An empty list is not asked for again within this minute, so waiting does not flood the
        // server.
        Assert.Single(r.app.http.requests, q => q.url == ListUrl);
    }

    [Fact]
    public void The_stream_volume_shows_exactly_while_the_stream_has_video_and_its_picture_wins_and_the_stream_keeps_following_the_orientation()
    {
        using var r = new Rig();
        var video = new Texture(99, 480, 270);
        // After 6 seconds picture 1 is up and stays until about 20, so the short steps below do
        // not reach a change of slide.
        r.app.RunFor(6);
        Assert.False(r.volume.gameObject.activeSelf);
        Assert.Same(r.stream, r.slideshow.streamScaling);
        // Switched off from outside to show that the slideshow turns it on again within a frame.
        r.app.Do(() => r.stream.IO = false);
        r.app.RunFrames(1);
        Assert.True(r.stream.IO);

        r.app.Do(() => { r.player.hasVideo = true; r.player.texture = video; });
        r.app.RunFrames(1);
        Assert.True(r.volume.gameObject.activeSelf);
        Assert.Same(video, r.app.Do(() => r.display.image!.texture));

        r.app.Do(() => r.player.hasVideo = false);
        r.app.RunFrames(1);
        Assert.False(r.volume.gameObject.activeSelf);
        // The slide was kept under the video, so it is back as soon as the stream has none.
        Assert.Equal(1, r.showing);
        Assert.Same(r.display.defaultTexture, r.app.Do(() => r.display.image!.texture));
    }

    [Fact]
    public void A_new_download_pass_takes_over_the_screen_before_the_old_pictures_are_let_go()
    {
        using var r = new Rig();
        r.app.RunFor(40);
        Assert.Equal(3, r.showing);
        // Copied, because the slideshow's own list will hold other textures after the next pass.
        var first = r.slideshow.images.ToList();

        r.thirdMissing = true;
        r.app.RunFor(600);
        // Three pictures from the first pass and two from the second; the 404 creates no texture.
        // The sum also shows that just one further pass ran in this time.
        Assert.Equal(3 + 2, r.textures.pictures);
        Assert.All(first, t => Assert.Contains(t.id, r.textures.released));
        Assert.Equal(2, r.slideshow.images.Count);
        // The order of replacing matters: if the old pictures went first, the display could hold a
        // released texture. Neither the current list nor the screen may refer to one.
        Assert.DoesNotContain(r.slideshow.images, t => r.textures.released.Contains(t.id));
        Assert.Contains(r.display.defaultTexture!, r.slideshow.images);

        // Two pictures now: the runner goes on over them without running past the end.
        var shown = new HashSet<int?>();
        // Four changes go round the two pictures twice. An index left over from the three-picture
        // list would show up here as an error or as a value outside 1 and 2.
        for (var i = 0; i < 4; i++)
        {
            r.app.RunFor(15);
            shown.Add(r.showing);
        }
        Assert.Equal(new HashSet<int?> { 1, 2 }, shown);
    }
}
