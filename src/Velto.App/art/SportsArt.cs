/*
 * Lists the sports games' pictures as a name, a pixel size and a drawing routine, and holds those
 * routines. Pictures() gives the full set and LobbyPictures() gives the two logos again at a
 * smaller size; both only build lists, and the pixels appear when a picture's delegate is called
 * with a canvas and its width and height. The routines keep no state between calls: they read
 * Palette and the two turf colours and share small helpers such as Football and Tick. Within a
 * routine the order of calls is the stacking order, so moving a step changes what covers what.
 * Many coordinates are plain pixels that suit the size given in the list, so a size and its
 * routine must be changed together.
 */
using System.Numerics;
using SkiaSharp;

namespace Velto.App.Art;

/// <summary>
/// The pictures of the two sports side games: the football field at night under the board, the
/// two team badges, the squares (free, taken, the player's own, closed) with the winner's frame,
/// the digit chips, the board and profile card, the logos, and the matchup rows with their bet
/// buttons (empty, upcoming, won, lost), the side bars and the mode icons. One atlas for both.
/// </summary>
public static class SportsArt
{
    public const string Field = "sports-field";
    /// <summary>
    /// The badges differ only in colour: A takes Palette.Primary and B takes Palette.Secondary, the
    /// same pair that DrawField puts in the left and right end zones.
    /// </summary>
    public const string BadgeA = "sports-badge-a";
    public const string BadgeB = "sports-badge-b";
    /// <summary>
    /// The free, taken, own and closed squares all come from DrawSquare at 64×64 with the same
    /// outline, so exchanging one for another changes the look but not the shape.
    /// </summary>
    public const string SquareFree = "square-free";
    public const string SquareTaken = "square-taken";
    public const string SquareMine = "square-mine";
    /// <summary>A free square once the claiming is over.</summary>
    public const string SquareClosed = "square-closed";
    /// <summary>The gold frame over a quarter's winning square (its middle is clear).</summary>
    public const string SquareWinner = "square-winner";
    /// <summary>A white chip under a header digit, tinted in the team's colour (nine-slice).</summary>
    public const string DigitChip = "digit-chip";
    /// <summary>The panel the grid sits on (nine-slice).</summary>
    public const string Board = "squares-board";
    /// <summary>The card with a square owner's name (nine-slice).</summary>
    public const string ProfileCard = "profile-card";
    public const string FanbrookLogo = "fanbrook-logo";
    public const string KickoffLogo = "kickoff-logo";
    /// <summary>A matchup row (nine-slice).</summary>
    public const string PicksRow = "picks-row";
    /// <summary>
    /// The four bet buttons are one 160×80 pill from DrawBetButton; only the colour and the mark
    /// tell them apart.
    /// </summary>
    public const string BetEmpty = "bet-empty";
    public const string BetUpcoming = "bet-upcoming";
    public const string BetWon = "bet-won";
    public const string BetLost = "bet-lost";
    /// <summary>A side of the bet panel, chosen or not (nine-slice).</summary>
    public const string SideBar = "side-bar";
    public const string SideBarSelected = "side-bar-selected";
    /// <summary>The tick beside the side a bet is on.</summary>
    public const string SideMark = "side-mark";
    public const string ModeBets = "mode-bets";
    public const string ModeHistory = "mode-history";

    /// <summary>The squares logo on the lobby's button, drawn into the lobby's atlas.</summary>
    public const string LobbySquares = "lobby-gridblitz";
    /// <summary>The matchup bets logo on the lobby's button, drawn into the lobby's atlas.</summary>
    public const string LobbyPicks = "lobby-kickoff";

    /// <summary>The two logos again, for the lobby's buttons (the lobby draws from its own atlas).</summary>
    public static IReadOnlyList<Picture> LobbyPictures() => new Picture[]
    {
        new(LobbySquares, 240, 80, (c, w, h) => Scaled(c, w, DrawFanbrook)),
        new(LobbyPicks, 240, 80, (c, w, h) => Scaled(c, w, DrawKickoff)),
    };

    /// <summary>
    /// Draws a logo laid out for 360×120 into a narrower picture. The logo routines use fixed
    /// positions and text sizes, so they are given their full size and the canvas is shrunk
    /// instead. Only the width sets the scale, so the picture must keep the 3:1 shape: 240 / 360 is
    /// 2/3, and 120 × 2/3 is the 80 pixels of height the lobby pictures have.
    /// </summary>
    private static void Scaled(SKCanvas c, float w, Action<SKCanvas, float, float> draw)
    {
        // Save and Restore keep the scale from carrying over to whatever is drawn on this canvas
        // next.
        c.Save();
        c.Scale(w / 360f);
        draw(c, 360, 120);
        c.Restore();
    }

    /// <summary>
    /// The two greens are shared by the field's stripes and the plate of the Fanbrook logo, so a
    /// change here shows in both.
    /// </summary>
    private static readonly SKColor Turf = new(0x12, 0x5A, 0x34);
    private static readonly SKColor TurfDark = new(0x0C, 0x44, 0x27);

    /// <summary>
    /// A border marks a picture whose corners keep their size while the middle stretches. It has to
    /// reach past the rounded corner, which is the shape's inset plus its radius, and twice the
    /// border must stay below the picture's width and height. The side bar, for example, needs 4 +
    /// 16 = 20, has 28, and so leaves a stretchable middle of 40×16 in its 96×72 picture.
    /// </summary>
    public static IReadOnlyList<Picture> Pictures() => new Picture[]
    {
        new(Field, 960, 480, DrawField),
        new(BadgeA, 128, 144, (c, w, h) => DrawBadge(c, w, h, Palette.Primary.ToSk())),
        new(BadgeB, 128, 144, (c, w, h) => DrawBadge(c, w, h, Palette.Secondary.ToSk())),
        new(SquareFree, 64, 64, (c, w, h) => DrawSquare(c, w, h, Palette.PanelRaised.ToSk(), Palette.PanelBorder.ToSk(), null)),
        new(SquareTaken, 64, 64, (c, w, h) => DrawSquare(c, w, h, Palette.Panel.ToSk(), Palette.PanelBorder.ToSk(), Taken)),
        new(SquareMine, 64, 64, (c, w, h) => DrawSquare(c, w, h, Palette.Primary.ToSk(), Ink.Lighter(Palette.Primary.ToSk(), 0.4f), Mine)),
        new(SquareClosed, 64, 64, (c, w, h) => DrawSquare(c, w, h, Palette.Background.ToSk(), Palette.DisabledFill.ToSk(), null)),
        new(SquareWinner, 80, 80, DrawWinnerFrame),
        new(DigitChip, 48, 48, DrawChip) { border = new Vector4(14) },
        new(Board, 96, 96, DrawBoard) { border = new Vector4(30) },
        new(ProfileCard, 128, 96, DrawProfileCard) { border = new Vector4(34) },
        new(FanbrookLogo, 360, 120, DrawFanbrook),
        new(KickoffLogo, 360, 120, DrawKickoff),
        new(PicksRow, 128, 96, DrawRow) { border = new Vector4(30) },
        new(BetEmpty, 160, 80, (c, w, h) => DrawBetButton(c, w, h, Palette.Secondary.ToSk(), Plus)),
        new(BetUpcoming, 160, 80, (c, w, h) => DrawBetButton(c, w, h, Palette.Warning.ToSk(), Clock)),
        new(BetWon, 160, 80, (c, w, h) => DrawBetButton(c, w, h, Palette.Success.ToSk(), Tick)),
        new(BetLost, 160, 80, (c, w, h) => DrawBetButton(c, w, h, Palette.Error.ToSk(), Cross)),
        new(SideBar, 96, 72, (c, w, h) => DrawSideBar(c, w, h, false)) { border = new Vector4(28) },
        new(SideBarSelected, 96, 72, (c, w, h) => DrawSideBar(c, w, h, true)) { border = new Vector4(28) },
        new(SideMark, 48, 48, DrawSideMark),
        new(ModeBets, 64, 64, DrawModeBets),
        new(ModeHistory, 64, 64, DrawModeHistory),
    };

    /// <summary>The field from above at night: mown stripes, yard lines every ten yards, hash marks, the two end zones in the teams' colours and floodlight pools.</summary>
    private static void DrawField(SKCanvas c, float w, float h)
    {
        // Twelve stripes are two end zones plus ten bands of ten yards. At 960 wide each is 80
        // pixels, and the yard lines, hash marks and numbers below are all placed from that one
        // width.
        const int stripes = 12;
        var stripe = w / stripes;
        for (var i = 0; i < stripes; i++)
            using (var paint = Ink.Fill(i % 2 == 0 ? Turf : TurfDark))
                c.DrawRect(i * stripe, 0, stripe + 1, h, paint);
        // The end zones are painted over the first and last stripes, and before the lines, so the
        // white markings stay visible on top of them.
        using (var zoneA = Ink.Fill(Ink.Darker(Palette.Primary.ToSk(), 0.35f))) c.DrawRect(0, 0, stripe, h, zoneA);
        using (var zoneB = Ink.Fill(Ink.Darker(Palette.Secondary.ToSk(), 0.35f))) c.DrawRect(w - stripe, 0, stripe, h, zoneB);
        using (var line = Ink.Stroke(4, SKColors.White.WithAlpha(170)))
        {
            c.DrawRect(SKRect.Create(6, 6, w - 12, h - 12), line);
            for (var i = 1; i < stripes; i++) c.DrawLine(i * stripe, 6, i * stripe, h - 6, line);
        }
        // A fifth of a ten-yard stripe is two yards, or 16 pixels, so each fifth mark falls on a
        // yard line. The loop starts at the left goal line and stops before the right one, which
        // keeps the marks out of the end zones. The two rows mirror each other about the middle of
        // the height.
        using (var hash = Ink.Stroke(3, SKColors.White.WithAlpha(120)))
            for (var x = stripe; x < w - stripe; x += stripe / 5)
            {
                c.DrawLine(x, h * 0.36f, x, h * 0.36f + 10, hash);
                c.DrawLine(x, h * 0.64f - 10, x, h * 0.64f, hash);
            }
        // Yard numbers towards the middle, as painted on the turf.
        int[] yards = [10, 20, 30, 40, 50, 40, 30, 20, 10];
        // The offset of 2 skips the left border and the goal line: the first 10 lands at 2 × 80 =
        // 160, and the 50 at index 4 lands at 480, the centre of the field.
        for (var i = 0; i < yards.Length; i++)
        {
            using var number = Ink.Text(yards[i].ToString(System.Globalization.CultureInfo.InvariantCulture), 34, (i + 2) * stripe, h * 0.86f);
            using var paint = Ink.Fill(SKColors.White.WithAlpha(110));
            c.DrawPath(number, paint);
        }
        // Floodlight pools from the four corners, then the night's dark edge.
        foreach (var (x, y) in new[] { (w * 0.25f, 0f), (w * 0.75f, 0f) })
            using (var light = Ink.Fill(Ink.Radial(x, y, h * 0.8f, new SKColor(0xFF, 0xF4, 0xD6, 40), new SKColor(0xFF, 0xF4, 0xD6, 0))))
                c.DrawRect(0, 0, w, h, light);
        var night = Palette.Background.ToSk();
        // The radius is 576 for a 960-wide field, and the first 55 percent of it, about 317
        // pixels, stays clear. The top and bottom middle are only 240 from the centre and keep
        // their full colour, while the corners, about 537 away, come out nearly as dark as the
        // last stop. It is painted last so that it dims the lines and numbers along with the turf.
        using var vignette = Ink.Fill(SKShader.CreateRadialGradient(new SKPoint(w / 2, h / 2), w * 0.6f,
            [night.WithAlpha(0), night.WithAlpha(0), night.WithAlpha(190)], [0f, 0.55f, 1f], SKShaderTileMode.Clamp));
        c.DrawRect(0, 0, w, h, vignette);
    }

    /// <summary>A shield in the team's colour with a football across it and a star over it.</summary>
    private static void DrawBadge(SKCanvas c, float w, float h, SKColor colour)
    {
        // The outline starts at the top point, goes down the right side to the tip and returns up
        // the left. The curve points are fixed pixels chosen for 128×144 (30 mirrors w - 30, for
        // instance), so another picture size would make the shield lopsided.
        using var shield = Ink.Path(b =>
        {
            b.MoveTo(w / 2, 8);
            b.LineTo(w - 10, 24);
            b.CubicTo(w - 10, 80, w - 30, 118, w / 2, h - 8);
            b.CubicTo(30, 118, 10, 80, 10, 24);
            b.Close();
        });
        Ink.Outlined(c, shield, Ink.Vertical(8, h - 8, Ink.Lighter(colour, 0.25f), colour, Ink.Darker(colour, 0.35f)), 5f);
        using (var inner = Ink.Stroke(3, SKColors.White.WithAlpha(120)))
        {
            c.Save();
            // The inner line is the same shield path shrunk about a point slightly above the
            // middle, so it follows the outline without a second path. The scale also thins its
            // stroke, from 3 to about 2.5 pixels.
            c.Scale(0.82f, 0.82f, w / 2, h / 2 - 4);
            c.DrawPath(shield, inner);
            c.Restore();
        }
        Football(c, w / 2, h * 0.58f, 38, 24, -20);
        using (var star = Ink.Star(w / 2, 38, 15, 6, 5)) Ink.Outlined(c, star, Palette.Gold.ToSk(), 3f);
        // The sheen comes after the ball and the star so that it lies over them as well as over
        // the shield.
        Ink.Sheen(c, shield, 70, 0.45f);
    }

    /// <summary>A brown football with white laces, <paramref name="rx"/> by <paramref name="ry"/>, turned.</summary>
    private static void Football(SKCanvas c, float x, float y, float rx, float ry, float degrees)
    {
        // The ball is built level and the canvas is turned about the ball's own centre, so the
        // angle never moves it from x, y. Restore then gives the caller back an unturned canvas.
        c.Save();
        c.RotateDegrees(degrees, x, y);
        using (var ball = Ink.Path(b =>
        {
            b.MoveTo(x - rx, y);
            // A quadratic curve between two ends at the same height rises only half way to its
            // control point, hence the factor of 2. With ry = 24 the control lies 48 above the
            // centre and the ball's top 24 above, which matches the range of the colour gradient.
            b.QuadTo(x, y - ry * 2, x + rx, y);
            b.QuadTo(x, y + ry * 2, x - rx, y);
            b.Close();
        }))
            Ink.Outlined(c, ball, Ink.Vertical(y - ry, y + ry, new SKColor(0xB0, 0x5E, 0x2C), new SKColor(0x7A, 0x3A, 0x16)), 3f);
        using var lace = Ink.Stroke(3, SKColors.White);
        c.DrawLine(x - rx * 0.4f, y, x + rx * 0.4f, y, lace);
        // Five stitches sit 0.16 × rx apart, so the outer ones at 0.32 × rx stay within the lace's
        // 0.4 × rx. Their height is a fixed 10 pixels whatever the ball's size, which takes up
        // more than half of the 18-pixel-high ball in the Kickoff logo.
        for (var i = -2; i <= 2; i++) c.DrawLine(x + i * rx * 0.16f, y - 5, x + i * rx * 0.16f, y + 5, lace);
        c.Restore();
    }

    /// <summary>
    /// Tile, then motif, then border, so a motif can never cover the edge; null leaves the tile
    /// plain. The motif is called with the picture's width and height. The marks of DrawBetButton
    /// have the same delegate type but expect a centre point, so the compiler will not catch one
    /// passed in place of the other.
    /// </summary>
    private static void DrawSquare(SKCanvas c, float w, float h, SKColor fill, SKColor edge, Action<SKCanvas, float, float>? motif)
    {
        var r = SKRect.Create(3, 3, w - 6, h - 6);
        using var tile = Ink.RoundRect(r, 10);
        using (var paint = Ink.Fill(Ink.Vertical(r.Top, r.Bottom, Ink.Lighter(fill, 0.08f), Ink.Darker(fill, 0.12f)))) c.DrawPath(tile, paint);
        motif?.Invoke(c, w, h);
        using var border = Ink.Stroke(2, edge);
        c.DrawPath(tile, border);
    }

    /// <summary>Somebody's square: a small figure in the secondary text colour.</summary>
    private static void Taken(SKCanvas c, float w, float h)
    {
        // Both shapes are translucent and would show a brighter patch where they overlapped. In
        // the 64-pixel square the head ends at about y 32 and the shoulders begin at about 35,
        // which keeps them apart.
        using var figure = Ink.Fill(Palette.TextSecondary.ToSk().WithAlpha(170));
        c.DrawCircle(w / 2, h * 0.38f, 8, figure);
        c.DrawRoundRect(SKRect.Create(w / 2 - 13, h * 0.54f, 26, 14), 7, 7, figure);
    }

    /// <summary>The player's own square: a white star with a glow.</summary>
    private static void Mine(SKCanvas c, float w, float h)
    {
        // The glow goes down first so that the solid star stays crisp on top of it.
        Ink.GlowCircle(c, w / 2, h / 2, 14, SKColors.White.WithAlpha(90), 6);
        using var star = Ink.Star(w / 2, h / 2 + 1, 16, 7, 5);
        using var paint = Ink.Fill(SKColors.White);
        c.DrawPath(star, paint);
    }

    /// <summary>
    /// The frame is 80 pixels against a square's 64, which leaves room for the glow and the star
    /// outside the tile. Centred over a square at the same scale, the ring's line runs one pixel
    /// outside the tile's edge on each side.
    /// </summary>
    private static void DrawWinnerFrame(SKCanvas c, float w, float h)
    {
        var gold = Palette.Gold.ToSk();
        // The blurred stroke follows the same rectangle as the sharp ring and is drawn before it,
        // so the ring stays clean with light on both sides.
        using (var glow = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 10, Color = gold.WithAlpha(150), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 5) })
            c.DrawRoundRect(SKRect.Create(10, 10, w - 20, h - 20), 12, 12, glow);
        using var ring = Ink.Stroke(5, gold);
        c.DrawRoundRect(SKRect.Create(10, 10, w - 20, h - 20), 12, 12, ring);
        using var star = Ink.Star(w - 14, 14, 11, 4.5f, 5);
        Ink.Outlined(c, star, Ink.Lighter(gold, 0.3f), 2.5f);
    }

    /// <summary>
    /// Kept to white and pale grey so that the tint decides the colour and the gradient only shades
    /// it. The corner reaches 2 + 12 = 14 pixels in, exactly the border this picture is listed
    /// with, so a larger radius needs a larger border.
    /// </summary>
    private static void DrawChip(SKCanvas c, float w, float h)
    {
        using var chip = Ink.RoundRect(SKRect.Create(2, 2, w - 4, h - 4), 12);
        using (var fill = Ink.Fill(Ink.Vertical(2, h - 2, SKColors.White, new SKColor(0xC8, 0xCC, 0xE0)))) c.DrawPath(chip, fill);
        using var edge = Ink.Stroke(2, SKColors.White.WithAlpha(200));
        c.DrawPath(chip, edge);
    }

    /// <summary>
    /// The fill's alpha of 235 lets a little of what lies behind the board show through.
    /// </summary>
    private static void DrawBoard(SKCanvas c, float w, float h)
    {
        var r = SKRect.Create(4, 4, w - 8, h - 8);
        using var panel = Ink.RoundRect(r, 18);
        using (var fill = Ink.Fill(Ink.Vertical(r.Top, r.Bottom, Palette.Panel.ToSk().WithAlpha(235), Palette.Background.ToSk().WithAlpha(235)))) c.DrawPath(panel, fill);
        using var edge = Ink.Stroke(3, Palette.Gold.ToSk().WithAlpha(150));
        c.DrawPath(panel, edge);
    }

    private static void DrawProfileCard(SKCanvas c, float w, float h)
    {
        var r = SKRect.Create(4, 4, w - 8, h - 8);
        using var card = Ink.RoundRect(r, 18);
        using (var fill = Ink.Fill(Ink.Vertical(r.Top, r.Bottom, Ink.Lighter(Palette.PanelRaised.ToSk(), 0.1f), Palette.Panel.ToSk()))) c.DrawPath(card, fill);
        c.Save();
        // The clip makes the gold band follow the card's rounded top corners. The band ends 12
        // pixels down, well inside the 34-pixel border, so it keeps its thickness when the card is
        // stretched.
        c.ClipPath(card, antialias: true);
        using (var band = Ink.Fill(Palette.Gold.ToSk())) c.DrawRect(r.Left, r.Top, r.Width, 8, band);
        // The clip has to end before the edge is stroked; otherwise the outer half of that line
        // would be cut away.
        c.Restore();
        using var edge = Ink.Stroke(3, Palette.Gold.ToSk());
        c.DrawPath(card, edge);
    }

    /// <summary>
    /// Laid out for 360×120 only; the lobby's smaller copy reaches it through Scaled. The lettering
    /// is placed 34 pixels right of the middle to leave the left end to the football.
    /// </summary>
    private static void DrawFanbrook(SKCanvas c, float w, float h)
    {
        using (var plate = Ink.RoundRect(SKRect.Create(6, 6, w - 12, h - 12), 28))
        {
            Ink.Outlined(c, plate, Ink.Vertical(6, h - 6, TurfDark, Turf, TurfDark), 4f);
            using var yard = Ink.Stroke(2, SKColors.White.WithAlpha(60));
            // Gives seven lines, at 60 to 300, since the next would fall on 340 and the test
            // excludes it. They start and end 4 pixels inside the plate, which keeps them off its
            // rim.
            for (var x = 60f; x < w - 20; x += 40) c.DrawLine(x, 10, x, h - 10, yard);
        }
        Football(c, 58, h / 2, 34, 20, -25);
        Ink.Lettering(c, "GRIDBLITZ", 40, w / 2 + 34, h / 2 - 10, Ink.Vertical(20, 70, SKColors.White, Palette.Gold.ToSk()), 4f);
        using var by = Ink.Text("SQUARES BY FANBROOK", 16, w / 2 + 34, h / 2 + 28);
        using var paint = Ink.Fill(SKColors.White.WithAlpha(210));
        c.DrawPath(by, paint);
    }

    private static void DrawKickoff(SKCanvas c, float w, float h)
    {
        using (var plate = Ink.RoundRect(SKRect.Create(6, 6, w - 12, h - 12), 28))
            Ink.Outlined(c, plate, Ink.Vertical(6, h - 6, Palette.PanelRaised.ToSk(), Palette.Background.ToSk()), 4f);
        // Goal posts.
        using (var post = Ink.Stroke(7, Palette.Gold.ToSk()))
        {
            // A stem from below up to the crossbar at y 64, then two uprights to y 22. The
            // football drawn next is 28 pixels long and centred at 58, so it fits between the
            // uprights at 30 and 86.
            c.DrawLine(58, h - 22, 58, 64, post);
            c.DrawLine(30, 64, 86, 64, post);
            c.DrawLine(30, 64, 30, 22, post);
            c.DrawLine(86, 64, 86, 22, post);
        }
        Football(c, 58, 36, 14, 9, -30);
        Ink.Lettering(c, "KICKOFF PICKS", 28, w / 2 + 46, h / 2 - 8, Ink.Vertical(24, 70, SKColors.White, Palette.Primary.ToSk()), 4f);
        using var by = Ink.Text("VENUE MATCHUPS", 16, w / 2 + 46, h / 2 + 28);
        using var paint = Ink.Fill(Palette.TextSecondary.ToSk());
        c.DrawPath(by, paint);
    }

    private static void DrawRow(SKCanvas c, float w, float h)
    {
        var r = SKRect.Create(3, 3, w - 6, h - 6);
        using var row = Ink.RoundRect(r, 16);
        using (var fill = Ink.Fill(Ink.Vertical(r.Top, r.Bottom, Ink.Lighter(Palette.PanelRaised.ToSk(), 0.05f), Palette.Panel.ToSk()))) c.DrawPath(row, fill);
        c.Save();
        c.ClipPath(row, antialias: true);
        // The strip runs from the colour of team A to that of team B. It ends 10 pixels from the
        // left, inside the 30-pixel border, so a wide row does not widen it; the clip rounds its
        // ends to the row's corners.
        using (var accent = Ink.Fill(Ink.Vertical(r.Top, r.Bottom, Palette.Primary.ToSk(), Palette.Secondary.ToSk()))) c.DrawRect(r.Left, r.Top, 7, r.Height, accent);
        c.Restore();
        using var edge = Ink.Stroke(2, Palette.PanelBorder.ToSk());
        c.DrawPath(row, edge);
    }

    /// <summary>A bet button: a pill in its colour with its mark in the upper half (the amount goes below).</summary>
    private static void DrawBetButton(SKCanvas c, float w, float h, SKColor colour, Action<SKCanvas, float, float> mark)
    {
        var r = SKRect.Create(4, 4, w - 8, h - 8);
        using var pill = Ink.RoundRect(r, 20);
        Ink.Outlined(c, pill, Ink.Vertical(r.Top, r.Bottom, Ink.Lighter(colour, 0.2f), Ink.Darker(colour, 0.25f)), 3f);
        Ink.Sheen(c, pill, 60, 0.45f);
        // The mark gets its centre, not the picture's size: 80 × 0.34 is about 27. The marks reach
        // roughly 13 pixels up and down from there, so they end at about the middle of the button.
        mark(c, w / 2, h * 0.34f);
    }

    private static void Plus(SKCanvas c, float x, float y)
    {
        using var s = Ink.Stroke(6, SKColors.White);
        c.DrawLine(x - 10, y, x + 10, y, s);
        c.DrawLine(x, y - 10, x, y + 10, s);
    }

    /// <summary>
    /// The hands stay inside the ring's radius of 11 and show about four o'clock, as the larger
    /// clock in DrawModeHistory does.
    /// </summary>
    private static void Clock(SKCanvas c, float x, float y)
    {
        using var s = Ink.Stroke(4, SKColors.White);
        c.DrawCircle(x, y, 11, s);
        c.DrawLine(x, y, x, y - 7, s);
        c.DrawLine(x, y, x + 6, y + 3, s);
    }

    /// <summary>
    /// The two strokes meet at the same point, x - 3, y + 8, and must be moved together.
    /// DrawSideMark uses this mark too, so its size has to suit a disc of radius 19 as well as the
    /// won button.
    /// </summary>
    private static void Tick(SKCanvas c, float x, float y)
    {
        using var s = Ink.Stroke(6, SKColors.White);
        c.DrawLine(x - 11, y, x - 3, y + 8, s);
        c.DrawLine(x - 3, y + 8, x + 12, y - 9, s);
    }

    private static void Cross(SKCanvas c, float x, float y)
    {
        using var s = Ink.Stroke(6, SKColors.White);
        c.DrawLine(x - 9, y - 9, x + 9, y + 9, s);
        c.DrawLine(x + 9, y - 9, x - 9, y + 9, s);
    }

    /// <summary>
    /// Both states use the same rectangle and corner radius, so choosing a side changes its colours
    /// and edge but not its outline.
    /// </summary>
    private static void DrawSideBar(SKCanvas c, float w, float h, bool selected)
    {
        var r = SKRect.Create(4, 4, w - 8, h - 8);
        using var bar = Ink.RoundRect(r, 16);
        var fill = selected ? Palette.Secondary.ToSk() : Palette.PanelRaised.ToSk();
        if (selected) Ink.GlowCircle(c, w / 2, h / 2, h / 2 - 6, Palette.Secondary.ToSk().WithAlpha(120), 8);
        using (var paint = Ink.Fill(Ink.Vertical(r.Top, r.Bottom, Ink.Lighter(fill, 0.12f), Ink.Darker(fill, 0.15f)))) c.DrawPath(bar, paint);
        using var edge = Ink.Stroke(selected ? 3 : 2, selected ? SKColors.White.WithAlpha(220) : Palette.PanelBorder.ToSk());
        c.DrawPath(bar, edge);
    }

    private static void DrawSideMark(SKCanvas c, float w, float h)
    {
        using var disc = Ink.Circle(w / 2, h / 2, w / 2 - 5);
        Ink.Outlined(c, disc, Palette.Success.ToSk(), 3f);
        Tick(c, w / 2, h / 2);
    }

    /// <summary>A stack of chips: the open bets.</summary>
    private static void DrawModeBets(SKCanvas c, float w, float h)
    {
        // The stack is drawn from the bottom up: each chip is 16 high and sits 10 above the last,
        // covering 6 pixels of it. The darkening goes 0.4, 0.2 and then none, so the top chip is
        // the brightest.
        for (var i = 0; i < 3; i++)
            using (var chip = Ink.Oval(SKRect.Create(12, 36 - i * 10, 40, 16)))
                Ink.Outlined(c, chip, i == 2 ? Palette.Primary.ToSk() : Ink.Darker(Palette.Primary.ToSk(), 0.2f * (2 - i)), 3f);
        using var star = Ink.Star(32, 34 - 20, 6, 2.5f, 5);
        using var paint = Ink.Fill(SKColors.White);
        c.DrawPath(star, paint);
    }

    /// <summary>A clock with an arrow turning back: the history.</summary>
    private static void DrawModeHistory(SKCanvas c, float w, float h)
    {
        using (var face = Ink.Circle(w / 2, h / 2, 22)) Ink.Outlined(c, face, Palette.Secondary.ToSk(), 3f);
        using var hand = Ink.Stroke(4, SKColors.White);
        c.DrawLine(w / 2, h / 2, w / 2, h / 2 - 13, hand);
        c.DrawLine(w / 2, h / 2, w / 2 + 10, h / 2 + 5, hand);
        // The triangle's middle lies about 22 pixels from the clock's centre, which is the face's
        // radius, so it sits on the rim at the upper left. It is drawn last to cover the rim
        // there.
        using var back = Ink.Poly(new SKPoint(6, 18), new SKPoint(20, 16), new SKPoint(12, 28));
        Ink.Outlined(c, back, Palette.Gold.ToSk(), 2f);
    }
}
