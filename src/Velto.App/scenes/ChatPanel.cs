using System.Numerics;
using Velto.App.Art;
using Velto.App.Realtime;
using Velto.App.Settings;
using Velto.Engine;

namespace Velto.App.Scenes;

/// <summary>
/// The chat panel's template "Chat": a canvas of its own (so it can outlive the scene that made
/// it) with the list of lines on a rounded panel at the right edge, the input and the send
/// button, and the controller object "Chat-Controller". Also the template of one line.
/// </summary>
public static class ChatPanel
{
    public const float Width = 420f;
    public const float Margin = 24f;
    /// <summary>Panel width not taken by a line's text: list padding, the picture column, the text's margins, the scrollbar.</summary>
    public const float LineChrome = 24f + 68f + 10f + 16f;
    public const float LineTextWidth = Width - LineChrome;
    public const int InputLimit = 280;
    /// <summary>Room for a line's time at the right of its name row.</summary>
    public const float TimeWidth = 64f;

    /// <summary>The screens with no room for the chat: the sports side games and the developer screen.</summary>
    public static readonly IReadOnlyList<string> ScenesWithoutChat = new[] { SportsSquaresScene.Name, KickoffPicksScene.Name, FanbrookLoginScene.Name, TestGameScene.Name, GlimboBingoScene.Name, NeonStripScene.Name };

    public static Prefab Template() => new(ChatController.TemplateName, _ => Build());

    private static GameObject Build()
    {
        var canvas = UI.Canvas(ChatController.TemplateName, sortingOrder: 10);
        var panel = UI.Panel(canvas.transform, "ChatPanel", Palette.Panel, 16f);
        panel.Rect().Set(new Vector2(1, 0), new Vector2(1, 1), new Vector2(1, 0.5f), new Vector2(-Margin, 0), new Vector2(Width, -2 * Margin));

        var title = UI.Label(panel.transform, "Venue chat", TypeScale.Button, TextAnchor.MiddleLeft, Palette.Text, "Title");
        title.bold = true;
        title.Rect().Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -12), new Vector2(-40, 40));

        var line = LineTemplate();
        var list = UI.VirtualList(panel.transform, line, (_, _) => { }, 64f, "ChatList");
        list.Rect().Stretch(12, 84, 12, 60);
        list.spacing = 6f;

        var input = UI.InputField(panel.transform, "Say something…", "ChatInput", InputField.ContentType.Standard, new Vector2(0, 56));
        input.Rect().Set(new Vector2(0, 0), new Vector2(1, 0), new Vector2(0, 0), new Vector2(12, 14), new Vector2(-24 - 112, 56));
        input.characterLimit = InputLimit;
        var send = UI.Button(panel.transform, "SEND", "ChatSubmitButton", Palette.Primary, new Vector2(100, 56));
        send.Rect().Set(new Vector2(1, 0), new Vector2(1, 0), new Vector2(1, 0), new Vector2(-12, 14), new Vector2(100, 56));

        var controller = UI.Create(ChatController.ObjectName, canvas.transform).AddComponent<ChatController>();
        controller.chatTemplate = line;
        controller.chatContent = list.scrollRect;
        controller.chatList = list;
        controller.chatInputField = input;
        controller.chatSubmitButton = send;
        controller.leftContent = panel.Rect();
        controller.promoURL = VeltoSettings.Current.Promo.BaseUrl;
        controller.messageWidth = LineTextWidth;
        controller.messageFontSize = TypeScale.Body;
        var layout = canvas.gameObject.AddComponent<ChatPanelLayout>();
        layout.canvas = canvas;
        layout.panel = panel.Rect();
        layout.controller = controller;
        var orientation = canvas.gameObject.AddComponent<OrientationControls.Chat>();
        orientation.Self = panel.Rect();
        orientation.chatContainer = panel.gameObject;
        orientation.scenesWhereDisabled.AddRange(ScenesWithoutChat);
        return canvas.gameObject;
    }

    /// <summary>One line: the sender's picture, name, time and text; the whole row can be tapped.</summary>
    public static Prefab LineTemplate() => new("ChatListItem", parent =>
    {
        var row = UI.Create("ChatListItem", parent);
        var back = row.AddComponent<Image>();
        back.color = Palette.PanelRaised;
        back.cornerRadius = 10f;
        var select = row.AddComponent<Button>();
        select.targetGraphic = back;
        select.hoverScale = 1f;
        select.tabNavigation = false;

        var avatar = UI.RawImage(row.transform, "Avatar");
        avatar.Rect().Set(new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), new Vector2(8, -8), new Vector2(48, 48));
        avatar.raycastTarget = false;
        var userName = UI.Label(row.transform, "", TypeScale.Fine, TextAnchor.UpperLeft, Palette.Secondary, "Username");
        userName.bold = true;
        userName.richText = false;
        userName.overflowMode = TextOverflow.Ellipsis;
        userName.enableWordWrapping = false;
        userName.Rect().Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, 1), new Vector2(68, -6), new Vector2(-76 - TimeWidth, 22));
        var time = UI.Label(row.transform, "", TypeScale.Fine, TextAnchor.UpperRight, Palette.TextSecondary, "Time");
        time.richText = false;
        time.Rect().Set(new Vector2(1, 1), new Vector2(1, 1), new Vector2(1, 1), new Vector2(-10, -6), new Vector2(TimeWidth, 22));
        var message = UI.Label(row.transform, "", TypeScale.Body, TextAnchor.UpperLeft, Palette.Text, "Message");
        message.richText = false;
        message.Rect().Stretch(68, 6, 10, 30);

        var item = row.AddComponent<ChatListItem>();
        item.usernameText = userName;
        item.messageText = message;
        item.timeText = time;
        item.background = back;
        item.chatSelectButton = select;
        item.avatarRawImage = avatar;
        item.container = row;
        return row;
    });
}
