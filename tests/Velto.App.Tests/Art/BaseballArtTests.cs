/*
 * Checks the baseball skeletons and 3-D models against what a game needs from them: named clips,
 * slots and skins, bat and ball meeting at contact, events in the right order, and motions that
 * return to idle. The 2-D tests build skeleton data with Made and read positions with BoneAt,
 * which poses a new skeleton at a chosen time without running frames. The model tests instantiate
 * templates in a HeadlessHost and run frames, then inspect the renderer's last draw list or the
 * animator's state. A flight's last two characters name its swing, and several checks rely on
 * that.
 */
using System.Numerics;
using Velto.App.Art;
using Velto.Engine;

namespace Velto.App.Tests.Art;

public sealed class BaseballArtTests
{
    /// <summary>
    /// Builds all three skeletons inside h.Do, using the test's own host.
    /// </summary>
    private static (SkeletonData batter, SkeletonData pitcher, SkeletonData ball) Made(HeadlessHost h) =>
        h.Do(() => (BaseballSkeletons.Batter(h.host), BaseballSkeletons.Pitcher(h.host), BaseballSkeletons.Ball(h.host)));

    [Fact]
    public void Every_animation_the_game_plays_is_there_and_the_pitchers_body_hides_by_name()
    {
        using var h = new HeadlessHost();
        var (batter, pitcher, ball) = Made(h);
        // Batter and pitcher must both have every swing and its return clip, so that either name
        // can be played on the two together.
        foreach (var swing in BaseballSkeletons.Swings)
            foreach (var data in new[] { batter, pitcher })
            {
                Assert.NotNull(data.FindClip(swing));
                Assert.NotNull(data.FindClip(swing + BaseballSkeletons.ReturnSuffix));
            }
        Assert.NotNull(batter.FindClip(BaseballSkeletons.Idle));
        Assert.NotNull(pitcher.FindClip(BaseballSkeletons.Windup));
        // Both sides are sorted, so clip order does not matter, but a missing or extra ball clip
        // fails.
        Assert.Equal(BaseballSkeletons.BallFlights.OrderBy(n => n), ball.clips.Select(c => c.name).OrderBy(n => n));
        // Each flight's swing exists: "GroundBall_B1" goes with "B1", "miss_A2" with "A2".
        Assert.All(BaseballSkeletons.BallFlights, f => Assert.Contains(f[^2..], BaseballSkeletons.Swings));

        // With the 3-D model standing in, the pitcher's body goes and its shadow and dust stay.
        var sk = new Velto.Engine.Skeleton(pitcher);
        foreach (var slot in sk.slots) slot.hidden = slot.name.Contains("pitcher", StringComparison.Ordinal);
        Assert.Equal(new[] { "shadow", "dust" }, sk.slots.Where(s => !s.hidden).Select(s => s.name));
        // A lower bound on the hidden slots, so the body has to be made of many slots carrying
        // "pitcher" in their names.
        Assert.True(sk.slots.Count(s => s.hidden) >= 15);
    }

    /// <summary>Where a skeleton's bone is after a clip played to a time.</summary>
    private static Vector2 BoneAt(SkeletonData data, string clip, float time, string bone, Vector2 local = default)
    {
        // The order matters: the setup pose clears the starting point, the clip changes the local
        // pose, and only UpdateWorldTransform turns that into the world positions read below. With
        // the default local point the result is the bone's origin.
        var sk = new Velto.Engine.Skeleton(data);
        sk.SetToSetupPose();
        data.FindClip(clip)!.Apply(sk, time);
        sk.UpdateWorldTransform();
        return sk.FindBone(bone)!.LocalToWorld(local);
    }

    [Fact]
    public void The_bat_meets_the_ball_of_each_flight_at_contact_and_a_miss_swings_over_it()
    {
        using var h = new HeadlessHost();
        var (batter, _, ball) = Made(h);
        var t = BaseballSkeletons.ContactTime;
        foreach (var flight in BaseballSkeletons.BallFlights)
        {
            // The last two characters pick the swing: "GroundBall_B2" gives "B2".
            var swing = flight[^2..];
            // The sweet spot lies along the bat bone's own x axis, so it is passed as a local
            // point and turns with the bat.
            var sweet = BoneAt(batter, swing, t, "bat", new Vector2(BaseballArt.SweetSpot, 0));
            var at = BoneAt(ball, flight, t, "ball");
            // A2 is the miss: the bat must pass 0.2 to 0.8 units above the ball. Every other swing
            // must come within 0.05 units of it.
            if (swing == "A2") Assert.InRange(sweet.Y - at.Y, 0.2f, 0.8f);
            else Assert.True(Vector2.Distance(sweet, at) < 0.05f, $"{flight}: the bat's sweet spot is at {sweet}, the ball at {at}");
        }
        // Before the pitch arrives the ball is out by the mound, well away from the bat.
        Assert.True(BoneAt(ball, "GroundBall_B2", 0, "ball").X - BoneAt(batter, "B2", 0, "bat").X > 2f);
    }

    /// <summary>
    /// For each flight, the second value lists the events that must occur, in order and separated
    /// by spaces, and the third lists those that must not occur.
    /// </summary>
    [Theory]
    [InlineData("miss_A2", "caught", "contact")]
    [InlineData("GroundBall_B2", "contact land", "over")]
    [InlineData("FoulBall_B3", "contact land", "over")]
    [InlineData("FlyBallToOutfield_C1", "contact land", "over")]
    [InlineData("FlyBallToWarningTrack_C3", "contact land", "over")]
    [InlineData("GroundRuleDouble_C2", "contact land over", "")]
    [InlineData("HomeRunJustOverTheFence_C2", "contact over gone", "land")]
    [InlineData("HomeRunOverTheStadiumRoof_C1", "contact over gone", "land")]
    public void Each_flight_does_what_its_name_says_in_order(string flight, string happens, string never)
    {
        using var h = new HeadlessHost();
        var clip = Made(h).ball.FindClip(flight)!;
        var events = clip.events.Select(e => e.e.name).ToList();
        var expected = happens.Split(' ');
        // Events outside the expected list are ignored, and Distinct keeps the first of each name,
        // so contact, land, land still matches "contact land".
        Assert.Equal(expected, events.Where(expected.Contains).Distinct());
        // Dropping empty entries lets an empty list mean that nothing is forbidden.
        foreach (var e in never.Split(' ', StringSplitOptions.RemoveEmptyEntries)) Assert.DoesNotContain(e, events);
        Assert.InRange(clip.duration, BaseballSkeletons.ContactTime, 5f);
    }

    [Fact]
    public void A_roof_shot_flies_higher_than_a_ball_just_over_the_fence_and_flights_go_where_their_number_says()
    {
        using var h = new HeadlessHost();
        var ball = Made(h).ball;
        // Samples the ball's height every 0.05 seconds through the clip and keeps the greatest, so
        // the peak is approximate.
        float Highest(string flight)
        {
            var c = ball.FindClip(flight)!;
            var top = float.MinValue;
            for (var t = 0f; t < c.duration; t += 0.05f) top = MathF.Max(top, BoneAt(ball, flight, t, "ball").Y);
            return top;
        }
        // The flights compared share the C2 direction, so only the kind of hit differs. The roof
        // shot must peak more than one unit higher.
        Assert.True(Highest("HomeRunOverTheStadiumRoof_C2") > Highest("HomeRunJustOverTheFence_C2") + 1f);
        Assert.True(Highest("HomeRunJustOverTheFence_C2") > Highest("FlyBallToOutfield_C2"));
        // Left, centre and right field lie left to right across the picture.
        var lands = new[] { "C1", "C2", "C3" }.Select(v => BoneAt(ball, "FlyBallToOutfield_" + v, ball.FindClip("FlyBallToOutfield_" + v)!.events.First(e => e.e.name == "land").time, "ball").X).ToArray();
        // Each x is taken at the flight's first "land" event, so the comparison is of landing
        // places and not of where the clips end.
        Assert.True(lands[0] < lands[1] && lands[1] < lands[2], string.Join(", ", lands));
    }

    [Fact]
    public void The_away_skin_changes_the_uniform_and_keeps_the_bat()
    {
        using var h = new HeadlessHost();
        var sk = new Velto.Engine.Skeleton(Made(h).batter);
        // Looks up the slot's current attachment on each call, so the same function reads the
        // picture before and after the skin changes.
        string Picture(string slot) => ((RegionAttachment)sk.FindSlot(slot)!.attachment!).sprite.name;
        // Must be read before SetSkin, which replaces what the slots show.
        var home = (Picture("batter_torso"), Picture("batter_bat"));
        Assert.True(sk.SetSkin(BaseballSkeletons.AwaySkin));
        Assert.NotEqual(home.Item1, Picture("batter_torso"));
        Assert.Equal(home.Item2, Picture("batter_bat"));
    }

    [Fact]
    public void Every_model_template_stands_posed_in_the_3d_pass_and_its_bat_can_be_hidden()
    {
        using var h = new HeadlessHost();
        Assert.Null(BaseballModels.Template("Nobody"));
        var models = h.Do(() =>
        {
            var cam = new GameObject("Models").AddComponent<Camera3D>();
            // The models are viewed from the ballpark's own eye and target points, so they have to
            // be drawn from that view.
            cam.transform.position = Ballpark.Eye;
            cam.target = Ballpark.Target;
            return BaseballModels.Names.Select(n =>
            {
                var m = h.host.Instantiate(BaseballModels.Template(n)!);
                // Compares only the start of the name, so an instance may carry a suffix after its
                // template's name.
                Assert.Equal(n, m.name[..n.Length]);
                return m;
            }).ToList();
        });
        // The draw list exists only once a frame has been rendered.
        h.RunFrames(1);
        var list = h.renderer.last!;
        var drawn = list.meshes.ToArray();
        // Each model draws as 12 separate meshes. Adding or removing a body part changes this
        // number.
        Assert.Equal(BaseballModels.Names.Count * 12, drawn.Length);
        Assert.All(drawn, d => Assert.True(d.mesh.triangleCount > 0));
        // Each model is distinct: its own meshes, named after it.
        Assert.Equal(BaseballModels.Names.Count, drawn.Select(d => d.mesh.name.Split('/')[0]).Distinct().Count());

        // Single also checks that every model has exactly one renderer with the bat's name.
        var bats = h.Do(() => models.Select(m => m.GetComponentsInChildren<MeshRenderer>().Single(r => r.name == BaseballModels.BatPart)).ToList());
        h.Do(() => bats[0].gameObject.SetActive(false));
        h.RunFrames(1);
        // Hiding one model's bat removes exactly one mesh and leaves the other models' bats drawn.
        Assert.Equal(drawn.Length - 1, h.renderer.last!.meshes.Length);
    }

    [Fact]
    public void The_pitch_strides_forward_and_comes_back_and_both_plays_end_in_idle()
    {
        using var h = new HeadlessHost();
        var (pitcher, anim) = h.Do(() =>
        {
            // The model hangs under a placed parent, so its own localPosition shows just the
            // movement made by the animation.
            var place = new GameObject("PitcherLocation");
            var m = h.host.Instantiate(BaseballModels.Template("Bruin")!, place.transform);
            var a = m.GetComponent<Animator>()!;
            // The controller is assigned before Play, because the state being played belongs to
            // it.
            a.runtimeAnimatorController = BaseballModels.PitcherMotion(h.host);
            a.Play(BaseballModels.PlayState, 0f);
            return (m, a);
        });
        // A delegate rather than a value, so each call reads where the forearm is at that moment.
        var hand = () => h.Do(() => pitcher.transform.Find("Hips/Torso/ArmR/ForearmR")!.position);
        h.RunFor(BaseballModels.PitchRelease);
        Assert.True(h.Do(() => pitcher.transform.localPosition.Z) > 0.5f, "the stride carries the model forward");
        // At the release the throwing hand is out in front of the body and above the shoulders.
        Assert.True(hand().Z > 0.7f && hand().Y > 1.3f, $"hand at {hand()}");
        // Long enough after the release for the pitch to finish and the animator to move to idle
        // by itself.
        h.RunFor(1.5);
        Assert.True(h.Do(() => anim.GetCurrentStateInfo().IsName(BaseballModels.IdleState)));
        // Back at the starting place, to two decimals, so repeated pitches do not walk the model
        // forward.
        Assert.Equal(0f, h.Do(() => pitcher.transform.localPosition.Z), 2);

        // The same model then takes the batter's controller, so both motions must work on one set
        // of bones.
        h.Do(() =>
        {
            anim.runtimeAnimatorController = BaseballModels.BatterMotion(h.host);
            anim.Play(BaseballModels.PlayState, 0f);
        });
        h.RunFor(2);
        Assert.True(h.Do(() => anim.GetCurrentStateInfo().IsName(BaseballModels.IdleState)));
    }
}
