/*
 * Turns a name into an encoded square picture without keeping anything between calls. Render
 * prepares a surface scaled to a 100 by 100 drawing space, lets Draw paint on it, and encodes the
 * result. Draw derives a hash and a kind from the name; a face gets its colours and hair from
 * LookOf, while the other kinds get a colour triple and are painted as simple shapes. Shapes go on
 * from back to front, so the order of the calls decides what stays visible. Two paints, one for
 * fills and one for strokes, are created per picture and lent to the helpers, which change their
 * colour and width as they go.
 */
using SkiaSharp;

namespace Velto.House.Avatars;

/// <summary>
/// Draws the house's avatar pictures: a friendly head (a smiling face or an animal) on a coloured
/// disc. The name picks the look: a name that contains a kind ("fox", "panda"…) draws that kind,
/// any other name a kind and colours of its own, always the same for the same name. The numbered
/// stock faces ("avatar1", "avatar2", …) each get colours no other of the first 300 has.
/// </summary>
internal static partial class AvatarPainter
{
    /// <summary>
    /// The order and number of kinds shape the results: KindOf tests them in this order, so
    /// "tigercat" is a Cat, and a name without a match is hashed modulo the count (17). Inserting a
    /// kind therefore moves existing names to other pictures.
    /// </summary>
    public enum Kind { Face, Cat, Dog, Fox, Bear, Panda, Rabbit, Owl, Frog, Pig, Tiger, Lion, Monkey, Koala, Penguin, Mouse, Robot }

    public static readonly string[] KindNames = Enum.GetNames<Kind>().Select(n => n.ToLowerInvariant()).ToArray();

    /// <summary>
    /// These colour arrays must stay above FaceColourings, because static initialisers run in
    /// textual order and it reads their lengths. Changing a length also changes which colours a
    /// hashed name gets, and the product of the three (10 * 5 * 6 = 300) must keep sharing no
    /// factor with the step of 7 in LookOf.
    /// </summary>
    private static readonly SKColor[] Discs =
    [
        new(0xFF, 0x5C, 0x8A), new(0x3D, 0xA5, 0xFF), new(0x2E, 0xD1, 0x8B), new(0xFF, 0xB3, 0x2E), new(0x9B, 0x6B, 0xFF),
        new(0x17, 0x91, 0x9E), new(0xFF, 0x7A, 0x45), new(0x5B, 0x6C, 0xFF), new(0xE0, 0x4F, 0xD9), new(0x7C, 0xC4, 0x3A),
    ];

    private static readonly SKColor[] Skins = [new(0xF6, 0xD3, 0xB3), new(0xDE, 0xAA, 0x80), new(0xB9, 0x80, 0x56), new(0x8A, 0x56, 0x36), new(0x5A, 0x36, 0x22)];
    private static readonly SKColor[] Hairs = [new(0x2B, 0x1D, 0x14), new(0x6B, 0x3E, 0x1F), new(0xE3, 0xB0, 0x4B), new(0xB8, 0x3A, 0x1E), new(0xD3, 0xD6, 0xDE), new(0x7A, 0x3C, 0xC9)];
    /// <summary>
    /// Must match the cases of the hair switch in Face, where the default branch is style 3. A
    /// further style needs both this number raised and a case there, or it would be drawn as style
    /// 3.
    /// </summary>
    private const int HairStyles = 4;

    /// <summary>How a face looks: background disc, skin, hair colour and style, glasses.</summary>
    private sealed record FaceLook(SKColor Disc, SKColor Skin, SKColor Hair, uint Style, bool Glasses);

    /// <summary>Every combination of background, skin and hair colour once.</summary>
    private static readonly int FaceColourings = Discs.Length * Skins.Length * Hairs.Length;

    /// <summary>
    /// Six digits at most keep int.Parse within range. A longer number does not match and gets its
    /// look from the hash instead.
    /// </summary>
    [System.Text.RegularExpressions.GeneratedRegex(@"^avatar([0-9]{1,6})$", System.Text.RegularExpressions.RegexOptions.CultureInvariant)]
    private static partial System.Text.RegularExpressions.Regex NumberedFace();

    /// <summary>
    /// Expects the lower-cased name, since the pattern knows only lower case, and the seed of that
    /// same name. A numbered name ignores the seed, so its look depends on the number alone.
    /// </summary>
    private static FaceLook LookOf(string lower, uint seed)
    {
        // Leading zeros vanish in parsing, so "avatar007" looks like "avatar7". "avatar0" matches
        // but fails the test for a positive number and falls through to the hashed look.
        var m = NumberedFace().Match(lower);
        if (m.Success && int.Parse(m.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture) is var n and > 0)
        {
            // Stepping through the colourings by 7 (which shares no factor with their count) gives
            // the first 300 numbers colourings of their own, and neighbours in a list differ in
            // background. Hair style and glasses follow skin and hair, so two faces on the same
            // background that differ in only one of those also differ in style or glasses.
            var c = (int)(7L * (n - 1) % FaceColourings);
            // Reads c as a mixed number: disc is the units (modulo 10), skin the next place
            // (modulo 5), hair the rest (0 to 5). For "avatar3", c is 14, which gives disc 4, skin
            // 1 and hair 0. For "avatar301", c is back at 0, the same look as "avatar1".
            var (skin, hair) = (c / Discs.Length % Skins.Length, c / (Discs.Length * Skins.Length));
            // The sum runs over twice the number of styles: the lower half means no glasses, the
            // upper half the same styles with glasses. Skin 2 and hair 3 give 5, so style 1 with
            // glasses.
            var extras = (skin + hair) % (2 * HairStyles);
            return new FaceLook(Discs[c % Discs.Length], Skins[skin], Hairs[hair], (uint)(extras % HairStyles), extras >= HairStyles);
        }
        // Each trait reads the hash from a different shift, so names that share a disc can still
        // differ in skin, hair, style and glasses. About one hash in three gives glasses.
        return new FaceLook(Discs[seed % (uint)Discs.Length], Skins[(seed >> 8) % (uint)Skins.Length], Hairs[(seed >> 12) % (uint)Hairs.Length],
            (seed >> 16) % HairStyles, (seed >> 20) % 3 == 0);
    }

    /// <summary>A stable hash of the name (the same on every run, unlike string.GetHashCode).</summary>
    public static uint Seed(string name)
    {
        // FNV-1a, taken over UTF-16 characters rather than bytes. The multiplication is meant to
        // wrap at 32 bits, and an empty name yields the starting value. Case matters here, so
        // callers lower the name first; changing the constants would give hashed names new
        // pictures.
        var h = 2166136261u;
        foreach (var c in name) h = (h ^ c) * 16777619u;
        return h;
    }

    /// <summary>
    /// Looks for a kind's name anywhere in the text, then for the words that mean a face, and only
    /// then falls back to the hash. The hash can land on Face too; LookOf then colours it from the
    /// seed.
    /// </summary>
    public static Kind KindOf(string name)
    {
        var lower = name.ToLowerInvariant();
        // Face is left out of this loop so that an animal wins over the general words below:
        // "avatar_fox" is a Fox and "catface" a Cat.
        foreach (var k in Enum.GetValues<Kind>())
            if (k != Kind.Face && lower.Contains(k.ToString().ToLowerInvariant(), StringComparison.Ordinal)) return k;
        if (lower.Contains("avatar", StringComparison.Ordinal) || lower.Contains("face", StringComparison.Ordinal)) return Kind.Face;
        var kinds = Enum.GetValues<Kind>();
        return kinds[Seed(lower) % (uint)kinds.Length];
    }

    /// <summary>Behind the disc of a JPEG picture: the app's raised-panel colour.</summary>
    public static readonly SKColor JpegBackground = new(0x1E, 0x28, 0x50);

    /// <summary>The picture for a name, encoded as PNG or JPEG.</summary>
    public static byte[] Render(string name, bool jpeg, int size = 256)
    {
        // The size must be positive, as Skia makes no surface for an empty image. The JPEG surface
        // can be declared opaque because the Clear below covers every pixel with a solid colour.
        var info = new SKImageInfo(size, size, SKColorType.Rgba8888, jpeg ? SKAlphaType.Opaque : SKAlphaType.Premul);
        using var surface = SKSurface.Create(info);
        var canvas = surface.Canvas;
        // JPEG has no transparency: the disc sits on the colour of the frames the app shows pictures
        // in (its raised panels), so the picture's square corners do not show.
        canvas.Clear(jpeg ? JpegBackground : SKColors.Transparent);
        // From here on coordinates run from 0 to 100 whatever the size: at 256 pixels one unit is
        // 2.56 pixels. Drawing code must therefore not work in pixels.
        canvas.Scale(size / 100f);
        Draw(canvas, name);
        using var image = surface.Snapshot();
        // The quality of 90 matters for JPEG only; PNG is lossless.
        using var data = image.Encode(jpeg ? SKEncodedImageFormat.Jpeg : SKEncodedImageFormat.Png, 90);
        // Copies the bytes into a managed array, which outlives the native data released on
        // return.
        return data.ToArray();
    }

    /// <summary>
    /// Paints disc, ears, head, markings, eyes, nose, mouth and cheeks in that order, each step
    /// covering part of the one before. Four kinds leave early for methods of their own; the other
    /// thirteen share the steps below, so a change to a shared step shows in several animals.
    /// </summary>
    private static void Draw(SKCanvas c, string name)
    {
        var lower = name.ToLowerInvariant();
        var seed = Seed(lower);
        var kind = KindOf(name);
        // Only a face has a look. For other kinds it stays null, and the disc colour comes from
        // the seed by the same formula LookOf uses for hashed names.
        var look = kind == Kind.Face ? LookOf(lower, seed) : null;
        var disc = look?.Disc ?? Discs[seed % (uint)Discs.Length];
        // Both paints are shared by the steps and helpers below. Fill colour is set just before
        // use, but line is expected to be dark and 2.6 wide whenever Smile is called, so a step
        // that alters it has to put it back.
        using var fill = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Fill };
        using var line = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeCap = SKStrokeCap.Round, StrokeWidth = 2.6f, Color = new SKColor(0x2A, 0x1E, 0x1E) };

        fill.Color = disc;
        // Radius 49 leaves one unit free at the border, so the smoothed edge is not cut off by the
        // picture.
        c.DrawCircle(50, 50, 49, fill);
        using (var ring = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 2.5f, Color = SKColors.White.WithAlpha(0x70) })
            c.DrawCircle(50, 50, 46.5f, ring);

        // The body colours of each kind: fur, ears' inside, muzzle.
        var (fur, inner, muzzle) = kind switch
        {
            Kind.Cat => (Pick(seed, new SKColor(0x9E, 0x9E, 0xA8), new SKColor(0xF0, 0xA0, 0x50), new SKColor(0x3A, 0x3A, 0x40)), new SKColor(0xFF, 0xB6, 0xC1), new SKColor(0xF4, 0xF1, 0xEC)),
            Kind.Dog => (Pick(seed, new SKColor(0xC8, 0x94, 0x5A), new SKColor(0x8B, 0x5A, 0x2B), new SKColor(0xE9, 0xD7, 0xB5)), new SKColor(0x6B, 0x42, 0x22), new SKColor(0xF4, 0xE6, 0xD0)),
            Kind.Fox => (new SKColor(0xF2, 0x7A, 0x2A), new SKColor(0x3A, 0x22, 0x16), SKColors.White),
            Kind.Bear => (new SKColor(0x8B, 0x5A, 0x34), new SKColor(0xC9, 0x96, 0x6B), new SKColor(0xD9, 0xB3, 0x8C)),
            Kind.Panda => (SKColors.White, new SKColor(0x22, 0x22, 0x22), SKColors.White),
            Kind.Rabbit => (new SKColor(0xEE, 0xE8, 0xF0), new SKColor(0xFF, 0xB6, 0xC8), SKColors.White),
            Kind.Owl => (new SKColor(0x9C, 0x6B, 0x3E), new SKColor(0x6E, 0x46, 0x24), new SKColor(0xF3, 0xE3, 0xC3)),
            Kind.Frog => (new SKColor(0x5C, 0xC8, 0x4E), new SKColor(0x3E, 0x9E, 0x36), new SKColor(0xB8, 0xEA, 0x8E)),
            Kind.Pig => (new SKColor(0xFF, 0xB8, 0xC6), new SKColor(0xF0, 0x8C, 0xA4), new SKColor(0xFF, 0x96, 0xAE)),
            Kind.Tiger => (new SKColor(0xFF, 0x9A, 0x2E), new SKColor(0xFF, 0xE0, 0xC0), SKColors.White),
            Kind.Lion => (new SKColor(0xF4, 0xC0, 0x5A), new SKColor(0xB8, 0x6A, 0x22), new SKColor(0xFF, 0xE9, 0xC4)),
            Kind.Monkey => (new SKColor(0x8A, 0x5A, 0x3A), new SKColor(0xE8, 0xC3, 0x9E), new SKColor(0xE8, 0xC3, 0x9E)),
            Kind.Koala => (new SKColor(0xA8, 0xA8, 0xB4), new SKColor(0xF2, 0xE6, 0xEE), new SKColor(0xC8, 0xC8, 0xD2)),
            Kind.Penguin => (new SKColor(0x2C, 0x30, 0x3C), new SKColor(0x2C, 0x30, 0x3C), SKColors.White),
            Kind.Mouse => (new SKColor(0xB4, 0xB4, 0xBE), new SKColor(0xFF, 0xC4, 0xD0), new SKColor(0xE6, 0xE6, 0xEC)),
            Kind.Robot => (new SKColor(0xB8, 0xC6, 0xD6), new SKColor(0xFF, 0x5A, 0x5A), new SKColor(0x8C, 0x9C, 0xB0)),
            _ => (SKColors.Empty, SKColors.Empty, SKColors.Empty), // a face takes its colours from its look
        };

        // The triple changes its meaning with the kind: inner is the whole ear of a dog, the mane
        // of a lion and the antenna lamp of a robot, and muzzle is a robot's dark trim. The look
        // is non-null exactly when the kind is Face, which is what the "!" relies on.
        switch (kind)
        {
            case Kind.Face: Face(c, fill, line, look!); return;
            case Kind.Robot: Robot(c, fill, line, fur, inner, muzzle); return;
            case Kind.Owl: Owl(c, fill, line, fur, inner, muzzle); return;
            case Kind.Penguin: Penguin(c, fill, line, fur, muzzle); return;
        }

        // Ears behind the head.
        switch (kind)
        {
            // Left and right shapes mirror each other around x = 50 (22 and 78, 28 and 72). The
            // bases reach into the area of the head, which later hides them.
            case Kind.Cat or Kind.Fox or Kind.Tiger:
                Triangle(c, fill, fur, (22, 40), (28, 12), (44, 28));
                Triangle(c, fill, fur, (78, 40), (72, 12), (56, 28));
                Triangle(c, fill, inner, (27, 34), (30, 19), (39, 29));
                Triangle(c, fill, inner, (73, 34), (70, 19), (61, 29));
                break;
            case Kind.Rabbit:
                Oval(c, fill, fur, 38, 20, 7, 19);
                Oval(c, fill, fur, 62, 20, 7, 19);
                Oval(c, fill, inner, 38, 21, 3.5f, 14);
                Oval(c, fill, inner, 62, 21, 3.5f, 14);
                break;
            case Kind.Dog:
                Oval(c, fill, inner, 24, 46, 9, 17);
                Oval(c, fill, inner, 76, 46, 9, 17);
                break;
            case Kind.Lion:
                fill.Color = inner;
                // Fourteen circles of radius 11 on a ring of radius 27 form the mane. Their
                // centres lie about 12 units apart, so they overlap without gaps, and they reach
                // 38 units from the middle, well beyond the head's radius of 22.
                for (var i = 0; i < 14; i++)
                {
                    var a = i * Math.PI * 2 / 14;
                    c.DrawCircle(50 + (float)Math.Cos(a) * 27, 53 + (float)Math.Sin(a) * 27, 11, fill);
                }
                // The ears come after the mane because they sit on top of it; the other way round
                // the mane would cover them.
                Circle(c, fill, fur, 34, 32, 7);
                Circle(c, fill, fur, 66, 32, 7);
                break;
            case Kind.Mouse:
                Circle(c, fill, fur, 27, 30, 14);
                Circle(c, fill, fur, 73, 30, 14);
                Circle(c, fill, inner, 27, 30, 9);
                Circle(c, fill, inner, 73, 30, 9);
                break;
            case Kind.Koala:
                Circle(c, fill, fur, 24, 36, 15);
                Circle(c, fill, fur, 76, 36, 15);
                Circle(c, fill, inner, 24, 36, 9);
                Circle(c, fill, inner, 76, 36, 9);
                break;
            case Kind.Monkey:
                Circle(c, fill, fur, 22, 54, 10);
                Circle(c, fill, fur, 78, 54, 10);
                Circle(c, fill, inner, 22, 54, 6);
                Circle(c, fill, inner, 78, 54, 6);
                break;
            case Kind.Bear or Kind.Panda or Kind.Pig:
                // A panda's ears are plain dark, taken from inner, since its fur is white; the
                // others get fur-coloured ears with a smaller inner circle.
                Circle(c, fill, kind == Kind.Panda ? inner : fur, 30, 31, 10);
                Circle(c, fill, kind == Kind.Panda ? inner : fur, 70, 31, 10);
                if (kind != Kind.Panda) { Circle(c, fill, inner, 30, 31, 5.5f); Circle(c, fill, inner, 70, 31, 5.5f); }
                break;
            case Kind.Frog:
                // These are the bumps that carry the eyes, not ears. Their centres must agree with
                // eyeY and eyeDx below: 50 - 15 = 35, 50 + 15 = 65, at height 33.
                Circle(c, fill, fur, 35, 33, 11);
                Circle(c, fill, fur, 65, 33, 11);
                break;
        }

        // Head.
        if (kind == Kind.Frog) Oval(c, fill, fur, 50, 57, 30, 24);
        else if (kind == Kind.Fox)
        {
            using var head = new SKPathBuilder();
            // The head narrows to a point at (50, 80). The cheeks below meet at the same point, so
            // moving one tip means moving the other.
            head.MoveTo(20, 42); head.QuadTo(50, 24, 80, 42); head.QuadTo(76, 70, 50, 80); head.QuadTo(24, 70, 20, 42); head.Close();
            fill.Color = fur; DrawPath(c, head, fill);
            using var cheeks = new SKPathBuilder();
            cheeks.MoveTo(24, 56); cheeks.QuadTo(40, 58, 50, 80); cheeks.QuadTo(60, 58, 76, 56); cheeks.QuadTo(70, 72, 50, 80); cheeks.QuadTo(30, 72, 24, 56); cheeks.Close();
            fill.Color = muzzle; DrawPath(c, cheeks, fill);
        }
        else Circle(c, fill, fur, 50, 54, kind == Kind.Lion ? 22 : 27);

        // Markings.
        switch (kind)
        {
            case Kind.Tiger:
                line.Color = new SKColor(0x3A, 0x22, 0x16); line.StrokeWidth = 3;
                c.DrawLine(50, 28, 50, 36, line); c.DrawLine(42, 30, 44, 37, line); c.DrawLine(58, 30, 56, 37, line);
                c.DrawLine(24, 50, 32, 52, line); c.DrawLine(76, 50, 68, 52, line); c.DrawLine(25, 58, 32, 58, line); c.DrawLine(75, 58, 68, 58, line);
                // Restores the colour and width the smile expects; without this the mouth would be
                // drawn like a stripe.
                line.Color = new SKColor(0x2A, 0x1E, 0x1E); line.StrokeWidth = 2.6f;
                Oval(c, fill, muzzle, 50, 65, 13, 9);
                break;
            case Kind.Panda:
                Oval(c, fill, inner, 39, 51, 7, 9);
                Oval(c, fill, inner, 61, 51, 7, 9);
                break;
            case Kind.Monkey:
                Oval(c, fill, muzzle, 41, 50, 9, 10); Oval(c, fill, muzzle, 59, 50, 9, 10); Oval(c, fill, muzzle, 50, 65, 16, 11);
                break;
            case Kind.Dog or Kind.Bear or Kind.Koala or Kind.Mouse or Kind.Cat or Kind.Rabbit or Kind.Lion:
                Oval(c, fill, muzzle, 50, 64, kind == Kind.Lion ? 10 : 12, 9);
                break;
        }

        // Eyes.
        var eyeY = kind == Kind.Frog ? 33f : 50f;
        var eyeDx = kind == Kind.Frog ? 15f : 11f;
        if (kind == Kind.Frog) { Circle(c, fill, SKColors.White, 50 - eyeDx, eyeY, 7); Circle(c, fill, SKColors.White, 50 + eyeDx, eyeY, 7); }
        // A panda's eyes lie on dark patches, so the large dot is white here and a smaller dark
        // pupil is added below. With a dark dot the eyes would vanish into the patches.
        var pupil = kind == Kind.Panda ? SKColors.White : new SKColor(0x22, 0x1A, 0x1A);
        Circle(c, fill, pupil, 50 - eyeDx, eyeY, 3.6f);
        Circle(c, fill, pupil, 50 + eyeDx, eyeY, 3.6f);
        // The highlight is shifted to the right in both eyes rather than mirrored, as if lit from
        // one side.
        Circle(c, fill, SKColors.White, 50 - eyeDx + 1.2f, eyeY - 1.3f, 1.2f);
        Circle(c, fill, SKColors.White, 50 + eyeDx + 1.2f, eyeY - 1.3f, 1.2f);
        if (kind == Kind.Panda) { Circle(c, fill, new SKColor(0x22, 0x1A, 0x1A), 50 - eyeDx, eyeY, 2); Circle(c, fill, new SKColor(0x22, 0x1A, 0x1A), 50 + eyeDx, eyeY, 2); }

        // Nose and smile.
        if (kind == Kind.Pig)
        {
            // The snout is painted here and not with the markings, so that the nostrils follow
            // directly on top of it.
            Oval(c, fill, muzzle, 50, 64, 11, 8);
            Circle(c, fill, new SKColor(0xC0, 0x5A, 0x78), 46, 64, 2.2f);
            Circle(c, fill, new SKColor(0xC0, 0x5A, 0x78), 54, 64, 2.2f);
            Smile(c, line, 50, 74, 7);
        }
        else if (kind == Kind.Frog) Smile(c, line, 50, 60, 16);
        else
        {
            var noseColour = kind == Kind.Koala ? new SKColor(0x3A, 0x30, 0x36) : kind is Kind.Cat or Kind.Rabbit or Kind.Mouse ? new SKColor(0xF2, 0x6D, 0x8C) : new SKColor(0x2A, 0x1E, 0x1E);
            Oval(c, fill, noseColour, 50, 60, kind == Kind.Koala ? 6 : 4, kind == Kind.Koala ? 5 : 3);
            Smile(c, line, 50, 66, 6);
        }

        // Cheeks.
        fill.Color = new SKColor(0xFF, 0x6F, 0x91, 0x66);
        c.DrawCircle(32, 62, 4.5f, fill);
        c.DrawCircle(68, 62, 4.5f, fill);
    }

    /// <summary>
    /// Works from back to front: long hair, ears, head, top hair, features, glasses. It expects
    /// line in its initial dark colour and changes only its width.
    /// </summary>
    private static void Face(SKCanvas c, SKPaint fill, SKPaint line, FaceLook look)
    {
        var (skin, hair, style) = (look.Skin, look.Hair, look.Style);
        // This oval spans x from 19 to 81 and the head only 23 to 77, so a rim of hair remains on
        // both sides. It has to precede the head, or it would cover the face.
        if (style == 2) Oval(c, fill, hair, 50, 52, 31, 34); // long hair behind the head
        Circle(c, fill, skin, 22, 54, 6);
        Circle(c, fill, skin, 78, 54, 6);
        Oval(c, fill, skin, 50, 55, 27, 30);
        // Hair on top.
        using var top = new SKPathBuilder();
        switch (style)
        {
            // The arc starts at the left (180 degrees) and sweeps over the top to the right; the
            // lines after it lead back leftwards as the fringe, and Close joins the ends.
            case 0: top.AddArc(new SKRect(22, 22, 78, 70), 180, 180); top.LineTo(70, 38); top.QuadTo(50, 30, 30, 38); top.Close(); break;
            case 1: top.MoveTo(24, 46); top.QuadTo(24, 20, 50, 22); top.QuadTo(78, 20, 76, 46); top.QuadTo(60, 28, 40, 36); top.QuadTo(30, 38, 24, 46); top.Close(); break;
            case 2: top.AddArc(new SKRect(22, 22, 78, 72), 180, 180); top.QuadTo(62, 32, 50, 40); top.QuadTo(38, 32, 22, 47); top.Close(); break;
            default: top.AddArc(new SKRect(30, 16, 70, 44), 180, 180); top.Close(); break;
        }
        fill.Color = hair;
        DrawPath(c, top, fill);
        // The bun of style 3, set on the small cap drawn by the default case.
        if (style == 3) { fill.Color = hair; c.DrawCircle(50, 18, 8, fill); }
        var ink = new SKColor(0x2A, 0x1E, 0x1E);
        Circle(c, fill, ink, 40, 54, 3.4f);
        Circle(c, fill, ink, 60, 54, 3.4f);
        Circle(c, fill, SKColors.White, 41.2f, 52.8f, 1.1f);
        Circle(c, fill, SKColors.White, 61.2f, 52.8f, 1.1f);
        line.StrokeWidth = 2;
        c.DrawLine(35, 46, 44, 45, line);
        c.DrawLine(56, 45, 65, 46, line);
        // Back to the normal width after the thinner eyebrows, for the mouth.
        line.StrokeWidth = 2.6f;
        Smile(c, line, 50, 66, 9);
        fill.Color = new SKColor(0xFF, 0x6F, 0x91, 0x55);
        c.DrawCircle(33, 64, 4.5f, fill);
        c.DrawCircle(67, 64, 4.5f, fill);
        // The lenses share the eyes' centres, 40 and 60, and have radius 7, so the bridge runs
        // from 47 to 53, just between the rims. Moving the eyes means moving all three.
        if (look.Glasses)
        {
            // Glasses.
            using var frame = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 2, Color = new SKColor(0x33, 0x2A, 0x44) };
            c.DrawCircle(40, 54, 7, frame);
            c.DrawCircle(60, 54, 7, frame);
            c.DrawLine(47, 54, 53, 54, frame);
        }
    }

    /// <summary>
    /// Receives the triple as body, light (inner) and dark (muzzle).
    /// </summary>
    private static void Robot(SKCanvas c, SKPaint fill, SKPaint line, SKColor body, SKColor light, SKColor dark)
    {
        line.Color = dark; line.StrokeWidth = 3;
        c.DrawLine(50, 28, 50, 16, line);
        Circle(c, fill, light, 50, 14, 5);
        // The side pads reach from 17 to 27 and from 73 to 83. The body, 24 to 76, is painted
        // afterwards and hides their inner three units, so they look attached.
        Round(c, fill, dark, 17, 44, 10, 18, 3);
        Round(c, fill, dark, 73, 44, 10, 18, 3);
        Round(c, fill, body, 24, 28, 52, 50, 12);
        Round(c, fill, new SKColor(0x24, 0x2A, 0x3A), 31, 38, 38, 18, 8);
        Circle(c, fill, new SKColor(0x5C, 0xF2, 0xFF), 41, 47, 4.5f);
        Circle(c, fill, new SKColor(0x5C, 0xF2, 0xFF), 59, 47, 4.5f);
        line.Color = new SKColor(0x2A, 0x1E, 0x1E); line.StrokeWidth = 2.6f;
        Smile(c, line, 50, 64, 8);
        line.StrokeWidth = 2.6f;
    }

    /// <summary>
    /// Receives inner as the dark tufts and muzzle as the colour of the eye rings and belly. The
    /// tufts come first so that the body covers their base.
    /// </summary>
    private static void Owl(SKCanvas c, SKPaint fill, SKPaint line, SKColor body, SKColor dark, SKColor face)
    {
        Triangle(c, fill, dark, (24, 34), (26, 16), (40, 28));
        Triangle(c, fill, dark, (76, 34), (74, 16), (60, 28));
        Oval(c, fill, body, 50, 56, 28, 29);
        Circle(c, fill, face, 39, 50, 11);
        Circle(c, fill, face, 61, 50, 11);
        Circle(c, fill, new SKColor(0x22, 0x1A, 0x1A), 39, 50, 5);
        Circle(c, fill, new SKColor(0x22, 0x1A, 0x1A), 61, 50, 5);
        Circle(c, fill, SKColors.White, 40.5f, 48.5f, 1.6f);
        Circle(c, fill, SKColors.White, 62.5f, 48.5f, 1.6f);
        Triangle(c, fill, new SKColor(0xFF, 0xB3, 0x2E), (45, 59), (55, 59), (50, 68));
        // At 60 percent alpha the belly lets the body colour through and appears darker than the
        // eye rings of the same colour.
        fill.Color = face.WithAlpha(0x99);
        c.DrawOval(50, 76, 12, 5, fill);
    }

    private static void Penguin(SKCanvas c, SKPaint fill, SKPaint line, SKColor body, SKColor face)
    {
        Oval(c, fill, body, 50, 54, 28, 30);
        // The two ovals cover x from 28 to 52 and from 48 to 72; their overlap in the middle makes
        // them one white patch with a notch at top and bottom.
        Oval(c, fill, face, 40, 58, 12, 17);
        Oval(c, fill, face, 60, 58, 12, 17);
        Circle(c, fill, new SKColor(0x22, 0x1A, 0x1A), 41, 52, 3.6f);
        Circle(c, fill, new SKColor(0x22, 0x1A, 0x1A), 59, 52, 3.6f);
        Circle(c, fill, SKColors.White, 42.2f, 50.7f, 1.2f);
        Circle(c, fill, SKColors.White, 60.2f, 50.7f, 1.2f);
        Triangle(c, fill, new SKColor(0xFF, 0xA0, 0x20), (44, 60), (56, 60), (50, 68));
        fill.Color = new SKColor(0xFF, 0x6F, 0x91, 0x66);
        c.DrawCircle(34, 64, 4, fill);
        c.DrawCircle(66, 64, 4, fill);
    }

    /// <summary>
    /// Releases the path it takes from the builder; the builder itself remains the caller's to
    /// dispose.
    /// </summary>
    private static void DrawPath(SKCanvas c, SKPathBuilder builder, SKPaint paint)
    {
        using var path = builder.Snapshot();
        c.DrawPath(path, paint);
    }

    /// <summary>
    /// Skips the lowest four bits of the seed: 0x25 gives 2 and so the third of three colours. At
    /// least one option is required, since the remainder by zero would throw.
    /// </summary>
    private static SKColor Pick(uint seed, params SKColor[] options) => options[(seed >> 4) % (uint)options.Length];

    /// <summary>
    /// Like the next helpers, this leaves its colour on the paint. Code that draws on the canvas
    /// directly must set the colour itself first.
    /// </summary>
    private static void Circle(SKCanvas c, SKPaint p, SKColor colour, float x, float y, float r) { p.Color = colour; c.DrawCircle(x, y, r, p); }
    private static void Oval(SKCanvas c, SKPaint p, SKColor colour, float x, float y, float rx, float ry) { p.Color = colour; c.DrawOval(x, y, rx, ry, p); }
    /// <summary>
    /// Here x and y are the top left corner, unlike the centre that Circle and Oval take.
    /// </summary>
    private static void Round(SKCanvas c, SKPaint p, SKColor colour, float x, float y, float w, float h, float r) { p.Color = colour; c.DrawRoundRect(x, y, w, h, r, r, p); }

    private static void Triangle(SKCanvas c, SKPaint p, SKColor colour, (float X, float Y) a, (float X, float Y) b, (float X, float Y) d)
    {
        using var path = new SKPathBuilder();
        path.MoveTo(a.X, a.Y); path.LineTo(b.X, b.Y); path.LineTo(d.X, d.Y); path.Close();
        p.Color = colour;
        DrawPath(c, path, p);
    }

    /// <summary>
    /// Draws one curve with ends a quarter of half above y and a control point 0.8 of half below
    /// it. The curve only goes part of the way to that point: for y = 66 and half = 9 the ends lie
    /// at 63.75 and the lowest point at about 68.5. Colour and width are whatever line holds at the
    /// time.
    /// </summary>
    private static void Smile(SKCanvas c, SKPaint line, float x, float y, float half)
    {
        using var path = new SKPathBuilder();
        path.MoveTo(x - half, y - half * 0.25f);
        path.QuadTo(x, y + half * 0.8f, x + half, y - half * 0.25f);
        DrawPath(c, path, line);
    }
}
