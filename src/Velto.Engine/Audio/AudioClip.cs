/*
 * Holds a sound's name, length and optional native object, fixed at construction; AudioSource
 * times playback against the length.
 */
namespace Velto.Engine;

/// <summary>A loaded sound.</summary>
public sealed class AudioClip
{
    public string name { get; }
    /// <summary>Length in seconds.</summary>
    public float length { get; }
    public object? native { get; }

    public AudioClip(string name, float length, object? native = null)
    {
        this.name = name; this.length = length; this.native = native;
    }
}
