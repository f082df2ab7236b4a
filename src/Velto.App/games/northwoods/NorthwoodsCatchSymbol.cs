using System.Numerics;
using Velto.Engine;

namespace Velto.App.Games.Northwoods;

/// <summary>
/// One symbol on the reel board. In the fishing look it is created above its place and falls
/// under the 2-D physics; the frame after it passes its place it is snapped onto it, frozen and
/// plays its landing sound. Its animations are named after <see cref="symbolName"/>: the win
/// animation is the bare name, the others add "_reveal", "_hide" and "_combo"; "Shake" waits for
/// a round and "Land" bobs it once as it lands.
/// </summary>
public class NorthwoodsCatchSymbol : Component
{
    public const string ShakeState = "Shake";
    public const string LandState = "Land";
    public const string RevealEnding = "_reveal";
    public const string HideEnding = "_hide";
    public const string ComboEnding = "_combo";

    /// <summary>A symbol that may fall moves only up and down and does not turn.</summary>
    public const RigidbodyConstraints2D Falling = RigidbodyConstraints2D.FreezePositionX | RigidbodyConstraints2D.FreezeRotation;
    /// <summary>A landed symbol is frozen.</summary>
    public const RigidbodyConstraints2D Landed = RigidbodyConstraints2D.FreezeAll;

    /// <summary>The symbol's server name and the base name of its animations.</summary>
    public string symbolName = "";
    public AudioSource? symbolAudioSource;
    /// <summary>Played on a win; may be absent.</summary>
    public AudioClip? mainAudio;
    /// <summary>Played when the symbol lands.</summary>
    public AudioClip? reelAudio;
    public Transform? boardPosition;
    /// <summary>Falling towards its place.</summary>
    public bool canMove;
    public Animator? anim;
    public Rigidbody2D? rigidbody;
    public BoxCollider2D? boxCollider;

    protected override void OnEnable()
    {
        rigidbody = GetComponent<Rigidbody2D>();
        boxCollider = GetComponent<BoxCollider2D>();
        if (boxCollider is not null) boxCollider.isTrigger = true;
    }

    protected override void Awake()
    {
        if (anim is null) Debug.LogWarning(name + " :: Anim is Null!");
        OrientationControls.Game.Symbol.OrientationCheck(gameObject);
    }

    protected override void Update()
    {
        if (!canMove || boardPosition is null) return;
        if (transform.position.Y >= boardPosition.position.Y) return;
        Land();
    }

    /// <summary>Puts a falling symbol on its place, frozen, with its landing sound and bob (what reduced motion does at once instead of the fall).</summary>
    public void Land()
    {
        if (!canMove || boardPosition is null) return;
        if (rigidbody is not null) rigidbody.velocity = Vector2.Zero;
        transform.position = boardPosition.position;
        PlayReelAudio();
        if (rigidbody is not null) rigidbody.constraints = Landed;
        Debug.Log(symbolName + " freeze");
        canMove = false;
        if (anim is not null && anim.HasState(LandState)) anim.Play(LandState, 0, 0f);
    }

    public void StartAnimation()
    {
        if (anim is null) return;
        anim.speed = 1;
        anim.Play(symbolName, 0, 0f);
    }

    /// <summary>Holds the current pose.</summary>
    public void StopAnimation()
    {
        if (anim is not null) anim.speed = 0;
    }

    public void ShowReveal() => anim?.Play(symbolName + RevealEnding);

    public void ShowHide() => anim?.Play(symbolName + HideEnding);

    public void ShowComboHit() => anim?.Play(symbolName + ComboEnding);

    public void ShakeSymbol()
    {
        if (anim is null) return;
        anim.Play(ShakeState);
        anim.speed = 1;
    }

    public void PlayMainAudio() => Play(mainAudio);

    public void PlayReelAudio() => Play(reelAudio);

    private void Play(AudioClip? clip)
    {
        if (clip is null || symbolAudioSource is null) return;
        symbolAudioSource.clip = clip;
        symbolAudioSource.Play();
    }

    public void SetBoardPosition(Transform pos) => boardPosition = pos;

    public void SetCanMove(bool status) => canMove = status;

    public bool GetCanMove() => canMove;

    public void Kill() => GameObject.Destroy(gameObject);

    /// <summary>Whether this symbol still exists (a fallen one is removed below the board).</summary>
    public static bool Alive(NorthwoodsCatchSymbol? symbol) => symbol is { destroyed: false, gameObject.destroyed: false };
}
