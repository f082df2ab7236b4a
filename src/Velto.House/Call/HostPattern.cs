using SkiaSharp;

namespace Velto.House.Call;

/// <summary>
/// The venue host's side of a call while no camera stands at the desk: a test pattern in the
/// venue's colours (colour bars, "VENUE HOST", the time) with a ball of light crossing it, so a
/// player sees the picture move, and a soft two-note tone bed for the sound.
/// </summary>
public sealed class HostPattern : IDisposable
{
    public const int Width = 480;
    public const int Height = 270;
    public const int SampleRate = 16000;

    private static readonly SKColor Navy = new(0x0B, 0x10, 0x26);
    private static readonly SKColor Raised = new(0x1E, 0x28, 0x50);
    private static readonly SKColor Text = new(0xF2, 0xF4, 0xFF);
    private static readonly SKColor Primary = new(0xFF, 0x3D, 0x71);
    private static readonly SKColor[] Bars =
    {
        new(0xFF, 0x3D, 0x71), new(0xFF, 0xB5, 0x47), new(0xFF, 0xD5, 0x4A), new(0x2E, 0xE5, 0x9D), new(0x3D, 0x8B, 0xFF), new(0x9B, 0x5D, 0xFF),
    };

    private readonly SKBitmap _bitmap = new(Width, Height, SKColorType.Rgba8888, SKAlphaType.Premul);
    private readonly SKTypeface _bold = SKTypeface.FromFamilyName("DejaVu Sans", SKFontStyle.Bold) ?? SKTypeface.Default;
    private long _samples;

    /// <summary>The picture at <paramref name="seconds"/> into the call, as JPEG.</summary>
    public byte[] Picture(double seconds, DateTimeOffset now)
    {
        using (var c = new SKCanvas(_bitmap))
        {
            using (var sky = new SKPaint { Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, Height), new[] { Raised, Navy }, SKShaderTileMode.Clamp) })
                c.DrawRect(0, 0, Width, Height, sky);
            var bar = Width / (float)Bars.Length;
            using var paint = new SKPaint { IsAntialias = true };
            for (var i = 0; i < Bars.Length; i++)
            {
                paint.Color = Bars[i];
                c.DrawRect(i * bar, Height - 40, bar, 40, paint);
            }
            // The ball goes to and fro across the picture every four seconds.
            var phase = seconds % 4 / 4;
            var x = 36 + (Width - 72) * (float)(phase < 0.5 ? phase * 2 : 2 - phase * 2);
            var y = 110 + 26 * MathF.Sin((float)(seconds * Math.PI));
            using (var glow = new SKPaint { Shader = SKShader.CreateRadialGradient(new SKPoint(x, y), 32, new[] { Primary, Primary.WithAlpha(0) }, SKShaderTileMode.Clamp) })
                c.DrawCircle(x, y, 32, glow);
            paint.Color = Text;
            using var title = new SKFont(_bold, 34);
            c.DrawText("VENUE HOST", Width / 2f, 60, SKTextAlign.Center, title, paint);
            using var small = new SKFont(_bold, 20);
            c.DrawText(now.ToString("HH:mm:ss", System.Globalization.CultureInfo.InvariantCulture), Width / 2f, Height - 58, SKTextAlign.Center, small, paint);
        }
        using var image = SKImage.FromBitmap(_bitmap);
        using var data = image.Encode(SKEncodedImageFormat.Jpeg, 70);
        return data.ToArray();
    }

    /// <summary>The next <paramref name="count"/> samples of the tone bed (16-bit mono at <see cref="SampleRate"/>), as bytes in little-endian order.</summary>
    public byte[] Sound(int count)
    {
        var bytes = new byte[count * 2];
        for (var i = 0; i < count; i++, _samples++)
        {
            var t = _samples / (double)SampleRate;
            // A fifth (A3 and E4) that swells and fades every two seconds, quietly.
            var swell = 0.5 + 0.5 * Math.Sin(t * Math.PI);
            var v = (Math.Sin(2 * Math.PI * 220 * t) + 0.6 * Math.Sin(2 * Math.PI * 330 * t)) * 0.12 * swell;
            var s = (short)Math.Clamp(v * short.MaxValue, short.MinValue, short.MaxValue);
            bytes[2 * i] = (byte)s;
            bytes[2 * i + 1] = (byte)(s >> 8);
        }
        return bytes;
    }

    public void Dispose()
    {
        _bitmap.Dispose();
        _bold.Dispose();
    }
}
