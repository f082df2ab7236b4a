using System.Diagnostics.CodeAnalysis;
using Velto.Engine;

namespace OrientationControls;

/// <summary>In portrait, moves its object up or down until the top of <see cref="Self"/> touches the bottom of <see cref="Target"/>.</summary>
public class SnapToRenderer : Position
{
    [SuppressMessage("Style", "IDE1006", Justification = "Named as the rest of the system knows it")]
    public Renderer? Self;
    [SuppressMessage("Style", "IDE1006", Justification = "Named as the rest of the system knows it")]
    public Renderer? Target;

    public override void Portrait()
    {
        if (Self is not null && Target is not null) y += Target.bounds.min.Y - Self.bounds.max.Y;
        base.Portrait();
    }
}
