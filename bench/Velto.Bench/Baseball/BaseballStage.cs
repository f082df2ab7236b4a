using System.Numerics;
using Velto.App.Art;
using Velto.Engine;

namespace Velto.Bench.Baseball;

/// <summary>
/// The ballpark with its three skeletons (batter, pitcher, ball) on the park picture, a 3-D pass
/// over the park with the two avatar models standing at the plate and on the mound: what the
/// baseball game's field holds, for screenshots and benchmarks.
/// </summary>
public sealed class BaseballStage
{
    public SkeletonAnimation batter = null!, pitcher = null!, ball = null!;
    public Camera3D view = null!;
    public GameObject? playerModel, pitcherModel;

    public static BaseballStage Build(EngineHost host, bool models = true) => host.Build(() =>
    {
        var s = new BaseballStage();
        var cam = new GameObject("Main Camera") { tag = "MainCamera" }.AddComponent<Camera>();
        cam.FitRect(Ballpark.WorldRect);
        VeltoArt.Load(host, VeltoArt.BaseballAtlas);
        var park = new GameObject("Park").AddComponent<SpriteRenderer>();
        park.sprite = SpriteLibrary.Of(host).Get(BaseballArt.Park);
        park.sortingOrder = -10;
        SkeletonAnimation Skeleton(string name, SkeletonData data, int order)
        {
            var a = new GameObject(name).AddComponent<SkeletonAnimation>();
            a.skeletonData = data;
            a.sortingOrder = order;
            return a;
        }
        s.pitcher = Skeleton("Pitcher", BaseballSkeletons.Pitcher(host), 0);
        s.batter = Skeleton("Batter", BaseballSkeletons.Batter(host), 2);
        s.ball = Skeleton("Ball", BaseballSkeletons.Ball(host), 3);
        s.batter.tracks.SetAnimation(0, BaseballSkeletons.Idle, true);
        s.pitcher.tracks.SetAnimation(0, BaseballSkeletons.Idle, true);
        if (!models) return s;

        s.view = new GameObject("Models").AddComponent<Camera3D>();
        s.view.transform.position = Ballpark.Eye;
        s.view.target = Ballpark.Target;
        s.view.fieldOfView = Ballpark.FieldOfView;
        s.view.worldRect = Ballpark.WorldRect;
        s.view.outlineColor = Palette.Background;
        s.view.outlineWidth = 0.025f;
        s.view.sortingOrder = 1;
        // The 3-D pitcher stands in for the drawn one, as in the game.
        foreach (var slot in s.pitcher.skeleton.slots)
            if (slot.name.Contains("pitcher", StringComparison.Ordinal)) slot.hidden = true;
        s.pitcherModel = Model(host, BaseballModels.Names[1], Ballpark.Mound, 180f, BaseballModels.PitcherMotion(host));
        foreach (var bat in s.pitcherModel.GetComponentsInChildren<MeshRenderer>())
            if (bat.name == BaseballModels.BatPart) bat.gameObject.SetActive(false);
        s.playerModel = Model(host, BaseballModels.Names[0], new Vector3(5.0f, 0, 2.6f), -120f, BaseballModels.BatterMotion(host));
        return s;
    });

    private static GameObject Model(EngineHost host, string name, Vector3 at, float facing, AnimatorController motion)
    {
        // Models stand under a place of their own, so a pitch's root motion moves them from there.
        var place = new GameObject(name + "Location");
        place.transform.position = at;
        var m = host.Instantiate(BaseballModels.Template(name)!, place.transform);
        m.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, facing * MathF.PI / 180f);
        m.GetComponent<Animator>()!.runtimeAnimatorController = motion;
        return m;
    }

    /// <summary>The pitch of the 3-D pitcher (or the drawn one's wind-up), <see cref="BaseballModels.PitchRelease"/> seconds before the ball leaves the hand.</summary>
    public void Pitch()
    {
        if (pitcherModel is null) pitcher.tracks.SetAnimation(1, BaseballSkeletons.Windup, false);
        pitcherModel?.GetComponent<Animator>()!.Play(BaseballModels.PlayState, 0f);
        playerModel?.GetComponent<Animator>()!.Play(BaseballModels.PlayState, 0f);
    }

    /// <summary>One play as the game runs it: the swing on the batter and the pitcher, the flight on the ball, all on track 1.</summary>
    public void Play(string flight, string swing)
    {
        ball.tracks.SetAnimation(1, flight, false);
        batter.tracks.SetAnimation(1, swing, false);
        pitcher.tracks.SetAnimation(1, swing, false);
    }

    public void Return(string swing)
    {
        batter.tracks.AddAnimation(1, swing + BaseballSkeletons.ReturnSuffix, false, 0);
        pitcher.tracks.AddAnimation(1, swing + BaseballSkeletons.ReturnSuffix, false, 0);
    }
}
