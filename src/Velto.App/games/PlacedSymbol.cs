using Velto.Engine;

namespace Velto.App.Games;

/// <summary>
/// A symbol that a symbol controller places on one of its places: its server name and the
/// animator of its win animation, frozen on its first frame until the animation is started.
/// </summary>
public abstract class PlacedSymbol : Component
{
    public string symbolName = "";
    public Animator? anim;

    /// <summary>Words of the log line when the animation starts and stops.</summary>
    protected abstract string startLogText { get; }
    protected abstract string stopLogText { get; }

    protected override void Awake()
    {
        if (anim is null)
        {
            Debug.Log("Anim is Null!");
            return;
        }
        anim.speed = 0;
    }

    public void StartAnimation()
    {
        Debug.Log(startLogText + symbolName);
        if (anim is not null) anim.speed = 1;
    }

    public void StopAnimation()
    {
        Debug.Log(stopLogText + symbolName);
        if (anim is not null) anim.speed = 0;
    }
}
