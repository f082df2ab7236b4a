using System.Numerics;
using Velto.Engine;

namespace Velto.App.Scenes;

/// <summary>
/// Lays the lobby's player card out for the room it has: on a wide card a big avatar with the name
/// and the change-avatar button beside it and the session points at the right; on a narrow one (a
/// phone held upright) a smaller avatar, the name and the points on the top row and the button
/// under them, so nothing runs into the points.
/// </summary>
public sealed class PlayerCardLayout : Component
{
    /// <summary>Card width (canvas units) under which the narrow arrangement is used.</summary>
    public const float NarrowWidth = 640f;

    public RectTransform? avatarFrame, userName, changeAvatar, points;
    public Label? pointsLabel;
    private bool? _narrow;

    protected override void LateUpdate()
    {
        if (transform is not RectTransform rt) return;
        var narrow = rt.rect.width < NarrowWidth;
        if (narrow != _narrow) Lay(narrow);
    }

    private void Lay(bool narrow)
    {
        _narrow = narrow;
        var topLeft = new Vector2(0, 1);
        var bottomLeft = Vector2.Zero;
        if (narrow)
        {
            avatarFrame?.Set(topLeft, topLeft, topLeft, new Vector2(16, -14), new Vector2(64, 64));
            userName?.Set(topLeft, new Vector2(1, 1), topLeft, new Vector2(94, -24), new Vector2(-94 - 150, 44));
            changeAvatar?.Set(bottomLeft, bottomLeft, bottomLeft, new Vector2(16, 14), new Vector2(148, 42));
            points?.Set(new Vector2(1, 1), new Vector2(1, 1), new Vector2(1, 1), new Vector2(-16, -10), new Vector2(130, 64));
            if (pointsLabel is not null) pointsLabel.fontSize = 40;
        }
        else
        {
            avatarFrame?.Set(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(16, 0), new Vector2(100, 100));
            userName?.Set(topLeft, new Vector2(1, 1), topLeft, new Vector2(134, -18), new Vector2(-134 - 216, 44));
            changeAvatar?.Set(bottomLeft, bottomLeft, bottomLeft, new Vector2(134, 20), new Vector2(176, 42));
            points?.Set(new Vector2(1, 0), new Vector2(1, 1), new Vector2(1, 0.5f), new Vector2(-20, 0), new Vector2(180, -24));
            if (pointsLabel is not null) pointsLabel.fontSize = Art.TypeScale.Points;
        }
    }
}
