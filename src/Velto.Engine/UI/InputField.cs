/*
 * Holds one line of editable text with a caret and a selection, filters what is typed or pasted
 * into it, and keeps a label, a placeholder and a drawn caret in step. Keyboard edits run from
 * OnKeyboard through Insert or a delete to Replace, while assignments from code go through
 * SetText; both end in SyncLabels and then onValueChanged. Taking the focus sets _focused, which
 * gates the keys, the caret and the scrolling until DeactivateInputField clears it. After layout
 * PostLayout scrolls the label, and InputCaret reads that scroll and CaretPixelX to place the
 * caret or the selection.
 */
using System.Numerics;
using System.Text;

namespace Velto.Engine;

/// <summary>
/// A single-line text input: focus by click or Tab, a blinking caret moved with Left/Right/Home/End,
/// Backspace/Delete, Ctrl+V paste, typed characters filtered by the content type and the
/// character limit, Enter submits, Escape or leaving the field ends the edit.
/// </summary>
public class InputField : Selectable, IKeyboardHandler, ISubmitHandler, ICanvasElement
{
    public enum ContentType { Standard, IntegerNumber, DecimalNumber, Alphanumeric, Name, EmailAddress, Password, Pin }

    private string _text = "";
    /// <summary>
    /// _caret and _anchor are UTF-16 indexes into _text, from 0 to its length, and the selection is
    /// whatever lies between them. Code that shortens _text must clamp both, or selectedText would
    /// slice out of range.
    /// </summary>
    private int _caret;
    private int _anchor;
    private int _characterLimit;
    private double _blinkStart;
    private bool _focused;
    private Label? _textComponent;

    /// <summary>The label that shows the text (it is switched to plain text).</summary>
    public Label? textComponent
    {
        get => _textComponent;
        set
        {
            _textComponent = value;
            if (value is null) return;
            value.richText = false;
            value.enableWordWrapping = false;
            value.scrollsSideways = true;
            if (value.gameObject is { } go)
            {
                // An InputCaret already on the label is reused, so assigning the same label again
                // does not stack a second caret on it.
                var caret = go.GetComponent<InputCaret>() ?? go.AddComponent<InputCaret>();
                caret.field = this;
            }
        }
    }

    /// <summary>Shown while the text is empty.</summary>
    public Graphic? placeholder;
    public ContentType contentType = ContentType.Standard;
    public bool readOnly;
    /// <summary>Blinks per second; 0 keeps the caret steady.</summary>
    public float caretBlinkRate = 0.85f;
    public float caretWidth = 2f;
    public Color? caretColor;
    public char asteriskChar = '•';
    /// <summary>Taking the focus by Tab or from code selects the whole text, so typing replaces it.</summary>
    public bool onFocusSelectAll = true;
    public Color selectionColor = UITheme.Neutral.selection;

    public UIEvent<string> onValueChanged { get; set; } = new();
    public UIEvent<string> onEndEdit { get; set; } = new();
    public UIEvent<string> onSubmit { get; set; } = new();
    public UIEvent<string> onSelect { get; set; } = new();
    public UIEvent<string> onDeselect { get; set; } = new();

    /// <summary>Most characters the text may hold; 0 for no limit.</summary>
    public int characterLimit
    {
        get => _characterLimit;
        set
        {
            _characterLimit = Math.Max(0, value);
            // Lowering the limit below the current length goes through the text property, so
            // listeners hear of the shortened text.
            if (_characterLimit > 0 && _text.Length > _characterLimit) text = TextElements.Cut(_text, _characterLimit);
        }
    }

    public string text
    {
        get => _text;
        set => SetText(value, true);
    }

    public void SetTextWithoutNotify(string value) => SetText(value, false);

    /// <summary>
    /// Line breaks go first and the limit is applied next, so the comparison sees the final value
    /// and an assignment that changes nothing raises no event. While editing, the caret stays where
    /// it is unless the text became too short: at 5 in "hello", assigning "hi" leaves it at 2.
    /// Outside an edit it goes to the end with no selection. contentType and readOnly are not
    /// consulted here; they bind the keyboard edits.
    /// </summary>
    private void SetText(string? value, bool notify)
    {
        value ??= "";
        value = value.Replace("\r", "").Replace("\n", "");
        if (_characterLimit > 0) value = TextElements.Cut(value, _characterLimit);
        if (value == _text) return;
        _text = value;
        _caret = Math.Clamp(_caret, 0, _text.Length);
        if (!_focused) _caret = _text.Length;
        _anchor = Math.Clamp(_anchor, 0, _text.Length);
        if (!_focused) _anchor = _caret;
        SyncLabels();
        if (notify) onValueChanged.Invoke(_text);
    }

    public bool isFocused => _focused && isActiveAndEnabled;

    /// <summary>Where the caret is; setting it clears the selection.</summary>
    public int caretPosition
    {
        get => _caret;
        set { _caret = _anchor = Math.Clamp(value, 0, _text.Length); ResetBlink(); }
    }

    /// <summary>The end of the selection that stays put while Shift+arrows move the caret.</summary>
    public int selectionAnchorPosition
    {
        get => _anchor;
        set => _anchor = Math.Clamp(value, 0, _text.Length);
    }

    /// <summary>The moving end of the selection (the caret).</summary>
    public int selectionFocusPosition
    {
        get => _caret;
        // Unlike caretPosition this leaves _anchor alone, so setting the anchor and then this
        // selects a range from code.
        set { _caret = Math.Clamp(value, 0, _text.Length); ResetBlink(); }
    }

    public bool hasTextSelection => _anchor != _caret;
    public string selectedText => _text[selectionStart..selectionEnd];
    internal int selectionStart => Math.Min(_anchor, _caret);
    internal int selectionEnd => Math.Max(_anchor, _caret);

    /// <summary>Selects the whole text.</summary>
    public void SelectAll()
    {
        _anchor = 0;
        _caret = _text.Length;
        ResetBlink();
    }

    public bool isPassword => contentType is ContentType.Password or ContentType.Pin;

    /// <summary>The text as the label shows it (dots for passwords).</summary>
    public string displayText => isPassword ? new string(asteriskChar, _text.Length) : _text;

    public void MoveTextEnd() => caretPosition = _text.Length;
    public void MoveTextStart() => caretPosition = 0;

    // Focus ---------------------------------------------------------------------------------------

    /// <summary>Takes the keyboard focus and starts editing with the caret at the end.</summary>
    public void ActivateInputField()
    {
        if (!isActiveAndEnabled || !IsInteractable()) return;
        var es = host.GetSystem<EventSystem>();
        // Selecting the object can come back here through OnSelect, and that nested call then does
        // the whole activation. The check on _focused afterwards keeps the outer call from raising
        // onSelect a second time.
        if (es.currentSelectedGameObject != gameObject) { es.SetSelectedGameObject(gameObject); if (_focused) return; }
        if (_focused) return;
        _focused = true;
        _caret = _text.Length;
        _anchor = onFocusSelectAll ? 0 : _caret;
        ResetBlink();
        onSelect.Invoke(_text);
    }

    /// <summary>Stops editing (the object may stay selected) and reports the text as final.</summary>
    public void DeactivateInputField()
    {
        if (!_focused) return;
        // Cleared before the events run, so a listener that ends the edit again, by disabling the
        // field for instance, returns at the guard above and onEndEdit is raised once per edit.
        _focused = false;
        _anchor = _caret;
        if (_textComponent is not null) _textComponent.scrollX = 0;
        onEndEdit.Invoke(_text);
        onDeselect.Invoke(_text);
    }

    public override void OnSelect()
    {
        base.OnSelect();
        ActivateInputField();
    }

    public override void OnDeselect()
    {
        base.OnDeselect();
        DeactivateInputField();
    }

    public virtual void OnSubmit()
    {
        // Enter ends the edit without clearing the object's selection, so a later submit on the
        // still selected field starts editing again. During an edit this does nothing.
        if (!_focused) ActivateInputField();
    }

    public override void OnPointerDown(PointerEventData e)
    {
        // Read before the base call, which may already give the field the focus. Activation can
        // select the whole text, and setting caretPosition afterwards collapses that, so a click
        // places the caret instead. A field that was not being edited showed its text unscrolled,
        // hence the scroll counts only when wasFocused is true.
        var wasFocused = _focused;
        base.OnPointerDown(e);
        if (e.button != 0 || !IsInteractable()) return;
        if (!_focused) ActivateInputField();
        if (_focused) caretPosition = IndexAtScreen(e.position, wasFocused);
    }

    protected internal override void OnDisable()
    {
        // The guard inside tests _focused and not isFocused, so an edit in progress is still
        // reported through onEndEdit when the field is disabled.
        DeactivateInputField();
        base.OnDisable();
    }

    protected internal override void Awake()
    {
        base.Awake();
        // Runs the setter again for a label assigned before it had a game object, when no
        // InputCaret could be attached.
        if (_textComponent is not null) textComponent = _textComponent;
        SyncLabels();
    }

    // Editing -------------------------------------------------------------------------------------

    public bool OnKeyboard(InputState input)
    {
        // False leaves the input to others. While editing, the method returns true even for keys
        // it has no case for.
        if (!isFocused) return false;
        // Character by character (a surrogate pair or an emoji with its selector as one).
        var typed = input.charsTyped;
        // Typed text is applied before the keys, so a character arriving together with Enter is
        // part of what onSubmit reports. Each element is its own Insert and can raise its own
        // onValueChanged.
        for (var i = 0; i < typed.Length;)
        {
            var next = TextElements.Next(typed, i);
            Insert(typed[i..next]);
            i = next;
        }
        foreach (var k in input.keysPressed)
        {
            // Enter and Escape end the edit, and the keys left in the same batch must not change
            // the text after onEndEdit has reported it as final.
            if (!_focused) break;
            switch (k.key)
            {
                case Key.Left:
                    // Without Shift, an arrow closes the selection at its edge instead of
                    // stepping. With the anchor at 1 and the caret at 4, Left goes to 1 and Right
                    // to 4.
                    if (hasTextSelection && !k.shift) caretPosition = selectionStart;
                    else Move(TextElements.Previous(_text, _caret), k.shift);
                    break;
                case Key.Right:
                    if (hasTextSelection && !k.shift) caretPosition = selectionEnd;
                    else Move(TextElements.Next(_text, _caret), k.shift);
                    break;
                case Key.Home: Move(0, k.shift); break;
                case Key.End: Move(_text.Length, k.shift); break;
                case Key.A when k.ctrl: SelectAll(); break;
                case Key.Backspace when !readOnly:
                    if (hasTextSelection) DeleteSelection();
                    else if (_caret > 0)
                    {
                        // The caret moves before the text changes, so onValueChanged listeners see
                        // it in its final place. In "abc" with the caret at 2 it goes to 1, and
                        // removing one character there leaves "ac".
                        var end = _caret;
                        _caret = _anchor = TextElements.Previous(_text, end);
                        Replace(_text.Remove(_caret, end - _caret));
                    }
                    break;
                case Key.Delete when !readOnly:
                    if (hasTextSelection) DeleteSelection();
                    else if (_caret < _text.Length) Replace(_text.Remove(_caret, TextElements.Next(_text, _caret) - _caret));
                    break;
                case Key.V when k.ctrl:
                    // A paste is one Insert, so it raises onValueChanged at most once, however
                    // long it is. An empty clipboard leaves the selection as it was.
                    Insert(host.clipboard.GetText() ?? "");
                    break;
                // A password never leaves the field through the clipboard.
                case Key.C when k.ctrl && !isPassword && hasTextSelection:
                    host.clipboard.SetText(selectedText);
                    break;
                case Key.X when k.ctrl && !isPassword && !readOnly && hasTextSelection:
                    host.clipboard.SetText(selectedText);
                    DeleteSelection();
                    break;
                case Key.Enter or Key.KeypadEnter:
                    // onSubmit comes before onEndEdit and onDeselect, so text set by a submit
                    // listener is what onEndEdit reports.
                    onSubmit.Invoke(_text);
                    DeactivateInputField();
                    break;
                case Key.Escape:
                    DeactivateInputField();
                    break;
            }
        }
        return true;
    }

    private void Move(int to, bool extend)
    {
        _caret = Math.Clamp(to, 0, _text.Length);
        if (!extend) _anchor = _caret;
        ResetBlink();
    }

    private void DeleteSelection()
    {
        var start = selectionStart;
        // The new text is built before the selection collapses, because selectionEnd is computed
        // from _caret and _anchor.
        var text = _text.Remove(start, selectionEnd - start);
        _caret = _anchor = start;
        Replace(text);
    }

    /// <summary>Inserts what passes the content type and the limit in place of the selection, character by character.</summary>
    private void Insert(string s)
    {
        if (readOnly || s.Length == 0) return;
        var start = selectionStart;
        var end = selectionEnd;
        var before = _text[..start];
        var after = _text[end..];
        // The selection is about to be replaced, so its length counts as free room. With a limit
        // of 5 and "ell" selected in "hello", before is "h", after is "o" and 3 characters fit.
        var room = _characterLimit > 0 ? Math.Max(0, _characterLimit - before.Length - after.Length) : int.MaxValue;
        var inserted = new StringBuilder();
        var state = new EditPoint
        {
            pos = start,
            prev = before.Length > 0 ? before[^1] : '\0',
            next = after.Length > 0 ? after[0] : '\0',
            hasMinus = before.Contains('-') || after.Contains('-'),
            hasDot = before.Contains('.') || after.Contains('.'),
            hasAt = before.Contains('@') || after.Contains('@'),
        };
        // The state advances with each accepted character, so a paste is judged as if typed.
        // Pasting "1.2.3" into an empty decimal field takes the first dot, refuses the second and
        // gives "1.23". The next character stays fixed, as everything goes in ahead of it.
        foreach (var raw in s)
        {
            if (inserted.Length >= room) break;
            var ch = Validate(ref state, raw);
            if (ch == '\0') continue;
            inserted.Append(ch);
            state.prev = ch;
            state.pos++;
            state.hasMinus |= ch == '-';
            state.hasDot |= ch == '.';
            state.hasAt |= ch == '@';
        }
        // The limit never keeps half of a surrogate pair.
        if (inserted.Length > 0 && char.IsHighSurrogate(inserted[^1])) inserted.Length--;
        // When nothing was accepted, the selected text must survive: a refused letter in a number
        // field does not delete the selection.
        if (inserted.Length == 0) { ResetBlink(); return; }
        _caret = _anchor = start + inserted.Length;
        Replace(before + inserted + after);
    }

    /// <summary>
    /// Callers set the caret first and pass text already filtered and limited. Typing the same
    /// letter over a selected one moves the caret but raises no event, as the text is equal.
    /// </summary>
    private void Replace(string value)
    {
        ResetBlink();
        if (value == _text) return;
        _text = value;
        _caret = Math.Clamp(_caret, 0, _text.Length);
        _anchor = Math.Clamp(_anchor, 0, _text.Length);
        SyncLabels();
        onValueChanged.Invoke(_text);
    }

    /// <summary>Where a character goes: the characters around it and what the text already holds.</summary>
    private struct EditPoint
    {
        public int pos;
        public char prev, next;
        public bool hasMinus, hasDot, hasAt;
    }

    /// <summary>The character to insert, or '\0' to refuse it.</summary>
    private char Validate(ref EditPoint at, char ch)
    {
        // '\0' is itself a control character, so using it as the refusal mark hides no valid
        // input. Pasted line breaks and tabs stop here too.
        if (char.IsControl(ch)) return '\0';
        // Nothing may go in front of a leading minus sign.
        var beforeMinus = at.pos == 0 && at.next == '-';
        switch (contentType)
        {
            case ContentType.IntegerNumber:
                if (char.IsAsciiDigit(ch)) return beforeMinus ? '\0' : ch;
                return ch == '-' && at.pos == 0 && !at.hasMinus ? ch : '\0';
            case ContentType.Pin:
                return char.IsAsciiDigit(ch) ? ch : '\0';
            case ContentType.DecimalNumber:
                if (char.IsAsciiDigit(ch)) return beforeMinus ? '\0' : ch;
                if (ch == '-') return at.pos == 0 && !at.hasMinus ? ch : '\0';
                // A comma is stored as a dot, so "1,5" becomes "1.5" and the text holds a single
                // kind of separator.
                if (ch is '.' or ',') return at.hasDot || beforeMinus ? '\0' : '.';
                return '\0';
            case ContentType.Alphanumeric:
                return char.IsAsciiLetterOrDigit(ch) ? ch : '\0';
            case ContentType.Name:
                // Capitals are forced at the start and after a space: "john smith" typed from
                // empty becomes "John Smith". Spaces are refused at the start or beside another
                // space.
                if (char.IsLetter(ch)) return at.pos == 0 || at.prev == ' ' ? char.ToUpperInvariant(ch) : ch;
                if (ch == ' ') return at.pos > 0 && at.prev != ' ' && at.next != ' ' ? ch : '\0';
                if (ch is '\'' or '-') return at.pos > 0 && char.IsLetter(at.prev) ? ch : '\0';
                return '\0';
            case ContentType.EmailAddress:
                if (char.IsAsciiLetterOrDigit(ch)) return ch;
                // These rules only stop a second @ and neighbouring dots. An unfinished address
                // such as "a@" is accepted, as it must be while typing.
                if (ch == '@') return at.hasAt ? '\0' : ch;
                if (ch == '.') return at.prev == '.' || at.next == '.' ? '\0' : ch;
                return "!#$%&'*+-/=?^_`{|}~".Contains(ch) ? ch : '\0';
            default:
                return ch;
        }
    }

    // Showing ---------------------------------------------------------------------------------------

    private void ResetBlink() => _blinkStart = gameObject is null ? 0 : host.time.unscaledTime;

    private void SyncLabels()
    {
        if (_textComponent is { destroyed: false } l) l.text = displayText;
        if (placeholder is { destroyed: false } p && p.enabled != (_text.Length == 0)) p.enabled = _text.Length == 0;
    }

    /// <summary>True during the visible half of each blink.</summary>
    internal bool caretVisible
    {
        get
        {
            if (!isFocused) return false;
            if (caretBlinkRate <= 0) return true;
            // At the default 0.85 blinks per second the period is about 1.18 s, with the caret
            // shown for the first 0.59 s. Edits and caret moves restart the period, so it is
            // visible right after them.
            var period = 1.0 / caretBlinkRate;
            var t = (host.time.unscaledTime - _blinkStart) % period;
            return t < period / 2;
        }
    }

    int ICanvasElement.canvasOrder => 30;
    /// <summary>
    /// contentType and asteriskChar are plain fields that notify nobody, so syncing before layout
    /// is what brings a change in them to the label.
    /// </summary>
    void ICanvasElement.PreLayout() => SyncLabels();

    /// <summary>Scrolls the shown text so that the caret stays inside the text area.</summary>
    void ICanvasElement.PostLayout()
    {
        if (_textComponent is not { destroyed: false } l || l.canvas?.rootCanvas is not { } canvas) return;
        if (!_focused) { l.scrollX = 0; return; }
        var k = canvas.PixelScale(l.transform);
        var width = l.rectTransform.rect.width * k;
        var x = CaretPixelX(l, k, _caret);
        var end = CaretPixelX(l, k, _text.Length);
        var scroll = l.scrollX;
        // All values are pixels. With a width of 100, a caret 2 wide and x at 150, the scroll
        // becomes 52 and the caret sits at 98. If the text then shrinks to 120, the last clamp
        // lowers the scroll to 22, so no gap opens at the right.
        if (x - scroll > width - caretWidth * k) scroll = x - width + caretWidth * k;
        if (x - scroll < 0) scroll = x;
        scroll = MathF.Max(0, MathF.Min(scroll, MathF.Max(0, end - width + caretWidth * k)));
        l.scrollX = scroll;
    }

    /// <summary>Caret x in pixels from the label's left edge, before scrolling.</summary>
    internal float CaretPixelX(Label l, float k, int index)
    {
        var size = MathF.Max(1f, MathF.Round(l.fontSize * l.ShownScale(k)));
        var shown = displayText;
        index = Math.Clamp(index, 0, shown.Length);
        var w = host.fonts.Measure(shown.AsSpan(0, index), size, l.bold ? FontWeight.Bold : FontWeight.Regular).X;
        var full = host.fonts.Measure(shown, size, l.bold ? FontWeight.Bold : FontWeight.Regular).X;
        var rectW = l.rectTransform.rect.width * k;
        // The remainder by 3 is the column: 0 left, 1 centre, 2 right. The whole text sets the
        // offset and the part before the index is added to it. In a 200 pixel label, text 80 wide
        // starts at 60 when centred and at 120 when right-aligned.
        var offset = ((int)l.alignment % 3) switch { 1 => (rectW - full) / 2f, 2 => rectW - full, _ => 0f };
        return offset + w;
    }

    private int IndexAtScreen(Vector2 screen, bool keepScroll)
    {
        if (_textComponent is not { destroyed: false } l || l.canvas?.rootCanvas is not { } canvas) return _text.Length;
        var k = canvas.PixelScale(l.transform);
        var local = canvas.ScreenToLocal(l.transform, screen);
        var px = (local.X - l.rectTransform.rect.xMin) * k + (keepScroll ? l.scrollX : 0);
        // The caret's x grows with the index: find the nearest index by halving.
        int lo = 0, hi = _text.Length;
        // Ends on the first index at or right of the pointer, which is then compared with its left
        // neighbour. With carets at 0, 10, 20 and 30 and the pointer at 14, lo ends at 2; 10 is
        // nearer than 20, so index 1 wins. A tie goes left.
        while (lo < hi)
        {
            var mid = (lo + hi) / 2;
            if (CaretPixelX(l, k, mid) < px) lo = mid + 1; else hi = mid;
        }
        var best = lo;
        if (lo > 0 && MathF.Abs(CaretPixelX(l, k, lo - 1) - px) <= MathF.Abs(CaretPixelX(l, k, lo) - px)) best = lo - 1;
        return TextElements.Snap(_text, best);
    }
}

/// <summary>Draws an input field's caret over its text label.</summary>
internal sealed class InputCaret : Graphic
{
    public InputField? field;

    public InputCaret() => raycastTarget = false;

    protected internal override void Draw(UIDrawContext ctx)
    {
        if (field is not { destroyed: false } f || !f.isFocused || f.textComponent is not { } l) return;
        var rt = rectTransform;
        var box = ctx.ToScreen(rt, rt.rect);
        var k = ctx.PixelScale(rt);
        var vs = ctx.visualScale;
        // CaretPixelX and scrollX are in pixels without the visual scale, so the text is measured
        // at k / vs and the result multiplied by vs after scrolling. With k at 3 and vs at 1.5,
        // measuring runs at 2 and an offset of 40 is drawn at 60.
        float X(int index) => box.x + (f.CaretPixelX(l, k / vs, index) - l.scrollX) * vs;
        var size = MathF.Max(1f, MathF.Round(l.fontSize * l.ShownScale(k / vs) * vs));
        var h = ctx.fonts.LineHeight(size);
        var y = ((int)l.alignment / 3) switch { 1 => box.y + (box.height - h) / 2f, 2 => box.yMax - h, _ => box.y };
        if (f.hasTextSelection)
        {
            // The highlight is cut to the label's box, since a scrolled selection can reach past
            // both sides. One that lies wholly outside gives x1 <= x0 and draws nothing.
            var x0 = MathF.Max(box.xMin, X(f.selectionStart));
            var x1 = MathF.Min(box.xMax, X(f.selectionEnd));
            if (x1 > x0) ctx.list.Rect(new Rect(MathF.Round(x0), MathF.Round(y), MathF.Round(x1 - x0), MathF.Round(h)), ctx.Fade(f.selectionColor));
            return;
        }
        if (!f.caretVisible) return;
        // At least one pixel wide, so a thin caret does not round away on a small canvas scale: 2
        // units at 0.2 would give 0.
        var w = MathF.Max(1f, MathF.Round(f.caretWidth * k));
        ctx.list.Rect(new Rect(MathF.Round(X(f.caretPosition)), MathF.Round(y), w, MathF.Round(h)), ctx.Fade(f.caretColor ?? l.color));
    }
}
