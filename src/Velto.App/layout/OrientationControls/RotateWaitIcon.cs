using Velto.Engine;

namespace OrientationControls;

/// <summary>Turns the wait icon on its object a little clockwise every frame while it is enabled; upright again when disabled.</summary>
public class RotateWaitIcon : Velto.Engine.Component
{
    /// <summary>Degrees turned per frame (negative: clockwise on screen).</summary>
    public const float Step = -5f;

    public Image? veltoIcon;

    protected override void OnEnable() => veltoIcon = GetComponent<Image>();

    protected override void Update()
    {
        if (veltoIcon is not null) veltoIcon.transform.localRotationZ += Step;
    }

    protected override void OnDisable()
    {
        if (veltoIcon is { destroyed: false }) veltoIcon.transform.localRotationZ = 0;
    }
}
