using Velto.Engine;

namespace Velto.App.Layout;

/// <summary>Turns its object steadily (clockwise on screen) while it is enabled.</summary>
public sealed class Spinner : Component
{
    /// <summary>Degrees per second.</summary>
    public float speed = 300f;

    protected override void Update()
    {
        // Unscaled: the wait indicator keeps turning while game time is paused.
        transform.localRotationZ = (float)(-(host.time.unscaledTime * speed) % 360.0);
    }
}
