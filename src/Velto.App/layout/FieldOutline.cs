using Velto.App.Art;
using Velto.Engine;

namespace Velto.App.Layout;

/// <summary>
/// The border of the text input on its object: the error colour while <see cref="marked"/>, the
/// focus colour while it has the keyboard, the panel border otherwise. A marked field stays marked
/// while focused, so the player sees which field the error is about while typing into it.
/// </summary>
public sealed class FieldOutline : Component
{
    public const float FocusWidth = 2f;
    public const float NormalWidth = 1f;

    public bool marked;

    private InputField? _field;
    private Image? _background;

    protected override void Awake()
    {
        _field = GetComponent<InputField>();
        _background = _field?.targetGraphic as Image;
    }

    protected override void LateUpdate()
    {
        if (_field is null || _background is null) return;
        var (color, width) = marked ? (Palette.Error, FocusWidth)
            : _field.isFocused ? (Palette.Secondary, FocusWidth)
            : (Palette.PanelBorder, NormalWidth);
        _background.borderColor = color;
        _background.borderWidth = width;
    }
}
