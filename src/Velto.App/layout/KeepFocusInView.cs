using Velto.Engine;

namespace Velto.App.Layout;

/// <summary>
/// Scrolls a vertical scroll view so that the control with the keyboard focus is in sight when
/// the focus moves to it (by Tab, say) or the view grows shorter (an on-screen keyboard comes up).
/// </summary>
public sealed class KeepFocusInView : Component
{
    public ScrollRect? scrollRect;
    /// <summary>Room kept above and below the control, in canvas units.</summary>
    public float margin = 12f;

    private GameObject? _shown;
    private float _viewHeight;

    protected override void LateUpdate()
    {
        if (scrollRect is not { content: { } content } view) return;
        var focus = host.GetSystem<EventSystem>().currentSelectedGameObject;
        var viewHeight = view.viewRect.rect.height;
        var moved = focus != _shown || MathF.Abs(viewHeight - _viewHeight) > 0.5f;
        _shown = focus;
        _viewHeight = viewHeight;
        if (!moved || focus?.transform is not RectTransform target || !target.IsChildOf(content)) return;

        // The control's top and bottom as distances below the content's top edge.
        var top = content.rect.yMax - content.InverseTransformPoint(target.TransformPoint(new System.Numerics.Vector3(0, target.rect.yMax, 0))).Y;
        var bottom = content.rect.yMax - content.InverseTransformPoint(target.TransformPoint(new System.Numerics.Vector3(0, target.rect.yMin, 0))).Y;
        var scroll = content.anchoredPosition.Y;
        if (top - margin < scroll) scroll = top - margin;
        else if (bottom + margin > scroll + viewHeight) scroll = bottom + margin - viewHeight;
        var hidden = MathF.Max(0, content.rect.height - viewHeight);
        scroll = Math.Clamp(scroll, 0, hidden);
        if (MathF.Abs(scroll - content.anchoredPosition.Y) < 0.5f) return;
        view.StopMovement();
        content.anchoredPosition = new System.Numerics.Vector2(content.anchoredPosition.X, scroll);
    }
}
