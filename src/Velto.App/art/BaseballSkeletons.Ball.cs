using System.Numerics;
using Velto.Engine;

namespace Velto.App.Art;

public static partial class BaseballSkeletons
{
    /// <summary>The ball's drawn size in park metres: a cartoon ball, big enough to follow into the outfield.</summary>
    private const float BallSize = 0.24f;
    /// <summary>Gravity of the cartoon park (m/s²), stronger than the earth's so flights fit the game's five seconds.</summary>
    private const float Gravity = 14f;
    private const float Step = 1f / 240f;
    private const float KeysPerSecond = 60f;

    /// <summary>A flight worked out in the park: places by time and what happened when.</summary>
    private sealed class Flight
    {
        public readonly List<(float t, Vector3 p)> path = new();
        public float? land, wall, over, gone;
        public Vector3 landAt, goneAt;
        /// <summary>The ball was caught behind the plate (a miss).</summary>
        public bool caught;
        /// <summary>The ball came down among the seats.</summary>
        public bool stands;
    }

    /// <summary>How each flight leaves the bat: the angle from centre field, the launch angle and what it must reach.</summary>
    private readonly record struct Launch(float direction, float angle, Func<Flight, float> measure, float goal, float bounce = 0.45f);

    private static SkeletonData MakeBall(Func<string, Sprite> sprites)
    {
        var d = new SkeletonData("ball");
        d.AddBone("root");
        foreach (var bone in new[] { "shadow", "dust", "trail", "ball", "flash", "glint" }) d.AddBone(bone, "root");
        Part(d, sprites, "shadow", "shadow", BaseballArt.BallShadow);
        Part(d, sprites, "dust", "dust", BaseballArt.Dust);
        Part(d, sprites, "trail", "trail", BaseballArt.BallTrail);
        Part(d, sprites, "ball", "ball", BaseballArt.BallPicture);
        Part(d, sprites, "flash", "flash", BaseballArt.HitFlash);
        Part(d, sprites, "glint", "glint", BaseballArt.Glint);
        // Nothing shows until a flight plays.
        foreach (var s in d.slots) s.color = Color.White.WithAlpha(0);
        var release = Ballpark.ToWorld(Release);
        d.FindBone("ball")!.x = release.X;
        d.FindBone("ball")!.y = release.Y;
        d.FindBone("ball")!.scaleX = d.FindBone("ball")!.scaleY = BallScale(Release);
        foreach (var name in BallFlights) BakeFlight(d, name, Fly(name));
        return d;
    }

    /// <summary>The pitch from the hand to the plate, then the flight the name asks for.</summary>
    private static Flight Fly(string name)
    {
        var f = new Flight();
        for (var t = 0f; t < ContactTime; t += Step)
        {
            var u = t / ContactTime;
            f.path.Add((t, Vector3.Lerp(Release, Contact, u) + new Vector3(0, 0.35f * 4 * u * (1 - u), 0)));
        }
        if (name == "miss_A2")
        {
            // Past the bat into the catcher's mitt behind the plate.
            var mitt = new Vector3(0.15f, 0.7f, -1.4f);
            var speed = Vector3.Distance(Release, Contact) / ContactTime;
            var time = Vector3.Distance(Contact, mitt) / speed;
            for (var t = 0f; t <= time; t += Step) f.path.Add((ContactTime + t, Vector3.Lerp(Contact, mitt, t / time)));
            f.gone = ContactTime + time;
            f.goneAt = mitt;
            f.caught = true;
            return f;
        }
        var launch = LaunchOf(name);
        var v = Solve(launch);
        Hit(f, launch, v);
        return f;
    }

    private static Launch LaunchOf(string name)
    {
        var variant = name[^1] - '0';
        var field = (variant - 2) * 26f;
        // Where it first comes down; one that clears the wall on the fly counts as landing beyond everything.
        static float Landing(Flight f) => f.land is { } t ? Horizontal(At(f, t)) : f.over is not null ? 1000f : Horizontal(f.path[^1].p);
        static float AtWall(Flight f)
        {
            foreach (var (_, p) in f.path)
                if (Horizontal(p) >= Ballpark.Wall(Bearing(p))) return p.Y;
            return 0;
        }
        var kind = name[..name.IndexOf('_')];
        return kind switch
        {
            "GroundBall" => new Launch(new[] { -20f, 6f, 28f }[variant - 1], -7f, Landing, 4f),
            "FoulBall" => variant == 1
                ? name.Contains("_B") ? new Launch(-64f, -12f, Landing, 3.5f) : new Launch(-98f, 64f, Landing, 16f)
                : name.Contains("_B") ? new Launch(70f, -10f, Landing, 3f) : new Launch(122f, 58f, Landing, 12f),
            "FlyBallToOutfield" => new Launch(field, 34f, Landing, Ballpark.Fence(field) * 0.66f),
            "FlyBallToWarningTrack" => new Launch(field, 38f, Landing, Ballpark.Fence(field) - 1.8f, 0.35f),
            "GroundRuleDouble" => new Launch(field, 28f, Landing, Ballpark.Fence(field) - 9f, 0.85f),
            "HomeRunJustOverTheFence" => new Launch(field, 30f, AtWall, Ballpark.FenceHeight + 1.3f),
            _ => new Launch(field * 0.8f, 42f, f => HeightAt(f, Ballpark.Wall(field * 0.8f) + 36f), 30f),
        };
    }

    /// <summary>The launch speed that makes the flight's measure reach its goal (halving the range of speeds).</summary>
    private static float Solve(Launch launch)
    {
        float lo = 4f, hi = 80f;
        for (var i = 0; i < 30; i++)
        {
            var mid = (lo + hi) / 2;
            var f = new Flight();
            Hit(f, launch, mid);
            if (launch.measure(f) < launch.goal) lo = mid;
            else hi = mid;
        }
        return (lo + hi) / 2;
    }

    /// <summary>The ball off the bat: gravity, bounces that lose speed, a roll to a stop, the wall, the stands, the edge of the picture.</summary>
    private static void Hit(Flight f, Launch launch, float speed)
    {
        var dir = Ballpark.Polar(1, launch.direction);
        var a = launch.angle * MathF.PI / 180f;
        var v = new Vector3(dir.X * MathF.Cos(a), MathF.Sin(a), dir.Z * MathF.Cos(a)) * speed;
        var p = Contact;
        var clear = false;
        for (var t = 0f; t < 4.2f; t += Step)
        {
            f.path.Add((ContactTime + t, p));
            var next = p + v * Step;
            v.Y -= Gravity * Step;
            var r = Horizontal(next);
            var bearing = Bearing(next);
            var wall = Ballpark.Wall(bearing);
            if (!clear && r >= wall)
            {
                if (next.Y < Ballpark.FenceHeight)
                {
                    // Off the wall: the ball comes back with a little of its speed.
                    var outward = Vector3.Normalize(new Vector3(next.X, 0, next.Z));
                    var along = Vector3.Dot(v, outward);
                    v -= outward * along * 1.4f;
                    f.wall ??= ContactTime + t;
                    next = p;
                }
                else
                {
                    clear = true;
                    f.over ??= ContactTime + t;
                }
            }
            if (clear && next.Y <= Ballpark.StandsHeight(r, bearing) && Ballpark.StandsHeight(r, bearing) > 0)
            {
                f.stands = true;
                Gone(f, ContactTime + t, next);
                return;
            }
            if (next.Y <= 0 && v.Y < 0 && !clear)
            {
                f.land ??= ContactTime + t;
                if (f.land == ContactTime + t) f.landAt = next with { Y = 0 };
                next.Y = 0;
                v.Y = -v.Y * launch.bounce;
                v.X *= 0.72f;
                v.Z *= 0.72f;
                if (v.Y < 1.2f)
                {
                    v.Y = 0;
                    var h = new Vector3(v.X, 0, v.Z);
                    var s = h.Length();
                    // Rolling: the grass slows it, then it stops.
                    var slower = MathF.Max(0, s - 9f * Step * 10);
                    v = s > 0 ? h * (slower / s) : Vector3.Zero;
                }
            }
            // Out of the picture for good: past a side or the bottom, or over the top once it has cleared the wall.
            var (texel, depth) = Ballpark.Project(next);
            if (depth < 0.5f || texel.X < -80 || texel.X > Ballpark.Width + 80 || texel.Y > Ballpark.Height + 80 || clear && texel.Y < -80)
            {
                Gone(f, ContactTime + t, next);
                return;
            }
            p = next;
            if (v.LengthSquared() < 0.01f && p.Y <= 0.001f) break;
        }
    }

    private static void Gone(Flight f, float t, Vector3 at)
    {
        f.path.Add((t, at));
        f.gone = t;
        f.goneAt = at;
    }

    private static float Horizontal(Vector3 p) => MathF.Sqrt(p.X * p.X + p.Z * p.Z);

    /// <summary>The angle of a ground point from centre field, positive towards right field.</summary>
    private static float Bearing(Vector3 p) => MathF.Atan2(-p.X, p.Z) * 180f / MathF.PI;

    private static Vector3 At(Flight f, float t)
    {
        foreach (var (time, p) in f.path)
            if (time >= t) return p;
        return f.path[^1].p;
    }

    private static float HeightAt(Flight f, float distance)
    {
        foreach (var (_, p) in f.path)
            if (Horizontal(p) >= distance) return p.Y;
        return f.path[^1].p.Y - 100f;
    }

    private static float BallScale(Vector3 p)
    {
        var units = MathF.Max(Ballpark.UnitsPerMetre(p) * BallSize, 0.05f);
        return units / (BaseballArt.BallTexels / BaseballArt.PartPixelsPerUnit);
    }

    /// <summary>
    /// Keys sixty times a second: the ball's place, size and spin; its shadow on the ground below
    /// it; the streak behind it while it is fast; the burst at contact, the dust where it first
    /// lands and the twinkle where it leaves the park; the flight's events.
    /// </summary>
    private static void BakeFlight(SkeletonData d, string name, Flight f)
    {
        var end = f.path[^1].t;
        var duration = (f.gone ?? end) + 0.6f;
        var clip = d.AddClip(name, duration);
        var ballBone = d.FindBone("ball")!;
        var ball = new List<Keyframe<Vector2>>();
        var size = new List<Keyframe<Vector2>>();
        var spin = new List<Keyframe<float>>();
        var shadow = new List<Keyframe<Vector2>>();
        var shadowSize = new List<Keyframe<Vector2>>();
        var shadowTint = new List<Keyframe<Color>>();
        var trail = new List<Keyframe<Vector2>>();
        var trailTurn = new List<Keyframe<float>>();
        var trailSize = new List<Keyframe<Vector2>>();
        var trailTint = new List<Keyframe<Color>>();
        var previous = Ballpark.ToWorld(f.path[0].p);
        var steps = (int)MathF.Ceiling(end * KeysPerSecond);
        var turn = 0f;
        // Sixty keys a second, and one at the contact so the ball is on the bat then.
        var times = Enumerable.Range(0, steps + 1).Select(i => MathF.Min(end, i / KeysPerSecond)).Append(ContactTime).Where(t => t <= end).OrderBy(t => t).Distinct();
        foreach (var t in times)
        {
            var p = At(f, t);
            var w = Ballpark.ToWorld(p);
            var k = BallScale(p);
            ball.Add(Keyframe.At(t, w - new Vector2(ballBone.x, ballBone.y)));
            size.Add(Keyframe.At(t, new Vector2(k / ballBone.scaleX)));
            turn -= t > ContactTime ? 12f : 6f;
            spin.Add(Keyframe.At(t, turn));
            var ground = p with { Y = 0 };
            var inside = Horizontal(p) < Ballpark.Wall(Bearing(p));
            shadow.Add(Keyframe.At(t, Ballpark.ToWorld(ground)));
            var shadowK = Ballpark.UnitsPerMetre(ground) * BallSize * 1.6f / (BaseballArt.BallShadow.width / BaseballArt.PartPixelsPerUnit);
            shadowSize.Add(Keyframe.At(t, new Vector2(shadowK, shadowK * 0.9f)));
            shadowTint.Add(Keyframe.At(t, Color.White.WithAlpha(inside ? 0.75f * (1 - Math.Clamp(p.Y / 12f, 0, 1)) : 0)));
            // The streak points back along the way the ball moves on the screen and stretches with its speed.
            var move = (w - previous) * KeysPerSecond;
            previous = w;
            var fast = Math.Clamp(move.Length() / 9f, 0, 1);
            trail.Add(Keyframe.At(t, w));
            trailTurn.Add(Keyframe.At(t, move.LengthSquared() > 1e-6f ? MathF.Atan2(move.Y, move.X) * 180f / MathF.PI : 0));
            trailSize.Add(Keyframe.At(t, new Vector2(k * 0.35f * (0.3f + fast * 1.4f), k * 0.4f)));
            trailTint.Add(Keyframe.At(t, Color.White.WithAlpha(fast * 0.85f)));
        }
        UnwrapTurns(trailTurn);
        var gone = f.gone ?? duration;
        var fade = f.gone is null ? duration - 0.4f : gone;
        clip.Translate("ball", ball.ToArray()).Scale("ball", size.ToArray()).Rotate("ball", spin.ToArray())
            .Translate("shadow", shadow.ToArray()).Scale("shadow", shadowSize.ToArray()).Color("shadow", shadowTint.ToArray())
            .Translate("trail", trail.ToArray()).Rotate("trail", trailTurn.ToArray()).Scale("trail", trailSize.ToArray()).Color("trail", trailTint.ToArray())
            .Color("ball", Keyframe.At(0f, Color.White), Keyframe.At(fade - 0.01f, Color.White), Keyframe.At(fade + (f.gone is null ? 0.4f : 0.02f), Color.White.WithAlpha(0)))
            .Event(0f, "release");

        if (!f.caught)
        {
            var at = Ballpark.ToWorld(Contact);
            clip.Translate("flash", Keyframe.At(0f, at))
                .Scale("flash", Keyframe.At(ContactTime, new Vector2(0.2f), Ease.OutBack), Keyframe.At(ContactTime + 0.08f, new Vector2(0.75f)), Keyframe.At(ContactTime + 0.24f, new Vector2(0.2f)))
                .Color("flash", Keyframe.At(ContactTime - 0.01f, Color.White.WithAlpha(0)), Keyframe.At(ContactTime, Color.White), Keyframe.At(ContactTime + 0.24f, Color.White.WithAlpha(0)))
                .Event(ContactTime, "contact");
        }
        else clip.Event(gone, "caught");
        if (f.land is { } land)
        {
            var k = Ballpark.UnitsPerMetre(f.landAt) * 1.2f;
            clip.Translate("dust", Keyframe.At(0f, Ballpark.ToWorld(f.landAt)))
                .Scale("dust", Keyframe.At(land, new Vector2(k * 0.4f), Ease.OutCubic), Keyframe.At(land + 0.6f, new Vector2(k, k * 0.8f)))
                .Color("dust", Keyframe.At(land - 0.01f, Color.White.WithAlpha(0)), Keyframe.At(land, Color.White.WithAlpha(0.9f)), Keyframe.At(land + 0.6f, Color.White.WithAlpha(0)))
                .Event(land, "land");
        }
        if (f.wall is { } wall) clip.Event(wall, "wall");
        if (f.over is { } over) clip.Event(over, "over");
        if (f.over is not null || f.stands)
        {
            var k = MathF.Max(Ballpark.UnitsPerMetre(f.goneAt), 0.12f) * 2.5f;
            clip.Translate("glint", Keyframe.At(0f, Ballpark.ToWorld(f.goneAt)))
                .Scale("glint", Keyframe.At(gone, new Vector2(0.1f), Ease.OutBack), Keyframe.At(gone + 0.15f, new Vector2(k)), Keyframe.At(gone + 0.5f, new Vector2(0.1f)))
                .Rotate("glint", Keyframe.At(gone, 0f), Keyframe.At(gone + 0.5f, 90f))
                .Color("glint", Keyframe.At(gone - 0.01f, Color.White.WithAlpha(0)), Keyframe.At(gone, Color.White), Keyframe.At(gone + 0.5f, Color.White.WithAlpha(0)))
                .Event(gone, "gone");
        }
    }

    private static void UnwrapTurns(List<Keyframe<float>> keys)
    {
        for (var i = 1; i < keys.Count; i++)
        {
            var v = keys[i].value;
            var last = keys[i - 1].value;
            while (v - last > 180) v -= 360;
            while (v - last < -180) v += 360;
            keys[i] = keys[i] with { value = v };
        }
    }
}
