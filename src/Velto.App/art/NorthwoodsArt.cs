/*
 * Builds the atlas pictures of the fishing game's reel symbols and lucky lures, and turns server
 * names and lure numbers into the names those pictures are stored under. Pictures pairs names with
 * draw callbacks, and Symbol and Lure must produce the same names for a lookup to match. The
 * callbacks here paint from back to front in fixed coordinates on a 160 by 160 square, so the
 * order of calls decides what covers what. The four fish symbols describe themselves with a Fish
 * record and share DrawFish, while hooks, eyes and ribbons have their own helpers. The lures are
 * picked by number from the Lures table and may leave the canvas rotated, which DrawLure undoes
 * before it adds the ribbon.
 */
using SkiaSharp;
using Velto.App.Games;

namespace Velto.App.Art;

/// <summary>
/// The pictures of the fishing reel game: a lake at night seen from the dock, the reel board as a
/// lit tackle box, the symbols (fishing gear and fish, low to high, then wild, free-games lure and
/// bonus ring), the nine lucky lures, the win-line glow, the play button, the multiplier badges
/// and the game's notices. Rasterised once per app instance into the game screen's atlas.
/// </summary>
public static partial class NorthwoodsArt
{
    /// <summary>Symbols are drawn at this many texels square; they stay readable down to 64.</summary>
    public const int SymbolSize = 160;

    // The symbols, by the server's names; "p1" is the most common, "p6" the rarest picture.
    public const string Bobber = "nwc-p1";
    public const string TackleBox = "nwc-p2";
    public const string Trout = "nwc-p3";
    public const string Walleye = "nwc-p4";
    public const string Bass = "nwc-p5";
    public const string Pike = "nwc-p6";
    /// <summary>The landing net marked "WILD".</summary>
    public const string Wild = "nwc-w";
    /// <summary>The golden spoon marked "FREE": the free-games scatter.</summary>
    public const string FreeGames = "nwc-fs";
    /// <summary>The life ring marked "BONUS".</summary>
    public const string Bonus = "nwc-bonus";

    /// <summary>The lucky lures that may stand in for the free-games symbol, numbered 0 to 8.</summary>
    public const int LureCount = 9;

    /// <summary>
    /// Symbol joins this to the server's name, so the constants above must stay equal to prefix
    /// plus server name: "p1" gives "nwc-p1", which is Bobber. Change one side alone and the lookup
    /// asks for a picture that was not registered.
    /// </summary>
    private const string SymbolPrefix = "nwc-";
    private const string LurePrefix = "nwc-lure-";

    /// <summary>The picture of a symbol the server names ("p1"… "p6", "w", "fs", "bonus"), or null for another name.</summary>
    public static string? Symbol(string serverName) =>
        Array.IndexOf(GameCatalogue.ReelSymbols, serverName) >= 0 ? SymbolPrefix + serverName : null;

    /// <summary>The picture of lucky lure <paramref name="number"/>, or null outside 0 to 8.</summary>
    public static string? Lure(int number) => number is >= 0 and < LureCount ? LurePrefix + number : null;

    /// <summary>
    /// Builds a new list on each call. The first nine entries fix the name and callback of the
    /// symbols; the lure, scene and frame pictures are appended after them.
    /// </summary>
    public static IReadOnlyList<Picture> Pictures()
    {
        var list = new List<Picture>
        {
            Square(Bobber, DrawBobber),
            Square(TackleBox, DrawTackleBox),
            Square(Trout, DrawTrout),
            Square(Walleye, DrawWalleye),
            Square(Bass, DrawBass),
            Square(Pike, DrawPike),
            Square(Wild, DrawWild),
            Square(FreeGames, DrawFreeGames),
            Square(Bonus, DrawBonus),
        };
        list.AddRange(LurePictures());
        list.AddRange(ScenePictures());
        list.AddRange(FramePictures());
        return list;
    }

    /// <summary>
    /// Runs when AddRange walks it. The null-forgiving mark holds because Range gives 0 to 8, the
    /// numbers Lure accepts. Each callback captures its own i, so drawing it later still picks the
    /// right lure.
    /// </summary>
    private static IEnumerable<Picture> LurePictures() =>
        Enumerable.Range(0, LureCount).Select(i => Square(Lure(i)!, (c, w, h) => DrawLure(c, i)));

    /// <summary>
    /// The callbacks passed here take a width and height but ignore them and use coordinates
    /// written for 160. Changing SymbolSize therefore alters the size of the picture without
    /// rescaling the drawing in it.
    /// </summary>
    private static Picture Square(string name, Action<SKCanvas, float, float> draw) => new(name, SymbolSize, SymbolSize, draw);

    // Colours of the things drawn (the interface's own colours come from the palette).
    private static readonly SKColor BobberWhite = Palette.Text.ToSk();
    private static readonly SKColor Orange = new(0xFF, 0x8A, 0x3D);
    private static readonly SKColor Brass = new(0xE8, 0xB8, 0x4A);
    /// <summary>
    /// Steel, WildPurple and Water are read while the Lures table further down is being
    /// initialised. Static fields initialise in textual order, so these must stay above it or the
    /// table would pick up default colours.
    /// </summary>
    internal static readonly SKColor Steel = new(0xC9, 0xD2, 0xE8);
    private static readonly SKColor Wood = new(0x9A, 0x5B, 0x32);
    private static readonly SKColor WildPurple = new(0x9B, 0x6B, 0xFF);
    private static readonly SKColor Water = new(0x6F, 0xC8, 0xFF);

    /// <summary>A red and white float riding a ripple.</summary>
    private static void DrawBobber(SKCanvas c, float w, float h)
    {
        var red = Palette.Primary.ToSk();
        Ink.GlowCircle(c, 80, 74, 48, red.WithAlpha(90), 12);
        // Drawn before the tilt below, so the water stays level while the float leans over it.
        Ripples(c, 80, 128);
        c.Save();
        c.RotateDegrees(-18, 80, 78);
        using (var stick = Ink.RoundRect(SKRect.Create(74, 14, 12, 40), 6))
            Ink.Outlined(c, stick, Ink.Vertical(14, 54, red, BobberWhite), 4.5f);
        using (var peg = Ink.RoundRect(SKRect.Create(75, 108, 10, 22), 5))
            Ink.Outlined(c, peg, BobberWhite, 4.5f);
        // The ball spans y 40 to 120 and is painted after the stick, which ends at 54, and the
        // peg, which starts at 108, so it hides their inner ends.
        using var ball = Ink.Circle(80, 80, 40);
        // The stroke is centred on the circle's edge, so about 5.5 of its 11 units stay visible
        // outside; the fills below cover the inner half.
        using (var s = Ink.Stroke(11, Ink.outline)) c.DrawPath(ball, s);
        c.Save();
        // The clip turns the two plain 100 by 50 rectangles into the upper and lower halves of the
        // ball. They meet at y 80, and the dark band from 77 to 83 covers the seam.
        c.ClipPath(ball, antialias: true);
        using (var top = Ink.Fill(Ink.Radial(66, 58, 60, Ink.Lighter(red, 0.25f), red, Ink.Darker(red, 0.3f))))
            c.DrawRect(SKRect.Create(30, 30, 100, 50), top);
        using (var bottom = Ink.Fill(Ink.Radial(66, 70, 70, SKColors.White, BobberWhite, Ink.Mix(BobberWhite, Palette.TextSecondary.ToSk(), 0.8f))))
            c.DrawRect(SKRect.Create(30, 80, 100, 50), bottom);
        using (var band = Ink.Fill(Ink.outline)) c.DrawRect(SKRect.Create(30, 77, 100, 6), band);
        // Removes the clip but keeps the tilt, so the sheen leans with the ball. The second
        // Restore ends the tilt.
        c.Restore();
        Ink.Sheen(c, ball, 120, 0.42f);
        c.Restore();
    }

    /// <summary>
    /// Two ovals around the given point, the wider one fainter and thinner to suggest a fading
    /// wave. One paint serves both, so its colour and width must be changed between the draws.
    /// </summary>
    private static void Ripples(SKCanvas c, float x, float y)
    {
        using var ring = Ink.Stroke(4, Water.WithAlpha(200));
        c.DrawOval(SKRect.Create(x - 52, y - 9, 104, 18), ring);
        ring.Color = Water.WithAlpha(110);
        ring.StrokeWidth = 3;
        c.DrawOval(SKRect.Create(x - 70, y - 12, 140, 26), ring);
    }

    /// <summary>An orange tackle box with its handle, latch and a fish sticker.</summary>
    private static void DrawTackleBox(SKCanvas c, float w, float h)
    {
        Ink.GlowCircle(c, 80, 88, 52, Orange.WithAlpha(80), 12);
        // Open curve whose ends at y 58 disappear behind the lid, which covers 52 to 82 and is
        // painted later. Its control points lie at y 26, but the curve itself rises only to 34.
        using (var handle = Ink.Path(b =>
        {
            b.MoveTo(56, 58);
            b.CubicTo(56, 26, 104, 26, 104, 58);
        }))
        {
            // Stroking the same path at 22 and then at 10 leaves a dark rim of 6 on both sides.
            // Hooks, wires and other open shapes below get their outlines in the same way.
            using var under = Ink.Stroke(22, Ink.outline);
            c.DrawPath(handle, under);
            using var grip = Ink.Stroke(10, Palette.PanelBorder.ToSk());
            c.DrawPath(handle, grip);
        }
        using var box = Ink.RoundRect(SKRect.Create(20, 66, 120, 70), 12);
        Ink.Outlined(c, box, Ink.Vertical(66, 136, Ink.Lighter(Orange, 0.1f), Ink.Darker(Orange, 0.25f)), 5.5f);
        // Slightly wider than the box and painted over its top edge, so the two overlap from y 66
        // to 82 with no gap between them.
        using var lid = Ink.RoundRect(SKRect.Create(16, 52, 128, 30), 10);
        Ink.Outlined(c, lid, Ink.Vertical(52, 82, Ink.Lighter(Orange, 0.3f), Orange), 5.5f);
        Ink.Sheen(c, lid, 110, 0.6f);
        // The seam under the lid and the hinges.
        using (var seam = Ink.Fill(Ink.Darker(Orange, 0.45f))) c.DrawRect(SKRect.Create(20, 82, 120, 4), seam);
        using (var latch = Ink.RoundRect(SKRect.Create(68, 74, 24, 22), 5))
            Ink.Outlined(c, latch, Ink.Vertical(74, 96, SKColors.White, Steel), 3.5f);
        using (var fish = FishSilhouette(80, 114, 48, 14))
        using (var sticker = Ink.Fill(BobberWhite.WithAlpha(230)))
            c.DrawPath(fish, sticker);
    }

    /// <summary>
    /// Nose on the left, tail on the right, as one closed path that the caller must dispose. The
    /// body sides meet at t, where the tail fans out. For the sticker (x 80, length 48) the nose is
    /// at 56, the pinch at 94.4 and the tail edge at 104.
    /// </summary>
    private static SKPath FishSilhouette(float x, float y, float length, float depth)
    {
        using var p = new SKPathBuilder();
        var n = x - length / 2; var t = x + length * 0.3f;
        p.MoveTo(n, y);
        // The control points sit a full depth away, but a cubic with both controls at that height
        // reaches three quarters of it: depth 14 gives a half height of 10.5, just under the
        // tail's 11.2.
        p.CubicTo(n + length * 0.2f, y - depth, t - length * 0.2f, y - depth, t, y);
        p.LineTo(x + length / 2, y - depth * 0.8f);
        p.LineTo(x + length / 2, y + depth * 0.8f);
        p.LineTo(t, y);
        p.CubicTo(t - length * 0.2f, y + depth, n + length * 0.2f, y + depth, n, y);
        p.Close();
        return p.Detach();
    }

    internal static void DrawTrout(SKCanvas c, float w, float h)
    {
        var back = new SKColor(0x5E, 0x8C, 0x6A);
        var belly = new SKColor(0xF4, 0xEE, 0xE2);
        var band = new SKColor(0xFF, 0x6F, 0x91);
        // A body of 110 plus a tail of 30 puts the nose at x -70, the tail base at 40 and the tail
        // tips at 70. The fin coordinates below are written in that space, with negative y towards
        // the back.
        var fish = new Fish(110, 30, 30, 0.25f, 0.45f, back, belly, new SKColor(0xD9, 0x8A, 0x7A), 7.5f);
        Ink.GlowCircle(c, 80, 80, 50, band.WithAlpha(80), 12);
        c.Save();
        c.Translate(76, 82);
        // A negative angle turns anticlockwise, so the left-facing fish dips its nose and lifts
        // its tail. Translating first makes it turn about its own centre rather than the picture's
        // corner.
        c.RotateDegrees(-24);
        // The base points sit a little inside the body's edge, at 0.45 to 0.9 of the depth, so the
        // body painted later hides where the fins begin.
        DrawFish(c, fish, f => new[]
        {
            Fin(-4, -f.depth * 0.9f, 8, -f.depth * 1.55f, 26, -f.depth * 0.85f),
            Fin(36, -f.depth * 0.55f, 40, -f.depth * 0.95f, 46, -f.depth * 0.45f),
            Fin(18, f.depth * 0.85f, 24, f.depth * 1.35f, 34, f.depth * 0.7f),
        }, (k, f) =>
        {
            // Fades out at both edges. The rectangle runs from x -55 to 55 while the body runs
            // from -70 to 40, so the first 15 units of the head stay free of it and the clip trims
            // the rear end.
            using (var stripe = Ink.Fill(Ink.Vertical(-8, 8, band.WithAlpha(0), band, band.WithAlpha(0))))
                k.DrawRect(SKRect.Create(-f.length / 2, -9, f.length, 18), stripe);
            using var spot = Ink.Fill(Ink.outline.WithAlpha(200));
            var next = Ink.Scatter(7);
            for (var i = 0; i < 26; i++)
            {
                // For values from 0 to 1, x runs from -33 to 55 and y from -30 to 3, which keeps
                // the spot centres on the back and upper side and off the front of the head. Spots
                // past the tail base at 40 are cut off by DrawFish's clip.
                var x = -f.length * 0.3f + next() * f.length * 0.8f;
                var y = -f.depth + next() * f.depth * 1.1f;
                k.DrawCircle(x, y, 1.6f + next() * 1.4f, spot);
            }
        });
        c.Restore();
    }

    private static void DrawWalleye(SKCanvas c, float w, float h)
    {
        var back = new SKColor(0x9C, 0x8A, 0x2E);
        var gold = new SKColor(0xF2, 0xCF, 0x5B);
        var belly = new SKColor(0xFB, 0xF3, 0xD6);
        // The middle colour replaces the plain blend of back and belly that DrawFish would
        // otherwise use, and glassyEye swaps the white of the eye for a pale yellow. The nose lies
        // at x -73 and the tail base at 43.
        var fish = new Fish(116, 27, 30, 0.35f, 0.42f, back, belly, new SKColor(0xC9, 0xA9, 0x4A), 10f) { middle = gold, glassyEye = true };
        Ink.GlowCircle(c, 80, 80, 50, Palette.Gold.ToSk().WithAlpha(80), 12);
        c.Save();
        c.Translate(78, 80);
        c.RotateDegrees(-10);
        DrawFish(c, fish, f => new[]
        {
            Spiny(-16, -f.depth * 0.92f, 18, -f.depth * 0.85f, f.depth * 0.75f, 6),
            Fin(22, -f.depth * 0.8f, 32, -f.depth * 1.5f, 46, -f.depth * 0.55f),
            Fin(26, f.depth * 0.8f, 32, f.depth * 1.4f, 44, f.depth * 0.5f),
        }, (k, f) =>
        {
            // Dark saddles over the back.
            using var saddle = Ink.Fill(Ink.Darker(back, 0.45f).WithAlpha(170));
            // Five tapering patches, 16 apart, from x -25.5 to 38.5. They start 4 units above the
            // back, so the body clip gives them the curve of the outline, and they end just above
            // the middle line.
            for (var i = 0; i < 5; i++)
            {
                var x = -f.length * 0.22f + i * 16f;
                using var s = Ink.Poly(new SKPoint(x - 6, -f.depth - 4), new SKPoint(x + 6, -f.depth - 4), new SKPoint(x + 2, -f.depth * 0.1f), new SKPoint(x - 3, -f.depth * 0.15f));
                k.DrawPath(s, saddle);
            }
        });
        c.Restore();
    }

    private static void DrawBass(SKCanvas c, float w, float h)
    {
        var back = new SKColor(0x3F, 0x8F, 0x3A);
        var belly = new SKColor(0xE9, 0xF0, 0xC8);
        // The deepest of the four fish, with the smallest fork, so its tail is nearly straight at
        // the end. The nose lies at x -67 and the tail base at 39.
        var fish = new Fish(106, 36, 28, 0.1f, 0.4f, back, belly, new SKColor(0x6E, 0xA8, 0x4E), 8f) { bigMouth = true };
        Ink.GlowCircle(c, 80, 80, 52, Palette.Success.ToSk().WithAlpha(80), 12);
        c.Save();
        c.Translate(80, 84);
        c.RotateDegrees(-16);
        DrawFish(c, fish, f => new[]
        {
            Spiny(-14, -f.depth * 0.92f, 14, -f.depth * 0.9f, f.depth * 0.6f, 5),
            Fin(10, -f.depth * 0.9f, 24, -f.depth * 1.55f, 40, -f.depth * 0.6f),
            Fin(20, f.depth * 0.85f, 28, f.depth * 1.35f, 40, f.depth * 0.55f),
        }, (k, f) =>
        {
            // The dark, broken stripe along the side.
            using var stripe = Ink.Fill(Ink.Darker(back, 0.55f).WithAlpha(200));
            var next = Ink.Scatter(11);
            // Steps from -31.8 to 40.2, nine blobs in all. A blob is at least 10 wide for
            // non-negative next() values and the step is 9, so neighbours overlap into one ragged
            // stripe; the last starts past the tail base and is clipped away.
            for (var x = -f.length * 0.3f; x < f.length * 0.45f; x += 9)
                k.DrawOval(SKRect.Create(x, -6 + next() * 4, 10 + next() * 4, 8 + next() * 4), stripe);
        });
        c.Restore();
    }

    private static void DrawPike(SKCanvas c, float w, float h)
    {
        var back = new SKColor(0x3C, 0x6E, 0x8F);
        var belly = new SKColor(0xE6, 0xF0, 0xF2);
        var spots = new SKColor(0xF4, 0xE8, 0x9C);
        // Long and shallow, with longSnout selecting a different body outline and moving the gill,
        // mouth and eye further back. The nose lies at x -73 and the tail base at 49.
        var fish = new Fish(122, 20, 24, 0.2f, 0.55f, back, belly, new SKColor(0xC4, 0x7A, 0x3A), 6.5f) { longSnout = true };
        var gold = Palette.Gold.ToSk();
        Ink.GlowCircle(c, 80, 80, 56, gold.WithAlpha(110), 14);
        c.Save();
        c.Translate(80, 82);
        c.RotateDegrees(-32);
        DrawFish(c, fish, f => new[]
        {
            Fin(34, -f.depth * 0.85f, 44, -f.depth * 1.8f, 54, -f.depth * 0.5f),
            Fin(34, f.depth * 0.85f, 44, f.depth * 1.75f, 54, f.depth * 0.5f),
            Fin(-6, f.depth * 0.9f, 4, f.depth * 1.6f, 14, f.depth * 0.8f),
        }, (k, f) =>
        {
            using var spot = Ink.Fill(spots.WithAlpha(210));
            var next = Ink.Scatter(5);
            for (var i = 0; i < 22; i++)
            {
                // For values from 0 to 1, x runs from -30.5 to about 57 and y from -17 to 7, so
                // the spots leave the head clear. These are the ovals' top left corners, not their
                // centres.
                var x = -f.length * 0.25f + next() * f.length * 0.72f;
                var y = -f.depth * 0.85f + next() * f.depth * 1.2f;
                k.DrawOval(SKRect.Create(x, y, 5 + next() * 3, 2.5f + next() * 1.5f), spot);
            }
        });
        // Ends the tilt, so the star positions below are in picture coordinates, and being painted
        // last they lie over the fish.
        c.Restore();
        // The rarest fish wears sparkles.
        foreach (var (x, y, r) in new[] { (26f, 34f, 11f), (136f, 118f, 9f), (128f, 28f, 7f) })
        {
            using var star = Ink.Star(x, y, r, r * 0.3f, 4, 0);
            Ink.Outlined(c, star, gold, 2.5f);
        }
    }

    /// <summary>How a fish is shaped and coloured; drawn facing left, centred on the origin.</summary>
    private sealed record Fish(float length, float depth, float tail, float fork, float hump, SKColor back, SKColor belly, SKColor fin, float eye)
    {
        /// <summary>
        /// Colour halfway down the side; when null, DrawFish mixes back and belly evenly instead.
        /// </summary>
        public SKColor? middle { get; init; }
        public bool glassyEye { get; init; }
        /// <summary>
        /// Makes the mouth longer, lower and thicker without changing the body outline.
        /// </summary>
        public bool bigMouth { get; init; }
        public bool longSnout { get; init; }
        /// <summary>
        /// Centres body and tail together on x 0. length covers the body alone, so for length 110
        /// and tail 30 this is -70, not -55.
        /// </summary>
        public float nose => -(length + tail) / 2;
        /// <summary>
        /// Where the body ends and the tail starts; FishBody and FishTail both measure from it,
        /// which keeps them joined.
        /// </summary>
        public float tailBase => nose + length;
    }

    /// <summary>
    /// Paints fins and tail first, then the body over their roots, then the markings inside the
    /// body, and the face on top. The fins callback must return newly made paths, since they are
    /// disposed here. The markings callback gets a clipped canvas and must undo any Save of its
    /// own, or the Restore after it would match the wrong one.
    /// </summary>
    private static void DrawFish(SKCanvas c, Fish f, Func<Fish, SKPath[]> fins, Action<SKCanvas, Fish> markings)
    {
        var finColor = f.fin;
        // One paint for the tail and all the fins, with its gradient fixed to the fish's space, so
        // a fin's shade follows its height on the fish.
        using var finFill = Ink.Fill(Ink.Vertical(-f.depth * 1.6f, f.depth * 1.6f, Ink.Lighter(finColor, 0.2f), Ink.Darker(finColor, 0.15f)));
        foreach (var fin in fins(f))
            using (fin) Ink.Outlined(c, fin, finFill, 3.5f);
        using (var tail = FishTail(f))
            Ink.Outlined(c, tail, finFill, 4.5f);

        using var body = FishBody(f);
        var colors = f.middle is { } m ? new[] { f.back, m, f.belly } : new[] { f.back, Ink.Mix(f.back, f.belly, 0.5f), f.belly };
        // The belly colour is reached at 0.85 of the way down, not at the very bottom. For depth
        // 30 the gradient runs from -30 to 30, so the belly colour starts at y 21.
        Ink.Outlined(c, body, SKShader.CreateLinearGradient(new SKPoint(0, -f.depth), new SKPoint(0, f.depth), colors, new[] { 0f, 0.5f, 0.85f }, SKShaderTileMode.Clamp), 5f);
        c.Save();
        // Lets the markings overshoot freely; without it, stripes and spots would spill over the
        // outline, the fins and the tail.
        c.ClipPath(body, antialias: true);
        markings(c, f);
        c.Restore();

        var n = f.nose;
        // Gill cover.
        var gx = n + f.length * (f.longSnout ? 0.3f : 0.26f);
        // A shallow arc that bows towards the tail. For the trout it hangs near x -41, about a
        // quarter of the body behind the nose.
        using (var gill = Ink.Path(b =>
        {
            b.MoveTo(gx - 2, -f.depth * 0.7f);
            b.QuadTo(gx + 8, 0, gx - 2, f.depth * 0.72f);
        }))
        {
            using var s = Ink.Stroke(3, Ink.outline.WithAlpha(200));
            c.DrawPath(gill, s);
        }
        // Mouth.
        var reach = f.length * (f.longSnout || f.bigMouth ? 0.2f : 0.12f);
        // Positive y is downwards, so the mouth lies below the middle line: 4.5 for the trout and
        // 9 for the bass. A big mouth also starts 6 above this level instead of 2, which gives it
        // a deeper curve.
        var lip = f.depth * (f.bigMouth ? 0.25f : 0.15f);
        using (var mouth = Ink.Path(b =>
        {
            b.MoveTo(n + 1, lip - (f.bigMouth ? 6 : 2));
            b.QuadTo(n + reach * 0.5f, lip + 3, n + reach, lip - 1);
        }))
        {
            using var s = Ink.Stroke(f.bigMouth ? 4 : 3, Ink.outline);
            c.DrawPath(mouth, s);
        }
        // Pectoral fin over the body.
        using (var pectoral = Fin(n + f.length * 0.34f, f.depth * 0.2f, n + f.length * 0.5f, f.depth * 0.55f, n + f.length * 0.36f, f.depth * 0.6f))
            Ink.Outlined(c, pectoral, finFill, 2.5f);

        // Painted after the markings, so no stripe or spot can cross the eye. The trout's eye
        // lands near (-55.7, -9); a long snout moves it back from 0.13 to 0.17 of the body length.
        var eyeX = n + f.length * (f.longSnout ? 0.17f : 0.13f);
        var eyeY = -f.depth * 0.3f;
        using (var white = Ink.Fill(f.glassyEye ? new SKColor(0xF6, 0xF0, 0xC8) : SKColors.White))
        using (var ring = Ink.Stroke(3, Ink.outline))
        {
            c.DrawCircle(eyeX, eyeY, f.eye, white);
            c.DrawCircle(eyeX, eyeY, f.eye, ring);
        }
        // Shifted towards the nose by 0.15 of the eye's radius so that the fish looks ahead. The
        // glint goes on last, up and to the left, partly over the pupil.
        using (var pupil = Ink.Fill(Ink.outline)) c.DrawCircle(eyeX - f.eye * 0.15f, eyeY, f.eye * 0.55f, pupil);
        using (var glint = Ink.Fill(SKColors.White)) c.DrawCircle(eyeX - f.eye * 0.35f, eyeY - f.eye * 0.3f, f.eye * 0.22f, glint);
        Ink.Sheen(c, body, 80, 0.35f);
    }

    /// <summary>
    /// Traces a closed outline from the nose along the back to the tail base, down across the
    /// narrow stalk and back along the belly. tb is half the stalk's height. The caller disposes
    /// the path.
    /// </summary>
    private static SKPath FishBody(Fish f)
    {
        float n = f.nose, t = f.tailBase, len = f.length, d = f.depth, tb = d * 0.3f;
        // The x of the deepest point, given as a share of the body length from the nose. For the
        // trout it is -70 + 110 * 0.45 = -20.5.
        var peak = n + len * f.hump;
        using var p = new SKPathBuilder();
        // The snout starts a little below the middle and rises in a flat curve before the back
        // begins. Here hump moves only control points on the top side, so the back peaks at
        // roughly 0.93 of the depth instead of reaching it.
        if (f.longSnout)
        {
            p.MoveTo(n, d * 0.05f);
            p.QuadTo(n + len * 0.12f, -d * 0.55f, n + len * 0.28f, -d * 0.85f);
            p.CubicTo(peak - len * 0.1f, -d, peak + len * 0.15f, -d, t, -tb);
        }
        else
        {
            // The first control point is straight above the nose, which rounds it. Those on both
            // sides of the peak share its height, so the two curves join there without a corner.
            p.MoveTo(n, 0);
            p.CubicTo(n, -d * 0.6f, peak - len * 0.28f, -d, peak, -d);
            p.CubicTo(peak + len * 0.25f, -d, t - len * 0.18f, -tb, t, -tb);
        }
        p.LineTo(t, tb);
        // The belly bottoms out at 0.95 of the depth, so it is slightly flatter than an ordinary
        // back.
        p.CubicTo(t - len * 0.18f, tb, peak + len * 0.22f, d * 0.95f, peak, d * 0.95f);
        // Each branch must end at the point its branch above started from, 0.05 of the depth below
        // the middle for a long snout and 0 otherwise, or Close would add a visible straight edge
        // at the nose.
        if (f.longSnout) p.CubicTo(peak - len * 0.3f, d * 0.95f, n + len * 0.1f, d * 0.5f, n, d * 0.05f);
        else p.CubicTo(peak - len * 0.28f, d * 0.95f, n, d * 0.6f, n, 0);
        p.Close();
        return p.Detach();
    }

    private static SKPath FishTail(Fish f)
    {
        float t = f.tailBase, d = f.depth, tl = f.tail;
        // Half the tail's height, taken from the depth or the tail length, whichever gives more,
        // so a slim fish still gets a full tail. The trout gets 28.5 from its depth; the pike gets
        // 21.6 from its tail length, where its depth would give 19.
        var spread = MathF.Max(d * 0.95f, tl * 0.9f);
        using var p = new SKPathBuilder();
        // The root starts 8 units inside the body and is narrower than the stalk there, so the
        // body painted afterwards covers the joint.
        p.MoveTo(t - 8, -d * 0.25f);
        p.QuadTo(t + tl * 0.4f, -spread * 0.6f, t + tl, -spread);
        // The notch sits at 1 - fork of the tail length. For the trout that is 40 + 30 * 0.75 =
        // 62.5, against lobe tips at 70; a fork of 0 would bring the notch level with the tips.
        p.QuadTo(t + tl * (1 - f.fork), -spread * 0.2f, t + tl * (1 - f.fork), 0);
        p.QuadTo(t + tl * (1 - f.fork), spread * 0.2f, t + tl, spread);
        p.QuadTo(t + tl * 0.4f, spread * 0.6f, t - 8, d * 0.25f);
        p.Close();
        return p.Detach();
    }

    /// <summary>A soft fin from a base point over a tip to a second base point.</summary>
    private static SKPath Fin(float x0, float y0, float tipX, float tipY, float x1, float y1)
    {
        using var p = new SKPathBuilder();
        p.MoveTo(x0, y0);
        p.QuadTo(tipX - 4, tipY, tipX, tipY);
        p.QuadTo((tipX + x1) / 2 + 4, (tipY + y1) / 2, x1, y1);
        p.Close();
        return p.Detach();
    }

    /// <summary>A spiny fin: <paramref name="spines"/> points along the back.</summary>
    private static SKPath Spiny(float x0, float y0, float x1, float y1, float height, int spines)
    {
        using var p = new SKPathBuilder();
        // Both ends of the base sit 2 below the given line, which tucks the fin under the body's
        // edge.
        p.MoveTo(x0, y0 + 2);
        for (var i = 0; i < spines; i++)
        {
            // a is the middle of the segment, where the spine stands, and b its end, where the
            // skin dips to 0.35 of the height. Spines shorten towards the rear: with six spines of
            // height 20.25, the first rises about 19.7 and the last about 14.7.
            var a = (i + 0.5f) / spines;
            var b = (i + 1f) / spines;
            p.LineTo(x0 + (x1 - x0) * a, y0 + (y1 - y0) * a - height * (1 - a * 0.3f));
            p.LineTo(x0 + (x1 - x0) * b, y0 + (y1 - y0) * b - height * 0.35f);
        }
        p.LineTo(x1, y1 + 2);
        p.Close();
        return p.Detach();
    }

    /// <summary>A landing net over heavy "WILD" lettering.</summary>
    private static void DrawWild(SKCanvas c, float w, float h)
    {
        Ink.GlowCircle(c, 80, 76, 56, WildPurple.WithAlpha(120), 14);
        // The handle runs from the hoop to the corner.
        using (var handle = Ink.Path(b =>
        {
            b.MoveTo(112, 84);
            b.LineTo(146, 136);
        }))
        {
            using var under = Ink.Stroke(20, Ink.outline);
            c.DrawPath(handle, under);
            using var wood = Ink.Stroke(10, Ink.Lighter(Wood, 0.2f));
            c.DrawPath(handle, wood);
        }
        // Tilts the hoop, bag and mesh together. The handle was drawn before this in untilted
        // coordinates, and the lettering comes after the Restore so that it stays level.
        c.Save();
        c.RotateDegrees(-14, 74, 56);
        var hoop = SKRect.Create(28, 24, 92, 56);
        // Hangs from the hoop's widest points at its middle height. Its straight upper edge
        // crosses the opening, and the hoop's front and sides are painted over the bag afterwards.
        using (var bag = Ink.Path(b =>
        {
            b.MoveTo(hoop.Left + 4, hoop.MidY);
            b.CubicTo(hoop.Left + 8, hoop.Bottom + 30, hoop.MidX - 10, hoop.Bottom + 44, hoop.MidX + 4, hoop.Bottom + 36);
            b.CubicTo(hoop.MidX + 30, hoop.Bottom + 24, hoop.Right - 2, hoop.Bottom + 6, hoop.Right - 4, hoop.MidY);
            b.Close();
        }))
        {
            Ink.Outlined(c, bag, Ink.Vertical(hoop.MidY, hoop.Bottom + 40, WildPurple.WithAlpha(150), Ink.Darker(WildPurple, 0.4f).WithAlpha(200)), 4f);
            c.Save();
            c.ClipPath(bag, antialias: true);
            using var mesh = Ink.Stroke(2.2f, SKColors.White.WithAlpha(170));
            // Each step draws two crossing diagonals, 12 apart from their neighbours, which makes
            // the diamond mesh. The range starts and ends well outside the bag so that no corner
            // stays empty, and the clip cuts the rest.
            for (var x = -60f; x < 200; x += 12)
            {
                c.DrawLine(x, 0, x + 120, 160, mesh);
                c.DrawLine(x + 120, 0, x, 160, mesh);
            }
            c.Restore();
        }
        using (var ring = Ink.Oval(hoop))
        {
            using var under = Ink.Stroke(15, Ink.outline);
            c.DrawPath(ring, under);
            using var metal = Ink.Stroke(7, Steel);
            c.DrawPath(ring, metal);
        }
        c.Restore();
        Ink.Lettering(c, "WILD", 46, 78, 124, Ink.Vertical(106, 142, SKColors.White, Palette.Gold.ToSk(), Ink.Darker(Palette.Gold.ToSk(), 0.2f)), 5f);
    }

    /// <summary>A golden spoon with its hook, over a "FREE" ribbon.</summary>
    private static void DrawFreeGames(SKCanvas c, float w, float h)
    {
        var gold = Palette.Gold.ToSk();
        Ink.GlowCircle(c, 80, 64, 50, gold.WithAlpha(130), 14);
        // The tilt covers the spoon and its hook; the ribbon is drawn after the Restore and stays
        // level over the lower end.
        c.Save();
        c.RotateDegrees(28, 80, 62);
        Spoon(c, 80, 64, 38, 50, Ink.Lighter(gold, 0.4f), gold, Ink.Darker(gold, 0.35f), Palette.Primary.ToSk());
        c.Restore();
        Ribbon(c, "FREE", 126);
    }

    /// <summary>A spoon lure: split ring, teardrop blade, a stripe and a treble hook.</summary>
    internal static void Spoon(SKCanvas c, float x, float y, float halfWidth, float halfLength, SKColor light, SKColor mid, SKColor dark, SKColor stripe)
    {
        // The same small circle is stroked dark and then thinner in steel, by changing the one
        // paint between the draws.
        using (var ring = Ink.Stroke(4, Ink.outline))
        {
            c.DrawCircle(x, y - halfLength - 6, 6, ring);
            ring.StrokeWidth = 2;
            ring.Color = Steel;
            c.DrawCircle(x, y - halfLength - 6, 6, ring);
        }
        // Starts 2 below the blade's tip and is painted first, so the blade's outline overlaps the
        // top of the shank.
        TrebleHook(c, x, y + halfLength + 2, 14);
        using var blade = Ink.Path(b =>
        {
            // halfWidth steers control points, not the real edge: the blade bulges to about three
            // quarters of it, some 28.5 for a halfWidth of 38. halfLength is exact, since the
            // curves start and end there.
            b.MoveTo(x, y - halfLength);
            b.CubicTo(x + halfWidth * 0.9f, y - halfLength * 0.7f, x + halfWidth * 1.1f, y + halfLength * 0.6f, x, y + halfLength);
            b.CubicTo(x - halfWidth * 1.1f, y + halfLength * 0.6f, x - halfWidth * 0.9f, y - halfLength * 0.7f, x, y - halfLength);
            b.Close();
        });
        Ink.Outlined(c, blade, Ink.Linear(new SKPoint(x - halfWidth, y - halfLength), new SKPoint(x + halfWidth, y + halfLength), light, mid, dark), 5f);
        c.Save();
        c.ClipPath(blade, antialias: true);
        // Made wider than the blade on purpose; the clip trims the stripe to the curved edge.
        using (var band = Ink.Fill(stripe)) c.DrawRect(SKRect.Create(x - halfWidth * 2, y - 6, halfWidth * 4, 12), band);
        using (var eye = Ink.Fill(SKColors.White)) c.DrawCircle(x, y + halfLength * 0.45f, halfWidth * 0.18f, eye);
        c.Restore();
        Ink.Sheen(c, blade, 130, 0.5f);
    }

    /// <summary>
    /// (x, y) is the top of the shank and size its length; the two curved points swing out from its
    /// lower end. Shank and points form one path so that the whole dark outline lies under the
    /// steel. Stroked separately, one part's outline would cut across another's metal.
    /// </summary>
    private static void TrebleHook(SKCanvas c, float x, float y, float size)
    {
        using var hooks = Ink.Path(b =>
        {
            b.MoveTo(x, y);
            b.LineTo(x, y + size);
            foreach (var side in new[] { -1f, 1f })
            {
                b.MoveTo(x, y + size);
                b.QuadTo(x + side * size * 0.9f, y + size * 1.2f, x + side * size * 0.7f, y + size * 0.4f);
            }
        });
        using var under = Ink.Stroke(7, Ink.outline);
        c.DrawPath(hooks, under);
        using var metal = Ink.Stroke(3, Steel);
        c.DrawPath(hooks, metal);
    }

    /// <summary>A curved ribbon in the primary colour with white lettering, over two folded tails.</summary>
    private static void Ribbon(SKCanvas c, string text, float y, float width = 124, float height = 38, SKColor? color = null)
    {
        // The ribbon is centred on x 80 whatever its width. By default it spans x 18 to 142, and
        // for y 126 its top is at 107.
        var band = color ?? Palette.Primary.ToSk();
        var tailColor = Ink.Darker(band, 0.35f);
        var x0 = 80 - width / 2; var x1 = 80 + width / 2; var top = y - height / 2;
        // How far the middle of the ribbon sags. A quadratic curve passes halfway to its control
        // point, so the control points below use twice this value, and the text is lowered by 0.9
        // of it to follow the curve.
        const float bend = 7;
        foreach (var side in new[] { -1f, 1f })
        {
            // side mirrors the tail: 14 inwards under the ribbon and 12 outwards, with a notch at
            // 4. The widest ribbon here, 128 for "BONUS", puts the tail ends at x 4 and 156, which
            // leaves little room before the picture's edge.
            var edge = side < 0 ? x0 : x1;
            using var tail = Ink.Poly(new SKPoint(edge - side * 14, top + 10), new SKPoint(edge + side * 12, top + 10),
                new SKPoint(edge + side * 4, top + 10 + height / 2), new SKPoint(edge + side * 12, top + height + 10), new SKPoint(edge - side * 14, top + height + 10));
            Ink.Outlined(c, tail, tailColor, 3.5f);
        }
        using var ribbon = Ink.Path(b =>
        {
            b.MoveTo(x0, top);
            b.QuadTo(80, top + bend * 2, x1, top);
            b.LineTo(x1, top + height);
            b.QuadTo(80, top + height + bend * 2, x0, top + height);
            b.Close();
        });
        Ink.Outlined(c, ribbon, Ink.Vertical(top, top + height + bend, Ink.Lighter(band, 0.2f), band, Ink.Darker(band, 0.15f)), 4f);
        Ink.Lettering(c, text, height * 0.82f, 80, y + bend * 0.9f, Ink.Vertical(top, top + height, SKColors.White, Palette.Text.ToSk()), 3.5f);
    }

    /// <summary>A red and white life ring on a rope, over a "BONUS" ribbon.</summary>
    private static void DrawBonus(SKCanvas c, float w, float h)
    {
        var blue = Palette.Secondary.ToSk();
        var red = Palette.Primary.ToSk();
        Ink.GlowCircle(c, 80, 64, 52, blue.WithAlpha(130), 14);
        const float x = 80, y = 64, outer = 50, inner = 22;
        // The even-odd rule makes the inner circle a hole. The outline, clip and sheen all use
        // this path, so the full disc and the wedges painted below do not fill the middle.
        using var ring = Ink.Path(b =>
        {
            b.AddCircle(x, y, outer);
            b.AddCircle(x, y, inner);
            b.FillType = SKPathFillType.EvenOdd;
        });
        using (var s = Ink.Stroke(11, Ink.outline)) c.DrawPath(ring, s);
        c.Save();
        c.ClipPath(ring, antialias: true);
        using (var white = Ink.Fill(Ink.Radial(x - 14, y - 18, 80, SKColors.White, BobberWhite, Palette.TextSecondary.ToSk()))) c.DrawCircle(x, y, outer, white);
        // Four wedges of 44 degrees centred on the diagonals: the first runs from 23 to 67, the
        // next from 113 to 157. White gaps of 46 degrees remain between them.
        using (var segment = Ink.Fill(Ink.Radial(x - 14, y - 18, 80, Ink.Lighter(red, 0.2f), red, Ink.Darker(red, 0.35f))))
            for (var i = 0; i < 4; i++)
                c.DrawArc(SKRect.Create(x - outer, y - outer, outer * 2, outer * 2), 45 + i * 90 - 22, 44, true, segment);
        c.Restore();
        // The rope, tied at four points.
        using (var rope = Ink.Stroke(3.5f, new SKColor(0xF1, 0xD9, 0xA6)))
        {
            // The rope is a single dashed circle, 7 on and 3 off, of radius (50 + 22) / 2 + 6 =
            // 42, which keeps it on the ring near its outer edge.
            rope.PathEffect = SKPathEffect.CreateDash(new[] { 7f, 3f }, 0);
            c.DrawCircle(x, y, (outer + inner) / 2 + 6, rope);
        }
        Ink.Sheen(c, ring, 110, 0.45f);
        Ribbon(c, "BONUS", 124, 128, 36, blue);
    }

    /// <summary>The lucky lures: nine shapes in nine colours, each over the "FREE" ribbon like the spoon they replace.</summary>
    private static void DrawLure(SKCanvas c, int number)
    {
        // The number is used directly as the index, so a value outside the table throws.
        // LurePictures passes 0 to LureCount - 1, and the table needs an entry for each of them.
        var (glow, draw) = Lures[number];
        Ink.GlowCircle(c, 80, 64, 50, glow.WithAlpha(130), 14);
        // Several lure methods rotate the canvas and leave it so. This pair undoes that, which
        // keeps the ribbon level and the next drawing unaffected.
        c.Save();
        draw(c);
        c.Restore();
        Ribbon(c, "FREE", 126);
    }

    /// <summary>
    /// The position in the table is the lure's number and so part of its picture name; reordering
    /// entries changes which lure a number shows. The glow colours are read once at initialisation,
    /// while colours inside the lambdas are read when the lure is drawn.
    /// </summary>
    private static readonly (SKColor glow, Action<SKCanvas> draw)[] Lures =
    {
        // 0: a red and white spoon.
        (new SKColor(0xFF, 0x5A, 0x5A), c => { c.RotateDegrees(-26, 80, 62); Spoon(c, 80, 64, 34, 50, SKColors.White, BobberWhite, Palette.TextSecondary.ToSk(), Palette.Error.ToSk()); }),
        // 1: a fire-tiger crankbait with its diving lip.
        (new SKColor(0xC6, 0xF0, 0x3A), c => Crankbait(c)),
        // 2: an in-line spinner: blade, beads and hook.
        (Steel, c => Spinner(c)),
        // 3: a purple jig with a skirt.
        (WildPurple, c => Jig(c)),
        // 4: a frog-green popper.
        (new SKColor(0x7C, 0xE0, 0x5A), c => Popper(c)),
        // 5: a pink curly-tail worm.
        (new SKColor(0xFF, 0x7A, 0xC8), c => Worm(c)),
        // 6: a feathered fly.
        (new SKColor(0xFF, 0xA6, 0x3D), c => Fly(c)),
        // 7: a spinnerbait: bent wire, blade and skirt.
        (Water, c => Spinnerbait(c)),
        // 8: a hollow-body frog.
        (new SKColor(0x4C, 0xC0, 0x6A), c => Frog(c)),
    };

    private static void Crankbait(SKCanvas c)
    {
        c.RotateDegrees(-14, 80, 60);
        var lime = new SKColor(0xC6, 0xF0, 0x3A);
        var orange = new SKColor(0xFF, 0x7A, 0x2E);
        // The lip and both hooks come before the body, whose oval covers the ends where they are
        // attached.
        using (var lip = Ink.Poly(new SKPoint(30, 66), new SKPoint(12, 82), new SKPoint(24, 90), new SKPoint(40, 72)))
            Ink.Outlined(c, lip, Steel.WithAlpha(230), 3.5f);
        TrebleHook(c, 70, 80, 12);
        TrebleHook(c, 112, 78, 12);
        using var body = Ink.Path(b =>
        {
            b.AddOval(SKRect.Create(28, 36, 110, 48));
        });
        Ink.Outlined(c, body, Ink.Vertical(36, 84, Ink.Darker(lime, 0.2f), lime, orange), 5f);
        c.Save();
        c.ClipPath(body, antialias: true);
        using (var bars = Ink.Fill(Ink.outline.WithAlpha(190)))
            for (var x = 64f; x < 136; x += 16)
                using (var bar = Ink.Poly(new SKPoint(x, 30), new SKPoint(x + 8, 30), new SKPoint(x + 2, 64), new SKPoint(x - 5, 64)))
                    c.DrawPath(bar, bars);
        c.Restore();
        Ink.Sheen(c, body, 110, 0.45f);
        Eye(c, 48, 54, 7, Palette.Gold.ToSk());
    }

    /// <summary>
    /// Stacks discs from large to small: a dark one that shows as a rim of 2.5, the iris, a pupil
    /// of half the radius and a glint up and to the left. The dark paint is used for both rim and
    /// pupil.
    /// </summary>
    private static void Eye(SKCanvas c, float x, float y, float r, SKColor iris)
    {
        using var ring = Ink.Fill(Ink.outline);
        c.DrawCircle(x, y, r + 2.5f, ring);
        using var fill = Ink.Fill(iris);
        c.DrawCircle(x, y, r, fill);
        c.DrawCircle(x, y, r * 0.5f, ring);
        using var glint = Ink.Fill(SKColors.White);
        c.DrawCircle(x - r * 0.3f, y - r * 0.35f, r * 0.25f, glint);
    }

    private static void Spinner(SKCanvas c)
    {
        c.RotateDegrees(-30, 80, 62);
        using (var shaft = Ink.Stroke(7, Ink.outline)) c.DrawLine(80, 6, 80, 112, shaft);
        using (var wire = Ink.Stroke(3, Steel)) c.DrawLine(80, 6, 80, 112, wire);
        TrebleHook(c, 80, 108, 13);
        using (var blade = Ink.Oval(SKRect.Create(84, 10, 34, 58)))
            Ink.Outlined(c, blade, Ink.Linear(new SKPoint(84, 10), new SKPoint(118, 68), SKColors.White, Steel, Ink.Darker(Steel, 0.35f)), 4.5f);
        var gold = Palette.Gold.ToSk();
        // The beads cover y 60 to 76, 74 to 94 and 93 to 107. They overlap slightly, so they read
        // as one string on the wire, each lying over the one above it.
        foreach (var (y, r, color) in new[] { (68f, 8f, gold), (84f, 10f, Palette.Error.ToSk()), (100f, 7f, gold) })
            using (var bead = Ink.Circle(80, y, r))
            {
                Ink.Outlined(c, bead, Ink.Radial(77, y - 3, r * 1.6f, Ink.Lighter(color, 0.5f), color, Ink.Darker(color, 0.3f)), 3.5f);
            }
    }

    private static void Jig(SKCanvas c)
    {
        var purple = WildPurple;
        c.RotateDegrees(-12, 80, 62);
        // The skirt: strands flowing back from the collar.
        using (var strands = Ink.Stroke(5, Ink.outline))
        {
            // The strands fan out to y 32 to 96 in steps of 8, with ends at x 128, 134 and 140 in
            // turn for a ragged edge. This pass lays down the dark outlines of the whole skirt, so
            // no outline covers a neighbour's colour; the second loop must use the same
            // coordinates.
            for (var i = 0; i < 9; i++)
                c.DrawLine(76, 60, 128 + i % 3 * 6, 32 + i * 8, strands);
            strands.StrokeWidth = 2.5f;
            for (var i = 0; i < 9; i++)
            {
                // Strands 0, 3 and 6 are black. Of the others, odd ones are lightened by 0.3 and
                // even ones by 0, so neighbours can be told apart.
                strands.Color = i % 3 == 0 ? SKColors.Black.WithAlpha(200) : Ink.Lighter(purple, i % 2 * 0.3f);
                c.DrawLine(76, 60, 128 + i % 3 * 6, 32 + i * 8, strands);
            }
        }
        using (var hook = Ink.Path(b =>
        {
            b.MoveTo(56, 62);
            b.LineTo(118, 62);
            b.QuadTo(138, 66, 132, 96);
            b.QuadTo(126, 110, 112, 96);
        }))
        {
            using var under = Ink.Stroke(8, Ink.outline);
            c.DrawPath(hook, under);
            using var metal = Ink.Stroke(3.5f, Steel);
            c.DrawPath(hook, metal);
        }
        // Covers the front end of the hook's shank. The collar comes last and hides the point at
        // (76, 60) where the strands meet.
        using (var head = Ink.Circle(52, 60, 22))
        {
            Ink.Outlined(c, head, Ink.Radial(44, 50, 34, Ink.Lighter(purple, 0.45f), purple, Ink.Darker(purple, 0.45f)), 5f);
            Ink.Sheen(c, head, 120, 0.5f);
        }
        Eye(c, 44, 56, 7, Palette.Gold.ToSk());
        using (var collar = Ink.RoundRect(SKRect.Create(70, 50, 12, 22), 4))
            Ink.Outlined(c, collar, Palette.Gold.ToSk(), 3f);
    }

    private static void Popper(SKCanvas c)
    {
        var green = new SKColor(0x5C, 0xC8, 0x4A);
        var yellow = new SKColor(0xF7, 0xE0, 0x5A);
        c.RotateDegrees(-16, 80, 62);
        TrebleHook(c, 78, 78, 12);
        using (var feathers = Ink.Stroke(6, Ink.outline))
        {
            // Five feathers spread from (126, 60) to y 44 to 76. Their root lies inside the body's
            // tail end, which is painted over it.
            for (var i = -2; i <= 2; i++) c.DrawLine(126, 60, 150, 60 + i * 8, feathers);
            feathers.StrokeWidth = 3;
            feathers.Color = Palette.Error.ToSk();
            for (var i = -2; i <= 2; i++) c.DrawLine(126, 60, 150, 60 + i * 8, feathers);
        }
        using var body = Ink.Path(b =>
        {
            b.MoveTo(28, 40);
            b.CubicTo(60, 34, 110, 44, 130, 60);
            b.CubicTo(110, 76, 60, 86, 28, 80);
            // Bends the front edge inwards, to x 32 at mid height, which makes the face hollow.
            // The dark oval below is then laid over that hollow.
            b.QuadTo(36, 60, 28, 40);
            b.Close();
        });
        Ink.Outlined(c, body, Ink.Vertical(38, 84, Ink.Darker(green, 0.25f), green, yellow), 5f);
        Ink.Sheen(c, body, 110, 0.45f);
        // The cupped face.
        using (var cup = Ink.Oval(SKRect.Create(22, 42, 14, 36)))
            Ink.Outlined(c, cup, Ink.Darker(green, 0.55f), 3f);
        Eye(c, 50, 52, 6.5f, Palette.Error.ToSk());
    }

    private static void Worm(SKCanvas c)
    {
        var pink = new SKColor(0xFF, 0x6F, 0xC2);
        using var worm = Ink.Path(b =>
        {
            b.MoveTo(26, 38);
            b.CubicTo(60, 18, 96, 60, 70, 72);
            b.CubicTo(50, 82, 72, 104, 104, 86);
            b.CubicTo(124, 74, 142, 84, 130, 100);
        });
        // The worm is an open path with no fill; its thickness comes from strokes of 26, 15 and 4
        // along the same line. The dashes of the thinnest one break the highlight into separate
        // glints.
        using (var under = Ink.Stroke(26, Ink.outline)) c.DrawPath(worm, under);
        using (var body = Ink.Stroke(15, pink)) c.DrawPath(worm, body);
        using (var shine = Ink.Stroke(4, Ink.Lighter(pink, 0.55f).WithAlpha(200)))
        {
            shine.PathEffect = SKPathEffect.CreateDash(new[] { 14f, 10f }, 0);
            c.DrawPath(worm, shine);
        }
        // The hook threaded through the head.
        using (var hook = Ink.Path(b =>
        {
            b.MoveTo(12, 28);
            b.LineTo(46, 40);
            b.QuadTo(60, 50, 48, 60);
        }))
        {
            using var under = Ink.Stroke(8, Ink.outline);
            c.DrawPath(hook, under);
            using var metal = Ink.Stroke(3.5f, Steel);
            c.DrawPath(hook, metal);
        }
        // Two slanted bands painted after the hook. They cross its shank near the head, so the
        // metal seems to pass through the worm.
        using (var ring = Ink.Stroke(5, Ink.Darker(pink, 0.3f)))
            foreach (var x in new[] { 34f, 40f })
                c.DrawLine(x, 26, x + 4, 46, ring);
    }

    private static void Fly(SKCanvas c)
    {
        var orange = new SKColor(0xFF, 0x9A, 0x3D);
        var teal = new SKColor(0x2E, 0xC4, 0xC4);
        c.RotateDegrees(-10, 80, 62);
        using (var hook = Ink.Path(b =>
        {
            b.MoveTo(40, 66);
            b.LineTo(112, 66);
            b.QuadTo(132, 70, 126, 98);
            b.QuadTo(118, 112, 104, 98);
        }))
        {
            using var under = Ink.Stroke(8, Ink.outline);
            c.DrawPath(hook, under);
            using var metal = Ink.Stroke(3.5f, Steel);
            c.DrawPath(hook, metal);
        }
        // Wings, tail and the ring of hackle.
        using (var wing = Ink.Poly(new SKPoint(66, 60), new SKPoint(50, 14), new SKPoint(78, 30), new SKPoint(84, 58)))
            Ink.Outlined(c, wing, Ink.Vertical(14, 60, Ink.Lighter(teal, 0.4f), teal), 3.5f);
        using (var wing = Ink.Poly(new SKPoint(74, 60), new SKPoint(88, 16), new SKPoint(100, 34), new SKPoint(88, 60)))
            Ink.Outlined(c, wing, Ink.Vertical(16, 60, Ink.Lighter(teal, 0.55f), Ink.Darker(teal, 0.1f)), 3.5f);
        using (var tail = Ink.Poly(new SKPoint(104, 62), new SKPoint(142, 48), new SKPoint(146, 58), new SKPoint(106, 68)))
            Ink.Outlined(c, tail, Palette.Gold.ToSk(), 3f);
        using (var body = Ink.RoundRect(SKRect.Create(58, 58, 50, 16), 8))
            Ink.Outlined(c, body, Ink.Vertical(58, 74, Ink.Lighter(orange, 0.2f), Ink.Darker(orange, 0.2f)), 4f);
        using (var hackle = Ink.Stroke(6, Ink.outline))
        {
            // Twelve rays of length 22 around (62, 66), one per 30 degrees; 90 degrees ends at
            // (62, 88). Both loops must use the same angles, since the second lays the colour on
            // the first one's outlines.
            for (var a = 0; a < 360; a += 30)
            {
                var r = a * MathF.PI / 180;
                c.DrawLine(62, 66, 62 + 22 * MathF.Cos(r), 66 + 22 * MathF.Sin(r), hackle);
            }
            hackle.StrokeWidth = 3;
            hackle.Color = Ink.Mix(orange, SKColors.SaddleBrown, 0.4f);
            for (var a = 0; a < 360; a += 30)
            {
                var r = a * MathF.PI / 180;
                c.DrawLine(62, 66, 62 + 22 * MathF.Cos(r), 66 + 22 * MathF.Sin(r), hackle);
            }
        }
        using (var head = Ink.Circle(42, 66, 7)) Ink.Outlined(c, head, Ink.outline, 2);
    }

    private static void Spinnerbait(SKCanvas c)
    {
        var skirt = SKColors.White;
        var chartreuse = new SKColor(0xC6, 0xF0, 0x3A);
        // The wire and the hook below both start at (46, 74), a point that the head painted later
        // covers, so they seem to grow out of it.
        using (var wire = Ink.Path(b =>
        {
            b.MoveTo(46, 74);
            b.LineTo(74, 44);
            b.LineTo(118, 22);
        }))
        {
            using var under = Ink.Stroke(8, Ink.outline);
            c.DrawPath(wire, under);
            using var metal = Ink.Stroke(3.5f, Steel);
            c.DrawPath(wire, metal);
        }
        using (var blade = Ink.Oval(SKRect.Create(106, 14, 42, 24)))
            Ink.Outlined(c, blade, Ink.Linear(new SKPoint(106, 14), new SKPoint(148, 38), SKColors.White, Palette.Gold.ToSk(), Ink.Darker(Palette.Gold.ToSk(), 0.3f)), 4f);
        using (var hook = Ink.Path(b =>
        {
            b.MoveTo(46, 74);
            b.LineTo(120, 84);
            b.QuadTo(138, 90, 130, 108);
        }))
        {
            using var under = Ink.Stroke(8, Ink.outline);
            c.DrawPath(hook, under);
            using var metal = Ink.Stroke(3.5f, Steel);
            c.DrawPath(hook, metal);
        }
        using (var strands = Ink.Stroke(5, Ink.outline))
        {
            // Eight strands from one point under the head to y 64 to 99 in steps of 5. Outlines go
            // first, then white and yellow-green in turn at the same coordinates.
            for (var i = 0; i < 8; i++) c.DrawLine(58, 76, 118, 64 + i * 5, strands);
            strands.StrokeWidth = 2.5f;
            for (var i = 0; i < 8; i++)
            {
                strands.Color = i % 2 == 0 ? skirt : chartreuse;
                c.DrawLine(58, 76, 118, 64 + i * 5, strands);
            }
        }
        using (var head = Ink.Oval(SKRect.Create(30, 62, 32, 24)))
        {
            Ink.Outlined(c, head, Ink.Radial(40, 68, 26, SKColors.White, chartreuse, Ink.Darker(chartreuse, 0.35f)), 4.5f);
            Ink.Sheen(c, head, 120, 0.5f);
        }
        Eye(c, 40, 72, 5, Palette.Error.ToSk());
    }

    private static void Frog(SKCanvas c)
    {
        var green = new SKColor(0x3F, 0xA8, 0x5C);
        var belly = new SKColor(0xE8, 0xF4, 0xB8);
        // The legs start at x 104, inside the body's right-hand edge, so the body painted next
        // hides the hips. Both outlines are drawn before the paint is changed to green.
        using (var legs = Ink.Stroke(14, Ink.outline))
        {
            c.DrawLine(104, 72, 146, 52, legs);
            c.DrawLine(104, 82, 146, 98, legs);
            legs.StrokeWidth = 7;
            legs.Color = Ink.Darker(green, 0.1f);
            c.DrawLine(104, 72, 146, 52, legs);
            c.DrawLine(104, 82, 146, 98, legs);
        }
        using var body = Ink.Path(b =>
        {
            b.MoveTo(22, 76);
            b.CubicTo(24, 40, 90, 36, 112, 66);
            b.CubicTo(118, 76, 112, 90, 98, 96);
            b.CubicTo(70, 108, 26, 104, 22, 76);
            b.Close();
        });
        Ink.Outlined(c, body, Ink.Vertical(44, 104, Ink.Lighter(green, 0.15f), green, belly), 5f);
        c.Save();
        // Keeps the back spots inside the outline. The clip must end before the eyes are drawn,
        // because they straddle the top edge and would otherwise be cut.
        c.ClipPath(body, antialias: true);
        using (var spot = Ink.Fill(Ink.Darker(green, 0.5f).WithAlpha(200)))
            foreach (var (x, y, r) in new[] { (56f, 54f, 6f), (78f, 58f, 5f), (96f, 70f, 4.5f), (66f, 70f, 4f) })
                c.DrawCircle(x, y, r, spot);
        c.Restore();
        Ink.Sheen(c, body, 100, 0.4f);
        Eye(c, 36, 54, 7, Palette.Gold.ToSk());
        Eye(c, 54, 46, 7, Palette.Gold.ToSk());
        // Drawn after the body, unlike the hooks of the crankbait and the popper, so its shank
        // shows in front of the frog's lower edge.
        TrebleHook(c, 100, 96, 10);
    }
}
