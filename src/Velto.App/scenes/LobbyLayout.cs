using System.Numerics;
using Velto.App.Layout;
using Velto.App.Realtime;
using Velto.Engine;

namespace Velto.App.Scenes;

/// <summary>
/// Lays the promo lobby out around the chat panel. Landscape: the player card beside the TV area
/// (under the card where the room left of the chat is too narrow for both) over the scheduled
/// list, the chat keeping the right edge; all stretch with the window, so a nearly square window
/// narrows them instead of running them under the chat. Portrait: card, TV area (the full width), list and chat stacked, the chat shortened so
/// the list keeps room for a few tournaments.
/// </summary>
public sealed class LobbyLayout : OrientationLayout
{
    /// <summary>The chat's height in portrait while the lobby is shown.</summary>
    public const float PortraitChatHeight = 260f;
    public const float Gap = 16f;
    /// <summary>The TV area's size beside the card in landscape (16:9).</summary>
    public static readonly Vector2 LandscapeTv = new(320, 180);
    /// <summary>The card's narrowest width with the TV area beside it.</summary>
    public const float MinCardWidth = 440f;

    public RectTransform? card, list, tv;
    private ChatPanelLayout? _chat;
    private bool _portrait;
    private bool? _tvBeside;

    protected override void Update()
    {
        base.Update();
        // The lobby creates the chat after it has been laid out.
        if (_chat is { destroyed: false }) return;
        _chat = GameObject.Find(ChatController.PanelName)?.GetComponent<ChatPanelLayout>();
        _chat?.UsePortraitHeight(PortraitChatHeight);
    }

    protected override void Lay(bool portrait)
    {
        const float m = ChatPanel.Margin;
        const float h = LobbyParts.CardHeight;
        _portrait = portrait;
        _tvBeside = null;
        if (portrait)
        {
            var tvHeight = (PortraitUnits.X - 2 * m) * 9f / 16f;
            card?.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -m), new Vector2(-2 * m, h));
            tv?.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -(m + h + Gap)), new Vector2(-2 * m, tvHeight));
            list?.Stretch(m, m + PortraitChatHeight + Gap, m, m + h + Gap + tvHeight + Gap);
        }
        else LayLandscape(TvFitsBeside());
    }

    protected override void LateUpdate()
    {
        if (_portrait) return;
        var beside = TvFitsBeside();
        if (beside != _tvBeside) LayLandscape(beside);
    }

    private bool TvFitsBeside() =>
        canvas is null || canvas.rectTransform.rect.width - (ChatPanel.Width + 3 * ChatPanel.Margin) >= MinCardWidth + LandscapeTv.X + Gap;

    private void LayLandscape(bool tvBeside)
    {
        const float m = ChatPanel.Margin;
        const float h = LobbyParts.CardHeight;
        _tvBeside = tvBeside;
        var right = ChatPanel.Width + 2 * m;
        if (tvBeside)
        {
            tv?.Set(new Vector2(1, 1), new Vector2(1, 1), new Vector2(1, 1), new Vector2(-right, -m), LandscapeTv);
            card?.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, 1), new Vector2(m, -m), new Vector2(-(right + m + LandscapeTv.X + Gap), h));
            list?.Stretch(m, m, right, m + LandscapeTv.Y + Gap);
            return;
        }
        card?.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, 1), new Vector2(m, -m), new Vector2(-(right + m), h));
        tv?.Set(new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), new Vector2(m, -(m + h + Gap)), LandscapeTv);
        list?.Stretch(m, m, right, m + h + Gap + LandscapeTv.Y + Gap);
    }
}
