/*
 * Keeps an index into a list of options and shows the choice in a caption; the pop-up list is
 * built anew at each opening and destroyed at each closing. Clicks and submits go through Toggle
 * to Show or Hide, and OnKeyboard steers the list while it is open. Show creates two overlay
 * canvases, a catcher and the list above it, whose roots stay in _blocker and _list until Hide
 * clears them. Assigning value clamps it, refreshes the caption and raises onValueChanged. Code
 * that edits options directly must call RefreshShownValue itself.
 */
using System.Numerics;

namespace Velto.Engine;

/// <summary>
/// Shows the chosen option; a click opens a list of all options above everything else. Choosing
/// an option (or clicking outside the list, or Escape) closes it.
/// </summary>
public class Dropdown : Selectable, IPointerClickHandler, ISubmitHandler, IKeyboardHandler
{
    public sealed class OptionData
    {
        public string text = "";
        public Sprite? image;
        public OptionData() { }
        public OptionData(string text) => this.text = text ?? "";
        public OptionData(string text, Sprite? image) { this.text = text ?? ""; this.image = image; }
    }

    private int _value;
    private GameObject? _list, _blocker;

    public List<OptionData> options { get; set; } = new();
    public Label? captionText;
    public Image? captionImage;
    public UIEvent<int> onValueChanged { get; set; } = new();

    /// <summary>Height of one list entry in canvas units; 0 uses the dropdown's own height.</summary>
    public float itemHeight;
    public int maxVisibleItems = 6;
    public Color listColor = UITheme.Neutral.panelRaised;
    public Color itemColor = UITheme.Neutral.panelRaised;
    public Color selectedItemColor = UITheme.Neutral.secondary;
    public Color itemTextColor = UITheme.Neutral.text;

    /// <summary>
    /// Read from the object, not a flag, so a list destroyed by something other than Hide counts as
    /// closed.
    /// </summary>
    public bool isExpanded => _list is { destroyed: false };

    public int value
    {
        get => _value;
        set => Set(value, true);
    }

    public void SetValueWithoutNotify(int input) => Set(input, false);

    /// <summary>
    /// With three options, 7 becomes 2 and -1 becomes 0. Choosing the current value again raises no
    /// event, and without options the index silently returns to 0.
    /// </summary>
    private void Set(int v, bool notify)
    {
        if (options.Count == 0) { _value = 0; RefreshShownValue(); return; }
        v = Math.Clamp(v, 0, options.Count - 1);
        if (v == _value) { RefreshShownValue(); return; }
        _value = v;
        RefreshShownValue();
        if (notify) onValueChanged.Invoke(_value);
    }

    /// <summary>Puts the chosen option's text (and picture) into the caption.</summary>
    public void RefreshShownValue()
    {
        // The options can shrink without the index following, so an index past the end gives a
        // blank caption.
        var o = options.Count > 0 && _value >= 0 && _value < options.Count ? options[_value] : null;
        if (captionText is { destroyed: false } t) t.text = o?.text ?? "";
        if (captionImage is { destroyed: false } i)
        {
            i.sprite = o?.image;
            i.enabled = o?.image is not null;
        }
    }

    public void ClearOptions()
    {
        options.Clear();
        _value = 0;
        RefreshShownValue();
    }

    public void AddOptions(IEnumerable<string> texts)
    {
        foreach (var t in texts) options.Add(new OptionData(t));
        RefreshShownValue();
    }

    public void AddOptions(IEnumerable<OptionData> data)
    {
        options.AddRange(data);
        RefreshShownValue();
    }

    public virtual void OnPointerClick(PointerEventData e)
    {
        if (e.button == 0) Toggle();
    }

    public virtual void OnSubmit() => Toggle();

    private void Toggle()
    {
        if (!IsActive() || !IsInteractable()) return;
        if (isExpanded) Hide(); else Show();
    }

    /// <summary>
    /// While the list is closed, Enter and Space fall through to OnSubmit, which opens it. While it
    /// is open, returning true for them keeps the event system from calling OnSubmit as well, which
    /// would reopen the list at once.
    /// </summary>
    public bool OnKeyboard(InputState input)
    {
        if (!isExpanded) return false;
        foreach (var k in input.keysPressed)
        {
            switch (k.key)
            {
                case Key.Escape: Hide(); return true;
                // The value changes first, so the rebuilt list highlights and scrolls to the new
                // choice. At either end the clamp keeps the value, and the key still counts as
                // handled, so the focus does not move.
                case Key.Up: value = _value - 1; Hide(); Show(); return true;
                case Key.Down: value = _value + 1; Hide(); Show(); return true;
                case Key.Enter or Key.KeypadEnter or Key.Space: Hide(); return true;
                // Tab leaves the open list closed behind it and goes on as usual.
                case Key.Tab: Hide(); return false;
            }
        }
        return false;
    }

    protected internal override void OnDisable()
    {
        // The list sits on canvases of its own and would stay on the screen after the dropdown is
        // gone.
        Hide();
        base.OnDisable();
    }

    protected internal override void OnDestroy() => Hide();

    /// <summary>Opens the list of options under (or, without room, above) the dropdown.</summary>
    public void Show()
    {
        if (isExpanded || !isActiveAndEnabled || options.Count == 0) return;
        var rt = (RectTransform)transform;
        var screen = rt.GetScreenRect();
        var own = gameObject.GetComponentInParent<Canvas>()?.rootCanvas;
        if (own is null) return;
        // Screen pixels per local unit of the dropdown. As the list canvas's scale factor it makes
        // list units the same size as the dropdown's.
        var k = own.PixelScale(transform);
        var screenH = host.window.height;

        host.Build(() =>
        {
            // A transparent full-screen catcher under the list closes it on a click outside.
            var blockerCanvas = UI.Canvas("Blocker", RenderMode.ScreenSpaceOverlay, 29999);
            blockerCanvas.scaleFactor = 1f;
            var catcher = UI.Create("Catcher", blockerCanvas.transform);
            catcher.Rect().Stretch();
            catcher.AddComponent<Image>().color = Color.Clear;
            catcher.AddComponent<DropdownBlocker>().owner = this;
            _blocker = blockerCanvas.gameObject;

            var listCanvas = UI.Canvas("Dropdown List", RenderMode.ScreenSpaceOverlay, 30000);
            listCanvas.scaleFactor = k;
            _list = listCanvas.gameObject;
            var itemH = itemHeight > 0 ? itemHeight : rt.rect.height;
            var shown = Math.Min(options.Count, Math.Max(1, maxVisibleItems));
            // The 8 is the 4-unit margin above and below the scroll view: six shown entries of
            // height 40 give 248.
            var listH = shown * itemH + 8;
            var width = screen.width / k;
            var left = screen.x / k;
            var below = (screenH - screen.yMax) / k;  // canvas units from the bottom edge to the dropdown's bottom
            // The list hangs below when it fits there or when there is at least as much room below
            // as above; otherwise its bottom edge rests on the dropdown's top. At scale 1 in a
            // 720-pixel window, a dropdown from y 600 to 640 has 80 below and 600 above, so a
            // 248-unit list gets its top at 120 + 248 = 368.
            var top = below >= listH || below >= (screen.y / k) ? below : (screenH - screen.y) / k + listH;

            var panel = UI.Panel(listCanvas.transform, "List", listColor, 8f);
            panel.Rect().Set(Vector2.Zero, Vector2.Zero, new Vector2(0, 1), new Vector2(left, top), new Vector2(width, listH));
            var scroll = UI.ScrollView(panel.transform, "Scroll", vertical: true, horizontal: false, scrollbar: options.Count > shown);
            scroll.Rect().Stretch(4, 4, 4, 4);
            var content = scroll.content!;
            var layout = content.gameObject.AddComponent<VerticalLayoutGroup>();
            layout.childForceExpandHeight = false;
            content.gameObject.AddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;
            var fontSize = captionText?.fontSize ?? 24f;
            for (var i = 0; i < options.Count; i++)
            {
                // The click handler needs its own copy: the loop variable is shared and ends at
                // options.Count, which would clamp to the last option.
                var index = i;
                var item = UI.Button(content, options[i].text, $"Item {i}: {options[i].text}", i == _value ? selectedItemColor : itemColor);
                item.hoverScale = 1f;
                var face = (Image)item.targetGraphic!;
                face.cornerRadius = 6f;
                face.shadowColor = Color.Clear;
                var label = item.GetComponentInChildren<Label>()!;
                label.alignment = TextAnchor.MiddleLeft;
                label.fontSize = fontSize;
                label.color = itemTextColor;
                label.Rect().Stretch(12, 0, 8, 0);
                if (options[i].image is { } picture)
                {
                    var icon = UI.Image(item.transform, "Item Image", picture, new Vector2(itemH - 12, itemH - 12));
                    icon.Rect().Set(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(8, 0), new Vector2(itemH - 12, itemH - 12));
                    icon.preserveAspect = true;
                    icon.raycastTarget = false;
                    label.Rect().Stretch(itemH + 4, 0, 8, 0);
                }
                item.gameObject.AddComponent<LayoutElement>().preferredHeight = itemH;
                item.onClick.AddListener(() => { value = index; Hide(); });
            }
            // The content must have its full height before the scroll position is set.
            LayoutRebuilder.ForceRebuildLayoutImmediate(content);
            // Puts the choice near the middle, where position 1 is the top and 0 the bottom. With
            // ten options, six shown and index 5, the first shown is 5 - 3 = 2 and the position 1
            // - 2/4 = 0.5. The condition also avoids dividing by zero.
            var firstShown = Math.Clamp(_value - shown / 2, 0, Math.Max(0, options.Count - shown));
            if (options.Count > shown) scroll.verticalNormalizedPosition = 1f - firstShown / (float)(options.Count - shown);
            return 0;
        });
    }

    /// <summary>Closes the list of options.</summary>
    public void Hide()
    {
        if (_list is { destroyed: false } l) host.DestroyNow(l);
        if (_blocker is { destroyed: false } b) host.DestroyNow(b);
        _list = _blocker = null;
    }
}

/// <summary>The full-screen catcher behind an open dropdown list.</summary>
internal sealed class DropdownBlocker : Component, IPointerClickHandler
{
    public Dropdown? owner;
    /// <summary>
    /// Hide destroys the canvas this component sits on, so nothing should follow the call.
    /// </summary>
    public void OnPointerClick(PointerEventData e) => owner?.Hide();
}
