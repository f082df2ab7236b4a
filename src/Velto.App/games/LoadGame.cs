/*
 * Checks a scene name against the host's registered scenes and starts an asynchronous load only
 * when it is known; otherwise it logs a warning.
 */
using Velto.Engine;

namespace Velto.App.Games;

/// <summary>A scene button: <see cref="GameSelected"/> loads <see cref="sceneToLoad"/>.</summary>
public class LoadGame : Component
{
    public string sceneToLoad = "";

    public void GameSelected()
    {
        if (!host.scenes.IsRegistered(sceneToLoad))
        {
            Debug.LogWarning(name + " :: there is no scene '" + sceneToLoad + "' to load");
            return;
        }
        SceneManager.LoadSceneAsync(sceneToLoad);
    }
}
