using Velto.App.Games;

namespace Velto.App.Pulltab;

/// <summary>Lays a ticket's symbols out on its four tabs; the screen opens on the four closed tabs.</summary>
public class NeonStripSymbolController : SymbolPlaces<NeonStripSymbol>
{
    public static readonly string[] Placeholders = { "p1", "p2", "p3", "p4" };

    public NeonStripSymbolController() => numSymbols = 4;

    protected override void Start() => SetSymbols(Placeholders, 0);
}
