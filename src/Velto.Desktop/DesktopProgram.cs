/*
 * Runs the desktop player from the command line to the exit code. Run does the steps that can fail
 * before anything is open: arguments, settings, display and data folder, then logging. RunApp
 * starts the house and guarantees that it is stopped, and RunWindow opens the window, composes the
 * app and runs the frame loop. Closing goes the other way round: window, then house, then HTTP
 * client. Expected failures return through Fail, while exceptions from RunApp are caught in Run.
 */
using System.Runtime.InteropServices;
using Microsoft.Extensions.Configuration;
using Velto.App.Settings;
using Velto.Engine;
using Velto.Engine.Raylib;
using Velto.House.Hosting;

namespace Velto.Desktop;

/// <summary>
/// The program: reads the settings, starts the house unless told not to, opens the window on
/// the start scene and runs frames until the window closes or the app quits.
/// </summary>
internal static class DesktopProgram
{
    public const int ExitOk = 0;
    public const int ExitFailed = 1;
    public const int ExitUsage = 2;
    public const string Prefix = "VeltoTV: ";
    public const string NoDisplayReason = "no X display (set DISPLAY or run under xvfb-run -a)";
    /// <summary>The one line printed where no window can be opened.</summary>
    public const string NoDisplay = Prefix + NoDisplayReason;

    public static int Run(string[] args)
    {
        var (options, error) = DesktopOptions.Parse(args);
        if (error is not null) return Fail(error);
        if (options.Help)
        {
            Console.WriteLine(DesktopOptions.Usage);
            return ExitOk;
        }

        var loaded = SettingsLoader.Load(new SettingsSources
        {
            ProgramFolder = AppContext.BaseDirectory,
            ExtraFile = options.SettingsFile,
            DataFolder = options.DataDir,
            CommandLine = options.SettingArgs,
        });
        // Error is read only when loading failed, and Settings and Configuration only when it
        // succeeded.
        if (!loaded.Ok) return Fail(loaded.Error!);
        var settings = loaded.Settings!;
        // Set after loading, so the portrait size overrides the window size from every source,
        // including --Window:Width on the same command line.
        if (options.Portrait) (settings.Window.Width, settings.Window.Height) = (DesktopOptions.PortraitWidth, DesktopOptions.PortraitHeight);

        // Without a display raylib would end the process; say so plainly instead.
        if (!DisplayCheck.Available()) return Fail(NoDisplayReason);

        var dataFolder = settings.ResolvedDataFolder;
        try { Directory.CreateDirectory(dataFolder); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Fail($"the data folder {dataFolder} cannot be made: {e.Message}");
        }

        var files = new DiskFileStore(dataFolder);
        var clock = new SystemClock();
        var file = new FileLogSink(files, clock);
        var console = new ConsoleLogSink(Console.Out);
        var log = new Log();
        log.AddSink(console);
        log.AddSink(file);
        // Handed over before the first line goes through this log.
        foreach (var secret in settings.Secrets) log.AddSecret(secret);
        // What a killed run left half-written is gone before anything writes.
        if (files.RemoveStaleTemporaryFiles() is var stale and > 0) log.Info($"Desktop :: removed {stale} temporary files an earlier run left behind");
        try
        {
            // An exception from here reaches the catch below only after the window and the house
            // have been closed by the inner methods.
            return RunApp(options, settings, loaded.Configuration!, files, clock, log, new ILogSink[] { console, file });
        }
        catch (Exception e)
        {
            // The file gets the whole exception with its stack trace; the console gets one line
            // that names the file.
            file.Write(LogLevel.Error, $"Desktop :: stopped by an error: {e}");
            return Fail($"stopped by an error: {e.Message} (details in {Path.Combine(dataFolder, "velto.log")})", ExitFailed);
        }
    }

    private static int RunApp(DesktopOptions options, VeltoSettings settings, IConfiguration config, DiskFileStore files, SystemClock clock, Log log, ILogSink[] sinks)
    {
        var dataFolder = files.root;
        log.Info($"Desktop :: VeltoTV starting; data folder {dataFolder}");
        HouseHost? house = null;
        if (!options.NoHouse)
        {
            var houseOptions = new HouseOptions();
            config.GetSection("House").Bind(houseOptions);
            // Applies only when the House section names no folder; with a data folder of /data the
            // house keeps its files in /data/house.
            if (string.IsNullOrEmpty(houseOptions.DataFolder)) houseOptions.DataFolder = Path.Combine(dataFolder, "house");
            house = EmbeddedHouse.Start(houseOptions, log.Info);
        }
        // The client outlives the house, so a request still on its way at the end is answered, not cut off.
        using var http = new HttpClientTransport();
        // The house is already running here, so the finally block must stop it even when the
        // window fails to open. With --no-house it is null and StopHouse does nothing.
        try
        {
            return RunWindow(options, settings, house, files, clock, http, log, sinks);
        }
        finally
        {
            StopHouse(house, log);
        }
    }

    private static void StopHouse(HouseHost? house, Log log)
    {
        if (house is null) return;
        // Blocks until the house has shut down. GetResult throws the original exception rather
        // than wrapping it in an AggregateException.
        house.DisposeAsync().AsTask().GetAwaiter().GetResult();
        log.Info("Desktop :: the house is closed");
    }

    private static int RunWindow(DesktopOptions options, VeltoSettings settings, HouseHost? house, DiskFileStore files, SystemClock clock, HttpClientTransport http, Log log, ILogSink[] sinks)
    {
        // Ctrl+C and a polite kill end the loop like closing the window, so the house stops cleanly.
        using var stop = new CancellationTokenSource();
        // Setting Cancel keeps the runtime from ending the process, so the token can end the loop
        // instead. Both registrations are declared after the token source and are therefore
        // disposed before it; a late signal cannot cancel a disposed source.
        using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, c => { c.Cancel = true; stop.Cancel(); });
        using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, c => { c.Cancel = true; stop.Cancel(); });

        using var desktop = DesktopHost.Open(settings, clock, http, files, new SystemUrlOpener(log.Warning), sinks);
        var host = desktop.Host;
        // Registers the scenes, so it must come before the start scene is looked up.
        AppComposition.Compose(host, settings, house);
        if (!host.scenes.IsRegistered(settings.StartScene))
        {
            return Fail($"no scene named '{settings.StartScene}' (setting StartScene)");
        }
        host.scenes.LoadNow(settings.StartScene);

        var loop = new FrameLoop(host, options.Frames, options.Screenshot);
        loop.Run(stop.Token);
        // The result has three states: true is logged, false makes the run fail below, and null
        // does neither and ends with ExitOk.
        if (loop.screenshotSaved == true) log.Info($"Desktop :: screenshot saved to {options.Screenshot}");
        log.Info($"Desktop :: ran {loop.framesRun} frames");
        if (loop.screenshotSaved == false) return Fail($"the screenshot could not be written to {options.Screenshot}", ExitFailed);
        return ExitOk;
    }

    /// <summary>
    /// Returns the code so that callers can print and leave in one statement. The default, 2,
    /// covers what the user can correct, such as arguments, settings or the display; failures
    /// during the run pass ExitFailed.
    /// </summary>
    private static int Fail(string message, int code = ExitUsage)
    {
        Console.Error.WriteLine(Prefix + message);
        return code;
    }
}
