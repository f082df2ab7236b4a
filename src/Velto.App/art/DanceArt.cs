/*
 * Lists the dance screen's pictures and holds the code that draws them. Each entry of Pictures()
 * carries a name, a size in texels, a draw callback and a scale, and nothing is drawn until that
 * callback runs. The stage, spotlight and floor glow work directly in texels, while body parts go
 * through Part, which converts world units and adds a margin. DanceSkeletons finds the parts by
 * the same names and spaces its bones by the same lengths, so a change here moves the rig too.
 * Drawings share only fixed colours and sizes; within one, later steps cover earlier ones, so
 * their order matters.
 */
using SkiaSharp;

namespace Velto.App.Art;

/// <summary>
/// The dance battle's pictures: the club stage (back wall with a light truss, curtains, speaker
/// stacks and a glowing tile floor), the two spotlight cones, and the dancers' body parts. The
/// parts are drawn in light greys under a dark outline so that each skin tints them (shirt, trousers,
/// shoes, skin tone, hair) without pictures of its own. Rasterised once per app instance into the
/// dance atlas.
/// </summary>
public static class DanceArt
{
    public const string Stage = "dance-stage";
    public const string Spotlight = "dance-spotlight";
    public const string FloorGlow = "dance-floor-glow";

    /// <summary>Body parts are drawn at this many texels per world unit.</summary>
    public const float PartPixelsPerUnit = 200f;
    /// <summary>The stage picture's texels per world unit: 1600 × 900 texels fill a view 10 units high.</summary>
    public const float StagePixelsPerUnit = 90f;

    /// <summary>
    /// The part names are also the keys DanceSkeletons asks the sprite library for. A name with no
    /// entry in Pictures() makes that lookup throw when a dancer is built.
    /// </summary>
    public const string Torso = "dance-torso";
    public const string Hips = "dance-hips";
    public const string UpperArm = "dance-upper-arm";
    public const string Forearm = "dance-forearm";
    public const string Hand = "dance-hand";
    public const string Thigh = "dance-thigh";
    public const string Shin = "dance-shin";
    public const string Shoe = "dance-shoe";
    public const string Head = "dance-head";
    public const string Shadow = "dance-shadow";

    /// <summary>The hair styles of the dancer table (curls, bun, cap, spikes).</summary>
    public static readonly IReadOnlyList<string> Hair = new[] { "dance-hair-curls", "dance-hair-bun", "dance-hair-cap", "dance-hair-spikes" };

    // Part sizes in world units; the skeletons hang the parts on bones of these lengths.
    public const float TorsoLength = 0.78f, TorsoWidth = 0.52f;
    public const float HipsLength = 0.26f, HipsWidth = 0.46f;
    /// <summary>
    /// The rig puts the next joint 0.03 units short of each limb's length, so neighbouring parts
    /// overlap: the elbow sits 0.42 - 0.03 = 0.39 below the shoulder joint. The widths only shape
    /// the pictures.
    /// </summary>
    public const float UpperArmLength = 0.42f, ForearmLength = 0.38f, ArmWidth = 0.15f;
    /// <summary>
    /// Thigh and shin also set the standing height: the hips bone is at 0.54 + 0.5 + 0.02 = 1.06
    /// units above the root. Longer legs therefore lift the whole body.
    /// </summary>
    public const float ThighLength = 0.54f, ShinLength = 0.5f, LegWidth = 0.2f;
    public const float HeadSize = 0.5f;

    private const float P = PartPixelsPerUnit;

    /// <summary>
    /// The hair entries pair Hair[0] to Hair[3] with their draw methods by position, and
    /// DanceSkeletons picks its hair offsets by the same index. Reordering Hair means reordering
    /// both.
    /// </summary>
    public static IReadOnlyList<Picture> Pictures()
    {
        var list = new List<Picture>
        {
            new(Stage, 1600, 900, DrawStage, StagePixelsPerUnit),
            new(Spotlight, 240, 720, DrawSpotlight, StagePixelsPerUnit),
            new(FloorGlow, 360, 110, DrawFloorGlow, StagePixelsPerUnit),
            Part(Torso, TorsoWidth, TorsoLength, DrawTorso),
            Part(Hips, HipsWidth, HipsLength, DrawHips),
            Part(UpperArm, ArmWidth, UpperArmLength, (c, w, h) => Limb(c, w, h, Light)),
            Part(Forearm, ArmWidth * 0.9f, ForearmLength, (c, w, h) => Limb(c, w, h, Light)),
            Part(Hand, 0.14f, 0.14f, (c, w, h) => Blob(c, w, h)),
            Part(Thigh, LegWidth, ThighLength, (c, w, h) => Limb(c, w, h, Light)),
            Part(Shin, LegWidth * 0.86f, ShinLength, (c, w, h) => Limb(c, w, h, Light)),
            Part(Shoe, 0.3f, 0.13f, DrawShoe),
            Part(Head, HeadSize, HeadSize * 1.1f, DrawHead),
            Part(Shadow, 0.9f, 0.2f, DrawShadow),
            Part(Hair[0], 0.62f, 0.5f, DrawCurls),
            Part(Hair[1], 0.56f, 0.56f, DrawBun),
            Part(Hair[2], 0.62f, 0.36f, DrawCap),
            Part(Hair[3], 0.58f, 0.42f, DrawSpikes),
        };
        return list;
    }

    /// <summary>
    /// Converts a size in world units to texels, rounds it up and adds a margin of 4 texels on each
    /// side for outlines and soft edges. A head 0.5 units wide takes 100 texels and gets a picture
    /// 108 wide; the callback then shifts the origin by 4 and passes 100 on, so draw methods can
    /// ignore the margin. The margin is equal on all sides, which keeps the part centred in its
    /// picture, as the rig's offsets of half a length expect.
    /// </summary>
    private static Picture Part(string name, float width, float height, Action<SKCanvas, float, float> draw) =>
        new(name, (int)MathF.Ceiling(width * P) + 8, (int)MathF.Ceiling(height * P) + 8, (c, w, h) =>
        {
            c.Translate(4, 4);
            draw(c, w - 8, h - 8);
        }, P);

    // Parts are light so that a tint gives them their colour; the outline stays dark under any tint.
    private static readonly SKColor Light = new(0xF4, 0xF4, 0xF8);
    private static readonly SKColor Shade = new(0xC4, 0xC6, 0xD4);
    /// <summary>
    /// In texels, so 5 is 0.025 world units on a body part. Whatever the line draws outside a shape
    /// has to fit in Part's margin; a thicker line needs a wider one.
    /// </summary>
    private const float Line = 5f;

    private static void Limb(SKCanvas c, float w, float h, SKColor fill)
    {
        // A radius of half the width makes both ends half circles, so a limb can turn at its joint
        // without a corner sticking out.
        using var path = Ink.RoundRect(SKRect.Create(0, 0, w, h), w / 2);
        Ink.Outlined(c, path, Ink.Linear(new SKPoint(0, 0), new SKPoint(w, 0), Light, fill, Shade), Line);
    }

    private static void Blob(SKCanvas c, float w, float h)
    {
        using var path = Ink.Oval(SKRect.Create(0, 0, w, h));
        Ink.Outlined(c, path, Ink.Radial(w * 0.35f, h * 0.35f, w, Light, Shade), Line);
    }

    /// <summary>A shirt: wide at the shoulders, narrowing to the waist, with a collar and a sheen.</summary>
    private static void DrawTorso(SKCanvas c, float w, float h)
    {
        // Picture y runs downwards: the waist is at h and the shoulders at 0. The path goes along
        // the waist, up the right side, over the shoulders and down the left, with the right
        // side's numbers mirrored (0.84 against 0.16) to keep the shirt symmetrical.
        using var body = Ink.Path(b =>
        {
            b.MoveTo(w * 0.16f, h);
            b.LineTo(w * 0.84f, h);
            b.CubicTo(w * 0.9f, h * 0.6f, w, h * 0.3f, w * 0.96f, h * 0.12f);
            b.QuadTo(w * 0.9f, 0, w * 0.7f, 0);
            b.LineTo(w * 0.3f, 0);
            b.QuadTo(w * 0.1f, 0, w * 0.04f, h * 0.12f);
            b.CubicTo(0, h * 0.3f, w * 0.1f, h * 0.6f, w * 0.16f, h);
            b.Close();
        });
        Ink.Outlined(c, body, Ink.Linear(new SKPoint(0, 0), new SKPoint(w, h), Light, Shade), Line);
        using var collar = Ink.Poly(new SKPoint(w * 0.36f, 0), new SKPoint(w * 0.5f, h * 0.2f), new SKPoint(w * 0.64f, 0));
        using (var s = Ink.Stroke(4, Ink.outline)) c.DrawPath(collar, s);
        Ink.Sheen(c, body, 70, 0.4f);
    }

    /// <summary>Trousers at the hips, with a belt line.</summary>
    private static void DrawHips(SKCanvas c, float w, float h)
    {
        using var path = Ink.RoundRect(SKRect.Create(0, 0, w, h), h * 0.4f);
        Ink.Outlined(c, path, Ink.Vertical(0, h, Light, Shade), Line);
        // The shirt is drawn over the hips and, as the rig places them, hides about the top fifth
        // of this picture. At 0.3 of the height the belt shows just below the shirt's hem; much
        // higher and it would disappear.
        using var belt = Ink.Stroke(4, Ink.outline);
        c.DrawLine(w * 0.06f, h * 0.3f, w * 0.94f, h * 0.3f, belt);
    }

    private static void DrawShoe(SKCanvas c, float w, float h)
    {
        // The toe points right, the way a dancer faces. The ankle opening lies at 0.08 to 0.35 of
        // the width, left of the centre, and the rig moves the shoe 0.07 units forward to bring
        // that opening under the leg.
        using var path = Ink.Path(b =>
        {
            b.MoveTo(0, h);
            b.LineTo(w, h);
            b.QuadTo(w, h * 0.3f, w * 0.6f, h * 0.2f);
            b.LineTo(w * 0.35f, 0);
            b.LineTo(w * 0.08f, 0);
            b.QuadTo(0, h * 0.4f, 0, h);
            b.Close();
        });
        Ink.Outlined(c, path, Ink.Vertical(0, h, Light, Shade), Line);
        using var sole = Ink.Stroke(4, Ink.outline);
        c.DrawLine(0, h * 0.82f, w, h * 0.82f, sole);
    }

    /// <summary>A round face turned three-quarters towards the partner: eye, brow, smile and ear.</summary>
    private static void DrawHead(SKCanvas c, float w, float h)
    {
        using var face = Ink.Oval(SKRect.Create(w * 0.06f, h * 0.08f, w * 0.88f, h * 0.86f));
        Ink.Outlined(c, face, Ink.Radial(w * 0.4f, h * 0.4f, w, Light, Shade), Line);
        // Drawn after the face so that the ear's outline lies on top of it. The ear at the left
        // and the eye at 0.6 of the width are what make the head look right.
        using var ear = Ink.Oval(SKRect.Create(w * 0.02f, h * 0.44f, w * 0.18f, h * 0.2f));
        Ink.Outlined(c, ear, Shade, 4);
        using var dark = Ink.Fill(Ink.outline);
        c.DrawOval(SKRect.Create(w * 0.6f, h * 0.42f, w * 0.1f, h * 0.12f), dark);
        using var brow = Ink.Stroke(4, Ink.outline);
        c.DrawLine(w * 0.56f, h * 0.34f, w * 0.76f, h * 0.32f, brow);
        using var smile = Ink.Path(b =>
        {
            b.MoveTo(w * 0.52f, h * 0.68f);
            b.QuadTo(w * 0.66f, h * 0.8f, w * 0.82f, h * 0.64f);
        });
        c.DrawPath(smile, brow);
    }

    private static void DrawShadow(SKCanvas c, float w, float h)
    {
        // Black stays black under a multiplying tint, unlike the light parts; the rig gives this
        // one plain white.
        using var paint = new SKPaint { IsAntialias = true, Color = new SKColor(0, 0, 0, 150), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 8) };
        c.DrawOval(SKRect.Create(w * 0.08f, h * 0.15f, w * 0.84f, h * 0.7f), paint);
    }

    private static void DrawCurls(SKCanvas c, float w, float h)
    {
        using var path = Ink.Path(b =>
        {
            for (var i = 0; i < 9; i++)
            {
                // The nine angles run from 1.05π to 1.93π. With y downwards the sine is negative
                // there, so the curls form an arch over the top of the head, and the oval added
                // below fills its inside.
                var a = MathF.PI * (1.05f + i * 0.11f);
                b.AddCircle(w / 2 + MathF.Cos(a) * w * 0.36f, h * 0.62f + MathF.Sin(a) * h * 0.46f, w * 0.16f);
            }
            b.AddOval(SKRect.Create(w * 0.14f, h * 0.2f, w * 0.72f, h * 0.5f));
        });
        // With winding fill, overlapping circles count as one filled area; an even-odd fill would
        // punch holes where they cross.
        path.FillType = SKPathFillType.Winding;
        // Merging leaves only the outer edge, so the outline does not cross the hair at every
        // curl. Simplify returns null when it fails; the copy then keeps the drawing going, with
        // the inner arcs outlined, and is disposed separately from the path.
        using var merged = path.Simplify() ?? new SKPath(path);
        Ink.Outlined(c, merged, Ink.Radial(w * 0.4f, h * 0.3f, w, Light, Shade), Line);
    }

    private static void DrawBun(SKCanvas c, float w, float h)
    {
        using var path = Ink.Path(b =>
        {
            b.AddCircle(w * 0.5f, h * 0.2f, w * 0.18f);
            // The oval starts at 0.28 of the height and the bun reaches down to about 0.38, so the
            // two overlap and merge into one shape. Moving the bun up by more than that overlap
            // would split the outline in two.
            b.AddOval(SKRect.Create(w * 0.06f, h * 0.28f, w * 0.88f, h * 0.56f));
        });
        using var merged = path.Simplify() ?? new SKPath(path);
        Ink.Outlined(c, merged, Ink.Radial(w * 0.4f, h * 0.3f, w, Light, Shade), Line);
    }

    /// <summary>A cap with its peak to the front (right).</summary>
    private static void DrawCap(SKCanvas c, float w, float h)
    {
        using var crown = Ink.Path(b =>
        {
            b.MoveTo(w * 0.06f, h * 0.86f);
            // The curve ends at 0.82 of the width, and the strip from there to the full width is
            // the peak.
            b.CubicTo(w * 0.06f, 0, w * 0.82f, 0, w * 0.82f, h * 0.7f);
            b.LineTo(w, h * 0.8f);
            b.LineTo(w, h);
            b.LineTo(w * 0.06f, h);
            b.Close();
        });
        Ink.Outlined(c, crown, Ink.Vertical(0, h, Light, Shade), Line);
        using var seam = Ink.Stroke(3, Ink.outline);
        c.DrawLine(w * 0.44f, h * 0.08f, w * 0.44f, h * 0.86f, seam);
    }

    private static void DrawSpikes(SKCanvas c, float w, float h)
    {
        using var path = Ink.Path(b =>
        {
            b.MoveTo(w * 0.04f, h);
            for (var i = 0; i < 6; i++)
            {
                // Each step adds a tip and a notch: for i = 1 the tip is at 0.26 of the width and
                // the notch at 0.36. Climbs are 0.06 wide and falls 0.10, so the spikes lean back
                // from the face, while even and odd tips differ in height.
                var x = w * (0.08f + i * 0.16f);
                b.LineTo(x + w * 0.02f, h * (i % 2 == 0 ? 0.1f : 0.02f));
                b.LineTo(x + w * 0.12f, h * 0.6f);
            }
            b.LineTo(w * 0.96f, h);
            b.Close();
        });
        Ink.Outlined(c, path, Ink.Vertical(0, h, Light, Shade), Line);
    }

    // The stage ---------------------------------------------------------------------------------

    private static readonly SKColor Wall = Palette.Background.ToSk();
    private static readonly SKColor Violet = new(0x3A, 0x1D, 0x6E);
    private static readonly SKColor Curtain = new(0x8A, 0x12, 0x4A);
    private static readonly SKColor Metal = new(0x59, 0x63, 0x8C);

    /// <summary>Floor line of the stage in the picture, from the top (the dancers stand a little below it).</summary>
    public const float FloorTop = 0.6f;

    private static void DrawStage(SKCanvas c, float w, float h)
    {
        var floor = h * FloorTop;
        using (var back = Ink.Fill(Ink.Vertical(0, floor, Wall, Violet, Ink.Mix(Violet, Palette.Primary.ToSk(), 0.25f))))
            c.DrawRect(SKRect.Create(0, 0, w, floor), back);
        // Light beams fanning down from the truss.
        var beams = new[] { Palette.Secondary.ToSk(), Palette.Primary.ToSk(), Palette.Gold.ToSk(), Palette.Success.ToSk(), Palette.Secondary.ToSk(), Palette.Primary.ToSk() };
        for (var i = 0; i < beams.Length; i++)
        {
            // The six lamps stand at 0.18 to 0.82 of the width, evenly about the middle. The lamp
            // loop below repeats this formula, so change both together or the beams leave their
            // lamps.
            var x = w * (0.18f + i * 0.128f);
            // Runs from -150 for the first beam to 150 for the last, so the fan opens outwards
            // from the centre.
            var lean = (i - 2.5f) * 60f;
            using var beam = Ink.Poly(new SKPoint(x - 10, 70), new SKPoint(x + 10, 70), new SKPoint(x + lean + 110, floor), new SKPoint(x + lean - 110, floor));
            using var paint = Ink.Fill(Ink.Vertical(70, floor, beams[i].WithAlpha(90), beams[i].WithAlpha(0)));
            c.DrawPath(beam, paint);
        }
        // The truss with its lamps.
        using (var truss = Ink.Fill(Metal)) c.DrawRect(SKRect.Create(0, 40, w, 26), truss);
        // The step of 26 equals the truss height, which gives struts at 45 degrees that join end
        // to end.
        using (var lattice = Ink.Stroke(3, Ink.Darker(Metal, 0.4f)))
            for (var x = 0f; x < w; x += 26) c.DrawLine(x, 40, x + 26, 66, lattice);
        for (var i = 0; i < beams.Length; i++)
        {
            var x = w * (0.18f + i * 0.128f);
            Ink.GlowCircle(c, x, 74, 16, beams[i].WithAlpha(200), 10);
            // The housing covers y 58 to 84 and is drawn after the beams, hiding their cut tops at
            // y 70.
            using var lamp = Ink.RoundRect(SKRect.Create(x - 18, 58, 36, 26), 8);
            Ink.Outlined(c, lamp, Ink.Darker(Metal, 0.3f), 4);
        }
        // Curtains.
        foreach (var left in new[] { true, false })
        {
            using var drape = Ink.Path(b =>
            {
                var x0 = left ? 0 : w;
                var x1 = left ? w * 0.13f : w * 0.87f;
                b.MoveTo(x0, 0);
                b.LineTo(x1, 0);
                // The signs flip with the side, making the right curtain a mirror image. The cloth
                // runs 30 texels below the floor line; DrawFloor paints over that part later,
                // which gives a straight lower edge.
                b.CubicTo(x1 + (left ? -40 : 40), floor * 0.5f, x1 + (left ? 30 : -30), floor * 0.8f, x1 + (left ? -20 : 20), floor + 30);
                b.LineTo(x0, floor + 30);
                b.Close();
            });
            using var fill = Ink.Fill(Ink.Linear(new SKPoint(left ? 0 : w, 0), new SKPoint(left ? w * 0.13f : w * 0.87f, 0), Ink.Darker(Curtain, 0.5f), Curtain, Ink.Lighter(Curtain, 0.15f)));
            c.DrawPath(drape, fill);
            using var folds = Ink.Stroke(4, Ink.Darker(Curtain, 0.45f));
            for (var k = 1; k < 4; k++)
            {
                // Folds at quarters of the curtain's width: 52, 104 and 156 texels from the edge
                // at a width of 1600.
                var x = left ? w * 0.13f * k / 4 : w - w * 0.13f * k / 4;
                c.DrawLine(x, 0, x, floor + 20, folds);
            }
        }
        // Speaker stacks at the floor's edges.
        foreach (var x in new[] { w * 0.15f, w * 0.85f - 120 })
            for (var k = 0; k < 2; k++)
            {
                // The boxes start 150 and 75 texels above the floor and are 72 high, so the lower
                // one ends 3 texels above the floor line. The right stack's x subtracts the box
                // width of 120 to mirror the left one.
                var top = floor - 150 + k * 75;
                using var box = Ink.RoundRect(SKRect.Create(x, top, 120, 72), 8);
                Ink.Outlined(c, box, new SKColor(0x14, 0x16, 0x28), 4);
                using var cone = Ink.Stroke(5, Metal);
                c.DrawCircle(x + 60, top + 36, 24, cone);
                using var dot = Ink.Fill(Metal);
                c.DrawCircle(x + 60, top + 36, 8, dot);
            }
        // Must come after the wall, curtains and speakers, since its base fill hides whatever
        // hangs below the floor line.
        DrawFloor(c, w, h, floor);
    }

    /// <summary>The light floor: tiles in perspective, each glowing in one of the palette's accents.</summary>
    private static void DrawFloor(SKCanvas c, float w, float h, float floor)
    {
        using (var baseFill = Ink.Fill(Ink.Vertical(floor, h, new SKColor(0x1A, 0x12, 0x3A), Wall)))
            c.DrawRect(SKRect.Create(0, floor, w, h - floor), baseFill);
        var accents = new[] { Palette.Primary.ToSk(), Palette.Secondary.ToSk(), Palette.Gold.ToSk(), Palette.Success.ToSk(), new SKColor(0xB2, 0x66, 0xFF) };
        const int rows = 5, columns = 12;
        var vanish = new SKPoint(w / 2, floor - h * 0.9f);
        // The power above 1 makes near rows deeper than far ones: in a picture 900 high the first
        // row is about 41 texels and the last about 94. The cast keeps the division from being a
        // whole-number one, which would give 0 for each row but the end.
        float RowY(int r) => floor + (h - floor) * MathF.Pow(r / (float)rows, 1.35f);
        // Maps a column position and a height to a point on the line from the vanishing point to
        // that column's place on the bottom edge; t is 1 at the bottom and about 0.69 at the floor
        // line.
        SKPoint At(float column, float y)
        {
            var t = (y - vanish.Y) / (h - vanish.Y);
            // The columns span one and a half picture widths at the bottom because they narrow
            // with distance. At 1600 wide the far row still reaches from about -31 to 1631, so no
            // bare corners appear beside it.
            var xBottom = -w * 0.25f + column / columns * w * 1.5f;
            return new SKPoint(vanish.X + (xBottom - vanish.X) * t, y);
        }
        var rnd = Ink.Scatter(7);
        for (var r = 0; r < rows; r++)
            for (var k = 0; k < columns; k++)
            {
                float y0 = RowY(r), y1 = RowY(r + 1);
                using var tile = Ink.Poly(At(k + 0.06f, y0 + 2), At(k + 0.94f, y0 + 2), At(k + 0.94f, y1 - 2), At(k + 0.06f, y1 - 2));
                var lit = rnd() < 0.45f;
                // One column on moves the index by 2 and one row on by 3, modulo 5, so tiles that
                // share an edge never share an accent.
                var colour = accents[(r * 3 + k * 7) % accents.Length];
                using var fill = Ink.Fill(lit ? colour.WithAlpha(150) : Ink.Mix(Wall, colour, 0.18f));
                c.DrawPath(tile, fill);
                if (!lit) continue;
                // The Outer style paints nothing inside the tile, so its own colour stays as it
                // is. The halo lies over tiles already drawn, and those drawn later paint over it.
                using var glow = new SKPaint { IsAntialias = true, Color = colour.WithAlpha(120), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Outer, 8) };
                c.DrawPath(tile, glow);
            }
        // Drawn last, over the seam where the tiles meet the wall.
        using var edge = Ink.Stroke(5, Palette.Gold.ToSk().WithAlpha(200));
        c.DrawLine(0, floor, w, floor, edge);
    }

    /// <summary>A cone of white light, narrow at the top, soft at its edges and faint at its foot.</summary>
    private static void DrawSpotlight(SKCanvas c, float w, float h)
    {
        using var cone = Ink.Poly(new SKPoint(w * 0.42f, 0), new SKPoint(w * 0.58f, 0), new SKPoint(w * 0.96f, h * 0.94f), new SKPoint(w * 0.04f, h * 0.94f));
        using var paint = new SKPaint
        {
            IsAntialias = true,
            Shader = Ink.Vertical(0, h, SKColors.White.WithAlpha(150), SKColors.White.WithAlpha(60), SKColors.White.WithAlpha(25)),
            MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 14),
        };
        c.DrawPath(cone, paint);
        // The pool is centred at 0.93 of the height, over the cone's foot at 0.94, and hides its
        // straight lower edge.
        using var pool = new SKPaint { IsAntialias = true, Color = SKColors.White.WithAlpha(90), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 16) };
        c.DrawOval(SKRect.Create(w * 0.06f, h * 0.88f, w * 0.88f, h * 0.1f), pool);
    }

    private static void DrawFloorGlow(SKCanvas c, float w, float h)
    {
        // White, so that a tint can give it any colour. The oval is inset to leave the blur room
        // to fade; a larger one would be cut off sooner by the picture's edge.
        using var paint = new SKPaint { IsAntialias = true, Color = SKColors.White.WithAlpha(170), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 18) };
        c.DrawOval(SKRect.Create(w * 0.1f, h * 0.2f, w * 0.8f, h * 0.6f), paint);
    }
}
