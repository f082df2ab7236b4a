/*
 * Names and draws the symbols and runestones of the norse game, and gathers them with the scene
 * pictures into one list. Symbol and Letter turn a server name or a letter into a picture key, and
 * Pictures uses the same two methods when it builds the list, so lookups and pictures agree. The
 * symbol methods paint in fixed coordinates on a 160-unit square, usually starting with a glow and
 * then working from the rearmost shape forwards; DrawShip alone scales itself to the width it is
 * given. Where a canvas is clipped, rotated or scaled, Save and Restore keep that from reaching
 * later shapes.
 */
using SkiaSharp;
using Velto.App.Games;

namespace Velto.App.Art;

/// <summary>
/// The pictures of the norse game: a longship under the northern lights, the board as a deck of
/// carved wood with shield spots, the longship symbols (loot and gear, low to high, then the
/// raven wild, the free-games runestone and the bonus chest), the four runestones of the bonus
/// word, and the pick bonus's star, bars and celebration. Rasterised once per app instance into
/// the norse screen's atlas.
/// </summary>
public static partial class LongshipArt
{
    /// <summary>
    /// The coordinates in the symbol methods are written for this size. Changing the number alone
    /// would resize the pictures without resizing most of the drawings in them.
    /// </summary>
    public const int SymbolSize = 160;
    private const string Prefix = "lsl-";
    /// <summary>
    /// Keeps letters apart from symbols: the letter "a" becomes "lsl-letter-a", while the symbol
    /// "w" becomes "lsl-w".
    /// </summary>
    private const string LetterPrefix = "lsl-letter-";

    /// <summary>The letters of the bonus word, in order: each row and both diagonals of the free-play board spell it.</summary>
    public static readonly string[] Word = { "v", "a", "r", "n" };

    /// <summary>The picture of a symbol the server names (see <see cref="GameCatalogue.NorseSymbols"/>), or null for another name.</summary>
    public static string? Symbol(string serverName) =>
        Array.IndexOf(GameCatalogue.NorseSymbols, serverName) >= 0 ? Prefix + serverName : null;

    /// <summary>The runestone of a letter of the bonus word, or null for another letter.</summary>
    public static string? Letter(string letter) => Array.IndexOf(Word, letter) >= 0 ? LetterPrefix + letter : null;

    /// <summary>
    /// Builds a new list on each call: symbols first, then the letters, then the scene. It hands
    /// over drawing methods and draws nothing itself.
    /// </summary>
    public static IReadOnlyList<Picture> Pictures()
    {
        // Must have an entry for each name in GameCatalogue.NorseSymbols. A missing one throws
        // KeyNotFoundException at draw[s] while the list is being built, so adding a symbol to the
        // catalogue means adding its drawing here.
        var draw = new Dictionary<string, Action<SKCanvas, float, float>>
        {
            ["coin"] = DrawCoin, ["axe"] = DrawAxe, ["horn"] = DrawHorn, ["helm"] = DrawHelm, ["hammer"] = DrawHammer,
            ["ship"] = DrawShip, ["w"] = DrawRaven, ["fs"] = DrawFreeStone, ["bonus"] = DrawChest,
        };
        // Symbol cannot return null here, because s comes from the very array it searches.
        var list = GameCatalogue.NorseSymbols.Select(s => new Picture(Symbol(s)!, SymbolSize, SymbolSize, draw[s])).ToList();
        foreach (var letter in Word)
        {
            var l = letter;
            // The key uses the lower-case letter and the stone shows the capital. Letter compares
            // exactly, so Letter("v") finds a key and Letter("V") gives null. The lambda ignores w
            // and h because DrawRunestone works on the fixed 160-unit square.
            list.Add(new Picture(Letter(l)!, SymbolSize, SymbolSize, (c, w, h) => DrawRunestone(c, l.ToUpperInvariant(), lit: true)));
        }
        list.AddRange(ScenePictures());
        return list;
    }

    // Colours of the things drawn (the interface's own colours come from the palette).
    private static readonly SKColor Gold = Palette.Gold.ToSk();
    /// <summary>
    /// Iron, the oaks and the colours below are fixed values, so a change of palette moves Gold but
    /// leaves these as they are.
    /// </summary>
    private static readonly SKColor Iron = new(0xB8, 0xC4, 0xDA);
    private static readonly SKColor Oak = new(0x8A, 0x55, 0x2E);
    private static readonly SKColor DarkOak = new(0x4E, 0x2C, 0x18);
    private static readonly SKColor Stone = new(0x6E, 0x78, 0x90);
    private static readonly SKColor Ember = new(0xFF, 0x8A, 0x3D);
    private static readonly SKColor Ice = new(0x6F, 0xE0, 0xFF);
    private static readonly SKColor Sail = new(0xE8, 0x4A, 0x4A);
    private static readonly SKColor Raven = new(0x2A, 0x2F, 0x4A);

    /// <summary>A gold coin struck with a rune.</summary>
    private static void DrawCoin(SKCanvas c, float w, float h)
    {
        Ink.GlowCircle(c, 80, 80, 52, Gold.WithAlpha(80), 12);
        using var coin = Ink.Circle(80, 80, 50);
        // The highlight sits at (64, 60), up and to the left of the centre at (80, 80), which
        // makes the flat disc look domed.
        Ink.Outlined(c, coin, Ink.Radial(64, 60, 70, Ink.Lighter(Gold, 0.45f), Gold, Ink.Darker(Gold, 0.35f)), 5f);
        using (var rim = Ink.Stroke(4, Ink.Darker(Gold, 0.3f))) c.DrawCircle(80, 80, 40, rim);
        // The rune of wealth, cut into the face.
        using var rune = Ink.Stroke(9, Ink.Darker(Gold, 0.5f));
        c.DrawLine(70, 52, 70, 110, rune);
        c.DrawLine(70, 64, 94, 52, rune);
        c.DrawLine(70, 80, 96, 68, rune);
        Ink.Sheen(c, coin, 110, 0.45f);
    }

    /// <summary>A bearded axe on an oak haft.</summary>
    private static void DrawAxe(SKCanvas c, float w, float h)
    {
        Ink.GlowCircle(c, 80, 80, 50, Ice.WithAlpha(70), 12);
        c.Save();
        // The axe is drawn upright and the canvas is tilted 30 degrees anticlockwise around the
        // centre, so the coordinates below are those of an upright axe. The glow is a circle
        // around that same point and needs no turning.
        c.RotateDegrees(-30, 80, 80);
        // The gradient runs from x = 72 to 86 with equal y values, so it shades across the haft
        // and makes it look round. The hammer's haft does the same.
        using (var haft = Ink.RoundRect(SKRect.Create(72, 22, 14, 122), 7))
            Ink.Outlined(c, haft, Ink.Linear(new SKPoint(72, 0), new SKPoint(86, 0), Ink.Lighter(Oak, 0.3f), Oak, DarkOak), 4.5f);
        // Four slanted turns of binding, at y = 112, 119, 126 and 133, near the lower end of the
        // haft.
        using (var wrap = Ink.Stroke(3, DarkOak))
            for (var y = 112f; y < 140; y += 7) c.DrawLine(73, y, 85, y + 3, wrap);
        // The back of the head starts at x = 84, two units inside the haft's right edge at 86, so
        // no gap opens between them.
        using var head = Ink.Path(b =>
        {
            b.MoveTo(84, 30);
            b.LineTo(104, 30);
            b.CubicTo(122, 22, 136, 30, 140, 40);
            b.CubicTo(142, 62, 132, 86, 116, 94);
            b.CubicTo(112, 76, 104, 62, 84, 58);
            b.Close();
        });
        Ink.Outlined(c, head, Ink.Linear(new SKPoint(84, 30), new SKPoint(140, 94), SKColors.White, Iron, Ink.Darker(Iron, 0.35f)), 5f);
        // An open curve just inside the blade's cutting edge. It is stroked and not closed, so
        // only the edge catches the light.
        using (var edge = Ink.Stroke(3, SKColors.White.WithAlpha(200)))
        using (var bevel = Ink.Path(b => { b.MoveTo(138, 44); b.CubicTo(138, 62, 130, 80, 117, 89); }))
            c.DrawPath(bevel, edge);
        c.Restore();
    }

    /// <summary>A drinking horn banded in gold, foaming with mead.</summary>
    private static void DrawHorn(SKCanvas c, float w, float h)
    {
        Ink.GlowCircle(c, 80, 84, 50, Ember.WithAlpha(70), 12);
        var ivory = new SKColor(0xF4, 0xE6, 0xC8);
        using var horn = Ink.Path(b =>
        {
            b.MoveTo(30, 50);
            b.CubicTo(40, 110, 90, 140, 138, 128);
            b.CubicTo(126, 122, 120, 112, 122, 104);
            b.CubicTo(92, 110, 66, 90, 58, 44);
            b.Close();
        });
        Ink.Outlined(c, horn, Ink.Linear(new SKPoint(30, 50), new SKPoint(138, 128), Ink.Lighter(ivory, 0.3f), ivory, Ink.Darker(ivory, 0.35f)), 5f);
        // The bands are straight lines that run past the horn's sides. The clip cuts them to its
        // curved outline, and is lifted so that the foam can stand out over the mouth.
        c.Save();
        c.ClipPath(horn, antialias: true);
        using (var band = Ink.Stroke(8, Gold))
        {
            c.DrawLine(40, 76, 70, 66, band);
            c.DrawLine(62, 104, 90, 88, band);
        }
        c.Restore();
        // Foam over the mouth.
        using var foam = Ink.Path(b =>
        {
            b.AddOval(SKRect.Create(24, 34, 40, 22));
            b.AddCircle(34, 36, 10);
            b.AddCircle(52, 34, 9);
        });
        Ink.Outlined(c, foam, new SKColor(0xFF, 0xF6, 0xDC), 3.5f);
        Ink.Sheen(c, horn, 90, 0.4f);
    }

    /// <summary>An iron helm with a nose guard and spectacle rims.</summary>
    private static void DrawHelm(SKCanvas c, float w, float h)
    {
        Ink.GlowCircle(c, 80, 80, 52, Ice.WithAlpha(70), 12);
        // The outline mirrors itself around x = 80, as the eye rims do; move a point on one side
        // and its partner must move too.
        using var dome = Ink.Path(b =>
        {
            b.MoveTo(30, 96);
            b.CubicTo(28, 44, 56, 24, 80, 24);
            b.CubicTo(104, 24, 132, 44, 130, 96);
            b.LineTo(30, 96);
            b.Close();
        });
        Ink.Outlined(c, dome, Ink.Radial(64, 44, 90, SKColors.White, Iron, Ink.Darker(Iron, 0.4f)), 5f);
        using (var ridge = Ink.RoundRect(SKRect.Create(74, 22, 12, 76), 5))
            Ink.Outlined(c, ridge, Gold, 3f);
        // The brow band covers 88 to 104 and so hides the dome's flat base at 96 and the foot of
        // the ridge at 98. The nose guard starts at 100 and is painted later, so it appears fixed
        // on top of the band.
        using (var brow = Ink.RoundRect(SKRect.Create(26, 88, 108, 16), 7))
            Ink.Outlined(c, brow, Ink.Vertical(88, 104, Ink.Lighter(Gold, 0.3f), Ink.Darker(Gold, 0.25f)), 3.5f);
        using (var guard = Ink.Path(b => { b.MoveTo(72, 100); b.LineTo(88, 100); b.LineTo(84, 140); b.LineTo(76, 140); b.Close(); }))
            Ink.Outlined(c, guard, Iron, 3.5f);
        using var eye = Ink.Stroke(6, Ink.Darker(Iron, 0.45f));
        // The sweep goes from 0 to 180 degrees, which with y pointing down is the lower half of
        // the oval. The brow band closes the spectacles above.
        c.DrawArc(SKRect.Create(38, 98, 34, 30), 0, 180, false, eye);
        c.DrawArc(SKRect.Create(88, 98, 34, 30), 0, 180, false, eye);
        Ink.Sheen(c, dome, 110, 0.5f);
    }

    /// <summary>The thunder hammer, crackling.</summary>
    private static void DrawHammer(SKCanvas c, float w, float h)
    {
        Ink.GlowCircle(c, 80, 76, 54, Palette.Secondary.ToSk().WithAlpha(90), 14);
        // The second MoveTo starts a separate line, so one path holds both bolts without a stroke
        // joining them across the hammer.
        using (var bolt = Ink.Stroke(4, Ice))
        using (var zig = Ink.Path(b => { b.MoveTo(20, 30); b.LineTo(38, 46); b.LineTo(30, 52); b.LineTo(48, 66); b.MoveTo(140, 28); b.LineTo(124, 44); b.LineTo(132, 50); b.LineTo(114, 64); }))
            c.DrawPath(zig, bolt);
        // The haft goes first because both its ends get covered: the head hides the top, from 70
        // to 76, and the pommel the bottom at 136.
        using (var haft = Ink.RoundRect(SKRect.Create(72, 70, 16, 66), 6))
            Ink.Outlined(c, haft, Ink.Linear(new SKPoint(72, 0), new SKPoint(88, 0), Ink.Lighter(Oak, 0.3f), Oak, DarkOak), 4.5f);
        using (var pommel = Ink.Circle(80, 142, 9)) Ink.Outlined(c, pommel, Gold, 3.5f);
        using var head = Ink.Path(b =>
        {
            b.MoveTo(34, 34);
            b.LineTo(126, 34);
            b.LineTo(132, 76);
            b.LineTo(28, 76);
            b.Close();
        });
        Ink.Outlined(c, head, Ink.Vertical(34, 76, SKColors.White, Iron, Ink.Darker(Iron, 0.4f)), 5f);
        // A knot of lines cut into the face.
        using var knot = Ink.Stroke(3.5f, Ink.Darker(Iron, 0.45f));
        // The two lines cross at (80, 55), the middle of the head, where the small circle is
        // centred too.
        c.DrawLine(56, 44, 104, 66, knot);
        c.DrawLine(56, 66, 104, 44, knot);
        c.DrawCircle(80, 55, 9, knot);
        Ink.Sheen(c, head, 110, 0.45f);
    }

    /// <summary>A longship with a striped sail and a dragon prow: the richest symbol.</summary>
    internal static void DrawShip(SKCanvas c, float w, float h)
    {
        // Fits the fixed coordinates to the caller's size: a width of 320 gives a scale of 2. The
        // height is not used, so the target should be square.
        var s = w / SymbolSize;
        c.Save();
        c.Scale(s, s);
        Ink.GlowCircle(c, 80, 84, 54, Gold.WithAlpha(90), 14);
        // The mast is the rearmost part. The sail covers its middle and the hull its foot, since
        // it ends at 114 and the hull's deck lies at 104.
        using (var mast = Ink.RoundRect(SKRect.Create(76, 18, 8, 96), 3)) Ink.Outlined(c, mast, DarkOak, 3f);
        using var sail = Ink.Path(b =>
        {
            b.MoveTo(40, 30);
            b.LineTo(120, 30);
            b.CubicTo(124, 56, 122, 80, 116, 96);
            b.LineTo(44, 96);
            b.CubicTo(38, 80, 36, 56, 40, 30);
            b.Close();
        });
        Ink.Outlined(c, sail, Sail, 4.5f);
        // A second Save inside the scaled one, so that lifting the sail's clip keeps the scale for
        // the hull and prow.
        c.Save();
        c.ClipPath(sail, antialias: true);
        // Three pale stripes, starting at 52, 78 and 104. They are 12 wide with 14 of red between
        // them, and taller than the sail so that the clip shapes their ends.
        using (var stripe = Ink.Fill(new SKColor(0xF8, 0xF0, 0xE0)))
            for (var x = 52f; x < 124; x += 26) c.DrawRect(SKRect.Create(x, 28, 12, 72), stripe);
        c.Restore();
        Ink.Sheen(c, sail, 80, 0.35f);
        using var hull = Ink.Path(b =>
        {
            b.MoveTo(10, 88);
            b.CubicTo(14, 98, 22, 104, 30, 104);
            b.LineTo(130, 104);
            b.CubicTo(138, 104, 146, 98, 150, 88);
            b.CubicTo(148, 112, 132, 132, 108, 134);
            b.LineTo(52, 134);
            b.CubicTo(28, 132, 12, 112, 10, 88);
            b.Close();
        });
        Ink.Outlined(c, hull, Ink.Vertical(100, 134, Ink.Lighter(Oak, 0.25f), Oak, DarkOak), 5f);
        // The shields along the rail.
        foreach (var x in new[] { 42f, 64f, 86f, 108f })
        {
            // The shields are centred at 48, 70, 92 and 114. With a radius of 9 and a distance of
            // 22, neighbours stay 4 units apart.
            using var shield = Ink.Circle(x + 6, 108, 9);
            Ink.Outlined(c, shield, x % 44 < 1 ? Palette.Secondary.ToSk() : Gold, 2.5f);
        }
        // The dragon's neck at the prow and the curl at the stern.
        using var prow = Ink.Path(b =>
        {
            b.MoveTo(144, 96);
            b.CubicTo(156, 76, 154, 52, 140, 44);
            b.CubicTo(134, 40, 128, 46, 132, 52);
            b.CubicTo(142, 58, 142, 76, 136, 90);
            b.Close();
        });
        Ink.Outlined(c, prow, Ink.Lighter(Oak, 0.2f), 3.5f);
        // The stern is an open curve, so it is drawn as a thick stroke, unlike the prow, which is
        // a closed shape with an outline.
        using (var curl = Ink.Stroke(7, Oak))
        using (var tail = Ink.Path(b => { b.MoveTo(16, 94); b.CubicTo(6, 74, 14, 56, 26, 60); }))
            c.DrawPath(tail, curl);
        using (var eye = Ink.Fill(Gold)) c.DrawCircle(140, 50, 3, eye);
        c.Restore();
    }

    /// <summary>Odin's raven with spread wings, marked "WILD".</summary>
    private static void DrawRaven(SKCanvas c, float w, float h)
    {
        Ink.GlowCircle(c, 80, 74, 56, new SKColor(0x9B, 0x6B, 0xFF).WithAlpha(110), 14);
        // The two wings mirror each other around x = 80, so the points have to be edited in pairs.
        // The tail ends at 124, just where the lettering's gradient begins.
        using var bird = Ink.Path(b =>
        {
            b.MoveTo(80, 40);
            b.CubicTo(60, 36, 36, 22, 14, 34);
            b.CubicTo(30, 46, 40, 60, 60, 70);
            b.CubicTo(48, 86, 58, 104, 72, 108);
            b.LineTo(80, 124);
            b.LineTo(88, 108);
            b.CubicTo(102, 104, 112, 86, 100, 70);
            b.CubicTo(120, 60, 130, 46, 146, 34);
            b.CubicTo(124, 22, 100, 36, 80, 40);
            b.Close();
        });
        Ink.Outlined(c, bird, Ink.Vertical(24, 124, Ink.Lighter(Raven, 0.35f), Raven), 5f);
        using (var beak = Ink.Poly(new SKPoint(74, 46), new SKPoint(86, 46), new SKPoint(80, 60))) Ink.Outlined(c, beak, Gold, 2.5f);
        using (var eye = Ink.Fill(Ice)) c.DrawCircle(80, 40, 4, eye);
        // The gradient spans 14 units above and below the y of 138 passed to Lettering. To move
        // the word, shift all three numbers together; the same holds for "FREE" and "BONUS".
        Ink.Lettering(c, "WILD", 34, 80, 138, Ink.Vertical(124, 152, Ink.Lighter(Gold, 0.4f), Gold), 4f);
    }

    /// <summary>A runestone marked "FREE": the free-games scatter.</summary>
    private static void DrawFreeStone(SKCanvas c, float w, float h)
    {
        Ink.GlowCircle(c, 80, 80, 56, Palette.Success.ToSk().WithAlpha(100), 14);
        // The same outline as the letter stones, so the scatter and the bonus word look like one
        // set; only the colour and the carving differ.
        using var stone = StoneShape();
        Ink.Outlined(c, stone, Ink.Vertical(18, 146, Ink.Lighter(Stone, 0.25f), Stone, Ink.Darker(Stone, 0.35f)), 5f);
        // The rune keeps to the upper half of the stone, from 36 to 80, which leaves room for the
        // word centred on 112.
        using (var rune = Ink.Stroke(7, Palette.Success.ToSk()))
        {
            // The rune of the journey, glowing.
            c.DrawLine(66, 36, 66, 80, rune);
            c.DrawLine(66, 36, 92, 48, rune);
            c.DrawLine(92, 48, 66, 60, rune);
            c.DrawLine(72, 60, 94, 80, rune);
        }
        Ink.Lettering(c, "FREE", 34, 80, 112, Ink.Vertical(98, 126, SKColors.White, Palette.Success.ToSk()), 4f);
        Ink.Sheen(c, stone, 70, 0.4f);
    }

    /// <summary>A chest of loot spilling gold, marked "BONUS".</summary>
    private static void DrawChest(SKCanvas c, float w, float h)
    {
        Ink.GlowCircle(c, 80, 70, 54, Gold.WithAlpha(110), 14);
        // The coins are painted before the box, whose top edge at 60 covers their lower parts, so
        // they seem to rise out of it.
        using (var coins = Ink.Path(b => { b.AddCircle(52, 52, 14); b.AddCircle(80, 44, 16); b.AddCircle(108, 52, 14); }))
            Ink.Outlined(c, coins, Ink.Radial(80, 40, 40, Ink.Lighter(Gold, 0.5f), Gold), 3.5f);
        using var box = Ink.RoundRect(SKRect.Create(22, 60, 116, 62), 8);
        Ink.Outlined(c, box, Ink.Vertical(60, 122, Ink.Lighter(Oak, 0.2f), Oak, DarkOak), 5f);
        // No clip is needed here: the straps start at the box's straight sides, clear of its
        // corners of radius 8.
        using (var band = Ink.Fill(Iron))
        {
            c.DrawRect(SKRect.Create(22, 74, 116, 7), band);
            c.DrawRect(SKRect.Create(40, 60, 8, 62), band);
            c.DrawRect(SKRect.Create(112, 60, 8, 62), band);
        }
        using (var lockPlate = Ink.RoundRect(SKRect.Create(70, 70, 20, 24), 4)) Ink.Outlined(c, lockPlate, Gold, 3f);
        Ink.Lettering(c, "BONUS", 30, 80, 138, Ink.Vertical(124, 152, Ink.Lighter(Gold, 0.4f), Gold), 4f);
    }

    /// <summary>
    /// Makes a new path on each call, which the caller owns and must dispose. Close draws the flat
    /// foot at y = 146 between the two sides.
    /// </summary>
    private static SKPath StoneShape() => Ink.Path(b =>
    {
        b.MoveTo(44, 146);
        b.CubicTo(36, 100, 30, 50, 50, 26);
        b.CubicTo(64, 12, 98, 12, 112, 26);
        b.CubicTo(130, 48, 126, 100, 118, 146);
        b.Close();
    });

    /// <summary>A standing stone with a letter cut into it; lit, the cut glows gold.</summary>
    internal static void DrawRunestone(SKCanvas c, string letter, bool lit)
    {
        // There is no size parameter, so a caller that wants another size has to scale the canvas
        // first. The letter needs at least one character, because letter[0] throws on an empty
        // string.
        if (lit) Ink.GlowCircle(c, 80, 82, 56, Gold.WithAlpha(90), 14);
        using var stone = StoneShape();
        Ink.Outlined(c, stone, Ink.Vertical(18, 146, Ink.Lighter(Stone, 0.3f), Stone, Ink.Darker(Stone, 0.4f)), 5f);
        c.Save();
        c.ClipPath(stone, antialias: true);
        // Lichen and cracks.
        var next = Ink.Scatter((uint)(letter[0] * 7919));
        // A patch takes three values: x from 40 to 120, y from 100 to 146 and a radius of 3 to 9.
        // Some patches reach beyond the stone, which is why the clip is set.
        using (var moss = Ink.Fill(Palette.Success.ToSk().WithAlpha(50)))
            for (var i = 0; i < 14; i++) c.DrawCircle(40 + next() * 80, 100 + next() * 46, 3 + next() * 6, moss);
        c.Restore();
        var cut = lit ? Gold : Ink.Darker(Stone, 0.5f);
        using var glyph = Ink.Text(letter, 84, 80, 84);
        // An unlit stone gets alpha 0 here, so the same call draws no visible glow.
        using (var glow = new SKPaint { IsAntialias = true, Color = cut.WithAlpha(lit ? (byte)170 : (byte)0), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 6) })
            c.DrawPath(glyph, glow);
        // The dark glyph stays in place and the bright one is drawn over it 1.5 units up and to
        // the left. The dark strip left at the lower right makes the letter look cut into the
        // stone.
        using (var deep = Ink.Fill(Ink.Darker(Stone, 0.65f))) c.DrawPath(glyph, deep);
        using var fill = Ink.Fill(Ink.Vertical(50, 118, Ink.Lighter(cut, 0.5f), cut));
        c.Save();
        c.Translate(-1.5f, -1.5f);
        c.DrawPath(glyph, fill);
        // Undoes the shift before the sheen, which has to line up with the stone and not with the
        // moved letter.
        c.Restore();
        Ink.Sheen(c, stone, 60, 0.4f);
    }
}
