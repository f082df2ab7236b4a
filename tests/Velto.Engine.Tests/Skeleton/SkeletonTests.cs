/*
 * Checks skeletal animation from the bone arithmetic up to the sprites on the screen. Arm builds
 * the same small skeleton for all of them. The first tests pose a Skeleton directly, with no host,
 * by setting bones or applying a clip at a chosen time. The later ones use Rig, which puts the
 * skeleton on an object in a SceneKit scene, moves the clock in fixed steps and logs the track
 * events in heard. Most of their expected numbers follow from the clips in Swing and the step of
 * 0.25 s.
 */
using System.Numerics;
using Velto.Engine;
using Velto.Engine.Tests.Rendering;

namespace Velto.Engine.Tests.Skeleton;

public class SkeletonTests
{
    /// <summary>An arm: a body on the root, an upper arm, a forearm one unit out and a glove at the hand.</summary>
    private static SkeletonData Arm(Func<string, Sprite> sprite)
    {
        // Both links are one unit long, so the unposed hand is 2 units from the root. Sprites are
        // requested by attachment name, and the slot "pitcher_glove" shows the attachment "glove".
        var d = new SkeletonData("arm");
        d.AddBone("root");
        d.AddBone("upper", "root", rotation: 0);
        d.AddBone("lower", "upper", x: 1);
        d.AddBone("hand", "lower", x: 1);
        d.AddSlot("body", "root", "body");
        d.AddSlot("upper", "upper", "upper");
        d.AddSlot("lower", "lower", "lower");
        d.AddSlot("pitcher_glove", "hand", "glove");
        foreach (var (slot, att) in new[] { ("body", "body"), ("upper", "upper"), ("lower", "lower"), ("pitcher_glove", "glove") })
            d.Attach(slot, att, new RegionAttachment(sprite(att)));
        // The fist is available to the slot but is not its setup attachment, so it appears only
        // once a clip or a caller selects it.
        d.Attach("pitcher_glove", "fist", new RegionAttachment(sprite("fist")));
        return d;
    }

    /// <summary>
    /// Builds the sprites by hand, so that the pure arithmetic tests need no scene.
    /// </summary>
    private static SkeletonData Arm() => Arm(n => new Sprite(n, new Texture(1, 10, 10), new Rect(0, 0, 10, 10), new Vector2(0.5f, 0.5f)));

    /// <summary>
    /// In the third row the upper arm's turn puts the elbow at (0, 1), and the total of 180°
    /// carries the hand one unit back along x, to (-1, 1). In the last, the elbow is at (0, -1) and
    /// the forearm points up at 90°, which brings the hand back to the origin.
    /// </summary>
    [Theory]
    // upper turn, upper scale x, lower turn, hand offset → hand's origin in skeleton space
    [InlineData(0f, 1f, 0f, 2f, 0f)]
    [InlineData(90f, 1f, 0f, 0f, 2f)]
    [InlineData(90f, 1f, 90f, -1f, 1f)]
    [InlineData(0f, 2f, 0f, 4f, 0f)]
    // The parent's scale is applied before its turn, so a scaled and turned upper arm stretches along its own axis.
    [InlineData(90f, 2f, 0f, 0f, 4f)]
    [InlineData(-90f, 1f, 180f, 0f, 0f)]
    public void Bones_are_placed_by_their_parents_scale_then_turn_then_move(float upperTurn, float upperScale, float lowerTurn, float x, float y)
    {
        // The full name is needed because this test namespace also ends in Skeleton and would hide
        // the class.
        var s = new Velto.Engine.Skeleton(Arm());
        s.FindBone("upper")!.rotation = upperTurn;
        s.FindBone("upper")!.scaleX = upperScale;
        s.FindBone("lower")!.rotation = lowerTurn;
        // World values are worked out here from the local ones, so this has to come after the
        // changes and before reading the hand.
        s.UpdateWorldTransform();
        var hand = s.FindBone("hand")!.worldPosition;
        Assert.Equal(x, hand.X, 4);
        Assert.Equal(y, hand.Y, 4);
        Assert.Equal(upperTurn + lowerTurn, NormaliseTurn(s.FindBone("hand")!.worldRotation), 3);
    }

    /// <summary>
    /// Brings an angle into the range above -180 up to and including 180. For example 270 gives 810
    /// % 360 - 180 = -90, while 180 first gives -180 and is then turned back into 180, so a half
    /// turn has one form.
    /// </summary>
    private static float NormaliseTurn(float d) => (d % 360 + 540) % 360 - 180 is var n && n == -180 ? 180 : n;

    [Fact]
    public void Timelines_ease_between_keys_offset_the_setup_pose_and_step_attachments()
    {
        var d = Arm();
        // Setup values other than 0 and 1 show how keys combine with them: rotation keys are added
        // and scale keys multiplied.
        d.FindBone("upper")!.rotation = 10;
        d.FindBone("lower")!.scaleX = 2;
        // An ease belongs to the key that starts a stretch, so the way from 0 to 1 s is linear and
        // the way from 1 to 2 s uses OutQuad.
        var clip = d.AddClip("wave", 2f)
            .Rotate("upper", Keyframe.At(0f, 0f), Keyframe.At(1f, 90f, Ease.OutQuad), Keyframe.At(2f, 0f))
            .Translate("root", Keyframe.At(0.5f, new Vector2(0, 0)), Keyframe.At(1.5f, new Vector2(2, -4)))
            .Scale("lower", Keyframe.At(0f, Vector2.One), Keyframe.At(2f, new Vector2(0.5f, 3f)))
            .Color("upper", Keyframe.At(0f, Color.White), Keyframe.At(2f, Color.Black))
            .Attachment("pitcher_glove", (1f, "fist"), (1.5f, null));
        var s = new Velto.Engine.Skeleton(d);
        // At 0.5 s the rotation is 10 + 45 = 55 and the scale 2 × 0.875 = 1.75, while the root
        // waits at its first key. At 3 s, past the end, the last keys hold. The glove keeps its
        // setup attachment until the first key at 1 s, and a null key empties the slot.
        var cases = new (float t, float upper, Vector2 root, float lowerScaleX, float grey, string? glove)[]
        {
            (0f, 10f, Vector2.Zero, 2f, 1f, "glove"),
            (0.5f, 55f, Vector2.Zero, 1.75f, 0.75f, "glove"),
            (1f, 100f, new Vector2(1, -2), 1.5f, 0.5f, "fist"),
            // OutQuad from the key at 1 s: three quarters of the way back down at 1.5 s.
            (1.5f, 10f + 90f * 0.25f, new Vector2(2, -4), 1.25f, 0.25f, null),
            (3f, 10f, new Vector2(2, -4), 1f, 0f, null),
        };
        foreach (var (t, upper, root, lowerScaleX, grey, glove) in cases)
        {
            // Starting again from the setup pose keeps one case from leaking into the next, such
            // as a picture chosen by an earlier attachment key.
            s.SetToSetupPose();
            clip.Apply(s, t);
            Assert.Equal(upper, s.FindBone("upper")!.rotation, 3);
            Assert.Equal(root, new Vector2(s.FindBone("root")!.x, s.FindBone("root")!.y));
            Assert.Equal(lowerScaleX, s.FindBone("lower")!.scaleX, 3);
            Assert.Equal(grey, s.FindSlot("upper")!.color.r, 3);
            Assert.Equal(glove, s.FindSlot("pitcher_glove")!.attachmentName);
            Assert.Equal(glove is null, s.FindSlot("pitcher_glove")!.attachment is null);
        }
        // Linear easing is the default: the rotation a quarter in is halfway to the first key.
        s.SetToSetupPose();
        // A quarter of 40 is 10, added to the setup rotation of 10.
        d.AddClip("lin", 1f).Rotate("upper", Keyframe.At(0f, 0f), Keyframe.At(1f, 40f)).Apply(s, 0.25f);
        Assert.Equal(20f, s.FindBone("upper")!.rotation, 3);
    }

    [Fact]
    public void Skins_fall_back_to_the_default_skin_and_a_slot_keeps_what_code_set()
    {
        var d = Arm();
        var red = new Sprite("red-glove", new Texture(2, 10, 10), new Rect(0, 0, 10, 10), new Vector2(0.5f, 0.5f));
        // This skin covers the glove alone, so the upper arm's picture has to come from the
        // default skin.
        d.Skin("away").Set(d.FindSlot("pitcher_glove")!.index, "glove", new RegionAttachment(red));
        var s = new Velto.Engine.Skeleton(d);
        // An unknown name is refused with false, whereas null below is accepted and goes back to
        // the default skin.
        Assert.False(s.SetSkin("nobody"));
        Assert.True(s.SetSkin("away"));
        Assert.Same(red, ((RegionAttachment)s.FindSlot("pitcher_glove")!.attachment!).sprite);
        Assert.Equal("upper", s.FindSlot("upper")!.attachment!.name);
        Assert.True(s.SetSkin(null));
        Assert.Equal("glove", s.FindSlot("pitcher_glove")!.attachment!.name);

        // An attachment chosen by code outlasts a return to the setup pose, unlike one chosen by a
        // clip. A name that no skin has leaves the slot without a picture.
        s.FindSlot("pitcher_glove")!.SetAttachment("fist");
        s.SetToSetupPose();
        Assert.Equal("fist", s.FindSlot("pitcher_glove")!.attachmentName);
        s.FindSlot("pitcher_glove")!.SetAttachment("no such picture");
        Assert.Null(s.FindSlot("pitcher_glove")!.attachment);
    }

    // Tracks on the host clock -------------------------------------------------------------------

    private sealed class Rig : IDisposable
    {
        public readonly SceneKit kit = new();
        public readonly SkeletonAnimation anim;
        public readonly List<string> heard = new();
        public readonly Dictionary<string, Sprite> sprites = new();

        public Rig(Action<SkeletonData>? clips = null, double step = 0.25)
        {
            kit.h.step = step;
            // Keeps one sprite for each attachment name, which lets a test trace a drawn texture
            // back to its name.
            var d = Arm(n => sprites.TryGetValue(n, out var s) ? s : sprites[n] = kit.Sprite(1, 1, name: n));
            clips?.Invoke(d);
            anim = kit.h.Do(() =>
            {
                var a = new GameObject("Pitcher").AddComponent<SkeletonAnimation>();
                a.skeletonData = d;
                // These handlers are attached before a test can start a clip or add its own, so
                // the log has every event, ahead of whatever a later handler does.
                a.tracks.started += e => heard.Add($"start {e.animation.name}");
                a.tracks.completed += e => heard.Add($"complete {e.animation.name}");
                a.tracks.ended += e => heard.Add($"end {e.animation.name}");
                a.tracks.eventFired += (e, ev) => heard.Add($"event {ev.name}");
                return a;
            });
        }

        public T Do<T>(Func<T> f) => kit.h.Do(f);
        public void Do(Action f) => kit.h.Do(f);
        public void Run(int frames) => kit.h.RunFrames(frames);
        /// <summary>
        /// Reads the bone's local rotation. The setup rotations are 0, so this equals the value the
        /// clips give.
        /// </summary>
        public float Turn(string bone) => Do(() => anim.skeleton.FindBone(bone)!.rotation);
        public void Dispose() => kit.Dispose();
    }

    /// <summary>
    /// C1 turns the upper arm by 100° in a second, its return takes half a second, and idle moves
    /// the lower arm instead, so two tracks can be told apart by bone.
    /// </summary>
    private static void Swing(SkeletonData d)
    {
        d.AddClip("C1", 1f).Rotate("upper", Keyframe.At(0f, 0f), Keyframe.At(1f, 100f)).Event(0.5f, "contact");
        d.AddClip("C1_return", 0.5f).Rotate("upper", Keyframe.At(0f, 100f), Keyframe.At(0.5f, 0f));
        d.AddClip("idle", 1f).Rotate("lower", Keyframe.At(0f, 0f), Keyframe.At(0.5f, 20f), Keyframe.At(1f, 0f)).Event(0f, "breath");
    }

    [Fact]
    public void A_clip_that_does_not_loop_completes_once_and_holds_its_last_pose()
    {
        using var r = new Rig(Swing);
        r.Do(() => r.anim.tracks.SetAnimation(1, "C1", false));
        // Two steps reach 0.5 s: half of the turn, and exactly the time of the contact event,
        // which has to fire on that step.
        r.Run(2);
        Assert.Equal(50f, r.Turn("upper"), 3);
        Assert.Equal(new[] { "start C1", "event contact" }, r.heard);
        r.Run(10);
        Assert.Equal(100f, r.Turn("upper"), 3);
        Assert.Equal(new[] { "start C1", "event contact", "complete C1" }, r.heard);
        Assert.True(r.Do(() => r.anim.tracks.GetCurrent(1)!.isComplete));
    }

    [Fact]
    public void A_loop_completes_and_fires_its_keys_once_per_pass_even_when_a_frame_spans_passes()
    {
        using var r = new Rig(Swing);
        r.Do(() => r.anim.tracks.SetAnimation(0, "idle", true));
        r.Run(1);
        Assert.Equal(new[] { "start idle", "event breath" }, r.heard);
        Assert.Equal(10f, r.Turn("lower"), 3);
        // Five steps make 1.25 s: one pass has ended, the second has fired its key at 0, and the
        // pose is again that of 0.25 s, halfway to 20°.
        r.Run(4);
        Assert.Equal(2, r.heard.Count(h => h == "event breath"));
        Assert.Equal(1, r.heard.Count(h => h == "complete idle"));
        Assert.Equal(10f, r.Turn("lower"), 3);

        // One long frame of 2.25 s crosses two more pass ends and two more pass starts.
        r.kit.h.step = 2.25;
        // The time goes from 1.25 to 3.5 s, past the ends at 2 and 3. That makes 3 completions,
        // and 4 breaths from the starts at 0, 1, 2 and 3.
        r.Run(1);
        Assert.Equal(3, r.heard.Count(h => h == "complete idle"));
        Assert.Equal(4, r.heard.Count(h => h == "event breath"));
        Assert.Equal(3, r.Do(() => r.anim.tracks.GetCurrent(0)!.completions));
    }

    [Fact]
    public void A_queued_clip_follows_after_the_one_before_has_played_through_and_its_delay()
    {
        using var r = new Rig(Swing);
        r.Do(() =>
        {
            r.anim.tracks.SetAnimation(1, "C1", false);
            r.anim.tracks.AddAnimation(1, "C1_return", false, 0.5f);
        });
        // The one-second clip and the delay of 0.5 s end at 1.5 s, the sixth step, so after five
        // the first clip is still current.
        r.Run(5);
        Assert.Equal("C1", r.Do(() => r.anim.tracks.GetCurrent(1)!.animation.name));
        r.Run(1);
        Assert.Equal("C1_return", r.Do(() => r.anim.tracks.GetCurrent(1)!.animation.name));
        Assert.Equal(new[] { "start C1", "event contact", "complete C1", "end C1", "start C1_return" }, r.heard);
        r.Run(2);
        Assert.Equal(0f, r.Turn("upper"), 3);
        Assert.Equal("complete C1_return", r.heard[^1]);

        // Queued long after the last one finished, the next one starts on the next step.
        r.heard.Clear();
        r.Do(() => r.anim.tracks.AddAnimation(1, "C1", false, 0));
        r.Run(1);
        Assert.Equal(new[] { "end C1_return", "start C1" }, r.heard);
        // The new clip has already moved on by that whole step: 0.25 s of C1 is 25°.
        Assert.Equal(25f, r.Turn("upper"), 3);

        // On an empty track the delay counts from the call.
        r.Do(() => r.anim.tracks.AddAnimation(2, "idle", true, 0.5f));
        r.Run(1);
        // The waiting entry is already the track's current one, so started is what tells it from a
        // playing clip until the second step.
        Assert.False(r.Do(() => r.anim.tracks.GetCurrent(2)!.started));
        r.Run(1);
        Assert.True(r.Do(() => r.anim.tracks.GetCurrent(2)!.started));
    }

    [Fact]
    public void Setting_a_clip_drops_the_queue_and_blends_over_the_mix_time()
    {
        using var r = new Rig(d =>
        {
            Swing(d);
            d.SetMix("C1", "C1_return", 1f);
        });
        r.Do(() =>
        {
            r.anim.tracks.SetAnimation(1, "C1", false);
            r.anim.tracks.AddAnimation(1, "idle", false, 0);
        });
        r.Run(3);
        r.Do(() => r.anim.tracks.SetAnimation(1, "C1_return", false));
        Assert.Null(r.Do(() => r.anim.tracks.GetCurrent(1)!.next));
        // No frame has run since the change, so the bone still shows C1 at 0.75 s.
        Assert.Equal(75f, r.Turn("upper"), 3);
        // A quarter into the mix C1 (now at 100°) still weighs three quarters against the return (at 50°)…
        r.Run(1);
        // 100 × 0.75 + 50 × 0.25 = 87.5. The outgoing clip keeps playing during the mix.
        Assert.Equal(87.5f, r.Turn("upper"), 3);
        // …halfway, the return has ended at 0° and the two weigh the same.
        r.Run(1);
        Assert.Equal(50f, r.Turn("upper"), 3);
        // The outgoing clip ends when the mix is over, not when it is replaced; two more steps
        // complete the second of mixing.
        Assert.DoesNotContain("end C1", r.heard);
        r.Run(2);
        Assert.Equal(0f, r.Turn("upper"), 3);
        Assert.Contains("end C1", r.heard);
        Assert.DoesNotContain("start idle", r.heard);
    }

    [Fact]
    public void Time_scales_multiply_and_higher_tracks_pose_over_lower_ones()
    {
        using var r = new Rig(Swing);
        r.Do(() =>
        {
            // Idle moves 0.25 × 2 = 0.5 s in one step and reaches 20°. The entry's own 0.5 cancels
            // the 2 for C1, which moves 0.25 s and reaches 25°.
            r.anim.timeScale = 2;
            r.anim.tracks.SetAnimation(0, "idle", true);
            r.anim.tracks.SetAnimation(1, "C1", false)!.timeScale = 0.5f;
        });
        r.Run(1);
        Assert.Equal(20f, r.Turn("lower"), 3);
        Assert.Equal(25f, r.Turn("upper"), 3);
        r.Do(() => r.anim.tracks.timeScale = 0);
        r.Run(3);
        Assert.Equal(25f, r.Turn("upper"), 3);
        // Clearing the track works even while time is stopped: the next frame puts the arm back in
        // its setup pose and the end is reported.
        r.Do(() => r.anim.tracks.ClearTrack(1));
        r.Run(1);
        Assert.Equal(0f, r.Turn("upper"), 3);
        Assert.Contains("end C1", r.heard);
    }

    [Fact]
    public void Handlers_may_change_the_tracks_and_a_failing_one_is_logged()
    {
        using var r = new Rig(Swing);
        r.kit.h.ExpectError("complete handler of 'Pitcher'");
        r.Do(() =>
        {
            // The first handler replaces the clip while its completion is still being reported,
            // and the next one throws. The new clip must stay in place and the log must keep its
            // order.
            r.anim.tracks.completed += e =>
            {
                if (e.animation.name == "C1") r.anim.tracks.SetAnimation(1, "C1_return", false);
            };
            r.anim.tracks.completed += e => throw new InvalidOperationException("boom");
            r.anim.tracks.SetAnimation(1, "C1", false);
        });
        r.Run(4);
        Assert.Equal("C1_return", r.Do(() => r.anim.tracks.GetCurrent(1)!.animation.name));
        Assert.Equal(new[] { "start C1", "event contact", "complete C1", "end C1", "start C1_return" }, r.heard);
        // A missing clip name and a negative track number both give null instead of throwing.
        Assert.Null(r.Do(() => r.anim.tracks.SetAnimation(1, "HomeRun", false)));
        Assert.Null(r.Do(() => r.anim.tracks.AddAnimation(-1, "C1", false, 0)));
        Assert.Contains(r.kit.h.lines, l => l.Contains("'Pitcher' has no animation 'HomeRun'"));
    }

    [Fact]
    public void The_draw_list_holds_one_sprite_per_shown_slot_in_drawing_order()
    {
        using var r = new Rig(d => d.AddClip("swap", 1f)
            .DrawOrder((0.5f, new[] { "pitcher_glove", "body", "upper", "lower" }))
            .Color("body", Keyframe.At(0f, new Color(1, 1, 1, 0))));
        // Draws the scene and turns each sprite command back into its attachment name. First
        // throws if a texture is not one of the rig's.
        var order = () => r.kit.Draw().Where(c => c.kind == DrawKind.Sprite)
            .Select(c => r.sprites.First(s => s.Value.texture == c.texture).Key).ToArray();
        Assert.Equal(new[] { "body", "upper", "lower", "glove" }, order());

        Assert.True(r.Do(() => r.anim.skeleton.SetSlotHidden("pitcher_glove", true)));
        Assert.False(r.Do(() => r.anim.skeleton.SetSlotHidden("nobody", true)));
        Assert.Equal(new[] { "body", "upper", "lower" }, order());

        // Clips do not bring a hidden slot back; an invisible tint draws nothing; drawing order follows its keys.
        r.Do(() => r.anim.tracks.SetAnimation(0, "swap", false));
        r.Run(1);
        // With the glove hidden and the body fully transparent, the old and new orders look the
        // same here. Showing the glove again below reveals that it has moved to the front of the
        // list.
        Assert.Equal(new[] { "upper", "lower" }, order());
        r.Do(() => r.anim.skeleton.FindSlot("pitcher_glove")!.hidden = false);
        r.Run(1);
        Assert.Equal(new[] { "glove", "upper", "lower" }, order());
    }

    [Fact]
    public void Slot_sprites_are_carried_by_their_bone_and_the_object()
    {
        // A single key holds its value for the whole clip, so the arm is upright from the first
        // frame.
        using var r = new Rig(d => d.AddClip("raise", 1f).Rotate("upper", Keyframe.At(0f, 90f)));
        r.Do(() =>
        {
            r.anim.transform.position = new Vector3(1, 0, 0);
            r.anim.transform.localScale = new Vector3(2, 2, 1);
            r.anim.tracks.SetAnimation(0, "raise", false);
        });
        r.Run(1);
        // The glove's slot was added last and no clip reorders the slots, so the last sprite
        // command is the glove.
        var glove = r.kit.Draw().Last(c => c.kind == DrawKind.Sprite);
        // The hand is two units up the raised arm, doubled by the object's scale: (1, 4) in the world.
        var expected = r.Do(() => r.kit.camera.WorldToScreenPoint(new Vector3(1, 4, 0)));
        Assert.Equal(expected.X, glove.dest.x, 2);
        Assert.Equal(expected.Y, glove.dest.y, 2);
        // Screen y points down, so a turn of 90° in the world is -90° in the command.
        Assert.Equal(-90f, glove.rotation, 2);
        Assert.Equal(2 * r.kit.camera.pixelsPerUnit, glove.dest.width, 2);
        var b = r.Do(() => r.anim.bounds);
        // Upright, the one-unit sprites sit at heights 0, 0, 1 and 2 and cover -0.5..0.5 ×
        // -0.5..2.5. Doubled and moved by 1 in x, that is 0..2 × -1..5, with its centre at (1, 2).
        Assert.Equal(new Vector3(1, 2, 0), b.center);
        Assert.Equal(new Vector3(2, 6, 0), b.size);
    }
}
