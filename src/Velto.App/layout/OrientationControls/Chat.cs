using System.Diagnostics.CodeAnalysis;
using Velto.App.Scenes;
using Velto.Engine;

namespace OrientationControls;

/// <summary>
/// The chat panel's orientation component, kept across scenes with the panel. Beside a game (a
/// scene that leaves the panel room with its <see cref="ChatDock"/>, remembered as
/// <see cref="Game"/>) the panel is always shown in portrait, under the game, and in landscape only
/// while the player has switched it on with the landscape chat button; each switch is told to
/// the scenes (<see cref="OnToggleLandscapeChat"/>) so they can make room. Where no game leaves
/// it room (the lobby lays it out itself) the panel is shown. In the scenes of
/// <see cref="scenesWhereDisabled"/> the panel's canvas is off. Where the panel goes is
/// <see cref="ChatPanelLayout"/>'s work; this component decides whether it shows.
/// </summary>
public class Chat : Component
{
    public delegate void ToggleLandscapeChatHandler(bool active);

    private static readonly HostEvent<ToggleLandscapeChatHandler> Toggled = new();

    /// <summary>Class-wide: raised after each landscape switch with the new state.</summary>
    [SuppressMessage("Style", "IDE1006", Justification = "Named as the rest of the system knows it")]
    public static event ToggleLandscapeChatHandler? OnToggleLandscapeChat { add => Toggled.Add(value); remove => Toggled.Remove(value); }

    [SuppressMessage("Style", "IDE1006", Justification = "Named as the rest of the system knows it")]
    public RectTransform? Self;
    /// <summary>The canvas of <see cref="Self"/>, taken on first use.</summary>
    public Canvas? selfCanvas;
    /// <summary>The current scene's room for the panel, if it leaves one.</summary>
    [SuppressMessage("Style", "IDE1006", Justification = "Named as the rest of the system knows it")]
    public ChatDock? Game;
    /// <summary>The visible part of the panel.</summary>
    public GameObject? chatContainer;
    public bool landscapeChatActive;
    public List<string> scenesWhereDisabled = new();

    /// <summary>Flips the landscape chat and tells the scenes.</summary>
    public void ToggleLandscapeChat()
    {
        landscapeChatActive = !landscapeChatActive;
        Toggled.listeners?.Invoke(landscapeChatActive);
    }

    private bool DisabledHere => scenesWhereDisabled.Contains(SceneManager.activeSceneName);

    public override void _Start() => FollowScene();

    public override void _Update() => FollowScene();

    private void FollowScene()
    {
        selfCanvas ??= Self?.gameObject.GetComponentInParent<Canvas>() ?? GetComponent<Canvas>();
        var off = DisabledHere;
        if (selfCanvas is not null && selfCanvas.enabled == off) selfCanvas.enabled = !off;
        if (!off) SetGame();
    }

    /// <summary>Takes the current scene's room for the panel once the remembered one is gone.</summary>
    private void SetGame()
    {
        if (Game is { destroyed: false }) return;
        var dock = GetComponent<ChatPanelLayout>()?.dock;
        if (dock != Game) Game = dock;
    }

    public override void Portrait() => chatContainer?.SetActive(true);

    public override void Restart() => chatContainer?.SetActive(Game is not { destroyed: false } || landscapeChatActive);

    /// <summary>The game scene's landscape chat button: shown once the chat panel is found; a tap switches the landscape chat.</summary>
    public class LandscapeChatActiveToggle : Velto.Engine.Component
    {
        public Chat? chat;
        public Button? button;
        private double _lookAgainAt = double.NegativeInfinity;

        protected override void Start()
        {
            button?.onClick.AddListener(ToggleChat);
            ShowImage(false);
        }

        public void ToggleChat() => chat?.ToggleLandscapeChat();

        protected override void Update()
        {
            if (chat is { destroyed: false })
            {
                // Upright the panel always shows: the button has nothing to switch.
                ShowImage(GetOrientation() == ScreenOrientation.Landscape);
                return;
            }
            chat = null;
            ShowImage(false);
            if (host.time.time < _lookAgainAt) return;
            chat = host.FindObjectOfType<Chat>();
            if (chat is null) _lookAgainAt = host.time.time + 1;
        }

        private void ShowImage(bool shown)
        {
            if (button is not null && button.gameObject.activeSelf != shown) button.gameObject.SetActive(shown);
        }
    }
}
