using System.Globalization;
using Velto.Engine;

namespace Velto.App.Account;

/// <summary>
/// The registration form's phone field: digits only, and the number written as the player types,
/// "(612) 555-0199" once all ten digits are in. Whatever reaches the field (typing, deleting,
/// pasting, the on-screen keyboard) is rebuilt from its first ten digits.
/// </summary>
public sealed class PhoneNumberValidator : Component
{
    /// <summary>Ten digits with their parentheses, blank and hyphen.</summary>
    public const int MaxLength = 14;

    /// <summary>The pattern for a number of 1 to 10 digits (# = one digit).</summary>
    private static readonly string[] Patterns =
    [
        "{0:(#}", "{0:(##}", "{0:(###}", "{0:(###) #}", "{0:(###) ##}", "{0:(###) ###}",
        "{0:(###) ###-#}", "{0:(###) ###-##}", "{0:(###) ###-###}", "{0:(###) ###-####}",
    ];

    public InputField? inputField;

    protected override void Awake()
    {
        if (inputField is null) return;
        inputField.characterLimit = MaxLength;
        inputField.contentType = InputField.ContentType.IntegerNumber;
        inputField.onValueChanged.AddListener(Rebuild);
    }

    protected override void Update()
    {
        // The number is written from its end, so the caret stays there.
        if (inputField is { isFocused: true } f && f.caretPosition != f.text.Length) f.MoveTextEnd();
    }

    private void Rebuild(string text)
    {
        if (inputField is null || !enabled) return;
        var formatted = Format(text);
        if (formatted == text) return;
        // Setting the formatted text reports one more change, which formats to itself. The caret
        // goes to the end at once: the next key of the same frame is typed after this one.
        inputField.text = formatted;
        inputField.MoveTextEnd();
    }

    /// <summary>
    /// The first ten digits read as a number (so leading zeros go) and written by their count;
    /// no digits read as the number 0, which shows "(".
    /// </summary>
    public static string Format(string text)
    {
        var digits = new string((text ?? "").Where(char.IsAsciiDigit).Take(10).ToArray());
        var number = digits.Length == 0 ? 0L : long.Parse(digits, NumberStyles.None, CultureInfo.InvariantCulture);
        var count = number == 0 ? 1 : number.ToString(CultureInfo.InvariantCulture).Length;
        return string.Format(CultureInfo.InvariantCulture, Patterns[count - 1], number);
    }
}
