/*
 * Drives the registration form through simulated key presses and through the clickable on-screen
 * keyboard, then checks focus, text, messages and the posted form. Each test builds its own
 * RegistrationRig and calls Show before any input, because Tab has to start from the open form.
 * Rig calls such as Press and Type already run a frame, while changes made through app.Do need an
 * explicit RunFrames before their effect on focus or layout is checked. The two order arrays give
 * the expected Tab sequence for wide and tall windows, and the whole-registration test depends on
 * the wide one.
 */
using Velto.App.Account;
using Velto.App.Layout;
using Velto.App.Scenes;
using Velto.Engine;

namespace Velto.App.Tests.Account;

/// <summary>The form used from the keyboard (Tab, Shift+Tab, Enter) and from the on-screen keyboard.</summary>
public sealed class RegistrationKeyboardTests
{
    /// <summary>
    /// Expected Tab order when the window is wider than it is high. The names are those of the
    /// focused game objects, so renaming a control in the form breaks the comparison.
    /// </summary>
    private static readonly string[] LandscapeOrder =
    [
        "ScreenNameText", "EmailText", "FirstNameText", "MiddleNameText", "LastNameText", "BdayMonthDropdown", "BdayDayText",
        "BdayYearText", "GenderDropdown", "PhoneText", "TimezoneDropdown", "MailingAddressText", "CityText", "StateDropdown",
        "ZipText", "CancelButton", "KeyboardToggle", "SubmitButton",
    ];

    /// <summary>
    /// Holds the same 18 controls as the landscape order, rearranged: the phone follows the screen
    /// name, the last name comes before the middle name, and the zip comes before the state.
    /// </summary>
    private static readonly string[] PortraitOrder =
    [
        "ScreenNameText", "PhoneText", "EmailText", "FirstNameText", "LastNameText", "MiddleNameText", "BdayMonthDropdown",
        "BdayDayText", "BdayYearText", "GenderDropdown", "TimezoneDropdown", "MailingAddressText", "CityText", "ZipText",
        "StateDropdown", "CancelButton", "KeyboardToggle", "SubmitButton",
    ];

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(540, 960)]
    public void Tab_goes_through_the_form_row_by_row_and_never_to_the_login_screen_or_the_keys(int width, int height)
    {
        using var r = new RegistrationRig(width, height);
        r.Show();
        var order = width > height ? LandscapeOrder : PortraitOrder;
        var seen = new List<string>();
        // One press more than there are controls: 18 names take 19 presses, and the last one must
        // wrap round to the first control. A stop on the login input or on a keyboard key would
        // shift the list and fail the comparison.
        for (var i = 0; i < order.Length + 1; i++)
        {
            r.Press(Key.Tab);
            seen.Add(r.focused?.name ?? "(none)");
        }
        Assert.Equal(order.Append(order[0]), seen);

        var back = new List<string>();
        for (var i = 0; i < 3; i++)
        {
            r.Press(Key.Tab, shift: true);
            back.Add(r.focused?.name ?? "(none)");
        }
        // After the wrap the focus is on order[0], so the first Shift+Tab wraps backwards to
        // SubmitButton, followed by KeyboardToggle and CancelButton.
        Assert.Equal(new[] { order[^1], order[^2], order[^3] }, back);
    }

    [Fact]
    public void Enter_in_an_input_goes_on_and_enter_on_register_submits()
    {
        using var r = new RegistrationRig();
        r.Show();
        // The first Tab puts the focus on the screen name, so the typed text has somewhere to go.
        r.Press(Key.Tab);
        r.Type("Zed");
        r.Press(Key.Enter);
        Assert.Equal("EmailText", r.focused?.name);
        Assert.Equal("Zed", r.app.Do(() => r.form.screenNameText!.text));
        r.Type("zed@example.com");
        // Three presses take off "com" and leave "zed@example.", to which "org" is added.
        r.Press(Key.Backspace);
        r.Press(Key.Backspace);
        r.Press(Key.Backspace);
        r.Type("org");
        Assert.Equal("zed@example.org", r.app.Do(() => r.form.emailText!.text));

        // Focusing the button directly skips the remaining fields. The first name is therefore
        // still blank and must be reported, while the filled screen name must not be.
        r.app.Do(() => r.form.submitButton!.Select());
        r.Press(Key.Enter);
        Assert.Contains(KVXRegister.FirstNameError, r.messageLines);
        Assert.DoesNotContain(KVXRegister.ScreenNameError, r.messageLines);
    }

    [Fact]
    public void A_whole_registration_from_the_keyboard_alone()
    {
        using var r = new RegistrationRig();
        r.Show();
        // The rig's default window is 1280 by 720, so each call moves one step along
        // LandscapeOrder. A change to that order means changing the steps below too.
        void Next() => r.Press(Key.Tab);
        Next(); r.Type("KeyKid");
        Next(); r.Type("key.kid@example.com");
        Next(); r.Type("Kim");
        // Stops on the middle name and leaves it blank; it is posted as an empty string.
        Next();
        Next(); r.Type("Kid");
        // Month: open with Enter, two down, close with Enter.
        Next(); r.Press(Key.Enter); r.Press(Key.Down); r.Press(Key.Down); r.Press(Key.Enter);
        // The month was moved two entries down from its starting value, which gives Feb in the
        // posted "4 Feb 1999".
        Next(); r.Type("4");
        Next(); r.Type("1999");
        // One step down from the starting entry selects the gender that is posted as "M".
        Next(); r.Press(Key.Enter); r.Press(Key.Down); r.Press(Key.Enter);
        Next(); r.Type("9525550123");
        // Passes the time zone without changing it, so the post carries its preset value, "Pacific
        // Standard Time".
        Next();
        Next(); r.Type("9 Lake Road");
        Next(); r.Type("Duluth");
        // Passes the state dropdown, whose preset value is posted as "MN".
        Next();
        Next(); r.Type("55802");
        // Cancel, the keyboard toggle, then the submit button.
        Next(); Next(); Next();
        Assert.Equal("SubmitButton", r.focused?.name);
        r.Press(Key.Enter);
        r.app.RunFrames(2);

        var post = Assert.Single(r.posts);
        // The values are compared as one tuple, in the form they are sent: the ten typed phone
        // digits arrive as "(952) 555-0123", and the three birthday controls as one string.
        Assert.Equal(
            ("KeyKid", "key.kid@example.com", "Kim", "", "Kid", "4 Feb 1999", "M", "(952) 555-0123", "9 Lake Road", "Duluth", "MN", "55802", "Pacific Standard Time"),
            (post.FormValue("ScreenName"), post.FormValue("Email"), post.FormValue("FirstName"), post.FormValue("MiddleName"), post.FormValue("LastName"),
                post.FormValue("Birthday"), post.FormValue("GenderCode"), post.FormValue("Phone"), post.FormValue("MailAddress"),
                post.FormValue("MailAddressCity"), post.FormValue("MailAddressStateCode"), post.FormValue("MailAddressZipCode"), post.FormValue("TimeZoneCode")));
    }

    /// <summary>
    /// Walks down by child name from the container to the key's Button. The key names double as the
    /// characters they type, apart from special keys such as space and Backspace.
    /// </summary>
    private static Button KeyNamed(RegistrationRig r, string name) =>
        r.app.Do(() => r.form.registrationContainer!.transform.Find("Keyboard")!.Find("KeyboardView")!.Find(name)!.gameObject.GetComponent<Button>()!);

    [Fact]
    public void The_on_screen_keyboard_comes_up_with_the_focus_and_types_into_the_last_focused_input()
    {
        using var r = new RegistrationRig();
        r.Show();
        var keyboard = r.app.Do(() => r.form.registrationContainer!.GetComponentInChildren<KeyboardController>()!);
        Assert.False(r.app.Do(() => keyboard.keyboard!.activeSelf));

        r.app.Do(() => r.form.cityText!.Select());
        r.app.RunFrames(1);
        Assert.True(r.app.Do(() => keyboard.keyboard!.activeSelf));
        Assert.Same(r.form.cityText, keyboard.selectedInput);

        // A key press takes the focus; the keys still go to the city.
        void Click(string key)
        {
            // The key is selected before its click is raised, as a real press would do. This order
            // shows that the text goes to the remembered input and not to whatever has the focus.
            r.app.Do(() => KeyNamed(r, key).Select());
            r.app.Do(() => KeyNamed(r, key).onClick.Invoke());
            r.app.RunFrames(1);
        }
        foreach (var k in new[] { "d", "u", "l", "u", "t", "h", "'", "s", "9" }) Click(k);
        Click(RegistrationForm.SpaceKey);
        Click("@");
        Assert.Equal("duluth's9 @", r.app.Do(() => r.form.cityText!.text));
        Click(RegistrationForm.BackspaceKey);
        Click(RegistrationForm.BackspaceKey);
        Assert.Equal("duluth's9", r.app.Do(() => r.form.cityText!.text));

        // Into the phone field the keys go through its formatting; an empty input stays empty on Backspace.
        r.app.Do(() => r.form.phoneText!.Select());
        r.app.RunFrames(1);
        // Four digits are enough to show the formatting: "6125" becomes "(612) 5".
        foreach (var k in "6125") Click(k.ToString());
        Assert.Equal("(612) 5", r.app.Do(() => r.form.phoneText!.text));
        r.app.Do(() => r.form.zipText!.Select());
        r.app.RunFrames(1);
        Click(RegistrationForm.BackspaceKey);
        Assert.Equal("", r.app.Do(() => r.form.zipText!.text));

        Click(RegistrationForm.HideKey);
        Assert.False(r.app.Do(() => keyboard.keyboard!.activeSelf));
        // Ten digit keys, 26 letters and six function keys are registered with the controller.
        Assert.Equal((10, 26, 6), r.app.Do(() => (keyboard.numKeys.Length, keyboard.alphabetKeys.Length, keyboard.functionKeys.Length)));
    }

    [Fact]
    public void Switched_off_the_keyboard_stays_down_until_switched_on()
    {
        using var r = new RegistrationRig();
        r.Show();
        var keyboard = r.app.Do(() => r.form.registrationContainer!.GetComponentInChildren<KeyboardController>()!);
        var toggle = r.app.Do(() => r.form.window!.transform.Find("Footer")!.Find("KeyboardToggle")!.gameObject.GetComponent<Toggle>()!);
        // Switching off deactivates the controller's own object, not just the key panel, so
        // focusing the city afterwards must not bring it back.
        r.app.Do(() => toggle.isOn = false);
        r.app.Do(() => r.form.cityText!.Select());
        r.app.RunFrames(2);
        Assert.Equal((false, false), r.app.Do(() => (keyboard.isOn, keyboard.gameObject.activeSelf)));

        r.app.Do(() => toggle.isOn = true);
        // A different input is focused after switching on, so selectedInput can only match if the
        // controller has picked up the new focus.
        r.app.Do(() => r.form.zipText!.Select());
        r.app.RunFrames(2);
        Assert.Equal((true, true, true), r.app.Do(() => (keyboard.isOn, keyboard.gameObject.activeSelf, keyboard.keyboard!.activeSelf)));
        Assert.Same(r.form.zipText, keyboard.selectedInput);
    }

    [Fact]
    public void The_focused_control_is_framed_and_scrolled_into_view_above_the_keyboard()
    {
        using var r = new RegistrationRig(540, 960);
        r.Show();
        // The focus goes to another control first, so the zip field has to take over both the
        // frame and the scroll position.
        r.app.Do(() => r.form.stateDropdown!.Select());
        r.app.RunFrames(2);
        r.app.Do(() => r.form.zipText!.Select());
        r.app.RunFrames(3);
        r.app.Do(() =>
        {
            // All three rectangles are in screen coordinates, where y grows downwards: the field
            // must lie within the viewport's top and bottom, and the window's bottom edge must not
            // pass the top of the keys.
            var view = r.form.scrollRect!.viewport!.GetScreenRect();
            var zip = r.form.zipText!.Rect().GetScreenRect();
            var keys = r.form.registrationContainer!.transform.Find("Keyboard")!.Find("KeyboardView")!.gameObject.Rect().GetScreenRect();
            Assert.True(zip.yMin >= view.yMin && zip.yMax <= view.yMax, $"the zip field {zip} is outside the view {view}");
            Assert.True(r.form.window!.Rect().GetScreenRect().yMax <= keys.yMin, "the form runs under the keyboard");
            var frame = r.form.zipText!.GetComponent<Image>()!;
            Assert.Equal((Velto.App.Art.Palette.Secondary, FieldOutline.FocusWidth), (frame.borderColor, frame.borderWidth));
        });
    }
}
