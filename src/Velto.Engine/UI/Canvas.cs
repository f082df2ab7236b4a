using System.Numerics;

namespace Velto.Engine;

public enum RenderMode { ScreenSpaceOverlay, ScreenSpaceCamera, WorldSpace }

/// <summary>How a screen canvas chooses its scale factor.</summary>
public enum CanvasScaleMode { ConstantPixelSize, ScaleWithScreenSize }

/// <summary>
/// The root of a UI tree. Screen canvases fill the screen in canvas units: with
/// <see cref="CanvasScaleMode.ScaleWithScreenSize"/> one layout authored for the reference
/// resolution reads the same in landscape and portrait windows. Overlay canvases draw above the
/// world; camera canvases are drawn through the main camera and sorted with world items; world
/// canvases are rectangles in world units.
/// A canvas under another canvas is drawn as part of its parent.
/// </summary>
public sealed class Canvas : Component, IRenderItem
{
    private RenderMode _renderMode = RenderMode.ScreenSpaceOverlay;
    private float _scaleFactor = 1f;
    internal long registration;
    private readonly UIWalker _walker = new();

    /// <summary>Switching a screen canvas to world space leaves a 1:1-scaled rectangle centred on its position.</summary>
    public RenderMode renderMode
    {
        get => _renderMode;
        set
        {
            if (_renderMode == value) return;
            var wasScreen = _renderMode != RenderMode.WorldSpace;
            _renderMode = value;
            if (value == RenderMode.WorldSpace && wasScreen && gameObject is not null && transform is RectTransform rt)
            {
                rt.Set(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, rt.sizeDelta);
                rt.localScale = Vector3.One;
                rt.localPosition = Vector3.Zero;
            }
            else UpdateScaling();
        }
    }
    /// <summary>The camera of camera and world canvases; the main camera when not set.</summary>
    public Camera? worldCamera;
    public float planeDistance = 100f;
    public int sortingOrder { get; set; }
    public int sortingLayer { get; set; }

    public CanvasScaleMode uiScaleMode = CanvasScaleMode.ScaleWithScreenSize;
    public Vector2 referenceResolution = new(1280, 720);
    /// <summary>0 matches the reference width, 1 the height; in between blends them (logarithmically).</summary>
    public float matchWidthOrHeight = 0.5f;

    /// <summary>Screen pixels per canvas unit. Setting it switches to a constant pixel size.</summary>
    public float scaleFactor
    {
        get => _scaleFactor;
        set { uiScaleMode = CanvasScaleMode.ConstantPixelSize; _scaleFactor = value > 0 ? value : 1f; }
    }

    public RectTransform rectTransform => (RectTransform)transform;
    public bool overlay => _renderMode == RenderMode.ScreenSpaceOverlay;
    public bool isRootCanvas => ParentCanvas() is null;
    public Canvas rootCanvas
    {
        get
        {
            var c = this;
            for (var p = c.ParentCanvas(); p is not null; p = p.ParentCanvas()) c = p;
            return c;
        }
    }

    public bool visible => isActiveAndEnabled && transform is RectTransform && isRootCanvas;

    private Canvas? ParentCanvas()
    {
        for (var t = transform.parent; t is not null; t = t.parent)
            if (t.gameObject.GetComponent<Canvas>() is { } c) return c;
        return null;
    }

    protected internal override void Awake()
    {
        if (transform is not RectTransform)
            host.log.Error($"Canvas :: '{name}' needs a rect transform (create it with UI.Create)");
    }

    protected internal override void OnEnable()
    {
        UIRegistry.Of(host).Add(this);
        host.AddRenderItem(this);
        host.GetSystem<EventSystem>();
        UpdateScaling();
    }

    protected internal override void OnDisable()
    {
        UIRegistry.Of(host).Remove(this);
        host.RemoveRenderItem(this);
        host.GetSystem<EventSystem>().OnCanvasHidden(this);
    }

    /// <summary>Rebuilds every canvas's scale, layout and scroll views now.</summary>
    public static void ForceUpdateCanvases() => UIRegistry.Of(EngineHost.current).UpdateAll();

    internal Camera? viewCamera => worldCamera is { destroyed: false } c ? c : Camera.main;

    /// <summary>Works out the scale factor and fits a screen canvas to the screen.</summary>
    internal void UpdateScaling()
    {
        if (gameObject is null || transform is not RectTransform rt || !isRootCanvas) return;
        var w = host.window.width;
        var h = host.window.height;
        if (uiScaleMode == CanvasScaleMode.ScaleWithScreenSize && w > 0 && h > 0 && referenceResolution.X > 0 && referenceResolution.Y > 0)
        {
            var logW = MathF.Log2(w / referenceResolution.X);
            var logH = MathF.Log2(h / referenceResolution.Y);
            _scaleFactor = MathF.Pow(2f, logW + (logH - logW) * Math.Clamp(matchWidthOrHeight, 0f, 1f));
        }
        if (_renderMode == RenderMode.WorldSpace) return;
        var s = _scaleFactor;
        var size = new Vector2(w / s, h / s);
        Vector3 pos, scale;
        var cam = _renderMode == RenderMode.ScreenSpaceCamera ? viewCamera : null;
        if (cam is null)
        {
            // Overlay: one world unit is one screen pixel, y up from the bottom edge.
            pos = Vector3.Zero;
            scale = new Vector3(s, s, 1);
        }
        else
        {
            var view = cam.viewRect;
            var k = s / cam.pixelsPerUnit;
            pos = new Vector3(view.xMin, view.yMin, cam.transform.position.Z + planeDistance);
            scale = new Vector3(k, k, 1);
        }
        // A root rectangle's anchored position is its local position, so setting one keeps the other.
        var at = new Vector2(pos.X, pos.Y);
        if (rt.anchorMin != Vector2.Zero || rt.anchorMax != Vector2.Zero || rt.pivot != Vector2.Zero || rt.sizeDelta != size || rt.anchoredPosition != at)
            rt.Set(Vector2.Zero, Vector2.Zero, Vector2.Zero, at, size);
        if (rt.localScale != scale) rt.localScale = scale;
        if (rt.localPosition != pos) rt.localPosition = pos;
    }

    /// <summary>Scale, layout, scroll views and virtual lists of this canvas's tree.</summary>
    internal void UpdateCanvas()
    {
        UpdateScaling();
        if (transform is RectTransform rt) LayoutRebuilder.UpdateTree(rt);
    }

    // Mapping between the canvas's world space and the screen -------------------------------

    internal bool ThroughCamera(out Camera cam)
    {
        cam = null!;
        if (_renderMode == RenderMode.ScreenSpaceOverlay) return false;
        var c = viewCamera;
        if (c is null) return false;
        cam = c;
        return true;
    }

    internal Vector2 WorldToScreen(Vector3 world)
    {
        var root = rootCanvas;
        if (root.ThroughCamera(out var cam))
        {
            var s = cam.WorldToScreenPoint(world);
            return new Vector2(s.X, s.Y);
        }
        return new Vector2(world.X, host.window.height - world.Y);
    }

    internal Vector3 ScreenToWorld(Vector2 screen)
    {
        var root = rootCanvas;
        if (root.ThroughCamera(out var cam)) return cam.ScreenToWorldPoint(new Vector3(screen, 0));
        return new Vector3(screen.X, host.window.height - screen.Y, 0);
    }

    /// <summary>A rectangle in a transform's local units as an axis-aligned screen rectangle.</summary>
    internal Rect LocalRectToScreen(Transform t, Rect local)
    {
        var a = WorldToScreen(t.TransformPoint(new Vector3(local.xMin, local.yMin, 0)));
        var b = WorldToScreen(t.TransformPoint(new Vector3(local.xMax, local.yMax, 0)));
        var c = WorldToScreen(t.TransformPoint(new Vector3(local.xMin, local.yMax, 0)));
        var d = WorldToScreen(t.TransformPoint(new Vector3(local.xMax, local.yMin, 0)));
        var x0 = MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X));
        var x1 = MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X));
        var y0 = MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y));
        var y1 = MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y));
        return Rect.MinMax(x0, y0, x1, y1);
    }

    /// <summary>Screen pixels per local unit of a transform (along its x axis).</summary>
    internal float PixelScale(Transform t)
    {
        var a = WorldToScreen(t.TransformPoint(Vector3.Zero));
        var b = WorldToScreen(t.TransformPoint(Vector3.UnitX));
        var k = Vector2.Distance(a, b);
        return k > 1e-6f ? k : 1f;
    }

    /// <summary>A screen point in a transform's local units.</summary>
    internal Vector2 ScreenToLocal(Transform t, Vector2 screen)
    {
        var w = ScreenToWorld(screen);
        var l = t.InverseTransformPoint(new Vector3(w.X, w.Y, t.position.Z));
        return new Vector2(l.X, l.Y);
    }

    // Drawing and hit testing -----------------------------------------------------------------

    public void Draw(RenderContext context)
    {
        UpdateCanvas();
        _walker.Draw(this, context.list);
    }

    /// <summary>The top-most raycast target under a screen point, or null.</summary>
    internal Graphic? Raycast(Vector2 screen) => _walker.Raycast(this, screen);

    internal void CollectSelectables(List<Selectable> into) => _walker.CollectSelectables(this, into);
}

/// <summary>The canvases of one host, in the order they were enabled.</summary>
internal sealed class UIRegistry
{
    private static readonly HostLocal<UIRegistry> Instance = new(() => new UIRegistry());
    public static UIRegistry Of(EngineHost host) => Instance.In(host);

    private long _next;
    public readonly List<Canvas> canvases = new();
    private readonly List<Canvas> _sorted = new();

    public void Add(Canvas c)
    {
        c.registration = _next++;
        canvases.Add(c);
    }

    public void Remove(Canvas c) => canvases.Remove(c);

    public void UpdateAll()
    {
        foreach (var c in canvases.ToArray())
            if (c.visible) c.UpdateCanvas();
    }

    /// <summary>Visible root canvases, the one drawn last (top-most) first.</summary>
    public List<Canvas> TopFirst()
    {
        _sorted.Clear();
        foreach (var c in canvases) if (c.visible) _sorted.Add(c);
        _sorted.Sort(static (a, b) =>
        {
            var c = b.overlay.CompareTo(a.overlay);
            if (c != 0) return c;
            c = b.sortingLayer.CompareTo(a.sortingLayer);
            if (c != 0) return c;
            c = b.sortingOrder.CompareTo(a.sortingOrder);
            return c != 0 ? c : b.registration.CompareTo(a.registration);
        });
        return _sorted;
    }
}
