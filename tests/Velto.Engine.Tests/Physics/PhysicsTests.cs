/*
 * Checks the 2D physics by building objects in a HeadlessHost, letting virtual time run and
 * comparing motion and contact calls with worked figures. Body makes an object that the simulation
 * moves, and Zone makes a collider without a body, which stays where it is put. Probe records the
 * contacts of its object, while LandsOnZone changes its object during flight. Engine objects are
 * created and changed inside h.Do, and a physics step takes 0.02 s.
 */
using System.Numerics;
using Velto.Engine;

namespace Velto.Engine.Tests.Physics;

/// <summary>Records the contact calls its object gets.</summary>
internal sealed class Probe : Component, ITriggerHandler2D, ICollisionHandler2D
{
    /// <summary>
    /// All kinds of contact share one list, so comparing it checks their order as well, and a
    /// repeated call fails the test.
    /// </summary>
    public readonly List<string> calls = new();
    public void OnTriggerEnter2D(Collider2D other) => calls.Add("enter " + other.name);
    public void OnTriggerExit2D(Collider2D other) => calls.Add("exit " + other.name);
    public void OnCollisionEnter2D(Collision2D c) => calls.Add("hit " + c.collider.name);
}

/// <summary>Lands on the zone it flew up through, as the profile cards do.</summary>
internal sealed class LandsOnZone : Component, ITriggerHandler2D
{
    /// <summary>
    /// Only an exit while rising makes the card solid. It has then cleared the zone at the top, so
    /// its next contact is a landing and not an overlap.
    /// </summary>
    public void OnTriggerExit2D(Collider2D other)
    {
        if (other.name == "ProfileCollider" && GetComponent<Rigidbody2D>()!.velocity.Y > 0) GetComponent<BoxCollider2D>()!.isTrigger = false;
    }
}

public class PhysicsTests
{
    /// <summary>
    /// Without a size the box is 1 × 1, and the distances worked out in the tests rely on that half
    /// height of 0.5.
    /// </summary>
    private static (GameObject go, Rigidbody2D rb) Body(HeadlessHost h, string name, Vector3 at, bool trigger = false, Vector2? size = null) => h.Do(() =>
    {
        var go = new GameObject(name);
        go.transform.position = at;
        var rb = go.AddComponent<Rigidbody2D>();
        var box = go.AddComponent<BoxCollider2D>();
        box.size = size ?? Vector2.One;
        box.isTrigger = trigger;
        return (go, rb);
    });

    private static BoxCollider2D Zone(HeadlessHost h, string name, Vector3 at, Vector2 size, bool trigger = true) => h.Do(() =>
    {
        var go = new GameObject(name);
        go.transform.position = at;
        var box = go.AddComponent<BoxCollider2D>();
        box.size = size;
        box.isTrigger = trigger;
        return box;
    });

    [Theory]
    [InlineData(1f, RigidbodyType2D.Dynamic)]
    [InlineData(5f, RigidbodyType2D.Dynamic)]
    [InlineData(0f, RigidbodyType2D.Dynamic)]
    [InlineData(1f, RigidbodyType2D.Kinematic)]
    [InlineData(1f, RigidbodyType2D.Static)]
    public void Gravity_in_fixed_fiftieths_scaled_per_body(float gravityScale, RigidbodyType2D type)
    {
        using var h = new HeadlessHost();
        var (_, rb) = Body(h, "Symbol", Vector3.Zero);
        h.Do(() => { rb.gravityScale = gravityScale; rb.bodyType = type; });
        // The count is compared as a difference, so steps taken before this point do not matter.
        // One second at 0.02 s a step must add exactly 50.
        var steps0 = h.Do(() => h.host.GetSystem<Physics2DWorld>().stepCount);
        h.RunFor(1.0);
        Assert.Equal(50, h.Do(() => h.host.GetSystem<Physics2DWorld>().stepCount) - steps0);
        var g = type == RigidbodyType2D.Dynamic ? -9.81f * gravityScale : 0f;
        Assert.Equal(g, h.Do(() => rb.velocity.Y), 0.001f);
        // Velocity first, then position, every step: 1 + 2 + … + 50 steps of g·dt².
        Assert.Equal(g * 0.02f * 0.02f * 1275, h.Do(() => rb.position.Y), 0.001f);
    }

    /// <summary>
    /// As the rows show, 5 stops sideways movement and turning but lets the body fall, 2 stops only
    /// the fall, 7 stops all three and 0 stops nothing.
    /// </summary>
    [Theory]
    [InlineData(5, 0f, -1f, 0f)]
    [InlineData(7, 0f, 0f, 0f)]
    [InlineData(2, 3f, 0f, 90f)]
    [InlineData(0, 3f, -1f, 90f)]
    public void Constraint_bits_freeze_axes_and_turning(int bits, float expectX, float fallSign, float expectTurn)
    {
        using var h = new HeadlessHost();
        var (_, rb) = Body(h, "Symbol", Vector3.Zero);
        h.Do(() =>
        {
            rb.velocity = new Vector2(3, 0);
            rb.angularVelocity = 90;
            // With drag the turn would fall short of the 90 degrees expected after one second.
            rb.angularDrag = 0;
            rb.constraints = (RigidbodyConstraints2D)bits;
            rb.AddForce(new Vector2(0, 0), ForceMode2D.Impulse);
        });
        h.RunFor(1.0);
        Assert.Equal(expectX, h.Do(() => rb.position.X), 3);
        Assert.Equal(fallSign, MathF.Sign(h.Do(() => rb.position.Y)));
        Assert.Equal(expectTurn, h.Do(() => rb.rotation), 1);
    }

    [Fact]
    public void Impulse_changes_velocity_at_once_and_force_acts_over_one_step()
    {
        using var h = new HeadlessHost();
        var (_, rb) = Body(h, "Card", Vector3.Zero);
        h.Do(() => { rb.mass = 2; rb.AddForce(new Vector2(0, 350), ForceMode2D.Impulse); });
        // 350 / 2 = 175, read before any frame has run.
        Assert.Equal(175f, h.Do(() => rb.velocity.Y));

        h.Do(() => { rb.velocity = Vector2.Zero; rb.AddForce(new Vector2(0, 1000)); });
        // A plain force is only stored until the next physics step, so the velocity has not
        // changed yet.
        Assert.Equal(0f, h.Do(() => rb.velocity.Y));
        h.RunFrames(2);
        Assert.Equal(1, h.Do(() => h.host.GetSystem<Physics2DWorld>().stepCount));
        // The force acts for one step: 1000 / 2 × 0.02 = 10, less 0.1962 for gravity, gives
        // 9.8038.
        Assert.Equal(1000 / 2f * 0.02f - 9.81f * 0.02f, h.Do(() => rb.velocity.Y), 3);
        h.RunFrames(1);
        // A second step has run by now. It takes off gravity again but adds no force, giving
        // 9.6076, so a force is used up by the step that applies it.
        Assert.Equal(1000 / 2f * 0.02f - 9.81f * 0.04f, h.Do(() => rb.velocity.Y), 3);
    }

    [Fact]
    public void A_body_falling_through_a_trigger_enters_and_exits_once_on_both_sides()
    {
        using var h = new HeadlessHost();
        // This zone spans y from -3.5 to -2.5, so the symbol touches it at y = -2 and has left it
        // below y = -4. Two seconds of falling go far beyond that.
        var zone = Zone(h, "FallenSymbolTrigger", new Vector3(0, -3, 0), new Vector2(10, 1));
        var zoneProbe = h.Do(() => zone.gameObject.AddComponent<Probe>());
        var (go, _) = Body(h, "Symbol", Vector3.Zero, trigger: true);
        var symbolProbe = h.Do(() => go.AddComponent<Probe>());
        // Two shapes with no body never see each other.
        var wall = Zone(h, "Wall", new Vector3(4, -3, 0), new Vector2(1, 1), trigger: false);
        var wallProbe = h.Do(() => wall.gameObject.AddComponent<Probe>());

        h.RunFor(2.0);
        Assert.Equal(new[] { "enter Symbol", "exit Symbol" }, zoneProbe.calls);
        Assert.Equal(new[] { "enter FallenSymbolTrigger", "exit FallenSymbolTrigger" }, symbolProbe.calls);
        Assert.Empty(wallProbe.calls);
    }

    [Theory]
    [InlineData("destroy object")]
    [InlineData("disable body")]
    [InlineData("disable collider")]
    [InlineData("deactivate")]
    [InlineData("stop simulating")]
    public void Leaving_the_world_inside_a_trigger_calls_exit_at_once(string how)
    {
        using var h = new HeadlessHost();
        var zone = Zone(h, "Zone", Vector3.Zero, new Vector2(4, 4));
        var probe = h.Do(() => zone.gameObject.AddComponent<Probe>());
        var (go, rb) = Body(h, "Symbol", Vector3.Zero);
        // Without gravity the symbol stays in the middle of the zone, so the exit can only come
        // from the action under test.
        h.Do(() => rb.gravityScale = 0);
        h.RunFrames(3);
        Assert.Equal(new[] { "enter Symbol" }, probe.calls);
        h.Do(() =>
        {
            switch (how)
            {
                case "destroy object": GameObject.Destroy(go); break;
                case "disable body": rb.enabled = false; break;
                case "disable collider": go.GetComponent<BoxCollider2D>()!.enabled = false; break;
                case "deactivate": go.SetActive(false); break;
                default: rb.simulated = false; break;
            }
        });
        h.RunFrames(1);
        Assert.Equal(new[] { "enter Symbol", "exit Symbol" }, probe.calls);
        // Further steps must neither repeat the exit nor report a new enter.
        h.RunFrames(10);
        Assert.Equal(2, probe.calls.Count);
    }

    [Fact]
    public void A_card_flies_up_through_its_zone_then_lands_on_it()
    {
        using var h = new HeadlessHost();
        // A solid zone: the card, a trigger on its way up, passes through it and reports the overlap.
        var zone = Zone(h, "ProfileCollider", new Vector3(0, 2, 0), new Vector2(6, 1), trigger: false);
        var (card, rb) = Body(h, "Profile", Vector3.Zero, trigger: true);
        var probe = h.Do(() => { card.AddComponent<LandsOnZone>(); return card.AddComponent<Probe>(); });
        h.Do(() => rb.AddForce(new Vector2(0, 1000)));
        h.RunFor(4.0);
        // The zone's top is at 2.5; the card's half height is 0.5.
        Assert.Equal(3f, h.Do(() => rb.position.Y), 1);
        Assert.Equal(0f, h.Do(() => rb.velocity.Y), 3);
        // The second meeting is a "hit" and not an "enter", because the exit on the way up made
        // the card solid.
        Assert.Equal(new[] { "enter ProfileCollider", "exit ProfileCollider", "hit ProfileCollider" }, probe.calls);
        Assert.True(h.Do(() => zone.IsTouching(card.GetComponent<BoxCollider2D>()!)));
    }

    [Fact]
    public void Rotated_boxes_overlap_by_their_true_shape_and_points_are_found()
    {
        using var h = new HeadlessHost();
        var a = Zone(h, "Diamond", Vector3.Zero, new Vector2(2, 2));
        h.Do(() => a.transform.localRotationZ = 45);
        // The corner region of the upright box around the diamond is empty.
        Assert.Null(h.Do(() => Physics2D.OverlapPoint(new Vector2(0.9f, 0.9f))));
        // Turned by 45 degrees, the box reaches √2 ≈ 1.414 along the axes and holds the points
        // where |x| + |y| is at most that. So (1.3, 0) is inside, while (0.9, 0.9) with a sum of
        // 1.8 is outside.
        Assert.Same(a, h.Do(() => Physics2D.OverlapPoint(new Vector2(1.3f, 0))));
        // The nearest corner of this query box is (0.95, 0.95), with a sum of 1.9, so it misses
        // the diamond although it lies partly within the diamond's bounds. The next query starts
        // at x = 0.95 on the axis and hits.
        Assert.Empty(h.Do(() => Physics2D.OverlapBoxAll(new Vector2(1.2f, 1.2f), new Vector2(0.5f, 0.5f))));
        Assert.Single(h.Do(() => Physics2D.OverlapBoxAll(new Vector2(1.2f, 0), new Vector2(0.5f, 0.5f))));
        Assert.Equal(2 * MathF.Sqrt(2), h.Do(() => a.bounds.size.X), 3);
    }
}
