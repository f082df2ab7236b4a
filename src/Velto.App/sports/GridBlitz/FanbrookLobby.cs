using Velto.Engine;

namespace Velto.App.Sports;

/// <summary>The squares logo in the lobby: shown while the squares server has a game, and a tap on it opens the board.</summary>
public class FanbrookLobby : Component
{
    public GridBlitzComms? gridBlitzComms;
    /// <summary>The logo button's object (a child, so this component keeps watching while it is hidden).</summary>
    public GameObject? logo;

    protected override void Start() => logo?.SetActive(false);

    protected override void Update()
    {
        var available = gridBlitzComms?.IsGameAvailable() ?? false;
        if (logo is not null && logo.activeSelf != available) logo.SetActive(available);
    }

    public void OnLogoClick() => SceneManager.LoadSceneAsync(LoginFanbrook.MainScene);
}
