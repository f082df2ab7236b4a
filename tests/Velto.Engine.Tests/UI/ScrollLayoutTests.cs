/*
 * Exercises scroll views and layout groups through a headless host. Most scroll tests start from
 * the Scroll helper, which builds a list of fixed-height rows, then drive it by normalised
 * position, wheel or drag and read the content's anchored position. Vertical content moves up as y
 * grows, while the normalised position falls from 1 to 0. The layout group tests skip input and
 * force a rebuild before they read rectangles, because sizes are only valid after layout has run.
 */
using System.Numerics;
using Velto.Engine;

namespace Velto.Engine.Tests.UiTests;

public class ScrollLayoutTests
{
    /// <summary>A 400×300 scroll view in the middle of the screen with 20 rows of 50 units (1000 high).</summary>
    private static ScrollRect Scroll(UiTestHost t, int rows = 20)
    {
        // On the default 1280×720 window the box covers x 440 to 840 and y 210 to 510, which is
        // where the pointer positions in these tests come from.
        return t.Do(() =>
        {
            var box = UI.Create("Box", t.root);
            box.Rect().sizeDelta = new Vector2(400, 300);
            var sr = UI.ScrollView(box.transform);
            var layout = sr.content!.gameObject.AddComponent<VerticalLayoutGroup>();
            // Without this the group could stretch the rows to fill spare height, and short lists
            // would no longer be 50 units per row.
            layout.childForceExpandHeight = false;
            // The fitter takes the content height from the group's preferred height, the sum of
            // the rows: 20 * 50 = 1000.
            sr.content.gameObject.AddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;
            for (var i = 0; i < rows; i++)
            {
                var row = UI.Create($"Row {i}", sr.content);
                row.AddComponent<LayoutElement>().preferredHeight = 50;
                // The grey colour is how the draw list check recognises rows.
                row.AddComponent<Image>().color = Color.Grey;
            }
            // Runs layout at once, so callers can read sizes and set scroll positions without
            // waiting for a frame.
            Canvas.ForceUpdateCanvases();
            return sr;
        });
    }

    [Fact]
    public void Normalised_positions_run_from_top_one_to_bottom_zero()
    {
        using var t = new UiTestHost();
        var sr = Scroll(t);
        t.Do(() =>
        {
            Assert.Equal(1000, sr.content!.rect.height);
            Assert.Equal(1f, sr.verticalNormalizedPosition, 3);
            sr.verticalNormalizedPosition = 0f;
            // The hidden part is 1000 - 300 = 700 units, and the offset is (1 - position) * 700,
            // so 0 gives 700 and 0.5 gives 350.
            Assert.Equal(700, sr.content.anchoredPosition.Y, 2);
            Assert.Equal(0f, sr.verticalNormalizedPosition, 3);
            sr.verticalNormalizedPosition = 0.5f;
            Assert.Equal(350, sr.content.anchoredPosition.Y, 2);
            sr.verticalNormalizedPosition = 1f;
            Assert.Equal(0, sr.content.anchoredPosition.Y, 2);
            sr.verticalNormalizedPosition = 7f; // out of range clamps
            Assert.Equal(0, sr.content.anchoredPosition.Y, 2);
            sr.content.anchoredPosition = new Vector2(0, 5000); // scripts may overshoot; the next update pulls it back
            Canvas.ForceUpdateCanvases();
            Assert.Equal(700, sr.content.anchoredPosition.Y, 2);
        });
        // Only the rows inside the viewport are drawn, inside its clip.
        var cmds = t.Draw();
        // Single also returns the match, so this both proves there is one clip and fetches its
        // rectangle.
        var push = Assert.Single(cmds, c => c.kind == DrawKind.PushClip);
        // Six rows of 50 fill the 300 units; the range leaves room for rows touching the edges.
        Assert.InRange(cmds.Count(c => c.kind == DrawKind.Rect && c.color == Color.Grey), 6, 8);
        Assert.Equal(384, push.dest.width);
    }

    [Fact]
    public void Wheel_and_drag_scroll_the_view_under_the_pointer_and_the_scrollbar_follows()
    {
        using var t = new UiTestHost();
        var sr = Scroll(t);
        var bar = sr.verticalScrollbar!;
        var values = new List<float>();
        // Listening starts before the first frame, so layout may already have reported values; the
        // check below therefore looks at the last entry only.
        t.Do(() => bar.onValueChanged.AddListener(values.Add));
        t.Frame();
        // The handle's share is viewport over content, 300 / 1000.
        Assert.Equal(0.3f, bar.size, 3);
        Assert.Equal(1f, bar.value, 3);

        t.MoveTo(new Vector2(600, 360));
        t.h.input.Scroll(-2); // two notches towards the user: further down the list
        t.Frame();
        // Two notches moved 80 units, so one notch is worth 40. As a position that is 1 - 80 /
        // 700, about 0.886.
        Assert.Equal(80, sr.content!.anchoredPosition.Y, 2);
        Assert.Equal(1f - 80f / 700f, bar.value, 3);
        Assert.Equal(1f - 80f / 700f, values[^1], 3); // scrolling reports through the bar too

        // The wheel is set before the move, and MoveTo runs the frame, so both reach the view
        // together and the wheel is judged at the new pointer position.
        t.h.input.Scroll(-2);
        t.MoveTo(new Vector2(100, 100)); // away from the view: the wheel does nothing
        t.Frame();
        Assert.Equal(80, sr.content.anchoredPosition.Y, 2);

        // Dragging the content up by 100 pixels, starting on a row: it scrolls and clicks nothing.
        t.Drag(new Vector2(600, 400), new Vector2(600, 300));
        // The 80 from the wheel plus 100 dragged pixels, at a scale of 1.
        Assert.Equal(180, sr.content.anchoredPosition.Y, 1);

        // Dragging the handle to the bottom of the bar scrolls to the end.
        var handle = t.Do(() => bar.handleRect!.GetScreenRect());
        // 400 pixels is further than the 300 unit high view, so the handle must stop at the end of
        // its track instead of following the pointer.
        t.Drag(handle.center, handle.center + new Vector2(0, 400));
        Assert.Equal(0f, sr.verticalNormalizedPosition, 3);
        // A press on the track above the handle pages up.
        var track = t.Do(() => bar.Rect().GetScreenRect());
        t.Click(new Vector2(track.center.X, track.yMin + 5));
        // One page moves the value by 0.3, the same as the handle's share, starting from 0 at the
        // bottom.
        Assert.Equal(0.3f, sr.verticalNormalizedPosition, 2);
    }

    [Fact]
    public void A_fling_coasts_slows_down_and_stops_while_a_held_drag_does_not()
    {
        using var t = new UiTestHost();
        // 200 rows make 10000 units, long enough that the fling dies down by itself instead of
        // running into the end.
        var sr = Scroll(t, rows: 200);
        float Y() => t.Do(() => sr.content!.anchoredPosition.Y);
        t.Drag(new Vector2(600, 450), new Vector2(600, 300), steps: 3);
        // Drag has already run the frame of the release, so this is the baseline for the coasting
        // measured next.
        var released = Y();
        t.Frame();
        var first = Y() - released;
        t.Frame();
        // Subtracting the first step leaves the distance of the second frame alone, which must be
        // smaller but still forward.
        var second = Y() - released - first;
        Assert.True(first > 10 && second > 0 && second < first, $"coasting {first}, then {second}");
        t.h.RunUntil(() => sr.velocity == Vector2.Zero, 600, "the fling to stop");
        var rest = Y();
        t.Frame(5);
        // Compared without tolerance: once the velocity is zero the content may not creep at all.
        Assert.Equal(rest, Y());

        // Held still before lifting: no coasting.
        t.MoveTo(new Vector2(600, 450));
        // The Drag helper releases right after its last move, so the buttons are driven by hand
        // here to fit a pause in between.
        t.h.input.buttons[0] = true; t.Frame();
        t.h.input.mousePosition = new Vector2(600, 350); t.Frame();
        // The pointer jumped 100 pixels in one frame. Thirty still frames have to wear that speed
        // off before the button is lifted.
        t.Frame(30);
        t.h.input.buttons[0] = false; t.Frame();
        var after = Y();
        t.Frame(10);
        Assert.Equal(after, Y(), 1);
    }

    [Fact]
    public void A_long_fitted_text_scrolls_and_only_its_visible_lines_are_drawn()
    {
        using var t = new UiTestHost();
        ScrollRect sr = null!;
        t.Do(() =>
        {
            var box = UI.Create("Box", t.root);
            box.Rect().sizeDelta = new Vector2(400, 300);
            sr = UI.ScrollView(box.transform);
            var text = sr.content!.gameObject.AddComponent<Label>();
            text.fontSize = 20;
            // Each line is numbered, so the first and last drawn command show which part of the
            // text is visible.
            text.text = string.Join("\n", Enumerable.Range(1, 3000).Select(i => $"Rule {i}"));
            sr.content.gameObject.AddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        });
        t.Frame();
        // At font size 20 a line is 24 units high, so the content is 72000 units.
        Assert.Equal(3000 * 24, t.Do(() => sr.content!.rect.height), 1);
        var shown = t.Draw(DrawKind.Text).Select(c => c.text).ToArray();
        Assert.Equal("Rule 1", shown[0]);
        // 300 / 24 = 12.5 lines fit, so 13 are at least partly visible; the range allows one
        // either way.
        Assert.InRange(shown.Length, 12, 14);
        t.Do(() => sr.verticalNormalizedPosition = 0);
        Assert.Equal("Rule 3000", t.Draw(DrawKind.Text)[^1].text);
    }

    [Fact]
    public void Rows_scrolled_out_of_the_viewport_cannot_be_pressed()
    {
        using var t = new UiTestHost();
        var sr = Scroll(t);
        var clicks = new List<string>();
        t.Do(() =>
        {
            foreach (Transform row in sr.content!.children)
            {
                var b = row.gameObject.AddComponent<Button>();
                var n = row.name;
                // Each button records its row's name, so the list tells which row took a press,
                // not merely that one did.
                b.onClick.AddListener(() => clicks.Add(n));
            }
        });
        t.Frame();
        // The viewport ends at y = 510 on screen, the bottom of row 5; row 6 lies below it, drawn nowhere.
        t.Click(new Vector2(600, 520));
        t.Click(new Vector2(600, 505));
        // Row 5 covers y 460 to 510 and takes the press at 505. A single entry also proves that
        // the press at 520, inside row 6's own rectangle, reached nothing.
        Assert.Equal(new[] { "Row 5" }, clicks);
    }

    [Fact]
    public void Horizontal_views_run_from_left_zero_to_right_one_and_take_the_wheel_sideways()
    {
        using var t = new UiTestHost();
        ScrollRect sr = null!;
        t.Do(() =>
        {
            var box = UI.Create("Box", t.root);
            box.Rect().sizeDelta = new Vector2(400, 100);
            // Without a scrollbar the viewport keeps the full 400 units, which leaves 1200 - 400 =
            // 800 hidden.
            sr = UI.ScrollView(box.transform, vertical: false, horizontal: true, scrollbar: false);
            // Anchored and pivoted on the left edge, so x = 0 is the start and scrolling right
            // makes x negative. The height delta of 0 follows the viewport.
            sr.content!.Set(new Vector2(0, 0), new Vector2(0, 1), new Vector2(0, 0.5f), Vector2.Zero, new Vector2(1200, 0));
            Canvas.ForceUpdateCanvases();
        });
        t.Do(() =>
        {
            Assert.Equal(0f, sr.horizontalNormalizedPosition);
            sr.horizontalNormalizedPosition = 0.5f; // the middle: 400 of the 800 hidden units to the left
            Assert.Equal(-400, sr.content!.anchoredPosition.X, 2);
            sr.horizontalNormalizedPosition = 1f;
            Assert.Equal(-800, sr.content.anchoredPosition.X, 2);
            sr.horizontalNormalizedPosition = 0f;
        });
        t.MoveTo(new Vector2(640, 360));
        t.h.input.Scroll(-1);
        t.Frame();
        // One notch is again 40 units, now along x, as vertical scrolling is switched off.
        Assert.Equal(-40, t.Do(() => sr.content!.anchoredPosition.X), 2);
    }

    [Fact]
    public void Short_content_stays_at_the_top_and_reads_as_the_end()
    {
        using var t = new UiTestHost();
        var sr = Scroll(t, rows: 3);
        t.Do(() =>
        {
            // Three rows are 150 units in a 300 unit view, so there is no range to move through.
            // The request for the middle has no effect, and the position reads 0 with a full-size
            // handle.
            sr.verticalNormalizedPosition = 0.5f;
            Canvas.ForceUpdateCanvases();
            Assert.Equal(0, sr.content!.anchoredPosition.Y, 2);
            Assert.Equal(0f, sr.verticalNormalizedPosition);
            Assert.Equal(1f, sr.verticalScrollbar!.size);
        });
    }

    [Fact]
    public void Vertical_group_places_children_with_padding_spacing_and_alignment()
    {
        using var t = new UiTestHost();
        t.Do(() =>
        {
            var panel = UI.Create("Panel", t.root).Rect();
            panel.sizeDelta = new Vector2(300, 400);
            var g = panel.gameObject.AddComponent<VerticalLayoutGroup>();
            // The order is left, right, top, bottom. Children are therefore 300 - 10 - 20 = 270
            // wide, and B starts at 30 + 50 + 5 = 85.
            g.padding = new RectOffset(10, 20, 30, 40);
            g.spacing = 5;
            g.childForceExpandHeight = false;
            var a = UI.Create("A", panel).Rect();
            a.gameObject.AddComponent<LayoutElement>().preferredHeight = 50;
            var b = UI.Create("B", panel).Rect();
            b.gameObject.AddComponent<LayoutElement>().preferredHeight = 70;
            var hidden = UI.Create("Hidden", panel);
            // An inactive child must add neither height nor another gap of 5, or the preferred
            // size below would exceed 195.
            hidden.SetActive(false);
            LayoutRebuilder.ForceRebuildLayoutImmediate(panel);
            var top = panel.GetScreenRect().yMin;
            var left = panel.GetScreenRect().xMin;
            Assert.Equal(new Rect(left + 10, top + 30, 270, 50), a.GetScreenRect());
            Assert.Equal(new Rect(left + 10, top + 85, 270, 70), b.GetScreenRect());
            Assert.Equal(30 + 50 + 5 + 70 + 40, LayoutUtility.GetPreferredSize(panel, 1));

            // Not controlling sizes: children keep them and are centred.
            g.childControlWidth = g.childControlHeight = false;
            g.childAlignment = TextAnchor.MiddleCenter;
            // These sizes count only because the group has stopped controlling them; otherwise the
            // rebuild would assign its own.
            a.sizeDelta = new Vector2(100, 20);
            b.sizeDelta = new Vector2(60, 20);
            LayoutRebuilder.ForceRebuildLayoutImmediate(panel);
            // The 45 is both children and the gap, 20 + 5 + 20. That leaves 285 units, half of
            // which, 142.5, goes above A.
            var free = 400 - 30 - 40 - 45;
            Assert.Equal(top + 30 + free / 2f, a.GetScreenRect().yMin, 2);
            Assert.Equal(left + 10 + (270 - 100) / 2f, a.GetScreenRect().xMin, 2);
        });
    }

    [Fact]
    public void Horizontal_group_shares_surplus_by_flexible_size_and_fitter_wraps_text()
    {
        using var t = new UiTestHost();
        t.Do(() =>
        {
            var row = UI.Create("Row", t.root).Rect();
            row.sizeDelta = new Vector2(500, 60);
            var g = row.gameObject.AddComponent<HorizontalLayoutGroup>();
            g.childForceExpandWidth = false;
            g.spacing = 10;
            var sizes = new[] { (pref: 100f, flex: 0f), (pref: 50f, flex: 1f), (pref: 50f, flex: 2f) };
            // ToArray is needed: Select is lazy, so without it the children would not exist when
            // the row is rebuilt, and each later pass would create new ones.
            var kids = sizes.Select((s, i) =>
            {
                var k = UI.Create($"K{i}", row).Rect();
                var le = k.gameObject.AddComponent<LayoutElement>();
                le.preferredWidth = s.pref; le.flexibleWidth = s.flex;
                return k;
            }).ToArray();
            LayoutRebuilder.ForceRebuildLayoutImmediate(row);
            // 500 - 200 preferred - 20 spacing = 280 surplus: 1/3 and 2/3 of it.
            Assert.Equal(new[] { 100f, 50f + 280f / 3f, 50f + 560f / 3f }, kids.Select(k => MathF.Round(k.rect.width, 2)).ToArray(), new FloatEq());
            Assert.Equal(60, kids[0].rect.height);

            // A fitted column of wrapped text grows with its text.
            var col = UI.Create("Col", t.root).Rect();
            // The width of 120 decides where the text wraps; the height of 10 is only a start
            // value that the fitter replaces.
            col.sizeDelta = new Vector2(120, 10);
            col.gameObject.AddComponent<VerticalLayoutGroup>();
            col.gameObject.AddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;
            var label = UI.Label(col, "one two three four", 20);
            LayoutRebuilder.ForceRebuildLayoutImmediate(col);
            Assert.Equal(48, col.rect.height, 1); // two lines of 24
            label.text = "one two three four five six";
            LayoutRebuilder.ForceRebuildLayoutImmediate(col);
            Assert.Equal(72, col.rect.height, 1);
        });
    }

    /// <summary>
    /// Compares the computed thirds with a tolerance, since the widths are rounded to two decimals:
    /// 143.33 against 143.3333.
    /// </summary>
    private sealed class FloatEq : IEqualityComparer<float>
    {
        public bool Equals(float a, float b) => MathF.Abs(a - b) < 0.05f;
        /// <summary>
        /// Values that count as equal must share a hash code, and with a tolerance only a constant
        /// guarantees that.
        /// </summary>
        public int GetHashCode(float f) => 0;
    }
}
