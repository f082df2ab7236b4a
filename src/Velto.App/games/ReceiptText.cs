/*
 * Turns one finished round's receipt into a single rich-text string without changing the receipt.
 * The whole-receipt method appends section after section to one builder, handing each pattern,
 * spin and win to a helper. The pattern and win helpers return one line without a line break, so
 * their callers add it, while the spin and heading helpers write straight into the shared builder.
 * Names from the receipt pass through the escaping helper before they join the text; numbers are
 * formatted culture-independently.
 */
using System.Globalization;
using System.Text;

namespace Velto.App.Games;

/// <summary>The receipt as the panel shows it: plain lines with bold headings, in the order the round ran.</summary>
public static class ReceiptText
{
    public const string RoundCaption = "Round";
    public const string TimeCaption = "Time";
    public const string CardCaption = "Card";
    public const string BallsHeading = "Balls drawn";
    public const string MarksHeading = "Your card";
    public const string FreeCentre = "free centre";
    public const string NotDrawn = "Not drawn";
    public const string PatternsHeading = "Patterns";
    public const string NoPattern = "No pattern completed";
    public const string SpinHeading = "Spin";
    public const string FreeGamesHeading = "Free games";
    public const string NoWin = "No win";
    public const string AnywhereCaption = "Anywhere";
    public const string WinsHeading = "Wins";
    public const string PointsHeading = "Points";
    /// <summary>Balls on one line of the draw.</summary>
    public const int BallsPerLine = 10;

    private static string N(int value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>The whole receipt as rich text (bold headings only; the server's names are escaped).</summary>
    public static string Of(RoundReceipt r)
    {
        var b = new StringBuilder();
        if (r.game.Length > 0) b.Append("<b>").Append(Plain(r.game)).Append("</b>\n");
        b.Append(RoundCaption).Append(' ').Append(Plain(r.roundId)).Append('\n');
        b.Append(TimeCaption).Append(' ').Append(Plain(r.time)).Append('\n');
        b.Append(CardCaption).Append(' ').Append(Plain(r.cardId)).Append('\n');

        Heading(b, BallsHeading + " (" + N(r.balls.Length) + ")");
        // The skip restarts the inner count on each line, so i is added back: with 12 balls the
        // first line runs #1 to #10 and the second, at i = 10, starts at #11. With no balls only
        // the heading with (0) remains.
        for (var i = 0; i < r.balls.Length; i += BallsPerLine)
            b.Append(string.Join("   ", r.balls.Skip(i).Take(BallsPerLine).Select((ball, k) => "#" + N(i + k + 1) + " " + N(ball)))).Append('\n');

        Heading(b, MarksHeading);
        // The sign of drawn splits the cells into three groups: positive is the ball's place in
        // the draw, 0 the free centre, negative a number that never came. Sorting lists marks as
        // they happened, not in card order.
        foreach (var cell in r.cells.Where(c => c.drawn > 0).OrderBy(c => c.drawn))
            b.Append("#").Append(N(cell.drawn)).Append(' ').Append(N(cell.number)).Append(" marked ").Append(Plain(cell.cell)).Append('\n');
        foreach (var cell in r.cells.Where(c => c.drawn == 0))
            b.Append(Plain(cell.cell)).Append(' ').Append(FreeCentre).Append('\n');
        var missed = r.cells.Where(c => c.drawn < 0).Select(c => Plain(c.cell) + " " + N(c.number)).ToArray();
        if (missed.Length > 0) b.Append(NotDrawn).Append(": ").Append(string.Join(", ", missed)).Append('\n');

        Heading(b, PatternsHeading);
        if (r.patterns.Length == 0) b.Append(NoPattern).Append('\n');
        foreach (var p in r.patterns) b.Append(Pattern(p)).Append('\n');

        if (r.spin is { } spin)
        {
            Heading(b, SpinHeading);
            Spin(b, spin);
        }
        // Unlike the balls and patterns sections, this one disappears entirely when empty.
        if (r.freeGames.Length > 0)
        {
            Heading(b, FreeGamesHeading + " (" + N(r.freeGames.Length) + ")");
            for (var i = 0; i < r.freeGames.Length; i++)
            {
                b.Append("<b>").Append(N(i + 1)).Append("</b>\n");
                Spin(b, r.freeGames[i]);
            }
        }

        Heading(b, WinsHeading);
        b.Append("Spin ").Append(N(r.slotWin)).Append("   Bingo ").Append(N(r.extraWin)).Append("   Total ").Append(N(r.totalWin)).Append('\n');
        Heading(b, PointsHeading);
        b.Append("Before ").Append(N(r.pointsBefore)).Append("   After ").Append(N(r.pointsAfter)).Append('\n');
        return b.ToString().TrimEnd('\n');
    }

    /// <summary>"Four Corners: first pot won at #23 (ball 44), +20", or the ball the room's first pot went at.</summary>
    public static string Pattern(ReceiptPattern p)
    {
        var name = Plain(p.name);
        // Must come before the ball is used: with drawn at 0 the receipt has no first-pot ball,
        // and the text below would show "#0 (ball 0)".
        if (p.drawn <= 0) return name + ": completed";
        var at = "#" + N(p.drawn) + " (ball " + N(p.ball) + ")";
        return p.firstPot ? name + ": first pot won at " + at + ", +" + N(p.prize) : name + ": completed; the first pot went at " + at;
    }

    /// <summary>"Line 1: p4 w p4, 20 (wild ×2)" or "Anywhere: fs fs fs, 10".</summary>
    public static string Win(ReceiptWin w)
    {
        var where = w.line >= 0 ? "Line " + N(w.line + 1) : AnywhereCaption;
        var text = where + ": " + string.Join(" ", w.symbols.Select(Plain)) + ", " + N(w.prize);
        // The multiplier is 0 when no wild took part, and 1 changes nothing, so only 2 and above
        // is shown.
        return w.wildMultiplier > 1 ? text + " (wild ×" + N(w.wildMultiplier) + ")" : text;
    }

    /// <summary>
    /// Shared by the main spin and each free game, so both read alike.
    /// </summary>
    private static void Spin(StringBuilder b, ReceiptSpin spin)
    {
        foreach (var row in spin.rows) b.Append(string.Join("   ", row.Select(Plain))).Append('\n');
        if (spin.wins.Length == 0) b.Append(NoWin).Append('\n');
        foreach (var w in spin.wins) b.Append(Win(w)).Append('\n');
    }

    /// <summary>
    /// The leading break leaves a blank line between sections. The text is not escaped here, so
    /// pass only constants and numbers, or escape it first.
    /// </summary>
    private static void Heading(StringBuilder b, string text) => b.Append("\n<b>").Append(text).Append("</b>\n");

    /// <summary>Server text shown as it is: a '&lt;' in it cannot open a tag.</summary>
    private static string Plain(string text) => text.Replace("<", "‹", StringComparison.Ordinal);
}
