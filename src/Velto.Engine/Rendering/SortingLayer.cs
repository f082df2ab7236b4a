namespace Velto.Engine;

/// <summary>
/// Named sorting layers of one host. A layer's id is also its drawing rank: lower draws first.
/// "Default" is 0; scenes define the others (often before anything is built).
/// </summary>
public static class SortingLayer
{
    public const string DefaultName = "Default";

    private sealed class Table
    {
        public readonly Dictionary<string, int> byName = new(StringComparer.Ordinal) { [DefaultName] = 0 };
    }

    private static readonly HostLocal<Table> Layers = new(() => new Table());

    /// <summary>Defines a layer drawn after every layer known so far (or returns the existing id).</summary>
    public static int Define(string name)
    {
        var t = Layers.value;
        if (t.byName.TryGetValue(name, out var id)) return id;
        id = t.byName.Values.Max() + 1;
        t.byName[name] = id;
        return id;
    }

    /// <summary>Defines a layer with an explicit rank (negative ranks draw before "Default").</summary>
    public static void Define(string name, int id) => Layers.value.byName[name] = id;

    /// <summary>The layer's id, or 0 ("Default") when no such layer exists.</summary>
    public static int NameToID(string? name) => name is not null && Layers.value.byName.TryGetValue(name, out var id) ? id : 0;

    public static bool Exists(string name) => Layers.value.byName.ContainsKey(name);

    public static string IDToName(int id)
    {
        foreach (var (n, v) in Layers.value.byName) if (v == id) return n;
        return DefaultName;
    }

    /// <summary>The rank used for drawing order; ids are ranks here.</summary>
    public static int GetLayerValueFromID(int id) => id;

    internal static int NameToID(EngineHost host, string? name) =>
        name is not null && Layers.In(host).byName.TryGetValue(name, out var id) ? id : 0;

    internal static string IDToName(EngineHost host, int id)
    {
        foreach (var (n, v) in Layers.In(host).byName) if (v == id) return n;
        return DefaultName;
    }

    internal static bool Exists(EngineHost host, string name) => Layers.In(host).byName.ContainsKey(name);
}
