/*
 * Checks that pictures packed by Atlas.Build keep apart, have visible content and hold
 * straight-alpha colours, and that VeltoArt.Load registers them once per app. The packing tests
 * read the atlas's cells and raw RGBA bytes without an app; the last test needs a HeadlessHost
 * because the sprite library belongs to a host.
 */
using SkiaSharp;
using Velto.App.Art;
using Velto.Engine;

namespace Velto.App.Tests.Art;

public sealed class AtlasTests
{
    [Fact]
    public void Start_pictures_get_separate_cells_with_visible_pixels()
    {
        var atlas = Atlas.Build(StartArt.Pictures());

        var cells = atlas.cells.Values.Select(c => c.rect).ToList();
        // Cells are keyed by picture name, so equal counts mean that no picture was dropped.
        Assert.Equal(StartArt.Pictures().Count, cells.Count);
        foreach (var r in cells)
        {
            Assert.True(r.xMin >= 0 && r.yMin >= 0 && r.xMax <= atlas.width && r.yMax <= atlas.height, $"{r} outside the atlas");
            Assert.DoesNotContain(cells, o => o != r && o.Overlaps(r));
        }
        // More than a fiftieth of the cell must be visible: for a 64 by 64 picture that is at
        // least 82 of 4096 texels.
        foreach (var (name, (rect, _)) in atlas.cells)
            Assert.True(OpaqueTexels(atlas, rect) > rect.width * rect.height / 50, $"{name} is (nearly) empty");
    }

    [Fact]
    public void Soft_pictures_keep_their_colour_where_they_are_nearly_transparent()
    {
        // Premultiplied drawing would leave faint texels black, and a tinted glow would darken its rim.
        var atlas = Atlas.Build(new[]
        {
            new Picture("soft", 64, 64, null) { shade = (x, y) => new Color(1f, 1f, 1f, x / 64f * 0.02f) },
            new Picture("drawn", 32, 32, (c, w, h) => c.Clear(new SKColor(255, 61, 113, 128))),
        });

        var (soft, _) = atlas.cells["soft"];
        // Alpha here rises with x but stays tiny, under 5 of 255 even at x = 56, yet the colour
        // must still be full white.
        for (var x = 8; x < 64; x += 8)
        {
            // Four bytes per texel in row order: the cell's top row times the atlas width, plus
            // the column, gives the texel to read.
            var i = ((int)soft.y * atlas.width + (int)soft.x + x) * 4;
            Assert.Equal((255, 255, 255), (atlas.rgba[i], atlas.rgba[i + 1], atlas.rgba[i + 2]));
        }
        var (drawn, _) = atlas.cells["drawn"];
        var j = ((int)drawn.y * atlas.width + (int)drawn.x) * 4;
        // Straight alpha comes back from Skia's premultiplied pixels within rounding.
        Assert.InRange(atlas.rgba[j], 253, 255);
        // Green 61 at alpha 128 is stored premultiplied as about 31, which converts back to about
        // 62, hence the margin of two.
        Assert.InRange(atlas.rgba[j + 1], 59, 63);
        Assert.Equal(128, atlas.rgba[j + 3]);
    }

    [Fact]
    public void Names_must_be_unique_and_fit()
    {
        // Either a repeated name or a picture too wide to place makes the build throw, rather than
        // lose a picture silently.
        Assert.Throws<ArgumentException>(() => Atlas.Build(new[] { new Picture("a", 8, 8, null), new Picture("a", 8, 8, null) }));
        Assert.Throws<ArgumentException>(() => Atlas.Build(new[] { new Picture("wide", 2000, 8, null) }));
    }

    [Fact]
    public void The_art_is_registered_once_per_app_on_one_texture()
    {
        using var app = new HeadlessHost();
        VeltoArt.Load(app.host);
        // Kept from before the second load, to show that loading again leaves the same sprite
        // object in the library.
        var first = SpriteLibrary.Of(app.host).Get(StartArt.Logo);
        VeltoArt.Load(app.host);

        var sprites = StartArt.Pictures().Select(p => SpriteLibrary.Of(app.host).Get(p.name)).ToList();
        Assert.All(sprites, s => Assert.NotNull(s));
        Assert.Single(sprites.Select(s => s!.texture).Distinct());
        Assert.Same(first, SpriteLibrary.Of(app.host).Get(StartArt.Logo));
        Assert.NotEqual(System.Numerics.Vector4.Zero, SpriteLibrary.Of(app.host).Get(StartArt.Shadow)!.border);
    }

    /// <summary>
    /// Counts the texels in a cell whose alpha is above 32 of 255, so very faint ones do not count
    /// as content.
    /// </summary>
    private static int OpaqueTexels(Atlas atlas, Rect r)
    {
        var n = 0;
        for (var y = (int)r.y; y < (int)r.yMax; y++)
            for (var x = (int)r.x; x < (int)r.xMax; x++)
                if (atlas.rgba[(y * atlas.width + x) * 4 + 3] > 32) n++;
        return n;
    }
}
