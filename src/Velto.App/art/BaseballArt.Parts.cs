/*
 * Defines the pictures of body parts and gear that hang on the bones of the baseball skeletons. A
 * factory such as Limb or Torso works out a picture's size and joint in texels straight away, and
 * leaves the painting in a delegate that runs only when the picture is drawn. BonePicture then
 * turns joint and axis into the rotation and offset that lay the picture along its bone. Texels
 * count down from the top-left while bone space counts up, and offset converts between the two.
 * The factories share the colour fields and the Line width, and a Kit supplies the uniform's
 * colours.
 */
using System.Numerics;
using SkiaSharp;

namespace Velto.App.Art;

/// <summary>
/// A picture that hangs on a bone: where the bone's joint lies in it (texels from the top-left)
/// and the way the bone runs through it (degrees, picture up is 90), so the attachment can be
/// placed with the joint on the bone's origin and the picture along the bone.
/// </summary>
public sealed record BonePicture(string name, int width, int height, Vector2 joint, float axis, Action<SKCanvas> draw)
{
    /// <summary>
    /// Builds a new Picture on each read. The two ignored arguments are not needed because the draw
    /// delegate carries its own measurements, so a with copy that changes width or height would not
    /// resize the painting.
    /// </summary>
    public Picture picture => new(name, width, height, (c, _, _) => draw(c), BaseballArt.PartPixelsPerUnit);

    /// <summary>The attachment's turn in the bone's space.</summary>
    public float rotation => -axis;

    /// <summary>The picture's centre in the bone's space (world units).</summary>
    public Vector2 offset
    {
        // Measures the joint from the picture's centre, turns that vector by rotation and negates
        // it, which puts the joint on the bone's origin. Dust, 120 by 80 with its joint at (60,
        // 60) and axis 0, has the joint vector (0, -0.1), so its offset is (0, 0.1) and its centre
        // sits a tenth of a unit above the bone.
        get
        {
            var k = BaseballArt.PartPixelsPerUnit;
            // Y is subtracted the other way round from X because texels grow downwards and world
            // units grow upwards.
            var j = new Vector2((joint.X - width / 2f) / k, (height / 2f - joint.Y) / k);
            var a = rotation * MathF.PI / 180f;
            // For a limb the axis of -90 gives a turn of 90 degrees: a joint 0.2 above the centre,
            // (0, 0.2), turns to (-0.2, 0) and negates to (0.2, 0), so the hanging picture lies
            // along the bone's positive X.
            return -new Vector2(j.X * MathF.Cos(a) - j.Y * MathF.Sin(a), j.X * MathF.Sin(a) + j.Y * MathF.Cos(a));
        }
    }
}

public static partial class BaseballArt
{
    /// <summary>The skeletons' parts are drawn at twice the backdrop's density, so they stay sharp on a larger window.</summary>
    public const float PartPixelsPerUnit = 200f;

    private static readonly SKColor Skin = new(0xE8, 0xB0, 0x8C);
    private static readonly SKColor Cheek = new(0xFF, 0x8F, 0x8F);
    private static readonly SKColor Pants = new(0xEE, 0xF0, 0xFA);
    private static readonly SKColor Leather = new(0x9A, 0x5B, 0x32);
    private static readonly SKColor Ash = new(0xE3, 0xB9, 0x7A);
    /// <summary>
    /// Also paints the belt in Hips and the grip in Bat, so a change here reaches beyond the shoes.
    /// </summary>
    private static readonly SKColor Shoe = new(0x1B, 0x1F, 0x33);
    private static readonly SKColor Shadow = new(0, 0, 0, 150);

    /// <summary>The colours of one uniform.</summary>
    internal sealed record Kit(string suffix, SKColor jersey, SKColor trim, SKColor cap, SKColor socks, string number);

    /// <summary>
    /// The home jersey reuses the trouser colour. Static fields initialise in textual order, so
    /// Pants has to stay declared above this line; read too early it would still be the default, a
    /// fully transparent colour.
    /// </summary>
    internal static readonly Kit Home = new("", Pants, Palette.Primary.ToSk(), Palette.Primary.ToSk(), Palette.Primary.ToSk(), "7");
    internal static readonly Kit Away = new("-away", Palette.Secondary.ToSk(), Palette.Text.ToSk(), Palette.Secondary.ToSk(), Palette.Secondary.ToSk(), "7");
    internal static readonly Kit Visitors = new("", new SKColor(0x24, 0x30, 0x66), Palette.Gold.ToSk(), Palette.Gold.ToSk(), new SKColor(0x24, 0x30, 0x66), "21");

    /// <summary>
    /// Outline width in texels. The factories add 3 or 4 to it for the margin round each shape,
    /// usually 8 in total, and BatPicture repeats that 8 as a literal, so the two must change
    /// together.
    /// </summary>
    private const float Line = 5f;

    /// <summary>A limb hanging down from its joint at the top: a rounded rod of a length and thickness (texels).</summary>
    private static BonePicture Limb(string name, float length, float thick, SKColor fill, SKColor? band = null, float bandAt = 0.8f)
    {
        // For a thickness of 42 the margin is 8, the width 58 and the joint (29, 29), the centre
        // of the rod's rounded top end. The casts drop any fraction of a texel, which the margin
        // absorbs.
        var pad = Line + 3;
        var w = (int)(thick + pad * 2);
        var h = (int)(length + thick + pad * 2);
        var joint = new Vector2(w / 2f, pad + thick / 2f);
        return new BonePicture(name, w, h, joint, -90f, c =>
        {
            // The rod is longer than the limb by one thickness, so the centres of its two round
            // ends lie exactly length apart. A next limb jointed at the lower centre overlaps this
            // one with a matching curve and shows no gap when it bends.
            using var rod = Ink.RoundRect(SKRect.Create(pad, pad, thick, length + thick), thick / 2f);
            Ink.Outlined(c, rod, Ink.Linear(new SKPoint(pad, 0), new SKPoint(pad + thick, 0), Ink.Lighter(fill, 0.15f), fill, Ink.Darker(fill, 0.22f)), Line);
            // Without a band the rod keeps one colour. Otherwise the band fills everything below
            // the fraction bandAt, measured over length plus thickness: 0.32 leaves the top 32
            // percent in the fill colour and paints the remaining 68. The clip keeps the
            // square-cornered rectangle inside the rounded end.
            if (band is { } b)
            {
                c.Save();
                c.ClipPath(rod, antialias: true);
                using var paint = Ink.Fill(b);
                c.DrawRect(pad, pad + (length + thick) * bandAt, thick, (length + thick) * (1 - bandAt), paint);
                c.Restore();
            }
        });
    }

    /// <summary>A shoe, toe forward (right), ankle at the top left.</summary>
    private static BonePicture Foot(string name, float length, float tall)
    {
        var pad = Line + 3;
        var w = (int)(length + pad * 2);
        var h = (int)(tall + pad * 2);
        // The joint is the ankle, set in from the heel by a share of the height, not of the
        // length, so a longer shoe grows only towards the toe. Axis 0 points the toe along the
        // bone.
        return new BonePicture(name, w, h, new Vector2(pad + tall * 0.45f, pad + tall * 0.35f), 0f, c =>
        {
            using var shoe = Ink.Path(b =>
            {
                b.MoveTo(pad, pad + tall * 0.1f);
                b.LineTo(pad + length * 0.45f, pad + tall * 0.15f);
                b.CubicTo(pad + length * 0.8f, pad + tall * 0.2f, pad + length, pad + tall * 0.5f, pad + length, pad + tall * 0.8f);
                b.LineTo(pad + length, pad + tall);
                b.LineTo(pad, pad + tall);
                b.Close();
            });
            Ink.Outlined(c, shoe, Shoe, Line);
            using var sole = Ink.Fill(Palette.Text.ToSk());
            // No clip is needed: the toe's curve ends at 0.8 of the height and the sides are
            // vertical below it, so a strip starting at 0.82 fits the outline.
            c.DrawRect(pad, pad + tall * 0.82f, length, tall * 0.18f, sole);
            Ink.Sheen(c, shoe, 70, 0.5f);
        });
    }

    /// <summary>Pants from the belt to the tops of the legs, the hip joint at the belt's middle.</summary>
    private static BonePicture Hips(string name, float width, float tall, Kit kit)
    {
        var pad = Line + 3;
        var w = (int)(width + pad * 2);
        var h = (int)(tall + pad * 2);
        // The joint lies 35 percent down from the belt, so most of the cloth hangs below it and
        // covers the tops of the thighs. PlayerParts replaces the axis of 90 given here.
        return new BonePicture(name, w, h, new Vector2(w / 2f, pad + tall * 0.35f), 90f, c =>
        {
            using var body = Ink.RoundRect(SKRect.Create(pad, pad, width, tall), tall * 0.4f);
            Ink.Outlined(c, body, Ink.Vertical(pad, pad + tall, Pants, Ink.Darker(Pants, 0.18f)), Line);
            using var belt = Ink.Fill(Shoe);
            c.Save();
            // Belt and buckle are plain rectangles, and the clip trims them to the rounded
            // corners. The buckle is painted second, over the belt, and right of the middle
            // because the figure faces right.
            c.ClipPath(body, antialias: true);
            c.DrawRect(pad, pad, width, tall * 0.22f, belt);
            using var buckle = Ink.Fill(kit.trim);
            c.DrawRect(pad + width * 0.62f, pad, width * 0.14f, tall * 0.22f, buckle);
            c.Restore();
        });
    }

    /// <summary>A jersey from the waist (bottom) to the shoulders, the number on the back, piping down the front.</summary>
    private static BonePicture Torso(string name, float width, float tall, Kit kit, bool mirrored)
    {
        var pad = Line + 3;
        var w = (int)(width + pad * 2);
        var h = (int)(tall + pad * 2);
        // The joint sits 5 percent above the lower hem, so the jersey reaches a little below the
        // waist and overlaps the hips.
        return new BonePicture(name, w, h, new Vector2(w / 2f, pad + tall * 0.95f), 90f, c =>
        {
            using var body = Ink.Path(b =>
            {
                b.MoveTo(pad + width * 0.12f, pad + tall);
                b.CubicTo(pad - width * 0.02f, pad + tall * 0.6f, pad, pad + tall * 0.15f, pad + width * 0.3f, pad);
                b.LineTo(pad + width * 0.72f, pad);
                b.CubicTo(pad + width, pad + tall * 0.12f, pad + width * 1.02f, pad + tall * 0.6f, pad + width * 0.9f, pad + tall);
                b.Close();
            });
            Ink.Outlined(c, body, Ink.Linear(new SKPoint(pad, 0), new SKPoint(pad + width, 0), Ink.Darker(kit.jersey, 0.18f), kit.jersey, Ink.Lighter(kit.jersey, 0.1f)), Line);
            c.Save();
            // Confines the piping and the number to the jersey. Restore must come before the
            // sheen, since it also undoes the mirroring below.
            c.ClipPath(body, antialias: true);
            using (var piping = Ink.Stroke(width * 0.07f, kit.trim)) c.DrawLine(pad + width * 0.84f, pad, pad + width * 0.92f, pad + tall, piping);
            // A body drawn mirrored (facing left) gets its number mirrored here, so it reads the right way round.
            var nx = pad + width * 0.4f;
            // Flips about the vertical line through the number's own centre, so the digits reverse
            // but stay where they are. The clip was set before this and is not moved by it.
            if (mirrored) c.Scale(-1, 1, nx, 0);
            using (var number = Ink.Text(kit.number, tall * 0.42f, nx, pad + tall * 0.46f))
                Ink.Outlined(c, number, kit.trim, 2.5f);
            c.Restore();
            Ink.Sheen(c, body, 60, 0.35f);
        });
    }

    /// <summary>A head in profile looking right: round face, ear, eye, nose and smile, under a batting helmet or a cap.</summary>
    private static BonePicture Head(string name, float size, Kit kit, bool helmet)
    {
        var pad = Line + 4;
        var w = (int)(size * 1.25f + pad * 2);
        var h = (int)(size * 1.12f + pad * 2);
        var cx = pad + size * 0.55f;
        var cy = pad + size * 0.62f;
        // The joint is the base of the neck, slightly behind the face's centre. With a size of 112
        // the face is centred near (70.6, 78.4) and the joint lies near (61.6, 130), in a picture
        // 158 by 143.
        return new BonePicture(name, w, h, new Vector2(cx - size * 0.08f, pad + size * 1.08f), 90f, c =>
        {
            var r = size * 0.46f;
            // Painted first so that the face covers its upper end. The rectangle runs past the
            // picture's bottom, to about 151 of 143 texels at size 112, so its rounded lower end
            // is not seen.
            using (var neck = Ink.RoundRect(SKRect.Create(cx - size * 0.2f, cy + r * 0.5f, size * 0.3f, size * 0.42f), size * 0.1f))
                Ink.Outlined(c, neck, Ink.Darker(Skin, 0.12f), Line);
            using (var face = Ink.Circle(cx, cy, r))
            {
                Ink.Outlined(c, face, Ink.Radial(cx + r * 0.3f, cy - r * 0.2f, r * 1.4f, Ink.Lighter(Skin, 0.1f), Skin, Ink.Darker(Skin, 0.15f)), Line);
            }
            // The nose is centred almost on the rim of the face, so half of it sticks out and
            // forms the profile. It follows the face, whose outline would otherwise cross it.
            using (var nose = Ink.Circle(cx + r * 0.98f, cy + r * 0.12f, r * 0.17f))
                Ink.Outlined(c, nose, Ink.Darker(Skin, 0.05f), 3.5f);
            using (var cheek = Ink.Fill(Cheek.WithAlpha(150))) c.DrawCircle(cx + r * 0.45f, cy + r * 0.4f, r * 0.17f, cheek);
            using (var eye = Ink.Fill(Ink.outline)) c.DrawOval(new SKRect(cx + r * 0.4f, cy - r * 0.14f, cx + r * 0.64f, cy + r * 0.22f), eye);
            using (var glint = Ink.Fill(SKColors.White)) c.DrawCircle(cx + r * 0.56f, cy - r * 0.03f, r * 0.06f, glint);
            using (var smile = Ink.Stroke(4f, Ink.outline))
            using (var mouth = Ink.Path(b => { b.MoveTo(cx + r * 0.5f, cy + r * 0.55f); b.QuadTo(cx + r * 0.75f, cy + r * 0.72f, cx + r * 0.9f, cy + r * 0.48f); }))
                c.DrawPath(mouth, smile);
            // Goes on before the headgear: the helmet's inner edge then covers the back of the
            // ear, while the cap ends just above it.
            using (var ear = Ink.Oval(SKRect.Create(cx - r * 0.28f, cy - r * 0.02f, r * 0.34f, r * 0.44f)))
                Ink.Outlined(c, ear, Ink.Darker(Skin, 0.08f), 3.5f);
            var top = cy - r * 1.05f;
            if (helmet)
            {
                using var shell = Ink.Path(b =>
                {
                    b.MoveTo(cx - r * 1.05f, cy + r * 0.55f);
                    b.CubicTo(cx - r * 1.15f, top - r * 0.1f, cx + r * 0.9f, top - r * 0.15f, cx + r * 0.95f, cy - r * 0.35f);
                    b.LineTo(cx + r * 1.35f, cy - r * 0.3f);
                    b.LineTo(cx + r * 1.3f, cy - r * 0.14f);
                    b.LineTo(cx + r * 0.1f, cy - r * 0.22f);
                    // Cuts the face opening, running from the brim down in front of the helmet's
                    // rear part to below the ear, so the side of the head is covered and the
                    // features stay free.
                    b.CubicTo(cx - r * 0.15f, cy + r * 0.1f, cx - r * 0.2f, cy + r * 0.45f, cx - r * 0.45f, cy + r * 0.7f);
                    b.Close();
                });
                Ink.Outlined(c, shell, Ink.Radial(cx, top + r * 0.4f, r * 1.6f, Ink.Lighter(kit.cap, 0.25f), kit.cap, Ink.Darker(kit.cap, 0.3f)), Line);
                Ink.Sheen(c, shell, 130, 0.4f);
                using var hole = Ink.Fill(Ink.Darker(kit.cap, 0.55f));
                c.DrawCircle(cx - r * 0.35f, cy + r * 0.2f, r * 0.12f, hole);
            }
            else
            {
                using var crown = Ink.Path(b =>
                {
                    b.MoveTo(cx - r * 0.95f, cy - r * 0.15f);
                    b.CubicTo(cx - r * 0.95f, top - r * 0.05f, cx + r * 0.8f, top - r * 0.1f, cx + r * 0.85f, cy - r * 0.32f);
                    b.LineTo(cx + r * 1.45f, cy - r * 0.24f);
                    b.LineTo(cx + r * 1.38f, cy - r * 0.1f);
                    // The underside is one nearly straight line back to the starting point, which
                    // leaves the ear and everything below it uncovered.
                    b.LineTo(cx - r * 0.95f, cy - r * 0.15f);
                    b.Close();
                });
                Ink.Outlined(c, crown, Ink.Vertical(top, cy, Ink.Lighter(kit.cap, 0.2f), kit.cap), Line);
                Ink.Sheen(c, crown, 100, 0.45f);
            }
        });
    }

    /// <summary>A wooden bat from the knob (the joint, at the left) to the barrel.</summary>
    private static BonePicture Bat(string name, float length, float thick)
    {
        var pad = Line + 3;
        var w = (int)(length + pad * 2);
        var h = (int)(thick + pad * 2);
        // This joint lies in the knob. BatPicture moves it further up the handle with a with copy,
        // which leaves the painting unchanged.
        return new BonePicture(name, w, h, new Vector2(pad + thick * 0.3f, h / 2f), 0f, c =>
        {
            var y = h / 2f;
            using var bat = Ink.Path(b =>
            {
                b.MoveTo(pad, y - thick * 0.32f);
                b.LineTo(pad + thick * 0.45f, y - thick * 0.32f);
                b.LineTo(pad + thick * 0.55f, y - thick * 0.2f);
                b.LineTo(pad + length * 0.42f, y - thick * 0.2f);
                b.CubicTo(pad + length * 0.62f, y - thick * 0.25f, pad + length * 0.72f, y - thick * 0.5f, pad + length - thick * 0.5f, y - thick * 0.5f);
                // Rounds the barrel's end clockwise from top to bottom. It starts exactly where
                // the curve above ended, so the outline continues without a step, and the lower
                // edge then mirrors the upper one back to the knob.
                b.ArcTo(new SKRect(pad + length - thick, y - thick * 0.5f, pad + length, y + thick * 0.5f), -90, 180, false);
                b.CubicTo(pad + length * 0.72f, y + thick * 0.5f, pad + length * 0.62f, y + thick * 0.25f, pad + length * 0.42f, y + thick * 0.2f);
                b.LineTo(pad + thick * 0.55f, y + thick * 0.2f);
                b.LineTo(pad + thick * 0.45f, y + thick * 0.32f);
                b.LineTo(pad, y + thick * 0.32f);
                b.Close();
            });
            Ink.Outlined(c, bat, Ink.Vertical(y - thick / 2, y + thick / 2, Ink.Lighter(Ash, 0.3f), Ash, Ink.Darker(Ash, 0.25f)), Line * 0.8f);
            using var grip = Ink.Fill(Shoe);
            c.Save();
            c.ClipPath(bat, antialias: true);
            // Spans the full picture height and lets the clip give it the handle's shape. It
            // begins at half a thickness, where the knob narrows, and covers a fifth of the bat's
            // length.
            c.DrawRect(pad + thick * 0.5f, 0, length * 0.2f, h, grip);
            c.Restore();
        });
    }

    /// <summary>Two gloved fists round a handle: the bat runs left to right through them, the grip between them.</summary>
    private static BonePicture Hands(string name, float size, Kit kit)
    {
        var pad = Line + 3;
        var w = (int)(size * 1.9f + pad * 2);
        var h = (int)(size + pad * 2);
        // The fists cover 0.05 to 0.95 and 0.95 to 1.85 of the size, so the joint at 0.95 is the
        // point where they touch.
        return new BonePicture(name, w, h, new Vector2(pad + size * 0.95f, h / 2f), 0f, c =>
        {
            foreach (var x in new[] { pad + size * 0.5f, pad + size * 1.4f })
            {
                using var fist = Ink.RoundRect(SKRect.Create(x - size * 0.45f, pad, size * 0.9f, size), size * 0.32f);
                Ink.Outlined(c, fist, Ink.Vertical(pad, pad + size, Ink.Lighter(kit.trim, 0.3f), kit.trim, Ink.Darker(kit.trim, 0.2f)), Line);
                using var knuckle = Ink.Stroke(3, Ink.Darker(kit.trim, 0.35f));
                c.DrawLine(x + size * 0.1f, pad + size * 0.25f, x + size * 0.1f, pad + size * 0.75f, knuckle);
            }
        });
    }

    /// <summary>A fielder's glove, open towards the right, the wrist at the left.</summary>
    private static BonePicture Glove(string name, float size)
    {
        var pad = Line + 3;
        var w = (int)(size + pad * 2);
        var h = (int)(size + pad * 2);
        // The wrist lies at the left and below the middle. For a size of 52 the offset is about
        // (0.091, 0.026), which puts the glove ahead of the bone's origin and slightly above it.
        return new BonePicture(name, w, h, new Vector2(pad + size * 0.15f, pad + size * 0.6f), 0f, c =>
        {
            using var glove = Ink.Path(b =>
            {
                b.MoveTo(pad + size * 0.05f, pad + size * 0.75f);
                b.CubicTo(pad, pad + size * 0.2f, pad + size * 0.5f, pad - size * 0.02f, pad + size * 0.85f, pad + size * 0.12f);
                b.CubicTo(pad + size * 1.02f, pad + size * 0.3f, pad + size * 0.95f, pad + size * 0.8f, pad + size * 0.55f, pad + size);
                b.CubicTo(pad + size * 0.35f, pad + size * 1.02f, pad + size * 0.1f, pad + size * 0.95f, pad + size * 0.05f, pad + size * 0.75f);
                b.Close();
            });
            Ink.Outlined(c, glove, Ink.Radial(pad + size * 0.4f, pad + size * 0.35f, size, Ink.Lighter(Leather, 0.2f), Leather, Ink.Darker(Leather, 0.3f)), Line);
            using var web = Ink.Stroke(3, Ink.Darker(Leather, 0.45f));
            // Three parallel laces, 0.14 of the size apart, each leaning 0.05 to the left at its
            // lower end.
            for (var i = 0; i < 3; i++) c.DrawLine(pad + size * (0.45f + i * 0.14f), pad + size * 0.2f, pad + size * (0.4f + i * 0.14f), pad + size * 0.72f, web);
            Ink.Sheen(c, glove, 70, 0.45f);
        });
    }

    /// <summary>A bare fist, the wrist at the left.</summary>
    private static BonePicture Fist(string name, float size)
    {
        var pad = Line + 3;
        var w = (int)(size + pad * 2);
        // The picture is square, so w serves as the height too. A size of 24 gives 40 texels, a
        // joint at (12.8, 20) and an offset of (0.036, 0).
        return new BonePicture(name, w, w, new Vector2(pad + size * 0.2f, w / 2f), 0f, c =>
        {
            using var fist = Ink.Circle(w / 2f, w / 2f, size / 2f);
            Ink.Outlined(c, fist, Skin, Line);
        });
    }
}
