using Velto.App.Art;
using Velto.Engine;

namespace Velto.App.Games.CoinTango;

/// <summary>Plays a dancer's moves on its skeleton: the bad dance, one of the three medium dances, the winner's move, or standing idle.</summary>
public class PlayerDance : Component
{
    public SkeletonAnimation? skeleton;
    public int danceIndex;
    /// <summary>The move that is on.</summary>
    public string danceName = DanceSkeletons.Bad;
    /// <summary>Whether a dance (not the idle sway) is on.</summary>
    public bool dancing { get; private set; }

    protected override void Start()
    {
        if (!dancing) Play(DanceSkeletons.Idle);
    }

    public void PlayBadAnimation()
    {
        danceIndex = 1;
        Dance(DanceSkeletons.Bad);
    }

    public void PlayMediumAnimation()
    {
        danceIndex = Rng.Range(1, 4);
        Dance(DanceSkeletons.Medium(danceIndex));
    }

    public void PlayLowAnimation() => PlayMediumAnimation();

    public void PlayHighAnimation() => PlayMediumAnimation();

    /// <summary>The winner's move, until the dancer is stopped.</summary>
    public void PlayWinAnimation() => Dance(DanceSkeletons.Win);

    public void StopDancing()
    {
        if (!dancing) return;
        dancing = false;
        Play(DanceSkeletons.Idle);
    }

    private void Dance(string move)
    {
        danceName = move;
        dancing = true;
        Play(move);
    }

    private void Play(string move)
    {
        if (skeleton?.skeletonData is null) return;
        skeleton.tracks.SetAnimation(0, move, loop: true);
    }
}
