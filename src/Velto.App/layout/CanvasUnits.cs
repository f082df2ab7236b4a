namespace Velto.App.Layout;

/// <summary>A canvas of overlays that takes the orientation's canvas units and has nothing else to place: its windows fit themselves.</summary>
public sealed class CanvasUnits : OrientationLayout
{
    protected override void Lay(bool portrait) { }
}
