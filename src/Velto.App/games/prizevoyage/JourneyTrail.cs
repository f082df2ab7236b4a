using System.Numerics;
using Velto.Engine;

namespace Velto.App.Games.PrizeVoyage;

/// <summary>
/// The trail on the journey game's map: a traveller who walks one step along it for every play,
/// from the start to the last stop, with a landmark at each quarter of the plays that lights up
/// as the traveller reaches it.
/// </summary>
public class JourneyTrail : Component
{
    public const float StepSeconds = 0.8f;

    /// <summary>The traveller's token, moved along the trail.</summary>
    public RectTransform? traveller;
    /// <summary>Where the trail runs, from its start to its end, in units of its picture from the top-left.</summary>
    public List<Vector2> path = new();
    /// <summary>The picture's size in the same units: the traveller is anchored at its share of the trail's rectangle.</summary>
    public Vector2 pathSize = Vector2.One;
    /// <summary>The landmarks at a quarter, a half, three quarters and the end of the plays.</summary>
    public List<Graphic> landmarks = new();
    public Color landmarkDim = Color.White;
    public Color landmarkLit = Color.White;
    /// <summary>A step's sound (may be absent).</summary>
    public AudioSource? stepAudioSource;

    private float _shown = -1;
    private float _target;

    /// <summary>Puts the traveller where the plays made so far have brought them, without walking.</summary>
    public void Place(int plays, int numberOfGames)
    {
        var at = Share(plays, numberOfGames);
        if (_shown >= 0 && Math.Abs(at - _target) < 1e-4f) return;
        _target = at;
        if (_shown < 0) Show(_shown = at);
    }

    /// <summary>The traveller walks to the place of <paramref name="plays"/> plays.</summary>
    public void MoveTo(int plays, int numberOfGames)
    {
        _target = Share(plays, numberOfGames);
        if (_shown < 0) _shown = 0;
        if (stepAudioSource is { clip: not null }) stepAudioSource.Play();
    }

    protected override void Update()
    {
        if (_shown < 0 || Math.Abs(_shown - _target) < 1e-4f) return;
        var step = Time.deltaTime / StepSeconds / 10f;
        _shown = _shown < _target ? MathF.Min(_target, _shown + step) : MathF.Max(_target, _shown - step);
        Show(_shown);
    }

    private static float Share(int plays, int numberOfGames) => numberOfGames <= 0 ? 0 : Math.Clamp(plays / (float)numberOfGames, 0, 1);

    private void Show(float share)
    {
        if (traveller is not null && path.Count > 0)
        {
            var p = PointAt(share);
            var anchor = new Vector2(p.X / pathSize.X, 1 - p.Y / pathSize.Y);
            traveller.anchorMin = anchor;
            traveller.anchorMax = anchor;
        }
        for (var i = 0; i < landmarks.Count; i++)
            landmarks[i].color = share + 1e-4f >= (i + 1) / (float)landmarks.Count ? landmarkLit : landmarkDim;
    }

    /// <summary>The point a share of the way along the trail, by the length of its pieces.</summary>
    public Vector2 PointAt(float share)
    {
        if (path.Count == 1) return path[0];
        var total = 0f;
        for (var i = 0; i + 1 < path.Count; i++) total += Vector2.Distance(path[i], path[i + 1]);
        var want = total * Math.Clamp(share, 0, 1);
        for (var i = 0; i + 1 < path.Count; i++)
        {
            var length = Vector2.Distance(path[i], path[i + 1]);
            if (want <= length || i + 2 == path.Count)
                return length <= 0 ? path[i + 1] : Vector2.Lerp(path[i], path[i + 1], Math.Clamp(want / length, 0, 1));
            want -= length;
        }
        return path[^1];
    }
}
