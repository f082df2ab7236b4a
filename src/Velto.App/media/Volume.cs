using System.Diagnostics.CodeAnalysis;
using Velto.App.Core;
using Velto.App.Media;

namespace VeltoTV;

/// <summary>
/// The TV stream's volume button. Until it knows the stream player's controls it looks for the
/// first stream player in the scene every frame, and once found puts the stored level on it.
/// </summary>
public class Volume : VolumeButton
{
    /// <summary>The stream player's control interface.</summary>
    [SuppressMessage("Style", "IDE1006", Justification = "Named as the rest of the system knows it")]
    public IStreamPlayer? Controls;

    public Volume() => PlayerPrefKey = PreferenceKeys.VeltoTVVolumeLevel;

    protected override void Update()
    {
        if (Controls is not null) return;
        Controls = host.FindObjectOfType<IStreamPlayer>();
        if (Controls is not null) SetLevel(ReadLevel());
    }

    protected override void Apply(float volume) => Controls?.SetVolume(volume);
}
