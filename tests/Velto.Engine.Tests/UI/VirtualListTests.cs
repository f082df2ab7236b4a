/*
 * Checks that a virtual list keeps a small set of row objects however many items it has, and
 * rebinds them as the view moves. Each test starts its own UiTestHost, builds a list through List,
 * lets Frame lay out and draw, then compares the drawn texts from Shown with the expected items.
 * The list of bound indices, filled by the binder, shows which rows were really bound again.
 */
using System.Numerics;
using Velto.Engine;

namespace Velto.Engine.Tests.UiTests;

public class VirtualListTests
{
    /// <summary>
    /// The label starts empty, so a row whose binder fails before setting the text adds no "Item"
    /// text to the drawing.
    /// </summary>
    private static readonly Prefab Row = new("Row", parent =>
    {
        var go = UI.Create("Row", parent);
        go.AddComponent<Image>().color = Color.Grey;
        UI.Label(go.transform, "", 18, name: "Text");
        return go;
    });

    /// <summary>A list in a 400×300 box; each row shows "Item {index}".</summary>
    private static (VirtualList list, List<int> bound) List(UiTestHost t, int count, Func<int, float>? heights = null) => t.Do(() =>
    {
        var bound = new List<int>();
        var box = UI.Create("Box", t.root);
        box.Rect().sizeDelta = new Vector2(400, 300);
        var list = UI.VirtualList(box.transform, Row, (i, go) =>
        {
            // Noted on every bind, in order, so a test can tell a fresh bind from an object that
            // merely moved.
            bound.Add(i);
            go.GetComponentInChildren<Label>()!.text = $"Item {i}";
        }, itemHeight: 40);
        // Set before the count, so the rows are measured with these heights from the start and not
        // with the fixed 40.
        if (heights is not null) list.itemHeightFunc = heights;
        list.SetCount(count);
        Canvas.ForceUpdateCanvases();
        return (list, bound);
    });

    /// <summary>
    /// Keeps the draw order, which the tests rely on: the first text is the top row and the last
    /// one the bottom row. A spare row outside the view is not among them, so 9 objects give 8
    /// texts.
    /// </summary>
    private static string[] Shown(UiTestHost t) => t.Draw(DrawKind.Text).Select(c => c.text!).ToArray();

    [Fact]
    public void Objects_and_draw_commands_do_not_grow_with_the_number_of_items()
    {
        using var small = new UiTestHost();
        using var big = new UiTestHost();
        var (a, _) = List(small, 100);
        var (b, _) = List(big, 100_000);
        small.Frame(); big.Frame();
        Assert.Equal(9, a.itemObjects.Count); // 300 / 40 = 7.5 rows in view, one cut, one spare
        Assert.Equal(a.itemObjects.Count, b.itemObjects.Count);
        Assert.Equal(small.Draw().Length, big.Draw().Length);
        Assert.Equal(100_000 * 40, b.contentHeight);

        // Halfway down, the offset is (4,000,000 - 300) / 2 = 1,999,850, or row 49,996.25. Rows
        // 49,996 to 50,003 are in view, 8 as at the top, so the number of draw commands can be
        // equal.
        big.Do(() => b.scrollRect!.verticalNormalizedPosition = 0.5f);
        big.Frame();
        Assert.Equal(a.itemObjects.Count, b.itemObjects.Count);
        Assert.Equal(small.Draw().Length, big.Draw().Length);
    }

    [Fact]
    public void Scrolling_recycles_objects_and_binds_the_right_indices()
    {
        using var t = new UiTestHost();
        var (list, bound) = List(t, 100_000);
        t.Frame();
        Assert.Equal(Enumerable.Range(0, 8).Select(i => $"Item {i}"), Shown(t));

        // Drops the binds made while the list was built, so the range check below sees those of
        // the jump alone.
        bound.Clear();
        t.Do(() => list.ScrollToIndex(50_000));
        t.Frame();
        var shown = Shown(t);
        Assert.Equal("Item 50000", shown[0]);
        Assert.Equal(Enumerable.Range(50_000, shown.Length).Select(i => $"Item {i}"), shown);
        Assert.All(bound, i => Assert.InRange(i, 50_000, 50_008));
        // A copy, since comparing the live list with itself later would prove nothing.
        var objects = list.itemObjects.ToArray();

        // A small wheel step reuses the objects: only the row coming into view is bound.
        bound.Clear();
        t.MoveTo(new Vector2(600, 360));
        t.h.input.Scroll(-1);
        t.Frame();
        Assert.Equal(objects, list.itemObjects);
        // Rows 50,000 to 50,008 were bound. The step moves row 50,000 out at the top, and its
        // object takes 50,009.
        Assert.Equal(new[] { 50_009 }, bound);
        Assert.Equal("Item 50001", Shown(t)[0]);

        t.Do(() => list.ScrollToEnd());
        t.Frame();
        Assert.Equal("Item 99999", Shown(t)[^1]);
        var lastRow = t.Do(() => list.GetItem(99_999)!.Rect().GetScreenRect());
        var view = t.Do(() => list.scrollRect!.viewRect.GetScreenRect());
        Assert.Equal(view.yMax, lastRow.yMax, 1);

        // The handle of a 100,000-row list stays big enough to grab, and dragging it to the top goes there.
        var handle = t.Do(() => list.scrollRect!.verticalScrollbar!.handleRect!.GetScreenRect());
        Assert.True(handle.height >= 24);
        // Screen y grows downwards, so subtracting moves up. 400 is more than the 300 of the box,
        // which brings the handle to its stop from anywhere.
        t.Drag(handle.center, handle.center - new Vector2(0, 400));
        Assert.Equal("Item 0", Shown(t)[0]);
    }

    [Fact]
    public void Per_item_heights_append_and_follow_the_end()
    {
        using var t = new UiTestHost();
        var (list, _) = List(t, 10, i => i % 2 == 0 ? 30 : 90);
        t.Frame();
        t.Do(() =>
        {
            // 600 in all; the fixed height of 40 would give 400.
            Assert.Equal(5 * 30 + 5 * 90, list.contentHeight);
            var r1 = list.GetItem(1)!.Rect().GetScreenRect();
            var r2 = list.GetItem(2)!.Rect().GetScreenRect();
            Assert.Equal(90, r1.height, 1);
            Assert.Equal(r1.yMax, r2.yMin, 1);
            list.ScrollToEnd();
        });
        t.Frame();
        // Adds rows 10, 11 and 12 of 30, 90 and 30, so the content grows from 600 to 750 and the
        // view has to move to stay at the end.
        t.Do(() => list.Append(3)); // at the end: the view follows
        t.Frame();
        Assert.Equal("Item 12", Shown(t)[^1]);
        Assert.Equal(0f, t.Do(() => list.scrollRect!.verticalNormalizedPosition), 3);

        t.Do(() => { list.ScrollToTop(); list.Append(1); }); // not at the end: the view stays
        t.Frame();
        Assert.Equal("Item 0", Shown(t)[0]);
        Assert.Equal(14, list.count);
    }

    [Fact]
    public void Empty_list_and_a_failing_binder_leave_the_view_usable()
    {
        using var t = new UiTestHost();
        var (list, _) = List(t, 0);
        t.Frame();
        Assert.Empty(list.itemObjects);
        // Announced before the failing bind happens, as the host has to know that this error is
        // expected.
        t.h.ExpectError("binding item 0 failed");
        t.Do(() =>
        {
            // Replaced while the count is still 0, so the rows made by SetCount meet this binder
            // first. Row 0 throws before its label is set, and rows 1 and 2 must still be bound.
            list.bind = (i, go) => { if (i == 0) throw new FormatException("bad row"); go.GetComponentInChildren<Label>()!.text = $"Item {i}"; };
            list.SetCount(3);
        });
        t.Frame();
        Assert.Equal(new[] { "Item 1", "Item 2" }, Shown(t));
    }
}
