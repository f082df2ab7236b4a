using System.Numerics;
using Velto.App.Art;
using Velto.App.Games;
using Velto.App.Layout;
using Velto.App.Sports;
using Velto.Engine;

namespace Velto.App.Scenes;

/// <summary>
/// The squares login "FanbrookLogin": the logo, the e-mail and user name inputs and the play button
/// on the night field; the top bar leads back to the lobby. A link into the app with the two
/// values in its query (--AppUrl) fills them in and plays.
/// </summary>
public static class FanbrookLoginScene
{
    public const string Name = "FanbrookLogin";
    public const string PlayText = "PLAY";
    public const string Heading = "Play the squares pool";

    public static void Build(EngineHost host)
    {
        VeltoArt.Load(host, VeltoArt.SportsAtlas);
        var canvas = UI.Canvas("Canvas");
        var root = canvas.transform;
        SportsParts.Field(root);
        var (_, back, _) = SportsParts.TopBar(root, SportsArt.FanbrookLogo);
        var lobby = back.gameObject.AddComponent<LoadGame>();
        lobby.sceneToLoad = Scenes.Lobby;
        back.onClick.AddListener(lobby.GameSelected);

        var panel = UI.Panel(root, "LoginPanel", Palette.Panel.WithAlpha(0.96f), Palette.CornerRadius);
        panel.Rect().Set(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), new Vector2(0, -20), new Vector2(500, 420));
        var logo = UI.Image(panel.transform, "Logo").With(SportsArt.FanbrookLogo, Palette.PanelRaised);
        logo.raycastTarget = false;
        logo.Rect().Set(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -20), new Vector2(330, 110));
        var heading = SportsParts.Text(panel.transform, Heading, TypeScale.Button, TextAnchor.MiddleCenter, Palette.Text, "Heading", bold: true);
        heading.Rect().Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -140), new Vector2(-40, 36));
        var email = UI.InputField(panel.transform, "E-mail", "EmailInput", InputField.ContentType.EmailAddress, new Vector2(420, 56));
        email.Rect().anchoredPosition = new Vector2(0, 0);
        var userName = UI.InputField(panel.transform, "User name", "UserNameInput", InputField.ContentType.Standard, new Vector2(420, 56));
        userName.Rect().anchoredPosition = new Vector2(0, -70);
        var play = UI.Button(panel.transform, PlayText, "PlayButton", Palette.Primary, new Vector2(240, 60));
        play.Rect().anchoredPosition = new Vector2(0, -158);

        var login = panel.gameObject.AddComponent<LoginFanbrook>();
        login.emailInput = email;
        login.userNameInput = userName;
        play.onClick.AddListener(login.PlayClicked);

        var layout = canvas.gameObject.AddComponent<CentredPanelLayout>();
        layout.canvas = canvas;
        layout.panel = panel.Rect();
        layout.Apply(Screen.orientation);
    }
}

/// <summary>One centred panel: a little under the middle in landscape, in the upper half of a portrait screen.</summary>
public sealed class CentredPanelLayout : OrientationLayout
{
    public RectTransform? panel;

    protected override void Lay(bool portrait)
    {
        if (panel is not null) panel.anchoredPosition = new Vector2(0, portrait ? 80 : -20);
    }
}
