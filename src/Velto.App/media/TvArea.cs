using Velto.Engine;

namespace Velto.App.Media;

/// <summary>The TV area of a screen and its parts, as <c>TvAreaParts.Add</c> built them.</summary>
public sealed class TvArea : Component
{
    public StreamPlayer? player;
    public StreamDisplay? display;
    public VeltoTV.VeltoTVConfig? config;
    public VeltoTV.Slideshow? slideshow;
    public VeltoTV.Volume? streamVolume;
    public Volume? gameVolume;
}
