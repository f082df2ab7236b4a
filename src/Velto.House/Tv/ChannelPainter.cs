using SkiaSharp;

namespace Velto.House.Tv;

/// <summary>
/// Draws the venue channel's programme, one picture per frame of a loop that joins up with its
/// own start: the night-venue gradient under a sweeping spotlight, the wordmark and a pulsing
/// "LIVE" badge, a card whose headline changes every few seconds, a ball of light on its round,
/// colour bars and a ticker that scrolls exactly one turn per loop. Everything moves with whole
/// periods of the loop, so its last frame leads into its first without a jump.
/// </summary>
public sealed class ChannelPainter : IDisposable
{
    private static readonly SKColor Navy = new(0x0B, 0x10, 0x26);
    private static readonly SKColor Raised = new(0x1E, 0x28, 0x50);
    private static readonly SKColor Panel = new(0x15, 0x1C, 0x3B);
    private static readonly SKColor Border = new(0x2A, 0x35, 0x66);
    private static readonly SKColor Text = new(0xF2, 0xF4, 0xFF);
    private static readonly SKColor TextSecondary = new(0xA9, 0xB1, 0xD6);
    private static readonly SKColor Primary = new(0xFF, 0x3D, 0x71);
    private static readonly SKColor Secondary = new(0x3D, 0x8B, 0xFF);
    private static readonly SKColor Success = new(0x2E, 0xE5, 0x9D);
    private static readonly SKColor Warning = new(0xFF, 0xB5, 0x47);
    private static readonly SKColor Gold = new(0xFF, 0xD5, 0x4A);

    private static readonly (string title, string line)[] Headlines =
    {
        ("Northwoods Catch", "Tournaments start every few minutes"),
        ("Bingo Night", "Every round is a real 75-ball draw"),
        ("Happy Hour", "Ask at the bar for tonight's specials"),
        ("Top of the Board", "Follow the leaders between rounds"),
    };

    private const string Ticker = "TONIGHT AT THE VENUE  •  Register in the lobby  •  Free games on the reels  •  Chat with the room  •  ";

    private readonly SKTypeface _bold = SKTypeface.FromFamilyName("DejaVu Sans", SKFontStyle.Bold) ?? SKTypeface.Default;
    private readonly SKTypeface _regular = SKTypeface.FromFamilyName("DejaVu Sans") ?? SKTypeface.Default;

    public ChannelPainter(int width, int height, int frames)
    {
        Width = width;
        Height = height;
        Frames = frames;
    }

    public int Width { get; }
    public int Height { get; }
    public int Frames { get; }

    /// <summary>Draws frame <paramref name="index"/> (0 to Frames − 1) into RGBA pixels.</summary>
    public void Draw(int index, SKBitmap into)
    {
        var t = (float)index / Frames;
        using var c = new SKCanvas(into);
        var w = (float)Width;
        var h = (float)Height;
        using (var sky = new SKPaint { Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, h), new[] { Raised, Navy }, SKShaderTileMode.Clamp) })
            c.DrawRect(0, 0, w, h, sky);
        var spotX = w * (0.5f + 0.35f * MathF.Sin(Turn(t, 1)));
        using (var spot = new SKPaint { Shader = SKShader.CreateRadialGradient(new SKPoint(spotX, h * 0.45f), w * 0.4f, new[] { Secondary.WithAlpha(110), SKColors.Transparent }, SKShaderTileMode.Clamp) })
            c.DrawRect(0, 0, w, h, spot);

        Words(c, "VELTO TV", 18, 16, 30, Text, _bold);
        var pulse = 0.5f + 0.5f * MathF.Sin(Turn(t, Frames / 50f));
        using (var pill = new SKPaint { IsAntialias = true, Color = Primary })
            c.DrawRoundRect(SKRect.Create(w - 78, 12, 64, 24), 12, 12, pill);
        using (var dot = new SKPaint { IsAntialias = true, Color = SKColors.White.WithAlpha((byte)(120 + 135 * pulse)) })
            c.DrawCircle(w - 64, 24, 5, dot);
        Words(c, "LIVE", 13, w - 54, 29, SKColors.White, _bold);

        // The headline card: one headline a quarter of the loop, sliding in.
        var part = t * Headlines.Length;
        var which = (int)part % Headlines.Length;
        var slide = Math.Min(1f, (part - MathF.Floor(part)) * 8f);
        var ease = 1f - MathF.Pow(1f - slide, 3);
        var card = SKRect.Create(w * 0.12f + (1 - ease) * 40, h * 0.25f, w * 0.76f, h * 0.36f);
        using (var fill = new SKPaint { IsAntialias = true, Color = Panel.WithAlpha((byte)(230 * ease)) })
            c.DrawRoundRect(card, 14, 14, fill);
        using (var rim = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 2, Color = Border.WithAlpha((byte)(255 * ease)) })
            c.DrawRoundRect(card, 14, 14, rim);
        var (title, line) = Headlines[which];
        Words(c, title, 30, card.MidX, card.Top + card.Height * 0.48f, Gold.WithAlpha((byte)(255 * ease)), _bold, center: true);
        Words(c, line, 15, card.MidX, card.Top + card.Height * 0.78f, TextSecondary.WithAlpha((byte)(255 * ease)), _regular, center: true);

        // A ball of light going round the card three times a loop.
        var a = Turn(t, 3);
        var bx = card.MidX + MathF.Cos(a) * (card.Width / 2 + 18);
        var by = card.MidY + MathF.Sin(a) * (card.Height / 2 + 14);
        using (var glow = new SKPaint { IsAntialias = true, Shader = SKShader.CreateRadialGradient(new SKPoint(bx, by), 16, new[] { Success, Success.WithAlpha(0) }, SKShaderTileMode.Clamp) })
            c.DrawCircle(bx, by, 16, glow);

        // Colour bars, each breathing in turn.
        var bars = new[] { Primary, Warning, Gold, Success, Secondary, Border };
        var barWidth = w / bars.Length;
        for (var i = 0; i < bars.Length; i++)
        {
            var k = 0.55f + 0.45f * MathF.Sin(Turn(t, 2) + i);
            using var bar = new SKPaint { Color = bars[i].WithAlpha((byte)(255 * k)) };
            c.DrawRect(i * barWidth, h - 44, barWidth, 8, bar);
        }

        using (var strip = new SKPaint { Color = Navy })
            c.DrawRect(0, h - 36, w, 36, strip);
        using var font = new SKFont(_bold, 15);
        using var ink = new SKPaint { IsAntialias = true, Color = Text };
        var turn = font.MeasureText(Ticker);
        for (var x = -t * turn; x < w; x += turn) c.DrawText(Ticker, x, h - 13, SKTextAlign.Left, font, ink);
    }

    /// <summary>Radians of <paramref name="turns"/> whole turns over the loop at loop position t (0 to 1).</summary>
    private static float Turn(float t, float turns) => 2 * MathF.PI * turns * t;

    private static void Words(SKCanvas c, string text, float size, float x, float y, SKColor color, SKTypeface face, bool center = false)
    {
        using var font = new SKFont(face, size);
        using var paint = new SKPaint { IsAntialias = true, Color = color };
        c.DrawText(text, x, y, center ? SKTextAlign.Center : SKTextAlign.Left, font, paint);
    }

    public void Dispose()
    {
        _bold.Dispose();
        _regular.Dispose();
    }
}
