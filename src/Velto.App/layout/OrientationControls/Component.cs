using System.Diagnostics.CodeAnalysis;
using Velto.Engine;

namespace OrientationControls;

/// <summary>
/// A portrait adjustment of a scene authored for landscape screens. Every frame the component
/// runs its hook and then the orientation check: the portrait layout while the screen is taller
/// than wide, the authored state otherwise. The layout is applied again every frame, so each
/// adjustment is written to give the same result when repeated. With <see cref="IO"/> off the
/// component only keeps the authored state.
/// </summary>
public abstract class Component : Velto.Engine.Component
{
    /// <summary>Whether the component follows the orientation; other components switch it.</summary>
    [SuppressMessage("Style", "IDE1006", Justification = "Named as the rest of the system knows it")]
    public bool IO = true;

    /// <summary>Puts back the authored (landscape) state.</summary>
    public virtual void Restart() { }

    public virtual void Landscape() => Restart();

    public virtual void Portrait() { }

    /// <summary>Runs once when the component starts, before the first orientation check.</summary>
    [SuppressMessage("Style", "IDE1006", Justification = "Named as the rest of the system knows it")]
    public virtual void _Start() { }

    /// <summary>Runs every frame before the orientation check (and once more inside it).</summary>
    [SuppressMessage("Style", "IDE1006", Justification = "Named as the rest of the system knows it")]
    public virtual void _Update() { }

    protected sealed override void Start()
    {
        _Start();
        OrientationCheck();
    }

    protected sealed override void Update()
    {
        _Update();
        OrientationCheck();
    }

    public void OrientationCheck()
    {
        if (!IO)
        {
            Restart();
            return;
        }
        _Update();
        if (GetOrientation() == ScreenOrientation.Landscape) Landscape();
        else Portrait();
    }

    /// <summary>Landscape while the main camera's picture is at least as wide as it is high, so a square screen is landscape.</summary>
    public static ScreenOrientation GetOrientation()
    {
        var cam = Camera.main;
        if (cam is null) return Screen.orientation;
        return cam.pixelWidth >= cam.pixelHeight ? ScreenOrientation.Landscape : ScreenOrientation.Portrait;
    }

    /// <summary>The camera's world width over a renderer's width: the scale that makes the renderer as wide as the screen (1 without either).</summary>
    protected static float ScreenWidthOver(Renderer? renderer)
    {
        var cam = Camera.main;
        var width = renderer?.bounds.size.X ?? 0f;
        if (cam is null || !(width > 0)) return 1f;
        return 2f * cam.orthographicSize * cam.aspect / width;
    }
}
