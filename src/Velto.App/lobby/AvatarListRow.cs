using Velto.Engine;

namespace Velto.App.Lobby;

/// <summary>A row of the avatar picker's grid: five items, shown as they are filled.</summary>
public class AvatarListRow : Component
{
    public const int PerRow = 5;

    public AvatarListItem[] avatars = Array.Empty<AvatarListItem>();
}
