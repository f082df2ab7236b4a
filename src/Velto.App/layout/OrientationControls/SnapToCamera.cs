using System.Diagnostics.CodeAnalysis;
using Velto.Engine;

namespace OrientationControls;

/// <summary>In portrait, moves its object up or down until the top of <see cref="Self"/> touches the top of the camera's view.</summary>
public class SnapToCamera : Position
{
    [SuppressMessage("Style", "IDE1006", Justification = "Named as the rest of the system knows it")]
    public Renderer? Self;

    public override void Portrait()
    {
        if (Self is not null && Camera.main is { } cam) y += cam.orthographicSize - Self.bounds.max.Y;
        base.Portrait();
    }
}
