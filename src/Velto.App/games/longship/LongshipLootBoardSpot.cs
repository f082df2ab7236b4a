using System.Numerics;
using Velto.App.Games.Northwoods;
using Velto.Engine;

namespace Velto.App.Games.Longship;

/// <summary>
/// One shield spot of the norse boards: a place of the symbol grid (3 × 5) or of the free-play
/// board (4 × 4). It flashes as a symbol is revealed on it, glows along a win, and on the
/// free-play board shows a symbol or its letter of the bonus word on itself.
/// </summary>
public class LongshipLootBoardSpot : Component
{
    public const string RevealState = "freeplay_boardspot_reveal";
    public const string HideState = "freeplay_boardspot_hide";
    public const string WinState = "freeplay_boardspot_win";
    /// <summary>The grid spot's flash as its symbol comes or goes.</summary>
    public const string ReviewState = "bg_nwc_review";
    /// <summary>The grid spot's glow along a win line.</summary>
    public const string WinLineState = "bg_nwc_winline";

    /// <summary>The symbol on the spot.</summary>
    public NorthwoodsCatchSymbol? t;
    public Animator? animator;
    public float symbolScale = 1f;
    public int row;
    public int col;
    /// <summary>This spot's letter of the bonus word, so that every row and both diagonals spell it.</summary>
    public Prefab? varnLetter;

    /// <summary>A copy of <paramref name="symbol"/> appears on the spot with its reveal.</summary>
    public void RevealSymbol(Prefab symbol)
    {
        animator?.Play(RevealState, 0, 0f);
        // The spot's last symbol has been hidden; it goes as the new one comes.
        if (NorthwoodsCatchSymbol.Alive(t)) GameObject.Destroy(t!.gameObject);
        var go = GameObject.Instantiate(symbol);
        go.transform.SetParent(transform, false);
        go.transform.localPosition = Vector3.Zero;
        go.transform.localRotationZ = 0;
        go.transform.localScale = new Vector3(symbolScale, symbolScale, symbolScale);
        t = go.GetComponent<NorthwoodsCatchSymbol>();
        if (t is null)
        {
            Debug.LogWarning(name + " :: template '" + symbol.name + "' makes no symbol");
            GameObject.Destroy(go);
            return;
        }
        t.ShowReveal();
    }

    /// <summary>The spot's letter of the bonus word appears on it.</summary>
    public void RevealVARNSymbol()
    {
        if (varnLetter is null)
        {
            Debug.LogWarning(name + " :: no letter for this spot");
            return;
        }
        RevealSymbol(varnLetter);
    }

    public void HideSymbol()
    {
        if (NorthwoodsCatchSymbol.Alive(t)) t!.ShowHide();
        animator?.Play(HideState, 0, 0f);
    }

    public void ShowWin()
    {
        if (NorthwoodsCatchSymbol.Alive(t)) t!.StartAnimation();
        animator?.Play(WinState, 0, 0f);
    }

    /// <summary>The grid's flash on the spot as its symbol comes or goes.</summary>
    public void Review() => animator?.Play(ReviewState, 0, 0f);

    /// <summary>The grid's glow on the spot along a win.</summary>
    public void WinLine() => animator?.Play(WinLineState, 0, 0f);
}
