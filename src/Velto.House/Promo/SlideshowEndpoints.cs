using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Velto.House.Hosting;
using Velto.House.Slideshow;

namespace Velto.House.Promo;

/// <summary>
/// The slideshow: "/slideshow/" lists the pictures' addresses joined by "&lt;br&gt;", and
/// "/slideshow/pictures/N.png" (1 to 4) serves each, drawn by the house.
/// </summary>
public sealed class SlideshowEndpoints : PromoEndpoints
{
    public override void Map(IEndpointRouteBuilder app, HouseContext house)
    {
        app.MapGet("/slideshow/", () =>
        {
            var promo = house.AddressOf(PromoService.ServiceName);
            return Text(string.Join("<br>", SlidePainter.Slides.Select((_, i) => new Uri(promo, $"/slideshow/pictures/{i + 1}.png").ToString())));
        });
        app.MapGet("/slideshow/pictures/{name}", (string name) =>
            name.EndsWith(".png", StringComparison.Ordinal) && int.TryParse(name[..^4], out var n) && n >= 1 && n <= SlidePainter.Slides.Count
                ? Results.Bytes(SlidePainter.Png(n - 1), "image/png")
                : Results.NotFound());
    }
}
