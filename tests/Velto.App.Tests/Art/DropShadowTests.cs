/*
 * Checks that a DropShadow is drawn beneath its panel and keeps to the panel's edges as it moves,
 * resizes, scales, stretches or is hidden. One panel goes through all the changes in turn, with a
 * frame run after each so the shadow can catch up before AssertAround compares screen rectangles.
 */
using System.Numerics;
using Velto.App.Art;
using Velto.Engine;

namespace Velto.App.Tests.Art;

public sealed class DropShadowTests
{
    [Fact]
    public void The_shadow_sits_under_its_panel_and_follows_it()
    {
        using var app = new HeadlessHost();
        VeltoArt.Load(app.host);
        var (panel, shadow) = app.host.Build(() =>
        {
            var canvas = UI.Canvas();
            var p = UI.Panel(canvas.transform, "Card");
            p.Rect().Set(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), new Vector2(100, 50), new Vector2(300, 200));
            return (p, DropShadow.Under(p));
        });
        app.RunFrames(1);

        // Siblings are drawn in index order, so the lower index puts the shadow behind.
        Assert.True(app.Do(() => shadow.transform.GetSiblingIndex() < panel.transform.GetSiblingIndex()), "the shadow is drawn after the panel");
        AssertAround();

        // Position, size and scale change together, so the shadow has to follow all three within
        // one frame.
        app.Do(() =>
        {
            panel.Rect().anchoredPosition = new Vector2(-200, -100);
            panel.Rect().sizeDelta = new Vector2(120, 80);
            panel.transform.localScale = new Vector3(0.8f, 0.8f, 1);
        });
        app.RunFrames(1);
        AssertAround();

        // Stretched over its parent with margins, as panels often are.
        app.Do(() =>
        {
            panel.Rect().Stretch(40, 30, 60, 20);
            panel.transform.localScale = Vector3.One;
        });
        app.RunFrames(1);
        AssertAround();

        // The shadow is the panel's sibling, not its child, so hiding the panel does not hide it
        // by itself; its image has to be switched off and on again.
        app.Do(() => panel.gameObject.SetActive(false));
        app.RunFrames(1);
        Assert.False(app.Do(() => shadow.image!.enabled));
        app.Do(() => panel.gameObject.SetActive(true));
        app.RunFrames(1);
        Assert.True(app.Do(() => shadow.image!.enabled));

        void AssertAround()
        {
            var p = app.Do(() => panel.Rect().GetScreenRect());
            var s = app.Do(() => shadow.Rect().GetScreenRect());
            // The spread shrinks with the panel: at scale 0.8 a spread of 10 reaches 8 pixels out.
            // X, Y, Z and W are the left, bottom, right and top spreads, each checked to within
            // one pixel.
            var k = app.Do(() => panel.transform.localScale.X);
            Assert.Equal(p.xMin - shadow.spread.X * k, s.xMin, 1f);
            Assert.Equal(p.xMax + shadow.spread.Z * k, s.xMax, 1f);
            // Screen y points down: the bottom spread is below the panel.
            Assert.Equal(p.yMax + shadow.spread.Y * k, s.yMax, 1f);
            Assert.Equal(p.yMin - shadow.spread.W * k, s.yMin, 1f);
        }
    }
}
