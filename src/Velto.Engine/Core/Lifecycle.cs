/*
 * Moves components through their lifecycle and keeps the lists of those waiting for Start and
 * those to update each frame. Added activates a new component, or queues it while a build is open
 * until the matching EndBuild. Activate and Deactivate keep the component's flags and the update
 * lists in step, and Destroyed ends its life. RunStarts has to come before RunUpdates in a frame,
 * because components that have not started are passed over.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Velto.Engine;

/// <summary>Calls the lifecycle methods of components in the order scene code relies on.</summary>
internal sealed class Lifecycle
{
    private readonly EngineHost _host;
    private readonly List<Component> _buildPending = new();
    private readonly List<Component> _startPending = new();
    private readonly List<Component> _updaters = new();
    private readonly List<Component> _lateUpdaters = new();
    /// <summary>
    /// Shared by both update passes and grown when too small: 65 components turn 64 slots into 128,
    /// while 200 need exactly 200.
    /// </summary>
    private Component[] _snapshot = new Component[64];
    private int _building;

    private static readonly ConcurrentDictionary<Type, (bool update, bool late)> OverrideCache = new();

    public Lifecycle(EngineHost host) => _host = host;

    public bool building => _building > 0;

    public void BeginBuild() => _building++;

    public void EndBuild()
    {
        // Builds can nest, so the queue waits for the outermost one to close. The whole tree then
        // exists before the first Awake runs.
        if (--_building > 0) return;
        var batch = _buildPending.ToArray();
        // Emptied before activation so that a build opened from a callback starts with its own
        // queue.
        _buildPending.Clear();
        foreach (var c in batch)
        {
            if (c.destroyed || c.gameObject.destroyed) continue;
            if (c.gameObject.activeInHierarchy) Activate(c);
        }
    }

    public void Added(Component c)
    {
        var (u, l) = OverrideCache.GetOrAdd(c.GetType(), static t => (Overrides(t, nameof(Component.Update)), Overrides(t, nameof(Component.LateUpdate))));
        c.wantsUpdate = u;
        c.wantsLateUpdate = l;
        if (building) { _buildPending.Add(c); return; }
        if (c.gameObject.activeInHierarchy) Activate(c);

    }

    /// <summary>
    /// Reflection finds the most derived version of the method; when that is still declared on
    /// Component, nothing overrides it.
    /// </summary>
    private static bool Overrides(Type t, string method) =>
        t.GetMethod(method, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public)?.DeclaringType != typeof(Component);

    /// <summary>The object became active in the hierarchy, or the component was enabled.</summary>
    public void Activate(Component c)
    {
        if (c.destroyed || (building && _buildPending.Contains(c))) return;
        if (!c.gameObject.activeInHierarchy) return;
        if (!c.awoken)
        {
            // Set before the call so that an Awake which toggles its object cannot run twice.
            // Awake runs even for a disabled component, as enabled is tested further down.
            c.awoken = true;
            Call(c, static x => x.Awake(), "Awake");
            if (c.destroyed || !c.gameObject.activeInHierarchy) return;
        }
        if (!c.enabled || c.enabledCalled) return;
        c.enabledCalled = true;
        if (c.wantsUpdate) _updaters.Add(c);
        if (c.wantsLateUpdate) _lateUpdaters.Add(c);
        // Re-enabling before the first Start can queue a component twice; RunStarts skips the
        // second entry because started is set by then.
        if (!c.started) _startPending.Add(c);
        Call(c, static x => x.OnEnable(), "OnEnable");
    }

    /// <summary>The object left the active hierarchy, or the component was disabled.</summary>
    public void Deactivate(Component c)
    {
        // Pairs OnDisable with an earlier OnEnable, so components that were never enabled pass
        // through silently.
        if (!c.enabledCalled) return;
        c.enabledCalled = false;
        if (c.wantsUpdate) _updaters.Remove(c);
        if (c.wantsLateUpdate) _lateUpdaters.Remove(c);
        c.StopAllRoutines();
        Call(c, static x => x.OnDisable(), "OnDisable");
    }

    public void Destroyed(Component c)
    {
        Deactivate(c);
        // Catches routines that OnDisable itself started, since the component does not count as
        // destroyed yet.
        c.StopAllRoutines();
        if (c.awoken) Call(c, static x => x.OnDestroy(), "OnDestroy");
        c.destroyed = true;
        _startPending.Remove(c);
        _buildPending.Remove(c);
    }

    public void RunStarts()
    {
        // Repeats until the queue is empty, so components activated by a Start get theirs in the
        // same pass.
        while (_startPending.Count > 0)
        {
            var batch = _startPending.ToArray();
            _startPending.Clear();
            foreach (var c in batch)
            {
                // A component disabled before its first frame is queued again when it is enabled.
                if (c.started || !c.isActiveAndEnabled) continue;
                c.started = true;
                Call(c, static x => x.Start(), "Start");
            }
        }
    }

    public void RunUpdates() => Run(_updaters, static c => c.Update(), "Update");

    public void RunLateUpdates() => Run(_lateUpdaters, static c => c.LateUpdate(), "LateUpdate");

    private void Run(List<Component> list, Action<Component> call, string what)
    {
        var n = list.Count;
        if (_snapshot.Length < n) _snapshot = new Component[Math.Max(n, _snapshot.Length * 2)];
        list.CopyTo(_snapshot);
        for (var i = 0; i < n; i++)
        {
            var c = _snapshot[i];
            _snapshot[i] = null!;
            // Checked at call time, so a component disabled by an earlier one in this pass is
            // skipped although the snapshot holds it.
            if (!c.enabledCalled || !c.started) continue;
            Call(c, call, what);
        }
    }

    private void Call(Component c, Action<Component> call, string what)
    {
        // A failing callback is logged and the pass goes on with the next component.
        try { call(c); }
        catch (Exception e) { _host.log.Error($"{c.GetType().Name} :: {what} failed on '{c.gameObject?.name}': {e}"); }
    }
}
