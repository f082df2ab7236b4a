using System.Numerics;
using Velto.App.Art;
using Velto.App.Core;
using Velto.App.Layout;
using Velto.App.Media;
using Velto.Engine;

namespace Velto.App.Scenes;

/// <summary>
/// The video call's objects, made once and kept across scenes on the canvas "GameController"
/// (above the scenes' own): the call manager; the camera button with its menu ("JOIN CALL",
/// "LATER") in the TV's lower left corner and this device's picture ("CubeVideo") in its upper
/// left, riding on the scene's TV area; and the
/// host's window ("CubeVideo-host") in the middle of the screen with its "HANG UP" button.
/// </summary>
public static class VideoCallParts
{
    public const string JoinText = "JOIN CALL";
    public const string LaterText = "LATER";
    public const string HangUpText = "HANG UP";
    public const string HostTitle = "VENUE HOST";
    public const float ButtonSize = 44f;
    public static readonly Vector2 MenuSize = new(176, 108);
    public static readonly Vector2 LocalSize = new(112, 63);
    public const int SortingOrder = 30;

    /// <summary>The call manager of this app, made with its objects when there is none yet.</summary>
    public static TestHome Ensure(EngineHost host)
    {
        if (GameObject.Find(TestHome.ObjectName)?.GetComponent<TestHome>() is { } home) return home;
        VeltoArt.Load(host, VeltoArt.MediaAtlas);
        var sprites = SpriteLibrary.Of(host);
        var canvas = UI.Canvas(TestHome.ObjectName, sortingOrder: SortingOrder);
        var root = canvas.transform;
        home = canvas.gameObject.AddComponent<TestHome>();
        home.coreComms = canvas.gameObject.AddComponent<CoreComms>();

        var controllerObject = UI.Create(CamcorderButtonController.ObjectName, root);
        controllerObject.Rect().sizeDelta = CamcorderButtonController.NoTvSize;
        var controller = controllerObject.AddComponent<CamcorderButtonController>();
        controller.canvas = canvas;
        controller.home = home;
        home.cameraButtonConroller = controller;

        var camera = UI.Create("CameraButton", controllerObject.transform);
        var inset = CamcorderButtonController.Inset;
        camera.Rect().Set(Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(inset, inset), new Vector2(ButtonSize, ButtonSize));
        var image = camera.AddComponent<Image>();
        var button = camera.AddComponent<Button>();
        button.targetGraphic = image;
        controller.cameraOff = sprites.Get(MediaArt.Camera);
        controller.cameraOn = sprites.Get(MediaArt.CameraOn);
        image.sprite = controller.cameraOff;
        button.onClick.AddListener(ToggleVideo);
        controller.cameraMenuButton = camera;
        controller.buttonImage = image;
        camera.SetActive(false);

        // This device's picture in the TV's upper left corner, shown while the call channel is joined.
        var local = UI.Create(VideoCallSession.LocalVideoName, controllerObject.transform);
        local.Rect().Set(new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), new Vector2(inset, -inset), LocalSize);
        Picture(local.transform, LocalSize).SetActive(false);

        var menu = UI.Panel(controllerObject.transform, "CameraMenu", Palette.Panel, 12f);
        menu.shadowColor = Palette.Shadow;
        // Over the button, reaching up (and out of a small TV, over the screen).
        menu.Rect().Set(Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(inset, inset + ButtonSize + 8), MenuSize);
        var join = UI.Button(menu.transform, JoinText, "JoinCall", Palette.Primary, new Vector2(MenuSize.X - 16, 42));
        join.Rect().Set(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -8), new Vector2(MenuSize.X - 16, 42));
        Caption(join, TypeScale.Body);
        join.onClick.AddListener(home.JoinCall);
        var later = UI.Button(menu.transform, LaterText, "Later", Palette.PanelRaised, new Vector2(MenuSize.X - 16, 42));
        later.Rect().Set(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 8), new Vector2(MenuSize.X - 16, 42));
        Caption(later, TypeScale.Body);
        later.onClick.AddListener(controller.ToggleMenu);
        controller.menu = menu.gameObject;
        menu.gameObject.SetActive(false);

        // The host's window: its picture, a title, the hang-up button and the application id in fine print.
        var hostVideo = UI.Create(VideoCallSession.HostVideoName, root);
        hostVideo.Rect().Stretch();
        var window = UI.Panel(hostVideo.transform, "HostWindow", Palette.Panel, 16f);
        window.shadowColor = Palette.Shadow;
        var title = UI.Label(window.transform, HostTitle, TypeScale.Button, TextAnchor.MiddleLeft, Palette.Text, "Title");
        title.bold = true;
        title.Rect().Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, 1), new Vector2(16, -8), new Vector2(-32, 36));
        var screen = UI.RawImage(window.transform, "HostPicture");
        screen.color = Color.White;
        screen.Rect().Stretch(12, 52, 12, 68);
        var hangUp = UI.Button(window.transform, HangUpText, "HangUp", Palette.Primary, new Vector2(180, 44));
        hangUp.Rect().Set(new Vector2(1, 0), new Vector2(1, 0), new Vector2(1, 0), new Vector2(-12, 10), new Vector2(180, 44));
        Caption(hangUp, TypeScale.Body);
        hangUp.onClick.AddListener(ToggleVideo);
        var appId = UI.Label(window.transform, "", TypeScale.Fine, TextAnchor.MiddleLeft, Palette.TextSecondary, TestHome.AppIDTextName);
        appId.Rect().Set(new Vector2(0, 0), new Vector2(0, 0), new Vector2(0, 0), new Vector2(16, 10), new Vector2(320, 44));
        home.appIDText = appId;
        // The surface goes on the window (the object's first child) and shows the picture in its screen.
        window.gameObject.SetActive(false);

        var layout = canvas.gameObject.AddComponent<VideoCallLayout>();
        layout.canvas = canvas;
        layout.window = window.Rect();
        layout.Apply(Screen.orientation);
        return home;
    }

    /// <summary>The camera button and the hang-up button reach the call manager through its object, as every button of the call does.</summary>
    private static void ToggleVideo()
    {
        if (GameObject.Find(TestHome.ObjectName)?.GetComponent<TestHome>() is { } home) home.ToggleVideo();
        else Debug.LogError("Missing game controller...");
    }

    private static GameObject Picture(Transform parent, Vector2 size)
    {
        var image = UI.RawImage(parent, "Picture");
        image.color = Color.White;
        image.Rect().Set(new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), Vector2.Zero, size);
        return image.gameObject;
    }

    private static void Caption(Button button, float size)
    {
        if (button.transform.Find("Text")?.gameObject.GetComponent<Label>() is not { } text) return;
        text.fontSize = size;
        text.bold = true;
    }
}
