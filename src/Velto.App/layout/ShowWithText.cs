using Velto.Engine;

namespace Velto.App.Layout;

/// <summary>Draws its object's pictures and texts only while a label has something to say, so an empty panel never shows.</summary>
public sealed class ShowWithText : Component
{
    public Label? text;
    private bool? _shown;

    protected override void LateUpdate()
    {
        var show = text is { text.Length: > 0 };
        if (show == _shown) return;
        _shown = show;
        foreach (var g in GetComponentsInChildren<Graphic>(includeInactive: true)) g.enabled = show;
    }
}
