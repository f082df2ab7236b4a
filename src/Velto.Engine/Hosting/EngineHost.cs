/*
 * Holds the state of one running app and drives it a frame at a time. RunFrame enters the host on
 * the calling thread, advances the clock, then runs queued work, scene loads, updates, routines,
 * destroys and rendering in a fixed order. Enter sets the thread's current host, through which
 * class-wide members find their instance, and its scope puts the previous one back. Destroy only
 * queues; late in the frame the queue is worked off through DestroyNow, which tells the lifecycle
 * and unregisters the object. Build wraps object creation so that lifecycle calls wait until the
 * tree is complete.
 */
namespace Velto.Engine;

/// <summary>The devices and services one host runs on. Null fields get headless defaults.</summary>
public sealed class HostServices
{
    public IClock? clock;
    public IWindow? window;
    public IInputDevice? input;
    public IClipboard? clipboard;
    public IRenderer? renderer;
    public IAudioDevice? audio;
    public ITextureFactory? textures;
    public IFontMetrics? fonts;
    /// <summary>
    /// Without a value this stays null on the host, as do files and location; users of those three
    /// must check for null.
    /// </summary>
    public IHttpTransport? http;
    public IFileStore? files;
    public IUrlOpener? urls;
    public ILocationProvider? location;
    public IVideoDecoder? video;
    public string appVersion = "1.0.0";
    /// <summary>The web address the app was opened from (a link into the app); empty when it was opened by hand.</summary>
    public string absoluteURL = "";
    /// <summary>Seed of the host's random numbers; a fresh one per run unless a test fixes it.</summary>
    public int randomSeed = System.Random.Shared.Next();
    public readonly List<ILogSink> logSinks = new();
}

/// <summary>
/// One running app instance: its objects, scenes, clock, main-thread queue and services.
/// Everything of one app runs on the thread that calls <see cref="RunFrame"/>; class-wide
/// members (<see cref="Time"/>, <see cref="GameObject.Find"/>…) reach the host running on
/// the calling thread.
/// </summary>
public sealed partial class EngineHost
{
    /// <summary>
    /// One slot per thread, so hosts on different threads do not see each other, and a thread that
    /// has entered no host finds null.
    /// </summary>
    [ThreadStatic] private static EngineHost? _current;

    public static EngineHost current => _current ?? throw new InvalidOperationException("No engine host is running on this thread");
    public static EngineHost? currentOrNull => _current;

    private readonly List<GameObject> _objects = new();
    private readonly Dictionary<object, object?> _locals = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Each entry sets go or c, not both; the due time is in scaled host time.
    /// </summary>
    private readonly List<(double at, GameObject? go, Component? c)> _delayedDestroys = new();
    private readonly List<object> _destroyQueue = new();
    private readonly List<Routine> _routines = new();
    private readonly List<Routine> _endOfFrame = new();
    private readonly Dictionary<Type, EngineSystem> _systemsByType = new();
    internal readonly List<EngineSystem> systems = new();
    private readonly RenderPipeline _render;
    private readonly RenderContext _renderContext;
    private readonly FrameSynchronizationContext _syncContext;
    private double _lastClock;
    private long _creation;

    public IClock clock { get; }
    public IWindow window { get; }
    public IInputDevice inputDevice { get; }
    public IClipboard clipboard { get; }
    public IRenderer renderer { get; }
    public IAudioDevice audio { get; }
    public ITextureFactory textures { get; }
    public IFontMetrics fonts { get; }
    public IHttpTransport? http { get; }
    public IFileStore? files { get; }
    public IUrlOpener urls { get; }
    public ILocationProvider? location { get; }
    /// <summary>Decodes videos (the TV stream); a host without one decodes none.</summary>
    public IVideoDecoder video { get; }
    public string appVersion { get; }
    public string absoluteURL { get; }

    public TimeState time { get; } = new();
    public InputState input { get; } = new();
    public Log log { get; } = new();
    public MainThreadQueue mainThread { get; } = new();
    public SceneRegistry scenes { get; }
    public TemplateRegistry templates { get; } = new();
    public System.Random random { get; }
    public DrawList drawList { get; } = new();
    internal Lifecycle lifecycle { get; }
    internal List<Routine> routines => _routines;

    public EngineHost(HostServices services)
    {
        clock = services.clock ?? new ManualClock();
        window = services.window ?? new NullWindow();
        var scripted = new ScriptedInput();
        inputDevice = services.input ?? scripted;
        // The input device serves as clipboard if it can; otherwise the scripted input does, even
        // when another input device is in use.
        clipboard = services.clipboard ?? (inputDevice as IClipboard) ?? scripted;
        renderer = services.renderer ?? new NullRenderer();
        audio = services.audio ?? new NullAudioDevice();
        textures = services.textures ?? new HeadlessTextureFactory();
        fonts = services.fonts ?? new ApproximateFontMetrics();
        http = services.http;
        files = services.files;
        urls = services.urls ?? new NullUrlOpener();
        location = services.location;
        video = services.video ?? new NullVideoDecoder();
        appVersion = services.appVersion;
        absoluteURL = services.absoluteURL ?? "";
        random = new System.Random(services.randomSeed);
        foreach (var s in services.logSinks) log.AddSink(s);
        lifecycle = new Lifecycle(this);
        scenes = new SceneRegistry(this);
        _render = new RenderPipeline(this);
        _renderContext = new RenderContext(this, drawList);
        _syncContext = new FrameSynchronizationContext(mainThread);
        // Starts at the clock's present reading, so the first frame measures only the time since
        // construction.
        _lastClock = clock.seconds;
        if (http is IPolledTransport) GetSystem<HttpPollSystem>();
    }

    /// <summary>The device's date and time (from the host clock, so tests can set it).</summary>
    public DateTime utcNow => clock.utcNow;
    public DateTime now => clock.utcNow.ToLocalTime();

    // Running -------------------------------------------------------------------------------

    /// <summary>Makes this host the current one on the calling thread until disposed.</summary>
    public Scope Enter() => new(this);

    public readonly struct Scope : IDisposable
    {
        private readonly EngineHost? _previous;
        private readonly SynchronizationContext? _previousContext;

        internal Scope(EngineHost host)
        {
            // Saved per scope so that scopes nest: entering B inside A and disposing B makes A
            // current again. Dispose in reverse order on the same thread, or the wrong host is
            // left current.
            _previous = _current;
            _previousContext = SynchronizationContext.Current;
            _current = host;
            SynchronizationContext.SetSynchronizationContext(host._syncContext);
        }

        public void Dispose()
        {
            _current = _previous;
            SynchronizationContext.SetSynchronizationContext(_previousContext);
        }
    }

    /// <summary>Runs one frame: queue, scene loads, input, Start, Update, routines, LateUpdate, systems, destroys, render.</summary>
    public void RunFrame()
    {
        using var _ = Enter();
        var now = clock.seconds;
        var raw = (float)Math.Max(0, now - _lastClock);
        _lastClock = now;
        // With the default limit a 2 second stall gives dt = 0.333 while realtimeSinceStartup
        // grows by 2; at timeScale 0.5 deltaTime is then 0.167.
        var dt = Math.Min(raw, time.maximumDeltaTime);
        time.unscaledDeltaTime = dt;
        time.deltaTime = dt * time.timeScale;
        time.unscaledTime += dt;
        time.time += time.deltaTime;
        time.realtimeSinceStartup += raw;
        time.frameCount++;

        // The queue and the scene loads come before RunStarts, so objects they create can start in
        // this same frame.
        mainThread.Drain(this);
        scenes.ProcessPending();
        input.Read(inputDevice);
        location?.Tick(time.realtimeSinceStartup);
        // Loops over a copy because a system may call GetSystem, which adds to the list and sorts
        // it; a system created here waits for the next pass.
        foreach (var s in systems.ToArray()) Guard(s, static x => x.EarlyUpdate());
        lifecycle.RunStarts();
        lifecycle.RunUpdates();
        StepRoutines();
        lifecycle.RunLateUpdates();
        foreach (var s in systems.ToArray()) Guard(s, static x => x.LateStep());
        // Objects queued by Destroy live through the updates of the frame and are gone before the
        // draw list is built.
        ProcessDestroys();
        _render.Build(_renderContext);
        renderer.Render(drawList);
        RunEndOfFrame();
    }

    private void Guard(EngineSystem s, Action<EngineSystem> call)
    {
        try { call(s); }
        catch (Exception e) { log.Error($"{s.GetType().Name} :: failed: {e}"); }
    }

    private void StepRoutines()
    {
        // Routines added while stepping lie past n and wait for the next frame; the second bound
        // covers a list that shrinks meanwhile.
        var n = _routines.Count;
        for (var i = 0; i < n && i < _routines.Count; i++)
        {
            var r = _routines[i];
            if (r.Ready(this)) r.Step(this);
        }
        _routines.RemoveAll(static r => r.isDone);
        foreach (var r in _routines)
            if (r.owner is { } o && o.destroyed) r.Stop();
    }

    private void RunEndOfFrame()
    {
        foreach (var r in _routines) if (r.waitsForEndOfFrame) _endOfFrame.Add(r);
        if (_endOfFrame.Count == 0) return;
        // All waiting routines are collected before any resumes, so one that asks for the end of
        // frame again is picked up next frame, not in this pass.
        var batch = _endOfFrame.ToArray();
        _endOfFrame.Clear();
        foreach (var r in batch) r.ResumeAfterEndOfFrame(this);
    }

    // Systems -------------------------------------------------------------------------------

    /// <summary>The host's instance of a system, created and registered on first use.</summary>
    public T GetSystem<T>() where T : EngineSystem, new()
    {
        if (_systemsByType.TryGetValue(typeof(T), out var s)) return (T)s;
        var created = new T { host = this };
        _systemsByType[typeof(T)] = created;
        systems.Add(created);
        // List.Sort is not stable, so systems of equal order have no promised sequence.
        systems.Sort(static (a, b) => a.order.CompareTo(b.order));
        return created;
    }

    public bool TryGetSystem<T>(out T system) where T : EngineSystem
    {
        var ok = _systemsByType.TryGetValue(typeof(T), out var s);
        // Null when nothing is registered, despite the non-null type, so test the result first.
        // Unlike GetSystem, this creates nothing.
        system = (T)s!;
        return ok;
    }

    public void AddRenderItem(IRenderItem item) => _render.Add(item);
    public void RemoveRenderItem(IRenderItem item) => _render.Remove(item);
    public int renderItemCount => _render.count;

    /// <summary>Builds the draw list without running a frame (benchmarks and screenshots).</summary>
    public DrawList BuildDrawList()
    {
        using var _ = Enter();
        // Fills the same list that RunFrame renders from, so the caller gets the host's own list
        // and not a snapshot.
        _render.Build(_renderContext);
        return drawList;
    }

    // Objects -------------------------------------------------------------------------------

    internal void Register(GameObject go)
    {
        go.creationIndex = _creation++;
        _objects.Add(go);
    }

    /// <summary>
    /// Counts the roots registered before go, which gives its place among them; -1 when it is not
    /// registered.
    /// </summary>
    internal int RootIndex(GameObject go)
    {
        var i = 0;
        foreach (var o in _objects)
        {
            if (o == go) return i;
            if (o.transform.parent is null) i++;
        }
        return -1;
    }

    public IReadOnlyList<GameObject> allObjects => _objects;

    public GameObject? Find(string name)
    {
        if (name.Contains('/'))
        {
            // For /Canvas/Panel/Title this gives Canvas and Panel/Title: a root, and a path for
            // Transform.Find. Only the first active root of that name is tried, and the object
            // found must be active too.
            var first = name.TrimStart('/').Split('/', 2);
            foreach (var o in _objects)
                if (o.transform.parent is null && o.name == first[0] && o.activeInHierarchy)
                    return first.Length == 1 ? o : o.transform.Find(first[1]) is { } t && t.gameObject.activeInHierarchy ? t.gameObject : null;
            return null;
        }
        foreach (var o in _objects) if (o.name == name && o.activeInHierarchy) return o;
        return null;
    }

    public GameObject? FindWithTag(string tag)
    {
        foreach (var o in _objects) if (o.tag == tag && o.activeInHierarchy) return o;
        return null;
    }

    public GameObject[] FindAllWithTag(string tag) => _objects.Where(o => o.tag == tag && o.activeInHierarchy).ToArray();

    /// <summary>
    /// Searches objects in the order they were registered. T may be an interface, since components
    /// are matched by a type test.
    /// </summary>
    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        foreach (var o in _objects)
        {
            if (!includeInactive && !o.activeInHierarchy) continue;
            foreach (var c in o.components)
                if (c is T t && !c.destroyed && (includeInactive || c.enabled)) return t;
        }
        return null;
    }

    public List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var o in _objects)
        {
            if (!includeInactive && !o.activeInHierarchy) continue;
            foreach (var c in o.components)
                if (c is T t && !c.destroyed && (includeInactive || c.enabled)) list.Add(t);
        }
        return list;
    }

    /// <summary>Builds objects with lifecycle calls held back until the whole tree exists.</summary>
    public T Build<T>(Func<T> build)
    {
        using var _ = Enter();
        lifecycle.BeginBuild();
        // The finally block ends the hold even when build throws; otherwise objects built later
        // would be held back as well.
        try { return build(); }
        finally { lifecycle.EndBuild(); }
    }

    public GameObject Instantiate(Prefab prefab, Transform? parent = null) => Build(() =>
    {
        var go = prefab.Build(parent);
        go.name = prefab.name + "(Clone)";
        // Covers a prefab that did not attach itself to the parent; false keeps its local values,
        // so it is placed relative to that parent.
        if (parent is not null && go.transform.parent != parent) go.transform.SetParent(parent, false);
        return go;
    });

    internal void Destroy(GameObject go, float delay)
    {
        // Due times follow scaled time: a delay of 2 asked at time 10 falls due in the first frame
        // at 12 or later, and at timeScale 0 it keeps waiting.
        if (delay > 0) _delayedDestroys.Add((time.time + delay, go, null));
        else if (!_destroyQueue.Contains(go)) _destroyQueue.Add(go);
    }

    internal void Destroy(Component c, float delay)
    {
        if (delay > 0) _delayedDestroys.Add((time.time + delay, null, c));
        else if (!_destroyQueue.Contains(c)) _destroyQueue.Add(c);
    }

    private void ProcessDestroys()
    {
        // Runs backwards so that RemoveAt does not shift entries still to be visited.
        for (var i = _delayedDestroys.Count - 1; i >= 0; i--)
        {
            var (at, go, c) = _delayedDestroys[i];
            if (time.time < at) continue;
            _delayedDestroys.RemoveAt(i);
            // Needs no duplicate check, as DestroyNow returns at once for something already
            // destroyed.
            _destroyQueue.Add((object?)go ?? c!);
        }
        // Destroying may queue more, so batches run until none is left, all in this frame.
        while (_destroyQueue.Count > 0)
        {
            var batch = _destroyQueue.ToArray();
            _destroyQueue.Clear();
            foreach (var x in batch)
            {
                if (x is GameObject g) DestroyNow(g);
                else if (x is Component c) DestroyNow(c);
            }
        }
    }

    /// <summary>Destroys an object and its children at once (scene unloads use this).</summary>
    public void DestroyNow(GameObject go)
    {
        if (go.destroyed) return;
        // Children go first, from a copy, because each one removes itself from this list as it
        // detaches.
        foreach (var child in go.transform.children.ToArray()) DestroyNow(child.gameObject);
        foreach (var c in go.components.ToArray()) lifecycle.Destroyed(c);
        // Set after the lifecycle calls, so during them the object is still unmarked, registered
        // and attached to its parent.
        go.destroyed = true;
        go.transform.DetachForDestroy();
        _objects.Remove(go);
    }

    public void DestroyNow(Component c)
    {
        if (c.destroyed) return;
        lifecycle.Destroyed(c);
        c.gameObject.RemoveComponent(c);
    }

    // Host-wide state -----------------------------------------------------------------------

    internal T GetLocal<T>(object key, Func<T>? factory)
    {
        // The first call for a key decides its value; without a factory the default is stored, and
        // later calls return that even if they bring one. T must fit the stored value or the cast
        // throws.
        if (_locals.TryGetValue(key, out var v)) return (T)v!;
        var created = factory is null ? default! : factory();
        _locals[key] = created;
        return created;
    }

    internal void SetLocal<T>(object key, T value) => _locals[key] = value;
}
