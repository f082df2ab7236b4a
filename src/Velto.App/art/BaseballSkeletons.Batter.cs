/*
 * Builds the batter's skeleton and bakes its clips: an idle loop, then a swing and a return to the
 * stance for each swing name. MakeBatter sets up the rig, hangs pictures on the slots and hands
 * the rig lists of timed poses. The poses grow out of one another: Stance leads to Hit, SwingKeys
 * arranges the load and the finish around Hit, and ReturnKeys starts from the swing's last pose.
 * Hold puts the hands on the bat in each of them. The swings are timed around ContactTime, which
 * the ball's flights use too.
 */
using System.Numerics;
using Velto.Engine;
using static Velto.App.Art.BaseballRig;

namespace Velto.App.Art;

public static partial class BaseballSkeletons
{
    /// <summary>How tall the batter looks, in park metres (a cartoon hero's height).</summary>
    private const float BatterHeight = 2.05f;

    /// <summary>
    /// Back to front. The shadow must stay first, because MakeBatter skips one entry and BatterPart
    /// throws on "shadow"; any other name needs a case there. Keep this field above
    /// BatterOrderWrapped, whose initializer reads it: static fields are set in textual order.
    /// </summary>
    private static readonly string[] BatterOrder =
    {
        "shadow", "batter_farUpper", "batter_farFore", "batter_farThigh", "batter_farShin", "batter_farFoot", "batter_hips", "batter_torso",
        "batter_bat", "batter_nearThigh", "batter_nearShin", "batter_nearFoot", "batter_head", "batter_nearUpper", "batter_nearFore", "batter_hands", "swoosh",
    };

    /// <summary>The same, with the bat wrapped round behind the shoulders after a swing.</summary>
    private static readonly string[] BatterOrderWrapped = new[] { "shadow", "batter_bat" }.Concat(BatterOrder.Where(s => s is not ("shadow" or "batter_bat"))).ToArray();

    private static SkeletonData MakeBatter(Func<string, Sprite> sprites)
    {
        var d = new SkeletonData("batter") { defaultMix = 0.12f };
        var feet = Ballpark.ToWorld(Ballpark.BatterBox);
        var scale = BodyScale(Ballpark.BatterBox, BatterHeight);
        var rig = new BaseballRig(d, "", feet, scale, mirror: false, bat: true);
        // The ball's contact point in the batter's own coordinates. Feet, scale and mirror must be
        // the ones given to the rig, or the bat would meet the ball somewhere else than the flight
        // does.
        var contact = InBody(Contact, feet, scale, mirror: false);
        // One place serves all the swings: the grip of the middle 'C' hit, with the bat at 10
        // degrees. The swing clips key only the swoosh's colour.
        var swoosh = Hit('C', 2, contact).grip;
        d.AddBone("swoosh", "root", swoosh.X, swoosh.Y);

        var away = d.Skin(AwaySkin);
        Part(d, sprites, "shadow", "shadow", BaseballArt.GroundShadow);
        foreach (var slot in BatterOrder.Skip(1))
        {
            // Home pictures go in without a skin; an away picture is added to the same slot and
            // bone only where BatterPart gives one.
            var (bone, home, awayPart) = BatterPart(slot);
            Part(d, sprites, slot, bone, home);
            if (awayPart is not null) Part(d, sprites, slot, bone, awayPart, away, slot);
        }
        d.Skin(HomeSkin);
        // Hidden from the start, since only the swing clips give it a colour.
        d.FindSlot("swoosh")!.color = Color.White.WithAlpha(0);

        // Begins and ends in the stance, so it loops without a jump and follows on from the return
        // clips.
        rig.Bake(Idle, 2f, new PoseKey[]
        {
            new(0f, Stance()),
            new(1f, Hold(Stance() with { hips = new Vector2(0.01f, 0.885f), torso = 81.5f, grip = new Vector2(-0.1f, 1.76f), bat = 126f })),
            new(2f, Stance()),
        });
        foreach (var swing in Swings)
        {
            // A swing's name starts with its kind and a digit: "C2" gives 'C' and 2.
            var kind = swing[0];
            var variant = swing[1] - '0';
            var keys = SwingKeys(kind, variant, contact);
            var clip = rig.Bake(swing, keys[^1].time, keys);
            // The start of the swoosh's fade-in. For 'B' and 'C' this finds the whip key, 0.06 s
            // before contact; for a miss the whip is earlier, so it finds the hit key, 0.05 s
            // before.
            var hit = keys.First(k => k.time >= ContactTime - 0.06f).time;
            // The bat goes behind the body just after the wrap key, which comes 0.18 s after
            // contact, or 0.13 s for a miss.
            clip.DrawOrder((0f, null), (ContactTime + 0.2f, BatterOrderWrapped))
                .Color("swoosh", Keyframe.At(hit - 0.04f, Color.White.WithAlpha(0)), Keyframe.At(ContactTime, Color.White.WithAlpha(0.85f)),
                    Keyframe.At(ContactTime + 0.14f, Color.White.WithAlpha(0)))
                .Event(ContactTime, kind == 'A' ? "miss" : "contact");
            // Starting from the swing's last pose, with the bat still behind, lets the return take
            // over unseen; the bat changes order at 0.18 s, on its way down to the tap.
            var back = ReturnKeys(keys[^1].pose);
            rig.Bake(swing + ReturnSuffix, back[^1].time, back).DrawOrder((0f, BatterOrderWrapped), (0.18f, null));
            d.SetMix(swing, swing + ReturnSuffix, 0.15f);
        }
        return d;
    }

    private static (string bone, BonePicture home, BonePicture? away) BatterPart(string slot)
    {
        var h = BaseballArt.BatterHome;
        var a = BaseballArt.BatterAway;
        return slot switch
        {
            "batter_farUpper" => ("farUpper", h.upperArm, a.upperArm),
            "batter_nearUpper" => ("nearUpper", h.upperArm, a.upperArm),
            "batter_farFore" => ("farFore", h.forearm, null),
            "batter_nearFore" => ("nearFore", h.forearm, null),
            "batter_farThigh" => ("farThigh", h.thigh, a.thigh),
            "batter_nearThigh" => ("nearThigh", h.thigh, a.thigh),
            "batter_farShin" => ("farShin", h.shin, a.shin),
            "batter_nearShin" => ("nearShin", h.shin, a.shin),
            "batter_farFoot" => ("farFoot", h.foot, null),
            "batter_nearFoot" => ("nearFoot", h.foot, null),
            "batter_hips" => ("hips", h.hips, a.hips),
            "batter_torso" => ("torso", h.torso, a.torso),
            "batter_head" => ("head", h.head, a.head),
            "batter_bat" => ("bat", BaseballArt.BatPicture, null),
            "batter_hands" => ("grip", BaseballArt.BatterHandsHome, BaseballArt.BatterHandsAway),
            "swoosh" => ("swoosh", BaseballArt.Swoosh, null),
            _ => throw new ArgumentException(slot),
        };
    }

    /// <summary>Both hands on the handle, a hand's width apart, elbows down.</summary>
    private static BodyPose Hold(BodyPose p) => p with
    {
        nearHand = p.grip + Dir(p.bat) * 0.07f * MathF.Max(p.batLength, 0.3f),
        farHand = p.grip - Dir(p.bat) * 0.06f * MathF.Max(p.batLength, 0.3f),
        nearElbow = new Vector2(-0.3f, -1f),
        farElbow = new Vector2(0.4f, -1f),
    };

    /// <summary>Set in the box: knees bent, weight back, the bat up over the back shoulder.</summary>
    private static BodyPose Stance() => Hold(new BodyPose
    {
        hips = new Vector2(0, 0.9f),
        torso = 80f,
        head = 88f,
        farFoot = new Vector2(0.42f, 0),
        nearFoot = new Vector2(-0.44f, 0),
        grip = new Vector2(-0.06f, 1.74f),
        bat = 120f,
        batLength = 1f,
    });

    /// <summary>The moment of contact: the bat's sweet spot on the ball (for a miss, over it).</summary>
    private static BodyPose Hit(char kind, int variant, Vector2 contact)
    {
        // Variants 1, 2 and 3 give 17, 10 and 3 degrees for 'C', and -7, -14 and -21 for 'B'. The
        // grip is then set back from the target by the sweet spot's distance along this angle.
        var angle = kind switch { 'C' => 10f + (2 - variant) * 7f, 'B' => -14f + (2 - variant) * 7f, _ => 4f };
        var target = kind == 'A' ? contact + new Vector2(0, 0.3f) : contact;
        return Hold(Stance() with
        {
            hips = new Vector2(0.16f, 0.86f),
            hipsTurn = -4f,
            torso = 76f,
            head = 84f,
            farFoot = new Vector2(0.62f, 0),
            nearFootTurn = 15f,
            grip = target - Dir(angle) * BaseballArt.SweetSpot,
            bat = angle,
        });
    }

    /// <summary>
    /// A swing: the load (weight back, front foot up), the stride, the bat whipped round to the
    /// ball at <see cref="ContactTime"/>, the extension and the finish with the bat wrapped over
    /// the shoulder. Ground balls swing down, fly balls up; a miss swings early over the ball.
    /// </summary>
    private static PoseKey[] SwingKeys(char kind, int variant, Vector2 contact)
    {
        var stance = Stance();
        // Hold has to wrap each changed pose, because the hands are worked out from grip, bat and
        // batLength; a plain "with" would leave them on the old handle.
        var load = Hold(stance with { hips = new Vector2(-0.07f, 0.89f), torso = 83f, grip = new Vector2(-0.2f, 1.8f), bat = 128f, farFoot = new Vector2(0.26f, 0.13f), farFootTurn = -12f });
        var launch = Hold(load with { hips = new Vector2(0.05f, 0.87f), torso = 80f, grip = new Vector2(-0.22f, 1.62f), bat = 172f, batLength = 0.85f, farFoot = new Vector2(0.62f, 0), farFootTurn = 0 });
        var hit = Hit(kind, variant, contact);
        // The bat is drawn at 0.35 of its length while it comes round, which also brings the hands
        // closer: 0.13 * 0.35, about 0.05 apart.
        var whip = Hold(hit with { grip = Vector2.Lerp(launch.grip, hit.grip, 0.6f), bat = 95f, batLength = 0.35f, torso = 78f });
        var extend = Hold(hit with { grip = hit.grip + new Vector2(0.22f, 0.15f), bat = hit.bat + 40f, batLength = 0.8f, head = 86f });
        // Larger than the wrap's 120, so the angle keeps growing after the hit: 10, 50, 120, 192,
        // then 196 for the middle 'C' swing.
        var finishBat = kind switch { 'C' => 192f, 'B' => 160f, _ => 212f };
        var wrap = Hold(extend with { grip = new Vector2(0.3f, 1.62f), bat = 120f, batLength = 0.4f, torso = 88f, hipsTurn = -7f });
        var finish = Hold(wrap with
        {
            grip = new Vector2(0.12f, kind == 'B' ? 1.66f : 1.82f), bat = finishBat, batLength = 1f, torso = 93f, head = kind == 'C' ? 104f : 94f,
            hipsTurn = -8f, hips = new Vector2(0.18f, kind == 'A' ? 0.84f : 0.88f), nearFoot = new Vector2(-0.36f, 0.03f), nearFootTurn = 45f,
        });
        // A slight drift up to the end of the clip, so the finish doesn't freeze.
        var hold = Hold(finish with { grip = finish.grip + new Vector2(-0.03f, -0.03f), bat = finish.bat + 4f, torso = finish.torso + 1f });
        // A miss comes round early: the bat is past the ball before it arrives.
        var at = kind == 'A' ? ContactTime - 0.05f : ContactTime;
        // Times must rise, as the last one is taken for the clip's length. That needs ContactTime
        // above 0.59 (a miss whips 0.11 s before it, after the launch at 0.48) and below 1.12 (the
        // finish comes 0.38 s after it, before 1.5).
        return new PoseKey[]
        {
            new(0f, stance),
            new(0.26f, load),
            new(0.48f, launch, Ease.InQuad),
            new(at - 0.06f, whip, Ease.Linear),
            new(at, hit, Ease.Linear),
            new(at + 0.08f, extend, Ease.OutQuad),
            new(at + 0.18f, wrap, Ease.OutCubic),
            new(at + 0.38f, finish),
            new(1.5f, hold),
        };
    }

    /// <summary>Back to the box: the bat brought down to tap the plate, then raised over the shoulder again.</summary>
    private static PoseKey[] ReturnKeys(BodyPose from)
    {
        var stance = Stance();
        // Built on the stance, so the bat is back at full length here.
        var tap = Hold(stance with { hips = new Vector2(0.08f, 0.92f), torso = 74f, head = 80f, grip = new Vector2(0.32f, 1.12f), bat = -62f, farFoot = new Vector2(0.5f, 0) });
        return new PoseKey[] { new(0f, from), new(0.4f, tap), new(0.9f, stance) };
    }
}
