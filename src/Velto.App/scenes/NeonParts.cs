using System.Numerics;
using Velto.App.Art;
using Velto.App.Games;
using Velto.Engine;

namespace Velto.App.Scenes;

/// <summary>
/// Pieces the two neon screens share (the bingo symbol screen and the pull-tab screen): the brick
/// wall with its title sign, the symbol templates with their glow
/// animation, captioned money figures and buttons.
/// </summary>
public static class NeonParts
{
    /// <summary>The win animation every neon symbol loops while it is started: the sign swells and flickers.</summary>
    public const string GlowState = "Glow";
    private const string Picture = "Picture";
    private const string Halo = "Halo";

    /// <summary>The brick wall over the whole screen, darkened a little so the panels read.</summary>
    public static void Wall(Transform root)
    {
        UI.Panel(root, "Background", Palette.Background, radius: 0, border: false);
        var brick = UI.Image(root, "Brick").With(NeonArt.Brick, Palette.Background);
        brick.preserveAspect = false;
        brick.raycastTarget = false;
        brick.Rect().Stretch();
    }

    public static Image Sign(Transform parent, string picture)
    {
        var sign = UI.Image(parent, "TitleSign").With(picture, Palette.Panel);
        sign.raycastTarget = false;
        return sign;
    }

    /// <summary>
    /// A symbol template: the sign's picture over a soft halo, filling the place it is copied
    /// onto, with the looping glow as its animator's first state (so it is frozen on the resting
    /// first frame until started).
    /// </summary>
    public static Prefab SymbolTemplate<TSymbol>(string symbolName, Sprite? sprite) where TSymbol : PlacedSymbol, new()
    {
        var states = GlowStates(symbolName);
        return new Prefab(symbolName, parent =>
        {
            var go = UI.Create(symbolName, parent);
            go.Rect().Stretch();
            var halo = UI.Panel(go.transform, Halo, Palette.Gold.WithAlpha(0f), radius: 40f, border: false);
            halo.raycastTarget = false;
            halo.Rect().Stretch(-6, -6, -6, -6);
            var picture = UI.Image(go.transform, Picture, sprite);
            picture.preserveAspect = true;
            picture.raycastTarget = false;
            picture.Rect().Stretch();
            if (sprite is null) picture.color = Palette.PanelRaised;
            var symbol = go.AddComponent<TSymbol>();
            symbol.symbolName = symbolName;
            symbol.anim = go.AddComponent<Animator>();
            symbol.anim.runtimeAnimatorController = states;
            return go;
        });
    }

    private static AnimatorController GlowStates(string symbolName)
    {
        var states = new AnimatorController { name = symbolName };
        var dim = new Color(0.72f, 0.72f, 0.8f, 1f);
        states.AddState(new AnimatorState(GlowState, 0.9f, loop: true)
            .Scale(Picture, Keyframe.At(0, Vector3.One, Ease.InOutSine), Keyframe.At(0.45f, new Vector3(1.12f, 1.12f, 1), Ease.InOutSine), Keyframe.At(0.9f, Vector3.One))
            .Tint(Picture, Keyframe.At(0, Color.White), Keyframe.At(0.52f, Color.White), Keyframe.At(0.56f, dim), Keyframe.At(0.6f, Color.White), Keyframe.At(0.9f, Color.White))
            .Fade(Halo, Keyframe.At(0, 0f, Ease.InOutSine), Keyframe.At(0.45f, 0.35f, Ease.InOutSine), Keyframe.At(0.9f, 0f)));
        return states;
    }

    /// <summary>A caption over a bold figure in a panel; returns the figure's label.</summary>
    public static Label Figure(Transform parent, string name, string caption, Color colour)
    {
        var panel = UI.Panel(parent, name, Palette.Panel.WithAlpha(0.92f), Palette.CornerRadius);
        var title = UI.Label(panel.transform, caption, TypeScale.Body, TextAnchor.UpperCenter, Palette.TextSecondary, "Caption");
        title.Rect().Stretch(8, 0, 8, 8);
        var value = UI.Label(panel.transform, "$0.00", TypeScale.Title, TextAnchor.LowerCenter, colour, name + "Text");
        value.bold = true;
        value.richText = false;
        value.enableWordWrapping = false;
        value.Rect().Stretch(8, 8, 8, 30);
        return value;
    }

    public static Button Button(Transform parent, string text, string name, Color colour, Action onClick)
    {
        var button = UI.Button(parent, text, name, colour, new Vector2(160, 56));
        button.onClick.AddListener(onClick);
        return button;
    }

    /// <summary>A status line in the secondary text colour, centred.</summary>
    public static Label Line(Transform parent, string name)
    {
        var line = UI.Label(parent, "", TypeScale.Body, TextAnchor.MiddleCenter, Palette.Text, name);
        line.richText = false;
        line.enableWordWrapping = true;
        return line;
    }
}
