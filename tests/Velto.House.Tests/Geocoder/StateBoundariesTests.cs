using System.Text;
using Velto.House.Geocoder;

namespace Velto.House.Tests.Geocoder;

public class StateBoundariesTests
{
    // "AA": a 10°×10° square with a 4°×4° hole; "BB": two islands, one of them inside AA's hole.
    private const string Fixture = """
        {"type":"FeatureCollection","features":[
        {"type":"Feature","properties":{"code":"AA","name":"Holed"},"geometry":{"type":"Polygon","coordinates":[
          [[0,0],[10,0],[10,10],[0,10],[0,0]],
          [[3,3],[3,7],[7,7],[7,3],[3,3]]]}},
        {"type":"Feature","properties":{"code":"BB","name":"Islands"},"geometry":{"type":"MultiPolygon","coordinates":[
          [[[20,0],[22,0],[22,2],[20,2],[20,0]]],
          [[[4,4],[6,4],[6,6],[4,6],[4,4]]]]}}
        ]}
        """;

    private static readonly StateBoundaries Shapes = StateBoundaries.Parse(new MemoryStream(Encoding.UTF8.GetBytes(Fixture)));

    [Theory]
    [InlineData(1, 1, "AA")]
    [InlineData(9.9, 5, "AA")]
    [InlineData(3.5, 5, null)]   // in the hole, outside the islands
    [InlineData(5, 5, "BB")]     // the island inside the hole
    [InlineData(1, 21, "BB")]    // the other island
    [InlineData(1, 15, null)]    // between the shapes
    [InlineData(-1, 5, null)]
    public void Holes_are_outside_and_every_part_of_a_multipolygon_counts(double lat, double lng, string? state) =>
        Assert.Equal(state, Shapes.StateAt(lat, lng)?.Code);

    [Fact]
    public void Neighbours_are_measured_to_their_nearest_edge()
    {
        var aa = Shapes.States.Single(s => s.Code == "AA");
        // (5, 2.5) lies in AA west of its hole; BB's island in the hole starts 1.5° east (about 167 km at the equator).
        var found = Assert.Single(Shapes.NeighboursWithin(5, 2.5, 200, aa));
        Assert.Equal("BB", found.State.Code);
        Assert.InRange(found.Km, 1.5 * 111.32 - 1, 1.5 * 111.32 + 1);
        Assert.Empty(Shapes.NeighboursWithin(5, 2.5, 150, aa));
    }
}
