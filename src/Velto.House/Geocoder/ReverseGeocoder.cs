namespace Velto.House.Geocoder;

/// <summary>
/// One answer of a reverse lookup: the state, the nearest reference place in it, how sure we are
/// and, when another state's boundary lies within the border distance, how far that line is in km.
/// </summary>
public sealed record GeocodeMatch(string State, string StateName, Place? Place, double Accuracy, double? BorderKm = null);

/// <summary>
/// Turns a position into the state that holds it (from the Census boundaries) and the nearest
/// reference city and ZIP of that state. Close to another state the answer is less sure, and the
/// neighbouring state is given as a second, weaker answer.
/// </summary>
public sealed class ReverseGeocoder
{
    /// <summary>Within this distance of another state the answer gives the distance to its line and is a little less sure.</summary>
    public const double DefaultBorderKm = 5;

    /// <summary>
    /// Within this distance of the line the state boundaries and a device fix can no longer tell
    /// the two states apart well: the accuracy falls from 0.9 to 0.6 on the line. Farther in it
    /// only eases from 0.9 to 1 at the border distance.
    /// </summary>
    public const double UncertainKm = 1;

    private static readonly Lazy<ReverseGeocoder> SharedInstance = new(() => new ReverseGeocoder(
        StateBoundaries.Parse(OpenResource("us-states.geojson")),
        new Lazy<PlaceIndex>(() =>
        {
            using var reader = new StreamReader(OpenResource("us-places.csv"));
            return PlaceIndex.Parse(reader);
        })));

    private readonly Lazy<PlaceIndex> _places;

    public StateBoundaries States { get; }
    public PlaceIndex Places => _places.Value;

    /// <summary>The geocoder over the embedded boundaries and places; both are read once per process.</summary>
    public static ReverseGeocoder Shared => SharedInstance.Value;

    public ReverseGeocoder(StateBoundaries states, Lazy<PlaceIndex> places)
    {
        States = states;
        _places = places;
    }

    /// <summary>The answers for a point, best first; empty when no state holds the point.</summary>
    public IReadOnlyList<GeocodeMatch> Reverse(double lat, double lng, double borderKm = DefaultBorderKm)
    {
        var state = States.StateAt(lat, lng);
        if (state is null) return Array.Empty<GeocodeMatch>();
        var neighbours = States.NeighboursWithin(lat, lng, borderKm, state);
        var accuracy = neighbours.Count == 0 ? 1.0 : Math.Round(AccuracyAt(neighbours[0].Km, borderKm), 2);
        double? lineKm = neighbours.Count == 0 ? null : Math.Round(neighbours[0].Km, 2);
        var matches = new List<GeocodeMatch> { new(state.Code, state.Name, Places.Nearest(state.Code, lat, lng), accuracy, lineKm) };
        foreach (var (other, km) in neighbours.Take(2))
        {
            var weaker = Math.Max(0.1, Math.Round(0.5 * (1 - km / borderKm), 2));
            matches.Add(new GeocodeMatch(other.Code, other.Name, Places.Nearest(other.Code, lat, lng), weaker, Math.Round(km, 2)));
        }
        return matches;
    }

    /// <summary>The accuracy of the state holding a point <paramref name="lineKm"/> from another state's line.</summary>
    public static double AccuracyAt(double lineKm, double borderKm)
    {
        var uncertain = Math.Min(UncertainKm, borderKm);
        if (lineKm < uncertain) return 0.6 + 0.3 * lineKm / uncertain;
        if (borderKm <= uncertain) return 0.9;
        return Math.Min(1, 0.9 + 0.1 * (lineKm - uncertain) / (borderKm - uncertain));
    }

    private static Stream OpenResource(string name) =>
        typeof(ReverseGeocoder).Assembly.GetManifestResourceStream("Velto.House.Geocoder." + name)
        ?? throw new InvalidOperationException($"geocoder data {name} is not embedded");
}
