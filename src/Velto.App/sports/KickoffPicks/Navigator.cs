using Velto.Engine;

namespace KickoffPicks;

/// <summary>Leaves the screen for another scene.</summary>
public class Navigator : Component
{
    public void LoadScene(string scene) => SceneManager.LoadSceneAsync(scene);
}
