namespace Velto.App.Games.Glimbo;

/// <summary>The 3 × 3 grid of the bingo symbol game, row by row.</summary>
public class GlimboBingoSymbolController : SymbolPlaces<GlimboBingoSymbol>
{
    /// <summary>The grid the screen opens on, row by row.</summary>
    public static readonly string[] StartGrid = { "p1", "p2", "p3", "p4", "p5", "p6", "bonus", "fs", "p1" };

    public GlimboBingoSymbolController() => numSymbols = 9;
}
