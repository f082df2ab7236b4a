using System.Numerics;
using Velto.Engine;

namespace Velto.App.Scenes;

/// <summary>
/// Carries the journey game's puzzle board from its resting place to the middle of the reel
/// board and back: <see cref="amount"/> (0 at rest, 1 zoomed, moved by the puzzle's zoom states)
/// slides and scales the board's inner object over the reel board's frame, wherever the layout
/// has put the two for the window.
/// </summary>
public sealed class PuzzleZoom : Component
{
    /// <summary>The share of the reel board's shorter side the zoomed puzzle covers.</summary>
    public const float Cover = 0.94f;

    public RectTransform? resting;
    public RectTransform? zoomed;
    public SpriteRenderer? boardFrame;
    public float amount;

    protected override void LateUpdate()
    {
        if (resting is null || zoomed is null) return;
        if (amount <= 0 || boardFrame is null || Camera.main is not { } cam)
        {
            Place(Vector2.Zero, 1f);
            return;
        }
        var rest = resting.GetScreenRect();
        if (rest.width <= 0 || resting.rect.width <= 0) return;
        var b = boardFrame.bounds;
        var a = cam.WorldToScreenPoint(new Vector3(b.min.X, b.max.Y, 0));
        var z = cam.WorldToScreenPoint(new Vector3(b.max.X, b.min.Y, 0));
        var side = MathF.Min(z.X - a.X, z.Y - a.Y) * Cover;
        var centre = new Vector2((a.X + z.X) / 2, (a.Y + z.Y) / 2);
        var units = resting.rect.width / rest.width;
        var shift = (centre - rest.center) * units;
        var t = Math.Clamp(amount, 0, 1);
        Place(new Vector2(shift.X, -shift.Y) * t, 1 + (side / rest.width - 1) * t);
    }

    private void Place(Vector2 at, float scale)
    {
        if (zoomed!.anchoredPosition != at) zoomed.anchoredPosition = at;
        var s = new Vector3(scale, scale, 1);
        if (zoomed.localScale != s) zoomed.localScale = s;
    }
}
