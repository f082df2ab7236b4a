/*
 * Runs the registration form in a RegistrationRig, which shows it, fills it with good values,
 * presses submit and records the posts to the fake site. A submit first checks the fields:
 * failures fill the message box and mark their inputs, and a clean form is posted and waits for
 * the answer that replaces the box. Closing empties the fields, unbinds the buttons and drops an
 * answer still on its way, and Show binds them again. ShowVerification uses the same controls to
 * present a finished profile, with a callback instead of a post. Controls are read and changed
 * inside r.app.Do.
 */
using Velto.App.Account;
using Velto.Engine;

namespace Velto.App.Tests.Account;

/// <summary>The registration form: its checks and messages, the form it posts, the site's answers, closing, and the confirm mode.</summary>
public sealed class RegistrationFormTests
{
    /// <summary>
    /// The messages in the order the form reports them, used as the expected result wherever all
    /// required fields fail. The middle name is optional and has no message.
    /// </summary>
    private static readonly string[] Every =
    [
        KVXRegister.ScreenNameError, KVXRegister.FirstNameError, KVXRegister.LastNameError, KVXRegister.EmailError,
        KVXRegister.PhoneError, KVXRegister.AddressError, KVXRegister.CityError, KVXRegister.ZipError,
    ];

    /// <summary>
    /// Each row changes a good form. Screen names may have 3 to 10 characters. The phone is
    /// measured as written: seven digits make "(612) 555-0" with 11 characters and pass, six make
    /// "(612) 555" with 9 and fail. The last row lists its changes backwards, so the order of the
    /// messages has to come from the form.
    /// </summary>
    public static TheoryData<string, string[], string[]> checks => new()
    {
        // field changes on a good form ("Field=text"), the lines expected in the message box
        { "screen name of 3", ["ScreenName=Abc"], [] },
        { "screen name of 10", ["ScreenName=Abcdefghij"], [] },
        { "seven phone digits make 11 characters", ["Phone=6125550"], [] },
        { "no middle name", ["MiddleName="], [] },
        { "screen name of 2", ["ScreenName=Ab"], [KVXRegister.ScreenNameError] },
        { "screen name of 11", ["ScreenName=Abcdefghijk"], [KVXRegister.ScreenNameError] },
        { "one-letter first name", ["FirstName=J"], [KVXRegister.FirstNameError] },
        { "no @ in the e-mail", ["Email=jo.example.com"], [KVXRegister.EmailError] },
        { "six phone digits make 9 characters", ["Phone=612555"], [KVXRegister.PhoneError] },
        { "four-digit zip", ["Zip=7330"], [KVXRegister.ZipError] },
        { "no address nor city", ["MailingAddress=", "City="], [KVXRegister.AddressError, KVXRegister.CityError] },
        {
            "every field wrong, one line each in the form's order",
            ["Zip=1", "City=", "MailingAddress=", "Phone=1", "Email=x", "LastName=L", "FirstName=F", "ScreenName=S"],
            Every
        },
    };

    [Theory, MemberData(nameof(checks))]
    public void Checks_collect_every_failing_line_in_order_mark_those_fields_and_send_nothing_on_a_failure(string why, string[] changes, string[] expected)
    {
        _ = why;
        using var r = new RegistrationRig();
        r.Show();
        r.FillGood();
        // Ties the field names used in the rows to the controls, so that a change and the later
        // check of its mark use the same key.
        var inputs = r.app.Do(() => new Dictionary<string, InputField>
        {
            ["ScreenName"] = r.form.screenNameText!, ["FirstName"] = r.form.firstNameText!, ["MiddleName"] = r.form.middleNameText!,
            ["LastName"] = r.form.lastNameText!, ["Email"] = r.form.emailText!, ["Phone"] = r.form.phoneText!,
            ["MailingAddress"] = r.form.mailingAddressText!, ["City"] = r.form.cityText!, ["Zip"] = r.form.zipText!,
        });
        r.app.Do(() =>
        {
            // Splits at the first "=", so "City=" sets an empty text.
            foreach (var c in changes) inputs[c[..c.IndexOf('=')]].text = c[(c.IndexOf('=') + 1)..];
        });
        r.Submit();

        if (expected.Length > 0)
        {
            Assert.Equal(expected, r.messageLines);
            // Each message ends with a line break, the last one included.
            Assert.Equal(string.Concat(expected.Select(l => l + "\n")), r.app.Do(() => r.form.messageText!.text));
            Assert.Empty(r.posts);
            // In the failing rows each changed field is a wrong one, so the changed names are
            // exactly the fields that should be marked. A failing row with a harmless change would
            // break this.
            var wrong = changes.Select(c => c[..c.IndexOf('=')]).ToHashSet();
            // Goes through all the inputs, so a mark on a field that is right fails as well.
            foreach (var (field, input) in inputs) Assert.Equal(wrong.Contains(field), r.Marked(input));
            // Each message is also logged on its own line, so the counts must agree.
            Assert.Equal(expected.Length, r.app.Lines("KVXRegister :: RegisterPressed :: ").Count());
        }
        else
        {
            Assert.Single(r.posts);
            Assert.DoesNotContain(inputs.Values, r.Marked);
        }
    }

    [Fact]
    public void A_mark_goes_when_its_field_is_edited_and_the_next_press_checks_again()
    {
        using var r = new RegistrationRig();
        r.Show();
        // Nothing has been filled in yet, so this press yields the complete list of messages.
        r.Submit();
        Assert.Equal(Every, r.messageLines);
        Assert.True(r.Marked(r.form.cityText));
        r.app.Do(() => r.form.cityText!.text = "Austin");
        r.app.RunFrames(1);
        Assert.False(r.Marked(r.form.cityText));
        r.Submit();
        // The other fields are still empty, so this press fails too; what matters is that the
        // city, now filled, is no longer reported.
        Assert.DoesNotContain(KVXRegister.CityError, r.messageLines);
    }

    [Fact]
    public void A_good_form_is_posted_with_every_field_in_the_sites_order()
    {
        using var r = new RegistrationRig();
        r.Show();
        r.FillGood();
        r.Submit();
        var post = Assert.Single(r.posts);
        Assert.Equal(RegistrationRig.League + KVXClient.RegistrationPath, post.url);
        // Compares names, values and order at once, including RowVersion, which is sent empty. The
        // screen name goes out twice, as Login and as ScreenName, and the chosen state is sent as
        // its code, TX.
        Assert.Equal(
            new[]
            {
                "RowVersion=", "UserId=0", "Login=NewPlayer", "FirstName=Jo", "MiddleName=Q", "LastName=Li", "Phone=(612) 555-0199",
                "Email=jo@example.com", "Inactive=false", "Birthday=7 Sep 1990", "GenderCode=M", "ScreenName=NewPlayer",
                "MailAddress=1 Main Street", "MailAddressCity=Austin", "MailAddressStateCode=TX", "MailAddressZipCode=73301",
                "TimeZoneCode=Central Standard Time",
            },
            post.form.Select(f => f.Key + "=" + f.Value));
        // The client keeps the e-mail as its user name and the form as the screen to report back
        // to.
        Assert.Equal(("jo@example.com", (IRegistrationScreen)r.form), r.app.Do(() => (r.kvx.username, r.kvx.registion!)));
    }

    /// <summary>
    /// A day that is not a number becomes 1 and such a year 1981, while a usable day is sent as
    /// typed, so "07" keeps its zero. Month entry 0 is the blank one and counts as January. Gender
    /// entry 1 gives M; entries 0 and 2 give F.
    /// </summary>
    public static TheoryData<string, string, int, int, string, string> values => new()
    {
        // day text, year text, month entry, gender entry → birthday, gender code
        { "x", "", 9, 0, "1 Sep 1981", "F" },
        { "", "", 0, 2, "1 Jan 1981", "F" },
        { "31", "2001", 12, 1, "31 Dec 2001", "M" },
        { "07", "19x0", 6, 0, "07 Jun 1981", "F" },
    };

    [Theory, MemberData(nameof(values))]
    public void Birthday_and_gender_fall_back_as_the_form_says(string day, string year, int month, int gender, string birthday, string code)
    {
        using var r = new RegistrationRig();
        r.Show();
        r.FillGood();
        r.app.Do(() =>
        {
            r.form.bdayDayText!.text = day;
            r.form.bdayYearText!.text = year;
            r.form.bdayMonthDropdown!.value = month;
            r.form.genderDropdown!.value = gender;
        });
        r.Submit();
        var post = Assert.Single(r.posts);
        Assert.Equal((birthday, code), (post.FormValue("Birthday"), post.FormValue("GenderCode")));
        // The form keeps the same composed text that it posted.
        Assert.Equal(birthday, r.form.birthday);
    }

    [Fact]
    public void A_phone_of_ten_bare_digits_is_sent_in_the_written_form()
    {
        using var r = new RegistrationRig();
        r.Show();
        r.FillGood();
        r.app.Do(() =>
        {
            // Without its field's formatting, as a phone put in by code.
            r.form.phoneText!.GetComponent<PhoneNumberValidator>()!.enabled = false;
            // With the validator off, the field holds the bare digits.
            r.form.phoneText.text = "6125550199";
        });
        r.Submit();
        // The written form therefore comes from the submit itself and does not depend on the
        // field's formatting.
        Assert.Equal("(612) 555-0199", Assert.Single(r.posts).FormValue("Phone"));
    }

    /// <summary>
    /// An empty answer stands for a site that cannot be reached. In a refusal each list item of
    /// ValidationHTML becomes a line of its own, without the tags. A reply that is not JSON and no
    /// reply at all give the same message.
    /// </summary>
    public static TheoryData<string, string, string[], bool> answers => new()
    {
        { "registered", RegistrationRig.Success, ["Your registration has been successfully sent. An invitation email has been sent to jo@example.com for you to complete the process."], true },
        { "refused", "{\"Status\":false,\"ValidationHTML\":\"<ul><li>This screen name is already taken.</li><li>The entered birthday is invalid.</li></ul>\"}", ["This screen name is already taken.", "The entered birthday is invalid."], false },
        { "not JSON", "<html>Server Error</html>", [KVXRegister.NoAnswerText], false },
        { "unreachable", "", [KVXRegister.NoAnswerText], false },
    };

    [Theory, MemberData(nameof(answers))]
    public void The_sites_answer_replaces_the_message_box_after_a_clear_wait(string why, string answer, string[] lines, bool success)
    {
        _ = why;
        using var r = new RegistrationRig();
        // The reply is held back for two seconds so that the waiting state can be examined.
        r.reply = _ => (answer.Length == 0 ? FakeReply.unreachable : FakeReply.Text(answer)).After(2);
        r.Show();
        // Submitting the empty form first leaves old messages in the box, which the answer then
        // has to replace.
        r.Submit();
        Assert.Equal(Every, r.messageLines);
        r.FillGood();
        r.Submit();

        // Waiting: the submit button is out of use and says so; a second press sends nothing.
        Assert.True(r.form.posting);
        Assert.Equal((false, KVXRegister.SendingCaption, true),
            r.app.Do(() => (r.form.submitButton!.interactable, r.form.submitText!.text, r.form.waitingIndicator!.activeSelf)));
        // Calls the handler directly, because the disabled button would already stop a click. This
        // tests that the form itself refuses a second post while one is under way.
        r.app.Do(r.form.RegisterPressed);
        Assert.Single(r.app.http.requests, q => q.url.EndsWith(KVXClient.RegistrationPath, StringComparison.Ordinal));

        // Past the two seconds of the reply, so the answer has been handled.
        r.app.RunFor(2.5);
        Assert.Equal(lines, r.messageLines);
        Assert.Equal((true, KVXRegister.RegisterCaption, false, success ? Velto.App.Art.Palette.Success : Velto.App.Art.Palette.Error),
            r.app.Do(() => (r.form.submitButton!.interactable, r.form.submitText!.text, r.form.waitingIndicator!.activeSelf, r.form.messageText!.color)));
        // The form stays open after success as well as after failure, so the player can read the
        // answer.
        Assert.True(r.open);
    }

    [Fact]
    public void Cancel_empties_and_hides_the_form_and_an_answer_that_comes_later_is_dropped()
    {
        // Portrait, where the fields scroll.
        using var r = new RegistrationRig(540, 960);
        // The answer is due one second after the submit, well after the cancel below.
        r.reply = _ => FakeReply.Text(RegistrationRig.Success).After(1);
        r.Show();
        // While the form is open, the controls behind it must not take input; closing gives them
        // back.
        Assert.False(r.app.Do(() => r.behind.interactable));
        // 0 is the bottom of the scroll view and 1 the top. Starting from the bottom makes the
        // reset on closing visible.
        r.app.Do(() => r.form.scrollRect!.verticalNormalizedPosition = 0f);
        Assert.Equal(0f, r.app.Do(() => r.form.scrollRect!.verticalNormalizedPosition), 3);
        r.FillGood();
        r.Submit();
        // Cancels while the post is still waiting for its answer.
        r.app.Do(() => r.form.cancelButton!.onClick.Invoke());
        r.app.RunFrames(2);

        Assert.False(r.open);
        Assert.True(r.app.Do(() => r.behind.interactable));
        r.app.Do(() =>
        {
            Assert.All(new[] { r.form.screenNameText!, r.form.firstNameText!, r.form.middleNameText!, r.form.lastNameText!, r.form.emailText!, r.form.bdayDayText!, r.form.bdayYearText!, r.form.mailingAddressText!, r.form.cityText!, r.form.zipText! },
                i => Assert.Equal("", i.text));
            // An emptied phone field reads as the number 0.
            Assert.Equal("(", r.form.phoneText!.text);
            Assert.All(new[] { r.form.bdayMonthDropdown!, r.form.stateDropdown!, r.form.timezoneDropdown!, r.form.genderDropdown! }, d => Assert.Equal(0, d.value));
            // The values collected for the post are cleared along with the inputs, so the next
            // registration does not inherit them.
            Assert.All(new[] { r.form.screenName, r.form.phone, r.form.birthday, r.form.stateCode, r.form.genderCode, r.form.zip }, v => Assert.Equal("", v));
            // Closing removes the listeners and Show adds them again. The counts of one after
            // reopening, at the end, show that they do not pile up.
            Assert.Equal((0, 0), (r.form.submitButton!.onClick.listenerCount, r.form.cancelButton!.onClick.listenerCount));
            Assert.Equal(1f, r.form.scrollRect!.verticalNormalizedPosition, 3);
            Assert.False(r.form.messageContainer!.activeSelf);
        });

        // Runs past the moment the answer arrives. It may leave a log line but no message, which
        // is why the reopened form has to be empty.
        r.app.RunFor(1.5);
        Assert.Single(r.app.Lines("the form was closed before the answer came"));
        r.Show();
        Assert.Empty(r.messageLines);
        Assert.Equal((1, 1), r.app.Do(() => (r.form.submitButton!.onClick.listenerCount, r.form.cancelButton!.onClick.listenerCount)));
    }

    [Fact]
    public void The_confirm_mode_shows_a_profile_as_it_is_and_runs_the_callback_once_confirmed()
    {
        using var r = new RegistrationRig();
        // The phone comes with hyphens and must appear in the form's own format. "ZZ" is not a
        // code in the state list, so it tests the fallback to the first entry.
        var profile = new KVXUserData
        {
            screenName = "LuckyLiz", firstName = "Elizabeth", middleName = "Ann", lastName = "Lucky", phone = "612-555-0102",
            email = "demo2@velto.tv", timezone = "US Mountain Standard Time", genderCode = "F", mailAddress = "122 Main Street",
            city = "Saint Paul", state = "ZZ", zipcode = "55402",
            birthday = new KVXBirthday { month = "Mar", day = "12", year = "1983" },
        };
        // Counted rather than flagged, so that a callback run twice would show.
        var confirmed = 0;
        r.app.Do(() => r.form.ShowVerification(profile, () => confirmed++));
        r.app.RunFrames(2);

        r.app.Do(() =>
        {
            Assert.Equal(("LuckyLiz", "Elizabeth", "Ann", "Lucky", "(612) 555-0102", "demo2@velto.tv"),
                (r.form.screenNameText!.text, r.form.firstNameText!.text, r.form.middleNameText!.text, r.form.lastNameText!.text, r.form.phoneText!.text, r.form.emailText!.text));
            Assert.Equal(("122 Main Street", "Saint Paul", "55402", "12", "1983"),
                (r.form.mailingAddressText!.text, r.form.cityText!.text, r.form.zipText!.text, r.form.bdayDayText!.text, r.form.bdayYearText!.text));
            // "F" is first found on "Not listed / Prefer not to say"; a state the list lacks selects the first.
            Assert.Equal((3, 2, 0, 0), (r.form.bdayMonthDropdown!.value, r.form.timezoneDropdown!.value, r.form.genderDropdown!.value, r.form.stateDropdown!.value));
            // Confirm mode offers no cancel: the submit button is the one left, under another
            // caption.
            Assert.False(r.form.cancelButton!.gameObject.activeSelf);
            Assert.Equal((KVXRegister.ConfirmTitle, KVXRegister.ConfirmCaption), (r.form.titleText!.text, r.form.submitText!.text));
            // Text inputs are made read-only, while the lists are switched off, so the profile can
            // be seen but not changed.
            Assert.True(r.form.emailText.readOnly);
            Assert.False(r.form.stateDropdown.interactable);
        });

        r.app.Do(() => r.form.emailText!.Select());
        // Real key presses into the selected field show that read-only is enforced and not merely
        // set.
        r.Type("typed");
        Assert.Equal("demo2@velto.tv", r.app.Do(() => r.form.emailText!.text));

        r.app.Do(() => r.form.submitButton!.onClick.Invoke());
        r.app.RunFrames(2);
        Assert.Equal(1, confirmed);
        Assert.False(r.open);
        // Confirming runs the callback and closes the form without posting anything to the site.
        Assert.Empty(r.posts);
        Assert.Equal("", r.app.Do(() => r.form.emailText!.text));

        // The registration mode afterwards is whole again.
        r.Show();
        // Both modes share the same controls, so everything that confirm mode changed must be
        // undone: the cancel button, the read-only inputs, the disabled lists and the captions.
        r.app.Do(() =>
        {
            Assert.True(r.form.cancelButton!.gameObject.activeSelf);
            Assert.False(r.form.emailText!.readOnly);
            Assert.True(r.form.stateDropdown!.interactable);
            Assert.Equal((KVXRegister.RegisterTitle, KVXRegister.RegisterCaption), (r.form.titleText!.text, r.form.submitText!.text));
        });
    }

    [Fact]
    public void A_profile_without_a_birthday_leaves_day_and_year_empty_and_the_first_month()
    {
        using var r = new RegistrationRig();
        // Birthday and callback are both null here, and the form must still open. The unknown time
        // zone selects the first entry, as an unknown state does.
        r.app.Do(() => r.form.ShowVerification(new KVXUserData { screenName = "NoBday", timezone = "Nowhere" }, null));
        r.app.RunFrames(1);
        Assert.Equal(("", "", 0, 0), r.app.Do(() => (r.form.bdayDayText!.text, r.form.bdayYearText!.text, r.form.bdayMonthDropdown!.value, r.form.timezoneDropdown!.value)));
    }

    [Fact]
    public void The_choice_lists_show_every_entry_in_order_and_look_codes_up_by_the_shown_text()
    {
        using var r = new RegistrationRig();
        r.app.Do(() =>
        {
            // A blank entry and the twelve months, so an entry's index equals the month's number:
            // "Mar" is 3.
            Assert.Equal(13, r.form.bdayMonthDropdown!.options.Count);
            Assert.Equal("", r.form.bdayMonthDropdown.options[0].text);
            var states = r.form.stateDropdown!.options.Select(o => o.text).ToList();
            // Fifty states and the District of Columbia.
            Assert.Equal(51, states.Count);
            Assert.Equal("Minnesota", states[0]);
            // Minnesota stands first, out of order, so the alphabetical check skips it.
            Assert.Equal(states.Skip(1).OrderBy(s => s, StringComparer.Ordinal), states.Skip(1));
            // Two states sharing a code would make the posted address ambiguous.
            Assert.Equal(51, r.form.states.Select(s => s.code).Distinct().Count());
            Assert.Equal(("Alabama", "Wyoming"), (states[1], states[^1]));
            Assert.Equal("DC", RegistrationChoices.CodeOf(r.form.states, "District of Columbia"));
            // A name that is not in the list gives an empty code instead of an exception.
            Assert.Equal("", RegistrationChoices.CodeOf(r.form.states, "Ontario"));
            Assert.Equal(("Not listed / Prefer not to say", 0), (r.form.genderDropdown!.captionText!.text, r.form.genderDropdown.value));
            Assert.Equal(6, r.form.timezoneDropdown!.options.Count);
        });
    }
}
