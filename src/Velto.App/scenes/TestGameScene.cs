/*
 * Builds a developer form for playing rounds of one tournament by hand, and the layout that sizes
 * it for the window. Build creates the clients first, then fills one column from top to bottom,
 * handing each input and figure to a TestGameController on the form, whose methods the buttons
 * call. The small helpers make one line each and give it a preferred height for the column to use.
 * TestGameLayout is attached last, when the form it places exists.
 */
using System.Numerics;
using Velto.App.Art;
using Velto.App.Core;
using Velto.App.Games;
using Velto.App.Layout;
using Velto.App.Pulltab;
using Velto.App.Settings;
using Velto.App.Tournament;
using Velto.Engine;

namespace Velto.App.Scenes;

/// <summary>
/// The developer scene "TestGame" (open it with --StartScene=TestGame): the tournament, device,
/// user and password fields, the credits and points, and Connect, Round play, Register and a way
/// back to the lobby. Its clients talk to the house named by the settings.
/// </summary>
public static class TestGameScene
{
    public const string Name = "TestGame";
    public const string Title = "Test game";
    public const string Subtitle = "Developer screen: rounds of one tournament.";
    public const float FormWidth = 520f;

    public static void Build(EngineHost host)
    {
        var canvas = UI.Canvas("Canvas");
        var root = canvas.transform;
        UI.Panel(root, "Background", Palette.Background, radius: 0, border: false);

        var tournament = PulltabParts.DeveloperClients();
        // The pull-tab client comes from the tournament client, so the controller below gets two
        // clients that belong together. The code relies on DeveloperClients having set it.
        var pulltab = tournament.pulltabComms!;

        var form = UI.Panel(root, "Form", Palette.Panel, Palette.CornerRadius);
        var column = form.gameObject.AddComponent<VerticalLayoutGroup>();
        column.padding = new RectOffset(24, 24, 20, 20);
        column.spacing = 10f;
        // Lines keep their preferred heights instead of sharing out the spare height. The order in
        // which children are created below is their order on screen.
        column.childForceExpandHeight = false;

        Text(form.transform, Title, TypeScale.Title, Palette.Text, 44).bold = true;
        Text(form.transform, Subtitle, TypeScale.Body, Palette.TextSecondary, 28);
        var controller = form.gameObject.AddComponent<TestGameController>();
        controller.tournamentIDInput = Field(form.transform, "TournamentID", "Tournament id", InputField.ContentType.IntegerNumber);
        controller.deviceIDInput = Field(form.transform, "DeviceID", "Device id", InputField.ContentType.Standard);
        controller.userIDInput = Field(form.transform, "UserID", "User id", InputField.ContentType.Standard);
        controller.passwordInput = Field(form.transform, "Password", "League password", InputField.ContentType.Password);
        controller.creditsText = Figure(form.transform, "Credits");
        controller.pointsText = Figure(form.transform, "Points");
        controller.pulltabComms = pulltab;
        controller.tournamentComms = tournament;

        var buttons = UI.Create("Buttons", form.transform);
        buttons.AddComponent<LayoutElement>().preferredHeight = 56;
        var row = buttons.AddComponent<HorizontalLayoutGroup>();
        row.spacing = 10f;
        Button(buttons.transform, "Connect", Palette.Primary, controller.Connect);
        Button(buttons.transform, "Play", Palette.Secondary, controller.RoundPlay);
        Button(buttons.transform, "Register", Palette.PanelRaised, controller.Register);
        // Made without the Button helper, because that needs its click action up front, while this
        // action belongs to a component that can only be added once the button exists.
        var lobby = UI.Button(buttons.transform, "Lobby", "LobbyButton", Palette.PanelRaised, new Vector2(110, 56));
        var load = lobby.gameObject.AddComponent<LoadGame>();
        load.sceneToLoad = Scenes.Lobby;
        lobby.onClick.AddListener(load.GameSelected);

        var layout = canvas.gameObject.AddComponent<TestGameLayout>();
        layout.canvas = canvas;
        layout.form = form.Rect();
        // Places the form at once for the current orientation. Canvas and form have to be assigned
        // before this, as Lay silently skips a form that is null.
        layout.Apply(Screen.orientation);
    }

    private static Label Text(Transform parent, string text, float size, Color colour, float height)
    {
        var label = UI.Label(parent, text, size, TextAnchor.MiddleLeft, colour, "Text");
        // The preferred height is what reserves the line's space in the column; callers use the
        // returned label to adjust it further, such as making it bold or renaming it.
        label.gameObject.AddComponent<LayoutElement>().preferredHeight = height;
        return label;
    }

    private static InputField Field(Transform parent, string name, string caption, InputField.ContentType type)
    {
        // Text names its labels "Text", so the caption is renamed after its field: "UserID" gives
        // "UserIDCaption" beside "UserIDInput".
        Text(parent, caption, TypeScale.Fine, Palette.TextSecondary, 18).name = name + "Caption";
        var input = UI.InputField(parent, caption, name + "Input", type, new Vector2(0, 48));
        input.gameObject.AddComponent<LayoutElement>().preferredHeight = 48;
        return input;
    }

    private static Label Figure(Transform parent, string caption)
    {
        var line = UI.Create(caption, parent);
        line.AddComponent<LayoutElement>().preferredHeight = 36;
        UI.Label(line.transform, caption, TypeScale.Button, TextAnchor.MiddleLeft, Palette.TextSecondary, "Caption");
        // Caption and value share one line, aligned to opposite sides. Only the value is returned,
        // and it reads "0" until the controller writes to it.
        var value = UI.Label(line.transform, "0", TypeScale.Button, TextAnchor.MiddleRight, Palette.Success, caption + "Text");
        value.bold = true;
        return value;
    }

    private static Button Button(Transform parent, string text, Color colour, Action onClick)
    {
        // Spaces are dropped from the caption to form the object's name, so a caption "Round play"
        // would become "RoundplayButton".
        var button = UI.Button(parent, text, text.Replace(" ", "") + "Button", colour, new Vector2(110, 56));
        button.onClick.AddListener(onClick);
        return button;
    }
}

/// <summary>The test form: centred at a fixed width in landscape, the full width less margins in portrait.</summary>
public sealed class TestGameLayout : OrientationLayout
{
    public RectTransform? form;

    protected override void Lay(bool portrait)
    {
        var height = 600f;
        // The anchors span the canvas width, so -32 leaves a margin of 16 on each side: a canvas
        // 720 wide gives a form of 688. In landscape the anchors meet at the centre, and the width
        // is then the form's actual width.
        if (portrait) form?.Set(new Vector2(0, 0.5f), new Vector2(1, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(-32, height));
        else form?.Set(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(TestGameScene.FormWidth, height));
    }
}
