using System.Numerics;

namespace Velto.Engine;

/// <summary>
/// Builders for UI objects with sensible defaults in the house style: each returns the main
/// component; its object is <c>.gameObject</c> and its rectangle <c>.transform</c>.
/// </summary>
public static class UI
{
    public static readonly Color PanelColor = Color.FromHex("#151C3B");
    public static readonly Color PanelBorder = Color.FromHex("#2A3566");
    public static readonly Color RaisedColor = Color.FromHex("#1E2850");
    public static readonly Color TextColor = Color.FromHex("#F2F4FF");
    public static readonly Color SecondaryText = Color.FromHex("#A9B1D6");
    public static readonly Color PrimaryColor = Color.FromHex("#FF3D71");
    public static readonly Color SecondaryColor = Color.FromHex("#3D8BFF");

    /// <summary>A new UI object (with a rect transform) under <paramref name="parent"/>.</summary>
    public static GameObject Create(string name, Transform? parent) =>
        new(name, EngineHost.Current, parent, new RectTransform());

    public static RectTransform Rect(this GameObject go) => (RectTransform)go.transform;
    public static RectTransform Rect(this Component c) => (RectTransform)c.transform;

    /// <summary>A root canvas filling the screen.</summary>
    public static Canvas Canvas(string name = "Canvas", RenderMode mode = RenderMode.ScreenSpaceOverlay, int sortingOrder = 0)
    {
        var go = Create(name, null);
        var c = go.AddComponent<Canvas>();
        c.renderMode = mode;
        c.sortingOrder = sortingOrder;
        c.UpdateScaling();
        return c;
    }

    /// <summary>A rounded panel (sprite-less image) stretched over its parent unless placed otherwise.</summary>
    public static Image Panel(Transform parent, string name = "Panel", Color? color = null, float radius = 12f, bool border = true)
    {
        var go = Create(name, parent);
        go.Rect().Stretch();
        var img = go.AddComponent<Image>();
        img.color = color ?? PanelColor;
        img.cornerRadius = radius;
        if (border) { img.borderWidth = 1; img.borderColor = PanelBorder; }
        return img;
    }

    public static Image Image(Transform parent, string name = "Image", Sprite? sprite = null, Vector2? size = null)
    {
        var go = Create(name, parent);
        var img = go.AddComponent<Image>();
        img.sprite = sprite;
        if (size is { } s) go.Rect().sizeDelta = s;
        else if (sprite is not null) img.SetNativeSize();
        return img;
    }

    public static RawImage RawImage(Transform parent, string name = "RawImage", Texture? texture = null)
    {
        var go = Create(name, parent);
        var img = go.AddComponent<RawImage>();
        img.texture = texture;
        return img;
    }

    /// <summary>A label stretched over its parent.</summary>
    public static Label Label(Transform parent, string text, float fontSize = 24f, TextAnchor alignment = TextAnchor.MiddleLeft, Color? color = null, string name = "Label")
    {
        var go = Create(name, parent);
        go.Rect().Stretch();
        var l = go.AddComponent<Label>();
        l.text = text;
        l.fontSize = fontSize;
        l.alignment = alignment;
        l.color = color ?? TextColor;
        return l;
    }

    /// <summary>A rounded button with a centred caption (child "Text").</summary>
    public static Button Button(Transform parent, string text, string name = "Button", Color? color = null, Vector2? size = null)
    {
        var go = Create(name, parent);
        go.Rect().sizeDelta = size ?? new Vector2(240, 64);
        var img = go.AddComponent<Image>();
        img.color = color ?? PrimaryColor;
        img.cornerRadius = 12f;
        var b = go.AddComponent<Button>();
        b.targetGraphic = img;
        Label(go.transform, text, 24f, TextAnchor.MiddleCenter, TextColor, "Text");
        return b;
    }
}
