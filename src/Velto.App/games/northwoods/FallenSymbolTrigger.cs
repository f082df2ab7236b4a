using Velto.Engine;

namespace Velto.App.Games.Northwoods;

/// <summary>An invisible area below the board: whatever falls into it is removed.</summary>
public class FallenSymbolTrigger : Component, ITriggerHandler2D
{
    public void OnTriggerEnter2D(Collider2D other)
    {
        if (other.gameObject is { destroyed: false } fallen) GameObject.Destroy(fallen);
    }
}
