using Velto.Engine;

namespace Velto.App.Layout;

/// <summary>
/// A view over the rest of the screen: while it is shown, the controls behind it (under the
/// canvas groups given) can be neither pressed nor reached with Tab.
/// </summary>
public sealed class ModalView : Component
{
    public CanvasGroup[] behind = [];

    protected override void OnEnable() => SetBehind(false);

    protected override void OnDisable() => SetBehind(true);

    private void SetBehind(bool usable)
    {
        foreach (var group in behind)
            if (group is { destroyed: false }) group.interactable = usable;
    }
}
