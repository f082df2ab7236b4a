using Microsoft.AspNetCore.Builder;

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
}
