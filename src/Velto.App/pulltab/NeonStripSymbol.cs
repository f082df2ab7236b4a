using Velto.App.Games;

namespace Velto.App.Pulltab;

/// <summary>One symbol of a pull-tab ticket: frozen when it is laid out, glowing while its ticket's win shows.</summary>
public class NeonStripSymbol : PlacedSymbol
{
    protected override string startLogText => "StartAnimation Called";
    protected override string stopLogText => "StopAnimation called";
}
