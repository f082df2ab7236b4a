/*
 * Builds the pitcher's skeleton and bakes its clips: an idle loop, the windup, then a throw and a
 * return for each swing name. The poses are variations of Set, and the clips join where they share
 * one: the windup ends in Cocked, where the throws begin, and the returns lead from a throw's last
 * pose back to Set, where the idle and the windup start. Time zero of a throw is the release, as
 * in the ball's flights, so the two have to start together for ContactTime to mean the same moment
 * in both.
 */
using System.Numerics;
using Velto.Engine;
using static Velto.App.Art.BaseballRig;

namespace Velto.App.Art;

public static partial class BaseballSkeletons
{
    /// <summary>
    /// In park metres; BodyScale turns it into the figure's size at the mound.
    /// </summary>
    private const float PitcherHeight = 2.0f;

    /// <summary>
    /// Back to front, with the ball drawn over the fist that holds it. The loop in MakePitcher
    /// takes in the whole list, so a new name needs a case in its switch or building the skeleton
    /// throws.
    /// </summary>
    private static readonly string[] PitcherOrder =
    {
        "shadow", "dust", "pitcher_farUpper", "pitcher_farFore", "pitcher_glove", "pitcher_farThigh", "pitcher_farShin", "pitcher_farFoot", "pitcher_hips",
        "pitcher_torso", "pitcher_nearThigh", "pitcher_nearShin", "pitcher_nearFoot", "pitcher_head", "pitcher_nearUpper", "pitcher_nearFore", "pitcher_fist", "pitcher_ball",
    };

    private static SkeletonData MakePitcher(Func<string, Sprite> sprites)
    {
        var d = new SkeletonData("pitcher") { defaultMix = 0.12f };
        var mound = Ballpark.Mound;
        var feet = Ballpark.ToWorld(mound);
        var scale = BodyScale(mound, PitcherHeight);
        // Mirrored, unlike the batter, so that poses for both can be written with the front foot
        // towards positive x while the two face each other.
        var rig = new BaseballRig(d, "", feet, scale, mirror: true, bat: false);
        // The dust rises where the front foot is planted. Cocked and FollowThrough both put that
        // foot at (0.8, 0); move one and the other has to follow.
        var stride = FollowThrough().farFoot;
        d.AddBone("dust", "root", stride.X, stride.Y);
        var p = BaseballArt.PitcherParts;
        foreach (var slot in PitcherOrder)
        {
            // The fist and the ball hang on the same bone, so the ball follows the hand until its
            // attachment is taken away.
            var (bone, picture) = slot switch
            {
                "shadow" => ("shadow", BaseballArt.GroundShadow),
                "dust" => ("dust", BaseballArt.Dust),
                "pitcher_farUpper" => ("farUpper", p.upperArm),
                "pitcher_nearUpper" => ("nearUpper", p.upperArm),
                "pitcher_farFore" => ("farFore", p.forearm),
                "pitcher_nearFore" => ("nearFore", p.forearm),
                "pitcher_glove" => ("farHand", BaseballArt.PitcherGlove),
                "pitcher_fist" => ("nearHand", BaseballArt.PitcherFist),
                "pitcher_ball" => ("nearHand", BaseballArt.BallInHand),
                "pitcher_farThigh" => ("farThigh", p.thigh),
                "pitcher_nearThigh" => ("nearThigh", p.thigh),
                "pitcher_farShin" => ("farShin", p.shin),
                "pitcher_nearShin" => ("nearShin", p.shin),
                "pitcher_farFoot" => ("farFoot", p.foot),
                "pitcher_nearFoot" => ("nearFoot", p.foot),
                "pitcher_hips" => ("hips", p.hips),
                "pitcher_torso" => ("torso", p.torso),
                "pitcher_head" => ("head", p.head),
                _ => throw new ArgumentException(slot),
            };
            Part(d, sprites, slot, bone, picture);
        }
        // Only the throws give the dust a colour, so it stays hidden in the other clips.
        d.FindSlot("dust")!.color = Color.White.WithAlpha(0);

        rig.Bake(Idle, 2.4f, new PoseKey[]
        {
            new(0f, Set()),
            new(1.2f, Set() with { hips = new Vector2(0, 0.955f), torso = 87f, head = 84f }),
            new(2.4f, Set()),
        });
        // The front knee comes up at 0.4 s, the foot reaches forward at 0.75 s and the clip ends
        // in Cocked. The ball is put back in the hand at the start, because a throw leaves that
        // slot empty.
        rig.Bake(Windup, 1.1f, new PoseKey[]
        {
            new(0f, Set()),
            new(0.4f, Set() with
            {
                hips = new Vector2(-0.05f, 1f), torso = 96f, head = 80f, farFoot = new Vector2(0.08f, 0.55f), farFootTurn = -35f,
                farHand = new Vector2(-0.02f, 1.62f), nearHand = new Vector2(-0.08f, 1.62f),
            }),
            new(0.75f, Set() with
            {
                hips = new Vector2(0.22f, 0.92f), torso = 88f, head = 82f, farFoot = new Vector2(0.6f, 0.12f), farFootTurn = -10f,
                farHand = new Vector2(0.62f, 1.45f), farElbow = new Vector2(0, -1), nearHand = new Vector2(-0.62f, 1.55f), nearElbow = new Vector2(0, -1),
            }, Ease.InQuad),
            new(1.1f, Cocked()),
        }).Attachment("pitcher_ball", (0f, "pitcher_ball"));
        foreach (var swing in Swings)
        {
            // Only the kind is used: the variants of one kind share the same throw and answer.
            var keys = ThrowKeys(swing[0]);
            // The ball leaves the hand at time 0, the moment the ball's own skeleton begins its
            // flight from the release point; any later and two balls would show.
            rig.Bake(swing, keys[^1].time, keys)
                .Attachment("pitcher_ball", (0f, null))
                .Color("dust", Keyframe.At(0f, Color.White.WithAlpha(0.9f)), Keyframe.At(0.5f, Color.White.WithAlpha(0)))
                .Scale("dust", Keyframe.At(0f, new Vector2(0.6f), Ease.OutCubic), Keyframe.At(0.5f, new Vector2(1.5f, 1.2f)))
                .Event(0f, "release");
            // Goes from the throw's last pose, through a step back with the front foot lifted, to
            // Set. The ball reappears at 0.6 s, between that step and the end.
            var back = new PoseKey[] { new(0f, keys[^1].pose), new(0.45f, Set() with { hips = new Vector2(0.25f, 0.97f), farFoot = new Vector2(0.35f, 0.1f) }), new(0.9f, Set()) };
            // The length is written out here and has to match the last key's time.
            rig.Bake(swing + ReturnSuffix, 0.9f, back).Attachment("pitcher_ball", (0f, null), (0.6f, "pitcher_ball"));
            d.SetMix(swing, swing + ReturnSuffix, 0.15f);
        }
        d.SetMix(Windup, Swings[0], 0);
        return d;
    }

    /// <summary>On the rubber, tall, the ball in the glove at the chest.</summary>
    private static BodyPose Set() => new()
    {
        hips = new Vector2(0, 0.97f),
        torso = 88f,
        head = 85f,
        farFoot = new Vector2(0.2f, 0),
        nearFoot = new Vector2(-0.22f, 0),
        farHand = new Vector2(0.2f, 1.45f),
        nearHand = new Vector2(0.14f, 1.42f),
        farElbow = new Vector2(0.3f, -1f),
        nearElbow = new Vector2(-0.2f, -1f),
    };

    /// <summary>The stride planted, the throwing arm up and back: the moment before the arm comes through.</summary>
    private static BodyPose Cocked() => Set() with
    {
        hips = new Vector2(0.34f, 0.85f), torso = 82f, head = 84f, farFoot = new Vector2(0.8f, 0), nearFoot = new Vector2(-0.22f, 0), nearFootTurn = 20f,
        farHand = new Vector2(0.6f, 1.38f), farElbow = new Vector2(0, -1), nearHand = new Vector2(-0.32f, 2.02f), nearElbow = new Vector2(-1f, -0.3f),
    };

    /// <summary>Just after the release: bent over the front leg, the throwing arm down across the body.</summary>
    private static BodyPose FollowThrough() => Set() with
    {
        hips = new Vector2(0.55f, 0.8f), torso = 56f, head = 70f, farFoot = new Vector2(0.8f, 0), nearFoot = new Vector2(-0.05f, 0.38f), nearFootTurn = 60f,
        farHand = new Vector2(0.25f, 1.2f), nearHand = new Vector2(0.75f, 0.72f), nearElbow = new Vector2(0.3f, 1f),
    };

    /// <summary>The throw from the release, then the pitcher's answer to what the batter did.</summary>
    private static PoseKey[] ThrowKeys(char kind)
    {
        // Made from Cocked, so both feet stay planted while the hand whips 1.3 forward, from x
        // -0.32 to 0.98, in 0.06 s.
        var release = Cocked() with { torso = 66f, head = 76f, nearHand = new Vector2(0.98f, 1.68f), nearElbow = new Vector2(0, 1f), hips = new Vector2(0.45f, 0.83f) };
        // The back foot comes up level with the ground again after the follow-through. The answers
        // below leave the feet alone, so the pitcher reacts without sliding.
        var ready = Set() with { hips = new Vector2(0.55f, 0.88f), torso = 80f, farFoot = new Vector2(0.82f, 0), nearFoot = new Vector2(0.28f, 0), farHand = new Vector2(0.85f, 1.32f), nearHand = new Vector2(0.6f, 1.3f) };
        var answer = kind switch
        {
            // A swing and a miss: a fist pumped.
            'A' => ready with { torso = 92f, head = 95f, nearHand = new Vector2(0.62f, 1.95f), nearElbow = new Vector2(1f, -0.5f) },
            // A grounder: down low, the glove on the dirt.
            'B' => ready with { hips = new Vector2(0.62f, 0.58f), torso = 46f, head = 60f, farHand = new Vector2(1.15f, 0.18f), nearHand = new Vector2(0.95f, 0.4f) },
            // Up in the air: turned to watch it go.
            _ => ready with { torso = 96f, head = 128f, farHand = new Vector2(0.62f, 1.1f), nearHand = new Vector2(0.42f, 1.12f), farElbow = new Vector2(1f, 0), nearElbow = new Vector2(-1f, 0) },
        };
        // The answer waits until 0.35 s after contact, so the pitcher never reacts before the bat
        // has met or missed the ball. Its time must fall between 0.55 and 1.8, which holds for a
        // ContactTime between 0.2 and 1.45. The last key sets the clip's length and turns the head
        // by 2 degrees, so the hold keeps moving.
        return new PoseKey[]
        {
            new(0f, Cocked(), Ease.InQuad),
            new(0.06f, release, Ease.OutQuad),
            new(0.25f, FollowThrough()),
            new(0.55f, ready),
            new(ContactTime + 0.35f, answer),
            new(1.8f, answer with { head = answer.head + 2f }),
        };
    }
}
