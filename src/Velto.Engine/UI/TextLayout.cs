/*
 * Breaks styled spans into lines of placed pieces and cuts them down to a box when the overflow
 * setting asks for it. Build drives it all: it splits each span into runs of spaces and runs of
 * other characters, wraps them into lines, then calls ApplyOverflow, Merge and Measure in that
 * order. A piece's x counts from the start of its line, and each new piece begins where the one
 * before it ends. Breaks inside a word fall on the boundaries TextElements gives, and widths come
 * from the font metrics passed in.
 */
using System.Numerics;

namespace Velto.Engine;

public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

/// <summary>What a label does with text that does not fit its rectangle.</summary>
public enum TextOverflow { Overflow, Truncate, Ellipsis }

/// <summary>Rich text broken into lines of styled pieces, measured in screen pixels.</summary>
internal sealed class TextLayout
{
    /// <summary>
    /// A struct, so code that changes a piece works on a copy and has to store it back in the list.
    /// </summary>
    internal struct Piece
    {
        public string text;
        public Sprite? sprite;
        public float x, width, height, size;
        public Color? color;
        public bool bold;
    }

    internal sealed class Line
    {
        public readonly List<Piece> pieces = new();
        /// <summary>
        /// As built, width ends at the last word or sprite and leaves out trailing spaces.
        /// </summary>
        public float width, height;
    }

    public readonly List<Line> lines = new();
    public float width, height;
    /// <summary>Lines or characters were left out to keep the text inside its box (truncated or ellipsised).</summary>
    public bool shortened;

    /// <summary>
    /// A maxWidth or maxHeight of zero or less means no limit. size is used as given, while
    /// unitScale multiplies only a size that a span sets itself.
    /// </summary>
    public readonly record struct Settings(float size, bool bold, bool wrap, float maxWidth, float maxHeight, TextOverflow overflow, float lineSpacing, float unitScale);

    private const string Ellipsis = "…";

    public static TextLayout Build(List<TextSpan> spans, Settings s, IFontMetrics fonts, Func<string, Sprite?> sprites)
    {
        var layout = new TextLayout();
        var line = new Line();
        var contentWidth = 0f;
        // True when the last line ended by wrapping, not by a newline. Spaces that would open the
        // next line are then dropped, and no empty line is added at the end of the text.
        var softBreak = false;
        var maxW = s.wrap && s.maxWidth > 0 ? s.maxWidth : float.PositiveInfinity;
        // Lines below a cut-off box are dropped: once one is past it the rest is not laid out
        // (a long text from outside would otherwise be broken into lines nobody sees).
        var limited = s.maxHeight > 0 && s.overflow != TextOverflow.Overflow;
        var top = 0f;
        var full = false;

        void EndLine(bool soft)
        {
            line.width = contentWidth;
            if (line.height <= 0) line.height = fonts.LineHeight(s.size);
            if (limited && top + line.height > s.maxHeight + 0.5f) full = true;
            top += line.height * s.lineSpacing;
            layout.lines.Add(line);
            line = new Line();
            contentWidth = 0;
            softBreak = soft;
        }

        void Add(Piece p, bool isSpace)
        {
            p.x = line.pieces.Count == 0 ? 0 : LineEnd(line);
            line.pieces.Add(p);
            // Spaces count only once something follows them, because the next word's x already
            // includes them.
            if (!isSpace) contentWidth = p.x + p.width;
            line.height = MathF.Max(line.height, p.height);
        }

        foreach (var span in spans)
        {
            if (full) break;
            // A span size of 20 with unitScale 1.5 and sizeFactor 0.5 gives 15. The next line
            // rounds to whole pixels and keeps at least 1.
            var size = span.size > 0 ? span.size * s.unitScale * span.sizeFactor : s.size * span.sizeFactor;
            size = MathF.Max(1f, MathF.Round(size));
            var bold = s.bold || span.bold;
            var weight = bold ? FontWeight.Bold : FontWeight.Regular;
            var lh = fonts.LineHeight(size);
            if (span.sprite is { } spriteName)
            {
                var sp = sprites(spriteName);
                // An unknown sprite is skipped, and the height test also keeps the division below
                // from dividing by zero.
                if (sp is null || sp.rect.height <= 0) continue;
                // The sprite is as tall as the text line and keeps its proportions: 64 by 32 at a
                // line height of 20 becomes 40 wide.
                var w = lh * sp.rect.width / sp.rect.height;
                if (line.pieces.Count > 0 && LineEnd(line) + w > maxW) { TrimTrailingSpaces(line); EndLine(true); }
                Add(new Piece { text = "", sprite = sp, width = w, height = lh, size = size, color = span.color, bold = bold }, false);
                softBreak = false;
                continue;
            }
            var t = span.text;
            var i = 0;
            while (i < t.Length && !full)
            {
                var ch = t[i];
                // Skipping the carriage return makes "\r\n" count as one line break.
                if (ch == '\r') { i++; continue; }
                // Raising the height first gives an empty line the height of the span its newline
                // is in, not that of the default size.
                if (ch == '\n') { line.height = MathF.Max(line.height, lh); EndLine(false); i++; continue; }
                var j = i;
                var space = char.IsWhiteSpace(ch);
                while (j < t.Length && t[j] != '\n' && t[j] != '\r' && char.IsWhiteSpace(t[j]) == space) j++;
                var piece = t[i..j];
                i = j;
                if (space)
                {
                    // Spaces at the start of the text or after a newline are kept as indentation.
                    if (line.pieces.Count == 0 && softBreak) continue;
                    var w = fonts.Measure(piece, size, weight).X;
                    // Spaces are not tested against maxW. They may hang over the edge, and are
                    // trimmed if the next word wraps.
                    Add(new Piece { text = piece, width = w, height = lh, size = size, color = span.color, bold = bold }, true);
                    continue;
                }
                var ww = fonts.Measure(piece, size, weight).X;
                // Runs end with their span, so a word whose style changes midway can also wrap at
                // that change.
                if (line.pieces.Count > 0 && LineEnd(line) + ww > maxW)
                {
                    TrimTrailingSpaces(line);
                    EndLine(true);
                }
                // A word longer than the line is broken between characters, a line at a time: the
                // rest of the word is never copied nor measured whole for each line it fills.
                var start = 0;
                while (ww > maxW && TextElements.Next(piece, start) < piece.Length && !full)
                {
                    var room = maxW - LineEnd(line);
                    var fit = FitChars(piece, start, size, weight, room, fonts);
                    if (fit == start && line.pieces.Count > 0) { TrimTrailingSpaces(line); EndLine(true); continue; }
                    // At least one character is taken even if it is too wide, otherwise the loop
                    // would never advance.
                    if (fit == start) fit = TextElements.Next(piece, start);
                    var head = piece[start..fit];
                    Add(new Piece { text = head, width = fonts.Measure(head, size, weight).X, height = lh, size = size, color = span.color, bold = bold }, false);
                    EndLine(true);
                    // start moves on inside the argument list. While the loop goes on, ww may
                    // cover only the probed part; once it is no more than maxW it is the full
                    // width of the rest, which the last piece uses.
                    ww = RestWidth(piece, start = fit, 2 * head.Length + 16, size, weight, maxW, fonts);
                }
                if (start > 0) piece = piece[start..];
                if (piece.Length == 0 || full) continue;
                Add(new Piece { text = piece, width = ww, height = lh, size = size, color = span.color, bold = bold }, false);
                softBreak = false;
            }
        }
        // A text ending in a newline gets an empty last line, and an empty text still gets one
        // line.
        if (!full && (line.pieces.Count > 0 || layout.lines.Count == 0 || !softBreak)) EndLine(false);

        layout.shortened = full;
        // This must run before Merge, since TrimTrailingSpaces removes only pieces that are all
        // spaces and merging would join those to words. Measure comes last because the steps
        // before it change lines and widths.
        layout.ApplyOverflow(s, fonts);
        layout.Merge();
        layout.Measure(s.lineSpacing);
        return layout;
    }

    private static float LineEnd(Line l) => l.pieces.Count == 0 ? 0 : l.pieces[^1].x + l.pieces[^1].width;

    /// <summary>
    /// A sprite piece has empty text, which would pass as white space, hence the sprite test. The
    /// line's width is not updated here.
    /// </summary>
    private static void TrimTrailingSpaces(Line l)
    {
        while (l.pieces.Count > 0 && l.pieces[^1].sprite is null && string.IsNullOrWhiteSpace(l.pieces[^1].text)) l.pieces.RemoveAt(l.pieces.Count - 1);
    }

    /// <summary>
    /// Where the part of a text from <paramref name="start"/> that fits a width ends, between two
    /// characters (never inside a surrogate pair or an emoji sequence); <paramref name="start"/> when nothing fits.
    /// </summary>
    private static int FitChars(string s, int start, float size, FontWeight weight, float room, IFontMetrics fonts)
    {
        var n = start;
        // Next returns the text's length again at the end, so k stops growing and the loop ends.
        for (var k = TextElements.Next(s, start); k > n; k = TextElements.Next(s, k))
        {
            if (fonts.Measure(s.AsSpan(start, k - start), size, weight).X > room) break;
            n = k;
        }
        return n;
    }

    /// <summary>
    /// The width of a text from <paramref name="start"/> on, as far as telling whether it is wider
    /// than a line goes: the first <paramref name="probe"/> characters when they are wider already,
    /// else the whole rest.
    /// </summary>
    private static float RestWidth(string s, int start, int probe, float size, FontWeight weight, float maxW, IFontMetrics fonts)
    {
        var rest = s.Length - start;
        // After a head of 10 characters the probe is 36: a rest of 500 is measured whole only if
        // its first 36 fit the line.
        if (probe < rest)
        {
            var head = fonts.Measure(s.AsSpan(start, probe), size, weight).X;
            if (head > maxW) return head;
        }
        return fonts.Measure(s.AsSpan(start), size, weight).X;
    }

    private void ApplyOverflow(Settings s, IFontMetrics fonts)
    {
        if (s.overflow == TextOverflow.Overflow) return;
        var ellipsis = s.overflow == TextOverflow.Ellipsis;
        var cut = false;
        if (s.maxHeight > 0)
        {
            var top = 0f;
            var keep = 0;
            for (var i = 0; i < lines.Count; i++)
            {
                // Uses the same spacing and half-pixel tolerance as EndLine, so both agree on
                // which line is too low. If the first line is already too tall, no line is left.
                if (top + lines[i].height > s.maxHeight + 0.5f) break;
                top += lines[i].height * s.lineSpacing;
                keep = i + 1;
            }
            if (keep < lines.Count)
            {
                lines.RemoveRange(keep, lines.Count - keep);
                cut = true;
                shortened = true;
            }
        }
        // Unlike in Build, the width limit holds here without wrap too, so this is where long
        // unwrapped lines are cut.
        var maxW = s.maxWidth > 0 ? s.maxWidth : float.PositiveInfinity;
        for (var i = 0; i < lines.Count; i++)
        {
            var last = i == lines.Count - 1;
            var l = lines[i];
            // When lines below were dropped, the last one kept gets the ellipsis even if it fits
            // by itself.
            if (ellipsis && (l.width > maxW || (last && cut))) FitWithEllipsis(l, maxW, s, fonts);
            else if (l.width > maxW) CutToWidth(l, maxW, s, fonts);
            else continue;
            shortened = true;
        }
    }

    private static void CutToWidth(Line l, float maxW, Settings s, IFontMetrics fonts)
    {
        while (l.pieces.Count > 0)
        {
            var p = l.pieces[^1];
            if (p.x + p.width <= maxW) break;
            l.pieces.RemoveAt(l.pieces.Count - 1);
            // A sprite crossing the edge is dropped whole, as is a piece starting beyond it; only
            // text that crosses is cut.
            if (p.sprite is not null || p.x >= maxW) continue;
            var fit = FitChars(p.text, 0, p.size, p.bold ? FontWeight.Bold : FontWeight.Regular, maxW - p.x, fonts);
            if (fit > 0)
            {
                p.text = p.text[..fit];
                p.width = fonts.Measure(p.text, p.size, p.bold ? FontWeight.Bold : FontWeight.Regular).X;
                l.pieces.Add(p);
            }
            break;
        }
        l.width = LineEnd(l);
    }

    private static void FitWithEllipsis(Line l, float maxW, Settings s, IFontMetrics fonts)
    {
        // Each turn either adds the ellipsis or shortens the last piece by at least one character,
        // so the loop ends. On an emptied line the ellipsis is added even if it is wider than
        // maxW.
        while (true)
        {
            TrimTrailingSpaces(l);
            var lastPiece = l.pieces.Count > 0 ? l.pieces[^1] : new Piece { size = s.size, bold = s.bold, height = fonts.LineHeight(s.size) };
            var weight = lastPiece.bold ? FontWeight.Bold : FontWeight.Regular;
            var ew = fonts.Measure(Ellipsis, lastPiece.size, weight).X;
            if (l.pieces.Count == 0 || LineEnd(l) + ew <= maxW)
            {
                l.pieces.Add(new Piece { text = Ellipsis, x = LineEnd(l), width = ew, height = lastPiece.height, size = lastPiece.size, color = lastPiece.color, bold = lastPiece.bold });
                l.width = LineEnd(l);
                return;
            }
            var p = l.pieces[^1];
            l.pieces.RemoveAt(l.pieces.Count - 1);
            if (p.sprite is not null) continue;
            // A piece reaching past the room is cut at once to what fits before the ellipsis (a
            // long text stepped back one character at a time costs seconds); then by characters.
            var room = maxW - ew - p.x;
            // With maxW 100, an ellipsis 10 wide and a piece at 0 that is 160 wide, the piece is
            // cut to what fits in 90, and the next turn adds the ellipsis.
            var keep = p.x + p.width > maxW - ew && room > 0 ? FitChars(p.text, 0, p.size, weight, room, fonts) : p.text.Length;
            if (keep >= p.text.Length) keep = TextElements.Previous(p.text, p.text.Length);
            if (keep > 0)
            {
                p.text = p.text[..keep];
                p.width = fonts.Measure(p.text, p.size, weight).X;
                l.pieces.Add(p);
            }
        }
    }

    /// <summary>Joins neighbouring pieces of one style, so each colour run is drawn as one text.</summary>
    private void Merge()
    {
        foreach (var l in lines)
        {
            // Going backwards lets a run collapse into its first piece, and removals do not shift
            // the pieces still to visit.
            for (var i = l.pieces.Count - 1; i > 0; i--)
            {
                var a = l.pieces[i - 1];
                var b = l.pieces[i];
                if (a.sprite is not null || b.sprite is not null || a.color != b.color || a.bold != b.bold || a.size != b.size) continue;
                a.text += b.text;
                // Taken from the positions, not measured again, so the run ends where its last
                // piece did.
                a.width = b.x + b.width - a.x;
                a.height = MathF.Max(a.height, b.height);
                l.pieces[i - 1] = a;
                l.pieces.RemoveAt(i);
            }
        }
    }

    private void Measure(float lineSpacing)
    {
        width = 0;
        height = 0;
        for (var i = 0; i < lines.Count; i++)
        {
            width = MathF.Max(width, lines[i].width);
            // Spacing applies between lines only: three lines of 20 at spacing 1.5 give 30 + 30 +
            // 20 = 80.
            height += i == lines.Count - 1 ? lines[i].height : lines[i].height * lineSpacing;
        }
    }
}
