using System.Numerics;
using Velto.App.Art;
using Velto.App.Realtime;
using Velto.Engine;

namespace Velto.App.Scenes;

/// <summary>
/// The room a game scene leaves for the chat panel kept across scenes: in portrait the panel
/// starts at <see cref="portraitTop"/> and reaches down to the bottom; in landscape it sits at
/// the right from <see cref="landscapeTop"/> down to <see cref="landscapeBottom"/>, while the player has switched it on with the
/// scene's landscape chat button (<see cref="OrientationControls.Chat.LandscapeChatActiveToggle"/>).
/// Canvas units from the top.
/// </summary>
public class ChatDock : Component
{
    public float portraitTop;
    public float landscapeTop;
    /// <summary>Room kept under the landscape panel for the scene's chat button at the bottom right, so the panel can be switched off again.</summary>
    public float landscapeBottom = ButtonRoom;
    public const float ButtonRoom = 80f;
    /// <summary>The caption of a game scene's landscape chat button.</summary>
    public const string ChatText = "CHAT";
    /// <summary>
    /// A game scene's chat room on its canvas: the dock and the landscape chat button (placed by
    /// the scene's layout) that switches the panel on and off beside the game.
    /// </summary>
    public static (ChatDock dock, Button button) AddToGame(Canvas canvas)
    {
        var button = UI.Button(canvas.transform, ChatText, "ChatButton", Palette.Secondary, new Vector2(GameFrameParts.MenuWidth, 52));
        var dock = canvas.gameObject.AddComponent<ChatDock>();
        canvas.gameObject.AddComponent<OrientationControls.Chat.LandscapeChatActiveToggle>().button = button;
        return (dock, button);
    }

    private ChatPanelLayout? _layout;
    private float _appliedPortrait = float.NaN, _appliedLandscape = float.NaN;
    private double _lookedAt = double.NegativeInfinity;

    protected override void Start() => Take();

    /// <summary>A chat panel has taken this room.</summary>
    public bool docked => _layout is { destroyed: false };

    /// <summary>A chat panel has taken this room and shows in it.</summary>
    public bool shown => _layout is { destroyed: false, panel: { } panel } && panel.gameObject.activeInHierarchy;

    private void Take()
    {
        _lookedAt = host.time.time;
        _layout = GameObject.Find(ChatController.PanelName)?.GetComponent<ChatPanelLayout>();
        _layout?.Dock(this);
        (_appliedPortrait, _appliedLandscape) = (portraitTop, landscapeTop);
    }

    protected override void LateUpdate()
    {
        // A scene opened without the lobby has no panel yet: look again once a second.
        if (_layout is not { destroyed: false }) { if (host.time.time - _lookedAt >= 1) Take(); }
        else if (MathF.Abs(portraitTop - _appliedPortrait) > 0.5f || MathF.Abs(landscapeTop - _appliedLandscape) > 0.5f)
        {
            (_appliedPortrait, _appliedLandscape) = (portraitTop, landscapeTop);
            _layout.Relay();
        }
    }

    protected override void OnDestroy()
    {
        if (_layout is { destroyed: false }) _layout.Dock(null);
    }
}
