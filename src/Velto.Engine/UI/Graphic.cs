using System.Numerics;

namespace Velto.Engine;

/// <summary>
/// Something a canvas draws inside its object's rectangle. The colour is multiplied by the tint
/// of the selectable that drives it and by the alpha of enclosing canvas groups.
/// </summary>
public abstract class Graphic : Component, IColorTarget
{
    private Color _color = Color.White;
    internal Color tint = Color.White;

    public Color color { get => _color; set => _color = value; }
    /// <summary>Whether pointer events can hit this graphic.</summary>
    public bool raycastTarget { get; set; } = true;

    public RectTransform rectTransform => (RectTransform)transform;
    public Canvas? canvas => gameObject.GetComponentInParent<Canvas>();

    /// <summary>The colour as drawn: own colour times the selectable's tint.</summary>
    public Color drawColor => _color * tint;

    /// <summary>Adds this graphic's commands to the draw list.</summary>
    protected internal abstract void Draw(UIDrawContext ctx);

    /// <summary>Lets a graphic refuse hits inside its rectangle (local units).</summary>
    protected internal virtual bool IsRaycastLocationValid(Vector2 local) => true;

    /// <summary>Size the graphic would like (layout), in local units; 0 when it has no opinion.</summary>
    public virtual float preferredWidth => 0f;
    public virtual float preferredHeight => 0f;
}

/// <summary>Fades, disables and hides pointer hits for a whole sub-tree.</summary>
public sealed class CanvasGroup : Component
{
    public float alpha = 1f;
    public bool interactable = true;
    public bool blocksRaycasts = true;
    public bool ignoreParentGroups;
}

/// <summary>Clips the drawing (and pointer hits) of its object's children to its rectangle.</summary>
public sealed class RectMask2D : Component
{
}
