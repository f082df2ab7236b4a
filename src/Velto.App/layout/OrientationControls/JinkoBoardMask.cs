/*
 * Rewrites a fixed size and local position onto a rectangle every frame, so changes made elsewhere
 * last only until the next Update.
 */
using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Velto.Engine;

namespace OrientationControls;

/// <summary>Keeps the clipping rectangle over the bingo board at its size and place.</summary>
public class JinkoBoardMask : Velto.Engine.Component
{
    public static readonly Vector2 Size = new(800, 600);
    public static readonly Vector3 Place = new(0, -7.7f, 0);

    [SuppressMessage("Style", "IDE1006", Justification = "Named as the rest of the system knows it")]
    public RectTransform? RT;

    protected override void Awake() => RT ??= transform as RectTransform;

    protected override void Update()
    {
        // Null when none was assigned and the object's own transform is not a RectTransform.
        if (RT is null) return;
        RT.sizeDelta = Size;
        RT.localPosition = Place;
    }
}
