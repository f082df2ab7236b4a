using System.Numerics;

namespace OrientationControls;

/// <summary>Moves its object to a portrait local position; in landscape it sits at its parent's origin, as authored.</summary>
public class Position : Component
{
    public float x, y, z;

    public override void Restart() => transform.localPosition = Vector3.Zero;

    public override void Portrait() => transform.localPosition = new Vector3(x, y, z);
}
