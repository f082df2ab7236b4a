using Microsoft.AspNetCore.Builder;
using Velto.House.Hosting;

namespace Velto.House.Promo;

/// <summary>
/// The event log on a listener of its own, for apps whose event-log setting names a host apart
/// from the promo host. Same pages and the same store as the promo host's event log.
/// </summary>
public sealed class EventLogService : HouseService
{
    public override string Name => "eventlog";
    public override int DefaultPort => 7408;

    public override void Map(WebApplication app, HouseContext house) => EventLogEndpoints.MapEventLog(app, house);
}
