using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Security.Cryptography;
using System.Text;
using Microsoft.Extensions.Logging.Abstractions;
using Velto.App.Core;
using Velto.App.Media;
using Velto.App.Scenes;
using Velto.App.Settings;
using Velto.Desktop;
using Velto.Engine;
using Velto.House.Call;
using Velto.House.Hosting;

namespace Velto.EndToEnd.Tests.Media;

/// <summary>
/// A video call with the venue host over loopback: the app asks the house's video configuration
/// service, the host makes the player live on the host's page, the camera button shows, the
/// player joins the channel over the call service's socket and takes the host's call; the host's
/// picture moves on the player's screen and the player's test card reaches the host's page, and
/// hanging up gives the game its sound back. The house answers in real time, so the test runs a
/// frame and lets a few milliseconds pass in turn.
/// </summary>
public class VideoCallTests
{
    private const string Email = "demo2@velto.tv";

    /// <summary>Every picture put on a texture, by texture, as a hash.</summary>
    private sealed class HashingTextures : ITextureFactory
    {
        private int _next;
        public readonly Dictionary<int, List<string>> pictures = new();

        public Texture FromImageBytes(ReadOnlySpan<byte> bytes)
        {
            var (w, h) = ImageHeader.ReadSize(bytes);
            return new Texture(++_next, w, h);
        }

        public Texture FromPixels(int width, int height, ReadOnlySpan<byte> rgba)
        {
            var t = new Texture(++_next, width, height);
            Update(t, rgba);
            return t;
        }

        public void Update(Texture texture, ReadOnlySpan<byte> rgba)
        {
            lock (pictures)
            {
                if (!pictures.TryGetValue(texture.id, out var list)) pictures[texture.id] = list = new List<string>();
                list.Add(Convert.ToHexString(SHA256.HashData(rgba)));
            }
        }

        public void Release(Texture texture) { }
    }

    [Fact]
    public async Task A_player_the_host_makes_live_sees_the_camera_button_joins_sees_the_host_move_and_hanging_up_brings_the_sound_back()
    {
        await using var house = await HouseHost.StartAsync(new HouseOptions { AnyFreePort = true, Disabled = { "tournament", "realtime", "stream" } }, NullLoggerFactory.Instance);
        var textures = new HashingTextures();
        using var app = new HeadlessHost(s =>
        {
            s.http = new HttpClientTransport();
            s.files = new MemoryFileStore();
            s.textures = textures;
        });
        AppComposition.Compose(app.host, new VeltoSettings(), house);
        var home = app.host.Build(() =>
        {
            var manager = new GameObject(SessionManager.ObjectName).AddComponent<SessionManager>();
            manager.sessionData.login = Email;
            manager.sessionData.userID = "LuckyLiz";
            TvAreaParts.Add(UI.Canvas().transform);
            return GameObject.Find(TestHome.ObjectName)!.GetComponent<TestHome>()!;
        });
        var buttons = home.cameraButtonConroller!;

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
        void Press(string name) => app.Do(() => app.host.allObjects.Last(o => o.name == name && !o.destroyed).GetComponent<Button>()!.onClick.Invoke());

        var desk = CallService.DeskOf(house.Context);
        await Until(() => desk.Find(Email) is not null, "the player's query at the house");
        Assert.False(app.Do(() => buttons.cameraButtonShown));

        using var hostPage = new HttpClient { BaseAddress = house.AddressOf("call") };
        hostPage.DefaultRequestHeaders.Authorization = new AuthenticationHeaderValue("Basic", Convert.ToBase64String(Encoding.UTF8.GetBytes($"{CallService.OperatorLogin}:{CallService.DefaultOperatorKey}")));
        hostPage.DefaultRequestHeaders.Add(CallService.ChangeHeader, "1");
        (await hostPage.PostAsJsonAsync("/host/live", new { email = Email, live = true })).EnsureSuccessStatusCode();

        await Until(() => buttons.cameraButtonShown, "the camera button");
        Press("CameraButton");
        await Until(() => home.session is { callUid: > 0 }, "the join of the call channel");
        await Until(() => buttons.menu!.activeSelf, "the menu offering the host's call");
        Press("JoinCall");
        Assert.True(app.Do(() => AudioListener.pause));

        await Until(() => home.session!.hostSurface is { framesShown: >= 8 }, "the host's pictures");
        var hostTexture = app.Do(() => home.session!.hostSurface!.texture!.id);
        lock (textures.pictures) Assert.True(textures.pictures[hostTexture].Distinct().Count() >= 4, "the host's picture moves");
        await Until(() => desk.Find(Email)!.Picture is not null, "the player's camera on the host's page");
        Assert.Contains(app.lines, l => l.Contains("no camera on this machine; the call shows a test card instead") || l.Contains("VideoCall :: the camera is /dev/video"));
        var players = await hostPage.GetStringAsync("/host/players");
        Assert.Contains("\"inCall\":true", players);

        Press("HangUp");
        Assert.False(app.Do(() => AudioListener.pause));
        Assert.Null(home.session);
        await Until(() => !desk.Find(Email)!.InCall, "the end of the call at the house");
        Assert.Empty(app.host.log.errors);
    }
}
