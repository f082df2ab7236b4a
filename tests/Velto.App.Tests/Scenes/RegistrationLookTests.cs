/*
 * Checks the registration form's geometry in a headless app at several window sizes. Each test
 * builds a RegistrationRig for one size, shows the form, brings it into the state to be measured
 * and compares screen rectangles. On measures a component, Inside checks that one rectangle holds
 * another, and Apart checks a whole list pair by pair. Screen y grows downwards, so a part that
 * ends above another has a yMax no larger than the other's yMin.
 */
using Velto.App.Tests.Account;
using Velto.Engine;

namespace Velto.App.Tests.Look;

/// <summary>The registration form's layout on screens of both orientations: nothing off the window, nothing on top of another.</summary>
public sealed class RegistrationLookTests
{
    /// <summary>
    /// Three landscape and two upright sizes, shared by both tests. A size added here runs through
    /// both.
    /// </summary>
    public static TheoryData<int, int> screens => new() { { 1280, 720 }, { 540, 960 }, { 1920, 1080 }, { 720, 1280 }, { 1024, 768 } };

    private static Rect On(RegistrationRig r, Component c) => r.app.Do(() => c.Rect().GetScreenRect());

    /// <summary>
    /// Half a pixel of tolerance on each side absorbs rounding in the layout. The width check keeps
    /// an element that was not laid out from passing as a point inside.
    /// </summary>
    private static void Inside(Rect outer, Rect inner, string what) =>
        Assert.True(inner.width > 0 && inner.xMin >= outer.xMin - 0.5f && inner.xMax <= outer.xMax + 0.5f && inner.yMin >= outer.yMin - 0.5f && inner.yMax <= outer.yMax + 0.5f,
            $"{what} at {inner} is outside {outer}");

    /// <summary>
    /// Starting j after i compares a pair once: the form's 15 fields make 105 pairs.
    /// </summary>
    private static void Apart(IReadOnlyList<(string name, Rect rect)> items)
    {
        for (var i = 0; i < items.Count; i++)
            for (var j = i + 1; j < items.Count; j++)
                Assert.False(items[i].rect.Overlaps(items[j].rect), $"{items[i].name} {items[i].rect} runs into {items[j].name} {items[j].rect}");
    }

    [Theory, MemberData(nameof(screens))]
    public void The_form_its_messages_and_its_buttons_fit_the_window_without_overlapping(int width, int height)
    {
        using var r = new RegistrationRig(width, height);
        r.Show();
        // Submitting the form as it was opened brings up the message box, which takes room from
        // the fields. The layout is measured in that tighter state.
        r.Submit();
        r.app.RunFrames(2);
        var screen = new Rect(0, 0, width, height);
        var window = On(r, r.form.window!.GetComponent<Image>()!);
        Inside(screen, window, "the window");

        var form = r.form;
        var controls = r.app.Do(() => new Selectable[]
        {
            form.screenNameText!, form.emailText!, form.firstNameText!, form.middleNameText!, form.lastNameText!, form.bdayMonthDropdown!,
            form.bdayDayText!, form.bdayYearText!, form.genderDropdown!, form.phoneText!, form.timezoneDropdown!, form.mailingAddressText!,
            form.cityText!, form.stateDropdown!, form.zipText!,
        });
        // Cells below the view are scrolled out of sight, but keep to the window's width.
        var placed = controls.Select(c => (c.name, On(r, c))).ToList();
        // The check is on the horizontal edges alone, because a field scrolled out of the view may
        // lie above or below the window.
        foreach (var (name, rect) in placed) Assert.True(rect.xMin >= window.xMin && rect.xMax <= window.xMax, $"{name} at {rect} is wider than the window");
        Apart(placed);

        var message = On(r, form.messageContainer!.GetComponent<Image>()!);
        var view = On(r, form.scrollRect!);
        Inside(window, message, "the message box");
        Assert.True(message.yMax <= view.yMin, "the message box runs into the fields");
        var footer = new[] { form.cancelButton!, form.submitButton! }.Select(b => (b.name, On(r, b))).ToList();
        // The toggle is looked up by its path in the window, Footer then KeyboardToggle, so
        // renaming either object breaks the test here.
        footer.Add(("KeyboardToggle", r.app.Do(() => form.window!.transform.Find("Footer")!.Find("KeyboardToggle")!.gameObject.Rect().GetScreenRect())));
        foreach (var (name, rect) in footer) Inside(window, rect, name);
        Apart(footer);
        Assert.True(footer.All(f => f.Item2.yMin >= view.yMax), "the buttons run into the fields");

    }

    [Theory, MemberData(nameof(screens))]
    public void With_the_keyboard_up_the_window_ends_above_it_and_every_key_is_on_screen(int width, int height)
    {
        using var r = new RegistrationRig(width, height);
        r.Show();
        // Focusing a text field is what raises the on-screen keyboard; no key or toggle is
        // pressed.
        r.app.Do(() => r.form.firstNameText!.Select());
        r.app.RunFrames(3);
        var view = r.app.Do(() => r.form.registrationContainer!.transform.Find("Keyboard")!.Find("KeyboardView")!.gameObject);
        var keys = r.app.Do(() => view.GetComponentsInChildren<Button>().Select(b => (b.name, b.Rect().GetScreenRect())).ToList());
        // The exact count notices a lost key and also keeps the loop below from passing on an
        // empty list.
        Assert.Equal(45, keys.Count);
        var board = r.app.Do(() => view.Rect().GetScreenRect());
        Inside(new Rect(0, 0, width, height), board, "the keyboard");
        // The keyboard is already known to be on the screen, so a key inside the keyboard is on
        // the screen too.
        foreach (var (name, rect) in keys) Inside(board, rect, "key " + name);
        Apart(keys);
        Assert.True(On(r, r.form.window!.GetComponent<Image>()!).yMax <= board.yMin, "the form runs under the keyboard");
        // The raised keyboard leaves a shorter view, and the field being typed into must still be
        // visible in it.
        Inside(On(r, r.form.scrollRect!), On(r, r.form.firstNameText!), "the focused first name");
    }
}
