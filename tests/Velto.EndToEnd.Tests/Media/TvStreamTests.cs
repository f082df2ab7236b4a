using System.Security.Cryptography;
using Microsoft.Extensions.Logging.Abstractions;
using Velto.App.Media;
using Velto.App.Scenes;
using Velto.App.Settings;
using Velto.Desktop;
using Velto.Engine;
using Velto.House.Hosting;
using Velto.House.Tv;

namespace Velto.EndToEnd.Tests.Media;

/// <summary>A test that needs the system's ffmpeg; skipped, saying so, on a machine without it.</summary>
public sealed class FfmpegFactAttribute : FactAttribute
{
    public FfmpegFactAttribute()
    {
        if (FfmpegVideoDecoder.FindOnPath() is null) Skip = "ffmpeg is not installed (apt-get install ffmpeg): no stream to decode";
    }
}

/// <summary>
/// The app's TV area plays the house's live stream with the real decoder. ffmpeg reads the
/// stream in real time, so while the test waits for pictures it runs no frames: the host's
/// virtual clock only moves while pictures come, and a stall is a stall of the stream, not of
/// the machine.
/// </summary>
public class TvStreamTests
{
    private sealed class HashingTextures : ITextureFactory
    {
        private int _next;
        public readonly List<string> shown = new();

        public Texture FromImageBytes(ReadOnlySpan<byte> bytes)
        {
            var (w, h) = ImageHeader.ReadSize(bytes);
            return new Texture(++_next, w, h);
        }

        public Texture FromPixels(int width, int height, ReadOnlySpan<byte> rgba)
        {
            shown.Add(Convert.ToHexString(SHA256.HashData(rgba)));
            return new Texture(++_next, width, height);
        }

        public void Update(Texture texture, ReadOnlySpan<byte> rgba) => shown.Add(Convert.ToHexString(SHA256.HashData(rgba)));
        public void Release(Texture texture) { }
    }

    [FfmpegFact]
    public async Task The_tv_area_shows_the_house_stream_moving_and_reopens_it_after_twenty_seconds_of_stall()
    {
        await using var house = await HouseHost.StartAsync(new HouseOptions { AnyFreePort = true, Disabled = { "tournament", "realtime" } }, NullLoggerFactory.Instance);
        var station = StreamService.StationOf(house.Context);
        Assert.NotNull(await station.Ready.WaitAsync(TimeSpan.FromSeconds(120)));

        var textures = new HashingTextures();
        using var app = new HeadlessHost(s =>
        {
            s.http = new HttpClientTransport();
            s.files = new MemoryFileStore();
            s.video = new FfmpegVideoDecoder();
            s.textures = textures;
        });
        AppComposition.Compose(app.host, new VeltoSettings(), house);
        var tv = app.host.Build(() => TvAreaParts.Add(UI.Canvas().transform));
        var player = tv.player!;

        async Task WaitForPictures(int count)
        {
            var until = DateTime.UtcNow.AddSeconds(30);
            while (app.Do(() => player.framesShown) < count)
            {
                if (DateTime.UtcNow > until) throw new TimeoutException($"{player.framesShown} pictures in 30 s; last lines:\n" + string.Join("\n", app.lines.TakeLast(8)));
                // Frames run while a picture waits, or while the address is on its way; else the clock stands.
                var session = app.Do(() => player.session);
                if (session is null || session.frames.count > 0) app.RunFrames(1);
                if (session is null || session.frames.count == 0) await Task.Delay(5);
            }
        }

        await WaitForPictures(30);
        Assert.True(app.Do(() => player.hasVideo));
        Assert.True(app.Do(() => tv.display!.showsVideo));
        Assert.True(textures.shown.Distinct().Count() >= 10, $"the picture moves ({textures.shown.Distinct().Count()} different of {textures.shown.Count})");
        Assert.True(app.Do(() => tv.streamVolume!.gameObject.activeSelf), "the stream's volume button shows while there is video");

        // Off the air: once ffmpeg has played what it had, no picture comes; 20 s of stall reopen the stream.
        station.Stop();
        var decoded = player.session!.framesDecoded;
        var quiet = DateTime.UtcNow;
        while (DateTime.UtcNow - quiet < TimeSpan.FromSeconds(1.5))
        {
            await Task.Delay(50);
            var now = player.session!.framesDecoded;
            if (now != decoded) (decoded, quiet) = (now, DateTime.UtcNow);
            Assert.True(DateTime.UtcNow - quiet < TimeSpan.FromSeconds(30));
        }
        app.RunFor(StreamPlayer.StallSeconds + 1);
        Assert.True(app.Do(() => player.isStalled));
        app.RunFor(VeltoTV.VeltoTVConfig.StallLimit);
        Assert.Single(app.lines, l => l.Contains("no picture for 20 seconds; opening the stream again"));
        Assert.Contains(app.lines, l => l.Contains("stream event Closing"));

        station.Start();
        await WaitForPictures((int)app.Do(() => player.framesShown) + 10);
    }
}
