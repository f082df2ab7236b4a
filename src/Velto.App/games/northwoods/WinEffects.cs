using System.Collections;
using System.Numerics;
using Velto.App.Art;
using Velto.Engine;

namespace Velto.App.Games.Northwoods;

/// <summary>
/// What a win looks and sounds like beyond its lines: sparkles from the winning symbols, more
/// for a bigger prize, a chime that rises with the prize, and for a big win one short shake of
/// the view. A prize is measured against the game's pay schedule, smallest to largest pay. With
/// reduced motion the view does not shake and the sparkles stand still where they light up.
/// </summary>
public class WinEffects : Component
{
    /// <summary>Prizes at this chime level or above shake the view.</summary>
    public const int BigWinLevel = 4;
    public const float ShakeSeconds = 0.45f;

    public ParticleSystem? sparkles;
    public AudioSource? chimeSource;
    /// <summary>What the big-win shake moves (the camera).</summary>
    public Transform? shakeTarget;
    public float shakeAmplitude = 0.14f;
    public PayoutController? payoutController;
    public string gameID = "";
    public int fewestSparkles = 10;
    public int mostSparkles = 150;
    private Routine? _shaking;
    private Vector3 _rest;

    /// <summary>The chime level of a prize: 0 for none, 1 for the smallest pay up to <see cref="VeltoSounds.ChimeLevels"/> for the largest.</summary>
    public int Level(int points)
    {
        if (points <= 0) return 0;
        var (smallest, largest) = payoutController?.Find(gameID)?.Range() ?? (0, 0);
        if (smallest <= 0 || largest <= smallest) return 1;
        var t = Math.Clamp(Math.Log(points / (double)smallest) / Math.Log(largest / (double)smallest), 0, 1);
        return 1 + (int)Math.Round(t * (VeltoSounds.ChimeLevels - 1));
    }

    /// <summary>Sparkles for the prize spread over the winning places, the chime, and the shake of a big win.</summary>
    public void Celebrate(int points, IReadOnlyList<Vector3> places)
    {
        var level = Level(points);
        if (level == 0) return;
        if (sparkles is not null && places.Count > 0)
        {
            var total = fewestSparkles + (mostSparkles - fewestSparkles) * (level - 1) / (VeltoSounds.ChimeLevels - 1);
            var each = Math.Max(1, total / places.Count);
            foreach (var at in places)
            {
                sparkles.transform.position = at;
                sparkles.Emit(each);
            }
        }
        if (chimeSource is not null && VeltoSounds.WinChime(host, level) is { } chime) chimeSource.PlayOneShot(chime);
        if (level >= BigWinLevel && !Motion.reduced && shakeTarget is not null && _shaking is not { isRunning: true }) _shaking = StartRoutine(Shake(shakeTarget));
    }

    protected override void OnDisable()
    {
        // A shake cut short leaves the view where it rests.
        if (_shaking is { isRunning: true } && shakeTarget is not null) shakeTarget.localPosition = _rest;
    }

    private IEnumerator Shake(Transform target)
    {
        var rest = _rest = target.localPosition;
        for (var t = 0f; t < ShakeSeconds; t += Time.deltaTime)
        {
            var fade = 1f - t / ShakeSeconds;
            var a = shakeAmplitude * fade * fade;
            target.localPosition = rest + new Vector3(a * MathF.Sin(t * 71f), a * MathF.Sin(t * 53f + 1.3f), 0);
            yield return null;
        }
        target.localPosition = rest;
    }
}
