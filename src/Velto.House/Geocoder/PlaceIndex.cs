using System.Globalization;

namespace Velto.House.Geocoder;

/// <summary>One reference point per (state, city), with the ZIP that stands for it.</summary>
public sealed record Place(string Zip, string City, string State, double Lat, double Lng);

/// <summary>The reference places grouped by state, for the nearest city and ZIP of a point.</summary>
public sealed class PlaceIndex
{
    private readonly Dictionary<string, Place[]> _byState;

    public int Count { get; }

    private PlaceIndex(Dictionary<string, Place[]> byState)
    {
        _byState = byState;
        Count = byState.Values.Sum(p => p.Length);
    }

    /// <summary>Reads "zip,city,state,lat,lng" rows (with a header line); rows that do not read are skipped.</summary>
    public static PlaceIndex Parse(TextReader csv)
    {
        var byState = new Dictionary<string, List<Place>>(StringComparer.Ordinal);
        var first = true;
        while (csv.ReadLine() is { } line)
        {
            if (first) { first = false; if (line.StartsWith("zip,", StringComparison.Ordinal)) continue; }
            var f = line.Split(',');
            if (f.Length != 5
                || !double.TryParse(f[3], NumberStyles.Float, CultureInfo.InvariantCulture, out var lat)
                || !double.TryParse(f[4], NumberStyles.Float, CultureInfo.InvariantCulture, out var lng))
                continue;
            if (!byState.TryGetValue(f[2], out var list)) byState[f[2]] = list = new List<Place>();
            list.Add(new Place(f[0], f[1], f[2], lat, lng));
        }
        return new PlaceIndex(byState.ToDictionary(e => e.Key, e => e.Value.ToArray(), StringComparer.Ordinal));
    }

    /// <summary>The place of <paramref name="state"/> nearest to the point, or null when the state has none.</summary>
    public Place? Nearest(string state, double lat, double lng)
    {
        if (!_byState.TryGetValue(state, out var places)) return null;
        var kx = Math.Cos(lat * Math.PI / 180);
        Place? best = null;
        var bestD = double.MaxValue;
        foreach (var p in places)
        {
            var dx = Math.Abs(p.Lng - lng);
            if (dx > 180) dx = 360 - dx; // Aleutian places west of the 180° line
            dx *= kx;
            var dy = p.Lat - lat;
            var d = dx * dx + dy * dy;
            if (d < bestD) { bestD = d; best = p; }
        }
        return best;
    }
}
