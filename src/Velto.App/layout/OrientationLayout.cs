using System.Numerics;
using Velto.Engine;

namespace Velto.App.Layout;

/// <summary>
/// A scene layout that follows the window's orientation: 1280×720 canvas units in landscape,
/// 540×960 in portrait (a phone upright, so text keeps its reading size), laid out again
/// whenever the window turns.
/// </summary>
public abstract class OrientationLayout : Component
{
    public static readonly Vector2 LandscapeUnits = new(1280, 720);
    public static readonly Vector2 PortraitUnits = new(540, 960);

    public Canvas? canvas;
    private ScreenOrientation? _applied;

    protected override void Update()
    {
        var o = Screen.orientation;
        if (o != _applied) Apply(o);
    }

    public void Apply(ScreenOrientation orientation)
    {
        _applied = orientation;
        var portrait = orientation == ScreenOrientation.Portrait;
        if (canvas is not null) canvas.referenceResolution = portrait ? PortraitUnits : LandscapeUnits;
        Lay(portrait);
    }

    /// <summary>Places this scene's pieces for one orientation.</summary>
    protected abstract void Lay(bool portrait);
}
