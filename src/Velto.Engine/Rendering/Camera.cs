using System.Numerics;

namespace Velto.Engine;

/// <summary>
/// An orthographic camera: it sees <see cref="orthographicSize"/> world units above and below its
/// position, and as much sideways as the screen's aspect gives. World y points up.
/// </summary>
public class Camera : Component
{
    private static readonly HostLocal<Camera?> Main = new();

    /// <summary>Half the visible height in world units.</summary>
    public float orthographicSize = 5f;
    /// <summary>What the screen is cleared to; starts as the background of the host's theme.</summary>
    public Color backgroundColor = EngineHost.currentOrNull is { } host ? UITheme.Of(host).background : UITheme.Neutral.background;
    public int depth;

    /// <summary>The camera tagged "MainCamera" (or the first enabled one).</summary>
    public static Camera? main
    {
        get
        {
            var m = Main.value;
            if (m is { destroyed: false } && m.isActiveAndEnabled) return m;
            m = null;
            foreach (var c in EngineHost.current.FindObjectsOfType<Camera>())
                if (m is null || c.CompareTag("MainCamera")) { m = c; if (c.CompareTag("MainCamera")) break; }
            Main.value = m;
            return m;
        }
    }

    public int pixelWidth => host.window.width;
    public int pixelHeight => host.window.height;
    public float aspect => pixelHeight == 0 ? 1f : (float)pixelWidth / pixelHeight;

    /// <summary>Screen pixels per world unit.</summary>
    public float pixelsPerUnit => orthographicSize <= 0 ? 1f : pixelHeight / (2f * orthographicSize);

    /// <summary>World point to screen pixels (origin top-left, y down); z is kept.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var p = transform.position;
        var k = pixelsPerUnit;
        return new Vector3(pixelWidth / 2f + (world.X - p.X) * k, pixelHeight / 2f - (world.Y - p.Y) * k, world.Z);
    }

    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var p = transform.position;
        var k = pixelsPerUnit;
        return new Vector3(p.X + (screen.X - pixelWidth / 2f) / k, p.Y - (screen.Y - pixelHeight / 2f) / k, screen.Z);
    }

    /// <summary>The visible world rectangle.</summary>
    public Rect viewRect
    {
        get
        {
            var p = transform.position;
            var h = orthographicSize;
            var w = h * aspect;
            return new Rect(p.X - w, p.Y - h, 2 * w, 2 * h);
        }
    }

    /// <summary>Always true: the engine only has orthographic cameras.</summary>
    public bool orthographic => true;

    /// <summary>World point to the 0..1 viewport (bottom-left 0,0; top-right 1,1).</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var r = viewRect;
        return new Vector3(r.width == 0 ? 0 : (world.X - r.xMin) / r.width, r.height == 0 ? 0 : (world.Y - r.yMin) / r.height, world.Z);
    }

    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        var r = viewRect;
        return new Vector3(r.xMin + viewport.X * r.width, r.yMin + viewport.Y * r.height, viewport.Z);
    }

    /// <summary>
    /// Centres the camera on a world rectangle and sizes it so the whole rectangle is seen (the
    /// screen's aspect decides which side touches the edges); with <paramref name="cover"/> the
    /// rectangle fills the screen instead and is cut on the other side.
    /// </summary>
    public void FitRect(Rect world, bool cover = false)
    {
        var p = transform.position;
        transform.position = new Vector3(world.center.X, world.center.Y, p.Z);
        var byHeight = world.height / 2f;
        var byWidth = world.width / 2f / aspect;
        var size = cover ? MathF.Min(byHeight, byWidth) : MathF.Max(byHeight, byWidth);
        if (size > 0) orthographicSize = size;
    }

    /// <summary>Sizes the camera so that <paramref name="worldWidth"/> units fill the screen's width.</summary>
    public void FitWidth(float worldWidth)
    {
        if (worldWidth > 0) orthographicSize = worldWidth / 2f / aspect;
    }

    public ScreenOrientation orientation => pixelWidth >= pixelHeight ? ScreenOrientation.Landscape : ScreenOrientation.Portrait;
}
