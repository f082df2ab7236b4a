using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;

namespace Velto.House.Hosting;

/// <summary>
/// One venue service with a listener of its own (promo host, tournament server, league site…).
/// Every concrete subclass in this assembly is started by <see cref="HouseHost"/>.
/// </summary>
public abstract class HouseService
{
    /// <summary>Short name used in options and logs, e.g. "promo".</summary>
    public abstract string Name { get; }

    /// <summary>Port used when the options do not name one; 0 picks a free port.</summary>
    public virtual int DefaultPort => 0;

    /// <summary>Lower starts first (services other services depend on start early).</summary>
    public virtual int StartOrder => 0;

    /// <summary>Adds this service's endpoints.</summary>
    public abstract void Map(WebApplication app, HouseContext house);

    /// <summary>Called once all listeners are up (bots and timers start here).</summary>
    public virtual void Started(HouseContext house) { }

    public virtual ValueTask StopAsync() => ValueTask.CompletedTask;

    /// <summary>
    /// Answers a request the house could not read (bad form, body too large, broken encoding) with
    /// the status code and a short reason, in this service's error form: <c>{"status": reason}</c>.
    /// </summary>
    public virtual Task WriteRefusalAsync(HttpContext http, int statusCode, string reason)
    {
        http.Response.StatusCode = statusCode;
        return http.Response.WriteAsJsonAsync(new { status = reason });
    }
}
