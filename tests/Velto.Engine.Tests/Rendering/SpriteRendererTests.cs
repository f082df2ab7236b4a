/*
 * Checks a sprite renderer from two sides: the world bounds it reports and the draw commands it
 * produces. Scenes are built with SceneKit, and one unit is 100 texels in the sprite and 72 pixels
 * on the screen in the expected numbers. TexelCorner works out where a command puts a corner of
 * the picture, so that scale, rotation, pivot and flip can be compared with the transform and
 * camera without rendering. The other tests count and measure the commands of the tiled and sliced
 * modes and the cases where nothing is drawn.
 */
using System.Numerics;
using Velto.Engine;

namespace Velto.Engine.Tests.Rendering;

public class SpriteRendererTests
{
    /// <summary>
    /// In the second row the child's offset (1, 0) is doubled and turned by 90° to (0, 2), and the
    /// 1 × 2 sprite becomes 2 × 4 and then 4 × 2. In the third a square of side 2 turned by 45°
    /// needs a box of 2√2. The last row mirrors x and y through the parent, which moves the centre
    /// to (-4, -1.5) but leaves the size positive.
    /// </summary>
    [Theory]
    // parent scale, parent rotation, child local position, sprite size, pivot, flipX → world centre and size
    [InlineData(1f, 0f, 0f, 0f, 1f, 2f, 0.5f, 0.5f, false, 0f, 0f, 1f, 2f)]
    [InlineData(2f, 90f, 1f, 0f, 1f, 2f, 0.5f, 0.5f, false, 0f, 2f, 4f, 2f)]
    [InlineData(1f, 45f, 0f, 0f, 2f, 2f, 0.5f, 0.5f, false, 0f, 0f, 2.828427f, 2.828427f)]
    // pivot at the bottom-left: the picture extends up and right of the object…
    [InlineData(1f, 0f, 3f, 1f, 2f, 1f, 0f, 0f, false, 4f, 1.5f, 2f, 1f)]
    // …and flipping mirrors it about the pivot to the left.
    [InlineData(1f, 0f, 3f, 1f, 2f, 1f, 0f, 0f, true, 2f, 1.5f, 2f, 1f)]
    [InlineData(-1f, 0f, 3f, 1f, 2f, 1f, 0f, 0f, false, -4f, -1.5f, 2f, 1f)]
    public void Bounds_follow_parent_scale_rotation_pivot_and_flip(
        float parentScale, float parentRot, float lx, float ly, float w, float hgt, float px, float py, bool flip,
        float cx, float cy, float sx, float sy)
    {
        using var k = new SceneKit();
        var parent = k.h.Do(() => new GameObject("Board"));
        k.h.Do(() => { parent.transform.localScale = new Vector3(parentScale, parentScale, 1); parent.transform.localRotationZ = parentRot; });
        var r = k.AddSprite("Symbol", k.Sprite(w, hgt, new Vector2(px, py)), parent: parent.transform);
        var b = k.h.Do(() => { r.transform.localPosition = new Vector3(lx, ly, 0); r.flipX = flip; return r.bounds; });
        Assert.Equal(cx, b.center.X, 3);
        Assert.Equal(cy, b.center.Y, 3);
        Assert.Equal(sx, b.size.X, 3);
        Assert.Equal(sy, b.size.Y, 3);
    }

    /// <summary>Where the backend puts a texel corner of a sprite command (raylib's textured-quad rule).</summary>
    private static Vector2 TexelCorner(DrawCommand c, bool right, bool bottom)
    {
        // A negative source size marks a mirrored picture. The exclusive or then picks the
        // opposite side of the quad: with a flipped width, the right edge of the picture lands at
        // 0 and the left edge at the full width.
        var flipX = c.source.width < 0;
        var flipY = c.source.height < 0;
        var qx = (right ^ flipX) ? c.dest.width : 0;
        var qy = (bottom ^ flipY) ? c.dest.height : 0;
        // The origin is the pivot measured inside the quad, and dest.x and dest.y say where that
        // pivot lands, so the corner is taken relative to the pivot, turned, and then moved.
        var local = new Vector2(qx - c.origin.X, qy - c.origin.Y);
        var a = c.rotation * MathF.PI / 180f;
        var turned = new Vector2(local.X * MathF.Cos(a) - local.Y * MathF.Sin(a), local.X * MathF.Sin(a) + local.Y * MathF.Cos(a));
        return new Vector2(c.dest.x, c.dest.y) + turned;
    }

    /// <summary>
    /// A negative scale and a flip on the same axis cancel out. The fifth row does this vertically;
    /// the last does it horizontally while flipY alone still mirrors the picture vertically.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 0f, false, false)]
    [InlineData(2f, 1f, 30f, false, false)]
    [InlineData(1f, 3f, 135f, true, false)]
    [InlineData(-1f, 1f, 0f, false, false)]
    [InlineData(1f, -2f, 60f, false, true)]
    [InlineData(-1.5f, 1f, -20f, true, true)]
    public void Sprite_command_puts_every_texel_corner_where_the_world_puts_it(float sx, float sy, float rot, bool flipX, bool flipY)
    {
        using var k = new SceneKit();
        // An off-centre pivot makes mistakes in mirroring or turning show up, since a centred one
        // would put several corners in the same places either way.
        var sprite = k.Sprite(2, 1, new Vector2(0.25f, 0.75f));
        var r = k.AddSprite("S", sprite);
        k.h.Do(() =>
        {
            r.transform.position = new Vector3(1.5f, -0.5f, 0);
            r.transform.localScale = new Vector3(sx, sy, 1);
            r.transform.localRotationZ = rot;
            r.flipX = flipX;
            r.flipY = flipY;
        });
        var cmd = Assert.Single(k.Draw(), c => c.kind == DrawKind.Sprite);
        // The sign carries the mirroring, so the absolute size must still be the whole sprite.
        Assert.Equal(sprite.rect.size, new Vector2(MathF.Abs(cmd.source.width), MathF.Abs(cmd.source.height)));
        var lb = sprite.localBounds;
        foreach (var (right, bottom) in new[] { (false, false), (true, false), (false, true), (true, true) })
        {
            // World y points up, so the bottom of the picture is yMin. The bounds come from the
            // sprite, which knows nothing of the renderer's flips, so those are applied here by
            // negating the coordinate about the pivot at 0.
            var local = new Vector3(right ? lb.xMax : lb.xMin, bottom ? lb.yMin : lb.yMax, 0);
            if (flipX) local.X = -local.X;
            if (flipY) local.Y = -local.Y;
            var expected = k.h.Do(() => k.camera.WorldToScreenPoint(r.transform.TransformPoint(local)));
            var got = TexelCorner(cmd, right, bottom);
            Assert.Equal(expected.X, got.X, 2);
            Assert.Equal(expected.Y, got.Y, 2);
        }
    }

    [Fact]
    public void Tiled_mode_repeats_whole_tiles_and_cuts_the_last_ones()
    {
        using var k = new SceneKit();
        var r = k.AddSprite("Floor", k.Sprite(1, 1));
        // A width of 2.5 units over one-unit tiles gives two whole tiles of 100 texels and 72
        // pixels, and a last one cut to 50 texels and 36 pixels. Cutting both by the same share
        // keeps the picture's scale.
        k.h.Do(() => { r.drawMode = SpriteDrawMode.Tiled; r.size = new Vector2(2.5f, 1f); });
        var cmds = k.Draw().Where(c => c.kind == DrawKind.Sprite).ToArray();
        Assert.Equal(3, cmds.Length);
        Assert.Equal(new[] { 100f, 100f, 50f }, cmds.Select(c => c.source.width));
        Assert.Equal(new[] { 72f, 72f, 36f }, cmds.Select(c => c.dest.width));
        Assert.Equal(2.5f, k.h.Do(() => r.bounds.size.X), 3);
    }

    /// <summary>
    /// A border of 20 texels is 0.2 units or 14.4 pixels. At width 3 the middle gets 216 - 2 × 14.4
    /// = 187.2 pixels; at width 0.2 there are 14.4 pixels in all, so each border gets 7.2.
    /// </summary>
    [Theory]
    // size, borders (texels) → slice widths on screen (72 pixels a unit), left to right
    [InlineData(3f, 20f, new[] { 14.4f, 187.2f, 14.4f })]
    // Narrower than both borders together: the borders share what there is and the middle goes.
    [InlineData(0.2f, 20f, new[] { 7.2f, 7.2f })]
    public void Sliced_mode_keeps_the_corners_and_stretches_the_middle(float width, float border, float[] columns)
    {
        using var k = new SceneKit();
        var sprite = k.Sprite(1, 1);
        sprite.border = new Vector4(border);
        var r = k.AddSprite("Frame", sprite);
        k.h.Do(() => { r.drawMode = SpriteDrawMode.Sliced; r.size = new Vector2(width, 2f); });
        var cmds = k.Draw().Where(c => c.kind == DrawKind.Sprite).ToArray();
        // The height of 2 units has room for both borders in either case, so all three rows remain
        // and only the number of columns changes.
        Assert.Equal(columns.Length * 3, cmds.Length);
        // Rounding lets equal widths with small float differences merge in Distinct. The
        // comparison is between sets of widths, so it does not check their order or how often one
        // occurs.
        var widths = cmds.Select(c => MathF.Round(c.dest.width, 1)).Distinct().ToArray();
        Assert.Equal(columns.Distinct().OrderBy(w => w), widths.OrderBy(w => w));
        // The slices tile the whole area, no more.
        Assert.Equal(width * 72f * 2f * 72f, cmds.Sum(c => c.dest.width * c.dest.height), 0);
        // Slices are stretched on screen, but none may read more than the sprite's 100 texels on
        // either axis.
        Assert.All(cmds, c => Assert.True(Math.Abs(c.source.width) <= 100 && Math.Abs(c.source.height) <= 100));
        Assert.Equal(width, k.h.Do(() => r.bounds.size.X), 3);
    }

    [Fact]
    public void Nothing_is_drawn_without_a_sprite_when_transparent_or_off_screen_and_isVisible_agrees()
    {
        using var k = new SceneKit();
        var r = k.AddSprite("S", k.Sprite());
        Assert.Single(k.Draw(), c => c.kind == DrawKind.Sprite);
        Assert.True(k.h.Do(() => r.isVisible));

        // At x 40 the sprite sits 2880 pixels right of the centre, far beyond the 640 that reach
        // the screen edge.
        k.h.Do(() => r.transform.position = new Vector3(40, 0, 0));
        Assert.DoesNotContain(k.Draw(), c => c.kind == DrawKind.Sprite);
        Assert.False(k.h.Do(() => r.isVisible));

        // The earlier cause is undone in each step before the next is set, so the missing command
        // can have one reason only.
        k.h.Do(() => { r.transform.position = Vector3.Zero; r.color = Color.White.WithAlpha(0); });
        Assert.DoesNotContain(k.Draw(), c => c.kind == DrawKind.Sprite);

        k.h.Do(() => { r.color = Color.White; r.enabled = false; });
        Assert.DoesNotContain(k.Draw(), c => c.kind == DrawKind.Sprite);
        Assert.False(k.h.Do(() => r.isVisible));

        k.h.Do(() => { r.enabled = true; r.sprite = null; });
        Assert.DoesNotContain(k.Draw(), c => c.kind == DrawKind.Sprite);
    }
}
