using System.Numerics;

namespace OrientationControls;

/// <summary>Scales its object for portrait; in landscape it has its authored scale of one.</summary>
public class Scale : Component
{
    /// <summary>The portrait scale; <see cref="Game"/> works it out from the screen's width.</summary>
    public float scale = 0.4f;

    public override void Restart() => transform.localScale = Vector3.One;

    public override void Portrait() => transform.localScale = new Vector3(scale, scale, 1f);
}
