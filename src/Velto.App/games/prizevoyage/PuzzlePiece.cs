using System.Collections;
using Velto.Engine;

namespace Velto.App.Games.PrizeVoyage;

/// <summary>
/// One piece of the shared puzzle board: a cover (<see cref="background"/>) over its part of the
/// picture. Uncovering it plays its animation (named after the piece) and fades the cover out;
/// the roulette flashes the cover in a colour and ticks as it passes.
/// </summary>
public class PuzzlePiece : Component
{
    public const float FlashSeconds = 0.1f;

    public string pieceName = "";
    public Image? background;
    public Animator? animator;
    public float revealDuration = 1f;
    /// <summary>The cover's picture as the piece was made.</summary>
    public Sprite? backgroundImg;
    public bool isRevealed;
    public AudioSource? pieceAudioSource;
    public AudioClip? revealedSound;
    public AudioClip? unrevealedSound;
    /// <summary>Shows who uncovered the piece (may be absent).</summary>
    public Label? ownerMark;

    private Routine? _fading;
    private Routine? _flashing;
    private Color _restColour = Color.White;

    protected override void Start()
    {
        backgroundImg = background?.sprite;
        if (background is not null) _restColour = background.color;
    }

    /// <summary>Uncovers the piece: its animation plays and the cover fades out over <see cref="revealDuration"/> seconds.</summary>
    public void RemovePiece()
    {
        isRevealed = true;
        if (animator is not null && animator.HasState(pieceName)) animator.Play(pieceName, 0, 0f);
        if (_fading is { isRunning: true }) _fading.Stop();
        _fading = StartRoutine(FadeCover());
    }

    private IEnumerator FadeCover()
    {
        for (var t = 0f; t < revealDuration; t += Time.deltaTime)
        {
            SetCoverAlpha(1f - t / revealDuration);
            yield return null;
        }
        SetCoverAlpha(0f);
    }

    /// <summary>Covered again, the cover fully shown.</summary>
    public void InitiatPiece()
    {
        if (_fading is { isRunning: true }) _fading.Stop();
        SetCoverAlpha(1f);
        isRevealed = false;
        if (ownerMark is not null) ownerMark.transform.parent?.gameObject.SetActive(false);
    }

    /// <summary>Marks the piece with the initial of the player who uncovered it.</summary>
    public void MarkOwner(string userId)
    {
        if (ownerMark is null) return;
        ownerMark.text = userId.Length > 0 ? userId[..1].ToUpperInvariant() : "";
        ownerMark.transform.parent?.gameObject.SetActive(userId.Length > 0);
    }

    public void PlaySound()
    {
        var clip = isRevealed ? revealedSound : unrevealedSound;
        if (clip is null || pieceAudioSource is null) return;
        pieceAudioSource.PlayOneShot(clip);
    }

    /// <summary>The cover takes the colour for a tenth of a second.</summary>
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Style", "IDE1006", Justification = "Arguments named as the rest of the system passes them, with a leading underscore")]
    public void Flash(Color _color)
    {
        if (background is null) return;
        if (_flashing is { isRunning: true }) _flashing.Stop();
        var alpha = background.color.a;
        background.color = _color.WithAlpha(alpha);
        _flashing = StartRoutine(Restore());
    }

    private IEnumerator Restore()
    {
        yield return Wait.Seconds(FlashSeconds);
        if (background is not null) background.color = _restColour.WithAlpha(background.color.a);
    }

    public bool IsRevealed() => isRevealed;

    private void SetCoverAlpha(float a)
    {
        if (background is not null) background.color = background.color.WithAlpha(a);
    }
}
