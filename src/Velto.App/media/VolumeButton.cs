using System.Diagnostics.CodeAnalysis;
using Velto.App.Core;
using Velto.Engine;

namespace Velto.App.Media;

/// <summary>
/// A volume button with four steps, kept in the preference store across runs: each press steps
/// High → Off → Low → Medium → High, shows the step's picture and applies its volume.
/// </summary>
public abstract class VolumeButton : Component
{
    public enum Level { High = 0, Medium = 1, Low = 2, Off = 3 }


    /// <summary>The button's picture.</summary>
    [SuppressMessage("Style", "IDE1006", Justification = "Named as the rest of the system knows it")]
    public Image? Target;
    [SuppressMessage("Style", "IDE1006", Justification = "Named as the rest of the system knows it")]
    public Sprite? High;
    [SuppressMessage("Style", "IDE1006", Justification = "Named as the rest of the system knows it")]
    public Sprite? Medium;
    [SuppressMessage("Style", "IDE1006", Justification = "Named as the rest of the system knows it")]
    public Sprite? Low;
    [SuppressMessage("Style", "IDE1006", Justification = "Named as the rest of the system knows it")]
    public Sprite? Off;
    public Level currentLevel;
    [SuppressMessage("Style", "IDE1006", Justification = "Named as the rest of the system knows it")]
    public string PlayerPrefKey = "";

    public static float VolumeOf(Level level) => level switch
    {
        Level.High => 1f,
        Level.Medium => 0.66f,
        Level.Low => 0.33f,
        _ => 0f,
    };

    /// <summary>The stored text of a level: "High", "Medium", "Low" or "Off".</summary>
    public static string TextOf(Level level) => PreferenceKeys.VolumeLevels[(int)level];

    /// <summary>Any text but the four names reads as Off.</summary>
    public static Level Parse(string? text) => text switch
    {
        "High" => Level.High,
        "Medium" => Level.Medium,
        "Low" => Level.Low,
        _ => Level.Off,
    };

    public static Level Next(Level level) => level switch
    {
        Level.High => Level.Off,
        Level.Medium => Level.High,
        Level.Low => Level.Medium,
        _ => Level.Low,
    };

    public Level ReadLevel() => Parse(PlayerPrefs.GetString(PlayerPrefKey, PreferenceKeys.DefaultVolumeLevel));

    /// <summary>Shows the level's picture, applies its volume, and remembers and stores it.</summary>
    public void SetLevel(Level level)
    {
        if (Target is not null && SpriteOf(level) is { } sprite) Target.sprite = sprite;
        Apply(VolumeOf(level));
        currentLevel = level;
        PlayerPrefs.SetString(PlayerPrefKey, TextOf(level));
    }

    /// <summary>Bound to the button.</summary>
    public void VolumeUp() => SetLevel(Next(currentLevel));

    protected override void Start() => SetLevel(ReadLevel());

    protected override void OnEnable() => SetLevel(ReadLevel());

    /// <summary>Puts the volume (0 to 1) where this button's sound is.</summary>
    protected abstract void Apply(float volume);

    private Sprite? SpriteOf(Level level) => level switch
    {
        Level.High => High,
        Level.Medium => Medium,
        Level.Low => Low,
        _ => Off,
    };
}
