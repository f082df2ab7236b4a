using System.Numerics;
using Velto.App.Layout;
using Velto.Engine;

namespace Velto.App.Scenes;

/// <summary>
/// Lays the fishing game out for the window, live while it is resized. Landscape: the HUD along
/// the top, the end clock under it, the leaderboard's side bars left and right, the board fitted
/// between them above the play button, the bingo board folding out from the left edge, the TV
/// in the lower left corner and the chat (when switched on) at the right. Portrait: the board the full width at the top (its
/// orientation components do that), the HUD under it, then the side bars with the clock and the
/// play button between them, and the TV and the chat below. The play button always stays clear of the
/// open bingo board. The journey game's TV hangs under the HUD at the left in landscape (its trail
/// takes the lower left) and shares the trail's row upright. The end of play's winners panel, end
/// notices and lobby countdown lie apart from each other and clear of the closed bingo board's
/// tab: upright above the TV and the chat, in landscape beside the TV and left of the chat while
/// they show.
/// </summary>
public sealed class NorthwoodsCatchLayout : OrientationLayout
{
    public const float Pad = 12f;
    public const float Gap = 8f;
    public static readonly Vector2 ClockSize = new(220, 40);
    /// <summary>The end clock's time at the pill's right in landscape (the caption has the rest).</summary>
    public const float ClockTimeWidth = 112f;
    public const float PortraitNoticeScale = 0.85f;

    public GameFrameView? frame;
    public RectTransform? sidebarLeft, sidebarRight, bingoBoard, clock, chatButton, freeplayNotice;
    /// <summary>The leaderboard's winners panel.</summary>
    public RectTransform? winners;
    /// <summary>Holds the board: fitted to the free area in landscape, left to the board's own portrait layout upright.</summary>
    public Transform? boardAnchor;
    public SpriteRenderer? boardFrame;
    public ChatDock? chatDock;
    /// <summary>The journey game's trail and puzzle board (absent in the fishing game): under the board at the left and right in landscape, in a row above the chat upright.</summary>
    public RectTransform? trail, puzzle;
    /// <summary>The TV area: under the controls upright, the chat under it.</summary>
    public GameTvDock? tvDock;
    private bool _portrait;

    public const float PuzzleSize = 150f;
    public const float PuzzleSizePortrait = 100f;
    /// <summary>The journey's TV in landscape: between the HUD and the left side bar.</summary>
    public static readonly Vector2 JourneyTvSize = new(208, 117);

    private static float BarWidth => LeaderboardParts.RowWidth + 2 * LeaderboardParts.RowGap;
    private static float BarHeight => 3 * LeaderboardParts.RowHeight + 4 * LeaderboardParts.RowGap;
    private static float PlaySize => GameFrameParts.PlaySize;
    /// <summary>The left side bar's left edge in landscape: clear of the closed bingo board's tab at the screen's edge.</summary>
    private static float LeftBarX => BingoBoardParts.TabWidth + Pad;

    protected override void Lay(bool portrait)
    {
        _portrait = portrait;
        frame?.Lay(portrait);
        freeplayNotice?.SetLocalScale(portrait ? PortraitNoticeScale : 1f);
        // Over the middle of the screen in landscape; over the board upright (placed as the board settles).
        freeplayNotice?.Set(new Vector2(0.5f, portrait ? 1 : 0.5f), new Vector2(0.5f, portrait ? 1 : 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, NorthwoodsFreeplayParts.NoticeSize);
        // The bingo board folds out from the left edge: in the middle in landscape, from the top upright.
        var side = portrait ? new Vector2(0, 1) : new Vector2(0, 0.5f);
        if (bingoBoard is not null) (bingoBoard.anchorMin, bingoBoard.anchorMax, bingoBoard.pivot) = (side, side, side);
        // Upright the clock between the side bars has room for the time alone.
        if (clock?.Find("Caption") is { } caption) caption.gameObject.SetActive(!portrait);
        if (clock?.Find("ClockText")?.gameObject.GetComponent<Label>() is { } time)
        {
            time.alignment = portrait ? TextAnchor.MiddleCenter : TextAnchor.MiddleRight;
            time.Rect().Stretch(portrait ? 8 : ClockSize.X - ClockTimeWidth, 0, portrait ? 8 : 16, 0);
        }
        if (portrait) return;
        var top = Pad + GameFrameParts.HudHeight + Gap;
        // Right of the closed bingo board's tab.
        sidebarLeft?.Set(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(LeftBarX, -Pad), new Vector2(BarWidth, BarHeight));
        sidebarRight?.Set(new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(-Pad, -Pad), new Vector2(BarWidth, BarHeight));
        chatButton?.Set(new Vector2(1, 0), new Vector2(1, 0), new Vector2(1, 0), new Vector2(-Pad, Pad), new Vector2(GameFrameParts.MenuWidth, 52));
        if (chatDock is not null) chatDock.landscapeTop = top;
    }

    protected override void LateUpdate()
    {
        if (canvas is null) return;
        var units = canvas.rectTransform.rect.size;
        if (_portrait) Portrait(units);
        else Landscape(units);
    }

    private void Landscape(Vector2 units)
    {
        // The play button moves right of the open bingo board where the window is narrow.
        var clear = BingoBoardParts.Width + BingoBoardParts.TabWidth + Gap + PlaySize / 2;
        frame?.playButton.SetAnchoredX(MathF.Max(0, clear - units.X / 2));
        LayJourney(units);
        // The end of play keeps clear of a shown TV (at the left, or at the right edge) and of a shown chat.
        var endLeft = LeftBarX;
        var right = units.X - Pad - (chatDock is { shown: true } ? ChatPanel.Width + ChatPanel.Margin : 0);
        if (tvDock is { area.gameObject.activeInHierarchy: true } tv)
        {
            if (tv.landscapeRight) right = MathF.Min(right, units.X - GameTvDock.Margin - tv.landscapeSize.X - Gap);
            else endLeft = GameTvDock.Margin + tv.landscapeLeft + tv.landscapeSize.X + Gap;
        }
        // Under the HUD; once the winners show, over the end notice.
        if (!LayEndOfPlay(Rect.MinMax(endLeft, Pad, right, units.Y - Pad), clock) && clock is not null)
            Place(clock, new Vector2(0.5f, 1), new Vector2(units.X / 2, Pad + GameFrameParts.HudHeight + Gap), 1, ClockSize);
        if (boardAnchor is null || Camera.main is not { } cam) return;
        var left = LeftBarX + BarWidth + Pad;
        var top = Pad + GameFrameParts.HudHeight + Gap + ClockSize.Y + Gap;
        var bottom = 20 + PlaySize + Gap;
        var area = Rect.MinMax(left, top, units.X - left, units.Y - bottom);
        if (area.width <= 0 || area.height <= 0) return;
        var a = ToWorld(cam, area.min, units);
        var b = ToWorld(cam, area.max, units);
        var size = NorthwoodsBoardParts.BoardSize;
        var scale = MathF.Min(MathF.Abs(b.X - a.X) / size.X, MathF.Abs(b.Y - a.Y) / size.Y);
        var at = new Vector3((a.X + b.X) / 2, (a.Y + b.Y) / 2, 0);
        if (boardAnchor.localPosition != at) boardAnchor.localPosition = at;
        var s = new Vector3(scale, scale, 1);
        if (boardAnchor.localScale != s) boardAnchor.localScale = s;
    }

    private void Portrait(Vector2 units)
    {
        if (boardAnchor is not null)
        {
            if (boardAnchor.localPosition != Vector3.Zero) boardAnchor.localPosition = Vector3.Zero;
            if (boardAnchor.localScale != Vector3.One) boardAnchor.localScale = Vector3.One;
        }
        // Everything stacks under the board's lower edge.
        var board = BoardBottom(units);
        var hudTop = board + Gap;
        freeplayNotice?.SetAnchoredY(-MathF.Max(board / 2, NorthwoodsFreeplayParts.NoticeSize.Y * PortraitNoticeScale / 2 + Gap));
        frame?.hud.SetAnchoredY(-hudTop);
        frame?.menuButton.SetAnchoredY(-hudTop - 22);
        var row = hudTop + GameFrameParts.HudHeightPortrait + Gap;
        var barWidth = (units.X - PlaySize - 4 * Gap) / 2;
        sidebarLeft?.Set(new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), new Vector2(Gap, -row), new Vector2(barWidth, BarHeight));
        sidebarRight?.Set(new Vector2(1, 1), new Vector2(1, 1), new Vector2(1, 1), new Vector2(-Gap, -row), new Vector2(barWidth, BarHeight));
        clock?.Set(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -row), new Vector2(PlaySize + 2 * Gap, ClockSize.Y));
        clock?.SetLocalScale(1);
        // Below the bingo board's lower edge, so the open board never covers it.
        var bingoBottom = bingoBoard is null ? 0 : -bingoBoard.anchoredPosition.Y + bingoBoard.rect.height;
        var playTop = MathF.Max(row + ClockSize.Y + Gap, bingoBottom + Gap);
        frame?.playButton.Set(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -playTop), new Vector2(PlaySize, PlaySize));
        var below = MathF.Max(row + BarHeight, playTop + PlaySize) + Gap;
        LayEndOfPlay(Rect.MinMax(BingoBoardParts.TabWidth + Gap, Gap, units.X - Gap, below - Gap), null);
        if (puzzle is not null)
        {
            // The journey has no height to spare: the TV, the trail and the puzzle share a row above the chat.
            var p = PuzzleSizePortrait;
            puzzle.Set(new Vector2(1, 1), new Vector2(1, 1), new Vector2(1, 1), new Vector2(-Gap, -below), new Vector2(p, p));
            var left = Gap;
            if (tvDock is not null)
            {
                tvDock.portraitRowHeight = p;
                tvDock.portraitLeft = Gap;
                tvDock.portraitTop = below;
                left += p * OrientationControls.Stream.Aspect + Gap;
            }
            var width = units.X - left - p - 2 * Gap;
            var height = width * Art.JourneyArt.TrailSize.Y / Art.JourneyArt.TrailSize.X;
            trail?.Set(new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), new Vector2(left, -(below + (p - height) / 2)), new Vector2(width, height));
            if (chatDock is not null) chatDock.portraitTop = below + p + Gap;
            return;
        }
        if (tvDock is not null) tvDock.portraitTop = below;
        else if (chatDock is not null) chatDock.portraitTop = below;
    }

    /// <summary>
    /// The winners panel (its crown above it) and, stacked beside it or under it, the end notice
    /// (both notices share the place) over the lobby countdown: centred in the room, whichever
    /// way shows them larger, at most at full size. While the winners panel shows, the given clock
    /// tops the notices; tells whether it was placed there.
    /// </summary>
    private bool LayEndOfPlay(Rect room, RectTransform? clockBeside)
    {
        if (winners is null || frame is null || room.width <= 0 || room.height <= 0) return false;
        var panel = winners.sizeDelta + new Vector2(0, LeaderboardParts.CrownRise);
        var notice = frame.gameplayComplete.sizeDelta;
        var countdown = frame.lobbyCountdown.sizeDelta;
        var withClock = clockBeside is not null && winners.gameObject.activeSelf;
        var notes = new Vector2(MathF.Max(notice.X, countdown.X), notice.Y + Gap + countdown.Y + (withClock ? ClockSize.Y + Gap : 0));
        var row = new Vector2(panel.X + Gap + notes.X, MathF.Max(panel.Y, notes.Y));
        var column = new Vector2(MathF.Max(panel.X, notes.X), panel.Y + Gap + notes.Y);
        float Fit(Vector2 size) => MathF.Min(1, MathF.Min(room.width / size.X, room.height / size.Y));
        var beside = Fit(row) >= Fit(column);
        var group = beside ? row : column;
        var s = Fit(group);
        var at = room.center - group * s / 2;
        // Offsets inside the group at full size.
        var panelAt = beside ? Vector2.Zero : new Vector2((group.X - panel.X) / 2, 0);
        var notesAt = beside ? new Vector2(panel.X + Gap, (group.Y - notes.Y) / 2) : new Vector2((group.X - notes.X) / 2, panel.Y + Gap);
        var corner = new Vector2(0, 1);
        if (withClock)
        {
            Place(clockBeside!, corner, at + (notesAt + new Vector2((notes.X - ClockSize.X) / 2, 0)) * s, s, ClockSize);
            notesAt.Y += ClockSize.Y + Gap;
        }
        var noticeAt = at + (notesAt + new Vector2((notes.X - notice.X) / 2, 0)) * s;
        Place(winners, corner, at + (panelAt + new Vector2(0, LeaderboardParts.CrownRise)) * s, s);
        Place(frame.gameplayComplete, corner, noticeAt, s);
        Place(frame.tournamentComplete, corner, noticeAt, s);
        Place(frame.lobbyCountdown, corner, at + (notesAt + new Vector2((notes.X - countdown.X) / 2, notice.Y + Gap)) * s, s);
        return withClock;
    }

    /// <summary>
    /// Puts a piece's point <paramref name="anchor"/> (its pivot, on the same point of the canvas)
    /// at a point in canvas units from the top left, at a scale (and a size, if given); writes only what changes.
    /// </summary>
    private void Place(RectTransform rt, Vector2 anchor, Vector2 at, float scale, Vector2? size = null)
    {
        var units = canvas?.rectTransform.rect.size ?? Vector2.Zero;
        var position = new Vector2(at.X - anchor.X * units.X, -(at.Y - (1 - anchor.Y) * units.Y));
        var wanted = size ?? rt.sizeDelta;
        if (rt.anchorMin != anchor || rt.anchorMax != anchor || rt.pivot != anchor || rt.anchoredPosition != position || rt.sizeDelta != wanted)
            rt.Set(anchor, anchor, anchor, position, wanted);
        rt.SetLocalScale(scale);
    }

    /// <summary>Landscape: the trail right of the bingo board's tab and the puzzle left of the chat button, both under the board.</summary>
    private void LayJourney(Vector2 units)
    {
        if (puzzle is null) return;
        puzzle.Set(new Vector2(1, 0), new Vector2(1, 0), new Vector2(1, 0), new Vector2(-(Pad + GameFrameParts.MenuWidth + Gap), Gap), new Vector2(PuzzleSize, PuzzleSize));
        var room = units.X / 2 - PlaySize / 2 - Gap - LeftBarX;
        var width = MathF.Min(Art.JourneyArt.TrailSize.X, room);
        var height = width * Art.JourneyArt.TrailSize.Y / Art.JourneyArt.TrailSize.X;
        trail?.Set(new Vector2(0, 0), new Vector2(0, 0), new Vector2(0, 0), new Vector2(LeftBarX, 20 + (PlaySize - height) / 2), new Vector2(width, height));
    }

    /// <summary>The board frame's lower edge in canvas units from the top.</summary>
    private float BoardBottom(Vector2 units)
    {
        if (boardFrame is null || Camera.main is not { } cam || cam.pixelHeight <= 0) return 0;
        var screen = cam.WorldToScreenPoint(new Vector3(0, boardFrame.bounds.min.Y, 0));
        return screen.Y / cam.pixelHeight * units.Y;
    }

    /// <summary>A point in canvas units from the top-left, in the world.</summary>
    private static Vector3 ToWorld(Camera cam, Vector2 point, Vector2 units) =>
        cam.ScreenToWorldPoint(new Vector3(point.X / units.X * cam.pixelWidth, point.Y / units.Y * cam.pixelHeight, 0));
}

/// <summary>Small edits of a rectangle that write only what changes.</summary>
internal static class RectEdits
{
    public static void SetAnchoredX(this RectTransform rt, float x)
    {
        if (rt.anchoredPosition.X != x) rt.anchoredPosition = rt.anchoredPosition with { X = x };
    }

    public static void SetAnchoredY(this RectTransform rt, float y)
    {
        if (rt.anchoredPosition.Y != y) rt.anchoredPosition = rt.anchoredPosition with { Y = y };
    }

    public static void SetLocalScale(this RectTransform rt, float s)
    {
        var v = new Vector3(s, s, 1);
        if (rt.localScale != v) rt.localScale = v;
    }
}
