using System.Numerics;
using Velto.App.Art;
using Velto.Engine;

namespace Velto.App.Scenes;

/// <summary>Pieces the sports screens share: the field under everything, the top bar with the way back, pictures of the sports atlas.</summary>
internal static class SportsParts
{
    public const string BackText = "LOBBY";
    public const float BarHeight = 72f;

    /// <summary>The night field stretched over the screen, a little darkened so the panels read.</summary>
    public static void Field(Transform root)
    {
        UI.Panel(root, "Background", Palette.Background, radius: 0, border: false);
        var field = UI.Image(root, "Field").With(SportsArt.Field, Palette.Background);
        field.preserveAspect = false;
        field.raycastTarget = false;
        field.Rect().Stretch();
        var shade = UI.Panel(root, "Shade", Palette.Background.WithAlpha(0.35f), radius: 0, border: false);
        shade.raycastTarget = false;
    }

    /// <summary>The top bar: the way back on the left, the screen's logo beside it.</summary>
    public static (RectTransform bar, Button back, Image logo) TopBar(Transform root, string logo)
    {
        var bar = UI.Panel(root, "TopBar", Palette.Panel.WithAlpha(0.92f), radius: 0, border: false);
        bar.Rect().Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), Vector2.Zero, new Vector2(0, BarHeight));
        var back = UI.Button(bar.transform, "‹ " + BackText, "BackButton", Palette.PanelRaised, new Vector2(140, 48));
        back.Rect().Set(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(16, 0), new Vector2(140, 48));
        var mark = UI.Image(bar.transform, "Logo").With(logo, Palette.PanelRaised);
        mark.raycastTarget = false;
        mark.Rect().Set(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(172, 0), new Vector2(186, 62));
        return (bar.Rect(), back, mark);
    }

    public static Image Picture(Transform parent, string name, string picture, Color plain, bool sliced = false)
    {
        var image = UI.Image(parent, name).With(picture, plain, sliced);
        image.Rect().Stretch();
        return image;
    }

    public static Label Text(Transform parent, string text, float size, TextAnchor anchor, Color colour, string name, bool bold = false)
    {
        var label = UI.Label(parent, text, size, anchor, colour, name);
        label.bold = bold;
        label.richText = false;
        label.enableWordWrapping = false;
        label.overflowMode = TextOverflow.Ellipsis;
        return label;
    }

    /// <summary>Anchors a rectangle to a share of its parent (x and y from the bottom-left), inset by <paramref name="inset"/>.</summary>
    public static void Share(this RectTransform rt, float x0, float y0, float x1, float y1, float inset = 0)
    {
        rt.Set(new Vector2(x0, y0), new Vector2(x1, y1), new Vector2(0.5f), Vector2.Zero, new Vector2(-2 * inset, -2 * inset));
    }
}
