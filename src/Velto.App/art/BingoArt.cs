using System.Numerics;
using SkiaSharp;

namespace Velto.App.Art;

/// <summary>
/// The bingo board that folds out over every game: its panel and pull tab, the drawn balls and the
/// card's cells (both white, tinted where they are drawn, with the number as text on top) and the
/// star of the free centre. Part of each game screen's atlas.
/// </summary>
public static class BingoArt
{
    /// <summary>A glossy white ball, tinted with the pattern colour it counts for.</summary>
    public const string Ball = "bingo-ball";
    /// <summary>A plain white rounded square behind a card number (nine-slice), tinted as the number is marked.</summary>
    public const string Cell = "bingo-cell";
    /// <summary>The fold-out panel (nine-slice).</summary>
    public const string Board = "bingo-board";
    /// <summary>The handle on the panel's edge that opens and closes it: the letters B-I-N-G-O on five balls.</summary>
    public const string Tab = "bingo-tab";
    /// <summary>The free centre of the card.</summary>
    public const string FreeStar = "bingo-star";

    private const int CellBorder = 16;
    private const int BoardBorder = 48;

    public static IReadOnlyList<Picture> Pictures() => new Picture[]
    {
        new(Ball, 96, 96, DrawBall),
        new(Cell, 64, 64, DrawCell) { border = new Vector4(CellBorder) },
        new(Board, 320, 320, DrawBoard) { border = new Vector4(BoardBorder) },
        new(Tab, 84, 248, DrawTab),
        new(FreeStar, 72, 72, DrawStar),
    };

    // The five column colours of a bingo card, B to O.
    private static readonly SKColor[] Columns =
    {
        Palette.Secondary.ToSk(), Palette.Primary.ToSk(), Palette.Text.ToSk(), Palette.Success.ToSk(), Palette.Warning.ToSk(),
    };

    /// <summary>
    /// Light greys only, so a tint keeps its colour: the rim a shade darker, a bright spot top left
    /// and a band across the middle where the number sits.
    /// </summary>
    private static void DrawBall(SKCanvas c, float w, float h)
    {
        const float x = 48, y = 48, r = 44;
        using var ball = Ink.Circle(x, y, r);
        using (var fill = Ink.Fill(Ink.Radial(x - 12, y - 14, r * 1.5f, SKColors.White, new SKColor(0xEE, 0xEF, 0xF4), new SKColor(0xB9, 0xBC, 0xCB))))
            c.DrawPath(ball, fill);
        using (var rim = Ink.Stroke(2.5f, new SKColor(0xA6, 0xA9, 0xB8))) c.DrawPath(ball, rim);
        using (var band = Ink.Fill(SKColors.White.WithAlpha(150))) c.DrawCircle(x, y + 2, r * 0.56f, band);
        using (var gloss = Ink.Fill(Ink.Radial(x - 16, y - 20, 18, SKColors.White, SKColors.White.WithAlpha(0))))
            c.DrawOval(SKRect.Create(x - 32, y - 36, 34, 22), gloss);
    }

    private static void DrawCell(SKCanvas c, float w, float h)
    {
        var r = SKRect.Create(2, 2, w - 4, h - 4);
        using (var fill = Ink.Fill(Ink.Vertical(r.Top, r.Bottom, SKColors.White, new SKColor(0xE4, 0xE6, 0xEE))))
            c.DrawRoundRect(r, 12, 12, fill);
        // A lower lip, so the cells read as tiles.
        using var lip = Ink.Stroke(3, new SKColor(0xC4, 0xC7, 0xD4));
        c.DrawLine(r.Left + 10, r.Bottom - 1.5f, r.Right - 10, r.Bottom - 1.5f, lip);
    }

    private static void DrawBoard(SKCanvas c, float w, float h)
    {
        var r = SKRect.Create(4, 4, w - 8, h - 8);
        using var panel = Ink.RoundRect(r, 20);
        using (var fill = Ink.Fill(Ink.Vertical(r.Top, r.Bottom, Palette.PanelRaised.ToSk(), Palette.Panel.ToSk())))
            c.DrawPath(panel, fill);
        using (var border = Ink.Stroke(2, Palette.PanelBorder.ToSk())) c.DrawPath(panel, border);
        using var shine = Ink.Stroke(1.5f, SKColors.White.WithAlpha(40));
        c.DrawLine(r.Left + 24, r.Top + 6, r.Right - 24, r.Top + 6, shine);
    }

    /// <summary>Flat on the left, where it meets the panel; rounded on the right, where it is pulled.</summary>
    private static void DrawTab(SKCanvas c, float w, float h)
    {
        var r = SKRect.Create(-20, 4, w - 4 + 20, h - 8);
        using var tab = Ink.RoundRect(r, 22);
        using (var fill = Ink.Fill(Ink.Vertical(r.Top, r.Bottom, Palette.PanelRaised.ToSk(), Palette.Panel.ToSk())))
            c.DrawPath(tab, fill);
        using (var border = Ink.Stroke(2, Palette.PanelBorder.ToSk())) c.DrawPath(tab, border);
        var letters = new[] { "B", "I", "N", "G", "O" };
        for (var i = 0; i < letters.Length; i++)
        {
            var y = 30 + i * 47f;
            const float x = 38;
            using var ball = Ink.Circle(x, y, 19);
            var color = Columns[i];
            Ink.Outlined(c, ball, Ink.Radial(x - 6, y - 7, 28, Ink.Lighter(color, 0.45f), color, Ink.Darker(color, 0.25f)), 2.5f);
            using (var middle = Ink.Fill(SKColors.White)) c.DrawCircle(x, y, 11, middle);
            using var letter = Ink.Text(letters[i], 15, x, y);
            using var ink = Ink.Fill(Ink.outline);
            c.DrawPath(letter, ink);
        }
        // Grip ridges by the pulling edge.
        using var ridge = Ink.Stroke(3, Palette.PanelBorder.ToSk());
        for (var i = 0; i < 3; i++) c.DrawLine(64 + i * 6, h / 2 - 16, 64 + i * 6, h / 2 + 16, ridge);
    }

    private static void DrawStar(SKCanvas c, float w, float h)
    {
        var gold = Palette.Gold.ToSk();
        Ink.GlowCircle(c, w / 2, h / 2, 22, gold.WithAlpha(110), 8);
        using var star = Ink.Star(w / 2, h / 2 + 2, 30, 13, 5);
        using var rounded = SKPathEffect.CreateCorner(3);
        using var under = Ink.Stroke(8, Ink.outline);
        under.PathEffect = rounded;
        c.DrawPath(star, under);
        using var fill = Ink.Fill(Ink.Radial(w / 2 - 8, h / 2 - 10, 40, Ink.Lighter(gold, 0.5f), gold, Ink.Darker(gold, 0.25f)));
        fill.PathEffect = rounded;
        c.DrawPath(star, fill);
    }
}
