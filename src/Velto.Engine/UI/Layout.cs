/*
 * Sizes and places the rectangles of a UI tree one axis at a time, axis 0 being width and axis 1
 * height. UpdateTree collects the canvas elements, then runs their PreLayout, both axis passes and
 * their PostLayout. At each node a pass first fits the rectangle to its content, then lets the
 * layout group place the children, then descends into them. Groups ask LayoutUtility for child
 * sizes, and LayoutUtility asks nested groups for their totals, so measuring runs down the tree
 * before anything is placed. The lists and arrays that groups hand out are reused buffers, valid
 * only until the next request.
 */
using System.Numerics;

namespace Velto.Engine;

/// <summary>Space kept free inside a layout group's edges, in canvas units.</summary>
public sealed class RectOffset
{
    public int left, right, top, bottom;
    public RectOffset() { }
    /// <summary>
    /// The order is left, right, top, bottom; swapped arguments compile without complaint because
    /// all four are ints.
    /// </summary>
    public RectOffset(int left, int right, int top, int bottom) { this.left = left; this.right = right; this.top = top; this.bottom = bottom; }
    public int horizontal => left + right;
    public int vertical => top + bottom;
}

/// <summary>Overrides the sizes a layout group reads from an object (-1 = not set).</summary>
public sealed class LayoutElement : Component
{
    /// <summary>
    /// Only a parent group's child list honours this; a size fitter on the same object still reads
    /// the sizes below.
    /// </summary>
    public bool ignoreLayout;
    /// <summary>
    /// Any negative value counts as unset, while 0 is a real size that replaces the group's or
    /// graphics' own. Each value is judged by itself, so one may be set and the rest still come
    /// from the content.
    /// </summary>
    public float minWidth = -1, minHeight = -1;
    public float preferredWidth = -1, preferredHeight = -1;
    public float flexibleWidth = -1, flexibleHeight = -1;
}

/// <summary>Sizes its own rectangle to its content's minimum or preferred size.</summary>
public sealed class ContentSizeFitter : Component
{
    public enum FitMode { Unconstrained, MinSize, PreferredSize }
    public FitMode horizontalFit = FitMode.Unconstrained;
    public FitMode verticalFit = FitMode.Unconstrained;
}

/// <summary>Sizes a layout reads from objects: a layout element's values first, then a layout group's, then the graphics'.</summary>
public static class LayoutUtility
{
    public static float GetMinSize(RectTransform rt, int axis)
    {
        Sources(rt, out var le, out var g);
        return Min(rt, axis, le, g);
    }

    public static float GetPreferredSize(RectTransform rt, int axis)
    {
        Sources(rt, out var le, out var g);
        return Preferred(rt, axis, le, g);
    }

    public static float GetFlexibleSize(RectTransform rt, int axis)
    {
        Sources(rt, out var le, out var g);
        return Flexible(axis, le, g);
    }

    /// <summary>Minimum, preferred and flexible size along an axis in one look-up.</summary>
    internal static void GetSizes(RectTransform rt, int axis, out float min, out float preferred, out float flexible)
    {
        Sources(rt, out var le, out var g);
        // Takes all three sizes from a single Totals call. Totals measures the whole subtree, so
        // asking separately for minimum, preferred and flexible would multiply the work at each
        // nested level. When the element sets all three values, or there is no group, the separate
        // methods below do without that walk.
        if (g is not null && (le is null || (axis == 0 ? le.minWidth < 0 || le.preferredWidth < 0 || le.flexibleWidth < 0 : le.minHeight < 0 || le.preferredHeight < 0 || le.flexibleHeight < 0)))
        {
            var totals = g.Totals(axis);
            var lmin = le is null ? -1 : axis == 0 ? le.minWidth : le.minHeight;
            var lpref = le is null ? -1 : axis == 0 ? le.preferredWidth : le.preferredHeight;
            var lflex = le is null ? -1 : axis == 0 ? le.flexibleWidth : le.flexibleHeight;
            min = lmin >= 0 ? lmin : totals.min;
            // Preferred never falls below minimum: a minimum of 50 with a preferred size of 30
            // gives 50. The interpolation in SetLayout relies on this.
            preferred = MathF.Max(min, lpref >= 0 ? lpref : totals.preferred);
            flexible = lflex >= 0 ? lflex : totals.flexible;
            return;
        }
        min = Min(rt, axis, le, g);
        preferred = Preferred(rt, axis, le, g, min);
        flexible = Flexible(axis, le, g);
    }

    private static float Min(RectTransform rt, int axis, LayoutElement? le, LayoutGroup? g)
    {
        var set = le is null ? -1 : axis == 0 ? le.minWidth : le.minHeight;
        if (set >= 0) return set;
        return g is not null ? g.Totals(axis).min : 0f;
    }

    /// <summary>
    /// knownMin spares a second look-up when the caller already has the minimum. Graphics count
    /// only when there is neither a set value nor a group, and then the largest one decides, so a
    /// background image on a group does not affect its size.
    /// </summary>
    private static float Preferred(RectTransform rt, int axis, LayoutElement? le, LayoutGroup? g, float? knownMin = null)
    {
        var min = knownMin ?? Min(rt, axis, le, g);
        var set = le is null ? -1 : axis == 0 ? le.preferredWidth : le.preferredHeight;
        if (set >= 0) return MathF.Max(min, set);
        float pref;
        if (g is not null) pref = g.Totals(axis).preferred;
        else
        {
            pref = 0f;
            foreach (var c in rt.gameObject.components)
                if (c is Graphic gr && gr.isActiveAndEnabled) pref = MathF.Max(pref, axis == 0 ? gr.preferredWidth : gr.preferredHeight);
        }
        return MathF.Max(min, pref);
    }

    private static float Flexible(int axis, LayoutElement? le, LayoutGroup? g)
    {
        var set = le is null ? -1 : axis == 0 ? le.flexibleWidth : le.flexibleHeight;
        if (set >= 0) return set;
        return g is not null ? g.Totals(axis).flexible : 0f;
    }

    /// <summary>
    /// The first enabled element and the first enabled group win; later ones are not merged in.
    /// Disabled or destroyed components count as absent.
    /// </summary>
    private static void Sources(RectTransform rt, out LayoutElement? le, out LayoutGroup? g)
    {
        le = null; g = null;
        foreach (var c in rt.gameObject.components)
        {
            if (c.destroyed || !c.enabled) continue;
            if (c is LayoutElement e) le ??= e;
            else if (c is LayoutGroup lg) g ??= lg;
        }
    }

    /// <summary>
    /// Looks at all layout elements on the object, not just the first, so a single enabled one with
    /// the flag is enough.
    /// </summary>
    internal static bool Ignored(RectTransform rt)
    {
        foreach (var c in rt.gameObject.components)
            if (c is LayoutElement { enabled: true, destroyed: false, ignoreLayout: true }) return true;
        return false;
    }
}

/// <summary>Places its active children (those not marked to ignore layout) in its rectangle.</summary>
public abstract class LayoutGroup : Component
{
    public RectOffset padding = new();
    /// <summary>
    /// Read as a grid of three columns and three rows: the value modulo 3 is the column, divided by
    /// 3 the row. A value of 5 gives column 2 (factor 1, right) and row 1 (factor 0.5, middle).
    /// </summary>
    public TextAnchor childAlignment = TextAnchor.UpperLeft;
    private readonly List<RectTransform> _children = new();

    public RectTransform rectTransform => (RectTransform)transform;

    /// <summary>
    /// Refills and returns the same list at each read, so a caller should read it once and keep the
    /// result; a second read on this group clears the list the first caller holds.
    /// </summary>
    protected List<RectTransform> rectChildren
    {
        get
        {
            _children.Clear();
            foreach (var t in transform.children)
                if (t is RectTransform rt && t.gameObject.activeSelf && !LayoutUtility.Ignored(rt)) _children.Add(rt);
            return _children;
        }
    }

    /// <summary>
    /// The result must include the group's own padding, because LayoutUtility takes it as the size
    /// of the whole object.
    /// </summary>
    internal abstract (float min, float preferred, float flexible) Totals(int axis);
    internal abstract void SetLayout(int axis);

    /// <summary>0 at the left/top, 0.5 centred, 1 at the right/bottom.</summary>
    protected float AlignmentOnAxis(int axis) => axis == 0 ? ((int)childAlignment % 3) * 0.5f : ((int)childAlignment / 3) * 0.5f;

    /// <summary>
    /// Takes the content size without padding and adds the padding itself. With width 200, padding
    /// 10 on both sides and content 100, the surplus is 80, so centred content starts at 10 + 40 =
    /// 50. A negative surplus moves centred or right-aligned content out past the starting edge.
    /// </summary>
    protected float StartOffset(int axis, float requiredWithoutPadding)
    {
        var required = requiredWithoutPadding + (axis == 0 ? padding.horizontal : padding.vertical);
        var available = axis == 0 ? rectTransform.rect.width : rectTransform.rect.height;
        var surplus = available - required;
        return (axis == 0 ? padding.left : padding.top) + surplus * AlignmentOnAxis(axis);
    }

    protected static void SetChildAlongAxis(RectTransform child, int axis, float pos, float size) =>
        child.SetInsetAndSizeFromParentEdge(axis == 0 ? RectTransform.Edge.Left : RectTransform.Edge.Top, pos, size);

    protected static float Size(RectTransform rt, int axis) => axis == 0 ? rt.rect.width : rt.rect.height;
}

/// <summary>The shared rules of the horizontal and vertical groups.</summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    public float spacing;
    public bool childControlWidth = true;
    public bool childControlHeight = true;
    public bool childForceExpandWidth = true;
    public bool childForceExpandHeight = true;
    public bool reverseArrangement;

    protected abstract bool isVertical { get; }

    /// <summary>
    /// Reused between passes and never shrunk, so entries past the current child count are stale;
    /// loop by the child count, not by the array's length.
    /// </summary>
    private (float min, float pref, float flex)[] _sizes = new (float, float, float)[8];

    private void ChildSizes(RectTransform child, int axis, out float min, out float pref, out float flex)
    {
        var control = axis == 0 ? childControlWidth : childControlHeight;
        var expand = axis == 0 ? childForceExpandWidth : childForceExpandHeight;
        if (!control)
        {
            // A child the group does not control counts with its present size as both minimum and
            // preferred, so its slot cannot shrink below it. Forced expansion can still widen the
            // slot, though not the child.
            min = pref = Size(child, axis);
            flex = 0;
        }
        else LayoutUtility.GetSizes(child, axis, out min, out pref, out flex);
        if (expand) flex = MathF.Max(flex, 1);
    }

    /// <summary>Every child's sizes along an axis, worked out once for a pass.</summary>
    private (float min, float pref, float flex)[] AllChildSizes(List<RectTransform> kids, int axis)
    {
        if (_sizes.Length < kids.Count) _sizes = new (float, float, float)[Math.Max(kids.Count, _sizes.Length * 2)];
        for (var i = 0; i < kids.Count; i++)
        {
            ChildSizes(kids[i], axis, out var min, out var pref, out var flex);
            _sizes[i] = (min, pref, flex);
        }
        return _sizes;
    }

    internal override (float min, float preferred, float flexible) Totals(int axis) => Totals(axis, rectChildren, null);

    private (float min, float preferred, float flexible) Totals(int axis, List<RectTransform> kids, (float min, float pref, float flex)[]? sizes)
    {
        var pad = axis == 0 ? padding.horizontal : padding.vertical;
        // True when the axis is the one the children are lined up on: their sizes then add up,
        // while across it the largest child decides.
        var along = isVertical == (axis == 1);
        float totalMin = pad, totalPref = pad, totalFlex = 0;
        for (var i = 0; i < kids.Count; i++)
        {
            float min, pref, flex;
            if (sizes is not null) (min, pref, flex) = sizes[i];
            else ChildSizes(kids[i], axis, out min, out pref, out flex);
            if (!along)
            {
                totalMin = MathF.Max(min + pad, totalMin);
                totalPref = MathF.Max(pref + pad, totalPref);
                totalFlex = MathF.Max(flex, totalFlex);
            }
            else
            {
                totalMin += min + spacing;
                totalPref += pref + spacing;
                totalFlex += flex;
            }
        }
        // The loop adds spacing after each child, one more than there are gaps. Three children of
        // 50 with spacing 10 and padding 20 come to 200, less 10 is 190. Without children only the
        // padding remains.
        if (along && kids.Count > 0) { totalMin -= spacing; totalPref -= spacing; }
        return (totalMin, MathF.Max(totalMin, totalPref), totalFlex);
    }

    internal override void SetLayout(int axis)
    {
        var size = Size(rectTransform, axis);
        var control = axis == 0 ? childControlWidth : childControlHeight;
        var alignment = AlignmentOnAxis(axis);
        var along = isVertical == (axis == 1);
        var pad = axis == 0 ? padding.horizontal : padding.vertical;
        var kids = rectChildren;
        var sizes = AllChildSizes(kids, axis);
        var totals = Totals(axis, kids, sizes);
        var n = kids.Count;

        if (!along)
        {
            var inner = size - pad;
            for (var i = 0; i < n; i++)
            {
                var c = kids[i];
                var (min, pref, flex) = sizes[i];
                // A flexible child fills the inner size, another stops at its preferred size, and
                // neither goes below its minimum. With size 200 and padding 20, a child of minimum
                // 40 and preferred 100 gets 100, or 180 if flexible. Both upper bounds are raised
                // to min because Math.Clamp throws when the maximum is below the minimum.
                var required = Math.Clamp(inner, min, flex > 0 ? MathF.Max(size, min) : MathF.Max(pref, min));
                var start = StartOffset(axis, required);
                if (control) SetChildAlongAxis(c, axis, start, required);
                else SetChildAlongAxis(c, axis, start + (required - Size(c, axis)) * alignment, Size(c, axis));
            }
            return;
        }

        var pos = axis == 0 ? (float)padding.left : padding.top;
        var flexMultiplier = 0f;
        var surplus = size - totals.preferred;
        if (surplus > 0)
        {
            // Without flexible children the row is aligned as one block; pad is taken off because
            // StartOffset adds it again. Otherwise the surplus is shared by flexible weight: 300
            // available against 200 preferred with weights 1 and 3 gives 25 per unit, so 25 and 75
            // extra.
            if (totals.flexible == 0) pos = StartOffset(axis, totals.preferred - pad);
            else flexMultiplier = surplus / totals.flexible;
        }
        var lerp = 0f;
        // Between the two totals the children shrink in step: with totals 100 and 200 and a size
        // of 150 the factor is 0.5, so a child of 20 to 60 gets 40. Below the total minimum it
        // stays 0 and the children overflow. The test avoids dividing by zero when the totals are
        // equal.
        if (totals.min != totals.preferred) lerp = Math.Clamp((size - totals.min) / (totals.preferred - totals.min), 0f, 1f);
        for (var j = 0; j < n; j++)
        {
            // Reversing changes only the order of placement; the size is looked up with the same
            // index as the child, so the two stay paired.
            var i = reverseArrangement ? n - 1 - j : j;
            var c = kids[i];
            var (min, pref, flex) = sizes[i];
            var childSize = min + (pref - min) * lerp + flex * flexMultiplier;
            if (control) SetChildAlongAxis(c, axis, pos, childSize);
            else SetChildAlongAxis(c, axis, pos + (childSize - Size(c, axis)) * alignment, Size(c, axis));
            // Advances by the slot, not by the child's own size, so an uncontrolled child does not
            // shift its neighbours.
            pos += childSize + spacing;
        }
    }
}

/// <summary>Stacks children top to bottom.</summary>
public sealed class VerticalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    protected override bool isVertical => true;
}

/// <summary>Places children left to right.</summary>
public sealed class HorizontalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    protected override bool isVertical => false;
}

/// <summary>Something a canvas refreshes around its layout pass every frame (scroll views, virtual lists).</summary>
internal interface ICanvasElement
{
    /// <summary>Lower runs first.</summary>
    int canvasOrder { get; }
    void PreLayout();
    void PostLayout();
}

/// <summary>
/// Runs layout groups and size fitters: all widths first (so wrapped text knows its width),
/// then all heights, parents before children.
/// </summary>
public static class LayoutRebuilder
{
    /// <summary>Lays out <paramref name="root"/> and everything below it now.</summary>
    public static void ForceRebuildLayoutImmediate(RectTransform? root)
    {
        if (root is null || root.gameObject.destroyed) return;
        Pass(root, 0);
        Pass(root, 1);
    }

    private static void Pass(RectTransform rt, int axis)
    {
        var go = rt.gameObject;
        // An inactive object ends the descent, so its whole subtree keeps its old rectangles.
        if (!go.activeSelf || go.destroyed) return;
        ContentSizeFitter? fitter = null;
        LayoutGroup? group = null;
        foreach (var comp in go.components)
        {
            if (!comp.enabled || comp.destroyed) continue;
            if (comp is ContentSizeFitter f) fitter ??= f;
            else if (comp is LayoutGroup g) group ??= g;
        }
        // Must come before the group's SetLayout, which divides up the rectangle set here. The
        // parent's group has already sized this object on this axis, so the fitter's size replaces
        // that one, and siblings are not placed again in this pass.
        if (fitter is not null)
        {
            var mode = axis == 0 ? fitter.horizontalFit : fitter.verticalFit;
            if (mode != ContentSizeFitter.FitMode.Unconstrained)
            {
                var size = mode == ContentSizeFitter.FitMode.MinSize ? LayoutUtility.GetMinSize(rt, axis) : LayoutUtility.GetPreferredSize(rt, axis);
                rt.SetSizeWithCurrentAnchors((RectTransform.Axis)axis, size);
            }
        }
        group?.SetLayout(axis);
        var children = rt.children;
        // A child that is not a RectTransform is skipped together with everything below it.
        for (var i = 0; i < children.Count; i++)
            if (children[i] is RectTransform c) Pass(c, axis);
    }

    [ThreadStatic] private static List<ICanvasElement>? _elements;

    /// <summary>A canvas's frame update: elements prepare, layout runs, elements follow the new layout.</summary>
    internal static void UpdateTree(RectTransform root)
    {
        var list = _elements ??= new List<ICanvasElement>();
        // The list is shared by the thread, so a call made from within PreLayout or PostLayout
        // appends behind the outer call's entries; each call works only from its own start.
        var start = list.Count;
        Collect(root, list);
        var count = list.Count - start;
        // List.Sort is not stable, so elements with equal canvasOrder run in no guaranteed order.
        if (count > 1) list.Sort(start, count, Comparer<ICanvasElement>.Create(static (a, b) => a.canvasOrder.CompareTo(b.canvasOrder)));
        try
        {
            for (var i = start; i < list.Count; i++) list[i].PreLayout();
            ForceRebuildLayoutImmediate(root);
            for (var i = start; i < list.Count; i++) list[i].PostLayout();
        }
        finally { list.RemoveRange(start, list.Count - start); }
    }

    /// <summary>
    /// Elements are gathered before any PreLayout runs, so one that is enabled during it waits for
    /// the next update. Unlike Pass, this also descends through plain transforms.
    /// </summary>
    private static void Collect(Transform t, List<ICanvasElement> into)
    {
        var go = t.gameObject;
        if (!go.activeSelf || go.destroyed) return;
        foreach (var c in go.components)
            if (c is ICanvasElement e && c.isActiveAndEnabled) into.Add(e);
        foreach (var child in t.children) Collect(child, into);
    }
}
