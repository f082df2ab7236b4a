using Velto.Engine;

namespace Velto.App.Start;

/// <summary>Empties its text input when the input is selected while it holds text.</summary>
public class ClearLocationInput : Component
{
    public InputField? inputField;

    protected override void Awake()
    {
        inputField ??= GetComponent<InputField>();
        inputField?.onSelect.AddListener(OnSelected);
    }

    protected override void OnDestroy() => inputField?.onSelect.RemoveListener(OnSelected);

    private void OnSelected(string text)
    {
        if (inputField is not null && inputField.text.Length > 0) inputField.text = "";
    }
}
