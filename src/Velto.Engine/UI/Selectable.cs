namespace Velto.Engine;

/// <summary>Colours a selectable multiplies into its target graphic, per state.</summary>
public struct ColorBlock
{
    public Color normalColor;
    public Color highlightedColor;
    public Color pressedColor;
    public Color selectedColor;
    public Color disabledColor;
    public float colorMultiplier;
    /// <summary>Seconds a change of state takes to blend in.</summary>
    public float fadeDuration;

    /// <summary>Plain when idle, a touch lighter on hover, darker when pressed, dimmed when unusable.</summary>
    public static ColorBlock defaultColorBlock => new()
    {
        normalColor = Color.White,
        highlightedColor = new Color(1.08f, 1.08f, 1.08f),
        pressedColor = new Color(0.85f, 0.85f, 0.85f),
        selectedColor = Color.White,
        disabledColor = new Color(0.7f, 0.7f, 0.7f, 0.5f),
        colorMultiplier = 1f,
        fadeDuration = 0.1f,
    };
}

/// <summary>
/// Base of every control the user can press or focus: usable or not, a state (normal, hover,
/// pressed, selected, disabled) shown by tinting its target graphic and growing a little on
/// hover, and a place in the Tab order (reading order of the screen).
/// </summary>
public class Selectable : Component, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler, ISelectHandler, IDeselectHandler
{
    public enum Transition { None, ColorTint }
    public enum SelectionState { Normal, Highlighted, Pressed, Selected, Disabled }

    private bool _interactable = true;
    private SelectionState _state = SelectionState.Normal;
    private Color _fromTint = Color.White, _toTint = Color.White;
    private float _fromScale = 1f, _toScale = 1f;
    private double _changedAt = double.NegativeInfinity;

    public Graphic? targetGraphic;
    public Transition transition = Transition.ColorTint;
    public ColorBlock colors = ColorBlock.defaultColorBlock;
    /// <summary>Size on hover and press relative to normal (drawn only; layout and hits keep the real size).</summary>
    public float hoverScale = 1.03f;
    /// <summary>Whether Tab stops here.</summary>
    public bool tabNavigation = true;

    /// <summary>Whether the keyboard can reach the control as it is now (a kind of control may have nothing to do at times).</summary>
    protected internal virtual bool keyboardReachable => true;

    protected bool isPointerInside { get; private set; }
    protected bool isPointerDown { get; private set; }
    protected bool hasSelection { get; private set; }

    public bool interactable
    {
        get => _interactable;
        set
        {
            if (_interactable == value) return;
            _interactable = value;
            if (!value && gameObject is not null && host.GetSystem<EventSystem>().currentSelectedGameObject == gameObject)
                host.GetSystem<EventSystem>().Park(this);
            EvaluateState();
        }
    }

    public SelectionState currentSelectionState => Compute();

    protected internal override void Awake()
    {
        targetGraphic ??= GetComponent<Graphic>();
    }

    protected internal override void OnEnable() => EvaluateState(instant: true);

    protected internal override void OnDisable()
    {
        isPointerInside = isPointerDown = hasSelection = false;
        EvaluateState(instant: true);
        if (targetGraphic is not null) targetGraphic.tint = Color.White;
    }

    /// <summary>Usable by the user: its own flag and every enclosing canvas group's.</summary>
    public bool IsInteractable()
    {
        if (!_interactable) return false;
        for (var t = transform; t is not null; t = t.parent)
        {
            var g = t.gameObject.GetComponent<CanvasGroup>();
            if (g is { enabled: true })
            {
                if (!g.interactable) return false;
                if (g.ignoreParentGroups) break;
            }
        }
        return true;
    }

    public bool IsActive() => isActiveAndEnabled;

    /// <summary>Gives this control the keyboard focus.</summary>
    public void Select()
    {
        if (IsInteractable() && isActiveAndEnabled) host.GetSystem<EventSystem>().SetSelectedGameObject(gameObject);
    }

    private SelectionState Compute()
    {
        if (!IsInteractable()) return SelectionState.Disabled;
        if (isPointerDown && isPointerInside) return SelectionState.Pressed;
        if (isPointerInside) return SelectionState.Highlighted;
        if (hasSelection) return SelectionState.Selected;
        return SelectionState.Normal;
    }

    protected void EvaluateState(bool instant = false)
    {
        if (gameObject is null) return;
        var s = Compute();
        if (s == _state && !instant) return;
        var now = host.time.unscaledTime;
        var (tint, scale) = Current(now);
        _state = s;
        _fromTint = tint; _fromScale = scale;
        _toTint = TintFor(s); _toScale = s is SelectionState.Highlighted or SelectionState.Pressed ? hoverScale : 1f;
        _changedAt = instant ? double.NegativeInfinity : now;
    }

    private Color TintFor(SelectionState s)
    {
        if (transition == Transition.None) return Color.White;
        var c = s switch
        {
            SelectionState.Highlighted => colors.highlightedColor,
            SelectionState.Pressed => colors.pressedColor,
            SelectionState.Selected => colors.selectedColor,
            SelectionState.Disabled => colors.disabledColor,
            _ => colors.normalColor,
        };
        var m = colors.colorMultiplier <= 0 ? 1f : colors.colorMultiplier;
        return new Color(c.r * m, c.g * m, c.b * m, c.a);
    }

    private (Color tint, float scale) Current(double now)
    {
        var d = colors.fadeDuration;
        var t = d <= 0 ? 1f : (float)Math.Clamp((now - _changedAt) / d, 0, 1);
        // Ease out so the change arrives quickly and settles softly.
        var e = 1f - (1f - t) * (1f - t) * (1f - t);
        return (Color.Lerp(_fromTint, _toTint, e), _fromScale + (_toScale - _fromScale) * e);
    }

    /// <summary>Called while drawing: pushes the current tint to the target graphic and returns the drawn scale.</summary>
    internal float CurrentScale()
    {
        if (Compute() != _state) EvaluateState();
        var (tint, scale) = Current(host.time.unscaledTime);
        if (targetGraphic is { destroyed: false } g) g.tint = tint;
        return scale;
    }

    public virtual void OnPointerEnter(PointerEventData e) { isPointerInside = true; EvaluateState(); }
    public virtual void OnPointerExit(PointerEventData e) { isPointerInside = false; EvaluateState(); }

    public virtual void OnPointerDown(PointerEventData e)
    {
        if (e.button != 0 || !IsInteractable()) return;
        host.GetSystem<EventSystem>().SetSelectedGameObject(gameObject);
        isPointerDown = true;
        EvaluateState();
    }

    public virtual void OnPointerUp(PointerEventData e) { isPointerDown = false; EvaluateState(); }
    public virtual void OnSelect() { hasSelection = true; EvaluateState(); }
    public virtual void OnDeselect() { hasSelection = false; EvaluateState(); }
}

/// <summary>A control that runs its listeners when clicked (or Enter/Space while it has focus).</summary>
public class Button : Selectable, IPointerClickHandler, ISubmitHandler
{
    public UIEvent onClick { get; set; } = new();

    public virtual void OnPointerClick(PointerEventData e)
    {
        if (e.button != 0) return;
        Press();
    }

    public virtual void OnSubmit() => Press();

    private void Press()
    {
        if (!IsActive() || !IsInteractable()) return;
        UISounds.PlayClick(host);
        onClick.Invoke();
    }
}
