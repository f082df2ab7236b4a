/*
 * Drives toggles and dropdowns as a user would, with clicks and keys sent through UiTestHost, and
 * checks state, visuals and change events together. Listeners append to a list, so the tests can
 * tell a silent change from a reported one and also see the order of reports. An open dropdown's
 * list consists of ordinary game objects, which the tests find by name, with items named by
 * zero-based index and text.
 */
using System.Numerics;
using Velto.Engine;

namespace Velto.Engine.Tests.UiTests;

public class ToggleDropdownTests
{
    [Fact]
    public void Toggle_group_keeps_exactly_one_on_unless_switching_off_is_allowed()
    {
        using var t = new UiTestHost();
        ToggleGroup g = null!;
        var toggles = new Toggle[3];
        var log = new List<string>();
        t.Do(() =>
        {
            g = t.canvas.gameObject.AddComponent<ToggleGroup>();
            for (var i = 0; i < 3; i++)
            {
                // A for loop has one shared variable, so a listener capturing i would log 3 for
                // each toggle; the copy keeps its own number.
                var n = i;
                toggles[i] = UI.Toggle(t.root, $"Lure {i}", name: $"T{i}", group: g);
                // Places the toggles at y 100, 0 and -100, so a click on one centre does not land
                // on another.
                toggles[i].Rect().anchoredPosition = new Vector2(0, 100 - i * 100);
                toggles[i].onValueChanged.AddListener(on => log.Add($"{n}:{on}"));
            }
        });
        t.Frame();
        Assert.Equal(new[] { true, false, false }, toggles.Select(x => x.isOn)); // the group starts with its first on

        log.Clear();
        t.Click(toggles[1]);
        Assert.Equal(new[] { false, true, false }, toggles.Select(x => x.isOn));
        // The old toggle reports off before the new one reports on.
        Assert.Equal(new[] { "0:False", "1:True" }, log);
        Assert.True(t.Do(() => toggles[1].graphic!.enabled) && !t.Do(() => toggles[0].graphic!.enabled));

        log.Clear();
        t.Click(toggles[1]); // the only one on stays on
        Assert.True(toggles[1].isOn);
        Assert.Empty(log);

        t.Do(() => g.allowSwitchOff = true);
        t.Click(toggles[1]);
        Assert.False(g.AnyTogglesOn());

        log.Clear();
        t.Do(() => toggles[2].SetIsOnWithoutNotify(true));
        Assert.Empty(log);
        // The silent change skips the listeners but still reaches the group's state.
        Assert.Same(toggles[2], g.GetFirstActiveToggle());
    }

    [Fact]
    public void Dropdown_opens_a_list_chooses_and_closes_on_choice_or_outside_click()
    {
        using var t = new UiTestHost();
        Dropdown d = null!;
        var chosen = new List<int>();
        t.Do(() =>
        {
            d = UI.Dropdown(t.root, new[] { "January", "February", "March" });
            d.Rect().anchoredPosition = new Vector2(0, 200);
            d.onValueChanged.AddListener(chosen.Add);
        });
        Assert.Equal("January", d.captionText!.text);
        t.Click(d);
        Assert.True(d.isExpanded);
        // Index 2 is the third option.
        var item = t.Do(() => GameObject.Find("Item 2: March")!.GetComponent<Button>()!);
        var itemRect = t.Do(() => item.Rect().GetScreenRect());
        var ownRect = t.Do(() => d.Rect().GetScreenRect());
        // Screen y grows downwards, so below means a larger y; one pixel is allowed for rounding.
        Assert.True(itemRect.yMin >= ownRect.yMax - 1); // the list opens below
        t.Click(item);
        Assert.False(d.isExpanded);
        Assert.Equal(2, d.value);
        Assert.Equal("March", d.captionText.text);
        Assert.Equal(new[] { 2 }, chosen);
        // Closing removes the items, so a reference to one is of no use after the choice.
        Assert.Null(t.Do(() => GameObject.Find("Item 2: March")));

        t.Click(d);
        t.Click(new Vector2(20, 700)); // outside: closes without a choice
        Assert.False(d.isExpanded);
        t.Click(d);
        t.Press(Key.Escape);
        Assert.False(d.isExpanded);
        // Opens the list from the keyboard, with no click after Escape closed it.
        t.Press(Key.Enter);
        Assert.True(d.isExpanded);
        t.Press(Key.Tab); // going on from the keyboard closes the list behind
        Assert.False(d.isExpanded);
        Assert.Equal(new[] { 2 }, chosen);

        t.Do(() =>
        {
            // The silent reset to 0 makes the next assignment a real change: 99 is clamped to 2
            // and reported. Clearing and refilling add no report, so the log ends as 2, 2, 1.
            d.SetValueWithoutNotify(0);
            d.value = 99; // clamped to the last option
            d.ClearOptions();
            d.AddOptions(new[] { "SELECT", "Bingo" });
            d.value = 1;
        });
        Assert.Equal(new[] { 2, 2, 1 }, chosen);
        Assert.Equal("Bingo", d.captionText.text);

        // Options with pictures show them in the list.
        var fish = new Sprite("fish", new Texture(3, 64, 64), new Rect(0, 0, 64, 64), new Vector2(0.5f));
        // Adds to the two options already there; the picture is then recognised by its texture in
        // the draw list.
        t.Do(() => d.AddOptions(new[] { new Dropdown.OptionData("Lure", fish) }));
        t.Click(d);
        Assert.Contains(t.Draw(DrawKind.Sprite), c => c.texture == fish.texture);
    }

    [Fact]
    public void Dropdown_near_the_bottom_opens_upwards_and_long_lists_scroll()
    {
        using var t = new UiTestHost();
        Dropdown d = null!;
        t.Do(() =>
        {
            d = UI.Dropdown(t.root, Enumerable.Range(1, 30).Select(i => $"Option {i}"));
            // Sits 10 units above the bottom edge, covering y 654 to 710 of 720, so a list has no
            // room below it.
            d.Rect().Set(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 10), new Vector2(320, 56));
            // Zero-based, so this is the option with the text Option 26.
            d.value = 25;
        });
        t.Click(d);
        var list = t.Do(() => GameObject.Find("List")!.Rect().GetScreenRect());
        var own = t.Do(() => d.Rect().GetScreenRect());
        Assert.True(list.yMax <= own.yMin + 1);
        var chosenItem = t.Do(() => GameObject.Find("Item 25: Option 26")!.Rect().GetScreenRect());
        Assert.True(list.Contains(chosenItem.center)); // the chosen option is scrolled into view
        // The dropdown's own caption also starts with Option and is included in the limit of 8.
        Assert.True(t.Draw(DrawKind.Text).Count(c => c.text!.StartsWith("Option")) <= 8); // the rest is clipped away
    }
}
