using System.Numerics;
using Velto.Engine;

namespace Velto.App.Art;

/// <summary>
/// One moment of a ballplayer, in the body's own space (facing right, the ground at y = 0,
/// about 2.4 units tall): where the hips are and how they turn, the lean of the spine and head,
/// where each foot and each hand is, and the bat's grip and angle. Legs and arms are bent to
/// reach feet and hands by <see cref="BaseballRig"/>.
/// </summary>
internal record struct BodyPose
{
    public Vector2 hips;
    public float hipsTurn;
    /// <summary>Spine and head directions in degrees (90 is upright, less leans forward).</summary>
    public float torso, head;
    public Vector2 farFoot, nearFoot;
    /// <summary>Foot turns in degrees (0 flat; positive lifts the heel).</summary>
    public float farFootTurn, nearFootTurn;
    public Vector2 farHand, nearHand;
    /// <summary>Where the elbows point (a direction), so each arm bends the right way.</summary>
    public Vector2 farElbow, nearElbow;
    public Vector2 grip;
    public float bat;
    /// <summary>The bat's drawn length as a share of its own: short while it points at or away from the camera.</summary>
    public float batLength;

    public static BodyPose Lerp(in BodyPose a, in BodyPose b, float t) => new()
    {
        hips = Vector2.Lerp(a.hips, b.hips, t),
        hipsTurn = Tween.Lerp(a.hipsTurn, b.hipsTurn, t),
        torso = Tween.Lerp(a.torso, b.torso, t),
        head = Tween.Lerp(a.head, b.head, t),
        farFoot = Vector2.Lerp(a.farFoot, b.farFoot, t),
        nearFoot = Vector2.Lerp(a.nearFoot, b.nearFoot, t),
        farFootTurn = Tween.Lerp(a.farFootTurn, b.farFootTurn, t),
        nearFootTurn = Tween.Lerp(a.nearFootTurn, b.nearFootTurn, t),
        farHand = Vector2.Lerp(a.farHand, b.farHand, t),
        nearHand = Vector2.Lerp(a.nearHand, b.nearHand, t),
        farElbow = Vector2.Lerp(a.farElbow, b.farElbow, t),
        nearElbow = Vector2.Lerp(a.nearElbow, b.nearElbow, t),
        grip = Vector2.Lerp(a.grip, b.grip, t),
        bat = Tween.Lerp(a.bat, b.bat, t),
        batLength = Tween.Lerp(a.batLength, b.batLength, t),
    };
}

/// <summary>A pose at a time of a clip, eased into the next.</summary>
internal readonly record struct PoseKey(float time, BodyPose pose, EaseFunction? ease = null);

/// <summary>
/// The bones of a ballplayer and the arithmetic that turns body poses into their turns: the
/// root places and scales the body (and mirrors it to face left), hips carry the spine, head,
/// arms and legs; arms and legs are bent by two-bone reach so hands and feet land where a pose
/// puts them. Clips are baked from a few poses into keys thirty times a second.
/// </summary>
internal sealed class BaseballRig
{
    public const float HipHeight = 1.0f;
    public const float Spine = 0.74f;
    public const float UpperArm = 0.36f;
    public const float Forearm = 0.36f;
    public const float Thigh = 0.52f;
    public const float Shin = 0.5f;
    public const float BatLength = 1.0f;
    private const float KeysPerSecond = 30f;

    private static readonly Vector2 SpineBase = new(0, 0.04f);
    // In the spine's space: x along the spine, y towards the back.
    private static readonly Vector2 FarShoulder = new(Spine - 0.07f, 0.05f);
    private static readonly Vector2 NearShoulder = new(Spine - 0.09f, -0.03f);
    private static readonly Vector2 FarHip = new(0.06f, -0.06f);
    private static readonly Vector2 NearHip = new(-0.06f, -0.06f);
    private static readonly Vector2 Neck = new(Spine + 0.02f, 0);

    private readonly string _p;
    private readonly bool _bat;

    public SkeletonData data { get; }

    public string Bone(string part) => _p + part;

    /// <summary>
    /// Adds the bones: <paramref name="prefix"/> names them (and their slots), <paramref name="place"/>
    /// and <paramref name="scale"/> put the body's feet in the world, <paramref name="mirror"/> makes it face left.
    /// </summary>
    public BaseballRig(SkeletonData data, string prefix, Vector2 place, float scale, bool mirror, bool bat)
    {
        this.data = data;
        _p = prefix;
        _bat = bat;
        data.AddBone(Bone("root"), null, place.X, place.Y, 0, mirror ? -scale : scale, scale);
        data.AddBone(Bone("hips"), Bone("root"), 0, HipHeight);
        // The shadow stays on the ground under the hips.
        data.AddBone(Bone("shadow"), Bone("root"));
        data.AddBone(Bone("torso"), Bone("hips"), SpineBase.X, SpineBase.Y, 90);
        data.AddBone(Bone("head"), Bone("torso"), Neck.X, Neck.Y);
        foreach (var (arm, shoulder) in new[] { ("far", FarShoulder), ("near", NearShoulder) })
        {
            data.AddBone(Bone(arm + "Upper"), Bone("torso"), shoulder.X, shoulder.Y, 180);
            data.AddBone(Bone(arm + "Fore"), Bone(arm + "Upper"), UpperArm);
            data.AddBone(Bone(arm + "Hand"), Bone(arm + "Fore"), Forearm);
        }
        foreach (var (leg, hip) in new[] { ("far", FarHip), ("near", NearHip) })
        {
            data.AddBone(Bone(leg + "Thigh"), Bone("hips"), hip.X, hip.Y, -90);
            data.AddBone(Bone(leg + "Shin"), Bone(leg + "Thigh"), Thigh);
            data.AddBone(Bone(leg + "Foot"), Bone(leg + "Shin"), Shin, 0, 90);
        }
        if (!bat) return;
        // The hands hold the grip; the bat hangs on it and may be drawn shorter without squeezing the hands.
        data.AddBone(Bone("grip"), Bone("root"));
        data.AddBone(Bone("bat"), Bone("grip"));
    }

    /// <summary>Every bone's local turn (and the hips' and bat's places) for a pose.</summary>
    public Dictionary<string, (float turn, Vector2 place)> Solve(in BodyPose p)
    {
        var o = new Dictionary<string, (float, Vector2)>(StringComparer.Ordinal)
        {
            [Bone("hips")] = (p.hipsTurn, p.hips),
            [Bone("shadow")] = (0, new Vector2(p.hips.X, 0)),
            [Bone("torso")] = (p.torso - p.hipsTurn, SpineBase),
            [Bone("head")] = (p.head - p.torso, Neck),
        };
        var spineAt = p.hips + Turn(SpineBase, p.hipsTurn);
        foreach (var (arm, shoulder, hand, elbow) in new[] { ("far", FarShoulder, p.farHand, p.farElbow), ("near", NearShoulder, p.nearHand, p.nearElbow) })
        {
            var s = spineAt + Turn(shoulder, p.torso);
            var (upper, fore) = Reach(s, hand, UpperArm, Forearm, elbow);
            o[Bone(arm + "Upper")] = (upper - p.torso, shoulder);
            o[Bone(arm + "Fore")] = (fore - upper, new Vector2(UpperArm, 0));
        }
        foreach (var (leg, hip, foot, footTurn) in new[] { ("far", FarHip, p.farFoot, p.farFootTurn), ("near", NearHip, p.nearFoot, p.nearFootTurn) })
        {
            var h = p.hips + Turn(hip, p.hipsTurn);
            // The ankle stands a little above the sole.
            var (thigh, shin) = Reach(h, foot + new Vector2(0, 0.06f), Thigh, Shin, new Vector2(1, 0.2f));
            o[Bone(leg + "Thigh")] = (thigh - p.hipsTurn, hip);
            o[Bone(leg + "Shin")] = (shin - thigh, new Vector2(Thigh, 0));
            o[Bone(leg + "Foot")] = (footTurn - shin, new Vector2(Shin, 0));
        }
        if (!_bat) return o;
        o[Bone("grip")] = (p.bat, p.grip);
        return o;
    }

    /// <summary>Bakes a clip from poses: keys of every bone thirty times a second, linear between them.</summary>
    public SkeletonClip Bake(string name, float duration, IReadOnlyList<PoseKey> poses, Func<float, BodyPose, BodyPose>? adjust = null)
    {
        var clip = data.AddClip(name, duration);
        var turns = new Dictionary<string, List<Keyframe<float>>>(StringComparer.Ordinal);
        var places = new Dictionary<string, List<Keyframe<Vector2>>>(StringComparer.Ordinal);
        var batScale = new List<Keyframe<Vector2>>();
        var steps = Math.Max(1, (int)MathF.Ceiling(duration * KeysPerSecond));
        // Thirty keys a second, and one at each pose so the poses themselves (the moment of contact) are met exactly.
        var times = Enumerable.Range(0, steps + 1).Select(i => duration * i / steps)
            .Concat(poses.Select(p => p.time).Where(t => t > 0 && t < duration))
            .OrderBy(t => t).Distinct().ToList();
        foreach (var t in times)
        {
            var pose = Sample(poses, t);
            if (adjust is not null) pose = adjust(t, pose);
            foreach (var (bone, (turn, place)) in Solve(pose))
            {
                var setup = data.FindBone(bone)!;
                if (!turns.TryGetValue(bone, out var tk)) turns[bone] = tk = new();
                tk.Add(Keyframe.At(t, Unwrap(tk, turn - setup.rotation)));
                if (bone == Bone("hips") || bone == Bone("grip") || bone == Bone("shadow"))
                {
                    if (!places.TryGetValue(bone, out var pk)) places[bone] = pk = new();
                    pk.Add(Keyframe.At(t, place - new Vector2(setup.x, setup.y)));
                }
            }
            if (_bat) batScale.Add(Keyframe.At(t, new Vector2(pose.batLength, 1)));
        }
        if (_bat) clip.Scale(Bone("bat"), batScale.ToArray());
        foreach (var (bone, keys) in turns) clip.Rotate(bone, keys.ToArray());
        foreach (var (bone, keys) in places) clip.Translate(bone, keys.ToArray());
        return clip;
    }

    /// <summary>The pose at a time: the poses either side, eased by the earlier one's easing.</summary>
    public static BodyPose Sample(IReadOnlyList<PoseKey> poses, float t)
    {
        if (t <= poses[0].time) return poses[0].pose;
        for (var i = 1; i < poses.Count; i++)
        {
            if (t > poses[i].time) continue;
            var a = poses[i - 1];
            var span = poses[i].time - a.time;
            return BodyPose.Lerp(a.pose, poses[i].pose, Ease.Apply(a.ease ?? Ease.InOutSine, span <= 0 ? 1 : (t - a.time) / span));
        }
        return poses[^1].pose;
    }

    /// <summary>The turn nearest the previous key, so a joint never spins the long way round between two keys.</summary>
    private static float Unwrap(List<Keyframe<float>> keys, float turn)
    {
        if (keys.Count == 0) return Wrap(turn);
        var last = keys[^1].value;
        while (turn - last > 180) turn -= 360;
        while (turn - last < -180) turn += 360;
        return turn;
    }

    private static float Wrap(float d)
    {
        d %= 360;
        if (d > 180) d -= 360;
        if (d < -180) d += 360;
        return d;
    }

    public static Vector2 Turn(Vector2 v, float degrees)
    {
        var a = degrees * MathF.PI / 180f;
        return new Vector2(v.X * MathF.Cos(a) - v.Y * MathF.Sin(a), v.X * MathF.Sin(a) + v.Y * MathF.Cos(a));
    }

    public static Vector2 Dir(float degrees) => Turn(Vector2.UnitX, degrees);

    public static float Angle(Vector2 v) => MathF.Atan2(v.Y, v.X) * 180f / MathF.PI;

    /// <summary>
    /// Two bones from <paramref name="from"/> reaching for <paramref name="to"/>: the directions of
    /// both in degrees, the joint between them bent towards <paramref name="bend"/>. Out of reach,
    /// the limb points straight at the target.
    /// </summary>
    public static (float first, float second) Reach(Vector2 from, Vector2 to, float a, float b, Vector2 bend)
    {
        var d = to - from;
        var dist = Math.Clamp(d.Length(), MathF.Abs(a - b) + 1e-3f, a + b - 1e-3f);
        var baseAngle = Angle(d);
        var cos = Math.Clamp((a * a + dist * dist - b * b) / (2 * a * dist), -1f, 1f);
        var spread = MathF.Acos(cos) * 180f / MathF.PI;
        var best = (first: 0f, second: 0f);
        var bestScore = float.NegativeInfinity;
        foreach (var sign in new[] { 1f, -1f })
        {
            var first = baseAngle + sign * spread;
            var joint = from + Dir(first) * a;
            var score = Vector2.Dot(joint - (from + to) / 2, bend);
            if (score <= bestScore) continue;
            bestScore = score;
            best = (first, Angle(to - joint));
        }
        return best;
    }
}
