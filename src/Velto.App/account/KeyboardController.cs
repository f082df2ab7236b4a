using System.Globalization;
using Velto.Engine;

namespace Velto.App.Account;

/// <summary>
/// The on-screen keyboard of the registration form, for devices whose own keyboard is not used.
/// Each key types its object's name into the input that last had the focus; the keyboard view
/// comes up whenever one of its inputs takes the focus, which each input shows with its focus
/// frame (<see cref="Layout.FieldOutline"/>). The player can switch the whole keyboard off and on
/// (<see cref="Toggle"/>).
/// </summary>
public sealed class KeyboardController : Component
{
    public Button[] numKeys = [];
    public GameObject[] alphabetKeys = [];
    public GameObject[] functionKeys = [];
    /// <summary>The inputs the keyboard types into.</summary>
    public InputField[] inputFields = [];
    /// <summary>The view with the keys.</summary>
    public GameObject? keyboard;
    /// <summary>The input that receives the keys: the one that last had the focus.</summary>
    public InputField? selectedInput;
    public bool isOn = true;

    protected override void Start()
    {
        foreach (var key in numKeys) Bind(key);
        foreach (var key in alphabetKeys.Concat(functionKeys)) Bind(key.GetComponent<Button>());
        keyboard?.SetActive(false);
    }

    private void Bind(Button? key)
    {
        if (key is null) return;
        var typed = key.name;
        key.onClick.AddListener(() => Type(typed));
    }

    protected override void Update()
    {
        foreach (var input in inputFields)
        {
            if (input is not { isFocused: true }) continue;
            selectedInput = input;
            if (keyboard is { activeSelf: false }) keyboard.SetActive(true);
        }
    }

    /// <summary>Adds text at the end of the receiving input (its character limit still holds).</summary>
    public void Type(string text)
    {
        if (selectedInput is not { destroyed: false, readOnly: false } input) return;
        input.text += text;
    }

    public void Space() => Type(" ");

    /// <summary>Takes the last character off the receiving input; an empty input stays as it is.</summary>
    public void Backspace()
    {
        if (selectedInput is not { destroyed: false, readOnly: false } input || input.text.Length == 0) return;
        var starts = StringInfo.ParseCombiningCharacters(input.text);
        input.text = input.text[..starts[^1]];
    }

    public void Hide() => keyboard?.SetActive(false);

    /// <summary>Switches the on-screen keyboard off (its object hidden) or on again.</summary>
    public void Toggle()
    {
        isOn = !isOn;
        gameObject.SetActive(isOn);
    }
}
