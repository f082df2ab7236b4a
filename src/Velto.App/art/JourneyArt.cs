/*
 * Builds the journey game's pictures from vector shapes, with no image files involved. Pictures()
 * pairs each name with a size and a painter, while Symbol, Piece and Landmark give callers those
 * same names, so a name and its entry in the list have to change together. Within a painter the
 * order of the calls is the stacking order: glow first, then the bodies, with lettering or
 * highlights near the end. The painters keep no state between calls; they share only the fixed
 * colours, Palette and the trail's points, which are public so that whatever moves along the trail
 * can use the points DrawTrail draws through.
 */
using System.Numerics;
using SkiaSharp;
using Velto.App.Games;

namespace Velto.App.Art;

/// <summary>
/// The journey game's pictures: a painted sea chart at night for the background, the reel
/// symbols (compass, chart, anchor, gem, chest, crown, the wild star, the ship's wheel of the free
/// games, the travel ticket of the bonus chance and the glowing puzzle piece that replaces it),
/// the shared puzzle's picture in nine pieces with the cover of a piece still to find, the trail
/// with its four landmarks and the traveller's boat, and the ×4 badge of a cleared board.
/// </summary>
public static class JourneyArt
{
    /// <summary>
    /// The symbol painters ignore the width and height they are handed and use fixed coordinates
    /// centred near (80, 80). Another value here would crop the drawings or leave them in a corner,
    /// unless the painters or the canvas scale change as well.
    /// </summary>
    public const int SymbolSize = 160;
    /// <summary>
    /// DrawCover mostly follows this size, but DrawPuzzleSlice mixes shares of the whole scene with
    /// fixed positions, such as the tower's. Changing it would therefore move the sky and sea away
    /// from the tower and lamp.
    /// </summary>
    public const int PieceSize = 120;
    /// <summary>
    /// Pieces are numbered row by row from 0, so a side of 3 gives locations 0 to 8 and a scene of
    /// 3 × 120 = 360 texels each way.
    /// </summary>
    public const int PuzzleSide = 3;
    public const string Map = "pvg-map";
    public const string Cover = "pvg-cover";
    public const string Traveller = "pvg-traveller";
    public const string Trail = "pvg-trail";
    public const string Cleared = "pvg-x4";
    /// <summary>
    /// Goes with the four entries of Stops and with the switch in DrawLandmark, which has cases for
    /// 0 to 2 and draws the last stop in its default branch. A fifth landmark needs a new stop and
    /// a new case, or it repeats the cross.
    /// </summary>
    public const int LandmarkCount = 4;
    /// <summary>
    /// The points of TrailPath are texels of this picture and span x 40 to 440 and y 40 to 76. A
    /// 64-texel picture centred on one of them, reaching 32 to each side, still lies inside 480 ×
    /// 110.
    /// </summary>
    public static readonly Vector2 TrailSize = new(480, 110);

    /// <summary>Where the trail runs on its picture, in texels from the top-left: the traveller's way.</summary>
    public static readonly IReadOnlyList<Vector2> TrailPath = new Vector2[]
    {
        new(40, 76), new(118, 44), new(166, 66), new(236, 40), new(300, 72), new(362, 42), new(440, 60),
    };

    /// <summary>The quarter stops along the trail (a share of its way) where the landmarks stand.</summary>
    public static readonly float[] Stops = { 0.25f, 0.5f, 0.75f, 1f };

    /// <summary>
    /// The constants above spell this prefix out in full, while the symbol, piece and landmark
    /// names are put together from it. Changing it here alone would leave the two groups with
    /// different prefixes.
    /// </summary>
    private const string Prefix = "pvg-";

    /// <summary>The picture of a symbol the server names, or null for another name.</summary>
    public static string? Symbol(string serverName) =>
        Array.IndexOf(GameCatalogue.JourneySymbols, serverName) >= 0 || serverName == "bonus" ? Prefix + serverName : null;

    /// <summary>
    /// The location is not checked: Pictures() holds 0 to 8, and another number yields a name that
    /// has no picture in the list.
    /// </summary>
    public static string Piece(int location) => Prefix + "piece-" + location;

    /// <summary>
    /// Stops count from 0, so the landmark at share 0.25 of the trail is "pvg-landmark-0". The
    /// number is not checked against LandmarkCount.
    /// </summary>
    public static string Landmark(int stop) => Prefix + "landmark-" + stop;

    // Colours of the things drawn.
    private static readonly SKColor Sea = new(0x0F, 0x2A, 0x45);
    private static readonly SKColor SeaDeep = new(0x09, 0x18, 0x2E);
    private static readonly SKColor Sand = new(0xE9, 0xC9, 0x8B);
    private static readonly SKColor Grass = new(0x4F, 0x9A, 0x5B);
    private static readonly SKColor Parchment = new(0xF1, 0xDF, 0xB4);
    private static readonly SKColor Ink2 = new(0x5A, 0x3B, 0x22);
    private static readonly SKColor Brass = new(0xE8, 0xB8, 0x4A);
    private static readonly SKColor Steel = new(0xC9, 0xD2, 0xE8);
    private static readonly SKColor Ruby = new(0xFF, 0x4F, 0x7B);
    private static readonly SKColor Wood = new(0x9A, 0x5B, 0x32);
    private static readonly SKColor Violet = new(0x9B, 0x6B, 0xFF);
    private static readonly SKColor Dusk = new(0xFF, 0x9A, 0x5C);

    /// <summary>
    /// Returns 28 pictures: ten symbols, five single pictures, nine puzzle pieces and four
    /// landmarks. The names given to Square are the server's own, because Symbol only adds the
    /// prefix to them; a symbol added to GameCatalogue.JourneySymbols needs a line here too, or
    /// Symbol returns a name without a picture.
    /// </summary>
    public static IReadOnlyList<Picture> Pictures()
    {
        var list = new List<Picture>
        {
            Square("p1", DrawCompass), Square("p2", DrawChart), Square("p3", DrawAnchor), Square("p4", DrawGem),
            Square("p5", DrawChest), Square("p6", DrawCrown), Square("w", DrawWild), Square("fs", DrawWheel),
            Square("t", DrawTicket), Square("bonus", DrawBonusPiece),
            new(Map, 1024, 576, DrawMap),
            new(Cover, PieceSize, PieceSize, DrawCover),
            new(Traveller, 64, 64, DrawBoat),
            new(Trail, (int)TrailSize.X, (int)TrailSize.Y, DrawTrail),
            new(Cleared, 160, 160, DrawCleared),
        };
        for (var i = 0; i < PuzzleSide * PuzzleSide; i++)
        {
            // The lambda needs its own copy, because a for loop has one variable that all its
            // lambdas share. A painter run after the loop would otherwise see 9 for every piece,
            // which is a row below the scene.
            var location = i;
            list.Add(new Picture(Piece(i), PieceSize, PieceSize, (c, w, h) => DrawPuzzleSlice(c, location)));
        }
        for (var i = 0; i < LandmarkCount; i++)
        {
            // Copied for the same reason as the location above: with the shared variable, a
            // painter run after the loop would see 4 and fall into the default branch of
            // DrawLandmark.
            var stop = i;
            list.Add(new Picture(Landmark(i), 64, 64, (c, w, h) => DrawLandmark(c, stop)));
        }
        return list;
    }

    private static Picture Square(string serverName, Action<SKCanvas, float, float> draw) => new(Prefix + serverName, SymbolSize, SymbolSize, draw);

    // Symbols ------------------------------------------------------------------------------------

    private static void DrawCompass(SKCanvas c, float w, float h)
    {
        Ink.GlowCircle(c, 80, 80, 52, Palette.Secondary.ToSk().WithAlpha(90), 12);
        using var rim = Ink.Circle(80, 80, 56);
        Ink.Outlined(c, rim, Ink.Radial(70, 66, 70, Ink.Lighter(Brass, 0.35f), Brass, Ink.Darker(Brass, 0.35f)), 5);
        using var face = Ink.Circle(80, 80, 44);
        Ink.Outlined(c, face, Ink.Radial(72, 70, 56, Parchment, Ink.Darker(Parchment, 0.15f)), 3);
        // The two needle halves share the base from (68, 80) to (92, 80), and the hub is drawn
        // after them to hide the seam.
        using (var north = Ink.Poly(new SKPoint(80, 34), new SKPoint(92, 80), new SKPoint(68, 80))) Ink.Outlined(c, north, Ruby, 3);
        using (var south = Ink.Poly(new SKPoint(80, 126), new SKPoint(92, 80), new SKPoint(68, 80))) Ink.Outlined(c, south, Steel, 3);
        using (var hub = Ink.Circle(80, 80, 7)) Ink.Outlined(c, hub, Brass, 3);
        Ink.Sheen(c, rim, 80, 0.45f);
    }

    /// <summary>
    /// The rolls come after the sheet because they hide its ends: the sheet spans x 26 to 134, and
    /// the rolls span 12 to 32 and 128 to 148. The dashed route stops at (104, 66), close to the
    /// middle of the cross at (108, 60).
    /// </summary>
    private static void DrawChart(SKCanvas c, float w, float h)
    {
        Ink.GlowCircle(c, 80, 80, 50, Sand.WithAlpha(80), 12);
        using var sheet = Ink.RoundRect(SKRect.Create(26, 36, 108, 88), 8);
        Ink.Outlined(c, sheet, Ink.Vertical(36, 124, Parchment, Ink.Darker(Parchment, 0.18f)), 5);
        foreach (var x in new[] { 22f, 138f })
            using (var roll = Ink.RoundRect(SKRect.Create(x - 10, 30, 20, 100), 10))
                Ink.Outlined(c, roll, Ink.Vertical(30, 130, Ink.Lighter(Wood, 0.3f), Wood), 4);
        using (var dots = Ink.Stroke(4, Ink2)) { dots.PathEffect = SKPathEffect.CreateDash(new[] { 6f, 7f }, 0); using var route = Ink.Path(b => { b.MoveTo(40, 106); b.CubicTo(60, 60, 86, 110, 104, 66); }); c.DrawPath(route, dots); }
        using var cross = Ink.Stroke(7, Ruby);
        c.DrawLine(100, 52, 116, 68, cross);
        c.DrawLine(116, 52, 100, 68, cross);
    }

    /// <summary>
    /// Ring, shank and stock form one path, so they share a single outline and gradient. The curved
    /// arm is an open line and can't be filled like them, so it is stroked twice, and its tips then
    /// cover its ends.
    /// </summary>
    private static void DrawAnchor(SKCanvas c, float w, float h)
    {
        Ink.GlowCircle(c, 80, 84, 50, Steel.WithAlpha(80), 12);
        using var shape = Ink.Path(b =>
        {
            b.AddCircle(80, 34, 12);
            b.AddRect(SKRect.Create(74, 44, 12, 82));
            b.AddRoundRect(SKRect.Create(52, 56, 56, 11), 5, 5);
        });
        Ink.Outlined(c, shape, Ink.Vertical(22, 126, Ink.Lighter(Steel, 0.3f), Ink.Darker(Steel, 0.3f)), 5);
        using var arm = Ink.Path(b => { b.MoveTo(34, 92); b.CubicTo(40, 130, 120, 130, 126, 92); });
        // A dark stroke of 20 under a steel one of 10 leaves 5 texels of dark on each side, the
        // same outline width as the shank is given.
        using (var under = Ink.Stroke(20, Ink.outline)) c.DrawPath(arm, under);
        using (var metal = Ink.Stroke(10, Steel)) c.DrawPath(arm, metal);
        // The sign d mirrors one set of offsets about x = 80. For d = -1 the tip's corners lie at
        // x 46, 24 and 22, and for d = 1 at 114, 136 and 138.
        foreach (var (x, d) in new[] { (34f, -1f), (126f, 1f) })
            using (var tip = Ink.Poly(new SKPoint(x - 12 * d, 96), new SKPoint(x + 10 * d, 78), new SKPoint(x + 12 * d, 102))) Ink.Outlined(c, tip, Steel, 4);
        // The hole in the ring is painted in the outline colour and not cut out, so the background
        // does not show through it.
        using (var hole = Ink.Circle(80, 34, 5)) c.DrawPath(hole, Ink.Fill(Ink.outline));
    }

    /// <summary>
    /// The facet lines reuse the corners of the gem: the long one joins (24, 70) to (136, 70), and
    /// the slanted ones run on from the top edge to the lowest point at (80, 132). Moving a corner
    /// means moving the lines that end there.
    /// </summary>
    private static void DrawGem(SKCanvas c, float w, float h)
    {
        Ink.GlowCircle(c, 80, 80, 52, Palette.Success.ToSk().WithAlpha(100), 14);
        var green = Palette.Success.ToSk();
        using var gem = Ink.Poly(new SKPoint(46, 46), new SKPoint(114, 46), new SKPoint(136, 70), new SKPoint(80, 132), new SKPoint(24, 70));
        Ink.Outlined(c, gem, Ink.Vertical(46, 132, Ink.Lighter(green, 0.45f), green, Ink.Darker(green, 0.45f)), 5);
        using var facets = Ink.Stroke(3, Ink.Darker(green, 0.55f));
        c.DrawLine(24, 70, 136, 70, facets);
        c.DrawLine(62, 46, 54, 70, facets);
        c.DrawLine(98, 46, 106, 70, facets);
        c.DrawLine(54, 70, 80, 132, facets);
        c.DrawLine(106, 70, 80, 132, facets);
        Ink.Sheen(c, gem, 110, 0.35f);
    }

    private static void DrawChest(SKCanvas c, float w, float h)
    {
        Ink.GlowCircle(c, 80, 76, 54, Palette.Gold.ToSk().WithAlpha(110), 14);
        using (var coins = Ink.Oval(SKRect.Create(36, 46, 88, 34))) Ink.Outlined(c, coins, Ink.Vertical(46, 80, Ink.Lighter(Brass, 0.5f), Brass), 4);
        using var body = Ink.RoundRect(SKRect.Create(24, 70, 112, 62), 8);
        Ink.Outlined(c, body, Ink.Vertical(70, 132, Ink.Lighter(Wood, 0.15f), Ink.Darker(Wood, 0.3f)), 5);
        using var lid = Ink.Path(b => { b.MoveTo(22, 74); b.CubicTo(24, 30, 136, 30, 138, 74); b.Close(); });
        Ink.Outlined(c, lid, Ink.Vertical(34, 74, Ink.Lighter(Wood, 0.35f), Wood), 5);
        // The bands are drawn after both body and lid so that they run across the two without a
        // break, and the latch follows to cover the joint between them.
        using (var band = Ink.Fill(Brass)) { c.DrawRect(SKRect.Create(44, 40, 10, 92), band); c.DrawRect(SKRect.Create(106, 40, 10, 92), band); }
        using (var latch = Ink.RoundRect(SKRect.Create(70, 70, 20, 24), 4)) Ink.Outlined(c, latch, Brass, 3);
        Ink.Sheen(c, lid, 80, 0.6f);
    }

    private static void DrawCrown(SKCanvas c, float w, float h)
    {
        var gold = Palette.Gold.ToSk();
        Ink.GlowCircle(c, 80, 84, 52, gold.WithAlpha(100), 14);
        using var crown = Ink.Poly(new SKPoint(24, 120), new SKPoint(20, 52), new SKPoint(52, 82), new SKPoint(80, 36),
            new SKPoint(108, 82), new SKPoint(140, 52), new SKPoint(136, 120));
        Ink.Outlined(c, crown, Ink.Vertical(36, 120, Ink.Lighter(gold, 0.4f), gold, Ink.Darker(gold, 0.3f)), 5);
        using (var rim = Ink.RoundRect(SKRect.Create(22, 108, 116, 18), 6)) Ink.Outlined(c, rim, Ink.Darker(gold, 0.15f), 4);
        // The jewels sit at y 117, the middle of the rim, which starts at 108 and is 18 high.
        // Moving the rim means moving them too.
        foreach (var (x, col) in new[] { (50f, Ruby), (80f, Palette.Secondary.ToSk()), (110f, Palette.Success.ToSk()) })
            using (var jewel = Ink.Circle(x, 117, 6)) Ink.Outlined(c, jewel, col, 2);
        Ink.Sheen(c, crown, 90, 0.5f);
    }

    private static void DrawWild(SKCanvas c, float w, float h)
    {
        Ink.GlowCircle(c, 80, 72, 54, Violet.WithAlpha(120), 16);
        using var star = Ink.Star(80, 70, 58, 26, 5);
        Ink.Outlined(c, star, Ink.Radial(74, 60, 70, Ink.Lighter(Violet, 0.5f), Violet, Ink.Darker(Violet, 0.4f)), 5);
        Ink.Sheen(c, star, 100, 0.45f);
        // The gradient has to span the letters, since its coordinates belong to the canvas and not
        // to the text: size 36 centred on y 128 gives 110 to 146. The other letterings follow the
        // same sum.
        Ink.Lettering(c, "WILD", 36, 80, 128, Ink.Vertical(110, 146, Ink.Lighter(Palette.Gold.ToSk(), 0.5f), Palette.Gold.ToSk()), 4);
    }

    private static void DrawWheel(SKCanvas c, float w, float h)
    {
        Ink.GlowCircle(c, 80, 80, 54, Palette.Secondary.ToSk().WithAlpha(100), 14);
        // All eight dark spokes are drawn before any wooden one. With outline and wood drawn spoke
        // by spoke, the outline of the next spoke would cut into the wood of the one before, near
        // the hub where they crowd together.
        using (var spokes = Ink.Stroke(20, Ink.outline))
            for (var i = 0; i < 8; i++)
            {
                var a = i * MathF.PI / 4;
                c.DrawLine(80 + 18 * MathF.Cos(a), 80 + 18 * MathF.Sin(a), 80 + 68 * MathF.Cos(a), 80 + 68 * MathF.Sin(a), spokes);
            }
        using (var wood = Ink.Stroke(9, Ink.Lighter(Wood, 0.2f)))
            for (var i = 0; i < 8; i++)
            {
                var a = i * MathF.PI / 4;
                c.DrawLine(80 + 18 * MathF.Cos(a), 80 + 18 * MathF.Sin(a), 80 + 66 * MathF.Cos(a), 80 + 66 * MathF.Sin(a), wood);
            }
        // The inner circle runs the opposite way to the outer one, so the winding cancels inside
        // it and only a ring from radius 38 to 50 is filled. The spokes reach beyond it to about
        // 68 and look like handles.
        using var rim = Ink.Path(b => { b.AddCircle(80, 80, 50); b.AddCircle(80, 80, 38, SKPathDirection.CounterClockwise); });
        Ink.Outlined(c, rim, Ink.Vertical(30, 130, Ink.Lighter(Wood, 0.35f), Ink.Darker(Wood, 0.2f)), 4);
        using (var hub = Ink.Circle(80, 80, 16)) Ink.Outlined(c, hub, Brass, 4);
        Ink.Lettering(c, "FREE", 26, 80, 142, Ink.Vertical(130, 154, SKColors.White, Steel), 3.5f);
    }

    private static void DrawTicket(SKCanvas c, float w, float h)
    {
        var gold = Palette.Gold.ToSk();
        Ink.GlowCircle(c, 80, 80, 52, gold.WithAlpha(90), 12);
        // Everything up to Restore is tilted by 12 degrees about the middle of the picture, so the
        // shapes below can be given in upright coordinates. The glow is round about that same
        // point and needs no turn.
        c.Save();
        c.RotateDegrees(-12, 80, 80);
        using var ticket = Ink.Path(b =>
        {
            b.AddRoundRect(SKRect.Create(18, 46, 124, 68), 10, 10);
            b.AddCircle(18, 80, 11, SKPathDirection.CounterClockwise);
            b.AddCircle(142, 80, 11, SKPathDirection.CounterClockwise);
        });
        Ink.Outlined(c, ticket, Ink.Vertical(46, 114, Ink.Lighter(gold, 0.35f), Ink.Darker(gold, 0.15f)), 5);
        // The dashed line at x 104 splits the ticket, which spans 18 to 142, into two parts. "GO"
        // is centred near the middle of the left part, and the star stands at 123, the middle of
        // the right one.
        using (var perforation = Ink.Stroke(3, Ink.Darker(gold, 0.5f))) { perforation.PathEffect = SKPathEffect.CreateDash(new[] { 5f, 5f }, 0); c.DrawLine(104, 52, 104, 108, perforation); }
        Ink.Lettering(c, "GO", 34, 62, 80, Ink.Vertical(64, 96, Ruby, Ink.Darker(Ruby, 0.3f)), 3.5f);
        using (var star = Ink.Star(123, 80, 12, 5, 5)) Ink.Outlined(c, star, Ruby, 2.5f);
        Ink.Sheen(c, ticket, 90, 0.45f);
        c.Restore();
    }

    /// <summary>
    /// Takes the top-left corner and side of the square body, and the knobs reach outside it. The
    /// control points lie 1.6 × 0.18 = 0.288 sides off the edge, and such a curve gets three
    /// quarters of the way there, about 0.216 sides. For a side of 84 at (36, 46) that is 18
    /// texels, so the piece spans x 36 to 138 and y 28 to 130. The caller disposes of the path.
    /// </summary>
    private static SKPath PuzzlePiecePath(float x, float y, float s) => Ink.Path(b =>
    {
        // A square piece with a knob on top and right and a hollow on the left.
        var k = s * 0.18f;
        b.MoveTo(x, y);
        b.LineTo(x + s * 0.35f, y);
        b.CubicTo(x + s * 0.3f, y - k * 1.6f, x + s * 0.7f, y - k * 1.6f, x + s * 0.65f, y);
        b.LineTo(x + s, y);
        b.LineTo(x + s, y + s * 0.35f);
        b.CubicTo(x + s + k * 1.6f, y + s * 0.3f, x + s + k * 1.6f, y + s * 0.7f, x + s, y + s * 0.65f);
        b.LineTo(x + s, y + s);
        b.LineTo(x, y + s);
        b.LineTo(x, y + s * 0.65f);
        // The hollow uses the same numbers as the right knob but is walked upwards and bends into
        // the body, so its shape matches the knob of a piece on its left.
        b.CubicTo(x + k * 1.6f, y + s * 0.7f, x + k * 1.6f, y + s * 0.3f, x, y + s * 0.35f);
        b.Close();
    });

    private static void DrawBonusPiece(SKCanvas c, float w, float h)
    {
        var pink = Palette.Primary.ToSk();
        Ink.GlowCircle(c, 80, 82, 60, pink.WithAlpha(140), 18);
        using var piece = PuzzlePiecePath(36, 46, 84);
        Ink.Outlined(c, piece, Ink.Radial(66, 64, 90, Ink.Lighter(pink, 0.45f), pink, Ink.Darker(pink, 0.4f)), 5);
        Ink.Sheen(c, piece, 110, 0.45f);
        Ink.Lettering(c, "BONUS", 26, 78, 144, Ink.Vertical(132, 156, Ink.Lighter(Palette.Gold.ToSk(), 0.5f), Palette.Gold.ToSk()), 3.5f);
    }

    // The chart, the puzzle and the trail ------------------------------------------------------

    private static void DrawMap(SKCanvas c, float w, float h)
    {
        // Sea, grid and waves follow the width and height, but the islands, route and rose below
        // stand at fixed places meant for 1024 × 576.
        using (var sea = Ink.Fill(Ink.Radial(w * 0.5f, h * 0.45f, w * 0.7f, Sea, SeaDeep))) c.DrawRect(0, 0, w, h, sea);
        // The waves and the shores take their values from this one sequence, in turn. Changing the
        // number of waves therefore also reshapes the islands.
        var next = Ink.Scatter(91);
        using (var grid = Ink.Stroke(1.5f, Steel.WithAlpha(28)))
        {
            // A step of 64 divides the chart into 16 × 9 whole squares, since 1024 / 64 = 16 and
            // 576 / 64 = 9.
            for (var x = 0f; x < w; x += 64) c.DrawLine(x, 0, x, h, grid);
            for (var y = 0f; y < h; y += 64) c.DrawLine(0, y, w, y, grid);
        }
        using (var waves = Ink.Stroke(2.5f, Steel.WithAlpha(45)))
            for (var i = 0; i < 60; i++)
            {
                var x = next() * w; var y = next() * h;
                using var wave = Ink.Path(b => { b.MoveTo(x, y); b.QuadTo(x + 7, y - 5, x + 14, y); b.QuadTo(x + 21, y + 5, x + 28, y); });
                c.DrawPath(wave, waves);
            }
        var islands = new (float x, float y, float r)[] { (150, 120, 62), (870, 110, 54), (110, 470, 70), (900, 470, 76), (520, 70, 34), (560, 520, 40) };
        foreach (var (x, y, r) in islands)
        {
            using var shore = Ink.Path(b =>
            {
                for (var i = 0; i <= 12; i++)
                {
                    var a = i * MathF.PI * 2 / 12;
                    // Each shore point gets its own distance, from 0.8 to 1.15 of the radius as
                    // next() goes from 0 to 1. For r = 62 that is about 50 to 71, and the sideways
                    // part is then stretched by 1.3 to make the island wider than it is tall.
                    var rr = r * (0.8f + 0.35f * next());
                    var p = new SKPoint(x + rr * MathF.Cos(a) * 1.3f, y + rr * MathF.Sin(a));
                    if (i == 0) b.MoveTo(p); else b.LineTo(p);
                }
                b.Close();
            });
            // The stroke is centred on the shoreline, so 9 of its 18 texels lie outside it. The
            // land drawn next hides the inner half, which leaves a pale band of shallow water.
            using (var shallows = Ink.Stroke(18, Palette.PatternFrame.ToSk().WithAlpha(60))) c.DrawPath(shore, shallows);
            using var land = Ink.Fill(Ink.Radial(x, y, r * 1.3f, Ink.Darker(Grass, 0.35f), Ink.Darker(Sand, 0.45f)));
            c.DrawPath(shore, land);
        }
        using (var route = Ink.Stroke(4, Palette.Gold.ToSk().WithAlpha(110)))
        {
            route.PathEffect = SKPathEffect.CreateDash(new[] { 10f, 12f }, 0);
            // Both curves begin and end on the centres of islands in the list above, (150, 120) to
            // (870, 110) and (110, 470) to (900, 470). An island that moves needs its end of the
            // route moved as well.
            using var path = Ink.Path(b => { b.MoveTo(150, 120); b.CubicTo(400, 40, 600, 300, 870, 110); b.MoveTo(110, 470); b.CubicTo(360, 380, 640, 560, 900, 470); });
            c.DrawPath(path, route);
        }
        // A compass rose in the open sea.
        c.Save();
        // Moves the origin to the middle of the rose, so the stars and the ring can all be drawn
        // around (0, 0). Restore puts it back.
        c.Translate(512, 300);
        using (var rose = Ink.Star(0, 0, 70, 14, 4)) c.DrawPath(rose, Ink.Fill(Palette.Gold.ToSk().WithAlpha(60)));
        using (var rose2 = Ink.Star(0, 0, 44, 10, 4, -45)) c.DrawPath(rose2, Ink.Fill(Steel.WithAlpha(40)));
        using (var ring = Ink.Stroke(2, Palette.Gold.ToSk().WithAlpha(60))) c.DrawCircle(0, 0, 54, ring);
        c.Restore();
    }

    /// <summary>
    /// The frame and the tile are measured from the width and height, but the corner radii, the
    /// star and the question mark have fixed sizes. The mark is drawn after the star so that it
    /// stands dark on gold.
    /// </summary>
    private static void DrawCover(SKCanvas c, float w, float h)
    {
        // Edge to edge, so nothing of the picture shows round a covered piece.
        using (var under = Ink.Fill(Ink.outline)) c.DrawRect(0, 0, w, h, under);
        using var tile = Ink.RoundRect(SKRect.Create(4, 4, w - 8, h - 8), 12);
        Ink.Outlined(c, tile, Ink.Vertical(4, h - 4, Palette.PanelRaised.ToSk(), Palette.Panel.ToSk()), 3);
        using (var border = Ink.Stroke(3, Palette.PanelBorder.ToSk())) c.DrawRoundRect(SKRect.Create(12, 12, w - 24, h - 24), 8, 8, border);
        using var rose = Ink.Star(w / 2, h / 2, 30, 7, 4);
        c.DrawPath(rose, Ink.Fill(Palette.Gold.ToSk().WithAlpha(170)));
        using var mark = Ink.Text("?", 30, w / 2, h / 2);
        c.DrawPath(mark, Ink.Fill(Palette.Background.ToSk()));
        Ink.Sheen(c, tile, 50, 0.4f);
    }

    /// <summary>One ninth of the puzzle's picture: a lighthouse on an island under a dusk sky.</summary>
    private static void DrawPuzzleSlice(SKCanvas c, int location)
    {
        // Each piece paints the whole 360 × 360 scene and shifts it so that its own ninth lands on
        // the picture. Location 5 is column 2, row 1, so the scene moves by (-240, -120). Nothing
        // is clipped here, which means the canvas itself has to end at the piece's edges.
        var side = PieceSize * PuzzleSide;
        c.Save();
        c.Translate(-(location % PuzzleSide) * PieceSize, -(location / PuzzleSide) * PieceSize);
        using (var sky = Ink.Fill(Ink.Vertical(0, side * 0.62f, new SKColor(0x2B, 0x1E, 0x5C), Ruby, Dusk))) c.DrawRect(0, 0, side, side * 0.62f, sky);
        using (var sun = Ink.Fill(Ink.Radial(side * 0.7f, side * 0.58f, 60, Palette.Gold.ToSk(), Dusk.WithAlpha(0)))) c.DrawCircle(side * 0.7f, side * 0.58f, 60, sun);
        using (var sea = Ink.Fill(Ink.Vertical(side * 0.62f, side, Palette.PatternFrame.ToSk(), Sea))) c.DrawRect(0, side * 0.62f, side, side * 0.38f, sea);
        // Seven lines get shorter towards the viewer, centred under the sun at x 252. The first
        // runs from about 209 to 295, and each later one loses 6 at both ends and lies 14.4 lower.
        using (var glints = Ink.Stroke(3, Palette.Gold.ToSk().WithAlpha(150)))
            for (var i = 0; i < 7; i++) c.DrawLine(side * 0.58f + i * 6, side * (0.66f + i * 0.04f), side * 0.82f - i * 6, side * (0.66f + i * 0.04f), glints);
        using var island = Ink.Path(b => { b.MoveTo(20, side * 0.8f); b.CubicTo(80, side * 0.6f, 200, side * 0.6f, 250, side * 0.8f); b.Close(); });
        Ink.Outlined(c, island, Ink.Vertical(side * 0.62f, side * 0.8f, Grass, Ink.Darker(Grass, 0.4f)), 4);
        using var tower = Ink.Poly(new SKPoint(112, 220), new SKPoint(158, 220), new SKPoint(150, 90), new SKPoint(120, 90));
        Ink.Outlined(c, tower, SKColors.White, 4);
        using (var bands = Ink.Fill(Ruby)) { c.DrawRect(116, 120, 38, 16, bands); c.DrawRect(114, 168, 42, 16, bands); }
        using (var lamp = Ink.RoundRect(SKRect.Create(116, 66, 38, 26), 6)) Ink.Outlined(c, lamp, Palette.Gold.ToSk(), 4);
        using (var beam = Ink.Fill(Ink.Linear(new SKPoint(135, 78), new SKPoint(360, 40), Palette.Gold.ToSk().WithAlpha(160), Palette.Gold.ToSk().WithAlpha(0))))
        using (var ray = Ink.Poly(new SKPoint(150, 72), new SKPoint(360, 20), new SKPoint(360, 110), new SKPoint(150, 86)))
            c.DrawPath(ray, beam);
        // The sequence starts again for every piece and must give the same values each time,
        // because a star on a seam is painted in parts by neighbouring pieces.
        var next = Ink.Scatter(7);
        using (var stars = Ink.Fill(SKColors.White.WithAlpha(200)))
            for (var i = 0; i < 24; i++) c.DrawCircle(next() * side, next() * side * 0.35f, 1 + next() * 1.6f, stars);
        c.Restore();
        // Drawn after Restore, so it is placed in the piece's own coordinates and frames each
        // ninth instead of the whole scene. With the line centred 1 texel in, its width of 2 just
        // reaches the edge.
        using var edge = Ink.Stroke(2, Ink.outline.WithAlpha(150));
        c.DrawRect(SKRect.Create(1, 1, PieceSize - 2, PieceSize - 2), edge);
    }

    /// <summary>
    /// Drawn in fixed coordinates for a 64 × 64 picture. The gap between the sails, from x 30 to
    /// 33, stands in for a mast.
    /// </summary>
    private static void DrawBoat(SKCanvas c, float w, float h)
    {
        Ink.GlowCircle(c, 32, 36, 24, Palette.Gold.ToSk().WithAlpha(120), 8);
        using var hull = Ink.Path(b => { b.MoveTo(8, 40); b.LineTo(56, 40); b.LineTo(46, 54); b.LineTo(18, 54); b.Close(); });
        Ink.Outlined(c, hull, Ink.Vertical(40, 54, Ink.Lighter(Wood, 0.3f), Wood), 3);
        using (var sail = Ink.Poly(new SKPoint(33, 8), new SKPoint(33, 38), new SKPoint(52, 36))) Ink.Outlined(c, sail, SKColors.White, 3);
        using (var sail2 = Ink.Poly(new SKPoint(30, 14), new SKPoint(30, 38), new SKPoint(14, 36))) Ink.Outlined(c, sail2, Palette.Primary.ToSk(), 3);
    }

    private static void DrawTrail(SKCanvas c, float w, float h)
    {
        using var panel = Ink.RoundRect(SKRect.Create(3, 3, w - 6, h - 6), 14);
        Ink.Outlined(c, panel, Ink.Vertical(3, h - 3, Ink.Mix(Sea, Palette.Panel.ToSk(), 0.5f), SeaDeep), 3);
        using (var grid = Ink.Stroke(1, Steel.WithAlpha(30)))
            for (var x = 24f; x < w; x += 32) c.DrawLine(x, 8, x, h - 8, grid);
        // Straight lines join the points, so something that is to stay on the drawn route has to
        // move straight from one point to the next too.
        using var route = Ink.Path(b =>
        {
            b.MoveTo(TrailPath[0].X, TrailPath[0].Y);
            for (var i = 1; i < TrailPath.Count; i++) b.LineTo(TrailPath[i].X, TrailPath[i].Y);
        });
        // The wide dark line is left unbroken under the gold dashes, so the way can still be
        // followed across the gaps.
        using (var under = Ink.Stroke(10, Ink.outline.WithAlpha(160))) c.DrawPath(route, under);
        using (var dots = Ink.Stroke(5, Palette.Gold.ToSk()))
        {
            dots.PathEffect = SKPathEffect.CreateDash(new[] { 9f, 9f }, 0);
            c.DrawPath(route, dots);
        }
        using (var start = Ink.Circle(TrailPath[0].X, TrailPath[0].Y, 7)) Ink.Outlined(c, start, Palette.Secondary.ToSk(), 3);
    }

    /// <summary>
    /// The same disc lies under each landmark, and the stop only picks the motif: a tree, a banded
    /// tower, a hill with fire, and a red cross for stop 3 or any other number.
    /// </summary>
    private static void DrawLandmark(SKCanvas c, int stop)
    {
        using var disc = Ink.Circle(32, 32, 26);
        Ink.Outlined(c, disc, Ink.Radial(28, 26, 32, Palette.PanelRaised.ToSk(), Palette.Panel.ToSk()), 3);
        switch (stop)
        {
            case 0:
                using (var trunk = Ink.Stroke(5, Wood)) c.DrawLine(32, 48, 34, 26, trunk);
                using (var leaves = Ink.Star(34, 24, 16, 5, 5)) Ink.Outlined(c, leaves, Grass, 2);
                break;
            case 1:
                using (var tower = Ink.Poly(new SKPoint(24, 50), new SKPoint(40, 50), new SKPoint(37, 16), new SKPoint(27, 16))) Ink.Outlined(c, tower, SKColors.White, 2.5f);
                using (var band = Ink.Fill(Ruby)) c.DrawRect(26, 30, 12, 6, band);
                break;
            case 2:
                using (var hill = Ink.Poly(new SKPoint(10, 50), new SKPoint(26, 18), new SKPoint(38, 18), new SKPoint(54, 50))) Ink.Outlined(c, hill, Ink.Darker(Wood, 0.2f), 2.5f);
                using (var fire = Ink.Star(32, 16, 10, 4, 5)) Ink.Outlined(c, fire, Dusk, 2);
                break;
            default:
                using (var cross = Ink.Stroke(7, Ruby))
                {
                    c.DrawLine(20, 20, 44, 44, cross);
                    c.DrawLine(44, 20, 20, 44, cross);
                }
                break;
        }
    }

    /// <summary>
    /// The factor is part of the drawing, so a different one needs a new text here. The burst has
    /// 16 shallow points, from radius 56 to 74, which leaves a broad middle for the lettering.
    /// </summary>
    private static void DrawCleared(SKCanvas c, float w, float h)
    {
        var gold = Palette.Gold.ToSk();
        Ink.GlowCircle(c, 80, 80, 62, gold.WithAlpha(150), 16);
        using var burst = Ink.Star(80, 80, 74, 56, 16);
        Ink.Outlined(c, burst, Ink.Radial(70, 64, 90, Ink.Lighter(gold, 0.4f), gold, Ink.Darker(gold, 0.35f)), 4);
        Ink.Lettering(c, "×4", 62, 80, 84, Ink.Vertical(56, 112, Palette.Text.ToSk(), Ink.Lighter(Ruby, 0.3f)), 5);
        Ink.Sheen(c, burst, 90, 0.45f);
    }
}
