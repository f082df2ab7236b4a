using System.Numerics;
using Velto.App.Layout;
using Velto.App.Realtime;
using Velto.Engine;

namespace Velto.App.Scenes;

/// <summary>
/// Places the chat panel for the window's orientation: at the right edge in landscape, across the
/// lower part in portrait. The chat outlives scenes, so a scene that needs another portrait height
/// sets it with <see cref="UsePortraitHeight"/>. A game scene docks the panel instead
/// (<see cref="ChatDock"/>): in portrait it then fills the screen below the game, and in
/// landscape it stands beside the game. Whether it shows is the panel's
/// <see cref="OrientationControls.Chat"/>'s to say.
/// </summary>
public sealed class ChatPanelLayout : OrientationLayout
{
    /// <summary>Height of the panel in portrait, in canvas units of the 540×960 portrait screen, until a scene sets its own.</summary>
    public const float PortraitHeight = 600f;

    public RectTransform? panel;
    public ChatController? controller;
    public float portraitHeight = PortraitHeight;
    private ChatDock? _dock;

    /// <summary>The game scene's room for the panel, while there is one.</summary>
    public ChatDock? dock => _dock is { destroyed: false } d ? d : null;

    /// <summary>Gives the panel another height in portrait, at once if the window is upright.</summary>
    public void UsePortraitHeight(float height)
    {
        if (Math.Abs(portraitHeight - height) < 0.5f) return;
        portraitHeight = height;
        Relay();
    }

    /// <summary>A game scene's dock takes the panel until it is gone.</summary>
    public void Dock(ChatDock? dock)
    {
        _dock = dock;
        Relay();
    }

    /// <summary>Lays the panel out again (the scene's room for it changed).</summary>
    public void Relay() => Apply(Screen.orientation);

    protected override void Lay(bool portrait)
    {
        const float m = ChatPanel.Margin;
        var dock = this.dock;
        if (dock is null)
        {
            if (portrait)
                panel?.Set(new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(0, m), new Vector2(-2 * m, portraitHeight));
            else
                panel?.Set(new Vector2(1, 0), new Vector2(1, 1), new Vector2(1, 0.5f), new Vector2(-m, 0), new Vector2(ChatPanel.Width, -2 * m));
        }
        else if (portrait)
        {
            panel?.Set(new Vector2(0, 0), new Vector2(1, 1), new Vector2(0.5f, 0), new Vector2(0, m), new Vector2(-2 * m, -(dock.portraitTop + m)));
        }
        else
        {
            panel?.Set(new Vector2(1, 0), new Vector2(1, 1), new Vector2(1, 0), new Vector2(-m, dock.landscapeBottom), new Vector2(ChatPanel.Width, -(dock.landscapeTop + dock.landscapeBottom)));
        }
        var width = portrait ? PortraitUnits.X - 2 * m : ChatPanel.Width;
        controller?.SetMessageWidth(width - ChatPanel.LineChrome);
    }
}
