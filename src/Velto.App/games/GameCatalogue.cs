namespace Velto.App.Games;

/// <summary>One tournament game: its name, the scene that plays it and the look of its spin.</summary>
public sealed record GameEntry(string gameID, string gameName, string sceneName, int rows, int columns, IReadOnlyList<string> symbols, int multiplier);

/// <summary>
/// The venue's tournament games as the app knows them. The tournament server keeps its own table
/// with the same rows; the two must agree, or a tournament would open the wrong scene.
/// </summary>
public static class GameCatalogue
{
    /// <summary>Five-reel games: six pictures, "w" wild, "fs" free-games scatter, "bonus" bonus scatter.</summary>
    public static readonly string[] ReelSymbols = { "p1", "p2", "p3", "p4", "p5", "p6", "w", "fs", "bonus" };

    /// <summary>The norse game's loot and gear, low to high, then its wild, free-games scatter and bonus scatter.</summary>
    public static readonly string[] NorseSymbols = { "coin", "axe", "horn", "helm", "hammer", "ship", "w", "fs", "bonus" };

    /// <summary>The journey game's bonus scatter is "t".</summary>
    public static readonly string[] JourneySymbols = { "p1", "p2", "p3", "p4", "p5", "p6", "w", "fs", "t" };

    /// <summary>The symbol grid game has no wild.</summary>
    public static readonly string[] GridSymbols = { "p1", "p2", "p3", "p4", "p5", "p6", "bonus", "fs" };

    public static readonly IReadOnlyList<GameEntry> Games = new GameEntry[]
    {
        new("29292901", "Northwoods Catch", "NorthwoodsCatch", 3, 5, ReelSymbols, 1),
        new("29292902", "Lucky Lure", "LuckyLure", 3, 5, ReelSymbols, 2),
        new("29292903", "Longship Loot", "LongshipLoot", 3, 5, NorseSymbols, 3),
        new("29292904", "Prize Voyage", "PrizeVoyage", 3, 5, JourneySymbols, 1),
        new("29292905", "Coin Tango", "CoinTango", 3, 5, ReelSymbols, 1),
        new("29292906", "Swingstar Derby", "Swingstar", 3, 5, ReelSymbols, 2),
        new("29292907", "Glimbo Bingo", "GlimboBingo", 3, 3, GridSymbols, 1),
    };

    public static GameEntry? Find(string gameID) => Games.FirstOrDefault(g => g.gameID == gameID);
}
