/*
 * Assembles the figures of the batter and the pitcher, with bat, gloves and effects, from the part
 * factories, and lists their pictures for drawing. PlayerParts takes limb lengths from
 * BaseballRig, so the art matches the skeleton's bones, and the results are held in static fields.
 * PlayerPictures walks those fields and yields one Picture per name, which makes the name the
 * identity of a part. DrawSwoosh and DrawDust are the painting delegates of two effects.
 */
using System.Numerics;
using SkiaSharp;

namespace Velto.App.Art;

public static partial class BaseballArt
{
    /// <summary>
    /// Sizes below are written in world units and multiplied by this to get texels: a thickness of
    /// 0.21 becomes 42.
    /// </summary>
    private const float P = PartPixelsPerUnit;

    /// <summary>One player's parts in one kit, named after <paramref name="who"/> and the kit.</summary>
    internal sealed class PlayerParts
    {
        public readonly BonePicture thigh, shin, foot, hips, torso, head, upperArm, forearm;

        public PlayerParts(string who, Kit kit, bool helmet, bool mirrored = false)
        {
            var k = kit.suffix;
            thigh = Limb($"bb-{who}-thigh{k}", BaseballRig.Thigh * P, 0.21f * P, Pants);
            shin = Limb($"bb-{who}-shin{k}", BaseballRig.Shin * P, 0.17f * P, Pants, kit.socks, 0.32f);
            // Neither the foot nor the forearm carries the kit suffix, because their colours do
            // not depend on the kit. Both batters therefore share these names; a kit colour added
            // to either would need the suffix as well.
            foot = Foot($"bb-{who}-foot", 0.3f * P, 0.14f * P);
            // Axis 0 replaces the 90 set by Hips, so the picture is not turned in its bone's
            // space. Rotation and offset are computed on each read and follow the new value.
            hips = Hips($"bb-{who}-hips{k}", 0.44f * P, 0.26f * P, kit) with { axis = 0 };
            torso = Torso($"bb-{who}-torso{k}", 0.48f * P, (BaseballRig.Spine + 0.08f) * P, kit, mirrored);
            head = Head($"bb-{who}-head{k}", 0.56f * P, kit, helmet);
            // The jersey colour covers the top 62 percent as a sleeve and bare skin shows below
            // it.
            upperArm = Limb($"bb-{who}-upper{k}", BaseballRig.UpperArm * P, 0.15f * P, kit.jersey, Skin, 0.62f);
            forearm = Limb($"bb-{who}-fore", BaseballRig.Forearm * P, 0.12f * P, Skin);
        }

        /// <summary>
        /// PlayerPictures reaches a player's parts through this list, so a new part has to be added
        /// here to be drawn.
        /// </summary>
        public IEnumerable<BonePicture> all => new[] { thigh, shin, foot, hips, torso, head, upperArm, forearm };
    }

    internal static readonly PlayerParts BatterHome = new("batter", Home, helmet: true);
    internal static readonly PlayerParts BatterAway = new("batter", Away, helmet: true);
    internal static readonly PlayerParts PitcherParts = new("pitcher", Visitors, helmet: false, mirrored: true);

    /// <summary>
    /// The var pattern matches any value and just gives the bat a name inside the initialiser. The
    /// joint moves to 8 + 28 = 36 texels from the left, 0.14 units from the knob's end, where the
    /// hands hold it; the 8 is the margin used in Bat.
    /// </summary>
    internal static readonly BonePicture BatPicture = Bat("bb-bat", BaseballRig.BatLength * P, 0.12f * P) is var b
        ? b with { joint = new Vector2(8 + 0.14f * P, b.joint.Y) }
        : b;

    /// <summary>From the grip to the middle of the barrel, where the ball is met.</summary>
    public const float SweetSpot = 0.62f;

    internal static readonly BonePicture BatterHandsHome = Hands("bb-batter-hands", 0.13f * P, Home);
    internal static readonly BonePicture BatterHandsAway = Hands("bb-batter-hands-away", 0.13f * P, Away);
    internal static readonly BonePicture PitcherGlove = Glove("bb-pitcher-glove", 0.26f * P);
    internal static readonly BonePicture PitcherFist = Fist("bb-pitcher-fist", 0.12f * P);

    /// <summary>A soft shadow on the ground, wider than tall, its middle on the bone.</summary>
    internal static readonly BonePicture GroundShadow = new("bb-shadow", (int)(0.9f * P), (int)(0.26f * P), new Vector2(0.45f * P, 0.13f * P), 0f, c =>
    {
        using var paint = new SKPaint { IsAntialias = true, Color = Shadow, MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 0.03f * P) };
        // The oval is centred on the joint and stops 0.09 units short of the sides and 0.05 short
        // of top and bottom, leaving room for the blur of 0.03.
        c.DrawOval(new SKRect(0.09f * P, 0.05f * P, 0.81f * P, 0.21f * P), paint);
    });
    /// <summary>The blur of a bat swung through: an arc round the hands, brightest at its leading edge.</summary>
    internal static readonly BonePicture Swoosh = new("bb-swoosh", (int)(1.3f * P), (int)(1.3f * P), new Vector2(0.65f * P, 0.65f * P), 0f, DrawSwoosh);
    /// <summary>A puff of infield dirt.</summary>
    internal static readonly BonePicture Dust = new("bb-dust", 120, 80, new Vector2(60, 60), 0f, DrawDust);

    private static IEnumerable<Picture> PlayerPictures()
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        // The batters' 16 parts have 14 distinct names, since foot and forearm repeat; the first
        // one met is kept. With the pitcher's 8 and the 7 extras that makes 29, and the shadow
        // follows as the thirtieth.
        foreach (var part in BatterHome.all.Concat(BatterAway.all).Concat(PitcherParts.all)
                     .Concat(new[] { BatPicture, BatterHandsHome, BatterHandsAway, PitcherGlove, PitcherFist, Swoosh, Dust }))
            if (seen.Add(part.name)) yield return part.picture;
        yield return GroundShadow.picture;
    }

    private static void DrawSwoosh(SKCanvas c)
    {
        var centre = new SKPoint(0.65f * P, 0.65f * P);
        float outer = 0.6f * P, inner = 0.42f * P;
        // A crescent under the hands from behind (left) round to the front (right), faint at its tail, bright at its head.
        using var crescent = Ink.Path(b =>
        {
            // Angles run clockwise from the right, so sweeping -190 from 200 passes through the
            // bottom and ends at 10. The inner arc returns from 10 to 200 and joins on with a
            // straight edge.
            b.ArcTo(new SKRect(centre.X - outer, centre.Y - outer, centre.X + outer, centre.Y + outer), 200, -190, true);
            b.ArcTo(new SKRect(centre.X - inner, centre.Y - inner, centre.X + inner, centre.Y + inner), 10, 190, false);
            b.Close();
        });
        // The gradient spans the same 10 to 200 degrees as the crescent: alpha is 230 at the head,
        // 120 at 67 degrees and 0 at the tail.
        using var paint = new SKPaint
        {
            IsAntialias = true,
            Shader = SKShader.CreateSweepGradient(centre, new[] { SKColors.White.WithAlpha(230), SKColors.White.WithAlpha(120), SKColors.White.WithAlpha(0) },
                new[] { 0f, 0.3f, 1f }, SKShaderTileMode.Clamp, 10, 200),
            MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 3),
        };
        c.DrawPath(crescent, paint);
    }

    private static void DrawDust(SKCanvas c)
    {
        var rnd = Ink.Scatter(4242);
        for (var i = 0; i < 7; i++)
        {
            // A rnd() of 0.5 gives a puff of radius 20 at (60, 52), just above the joint at (60,
            // 60). The discs are translucent, so the cloud thickens where they overlap.
            var x = 60 + (rnd() - 0.5f) * 70; var y = 52 + (rnd() - 0.5f) * 24; var r = 14 + rnd() * 12;
            using var puff = new SKPaint { IsAntialias = true, Color = Ink.Lighter(Dirt, 0.25f).WithAlpha(170), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 4) };
            c.DrawCircle(x, y, r, puff);
        }
    }
}
