/*
 * Checks the phone format twice: PhoneNumberValidator.Format directly on whole texts, and the live
 * field of a RegistrationRig through key presses. The second test plays a list of steps, lets a
 * frame pass after each and compares the text seen then with the expected one. Steps and expected
 * texts are parallel arrays, so a row needs as many of one as of the other.
 */
using Velto.App.Account;
using Velto.Engine;

namespace Velto.App.Tests.Account;

/// <summary>The phone field writes the number as it is typed, deleted and pasted.</summary>
public sealed class PhoneNumberValidatorTests
{
    /// <summary>
    /// The digit count picks the form: up to three follow "(", the fourth brings ") " and the
    /// seventh the hyphen. Leading zeros and other characters are dropped, and digits after the
    /// tenth are cut. A country code counts as a digit, so +1 (612) 555-0199 keeps 1612555019 and
    /// reads (161) 255-5019.
    /// </summary>
    [Theory]
    [InlineData("", "(")]
    [InlineData("0", "(")]
    [InlineData("6", "(6")]
    [InlineData("61", "(61")]
    [InlineData("612", "(612")]
    [InlineData("6125", "(612) 5")]
    [InlineData("61255", "(612) 55")]
    [InlineData("612555", "(612) 555")]
    [InlineData("6125550", "(612) 555-0")]
    [InlineData("61255501", "(612) 555-01")]
    [InlineData("612555019", "(612) 555-019")]
    [InlineData("6125550199", "(612) 555-0199")]
    [InlineData("(612) 555-0199", "(612) 555-0199")]
    [InlineData("612555019987", "(612) 555-0199")]
    [InlineData("0612", "(612")]
    [InlineData("+1 (612) 555-0199", "(161) 255-5019")]
    [InlineData("tel. 6-1-2", "(612")]
    public void The_first_ten_digits_are_written_by_their_count(string text, string shown) =>
        Assert.Equal(shown, PhoneNumberValidator.Format(text));

    /// <summary>Steps: "type:…", "back" (Backspace), "paste:…" (Ctrl+V over the whole text), "home" (caret to the start); the text after each.</summary>
    public static TheoryData<string, string[], string[]> edits => new()
    {
        { "a leading zero shows ( and then goes", ["type:0", "type:6"], ["(", "(6"] },
        {
            "ten digits one by one",
            ["type:6", "type:1", "type:2", "type:5", "type:5", "type:5", "type:0", "type:1", "type:9", "type:9"],
            ["(6", "(61", "(612", "(612) 5", "(612) 55", "(612) 555", "(612) 555-0", "(612) 555-01", "(612) 555-019", "(612) 555-0199"]
        },
        { "an eleventh digit and letters change nothing", ["type:6125550199", "type:7", "type:abc"], ["(612) 555-0199", "(612) 555-0199", "(612) 555-0199"] },
        {
            "deleting from the end takes the formatting with the digit",
            ["type:6125", "back", "back", "back", "back", "back"],
            ["(612) 5", "(612", "(61", "(6", "(", "("]
        },
        { "pasting a written number", ["paste:612-555-0199"], ["(612) 555-0199"] },
        { "pasting over a number replaces it", ["type:952", "paste:+1 612 555 0199"], ["(952", "(161) 255-5019"] },
        { "typing lands at the end whatever the caret did", ["type:612", "home", "type:5"], ["(612", "(612", "(612) 5"] },
    };

    [Theory, MemberData(nameof(edits))]
    public void Typing_deleting_and_pasting_keep_the_number_written(string why, string[] steps, string[] shown)
    {
        // The first column names the row in the test results and has no part in the check.
        _ = why;
        using var r = new RegistrationRig();
        r.Show();
        // Keys go to the selected field, so it is selected first and given a frame to take the
        // focus.
        r.app.Do(() => r.form.phoneText!.Select());
        r.app.RunFrames(1);
        var seen = new List<string>();
        foreach (var step in steps)
        {
            // "back" and "home" are whole words; the others carry their text after the prefix, cut
            // off at 5 characters for "type:" and 6 for "paste:".
            if (step == "back") r.Press(Key.Backspace);
            else if (step == "home") r.Press(Key.Home);
            else if (step.StartsWith("paste:", StringComparison.Ordinal))
            {
                r.app.headless.input.clipboard = step[6..];
                // Selecting everything first makes the paste replace the old number; otherwise the
                // digits of "(952" would stay in front of the pasted ones.
                r.Press(Key.A, ctrl: true);
                r.Press(Key.V, ctrl: true);
            }
            else r.Type(step[5..]);
            // The field gets a frame to rewrite its text before it is read.
            r.app.RunFrames(1);
            seen.Add(r.app.Do(() => r.form.phoneText!.text));
        }
        Assert.Equal(shown, seen);
        // The caret has to end up behind the last character, even after Home, or the next digit
        // would land inside the formatting.
        Assert.True(r.app.Do(() => r.form.phoneText!.caretPosition == r.form.phoneText.text.Length));
        // The longest written form, such as (612) 555-0199, has 14 characters.
        Assert.True(seen.All(s => s.Length <= PhoneNumberValidator.MaxLength));
    }
}
