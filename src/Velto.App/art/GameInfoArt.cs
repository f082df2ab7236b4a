/*
 * Turns hand-placed text and diagrams into named pictures of one atlas. Load is the way in: once
 * per host it takes the list from Pictures and has the atlas built and registered. Each picture is
 * a panel painted by Page, followed by a callback that lays out its content through Title, Body,
 * Line, Symbol, LineDiagram and CardDiagram. Positions are fixed numbers in page units and nothing
 * reflows, so a longer text or an extra table row means checking what lies below it. The name
 * lists and Pictures have to agree, since a page is found by its name.
 */
using SkiaSharp;
using Velto.Engine;

namespace Velto.App.Art;

/// <summary>
/// The games' info pages, drawn once into an atlas of their own when a screen with a game's info
/// is first built: the fishing game's prizes (pay table, the nine win lines, free plays and the
/// bonus), the dance battle's dance-off and moves, and the pages every game shares: the bingo
/// round (four corners, small frame) and the tournament. The figures are the venue's pay table as
/// the tournament server pays it.
/// </summary>
public static class GameInfoArt
{
    public const string Atlas = "atlas-gameinfo";
    public const int PageWidth = 720;
    public const int PageHeight = 440;
    /// <summary>
    /// DancePages skips this many entries of NorthwoodsPages, so it must equal the number of prize
    /// pages at the front of that list. With 3, the entries info-nwc-3 to info-nwc-5 are kept,
    /// which gives the dance battle 2 + 3 = 5 pages. NorthwoodsPages must stay declared above
    /// DancePages, because static initialisers run in the order they are written.
    /// </summary>
    public const int PrizePages = 3;
    public const int BingoPages = 2;

    /// <summary>Page picture names in reading order: prizes 0–2, bingo 3–4, tournament 5.</summary>
    public static readonly IReadOnlyList<string> NorthwoodsPages = Enumerable.Range(0, 6).Select(i => "info-nwc-" + i).ToArray();

    /// <summary>The dance battle's pages: the dance-off and its moves, then the bingo and tournament pages every game shares.</summary>
    public static readonly IReadOnlyList<string> DancePages = new[] { "info-dance-0", "info-dance-1" }.Concat(NorthwoodsPages.Skip(PrizePages)).ToArray();

    private const string RegularFontPath = "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";
    private const string BoldFontPath = "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf";
    /// <summary>
    /// Opened when the first text is drawn and then shared by every font made here, so the callers
    /// dispose their SKFont but leave the typeface alone.
    /// </summary>
    private static readonly Lazy<SKTypeface> Regular = new(() => Face(RegularFontPath, SKFontStyle.Normal));
    private static readonly Lazy<SKTypeface> Bold = new(() => Face(BoldFontPath, SKFontStyle.Bold));

    /// <summary>
    /// Kept per host rather than in a plain static, so that a second app instance in the same
    /// process registers its own atlas.
    /// </summary>
    private static readonly HostLocal<bool> Loaded = new();

    /// <summary>
    /// Tries the font file, then the installed family, then the library's default face, moving on
    /// whenever a step gives null. The pages therefore still draw where the file is absent, though
    /// other letter widths move the line breaks in Body.
    /// </summary>
    private static SKTypeface Face(string path, SKFontStyle style) =>
        (File.Exists(path) ? SKTypeface.FromFile(path) : null) ?? SKTypeface.FromFamilyName("DejaVu Sans", style) ?? SKTypeface.Default;

    /// <summary>Draws and registers the pages unless this app instance has them.</summary>
    public static void Load(EngineHost host)
    {
        if (Loaded.In(host)) return;
        // The type is written Art.Atlas because the plain name Atlas means the string constant in
        // this class.
        Art.Atlas.Build(Pictures(), VeltoArt.MaxAtlasWidth).Register(host, Atlas);
        // The flag is set inside the host's scope so that it belongs to this host, and only after
        // registering, so a build that throws leaves it unset and the next call tries again.
        using (host.Enter()) Loaded.value = true;
    }

    // The pay table: points for three, four and five alike on a line (a win with a wild pays double).
    private static readonly (string symbol, string name, int[] pays)[] Pays =
    {
        ("p6", "Pike", new[] { 25, 75, 250 }),
        ("p5", "Bass", new[] { 20, 50, 100 }),
        ("p4", "Walleye", new[] { 10, 30, 75 }),
        ("p3", "Trout", new[] { 10, 20, 50 }),
        ("p2", "Tackle box", new[] { 5, 15, 30 }),
        ("p1", "Bobber", new[] { 5, 10, 20 }),
    };

    // The nine win lines: the row taken on each reel, row 0 at the top.
    private static readonly int[][] Lines =
    {
        new[] { 1, 1, 1, 1, 1 }, new[] { 0, 0, 0, 0, 0 }, new[] { 2, 2, 2, 2, 2 },
        new[] { 0, 1, 2, 1, 0 }, new[] { 2, 1, 0, 1, 2 }, new[] { 2, 2, 1, 0, 0 },
        new[] { 0, 0, 1, 2, 2 }, new[] { 1, 0, 0, 0, 1 }, new[] { 1, 2, 2, 2, 1 },
    };

    /// <summary>
    /// Gives eight pictures: the six of NorthwoodsPages and the dance battle's own two. The other
    /// dance pages reuse Northwoods names, so they need no picture of their own here.
    /// </summary>
    public static IReadOnlyList<Picture> Pictures()
    {
        // Keyed by picture name, so two symbols with the same name would throw here. The page
        // callbacks capture this dictionary and read it when they are drawn.
        var symbols = NorthwoodsArt.Pictures().ToDictionary(p => p.name, StringComparer.Ordinal);
        void Symbol(SKCanvas c, string serverName, float x, float y, float size)
        {
            // An unknown symbol, or one without a draw callback, leaves its place empty and the
            // rest of the page still draws.
            if (NorthwoodsArt.Symbol(serverName) is not { } name || !symbols.TryGetValue(name, out var p) || p.draw is null) return;
            c.Save();
            // Moving comes before scaling so that x and y stay in page units. The symbol then
            // draws in its own units: one 128 wide shown at size 64 is scaled by 0.5. Width and
            // height scale separately, so a picture that isn't square is stretched into the
            // square.
            c.Translate(x, y);
            c.Scale(size / p.width, size / p.height);
            p.draw(c, p.width, p.height);
            c.Restore();
        }

        return new Picture[]
        {
            Page(0, (c, w, h) =>
            {
                Title(c, "Pay table");
                Body(c, "Three, four or five alike on a win line, from the left reel:", 28, 78, w - 56, 18);
                for (var i = 0; i < Pays.Length; i++)
                {
                    var (symbol, name, pays) = Pays[i];
                    // Two columns, filled row by row: entry 3 lands at x = 40 + 330 = 370 and y =
                    // 116 + 78 = 194. Six entries end at 272 + 64 = 336, just above the net at
                    // 350, so a seventh would run into it.
                    var x = 40 + (i % 2) * 330;
                    var y = 116 + (i / 2) * 78;
                    Symbol(c, symbol, x, y, 64);
                    Line(c, name, x + 76, y + 24, 20, Palette.Text, bold: true);
                    Line(c, string.Join("  ·  ", pays), x + 76, y + 52, 20, Palette.Gold, bold: true);
                }
                Symbol(c, "w", 40, 350, 64);
                Body(c, "The landing net is wild: it stands in for any fish or tackle. Three to five nets pay 50 · 150 · 500, and a win with a net in it pays double.", 116, 364, w - 150, 17);
            }),
            Page(1, (c, w, h) =>
            {
                Title(c, "Nine win lines");
                Body(c, "A line pays when it starts on the left reel. Each line lights up in its own colour.", 28, 78, w - 56, 18);
                // Three diagrams to a row: index 5 goes to x = 36 + 448 = 484, y = 124 + 102 =
                // 226, and is numbered 6. Palette.WinLines needs a colour for each entry of Lines,
                // or the index runs out of range.
                for (var i = 0; i < Lines.Length; i++)
                    LineDiagram(c, Lines[i], Palette.WinLines[i], 36 + (i % 3) * 224, 124 + (i / 3) * 102, i + 1);
            }),
            Page(2, (c, w, h) =>
            {
                Title(c, "Free plays and the bonus");
                Symbol(c, "fs", 36, 84, 96);
                Body(c, "Three, four or five golden spoons anywhere on the reels pay 10 · 20 · 50 and award 3 · 5 · 8 free plays. Free plays spin on their own and pay like any spin.", 150, 100, w - 186, 18);
                Symbol(c, "bonus", 36, 214, 96);
                Body(c, "Three, four or five life rings anywhere pay 15 · 30 · 60.", 150, 240, w - 186, 18);
                Body(c, "Every prize is multiplied by the tournament's multiplier badge.", 28, 360, w - 56, 18, Palette.Gold);
            }),
            Page(3, (c, w, h) =>
            {
                Title(c, "Every play is a bingo round");
                Body(c, "The house draws the balls and checks your card; the reels show what your card won. Open the BINGO tab to watch the draw on your card.", 28, 78, w - 300, 18);
                Body(c, "Four corners: the four corner numbers of the card. They light up green on the ball that completes them.", 28, 230, w - 300, 18, Palette.PatternCorners);
                // Places count row by row from 0, so the corners of the 5 × 5 card are 0, 4, 20
                // and 24. The card starts at 720 - 250 = 470, clear of the text, which ends at 28
                // + 420 = 448.
                CardDiagram(c, w - 250, 96, new[] { 0, 4, 20, 24 }, Palette.PatternCorners.ToSk());
            }),
            Page(4, (c, w, h) =>
            {
                Title(c, "Small frame");
                Body(c, "Small frame: the ring of eight numbers round the free centre. They light up blue on the ball that completes them.", 28, 78, w - 300, 18, Palette.PatternFrame);
                Body(c, "The draw stops at the ball that completes the later of the two patterns. Balls before the first pattern's ball take its colour, the rest the other's.", 28, 230, w - 300, 18);
                // The ring one step in from the edge: 6 to 8 above, 11 and 13 at the sides, 16 to
                // 18 below. The centre, 12, is left out and so keeps the plain fill under its
                // star.
                CardDiagram(c, w - 250, 96, new[] { 6, 7, 8, 11, 13, 16, 17, 18 }, Palette.PatternFrame.ToSk());
            }),
            Page(5, (c, w, h) =>
            {
                Title(c, "The tournament");
                Body(c, "A tournament gives every player the same number of plays. Each play adds its points to your tournament points, and the side bars show the leaders and the players around you.", 28, 78, w - 56, 18);
                Body(c, "When your plays are used, the winners board shows the top players. When the tournament is over you go back to the lobby after 60 seconds, with your session points carried.", 28, 210, w - 56, 18);
                Body(c, "Plays you did not make are awarded points at the end.", 28, 340, w - 56, 18, Palette.Gold);
            }),
            Page(DancePages[0], (c, w, h) =>
            {
                Title(c, "The dance-off");
                Body(c, "Every play is a dance-off against another player of the same round: a player at the venue when one played it with you, otherwise one of the house's dancers.", 28, 78, w - 56, 18);
                Body(c, "Who dances first is drawn at random. Each dancer dances as long and as well as its round points allow, and its points pop up over its head. The dancer with more points dances its victory.", 28, 190, w - 56, 18);
                Body(c, "LOOK tries on another outfit for your dancer; OK keeps it.", 28, 330, w - 56, 18, Palette.Gold);
            }),
            Page(DancePages[1], (c, w, h) =>
            {
                Title(c, "Moves and points");
                var rows = new (string points, string move)[]
                {
                    ("below 5", "the bad dance, 5 seconds"), ("5 to 199", "a low move, 5 seconds"), ("200 to 999", "a medium move, 10 seconds"),
                    ("1,000 to 1,999", "a high move, 20 seconds"), ("2,000 and more", "a high move, 30 seconds"),
                };
                for (var i = 0; i < rows.Length; i++)
                {
                    Line(c, rows[i].points, 40, 118 + i * 52, 20, Palette.Gold, bold: true);
                    Line(c, rows[i].move, 260, 118 + i * 52, 20, Palette.Text);
                }
                Body(c, "The round's points roll into your tournament points once the dance is over.", 28, 356, w - 56, 18);
            }),
        };
    }

    private static Picture Page(int index, Action<SKCanvas, float, float> content) => Page(NorthwoodsPages[index], content);

    /// <summary>
    /// Wraps the content in the shared panel. The content has to come last, or the panel's fill
    /// would cover it.
    /// </summary>
    private static Picture Page(string name, Action<SKCanvas, float, float> content) =>
        new(name, PageWidth, PageHeight, (c, w, h) =>
        {
            // The inset of 2 leaves room for the border, whose stroke of 2 is centred on this edge
            // and so reaches 1 unit outside it.
            var r = SKRect.Create(2, 2, w - 4, h - 4);
            using (var fill = Ink.Fill(Ink.Vertical(r.Top, r.Bottom, Palette.PanelRaised.ToSk(), Palette.Panel.ToSk()))) c.DrawRoundRect(r, 18, 18, fill);
            using (var edge = Ink.Stroke(2, Palette.PanelBorder.ToSk())) c.DrawRoundRect(r, 18, 18, edge);
            content(c, w, h);
        });

    private static void Title(SKCanvas c, string text) => Line(c, text, 28, 50, 30, Palette.Gold, bold: true);

    /// <summary>
    /// Draws a single line without wrapping; y is the baseline, so the letters stand above it,
    /// unlike the top that Body takes.
    /// </summary>
    private static void Line(SKCanvas c, string text, float x, float baseline, float size, Color colour, bool bold = false)
    {
        using var font = new SKFont(bold ? Bold.Value : Regular.Value, size);
        using var paint = Ink.Fill(colour.ToSk());
        c.DrawText(text, x, baseline, SKTextAlign.Left, font, paint);
    }

    /// <summary>Text wrapped at word breaks into <paramref name="width"/>, first baseline at <paramref name="top"/> + size.</summary>
    private static void Body(SKCanvas c, string text, float x, float top, float width, float size, Color? colour = null)
    {
        using var font = new SKFont(Regular.Value, size);
        using var paint = Ink.Fill((colour ?? Palette.Text).ToSk());
        var line = "";
        var baseline = top + size;
        foreach (var word in text.Split(' '))
        {
            var wider = line.Length == 0 ? word : line + " " + word;
            // Breaks before the word that would overflow. The length check keeps a word wider than
            // the whole column from first drawing an empty line; such a word gets a line to itself
            // and runs past the width.
            if (line.Length > 0 && font.MeasureText(wider) > width)
            {
                c.DrawText(line, x, baseline, SKTextAlign.Left, font, paint);
                // At size 18 the lines are 26.1 units apart. Nothing limits the number of lines,
                // so the caller must leave enough height below.
                baseline += size * 1.45f;
                line = word;
            }
            else
            {
                line = wider;
            }
        }
        // The loop draws a line only when the next word doesn't fit, so the last one is still
        // waiting here.
        if (line.Length > 0) c.DrawText(line, x, baseline, SKTextAlign.Left, font, paint);
    }

    /// <summary>A small 3 × 5 grid with the win line drawn over its places, and the line's number.</summary>
    private static void LineDiagram(SKCanvas c, int[] rows, Color colour, float x, float y, int number)
    {
        const float cell = 26, gap = 4;
        using (var well = Ink.Fill(Palette.Background.ToSk()))
            for (var col = 0; col < 5; col++)
                for (var row = 0; row < 3; row++)
                    c.DrawRoundRect(SKRect.Create(x + 26 + col * (cell + gap), y + row * (cell + gap), cell, cell), 5, 5, well);
        using var stroke = Ink.Stroke(5, colour.ToSk());
        stroke.StrokeJoin = SKStrokeJoin.Round;
        using var path = Ink.Path(b =>
        {
            for (var col = 0; col < 5; col++)
            {
                // Centre of the cell this line takes on the reel. Cells repeat every 30 units
                // after a margin of 26 kept for the number, so row 1 on the first reel gives x +
                // 39, y + 43. The rows array must hold five values from 0 to 2.
                var px = x + 26 + col * (cell + gap) + cell / 2;
                var py = y + rows[col] * (cell + gap) + cell / 2;
                if (col == 0) b.MoveTo(px, py);
                else b.LineTo(px, py);
            }
        });
        c.DrawPath(path, stroke);
        Line(c, number.ToString(System.Globalization.CultureInfo.InvariantCulture), x, y + 52, 20, colour, bold: true);
    }

    /// <summary>A 5 × 5 card (row by row on the picture) with the pattern's places filled and a star in the centre.</summary>
    private static void CardDiagram(SKCanvas c, float x, float y, int[] places, SKColor colour)
    {
        const float cell = 40, gap = 6;
        using var plain = Ink.Fill(SKColors.White);
        using var lit = Ink.Fill(colour);
        using var star = Ink.Fill(Palette.Gold.ToSk());
        for (var i = 0; i < 25; i++)
        {
            // The integer division i / 5 runs before the multiplication and gives the row: place
            // 13 is column 3, row 2, at x + 138, y + 92.
            var r = SKRect.Create(x + (i % 5) * (cell + gap), y + i / 5 * (cell + gap), cell, cell);
            c.DrawRoundRect(r, 8, 8, places.Contains(i) ? lit : plain);
            // Place 12 is the centre; it alone goes on to get the star, drawn over whichever fill
            // it has.
            if (i != 12) continue;
            using var s = Ink.Star(r.MidX, r.MidY, 16, 7, 5);
            c.DrawPath(s, star);
        }
    }
}
