/*
 * Uses InputField as a person would, with clicks, typed text, key presses and the clipboard, then
 * checks the text, caret, events and draw commands. Typing goes to the focused field, so tests
 * click it or call ActivateInputField first. Caret positions and limits count UTF-16 units of the
 * string, while editing moves over whole visible characters. Focus is taken by a click, a call or
 * Tab, and given up by Enter, Escape, Tab or a click elsewhere, which also ends the edit.
 */
using System.Numerics;
using Velto.Engine;

namespace Velto.Engine.Tests.UiTests;

public class InputFieldTests
{
    /// <summary>
    /// Builds a field with the placeholder "Enter text" inside t.Do. The position is an offset from
    /// the screen's centre with y pointing up, which decides the Tab order when there are two
    /// fields.
    /// </summary>
    private static InputField Field(UiTestHost t, Vector2 pos, string name = "Input", InputField.ContentType type = InputField.ContentType.Standard) => t.Do(() =>
    {
        var f = UI.InputField(t.root, "Enter text", name, type);
        f.Rect().anchoredPosition = pos;
        return f;
    });

    [Fact]
    public void Typing_caret_moves_and_deletes()
    {
        using var t = new UiTestHost();
        var f = Field(t, Vector2.Zero);
        var changes = new List<string>();
        t.Do(() => f.onValueChanged.AddListener(changes.Add));
        t.Click(f);
        Assert.True(f.isFocused);
        t.Type("hello");
        Assert.Equal(("hello", 5), (f.text, f.caretPosition));
        // Two steps left take the caret from 5 to 3. Backspace then removes the second l, at index
        // 2, and leaves the caret at 2.
        t.Press(Key.Left); t.Press(Key.Left);
        t.Press(Key.Backspace);
        Assert.Equal(("helo", 2), (f.text, f.caretPosition));
        // Delete removes the character after the caret, so the h goes and the caret stays at 0.
        t.Press(Key.Home); t.Press(Key.Delete);
        Assert.Equal(("elo", 0), (f.text, f.caretPosition));
        t.Press(Key.Backspace); // nothing before the caret
        t.Press(Key.End); t.Press(Key.Right); t.Press(Key.Delete); // nothing after it
        t.Type("!");
        Assert.Equal("elo!", f.text);
        // One entry for each real change: caret moves and deletions that found nothing must not
        // raise the event.
        Assert.Equal(new[] { "h", "he", "hel", "hell", "hello", "helo", "elo", "elo!" }, changes);
    }

    [Fact]
    public void Emoji_and_marks_are_edited_as_whole_characters()
    {
        using var t = new UiTestHost();
        var f = Field(t, Vector2.Zero);
        t.Click(f);
        // In UTF-16 units this is 1 + 2 + 2 + 2 + 1 = 8, so the caret may stand at 0, 1, 3, 5, 7
        // and 8 only.
        t.Type("a😀❤️e\u0301日");
        Assert.Equal("a😀❤️e\u0301日", f.text);
        t.Press(Key.Left); t.Press(Key.Left);
        Assert.Equal(5, f.caretPosition); // before the accented e, past the heart and its selector
        // Removes the heart together with its selector, two units, and the caret goes from 5 to 3.
        t.Press(Key.Backspace);
        Assert.Equal("a😀e\u0301日", f.text);
        // Left jumps over the emoji from 3 to 1, and Delete then takes both halves of its pair.
        t.Press(Key.Left); t.Press(Key.Delete);
        Assert.Equal(("ae\u0301日", 1), (f.text, f.caretPosition));
        t.Press(Key.Right);
        Assert.Equal(3, f.caretPosition);
        // A limit that falls inside a pair keeps the whole character out.
        t.Do(() => { f.text = ""; f.characterLimit = 3; });
        // The x and one emoji fill the three units, so the second emoji is refused whole.
        t.Type("x😀😀");
        Assert.Equal("x😀", f.text);
        // The limit is lifted first so that all four units can be assigned. Lowering it to 3 would
        // split the second pair, so the text is cut back to two units.
        t.Do(() => { f.characterLimit = 0; f.text = "😀😀"; f.characterLimit = 3; });
        Assert.Equal("😀", f.text);
    }

    /// <summary>
    /// Each row holds the type, what is typed and what remains. A minus counts only at the start
    /// and a decimal point only once. Names get capitals at word starts and single spaces, but the
    /// letter after an apostrophe stays small. An address keeps one @ and no double dots. Standard
    /// text drops tabs and control characters.
    /// </summary>
    public static TheoryData<InputField.ContentType, string, string> filters => new()
    {
        { InputField.ContentType.IntegerNumber, "-12a3-4", "-1234" },
        { InputField.ContentType.IntegerNumber, "7-", "7" },
        { InputField.ContentType.DecimalNumber, "1.2.3,4x", "1.234" },
        { InputField.ContentType.Alphanumeric, "ab c_1!", "abc1" },
        { InputField.ContentType.Name, "john  o'neil-smith", "John O'neil-smith" },
        { InputField.ContentType.EmailAddress, "a b@c@d..e", "ab@cd.e" },
        { InputField.ContentType.Pin, "12ab34", "1234" },
        { InputField.ContentType.Standard, "a\tb\u0001c", "abc" },
    };

    [Theory, MemberData(nameof(filters))]
    public void Typed_characters_are_filtered_by_content_type(InputField.ContentType type, string typed, string expected)
    {
        using var t = new UiTestHost();
        var f = Field(t, Vector2.Zero, type: type);
        t.Do(() => f.ActivateInputField());
        // Characters arrive one at a time, so the filter judges each against the text already in
        // the field, as with the second @ or a repeated space.
        t.Type(typed);
        Assert.Equal(expected, f.text);
    }

    [Fact]
    public void Limit_and_paste_respect_the_content_type()
    {
        using var t = new UiTestHost();
        var f = Field(t, Vector2.Zero, type: InputField.ContentType.IntegerNumber);
        // Filtering has to come before the limit: the clipboard gives 12345, cut to 1234. Cutting
        // to four characters first would leave only 12.
        t.Do(() => { f.characterLimit = 4; f.ActivateInputField(); t.h.input.clipboard = "1x2\n3 45"; });
        t.Press(Key.V, ctrl: true);
        Assert.Equal("1234", f.text);
        t.Type("9");
        Assert.Equal("1234", f.text);
        // Text set from code is held to the limit as well, not only typed or pasted text.
        t.Do(() => { f.text = "987654"; });
        Assert.Equal("9876", f.text);
        // A huge paste into an unlimited field goes in whole.
        t.Do(() => { f.characterLimit = 0; f.text = ""; t.h.input.clipboard = string.Concat(Enumerable.Repeat("1234567890", 5_000)); });
        t.Press(Key.V, ctrl: true);
        Assert.Equal(50_000, f.text.Length);
        t.Click(f);
        // Lowering the limit trims the existing text at once, here from 50,000 characters to the
        // first four, while the field is being edited.
        t.Do(() => { f.characterLimit = 4; });
        Assert.Equal("1234", f.text);

        // Read-only has to stop deletion as well as typing, so both are tried.
        t.Do(() => f.readOnly = true);
        t.Press(Key.Backspace);
        t.Type("1");
        Assert.Equal("1234", f.text);
    }

    [Fact]
    public void Password_shows_dots_and_placeholder_shows_only_while_empty()
    {
        using var t = new UiTestHost();
        var f = Field(t, Vector2.Zero, type: InputField.ContentType.Password);
        // The placeholder is the only text drawn while the field is empty.
        Assert.Equal(new[] { "Enter text" }, t.Draw(DrawKind.Text).Select(c => c.text));
        t.Do(() => f.ActivateInputField());
        t.Type("s3cret");
        Assert.Equal("s3cret", f.text);
        // One dot for each of the six characters, and no placeholder. Only the drawing is masked;
        // the text property keeps the real value.
        Assert.Equal(new[] { "••••••" }, t.Draw(DrawKind.Text).Select(c => c.text));
        // Everything is selected first, since copy and cut would otherwise have nothing to act on
        // and the checks below would prove nothing.
        t.Press(Key.A, ctrl: true);
        t.Press(Key.C, ctrl: true); // a password is never copied or cut out
        t.Press(Key.X, ctrl: true);
        Assert.Equal("", t.h.input.clipboard);
        Assert.Equal("s3cret", f.text);
    }

    [Fact]
    public void Selection_by_shift_arrows_and_select_all_is_replaced_cut_and_copied()
    {
        using var t = new UiTestHost();
        // Placed above the second field, so that Tab leads from this one to the other.
        var first = Field(t, new Vector2(0, 100), "First");
        var f = Field(t, Vector2.Zero, "Second");
        t.Do(() => f.text = "hello world");
        t.Click(first);
        t.Press(Key.Tab); // focusing by Tab selects everything: typing replaces it
        Assert.Equal("hello world", t.Do(() => f.selectedText));
        t.Type("good day");
        Assert.Equal(("good day", 8), (f.text, f.caretPosition));

        // Three steps from 8 to 5 select "day". The caret end of the selection moves and the other
        // end stays.
        t.Press(Key.Left, shift: true); t.Press(Key.Left, shift: true); t.Press(Key.Left, shift: true);
        Assert.Equal("day", t.Do(() => f.selectedText));
        t.Press(Key.C, ctrl: true);
        Assert.Equal("day", t.h.input.clipboard);
        // With a selection, Backspace removes all of it and not just one character, which leaves
        // the trailing space.
        t.Press(Key.Backspace);
        Assert.Equal("good ", f.text);

        // The caret is at the end of "good ", so Shift+Home selects the whole text and the cut
        // empties the field.
        t.Press(Key.Home, shift: true);
        t.Press(Key.X, ctrl: true);
        Assert.Equal(("", "good "), (f.text, t.h.input.clipboard));
        // The second paste goes in after the first, as each leaves the caret behind what it
        // inserted. That makes the ten characters checked below.
        t.Press(Key.V, ctrl: true); t.Press(Key.V, ctrl: true);
        Assert.Equal("good good ", f.text);

        t.Press(Key.A, ctrl: true);
        t.Press(Key.Right); // an arrow without Shift drops the selection at its end
        Assert.False(f.hasTextSelection);
        Assert.Equal(10, f.caretPosition);
        t.Press(Key.Home); t.Press(Key.Right, shift: true);
        // Other parts of the field are rectangles too, so the highlight is picked out by its
        // colour.
        var highlight = Assert.Single(t.Draw(DrawKind.Rect), r => r.color == f.selectionColor);
        Assert.InRange(highlight.dest.width, 5, 20); // one letter wide
    }

    [Fact]
    public void Enter_submits_Escape_and_leaving_end_the_edit()
    {
        using var t = new UiTestHost();
        var f = Field(t, Vector2.Zero);
        var log = new List<string>();
        t.Do(() =>
        {
            // Both events write to one list, so the check also fixes their order: submit comes
            // before end.
            f.onSubmit.AddListener(s => log.Add("submit:" + s));
            f.onEndEdit.AddListener(s => log.Add("end:" + s));
        });
        t.Click(f);
        t.Type("abc");
        t.Press(Key.Enter);
        Assert.False(f.isFocused);
        Assert.Equal(new[] { "submit:abc", "end:abc" }, log);

        log.Clear();
        t.Click(f);
        // Escape ends the edit without submitting, and so does the click elsewhere further down.
        t.Press(Key.Escape);
        Assert.Equal(new[] { "end:abc" }, log);

        log.Clear();
        t.Click(f);
        t.Click(new Vector2(5, 5)); // a click elsewhere
        Assert.Equal(new[] { "end:abc" }, log);
        Assert.False(f.isFocused);
    }

    [Fact]
    public void Tab_moves_between_inputs_and_Shift_Tab_goes_back()
    {
        using var t = new UiTestHost();
        var email = Field(t, new Vector2(0, 100), "Email");
        var pass = Field(t, new Vector2(0, 0), "Password", InputField.ContentType.Password);
        var ended = new List<string>();
        // Tabbing away must end the edit with the text typed so far, just as a click elsewhere
        // does.
        t.Do(() => email.onEndEdit.AddListener(ended.Add));
        t.Click(email);
        t.Type("me@x.org");
        t.Press(Key.Tab);
        Assert.True(pass.isFocused);
        Assert.False(email.isFocused);
        Assert.Equal(new[] { "me@x.org" }, ended);
        t.Type("pw");
        // Focusing by Tab selects everything, but as nothing is typed afterwards both texts must
        // stay as they were.
        t.Press(Key.Tab, shift: true);
        Assert.True(email.isFocused);
        Assert.Equal(("me@x.org", "pw"), (email.text, pass.text));
    }

    [Fact]
    public void Caret_blinks_follows_typing_and_a_click_places_it()
    {
        using var t = new UiTestHost();
        var f = Field(t, Vector2.Zero);
        t.Do(() => f.text = "abcdef");
        t.Click(f);
        // The caret is recognised as the one rectangle at most 2 pixels wide. Assert.Single makes
        // this fail when the caret is hidden, so it is read right after a key press.
        float CaretX() => Assert.Single(t.Draw(DrawKind.Rect), r => r.dest.width <= 2).dest.x;
        t.Press(Key.End);
        var atEnd = CaretX();
        t.Press(Key.Home);
        var atStart = CaretX();
        Assert.True(atEnd - atStart > 50);

        t.Frame(40); // about 0.67 s: in the dark half of a 1.18 s blink
        Assert.DoesNotContain(t.Draw(DrawKind.Rect), r => r.dest.width <= 2);
        t.Press(Key.Right); // moving shows it again
        Assert.Single(t.Draw(DrawKind.Rect), r => r.dest.width <= 2);

        // The text command's x is where the first letter starts. Two pixels further is in that
        // letter's left part, so the caret goes before it and not after.
        var textLeft = t.Draw(DrawKind.Text).Single().dest.x;
        t.Click(new Vector2(textLeft + 2, 360));
        Assert.Equal(0, f.caretPosition);
    }

    [Fact]
    public void Long_text_scrolls_to_keep_the_caret_in_the_field()
    {
        using var t = new UiTestHost();
        var f = Field(t, Vector2.Zero);
        t.Do(() => f.ActivateInputField());
        // Sixty wide letters are far more than the field can show, so the text has to scroll while
        // typing.
        t.Type(new string('w', 60));
        // The text component's rectangle is the visible area that the caret must stay in.
        var fieldRect = t.Do(() => f.textComponent!.Rect().GetScreenRect());
        var caret = Assert.Single(t.Draw(DrawKind.Rect), r => r.dest.width <= 2);
        Assert.InRange(caret.dest.x, fieldRect.xMin, fieldRect.xMax);
        Assert.True(t.Draw(DrawKind.Text).Single().dest.x < fieldRect.xMin); // the start slid out to the left
        t.Press(Key.Home);
        // Home scrolls all the way back: the text starts at the area's left edge again, compared
        // to the whole pixel.
        Assert.Equal(fieldRect.xMin, t.Draw(DrawKind.Text).Single().dest.x, 0);
    }
}
