namespace Velto.Engine;

/// <summary>Random numbers from the running host's generator (seeded per host, so tests repeat).</summary>
public static class Rng
{
    private static System.Random R => EngineHost.current.random;

    /// <summary>A float drawn uniformly from [min, max].</summary>
    public static float Range(float min, float max) => min + (float)R.NextDouble() * (max - min);

    /// <summary>An integer from [min, max) as scene code expects of integer ranges.</summary>
    public static int Range(int min, int max) => max <= min ? min : R.Next(min, max);

    public static float value => (float)R.NextDouble();

    public static Guid NewGuid()
    {
        Span<byte> b = stackalloc byte[16];
        R.NextBytes(b);
        b[7] = (byte)((b[7] & 0x0F) | 0x40);
        b[8] = (byte)((b[8] & 0x3F) | 0x80);
        return new Guid(b);
    }
}
