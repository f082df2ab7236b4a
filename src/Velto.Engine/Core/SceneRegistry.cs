namespace Velto.Engine;

/// <summary>A scene load in progress; done on the frame the new scene has been built.</summary>
public sealed class SceneLoad : IPendingOperation
{
    public string sceneName { get; }
    public bool isDone { get; internal set; }
    /// <summary>Set when the load failed (unknown scene, builder error).</summary>
    public string? error { get; internal set; }
    internal SceneLoad(string name) => sceneName = name;
}

/// <summary>The scenes of one host: builders by name, the active scene, loads.</summary>
public sealed class SceneRegistry
{
    private readonly EngineHost _host;
    private readonly Dictionary<string, Action<EngineHost>> _builders = new();
    private readonly List<SceneLoad> _pending = new();

    internal SceneRegistry(EngineHost host) => _host = host;

    public string activeSceneName { get; private set; } = "";

    /// <summary>Called after each scene has been built, with its name.</summary>
    public event Action<string>? sceneLoaded;

    public void Register(string name, Action<EngineHost> builder) => _builders[name] = builder;

    public bool IsRegistered(string name) => _builders.ContainsKey(name);

    public IEnumerable<string> names => _builders.Keys;

    /// <summary>Starts loading a scene; it is built at the start of the next frame.</summary>
    public SceneLoad LoadAsync(string name)
    {
        var op = new SceneLoad(name);
        _pending.Add(op);
        return op;
    }

    public SceneLoad ReloadCurrent() => LoadAsync(activeSceneName);

    internal void ProcessPending()
    {
        while (_pending.Count > 0)
        {
            var op = _pending[0];
            _pending.RemoveAt(0);
            LoadNow(op);
        }
    }

    /// <summary>Builds a scene at once (the program's first scene, tests).</summary>
    public void LoadNow(string name) => LoadNow(new SceneLoad(name));

    private void LoadNow(SceneLoad op)
    {
        using var _ = _host.Enter();
        if (!_builders.TryGetValue(op.sceneName, out var build))
        {
            op.error = $"No scene named '{op.sceneName}'";
            op.isDone = true;
            _host.log.Error($"SceneManager :: {op.error}");
            return;
        }
        foreach (var go in _host.allObjects.ToArray())
            if (go.transform.parent is null && !go.keepAcrossLoads) _host.DestroyNow(go);
        activeSceneName = op.sceneName;
        try
        {
            _host.Build(() => { build(_host); return 0; });
        }
        catch (Exception e)
        {
            op.error = $"Scene '{op.sceneName}' failed to build: {e.Message}";
            _host.log.Error($"SceneManager :: {op.error}\n{e}");
        }
        op.isDone = true;
        sceneLoaded?.Invoke(op.sceneName);
    }
}

/// <summary>Class-wide scene operations on the running host.</summary>
public static class SceneManager
{
    public static SceneLoad LoadSceneAsync(string name) => EngineHost.current.scenes.LoadAsync(name);
    public static string activeSceneName => EngineHost.current.scenes.activeSceneName;
    public static SceneLoad ReloadCurrentScene() => EngineHost.current.scenes.ReloadCurrent();
}
