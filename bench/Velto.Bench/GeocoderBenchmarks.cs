using BenchmarkDotNet.Attributes;
using Velto.House.Geocoder;

namespace Velto.Bench;

/// <summary>One reverse lookup of the house geocoder: well inside a state, near a state line, and at sea.</summary>
[MemoryDiagnoser]
public class GeocoderBenchmarks
{
    private ReverseGeocoder _geocoder = null!;

    [GlobalSetup]
    public void Setup()
    {
        _geocoder = ReverseGeocoder.Shared;
        _ = _geocoder.Reverse(42.33, -83.05); // reads the boundaries and places once
    }

    [Benchmark]
    public int Detroit() => _geocoder.Reverse(42.33, -83.05).Count;

    [Benchmark]
    public int NearTheOhioLine() => _geocoder.Reverse(41.72, -84.0).Count;

    [Benchmark]
    public int LakeMichigan() => _geocoder.Reverse(43.5, -87.0).Count;

    [Benchmark]
    public int Anchorage() => _geocoder.Reverse(61.2181, -149.9003).Count;
}
