using System.Numerics;
using Velto.App.Art;
using Velto.App.Lobby;
using Velto.Engine;

namespace Velto.App.Scenes;

/// <summary>
/// The lobby scene "Lobby" until the promo lobby takes it over: the player's avatar and display
/// name on the venue's dark look, with the chat panel beside them.
/// </summary>
public static class LobbyScene
{
    public static void Build(EngineHost host)
    {
        var canvas = UI.Canvas("Canvas");
        var root = canvas.transform;
        UI.Panel(root, "Background", Palette.Background, radius: 0, border: false);

        var card = UI.Panel(root, "PlayerCard", Palette.Panel, 16f);
        var ring = UI.Panel(card.transform, "AvatarRing", Palette.Primary, 52f, border: false);
        ring.Rect().Set(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(20, 0), new Vector2(104, 104));
        var avatar = UI.RawImage(ring.transform, "Avatar");
        avatar.Rect().Stretch(4, 4, 4, 4);
        // Shown once the picture has arrived.
        avatar.enabled = false;
        var welcome = UI.Label(card.transform, "Welcome back", TypeScale.Body, TextAnchor.LowerLeft, Palette.TextSecondary, "Welcome");
        welcome.Rect().Set(new Vector2(0, 0.5f), new Vector2(1, 0.5f), new Vector2(0, 0), new Vector2(144, 4), new Vector2(-164, 30));
        var userName = UI.Label(card.transform, "", TypeScale.Title, TextAnchor.UpperLeft, Palette.Text, "UsernameText");
        userName.bold = true;
        userName.richText = false;
        userName.Rect().Set(new Vector2(0, 0.5f), new Vector2(1, 0.5f), new Vector2(0, 1), new Vector2(144, 0), new Vector2(-164, 44));

        var soon = UI.Label(root, "Tournaments open here soon.", TypeScale.Button, TextAnchor.MiddleCenter, Palette.TextSecondary, "Placeholder");
        var layout = canvas.gameObject.AddComponent<LobbyLayout>();
        layout.canvas = canvas;
        layout.card = card.Rect();
        layout.placeholder = soon.Rect();
        layout.Apply(Screen.orientation);

        var view = new GameObject("LobbyController").AddComponent<LobbyPlayerView>();
        view.usernameText = userName;
        view.avatarImage = avatar;
    }
}
