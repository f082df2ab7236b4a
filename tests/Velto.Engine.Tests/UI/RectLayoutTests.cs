/*
 * Checks where UI rectangles end up on screen, for overlay, camera and world canvases. A test
 * builds a UiTestHost, creates rectangles inside its Do callback, sets anchors, pivot, position
 * and size, and reads back GetScreenRect, GetWorldCorners or localPosition. Layout coordinates
 * have y pointing up, while screen rectangles have y pointing down from the top edge, so many
 * expected values flip y by hand. RoundRect and Round absorb float noise before whole rectangles
 * are compared.
 */
using System.Numerics;
using Velto.Engine;

namespace Velto.Engine.Tests.UiTests;

public class RectLayoutTests
{
    [Theory]
    // screen, expected scale factor, canvas size in units
    [InlineData(1280, 720, 1.0f, 1280f, 720f)]
    [InlineData(540, 960, 0.75f, 720f, 1280f)]
    [InlineData(2560, 1440, 2.0f, 1280f, 720f)]
    public void Canvas_scales_from_reference_resolution(int w, int hgt, float scale, float unitsW, float unitsH)
    {
        using var t = new UiTestHost(w, hgt);
        t.Frame();
        t.Do(() =>
        {
            // Units are pixels divided by the scale: 540 / 0.75 = 720 and 960 / 0.75 = 1280, so
            // the portrait case gets the landscape canvas turned on its side.
            Assert.Equal(scale, t.canvas.scaleFactor, 3);
            Assert.Equal(unitsW, t.canvas.rectTransform.rect.width, 1);
            Assert.Equal(unitsH, t.canvas.rectTransform.rect.height, 1);
        });
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(540, 960)]
    public void Anchored_rects_land_on_the_screen_where_their_anchors_say(int w, int hgt)
    {
        using var t = new UiTestHost(w, hgt);
        t.Frame();
        t.Do(() =>
        {
            var s = t.canvas.scaleFactor;
            // Top bar: stretched across the top, 80 units high.
            var bar = UI.Create("Bar", t.root).Rect();
            // The arguments are anchor min, anchor max, pivot, anchored position and size delta.
            // On x the anchors span the parent, so a delta of 0 means full width; on y they
            // coincide, so 80 is the height itself.
            bar.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), Vector2.Zero, new Vector2(0, 80));
            var r = bar.GetScreenRect();
            Assert.Equal(new Rect(0, 0, w, 80 * s), r);

            // Bottom-right button 200×60, 20 units from both edges.
            var btn = UI.Create("Btn", t.root).Rect();
            // With anchor and pivot both at the bottom-right corner, (-20, 20) moves that corner
            // left and up. At 540×960 the scale is 0.75, so the right edge lands on 540 - 15 =
            // 525.
            btn.Set(Vector2.One * 0 + new Vector2(1, 0), new Vector2(1, 0), new Vector2(1, 0), new Vector2(-20, 20), new Vector2(200, 60));
            r = btn.GetScreenRect();
            Assert.Equal(w - 20 * s, r.xMax, 2);
            Assert.Equal(hgt - 20 * s, r.yMax, 2);
            Assert.Equal(200 * s, r.width, 2);

            // Child stretched inside the bar with margins follows the parent.
            var inner = UI.Create("Inner", bar).Rect();
            inner.Stretch(10, 5, 10, 5);
            Assert.Equal(new Rect(10 * s, 5 * s, w - 20 * s, 70 * s), RoundRect(inner.GetScreenRect()));
            // For a stretched rectangle the size delta is offsetMax minus offsetMin: (-10 - 10, -5
            // - 5) = (-20, -10). Negative means smaller than the parent.
            Assert.Equal(new Vector2(-20, -10), inner.sizeDelta);
            Assert.Equal(new Vector2(10, 5), inner.offsetMin);
            Assert.Equal(new Vector2(-10, -5), inner.offsetMax);
        });
    }

    private static Rect RoundRect(Rect r) => new(MathF.Round(r.x, 2), MathF.Round(r.y, 2), MathF.Round(r.width, 2), MathF.Round(r.height, 2));

    [Fact]
    public void Parent_resize_and_reparenting_move_children_and_direct_placement_updates_anchoredPosition()
    {
        using var t = new UiTestHost();
        t.Do(() =>
        {
            var panel = UI.Create("Panel", t.root).Rect();
            panel.sizeDelta = new Vector2(400, 300);
            var child = UI.Create("Child", panel).Rect();
            child.Set(new Vector2(1, 1), new Vector2(1, 1), new Vector2(1, 1), Vector2.Zero, new Vector2(50, 50));
            // The panel's pivot is its centre, so its top-right corner is at (400 / 2, 300 / 2).
            // The child's pivot sits on that corner.
            Assert.Equal(new Vector3(200, 150, 0), child.localPosition);

            panel.sizeDelta = new Vector2(600, 300);
            Assert.Equal(new Vector3(300, 150, 0), child.localPosition);

            // Both x anchors coincide, so the width no longer depends on the parent and must come
            // out as exactly 80.
            child.SetSizeWithCurrentAnchors(RectTransform.Axis.Horizontal, 80);
            Assert.Equal(80, child.rect.width);

            child.localPosition = new Vector3(250, 100, 0);
            // Writing localPosition works backwards to the anchored position: (250, 100) minus the
            // anchor at (300, 150).
            Assert.Equal(new Vector2(-50, -50), child.anchoredPosition);

            var other = UI.Create("Other", t.root).Rect();
            other.sizeDelta = new Vector2(100, 100);
            // Passing false keeps the anchored values instead of the world position, so the child
            // is placed afresh against the smaller parent.
            child.SetParent(other, false);
            Assert.Equal(new Vector3(0, 0, 0), child.localPosition); // (50,50) corner + (-50,-50)

            var corners = new Vector3[4];
            child.GetWorldCorners(corners);
            var screen = child.GetScreenRect();
            Assert.Equal(screen.xMin, corners[0].X, 2);
            // Corner 0 is the bottom left with y pointing up, hence the flip against the default
            // window height of 720. The scale is 1 here, so units and pixels agree.
            Assert.Equal(720 - screen.yMax, corners[0].Y, 2);
        });
    }

    [Fact]
    public void Camera_canvas_follows_the_camera_and_world_canvas_uses_world_units()
    {
        using var t = new UiTestHost();
        t.Do(() =>
        {
            var cam = new GameObject("Main Camera").AddComponent<Camera>();
            cam.tag = "MainCamera";
            // The orthographic size is half the view height: 10 world units fill 720 pixels, and
            // the width is 10 * 16 / 9 units around x = 10.
            cam.orthographicSize = 5;
            cam.transform.position = new Vector3(10, 0, -10);
            var cc = UI.Canvas("CamCanvas", RenderMode.ScreenSpaceCamera);
            var box = UI.Create("Box", cc.transform).Rect();
            box.Set(Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(128, 72));
            Assert.Equal(new Rect(0, 720 - 72, 128, 72), Round(box.GetScreenRect()));
            Assert.False(cc.overlay);
            var corners = new Vector3[4];
            box.GetWorldCorners(corners);
            Assert.Equal(10 - 5 * 16f / 9f, corners[0].X, 3); // left edge of the camera's view
            Assert.Equal(-5, corners[0].Y, 3);

            var wc = UI.Canvas("World", RenderMode.WorldSpace);
            // At 72 pixels per unit, 2×1 units become 144×72 pixels.
            wc.Rect().sizeDelta = new Vector2(2, 1);
            wc.transform.position = new Vector3(10, 0, 0);
            // 720 px / 10 units = 72 px per unit, centred on the camera.
            Assert.Equal(new Rect(640 - 72, 360 - 36, 144, 72), Round(wc.Rect().GetScreenRect()));

            // Hits go through the camera too, also into a turned world canvas.
            box.gameObject.AddComponent<Image>();
            // The box covers x 0 to 128 and y 648 to 720, so (60, 700) is inside it.
            Assert.Equal("Box", EventSystem.current.RaycastTop(new Vector2(60, 700))?.name);
            var sign = UI.Create("Sign", wc.transform);
            sign.Rect().Stretch();
            sign.AddComponent<Image>();
            wc.transform.localRotationZ = 90; // now 1 wide and 2 high on screen
            Assert.Equal("Sign", EventSystem.current.RaycastTop(new Vector2(640, 360 - 60))?.name);
            // After the turn the sign covers x 604 to 676. The point at x = 580 was inside before
            // the turn, when it reached from 568 to 712, so this catches hit tests that ignore
            // rotation.
            Assert.Null(EventSystem.current.RaycastTop(new Vector2(640 - 60, 360)));
        });
    }

    private static Rect Round(Rect r) => new(MathF.Round(r.x, 1), MathF.Round(r.y, 1), MathF.Round(r.width, 1), MathF.Round(r.height, 1));
}
