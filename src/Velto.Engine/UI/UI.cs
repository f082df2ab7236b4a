/*
 * Assembles ready-made widgets as small object trees. Each builder makes its objects through
 * Create, adds the graphics, then the control, wires the control's references to those children
 * and returns the main component. Composite builders reuse the simpler ones: captions come from
 * Label, ScrollView adds a Scrollbar, and VirtualList sits on a ScrollView. Objects and colours
 * both come from the current host, so build inside the host that is to own the widget. Colours are
 * assigned once, so a theme set later leaves existing widgets as they are.
 */
using System.Numerics;

namespace Velto.Engine;

/// <summary>
/// Builders for UI objects with sensible defaults in the colours of the host's
/// <see cref="UITheme"/>: each returns the main component; its object is <c>.gameObject</c> and
/// its rectangle <c>.transform</c>.
/// </summary>
public static class UI
{
    /// <summary>
    /// Looked up on each access rather than cached, because every host has its own theme and it can
    /// be replaced between two builds.
    /// </summary>
    private static UITheme Theme => UITheme.current;


    /// <summary>A new UI object (with a rect transform) under <paramref name="parent"/>.</summary>
    public static GameObject Create(string name, Transform? parent) =>
        new(name, EngineHost.current, parent, new RectTransform());

    /// <summary>
    /// The cast throws on an object with a plain transform; objects from Create qualify because
    /// they are given a RectTransform.
    /// </summary>
    public static RectTransform Rect(this GameObject go) => (RectTransform)go.transform;
    public static RectTransform Rect(this Component c) => (RectTransform)c.transform;

    /// <summary>A root canvas filling the screen.</summary>
    public static Canvas Canvas(string name = "Canvas", RenderMode mode = RenderMode.ScreenSpaceOverlay, int sortingOrder = 0)
    {
        // The null parent is what makes this canvas a root.
        var go = Create(name, null);
        var c = go.AddComponent<Canvas>();
        c.renderMode = mode;
        c.sortingOrder = sortingOrder;
        // Runs after the mode is set, so the canvas is scaled before the caller puts children
        // under it.
        c.UpdateScaling();
        return c;
    }

    /// <summary>A rounded panel (sprite-less image) stretched over its parent unless placed otherwise.</summary>
    public static Image Panel(Transform parent, string name = "Panel", Color? color = null, float radius = 12f, bool border = true)
    {
        var go = Create(name, parent);
        go.Rect().Stretch();
        var img = go.AddComponent<Image>();
        img.color = color ?? Theme.panel;
        img.cornerRadius = radius;
        // The flag governs the shadow as well: without a border the panel gets no theme shadow
        // either.
        if (border) { img.borderWidth = 1; img.borderColor = Theme.panelBorder; img.shadowColor = Theme.shadow; }
        return img;
    }

    public static Image Image(Transform parent, string name = "Image", Sprite? sprite = null, Vector2? size = null)
    {
        var go = Create(name, parent);
        var img = go.AddComponent<Image>();
        img.sprite = sprite;
        // An explicit size wins over the sprite's native size; with neither, the rectangle keeps
        // the size it was created with.
        if (size is { } s) go.Rect().sizeDelta = s;
        else if (sprite is not null) img.SetNativeSize();
        return img;
    }

    public static RawImage RawImage(Transform parent, string name = "RawImage", Texture? texture = null)
    {
        var go = Create(name, parent);
        var img = go.AddComponent<RawImage>();
        // Unlike Image, nothing is sized from the texture here, so the caller sets the rectangle.
        img.texture = texture;
        return img;
    }

    /// <summary>A label stretched over its parent.</summary>
    public static Label Label(Transform parent, string text, float fontSize = 24f, TextAnchor alignment = TextAnchor.MiddleLeft, Color? color = null, string name = "Label")
    {
        var go = Create(name, parent);
        // Only a starting layout: Toggle and Dropdown place their captions again after this call.
        go.Rect().Stretch();
        var l = go.AddComponent<Label>();
        l.text = text;
        l.fontSize = fontSize;
        l.alignment = alignment;
        l.color = color ?? Theme.text;
        return l;
    }

    /// <summary>A rounded button with a centred caption (child "Text").</summary>
    public static Button Button(Transform parent, string text, string name = "Button", Color? color = null, Vector2? size = null)
    {
        var go = Create(name, parent);
        go.Rect().sizeDelta = size ?? new Vector2(240, 64);
        var img = go.AddComponent<Image>();
        img.color = color ?? Theme.primary;
        img.cornerRadius = 12f;
        img.shadowColor = Theme.shadow;
        img.shadowSize = 4f;
        var b = go.AddComponent<Button>();
        // The focus ring also reads its rounding from this image: at one pixel per unit, corner 12
        // plus gap 3 gives a ring radius of 15.
        b.targetGraphic = img;
        Label(go.transform, text, 24f, TextAnchor.MiddleCenter, Theme.text, "Text");
        return b;
    }

    /// <summary>A check box with a caption: box "Background" with "Checkmark", label "Label".</summary>
    public static Toggle Toggle(Transform parent, string text, bool isOn = false, string name = "Toggle", ToggleGroup? group = null)
    {
        var go = Create(name, parent);
        go.Rect().sizeDelta = new Vector2(240, 40);
        go.AddComponent<Image>().color = Color.Clear; // the whole row, caption included, takes the press
        var bg = Create("Background", go.transform);
        // Anchored and pivoted at the middle of the left edge, so the 32-unit box leaves 4 units
        // above and below in the 40-unit row.
        bg.Rect().Set(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, 0.5f), Vector2.Zero, new Vector2(32, 32));
        var box = bg.AddComponent<Image>();
        box.color = Theme.panelRaised; box.cornerRadius = 8; box.borderWidth = 1; box.borderColor = Theme.panelBorder;
        var mark = Create("Checkmark", bg.transform);
        // Insets of 7 on each side leave an 18-unit mark inside the 32-unit box.
        mark.Rect().Stretch(7, 7, 7, 7);
        var check = mark.AddComponent<Image>();
        check.color = Theme.primary; check.cornerRadius = 4; check.raycastTarget = false;
        var label = Label(go.transform, text, 24, TextAnchor.MiddleLeft, Theme.text, "Label");
        // The left inset of 44 is the 32-unit box plus a gap of 12.
        label.Rect().Stretch(44, 0, 0, 0);
        var t = go.AddComponent<Toggle>();
        t.targetGraphic = box;
        t.graphic = check;
        t.SetIsOnWithoutNotify(isOn);
        // Joined after the state is set: a toggle that is already on then turns the group's others
        // off and their listeners hear of it. In the reverse order they would go off silently.
        t.group = group;
        // Set returns before ShowGraphic when the value does not change, so a toggle built off
        // needs its mark hidden here.
        check.enabled = isOn;
        return t;
    }

    /// <summary>A text input: background, "Text Area" (clipping) with "Placeholder" and "Text" labels.</summary>
    public static InputField InputField(Transform parent, string placeholder = "", string name = "InputField", InputField.ContentType type = Engine.InputField.ContentType.Standard, Vector2? size = null)
    {
        var go = Create(name, parent);
        go.Rect().sizeDelta = size ?? new Vector2(400, 56);
        var bg = go.AddComponent<Image>();
        bg.color = Theme.panelRaised; bg.cornerRadius = 10; bg.borderWidth = 1; bg.borderColor = Theme.panelBorder;
        var area = Create("Text Area", go.transform);
        area.Rect().Stretch(14, 6, 14, 6);
        // Clips at the padded area, so long text is cut before it reaches the border.
        area.AddComponent<RectMask2D>();
        var ph = Label(area.transform, placeholder, 24, TextAnchor.MiddleLeft, Theme.textSecondary, "Placeholder");
        ph.enableWordWrapping = false;
        ph.overflowMode = TextOverflow.Ellipsis;
        var text = Label(area.transform, "", 24, TextAnchor.MiddleLeft, Theme.text, "Text");
        var f = go.AddComponent<InputField>();
        f.targetGraphic = bg;
        // A scale of 1 keeps the field from growing; DrawNode would scale its text along with it.
        f.hoverScale = 1f;
        f.textComponent = text;
        f.placeholder = ph;
        f.contentType = type;
        f.selectionColor = Theme.selection;
        return f;
    }

    /// <summary>A drop-down list with a caption ("Label") and an arrow ("Arrow").</summary>
    public static Dropdown Dropdown(Transform parent, IEnumerable<string>? options = null, string name = "Dropdown", Vector2? size = null)
    {
        var go = Create(name, parent);
        go.Rect().sizeDelta = size ?? new Vector2(320, 56);
        var bg = go.AddComponent<Image>();
        bg.color = Theme.panelRaised; bg.cornerRadius = 10; bg.borderWidth = 1; bg.borderColor = Theme.panelBorder;
        var caption = Label(go.transform, "", 24, TextAnchor.MiddleLeft, Theme.text, "Label");
        caption.enableWordWrapping = false;
        caption.overflowMode = TextOverflow.Ellipsis;
        caption.Rect().Stretch(14, 0, 44, 0);
        var arrow = Label(go.transform, "▼", 18, TextAnchor.MiddleCenter, Theme.textSecondary, "Arrow");
        // Pinned to the right edge at full height. It covers 8 to 36 units from that edge, which
        // leaves 8 units before the caption's right inset of 44.
        arrow.Rect().Set(new Vector2(1, 0), new Vector2(1, 1), new Vector2(1, 0.5f), new Vector2(-8, 0), new Vector2(28, 0));
        var d = go.AddComponent<Dropdown>();
        d.targetGraphic = bg;
        d.hoverScale = 1f;
        d.captionText = caption;
        // Rows blend into the list, so only the chosen entry stands out, by its own colour.
        d.listColor = d.itemColor = Theme.panelRaised;
        d.selectedItemColor = Theme.secondary;
        d.itemTextColor = Theme.text;
        if (options is not null) d.AddOptions(options);
        return d;
    }

    /// <summary>A scrollbar with its "Sliding Area" and "Handle".</summary>
    public static Scrollbar Scrollbar(Transform parent, Scrollbar.Direction direction = Engine.Scrollbar.Direction.BottomToTop, string name = "Scrollbar")
    {
        var go = Create(name, parent);
        // The Engine prefix is needed because, inside this class, the bare name Scrollbar in an
        // expression means the builder method.
        var vertical = direction is Engine.Scrollbar.Direction.BottomToTop or Engine.Scrollbar.Direction.TopToBottom;
        go.Rect().sizeDelta = vertical ? new Vector2(12, 200) : new Vector2(200, 12);
        var track = go.AddComponent<Image>();
        track.color = Theme.panel; track.cornerRadius = 6;
        var area = Create("Sliding Area", go.transform);
        area.Rect().Stretch();
        var handle = Create("Handle", area.transform);
        var hi = handle.AddComponent<Image>();
        hi.color = Theme.textSecondary; hi.cornerRadius = 6;
        var sb = go.AddComponent<Scrollbar>();
        sb.targetGraphic = hi;
        sb.hoverScale = 1f;
        sb.direction = direction;
        sb.handleRect = handle.Rect();
        // A bottom-to-top bar has its top at 1, matching the scroll view's vertical position,
        // where 1 is also the top; other directions start at 0.
        sb.value = vertical && direction == Engine.Scrollbar.Direction.BottomToTop ? 1f : 0f;
        return sb;
    }

    /// <summary>
    /// A scroll view stretched over its parent: "Viewport" (clipping, catches wheel and drag) with
    /// "Content" anchored to the top, and a vertical "Scrollbar" at the right edge when asked.
    /// </summary>
    public static ScrollRect ScrollView(Transform parent, string name = "Scroll View", bool vertical = true, bool horizontal = false, bool scrollbar = true)
    {
        var go = Create(name, parent);
        go.Rect().Stretch();
        var sr = go.AddComponent<ScrollRect>();
        sr.vertical = vertical;
        sr.horizontal = horizontal;
        var vp = Create("Viewport", go.transform);
        // The right inset of 16 is the 12-unit bar plus a gap of 4, reserved only when a bar is
        // built.
        vp.Rect().Stretch(0, 0, scrollbar && vertical ? 16 : 0, 0);
        // Hit testing returns only graphics, so without this clear image the wheel or a drag
        // between items would miss the view.
        vp.AddComponent<Image>().color = Color.Clear;
        // Limits hit testing as well as drawing, so items scrolled out of view cannot be pressed.
        vp.AddComponent<RectMask2D>();
        var content = Create("Content", vp.transform);
        // As wide as the viewport and growing downward from its top. The height starts at zero, so
        // whatever fills the content must size it, as VirtualList does in UpdateContentSize.
        content.Rect().Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), Vector2.Zero, new Vector2(0, 0));
        sr.viewport = vp.Rect();
        sr.content = content.Rect();
        if (scrollbar && vertical)
        {
            // A child of the view rather than of the viewport, so it is neither clipped nor
            // scrolled with the content.
            var bar = Scrollbar(go.transform);
            bar.Rect().Set(new Vector2(1, 0), new Vector2(1, 1), new Vector2(1, 0.5f), Vector2.Zero, new Vector2(12, 0));
            sr.verticalScrollbar = bar;
            sr.verticalScrollbarVisibility = ScrollRect.ScrollbarVisibility.AutoHide;
        }
        return sr;
    }

    /// <summary>A virtualised vertical list over a new scroll view.</summary>
    public static VirtualList VirtualList(Transform parent, Prefab itemTemplate, Action<int, GameObject> bind, float itemHeight = 40f, string name = "List")
    {
        var sr = ScrollView(parent, name);
        var list = sr.gameObject.AddComponent<VirtualList>();
        // Assigned directly, so the list does not depend on its Awake, which looks for a
        // ScrollRect only when this is null.
        list.scrollRect = sr;
        // Must build an object with a RectTransform; otherwise Layout logs an error, destroys the
        // object and stops.
        list.itemTemplate = itemTemplate;
        // Item objects are recycled, so the callback has to overwrite whatever the previous index
        // left on them.
        list.bind = bind;
        list.itemHeight = itemHeight;
        // Still empty here: items appear once the caller uses SetCount or Append.
        return list;
    }
}
