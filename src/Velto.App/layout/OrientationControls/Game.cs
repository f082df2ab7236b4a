using System.Diagnostics.CodeAnalysis;
using Velto.Engine;

namespace OrientationControls;

/// <summary>
/// The game board: in portrait its <see cref="Scale"/> is worked out so the board's background
/// is as wide as the screen; in both orientations the background (and the free-play background)
/// carries a sprite mask, so symbols show only on the board. The background is the renderer the
/// board is snapped by: the <c>Self</c> of the <see cref="SnapToRenderer"/> on this object, or of
/// its <see cref="SnapToCamera"/> where the board sits at the top of the screen.
/// </summary>
public class Game : Component
{
    [SuppressMessage("Style", "IDE1006", Justification = "Named as the rest of the system knows it")]
    public bool SpriteMaskOn = true;
    [SuppressMessage("Style", "IDE1006", Justification = "Named as the rest of the system knows it")]
    public SpriteRenderer? FreePlaySpriteRenderer;
    [SuppressMessage("Style", "IDE1006", Justification = "Named as the rest of the system knows it")]
    public bool FreePlaySpriteMaskOn = true;
    /// <summary>The sorting order of the symbols; the masks affect exactly this order.</summary>
    [SuppressMessage("Style", "IDE1006", Justification = "Named as the rest of the system knows it")]
    public int SymbolOrderInLayer;
    [SuppressMessage("Style", "IDE1006", Justification = "Named as the rest of the system knows it")]
    public List<SpriteRenderer> MaskedSpriteRenderers = new();

    public SpriteRenderer? background =>
        (GetComponent<SnapToRenderer>()?.Self ?? GetComponent<SnapToCamera>()?.Self) as SpriteRenderer;

    public void SetSymbolOrderInLayer(int i) => SymbolOrderInLayer = i;

    public int GetSymbolOrderInLayer() => SymbolOrderInLayer;

    public override void Restart() => CreateMasks();

    public override void Portrait()
    {
        CreateMasks();
        if (GetComponent<Scale>() is { } scale && background is { } bg) scale.scale = ScreenWidthOver(bg) * scale.scale;
    }

    public void CreateMasks()
    {
        if (background is { } bg) Mask(bg, SpriteMaskOn);
        if (FreePlaySpriteRenderer is { } free)
        {
            if (FreePlaySpriteMaskOn) Mask(free, true);
            else if (free.GetComponent<SpriteMask>() is { } mask) mask.enabled = false;
        }
        foreach (var r in MaskedSpriteRenderers)
        {
            if (r is null || r.destroyed) continue;
            var group = r.GetComponent<SortingGroup>() ?? r.gameObject.AddComponent<SortingGroup>();
            group.sortingOrder = SymbolOrderInLayer;
            Symbol.OnlyShowUnderMask(r);
        }
    }

    private void Mask(SpriteRenderer renderer, bool on)
    {
        var mask = renderer.GetComponent<SpriteMask>() ?? renderer.gameObject.AddComponent<SpriteMask>();
        mask.sprite = renderer.sprite;
        // A tiled or sliced background covers more than its sprite: the mask takes what it covers.
        mask.rect = renderer.drawMode == SpriteDrawMode.Simple ? null : renderer.localBounds;
        mask.enabled = on;
        if (!on) return;
        mask.isCustomRangeActive = true;
        mask.frontSortingOrder = SymbolOrderInLayer;
        mask.backSortingOrder = SymbolOrderInLayer - 1;
    }

    /// <summary>What every symbol of a symbol grid does when it is created.</summary>
    public static class Symbol
    {
        /// <summary>
        /// Puts a new symbol on the scene's board: a symbol without a parent becomes a child of
        /// the board (in portrait scaled by the board's portrait scale, once), the board takes the
        /// symbol's sorting order, and the symbol shows only inside the board's masks.
        /// </summary>
        public static void OrientationCheck(GameObject symbol)
        {
            var game = GameObject.FindObjectOfType<Game>();
            if (game is null) return;
            if (symbol.transform.parent is null)
            {
                symbol.transform.SetParent(game.transform);
                if (GetOrientation() == ScreenOrientation.Portrait && game.GetComponent<Scale>() is { } scale)
                    symbol.transform.localScale *= scale.scale;
            }
            var renderer = symbol.GetComponentInChildren<SpriteRenderer>(includeInactive: true);
            if (renderer is null) return;
            if (renderer.sortingOrder != game.SymbolOrderInLayer) game.SymbolOrderInLayer = renderer.sortingOrder;
            OnlyShowUnderMask(renderer);
        }

        public static void OnlyShowUnderMask(Renderer renderer) => renderer.maskInteraction = SpriteMaskInteraction.VisibleInsideMask;
    }
}
