using System.Numerics;
using SkiaSharp;
using Velto.EndToEnd.Tests.Support;
using Velto.Engine;
using Velto.Engine.Raylib;

namespace Velto.EndToEnd.Tests.Visual;

/// <summary>
/// Text in other scripts and emoji: the glyph source finds each character in an installed font,
/// and the raylib backend draws a CJK line and emoji, the emoji in colour.
/// </summary>
[Collection(DisplayCollection.Name)]
public sealed class FontFallbackTests
{
    private const string Cjk = "日本語 한국어 中文";
    private const string Emoji = "🎉😀🍻";

    [FontsFact]
    public void Every_character_comes_from_a_font_that_has_it_and_emoji_come_in_colour()
    {
        using var source = new GlyphSource();
        Assert.True(source.hasPrimaryFile);
        // What a missing glyph looks like (the empty box), and the question mark it must never become.
        var missing = source.Render(FontWeight.Regular, 24, 0x0378, false);
        var question = source.Render(FontWeight.Regular, 24, '?', false);
        var cases = new (int cp, bool emoji, bool colour)[]
        {
            ('A', false, false), (0x65E5, false, false), (0xD55C, false, false), (0x4E2D, false, false), (0x00E9, false, false),
            (0x1F389, true, true), (0x1F600, true, true), (0x2764, true, true), (0x2764, false, false),
        };
        foreach (var weight in new[] { FontWeight.Regular, FontWeight.Bold })
        {
            foreach (var (cp, emoji, colour) in cases)
            {
                var g = source.Render(weight, 24, cp, emoji);
                var what = $"U+{cp:X4} {weight}{(emoji ? " as emoji" : "")}";
                Assert.True(g.rgba is not null && g.advance > 0, $"{what} draws nothing");
                Assert.False(Same(g, missing), $"{what} is the empty box");
                Assert.False(Same(g, question), $"{what} is a question mark");
                Assert.True(g.colour == colour, $"{what}: colour {g.colour}, expected {colour}");
            }
        }
        // A wide character takes more room than a Latin letter; invisible marks take none.
        Assert.True(source.Advance(FontWeight.Regular, 24, 0x65E5, false) > source.Advance(FontWeight.Regular, 24, 'a', false));
        Assert.True(GlyphSource.IsInvisible(0xFE0F) && GlyphSource.IsInvisible(0x200D) && !GlyphSource.IsInvisible('a'));
        Assert.True(GlyphSource.PrefersEmoji(0x1F600) && !GlyphSource.PrefersEmoji(0x2764) && !GlyphSource.PrefersEmoji('#'));
    }

    [FontsFact(needsDisplay: true)]
    public void The_window_draws_a_cjk_line_and_emoji_in_colour_measured_as_drawn()
    {
        using var display = VirtualDisplay.Start();
        using var scratch = new ScratchFolder("velto-fonts-");
        var shot = scratch.File("frame.png");
        using var window = RaylibWindow.Open(400, 200, "font test");
        using var fonts = new RaylibFonts();
        using var renderer = new RaylibRenderer(fonts);
        var metrics = new RaylibFontMetrics(fonts);

        var list = new DrawList { background = Color.Black };
        list.Text(Cjk, new Vector2(10, 10), 24, Color.White);
        list.Text(Emoji, new Vector2(10, 60), 24, Color.White);
        // The text variation selector asks for the plain heart; the emoji one for the red heart.
        list.Text("\u2764\uFE0E", new Vector2(10, 110), 24, Color.White);
        list.Text("\u2764\uFE0F", new Vector2(60, 110), 24, Color.White);
        string? saved = null;
        renderer.screenshotTaken += (path, ok) => saved = ok ? path : null;
        renderer.RequestScreenshot(shot);
        renderer.Render(list);
        Assert.Equal(shot, saved);

        using var frame = SKBitmap.Decode(shot);
        var cjkWidth = metrics.Measure(Cjk, 24).X;
        var emojiWidth = metrics.Measure(Emoji, 24).X;
        var (cjkInk, cjkColour, cjkRight) = Ink(frame, 0, 5, 400, 45);
        var (emojiInk, emojiColour, emojiRight) = Ink(frame, 0, 55, 400, 95);
        var (_, plainHeart, _) = Ink(frame, 0, 105, 50, 145);
        var (_, redHeart, _) = Ink(frame, 50, 105, 110, 145);
        // Three CJK words are dense ink in white; three emoji are mostly colour.
        Assert.True(cjkInk > 400, $"the CJK line left only {cjkInk} lit pixels");
        Assert.True(cjkColour < 10, $"the CJK line has {cjkColour} coloured pixels");
        Assert.True(emojiColour > 300, $"the emoji left only {emojiColour} coloured pixels");
        Assert.True(plainHeart < 10 && redHeart > 40, $"hearts: plain {plainHeart}, red {redHeart} coloured pixels");
        // The metrics measure what is drawn (to a pixel or two of anti-aliasing).
        Assert.InRange(cjkRight - 10, cjkWidth - 6, cjkWidth + 2);
        Assert.InRange(emojiRight - 10, emojiWidth - 6, emojiWidth + 2);
        // A variation selector takes no room, nor does a skin tone after an emoji (left out without shaping).
        Assert.Equal(metrics.Measure("😀", 24).X, metrics.Measure("😀\uFE0F", 24).X);
        Assert.Equal(metrics.Measure("👍", 24).X, metrics.Measure("👍🏽", 24).X);
    }

    /// <summary>Lit pixels, coloured pixels and the rightmost lit column in a box of the frame.</summary>
    private static (int ink, int colour, int right) Ink(SKBitmap frame, int x0, int y0, int x1, int y1)
    {
        int ink = 0, colour = 0, right = 0;
        for (var y = y0; y < y1; y++)
        {
            for (var x = x0; x < x1; x++)
            {
                var p = frame.GetPixel(x, y);
                var max = Math.Max(p.Red, Math.Max(p.Green, p.Blue));
                var min = Math.Min(p.Red, Math.Min(p.Green, p.Blue));
                if (max < 60) continue;
                ink++;
                right = Math.Max(right, x + 1);
                if (max - min > 60) colour++;
            }
        }
        return (ink, colour, right);
    }

    private static bool Same(GlyphImage a, GlyphImage b) =>
        a.width == b.width && a.height == b.height && a.rgba is not null && b.rgba is not null && a.rgba.AsSpan().SequenceEqual(b.rgba);
}

/// <summary>A test that needs the fonts CI installs (and Xvfb, if asked): skipped, saying what is missing.</summary>
public sealed class FontsFactAttribute : FactAttribute
{
    public FontsFactAttribute(bool needsDisplay = false)
    {
        var font = new[] { GlyphSource.DejaVuRegular, GlyphSource.NotoCjkRegular, GlyphSource.NotoColorEmoji }.FirstOrDefault(f => !File.Exists(f));
        if (font is not null) Skip = $"{font} is missing (apt-get install fonts-dejavu-core fonts-noto-cjk fonts-noto-color-emoji)";
        else if (needsDisplay && VirtualDisplay.xvfbPath is null) Skip = "Xvfb is not installed (apt-get install xvfb)";
    }
}
