using System.Numerics;

namespace Velto.Engine;

public enum SpriteDrawMode
{
    /// <summary>The sprite at its own size (times the transform's scale).</summary>
    Simple,
    /// <summary>The sprite repeated over <see cref="SpriteRenderer.size"/>, whole tiles from the top-left, cut at the right and bottom.</summary>
    Tiled,
    /// <summary>
    /// The sprite stretched over <see cref="SpriteRenderer.size"/> by its nine-slice borders: the
    /// corners keep their size, the edges stretch along and the middle both ways (borders are
    /// shrunk evenly where the size is smaller than both borders together).
    /// </summary>
    Sliced,
}

/// <summary>Draws a sprite at its object's place, turned and scaled with it.</summary>
public class SpriteRenderer : Renderer, IColorTarget
{
    private Vector2? _size;

    public Sprite? sprite { get; set; }
    public Color color { get; set; } = Color.White;
    /// <summary>Mirror the picture about the pivot (as a negative scale would, without changing the scale).</summary>
    public bool flipX { get; set; }
    public bool flipY { get; set; }
    public SpriteDrawMode drawMode { get; set; }
    public BlendMode blend { get; set; }

    /// <summary>Area covered in tiled mode in local units; defaults to the sprite's own size.</summary>
    public Vector2 size
    {
        get => _size ?? sprite?.worldSize ?? Vector2.Zero;
        set => _size = value;
    }

    protected override bool hasContent => sprite is { texture.valid: true };

    /// <summary>The local rectangle the picture covers, around the pivot, with flips applied.</summary>
    public Rect localBounds
    {
        get
        {
            if (sprite is null) return default;
            var r = drawMode == SpriteDrawMode.Simple
                ? sprite.localBounds
                : new Rect(-sprite.pivot.X * size.X, -sprite.pivot.Y * size.Y, size.X, size.Y);
            return Mirror(r);
        }
    }

    public override Bounds bounds
    {
        get
        {
            if (sprite is null) return new Bounds(transform.position, Vector3.Zero);
            return BoundsMath.Transform(transform, localBounds);
        }
    }

    private Rect Mirror(Rect r)
    {
        if (flipX) r = r with { x = -r.xMax };
        if (flipY) r = r with { y = -r.yMax };
        return r;
    }

    protected override void DrawRenderer(RenderContext ctx)
    {
        var s = sprite;
        if (s is null || !s.texture.valid || color.a <= 0) return;
        var screen = ctx.WorldRectToScreen(bounds.ToRect());
        if (!screen.Overlaps(new Rect(0, 0, ctx.screenWidth, ctx.screenHeight))) return;
        var place = new ScreenPlacement(ctx, transform);
        if (drawMode == SpriteDrawMode.Simple)
            place.Emit(ctx.list, s.texture, s.rect, Mirror(s.localBounds), flipX, flipY, color, blend);
        else if (drawMode == SpriteDrawMode.Sliced && s.border != Vector4.Zero)
            EmitSlices(ctx, place, s);
        else
            EmitTiles(ctx, place, s);
    }

    private void EmitSlices(RenderContext ctx, ScreenPlacement place, Sprite s)
    {
        var area = new Rect(-s.pivot.X * size.X, -s.pivot.Y * size.Y, size.X, size.Y);
        if (area.width <= 0 || area.height <= 0) return;
        // Borders in texels (left, bottom, right, top) and in local units.
        var b = s.border;
        var k = 1f / s.pixelsPerUnit;
        var fitX = MathF.Min(1f, area.width / MathF.Max((b.X + b.Z) * k, 1e-6f));
        var fitY = MathF.Min(1f, area.height / MathF.Max((b.Y + b.W) * k, 1e-6f));
        float[] srcX = { s.rect.xMin, s.rect.xMin + b.X, s.rect.xMax - b.Z, s.rect.xMax };
        float[] srcY = { s.rect.yMin, s.rect.yMin + b.W, s.rect.yMax - b.Y, s.rect.yMax };
        float[] x = { area.xMin, area.xMin + b.X * k * fitX, area.xMax - b.Z * k * fitX, area.xMax };
        float[] y = { area.yMax, area.yMax - b.W * k * fitY, area.yMin + b.Y * k * fitY, area.yMin };
        for (var row = 0; row < 3; row++)
            for (var col = 0; col < 3; col++)
            {
                var src = Rect.MinMax(srcX[col], srcY[row], srcX[col + 1], srcY[row + 1]);
                var local = Rect.MinMax(x[col], y[row + 1], x[col + 1], y[row]);
                if (src.width <= 0 || src.height <= 0 || local.width <= 0 || local.height <= 0) continue;
                place.Emit(ctx.list, s.texture, src, Mirror(local), flipX, flipY, color, blend);
            }
    }

    private void EmitTiles(RenderContext ctx, ScreenPlacement place, Sprite s)
    {
        var tile = s.worldSize;
        if (tile.X <= 0 || tile.Y <= 0) return;
        var area = new Rect(-s.pivot.X * size.X, -s.pivot.Y * size.Y, size.X, size.Y);
        // A pathological size would make millions of commands; past this many tiles the picture is only stretched.
        if (area.width / tile.X * (area.height / tile.Y) > 4096)
        {
            place.Emit(ctx.list, s.texture, s.rect, Mirror(area), flipX, flipY, color, blend);
            return;
        }
        for (var top = area.yMax; top > area.yMin + 1e-5f; top -= tile.Y)
        {
            var h = MathF.Min(tile.Y, top - area.yMin);
            for (var left = area.xMin; left < area.xMax - 1e-5f; left += tile.X)
            {
                var w = MathF.Min(tile.X, area.xMax - left);
                var src = new Rect(s.rect.x, s.rect.y, s.rect.width * w / tile.X, s.rect.height * h / tile.Y);
                place.Emit(ctx.list, s.texture, src, Mirror(new Rect(left, top - h, w, h)), flipX, flipY, color, blend);
            }
        }
    }
}
