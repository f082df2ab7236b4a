using Velto.Engine;

namespace OrientationControls.Orientation;

/// <summary>The landscape canvas of a screen: drawn through the main camera, in front of the world.</summary>
public class Landscape : Velto.Engine.Component
{
    public Canvas? canvas;

    protected override void Update()
    {
        if (canvas is null) return;
        canvas.renderMode = RenderMode.ScreenSpaceCamera;
        canvas.worldCamera = Camera.main;
    }
}
