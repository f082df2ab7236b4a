/*
 * Follows one symbol from its fall to its removal, with physics and component code working on the
 * same object. FallingSymbol.Update watches the height and pins the symbol once it reaches its
 * place; JumpOff later loosens it and pushes it up. It then falls past its old place into the zone
 * below, where FallenSymbolTrigger destroys it. The canMove flag ties the phases together: it
 * stays false after the landing, so the second fall is not caught.
 */
using System.Numerics;
using Velto.Engine;

namespace Velto.Engine.Tests.Physics;

/// <summary>A falling grid symbol: snaps onto its place and freezes, as the grid's symbols do.</summary>
internal sealed class FallingSymbol : Component
{
    public Vector3 place;
    public bool canMove = true;
    public int landings;

    protected internal override void Update()
    {
        var rb = GetComponent<Rigidbody2D>()!;
        // A step can carry the symbol past its place, so the test is for "at or below" and the
        // exact position is set afterwards. Without the canMove check, the symbol would snap back
        // when it falls past its place after the jump.
        if (!canMove || transform.position.Y > place.Y) return;
        rb.velocity = Vector2.Zero;
        transform.position = place;
        // Freezes both axes and turning. Clearing the velocity alone would not be enough, as
        // gravity would pull the symbol down again at the next step.
        rb.constraints = (RigidbodyConstraints2D)7;
        canMove = false;
        landings++;
    }

    public void JumpOff()
    {
        var rb = GetComponent<Rigidbody2D>()!;
        // Has to replace the full freeze, which would hold the symbol in place against the push.
        // Sideways movement and turning remain locked.
        rb.constraints = (RigidbodyConstraints2D)5;
        rb.gravityScale = 5;
        rb.AddForce(new Vector2(0, 350));
    }
}

/// <summary>Removes whatever falls into it.</summary>
internal sealed class FallenSymbolTrigger : Component, ITriggerHandler2D
{
    public void OnTriggerEnter2D(Collider2D other) => GameObject.Destroy(other.gameObject);
}

public class SymbolFallTests
{
    [Fact]
    public void A_symbol_falls_onto_its_place_freezes_then_jumps_off_and_is_removed_below_the_board()
    {
        using var h = new HeadlessHost();
        var symbol = h.Do(() =>
        {
            var bottom = new GameObject("FallenSymbolTrigger");
            bottom.transform.position = new Vector3(0, -12, 0);
            var zone = bottom.AddComponent<BoxCollider2D>();
            zone.size = new Vector2(40, 2);
            zone.isTrigger = true;
            bottom.AddComponent<FallenSymbolTrigger>();

            var go = new GameObject("fs");
            go.transform.position = new Vector3(1, 8, 0);
            var rb = go.AddComponent<Rigidbody2D>();
            rb.constraints = (RigidbodyConstraints2D)5;
            go.AddComponent<BoxCollider2D>().isTrigger = true;
            var s = go.AddComponent<FallingSymbol>();
            s.place = new Vector3(1, 2, 0);
            return s;
        });

        h.RunUntil(() => !symbol.canMove, 600, "symbol landed");
        // Gives a failed freeze a full second to show up, as a second landing or as a drift from
        // the exact position.
        h.RunFor(1);
        Assert.Equal(1, symbol.landings);
        Assert.Equal(new Vector3(1, 2, 0), h.Do(() => symbol.transform.position));

        h.Do(() => symbol.JumpOff());
        h.RunFrames(5);
        Assert.True(h.Do(() => symbol.transform.position.Y) > 2, "it jumps up first");
        // Exact equality is possible because sideways movement stays frozen during the jump.
        Assert.Equal(1f, h.Do(() => symbol.transform.position.X));
        h.RunUntil(() => symbol.gameObject.destroyed, 600, "symbol removed by the trigger");
        // The zone at the bottom has no rigid body, so the symbol's was the only one and the count
        // must drop to zero.
        Assert.Equal(0, h.Do(() => h.host.FindObjectsOfType<Rigidbody2D>().Count));
    }
}
