using System.Numerics;
using Velto.Engine;

namespace Velto.App.Lobby;

/// <summary>
/// A player-name card that pops up and drops away. At start its body is pushed upward; it flies
/// through the zone "ProfileCollider" as a trigger and, once out of it on the way up, turns solid
/// and lands on it. <see cref="Remove"/> makes it a trigger again, so it falls through, and
/// destroys it after 2 seconds.
/// </summary>
public class ProfileController : Component, ITriggerHandler2D
{
    public const string ZoneName = "ProfileCollider";
    public static readonly Vector2 Push = new(0, 1000);

    public Label? playerName;
    /// <summary>Set once <see cref="Remove"/> was called.</summary>
    public bool removed;

    protected override void Start() => GetComponent<Rigidbody2D>()?.AddForce(Push);

    public void OnTriggerExit2D(Collider2D other)
    {
        if (removed || other.name != ZoneName) return;
        if (GetComponent<Rigidbody2D>() is { velocity.Y: > 0 } && GetComponent<BoxCollider2D>() is { } box) box.isTrigger = false;
    }

    public void SetPlayerName(string name)
    {
        if (playerName is not null) playerName.text = name;
    }

    public void Remove()
    {
        if (removed) return;
        removed = true;
        if (GetComponent<BoxCollider2D>() is { } box) box.isTrigger = true;
        GameObject.Destroy(gameObject, 2f);
    }
}
