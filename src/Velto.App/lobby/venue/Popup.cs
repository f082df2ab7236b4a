using Velto.App.Art;
using Velto.App.Core;
using Velto.Engine;

namespace Velto.App.Lobby;

/// <summary>
/// The venue lobby's new-player and edit-player popups: the confirm button is usable only when
/// every field holds something, and a user id needs more than 2 characters.
/// </summary>
public class Popup : Component
{
    public const int MinUserIDLength = 3;

    /// <summary>The avatar pictures by name (the avatar menu's catalogue).</summary>
    public AvatarMenuController? avatarList;
    /// <summary>The popup's fields; the first is the user id.</summary>
    public List<InputField> inputFields = new();
    public Button? confirmButton;
    public RawImage? avatarImage;
    public bool isEditPopup;
    /// <summary>The object to hide.</summary>
    public GameObject? popup;
    public LobbyController? lobbyController;
    public string avatar = "";

    protected override void Start() => confirmButton?.onClick.AddListener(ValidateUserID);

    protected override void Update()
    {
        if (confirmButton is null) return;
        var filled = true;
        foreach (var field in inputFields) filled &= field.text.Length > 0;
        confirmButton.interactable = filled;
    }

    public void ValidateUserID()
    {
        var first = inputFields.Count > 0 ? inputFields[0] : null;
        if (first is not null && first.text.Length >= MinUserIDLength)
        {
            if (isEditPopup) lobbyController?.UpdateInfo();
            else lobbyController?.SaveNewInfo();
            (popup ?? gameObject).SetActive(false);
            return;
        }
        if (first is null) return;
        first.text = "";
        if (first.placeholder is Label placeholder) placeholder.color = Palette.Error;
    }

    /// <summary>The edit popup starts from the stored player.</summary>
    public void RestoreInfo()
    {
        if (!isEditPopup) return;
        if (inputFields.Count > 0) inputFields[0].text = PlayerPrefs.GetString(PreferenceKeys.UserID);
        avatar = PlayerPrefs.GetString(PreferenceKeys.Avatar);
        UpdateAvatar(avatar);
    }

    /// <summary>Shows the catalogue's picture of <paramref name="avatarName"/>.</summary>
    public void UpdateAvatar(string avatarName)
    {
        avatar = avatarName;
        if (avatarImage is null || avatarList is null) return;
        avatarList.ShowPicture(avatarImage, avatarName);
    }

    /// <summary>Blanks every field.</summary>
    public void Initialize()
    {
        foreach (var field in inputFields) field.text = "";
    }
}
