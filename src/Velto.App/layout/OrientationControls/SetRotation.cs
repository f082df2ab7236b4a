using Velto.Engine;

namespace OrientationControls;

/// <summary>Turns the screen to landscape or to upright portrait when its scene starts.</summary>
public class SetRotation : Velto.Engine.Component
{
    public bool isLandscape;

    protected override void Start() => Screen.orientationLock = isLandscape ? ScreenOrientationLock.Landscape : ScreenOrientationLock.Portrait;
}
