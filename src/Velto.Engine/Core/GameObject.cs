/*
 * Ties a transform, an active flag and a list of components together, and turns changes of the
 * flag into lifecycle calls on those components. Construction links the transform, registers the
 * object with its host and then applies the parent. SetActive flips the flag and lets
 * OnHierarchyChanged walk the subtree, passing components to the host's Lifecycle, which decides
 * what to call. The look-ups walk the transform tree up or down, and the static members forward to
 * the running host or, for destruction, to the host that owns the object.
 */
namespace Velto.Engine;

/// <summary>
/// A named object in a scene: a transform, an active flag, an optional tag and its components.
/// Objects belong to the host that is running when they are created.
/// </summary>
public class GameObject
{
    /// <summary>
    /// Kept in the order of attachment, which is also the order of lifecycle calls and look-up
    /// results. The transform is held apart and is not in this list.
    /// </summary>
    private readonly List<Component> _components = new();
    private bool _activeSelf = true;
    private string _name;

    public EngineHost host { get; }
    public Transform transform { get; private set; }
    public string tag { get; set; } = "Untagged";
    public int layer { get; set; }
    public bool destroyed { get; internal set; }
    internal bool keepAcrossLoads;
    internal long creationIndex;

    public GameObject(string name = "GameObject") : this(name, EngineHost.current, null) { }

    public GameObject(string name, Transform? parent) : this(name, EngineHost.current, parent) { }

    /// <summary>Creates an object whose transform is of the given kind (a rect transform for UI objects).</summary>
    public GameObject(string name, EngineHost host, Transform? parent, Transform? transform = null)
    {
        _name = name;
        this.host = host;
        this.transform = transform ?? new Transform();
        // The back reference is set before registration and parenting because the tree walks here
        // go from a transform to its object through it.
        this.transform.gameObject = this;
        host.Register(this);
        if (parent is not null) this.transform.SetParent(parent, false);
    }

    public string name { get => _name; set => _name = value ?? ""; }

    public bool activeSelf => _activeSelf;

    public bool activeInHierarchy
    {
        get
        {
            if (destroyed) return false;
            // One inactive ancestor is enough to make the object inactive: a child whose own flag
            // is true under a parent whose flag is false yields false. Nothing is cached, so the
            // cost grows with depth.
            for (var t = transform; t is not null; t = t.parent)
                if (!t.gameObject._activeSelf) return false;
            return true;
        }
    }

    public bool CompareTag(string t) => tag == t;

    public IReadOnlyList<Component> components => _components;

    public void SetActive(bool value)
    {
        if (_activeSelf == value || destroyed) return;
        // The effective state has to be read before the flag flips, since OnHierarchyChanged
        // compares old with new. Under an inactive parent both are false, so the flag is stored
        // and no lifecycle call follows.
        var was = activeInHierarchy;
        _activeSelf = value;
        OnHierarchyChanged(was);
    }

    /// <summary>Runs the enable/disable lifecycle after this object's place or flag changed.</summary>
    internal void OnHierarchyChanged(bool wasActive)
    {
        var now = activeInHierarchy;
        if (now == wasActive) return;
        foreach (var go in SelfAndDescendants())
        {
            // This object passes even with its own flag off, because that is the case when it has
            // just been deactivated and its components need their OnDisable.
            if (go != this && !go._activeSelf) continue;
            // Works on a copy because the lifecycle methods called below may add or remove
            // components on the same object.
            foreach (var c in go._components.ToArray())
            {
                if (now) host.lifecycle.Activate(c);
                else host.lifecycle.Deactivate(c);
            }
        }
    }

    internal IEnumerable<GameObject> SelfAndDescendants()
    {
        yield return this;
        // The children are copied since callbacks may reparent or add objects while this lazy walk
        // is suspended at a yield.
        foreach (var child in transform.children.ToArray())
        {
            // Skips the whole branch below a child that is off by its own flag: its effective
            // state was false before and stays false, so nothing there changes.
            if (!child.gameObject._activeSelf) continue;
            foreach (var d in child.gameObject.SelfAndDescendants()) yield return d;
        }
    }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    /// <summary>Attaches a component instance; lifecycle calls follow the host's build state.</summary>
    public Component AddComponent(Component component)
    {
        if (destroyed) throw new InvalidOperationException($"'{name}' is destroyed");
        // A component gets its object through Attach and keeps it, so the same instance cannot be
        // added a second time, even to this object.
        if (component.gameObject is not null) throw new InvalidOperationException("A component belongs to one object");
        component.Attach(this);
        _components.Add(component);
        // Comes after attaching and listing because Added reads the component's object. Outside a
        // build, on an active object, Awake and OnEnable run inside this call, so values the
        // caller sets on the returned component arrive after them.
        host.lifecycle.Added(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components) if (c is T t && !c.destroyed) return t;
        // Lets a caller ask for the transform, or a type it implements, as if it were a component;
        // attached components take precedence.
        return transform as T;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        // The out value is null when the method returns false, despite its non-nullable type.
        component = GetComponent<T>()!;
        return component is not null;
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in _components) if (c is T t && !c.destroyed) list.Add(t);
        return list;
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // Depth-first search that tries this object before its children. The test covers the
        // ancestors too, so without includeInactive a search started below an inactive parent
        // finds nothing.
        if (includeInactive || activeInHierarchy)
        {
            var own = GetComponent<T>();
            if (own is not null) return own;
        }
        foreach (var child in transform.children)
        {
            if (!includeInactive && !child.gameObject.activeSelf) continue;
            var found = child.gameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        Collect(this, list, includeInactive);
        return list;

        static void Collect(GameObject go, List<T> into, bool inactive)
        {
            // Tests the object's own flag and not its ancestors, so an active object below an
            // inactive parent is still collected. An inactive object drops its whole branch.
            if (!inactive && !go.activeSelf) return;
            into.AddRange(go.GetComponents<T>());
            foreach (var child in go.transform.children) Collect(child.gameObject, into, inactive);
        }
    }

    public T? GetComponentInParent<T>() where T : class
    {
        // Starts at this object itself and moves towards the root, ignoring active flags; the
        // nearest match wins.
        for (var t = transform; t is not null; t = t.parent)
        {
            var c = t.gameObject.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    internal void RemoveComponent(Component c) => _components.Remove(c);

    public override string ToString() => name;

    // Class-wide look-ups over the running host, as scene code expects them.

    /// <summary>Finds an active object by name among all loaded objects.</summary>
    public static GameObject? Find(string name) => EngineHost.current.Find(name);

    public static GameObject? FindWithTag(string tag) => EngineHost.current.FindWithTag(tag);

    public static GameObject[] FindGameObjectsWithTag(string tag) => EngineHost.current.FindAllWithTag(tag);

    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class => EngineHost.current.FindObjectOfType<T>(includeInactive);

    public static List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class => EngineHost.current.FindObjectsOfType<T>(includeInactive);

    /// <summary>Keeps a root object (and its children) alive when another scene loads.</summary>
    public static void DontDestroyOnLoad(GameObject go) => go.transform.root.gameObject.keepAcrossLoads = true;

    /// <summary>Destroys an object at the end of this frame, or after <paramref name="delaySeconds"/>.</summary>
    public static void Destroy(GameObject? go, float delaySeconds = 0f)
    {
        if (go is null) return;
        go.host.Destroy(go, delaySeconds);
    }

    public static void Destroy(Component? c, float delaySeconds = 0f)
    {
        // A component that was never attached has no object and hence no host, so it is ignored
        // like null.
        if (c?.gameObject is null) return;
        c.gameObject.host.Destroy(c, delaySeconds);
    }

    /// <summary>Creates a fresh object tree from a template.</summary>
    public static GameObject Instantiate(Prefab prefab, Transform? parent = null) => EngineHost.current.Instantiate(prefab, parent);
}
