using System.Numerics;

namespace Velto.Engine;

/// <summary>Animator tracks that turn model parts in three dimensions.</summary>
public static class ModelTracks
{
    /// <summary>
    /// Turns the part at <paramref name="path"/> by angles in degrees about x, y and z (applied
    /// z, then x, then y), eased between keys; the angles are interpolated as numbers.
    /// </summary>
    public static KeyframeTrack<Vector3> LocalEuler(string path, IEnumerable<Keyframe<Vector3>> keys) =>
        new(keys, Tween.Lerp, static (go, v) => go.transform.localRotation = Euler(v)) { path = path };

    /// <summary>The rotation of angles in degrees about x, y and z, applied z, then x, then y.</summary>
    public static Quaternion Euler(Vector3 degrees)
    {
        const float k = MathF.PI / 180f;
        return Quaternion.CreateFromYawPitchRoll(degrees.Y * k, degrees.X * k, degrees.Z * k);
    }

    /// <summary>Adds a 3-D turn of a part to a state.</summary>
    public static AnimatorState Turn(this AnimatorState state, string path, params Keyframe<Vector3>[] keys) =>
        state.Track(LocalEuler(path, keys));
}
