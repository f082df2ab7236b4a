using System.Collections;

namespace Velto.Engine;

/// <summary>
/// Behaviour attached to a game object. Override the lifecycle methods you need:
/// Awake, OnEnable, Start, Update, LateUpdate, OnDisable, OnDestroy.
/// </summary>
public abstract class Component
{
    private bool _enabled = true;
    internal bool awoken;
    internal bool started;
    internal bool enabledCalled;
    /// <summary>The routines still running; a routine leaves as it finishes or stops.</summary>
    internal readonly List<Routine> routines = new();

    public GameObject gameObject { get; private set; } = null!;
    public Transform transform => gameObject.transform;
    public EngineHost host => gameObject.host;
    public bool destroyed { get; internal set; }

    public string name { get => gameObject.name; set => gameObject.name = value; }
    public string tag { get => gameObject.tag; set => gameObject.tag = value; }
    public bool CompareTag(string t) => gameObject.tag == t;

    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (gameObject is null || destroyed) return;
            if (value) host.lifecycle.Activate(this);
            else host.lifecycle.Deactivate(this);
        }
    }

    public bool isActiveAndEnabled => _enabled && !destroyed && gameObject.activeInHierarchy;

    internal void Attach(GameObject go) => gameObject = go;

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }

    /// <summary>True when the subclass overrides Update or LateUpdate, so idle components cost nothing per frame.</summary>
    internal bool wantsUpdate;
    internal bool wantsLateUpdate;

    // Routines -------------------------------------------------------------------------------

    /// <summary>
    /// Starts a waiting routine owned by this component. It runs its first step at once and stops
    /// when the component is disabled or destroyed.
    /// </summary>
    public Routine StartRoutine(IEnumerator routine)
    {
        if (destroyed) throw new InvalidOperationException($"{GetType().Name} on '{name}' is destroyed");
        var r = new Routine(this, routine);
        if (!isActiveAndEnabled)
        {
            host.log.Warning($"{GetType().Name} :: routine not started: '{name}' is inactive");
            r.Stop();
            return r;
        }
        r.ownerIndex = routines.Count;
        routines.Add(r);
        host.routines.Add(r);
        r.Step(host);
        return r;
    }

    public void StopRoutine(Routine? routine) => routine?.Stop();

    // The last routine takes the place of the one that leaves, so leaving costs the same however
    // many routines the component runs.
    internal void Forget(Routine r)
    {
        var i = r.ownerIndex;
        if (i < 0 || i >= routines.Count || routines[i] != r) return;
        var last = routines[^1];
        routines[i] = last;
        last.ownerIndex = i;
        routines.RemoveAt(routines.Count - 1);
        r.ownerIndex = -1;
    }

    public void StopAllRoutines()
    {
        // Each routine leaves the list as it stops.
        foreach (var r in routines.ToArray()) r.Stop();
    }

    /// <summary>
    /// Keeps this object across scene loads as the one copy of its kind. A scene that builds the
    /// object anew each time it loads makes a new copy: the newest takes over, and every older one
    /// (even inactive) is first handed to <paramref name="retire"/>, then deactivated and destroyed.
    /// </summary>
    protected void KeepNewestAcrossLoads<T>(Action<T>? retire = null) where T : Component
    {
        GameObject.DontDestroyOnLoad(gameObject);
        foreach (var other in host.FindObjectsOfType<T>(includeInactive: true))
        {
            if (other == this) continue;
            retire?.Invoke(other);
            other.gameObject.SetActive(false);
            GameObject.Destroy(other.gameObject);
        }
    }

    // Convenience look-ups on the owning object.

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();
    public List<T> GetComponents<T>() where T : class => gameObject.GetComponents<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInChildren<T>(includeInactive);
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => gameObject.GetComponentInParent<T>();

    /// <summary>Runs <paramref name="action"/> after <paramref name="seconds"/> unless this component stops first.</summary>
    public Routine Invoke(Action action, float seconds) => StartRoutine(InvokeLater(action, seconds));

    private static IEnumerator InvokeLater(Action action, float seconds)
    {
        yield return Wait.Seconds(seconds);
        action();
    }

    public override string ToString() => $"{GetType().Name} ({(gameObject is null ? "detached" : name)})";
}
