/*
 * Checks how Tab, arrow, Enter, Space, Escape, Home and End keys move or use the UI focus. Each
 * test owns a UiTestHost, disposed at its end, and places controls by hand, so the expected order
 * follows from coordinates written in the test. Place builds a button, key presses and clicks go
 * through the host, and Focused or TabThrough read back the name of the selected object. Where a
 * test opens, closes or re-enables something, it usually runs a frame before reading the focus,
 * because the move is expected there and not inside the call that caused it.
 */
using System.Numerics;
using Velto.Engine;

namespace Velto.Engine.Tests.UiTests;

public class KeyboardFocusTests
{
    /// <summary>
    /// Creates the button inside t.Do and hands it back for later changes. The name doubles as the
    /// caption and is what the focus checks compare, so it must be unique within a test. A larger y
    /// in pos is higher on the screen, and the default size of 120 by 60 decides which gaps and
    /// rows the tests get.
    /// </summary>
    private static Button Place(UiTestHost t, Transform parent, string name, Vector2 pos, Vector2? size = null) => t.Do(() =>
    {
        var b = UI.Button(parent, name, name, size: size ?? new Vector2(120, 60));
        b.Rect().anchoredPosition = pos;
        return b;
    });

    /// <summary>
    /// Gives null when nothing is selected, which several tests expect as a result of its own.
    /// </summary>
    private static string? Focused(UiTestHost t) => t.Do(() => EventSystem.current.currentSelectedGameObject?.name);

    /// <summary>
    /// Notes the focus after each press, not before the first one, and keeps repeats. Going round
    /// the end of the order therefore shows up as the first name coming again.
    /// </summary>
    private static List<string?> TabThrough(UiTestHost t, int presses, bool shift = false)
    {
        var seen = new List<string?>();
        for (var i = 0; i < presses; i++) { t.Press(Key.Tab, shift: shift); seen.Add(Focused(t)); }
        return seen;
    }

    [Fact]
    public void Tab_follows_the_screen_rows_not_the_build_order_and_skips_what_cannot_be_used()
    {
        using var t = new UiTestHost();
        // Built in a shuffled order; on screen: row 1 "TL TR", row 2 "ML (off) MR", row 3 "BL (hidden) BR (faded) B3".
        Place(t, t.root, "BR", new Vector2(0, -200));
        Place(t, t.root, "TR", new Vector2(200, 200));
        var off = Place(t, t.root, "ML", new Vector2(-200, 0));
        Place(t, t.root, "B3", new Vector2(200, -200));
        Place(t, t.root, "MR", new Vector2(200, 10)); // a little off the row's line still counts as the row
        var hidden = Place(t, t.root, "BL", new Vector2(-200, -200));
        Place(t, t.root, "TL", new Vector2(-200, 200));
        // Three different ways of being unusable are covered: not interactable, inactive, and
        // invisible through a CanvasGroup with zero alpha. The last button stays active and
        // interactable, so testing those two flags alone would let the focus land on it.
        t.Do(() =>
        {
            off.interactable = false;
            hidden.gameObject.SetActive(false);
            var faded = GameObject.Find("BR")!;
            faded.AddComponent<CanvasGroup>().alpha = 0f;
        });
        // Four buttons are usable, so the fifth press has to wrap round to "TL".
        Assert.Equal(new[] { "TL", "TR", "MR", "B3", "TL" }, TabThrough(t, 5));
        // Goes on from "TL", where the previous run ended, so the first step back wraps to the end
        // of the order.
        Assert.Equal(new[] { "B3", "MR", "TR", "TL" }, TabThrough(t, 4, shift: true));
    }

    [Fact]
    public void A_scrolling_list_is_one_block_in_its_own_order_and_the_focused_row_is_scrolled_into_view()
    {
        using var t = new UiTestHost();
        var scroll = t.Do(() =>
        {
            var s = UI.ScrollView(t.root, scrollbar: false);
            // The view is 200 px high around the centre while eight rows of 60 px need at least
            // 480, so the later rows start outside it.
            s.Rect().Set(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(300, 200));
            var content = s.content!;
            // Without this the layout group could stretch the rows instead of leaving them at
            // their preferred 60 px.
            content.gameObject.AddComponent<VerticalLayoutGroup>().childForceExpandHeight = false;
            content.gameObject.AddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;
            for (var i = 0; i < 8; i++)
                UI.Button(content, $"Row {i}", $"Row {i}").gameObject.AddComponent<LayoutElement>().preferredHeight = 60;
            return s;
        });
        // At y -50 this button lies within the list's own span of -100 to 100. Sorting all
        // controls by screen row would put it among the list's rows, but it has to come after the
        // last of them.
        Place(t, t.root, "Beside", new Vector2(400, -50)); // level with a row far down the list
        Place(t, t.root, "Above", new Vector2(0, 250));
        t.Frame();
        // "Above" comes first because the list is placed as a whole by its position on the screen,
        // and then all eight rows follow without a break, including those out of view when the
        // walk begins.
        Assert.Equal(new[] { "Above", "Row 0", "Row 1", "Row 2", "Row 3", "Row 4", "Row 5", "Row 6", "Row 7", "Beside" }, TabThrough(t, 10));

        // Arrows walk the list too, and the row they reach comes into the view.
        t.Do(() => GameObject.Find("Row 0")!.GetComponent<Button>()!.Select());
        // Six presses move one row each, from "Row 0" to "Row 6". That row begins at least 360 px
        // down the content, beyond what the 200 px view shows from the top.
        for (var i = 0; i < 6; i++) t.Press(Key.Down);
        Assert.Equal("Row 6", Focused(t));
        t.Do(() =>
        {
            var view = scroll.viewRect.GetScreenRect();
            var row = GameObject.Find("Row 6")!.Rect().GetScreenRect();
            // Half a pixel of slack absorbs rounding in the scroll position. Both edges are
            // checked, so a row that is partly cut off fails.
            Assert.True(row.yMin >= view.yMin - 0.5f && row.yMax <= view.yMax + 0.5f, $"row {row} outside view {view}");
        });
    }

    [Fact]
    public void A_long_text_is_scrolled_from_its_scrollbar_and_a_bar_with_nothing_to_scroll_is_no_stop()
    {
        using var t = new UiTestHost();
        var (scroll, text) = t.Do(() =>
        {
            var s = UI.ScrollView(t.root, "Text");
            s.Rect().Set(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(400, 200));
            // The label sits on the content object itself, so the content holds no control that
            // could take the focus and the scrollbar is the one way to reach the text by keyboard.
            var label = s.content!.gameObject.AddComponent<Label>();
            label.enableWordWrapping = true;
            label.text = "short";
            s.content.gameObject.AddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;
            return (s, label);
        });
        Place(t, t.root, "OK", new Vector2(0, -200));
        t.Frame();
        // "short" fits the view, so "OK" is the single stop and Tab comes back to it.
        Assert.Equal(new[] { "OK", "OK" }, TabThrough(t, 2));

        // Forty lines are far taller than the 200 px view, which turns the bar into a stop. Two
        // frames pass before that is checked, since the text, the content size and the bar depend
        // on one another.
        t.Do(() => text.text = string.Join("\n", Enumerable.Range(1, 40).Select(i => $"Line {i}")));
        t.Frame(2);
        Assert.Equal(new[] { "Scrollbar", "OK" }, TabThrough(t, 2));
        // The walk above ended on "OK", so this press wraps to the scrollbar, which the following
        // keys need as their target.
        t.Press(Key.Tab);
        t.Press(Key.Down);
        var afterStep = t.Do(() => scroll.verticalNormalizedPosition);
        // The position is 1 at the top and 0 at the bottom. One arrow step must leave the top,
        // hence below 0.999, yet cover no more than half of the way.
        Assert.InRange(afterStep, 0.5f, 0.999f);
        Assert.Equal("Scrollbar", Focused(t)); // the arrow scrolled and did not move the focus
        t.Press(Key.End);
        Assert.Equal(0f, t.Do(() => scroll.verticalNormalizedPosition), 3);
        t.Press(Key.Home);
        Assert.Equal(1f, t.Do(() => scroll.verticalNormalizedPosition), 3);
    }

    [Fact]
    public void Arrows_move_across_a_pad_to_the_nearest_key_ahead_and_stop_at_its_edges()
    {
        using var t = new UiTestHost();
        // Lays out 1 to 9 like a phone pad: row 1, column 2 gives "6" at (130, 0). With buttons of
        // 120 by 60 the gaps are 10 px both ways, and "0" goes below "8" in the middle column.
        for (var row = 0; row < 3; row++)
            for (var col = 0; col < 3; col++)
                Place(t, t.root, $"{row * 3 + col + 1}", new Vector2((col - 1) * 130, (1 - row) * 70));
        Place(t, t.root, "0", new Vector2(0, -140));
        var typed = new List<string>();
        t.Do(() =>
        {
            // Records the name of each button that is really pressed, which later shows that
            // moving the focus does not click anything.
            foreach (var b in t.root.gameObject.GetComponentsInChildren<Button>()) { var n = b.name; b.onClick.AddListener(() => typed.Add(n)); }
        });
        t.Press(Key.Down); // nothing focused yet: the first key in reading order
        Assert.Equal("1", Focused(t));
        var path = new List<string?>();
        foreach (var k in new[] { Key.Right, Key.Right, Key.Right, Key.Down, Key.Down, Key.Left, Key.Down, Key.Down, Key.Up })
        {
            t.Press(k);
            path.Add(Focused(t));
        }
        // Starts from "1". The third Right stays on "3" and the second Down at the bottom stays on
        // "0", so arrows do not wrap as Tab does. Up from "0" returns to "8", straight above it.
        Assert.Equal(new[] { "2", "3", "3", "6", "9", "8", "0", "0", "8" }, path);
        t.Press(Key.Space);
        t.Press(Key.Enter);
        // Space and Enter each press the focused "8" once, and the ten arrow presses before them
        // added nothing.
        Assert.Equal(new[] { "8", "8" }, typed);
    }

    [Fact]
    public void A_focused_button_that_goes_out_of_use_keeps_its_place_and_gets_the_focus_back_when_usable_again()
    {
        using var t = new UiTestHost();
        var play = Place(t, t.root, "Play", new Vector2(0, 0));
        Place(t, t.root, "Menu", new Vector2(300, 0));
        Place(t, t.root, "Info", new Vector2(-300, 0));
        var presses = 0;
        // The button disables itself inside its own click handler, so the focus is lost while the
        // press is still being handled.
        t.Do(() => play.onClick.AddListener(() => { presses++; play.interactable = false; }));
        t.Press(Key.Tab);
        // Reading order is "Info", "Play", "Menu": Tab lands on "Info" and Right moves on to
        // "Play".
        t.Press(Key.Right);
        Assert.Equal("Play", Focused(t));
        t.Press(Key.Enter);
        // The focus becomes empty and does not jump to a neighbour, otherwise the next Enter would
        // press "Info" or "Menu".
        Assert.Null(Focused(t));
        t.Press(Key.Enter); // a second press while the round runs presses nothing
        Assert.Equal(1, presses);
        t.Do(() => play.interactable = true);
        t.Frame();
        Assert.Equal("Play", Focused(t));
        t.Press(Key.Enter);
        t.Press(Key.Tab); // Tab goes on from the button out of use
        // "Play" has just disabled itself again. A search starting over from the beginning would
        // give "Info", so "Menu" proves that the place was remembered.
        Assert.Equal("Menu", Focused(t));
        Assert.Equal(2, presses);
    }

    [Fact]
    public void A_text_field_keeps_left_and_right_for_its_caret()
    {
        using var t = new UiTestHost();
        var field = t.Do(() =>
        {
            var f = UI.InputField(t.root, name: "Name");
            f.Rect().anchoredPosition = new Vector2(-200, 0);
            return f;
        });
        Place(t, t.root, "Next", new Vector2(200, 0));
        t.Press(Key.Tab);
        t.Type("abc");
        // The caret is already at the end, at 3, so Right cannot move it. The focus must still not
        // slip over to "Next", which lies in that direction.
        t.Press(Key.Right);
        t.Press(Key.Left);
        Assert.Equal("Name", Focused(t));
        // Three typed characters put the caret at 3, Right leaves it there and Left takes it to 2.
        Assert.Equal(2, t.Do(() => field.caretPosition));
        t.Press(Key.Tab);
        Assert.Equal("Next", Focused(t));
    }

    [Fact]
    public void A_dialog_holds_the_keyboard_until_Escape_closes_it_and_the_focus_goes_back_to_its_opener()
    {
        using var t = new UiTestHost();
        var open = Place(t, t.root, "Open", new Vector2(-300, 0));
        var behind = Place(t, t.root, "Behind", new Vector2(300, 0));
        var pressedBehind = 0;
        var dialog = t.Do(() =>
        {
            var d = UI.Panel(t.root, "Dialog");
            d.Rect().Set(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(400, 300));
            var scope = d.gameObject.AddComponent<FocusScope>();
            // Escape does not hide the panel by itself here: the scope raises onCancel and this
            // listener does the closing.
            scope.onCancel.AddListener(() => d.gameObject.SetActive(false));
            d.gameObject.SetActive(false);
            open.onClick.AddListener(() => d.gameObject.SetActive(true));
            behind.onClick.AddListener(() => pressedBehind++);
            return d;
        });
        // Positions are relative to the dialog's centre, so "Cancel" on the left comes first in
        // reading order. Both buttons are added while the dialog is still inactive.
        Place(t, dialog.transform, "Cancel", new Vector2(-80, -100), new Vector2(100, 50));
        Place(t, dialog.transform, "OK", new Vector2(80, -100), new Vector2(100, 50));

        t.Press(Key.Tab);
        Assert.Equal("Open", Focused(t));
        t.Press(Key.Enter);
        t.Frame();
        Assert.Equal("Cancel", Focused(t)); // the open dialog takes the focus onto its first control
        // Tab goes round within the dialog, although "Open" and "Behind" are both visible and
        // usable.
        Assert.Equal(new[] { "OK", "Cancel", "OK" }, TabThrough(t, 3));
        // The first Right starts on "OK" with "Behind" further to the right, so without the scope
        // the focus would move there.
        t.Press(Key.Right);
        t.Press(Key.Right);
        Assert.Equal("OK", Focused(t)); // the arrows do not leave it either
        t.Press(Key.Escape);
        Assert.False(t.Do(() => dialog.gameObject.activeSelf));
        t.Frame(); // the focus goes back once the closing step is over
        Assert.Equal("Open", Focused(t));
        t.Press(Key.Escape); // nothing open: nothing happens
        Assert.Equal("Open", Focused(t));
        Assert.Equal(0, pressedBehind);

        // An opener out of use when the dialog closes gets the focus back once it is usable again.
        t.Press(Key.Enter);
        t.Frame();
        t.Do(() => open.interactable = false);
        t.Press(Key.Escape);
        t.Frame();
        // The focus waits for its opener and is not given to "Behind", the other usable control.
        Assert.Null(Focused(t));
        t.Do(() => open.interactable = true);
        t.Frame();
        Assert.Equal("Open", Focused(t));
    }

    [Fact]
    public void A_dialog_that_gives_way_to_another_hands_on_its_opener_and_the_focus_goes_back_there_when_the_second_closes()
    {
        using var t = new UiTestHost();
        // "First" comes before "Open" in reading order: a focus given to whatever comes first would land there.
        Place(t, t.root, "First", new Vector2(-300, 200));
        var open = Place(t, t.root, "Open", new Vector2(300, 200));
        // Builds a closed dialog whose Escape handler hides it. Listeners added to the same
        // onCancel later extend the closing, as done for "Page" below.
        GameObject Dialog(string name) => t.Do(() =>
        {
            var d = UI.Panel(t.root, name);
            d.Rect().Set(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(400, 300));
            d.gameObject.AddComponent<FocusScope>().onCancel.AddListener(() => d.gameObject.SetActive(false));
            d.gameObject.SetActive(false);
            return d.gameObject;
        });
        var (pad, page) = (Dialog("Pad"), Dialog("Page"));
        var submit = Place(t, pad.transform, "Submit", new Vector2(0, -100), new Vector2(100, 50));
        Place(t, page.transform, "Inside", new Vector2(0, -100), new Vector2(100, 50));
        t.Do(() =>
        {
            // The opener hides while its dialogs are up, as a staff button does.
            open.onClick.AddListener(() => { pad.SetActive(true); open.gameObject.SetActive(false); });
            // One click closes "Pad" and opens "Page" while "Open" is hidden. The control focused
            // at that moment is "Submit", which vanishes with its dialog, so "Page" has to take
            // over the opener from "Pad".
            submit.onClick.AddListener(() => { pad.SetActive(false); page.SetActive(true); });
            // Runs on the same Escape that hides "Page", so the opener is back in use by the frame
            // in which the focus is returned.
            page.GetComponent<FocusScope>()!.onCancel.AddListener(() => open.gameObject.SetActive(true));
        });

        TabThrough(t, 2);
        Assert.Equal("Open", Focused(t));
        t.Press(Key.Enter);
        t.Frame();
        Assert.Equal("Submit", Focused(t));
        t.Press(Key.Enter);
        t.Frame();
        Assert.Equal("Inside", Focused(t));
        t.Press(Key.Escape);
        t.Frame();
        // Remembering "Submit" would leave nothing usable to return to, and falling back to
        // reading order would give "First".
        Assert.Equal("Open", Focused(t));
    }

    [Fact]
    public void A_dialog_opened_by_a_click_takes_the_focus_from_the_control_behind_it()
    {
        using var t = new UiTestHost();
        var behind = Place(t, t.root, "Behind", new Vector2(-300, 0));
        var pressed = 0;
        var dialog = t.Do(() =>
        {
            behind.onClick.AddListener(() => pressed++);
            var d = UI.Panel(t.root, "Dialog");
            // The dialog covers x from 50 to 350 and "Behind" covers -360 to -240. They do not
            // overlap, so the later click still reaches the button.
            d.Rect().Set(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), new Vector2(200, 0), new Vector2(300, 200));
            d.gameObject.SetActive(false);
            d.gameObject.AddComponent<FocusScope>();
            return d;
        });
        Place(t, dialog.transform, "Inside", Vector2.Zero);
        t.Click(behind);
        Assert.Equal("Behind", Focused(t));
        t.Do(() => dialog.gameObject.SetActive(true));
        t.Press(Key.Enter);
        Assert.Null(Focused(t)); // a pointer user: no focus is forced into the dialog, and Enter presses nothing behind it
        t.Press(Key.Tab);
        Assert.Equal("Inside", Focused(t));
        // The pointer may still give the focus to a control outside a scope that does not cover the screen.
        t.Click(behind);
        t.Frame();
        Assert.Equal("Behind", Focused(t));
        t.Press(Key.Tab);
        Assert.Equal("Inside", Focused(t));
        // The two clicks account for both presses; Enter with the dialog open added none.
        Assert.Equal(2, pressed);
    }

    [Fact]
    public void A_window_waiting_off_the_screen_is_out_of_reach_until_it_moves_in_and_Escape_presses_its_close_button()
    {
        using var t = new UiTestHost();
        Place(t, t.root, "Main", new Vector2(0, 200));
        var window = t.Do(() =>
        {
            var w = UI.Panel(t.root, "Window");
            // The window stays active with its scope throughout and is merely placed far outside
            // the screen. Being active must therefore not be enough for a scope to hold the
            // keyboard.
            w.Rect().Set(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), new Vector2(5000, 0), new Vector2(400, 300));
            var c = UI.Button(w.transform, "Close", "Close", size: new Vector2(100, 50));
            c.onClick.AddListener(() => w.Rect().anchoredPosition = new Vector2(5000, 0));
            // With cancelButton set, Escape runs the button's own onClick, so closing by key and
            // by pointer share one path.
            w.gameObject.AddComponent<FocusScope>().cancelButton = c;
            return w;
        });
        Assert.Equal(new[] { "Main", "Main" }, TabThrough(t, 2));
        t.Do(() => window.Rect().anchoredPosition = Vector2.Zero);
        t.Frame();
        // No key is pressed after the window moves in. The last move was made by keyboard, so the
        // scope takes the focus by itself, unlike after a click.
        Assert.Equal("Close", Focused(t));
        t.Press(Key.Escape);
        t.Frame();
        Assert.Equal(new Vector2(5000, 0), t.Do(() => window.Rect().anchoredPosition));
        Assert.Equal("Main", Focused(t));
    }

    [Fact]
    public void The_focus_ring_shows_in_the_theme_colour_after_keyboard_moves_and_goes_with_a_click()
    {
        using var t = new UiTestHost();
        var ringColour = new Color(1f, 0.8f, 0.2f);
        t.Do(() => UITheme.Use(t.host, UITheme.Neutral with { focusRing = ringColour }));
        var a = Place(t, t.root, "A", new Vector2(-200, 0));
        Place(t, t.root, "B", new Vector2(200, 0));
        // Finds the ring by its border colour, which is why the theme gets a colour that nothing
        // else in this scene is given.
        DrawCommand[] Rings() => t.Draw(DrawKind.Rect).Where(r => r.borderColor == ringColour && r.borderWidth > 0).ToArray();

        t.Click(a);
        Assert.Empty(Rings()); // focused by the pointer: no ring
        t.Press(Key.Tab);
        var ring = Assert.Single(Rings());
        var b = t.Do(() => GameObject.Find("B")!.Rect().GetScreenRect());
        // The ring must lie outside the button on all four sides, so it frames the button and does
        // not cover its edge.
        Assert.True(ring.dest.xMin < b.xMin && ring.dest.xMax > b.xMax && ring.dest.yMin < b.yMin && ring.dest.yMax > b.yMax);
        // The corner at (5, 5) is away from both buttons, so this click hits no control and still
        // has to remove the ring.
        t.Click(new Vector2(5, 5));
        Assert.Empty(Rings());
    }
}
