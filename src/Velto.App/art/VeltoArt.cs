using Velto.Engine;

namespace Velto.App.Art;

/// <summary>
/// Rasterises the app's atlases, each once per app instance, and registers their sprites. The
/// start atlas is made when the app starts; a screen loads its own atlas when it is built, so a
/// screen draws from one texture besides the start atlas's shadow and glow.
/// </summary>
public static class VeltoArt
{
    public const string StartAtlas = "atlas-start";
    public const string LobbyAtlas = "atlas-lobby";
    /// <summary>The fishing game's screen: its own pictures with the bingo board's and the leaderboard's.</summary>
    public const string NorthwoodsAtlas = "atlas-northwoods";
    /// <summary>The TV area's buttons and standby picture, on every screen that shows the TV.</summary>
    public const string MediaAtlas = "atlas-media";
    /// <summary>The squares board and the matchup bets.</summary>
    public const string SportsAtlas = "atlas-sports";
    /// <summary>The baseball game's ballpark and the parts of its batter, pitcher and ball.</summary>
    public const string BaseballAtlas = "atlas-baseball";
    /// <summary>The dance battle's stage and dancer parts (its frame, bingo board and leaderboard draw from the fishing game's atlas).</summary>
    public const string DanceAtlas = "atlas-dance";
    /// <summary>The neon signs of the bingo symbol screen and the pull-tab screen.</summary>
    public const string NeonAtlas = "atlas-neon";
    /// <summary>The journey game's chart, symbols, puzzle and trail (its screen uses the fishing game's atlas for the frame).</summary>
    public const string JourneyAtlas = "atlas-journey";
    /// <summary>The norse game's own pictures; its screen draws the game frame, the bingo board and the leaderboard from the fishing game's atlas.</summary>
    public const string LongshipAtlas = "atlas-longship";

    /// <summary>The widest atlas texture made (the lake's layers need two side by side).</summary>
    public const int MaxAtlasWidth = 2048;

    public static readonly IReadOnlyList<string> Atlases = new[] { StartAtlas, LobbyAtlas, NorthwoodsAtlas, MediaAtlas, SportsAtlas, BaseballAtlas, DanceAtlas, NeonAtlas, JourneyAtlas, LongshipAtlas };

    private static readonly HostLocal<HashSet<string>> Loaded = new(() => new HashSet<string>(StringComparer.Ordinal));

    /// <summary>The pictures of an atlas by its name.</summary>
    public static IReadOnlyList<Picture> PicturesOf(string atlas) => atlas switch
    {
        StartAtlas => StartArt.Pictures(),
        LobbyAtlas => LobbyArt.Pictures().Concat(SportsArt.LobbyPictures()).Concat(NeonArt.LobbyPictures()).ToList(),
        MediaAtlas => MediaArt.Pictures(),
        NorthwoodsAtlas => NorthwoodsArt.Pictures().Concat(BingoArt.Pictures()).Concat(LeaderboardArt.Pictures()).ToList(),
        SportsAtlas => SportsArt.Pictures(),
        BaseballAtlas => BaseballArt.Pictures(),
        DanceAtlas => DanceArt.Pictures(),
        LongshipAtlas => LongshipArt.Pictures(),
        NeonAtlas => NeonArt.Pictures(),
        JourneyAtlas => JourneyArt.Pictures(),
        _ => throw new ArgumentException($"No atlas is named '{atlas}'", nameof(atlas)),
    };

    public static Atlas Build(string atlas) => Atlas.Build(PicturesOf(atlas), atlas is NorthwoodsAtlas or BaseballAtlas or DanceAtlas or JourneyAtlas or LongshipAtlas ? MaxAtlasWidth : 1024);

    /// <summary>Makes the start atlas.</summary>
    public static void Load(EngineHost host) => Load(host, StartAtlas);

    /// <summary>Makes the named atlas unless this app instance has it already.</summary>
    public static void Load(EngineHost host, string atlas)
    {
        var loaded = Loaded.In(host);
        if (loaded.Contains(atlas)) return;
        Build(atlas).Register(host, atlas);
        loaded.Add(atlas);
    }
}
