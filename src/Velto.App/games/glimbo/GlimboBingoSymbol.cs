namespace Velto.App.Games.Glimbo;

/// <summary>One symbol of the bingo symbol grid.</summary>
public class GlimboBingoSymbol : PlacedSymbol
{
    protected override string startLogText => "StartAnimation ";
    protected override string stopLogText => "StopAnimation ";
}
