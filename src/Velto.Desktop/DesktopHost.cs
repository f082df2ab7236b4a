/*
 * Opens raylib's window and builds one engine host on top of it. Open is the only way to get an
 * instance: it makes the window, then the fonts, audio and renderer, and hands them to an
 * EngineHost together with the services the caller passes in. The caller works through Host and
 * disposes this object at the end to release the raylib parts. The clock, transport, file store
 * and URL opener are not disposed here and stay with the caller.
 */
using Velto.App.Settings;
using Velto.Engine;
using Velto.Engine.Raylib;

namespace Velto.Desktop;

/// <summary>
/// The host with the desktop window: raylib's window, input, renderer, fonts, textures and sound
/// under one engine host, at the window size of the settings. Only one can be open per process,
/// and it is opened and used on the main thread; check <see cref="DisplayCheck.Available"/> first.
/// </summary>
internal sealed class DesktopHost : IDisposable
{
    private readonly RaylibWindow _window;
    private readonly RaylibFonts _fonts;
    private readonly RaylibAudio _audio;

    public EngineHost Host { get; }
    public RaylibRenderer Renderer { get; }

    private DesktopHost(RaylibWindow window, RaylibFonts fonts, RaylibAudio audio, RaylibRenderer renderer, EngineHost host)
    {
        _window = window;
        _fonts = fonts;
        _audio = audio;
        this.Renderer = renderer;
        this.Host = host;
    }

    public static DesktopHost Open(VeltoSettings settings, IClock clock, IHttpTransport http, IFileStore files, IUrlOpener urls, IEnumerable<ILogSink> sinks)
    {
        var window = RaylibWindow.Open(settings.Window.Width, settings.Window.Height);
        // These start as null so that the catch block can tell how far opening got: when the audio
        // throws, only the fonts and the window exist and are released.
        RaylibFonts? fonts = null;
        RaylibAudio? audio = null;
        RaylibRenderer? renderer = null;
        try
        {
            fonts = new RaylibFonts();
            audio = new RaylibAudio();
            renderer = new RaylibRenderer(fonts);
            var input = new RaylibInput();
            var services = new HostServices
            {
                clock = clock,
                window = window,
                input = input,
                clipboard = input,
                renderer = renderer,
                audio = audio,
                textures = new RaylibTextures(),
                fonts = new RaylibFontMetrics(fonts),
                http = http,
                files = files,
                urls = urls,
                location = settings.Location.CreateProvider(),
                video = new FfmpegVideoDecoder(),
                appVersion = typeof(DesktopHost).Assembly.GetName().Version?.ToString(3) ?? "1.0.0",
                absoluteURL = settings.AppUrl,
            };
            services.logSinks.AddRange(sinks);
            var host = new EngineHost(services);
            // A missing font or sound device does not stop the start; each is only logged and the
            // host is still returned.
            if (!fonts.usingSystemFont) host.log.Warning($"Desktop :: {RaylibFonts.RegularPath} not found; text is drawn with another installed font (apt-get install fonts-dejavu-core)");
            if (!audio.ready) host.log.Info("Desktop :: no sound device; running silent");
            return new DesktopHost(window, fonts, audio, renderer, host);
        }
        catch
        {
            renderer?.Dispose();
            audio?.Dispose();
            fonts?.Dispose();
            window.Dispose();
            throw;
        }
    }

    public void Dispose()
    {
        // The reverse of the order in Open, so the renderer goes before the fonts it was built on,
        // and the window closes last.
        Renderer.Dispose();
        _audio.Dispose();
        _fonts.Dispose();
        _window.Dispose();
    }
}
