using System.Numerics;
using Velto.App.Art;
using Velto.App.Games.Northwoods;
using Velto.App.Layout;
using Velto.Engine;

namespace Velto.App.Scenes;

/// <summary>
/// The lucky-lure popup as a screen builds it: a window over a dimmed screen with the nine lures
/// as tiles in a three by three grid (the one chosen ringed in gold), a line on what the lure
/// does, and a button that closes it. The tiles are the popup's toggles, in lure-number order,
/// in a group that keeps one on. The lure pictures come from the fishing game's atlas, loaded
/// here when the screen has not loaded it yet.
/// </summary>
public static class LureSelectionParts
{
    public const string Title = "CHOOSE YOUR LUCKY LURE";
    public const string Hint = "Your lure stands in for the free-games symbol.";
    public const string Done = "DONE";
    public static readonly Vector2 WindowSize = new(560, 660);
    private const float Tile = 136;
    private const float TileGap = 16;

    /// <summary>Builds the popup under <paramref name="popups"/>, hidden, with its <see cref="LureSelection"/>.</summary>
    public static LureSelection Build(EngineHost host, Transform popups)
    {
        VeltoArt.Load(host, VeltoArt.NorthwoodsAtlas);
        var library = SpriteLibrary.Of(host);
        var backdrop = UI.Panel(popups, "LurePopup", LoginScene.Backdrop, radius: 0, border: false);
        backdrop.Rect().Stretch(0, 0, 0, 0);
        var centre = new Vector2(0.5f, 0.5f);
        var window = UI.Panel(backdrop.transform, "Window", Palette.PanelRaised);
        DropShadow.Under(window);
        window.borderColor = Palette.Gold;
        window.borderWidth = 2;
        window.Rect().Set(centre, centre, centre, Vector2.Zero, WindowSize);
        var fit = window.gameObject.AddComponent<WindowFit>();
        fit.size = WindowSize;
        fit.Fit();

        var title = UI.Label(window.transform, Title, TypeScale.Title, TextAnchor.MiddleCenter, Palette.Gold, "Title");
        title.bold = true;
        title.Rect().Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -16), new Vector2(-48, 48));
        var hint = UI.Label(window.transform, Hint, TypeScale.Body, TextAnchor.MiddleCenter, Palette.TextSecondary, "Hint");
        hint.Rect().Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -66), new Vector2(-64, 48));

        var grid = UI.Create("Lures", window.transform);
        var side = 3 * Tile + 2 * TileGap;
        grid.Rect().Set(centre, centre, centre, new Vector2(0, -6), new Vector2(side, side));
        var group = grid.AddComponent<ToggleGroup>();
        var selection = backdrop.gameObject.AddComponent<LureSelection>();
        for (var i = 0; i < NorthwoodsArt.LureCount; i++)
            selection.lureGroup.Add(LureTile(grid.transform, i, library.Get(NorthwoodsArt.Lure(i)!), group));

        var done = UI.Button(window.transform, Done, "DoneButton", Palette.Primary, new Vector2(220, 56));
        done.Rect().Set(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 20), new Vector2(220, 56));
        done.onClick.AddListener(selection.DisablePopup);
        backdrop.gameObject.AddComponent<FocusScope>().cancelButton = done;

        selection.lurePopup = backdrop.gameObject;
        backdrop.gameObject.SetActive(false);
        return selection;
    }

    /// <summary>One lure's tile: its picture on a panel, ringed in gold while it is the lure chosen.</summary>
    private static Toggle LureTile(Transform grid, int number, Sprite? picture, ToggleGroup group)
    {
        var col = number % 3;
        var row = number / 3;
        var tile = UI.Panel(grid, "Lure" + number, Palette.Panel, 16f);
        tile.Rect().Set(new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), new Vector2(col * (Tile + TileGap), -row * (Tile + TileGap)), new Vector2(Tile, Tile));
        var lure = UI.Image(tile.transform, "Picture", picture, new Vector2(Tile - 24, Tile - 24));
        lure.raycastTarget = false;
        lure.Rect().Stretch(12, 12, 12, 12);
        var ring = UI.Panel(tile.transform, "Checkmark", Color.Clear, 16f);
        ring.shadowColor = Color.Clear;
        ring.borderColor = Palette.Gold;
        ring.borderWidth = 4;
        ring.raycastTarget = false;
        ring.Rect().Stretch(0, 0, 0, 0);
        var toggle = tile.gameObject.AddComponent<Toggle>();
        toggle.targetGraphic = tile;
        toggle.graphic = ring;
        toggle.SetIsOnWithoutNotify(number == 0);
        ring.enabled = number == 0;
        toggle.group = group;
        return toggle;
    }
}
