using System.Numerics;
using Velto.App.Art;
using Velto.App.Layout;
using Velto.Engine;

namespace Velto.App.Scenes;

/// <summary>
/// Lays the dance battle out for the window, live while it is resized. Landscape: the HUD along
/// the top, the stage filling the view with the dancers left and right, the leaderboard's side
/// bars at the edges, the name plates under the dancers either side of the play button, the
/// standings and chat buttons at the bottom right, the chat (when switched on) at the right. Portrait:
/// the view widens (a larger camera) and the dancers come closer, the name plates side by side under
/// them, then the side bars with the play button between, the TV and the chat under them and the standings
/// button under the HUD between the dancers' heads; in landscape the TV sits in the lower left corner; the standings boards open from the top. The points that pop up over a dancer follow its head.
/// </summary>
public sealed class CoinTangoLayout : OrientationLayout
{
    public const float Pad = 12f;
    public const float Gap = 8f;
    /// <summary>Portrait: the camera sees more of the stage, the floor running on below it, and the dancers stand high enough to leave room for the TV and the chat.</summary>
    public const float PortraitHalfHeight = 9.3f;
    public const float PortraitCameraY = -4.1f;

    public GameFrameView? frame;
    public RectTransform? sidebarLeft, sidebarRight, bingoBoard, myPlate, opponentPlate, myPointsSpot, opponentPointsSpot, standingsButton, chatButton, standingsView;
    public ChatDock? chatDock;
    /// <summary>The TV area: under the side bars upright, the chat under it.</summary>
    public GameTvDock? tvDock;
    public Transform? mySpot, opponentSpot;
    /// <summary>World height of a dancer, from its feet to the top of its head.</summary>
    public float dancerHeight = 2.2f;
    private bool _portrait;

    private static float BarWidth => LeaderboardParts.RowWidth + 2 * LeaderboardParts.RowGap;
    private static float BarHeight => 3 * LeaderboardParts.RowHeight + 4 * LeaderboardParts.RowGap;
    private static float PlaySize => GameFrameParts.PlaySize;

    protected override void Lay(bool portrait)
    {
        _portrait = portrait;
        frame?.Lay(portrait);
        if (Camera.main is { } cam)
        {
            cam.orthographicSize = portrait ? PortraitHalfHeight : CoinTangoScene.ViewHalfHeight;
            cam.transform.position = new Vector3(0, portrait ? PortraitCameraY : 0, -10);
        }
        var x = portrait ? CoinTangoScene.SpotXPortrait : CoinTangoScene.SpotX;
        if (mySpot is not null) mySpot.localPosition = new Vector3(-x, CoinTangoScene.FeetY, 0);
        if (opponentSpot is not null) opponentSpot.localPosition = new Vector3(x, CoinTangoScene.FeetY, 0);
        var side = portrait ? new Vector2(0, 1) : new Vector2(0, 0.5f);
        if (bingoBoard is not null) (bingoBoard.anchorMin, bingoBoard.anchorMax, bingoBoard.pivot) = (side, side, side);
        var plate = CoinTangoScene.PlateSize;
        if (portrait)
        {
            // Between the dancers' heads, under the HUD.
            var hudBottom = Pad + GameFrameParts.HudHeightPortrait;
            standingsButton?.Set(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -hudBottom - Gap), new Vector2(136, 40));
            StandingsCaption(TypeScale.Body);
            // The boards from the top, over the HUD and clear of the chat under the game, as wide as the window allows.
            standingsView?.Set(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -Gap),
                new Vector2(MathF.Min(StandingsParts.Width, PortraitUnits.X - 2 * Gap), StandingsParts.Height));
            return;
        }
        var leftBar = BingoBoardParts.TabWidth + Pad;
        sidebarLeft?.Set(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(leftBar, -40), new Vector2(BarWidth, BarHeight));
        sidebarRight?.Set(new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(-Pad, -40), new Vector2(BarWidth, BarHeight));
        var beside = PlaySize / 2 + 2 * Gap;
        myPlate?.Set(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(1, 0), new Vector2(-beside, 20), plate);
        opponentPlate?.Set(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 0), new Vector2(beside, 20), plate);
        chatButton?.Set(new Vector2(1, 0), new Vector2(1, 0), new Vector2(1, 0), new Vector2(-Pad, 20), new Vector2(GameFrameParts.MenuWidth, 52));
        standingsButton?.Set(new Vector2(1, 0), new Vector2(1, 0), new Vector2(1, 0), new Vector2(-Pad, 20 + 52 + Gap), new Vector2(160, 52));
        StandingsCaption(TypeScale.Button);
        standingsView?.Set(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(StandingsParts.Width, StandingsParts.Height));
        if (chatDock is not null) chatDock.landscapeTop = Pad + GameFrameParts.HudHeight + Gap;
    }

    private void StandingsCaption(float size)
    {
        if (standingsButton?.gameObject.GetComponentInChildren<Label>() is { } caption) caption.fontSize = size;
    }

    protected override void LateUpdate()
    {
        if (canvas is null || Camera.main is not { } cam || cam.pixelHeight <= 0) return;
        var units = canvas.rectTransform.rect.size;
        Follow(cam, units, mySpot, myPointsSpot);
        Follow(cam, units, opponentSpot, opponentPointsSpot);
        if (_portrait) Portrait(cam, units);
    }

    /// <summary>Puts a points spot over the head of the dancer standing at <paramref name="spot"/>.</summary>
    private void Follow(Camera cam, Vector2 units, Transform? spot, RectTransform? points)
    {
        if (spot is null || points is null) return;
        var head = ToCanvas(cam, spot.position + new Vector3(0, dancerHeight, 0), units);
        var at = new Vector2(head.X - units.X / 2, -head.Y);
        if (points.anchoredPosition == at && points.anchorMin == new Vector2(0.5f, 1)) return;
        points.Set(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 0), at, new Vector2(10, 10));
    }

    /// <summary>Under the dancers' feet: the plates side by side, then the side bars either side of the play button.</summary>
    private void Portrait(Camera cam, Vector2 units)
    {
        var feet = ToCanvas(cam, new Vector3(0, CoinTangoScene.FeetY, 0), units).Y;
        var plateTop = feet + Gap;
        var half = (units.X - 3 * Gap) / 2;
        var size = new Vector2(half, CoinTangoScene.PlateSize.Y);
        myPlate?.Set(new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), new Vector2(Gap, -plateTop), size);
        opponentPlate?.Set(new Vector2(1, 1), new Vector2(1, 1), new Vector2(1, 1), new Vector2(-Gap, -plateTop), size);
        var row = plateTop + size.Y + Gap;
        var barWidth = (units.X - PlaySize - 4 * Gap) / 2;
        sidebarLeft?.Set(new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), new Vector2(Gap, -row), new Vector2(barWidth, BarHeight));
        sidebarRight?.Set(new Vector2(1, 1), new Vector2(1, 1), new Vector2(1, 1), new Vector2(-Gap, -row), new Vector2(barWidth, BarHeight));
        frame?.playButton.Set(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -row - (BarHeight - PlaySize) / 2), new Vector2(PlaySize, PlaySize));
        // The TV and the chat take the rest of the height under the game.
        if (tvDock is not null) tvDock.portraitTop = row + BarHeight + Gap;
        else if (chatDock is not null) chatDock.portraitTop = row + BarHeight + Gap;
    }

    /// <summary>A world point in canvas units from the top-left.</summary>
    private static Vector2 ToCanvas(Camera cam, Vector3 world, Vector2 units)
    {
        var screen = cam.WorldToScreenPoint(world);
        return new Vector2(screen.X / cam.pixelWidth * units.X, screen.Y / cam.pixelHeight * units.Y);
    }
}
