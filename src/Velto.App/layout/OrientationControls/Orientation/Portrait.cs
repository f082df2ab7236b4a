using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Velto.Engine;

namespace OrientationControls.Orientation;

/// <summary>
/// The portrait canvases of a screen: one lies over the game board and one over the TV area,
/// each in world space, sized and placed on its renderer every frame, so they follow the board
/// and the TV area wherever the orientation components put them.
/// </summary>
public class Portrait : Velto.Engine.Component
{
    [SuppressMessage("Style", "IDE1006", Justification = "Named as the rest of the system knows it")]
    public Game? Game;
    [SuppressMessage("Style", "IDE1006", Justification = "Named as the rest of the system knows it")]
    public Stream? VeltoTV;
    public Canvas? c_Game;
    public Canvas? c_VeltoTV;

    protected override void Update()
    {
        Game ??= GameObject.FindObjectOfType<Game>();
        VeltoTV ??= GameObject.FindObjectOfType<Stream>();
        Cover(c_Game, Game?.background);
        Cover(c_VeltoTV, VeltoTV?.GetComponent<SnapToCamera>()?.Self);
    }

    private static void Cover(Canvas? canvas, Renderer? renderer)
    {
        if (canvas is null) return;
        canvas.renderMode = RenderMode.WorldSpace;
        canvas.worldCamera = Camera.main;
        if (renderer is null) return;
        var size = renderer.bounds.size;
        var at = renderer.transform.position;
        var rt = canvas.rectTransform;
        rt.sizeDelta = new Vector2(size.X, size.Y);
        rt.position = new Vector3(at.X, at.Y, 0);
    }
}
