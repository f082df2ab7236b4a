namespace Velto.Engine;

/// <summary>
/// A dialog, menu or panel that holds the keyboard while it is on the screen: Tab and the arrows
/// reach only the controls under it, Escape presses its <see cref="cancelButton"/> and runs
/// <see cref="onCancel"/>. When it comes on the screen (shown, or moved in from off the screen)
/// it takes the focus from the control behind it, onto its first control while the keyboard is
/// in use, and gives it back when it goes. Scopes shown over each other hold the keyboard
/// newest first.
/// </summary>
public sealed class FocusScope : Component
{
    internal bool open;
    internal GameObject? returnTo;

    /// <summary>The button Escape presses (the dialog's close or cancel), if any.</summary>
    public Button? cancelButton;

    /// <summary>What Escape does besides pressing <see cref="cancelButton"/>.</summary>
    public UIEvent onCancel { get; set; } = new();

    /// <summary>Shown and at least partly on the screen.</summary>
    internal bool shown
    {
        get
        {
            if (destroyed || !isActiveAndEnabled || transform is not RectTransform rt) return false;
            if (gameObject.GetComponentInParent<Canvas>()?.rootCanvas.visible != true) return false;
            return rt.GetScreenRect().Overlaps(new Rect(0, 0, host.window.width, host.window.height));
        }
    }

    internal void Cancel()
    {
        if (cancelButton is { destroyed: false } b && b.isActiveAndEnabled && b.IsInteractable()) b.OnSubmit();
        onCancel.Invoke();
    }

    protected internal override void OnEnable() => host.GetSystem<EventSystem>().AddScope(this);

    protected internal override void OnDisable() => host.GetSystem<EventSystem>().RemoveScope(this);
}
