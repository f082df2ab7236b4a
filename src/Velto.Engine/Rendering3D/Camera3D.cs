using System.Numerics;

namespace Velto.Engine;

/// <summary>
/// A perspective camera whose picture is one 3-D pass of the frame. It stands at its object's
/// position and looks at <see cref="target"/>; it sees every enabled mesh renderer, lit by one
/// directional light and outlined. The pass takes its place among the 2-D renderers by sorting
/// layer and order (so it is drawn before screen-overlay canvases) and fills either a part of
/// the screen (<see cref="viewportRect"/>) or a rectangle of the 2-D world (<see cref="worldRect"/>),
/// which then moves and scales with the main camera.
/// </summary>
public class Camera3D : Renderer
{
    private static readonly HostLocal<List<Camera3D>> Enabled = new(() => new List<Camera3D>());

    public Vector3 target;
    public Vector3 up = Vector3.UnitY;
    /// <summary>Vertical field of view in degrees.</summary>
    public float fieldOfView = 40f;
    public float nearClip = 0.1f;
    public float farClip = 100f;
    /// <summary>The part of the screen drawn into, as fractions (0, 0 bottom-left; 1, 1 top-right).</summary>
    public Rect viewportRect = new(0, 0, 1, 1);
    /// <summary>When set, the pass fills this rectangle of the 2-D world instead (seen through the main camera).</summary>
    public Rect? worldRect;
    /// <summary>What the pass's rectangle is cleared to first; clear lets the 2-D picture below show.</summary>
    public Color background = Color.Clear;
    /// <summary>The way the light travels: by default down and away from a camera that looks along +z.</summary>
    public Vector3 lightDirection = Vector3.Normalize(new Vector3(0.35f, -1f, 0.5f));
    /// <summary>What the light adds at full strength over <see cref="ambientColor"/>, which every side gets.</summary>
    public Color lightColor = new(0.5f, 0.5f, 0.48f);
    public Color ambientColor = new(0.6f, 0.62f, 0.72f);
    public float outlineWidth = 0.02f;
    public Color outlineColor = Color.Black;

    /// <summary>The screen rectangle of the last frame drawn (what a touch is tested against).</summary>
    public Rect lastScreenRect { get; private set; }
    internal bool drawnOnce;

    internal static List<Camera3D> All(EngineHost host) => Enabled.In(host);

    protected override bool hasContent => MeshRenderer.All(host).Count > 0;

    public override Bounds bounds
    {
        get
        {
            if (worldRect is { } w) return Bounds.FromRect(w, transform.position.Z);
            var cam = Camera.main;
            return cam is null ? new Bounds(transform.position, Vector3.Zero) : Bounds.FromRect(cam.viewRect);
        }
    }

    protected override void OnRendererEnable()
    {
        if (!All(host).Contains(this)) All(host).Add(this);
        host.GetSystem<ModelPicking>();
    }

    protected override void OnRendererDisable()
    {
        All(host).Remove(this);
        drawnOnce = false;
    }

    public Matrix4x4 viewMatrix => Matrix4x4.CreateLookAt(transform.position, target, up);

    public Matrix4x4 ProjectionMatrix(float aspect) =>
        Matrix4x4.CreatePerspectiveFieldOfView(Math.Clamp(fieldOfView, 1f, 179f) * MathF.PI / 180f, MathF.Max(aspect, 1e-4f), MathF.Max(nearClip, 1e-4f), MathF.Max(farClip, nearClip + 1e-3f));

    /// <summary>The screen rectangle the pass fills now, in pixels (origin top-left).</summary>
    public Rect ScreenRect(RenderContext ctx)
    {
        if (worldRect is { } w) return ctx.WorldRectToScreen(w);
        return FromViewport(viewportRect, ctx.screenWidth, ctx.screenHeight);
    }

    private static Rect FromViewport(Rect v, int width, int height) =>
        new(v.x * width, (1 - v.yMax) * height, v.width * width, v.height * height);

    /// <summary>A world point in screen pixels of the last frame's rectangle (z: distance in front of the camera; negative behind it).</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var r = lastScreenRect;
        var view = Vector3.Transform(world, viewMatrix);
        var clip = Vector4.Transform(new Vector4(view, 1), ProjectionMatrix(r.height <= 0 ? 1 : r.width / r.height));
        if (MathF.Abs(clip.W) < 1e-9f) return new Vector3(r.center, 0);
        var ndc = new Vector2(clip.X / clip.W, clip.Y / clip.W);
        return new Vector3(r.x + (ndc.X + 1) / 2f * r.width, r.y + (1 - ndc.Y) / 2f * r.height, -view.Z);
    }

    /// <summary>The ray from the camera through a screen point of the last frame's rectangle.</summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        var r = lastScreenRect;
        var aspect = r.height <= 0 ? 1 : r.width / r.height;
        var nx = r.width <= 0 ? 0 : (screen.X - r.x) / r.width * 2 - 1;
        var ny = r.height <= 0 ? 0 : 1 - (screen.Y - r.y) / r.height * 2;
        var tan = MathF.Tan(Math.Clamp(fieldOfView, 1f, 179f) * MathF.PI / 360f);
        var viewDir = new Vector3(nx * tan * aspect, ny * tan, -1);
        Matrix4x4.Invert(viewMatrix, out var toWorld);
        return new Ray(transform.position, Vector3.Normalize(Vector3.TransformNormal(viewDir, toWorld)));
    }

    /// <summary>The nearest part under a screen point, if the point lies in the last frame's rectangle.</summary>
    public MeshRenderer? Pick(Vector2 screen, out float distance)
    {
        distance = float.PositiveInfinity;
        if (!drawnOnce || !lastScreenRect.Contains(screen)) return null;
        var ray = ScreenPointToRay(screen);
        MeshRenderer? best = null;
        foreach (var m in MeshRenderer.All(host))
        {
            if (!m.isActiveAndEnabled || !m.Raycast(ray, out var d) || d >= distance || d < nearClip) continue;
            best = m;
            distance = d;
        }
        return best;
    }

    /// <summary>
    /// The part of the pass's rectangle the meshes' boxes (turned and scaled with their parts) fall
    /// in, with room for their outlines; all of it when a box reaches behind the camera.
    /// </summary>
    private Rect Covered(Rect rect)
    {
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue, nearest = float.MaxValue;
        var view = viewMatrix;
        var clip = view * ProjectionMatrix(rect.height <= 0 ? 1 : rect.width / rect.height);
        foreach (var m in MeshRenderer.All(host))
        {
            if (m.mesh is not { } mesh || !m.isActiveAndEnabled) continue;
            var world = m.transform.localToWorldMatrix;
            var b = mesh.bounds;
            for (var i = 0; i < 8; i++)
            {
                var corner = b.center + new Vector3((i & 1) == 0 ? -1 : 1, (i & 2) == 0 ? -1 : 1, (i & 4) == 0 ? -1 : 1) * b.extents;
                var p = Vector3.Transform(corner, world);
                var c = Vector4.Transform(new Vector4(p, 1), clip);
                if (c.W <= nearClip) return rect;
                nearest = MathF.Min(nearest, c.W);
                var sx = rect.x + (c.X / c.W + 1) / 2f * rect.width;
                var sy = rect.y + (1 - c.Y / c.W) / 2f * rect.height;
                x0 = MathF.Min(x0, sx); y0 = MathF.Min(y0, sy);
                x1 = MathF.Max(x1, sx); y1 = MathF.Max(y1, sy);
            }
        }
        if (x0 > x1) return new Rect(rect.x, rect.y, 0, 0);
        // Room for the outlines, which stand out of the boxes: widest on the nearest part.
        var focal = rect.height / (2f * MathF.Tan(Math.Clamp(fieldOfView, 1f, 179f) * MathF.PI / 360f));
        var margin = 3f + outlineWidth * focal / nearest;
        return rect.Intersect(Rect.MinMax(MathF.Floor(x0 - margin), MathF.Floor(y0 - margin), MathF.Ceiling(x1 + margin), MathF.Ceiling(y1 + margin)));
    }

    protected override void DrawRenderer(RenderContext ctx)
    {
        var rect = ScreenRect(ctx);
        var screen = new Rect(0, 0, ctx.screenWidth, ctx.screenHeight);
        if (rect.width < 1 || rect.height < 1 || !rect.Overlaps(screen))
        {
            drawnOnce = false;
            return;
        }
        lastScreenRect = rect;
        drawnOnce = true;
        var list = ctx.list;
        list.Begin3D(new View3D
        {
            viewport = rect,
            drawRect = Covered(rect),
            position = transform.position,
            target = target,
            up = up,
            fieldOfView = fieldOfView,
            nearClip = nearClip,
            farClip = farClip,
            background = background,
            lightDirection = lightDirection.LengthSquared() > 0 ? Vector3.Normalize(lightDirection) : -Vector3.UnitY,
            lightColor = lightColor,
            ambientColor = ambientColor,
            outlineWidth = outlineWidth,
            outlineColor = outlineColor,
        });
        try
        {
            foreach (var m in MeshRenderer.All(host))
            {
                if (m.mesh is not { } mesh || mesh.triangleCount == 0 || m.color.a <= 0 || !m.isActiveAndEnabled) continue;
                list.Mesh(mesh, m.transform.localToWorldMatrix, m.color, m.outline);
            }
        }
        finally { list.End3D(); }
    }
}

/// <summary>
/// Touches on 3-D models: a press and release on the same part (not on a canvas in front of it)
/// clicks the nearest object with an <see cref="IPointerClickHandler"/> from that part upwards,
/// as a button is clicked.
/// </summary>
public sealed class ModelPicking : EngineSystem
{
    private GameObject? _pressed;

    /// <summary>Right after the UI events, so a canvas in front of a model takes the touch first.</summary>
    public override int order => -90;

    public override void EarlyUpdate()
    {
        var input = host.input;
        if (!input.GetMouseButtonDown(0) && !input.GetMouseButtonUp(0)) return;
        var overUi = host.TryGetSystem<EventSystem>(out var ui) && ui.IsPointerOverGameObject();
        var handler = overUi ? null : EventSystem.FindHandler<IPointerClickHandler>(Pick(input.mousePosition)?.gameObject);
        if (input.GetMouseButtonDown(0)) _pressed = handler;
        if (!input.GetMouseButtonUp(0)) return;
        var pressed = _pressed;
        _pressed = null;
        if (pressed is null || pressed != handler || pressed.destroyed) return;
        var pointer = ui?.pointer ?? new PointerEventData { position = input.mousePosition };
        foreach (var c in pressed.components.ToArray())
        {
            if (c is not IPointerClickHandler h || !c.isActiveAndEnabled) continue;
            try { h.OnPointerClick(pointer); }
            catch (Exception e) { host.log.Error($"{c.GetType().Name} :: a touch on the model '{pressed.name}' failed: {e}"); }
        }
    }

    /// <summary>The nearest part under a screen point over every 3-D pass drawn.</summary>
    public MeshRenderer? Pick(Vector2 screen)
    {
        MeshRenderer? best = null;
        var nearest = float.PositiveInfinity;
        foreach (var cam in Camera3D.All(host))
        {
            if (!cam.isActiveAndEnabled) continue;
            var hit = cam.Pick(screen, out var d);
            if (hit is not null && d < nearest) { best = hit; nearest = d; }
        }
        return best;
    }
}
