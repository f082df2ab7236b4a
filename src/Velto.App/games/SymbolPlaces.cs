using Velto.Engine;

namespace Velto.App.Games;

/// <summary>
/// Lays symbols out on fixed places: for each place the first template whose name is the
/// symbol's server name is copied onto it, animated when the symbols won. A name without a
/// template, or no name for a place, leaves the place empty.
/// </summary>
public abstract class SymbolPlaces<TSymbol> : Component where TSymbol : PlacedSymbol
{
    /// <summary>Templates; a template's name is the symbol name the server sends.</summary>
    public List<Prefab> symbolPrefabs = new();
    public List<Transform> symbolPositions = new();
    public int numSymbols;
    /// <summary>The symbols shown, one entry per place (null where the place is empty).</summary>
    public List<TSymbol?> displayedSymbols = new();

    public void SetSymbols(IReadOnlyList<string> symbols, int win)
    {
        HideAllSymbols();
        for (var i = 0; i < numSymbols; i++)
        {
            var name = i < symbols.Count ? symbols[i] : null;
            var template = name is null ? null : symbolPrefabs.FirstOrDefault(p => p.name == name);
            var place = i < symbolPositions.Count ? symbolPositions[i] : null;
            if (template is null || place is null)
            {
                displayedSymbols.Add(null);
                continue;
            }
            var made = GameObject.Instantiate(template, place);
            var symbol = made.GetComponent<TSymbol>();
            displayedSymbols.Add(symbol);
            if (win > 0) symbol?.StartAnimation();
        }
    }

    public void HideAllSymbols()
    {
        foreach (var s in displayedSymbols)
            if (s is not null) GameObject.Destroy(s.gameObject);
        displayedSymbols.Clear();
    }

    public void StartAllAnimations()
    {
        foreach (var s in displayedSymbols) s?.StartAnimation();
    }

    public void StopAllAnimations()
    {
        foreach (var s in displayedSymbols) s?.StopAnimation();
    }

    /// <summary>The names shown, place by place (null for an empty place).</summary>
    public IReadOnlyList<string?> ShownNames() => displayedSymbols.Select(s => s?.symbolName).ToList();
}
