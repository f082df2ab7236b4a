/*
 * Covers the user's text scale: which factors are accepted, and how labels respond to them. Labels
 * are placed at font size 24 in fixed rectangles, the factor is set inside the host, and the draw
 * list shows the size actually used. Growth is limited by the rectangle, and wrapping is tried
 * before shrinking.
 */
using System.Numerics;
using Velto.Engine;

namespace Velto.Engine.Tests.UiTests;

public class UIScaleTests
{
    [Theory]
    [InlineData(1f, 1f)]
    [InlineData(0.75f, 0.75f)]
    [InlineData(2f, 2f)]
    [InlineData(1.3f, 1.25f)]
    [InlineData(0.1f, 0.75f)]
    [InlineData(9f, 2f)]
    [InlineData(-3f, 0.75f)]
    [InlineData(float.NaN, 1f)]
    [InlineData(float.PositiveInfinity, 1f)]
    public void The_scale_is_always_a_step_between_75_and_200_percent(float asked, float kept)
    {
        // Values out of range go to the nearest end and 1.3 drops to 1.25, while NaN and infinity
        // fall back to 1 because they have no nearest step.
        Assert.Equal(kept, UIScale.Clamp(asked));
    }

    /// <summary>
    /// Pins the label's top-left corner 10 units in from the canvas corner, so its bottom edge is
    /// at 10 plus its height.
    /// </summary>
    private static Label PlacedLabel(UiTestHost t, string text, Vector2 size, bool wrap = true) => t.Do(() =>
    {
        var l = UI.Label(t.root, text, 24, TextAnchor.UpperLeft, Color.White);
        l.enableWordWrapping = wrap;
        l.Rect().Set(new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), new Vector2(10, -10), size);
        return l;
    });

    [Fact]
    public void Text_grows_with_the_scale_where_its_rectangle_holds_it_and_shrinks_back_no_further_than_its_own_size()
    {
        using var t = new UiTestHost();
        t.Do(() => UIScale.factor = 2f);
        var roomy = PlacedLabel(t, "POINTS", new Vector2(400, 120));
        var tight = PlacedLabel(t, "SESSION", new Vector2(200, 40), wrap: false);
        var tiny = PlacedLabel(t, "Far too long for this box", new Vector2(60, 20), wrap: false);
        var texts = t.Draw(DrawKind.Text);
        // Single fails if a text was split over several commands, so finding it whole also proves
        // it stayed on one line.
        float Size(string s) => texts.Single(c => c.text == s).fontSize;
        Assert.Equal(48, Size("POINTS"));
        // 48 px would be taller than the 40 units; the largest size that fits, above 24.
        Assert.InRange(Size("SESSION"), 25, 47);
        Assert.True(t.host.fonts.LineHeight(Size("SESSION")) <= 40.5f);
        Assert.True(t.host.fonts.Measure("SESSION", Size("SESSION"), FontWeight.Regular).X <= 200.5f);
        // The box is too small even at 24, and the label overflows rather than going below its own
        // size.
        Assert.Equal(24, Size("Far too long for this box"));
        // What lays out by the text (size fitters, layout groups) asks for the grown size.
        Assert.Equal(2 * t.Do(() => Label.MeasureText("POINTS", 24).X), t.Do(() => roomy.preferredWidth), 0.5);
        // What was shrunk to fit is whole; what does not fit even at its own size says so.
        Assert.Equal((false, false, true), t.Do(() => (roomy.textCut, tight.textCut, tiny.textCut)));
        // Only the height grows; the width of 60 still cuts the text, which is what brings out the
        // ellipsis.
        t.Do(() => { tiny.overflowMode = TextOverflow.Ellipsis; tiny.Rect().sizeDelta = new Vector2(60, 40); });
        Assert.EndsWith("…", t.Draw(DrawKind.Text).Single(c => c.text!.StartsWith("Far", StringComparison.Ordinal)).text);
        Assert.True(t.Do(() => tiny.textCut));
    }

    [Fact]
    public void A_wrapping_label_wraps_the_grown_text_before_it_shrinks_it_and_a_live_change_applies_on_the_next_frame()
    {
        using var t = new UiTestHost();
        var words = "Your last round while you were away";
        PlacedLabel(t, words, new Vector2(520, 150));
        Assert.Single(t.Draw(DrawKind.Text));
        t.Do(() => UIScale.factor = 1.5f);
        var lines = t.Draw(DrawKind.Text);
        Assert.True(lines.Length > 1);
        // 24 * 1.5 = 36, so the text took more lines instead of a smaller size.
        Assert.All(lines, c => Assert.Equal(36, c.fontSize));
        // The last line must end inside the label: 10 units of offset plus 150 of height.
        Assert.True(lines.Max(c => c.dest.y) + t.host.fonts.LineHeight(36) <= 10 + 150 + 0.5f);
        t.Do(() => UIScale.factor = 0.75f);
        // A factor below 1 does go under the label's own size: 24 * 0.75 = 18.
        Assert.All(t.Draw(DrawKind.Text), c => Assert.Equal(18, c.fontSize));
    }
}
