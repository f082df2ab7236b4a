using System.Text.Json;

namespace Velto.House.Geocoder;

/// <summary>
/// The boundaries of the 50 states and DC, with a bounding box per state, per polygon and per run
/// of ring segments, so that a point test or a border distance touches only the few segments near it.
/// </summary>
public sealed class StateBoundaries
{
    private const double KmPerDegreeLat = 110.574;
    private const double KmPerDegreeLngAtEquator = 111.320;

    public IReadOnlyList<StateShape> States { get; }

    private StateBoundaries(IReadOnlyList<StateShape> states) => States = states;

    /// <summary>Reads a GeoJSON FeatureCollection whose features carry a postal code in properties.code.</summary>
    public static StateBoundaries Parse(Stream geoJson)
    {
        using var doc = JsonDocument.Parse(geoJson);
        var states = new List<StateShape>();
        foreach (var feature in doc.RootElement.GetProperty("features").EnumerateArray())
        {
            var props = feature.GetProperty("properties");
            var code = props.GetProperty("code").GetString() ?? throw new InvalidDataException("state without a code");
            var name = props.TryGetProperty("name", out var n) ? n.GetString() ?? code : code;
            var geometry = feature.GetProperty("geometry");
            var coordinates = geometry.GetProperty("coordinates");
            var polygons = new List<Polygon>();
            switch (geometry.GetProperty("type").GetString())
            {
                case "Polygon":
                    polygons.Add(ReadPolygon(coordinates));
                    break;
                case "MultiPolygon":
                    foreach (var p in coordinates.EnumerateArray()) polygons.Add(ReadPolygon(p));
                    break;
                default:
                    throw new InvalidDataException($"state {code}: unsupported geometry");
            }
            states.Add(new StateShape(code, name, polygons));
        }
        return new StateBoundaries(states);
    }

    private static Polygon ReadPolygon(JsonElement rings)
    {
        var list = new List<Ring>();
        foreach (var ring in rings.EnumerateArray())
        {
            var count = ring.GetArrayLength();
            var xs = new double[count];
            var ys = new double[count];
            var i = 0;
            foreach (var position in ring.EnumerateArray())
            {
                xs[i] = position[0].GetDouble();
                ys[i] = position[1].GetDouble();
                i++;
            }
            if (count >= 4) list.Add(new Ring(xs, ys));
        }
        return new Polygon(list);
    }

    /// <summary>The state whose area holds the point, or null (sea, Great Lakes, Canada, Mexico).</summary>
    public StateShape? StateAt(double lat, double lng)
    {
        foreach (var state in States)
            if (state.Box.Contains(lng, lat) && state.Contains(lng, lat)) return state;
        return null;
    }

    /// <summary>
    /// The other states whose boundary lies within <paramref name="withinKm"/> of the point, nearest
    /// first, with their distance in kilometres.
    /// </summary>
    public IReadOnlyList<(StateShape State, double Km)> NeighboursWithin(double lat, double lng, double withinKm, StateShape? except)
    {
        var found = new List<(StateShape, double)>();
        if (withinKm <= 0) return found;
        var projection = new LocalProjection(lat, lng);
        var marginLat = withinKm / KmPerDegreeLat;
        var marginLng = withinKm / projection.KmPerDegreeLng;
        foreach (var state in States)
        {
            if (ReferenceEquals(state, except) || !state.Box.Near(lng, lat, marginLng, marginLat)) continue;
            var best = withinKm;
            foreach (var polygon in state.Polygons)
            {
                if (!polygon.Box.Near(lng, lat, marginLng, marginLat)) continue;
                foreach (var ring in polygon.Rings) best = ring.DistanceKm(projection, best);
            }
            if (best < withinKm) found.Add((state, best));
        }
        found.Sort((a, b) => a.Item2.CompareTo(b.Item2));
        return found;
    }

    /// <summary>An equirectangular plane around one point, in kilometres; good to a few metres over tens of km.</summary>
    internal readonly struct LocalProjection
    {
        public readonly double Lat;
        public readonly double Lng;
        public readonly double KmPerDegreeLng;

        public LocalProjection(double lat, double lng)
        {
            Lat = lat;
            Lng = lng;
            KmPerDegreeLng = Math.Max(0.01, KmPerDegreeLngAtEquator * Math.Cos(lat * Math.PI / 180));
        }

        public double X(double lng) => (lng - Lng) * KmPerDegreeLng;
        public double Y(double lat) => (lat - Lat) * KmPerDegreeLat;
    }
}

/// <summary>A plain [minLng, minLat, maxLng, maxLat] box.</summary>
public readonly record struct GeoBox(double MinX, double MinY, double MaxX, double MaxY)
{
    public bool Contains(double x, double y) => x >= MinX && x <= MaxX && y >= MinY && y <= MaxY;

    public bool Near(double x, double y, double marginX, double marginY) =>
        x >= MinX - marginX && x <= MaxX + marginX && y >= MinY - marginY && y <= MaxY + marginY;

    public static GeoBox Union(IEnumerable<GeoBox> boxes)
    {
        double minX = double.MaxValue, minY = double.MaxValue, maxX = double.MinValue, maxY = double.MinValue;
        foreach (var b in boxes)
        {
            minX = Math.Min(minX, b.MinX); minY = Math.Min(minY, b.MinY);
            maxX = Math.Max(maxX, b.MaxX); maxY = Math.Max(maxY, b.MaxY);
        }
        return new GeoBox(minX, minY, maxX, maxY);
    }
}

public sealed class StateShape
{
    public string Code { get; }
    public string Name { get; }
    internal IReadOnlyList<Polygon> Polygons { get; }
    public GeoBox Box { get; }

    internal StateShape(string code, string name, IReadOnlyList<Polygon> polygons)
    {
        Code = code;
        Name = name;
        Polygons = polygons;
        Box = GeoBox.Union(polygons.Select(p => p.Box));
    }

    internal bool Contains(double x, double y)
    {
        foreach (var polygon in Polygons)
            if (polygon.Box.Contains(x, y) && polygon.Contains(x, y)) return true;
        return false;
    }

    public override string ToString() => Code;
}

/// <summary>An exterior ring and its holes; the even-odd rule over all rings leaves holes outside.</summary>
internal sealed class Polygon
{
    public IReadOnlyList<Ring> Rings { get; }
    public GeoBox Box { get; }

    public Polygon(IReadOnlyList<Ring> rings)
    {
        Rings = rings;
        Box = rings.Count > 0 ? rings[0].Box : new GeoBox(0, 0, -1, -1);
    }

    public bool Contains(double x, double y)
    {
        var inside = false;
        foreach (var ring in Rings)
            if (ring.Crossings(x, y)) inside = !inside;
        return inside;
    }
}

/// <summary>A closed ring, split into runs of segments that each carry their own box.</summary>
internal sealed class Ring
{
    private const int RunLength = 32;
    private readonly double[] _x;
    private readonly double[] _y;
    private readonly GeoBox[] _runs;

    public GeoBox Box { get; }

    public Ring(double[] x, double[] y)
    {
        _x = x;
        _y = y;
        var segments = x.Length - 1;
        _runs = new GeoBox[(segments + RunLength - 1) / RunLength];
        for (var r = 0; r < _runs.Length; r++)
        {
            var from = r * RunLength;
            var to = Math.Min(segments, from + RunLength);
            double minX = x[from], maxX = x[from], minY = y[from], maxY = y[from];
            for (var i = from + 1; i <= to; i++)
            {
                minX = Math.Min(minX, x[i]); maxX = Math.Max(maxX, x[i]);
                minY = Math.Min(minY, y[i]); maxY = Math.Max(maxY, y[i]);
            }
            _runs[r] = new GeoBox(minX, minY, maxX, maxY);
        }
        Box = GeoBox.Union(_runs);
    }

    /// <summary>Whether a ray from the point towards east crosses this ring an odd number of times.</summary>
    public bool Crossings(double px, double py)
    {
        var odd = false;
        var segments = _x.Length - 1;
        for (var r = 0; r < _runs.Length; r++)
        {
            var box = _runs[r];
            // A segment counts when py lies in [min y, max y) and the crossing is east of px.
            if (py < box.MinY || py >= box.MaxY || px >= box.MaxX) continue;
            var from = r * RunLength;
            var to = Math.Min(segments, from + RunLength);
            for (var i = from; i < to; i++)
            {
                double yi = _y[i], yj = _y[i + 1];
                if ((yi > py) == (yj > py)) continue;
                double xi = _x[i], xj = _x[i + 1];
                if (px < (xj - xi) * (py - yi) / (yj - yi) + xi) odd = !odd;
            }
        }
        return odd;
    }

    /// <summary>The smaller of <paramref name="best"/> and the distance from the projection's centre to this ring.</summary>
    public double DistanceKm(StateBoundaries.LocalProjection p, double best)
    {
        var segments = _x.Length - 1;
        for (var r = 0; r < _runs.Length; r++)
        {
            var box = _runs[r];
            var dx = Math.Max(0, Math.Max(p.X(box.MinX), -p.X(box.MaxX)));
            var dy = Math.Max(0, Math.Max(p.Y(box.MinY), -p.Y(box.MaxY)));
            if (dx * dx + dy * dy >= best * best) continue;
            var from = r * RunLength;
            var to = Math.Min(segments, from + RunLength);
            for (var i = from; i < to; i++)
            {
                var d = SegmentDistance(p.X(_x[i]), p.Y(_y[i]), p.X(_x[i + 1]), p.Y(_y[i + 1]));
                if (d < best) best = d;
            }
        }
        return best;
    }

    /// <summary>Distance from the origin to the segment (ax, ay)–(bx, by).</summary>
    private static double SegmentDistance(double ax, double ay, double bx, double by)
    {
        double vx = bx - ax, vy = by - ay;
        var length2 = vx * vx + vy * vy;
        var t = length2 > 0 ? Math.Clamp(-(ax * vx + ay * vy) / length2, 0, 1) : 0;
        double cx = ax + t * vx, cy = ay + t * vy;
        return Math.Sqrt(cx * cx + cy * cy);
    }
}
