using System.Numerics;
using Velto.Engine;

namespace Velto.App.Art;

/// <summary>
/// The soft shadow under a panel or button: a stretched shadow picture on its own object, just
/// before the panel among its siblings, that follows the panel's place, size, scale and visibility.
/// </summary>
public sealed class DropShadow : Component
{
    public RectTransform? target;
    public Image? image;
    /// <summary>How far the shadow reaches beyond the panel (left, bottom, right, top) in canvas units.</summary>
    public Vector4 spread = new(26, 34, 26, 18);

    /// <summary>Puts a shadow under <paramref name="panel"/> (a UI object with a parent).</summary>
    public static DropShadow Under(Component panel)
    {
        var target = panel.Rect();
        var go = UI.Create(panel.gameObject.name + "Shadow", target.parent);
        go.transform.SetSiblingIndex(target.GetSiblingIndex());
        var image = go.AddComponent<Image>();
        image.sprite = SpriteLibrary.Of(panel.host).Get(StartArt.Shadow);
        image.type = Image.Type.Sliced;
        image.raycastTarget = false;
        var shadow = go.AddComponent<DropShadow>();
        shadow.target = target;
        shadow.image = image;
        shadow.Follow();
        return shadow;
    }

    protected override void LateUpdate() => Follow();

    public void Follow()
    {
        if (target is null || image is null) return;
        if (target.gameObject.destroyed) { GameObject.Destroy(gameObject); return; }
        var shown = target.gameObject.activeSelf && image.sprite is not null;
        if (image.enabled != shown) image.enabled = shown;
        if (!shown) return;
        var rt = this.Rect();
        var full = target.rect.size;
        var grown = full + new Vector2(spread.X + spread.Z, spread.Y + spread.W);
        var size = target.sizeDelta + (grown - full);
        // The shadow's pivot lies on the panel's pivot, so both scale about the same point.
        var pivot = (full * target.pivot + new Vector2(spread.X, spread.Y)) / Vector2.Max(grown, Vector2.One);
        // With stretched anchors the anchored position is measured from a pivot-dependent point.
        var parentSize = target.parent is RectTransform pr ? pr.rect.size : Vector2.Zero;
        var place = target.anchoredPosition + parentSize * (target.anchorMax - target.anchorMin) * (target.pivot - pivot);
        if (rt.anchorMin != target.anchorMin || rt.anchorMax != target.anchorMax || rt.pivot != pivot || rt.anchoredPosition != place || rt.sizeDelta != size)
            rt.Set(target.anchorMin, target.anchorMax, pivot, place, size);
        if (rt.localScale != target.localScale) rt.localScale = target.localScale;
    }
}
