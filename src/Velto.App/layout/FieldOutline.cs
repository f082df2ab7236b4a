using Velto.App.Art;
using Velto.Engine;

namespace Velto.App.Layout;

/// <summary>
/// The border of the control on its object (a text input, a drop-down, a button or a check box):
/// the error colour while <see cref="marked"/>, the focus colour while it has the keyboard, its
/// own border otherwise. A marked field stays marked while focused, so the player sees which field
/// the error is about while typing into it.
/// </summary>
public sealed class FieldOutline : Component
{
    public const float FocusWidth = 2f;

    public bool marked;

    private Selectable? _control;
    private Image? _frame;
    private Color _normalColor;
    private float _normalWidth;

    protected override void Awake()
    {
        _control = GetComponent<Selectable>();
        _frame = _control?.targetGraphic as Image;
        if (_frame is null) return;
        _normalColor = _frame.borderColor;
        _normalWidth = _frame.borderWidth;
    }

    private bool Focused() => _control is InputField input
        ? input.isFocused
        : _control is not null && host.GetSystem<EventSystem>().currentSelectedGameObject == gameObject;

    protected override void LateUpdate()
    {
        if (_control is null || _frame is null) return;
        var (color, width) = marked ? (Palette.Error, FocusWidth)
            : Focused() ? (Palette.Secondary, FocusWidth)
            : (_normalColor, _normalWidth);
        _frame.borderColor = color;
        _frame.borderWidth = width;
    }
}
