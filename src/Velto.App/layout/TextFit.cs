using Velto.Engine;

namespace Velto.App.Layout;

/// <summary>
/// Keeps a label's text within its box: at its own size while it fits, at the smaller size when
/// it would run out of the box (a long message under a button near the screen's edge).
/// </summary>
public sealed class TextFit : Component
{
    public Label label = null!;
    public float size;
    public float smallerSize;

    private (string text, float width)? _fitted;

    protected override void LateUpdate()
    {
        var box = label.Rect().rect.size;
        if (_fitted == (label.text, box.X)) return;
        _fitted = (label.text, box.X);
        var needed = Label.MeasureText(label.text, size, box.X, label.bold, label.lineSpacing).Y;
        label.fontSize = needed > box.Y ? smallerSize : size;
    }
}
