using System.Numerics;
using SkiaSharp;
using Velto.Engine;

namespace Velto.App.Art;

/// <summary>
/// The dance battle's dancers: one skeleton per dancer template (the dancer table's 12 and the
/// house dancer, template 0), built by code on the dance atlas's parts. Every template has the
/// same rig (hips, torso, head with its hair, two arms of three bones, two legs of three bones)
/// and the same named moves; templates differ in skin tone, hair and their own outfit, and each
/// has <see cref="SkinCount"/> skins ("skin0"… "skin20") that dress it in another outfit. A
/// dancer stands with its feet on its object's position, about 2.5 units tall at scale 1, facing
/// right (mirror its object to face left).
/// </summary>
public static class DanceSkeletons
{
    public const string Idle = "Idle";
    public const string Bad = "Bad01";
    /// <summary>The three medium moves are "Medium01" to "Medium03".</summary>
    public const string MediumPrefix = "Medium0";
    /// <summary>The winner's move once both have danced.</summary>
    public const string Win = "Win";
    public const int Templates = 13;
    /// <summary>Skins 0 to 20.</summary>
    public const int SkinCount = 21;

    public static string Medium(int index) => MediumPrefix + index.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public static string SkinName(int skin) => "skin" + skin.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Every move a dancer has, by name.</summary>
    public static readonly IReadOnlyList<string> Moves = new[] { Idle, Bad, Medium(1), Medium(2), Medium(3), Win };

    private sealed record Look(SKColor tone, int hair, SKColor hairColour, int outfit);

    private static readonly SKColor[] Tones =
    {
        new(0xF1, 0xC2, 0x9B), new(0xD8, 0x9C, 0x6E), new(0xA8, 0x6B, 0x43), new(0x7A, 0x4A, 0x2C), new(0xFF, 0xD9, 0xB8),
    };

    private static readonly SKColor[] HairColours =
    {
        new(0x2B, 0x1B, 0x12), new(0xE8, 0xB8, 0x4A), new(0xC0, 0x3A, 0x2B), Palette.Secondary.ToSk(), new(0xF2, 0xF4, 0xFF), new(0xB2, 0x66, 0xFF),
    };

    /// <summary>The outfits of the skins: shirt, trousers and shoes, in the palette's accents first.</summary>
    private static readonly (SKColor shirt, SKColor pants, SKColor shoes)[] Outfits = MakeOutfits();

    private static (SKColor, SKColor, SKColor)[] MakeOutfits()
    {
        var shirts = new[]
        {
            Palette.Primary.ToSk(), Palette.Secondary.ToSk(), Palette.Gold.ToSk(), Palette.Success.ToSk(), new SKColor(0xB2, 0x66, 0xFF),
            new SKColor(0x3D, 0xE0, 0xFF), Palette.Warning.ToSk(), new SKColor(0xFF, 0x6B, 0xD6), new SKColor(0xB8, 0xF2, 0x3D), Palette.Text.ToSk(),
            new SKColor(0xFF, 0x8A, 0x3D),
        };
        var pants = new[] { new SKColor(0x23, 0x2A, 0x55), new SKColor(0x12, 0x14, 0x22), new SKColor(0x6A, 0x72, 0x9C), new SKColor(0x4A, 0x1F, 0x5E) };
        var shoes = new[] { Palette.Text.ToSk(), new SKColor(0x1A, 0x1A, 0x1A), Palette.Gold.ToSk() };
        return Enumerable.Range(0, SkinCount).Select(i => (shirts[i % shirts.Length], pants[(i / 2 + i) % pants.Length], shoes[i % shoes.Length])).ToArray();
    }

    private static Look LookOf(int template) => new(Tones[(template * 3) % Tones.Length], template % DanceArt.Hair.Count,
        HairColours[(template * 5 + 1) % HairColours.Length], (template * 4 + 3) % SkinCount);

    private static readonly HostLocal<SkeletonData?[]> Cache = new(() => new SkeletonData?[Templates]);

    /// <summary>The skeleton of a dancer template (0 to 12; any other number is the house dancer's).</summary>
    public static SkeletonData Dancer(EngineHost host, int template)
    {
        if (template is < 0 or >= Templates) template = 0;
        var made = Cache.In(host);
        return made[template] ??= Make(template, Parts(host));
    }

    private static Func<string, Sprite> Parts(EngineHost host)
    {
        VeltoArt.Load(host, VeltoArt.DanceAtlas);
        var library = SpriteLibrary.Of(host);
        return name => library.Get(name) ?? throw new InvalidOperationException($"The dance atlas has no picture '{name}'");
    }

    private static readonly string[] Order =
    {
        "shadow", "upperL", "foreL", "handL", "thighL", "shinL", "footL", "hips", "thighR", "shinR", "footR", "torso", "head", "hair", "upperR", "foreR", "handR",
    };

    private enum Dress { Shirt, Pants, Shoes, Skin, Hair, None }

    private static SkeletonData Make(int template, Func<string, Sprite> sprites)
    {
        var look = LookOf(template);
        var d = new SkeletonData("dancer" + template.ToString(System.Globalization.CultureInfo.InvariantCulture)) { defaultMix = 0.2f };
        d.AddBone("root");
        d.AddBone("hips", "root", 0, DanceArt.ThighLength + DanceArt.ShinLength + 0.02f);
        d.AddBone("torso", "hips", 0, 0.06f);
        d.AddBone("head", "torso", 0.02f, DanceArt.TorsoLength - 0.04f);
        foreach (var (side, x) in new[] { ("L", -0.2f), ("R", 0.2f) })
        {
            d.AddBone("upper" + side, "torso", x * 0.9f, DanceArt.TorsoLength - 0.12f);
            d.AddBone("fore" + side, "upper" + side, 0, -DanceArt.UpperArmLength + 0.03f);
            d.AddBone("hand" + side, "fore" + side, 0, -DanceArt.ForearmLength + 0.03f);
            d.AddBone("thigh" + side, "hips", x * 0.55f, 0);
            d.AddBone("shin" + side, "thigh" + side, 0, -DanceArt.ThighLength + 0.03f);
            d.AddBone("foot" + side, "shin" + side, 0, -DanceArt.ShinLength + 0.03f);
        }
        var hairOffset = (template % DanceArt.Hair.Count) switch { 0 => new Vector2(-0.02f, 0.36f), 1 => new Vector2(-0.02f, 0.4f), 2 => new Vector2(0.03f, 0.45f), _ => new Vector2(-0.01f, 0.46f) };
        var parts = new (string slot, string bone, string picture, Vector2 offset, Dress dress)[]
        {
            ("shadow", "root", DanceArt.Shadow, Vector2.Zero, Dress.None),
            ("hips", "hips", DanceArt.Hips, new Vector2(0, -0.02f), Dress.Pants),
            ("torso", "torso", DanceArt.Torso, new Vector2(0, DanceArt.TorsoLength / 2), Dress.Shirt),
            ("head", "head", DanceArt.Head, new Vector2(0.02f, DanceArt.HeadSize * 0.5f), Dress.Skin),
            ("hair", "head", DanceArt.Hair[look.hair], hairOffset, Dress.Hair),
            ("upperL", "upperL", DanceArt.UpperArm, new Vector2(0, -DanceArt.UpperArmLength / 2), Dress.Shirt),
            ("upperR", "upperR", DanceArt.UpperArm, new Vector2(0, -DanceArt.UpperArmLength / 2), Dress.Shirt),
            ("foreL", "foreL", DanceArt.Forearm, new Vector2(0, -DanceArt.ForearmLength / 2), Dress.Skin),
            ("foreR", "foreR", DanceArt.Forearm, new Vector2(0, -DanceArt.ForearmLength / 2), Dress.Skin),
            ("handL", "handL", DanceArt.Hand, new Vector2(0, -0.05f), Dress.Skin),
            ("handR", "handR", DanceArt.Hand, new Vector2(0, -0.05f), Dress.Skin),
            ("thighL", "thighL", DanceArt.Thigh, new Vector2(0, -DanceArt.ThighLength / 2), Dress.Pants),
            ("thighR", "thighR", DanceArt.Thigh, new Vector2(0, -DanceArt.ThighLength / 2), Dress.Pants),
            ("shinL", "shinL", DanceArt.Shin, new Vector2(0, -DanceArt.ShinLength / 2), Dress.Pants),
            ("shinR", "shinR", DanceArt.Shin, new Vector2(0, -DanceArt.ShinLength / 2), Dress.Pants),
            ("footL", "footL", DanceArt.Shoe, new Vector2(0.07f, -0.05f), Dress.Shoes),
            ("footR", "footR", DanceArt.Shoe, new Vector2(0.07f, -0.05f), Dress.Shoes),
        };
        foreach (var slot in Order)
        {
            var p = parts.First(x => x.slot == slot);
            d.AddSlot(p.slot, p.bone, p.slot);
        }
        Color Tint(Dress dress, int outfit) => dress switch
        {
            Dress.Shirt => Outfits[outfit].shirt.ToColor(),
            Dress.Pants => Outfits[outfit].pants.ToColor(),
            Dress.Shoes => Outfits[outfit].shoes.ToColor(),
            Dress.Skin => look.tone.ToColor(),
            Dress.Hair => look.hairColour.ToColor(),
            _ => Color.White,
        };
        void Dressed(Skin skin, int outfit)
        {
            foreach (var p in parts)
                skin.Set(d.FindSlot(p.slot)!.index, p.slot, new RegionAttachment(sprites(p.picture), p.slot) { offset = p.offset, color = Tint(p.dress, outfit) });
        }
        Dressed(d.defaultSkin, look.outfit);
        for (var s = 0; s < SkinCount; s++) Dressed(d.Skin(SkinName(s)), s);
        AddMoves(d);
        return d;
    }

    private static Color ToColor(this SKColor c) => new(c.Red / 255f, c.Green / 255f, c.Blue / 255f, c.Alpha / 255f);

    // The moves --------------------------------------------------------------------------------

    /// <summary>A pose: bone turns in degrees from the setup pose, and the hips' move.</summary>
    private sealed class Pose : Dictionary<string, float>
    {
        public Vector2 hips;
    }

    private static Pose P(float hx = 0, float hy = 0, params (string bone, float turn)[] turns)
    {
        var p = new Pose { hips = new Vector2(hx, hy) };
        foreach (var (bone, turn) in turns) p[bone] = turn;
        return p;
    }

    private static readonly string[] Animated = { "torso", "head", "upperL", "foreL", "upperR", "foreR", "thighL", "shinL", "footL", "thighR", "shinR", "footR" };

    /// <summary>A looping clip through the poses at the given times; the last key should repeat the first.</summary>
    private static void Bake(SkeletonData d, string name, float duration, EaseFunction ease, params (float time, Pose pose)[] keys)
    {
        var clip = d.AddClip(name, duration);
        foreach (var bone in Animated)
            clip.Rotate(bone, keys.Select(k => Keyframe.At(k.time, k.pose.GetValueOrDefault(bone), ease)).ToArray());
        clip.Translate("hips", keys.Select(k => Keyframe.At(k.time, k.pose.hips, ease)).ToArray());
    }

    private static void AddMoves(SkeletonData d)
    {
        var inOut = Ease.InOutQuad;
        var stand = P(0, 0, ("upperL", -6), ("upperR", 6), ("foreL", 10), ("foreR", 12));
        Bake(d, Idle, 1.2f, Ease.InOutCubic,
            (0f, stand),
            (0.6f, P(0, -0.04f, ("torso", -3), ("upperL", -2), ("upperR", 10), ("foreL", 16), ("foreR", 18), ("thighL", 6), ("shinL", -10), ("thighR", 4), ("shinR", -8))),
            (1.2f, stand));
        // Out of time and off balance: a slump, flapping arms and a stumble.
        Bake(d, Bad, 1.6f, inOut,
            (0f, P(0, -0.02f, ("torso", -10), ("head", -14), ("upperL", -30), ("foreL", 20), ("upperR", 40), ("foreR", 60))),
            (0.4f, P(0.05f, -0.06f, ("torso", 6), ("head", 8), ("upperL", 50), ("foreL", 10), ("upperR", -20), ("foreR", 30), ("thighR", 25), ("shinR", -35))),
            (0.9f, P(-0.04f, -0.1f, ("torso", -16), ("head", -20), ("upperL", -10), ("foreL", 70), ("upperR", 15), ("foreR", 80), ("thighL", 18), ("shinL", -40), ("thighR", -10))),
            (1.2f, P(0.02f, -0.03f, ("torso", 4), ("head", 12), ("upperL", 35), ("foreL", 5), ("upperR", 70), ("foreR", 10), ("thighL", -12), ("shinL", -6))),
            (1.6f, P(0, -0.02f, ("torso", -10), ("head", -14), ("upperL", -30), ("foreL", 20), ("upperR", 40), ("foreR", 60))));
        // A two-step with arm pumps, one beat a side.
        var stepLeft = P(-0.04f, -0.05f, ("torso", -4), ("thighL", 32), ("shinL", -48), ("footL", 10), ("upperR", 70), ("foreR", 95), ("upperL", -45), ("foreL", 80));
        var stepRight = P(0.04f, -0.05f, ("torso", 4), ("thighR", 32), ("shinR", -48), ("footR", 10), ("upperL", 70), ("foreL", 95), ("upperR", -45), ("foreR", 80));
        Bake(d, Medium(1), 1f, inOut, (0f, stepLeft), (0.25f, P(0, 0.04f, ("upperL", 10), ("upperR", 10), ("foreL", 60), ("foreR", 60))), (0.5f, stepRight),
            (0.75f, P(0, 0.04f, ("upperL", 10), ("upperR", 10), ("foreL", 60), ("foreR", 60))), (1f, stepLeft));
        // The disco point: up to the lights, down across the floor, hips swinging.
        var pointUp = P(0.07f, 0, ("torso", -8), ("head", 12), ("upperR", 155), ("foreR", 5), ("upperL", -25), ("foreL", 70), ("thighL", 12), ("shinL", -22));
        var pointDown = P(-0.07f, -0.06f, ("torso", 10), ("head", -10), ("upperR", 35), ("foreR", 0), ("upperL", -25), ("foreL", 90), ("thighR", 14), ("shinR", -26));
        Bake(d, Medium(2), 1.2f, Ease.OutCubic, (0f, pointUp), (0.6f, pointDown), (1.2f, pointUp));
        // Crouch, jump with the arms thrown up, land and open wide.
        var crouch = P(0, -0.2f, ("torso", -16), ("head", -6), ("thighL", 48), ("shinL", -85), ("footL", 30), ("thighR", 42), ("shinR", -80), ("footR", 30), ("upperL", -45), ("upperR", -40), ("foreL", 30), ("foreR", 30));
        Bake(d, Medium(3), 1.4f, inOut,
            (0f, crouch),
            (0.35f, P(0, 0.38f, ("torso", 6), ("head", 14), ("thighL", 20), ("shinL", -40), ("thighR", -8), ("shinR", -20), ("upperL", -172), ("upperR", 172), ("foreL", -8), ("foreR", 8))),
            (0.7f, crouch),
            (1.05f, P(0, 0, ("upperL", -95), ("upperR", 95), ("foreL", -20), ("foreR", 20), ("thighL", -14), ("thighR", 14))),
            (1.4f, crouch));
        // The winner's move: arms up in a V and a bounce on the toes.
        var v = P(0, 0, ("torso", 6), ("head", 16), ("upperL", -150), ("upperR", 150), ("foreL", -15), ("foreR", 15));
        Bake(d, Win, 0.8f, Ease.OutQuad, (0f, v),
            (0.4f, P(0, 0.16f, ("torso", 2), ("head", 8), ("upperL", -162), ("upperR", 140), ("foreL", -30), ("foreR", 35), ("thighL", 18), ("shinL", -30), ("footL", 15), ("footR", 15))),
            (0.8f, v));
        foreach (var from in Moves)
            foreach (var to in Moves)
                if (from != to) d.SetMix(from, to, 0.25f);
    }
}
