namespace Velto.Engine;

/// <summary>Something with a tint that animations and tweens can fade or recolour (sprites, UI graphics).</summary>
public interface IColorTarget
{
    Color color { get; set; }
}
