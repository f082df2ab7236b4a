using System.Numerics;
using Velto.App.Art;
using Velto.App.Games;
using Velto.Engine;

namespace Velto.App.Scenes;

/// <summary>
/// Builds the bingo board panel for a game scene: a panel that folds out from the left edge of
/// its parent over the game, with a tab ("BINGO") that stays on screen and opens and closes it.
/// Inside: the header lines, the drawn balls and the 5 × 5 card (column by column, as the server
/// numbers it, with the free centre). Place the returned board's object in the scene; the
/// board's panel is its <see cref="Component.transform"/>.
/// </summary>
public static class BingoBoardParts
{
    public const float Width = 420f;
    public const float Height = 560f;
    public const float TabWidth = 60f;
    public const int BallColumns = 10;
    public const int BallRows = 5;
    public const float FoldSeconds = 0.35f;
    public const string FreeText = "FREE";
    private const float Pad = 16f;
    private const float BallSize = 34f;
    private const float CellSize = 64f;

    public static BingoBoard Build(Transform parent, int ballCount = BallColumns * BallRows)
    {
        var panel = UI.Panel(parent, "BingoBoard", Palette.Panel, Palette.CornerRadius).With(BingoArt.Board, Palette.Panel, sliced: true);
        var rect = panel.Rect();
        // Folded: only the tab shows at the parent's left edge; a little low, clear of a top bar.
        var closed = new Vector2(-Width, -40);
        var open = new Vector2(0, -40);
        rect.Set(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, 0.5f), closed, new Vector2(Width, Height));

        var board = panel.gameObject.AddComponent<BingoBoard>();
        board.cardIdText = Header(panel.transform, "CardIdText", 0, 0);
        board.roundIdText = Header(panel.transform, "RoundIdText", 0.5f, 0);
        board.fourCornerText = Header(panel.transform, "FourCornerText", 0, 1);
        board.smallFrameText = Header(panel.transform, "SmallFrameText", 0.5f, 1);
        board.fourCornerText.color = Palette.PatternCorners;
        board.smallFrameText.color = Palette.PatternFrame;

        var ballsTop = -Pad - 2 * 26f - 8f;
        for (var i = 0; i < ballCount; i++)
        {
            var (col, row) = (i % BallColumns, i / BallColumns);
            var ball = UI.Panel(panel.transform, "Ball" + i, Color.White, BallSize / 2, border: false).With(BingoArt.Ball, Color.White);
            ball.Rect().Set(new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1),
                new Vector2(Pad + col * (BallSize + 4f) + 3f, ballsTop - row * (BallSize + 4f)), new Vector2(BallSize, BallSize));
            var number = UI.Label(ball.transform, "", TypeScale.Fine, TextAnchor.MiddleCenter, Palette.Background, "Number");
            number.bold = true;
            board.balls.Add(new BingoBall { gameObject = ball.gameObject, picture = ball, number = number });
        }

        var cardTop = ballsTop - BallRows * (BallSize + 4f) - 8f;
        var letters = "BINGO";
        for (var c = 0; c < 5; c++)
        {
            var letter = UI.Label(panel.transform, letters[c].ToString(), TypeScale.Button, TextAnchor.MiddleCenter, Palette.Gold, "Letter" + letters[c]);
            letter.bold = true;
            letter.Rect().Set(new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), new Vector2(CellX(c), cardTop), new Vector2(CellSize, 28));
        }
        var cellsTop = cardTop - 30f;
        for (var pos = 0; pos < 25; pos++)
        {
            var (c, r) = (pos / 5, pos % 5);
            var cell = UI.Panel(panel.transform, pos == 12 ? "FreeCell" : "Cell" + board.cardText.Count, Color.White, 8f, border: false)
                .With(BingoArt.Cell, Color.White, sliced: true);
            cell.Rect().Set(new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), new Vector2(CellX(c), cellsTop - r * (CellSize * 0.62f + 4f)),
                new Vector2(CellSize, CellSize * 0.62f));
            if (pos == 12)
            {
                var star = UI.Image(cell.transform, "FreeStar", null, new Vector2(CellSize * 0.5f, CellSize * 0.5f)).With(BingoArt.FreeStar, Palette.Gold);
                star.Rect().Set(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(CellSize * 0.5f, CellSize * 0.5f));
                var free = UI.Label(cell.transform, FreeText, TypeScale.Fine, TextAnchor.MiddleCenter, Palette.Background, "Text");
                free.bold = true;
                free.enabled = star.sprite is null;
                continue;
            }
            var number = UI.Label(cell.transform, "", TypeScale.Button, TextAnchor.MiddleCenter, Color.Black, "Number");
            number.bold = true;
            board.cardText.Add(new BingoCell { background = cell, number = number });
        }

        var tabBack = UI.Panel(panel.transform, "BoardToggle", Palette.Secondary, Palette.CornerRadius).With(BingoArt.Tab, Palette.Secondary);
        var tab = tabBack.gameObject;
        tab.Rect().Set(new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(0, 0.5f), new Vector2(-2, 0), new Vector2(TabWidth, TabWidth * 248f / 84f));
        var toggle = tab.AddComponent<Toggle>();
        toggle.targetGraphic = tabBack;
        toggle.SetIsOnWithoutNotify(false);
        // The tab's picture carries the letters; a screen without it spells them.
        var caption = UI.Label(tab.transform, "B\nI\nN\nG\nO", TypeScale.Body, TextAnchor.MiddleCenter, Palette.Text, "Text");
        caption.bold = true;
        caption.enabled = tabBack.sprite is null;
        board.boardToggle = toggle;

        // Each motion starts where the panel is, so a fold reversed half way does not jump; the
        // closing state comes first and is the animator's resting state at scene start.
        var animator = panel.gameObject.AddComponent<Animator>();
        animator.AddState(Fold(BingoBoard.CloseState, rect, closed, Ease.InOutCubic));
        animator.AddState(Fold(BingoBoard.OpenState, rect, open, Ease.OutCubic));
        board.bingoboardAnimator = animator;
        return board;
    }

    private static AnimatorState Fold(string state, RectTransform rect, Vector2 to, EaseFunction ease)
    {
        var from = to;
        return new AnimatorState(state, FoldSeconds)
            .Event(0, () => from = rect.anchoredPosition)
            .Track(t => rect.anchoredPosition = Vector2.Lerp(from, to, Ease.Apply(ease, t / FoldSeconds)));
    }

    private static float CellX(int column) => Pad + 18f + column * (CellSize + 6f);

    private static Label Header(Transform panel, string name, float x, int line)
    {
        var label = UI.Label(panel, "", TypeScale.Body, TextAnchor.MiddleLeft, Palette.TextSecondary, name);
        label.bold = true;
        label.richText = false;
        label.Rect().Set(new Vector2(x, 1), new Vector2(x + 0.5f, 1), new Vector2(0, 1), new Vector2(Pad, -Pad - line * 26f), new Vector2(-Pad, 26));
        return label;
    }
}
