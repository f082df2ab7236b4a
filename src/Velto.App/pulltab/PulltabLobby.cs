using Velto.Engine;

namespace Velto.App.Pulltab;

/// <summary>
/// The pull-tab sign in the lobby: the device's pull-tab connection is opened when the lobby
/// shows, the sign shows while it is active, and a tap on it opens the pull-tab game.
/// </summary>
public class PulltabLobby : Component
{
    public PulltabComms? pulltabComms;
    /// <summary>The sign's button object (a child, so this component keeps watching while it is hidden).</summary>
    public GameObject? logo;
    public string gameScene = "";

    protected override void Start()
    {
        logo?.SetActive(false);
        pulltabComms?.StartComms();
    }

    protected override void Update()
    {
        var active = pulltabComms?.IsConnected() ?? false;
        if (logo is not null && logo.activeSelf != active) logo.SetActive(active);
    }

    public void OnLogoClick() => SceneManager.LoadSceneAsync(gameScene);
}
