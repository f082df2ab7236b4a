using Velto.Engine;

namespace OrientationControls;

/// <summary>Fixes the screen's orientation when its scene starts: landscape, upright portrait, or free to turn.</summary>
public class AllowedOrientations : Velto.Engine.Component
{
    public bool forcePortrait;
    public bool forceLandscape;

    protected override void Start() =>
        Screen.orientationLock = forceLandscape ? ScreenOrientationLock.Landscape : forcePortrait ? ScreenOrientationLock.Portrait : ScreenOrientationLock.Auto;
}
