/*
 * Wires a small menu to two flags kept in the session manager's sessionData. Start launches one
 * routine that polls for the manager, and the button listeners are added only after it is found,
 * so their closures have a manager to work on. Each press of a flag's button flips the flag and
 * then rewrites that button's caption.
 */
using System.Collections;
using Velto.App.Core;
using Velto.Engine;

namespace Velto.App.Lobby;

/// <summary>
/// The testers' menu of builds with test features on: toggles for the session's auto-play and
/// auto-register flags. It waits for the session manager before it takes any press.
/// </summary>
public class SessionMenu : Component
{
    public const string AutoPlayLabel = "Auto-play: ";
    public const string AutoRegisterLabel = "Auto-register: ";

    public Button? toggleMenuButton;
    public Button? autoPlayButton;
    public Button? autoRegisterButton;
    public GameObject? menu;
    public SessionManager? sessionManager;
    public bool allowHacks;

    protected override void Start() => StartRoutine(FindSessionManager());

    private IEnumerator FindSessionManager()
    {
        yield return Wait.Seconds(1);
        // The assignment inside the condition leaves the found component in the field when the
        // loop ends. A missing object and an object without the component both count as not found.
        while ((sessionManager = GameObject.Find(SessionManager.ObjectName)?.GetComponent<SessionManager>()) is null)
        {
            Debug.Log("Did NOT find sessionManager...  trying again.....");
            yield return Wait.Seconds(3);
        }
        // Without allowHacks the routine ends here, so the buttons get no listeners and no
        // captions from it.
        if (!allowHacks) yield break;
        toggleMenuButton?.onClick.AddListener(() => menu?.SetActive(!menu.activeSelf));
        autoPlayButton?.onClick.AddListener(() =>
        {
            var s = sessionManager.sessionData;
            s.autoPlay = !s.autoPlay;
            Label(autoPlayButton, AutoPlayLabel, s.autoPlay);
        });
        autoRegisterButton?.onClick.AddListener(() =>
        {
            var s = sessionManager.sessionData;
            s.autoRegister = !s.autoRegister;
            Label(autoRegisterButton, AutoRegisterLabel, s.autoRegister);
        });
        Label(autoPlayButton, AutoPlayLabel, sessionManager.sessionData.autoPlay);
        Label(autoRegisterButton, AutoRegisterLabel, sessionManager.sessionData.autoRegister);
    }

    private static void Label(Button? button, string caption, bool on)
    {
        if (button?.GetComponentInChildren<Label>() is { } label) label.text = caption + (on ? "True" : "False");
    }
}
