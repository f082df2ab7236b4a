using SkiaSharp;
using Velto.App.Art;
using Velto.Engine;

namespace Velto.App.Media;

/// <summary>
/// This device's camera for calls: the first camera device there is (/dev/video0 to /dev/video9,
/// read by the host's video decoder) or, without one (or when it cannot be read), a test card drawn
/// here ten times a second with the time and a moving bar, so the host still sees a live picture.
/// Which one it is, it says in the log.
/// </summary>
public sealed class CameraSource : IDisposable
{
    public const int Width = 320;
    public const int Height = 180;
    public const float CardInterval = 0.1f;

    private readonly EngineHost _host;
    private IVideoSession? _device;
    private readonly SKBitmap _card = new(Width, Height, SKColorType.Rgba8888, SKAlphaType.Premul);
    private double _lastCard = double.NegativeInfinity;
    private long _cards;

    private CameraSource(EngineHost host, IVideoSession? device, string description)
    {
        _host = host;
        _device = device;
        this.description = description;
    }

    /// <summary>What the camera is: the device's path, or the test card.</summary>
    public string description { get; private set; }

    public bool isTestCard => _device is null;

    public static CameraSource Open(EngineHost host)
    {
        var path = Enumerable.Range(0, 10).Select(n => $"/dev/video{n}").FirstOrDefault(File.Exists);
        if (path is not null && host.video.available)
        {
            host.log.Info($"VideoCall :: the camera is {path}");
            return new CameraSource(host, host.video.Open(new VideoRequest { source = path, width = Width, height = Height }), path);
        }
        host.log.Info(path is null
            ? "VideoCall :: no camera on this machine; the call shows a test card instead"
            : $"VideoCall :: the camera {path} cannot be read ({host.video.unavailableReason}); the call shows a test card instead");
        return new CameraSource(host, null, "test card");
    }

    /// <summary>The newest picture since the last ask, or null. The caller releases it.</summary>
    public VideoFrame? TakeNewest()
    {
        if (_device is { } device)
        {
            if (device.state != VideoState.Failed) return device.frames.TakeNewest();
            _host.log.Warning($"VideoCall :: the camera {description} stopped ({device.error}); the call shows a test card instead");
            device.Dispose();
            _device = null;
            description = "test card";
        }
        var now = _host.time.unscaledTime;
        if (now - _lastCard < CardInterval) return null;
        _lastCard = now;
        return DrawCard(now);
    }

    private VideoFrame DrawCard(double now)
    {
        using (var c = new SKCanvas(_card))
        {
            c.Clear(Palette.PanelRaised.ToSk());
            var colours = new[] { Palette.Primary, Palette.Warning, Palette.Gold, Palette.Success, Palette.Secondary };
            var bar = Width / (float)colours.Length;
            for (var i = 0; i < colours.Length; i++)
            {
                using var paint = Ink.Fill(colours[i].ToSk());
                c.DrawRect(i * bar, 0, bar, 24, paint);
            }
            using (var text = Ink.Fill(Palette.Text.ToSk()))
            {
                using var title = Ink.Text("NO CAMERA", 26, Width / 2f, 80);
                c.DrawPath(title, text);
                using var time = Ink.Text(_host.now.ToString("HH:mm:ss", System.Globalization.CultureInfo.InvariantCulture), 18, Width / 2f, 116);
                c.DrawPath(time, text);
            }
            // A bar sweeps along the bottom once every two seconds.
            var x = (float)(now % 2 / 2) * (Width - 60);
            using var sweep = Ink.Fill(Palette.Primary.ToSk());
            c.DrawRoundRect(x, Height - 26, 60, 12, 6, 6, sweep);
        }
        var frame = new VideoFrame(Width, Height, ++_cards);
        _card.GetPixelSpan().CopyTo(frame.pixels);
        return frame;
    }

    public void Dispose()
    {
        _device?.Dispose();
        _device = null;
        _card.Dispose();
    }
}
