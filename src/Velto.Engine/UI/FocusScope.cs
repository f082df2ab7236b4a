namespace Velto.Engine;

/// <summary>
/// A dialog, menu or panel that holds the keyboard while it is shown: Tab and the arrows reach
/// only the controls under it, Escape runs <see cref="onCancel"/> (closing it, as its owner
/// decides). When it opens it takes the focus from the control behind it (onto its first control
/// while the keyboard is in use) and gives it back when it closes. Scopes open over each other
/// hold the keyboard last-opened first.
/// </summary>
public sealed class FocusScope : Component
{
    private GameObject? _returnTo;

    /// <summary>What Escape does while this scope holds the keyboard.</summary>
    public UIEvent onCancel { get; set; } = new();

    protected internal override void OnEnable()
    {
        var events = host.GetSystem<EventSystem>();
        var before = events.currentSelectedGameObject;
        _returnTo = before is not null && !before.transform.IsChildOf(transform) ? before : null;
        events.PushScope(this);
    }

    protected internal override void OnDisable()
    {
        var events = host.GetSystem<EventSystem>();
        events.PopScope(this, _returnTo);
        _returnTo = null;
    }
}
