using SkiaSharp;

namespace Velto.App.Art;

/// <summary>
/// The neon signs on brick of the bingo symbol screen and the pull-tab screen: the brick wall,
/// the two screens' title signs, the pull-tab symbols (seven, bar, bell, cherry, lemon, star), the
/// four closed tabs a ticket shows before it is torn open, the open tab's window and the bingo
/// symbols (six pictures, the bonus and the free spin). Every sign is a dark plate with the
/// night's bold outline and its picture bent in glowing tubes. Rasterised once per app instance
/// into the neon atlas; the lobby atlas takes the pull-tab button's sign.
/// </summary>
public static class NeonArt
{
    public const int SymbolSize = 160;

    public const string Brick = "neon-brick";
    public const string StripTitle = "neon-title-strip";
    public const string GlimboTitle = "neon-title-glimbo";
    /// <summary>The torn-open window a pull-tab symbol sits in.</summary>
    public const string TabWindow = "neon-tab-window";
    /// <summary>The lobby's way to the pull-tab game (in the lobby atlas).</summary>
    public const string LobbyPulltab = "neon-lobby-pulltab";

    /// <summary>The pull-tab server's symbol names.</summary>
    public static readonly string[] TabSymbols = { "seven", "bar", "bell", "cherry", "lemon", "star" };
    /// <summary>The closed tabs shown before a ticket is played.</summary>
    public static readonly string[] ClosedTabs = { "p1", "p2", "p3", "p4" };
    /// <summary>The bingo symbol game's names, as the tournament server sends them.</summary>
    public static readonly string[] GlimboSymbols = { "p1", "p2", "p3", "p4", "p5", "p6", "bonus", "fs" };

    /// <summary>The picture of a pull-tab symbol or closed tab by its server name, or null for another name.</summary>
    public static string? Tab(string serverName) =>
        Array.IndexOf(TabSymbols, serverName) >= 0 || Array.IndexOf(ClosedTabs, serverName) >= 0 ? "neon-tab-" + serverName : null;

    /// <summary>The picture of a bingo symbol by its server name, or null for another name.</summary>
    public static string? Glimbo(string serverName) => Array.IndexOf(GlimboSymbols, serverName) >= 0 ? "neon-glimbo-" + serverName : null;

    // Tube colours; the interface's own colours come from the palette.
    private static readonly SKColor Red = Palette.Primary.ToSk();
    private static readonly SKColor Blue = Palette.Secondary.ToSk();
    private static readonly SKColor Green = Palette.Success.ToSk();
    private static readonly SKColor Gold = Palette.Gold.ToSk();
    private static readonly SKColor Amber = Palette.Warning.ToSk();
    private static readonly SKColor Violet = new(0xB2, 0x66, 0xFF);
    private static readonly SKColor Cyan = new(0x3D, 0xE0, 0xFF);
    private static readonly SKColor Pink = new(0xFF, 0x6B, 0xD6);
    private static readonly SKColor BrickRed = new(0x5A, 0x22, 0x24);
    private static readonly SKColor Mortar = new(0x1A, 0x12, 0x1E);

    public static IReadOnlyList<Picture> Pictures()
    {
        var list = new List<Picture>
        {
            new(Brick, 640, 360, DrawBrick),
            new(StripTitle, 520, 110, (c, w, h) => DrawTitle(c, w, h, "NEON STRIP", Pink, Cyan)),
            new(GlimboTitle, 520, 110, (c, w, h) => DrawTitle(c, w, h, "GLIMBO BINGO", Amber, Green)),
            Square(TabWindow, DrawWindow),
            Square(Tab("seven")!, (c, w, h) => Plate(c, Red, () => Tube(c, SevenPath(), Red, 9))),
            Square(Tab("bar")!, (c, w, h) => Plate(c, Blue, () => Bar(c))),
            Square(Tab("bell")!, (c, w, h) => Plate(c, Gold, () => Bell(c))),
            Square(Tab("cherry")!, (c, w, h) => Plate(c, Pink, () => Cherry(c))),
            Square(Tab("lemon")!, (c, w, h) => Plate(c, Amber, () => Lemon(c))),
            Square(Tab("star")!, (c, w, h) => Plate(c, Cyan, () => Tube(c, Ink.Star(80, 84, 54, 23, 5), Cyan, 8))),
        };
        for (var i = 0; i < ClosedTabs.Length; i++)
        {
            var number = i + 1;
            list.Add(Square(Tab(ClosedTabs[i])!, (c, w, h) => ClosedTab(c, number)));
        }
        list.Add(Square(Glimbo("p1")!, (c, w, h) => Plate(c, Pink, () => Cocktail(c))));
        list.Add(Square(Glimbo("p2")!, (c, w, h) => Plate(c, Amber, () => Mug(c))));
        list.Add(Square(Glimbo("p3")!, (c, w, h) => Plate(c, Cyan, () => Dice(c))));
        list.Add(Square(Glimbo("p4")!, (c, w, h) => Plate(c, Green, () => Horseshoe(c))));
        list.Add(Square(Glimbo("p5")!, (c, w, h) => Plate(c, Blue, () => Diamond(c))));
        list.Add(Square(Glimbo("p6")!, (c, w, h) => Plate(c, Gold, () => Crown(c))));
        list.Add(Square(Glimbo("bonus")!, (c, w, h) => Plate(c, Violet, () => Word(c, Ink.Star(80, 80, 64, 40, 8), "BONUS", Violet, 30))));
        list.Add(Square(Glimbo("fs")!, (c, w, h) => Plate(c, Red, () => FreeSpin(c))));
        return list;
    }

    /// <summary>The lobby atlas's part: the pull-tab button's sign.</summary>
    public static IReadOnlyList<Picture> LobbyPictures() => new[] { new Picture(LobbyPulltab, 216, 76, DrawLobbySign) };

    private static Picture Square(string name, Action<SKCanvas, float, float> draw) => new(name, SymbolSize, SymbolSize, draw);

    /// <summary>A glowing tube along a path: a wide soft halo, the coloured glass and a pale hot core.</summary>
    private static void Tube(SKCanvas c, SKPath path, SKColor colour, float width)
    {
        using (var halo = Ink.Stroke(width * 2.6f, colour.WithAlpha(120)))
        {
            halo.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, width * 1.4f);
            c.DrawPath(path, halo);
        }
        using (var glass = Ink.Stroke(width, colour)) c.DrawPath(path, glass);
        using (var core = Ink.Stroke(width * 0.38f, Ink.Lighter(colour, 0.75f))) c.DrawPath(path, core);
        path.Dispose();
    }

    /// <summary>The sign every symbol hangs on: a dark rounded plate with the bold outline, a faint rim of its tube colour.</summary>
    private static void Plate(SKCanvas c, SKColor colour, Action picture)
    {
        using var plate = Ink.RoundRect(SKRect.Create(10, 10, 140, 140), 24);
        Ink.Outlined(c, plate, Ink.Radial(80, 70, 110, Ink.Mix(Palette.PanelRaised.ToSk(), colour, 0.18f), Palette.Background.ToSk()), 5f);
        using (var rim = Ink.Stroke(2.5f, colour.WithAlpha(140))) c.DrawPath(plate, rim);
        Ink.Sheen(c, plate, 36, 0.35f);
        picture();
    }

    private static SKPath SevenPath() => Ink.Path(b =>
    {
        b.MoveTo(46, 40);
        b.LineTo(114, 40);
        b.QuadTo(82, 78, 74, 122);
        b.MoveTo(60, 82);
        b.LineTo(100, 82);
    });

    private static void Bar(SKCanvas c)
    {
        Tube(c, Ink.RoundRect(SKRect.Create(28, 52, 104, 56), 12), Blue, 6);
        using var letters = Ink.Text("BAR", 38, 80, 81);
        Tube(c, new SKPath(letters), Ink.Lighter(Blue, 0.2f), 3.5f);
    }

    private static void Bell(SKCanvas c)
    {
        Tube(c, Ink.Path(b =>
        {
            b.MoveTo(36, 112);
            b.QuadTo(50, 100, 50, 72);
            b.QuadTo(52, 38, 80, 36);
            b.QuadTo(108, 38, 110, 72);
            b.QuadTo(110, 100, 124, 112);
            b.Close();
        }), Gold, 7);
        Tube(c, Ink.Circle(80, 124, 8), Gold, 6);
        Tube(c, Ink.Path(b => { b.MoveTo(80, 36); b.LineTo(80, 26); }), Gold, 6);
    }

    private static void Cherry(SKCanvas c)
    {
        Tube(c, Ink.Path(b =>
        {
            b.MoveTo(56, 96);
            b.QuadTo(70, 56, 98, 34);
            b.MoveTo(108, 90);
            b.QuadTo(104, 58, 98, 34);
            b.MoveTo(98, 34);
            b.QuadTo(118, 30, 126, 44);
        }), Green, 5);
        Tube(c, Ink.Circle(54, 108, 20), Pink, 7);
        Tube(c, Ink.Circle(108, 104, 20), Pink, 7);
    }

    private static void Lemon(SKCanvas c)
    {
        Tube(c, Ink.Path(b =>
        {
            b.MoveTo(28, 84);
            b.QuadTo(40, 40, 80, 40);
            b.QuadTo(120, 40, 132, 84);
            b.QuadTo(120, 124, 80, 124);
            b.QuadTo(40, 124, 28, 84);
            b.Close();
        }), Amber, 7);
        Tube(c, Ink.Path(b => { b.MoveTo(62, 66); b.QuadTo(74, 58, 90, 60); }), Ink.Lighter(Amber, 0.3f), 4);
    }

    /// <summary>A tab not yet torn: a raised card with its number, the pull arrow and a perforated edge.</summary>
    private static void ClosedTab(SKCanvas c, int number)
    {
        var card = SKRect.Create(14, 14, 132, 132);
        using var tab = Ink.RoundRect(card, 18);
        Ink.Outlined(c, tab, Ink.Vertical(card.Top, card.Bottom, Ink.Mix(Palette.PanelRaised.ToSk(), Pink, 0.35f), Ink.Mix(Palette.Panel.ToSk(), Violet, 0.25f)), 5f);
        using (var holes = Ink.Fill(Palette.Background.ToSk()))
            for (var x = 26f; x < 138; x += 12) c.DrawCircle(x, 40, 3, holes);
        using (var label = Ink.Text(number.ToString(System.Globalization.CultureInfo.InvariantCulture), 58, 80, 92))
            Ink.Outlined(c, label, Palette.Text.ToSk(), 4f);
        Tube(c, Ink.Path(b => { b.MoveTo(62, 26); b.LineTo(80, 20); b.LineTo(98, 26); }), Cyan, 4);
        Ink.Sheen(c, tab, 60, 0.4f);
    }

    /// <summary>The window left when a tab is torn off: a dark well with a ragged paper edge.</summary>
    private static void DrawWindow(SKCanvas c, float w, float h)
    {
        var rim = Ink.Scatter(7);
        using var edge = Ink.Path(b =>
        {
            const int steps = 40;
            for (var i = 0; i < steps; i++)
            {
                var a = i * MathF.PI * 2 / steps;
                var r = 70 + rim() * 6;
                var x = 80 + r * MathF.Sign(MathF.Cos(a)) * MathF.Min(1, MathF.Abs(MathF.Cos(a)) * 1.6f);
                var y = 80 + r * MathF.Sign(MathF.Sin(a)) * MathF.Min(1, MathF.Abs(MathF.Sin(a)) * 1.6f);
                if (i == 0) b.MoveTo(x, y); else b.LineTo(x, y);
            }
            b.Close();
        });
        Ink.Outlined(c, edge, new SKColor(0xE8, 0xE2, 0xD4), 4f);
        using var well = Ink.RoundRect(SKRect.Create(18, 18, 124, 124), 14);
        using (var fill = Ink.Fill(Ink.Radial(80, 70, 100, Palette.PanelRaised.ToSk(), Palette.Background.ToSk()))) c.DrawPath(well, fill);
    }

    private static void Cocktail(SKCanvas c)
    {
        Tube(c, Ink.Path(b =>
        {
            b.MoveTo(34, 40);
            b.LineTo(126, 40);
            b.LineTo(80, 90);
            b.Close();
            b.MoveTo(80, 90);
            b.LineTo(80, 124);
            b.MoveTo(58, 126);
            b.LineTo(102, 126);
        }), Pink, 6);
        Tube(c, Ink.Circle(104, 34, 9), Green, 5);
    }

    private static void Mug(SKCanvas c)
    {
        Tube(c, Ink.RoundRect(SKRect.Create(40, 48, 62, 78), 8), Amber, 7);
        Tube(c, Ink.Path(b => { b.MoveTo(102, 64); b.QuadTo(130, 64, 128, 88); b.QuadTo(126, 108, 102, 108); }), Amber, 6);
        Tube(c, Ink.Path(b =>
        {
            b.MoveTo(36, 48);
            b.QuadTo(40, 30, 56, 36);
            b.QuadTo(70, 24, 84, 34);
            b.QuadTo(100, 28, 106, 46);
        }), Palette.Text.ToSk(), 5);
    }

    private static void Dice(SKCanvas c)
    {
        Tube(c, Ink.RoundRect(SKRect.Create(34, 34, 92, 92), 16), Cyan, 6);
        using var pips = Ink.Fill(Ink.Lighter(Cyan, 0.6f));
        foreach (var (x, y) in new[] { (56f, 56f), (80f, 80f), (104f, 104f), (104f, 56f), (56f, 104f) })
        {
            Ink.GlowCircle(c, x, y, 9, Cyan.WithAlpha(150), 5);
            c.DrawCircle(x, y, 6, pips);
        }
    }

    private static void Horseshoe(SKCanvas c)
    {
        Tube(c, Ink.Path(b =>
        {
            b.MoveTo(50, 124);
            b.LineTo(42, 84);
            b.ArcTo(SKRect.Create(40, 34, 80, 84), 180, 180, false);
            b.LineTo(110, 124);
        }), Green, 9);
        using var nails = Ink.Fill(Ink.Lighter(Green, 0.7f));
        foreach (var (x, y) in new[] { (48f, 100f), (46f, 72f), (62f, 46f), (98f, 46f), (114f, 72f), (112f, 100f) }) c.DrawCircle(x, y, 3, nails);
    }

    private static void Diamond(SKCanvas c)
    {
        Tube(c, Ink.Poly(new SKPoint(46, 56), new SKPoint(62, 36), new SKPoint(98, 36), new SKPoint(114, 56), new SKPoint(80, 126)), Blue, 6);
        Tube(c, Ink.Path(b =>
        {
            b.MoveTo(46, 56);
            b.LineTo(114, 56);
            b.MoveTo(66, 56);
            b.LineTo(80, 126);
            b.LineTo(94, 56);
        }), Ink.Lighter(Blue, 0.3f), 3.5f);
    }

    private static void Crown(SKCanvas c)
    {
        Tube(c, Ink.Poly(new SKPoint(34, 112), new SKPoint(30, 50), new SKPoint(58, 78), new SKPoint(80, 40),
            new SKPoint(102, 78), new SKPoint(130, 50), new SKPoint(126, 112)), Gold, 6);
        Tube(c, Ink.Path(b => { b.MoveTo(40, 126); b.LineTo(120, 126); }), Gold, 6);
        foreach (var (x, colour) in new[] { (56f, Red), (80f, Green), (104f, Blue) }) Tube(c, Ink.Circle(x, 100, 5), colour, 4);
    }

    /// <summary>A word over a shape, both in tubes.</summary>
    private static void Word(SKCanvas c, SKPath shape, string word, SKColor colour, float size)
    {
        Tube(c, shape, colour, 5);
        using var letters = Ink.Text(word, size, 80, 80);
        using (var back = Ink.Fill(Palette.Background.ToSk().WithAlpha(200))) c.DrawRect(letters.Bounds.Left - 4, letters.Bounds.Top - 4, letters.Bounds.Width + 8, letters.Bounds.Height + 8, back);
        Tube(c, new SKPath(letters), Palette.Text.ToSk(), 2.5f);
    }

    private static void FreeSpin(SKCanvas c)
    {
        Tube(c, Ink.Path(b => b.ArcTo(SKRect.Create(24, 24, 112, 112), -60, 300, true)), Red, 6);
        Tube(c, Ink.Poly(new SKPoint(104, 20), new SKPoint(118, 36), new SKPoint(98, 42)), Red, 4);
        using (var free = Ink.Text("FREE", 30, 80, 66)) Tube(c, new SKPath(free), Palette.Text.ToSk(), 2.5f);
        using (var spin = Ink.Text("SPIN", 30, 80, 100)) Tube(c, new SKPath(spin), Gold, 2.5f);
    }

    /// <summary>Brick in dark red with soot towards the edges, so the signs carry the light.</summary>
    private static void DrawBrick(SKCanvas c, float w, float h)
    {
        c.Clear(Mortar);
        var shade = Ink.Scatter(31);
        const float brickW = 64, brickH = 26, gap = 4;
        for (var row = 0; row * (brickH + gap) < h; row++)
        {
            var offset = row % 2 == 0 ? 0 : -brickW / 2;
            for (var x = offset; x < w; x += brickW + gap)
            {
                var tone = Ink.Mix(BrickRed, Ink.Darker(BrickRed, 0.5f), shade() * 0.7f);
                using var brick = Ink.Fill(tone);
                c.DrawRoundRect(SKRect.Create(x, row * (brickH + gap), brickW, brickH), 3, 3, brick);
            }
        }
        using (var soot = Ink.Fill(Ink.Radial(w / 2, h * 0.42f, w * 0.62f, SKColors.Transparent, Palette.Background.ToSk().WithAlpha(235))))
            c.DrawRect(0, 0, w, h, soot);
        Ink.GlowCircle(c, w * 0.3f, h * 0.3f, 90, Pink.WithAlpha(40), 60);
        Ink.GlowCircle(c, w * 0.72f, h * 0.36f, 100, Cyan.WithAlpha(36), 60);
    }

    private static void DrawTitle(SKCanvas c, float w, float h, string title, SKColor tube, SKColor underline)
    {
        using (var letters = Ink.Text(title, 58, w / 2, h / 2 - 6)) Tube(c, new SKPath(letters), tube, 5);
        Tube(c, Ink.Path(b => { b.MoveTo(40, h - 14); b.LineTo(w - 40, h - 14); }), underline, 4);
    }

    private static void DrawLobbySign(SKCanvas c, float w, float h)
    {
        using var plate = Ink.RoundRect(SKRect.Create(4, 4, w - 8, h - 8), 14);
        Ink.Outlined(c, plate, Ink.Vertical(4, h - 4, Ink.Mix(Palette.PanelRaised.ToSk(), Pink, 0.2f), Palette.Background.ToSk()), 3f);
        using (var tab = Ink.RoundRect(SKRect.Create(14, 16, 40, 44), 8)) Tube(c, new SKPath(tab), Cyan, 3.5f);
        using (var seven = Ink.Text("7", 30, 34, 39)) Tube(c, new SKPath(seven), Red, 2.5f);
        using (var word = Ink.Text("PULL-TABS", 23, 132, 39)) Tube(c, new SKPath(word), Pink, 2.5f);
    }
}
