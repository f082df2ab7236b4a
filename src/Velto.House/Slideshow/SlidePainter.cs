/*
 * Draws a fixed set of slides with SkiaSharp and hands them out as PNG bytes. Png looks up a lazy
 * entry by index; the first request for a slide runs Draw, and later ones get the stored bytes.
 * Draw paints back to front on one canvas, so the order of its steps decides what covers what.
 */
using SkiaSharp;

namespace Velto.House.Slideshow;

/// <summary>
/// The venue's slideshow pictures, in the app's look: a night-venue gradient, a glowing accent,
/// a big title and a line under it, one accent colour per slide. Drawn once and kept as PNG.
/// </summary>
public static class SlidePainter
{
    public const int Width = 640;
    public const int Height = 360;

    private static readonly SKColor Navy = new(0x0B, 0x10, 0x26);
    private static readonly SKColor Raised = new(0x1E, 0x28, 0x50);
    private static readonly SKColor Text = new(0xF2, 0xF4, 0xFF);
    private static readonly SKColor TextSecondary = new(0xA9, 0xB1, 0xD6);

    /// <summary>
    /// Draw neither wraps nor shrinks text, so Title and Line each have to fit one row starting 48
    /// pixels from the left.
    /// </summary>
    public sealed record Slide(string Title, string Line, SKColor Accent);

    public static readonly IReadOnlyList<Slide> Slides = new[]
    {
        new Slide("Bingo Night", "Real draws, every round, all evening", new SKColor(0xFF, 0x3D, 0x71)),
        new Slide("Northwoods Catch", "Reel in the big one in the next tournament", new SKColor(0x3D, 0x8B, 0xFF)),
        new Slide("Happy Hour 5–7", "Ask at the bar for tonight's specials", new SKColor(0xFF, 0xB5, 0x47)),
        new Slide("Top of the Board", "Winners are crowned at the end of every tournament", new SKColor(0xFF, 0xD5, 0x4A)),
    };

    /// <summary>
    /// Stands after Slides because static initialisers run in textual order and this one reads that
    /// list. Lazy's default mode lets one thread draw while others wait. Png returns the same array
    /// each time, so callers must not write to it.
    /// </summary>
    private static readonly Lazy<byte[]>[] Pictures = Slides.Select(s => new Lazy<byte[]>(() => Draw(s))).ToArray();

    /// <summary>The PNG of slide <paramref name="index"/> (0-based).</summary>
    public static byte[] Png(int index) => Pictures[index].Value;

    private static byte[] Draw(Slide slide)
    {
        using var surface = SKSurface.Create(new SKImageInfo(Width, Height, SKColorType.Rgba8888, SKAlphaType.Premul));
        var c = surface.Canvas;
        using (var sky = new SKPaint { Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, Height), new[] { Raised, Navy }, SKShaderTileMode.Clamp) })
            c.DrawRect(0, 0, Width, Height, sky);
        // Centred near (499, 108) with a radius of 320, fading to transparent so that the gradient
        // beneath shows through.
        using (var glow = new SKPaint { Shader = SKShader.CreateRadialGradient(new SKPoint(Width * 0.78f, Height * 0.3f), Width * 0.5f, new[] { slide.Accent.WithAlpha(120), SKColors.Transparent }, SKShaderTileMode.Clamp) })
            c.DrawRect(0, 0, Width, Height, glow);
        using (var ring = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 10, Color = slide.Accent.WithAlpha(200) })
            c.DrawCircle(Width * 0.8f, Height * 0.32f, 64, ring);
        using var bold = SKTypeface.FromFamilyName("DejaVu Sans", SKFontStyle.Bold) ?? SKTypeface.Default;
        using var regular = SKTypeface.FromFamilyName("DejaVu Sans") ?? SKTypeface.Default;
        // The y given to DrawText is the baseline, not the top: 0.58 of 360 puts the title's at
        // about 209, above the bar at 230 and the lower line's baseline at 274.
        using (var font = new SKFont(bold, 52))
        using (var ink = new SKPaint { IsAntialias = true, Color = Text })
            c.DrawText(slide.Title, 48, Height * 0.58f, SKTextAlign.Left, font, ink);
        using (var bar = new SKPaint { IsAntialias = true, Color = slide.Accent })
            c.DrawRoundRect(SKRect.Create(48, Height * 0.64f, 96, 8), 4, 4, bar);
        using (var font = new SKFont(regular, 22))
        using (var ink = new SKPaint { IsAntialias = true, Color = TextSecondary })
            c.DrawText(slide.Line, 48, Height * 0.76f, SKTextAlign.Left, font, ink);
        using (var font = new SKFont(bold, 18))
        using (var ink = new SKPaint { IsAntialias = true, Color = Text.WithAlpha(180) })
            c.DrawText("VELTO TV", 48, 44, SKTextAlign.Left, font, ink);
        using var image = surface.Snapshot();
        using var png = image.Encode(SKEncodedImageFormat.Png, 90);
        // Copies the bytes into managed memory before the native objects are disposed on return.
        return png.ToArray();
    }
}
