namespace OrientationControls;

/// <summary>
/// In portrait, scales the TV area (the <see cref="SnapToCamera.Self"/> on its object) to the
/// screen's width. Once it is as wide as the screen the factor is one, so repeating changes
/// nothing. Landscape leaves the scale alone.
/// </summary>
public class Stream : Component
{
    public override void Portrait()
    {
        var snap = GetComponent<SnapToCamera>();
        if (snap?.Self is null) return;
        transform.localScale *= ScreenWidthOver(snap.Self);
    }
}
