namespace Velto.House.Catalogue;

#pragma warning disable IDE1006 // wire records: their members are the keys on the wire
/// <summary>One tournament game of the venue: what it is called, which scene plays it and how its spin looks.</summary>
public sealed record GameEntry(
    string game_id,
    string title,
    string scene_name,
    int rows,
    int columns,
    string[] symbols,
    int multiplier,
    string type,
    int lobby_ordering)
{
    public string bingo_definition_id => "bingo-75-" + game_id;
    public string bingo_prize_id => "prize-" + game_id;
    public string slot_definition_id => $"slot-{rows}x{columns}-" + game_id;
}
#pragma warning restore IDE1006

/// <summary>
/// The venue's game table. The app carries its own copy (game id to scene, picture and multiplier);
/// this one is served as JSON at "/tournament/catalogue/games" so the two can be compared.
/// </summary>
public static class GameCatalogue
{
    /// <summary>Symbol names of the five-reel games; "w" is wild, "fs" scatters free games, "bonus" scatters a bonus.</summary>
    public static readonly string[] ReelSymbols = ["p1", "p2", "p3", "p4", "p5", "p6", "w", "fs", "bonus"];

    /// <summary>The norse game's loot and gear, low to high, then its wild, free-games scatter and bonus scatter.</summary>
    public static readonly string[] NorseSymbols = ["coin", "axe", "horn", "helm", "hammer", "ship", "w", "fs", "bonus"];

    /// <summary>The norse game, whose free games play on the 4 × 4 board of the bonus word.</summary>
    public const string NorseGame = "29292903";

    /// <summary>The journey game's bonus scatter is "t" (the app swaps it for "bonus" when the puzzle allows).</summary>
    public static readonly string[] JourneySymbols = ["p1", "p2", "p3", "p4", "p5", "p6", "w", "fs", "t"];

    /// <summary>The symbol grid game has no wild.</summary>
    public static readonly string[] GridSymbols = ["p1", "p2", "p3", "p4", "p5", "p6", "bonus", "fs"];

    public static readonly IReadOnlyList<GameEntry> Games =
    [
        new("29292901", "Northwoods Catch", "NorthwoodsCatch", 3, 5, ReelSymbols, 1, "BINGO_SLOT", 1),
        new("29292902", "Lucky Lure", "LuckyLure", 3, 5, ReelSymbols, 2, "BINGO_SLOT", 2),
        new(NorseGame, "Longship Loot", "LongshipLoot", 3, 5, NorseSymbols, 3, "BINGO_SLOT", 3),
        new("29292904", "Prize Voyage", "PrizeVoyage", 3, 5, JourneySymbols, 1, "BINGO_SLOT", 4),
        new("29292905", "Coin Tango", "CoinTango", 3, 5, ReelSymbols, 1, "BINGO_SLOT", 5),
        new("29292906", "Swingstar Derby", "Swingstar", 3, 5, ReelSymbols, 2, "BINGO_SLOT", 6),
        new("29292907", "Glimbo Bingo", "GlimboBingo", 3, 3, GridSymbols, 1, "BINGO_SLOT", 7),
    ];

    private static readonly Dictionary<string, GameEntry> ById = Games.ToDictionary(g => g.game_id, StringComparer.Ordinal);

    public static GameEntry? Find(string gameId) => ById.GetValueOrDefault(gameId);

    /// <summary>The table as it is served: one object per game with every column.</summary>
    public static object Json() => new
    {
        status = "ok",
        games = Games.Select(g => new
        {
            g.game_id,
            g.title,
            g.scene_name,
            g.rows,
            g.columns,
            g.symbols,
            g.multiplier,
            g.type,
            g.lobby_ordering,
            g.bingo_definition_id,
            g.bingo_prize_id,
            g.slot_definition_id,
        }),
    };
}
