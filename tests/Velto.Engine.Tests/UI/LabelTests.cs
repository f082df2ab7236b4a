/*
 * Checks label text on its way from markup to the screen. RichText.Parse turns tags into styled
 * spans, TextLayout.Build breaks spans into lines of pieces, and a Label on a UiTestHost turns
 * these into text and sprite commands. Some tests call the parser or the layout directly; the
 * others change a label inside t.Do and read t.Draw. The expected pixel numbers rest on the
 * approximate font metrics, where text at size 20 has a line height of 24, so changing those
 * metrics changes many expectations here.
 */
using System.Numerics;
using Velto.Engine;

namespace Velto.Engine.Tests.UiTests;

public class LabelTests
{
    /// <summary>
    /// A "-" or a size of 0 means that no tag set the value. Tag names ignore case, values may be
    /// bare or in either kind of quotes, and a tag left open styles the rest of the text. Rejected
    /// tags stay within the surrounding text as one span, and sizes are capped at 300, as the last
    /// case shows.
    /// </summary>
    public static TheoryData<string, string> parseCases => new()
    {
        // text, spans written as [text|colour|bold|size] or {sprite}
        { "a<color=red>b</color>c", "[a|-|-|0][b|#FF0000FF|-|0][c|-|-|0]" },
        { "<color=#00FF0080>x</color>", "[x|#00FF0080|-|0]" },
        { "<COLOR=\"blue\">x", "[x|#0000FFFF|-|0]" },
        { "<b>big</b> <size=40>win</size>", "[big|-|b|0][ |-|-|0][win|-|-|40]" },
        { "<sprite name=\"coin\"> 5", "{coin}[ 5|-|-|0]" },
        { "<sprite name=P><sprite name='O'>", "{P}{O}" },
        { "<color=red><b>A</b>B</color>", "[A|#FF0000FF|b|0][B|#FF0000FF|-|0]" },
        // Malformed, unknown and unmatched tags are shown as they are.
        { "<color=nonsense>x</color>", "[<color=nonsense>x</color>|-|-|0]" },
        { "a < b > c", "[a < b > c|-|-|0]" },
        { "<color=red", "[<color=red|-|-|0]" },
        { "x</b><i>y", "[x</b><i>y|-|-|0]" },
        { "<sprite=3>", "[<sprite=3>|-|-|0]" },
        { "<<b>x", "[<|-|-|0][x|-|b|0]" },
        { "< >", "[< >|-|-|0]" },
        { "<size=100000>x", "[x|-|-|300]" },
    };

    [Theory, MemberData(nameof(parseCases))]
    public void Rich_text_is_read_into_styled_spans(string text, string expected)
    {
        // Flattens the spans into one string so that a failure shows the whole result. In the
        // sprite branch the doubled braces print literal ones, giving {coin}.
        var got = string.Concat(RichText.Parse(text).Select(s => s.isSprite
            ? $"{{{s.sprite}}}"
            : $"[{s.text}|{(s.color is { } c ? c.ToHex() : "-")}|{(s.bold ? "b" : "-")}|{s.size}]"));
        Assert.Equal(expected, got);
    }

    [Fact]
    public void Each_colour_run_is_one_text_command_at_whole_pixels_with_inline_sprites_at_line_height()
    {
        using var t = new UiTestHost(540, 960); // scale 0.75: positions would be fractional unrounded
        t.Do(() =>
        {
            SpriteLibrary.current.Add(new Sprite("coin", new Texture(7, 64, 32), new Rect(0, 0, 64, 32), new Vector2(0.5f)));
            // Closing the colour before the sprite leaves a lone blank in the base colour, and the
            // sprite parts it from " now". That makes four text commands, not three.
            var l = UI.Label(t.root, "Win <color=red>big</color> <sprite name=\"coin\"> now", 24, TextAnchor.UpperLeft, Color.White);
            l.Rect().Set(new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), new Vector2(13.3f, -7.7f), new Vector2(600, 100));
        });
        var texts = t.Draw(DrawKind.Text);
        Assert.Equal(new[] { "Win ", "big", " ", " now" }, texts.Select(c => c.text));
        Assert.Equal(Color.Red, texts[1].color);
        Assert.Equal(Color.White, texts[0].color);
        // The font size scales as well: 24 × 0.75 = 18. Offsets such as 13.3 × 0.75 = 9.975 would
        // show up here if they were not rounded.
        Assert.All(texts, c => { Assert.Equal(MathF.Round(c.dest.x), c.dest.x); Assert.Equal(MathF.Round(c.dest.y), c.dest.y); Assert.Equal(18, c.fontSize); });
        Assert.True(texts[1].dest.x > texts[0].dest.x && texts[3].dest.x > texts[2].dest.x);

        var sprite = Assert.Single(t.Draw(DrawKind.Sprite));
        var lineHeight = t.host.fonts.LineHeight(18);
        Assert.Equal(MathF.Round(lineHeight), sprite.dest.height);
        // The sprite takes the line's height and derives its width from its 64 to 32 shape, so
        // twice the height. The product is rounded, not the already rounded height doubled.
        Assert.Equal(MathF.Round(lineHeight * 2), sprite.dest.width); // 64×32 keeps its shape
        Assert.True(sprite.dest.x > texts[2].dest.x && sprite.dest.x < texts[3].dest.x);
    }

    [Fact]
    public void Missing_sprites_are_skipped_with_a_warning_not_an_error()
    {
        using var t = new UiTestHost();
        t.Do(() => UI.Label(t.root, "a<sprite name=\"nope\">b"));
        // Several frames run so that a warning repeated on each of them would fail the
        // Assert.Single below.
        t.Frame(2);
        // The skipped sprite leaves no gap and does not split the run: "a" and "b" arrive as one
        // command.
        Assert.Equal(new[] { "ab" }, t.Draw(DrawKind.Text).Select(c => c.text));
        Assert.Single(t.h.lines, l => l.Contains("no sprite named 'nope'"));
    }

    [Fact]
    public void Wrapping_alignment_and_overflow_modes()
    {
        using var t = new UiTestHost();
        Label l = null!;
        t.Do(() =>
        {
            l = UI.Label(t.root, "one two three four five six", 20, TextAnchor.UpperLeft);
            // 20 px: a letter is 11 px, a blank 6 px: "one two" = 83 px, "one two three" = 144 px.
            l.Rect().Set(Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(100, 300), new Vector2(100, 200));
        });
        var lines = t.Draw(DrawKind.Text);
        // "one two" takes 83 of the 100 px and adding "three" would need 144, so the line breaks
        // there. The blank at the break belongs to neither line.
        Assert.Equal(new[] { "one two", "three", "four five", "six" }, lines.Select(c => c.text));
        Assert.All(lines, c => Assert.Equal(100, c.dest.x));
        Assert.Equal(24, lines[1].dest.y - lines[0].dest.y);

        t.Do(() => { l.alignment = TextAnchor.LowerRight; l.lineSpacing = 1.5f; });
        lines = t.Draw(DrawKind.Text);
        Assert.Equal(200 - 55, lines[1].dest.x); // "three" is 55 px, right-aligned in 100..200
        // Line spacing multiplies the line height: 24 × 1.5 = 36.
        Assert.Equal(36, lines[1].dest.y - lines[0].dest.y);
        Assert.Equal(720 - 300 - 24, lines[3].dest.y); // last line sits on the bottom edge

        // A height of 50 holds two lines of 24, while a third would need 72. Truncate drops the
        // lines that do not fit and adds no mark.
        t.Do(() => { l.alignment = TextAnchor.UpperLeft; l.lineSpacing = 1; l.Rect().sizeDelta = new Vector2(100, 50); l.overflowMode = TextOverflow.Truncate; });
        Assert.Equal(new[] { "one two", "three" }, t.Draw(DrawKind.Text).Select(c => c.text));

        t.Do(() => l.overflowMode = TextOverflow.Ellipsis);
        var shown = t.Draw(DrawKind.Text).Select(c => c.text).ToArray();
        Assert.Equal(2, shown.Length);
        // With Ellipsis the mark goes onto the last line that fits, not onto a line of its own.
        Assert.EndsWith("…", shown[1]);

        // Without wrapping the width is the limit, so the text is cut to one line even though the
        // box has room for two.
        t.Do(() => { l.enableWordWrapping = false; l.text = "a very long single line of text"; });
        var one = Assert.Single(t.Draw(DrawKind.Text));
        Assert.EndsWith("…", one.text);
        // The mark itself counts towards the 100 px.
        Assert.True(t.host.fonts.Measure(one.text, 20).X <= 100);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_text_far_longer_than_its_line_ends_in_the_same_ellipsis_as_a_short_one(bool wrapping)
    {
        // A server's reply can put 100,000 characters in a one-line caption: cut at once, never one character at a time.
        using var t = new UiTestHost();
        Label l = null!;
        t.Do(() =>
        {
            l = UI.Label(t.root, "abcdefghijklmnopqrstuvwxyz", 20, TextAnchor.UpperLeft);
            l.overflowMode = TextOverflow.Ellipsis;
            l.enableWordWrapping = wrapping;
            // One line of 24 px fits exactly. At about 11 px a letter the alphabet alone is far
            // wider than 100 px, so the short text is cut as well and can serve as the reference.
            l.Rect().Set(Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(100, 300), new Vector2(100, 24));
        });
        var shortOne = Assert.Single(t.Draw(DrawKind.Text)).text;
        // Both texts begin with the same 26 letters and are cut within them, so the 200,000
        // further characters must not change what is shown.
        t.Do(() => l.text = "abcdefghijklmnopqrstuvwxyz" + new string('x', 200_000));
        Assert.Equal(shortOne, Assert.Single(t.Draw(DrawKind.Text)).text);
        Assert.EndsWith("…", shortOne);
    }

    /// <summary>Counts the characters measured, to tell a layout whose work grows with the text from one whose work grows with its square.</summary>
    private sealed class CountingMetrics : IFontMetrics
    {
        private readonly ApproximateFontMetrics _inner = new();
        /// <summary>
        /// Sum of the lengths of all measured texts in UTF-16 units, so an emoji such as 😀 counts
        /// as 2.
        /// </summary>
        public long measured;

        public Vector2 Measure(ReadOnlySpan<char> text, float size, FontWeight weight = FontWeight.Regular)
        {
            measured += text.Length;
            return _inner.Measure(text, size, weight);
        }

        public float LineHeight(float size) => _inner.LineHeight(size);
    }

    [Theory]
    [InlineData("t")]
    [InlineData("😀")]
    public void A_word_far_longer_than_its_line_is_broken_a_line_at_a_time_without_measuring_its_rest_for_every_line(string unit)
    {
        // A chat line of 100,000 characters without a space took seconds: the rest of the word was measured again for each line.
        var word = string.Concat(Enumerable.Repeat(unit, 20_000));
        var fonts = new CountingMetrics();
        // Calls the layout without a host so that the counting metrics see its work alone. The
        // word holds no sprites, so the lookup may return null.
        var layout = TextLayout.Build(RichText.Parse(word), new TextLayout.Settings(20, false, true, 300, 0, TextOverflow.Overflow, 1f, 1f), fonts, _ => null);
        // Joining the pieces gives back the whole word, so no break loses, repeats or inserts a
        // character.
        Assert.Equal(word, string.Concat(layout.lines.SelectMany(l => l.pieces).Select(p => p.text)));
        Assert.All(layout.lines, l => Assert.InRange(l.width, 1, 300));
        // Lines must also be full, apart from the last. If a character is 11 px wide, a line has
        // to exceed 289 px, which 27 of them do with 297.
        Assert.All(layout.lines.SkipLast(1), l => Assert.True(l.width > 300 - fonts.Measure(unit, 20).X, $"a line of {l.width} px left room for another character"));
        // Bounds the work as linear in the length. For 20,000 single letters the limit is
        // 1,000,000; measuring the rest again for some 740 lines would come to about 7 million.
        // The check above measures through the same object, but adds just one character per line.
        Assert.InRange(fonts.measured, word.Length, 50L * word.Length);
    }

    [Theory]
    [InlineData("😀🎉🍻😀🎉🍻😀🎉🍻😀🎉🍻", TextOverflow.Overflow)]
    [InlineData("👍🏽👍🏽👍🏽👍🏽👍🏽👍🏽👍🏽👍🏽", TextOverflow.Overflow)]
    [InlineData("日本語のテキストはとても長いです", TextOverflow.Overflow)]
    [InlineData("abcde😀fghij😀klmno😀", TextOverflow.Overflow)]
    [InlineData("abcd 😀😀😀😀😀😀", TextOverflow.Ellipsis)]
    [InlineData("❤️❤️❤️❤️❤️❤️❤️❤️❤️❤️❤️❤️", TextOverflow.Ellipsis)]
    [InlineData("a😀b😀c😀d😀e😀f😀g😀h😀i😀", TextOverflow.Truncate)]
    public void Long_words_of_emoji_and_cjk_break_and_cut_between_whole_characters(string text, TextOverflow overflow)
    {
        using var t = new UiTestHost();
        t.Do(() =>
        {
            var l = UI.Label(t.root, text, 20, TextAnchor.UpperLeft);
            l.overflowMode = overflow;
            // At 70 px wide the samples do not fit on one line. Overflow gets height for many
            // lines, while the cutting modes get 24 px, a single line.
            l.Rect().Set(Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(100, 300), new Vector2(70, overflow == TextOverflow.Overflow ? 400 : 24));
        });
        var pieces = t.Draw(DrawKind.Text).Select(c => c.text!).ToArray();
        // A word that stayed whole would pass the checks below without testing any break.
        Assert.True(pieces.Length > 1 || overflow != TextOverflow.Overflow, "the word was not broken");
        foreach (var piece in pieces)
        {
            // A low surrogate at the start or a high one at the end means that a character stored
            // as two units was split.
            Assert.False(char.IsLowSurrogate(piece[0]) || char.IsHighSurrogate(piece[^1]), $"'{piece}' holds half a character");
            // A selector or skin tone stays with its emoji.
            Assert.False(piece[0] is '\uFE0F' || piece.StartsWith("🏽", StringComparison.Ordinal), $"'{piece}' starts with a modifier");
        }
        // Apart from the mark, what is shown must be an unbroken beginning of the text, so a cut
        // may shorten it but not skip or reorder anything.
        var shown = string.Concat(pieces).Replace("…", "", StringComparison.Ordinal);
        Assert.StartsWith(shown, text, StringComparison.Ordinal);
    }

    [Fact]
    public void Preferred_size_follows_text_and_width()
    {
        using var t = new UiTestHost();
        t.Do(() =>
        {
            var l = UI.Label(t.root, "one two three", 20);
            l.Rect().Set(Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(1000, 10));
            // At 1000 px nothing wraps, so the preferred width is that of the whole line. The box
            // height of 10 has no influence on the preferred height either.
            Assert.Equal(t.host.fonts.Measure("one two three", 20).X, l.preferredWidth, 2);
            Assert.Equal(24, l.preferredHeight, 2);
            l.Rect().sizeDelta = new Vector2(90, 10);
            // At 90 px "one two" with its 83 px still fits and "three" moves down: 2 × 24 = 48.
            // The new value is there at once, without a frame in between.
            Assert.Equal(48, l.preferredHeight, 2);
            l.text = "a\nb\nc";
            Assert.Equal(72, l.preferredHeight, 2);
            // Works on a label created with new that was never placed in the UI, so parsing does
            // not depend on a host.
            Assert.Equal("ab", new Label { text = "a<b>b</b>" }.GetParsedText());
            // The static measurement must agree with what a label of the same size and width
            // reports, so that callers can size text without creating one.
            Assert.Equal(new Vector2(l.preferredWidth, l.preferredHeight), Label.MeasureText("a\nb\nc", 20, 90));
            Assert.Equal(48, Label.MeasureText("one two three", 20, 90).Y);
        });
    }
}
