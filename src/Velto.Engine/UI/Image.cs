using System.Numerics;

namespace Velto.Engine;

/// <summary>
/// A sprite or, without a sprite, a plain panel: a filled rectangle with rounded corners and an
/// optional border. Sliced sprites keep their borders at their texel size; filled images show
/// the <see cref="fillAmount"/> part from the fill origin.
/// </summary>
public class Image : Graphic
{
    public enum Type { Simple, Sliced, Filled }
    public enum FillMethod { Horizontal, Vertical }
    /// <summary>Horizontal: 0 fills from the left, 1 from the right. Vertical: 0 from the bottom, 1 from the top.</summary>
    public enum Origin { Start, End }

    public Sprite? sprite { get; set; }
    public Type type = Type.Simple;
    public FillMethod fillMethod = FillMethod.Horizontal;
    public Origin fillOrigin = Origin.Start;
    private float _fillAmount = 1f;
    public float fillAmount { get => _fillAmount; set => _fillAmount = Math.Clamp(value, 0f, 1f); }
    public bool preserveAspect;
    /// <summary>Corner radius of a sprite-less panel, in canvas units.</summary>
    public float cornerRadius;
    public float borderWidth;
    public Color borderColor = Color.Clear;
    /// <summary>A soft drop shadow under a sprite-less panel (clear for none).</summary>
    public Color shadowColor = Color.Clear;
    /// <summary>How far the shadow spreads and drops below the panel, in canvas units.</summary>
    public float shadowSize = 6f;

    public override float preferredWidth => sprite?.rect.width ?? 0f;
    public override float preferredHeight => sprite?.rect.height ?? 0f;

    /// <summary>Sizes the rectangle to the sprite's texel size.</summary>
    public void SetNativeSize()
    {
        if (sprite is null) return;
        rectTransform.sizeDelta = new Vector2(sprite.rect.width, sprite.rect.height);
    }

    protected internal override void Draw(UIDrawContext ctx)
    {
        var rt = rectTransform;
        var local = rt.rect;
        if (type == Type.Filled) local = FillRect(local);
        if (local.width <= 0 || local.height <= 0) return;
        var col = ctx.Fade(drawColor);
        if (sprite is { } sp && sp.texture.valid)
        {
            if (preserveAspect && type != Type.Sliced) local = FitAspect(local, sp.rect.width / sp.rect.height);
            if (type == Type.Sliced && sp.border != Vector4.Zero) { DrawSliced(ctx, rt, local, sp, col); return; }
            var src = sp.rect;
            if (type == Type.Filled) src = FillSource(src);
            var dest = ctx.ToScreen(rt, local);
            if (ctx.Culled(dest) || col.a <= 0) return;
            var rot = ctx.ScreenRotation(rt);
            if (rot == 0f) ctx.list.Sprite(sp.texture, src, dest, col);
            else
            {
                // Rotated: size from the local rectangle, turned about the rectangle's centre.
                var k = ctx.PixelScale(rt);
                var c = ctx.ToScreen(rt, local.center);
                var w = local.width * k; var h = local.height * k;
                ctx.list.Sprite(sp.texture, src, new Rect(c.X, c.Y, w, h), col, rot, new Vector2(w / 2, h / 2));
            }
            return;
        }
        var r = ctx.ToScreen(rt, local);
        if (ctx.Culled(r)) return;
        var bc = ctx.Fade(borderColor * tint);
        if (col.a <= 0 && (borderWidth <= 0 || bc.a <= 0)) return;
        var px = ctx.PixelScale(rt);
        if (shadowColor.a > 0 && shadowSize > 0) DrawShadow(ctx, r, px);
        ctx.list.Rect(r, col, cornerRadius * px, borderWidth > 0 ? MathF.Max(1f, MathF.Round(borderWidth * px)) : 0, bc);
    }

    // Three widening layers of falling alpha read as one soft shadow.
    private void DrawShadow(UIDrawContext ctx, Rect r, float px)
    {
        var spread = shadowSize * px;
        var c = ctx.Fade(shadowColor * tint);
        for (var i = 3; i >= 1; i--)
        {
            var grow = spread * i / 3f;
            var layer = new Rect(r.x - grow / 2, r.y - grow / 2 + spread / 2, r.width + grow, r.height + grow);
            ctx.list.Rect(layer, c with { a = c.a * (0.5f / i) }, cornerRadius * px + grow / 2);
        }
    }

    private Rect FillRect(Rect r)
    {
        var f = _fillAmount;
        if (fillMethod == FillMethod.Horizontal)
            return fillOrigin == Origin.Start ? r with { width = r.width * f } : new Rect(r.xMax - r.width * f, r.y, r.width * f, r.height);
        return fillOrigin == Origin.Start ? r with { height = r.height * f } : new Rect(r.x, r.yMax - r.height * f, r.width, r.height * f);
    }

    // Texel rectangles are stored top-down, so "from the bottom" takes the lower rows.
    private Rect FillSource(Rect s)
    {
        var f = _fillAmount;
        if (fillMethod == FillMethod.Horizontal)
            return fillOrigin == Origin.Start ? s with { width = s.width * f } : new Rect(s.xMax - s.width * f, s.y, s.width * f, s.height);
        return fillOrigin == Origin.Start ? new Rect(s.x, s.yMax - s.height * f, s.width, s.height * f) : s with { height = s.height * f };
    }

    private static Rect FitAspect(Rect r, float aspect)
    {
        if (aspect <= 0 || float.IsNaN(aspect)) return r;
        if (r.width / r.height > aspect)
        {
            var w = r.height * aspect;
            return new Rect(r.center.X - w / 2, r.y, w, r.height);
        }
        var h = r.width / aspect;
        return new Rect(r.x, r.center.Y - h / 2, r.width, h);
    }

    private static void DrawSliced(UIDrawContext ctx, RectTransform rt, Rect local, Sprite sp, Color col)
    {
        // border: left, bottom, right, top in texels; one texel is one canvas unit.
        var b = sp.border;
        var l = MathF.Min(b.X, local.width / 2); var rr = MathF.Min(b.Z, local.width / 2);
        var bo = MathF.Min(b.Y, local.height / 2); var to = MathF.Min(b.W, local.height / 2);
        Span<float> dx = stackalloc float[] { local.xMin, local.xMin + l, local.xMax - rr, local.xMax };
        Span<float> dy = stackalloc float[] { local.yMax, local.yMax - to, local.yMin + bo, local.yMin };
        var s = sp.rect;
        Span<float> sx = stackalloc float[] { s.xMin, s.xMin + b.X, s.xMax - b.Z, s.xMax };
        Span<float> sy = stackalloc float[] { s.yMin, s.yMin + b.W, s.yMax - b.Y, s.yMax };
        for (var row = 0; row < 3; row++)
            for (var colI = 0; colI < 3; colI++)
            {
                if (dx[colI + 1] - dx[colI] <= 0 || dy[row] - dy[row + 1] <= 0) continue;
                if (sx[colI + 1] - sx[colI] <= 0 || sy[row + 1] - sy[row] <= 0) continue;
                var dest = ctx.ToScreen(rt, Rect.MinMax(dx[colI], dy[row + 1], dx[colI + 1], dy[row]));
                if (ctx.Culled(dest)) continue;
                ctx.list.Sprite(sp.texture, Rect.MinMax(sx[colI], sy[row], sx[colI + 1], sy[row + 1]), dest, col);
            }
    }
}

/// <summary>A texture drawn into the rectangle (downloaded pictures, video frames).</summary>
public class RawImage : Graphic
{
    public Texture? texture { get; set; }
    /// <summary>Part of the texture shown, normalised, (0, 0) bottom-left.</summary>
    public Rect uvRect = new(0, 0, 1, 1);

    public override float preferredWidth => texture?.width ?? 0f;
    public override float preferredHeight => texture?.height ?? 0f;

    public void SetNativeSize()
    {
        if (texture is { valid: true } t) rectTransform.sizeDelta = new Vector2(t.width * uvRect.width, t.height * uvRect.height);
    }

    protected internal override void Draw(UIDrawContext ctx)
    {
        var rt = rectTransform;
        var dest = ctx.ToScreen(rt, rt.rect);
        if (dest.width <= 0 || dest.height <= 0 || ctx.Culled(dest)) return;
        var col = ctx.Fade(drawColor);
        if (col.a <= 0) return;
        if (texture is not { valid: true } t) { ctx.list.Rect(dest, col); return; }
        var src = new Rect(uvRect.x * t.width, (1f - uvRect.y - uvRect.height) * t.height, uvRect.width * t.width, uvRect.height * t.height);
        var rot = ctx.ScreenRotation(rt);
        if (rot == 0f) ctx.list.Sprite(t, src, dest, col);
        else
        {
            var k = ctx.PixelScale(rt);
            var c = ctx.ToScreen(rt, rt.rect.center);
            var w = rt.rect.width * k; var h = rt.rect.height * k;
            ctx.list.Sprite(t, src, new Rect(c.X, c.Y, w, h), col, rot, new Vector2(w / 2, h / 2));
        }
    }
}
