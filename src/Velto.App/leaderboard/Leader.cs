using Velto.Engine;

namespace Velto.App.Leaderboard;

/// <summary>One leaderboard row: place, player name, points and avatar.</summary>
public class Leader : Component
{
    public Label? positionText;
    public Label? nameText;
    public Label? pointsText;
    public Image? label;
    public Image? avatar;
    public Sprite? defaultLabel;
    public Sprite? playerLabel;
    public Sprite? defaultAvatar;
    public RawImage? avatarRawImage;
}
