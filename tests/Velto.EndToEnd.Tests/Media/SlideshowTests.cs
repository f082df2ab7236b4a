using Microsoft.Extensions.Logging.Abstractions;
using Velto.App.Scenes;
using Velto.App.Settings;
using Velto.Desktop;
using Velto.Engine;
using Velto.House.Hosting;

namespace Velto.EndToEnd.Tests.Media;

/// <summary>
/// With the venue's channel off (the house without its stream service) the TV area shows the
/// house's slideshow: the picture list from "/slideshow/", the pictures downloaded and shown in
/// turn, and no stream volume button while there is no video.
/// </summary>
public class SlideshowTests
{
    [Fact]
    public async Task With_the_stream_off_the_tv_area_shows_the_house_slides_in_turn()
    {
        await using var house = await HouseHost.StartAsync(new HouseOptions { AnyFreePort = true, Disabled = { "tournament", "realtime", "stream" } }, NullLoggerFactory.Instance);
        using var app = new HeadlessHost(s =>
        {
            s.http = new HttpClientTransport();
            s.files = new MemoryFileStore();
        });
        AppComposition.Compose(app.host, new VeltoSettings(), house);
        var tv = app.host.Build(() => TvAreaParts.Add(UI.Canvas().transform));

        async Task Until(Func<bool> condition, string what)
        {
            var until = DateTime.UtcNow.AddSeconds(40);
            while (!app.Do(condition))
            {
                if (DateTime.UtcNow > until) throw new TimeoutException($"{what} did not happen; last lines:\n" + string.Join("\n", app.lines.TakeLast(12)));
                app.RunFrames(1);
                await Task.Delay(2);
            }
        }

        Texture? Shown() => tv.display!.image!.texture;
        await Until(() => tv.slideshow!.images.Count > 1 && !tv.slideshow.defaultTextureOn && Shown() == tv.display!.defaultTexture, "the first slide");
        var first = app.Do(Shown);
        Assert.False(app.Do(() => tv.player!.hasVideo));
        Assert.False(app.Do(() => tv.streamVolume!.gameObject.activeSelf));
        app.RunFor(tv.slideshow!.slideInterval);
        Assert.NotSame(first, app.Do(Shown));
        Assert.Contains(app.Do(Shown), app.Do(() => tv.slideshow.images));
    }
}
