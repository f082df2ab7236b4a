using System.Numerics;
using Velto.App.Layout;
using Velto.Engine;

namespace Velto.App.Scenes;

/// <summary>
/// Lays the lobby and the chat panel out for the window's orientation: side by side in landscape
/// (chat at the right edge), stacked in portrait (player card on top, chat filling the lower part),
/// again whenever the window turns.
/// </summary>
public sealed class LobbyLayout : OrientationLayout
{
    public RectTransform? card, placeholder;
    protected override void Lay(bool portrait)
    {
        const float m = ChatPanel.Margin;
        if (portrait)
        {
            card?.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -m), new Vector2(-2 * m, 140));
            placeholder?.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -m - 150), new Vector2(-2 * m, 120));
        }
        else
        {
            card?.Set(new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), new Vector2(m, -m), new Vector2(520, 140));
            placeholder?.Set(new Vector2(0, 0), new Vector2(1, 1), new Vector2(0.5f), new Vector2(-(ChatPanel.Width + m) / 2, 0), new Vector2(-(ChatPanel.Width + m), 0));
        }
    }
}
