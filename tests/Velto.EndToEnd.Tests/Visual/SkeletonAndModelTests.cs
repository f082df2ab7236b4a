using System.Numerics;
using SkiaSharp;
using Velto.EndToEnd.Tests.Support;
using Velto.Engine;
using Velto.Engine.Raylib;

namespace Velto.EndToEnd.Tests.Visual;

/// <summary>
/// The window backend draws what the two animation layers put in the draw list: a skeleton's
/// slot sprites carried by its posed bones, and a 3-D pass of a lit, outlined model laid over
/// the 2-D picture in its rectangle. The frame is read back where each should be.
/// </summary>
[Collection(DisplayCollection.Name)]
public sealed class SkeletonAndModelTests
{
    [XvfbFact]
    public void A_posed_skeleton_and_a_lit_model_are_drawn_where_they_stand()
    {
        using var display = VirtualDisplay.Start();
        using var scratch = new ScratchFolder("velto-3d-");
        var shot = scratch.File("frame.png");
        using var window = RaylibWindow.Open(400, 300, "skeleton and model");
        using var fonts = new RaylibFonts();
        using var renderer = new RaylibRenderer(fonts);
        var clock = new ManualClock();
        var host = new EngineHost(new HostServices { clock = clock, window = window, renderer = renderer, textures = new RaylibTextures(), fonts = new RaylibFontMetrics(fonts) });
        var loop = new FrameLoop(host);
        var (skeleton, model) = host.Build(() =>
        {
            var cam = new GameObject("Main Camera") { tag = "MainCamera" }.AddComponent<Camera>();
            cam.orthographicSize = 1.5f;
            cam.backgroundColor = new Color(0.04f, 0.06f, 0.15f);
            // One unit is 100 pixels: a red square on the root, a yellow one on an arm turned up by its clip.
            Sprite Square(string name, byte r, byte g, byte b)
            {
                var px = new byte[40 * 40 * 4];
                for (var i = 0; i < px.Length; i += 4) { px[i] = r; px[i + 1] = g; px[i + 2] = b; px[i + 3] = 255; }
                return new Sprite(name, host.textures.FromPixels(40, 40, px), new Rect(0, 0, 40, 40), new Vector2(0.5f, 0.5f), 80f);
            }
            var data = new SkeletonData("test");
            data.AddBone("root");
            data.AddBone("arm", "root");
            data.AddSlot("body", "root", "body");
            data.AddSlot("hand", "arm", "hand");
            data.Attach("body", "body", new RegionAttachment(Square("body", 255, 40, 40)));
            data.Attach("hand", "hand", new RegionAttachment(Square("hand", 255, 220, 0)) { offset = new Vector2(0.8f, 0) });
            data.AddClip("raise", 1f).Rotate("arm", Keyframe.At(0f, 0f), Keyframe.At(1f, 90f));
            var sk = new GameObject("Batter").AddComponent<SkeletonAnimation>();
            sk.skeletonData = data;
            sk.transform.position = new Vector3(-1.2f, -0.6f, 0);
            sk.tracks.SetAnimation(0, "raise", false);

            var view = new GameObject("Camera3D").AddComponent<Camera3D>();
            view.transform.position = new Vector3(0, 1.2f, 5);
            view.target = Vector3.Zero;
            view.worldRect = new Rect(0, -1.5f, 2, 3);
            view.outlineWidth = 0.06f;
            view.outlineColor = new Color(0.02f, 0.02f, 0.05f);
            view.lightDirection = new Vector3(0.3f, -1f, -0.5f);
            var part = new GameObject("Body").AddComponent<MeshRenderer>();
            part.mesh = new MeshBuilder().Sphere(Vector3.Zero, 1f, new Color(0.2f, 0.9f, 0.4f)).Build("ball");
            return (sk, part);
        });
        bool? saved = null;
        renderer.screenshotTaken += (_, ok) => saved = ok;
        for (var i = 0; i < 6; i++)
        {
            clock.Advance(0.25);
            if (i == 5) renderer.RequestScreenshot(shot);
            loop.RunFrame();
        }
        Assert.True(saved, "no screenshot taken");
        using var frame = SKBitmap.Decode(shot);
        Assert.Equal(0, host.log.errorCount);
        Assert.Equal(1, renderer.uploadedMeshes);
        var background = frame.GetPixel(5, 5);
        var cases = new (int x, int y, Func<SKColor, bool> ok, string what)[]
        {
            (80, 210, c => c.Red > 200 && c.Green < 80, "the skeleton's body at its root"),
            // The arm turned up by 90°: its hand stands 0.8 units above the root, not beside it.
            (80, 130, c => c.Red > 200 && c.Green > 180 && c.Blue < 60, "the hand on the raised arm"),
            (160, 210, c => Near(c, background), "nothing where the hand was before the turn"),
            (300, 150, c => c.Green > 120 && c.Green > c.Red + 40 && c.Green > c.Blue, "the lit model in the middle of its rectangle"),
            (220, 20, c => Near(c, background), "the 2-D background round the model shows through the pass"),
        };
        foreach (var (x, y, ok, what) in cases)
            Assert.True(ok(frame.GetPixel(x, y)), $"{what}: ({x},{y}) is {frame.GetPixel(x, y)}");
        // Light comes from above: the model's top is brighter than its bottom; a dark outline rings it.
        Assert.True(frame.GetPixel(300, 110).Green > frame.GetPixel(300, 195).Green + 20, $"top {frame.GetPixel(300, 110)} vs bottom {frame.GetPixel(300, 195)}");
        var darkRing = Enumerable.Range(200, 100).Select(x => frame.GetPixel(x, 150)).Count(c => c.Red + c.Green + c.Blue < 40);
        Assert.True(darkRing >= 2, "no outline round the model");
        GC.KeepAlive((skeleton, model));
    }

    private static bool Near(SKColor a, SKColor b) =>
        Math.Abs(a.Red - b.Red) <= 6 && Math.Abs(a.Green - b.Green) <= 6 && Math.Abs(a.Blue - b.Blue) <= 6;
}
