using System.Numerics;
using Velto.App.Art;
using Velto.App.Layout;
using Velto.Engine;

namespace Velto.App.Scenes;

/// <summary>
/// Lays the baseball game out for the window. Landscape: the park fills the window, the HUD along
/// the top, the leaderboard's side bars over the stands left and right with the opponent's box
/// under the right one, the result scoreboard over the park's between them, the play button at the bottom with the batter and replay buttons beside it and
/// the chat (when switched on) at the right. Portrait: the park the full width at the top with
/// the opponent's box over its sky and the batter and replay buttons in its lower corner, the HUD
/// under it, then the side bars with the play button between them, and the TV and the chat below; the
/// result scoreboard shows over the park. The TV sits at the right above the chat button in landscape. The batter choice and the derby boards open over the
/// field.
/// </summary>
public sealed class SwingstarLayout : OrientationLayout
{
    public const float Pad = 12f;
    public const float Gap = 8f;
    /// <summary>The scoreboard upright, to fit over the park's width.</summary>
    public const float PortraitPopupScale = 0.68f;
    public const float PortraitDerbyScale = 0.8f;
    public const float PortraitWinnersScale = 0.78f;
    /// <summary>Canvas units above the top: where the winners panel waits upright while the derby boards show.</summary>
    private const float OffScreen = 4000f;

    public GameFrameView? frame;
    public RectTransform? sidebarLeft, sidebarRight, bingoBoard, opponent, popup, batterMenu, derbyBoard, batterButton, replayButton, chatButton, winners;
    public ChatDock? chatDock;
    /// <summary>The TV area: under the controls upright, the chat under it.</summary>
    public GameTvDock? tvDock;
    private bool _portrait;
    private Vector4 _laidFor;

    private static float BarWidth => LeaderboardParts.RowWidth + 2 * LeaderboardParts.RowGap;
    private static float BarHeight => 3 * LeaderboardParts.RowHeight + 4 * LeaderboardParts.RowGap;
    private static float PlaySize => GameFrameParts.PlaySize;
    private static readonly Vector2 Small = new(GameFrameParts.MenuWidth, 52);

    protected override void Lay(bool portrait)
    {
        _portrait = portrait;
        _laidFor = default;
        frame?.Lay(portrait);
        var side = portrait ? new Vector2(0, 1) : new Vector2(0, 0.5f);
        if (bingoBoard is not null) (bingoBoard.anchorMin, bingoBoard.anchorMax, bingoBoard.pivot) = (side, side, side);
        var centre = new Vector2(0.5f, 0.5f);
        var top = Pad + GameFrameParts.HudHeight + Gap;
        // Landscape: over the park's scoreboard, between the side bars, clear of the mound.
        popup?.Set(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, portrait ? -Gap : -top), SwingstarParts.PopupSize);
        batterMenu?.Set(centre, centre, centre, Vector2.Zero, SwingstarParts.BatterMenuSize);
        foreach (var (piece, scale) in new[] { (popup, portrait ? PortraitPopupScale : 1f), (batterMenu, portrait ? 0.78f : 1f), (derbyBoard, portrait ? PortraitDerbyScale : 1f),
                     (winners, portrait ? PortraitWinnersScale : 1f), (frame?.gameplayComplete, portrait ? 0.85f : 1f), (frame?.tournamentComplete, portrait ? 0.85f : 1f) })
            piece?.SetLocalScale(scale);
        // At the end of play the derby boards, the winners panel and the end notice show together, side by side.
        var noticeSize = frame?.gameplayComplete.sizeDelta ?? Vector2.Zero;
        if (portrait)
        {
            derbyBoard?.Set(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -Gap), SwingstarParts.DerbySize);
            var under = -(2 * Gap + SwingstarParts.DerbySize.Y * PortraitDerbyScale);
            foreach (var notice in new[] { frame?.gameplayComplete, frame?.tournamentComplete })
                notice?.Set(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, under), noticeSize);
            winners?.Set(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -Gap), winners.sizeDelta);
            return;
        }

        var leftX = BingoBoardParts.TabWidth + Pad;
        sidebarLeft?.Set(new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), new Vector2(leftX, -top), new Vector2(BarWidth, BarHeight));
        sidebarRight?.Set(new Vector2(1, 1), new Vector2(1, 1), new Vector2(1, 1), new Vector2(-Pad, -top), new Vector2(BarWidth, BarHeight));
        opponent?.Set(new Vector2(1, 1), new Vector2(1, 1), new Vector2(1, 1), new Vector2(-Pad, -(top + BarHeight + Gap)), SwingstarParts.OpponentSize);
        derbyBoard?.Set(new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), new Vector2(leftX, -top), SwingstarParts.DerbySize);
        foreach (var notice in new[] { frame?.gameplayComplete, frame?.tournamentComplete })
            notice?.Set(new Vector2(0, 0), new Vector2(0, 0), new Vector2(0, 0), new Vector2(leftX, Pad), noticeSize);
        winners?.Set(new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(-Pad, 0), winners.sizeDelta);
        var beside = PlaySize / 2 + 2 * Gap;
        batterButton?.Set(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 0), new Vector2(beside, 20), Small);
        replayButton?.Set(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 0), new Vector2(beside + Small.X + Gap, 20), Small);
        chatButton?.Set(new Vector2(1, 0), new Vector2(1, 0), new Vector2(1, 0), new Vector2(-Pad, Pad), Small);
        if (chatDock is not null) chatDock.landscapeTop = top;
        // The batter takes the lower left: the TV sits over the right field's stands, above the chat button.
        if (tvDock is not null)
        {
            tvDock.landscapeRight = true;
            tvDock.landscapeBottom = Pad + Small.Y + Gap;
        }
    }

    protected override void LateUpdate()
    {
        // Upright there is room above the chat for one board: the derby boards take the winners panel's place while they show.
        if (_portrait) winners?.SetAnchoredY(derbyBoard is { gameObject.activeSelf: true } ? OffScreen : -Gap);
        if (canvas is null || Camera.main is not { } cam) return;
        var units = canvas.rectTransform.rect.size;
        // The canvas takes its new units a frame after the window turns: both must have settled.
        var key = new Vector4(cam.pixelWidth, cam.pixelHeight, units.X, units.Y);
        if (key == _laidFor) return;
        _laidFor = key;
        if (_portrait) Portrait(cam, units);
        else cam.FitRect(Ballpark.WorldRect, cover: true);
    }

    private void Portrait(Camera cam, Vector2 units)
    {
        // The park the full width at the top of the view.
        var park = Ballpark.WorldRect;
        cam.FitWidth(park.width);
        var at = cam.transform.position;
        cam.transform.position = new Vector3(park.center.X, park.yMax - cam.orthographicSize, at.Z);
        var parkBottom = units.Y * park.height / (2 * cam.orthographicSize);

        // Over the park's sky: the opponent at the left, the two field buttons at the right; the scoreboard over the infield.
        opponent?.Set(new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), new Vector2(Gap, -Gap), SwingstarParts.OpponentSize);
        batterButton?.Set(new Vector2(1, 1), new Vector2(1, 1), new Vector2(1, 1), new Vector2(-Gap, -Gap), Small);
        replayButton?.Set(new Vector2(1, 1), new Vector2(1, 1), new Vector2(1, 1), new Vector2(-2 * Gap - Small.X, -Gap), Small);
        popup?.SetAnchoredY(-MathF.Max(Gap, parkBottom - Gap - SwingstarParts.PopupSize.Y * PortraitPopupScale));

        var hudTop = parkBottom + Gap;
        frame?.hud.SetAnchoredY(-hudTop);
        frame?.menuButton.SetAnchoredY(-hudTop - 22);
        var row = hudTop + GameFrameParts.HudHeightPortrait + Gap;
        var barWidth = (units.X - PlaySize - 4 * Gap) / 2;
        sidebarLeft?.Set(new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), new Vector2(Gap, -row), new Vector2(barWidth, BarHeight));
        sidebarRight?.Set(new Vector2(1, 1), new Vector2(1, 1), new Vector2(1, 1), new Vector2(-Gap, -row), new Vector2(barWidth, BarHeight));
        frame?.playButton.Set(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -row), new Vector2(PlaySize, PlaySize));
        var below = row + MathF.Max(BarHeight, PlaySize) + Gap;
        if (tvDock is not null) tvDock.portraitTop = below;
        else if (chatDock is not null) chatDock.portraitTop = below;
    }
}
