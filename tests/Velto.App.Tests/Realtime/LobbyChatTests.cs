/*
 * Loads the lobby on a test app with a saved player and checks the player's card and the chat
 * panel. `LobbyApp` sets the window size, the session file, the avatar reply and the scene
 * registration, in that order. Each test then loads the lobby and runs a few frames before it
 * looks up objects or measures them.
 */
using System.Text;
using Velto.App.Core;
using Velto.App.Lobby;
using Velto.App.Realtime;
using Velto.App.Scenes;
using Velto.App.Settings;
using Velto.App.Tests.Core;
using Velto.Engine;
using AppScenes = Velto.App.Scenes.Scenes;

namespace Velto.App.Tests.Realtime;

/// <summary>The lobby scene as it stands until the promo lobby: the player's card and the chat panel.</summary>
public class LobbyChatTests
{
    private static TestApp LobbyApp(int width = 1280, int height = 720)
    {
        var app = new TestApp();
        (app.headless.window.width, app.headless.window.height) = (width, height);
        var settings = new VeltoSettings();
        settings.Avatars.Host = "avatars.test";
        // Saved before the lobby loads, because the card takes its name and picture path from this
        // record. The `_avatar` path here has to match the end of the routed address below.
        app.files.WriteAtomic(SessionManager.FileName, Encoding.UTF8.GetBytes("{\"_kvxUsername\":\"LuckyLiz\",\"_avatar\":\"default/fox.png\"}"));
        app.http.Route("http://avatars.test:7405/avatars/default/fox.png", FakeReply.Bytes(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, 0x49, 0x48, 0x44, 0x52, 0, 0, 0, 64, 0, 0, 0, 64, 8, 6, 0, 0, 0, 0, 0, 0, 0 }));
        AppScenes.RegisterAll(app.host, settings);
        return app;
    }

    [Fact]
    public void The_lobby_shows_the_players_name_and_avatar_and_creates_the_chat_once()
    {
        using var app = LobbyApp();
        app.headless.Load(AppScenes.Lobby);
        app.RunFrames(3);
        var view = app.Do(() => app.host.FindObjectOfType<LobbyPlayerView>()!);
        Assert.Equal("LuckyLiz", view.usernameText!.text);
        Assert.True(view.avatarImage!.enabled);
        Assert.Equal(64, view.avatarImage.texture!.width);
        Assert.Single(app.Lines("NO CHAT FOUND, NEED TO CREATE..."));

        // A second load must find the chat from the first one. Building another would leave two
        // controllers and fail the single match below.
        app.headless.Load(AppScenes.Lobby);
        app.RunFrames(3);
        Assert.Single(app.Do(() => app.host.FindObjectsOfType<ChatController>()));
        Assert.NotNull(app.Do(() => GameObject.Find(ChatController.PanelName)));
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(720, 1280)]
    public void Card_and_chat_do_not_overlap_in_either_orientation(int width, int height)
    {
        using var app = LobbyApp(width, height);
        app.headless.Load(AppScenes.Lobby);
        app.RunFrames(3);
        var card = app.Do(() => GameObject.Find("PlayerCard")!.Rect().GetScreenRect());
        var chat = app.Do(() => GameObject.Find("ChatPanel")!.Rect().GetScreenRect());
        Assert.False(card.Overlaps(chat), $"card {card} and chat {chat} overlap");
        // Two rectangles can be apart and still lie partly outside the window, so the bounds are
        // checked separately.
        foreach (var r in new[] { card, chat })
            Assert.True(r.xMin >= 0 && r.yMin >= 0 && r.xMax <= width && r.yMax <= height, $"{r} is not on the {width}×{height} screen");
    }
}
