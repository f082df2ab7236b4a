using Velto.Engine;

namespace Velto.App.Games;

/// <summary>Which scene plays a tournament game, with its lobby picture and points multiplier (a scene object per game).</summary>
public class GameDef : Component
{
    public string gameID = "";
    public string gameName = "";
    public string sceneName = "";
    public int multiplier;
    public string image = "";
    public Sprite? sprite;

    /// <summary>Fills the definition from the catalogue row.</summary>
    public GameDef From(GameEntry entry)
    {
        gameID = entry.gameID;
        gameName = entry.gameName;
        sceneName = entry.sceneName;
        multiplier = entry.multiplier;
        image = entry.sceneName;
        sprite = SpriteLibrary.Of(host).Get("game/" + entry.sceneName);
        return this;
    }
}

/// <summary>The scene's game definitions; the tournament lists look games up here by id.</summary>
public class GameDefList : Component
{
    public List<GameDef> games = new();

    public GameDef? Find(string gameID) => games.FirstOrDefault(g => g.gameID == gameID);

    /// <summary>
    /// One child definition per catalogue game whose scene this app has, as a scene that shows
    /// tournaments holds them: a tournament of a game the app cannot play is never offered.
    /// </summary>
    public void FillFromCatalogue()
    {
        foreach (var entry in GameCatalogue.Games)
        {
            if (!host.scenes.IsRegistered(entry.sceneName)) continue;
            var def = new GameObject(entry.gameName, transform).AddComponent<GameDef>();
            games.Add(def.From(entry));
        }
    }
}
