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
    public Color backgroundColor = Color.FromHex("#0B1026");
    public int depth;

    /// <summary>The camera tagged "MainCamera" (or the first enabled one).</summary>
    public static Camera? main
    {
        get
        {
            var m = Main.Value;
            if (m is { destroyed: false } && m.isActiveAndEnabled) return m;
            m = null;
            foreach (var c in EngineHost.Current.FindObjectsOfType<Camera>())
                if (m is null || c.CompareTag("MainCamera")) { m = c; if (c.CompareTag("MainCamera")) break; }
            Main.Value = m;
            return m;
        }
    }

    public int pixelWidth => host.window.Width;
    public int pixelHeight => host.window.Height;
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

    public ScreenOrientation orientation => pixelWidth >= pixelHeight ? ScreenOrientation.Landscape : ScreenOrientation.Portrait;
}
