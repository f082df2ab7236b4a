using Velto.Engine;

namespace Velto.App.Lobby;

/// <summary>One avatar of the picker's grid: its picture, the button that picks it and its name.</summary>
public class AvatarListItem : Component
{
    public RawImage? avatarImage;
    public Button? selectButton;
    public string avatarName = "";
    /// <summary>The ring around the picked avatar.</summary>
    public Image? selectedFrame;

    public void SetSelected(bool on)
    {
        if (selectedFrame is not null) selectedFrame.enabled = on;
    }
}
