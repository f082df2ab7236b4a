using System.Net;
using System.Reflection;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;

namespace Velto.House.Hosting;

/// <summary>
/// Starts every house service on its own loopback listener, in-process (the desktop program and
/// tests) or alone (the house's own program).
/// </summary>
public sealed class HouseHost : IAsyncDisposable
{
    private readonly List<(HouseService service, WebApplication app)> _running = new();
    /// <summary>Services whose listener was closed by hand.</summary>
    private readonly List<HouseService> _stopped = new();

    public HouseContext Context { get; }
    public IReadOnlyCollection<string> ServiceNames => Context.Addresses.Keys.ToArray();

    private HouseHost(HouseContext context) => Context = context;

    public Uri AddressOf(string service) => Context.AddressOf(service);

    /// <summary>All concrete services of this assembly, in start order.</summary>
    public static IReadOnlyList<HouseService> DiscoverServices() =>
        typeof(HouseService).Assembly.GetTypes()
            .Where(t => t is { IsAbstract: false, IsClass: true } && t.IsSubclassOf(typeof(HouseService)) && t.GetConstructor(Type.EmptyTypes) is not null)
            .Select(t => (HouseService)Activator.CreateInstance(t)!)
            .OrderBy(s => s.StartOrder).ThenBy(s => s.Name, StringComparer.Ordinal)
            .ToList();

    public static async Task<HouseHost> StartAsync(HouseOptions options, ILoggerFactory? logging = null, IHouseClock? clock = null, CancellationToken cancel = default)
    {
        // A listener that cannot start is reported by the caller in one line, not by the hosting log.
        logging ??= LoggerFactory.Create(b => b.AddSimpleConsole(o => o.SingleLine = true).SetMinimumLevel(LogLevel.Warning).AddFilter("Microsoft.Extensions.Hosting", LogLevel.None));
        var context = new HouseContext(options, logging, clock ?? new SystemHouseClock());
        var host = new HouseHost(context);
        var log = logging.CreateLogger("House");
        try
        {
            foreach (var service in DiscoverServices())
            {
                if (options.Disabled.Contains(service.Name, StringComparer.OrdinalIgnoreCase)) continue;
                var port = options.AnyFreePort ? 0 : options.Ports.TryGetValue(service.Name, out var p) ? p : service.DefaultPort;
                var app = BuildApp(service, context, options.BindAddress, port, logging);
                await app.StartAsync(cancel);
                var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
                var uri = new Uri(address.Replace("[::]", "127.0.0.1").Replace("0.0.0.0", "127.0.0.1"));
                context.Addresses[service.Name] = uri;
                host._running.Add((service, app));
                log.LogInformation("{Service} listening on {Address}", service.Name, uri);
            }
            foreach (var (service, _) in host._running) service.Started(context);
        }
        catch
        {
            await host.DisposeAsync();
            throw;
        }
        return host;
    }

    /// <summary>
    /// Closes one service's listener, as a server whose network is cut: requests to it are
    /// refused until <see cref="StartListeningAsync"/>. The service's state and timers carry on.
    /// A cancelled <paramref name="cancel"/> drops open connections (sockets too) at once instead
    /// of letting them finish.
    /// </summary>
    public async Task StopListeningAsync(string service, CancellationToken cancel = default)
    {
        var i = _running.FindIndex(r => string.Equals(r.service.Name, service, StringComparison.OrdinalIgnoreCase));
        if (i < 0) throw new KeyNotFoundException($"House service '{service}' is not listening");
        var (stopping, app) = _running[i];
        _running.RemoveAt(i);
        _stopped.Add(stopping);
        await app.StopAsync(cancel);
        await app.DisposeAsync();
    }

    /// <summary>Opens a listener closed by <see cref="StopListeningAsync"/> again, on the same address.</summary>
    public async Task StartListeningAsync(string service)
    {
        var stopped = _stopped.FirstOrDefault(s => string.Equals(s.Name, service, StringComparison.OrdinalIgnoreCase))
            ?? throw new KeyNotFoundException($"House service '{service}' was not stopped");
        var address = Context.AddressOf(stopped.Name);
        var app = BuildApp(stopped, Context, Context.Options.BindAddress, address.Port, Context.Logging);
        await app.StartAsync();
        _stopped.Remove(stopped);
        _running.Add((stopped, app));
    }

    private static WebApplication BuildApp(HouseService service, HouseContext context, string bind, int port, ILoggerFactory logging)
    {
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { ApplicationName = typeof(HouseHost).Assembly.GetName().Name });
        builder.Logging.ClearProviders();
        builder.Services.AddSingleton<ILoggerFactory>(new WithoutRequestLines(logging));
        // The program that runs the house owns the process's signals; a listener must not swallow them.
        builder.Services.AddSingleton<IHostLifetime, QuietLifetime>();
        // A venue's devices come back together (the house restarted, the network back): a queue of
        // connections waiting to be accepted as long as the system allows, rather than the default 512.
        builder.WebHost.UseSockets(s => s.Backlog = ListenBacklog);
        builder.WebHost.ConfigureKestrel(k =>
        {
            k.Listen(IPAddress.Parse(bind), port);
            k.Limits.MaxRequestBodySize = 1 << 20;
            k.AddServerHeader = false;
        });
        var app = builder.Build();
        app.Use(async (http, next) =>
        {
            try { await next(http); }
            catch (OperationCanceledException) when (http.RequestAborted.IsCancellationRequested)
            {
                // The client went away (a closing app, a benchmark ending): nothing to answer or report.
            }
            catch (BadHttpRequestException e) when (!http.Response.HasStarted)
            {
                // Bad input from the client, not a fault of the house: a short answer and one line.
                logging.CreateLogger(service.Name).LogWarning("{Method} {Path} refused with {Status}: {Reason}",
                    http.Request.Method, LogText.Clip(http.Request.Path.ToString()), e.StatusCode, e.Message);
                await service.WriteRefusalAsync(http, e.StatusCode, e.Message);
            }
            catch (Exception e) when (!http.Response.HasStarted)
            {
                logging.CreateLogger(service.Name).LogError(e, "Request {Path} failed", LogText.Clip(http.Request.Path.ToString()));
                http.Response.StatusCode = StatusCodes.Status500InternalServerError;
                await http.Response.WriteAsJsonAsync(new { status = "internal error" });
            }
        });
        app.MapGet("/health", () => Results.Json(new { status = "ok", service = service.Name }));
        service.Map(app, context);
        return app;
    }

    /// <summary>Connections a listener lets wait to be accepted (the system caps it at its own limit, somaxconn).</summary>
    internal const int ListenBacklog = 4096;

    /// <summary>Every route of every listener (service, pattern, methods; no methods means any), for tools that walk them all.</summary>
    internal IReadOnlyList<(string service, string pattern, IReadOnlyList<string> methods)> Routes() =>
        _running.SelectMany(r => ((IEndpointRouteBuilder)r.app).DataSources.SelectMany(d => d.Endpoints).OfType<RouteEndpoint>()
            .Select(e => (r.service.Name, e.RoutePattern.RawText ?? "/",
                (IReadOnlyList<string>)(e.Metadata.GetMetadata<HttpMethodMetadata>()?.HttpMethods.ToArray() ?? Array.Empty<string>()))))
            .ToList();

    public async ValueTask DisposeAsync()
    {
        foreach (var (service, app) in Enumerable.Reverse(_running))
        {
            try { await service.StopAsync(); } catch (Exception) { /* stopping: nothing left to tell */ }
            await app.StopAsync();
            await app.DisposeAsync();
        }
        _running.Clear();
        foreach (var service in _stopped)
        {
            try { await service.StopAsync(); } catch (Exception) { /* stopping: nothing left to tell */ }
        }
        _stopped.Clear();
    }
}

/// <summary>
/// The house's logging without the framework's request lines: they print whole addresses with
/// their query, where the realtime socket carries the player's session token. The house logs
/// the requests it refuses itself, without their query.
/// </summary>
internal sealed class WithoutRequestLines(ILoggerFactory inner) : ILoggerFactory
{
    public const string RequestLines = "Microsoft.AspNetCore.Hosting.Diagnostics";

    public ILogger CreateLogger(string categoryName) =>
        categoryName == RequestLines ? Microsoft.Extensions.Logging.Abstractions.NullLogger.Instance : inner.CreateLogger(categoryName);

    public void AddProvider(ILoggerProvider provider) => inner.AddProvider(provider);

    // The factory belongs to whoever runs the house.
    public void Dispose() { }
}

/// <summary>A host lifetime that leaves Ctrl+C and SIGTERM to the program running the house.</summary>
internal sealed class QuietLifetime : IHostLifetime
{
    public Task WaitForStartAsync(CancellationToken cancellationToken) => Task.CompletedTask;
    public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
}
