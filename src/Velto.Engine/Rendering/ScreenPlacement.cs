using System.Numerics;

namespace Velto.Engine;

/// <summary>
/// A transform's 2-D placement split into what a sprite command carries: the pivot on screen, a
/// rotation and a scale per axis. A mirroring transform is expressed as a negative y scale.
/// </summary>
internal readonly struct ScreenPlacement
{
    public readonly Vector2 pivot;
    /// <summary>Screen rotation in degrees, clockwise (the world turns anticlockwise, y up).</summary>
    public readonly float rotation;
    public readonly float scaleX;
    public readonly float scaleY;
    public readonly float pixelsPerUnit;

    public ScreenPlacement(RenderContext ctx, Transform t) : this(ctx, t.localToWorldMatrix) { }

    /// <summary>A placement from a local-to-world matrix (a skeleton's slot carried by its bone and object).</summary>
    public ScreenPlacement(RenderContext ctx, in Matrix4x4 m)
    {
        var ax = new Vector2(m.M11, m.M12);
        var ay = new Vector2(m.M21, m.M22);
        scaleX = ax.Length();
        scaleY = ay.Length();
        if (ax.X * ay.Y - ax.Y * ay.X < 0) scaleY = -scaleY;
        rotation = scaleX == 0 ? 0 : -MathF.Atan2(ax.Y, ax.X) * 180f / MathF.PI;
        pivot = ctx.WorldToScreen(m.Translation);
        pixelsPerUnit = ctx.pixelsPerUnit;
    }

    /// <summary>
    /// Adds a sprite command for a rectangle given in the transform's local units. The command
    /// follows the textured-quad convention of the draw list: <c>dest</c>'s x and y are the screen
    /// point <c>origin</c> (pixels from the quad's top-left) sits on, and the quad turns about it by
    /// <c>rotation</c> degrees clockwise; a negative source width or height mirrors the picture.
    /// </summary>
    public void Emit(DrawList list, Texture texture, Rect source, Rect local, bool flipX, bool flipY, Color tint, BlendMode blend = BlendMode.Alpha)
    {
        var x0 = local.xMin * scaleX;
        var x1 = local.xMax * scaleX;
        var y0 = local.yMin * scaleY;
        var y1 = local.yMax * scaleY;
        if (scaleY < 0) { (y0, y1) = (y1, y0); flipY = !flipY; }
        var k = pixelsPerUnit;
        var w = (x1 - x0) * k;
        var h = (y1 - y0) * k;
        if (w <= 0 || h <= 0) return;
        var src = new Rect(source.x, source.y, flipX ? -source.width : source.width, flipY ? -source.height : source.height);
        list.Sprite(texture, src, new Rect(pivot.X, pivot.Y, w, h), tint, rotation, new Vector2(-x0 * k, y1 * k), blend);
    }
}
