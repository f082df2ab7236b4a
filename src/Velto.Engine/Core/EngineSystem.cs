namespace Velto.Engine;

/// <summary>
/// A per-host system (UI events, physics, animation, audio) that takes part in every frame.
/// Systems are created on first use with <see cref="EngineHost.GetSystem{T}"/>.
/// </summary>
public abstract class EngineSystem
{
    public EngineHost host { get; internal set; } = null!;

    /// <summary>Lower runs first within each phase.</summary>
    public virtual int order => 0;

    /// <summary>After input is read, before Update (UI events).</summary>
    public virtual void EarlyUpdate() { }

    /// <summary>After LateUpdate (physics step, animation step, audio).</summary>
    public virtual void LateStep() { }

    /// <summary>While the frame's draw list is built.</summary>
    public virtual void Render(RenderContext context) { }
}
