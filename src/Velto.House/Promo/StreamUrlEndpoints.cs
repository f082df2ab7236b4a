using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Velto.House.Hosting;
using Velto.House.Tv;

namespace Velto.House.Promo;

/// <summary>
/// "/promo/get_stream_url.php": the address of the venue channel's live playlist, as plain text.
/// While the house has no stream (no ffmpeg, the stream service off, the loop still being made)
/// it answers 503 "no stream".
/// </summary>
public sealed class StreamUrlEndpoints : PromoEndpoints
{
    public override void Map(IEndpointRouteBuilder app, HouseContext house) =>
        app.MapGet("/promo/get_stream_url.php", () =>
            house.Addresses.TryGetValue(StreamService.ServiceName, out var stream) && StreamService.StationOf(house).Loop is not null
                ? Text(new Uri(stream, StreamStation.PlaylistPath).ToString())
                : Results.Text(StreamService.NoStream, "text/plain; charset=utf-8", statusCode: StatusCodes.Status503ServiceUnavailable));
}
