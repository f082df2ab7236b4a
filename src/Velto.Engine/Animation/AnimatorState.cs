using System.Numerics;

namespace Velto.Engine;

/// <summary>
/// A named state of an animator: a clip of <see cref="length"/> seconds made of property tracks
/// and timed events. Build it fluently: <c>new AnimatorState("Shake", 0.5f, loop: true).Rotation(...)</c>.
/// </summary>
public sealed class AnimatorState
{
    private readonly List<AnimatorTrack> _tracks = new();
    private readonly List<(float time, Action<Animator> action)> _events = new();

    public string name { get; }
    /// <summary>Clip length in seconds.</summary>
    public float length { get; }
    public bool loop { get; }
    /// <summary>Playback speed of this state, multiplied with the animator's.</summary>
    public float speed { get; set; } = 1f;
    internal readonly List<AnimatorTransition> transitions = new();

    public AnimatorState(string name, float length, bool loop = false)
    {
        this.name = name;
        this.length = MathF.Max(0, length);
        this.loop = loop;
    }

    public IReadOnlyList<AnimatorTrack> tracks => _tracks;
    internal IReadOnlyList<(float time, Action<Animator> action)> events => _events;

    public AnimatorState Track(AnimatorTrack track) { _tracks.Add(track); return this; }

    /// <summary>A code track on the animator's object: it gets the seconds into the clip.</summary>
    public AnimatorState Track(Action<float> apply) => Track(new CustomTrack((_, t) => apply(t)));

    public AnimatorState Position(params Keyframe<Vector3>[] keys) => Track(Tracks.LocalPosition("", keys));
    public AnimatorState Position(string path, params Keyframe<Vector3>[] keys) => Track(Tracks.LocalPosition(path, keys));
    public AnimatorState Scale(params Keyframe<Vector3>[] keys) => Track(Tracks.LocalScale("", keys));
    public AnimatorState Scale(string path, params Keyframe<Vector3>[] keys) => Track(Tracks.LocalScale(path, keys));
    public AnimatorState Rotation(params Keyframe<float>[] keys) => Track(Tracks.LocalRotationZ("", keys));
    public AnimatorState Rotation(string path, params Keyframe<float>[] keys) => Track(Tracks.LocalRotationZ(path, keys));
    public AnimatorState Tint(params Keyframe<Color>[] keys) => Track(Tracks.Tint("", keys));
    public AnimatorState Tint(string path, params Keyframe<Color>[] keys) => Track(Tracks.Tint(path, keys));
    public AnimatorState Fade(params Keyframe<float>[] keys) => Track(Tracks.Alpha("", keys));
    public AnimatorState Fade(string path, params Keyframe<float>[] keys) => Track(Tracks.Alpha(path, keys));
    public AnimatorState Active(string path, params Keyframe<bool>[] keys) => Track(Tracks.Active(path, keys));

    /// <summary>Runs <paramref name="action"/> when playback passes <paramref name="time"/> seconds (every loop).</summary>
    public AnimatorState Event(float time, Action action) => Event(time, _ => action());

    public AnimatorState Event(float time, Action<Animator> action)
    {
        _events.Add((time, action));
        _events.Sort(static (a, b) => a.time.CompareTo(b.time));
        return this;
    }

    public override string ToString() => name;
}
