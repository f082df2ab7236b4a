using System.Numerics;
using Velto.Engine;

namespace Velto.App.Scenes;

/// <summary>
/// Lays the lobby's player card out for the room it has: on a wide card a big avatar with the name
/// and the change-avatar button beside it and the session points at the right; on a narrow one (a
/// phone held upright) a smaller avatar, the name and the points on the top row and the button
/// under them, so nothing runs into the points. Where a control of another canvas reaches into the
/// card's top right corner (the staff button, upright) the points and the name keep left of it.
/// </summary>
public sealed class PlayerCardLayout : Component
{
    /// <summary>Card width (canvas units) under which the narrow arrangement is used.</summary>
    public const float NarrowWidth = 640f;
    /// <summary>The points' width on a narrow card: room for the caption on one line.</summary>
    public const float NarrowPointsWidth = 140f;
    /// <summary>The points' height on a narrow card: the caption's 26 over one line of the 40-unit figure.</summary>
    public const float NarrowPointsHeight = 74f;
    /// <summary>Space kept between the points and what they keep clear of.</summary>
    public const float Gap = 8f;

    public RectTransform? avatarFrame, userName, changeAvatar, points;
    public Label? pointsLabel;
    /// <summary>A control above the card, on a canvas of its own, that the top row keeps clear of (also while it is hidden, so nothing moves).</summary>
    public RectTransform? keepClearOf;
    private bool? _narrow;
    private float _inset;

    protected override void LateUpdate()
    {
        if (transform is not RectTransform rt) return;
        var narrow = rt.rect.width < NarrowWidth;
        var inset = Inset(rt);
        if (narrow != _narrow || inset != _inset) Lay(narrow, inset);
    }

    /// <summary>How far (card units, with the gap) <see cref="keepClearOf"/> reaches in from the card's right edge; 0 when it is elsewhere.</summary>
    private float Inset(RectTransform card)
    {
        if (keepClearOf is null || card.rect.width <= 0) return 0f;
        var c = card.GetScreenRect();
        var other = keepClearOf.GetScreenRect();
        if (!c.Overlaps(other)) return 0f;
        var pixelsPerUnit = c.width / card.rect.width;
        return MathF.Ceiling((c.xMax - other.xMin) / pixelsPerUnit) + Gap;
    }

    private void Lay(bool narrow, float inset)
    {
        _narrow = narrow;
        _inset = inset;
        var topLeft = new Vector2(0, 1);
        var bottomLeft = Vector2.Zero;
        if (narrow)
        {
            var right = MathF.Max(16f, inset);
            avatarFrame?.Set(topLeft, topLeft, topLeft, new Vector2(16, -14), new Vector2(64, 64));
            userName?.Set(topLeft, new Vector2(1, 1), topLeft, new Vector2(94, -24), new Vector2(-94 - (right + NarrowPointsWidth + Gap), 44));
            changeAvatar?.Set(bottomLeft, bottomLeft, bottomLeft, new Vector2(16, 14), new Vector2(148, 42));
            points?.Set(new Vector2(1, 1), new Vector2(1, 1), new Vector2(1, 1), new Vector2(-right, -10), new Vector2(NarrowPointsWidth, NarrowPointsHeight));
            if (pointsLabel is not null) pointsLabel.fontSize = 40;
        }
        else
        {
            var right = MathF.Max(20f, inset);
            avatarFrame?.Set(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(16, 0), new Vector2(100, 100));
            userName?.Set(topLeft, new Vector2(1, 1), topLeft, new Vector2(134, -18), new Vector2(-134 - (right + 196), 44));
            changeAvatar?.Set(bottomLeft, bottomLeft, bottomLeft, new Vector2(134, 20), new Vector2(176, 42));
            points?.Set(new Vector2(1, 0), new Vector2(1, 1), new Vector2(1, 0.5f), new Vector2(-right, 0), new Vector2(180, -24));
            if (pointsLabel is not null) pointsLabel.fontSize = Art.TypeScale.Points;
        }
    }
}
