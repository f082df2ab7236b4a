using SkiaSharp;

namespace Velto.App.Art;

/// <summary>
/// The hand every picture is drawn in: fills over a bold outline in the night's deepest navy,
/// soft coloured glows, a white sheen across the top and heavy lettering.
/// </summary>
internal static class Ink
{
    private const string BoldFontPath = "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf";

    /// <summary>The colour of every outline.</summary>
    public static SKColor outline => Palette.Background.ToSk();

    private static readonly Lazy<SKTypeface> BoldFace = new(() =>
        (File.Exists(BoldFontPath) ? SKTypeface.FromFile(BoldFontPath) : null)
        ?? SKTypeface.FromFamilyName("DejaVu Sans", SKFontStyle.Bold)
        ?? SKTypeface.Default);

    public static SKPaint Fill(SKColor color) => new() { IsAntialias = true, Color = color };

    public static SKPaint Fill(SKShader shader) => new() { IsAntialias = true, Shader = shader };

    public static SKPaint Stroke(float width, SKColor color) => new()
    {
        IsAntialias = true,
        Style = SKPaintStyle.Stroke,
        StrokeWidth = width,
        Color = color,
        StrokeJoin = SKStrokeJoin.Round,
        StrokeCap = SKStrokeCap.Round,
    };

    /// <summary>Fills a shape over an outline of <paramref name="width"/> that lies outside it.</summary>
    public static void Outlined(SKCanvas c, SKPath path, SKPaint fill, float width = 6f)
    {
        using (var s = Stroke(width * 2, outline)) c.DrawPath(path, s);
        c.DrawPath(path, fill);
    }

    public static void Outlined(SKCanvas c, SKPath path, SKColor fill, float width = 6f)
    {
        using var paint = Fill(fill);
        Outlined(c, path, paint, width);
    }

    public static void Outlined(SKCanvas c, SKPath path, SKShader fill, float width = 6f)
    {
        using var paint = Fill(fill);
        Outlined(c, path, paint, width);
    }

    /// <summary>A soft glow round a point, behind what is drawn next.</summary>
    public static void GlowCircle(SKCanvas c, float x, float y, float radius, SKColor color, float blur)
    {
        using var paint = new SKPaint { IsAntialias = true, Color = color, MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, blur) };
        c.DrawCircle(x, y, radius, paint);
    }

    /// <summary>A white shine over the upper part of a shape (the share <paramref name="depth"/> of its height).</summary>
    public static void Sheen(SKCanvas c, SKPath path, byte alpha = 90, float depth = 0.5f)
    {
        var b = path.Bounds;
        c.Save();
        c.ClipPath(path, antialias: true);
        using var paint = Fill(SKShader.CreateLinearGradient(new SKPoint(0, b.Top), new SKPoint(0, b.Top + b.Height * depth),
            new[] { SKColors.White.WithAlpha(alpha), SKColors.White.WithAlpha(0) }, SKShaderTileMode.Clamp));
        c.DrawRect(b, paint);
        c.Restore();
    }

    public static SKShader Vertical(float top, float bottom, params SKColor[] colors) =>
        SKShader.CreateLinearGradient(new SKPoint(0, top), new SKPoint(0, bottom), colors, SKShaderTileMode.Clamp);

    public static SKShader Linear(SKPoint from, SKPoint to, params SKColor[] colors) =>
        SKShader.CreateLinearGradient(from, to, colors, SKShaderTileMode.Clamp);

    public static SKShader Radial(float x, float y, float radius, params SKColor[] colors) =>
        SKShader.CreateRadialGradient(new SKPoint(x, y), radius, colors, SKShaderTileMode.Clamp);

    /// <summary>A path made by <paramref name="build"/>.</summary>
    public static SKPath Path(Action<SKPathBuilder> build)
    {
        using var builder = new SKPathBuilder();
        build(builder);
        return builder.Detach();
    }

    /// <summary>Heavy lettering centred on (<paramref name="x"/>, <paramref name="y"/>), as a path.</summary>
    public static SKPath Text(string text, float size, float x, float y)
    {
        using var font = new SKFont(BoldFace.Value, size);
        using var probe = font.GetTextPath(text, new SKPoint(0, 0));
        var b = probe.Bounds;
        return font.GetTextPath(text, new SKPoint(x - b.MidX, y - b.MidY));
    }

    /// <summary>Lettering with an outline and a shine, the way labels on symbols and badges read from afar.</summary>
    public static void Lettering(SKCanvas c, string text, float size, float x, float y, SKShader fill, float outlineWidth)
    {
        using var path = Text(text, size, x, y);
        Outlined(c, path, fill, outlineWidth);
        Sheen(c, path, 70, 0.45f);
    }

    public static SKPath Star(float x, float y, float outer, float inner, int points, float turnDegrees = -90f) => Path(b =>
    {
        for (var i = 0; i < points * 2; i++)
        {
            var r = i % 2 == 0 ? outer : inner;
            var a = (turnDegrees + i * 180f / points) * MathF.PI / 180f;
            var p = new SKPoint(x + r * MathF.Cos(a), y + r * MathF.Sin(a));
            if (i == 0) b.MoveTo(p); else b.LineTo(p);
        }
        b.Close();
    });

    public static SKPath RoundRect(SKRect r, float radius) => Path(b => b.AddRoundRect(r, radius, radius));

    public static SKPath Circle(float x, float y, float radius) => Path(b => b.AddCircle(x, y, radius));

    public static SKPath Oval(SKRect r) => Path(b => b.AddOval(r));

    public static SKPath Poly(params SKPoint[] points) => Path(b => b.AddPoly(points, true));

    public static SKColor Mix(SKColor a, SKColor b, float t) => new(
        (byte)(a.Red + (b.Red - a.Red) * t), (byte)(a.Green + (b.Green - a.Green) * t),
        (byte)(a.Blue + (b.Blue - a.Blue) * t), (byte)(a.Alpha + (b.Alpha - a.Alpha) * t));

    public static SKColor Darker(SKColor c, float k) => Mix(c, SKColors.Black.WithAlpha(c.Alpha), k);

    public static SKColor Lighter(SKColor c, float k) => Mix(c, SKColors.White.WithAlpha(c.Alpha), k);

    /// <summary>A fixed sequence of numbers in [0, 1) for scattered details (stars, glints), the same on every run.</summary>
    public static Func<float> Scatter(uint seed) => () =>
    {
        seed ^= seed << 13; seed ^= seed >> 17; seed ^= seed << 5;
        return (seed & 0xFFFFFF) / (float)0x1000000;
    };
}
