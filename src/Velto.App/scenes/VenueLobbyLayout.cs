using System.Numerics;
using Velto.App.Layout;
using Velto.Engine;

namespace Velto.App.Scenes;

/// <summary>
/// Lays the venue lobby out. Landscape: the top bar over the tournament list, the next game's
/// panel at the right; the attract display's picture at the left and its countdown and sign-up
/// at the right. Portrait: bar, next game and list stacked; the picture over the countdown.
/// </summary>
public sealed class VenueLobbyLayout : OrientationLayout
{
    public const float Margin = 16f;
    public const float SideWidth = 380f;
    public const float PortraitNextHeight = 230f;

    public RectTransform? topBar, list, nextGame, pictureCard, column;
    /// <summary>The venue's name in the bar (no room for it upright) and the player's name after it.</summary>
    public GameObject? barTitle;
    public RectTransform? barPlayer, barPoints;
    /// <summary>The server's name in the bar: there is no room for it upright (the settings show it).</summary>
    public GameObject? barServer;
    public RectTransform? nextGamePicture;

    protected override void Lay(bool portrait)
    {
        const float m = Margin;
        var top = m + VenueLobbyParts.BarHeight + m;
        topBar?.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -m), new Vector2(-2 * m, VenueLobbyParts.BarHeight));
        barTitle?.SetActive(!portrait);
        if (nextGamePicture is not null) VenueLobbyParts.LayNextGame(nextGamePicture, portrait);
        barServer?.SetActive(!portrait);
        if (barPlayer is not null && barPoints is not null) VenueLobbyParts.LayBar(barPlayer, barPoints, portrait);
        if (portrait)
        {
            nextGame?.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -top), new Vector2(-2 * m, PortraitNextHeight));
            list?.Stretch(m, m, m, top + PortraitNextHeight + m);
            pictureCard?.Set(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -(VenueLobbyParts.BannerHeight + 12)), new Vector2(460, 340));
            column?.Set(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 16), new Vector2(508, 480));
            return;
        }
        nextGame?.Set(new Vector2(1, 0), new Vector2(1, 1), new Vector2(1, 0.5f), new Vector2(-m, (m - top) / 2), new Vector2(SideWidth, -(top + m)));
        list?.Stretch(m, m, m + SideWidth + m, top);
        pictureCard?.Set(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(48, -28), new Vector2(520, 500));
        column?.Set(new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(-40, -28), new Vector2(620, 480));
    }
}
