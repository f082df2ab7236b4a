/*
 * Replays a draw list through the raylib backend, saves the frame as a PNG and compares chosen
 * pixels with the expected colours. Set-up runs from the display to the window, then to the fonts
 * and renderer that need it, and the using declarations undo this in reverse. The same window and
 * fonts then serve the checks on text measuring and font loading. Png makes the input picture and
 * Near compares colours with a small tolerance.
 */
using System.Numerics;
using SkiaSharp;
using Velto.EndToEnd.Tests.Support;
using Velto.Engine;
using Velto.Engine.Raylib;

namespace Velto.EndToEnd.Tests.Visual;

/// <summary>
/// The window backend on a real (virtual) display: one window replays a draw list of every
/// kind of command and its screenshot is read back pixel by pixel.
/// </summary>
[Collection(DisplayCollection.Name)]
public sealed class RaylibBackendTests
{
    private static readonly Color Black = Color.Black;

    [XvfbFact]
    public void The_renderer_draws_borders_inside_clips_nested_blends_text_and_textures()
    {
        using var display = VirtualDisplay.Start();
        Assert.True(DisplayCheck.Available());
        using var scratch = new ScratchFolder("velto-backend-");
        var shot = scratch.File("frame.png");

        using var window = RaylibWindow.Open(400, 300, "backend test");
        using var fonts = new RaylibFonts();
        using var renderer = new RaylibRenderer(fonts);
        var textures = new RaylibTextures();
        var metrics = new RaylibFontMetrics(fonts);

        // Pictures: valid PNG bytes, garbage, and raw pixels.
        var png = Png(8, 4, SKColors.White);
        var fromPng = textures.FromImageBytes(png);
        var garbage = textures.FromImageBytes(new byte[] { 1, 2, 3, 4, 5 });
        // Half of the bytes still begin with a true PNG signature but lack the end of the file, so
        // checking the signature alone would not catch this.
        var truncated = textures.FromImageBytes(png.AsSpan(0, png.Length / 2));
        // Two by two pixels at four bytes each make 16 bytes. Every fourth byte is the alpha, 255,
        // and the others are 100, which gives an opaque mid grey.
        var grey = textures.FromPixels(2, 2, Enumerable.Range(0, 16).Select(i => (byte)(i % 4 == 3 ? 255 : 100)).ToArray());
        Assert.Equal((8, 4, true), (fromPng.width, fromPng.height, fromPng.valid));
        Assert.False(garbage.valid);
        Assert.False(truncated.valid);
        // Sixteen pixels need 64 bytes, so 10 must give an invalid texture rather than a read past
        // the end of the array.
        Assert.False(textures.FromPixels(4, 4, new byte[10]).valid);
        // A header that claims a giant picture is refused before anything is decoded.
        var giant = png.ToArray();
        // In a PNG the width sits at byte 16, after the 8-byte signature and the length and type
        // of the first chunk, and is stored big-endian. The change is made to a copy, so the valid
        // bytes stay intact.
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(giant.AsSpan(16), 200_000);
        Assert.False(textures.FromImageBytes(giant).valid);

        var list = new DrawList { background = Black };
        // The border lies within the rectangle: with a left edge at 10 and a width of 4 it covers
        // x 10 to 13. So x 12 is green, 30 is red and 8 stays black.
        list.Rect(new Rect(10, 10, 100, 50), Color.Red, 0, 4, Color.Green);
        list.Rect(new Rect(130, 10, 100, 50), Color.Red, 12, 3, Color.Green);
        list.PushClip(new Rect(250, 10, 50, 50));
        // Wider than the clip on both sides: it spans x 230 to 380 but may show only from 250 to
        // 300.
        list.Rect(new Rect(230, 0, 150, 100), Color.Blue);
        list.PopClip();
        list.PushClip(new Rect(0, 100, 100, 100));
        // Nested clips intersect: 0 to 100 and 50 to 150 leave x 50 to 100, so the white bar shows
        // at 70 but not at 20 or 120.
        list.PushClip(new Rect(50, 100, 100, 100));
        list.Rect(new Rect(0, 100, 200, 50), Color.White);
        list.PopClip();
        // Drawn after the inner clip is popped, so it shows at x 20, where the inner clip would
        // have hidden it, yet still ends at 100.
        list.Rect(new Rect(0, 180, 200, 20), Color.Yellow);
        list.PopClip();
        list.Rect(new Rect(250, 120, 40, 40), Color.Red);
        // Additive blending sums the channels and caps them at 255: red (255, 0, 0) plus grey 100
        // gives (255, 100, 100).
        list.Sprite(grey, new Rect(0, 0, 2, 2), new Rect(250, 120, 40, 40), Color.White, blend: BlendMode.Additive);
        list.Sprite(garbage, new Rect(0, 0, 1, 1), new Rect(300, 120, 40, 40), Color.White);
        // A tint multiplies the texture's colour, so the white picture comes out in pure green,
        // stretched from 8 by 4 to 40 by 20.
        list.Sprite(fromPng, new Rect(0, 0, 8, 4), new Rect(330, 200, 40, 20), Color.Green);
        list.Circle(new Vector2(350, 60), 20, Color.White);
        list.Line(new Vector2(120, 250), new Vector2(220, 250), 4, Color.White);
        list.Text("VeltoTV €–“”•✓", new Vector2(10, 230), 24, Color.White, FontWeight.Bold);

        string? saved = null;
        // Attached before the request and the render, because the result is checked as soon as
        // Render returns. A failed save leaves null, which the comparison below rejects.
        renderer.screenshotTaken += (path, ok) => saved = ok ? path : null;
        renderer.RequestScreenshot(shot);
        renderer.Render(list);
        Assert.Equal(shot, saved);

        using var frame = SKBitmap.Decode(shot);
        Assert.Equal((400, 300), (frame.Width, frame.Height));
        // Lime is Skia's name for full green (0, 255, 0); its Green is only half as bright. The
        // points lie well inside each shape or clearly outside it, except where a border or corner
        // is the subject.
        var cases = new (int x, int y, SKColor expected, string what)[]
        {
            (12, 30, SKColors.Lime, "square border, inside the rectangle"),
            (30, 30, SKColors.Red, "square fill"),
            (8, 30, SKColors.Black, "nothing outside the rectangle"),
            (131, 11, SKColors.Black, "rounded corner left open"),
            (180, 11, SKColors.Lime, "rounded border at the top edge"),
            (240, 30, SKColors.Black, "clipped away left of the clip"),
            (270, 30, SKColors.Blue, "inside the clip"),
            (320, 30, SKColors.Black, "clipped away right of the clip"),
            (20, 120, SKColors.Black, "outside the inner clip"),
            (70, 120, SKColors.White, "inside both clips"),
            (120, 120, SKColors.Black, "outside the outer clip"),
            (20, 190, new SKColor(255, 235, 4), "the outer clip holds again after the inner one ends"),
            (120, 190, SKColors.Black, "... and still clips"),
            (260, 130, new SKColor(255, 100, 100), "additive sprite over red"),
            (320, 140, SKColors.Black, "an invalid texture draws nothing"),
            (350, 210, SKColors.Lime, "a PNG texture tinted green"),
            (350, 60, SKColors.White, "circle"),
            (170, 250, SKColors.White, "line"),
        };
        foreach (var (x, y, expected, what) in cases)
        {
            var got = frame.GetPixel(x, y);
            Assert.True(Near(got, expected), $"{what}: ({x},{y}) is {got}, expected {expected}");
        }
        // Curved edges are soft: a pixel the edge runs through is a mix, not one colour or the other.
        Assert.InRange(frame.GetPixel(133, 13).Green, 40, 220);
        // The centre of this pixel is about 19.8 from the circle's centre, just within the radius
        // of 20, so the edge crosses it.
        Assert.InRange(frame.GetPixel(364, 46).Red, 40, 220);
        var textPixels = 0;
        for (var y = 230; y < 260; y++)
            for (var x = 10; x < 230; x++)
                if (frame.GetPixel(x, y).Red > 200) textPixels++;
        Assert.True(textPixels > 300, $"the text left only {textPixels} light pixels");

        // Metrics come from the same fonts: bold is wider, size scales, nothing is empty.
        Assert.True(fonts.usingSystemFont);
        var regular = metrics.Measure("VeltoTV", 24);
        Assert.True(metrics.Measure("VeltoTV", 24, FontWeight.Bold).X > regular.X);
        // Twice the size should give about twice the width; the range leaves room for rounding at
        // each size.
        Assert.InRange(metrics.Measure("VeltoTV", 48).X / regular.X, 1.8f, 2.2f);
        Assert.Equal(0f, metrics.Measure("", 24).X);
        Assert.True(metrics.Measure("€", 37).X > 0, "a size outside the type scale is loaded on demand");

        // A window dragged through many sizes: old on-demand sizes make room, the type scale stays.
        for (var size = 60; size < 140; size++)
        {
            var frameList = new DrawList { background = Black };
            frameList.Text("resize", new Vector2(0, 0), size, Color.White);
            renderer.Render(frameList);
        }
        Assert.InRange(fonts.loadedCount, 1, 40);
        Assert.True(fonts.IsLoaded(FontWeight.Regular, 139), "the size drawn last is loaded, not scaled");
        Assert.All(RaylibFonts.PreloadedSizes, s => Assert.True(fonts.IsLoaded(FontWeight.Bold, s)));

        // Released by hand while the window is still open, because raylib textures belong to its
        // graphics context.
        textures.Release(fromPng);
        textures.Release(grey);
        // A relative path must be refused at the request itself, without waiting for a frame to be
        // drawn.
        Assert.Throws<ArgumentException>(() => renderer.RequestScreenshot("relative.png"));
    }

    /// <summary>
    /// Allows 8 steps per channel, so 247 passes for 255 and 246 does not. Alpha is not compared.
    /// </summary>
    private static bool Near(SKColor a, SKColor b) =>
        Math.Abs(a.Red - b.Red) <= 8 && Math.Abs(a.Green - b.Green) <= 8 && Math.Abs(a.Blue - b.Blue) <= 8;

    private static byte[] Png(int w, int h, SKColor color)
    {
        using var bitmap = new SKBitmap(w, h);
        bitmap.Erase(color);
        using var data = bitmap.Encode(SKEncodedImageFormat.Png, 100);
        // Copies the encoded bytes into a managed array before the using declarations free Skia's
        // own memory.
        return data.ToArray();
    }
}

/// <summary>A test that starts its own Xvfb: skipped, saying why, where Xvfb is not installed.</summary>
public sealed class XvfbFactAttribute : FactAttribute
{
    /// <summary>
    /// xUnit skips a test whose Skip holds a text and runs it when Skip stays null.
    /// </summary>
    public XvfbFactAttribute()
    {
        if (VirtualDisplay.xvfbPath is null) Skip = "Xvfb is not installed (apt-get install xvfb)";
    }
}
