using SkiaSharp;
using Velto.Engine;

namespace Velto.App.Art;

/// <summary>
/// The pictures every screen may use: the VeltoTV mark, the spinner, a soft panel shadow and a
/// round glow. Rasterised once per app instance into the "start" atlas.
/// </summary>
public static class StartArt
{
    public const string Logo = "velto-logo";
    public const string Spinner = "spinner";
    /// <summary>A soft shadow that stretches (nine-slice) under panels and buttons.</summary>
    public const string Shadow = "panel-shadow";
    /// <summary>A white radial glow, tinted where it is drawn.</summary>
    public const string Glow = "glow";

    private const int ShadowSize = 96;
    private const int ShadowBlur = 14;

    public static IReadOnlyList<Picture> Pictures() => new Picture[]
    {
        new(Logo, 240, 208, DrawLogo),
        new(Spinner, 112, 112, DrawSpinner),
        new(Shadow, ShadowSize, ShadowSize, DrawShadow)
        {
            border = new System.Numerics.Vector4(ShadowBlur * 3, ShadowBlur * 3, ShadowBlur * 3, ShadowBlur * 3),
        },
        new(Glow, 256, 256, null) { shade = GlowShade },
    };

    /// <summary>A TV set in the brand gradient with a play mark on its screen.</summary>
    private static void DrawLogo(SKCanvas c, float w, float h)
    {
        var pink = Palette.Primary.ToSk();
        var blue = Palette.Secondary.ToSk();
        var body = SKRect.Create(14, 22, w - 28, h - 62);

        using (var glow = new SKPaint { IsAntialias = true, Color = pink.WithAlpha(110), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 9) })
            c.DrawRoundRect(body, 34, 34, glow);

        // Antennas.
        using (var stroke = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 7, StrokeCap = SKStrokeCap.Round, Color = blue })
        {
            c.DrawLine(w / 2 - 6, body.Top + 2, w / 2 - 34, 6, stroke);
            stroke.Color = pink;
            c.DrawLine(w / 2 + 6, body.Top + 2, w / 2 + 34, 6, stroke);
        }

        using (var fill = new SKPaint { IsAntialias = true })
        {
            fill.Shader = SKShader.CreateLinearGradient(new SKPoint(body.Left, body.Top), new SKPoint(body.Right, body.Bottom),
                new[] { pink, blue }, SKShaderTileMode.Clamp);
            c.DrawRoundRect(body, 34, 34, fill);
            fill.Shader = null;

            var screen = SKRect.Inflate(body, -16, -16);
            fill.Color = Palette.Background.ToSk();
            c.DrawRoundRect(screen, 22, 22, fill);

            // A gentle sheen across the top of the screen.
            fill.Shader = SKShader.CreateLinearGradient(new SKPoint(0, screen.Top), new SKPoint(0, screen.MidY),
                new[] { SKColors.White.WithAlpha(40), SKColors.White.WithAlpha(0) }, SKShaderTileMode.Clamp);
            c.DrawRoundRect(screen, 22, 22, fill);
            fill.Shader = null;

            var cx = screen.MidX + 6; var cy = screen.MidY; var r = screen.Height * 0.3f;
            using var play = new SKPathBuilder();
            play.MoveTo(cx - r * 0.75f, cy - r);
            play.LineTo(cx + r, cy);
            play.LineTo(cx - r * 0.75f, cy + r);
            play.Close();
            using var path = play.Detach();
            fill.Shader = SKShader.CreateLinearGradient(new SKPoint(cx - r, cy - r), new SKPoint(cx + r, cy + r),
                new[] { SKColors.White, Palette.Text.ToSk().WithAlpha(230) }, SKShaderTileMode.Clamp);
            using (var rounded = SKPathEffect.CreateCorner(6)) { fill.PathEffect = rounded; c.DrawPath(path, fill); }
            fill.Shader = null;
            fill.PathEffect = null;

            // The stand.
            fill.Color = blue;
            c.DrawRoundRect(SKRect.Create(w / 2 - 44, body.Bottom + 12, 88, 10), 5, 5, fill);
            fill.Color = pink;
            c.DrawRoundRect(SKRect.Create(w / 2 - 7, body.Bottom - 2, 14, 18), 4, 4, fill);
        }
    }

    /// <summary>A ring whose arc fades in towards a bright head; turned as a whole while waiting.</summary>
    private static void DrawSpinner(SKCanvas c, float w, float h)
    {
        var center = new SKPoint(w / 2, h / 2);
        var radius = w / 2 - 12;
        using var track = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 9, Color = Palette.PanelBorder.ToSk() };
        c.DrawCircle(center, radius, track);

        var pink = Palette.Primary.ToSk();
        using var arc = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 9, StrokeCap = SKStrokeCap.Round };
        arc.Shader = SKShader.CreateSweepGradient(center, new[] { pink.WithAlpha(0), Palette.Secondary.ToSk(), pink },
            new[] { 0.06f, 0.5f, 0.8f }, SKShaderTileMode.Clamp, 0, 360);
        var oval = SKRect.Create(center.X - radius, center.Y - radius, radius * 2, radius * 2);
        using (var b = new SKPathBuilder())
        {
            b.AddArc(oval, 24, 264);
            using var p = b.Detach();
            c.DrawPath(p, arc);
        }
        // The head of the arc at 288°.
        var head = new SKPoint(center.X + radius * MathF.Cos(288 * MathF.PI / 180), center.Y + radius * MathF.Sin(288 * MathF.PI / 180));
        using var dot = new SKPaint { IsAntialias = true, Color = pink.WithAlpha(120), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 4) };
        c.DrawCircle(head, 8, dot);
        dot.MaskFilter = null;
        dot.Color = SKColors.White;
        c.DrawCircle(head, 4.5f, dot);
    }

    private static void DrawShadow(SKCanvas c, float w, float h)
    {
        using var paint = new SKPaint { IsAntialias = true, Color = new SKColor(0, 0, 8, 170), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, ShadowBlur / 2f) };
        var inset = ShadowBlur * 1.5f;
        c.DrawRoundRect(SKRect.Create(inset, inset, w - 2 * inset, h - 2 * inset), 14, 14, paint);
    }

    /// <summary>White, fading smoothly to nothing at the rim.</summary>
    private static Color GlowShade(float x, float y)
    {
        const float half = 128f;
        var r2 = ((x - half) * (x - half) + (y - half) * (y - half)) / (half * half);
        if (r2 >= 1f) return new Color(1f, 1f, 1f, 0f);
        // A little fixed noise dithers the wide, faint gradient so it shows no rings.
        var hash = (uint)((int)x * 73856093 ^ (int)y * 19349663) * 2654435761u;
        var noise = ((hash >> 24) / 255f - 0.5f) * (6f / 255f);
        return new Color(1f, 1f, 1f, Math.Clamp(MathF.Pow(1f - r2, 2.2f) + noise, 0f, 1f));
    }
}
