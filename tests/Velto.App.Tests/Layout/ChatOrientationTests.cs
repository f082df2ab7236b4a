/*
 * Checks when the chat panel shows, depending on the window's orientation, the player's switch and
 * the current scene. The panel outlives scene loads, so the tests turn the window or load another
 * scene and then look at the same object. PanelShown gives the visible result, while the button's
 * click drives the switch.
 */
using Velto.App.Realtime;
using Velto.App.Scenes;
using Velto.App.Tests.Games.Swingstar;
using Velto.Engine;
using Chat = OrientationControls.Chat;

namespace Velto.App.Tests.Layout;

/// <summary>The chat panel kept across scenes, beside the baseball game and in a scene without room for it.</summary>
public class ChatOrientationTests
{
    /// <summary>
    /// An empty scene registered by the tests under this name; it holds no game that could leave
    /// room for the panel.
    /// </summary>
    private const string NoChat = "NoChat";

    private static Chat ChatOf(SwingstarRig rig) => rig.app.Do(() => rig.app.host.FindObjectOfType<Chat>()!);

    /// <summary>
    /// Both parts are needed: the panel can be hidden by an inactive object in its hierarchy or by
    /// a disabled canvas.
    /// </summary>
    private static bool PanelShown(SwingstarRig rig) => rig.app.Do(() => rig.Object("ChatPanel").activeInHierarchy && rig.Object(ChatController.PanelName).GetComponent<Canvas>()!.enabled);

    [Fact]
    public void In_landscape_two_taps_show_then_hide_the_panel_and_tell_the_scene_each_time_while_upright_it_always_shows()
    {
        using var rig = new SwingstarRig();
        // Collects each value the scene is told, so a missing or doubled notice shows up in the
        // list comparison.
        var told = new List<bool>();
        rig.app.Do(() => Chat.OnToggleLandscapeChat += told.Add);
        Assert.False(PanelShown(rig));
        var button = rig.Object("ChatButton").GetComponent<Button>()!;
        Assert.True(button.gameObject.activeInHierarchy);

        rig.app.Do(() => button.onClick.Invoke());
        rig.app.RunFrames(2);
        Assert.True(PanelShown(rig));
        // The open panel leaves the button clear, so it can be switched off again.
        var open = rig.app.Do(() => rig.Object("ChatPanel").Rect().GetScreenRect());
        Assert.False(open.Overlaps(rig.app.Do(() => button.Rect().GetScreenRect())), $"the chat {open} covers its button");
        rig.app.Do(() => button.onClick.Invoke());
        rig.app.RunFrames(2);
        Assert.False(PanelShown(rig));
        Assert.Equal(new[] { true, false }, told);

        rig.Window(540, 960);
        // Upright, the panel shows by itself: landscapeChatActive stays false and the button is
        // gone.
        Assert.False(ChatOf(rig).landscapeChatActive);
        Assert.True(PanelShown(rig));
        Assert.False(button.gameObject.activeInHierarchy);
        // The panel fills the screen under the game.
        var panel = rig.app.Do(() => rig.Object("ChatPanel").Rect().GetScreenRect());
        var play = rig.app.Do(() => rig.Object("PlayButton").Rect().GetScreenRect());
        // Screen y grows downwards here, so "under" means that the panel's smallest y is at or
        // past the button's largest.
        Assert.True(panel.yMin >= play.yMax, $"chat {panel} under play {play}");
        // The window is 960 high, so the panel has to end within 30 pixels of the bottom edge.
        Assert.InRange(panel.yMax, 930, 960);

        rig.Window(1280, 720);
        Assert.False(PanelShown(rig));
        // Switched on in landscape, then turned upright and back without another press.
        rig.app.Do(() => button.onClick.Invoke());
        rig.Window(540, 960);
        rig.Window(1280, 720);
        Assert.True(PanelShown(rig)); // the switch stays on across turns
    }

    [Fact]
    public void In_a_scene_listed_as_without_chat_the_panel_is_off_in_both_orientations_and_it_comes_back_elsewhere()
    {
        using var rig = new SwingstarRig();
        Assert.Contains(SportsSquaresScene.Name, ChatPanel.ScenesWithoutChat);
        var chat = ChatOf(rig);
        // The list belongs to the kept chat object, so the entry still holds after the scene
        // changes.
        rig.app.Do(() => chat.scenesWhereDisabled.Add(NoChat));
        rig.app.host.scenes.Register(NoChat, _ => { });
        rig.app.headless.Load(NoChat);
        rig.app.RunFrames(3);
        var canvas = rig.app.Do(() => rig.Object(ChatController.PanelName).GetComponent<Canvas>()!);
        Assert.False(canvas.enabled);
        rig.Window(540, 960);
        Assert.False(canvas.enabled);

        rig.app.headless.Load(SwingstarScene.Name);
        rig.app.RunFrames(3);
        // The canvas is the same object as before, so it must be enabled again; the window is
        // still upright, where the switch plays no part.
        Assert.True(canvas.enabled);
        Assert.True(PanelShown(rig));
    }

    [Fact]
    public void Without_a_game_leaving_it_room_the_panel_shows_in_landscape_whatever_the_switch()
    {
        using var rig = new SwingstarRig();
        rig.app.host.scenes.Register(NoChat, _ => { });
        rig.app.headless.Load(NoChat);
        rig.app.RunFrames(3);
        // No game is found in this scene, and the switch was never pressed, yet the panel shows in
        // landscape.
        Assert.Null(ChatOf(rig).Game);
        Assert.True(PanelShown(rig));
    }
}
