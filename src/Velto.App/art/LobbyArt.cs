/*
 * Draws the lobby's game icons, tournament card, countdown chip and multiplier badges from vector
 * shapes. The Icons table decides which games have an icon: Pictures() makes one picture per
 * entry, and Icon() answers null when the catalogue lacks the game or the table lacks its scene
 * name. DrawIcon paints what the icons have in common, the tile, sheen and rim, and calls the
 * entry's motif in between, inside a clipped square of 164 × 164. The card, chip and badges have
 * painters of their own and don't depend on the table.
 */
using System.Numerics;
using SkiaSharp;
using Velto.App.Games;

namespace Velto.App.Art;

/// <summary>
/// The lobby's pictures: one icon per game of the catalogue, the card of a tournament in the
/// scheduled list and the chip its countdown sits on. Rasterised once per app instance into the
/// lobby's atlas.
/// </summary>
public static class LobbyArt
{
    /// <summary>
    /// The tile is inset by 6 on each side, so 176 leaves exactly the 164 that the motifs are drawn
    /// for and their scale is 1. Another size still works, because DrawIcon scales them: 220 would
    /// give 208 / 164, about 1.27.
    /// </summary>
    public const int IconSize = 176;
    /// <summary>A tournament in the scheduled list (nine-slice).</summary>
    public const string TournamentCard = "tournament-card";
    /// <summary>A white pill with a clock on its left, tinted where it is drawn (nine-slice).</summary>
    public const string CountdownChip = "countdown-chip";

    /// <summary>
    /// Put before the scene name in IconName, which both Pictures() and Icon() use, so the two
    /// can't drift apart.
    /// </summary>
    private const string IconPrefix = "game/";

    /// <summary>The points multipliers that have a badge of their own, in the order the venue lobby's list takes them.</summary>
    public static readonly IReadOnlyList<int> Multipliers = new[] { 2, 3, 4, 5 };

    /// <summary>The badge of a points multiplier ("×2" on a gold disc).</summary>
    public static string MultiplierName(int multiplier) => "multiplier/" + multiplier.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The icon of a game in the catalogue, by the game's scene name (the picture its game definition shows).</summary>
    public static string IconName(string sceneName) => IconPrefix + sceneName;

    /// <summary>The icon of the catalogue game with this id, or null for a game the catalogue does not hold.</summary>
    public static string? Icon(string gameID) => GameCatalogue.Find(gameID) is { } game && Icons.ContainsKey(game.sceneName) ? IconName(game.sceneName) : null;

    /// <summary>
    /// Gives 13 pictures: seven icons, the card, the chip and four badges. The lambdas can use the
    /// loop variable directly, because foreach and Select give each one its own value.
    /// </summary>
    public static IReadOnlyList<Picture> Pictures()
    {
        var list = Icons.Select(i => new Picture(IconName(i.Key), IconSize, IconSize, (c, w, h) => DrawIcon(c, w, h, i.Value))).ToList();
        // The rounded corners end 3 + 16 = 19 texels in, so a border of 32 keeps them whole when
        // the card is stretched.
        list.Add(new(TournamentCard, 320, 128, DrawCard) { border = new Vector4(32) });
        // The wide 46 is on the clock's side, so the clock is kept out of the part that stretches.
        // The 24 on the other side is the inset of 2 plus the round end's radius of 22. What
        // remains to stretch is 58 wide and 4 high.
        list.Add(new(CountdownChip, 128, 48, DrawChip) { border = new Vector4(46, 22, 24, 22) });
        foreach (var m in Multipliers) list.Add(new(MultiplierName(m), 96, 96, (c, w, h) => DrawMultiplier(c, w, h, m)));
        return list;
    }

    /// <summary>
    /// The motif receives only the canvas and must leave its saves and restores balanced, since
    /// DrawIcon undoes its clip and scale with a single Restore afterwards.
    /// </summary>
    private sealed record IconLook(SKColor top, SKColor bottom, Action<SKCanvas> motif);

    /// <summary>The look of each game's icon, by its scene name.</summary>
    private static readonly Dictionary<string, IconLook> Icons = new(StringComparer.Ordinal)
    {
        ["NorthwoodsCatch"] = new(Palette.Background.ToSk(), new SKColor(0x1B, 0x4E, 0x7A), Northwoods),
        ["LuckyLure"] = new(new SKColor(0x3A, 0x1E, 0x6E), new SKColor(0x8A, 0x3D, 0xC8), LuckyLure),
        ["LongshipLoot"] = new(new SKColor(0x0B, 0x1F, 0x3A), new SKColor(0x12, 0x5E, 0x6A), Longship),
        ["PrizeVoyage"] = new(new SKColor(0x1E, 0x6E, 0x8C), new SKColor(0x2E, 0xA0, 0xA8), Voyage),
        ["CoinTango"] = new(new SKColor(0x5A, 0x0E, 0x2E), new SKColor(0xC8, 0x2E, 0x4E), Tango),
        ["Swingstar"] = new(new SKColor(0x0E, 0x16, 0x3A), new SKColor(0x1E, 0x6E, 0x3A), Swingstar),
        ["GlimboBingo"] = new(new SKColor(0x3A, 0x12, 0x16), new SKColor(0x6E, 0x22, 0x22), Bingo),
    };

    /// <summary>A rounded square with the game's light, its motif inside and a glossy rim.</summary>
    private static void DrawIcon(SKCanvas c, float w, float h, IconLook look)
    {
        var r = SKRect.Create(6, 6, w - 12, h - 12);
        using var tile = Ink.RoundRect(r, 36);
        // The stroke is centred on the tile's edge and the fill then covers its inner half, so 4
        // texels of outline remain outside. They fit within the margin of 6.
        using (var s = Ink.Stroke(8, Ink.outline)) c.DrawPath(tile, s);
        using (var fill = Ink.Fill(Ink.Vertical(r.Top, r.Bottom, look.top, look.bottom))) c.DrawPath(tile, fill);
        c.Save();
        // Motifs may draw past their square, as the aurora and the playing field do, and the clip
        // cuts them off at the rounded corners. It must be set before the motif runs, and lifted
        // before the sheen and rim.
        c.ClipPath(tile, antialias: true);
        c.Translate(r.Left, r.Top);
        c.Scale(r.Width / 164f);
        look.motif(c);
        c.Restore();
        Ink.Sheen(c, tile, 60, 0.4f);
        using var rim = Ink.Stroke(2.5f, SKColors.White.WithAlpha(70));
        // The rim lies 2 texels inside the tile, so its corner radius is 36 - 2 = 34, which keeps
        // the two curves parallel.
        c.DrawRoundRect(SKRect.Inflate(r, -2, -2), 34, 34, rim);
    }

    // Motifs are drawn in a 164 × 164 square.

    private static void Northwoods(SKCanvas c)
    {
        var moon = new SKColor(0xFF, 0xF4, 0xD6);
        Ink.GlowCircle(c, 122, 40, 26, moon.WithAlpha(90), 14);
        using (var disc = Ink.Fill(moon)) c.DrawCircle(122, 40, 16, disc);
        using (var stars = Ink.Fill(SKColors.White.WithAlpha(200)))
            foreach (var (x, y) in new[] { (20f, 24f), (48f, 14f), (84f, 30f), (30f, 56f), (150f, 80f) })
                c.DrawCircle(x, y, 1.6f, stars);
        // The ten pines are 20 wide and 18 apart, so they overlap into a closed line of trees.
        using (var pines = Ink.Fill(new SKColor(0x08, 0x10, 0x24)))
            for (var x = -6f; x < 170; x += 18)
                using (var tree = Ink.Poly(new SKPoint(x - 10, 112), new SKPoint(x, 82 + (x * 7 % 20)), new SKPoint(x + 10, 112)))
                    c.DrawPath(tree, pines);
        // The water starts at 110, above the foot of the pines at 112, so no gap can show between
        // them.
        using (var water = Ink.Fill(Ink.Vertical(110, 164, new SKColor(0x1B, 0x3A, 0x6A), new SKColor(0x0B, 0x1A, 0x3A))))
            c.DrawRect(0, 110, 164, 54, water);
        using (var ripple = Ink.Stroke(3, new SKColor(0x6F, 0xC8, 0xFF, 0xC0)))
        {
            c.DrawOval(SKRect.Create(88, 126, 56, 12), ripple);
            c.DrawOval(SKRect.Create(78, 122, 76, 20), ripple);
        }
        c.Save();
        // The trout is drawn in the coordinates of its own game's symbol. The shift is set before
        // the scale and so isn't scaled itself: the point (100, 100) lands on (86, 84).
        c.Translate(-6, -8);
        c.Scale(0.92f);
        NorthwoodsArt.DrawTrout(c, NorthwoodsArt.SymbolSize, NorthwoodsArt.SymbolSize);
        c.Restore();
    }

    private static void LuckyLure(SKCanvas c)
    {
        var gold = Palette.Gold.ToSk();
        Ink.GlowCircle(c, 82, 80, 50, gold.WithAlpha(120), 18);
        c.Save();
        // The turn is about (82, 76), the same point the spoon is given, so it tilts in place. The
        // sparkles come after Restore and stay upright.
        c.RotateDegrees(24, 82, 76);
        NorthwoodsArt.Spoon(c, 82, 76, 40, 58, Ink.Lighter(gold, 0.4f), gold, Ink.Darker(gold, 0.35f), Palette.Primary.ToSk());
        c.Restore();
        foreach (var (x, y, s) in new[] { (30f, 36f, 12f), (136f, 44f, 9f), (130f, 132f, 13f), (34f, 128f, 8f) })
            using (var star = Ink.Star(x, y, s, s * 0.3f, 4, 0))
                Ink.Outlined(c, star, Ink.Lighter(gold, 0.4f), 2f);
    }

    /// <summary>
    /// Painted from back to front: aurora, mast, sail, hull, shields and sea. The hull hides the
    /// foot of the mast, and the sea, drawn last, laps over the bottom of the hull.
    /// </summary>
    private static void Longship(SKCanvas c)
    {
        // This paint is made by hand because it needs a blur. The curve runs from x -10 to 180, so
        // its soft ends fall outside the tile.
        using (var aurora = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 18, MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 8) })
        {
            aurora.Color = Palette.Success.ToSk().WithAlpha(150);
            using var wave = Ink.Path(b =>
            {
                b.MoveTo(-10, 46);
                b.CubicTo(40, 10, 100, 70, 180, 24);
            });
            c.DrawPath(wave, aurora);
        }
        var wood = new SKColor(0x9A, 0x5B, 0x32);
        // Mast and striped sail.
        using (var mast = Ink.Stroke(5, Ink.outline)) c.DrawLine(84, 30, 84, 112, mast);
        using (var sail = Ink.Path(b =>
        {
            b.MoveTo(44, 40);
            b.LineTo(124, 40);
            b.QuadTo(132, 76, 120, 100);
            b.LineTo(48, 100);
            b.QuadTo(36, 76, 44, 40);
            b.Close();
        }))
        {
            Ink.Outlined(c, sail, Palette.Text.ToSk(), 4f);
            c.Save();
            c.ClipPath(sail, antialias: true);
            using var stripe = Ink.Fill(Palette.Error.ToSk());
            // Four stripes of 13 with gaps of 13 begin at x 44. They are taller than the sail, and
            // the last reaches to 135, so the clip is what gives them the sail's curved edges.
            for (var x = 44f; x < 130; x += 26) c.DrawRect(x, 36, 13, 70, stripe);
            c.Restore();
        }
        using (var hull = Ink.Path(b =>
        {
            b.MoveTo(14, 96);
            b.QuadTo(20, 128, 60, 130);
            b.LineTo(110, 130);
            b.QuadTo(148, 128, 152, 92);
            b.QuadTo(160, 80, 150, 70);
            b.QuadTo(144, 90, 134, 104);
            b.LineTo(32, 104);
            b.QuadTo(22, 96, 14, 96);
            b.Close();
        }))
        {
            Ink.Outlined(c, hull, Ink.Vertical(90, 130, Ink.Lighter(wood, 0.25f), Ink.Darker(wood, 0.3f)), 4.5f);
        }
        using (var shields = Ink.Fill(Palette.Gold.ToSk()))
        using (var rims = Ink.Stroke(2.5f, Ink.outline))
            for (var x = 44f; x < 130; x += 20)
            {
                c.DrawCircle(x, 112, 7, shields);
                c.DrawCircle(x, 112, 7, rims);
            }
        using var sea = Ink.Fill(Ink.Vertical(128, 164, new SKColor(0x1E, 0x6E, 0x9A), new SKColor(0x0B, 0x2A, 0x4A)));
        using var waves = Ink.Path(b =>
        {
            b.MoveTo(0, 164);
            // One wave is 2π × 9, about 57 texels long, so nearly three fit across. The crest line
            // moves between 128 and 136, and steps of 4 end exactly on 164, where the shape turns
            // down to the corner.
            for (var x = 0f; x <= 164; x += 4) b.LineTo(x, 132 + 4 * MathF.Sin(x / 9f));
            b.LineTo(164, 164);
            b.Close();
        });
        c.DrawPath(waves, sea);
    }

    private static void Voyage(SKCanvas c)
    {
        var parchment = new SKColor(0xF4, 0xE3, 0xB8);
        c.Save();
        // Land, trail and cross are tilted along with the sheet, so they keep their places on it.
        c.RotateDegrees(-8, 82, 82);
        using (var map = Ink.Path(b =>
        {
            b.MoveTo(22, 30);
            b.LineTo(142, 24);
            b.LineTo(146, 136);
            b.LineTo(26, 142);
            b.Close();
        }))
        {
            Ink.Outlined(c, map, Ink.Vertical(24, 142, parchment, Ink.Darker(parchment, 0.15f)), 4.5f);
        }
        using (var land = Ink.Fill(new SKColor(0x9C, 0xC8, 0x7A)))
        {
            c.DrawOval(SKRect.Create(34, 40, 50, 34), land);
            c.DrawOval(SKRect.Create(88, 92, 46, 32), land);
        }
        using (var trail = Ink.Stroke(4, Palette.PrimaryPressed.ToSk()))
        {
            trail.PathEffect = SKPathEffect.CreateDash(new[] { 8f, 6f }, 0);
            using var path = Ink.Path(b =>
            {
                b.MoveTo(40, 120);
                b.CubicTo(60, 70, 90, 130, 112, 64);
            });
            c.DrawPath(path, trail);
        }
        using (var cross = Ink.Stroke(5, Palette.Error.ToSk()))
        {
            c.DrawLine(104, 52, 120, 68, cross);
            c.DrawLine(120, 52, 104, 68, cross);
        }
        c.Restore();
        // The pin at the start.
        using var pin = Ink.Path(b =>
        {
            b.MoveTo(42, 128);
            b.CubicTo(20, 100, 28, 76, 42, 76);
            b.CubicTo(56, 76, 64, 100, 42, 128);
            b.Close();
        });
        // The pin is drawn after Restore and stands upright, so its tip had to be placed by the
        // turned trail: the start at (40, 120) lands near (46, 125) after the turn, and the tip is
        // at (42, 128).
        Ink.Outlined(c, pin, Ink.Vertical(76, 128, Ink.Lighter(Palette.Primary.ToSk(), 0.3f), Palette.PrimaryPressed.ToSk()), 4f);
        using var hole = Ink.Fill(SKColors.White);
        c.DrawCircle(42, 92, 6, hole);
    }

    private static void Tango(SKCanvas c)
    {
        var gold = Palette.Gold.ToSk();
        using (var spot = Ink.Fill(Ink.Radial(82, 0, 150, SKColors.White.WithAlpha(90), SKColors.White.WithAlpha(0))))
        using (var beam = Ink.Poly(new SKPoint(62, 0), new SKPoint(102, 0), new SKPoint(150, 164), new SKPoint(14, 164)))
            c.DrawPath(beam, spot);
        // Each coin is turned about its own centre, in opposite directions, and needs its own Save
        // and Restore so the turns don't add up. The centres are 48 apart with a radius of 30, so
        // the second coin covers 12 texels of the first.
        foreach (var (x, turn) in new[] { (58f, -16f), (106f, 16f) })
        {
            c.Save();
            c.RotateDegrees(turn, x, 94);
            using var coin = Ink.Oval(SKRect.Create(x - 30, 64, 60, 60));
            Ink.Outlined(c, coin, Ink.Radial(x - 10, 76, 50, Ink.Lighter(gold, 0.5f), gold, Ink.Darker(gold, 0.35f)), 4.5f);
            using (var inner = Ink.Stroke(3, Ink.Darker(gold, 0.3f))) c.DrawCircle(x, 94, 21, inner);
            using var star = Ink.Star(x, 95, 12, 5, 5);
            using var mark = Ink.Fill(Ink.Darker(gold, 0.3f));
            c.DrawPath(star, mark);
            c.Restore();
        }
        // A rose across the pair.
        var red = Palette.Error.ToSk();
        // The same line is drawn twice, dark and then narrower in green, which leaves a thin
        // outline of 0.75 on each side.
        using (var stem = Ink.Stroke(4, Ink.outline)) c.DrawLine(52, 148, 112, 128, stem);
        using (var stem = Ink.Stroke(2.5f, Palette.Success.ToSk())) c.DrawLine(52, 148, 112, 128, stem);
        using var rose = Ink.Circle(116, 126, 12);
        Ink.Outlined(c, rose, Ink.Radial(112, 120, 18, Ink.Lighter(red, 0.3f), red, Ink.Darker(red, 0.35f)), 3f);
        using var petal = Ink.Stroke(2, Ink.Darker(red, 0.45f));
        c.DrawArc(SKRect.Create(108, 118, 16, 16), 200, 220, false, petal);
        // The note is a text character turned into a path, so it can be outlined like the other
        // shapes, and its look depends on the font behind Ink.Text.
        using var note = Ink.Text("\u266A", 36, 132, 40);
        Ink.Outlined(c, note, SKColors.White, 3f);
    }

    private static void Swingstar(SKCanvas c)
    {
        Ink.GlowCircle(c, 30, 18, 26, SKColors.White.WithAlpha(120), 16);
        Ink.GlowCircle(c, 134, 18, 26, SKColors.White.WithAlpha(120), 16);
        using (var field = Ink.Fill(Ink.Vertical(120, 164, new SKColor(0x2E, 0x8A, 0x4A), new SKColor(0x1A, 0x5A, 0x2E))))
            c.DrawOval(SKRect.Create(-30, 120, 224, 90), field);
        var wood = new SKColor(0xD9, 0xA8, 0x6A);
        using (var bat = Ink.Path(b =>
        {
            b.MoveTo(30, 140);
            b.LineTo(36, 146);
            b.LineTo(124, 50);
            b.QuadTo(130, 38, 118, 40);
            b.Close();
        }))
        {
            Ink.Outlined(c, bat, Ink.Linear(new SKPoint(30, 140), new SKPoint(124, 44), Ink.Darker(wood, 0.2f), wood, Ink.Lighter(wood, 0.3f)), 4.5f);
        }
        using (var ball = Ink.Circle(104, 104, 24))
        {
            Ink.Outlined(c, ball, Ink.Radial(96, 96, 36, SKColors.White, Palette.Text.ToSk(), Palette.TextSecondary.ToSk()), 4f);
            using var stitch = Ink.Stroke(2.5f, Palette.Error.ToSk());
            stitch.PathEffect = SKPathEffect.CreateDash(new[] { 4f, 3f }, 0);
            c.DrawArc(SKRect.Create(70, 82, 40, 44), -50, 100, false, stitch);
            c.DrawArc(SKRect.Create(98, 82, 40, 44), 130, 100, false, stitch);
        }
        using var star = Ink.Star(130, 62, 18, 8, 5);
        Ink.Outlined(c, star, Ink.Radial(126, 56, 24, Ink.Lighter(Palette.Gold.ToSk(), 0.5f), Palette.Gold.ToSk()), 3.5f);
    }

    /// <summary>
    /// The layers build up from the wall to the ring to the balls, so the balls cover the ring
    /// wherever they meet it.
    /// </summary>
    private static void Bingo(SKCanvas c)
    {
        // Bricks behind a neon ring.
        using (var mortar = Ink.Stroke(2, SKColors.Black.WithAlpha(110)))
            for (var row = 0; row < 12; row++)
            {
                var y = row * 15f;
                c.DrawLine(0, y, 164, y, mortar);
                // Odd rows start half a brick further in: joints stand at 0, 36, 72 in one row and
                // at 18, 54, 90 in the next. Twelve rows of 15 make 180, enough to cover the tile.
                for (var x = row % 2 * 18f; x < 164; x += 36) c.DrawLine(x, y, x, y + 15, mortar);
            }
        var neon = Palette.Primary.ToSk();
        // The same circle is drawn wide and blurred first, then thin and bright, which makes it
        // look like a lit tube.
        using (var glow = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 14, Color = neon.WithAlpha(140), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 8) })
            c.DrawCircle(82, 82, 62, glow);
        using (var tube = Ink.Stroke(5, Ink.Lighter(neon, 0.5f))) c.DrawCircle(82, 82, 62, tube);
        // The centres are at least 51 apart and the radius is 24, so the balls don't overlap.
        // Closer positions would make the order in this list visible.
        foreach (var (x, y, number, color) in new[] { (56f, 66f, "7", Palette.Secondary.ToSk()), (108f, 66f, "22", Palette.Success.ToSk()), (82f, 110f, "45", Palette.Warning.ToSk()) })
        {
            using var ball = Ink.Circle(x, y, 24);
            Ink.Outlined(c, ball, Ink.Radial(x - 8, y - 9, 36, Ink.Lighter(color, 0.45f), color, Ink.Darker(color, 0.25f)), 3.5f);
            using (var middle = Ink.Fill(SKColors.White)) c.DrawCircle(x, y, 14, middle);
            using var digits = Ink.Text(number, 16, x, y);
            using var ink = Ink.Fill(Ink.outline);
            c.DrawPath(digits, ink);
        }
    }

    /// <summary>
    /// The fill and border follow the card's rounded path, while the shine stays 20 away from each
    /// side, clear of the corner radius of 16, so it doesn't run into the curve.
    /// </summary>
    private static void DrawCard(SKCanvas c, float w, float h)
    {
        var r = SKRect.Create(3, 3, w - 6, h - 6);
        using var card = Ink.RoundRect(r, 16);
        using (var fill = Ink.Fill(Ink.Vertical(r.Top, r.Bottom, Palette.PanelRaised.ToSk(), Palette.Panel.ToSk()))) c.DrawPath(card, fill);
        using (var border = Ink.Stroke(1.5f, Palette.PanelBorder.ToSk())) c.DrawPath(card, border);
        using var shine = Ink.Stroke(1.5f, SKColors.White.WithAlpha(40));
        c.DrawLine(r.Left + 20, r.Top + 5, r.Right - 20, r.Top + 5, shine);
    }

    private static void DrawChip(SKCanvas c, float w, float h)
    {
        // The corner radius is half the height, 44 / 2 = 22, which makes both ends full half
        // circles.
        var r = SKRect.Create(2, 2, w - 4, h - 4);
        using (var fill = Ink.Fill(Ink.Vertical(r.Top, r.Bottom, SKColors.White, new SKColor(0xE2, 0xE4, 0xEE))))
            c.DrawRoundRect(r, r.Height / 2, r.Height / 2, fill);
        // The clock, in a darker shade of whatever the chip is tinted.
        var ink = new SKColor(0x6A, 0x70, 0x88);
        // With a radius of 11 and half the line's width, the clock spans x 11.5 to 36.5. It has to
        // stay below the chip's left border of 46, or stretching would distort it.
        const float x = 24, y = 24;
        using var face = Ink.Stroke(3, ink);
        c.DrawCircle(x, y, 11, face);
        c.DrawLine(x, y, x, y - 7, face);
        c.DrawLine(x, y, x + 5, y + 3, face);
    }

    private static void DrawMultiplier(SKCanvas c, float w, float h, int multiplier)
    {
        // The radius is 96 / 2 - 6 = 42, and the 6 left over gives the outline room. The
        // gradient's centre sits above the middle, at 0.35 of the height, so the disc looks lit
        // from the top.
        using (var disc = Ink.Circle(w / 2, h / 2, w / 2 - 6))
            Ink.Outlined(c, disc, Ink.Radial(w / 2, h * 0.35f, w / 2, Palette.Gold.ToSk(), new SKColor(0xE0, 0x9A, 0x1E)));
        using var text = Ink.Text("×" + multiplier.ToString(System.Globalization.CultureInfo.InvariantCulture), 40, w / 2, h / 2);
        using var ink = Ink.Fill(Palette.Background.ToSk());
        c.DrawPath(text, ink);
    }
}
