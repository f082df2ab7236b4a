/*
 * Supplies the engine tests with two small components: one writes labelled lifecycle entries to a
 * list its caller owns, and one lets code outside a component start routines on it.
 */
using System.Collections;
using Velto.Engine;

namespace Velto.Engine.Tests.Core;

/// <summary>A component that records its lifecycle calls into a shared list.</summary>
internal sealed class Probe : Component
{
    public List<string> log = new();
    public string label = "";
    public int updates;

    protected internal override void Awake() => log.Add($"{label}.Awake");
    protected internal override void OnEnable() => log.Add($"{label}.OnEnable");
    protected internal override void Start() => log.Add($"{label}.Start");
    protected internal override void Update() => updates++;
    protected internal override void OnDisable() => log.Add($"{label}.OnDisable");
    protected internal override void OnDestroy() => log.Add($"{label}.OnDestroy");

    public static Probe On(GameObject go, List<string> log, string label)
    {
        // Log and label are set before AddComponent, so a lifecycle call made while the component
        // is being added already writes to the caller's list under the right label.
        var p = new Probe { log = log, label = label };
        go.AddComponent(p);
        return p;
    }
}

/// <summary>A component that only runs routines.</summary>
internal sealed class Runner : Component
{
    public Routine Run(IEnumerator body) => StartRoutine(body);
}
