using System.Diagnostics.CodeAnalysis;
using Velto.App.Art;
using Velto.Engine;

namespace Velto.App.Lobby;

/// <summary>
/// A touchable 3-D avatar model of the baseball game: it plays its one animation on request,
/// shows or hides its bat, and tells the game when it is touched, with whether it is the
/// player's own model.
/// </summary>
public class AvatarController : Component, IPointerClickHandler
{
    public delegate void AvatarPressedHandler(bool isPlayerAvatar);

    public Animator? anim;
    public string avatarModelName = "";
    public GameObject? bat;
    public bool isPlayerAvatar;

    private static readonly HostEvent<AvatarPressedHandler> Pressed = new();

    /// <summary>Class-wide: a model was touched.</summary>
    [SuppressMessage("Style", "IDE1006", Justification = "Named as the rest of the system knows it")]
    public static event AvatarPressedHandler? OnAvatarPressed { add => Pressed.Add(value); remove => Pressed.Remove(value); }

    protected override void Awake() => anim ??= GetComponent<Animator>();

    /// <summary>Plays the model's swing or pitch from its start.</summary>
    public void PlayAnimation() => anim?.Play(BaseballModels.PlayState, 0f);

    public void HideBat() => bat?.SetActive(false);

    public void ShowBat() => bat?.SetActive(true);

    public void OnPointerClick(PointerEventData e)
    {
        Debug.Log("TOUCHED: " + avatarModelName);
        Pressed.listeners?.Invoke(isPlayerAvatar);
    }
}
