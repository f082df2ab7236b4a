namespace Velto.Engine;

/// <summary>A template: a named factory that builds a fresh object tree each time it is used.</summary>
public sealed class Prefab
{
    public string name { get; }
    private readonly Func<Transform?, GameObject> _build;

    /// <param name="build">Builds the tree; the argument is the parent to build under (may be null).</param>
    public Prefab(string name, Func<Transform?, GameObject> build)
    {
        this.name = name;
        _build = build;
    }

    public Prefab(string name, Func<GameObject> build) : this(name, _ => build()) { }

    internal GameObject Build(Transform? parent) => _build(parent);
}

/// <summary>The templates known to one host, by name.</summary>
public sealed class TemplateRegistry
{
    private readonly Dictionary<string, Prefab> _byName = new();

    public void Register(Prefab prefab) => _byName[prefab.name] = prefab;

    public Prefab this[string name] => _byName.TryGetValue(name, out var p) ? p : throw new KeyNotFoundException($"No template named '{name}'");

    public bool TryGet(string name, out Prefab prefab) => _byName.TryGetValue(name, out prefab!);

    public bool Contains(string name) => _byName.ContainsKey(name);
}
