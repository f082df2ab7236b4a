using System.Numerics;
using Velto.App.Layout;
using Velto.App.Realtime;
using Velto.Engine;

namespace Velto.App.Scenes;

/// <summary>Places the chat panel for the window's orientation: at the right edge in landscape, across the lower part in portrait.</summary>
public sealed class ChatPanelLayout : OrientationLayout
{
    /// <summary>Height of the panel in portrait, in canvas units of the 540×960 portrait screen.</summary>
    public const float PortraitHeight = 600f;

    public RectTransform? panel;
    public ChatController? controller;
    protected override void Lay(bool portrait)
    {
        const float m = ChatPanel.Margin;
        if (portrait)
            panel?.Set(new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(0, m), new Vector2(-2 * m, PortraitHeight));
        else
            panel?.Set(new Vector2(1, 0), new Vector2(1, 1), new Vector2(1, 0.5f), new Vector2(-m, 0), new Vector2(ChatPanel.Width, -2 * m));
        var width = portrait ? PortraitUnits.X - 2 * m : ChatPanel.Width;
        controller?.SetMessageWidth(width - ChatPanel.LineChrome);
    }
}
