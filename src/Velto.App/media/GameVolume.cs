using Velto.App.Core;
using Velto.Engine;

namespace Velto.App.Media;

/// <summary>The game sound's volume button: its level is the engine's master volume.</summary>
public class Volume : VolumeButton
{
    public Volume() => PlayerPrefKey = PreferenceKeys.GameVolumeLevel;

    protected override void Apply(float volume) => AudioListener.volume = volume;
}
