using System.Numerics;
using SkiaSharp;

namespace Velto.App.Art;

/// <summary>
/// The round leaderboard's pictures: the row backgrounds of the side bars and of the winners panel
/// (each in the plain form and the player's own), the default avatar and the winners' crown. Part
/// of each game screen's atlas.
/// </summary>
public static class LeaderboardArt
{
    /// <summary>A side-bar row (nine-slice).</summary>
    public const string Row = "leader-row";
    /// <summary>The player's own side-bar row (nine-slice).</summary>
    public const string PlayerRow = "leader-row-player";
    /// <summary>A winners-panel row (nine-slice).</summary>
    public const string WinnerRow = "winner-row";
    /// <summary>The player's own winners-panel row (nine-slice).</summary>
    public const string PlayerWinnerRow = "winner-row-player";
    /// <summary>The avatar a row shows until the player's own picture has arrived.</summary>
    public const string DefaultAvatar = "leader-avatar";
    /// <summary>The crown over the winners panel.</summary>
    public const string Crown = "winners-crown";

    private const int RowBorder = 22;

    public static IReadOnlyList<Picture> Pictures() => new Picture[]
    {
        RowPicture(Row, Palette.PanelRaised.ToSk(), Palette.PanelBorder.ToSk(), null),
        RowPicture(PlayerRow, Palette.PanelRaised.ToSk(), Palette.Primary.ToSk(), Palette.Primary.ToSk()),
        RowPicture(WinnerRow, Palette.Panel.ToSk(), Palette.PanelBorder.ToSk(), null),
        RowPicture(PlayerWinnerRow, Palette.PanelRaised.ToSk(), Palette.Gold.ToSk(), Palette.Gold.ToSk()),
        new(DefaultAvatar, 96, 96, DrawAvatar),
        new(Crown, 220, 168, DrawCrown),
    };

    /// <summary>A rounded row; the player's own has a coloured border, a bar of that colour on its left and its light fading across.</summary>
    private static Picture RowPicture(string name, SKColor fill, SKColor border, SKColor? accent) =>
        new(name, 96, 56, (c, w, h) =>
        {
            var r = SKRect.Create(2, 2, w - 4, h - 4);
            using var row = Ink.RoundRect(r, 12);
            using (var paint = Ink.Fill(Ink.Vertical(r.Top, r.Bottom, Ink.Lighter(fill, 0.04f), Ink.Darker(fill, 0.08f))))
                c.DrawPath(row, paint);
            if (accent is { } a)
            {
                c.Save();
                c.ClipPath(row, antialias: true);
                using (var light = Ink.Fill(Ink.Linear(new SKPoint(r.Left, 0), new SKPoint(r.Right, 0), a.WithAlpha(48), a.WithAlpha(0))))
                    c.DrawRect(r, light);
                using var bar = Ink.Fill(a);
                c.DrawRect(r.Left, r.Top, 6, r.Height, bar);
                c.Restore();
            }
            using var edge = Ink.Stroke(accent is null ? 1.5f : 2.5f, border);
            c.DrawPath(row, edge);
        })
        { border = new Vector4(RowBorder) };

    /// <summary>A plain head and shoulders on a disc: nobody in particular, friendly all the same.</summary>
    private static void DrawAvatar(SKCanvas c, float w, float h)
    {
        const float x = 48, y = 48, r = 44;
        using var disc = Ink.Circle(x, y, r);
        using (var fill = Ink.Fill(Ink.Radial(x - 10, y - 14, r * 1.6f, Ink.Lighter(Palette.PanelBorder.ToSk(), 0.25f), Palette.PanelBorder.ToSk())))
            c.DrawPath(disc, fill);
        c.Save();
        c.ClipPath(disc, antialias: true);
        using var figure = Ink.Fill(Palette.TextSecondary.ToSk());
        c.DrawCircle(x, y - 8, 17, figure);
        c.DrawOval(SKRect.Create(x - 30, y + 14, 60, 50), figure);
        c.Restore();
        using var ring = Ink.Stroke(3, Palette.TextSecondary.ToSk().WithAlpha(140));
        c.DrawCircle(x, y, r - 1.5f, ring);
    }

    private static void DrawCrown(SKCanvas c, float w, float h)
    {
        var gold = Palette.Gold.ToSk();
        Ink.GlowCircle(c, w / 2, h / 2 + 10, 70, gold.WithAlpha(90), 18);
        using var crown = Ink.Path(b =>
        {
            b.MoveTo(34, 132);
            b.LineTo(22, 52);
            b.LineTo(68, 90);
            b.LineTo(110, 30);
            b.LineTo(152, 90);
            b.LineTo(198, 52);
            b.LineTo(186, 132);
            b.Close();
        });
        using (var rounded = SKPathEffect.CreateCorner(6))
        {
            using var under = Ink.Stroke(12, Ink.outline);
            under.PathEffect = rounded;
            c.DrawPath(crown, under);
            using var fill = Ink.Fill(Ink.Vertical(30, 132, Ink.Lighter(gold, 0.45f), gold, Ink.Darker(gold, 0.3f)));
            fill.PathEffect = rounded;
            c.DrawPath(crown, fill);
        }
        Ink.Sheen(c, crown, 90, 0.45f);
        using (var band = Ink.RoundRect(SKRect.Create(30, 124, 160, 26), 8))
            Ink.Outlined(c, band, Ink.Vertical(124, 150, Ink.Lighter(gold, 0.2f), Ink.Darker(gold, 0.35f)), 5f);
        // Gems on the band and the points.
        foreach (var (x, y, r, color) in new[]
        {
            (70f, 137f, 7f, Palette.Secondary.ToSk()), (110f, 137f, 9f, Palette.Primary.ToSk()), (150f, 137f, 7f, Palette.Success.ToSk()),
            (22f, 52f, 8f, Palette.Primary.ToSk()), (110f, 30f, 10f, Palette.Secondary.ToSk()), (198f, 52f, 8f, Palette.Primary.ToSk()),
        })
            using (var gem = Ink.Circle(x, y, r))
            {
                Ink.Outlined(c, gem, Ink.Radial(x - r * 0.3f, y - r * 0.4f, r * 1.6f, Ink.Lighter(color, 0.6f), color, Ink.Darker(color, 0.3f)), 3f);
            }
        foreach (var (x, y, s) in new[] { (14f, 20f, 10f), (206f, 18f, 8f), (180f, 160f, 7f) })
            using (var star = Ink.Star(x, y, s, s * 0.3f, 4, 0))
                Ink.Outlined(c, star, Ink.Lighter(gold, 0.4f), 2f);
    }
}
