/*
 * Checks sprite order, camera fitting and line drawing by reading the draw list and camera values,
 * with no picture compared. SceneKit supplies the host and a camera that shows 72 pixels per unit
 * in a 1280 × 720 window. Sprites are added through it, and SpriteOrder then turns the sprite
 * commands back into names by their textures.
 */
using System.Numerics;
using Velto.Engine;

namespace Velto.Engine.Tests.Rendering;

public class SortingTests
{
    [Fact]
    public void Layers_then_orders_then_enable_order_and_groups_sort_as_one_unit()
    {
        using var k = new SceneKit();
        // Each name gets a sprite with a texture of its own, since SpriteOrder tells sprites apart
        // by texture and would report the first match for a shared one.
        var s = new[] { "front", "loose5", "loose3", "g-in-minus1", "g-in-10", "nested-a", "nested-b", "tie1", "tie2" }
            .ToDictionary(n => n, n => k.Sprite(name: n));
        k.h.Do(() => SortingLayer.Define("Front"));

        // The very low order shows that the layer is compared first: on "Front" this sprite is
        // still drawn last.
        var front = k.AddSprite("front", s["front"], order: -100);
        k.h.Do(() => front.sortingLayerName = "Front");
        k.AddSprite("loose5", s["loose5"], order: 5);
        k.AddSprite("loose3", s["loose3"], order: 3);
        // Both ties and the group below have order 4. They are expected in the order in which they
        // were added: tie1, tie2, then the whole group.
        k.AddSprite("tie1", s["tie1"], order: 4);
        k.AddSprite("tie2", s["tie2"], order: 4);

        // The group sorts at 4 among the loose renderers; inside, its members keep their own order.
        var group = k.h.Do(() =>
        {
            var go = new GameObject("Group");
            go.AddComponent<SortingGroup>().sortingOrder = 4;
            return go;
        });
        k.AddSprite("g-in-10", s["g-in-10"], order: 10, parent: group.transform);
        k.AddSprite("g-in-minus1", s["g-in-minus1"], order: -1, parent: group.transform);
        var inner = k.h.Do(() =>
        {
            var go = new GameObject("Inner", group.transform);
            // Inside the outer group this one sorts at 0, between the members at -1 and 10. Its
            // own sprites at -50 and 50 cannot leave that slot.
            go.AddComponent<SortingGroup>().sortingOrder = 0;
            return go;
        });
        k.AddSprite("nested-b", s["nested-b"], order: 50, parent: inner.transform);
        k.AddSprite("nested-a", s["nested-a"], order: -50, parent: inner.transform);

        Assert.Equal(
            new[] { "loose3", "tie1", "tie2", "g-in-minus1", "nested-a", "nested-b", "g-in-10", "loose5", "front" },
            k.SpriteOrder(s.Values.ToArray()));

        // Switching the group off lets its renderers sort on their own again.
        k.h.Do(() => group.GetComponent<SortingGroup>()!.enabled = false);
        // The former members now compete directly: -1 goes before 3, and 10 after 5. The sprites
        // of the inner group, which is still enabled, are left out of this comparison.
        Assert.Equal(
            new[] { "g-in-minus1", "loose3", "tie1", "tie2", "loose5", "g-in-10", "front" },
            k.SpriteOrder(s.Values.ToArray()).Where(n => !n.StartsWith("nested")).ToArray());
    }

    [Fact]
    public void Unknown_layer_name_warns_and_keeps_default()
    {
        using var k = new SceneKit();
        var r = k.AddSprite("S", k.Sprite());
        k.h.Do(() => r.sortingLayerName = "Nope");
        // A failed assignment leaves the renderer on layer 0 and reports the name in the log,
        // without throwing.
        Assert.Equal(0, k.h.Do(() => r.sortingLayerID));
        Assert.Contains(k.h.lines, l => l.StartsWith("Warning") && l.Contains("Nope"));
    }

    [Fact]
    public void Camera_fits_rectangles_in_landscape_and_portrait()
    {
        using var k = new SceneKit();
        var world = new Rect(-2, 1, 16, 4);
        k.h.Do(() => k.camera.FitRect(world));
        // The window is 16:9, so a width of 16 needs a height of 9, or a half height of 4.5. The
        // rectangle's height of 4 alone would need only 2, and the larger value wins so that all
        // of it fits.
        Assert.Equal(4.5f, k.h.Do(() => k.camera.orthographicSize), 3);
        Assert.Equal(new Vector3(6, 3, -10), k.h.Do(() => k.camera.transform.position));
        var view = k.h.Do(() => k.camera.viewRect);
        Assert.Equal(world.xMin, view.xMin, 3);
        Assert.Equal(world.xMax, view.xMax, 3);

        k.h.Do(() => k.camera.FitRect(world, cover: true));
        // Covering takes the smaller value: a half height of 2 fills the view from top to bottom
        // and cuts off the sides.
        Assert.Equal(2f, k.h.Do(() => k.camera.orthographicSize), 3);

        k.h.window.width = 720;
        k.h.window.height = 1280;
        k.h.Do(() => k.camera.FitWidth(9));
        // At 720 × 1280, a width of 9 gives a height of 16, so the half height is 8.
        Assert.Equal(8f, k.h.Do(() => k.camera.orthographicSize), 3);
        Assert.Equal(ScreenOrientation.Portrait, k.h.Do(() => k.camera.orientation));
        var vp = k.h.Do(() => k.camera.WorldToViewportPoint(k.camera.ViewportToWorldPoint(new Vector3(0.25f, 0.75f, 0))));
        Assert.Equal(0.25f, vp.X, 4);
        Assert.Equal(0.75f, vp.Y, 4);
    }

    [Fact]
    public void Line_renderer_draws_segments_with_width_and_colour_along_its_length()
    {
        using var k = new SceneKit();
        var line = k.h.Do(() =>
        {
            var go = new GameObject("Line");
            go.transform.position = new Vector3(1, 0, 0);
            var l = go.AddComponent<LineRenderer>();
            l.useWorldSpace = false;
            // The segments are 1 and 3 long, 4 in all, so their middles lie at 0.5 / 4 = 0.125 and
            // 2.5 / 4 = 0.625. Width and colour are taken at those points.
            l.SetPositions(new[] { Vector3.Zero, new Vector3(1, 0, 0), new Vector3(1, 3, 0) });
            l.startWidth = 0;
            l.endWidth = 1;
            l.startColor = Color.Black;
            l.endColor = Color.White;
            return l;
        });
        var lines = k.Draw().Where(c => c.kind == DrawKind.Line).ToArray();
        Assert.Equal(2, lines.Length);
        // First segment: middle at 1/8 of the length; second at 5/8. Local points follow the object.
        Assert.Equal(72 * 0.125f, lines[0].borderWidth, 2);
        Assert.Equal(72 * 0.625f, lines[1].borderWidth, 2);
        Assert.Equal(0.625f, lines[1].color.r, 3);
        Assert.Equal(640 + 72, lines[0].dest.x, 2);
        Assert.Equal(640 + 144, lines[1].dest.xMax, 2);
        // Screen y grows downwards, so 3 units up is 216 pixels less than the centre line. Here
        // yMax is the smaller number, because dest runs from the segment's start to its end and is
        // not sorted.
        Assert.Equal(360 - 216, lines[1].dest.yMax, 2);
        var b = k.h.Do(() => line.bounds);
        // In world space the points span x from 1 to 2 and y from 0 to 3, so the centre includes
        // the object's offset of 1.
        Assert.Equal(new Vector3(1.5f, 1.5f, 0), b.center);
    }
}
