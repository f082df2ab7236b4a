using System.Numerics;

namespace Velto.Engine;

/// <summary>
/// What a graphic needs while it adds its commands: the draw list, the canvas mapping to screen
/// pixels, the alpha of enclosing canvas groups, the clip of enclosing masks and the visual
/// scale of an enclosing hovered button.
/// </summary>
public sealed class UIDrawContext
{
    internal Canvas canvas = null!;
    internal float groupAlpha = 1f;
    internal float visualScale = 1f;
    internal Vector2 visualOffset;

    public DrawList list { get; internal set; } = null!;
    public IFontMetrics fonts => canvas.host.fonts;
    public EngineHost host => canvas.host;

    /// <summary>The clip in force (screen pixels), or null.</summary>
    public Rect? clip => list.currentClip;

    /// <summary>A point of a transform's local space in screen pixels.</summary>
    public Vector2 ToScreen(Transform t, Vector2 local)
    {
        var p = canvas.WorldToScreen(t.TransformPoint(new Vector3(local, 0)));
        return p * visualScale + visualOffset;
    }

    /// <summary>A local rectangle as a screen rectangle (axis-aligned bounds).</summary>
    public Rect ToScreen(Transform t, Rect local)
    {
        var r = canvas.LocalRectToScreen(t, local);
        return new Rect(r.x * visualScale + visualOffset.X, r.y * visualScale + visualOffset.Y, r.width * visualScale, r.height * visualScale);
    }

    /// <summary>Screen pixels per local unit of a transform.</summary>
    public float PixelScale(Transform t) => canvas.PixelScale(t) * visualScale;

    /// <summary>Rotation of a transform on the screen in degrees, clockwise.</summary>
    public float ScreenRotation(Transform t)
    {
        var a = canvas.WorldToScreen(t.TransformPoint(Vector3.Zero));
        var b = canvas.WorldToScreen(t.TransformPoint(Vector3.UnitX));
        var d = b - a;
        var deg = MathF.Atan2(d.Y, d.X) * 180f / MathF.PI;
        return MathF.Abs(deg) < 0.01f ? 0f : deg;
    }

    /// <summary>A colour with the enclosing groups' alpha applied.</summary>
    public Color Fade(Color c) => groupAlpha >= 1f ? c : c with { a = c.a * groupAlpha };

    /// <summary>True when a screen rectangle lies wholly outside the clip, so drawing it is wasted.</summary>
    public bool Culled(Rect screen)
    {
        var c = list.currentClip;
        return c is { } r && !r.Overlaps(screen);
    }
}

/// <summary>Walks a canvas's tree in drawing order, for drawing, hit testing and tab order.</summary>
internal sealed class UIWalker
{
    private readonly UIDrawContext _ctx = new();
    private readonly Stack<Rect> _clips = new();
    private Graphic? _hit;
    private GameObject? _focused;
    private Color _ringColor;

    public void Draw(Canvas canvas, DrawList list)
    {
        var events = canvas.host.GetSystem<EventSystem>();
        _focused = events.focusVisible ? events.currentSelectedGameObject : null;
        _ringColor = UITheme.Of(canvas.host).focusRing;
        _ctx.canvas = canvas;
        _ctx.list = list;
        _ctx.groupAlpha = 1f;
        _ctx.visualScale = 1f;
        _ctx.visualOffset = Vector2.Zero;
        DrawNode(canvas, canvas.transform);
    }

    private void DrawNode(Canvas root, Transform t)
    {
        var go = t.gameObject;
        if (!go.activeSelf || go.destroyed) return;
        var alpha = _ctx.groupAlpha;
        var scale = _ctx.visualScale;
        var offset = _ctx.visualOffset;
        var pushed = false;
        var comps = go.components;
        for (var i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case Canvas c when c != root && (!c.enabled || c.destroyed): return;
                case CanvasGroup g when g.enabled && !g.destroyed: _ctx.groupAlpha *= Math.Clamp(g.alpha, 0f, 1f); break;
                case RectMask2D m when m.enabled && !m.destroyed && t is RectTransform mrt:
                    _ctx.list.PushClip(_ctx.ToScreen(mrt, mrt.rect));
                    pushed = true;
                    break;
                case Selectable s when s.enabled && !s.destroyed && t is RectTransform srt:
                    var k = s.CurrentScale();
                    if (MathF.Abs(k - 1f) > 1e-4f)
                    {
                        // Grow about the rectangle's centre on screen; the children grow with it.
                        var centre = _ctx.ToScreen(srt, srt.rect.center);
                        _ctx.visualOffset = centre * (1 - k) + _ctx.visualOffset * k;
                        _ctx.visualScale *= k;
                    }
                    break;
            }
        }
        if (_ctx.groupAlpha > 0f)
        {
            for (var i = 0; i < comps.Count; i++)
                if (comps[i] is Graphic g && g.enabled && !g.destroyed && t is RectTransform)
                {
                    try { g.Draw(_ctx); }
                    catch (Exception e) { go.host.log.Error($"{g.GetType().Name} :: failed to draw '{go.name}': {e.Message}"); }
                }
            var children = t.children;
            for (var i = 0; i < children.Count; i++) DrawNode(root, children[i]);
            if (go == _focused && t is RectTransform frt) DrawFocusRing(frt);
        }
        if (pushed) _ctx.list.PopClip();
        _ctx.groupAlpha = alpha;
        _ctx.visualScale = scale;
        _ctx.visualOffset = offset;
    }

    /// <summary>A ring just outside the focused control, over its children, kept inside the clip in force so a list does not cut it off.</summary>
    private void DrawFocusRing(RectTransform t)
    {
        var px = _ctx.PixelScale(t);
        var gap = 3f * px;
        var width = MathF.Max(2f, MathF.Round(3f * px));
        var r = _ctx.ToScreen(t, t.rect);
        var ring = Rect.MinMax(r.xMin - gap, r.yMin - gap, r.xMax + gap, r.yMax + gap);
        if (_ctx.clip is { } clip) ring = ring.Intersect(clip);
        if (ring.width <= 0 || ring.height <= 0) return;
        // Round like the control's face; a control with square corners (or no face) still gets soft ones.
        var corner = t.gameObject.GetComponent<Selectable>()?.targetGraphic is Image { cornerRadius: > 0 } face ? face.cornerRadius : 10f;
        var radius = corner * px + gap;
        _ctx.list.Rect(ring, Color.Clear, radius, width, _ctx.Fade(_ringColor));
    }

    public Graphic? Raycast(Canvas canvas, Vector2 screen)
    {
        _ctx.canvas = canvas;
        _hit = null;
        _clips.Clear();
        HitNode(canvas, canvas.transform, screen);
        return _hit;
    }

    private void HitNode(Canvas root, Transform t, Vector2 screen)
    {
        var go = t.gameObject;
        if (!go.activeSelf || go.destroyed) return;
        var comps = go.components;
        var pushed = false;
        for (var i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case Canvas c when c != root && (!c.enabled || c.destroyed): goto done;
                case CanvasGroup g when g.enabled && !g.destroyed && !g.blocksRaycasts: goto done;
                case RectMask2D m when m.enabled && !m.destroyed && t is RectTransform mrt:
                    var r = root.LocalRectToScreen(mrt, mrt.rect);
                    _clips.Push(_clips.Count > 0 ? _clips.Peek().Intersect(r) : r);
                    pushed = true;
                    break;
            }
        }
        if (_clips.Count == 0 || _clips.Peek().Contains(screen))
        {
            for (var i = 0; i < comps.Count; i++)
                if (comps[i] is Graphic g && g.raycastTarget && g.enabled && !g.destroyed && t is RectTransform rt)
                {
                    var local = root.ScreenToLocal(rt, screen);
                    if (rt.rect.Contains(local) && g.IsRaycastLocationValid(local)) _hit = g;
                }
        }
        var children = t.children;
        for (var i = 0; i < children.Count; i++) HitNode(root, children[i], screen);
        done:
        if (pushed) _clips.Pop();
    }

    public void CollectSelectables(Canvas canvas, List<Selectable> into) => Collect(canvas, canvas.transform, into);

    private static void Collect(Canvas root, Transform t, List<Selectable> into)
    {
        var go = t.gameObject;
        if (!go.activeSelf || go.destroyed) return;
        foreach (var c in go.components)
        {
            if (c is Canvas nested && nested != root && !nested.enabled) return;
            if (c is Selectable s && s.isActiveAndEnabled) into.Add(s);
        }
        foreach (var child in t.children) Collect(root, child, into);
    }
}
