using System.Numerics;
using Velto.App.Art;
using Velto.App.Core;
using Velto.App.Layout;
using Velto.App.Realtime;
using Velto.Engine;

namespace Velto.App.Account;

/// <summary>
/// "Log out" for a device that passes from guest to guest: after a confirmation it clears the
/// stored password and the realtime session key from the session, ends the realtime session,
/// lets go of the chat panel with the guest's lines and returns to "Login", whose inputs are then
/// empty. A player who never logs out keeps the prefilled login of the next start. A scene (the
/// lobby, a game's menu) adds the button and its confirmation with one call, <see cref="Build"/>;
/// the button sits in its parent's top-right corner, as in a panel's title row, unless moved.
/// </summary>
public sealed class Logout : Component
{
    public const string ObjectName = "Logout";
    public const string ButtonText = "Log out";
    public const string QuestionTitle = "Log out?";
    public const string QuestionText = "The next guest starts with an empty login. You need your password to log in again.";
    /// <summary>Above the scene's canvases and the chat panel's.</summary>
    public const int SortingOrder = 50;

    public Button openButton = null!;
    public GameObject confirmWindow = null!;
    public Button confirmButton = null!;
    public Button cancelButton = null!;
    /// <summary>The scene loaded after logging out.</summary>
    public string loginScene = Scenes.Scenes.Login;

    protected override void Awake()
    {
        openButton.onClick.AddListener(Ask);
        confirmButton.onClick.AddListener(LogOut);
        cancelButton.onClick.AddListener(Cancel);
    }

    public void Ask() => confirmWindow.SetActive(true);

    public void Cancel() => confirmWindow.SetActive(false);

    /// <summary>Forgets this guest on the device and returns to the login screen.</summary>
    public void LogOut()
    {
        confirmWindow.SetActive(false);
        openButton.interactable = false;
        var sessions = SessionManager.FindOrCreate();
        sessions.LogEvent("Logout");
        var session = sessions.sessionData;
        session.password = "";
        session.realtimeSessionKey = "";
        GameObject.Find(RealtimeSessionManager.ObjectName)?.GetComponent<RealtimeSessionManager>()?.Logout();
        // The chat panel outlives scenes; the next guest must not find this one's lines in it.
        if (GameObject.Find(ChatController.PanelName) is { } chat) GameObject.Destroy(chat);
        Debug.Log($"{name} :: LogOut :: the session forgets the password and the realtime session; back to {loginScene}");
        SceneManager.LoadSceneAsync(loginScene);
    }

    /// <summary>The "Log out" button in the top-right corner of <paramref name="parent"/> and its confirmation on a canvas of its own.</summary>
    public static Logout Build(Transform parent)
    {
        var open = UI.Button(parent, ButtonText, "LogoutButton", Palette.PanelRaised, new Vector2(130, 40));
        open.GetComponentInChildren<Label>()!.fontSize = TypeScale.Body;
        var corner = new Vector2(1, 1);
        open.Rect().Set(corner, corner, corner, new Vector2(-14, -10), new Vector2(130, 40));

        var canvas = UI.Canvas("LogoutConfirm", sortingOrder: SortingOrder);
        var (backdrop, panel) = ModalWindow.Build(canvas.transform, new Vector2(560, 280));
        var title = UI.Label(panel.transform, QuestionTitle, TypeScale.Title, TextAnchor.MiddleCenter, Palette.Text, "Title");
        title.bold = true;
        title.Rect().Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -20), new Vector2(-40, 50));
        var text = UI.Label(panel.transform, QuestionText, TypeScale.Body + 2, TextAnchor.MiddleCenter, Palette.Text, "Text");
        text.enableWordWrapping = true;
        text.Rect().Stretch(32, 96, 32, 76);
        var row = DialogButtons.Row(panel.transform, 440);
        var cancel = UI.Button(row, "Stay", "StayButton", Palette.PanelBorder);
        var confirm = UI.Button(row, ButtonText, "ConfirmLogoutButton", Palette.Primary);
        backdrop.gameObject.AddComponent<FocusScope>().cancelButton = cancel;
        backdrop.gameObject.SetActive(false);

        // Added while inactive so the references are set before it wakes.
        var wasActive = open.gameObject.activeSelf;
        open.gameObject.SetActive(false);
        var logout = open.gameObject.AddComponent<Logout>();
        logout.openButton = open;
        logout.confirmWindow = backdrop.gameObject;
        logout.confirmButton = confirm;
        logout.cancelButton = cancel;
        open.gameObject.SetActive(wasActive);
        return logout;
    }
}
