using System.Numerics;

namespace Velto.Engine;

/// <summary>
/// Turns the host's pointer and keyboard input into UI events, once per frame before Update:
/// hit testing from the top-most canvas down, hover, press, click (press and release on the same
/// object), drag, wheel, the selected object (keyboard focus) and Tab navigation. The mouse
/// stands in for a touch.
/// </summary>
public sealed class EventSystem : EngineSystem
{
    private readonly PointerEventData _pointer = new();
    private readonly List<GameObject> _hovered = new();
    private readonly List<GameObject> _chain = new();
    private readonly List<Selectable> _selectables = new();
    private readonly List<FocusScope> _scopes = new();
    private Selectable? _parked;
    private readonly List<(int at, GameObject? returnTo)> _closed = new();
    private GameObject? _selected;
    /// <summary>The focused object that lost the focus by being hidden (a button that hides itself as it opens a dialog), until another takes the focus.</summary>
    private GameObject? _hidden;
    private double _lastPressTime = double.NegativeInfinity;
    private Vector2 _lastPressPosition;
    private bool _selecting;

    /// <summary>The event system of the running host.</summary>
    public static EventSystem current => EngineHost.current.GetSystem<EventSystem>();

    public override int order => -100;

    /// <summary>Pixels the pointer must travel with the button held before a drag starts.</summary>
    public float pixelDragThreshold = 6f;

    public PointerEventData pointer => _pointer;

    /// <summary>The focused object; one that was destroyed or hidden has lost the focus.</summary>
    public GameObject? currentSelectedGameObject
    {
        get
        {
            if (_selected is { destroyed: false } s && s.activeInHierarchy) return s;
            if (_selected is { destroyed: false } gone) _hidden = gone;
            _selected = null;
            return null;
        }
    }

    public bool alreadySelecting => _selecting;

    /// <summary>True while the pointer is over a raycast target of some canvas.</summary>
    public bool IsPointerOverGameObject() => _pointer.pointerEnter is { destroyed: false };

    /// <summary>Gives keyboard focus to an object (null clears it); the old one is told first.</summary>
    public void SetSelectedGameObject(GameObject? go)
    {
        if (_selecting) return;
        if (_selected is { destroyed: true }) _selected = null;
        if (go is not null) (_parked, _hidden) = (null, null);
        if (go == _selected) return;
        _selecting = true;
        try
        {
            var old = _selected;
            _selected = go;
            if (old is not null) Execute<IDeselectHandler>(old, static h => h.OnDeselect());
            if (go is not null) Execute<ISelectHandler>(go, static h => h.OnSelect());
        }
        finally { _selecting = false; }
    }

    /// <summary>The top-most raycast target at a screen point.</summary>
    public Graphic? RaycastTop(Vector2 screen)
    {
        foreach (var c in UIRegistry.Of(host).TopFirst())
        {
            var g = c.Raycast(screen);
            if (g is not null) return g;
        }
        return null;
    }

    public override void EarlyUpdate()
    {
        UIRegistry.Of(host).UpdateAll();
        ProcessPointer();
        ProcessKeyboard();
    }

    internal void OnCanvasHidden(Canvas canvas)
    {
        if (_selected is { } s && s.transform.IsChildOf(canvas.transform)) SetSelectedGameObject(null);
        if (_pointer.pointerPress is { } p && p.transform.IsChildOf(canvas.transform)) _pointer.pointerPress = null;
        if (_pointer.pointerDrag is { } d && d.transform.IsChildOf(canvas.transform)) { _pointer.pointerDrag = null; _pointer.dragging = false; }
    }

    // Pointer ---------------------------------------------------------------------------------

    private void ProcessPointer()
    {
        var input = host.input;
        var pos = input.mousePosition;
        var p = _pointer;
        p.delta = pos - p.position;
        p.position = pos;
        p.used = false;
        var hit = RaycastTop(pos);
        var over = hit?.gameObject;
        p.hit = hit;
        UpdateHover(over);
        p.pointerEnter = over;

        if (input.GetMouseButtonDown(0)) Press(over);
        if (input.GetMouseButton(0)) Drag();
        if (input.GetMouseButtonUp(0)) Release(over);

        if (input.mouseWheel != 0 && over is not null)
        {
            p.scrollDelta = new Vector2(0, input.mouseWheel);
            var target = FindHandler<IScrollHandler>(over);
            if (target is not null) Execute<IScrollHandler>(target, h => h.OnScroll(p));
            p.scrollDelta = Vector2.Zero;
        }
    }

    private void UpdateHover(GameObject? over)
    {
        _chain.Clear();
        for (var t = over?.transform; t is not null; t = t.parent) _chain.Add(t.gameObject);
        for (var i = _hovered.Count - 1; i >= 0; i--)
        {
            var g = _hovered[i];
            if (_chain.Contains(g)) continue;
            _hovered.RemoveAt(i);
            if (!g.destroyed) Execute<IPointerExitHandler>(g, h => h.OnPointerExit(_pointer));
        }
        for (var i = _chain.Count - 1; i >= 0; i--)
        {
            var g = _chain[i];
            if (_hovered.Contains(g)) continue;
            _hovered.Add(g);
            Execute<IPointerEnterHandler>(g, h => h.OnPointerEnter(_pointer));
        }
    }

    private void Press(GameObject? over)
    {
        var p = _pointer;
        p.pressPosition = p.position;
        p.eligibleForClick = true;
        p.dragging = false;
        p.button = 0;

        // A press somewhere else takes the keyboard focus away from the selected object.
        focusVisible = false;
        var selectTarget = FindHandler<ISelectHandler>(over);
        if (selectTarget != currentSelectedGameObject) SetSelectedGameObject(null);

        var down = FindHandler<IPointerDownHandler>(over);
        if (down is not null) Execute<IPointerDownHandler>(down, h => h.OnPointerDown(p));
        p.pointerPress = down ?? FindHandler<IPointerClickHandler>(over);
        p.pointerDrag = FindHandler<IDragHandler>(over);
        // Presses in quick succession on one spot count up (a double tap reads 2).
        var now = host.time.unscaledTime;
        p.clickCount = now - _lastPressTime < 0.3 && Vector2.Distance(p.position, _lastPressPosition) < pixelDragThreshold ? p.clickCount + 1 : 1;
        _lastPressTime = now;
        _lastPressPosition = p.position;
    }

    private void Drag()
    {
        var p = _pointer;
        if (p.pointerDrag is not { destroyed: false } drag) return;
        if (!p.dragging && Vector2.Distance(p.position, p.pressPosition) >= pixelDragThreshold)
        {
            p.dragging = true;
            Execute<IBeginDragHandler>(drag, h => h.OnBeginDrag(p));
            // Dragging a list by one of its buttons scrolls the list and does not click the button.
            if (p.pointerPress is { } press && press != drag)
            {
                Execute<IPointerUpHandler>(press, h => h.OnPointerUp(p));
                p.pointerPress = null;
                p.eligibleForClick = false;
            }
        }
        if (p.dragging && p.delta != Vector2.Zero) Execute<IDragHandler>(drag, h => h.OnDrag(p));
    }

    private void Release(GameObject? over)
    {
        var p = _pointer;
        if (p.pointerPress is { destroyed: false } press)
        {
            Execute<IPointerUpHandler>(press, h => h.OnPointerUp(p));
            var click = FindHandler<IPointerClickHandler>(over);
            if (p.eligibleForClick && click == press) Execute<IPointerClickHandler>(press, h => h.OnPointerClick(p));
        }
        if (p.dragging && p.pointerDrag is { destroyed: false } drag) Execute<IEndDragHandler>(drag, h => h.OnEndDrag(p));
        p.pointerPress = null;
        p.pointerDrag = null;
        p.dragging = false;
        p.eligibleForClick = false;
    }

    // Keyboard --------------------------------------------------------------------------------

    /// <summary>
    /// True while the user works the UI from the keyboard (since the last Tab, arrow or Escape
    /// that moved the focus, until the next pointer press): the focused control shows its ring.
    /// </summary>
    public bool focusVisible { get; private set; }

    /// <summary>The scope holding the keyboard (the last one shown that is still on the screen), or null.</summary>
    public FocusScope? activeScope
    {
        get
        {
            for (var i = _scopes.Count - 1; i >= 0; i--)
                if (_scopes[i].open) return _scopes[i];
            return null;
        }
    }

    internal void AddScope(FocusScope scope)
    {
        if (!_scopes.Contains(scope)) _scopes.Add(scope);
    }

    /// <summary>
    /// A scope hidden or destroyed gives the focus back at the next frame, once whatever closed
    /// it has finished (the control to return to may come back in the same step).
    /// </summary>
    internal void RemoveScope(FocusScope scope)
    {
        if (scope.open)
        {
            scope.open = false;
            if (currentSelectedGameObject is { } s && s.transform.IsChildOf(scope.transform)) SetSelectedGameObject(null);
            _closed.Add((_scopes.IndexOf(scope), scope.returnTo));
            scope.returnTo = null;
        }
        _scopes.Remove(scope);
    }

    /// <summary>
    /// Scopes that came onto the screen since the last frame take the keyboard (the newest on
    /// top), and those that left it give the focus back to the control it had before.
    /// </summary>
    private void UpdateScopes()
    {
        // A dialog that comes on as another goes (a PIN pad giving way to the page it opens) takes
        // over the first one's opener, so the focus goes back there when the last of them closes.
        GameObject? handOn = null;
        var replacing = _closed.Count > 0 && _scopes.Exists(static s => !s.open && s.shown);
        foreach (var (at, returnTo) in _closed)
            if (replacing && currentSelectedGameObject is null) handOn ??= returnTo;
            else GiveBack(at, returnTo);
        _closed.Clear();
        for (var i = 0; i < _scopes.Count; i++)
        {
            var scope = _scopes[i];
            if (!scope.open || scope.shown) continue;
            scope.open = false;
            if (currentSelectedGameObject is { } s && s.transform.IsChildOf(scope.transform)) SetSelectedGameObject(null);
            GiveBack(i, scope.returnTo);
            scope.returnTo = null;
        }
        for (var i = 0; i < _scopes.Count; i++)
        {
            var scope = _scopes[i];
            if (scope.open || !scope.shown) continue;
            _scopes.RemoveAt(i);
            _scopes.Add(scope);
            i--;
            scope.open = true;
            // The control that opened it; else the opener of the dialog it replaces; else the
            // control that hid itself as it opened it.
            var before = currentSelectedGameObject;
            scope.returnTo = before is not null && !before.transform.IsChildOf(scope.transform) ? before
                : handOn ?? (_hidden is { destroyed: false } h && !h.transform.IsChildOf(scope.transform) ? h : null);
            handOn = _hidden = null;
            // The control behind the scope must not go on taking Enter while the scope is open.
            if (scope.returnTo is not null) SetSelectedGameObject(null);
            if (focusVisible && currentSelectedGameObject is null) Navigate(1);
        }
    }

    /// <summary>The focus back to <paramref name="returnTo"/> after the scope at <paramref name="at"/> in the stack closed, unless a scope above it still holds the keyboard.</summary>
    private void GiveBack(int at, GameObject? returnTo)
    {
        for (var i = Math.Max(0, at); i < _scopes.Count; i++)
            if (_scopes[i].open) return;
        if (currentSelectedGameObject is not null) return;
        if (returnTo is { destroyed: false } r && r.activeInHierarchy && r.GetComponent<Selectable>() is { } control)
        {
            // A control out of use for the moment (a list item while its registration runs) gets the focus once it is usable.
            if (Usable(control)) SetSelectedGameObject(r);
            else if (focusVisible) _parked = control;
        }
        else if (focusVisible) Navigate(1);
    }

    private void ProcessKeyboard()
    {
        var input = host.input;
        UpdateScopes();
        if (_parked is { } parked && currentSelectedGameObject is null)
        {
            if (parked.destroyed) _parked = null;
            else if (focusVisible && Usable(parked)) SetSelectedGameObject(parked.gameObject);
        }
        // A control outside the holding scope keeps a focus the pointer gave it (a menu beside the
        // chat does not stop typing in the chat); Tab and the arrows still go into the scope.
        var selected = currentSelectedGameObject;
        var consumed = false;
        if (selected is not null)
        {
            foreach (var c in selected.components.ToArray())
                if (c is IKeyboardHandler k && c.isActiveAndEnabled)
                {
                    try { consumed |= k.OnKeyboard(input); }
                    catch (Exception e) { host.log.Error($"{c.GetType().Name} :: keyboard handling failed on '{selected.name}': {e}"); }
                }
        }
        foreach (var key in input.keysPressed)
        {
            switch (key.key)
            {
                case Key.Tab:
                    Navigate(key.shift ? -1 : 1);
                    break;
                case Key.Enter or Key.KeypadEnter or Key.Space when !consumed:
                    if (currentSelectedGameObject is { } s) Execute<ISubmitHandler>(s, static h => h.OnSubmit());
                    break;
                case Key.Left when !consumed: Move(new Vector2(-1, 0)); break;
                case Key.Right when !consumed: Move(new Vector2(1, 0)); break;
                case Key.Up when !consumed: Move(new Vector2(0, -1)); break;
                case Key.Down when !consumed: Move(new Vector2(0, 1)); break;
                case Key.Escape when !consumed:
                    if (activeScope is { } top) { focusVisible = true; top.Cancel(); }
                    break;
            }
        }
    }

    private bool Usable(Selectable? s)
    {
        if (s is null || !s.tabNavigation || !s.keyboardReachable || !s.isActiveAndEnabled || !s.IsInteractable()) return false;
        if (activeScope is { } scope && !s.transform.IsChildOf(scope.transform)) return false;
        // A control faded out to nothing is hidden even though it is still there.
        for (var t = s.transform; t is not null; t = t.parent)
            if (t.gameObject.GetComponent<CanvasGroup>() is { enabled: true, alpha: <= 0f }) return false;
        return s.transform is RectTransform && KeyboardOrder.PlaceOf(s).Overlaps(new Rect(0, 0, host.window.width, host.window.height));
    }

    /// <summary>The controls the keyboard can reach now: those of the holding scope, or of every visible canvas.</summary>
    private void CollectUsable()
    {
        _selectables.Clear();
        foreach (var c in UIRegistry.Of(host).TopFirst()) c.CollectSelectables(_selectables);
        _selectables.RemoveAll(s => !Usable(s));
    }

    /// <summary>
    /// Moves the keyboard focus to the next (or previous) usable control in reading order of the
    /// screen: rows from the top, left to right within a row. The controls of a scrolling list
    /// count as one block at the list's place, in their list order.
    /// </summary>
    public void Navigate(int direction)
    {
        CollectUsable();
        if (_selectables.Count == 0) return;
        var ordered = KeyboardOrder.Reading(_selectables);
        var current = currentSelectedGameObject;
        var idx = current is null ? -1 : ordered.FindIndex(s => s.gameObject == current);
        var n = ordered.Count;
        if (idx < 0 && current is null && _parked is { destroyed: false } parked && parked.transform is RectTransform && parked.gameObject.activeInHierarchy
            && !_selectables.Contains(parked) && (activeScope is not { } scope || parked.transform.IsChildOf(scope.transform)))
        {
            // On from where the control that went out of use stood.
            _selectables.Add(parked);
            var withParked = KeyboardOrder.Reading(_selectables);
            var at = withParked.IndexOf(parked);
            var after = direction > 0 ? withParked.Skip(at + 1).Concat(withParked.Take(at)) : withParked.Take(at).Reverse().Concat(withParked.Skip(at + 1).Reverse());
            FocusByKeyboard(after.First());
            return;
        }
        var next = idx < 0 ? (direction > 0 ? 0 : n - 1) : ((idx + direction) % n + n) % n;
        FocusByKeyboard(ordered[next]);
    }

    /// <summary>
    /// The focused control went out of use: it loses the focus, but while the keyboard is in use
    /// it keeps its place, so Tab goes on from there and the focus comes back to it when it is
    /// usable again (a play button between rounds) unless the focus went elsewhere meanwhile.
    /// </summary>
    internal void Park(Selectable control)
    {
        var keyboard = focusVisible;
        SetSelectedGameObject(null);
        if (keyboard) _parked = control;
    }

    /// <summary>Moves the keyboard focus to the nearest usable control in a screen direction (y down); stays put when there is none.</summary>
    public void Move(Vector2 direction)
    {
        CollectUsable();
        if (_selectables.Count == 0) return;
        var current = currentSelectedGameObject?.GetComponent<Selectable>();
        if (current is null || !_selectables.Contains(current))
        {
            FocusByKeyboard(KeyboardOrder.Reading(_selectables)[0]);
            return;
        }
        if (KeyboardOrder.Nearest(current, _selectables, direction) is { } next) FocusByKeyboard(next);
        else focusVisible = true;
    }

    private void FocusByKeyboard(Selectable s)
    {
        focusVisible = true;
        SetSelectedGameObject(s.gameObject);
        for (var t = s.transform.parent; t is not null; t = t.parent)
            if (t.gameObject.GetComponent<ScrollRect>() is { enabled: true } scroll && s.transform is RectTransform rt) scroll.ScrollIntoView(rt);
    }

    // Dispatch --------------------------------------------------------------------------------

    /// <summary>The object itself or its nearest ancestor with an enabled handler of kind <typeparamref name="T"/>.</summary>
    public static GameObject? FindHandler<T>(GameObject? go) where T : class
    {
        for (var t = go?.transform; t is not null; t = t.parent)
            foreach (var c in t.gameObject.components)
                if (c is T && c.isActiveAndEnabled) return t.gameObject;
        return null;
    }

    private void Execute<T>(GameObject go, Action<T> call) where T : class
    {
        foreach (var c in go.components.ToArray())
        {
            if (c is not T h || !c.isActiveAndEnabled) continue;
            try { call(h); }
            catch (Exception e) { host.log.Error($"{c.GetType().Name} :: {typeof(T).Name} failed on '{go.name}': {e}"); }
        }
    }
}
