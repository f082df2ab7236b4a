/*
 * Checks how a sprite mask decides which renderers are drawn and where they are cut, by reading
 * recorded draw commands rather than pixels. AddMask places a mask in the scene, and DrawsOf
 * replays the command list to pair every draw of one sprite with the clip rectangle around it. The
 * tests change the scene through k.h.Do, then read the draws again and compare them with
 * rectangles worked out by hand at 72 pixels a unit around the screen centre (640, 360).
 */
using System.Numerics;
using Velto.Engine;

namespace Velto.Engine.Tests.Rendering;

public class SpriteMaskTests
{
    /// <summary>
    /// A null range leaves the mask's custom range untouched, which the first test uses for a mask
    /// that reaches a renderer of order 99.
    /// </summary>
    private static SpriteMask AddMask(SceneKit k, Vector3 at, Sprite sprite, (int back, int front)? range) => k.h.Do(() =>
    {
        var go = new GameObject("Board");
        go.transform.position = at;
        var m = go.AddComponent<SpriteMask>();
        m.sprite = sprite;
        if (range is { } r) { m.isCustomRangeActive = true; m.backSortingOrder = r.back; m.frontSortingOrder = r.front; }
        return m;
    });

    /// <summary>The sprite commands of one renderer with the clip in force for each.</summary>
    private static List<Rect?> DrawsOf(SceneKit k, Sprite s)
    {
        var result = new List<Rect?>();
        // Clips can nest, so a stack gives the innermost one at each draw. Pop throws on an empty
        // stack, so a PopClip without its PushClip fails the test. Draws are matched by texture: a
        // second object using the same texture would be counted too.
        var clips = new Stack<Rect>();
        foreach (var c in k.Draw())
        {
            if (c.kind == DrawKind.PushClip) clips.Push(c.dest);
            else if (c.kind == DrawKind.PopClip) clips.Pop();
            else if (c.kind == DrawKind.Sprite && c.texture == s.texture) result.Add(clips.Count > 0 ? clips.Peek() : null);
        }
        return result;
    }

    // A 2 × 2 board mask at the origin covers screen pixels 568..712 × 288..432.
    private static readonly Rect BoardOnScreen = new(568, 288, 144, 144);

    /// <summary>
    /// With the range (4, 5), order 5 is masked but 4 and 6 are not, so the back end is excluded
    /// and the front end included. For VisibleOutsideMask the one-unit symbol at x 0.25 spans
    /// -0.25..0.75, wholly within the board, and is dropped; at 0.9 it reaches 1.4, past the edge
    /// at 1, and is drawn whole without a clip.
    /// </summary>
    [Theory]
    // interaction, renderer order, symbol position x, mask range → drawn, clipped to the board
    [InlineData(SpriteMaskInteraction.VisibleInsideMask, 5, 0.5f, true, 1, true)]
    [InlineData(SpriteMaskInteraction.VisibleInsideMask, 4, 0.5f, true, 0, false)]
    [InlineData(SpriteMaskInteraction.VisibleInsideMask, 6, 0.5f, true, 0, false)]
    [InlineData(SpriteMaskInteraction.VisibleInsideMask, 99, 0.5f, false, 1, true)]
    [InlineData(SpriteMaskInteraction.VisibleOutsideMask, 5, 0.25f, true, 0, false)]
    [InlineData(SpriteMaskInteraction.VisibleOutsideMask, 5, 0.9f, true, 1, false)]
    [InlineData(SpriteMaskInteraction.VisibleOutsideMask, 6, 0.25f, true, 1, false)]
    [InlineData(SpriteMaskInteraction.None, 5, 0.5f, true, 1, false)]
    public void Masks_clip_or_hide_renderers_in_their_sorting_range(
        SpriteMaskInteraction interaction, int order, float x, bool customRange, int draws, bool clipped)
    {
        using var k = new SceneKit();
        AddMask(k, Vector3.Zero, k.Sprite(2, 2), customRange ? (4, 5) : null);
        var symbolSprite = k.Sprite(1, 1);
        var symbol = k.AddSprite("Symbol", symbolSprite, order);
        k.h.Do(() => { symbol.maskInteraction = interaction; symbol.transform.position = new Vector3(x, 0, 0); });

        var seen = DrawsOf(k, symbolSprite);
        Assert.Equal(draws, seen.Count);
        // A hidden symbol leaves the list empty, so the clip is looked at only when one draw is
        // expected.
        if (draws == 1) Assert.Equal(clipped ? BoardOnScreen : null, seen[0]);
    }

    [Fact]
    public void Inside_masks_shows_once_per_separate_board_once_for_overlapping_and_never_without_a_mask()
    {
        using var k = new SceneKit();
        var symbolSprite = k.Sprite(1, 1);
        var symbol = k.AddSprite("Symbol", symbolSprite, 5);
        k.h.Do(() => symbol.maskInteraction = SpriteMaskInteraction.VisibleInsideMask);
        Assert.Empty(DrawsOf(k, symbolSprite));

        var left = AddMask(k, new Vector3(-3, 0, 0), k.Sprite(2, 2), (4, 5));
        var right = AddMask(k, new Vector3(3, 0, 0), k.Sprite(2, 2), (4, 5));
        var twice = DrawsOf(k, symbolSprite);
        Assert.Equal(2, twice.Count);
        // The left board spans x -4..-2, which is 640 - 288 = 352 to 496 on screen; the right one
        // spans 2..4, which is 784 to 928.
        Assert.Equal(new Rect(352, 288, 144, 144), twice[0]);
        Assert.Equal(new Rect(784, 288, 144, 144), twice[1]);

        // The right board now covers 424..568 × 252..396 and overlaps the left one at 352..496 ×
        // 288..432. The single clip is the box around both, including corners that neither board
        // covers.
        k.h.Do(() => right.transform.position = new Vector3(-2, 0.5f, 0));
        var merged = Assert.Single(DrawsOf(k, symbolSprite));
        Assert.Equal(Rect.MinMax(352, 252, 568, 432), merged);

        // A mask switched off stops clipping at once.
        k.h.Do(() => { left.enabled = false; right.gameObject.SetActive(false); });
        Assert.Empty(DrawsOf(k, symbolSprite));
    }

    [Fact]
    public void A_grouped_renderer_is_masked_by_its_groups_order_and_an_explicit_rect_works_like_a_sprite()
    {
        using var k = new SceneKit();
        var mask = AddMask(k, Vector3.Zero, k.Sprite(2, 2), (9, 10));
        // With no sprite the mask takes its area from rect, here -1..1 both ways, the same area as
        // the 2 × 2 board.
        k.h.Do(() => { mask.sprite = null; mask.rect = new Rect(-1, -1, 2, 2); });
        var symbolSprite = k.Sprite(1, 1);
        var symbol = k.AddSprite("Symbol", symbolSprite, order: 0);
        k.h.Do(() =>
        {
            symbol.maskInteraction = SpriteMaskInteraction.VisibleInsideMask;
            // The symbol's own order 0 lies outside the mask's range (9, 10); it is masked because
            // the group's order 10 stands in for it.
            symbol.gameObject.AddComponent<SortingGroup>().sortingOrder = 10;
        });
        Assert.Equal(new Rect?[] { BoardOnScreen }, DrawsOf(k, symbolSprite));
        Assert.Equal((0, 10), k.h.Do(() => symbol.effectiveSorting));
    }
}
