using System.Numerics;
using Velto.Engine;

namespace Velto.App.Art;

/// <summary>
/// The baseball game's three skeletons, made by code on the baseball atlas's parts: the batter,
/// the pitcher and the ball, with the clips the game plays by name. All three are laid out in
/// the backdrop's world units: put each skeleton's object where the park picture's centre is,
/// at the park's scale, and the batter stands in the box, the pitcher on the mound and the ball
/// flies between them and out into the park.
/// <para>
/// Every clip of a play starts when the ball leaves the pitcher's hand and meets the bat
/// <see cref="ContactTime"/> seconds later. The batter and the pitcher both have each swing
/// ("A2", "B1"… "C3") and its return ("A2_return"…); the ball has the flights of
/// <see cref="BallFlights"/>. The batter idles in "idle" (a loop) and the pitcher in "idle";
/// the pitcher's "windup" leads into the throw. Slots of the pitcher's body are named
/// "pitcher_…"; its shadow and dust are not, so they stay when a 3-D model stands in.
/// </para>
/// </summary>
public static partial class BaseballSkeletons
{
    /// <summary>Seconds from the release to the bat meeting the ball.</summary>
    public const float ContactTime = 0.62f;
    public const string Idle = "idle";
    public const string Windup = "windup";
    public const string ReturnSuffix = "_return";

    /// <summary>The swings, each with a return of the same name and "_return".</summary>
    public static readonly IReadOnlyList<string> Swings = new[] { "A2", "B1", "B2", "B3", "C1", "C2", "C3" };

    /// <summary>The ball's flights: a miss, ground and foul balls, fly balls, ground-rule doubles and two kinds of home run.</summary>
    public static readonly IReadOnlyList<string> BallFlights = new[]
    {
        "miss_A2",
        "GroundBall_B1", "GroundBall_B2", "GroundBall_B3",
        "FoulBall_B1", "FoulBall_B3", "FoulBall_C1", "FoulBall_C3",
        "FlyBallToOutfield_C1", "FlyBallToOutfield_C2", "FlyBallToOutfield_C3",
        "FlyBallToWarningTrack_C1", "FlyBallToWarningTrack_C2", "FlyBallToWarningTrack_C3",
        "GroundRuleDouble_C1", "GroundRuleDouble_C2", "GroundRuleDouble_C3",
        "HomeRunJustOverTheFence_C1", "HomeRunJustOverTheFence_C2", "HomeRunJustOverTheFence_C3",
        "HomeRunOverTheStadiumRoof_C1", "HomeRunOverTheStadiumRoof_C2", "HomeRunOverTheStadiumRoof_C3",
    };

    /// <summary>The batter's uniforms (skins): the home one is the default skin.</summary>
    public const string HomeSkin = "home";
    public const string AwaySkin = "away";

    /// <summary>Where the ball leaves the pitcher's hand and where the bat meets it (park metres).</summary>
    public static readonly Vector3 Release = new(0.2f, 1.9f, 10.3f);
    public static readonly Vector3 Contact = new(-0.05f, 0.95f, 0.3f);

    private sealed class Made
    {
        public SkeletonData? batter, pitcher, ball;
    }

    private static readonly HostLocal<Made> Cache = new(() => new Made());

    public static SkeletonData Batter(EngineHost host)
    {
        var m = Cache.In(host);
        return m.batter ??= MakeBatter(Parts(host));
    }

    public static SkeletonData Pitcher(EngineHost host)
    {
        var m = Cache.In(host);
        return m.pitcher ??= MakePitcher(Parts(host));
    }

    public static SkeletonData Ball(EngineHost host)
    {
        var m = Cache.In(host);
        return m.ball ??= MakeBall(Parts(host));
    }

    /// <summary>The sprites of the baseball atlas, made for this app instance if need be.</summary>
    private static Func<string, Sprite> Parts(EngineHost host)
    {
        VeltoArt.Load(host, VeltoArt.BaseballAtlas);
        var library = SpriteLibrary.Of(host);
        return name => library.Get(name) ?? throw new InvalidOperationException($"The baseball atlas has no picture '{name}'");
    }

    /// <summary>A slot on a bone showing a part picture placed on its joint.</summary>
    private static void Part(SkeletonData d, Func<string, Sprite> sprites, string slot, string bone, BonePicture picture, Skin? skin = null, string? attachment = null)
    {
        var name = attachment ?? slot;
        if (d.FindSlot(slot) is null) d.AddSlot(slot, bone, name);
        var region = new RegionAttachment(sprites(picture.name), name) { offset = picture.offset, rotation = picture.rotation };
        (skin ?? d.defaultSkin).Set(d.FindSlot(slot)!.index, name, region);
    }

    /// <summary>Where a park point falls in a body placed at <paramref name="feet"/> with <paramref name="scale"/>, facing right or (mirrored) left.</summary>
    private static Vector2 InBody(Vector3 park, Vector2 feet, float scale, bool mirror)
    {
        var w = (Ballpark.ToWorld(park) - feet) / scale;
        return mirror ? new Vector2(-w.X, w.Y) : w;
    }

    /// <summary>How big a body of about 2.4 units stands at a park point to look <paramref name="metres"/> tall.</summary>
    private static float BodyScale(Vector3 feet, float metres) => Ballpark.UnitsPerMetre(feet) * metres / 2.4f;
}
