using Velto.Engine;

namespace Velto.App.Core;

public static class CoreCommsLookup
{
    /// <summary>
    /// The request layer a component should use: the one set in the scene, else one in the
    /// scene, else a new one on the component's own object (every scene that talks to a server
    /// has one; this keeps a component usable when a scene forgot to wire it).
    /// </summary>
    public static CoreComms Resolve(Component owner, CoreComms? wired)
    {
        if (wired is { destroyed: false }) return wired;
        return owner.host.FindObjectOfType<CoreComms>() ?? owner.GetComponent<CoreComms>() ?? owner.gameObject.AddComponent<CoreComms>();
    }
}
