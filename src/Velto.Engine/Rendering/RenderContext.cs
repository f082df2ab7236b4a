using System.Numerics;

namespace Velto.Engine;

/// <summary>What a renderer needs while it adds itself to the frame's draw list.</summary>
public sealed class RenderContext
{
    public DrawList list { get; }
    public EngineHost host { get; }
    public Camera? camera { get; internal set; }
    public int screenWidth => host.window.width;
    public int screenHeight => host.window.height;
    public IFontMetrics fonts => host.fonts;

    internal RenderContext(EngineHost host, DrawList list)
    {
        this.host = host;
        this.list = list;
    }

    public Vector2 WorldToScreen(Vector3 world)
    {
        if (camera is null) return new Vector2(world.X, screenHeight - world.Y);
        var s = camera.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }

    /// <summary>Screen pixels per world unit for the current camera.</summary>
    public float pixelsPerUnit => camera?.pixelsPerUnit ?? 1f;

    /// <summary>A renderer's world box as a screen rectangle.</summary>
    public Rect WorldBoundsToScreen(Bounds world) => WorldRectToScreen(world.ToRect());

    /// <summary>A world rectangle (y up) as a screen rectangle (y down).</summary>
    public Rect WorldRectToScreen(Rect world)
    {
        var a = WorldToScreen(new Vector3(world.xMin, world.yMax, 0));
        var b = WorldToScreen(new Vector3(world.xMax, world.yMin, 0));
        return Rect.MinMax(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y));
    }
}

/// <summary>
/// Anything that adds itself to the draw list: world renderers and canvases. Items are drawn in
/// order of <see cref="sortingLayer"/>, then <see cref="sortingOrder"/>, then registration.
/// Screen-overlay items are drawn after everything else.
/// </summary>
public interface IRenderItem
{
    int sortingLayer { get; }
    int sortingOrder { get; }
    bool overlay { get; }
    bool visible { get; }
    void Draw(RenderContext context);
}
