/*
 * Paints, with SkiaSharp, the night lake scene, the reel board and the button, badge and notice
 * pictures of a reel game. ScenePictures and FramePictures pair each name with a texel size, a
 * drawing method or per-texel shade and, for stretchable pictures, a nine-slice border; the
 * drawing methods then receive a canvas and that size. Many of them use fixed coordinates, so a
 * size in the lists and the numbers in its drawing must change together. The layers that slide
 * sideways are built to join at their left and right edges, through whole waves or through copies
 * drawn one width to either side. The methods keep nothing between calls and share just the
 * constants, the night colours and the palette.
 */
using System.Numerics;
using SkiaSharp;
using Velto.Engine;

namespace Velto.App.Art;

public static partial class NorthwoodsArt
{
    // The lake at night, back to front. Every layer but the sky repeats seamlessly from side to
    // side, so each can be drawn twice in a row and slid at its own speed for the parallax.
    public const string Sky = "nwc-sky";
    public const string Hills = "nwc-hills";
    public const string Forest = "nwc-forest";
    public const string Lake = "nwc-lake";
    /// <summary>The moon's glitter on the water, placed on the lake under the moon of <see cref="Sky"/>.</summary>
    public const string MoonPath = "nwc-moon-path";
    public const string Dock = "nwc-dock";
    /// <summary>Where the moon sits in <see cref="Sky"/>, as a share of its width and height from the top left.</summary>
    public static readonly Vector2 MoonPlace = new(0.77f, 0.24f);

    /// <summary>The reel board: a wooden, lamp-lit frame that stretches (nine-slice) round the grid.</summary>
    public const string BoardFrame = "nwc-board-frame";
    /// <summary>The well behind one symbol place.</summary>
    public const string BoardCell = "nwc-board-cell";
    /// <summary>A soft white band, tinted with the line's colour and stretched along each piece of a win line.</summary>
    public const string LineGlow = "nwc-line-glow";

    /// <summary>
    /// The play button's face in white and greys, for the button's tint: the primary colour while
    /// it may be pressed, the disabled colour while it may not.
    /// </summary>
    public const string Play = "nwc-play";
    /// <summary>The play mark drawn untinted over <see cref="Play"/>.</summary>
    public const string PlayMark = "nwc-play-mark";
    /// <summary>The ring shown round the multiplier badge.</summary>
    public const string MultiplierOutline = "nwc-multiplier-outline";
    /// <summary>
    /// These bounds decide both which values Multiplier names and which badges FramePictures draws,
    /// so a name it returns has a picture in that list. Raising the upper bound also needs a new
    /// case in MultiplierColour, or the new badge would share the colour of 5.
    /// </summary>
    public const int MinMultiplier = 2;
    public const int MaxMultiplier = 5;
    /// <summary>A panel for the points and plays figures (nine-slice).</summary>
    public const string PointsPanel = "nwc-points-panel";
    /// <summary>The free-play notice: room in the middle for the number and the message line.</summary>
    public const string FreeplayNotice = "nwc-freeplay-notice";
    /// <summary>The slow-reply notice's panel, edged in the warning colour (nine-slice).</summary>
    public const string WaitWarning = "nwc-wait-warning";
    /// <summary>The hourglass badge at the start of the slow-reply notice's line.</summary>
    public const string WaitIcon = "nwc-wait-icon";

    /// <summary>The badge for a game multiplier of 2 to 5, or null for another value.</summary>
    public static string? Multiplier(int m) => m is >= MinMultiplier and <= MaxMultiplier ? $"nwc-multiplier-{m}" : null;

    /// <summary>
    /// Width of the scene's layers and also the period of Ridge. The dock's posts stand 250 apart,
    /// four to this width, and RidgePath walks it in steps of 4, so another width has to suit both
    /// or the edges stop meeting.
    /// </summary>
    private const int LayerWidth = 1000;
    /// <summary>
    /// Wide enough to hold a whole corner plate of the board frame: the frame starts 6 texels in
    /// and a plate reaches 58 further, to 64, plus its outline. With 80 kept on each side of 240,
    /// the middle 80 stretch and the plates keep their shape.
    /// </summary>
    private const int FrameBorder = 80;

    /// <summary>
    /// Shades and drawings are alternatives here: LineGlow passes null for the drawing and sets
    /// shade instead, which gives a colour for a texel position. Its side borders of 20 match the
    /// fading ends in LineGlowShade, so stretching lengthens the even middle and leaves the fades
    /// alone.
    /// </summary>
    private static IEnumerable<Picture> ScenePictures() => new Picture[]
    {
        new(Sky, LayerWidth, 500, DrawSky),
        new(Hills, LayerWidth, 220, DrawHills),
        new(Forest, LayerWidth, 300, DrawForest),
        new(Lake, LayerWidth, 260, DrawLake),
        new(MoonPath, 120, 240, DrawMoonPath),
        new(Dock, LayerWidth, 180, DrawDock),
        new(BoardFrame, 240, 240, DrawBoardFrame) { border = new Vector4(FrameBorder) },
        new(BoardCell, 176, 176, DrawBoardCell),
        new(LineGlow, 96, 40, null) { shade = LineGlowShade, border = new Vector4(20, 0, 20, 0) },
    };

    /// <summary>
    /// An iterator, so the entries are made as the caller walks through them, and a second walk
    /// makes new ones.
    /// </summary>
    private static IEnumerable<Picture> FramePictures()
    {
        yield return new(Play, 200, 200, DrawPlay);
        yield return new(PlayMark, 88, 96, DrawPlayMark);
        yield return new(MultiplierOutline, 160, 160, DrawMultiplierOutline);
        for (var m = MinMultiplier; m <= MaxMultiplier; m++)
        {
            // A for loop has one variable for all its rounds, and the lambda reads it when the
            // badge is drawn, not when it is listed. Without this copy, badges drawn after the
            // loop had ended would all see 6.
            var value = m;
            // The name cannot be null here, because the loop stays within the bounds that
            // Multiplier checks. The badge is laid out for 128 by 128 with fixed coordinates, so
            // the size passed to the lambda goes unused.
            yield return new(Multiplier(m)!, 128, 128, (c, w, h) => DrawMultiplier(c, value));
        }
        // The panel is inset by 4 and its corners have a radius of 18, so they end 22 texels in,
        // well within the border of 40 that is not stretched.
        yield return new(PointsPanel, 192, 112, DrawPointsPanel) { border = new Vector4(40) };
        yield return new(FreeplayNotice, 600, 360, DrawFreeplayNotice);
        // Corners end at 4 + 22 = 26 texels, inside the border of 30. That leaves a middle of 36
        // by 20 to stretch.
        yield return new(WaitWarning, 96, 80, DrawWaitWarning) { border = new Vector4(30) };
        yield return new(WaitIcon, 80, 80, DrawWaitIcon);
    }

    /// <summary>The colour of a win line by its index (0 to 8); other indexes wrap round the table.</summary>
    public static Color LineColour(int lineIndex) => Palette.WinLines[((lineIndex % Palette.WinLines.Count) + Palette.WinLines.Count) % Palette.WinLines.Count];

    // Night colours of the scene.
    private static readonly SKColor NightHigh = Palette.Background.ToSk();
    /// <summary>
    /// The sky runs down from NightHigh through NightMid to Dusk, and the lake runs back from a
    /// blend of NightMid and Dusk to NightHigh. Changing one of the three therefore shifts both
    /// pictures together and keeps the water looking like the sky above it.
    /// </summary>
    private static readonly SKColor NightMid = Ink.Mix(Palette.Background.ToSk(), Palette.Secondary.ToSk(), 0.22f);
    private static readonly SKColor Dusk = Ink.Mix(Palette.PanelBorder.ToSk(), Palette.Primary.ToSk(), 0.28f);
    /// <summary>
    /// The land darkens as it comes nearer: these hills are the lightest, NearHills are darker and
    /// Pines darkest. Keep that order, since the layers are told apart by it when they overlap.
    /// </summary>
    private static readonly SKColor FarHills = new(0x24, 0x2E, 0x63);
    private static readonly SKColor NearHills = new(0x19, 0x21, 0x4C);
    private static readonly SKColor Pines = new(0x08, 0x10, 0x24);
    /// <summary>
    /// Shared by the moon, its glints on the water and the thin light on the pines, so they change
    /// colour as one.
    /// </summary>
    private static readonly SKColor Moonlight = new(0xFF, 0xF4, 0xD6);
    private static readonly SKColor Aurora = Palette.Success.ToSk();
    private static readonly SKColor AuroraHigh = new(0x3D, 0xE0, 0xFF);

    /// <summary>
    /// Paints from back to front: gradient, aurora, stars, then the moon with its craters, which
    /// covers any star that falls behind it. This layer is not repeated sideways, so nothing here
    /// has to match at the left and right edges.
    /// </summary>
    private static void DrawSky(SKCanvas c, float w, float h)
    {
        using (var sky = Ink.Fill(SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, h), new[] { NightHigh, NightMid, Dusk }, new[] { 0f, 0.55f, 1f }, SKShaderTileMode.Clamp)))
            c.DrawRect(0, 0, w, h, sky);

        // Aurora: curtains of light along two slow waves, softened together in one blurred layer.
        using (var soft = new SKPaint { ImageFilter = SKImageFilter.CreateBlur(6, 6) })
        {
            // The curtains are gathered in a layer of their own, and the blur is applied once when
            // Restore puts that layer on the sky. Drawing them straight onto the canvas would
            // leave the separate strokes visible.
            c.SaveLayer(soft);
            foreach (var (baseY, amplitude, phase, color, reach) in new[] { (250f, 40f, 0.4f, Aurora, 150f), (190f, 30f, 2.1f, AuroraHigh, 110f) })
            {
                using var curtain = new SKPaint { IsAntialias = true, StrokeWidth = 9, Style = SKPaintStyle.Stroke };
                // Strokes are 9 wide and 8 apart, so neighbours overlap by 1 and leave no gaps.
                // Starting 20 before the left edge and ending near 20 past the right gives the
                // blur colour to work with at the borders.
                for (var x = -20f; x < w + 20; x += 8)
                {
                    var y = baseY + amplitude * MathF.Sin(x / w * MathF.PI * 3 + phase) + 12 * MathF.Sin(x / 37f);
                    // Brightness varies along the curtain from 0 to 1, which becomes an alpha of
                    // 30 to 75 below. A sine of 1 gives 30 + 45 = 75, and a sine of -1 gives 30,
                    // so the curtain thins but does not vanish.
                    var strength = 0.5f + 0.5f * MathF.Sin(x / w * MathF.PI * 5 + phase * 2);
                    // The shader is made anew for each stroke because the fade follows the wave:
                    // clear at the top of the stroke, tinted between, and clear again 10 below the
                    // wave.
                    curtain.Shader = Ink.Vertical(y - reach, y + 10, color.WithAlpha(0), color.WithAlpha((byte)(30 + 45 * strength)), color.WithAlpha(0));
                    c.DrawLine(x, y - reach, x, y + 10, curtain);
                }
            }
            c.Restore();
        }

        var next = Ink.Scatter(2024);
        using (var star = Ink.Fill(SKColors.White))
            for (var i = 0; i < 220; i++)
            {
                // The stars draw their numbers from one running sequence, in the order x, y, size,
                // brightness. Adding, removing or reordering a call to next() moves the stars that
                // come after it.
                var x = next() * w; var y = next() * h * 0.8f;
                // Multiplying two numbers between 0 and 1 favours small results, so most stars
                // stay near 0.6 and few come close to the largest radius of 2.2.
                var r = 0.6f + next() * next() * 1.6f;
                // Stars dim towards the horizon. At the top the alpha can reach 80 + 175 = 255,
                // while at the lowest place, 0.8 of the height, it reaches at most 80 + 175 * 0.2
                // = 115.
                star.Color = SKColors.White.WithAlpha((byte)(80 + next() * 175 * (1 - y / h)));
                c.DrawCircle(x, y, r, star);
            }
        foreach (var (x, y) in new[] { (120f, 60f), (420f, 40f), (610f, 130f), (930f, 70f), (260f, 150f) })
        {
            Ink.GlowCircle(c, x, y, 5, SKColors.White.WithAlpha(120), 4);
            using var twinkle = Ink.Star(x, y, 7, 1.2f, 4, 0);
            using var fill = Ink.Fill(SKColors.White.WithAlpha(230));
            c.DrawPath(twinkle, fill);
        }

        // Taken from MoonPlace, so the drawn moon and the place given to other code agree. In the
        // 1000 by 500 sky this is (770, 120).
        var mx = w * MoonPlace.X; var my = h * MoonPlace.Y;
        Ink.GlowCircle(c, mx, my, 70, Moonlight.WithAlpha(50), 40);
        Ink.GlowCircle(c, mx, my, 44, Moonlight.WithAlpha(120), 14);
        using (var moon = Ink.Fill(Ink.Radial(mx - 12, my - 12, 60, SKColors.White, Moonlight, Ink.Darker(Moonlight, 0.12f))))
            c.DrawCircle(mx, my, 38, moon);
        using (var crater = Ink.Fill(Ink.Darker(Moonlight, 0.12f).WithAlpha(150)))
            foreach (var (dx, dy, r) in new[] { (-12f, -8f, 7f), (10f, 8f, 9f), (14f, -14f, 4f), (-6f, 16f, 5f) })
                c.DrawCircle(mx + dx, my + dy, r, crater);
    }

    /// <summary>A height that repeats every <see cref="LayerWidth"/> texels: whole waves only.</summary>
    private static float Ridge(float x, (float amplitude, int waves, float phase)[] parts)
    {
        // Each part adds its amplitude times a sine that makes a whole number of waves in
        // LayerWidth. With 2 waves, x = 0 and x = 1000 differ by two full turns and give the same
        // height, which is why the wave count is an int.
        var y = 0f;
        foreach (var (a, k, p) in parts) y += a * MathF.Sin(2 * MathF.PI * k * x / LayerWidth + p);
        return y;
    }

    /// <summary>
    /// Closes the ridge line down to the bottom corners, so that filling it gives solid land. The
    /// caller owns the returned path and must dispose it.
    /// </summary>
    private static SKPath RidgePath(float w, float h, float baseY, (float, int, float)[] parts)
    {
        using var p = new SKPathBuilder();
        p.MoveTo(0, h);
        // Steps of 4 land exactly on a width of 1000, so the last ridge point lies on the right
        // edge at the same height as the first one on the left.
        for (var x = 0f; x <= w; x += 4) p.LineTo(x, baseY + Ridge(x, parts));
        p.LineTo(w, h);
        p.Close();
        return p.Detach();
    }

    private static void DrawHills(SKCanvas c, float w, float h)
    {
        using (var far = RidgePath(w, h, 110, new[] { (34f, 2, 0.3f), (18f, 5, 1.7f), (6f, 13, 0.2f) }))
        using (var fill = Ink.Fill(Ink.Vertical(40, h, Ink.Lighter(FarHills, 0.08f), FarHills)))
            c.DrawPath(far, fill);
        using var near = RidgePath(w, h, 160, new[] { (24f, 3, 2.2f), (12f, 7, 0.9f), (5f, 17, 2.9f) });
        using (var fill = Ink.Fill(Ink.Vertical(100, h, NearHills, Ink.Darker(NearHills, 0.2f))))
            c.DrawPath(near, fill);
        // Far trees stand along the nearer ridge as a fine saw edge.
        using var trees = Ink.Fill(NearHills);
        for (var x = 0f; x < w; x += 7)
        {
            // These waves and the base of 160 repeat those of the near ridge above and must be
            // changed with them, or the trees would float over the ridge or sink into it. Each
            // tree's foot goes 3 below the line to hide the joint on slopes.
            var top = 160 + Ridge(x, new[] { (24f, 3, 2.2f), (12f, 7, 0.9f), (5f, 17, 2.9f) });
            var tall = 9 + 6 * MathF.Abs(MathF.Sin(x * 0.37f));
            using var tree = Ink.Poly(new SKPoint(x - 4, top + 3), new SKPoint(x, top - tall), new SKPoint(x + 4, top + 3));
            c.DrawPath(tree, trees);
        }
        // Mist over the water's edge.
        using var mist = Ink.Fill(Ink.Vertical(h - 60, h, Ink.Lighter(FarHills, 0.15f).WithAlpha(0), Ink.Lighter(FarHills, 0.2f).WithAlpha(150)));
        c.DrawRect(0, h - 60, w, 60, mist);
    }

    private static void DrawForest(SKCanvas c, float w, float h)
    {
        var next = Ink.Scatter(77);
        // The trees are chosen once, before any drawing, so that the copies at either side have
        // the same shapes and heights as the trees in the middle.
        var trees = new List<(float x, float height, float width)>();
        for (var x = 8f; x < w; x += 26 + next() * 30)
            trees.Add((x, 120 + next() * 160, 46 + next() * 30));
        using var fill = Ink.Fill(Ink.Vertical(0, h, Ink.Mix(Pines, NearHills, 0.35f), Pines));
        using var rim = Ink.Stroke(2, Moonlight.WithAlpha(40));
        // Trees that cross an edge come back at the other one. A tree at x = 8 that is 60 wide
        // reaches 22 past the left edge, and its copy at 1008 fills the last 22 texels on the
        // right. Going from left to right keeps the overlap the same at both edges: the tree from
        // the right end lies under the one from the left.
        foreach (var shift in new[] { -w, 0, w })
            foreach (var (x, height, width) in trees.OrderBy(t => t.height))
                using (var pine = Pine(x + shift, h - 30, height, width))
                {
                    c.DrawPath(pine, fill);
                    c.Save();
                    // Limits the rim to the half of the tree right of its trunk, the side towards
                    // the moon. Save and Restore drop the clip before the next tree is filled.
                    c.ClipRect(SKRect.Create(x + shift, 0, width, h));
                    c.DrawPath(pine, rim);
                    c.Restore();
                }
        using (var ground = Ink.Fill(Pines)) c.DrawRect(0, h - 34, w, 34, ground);
    }

    /// <summary>A pine in tiers, standing on (<paramref name="x"/>, <paramref name="foot"/>).</summary>
    private static SKPath Pine(float x, float foot, float height, float width)
    {
        using var p = new SKPathBuilder();
        // Dividing by tiers + 0.6 ends the lowest tier above the foot and leaves a short trunk. A
        // pine 168 high has its tiers 30 apart, the last 150 below the tip, so 18 remain for the
        // trunk.
        const int tiers = 5;
        p.MoveTo(x, foot - height);
        for (var i = 1; i <= tiers; i++)
        {
            var y = foot - height + height * i / (tiers + 0.6f);
            // Tiers widen downwards from 0.48 of the half width at the first to the full half
            // width at the fifth. For a width of 60 that is 14.4 up to 30.
            var half = width / 2 * (0.35f + 0.65f * i / tiers);
            p.LineTo(x + half, y);
            p.LineTo(x + half * 0.45f, y - 2);
        }
        p.LineTo(x + 4, foot);
        p.LineTo(x - 4, foot);
        // Climbs the left side with the tiers in reverse and each notch before its point, the
        // mirror of the right side, so the outline goes round once without crossing itself.
        for (var i = tiers; i >= 1; i--)
        {
            var y = foot - height + height * i / (tiers + 0.6f);
            var half = width / 2 * (0.35f + 0.65f * i / tiers);
            p.LineTo(x - half * 0.45f, y - 2);
            p.LineTo(x - half, y);
        }
        p.Close();
        return p.Detach();
    }

    private static void DrawLake(SKCanvas c, float w, float h)
    {
        using (var water = Ink.Fill(Ink.Vertical(0, h, Ink.Mix(NightMid, Dusk, 0.5f), NightMid, NightHigh)))
            c.DrawRect(0, 0, w, h, water);
        // The forest's dark reflection under the shore.
        using (var reflection = Ink.Fill(Ink.Vertical(0, 50, Pines.WithAlpha(230), Pines.WithAlpha(0))))
            c.DrawRect(0, 0, w, 50, reflection);
        var next = Ink.Scatter(31);
        using var streak = Ink.Stroke(1.5f, Water);
        for (var i = 0; i < 260; i++)
        {
            var depth = next();
            // Squaring crowds the streaks towards the far shore, as perspective does. A depth of
            // 0.5 lands at 8 + 0.25 * 248 = 70, barely a quarter of the way down. Nearer streaks
            // also grow longer, thicker and fainter.
            var y = 8 + depth * depth * (h - 12);
            var length = 8 + depth * 60 * (0.5f + next());
            var x = next() * w;
            streak.StrokeWidth = 1 + depth * 2;
            streak.Color = (next() < 0.15f ? Moonlight : Water).WithAlpha((byte)(30 + 70 * (1 - depth * 0.6f)));
            // A streak that runs past the right edge continues from the left one through the copy
            // at -w, so the water has no visible seam.
            foreach (var shift in new[] { -w, 0, w })
                c.DrawLine(x + shift, y, x + shift + length, y, streak);
        }
    }

    private static void DrawMoonPath(SKCanvas c, float w, float h)
    {
        var next = Ink.Scatter(9);
        using var glint = new SKPaint { IsAntialias = true, StrokeCap = SKStrokeCap.Round, MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 1.2f) };
        for (var i = 0; i < 70; i++)
        {
            // t runs from 0 at the far end to 1 nearest the viewer and drives the rest: glints
            // widen from at most 10 to at most 50 each side, scatter further from the middle,
            // thicken, and fade from an alpha of 220 to 55.
            var t = next();
            var y = 4 + t * (h - 8);
            var half = (10 + t * 40) * (0.4f + next() * 0.6f);
            var x = w / 2 + (next() - 0.5f) * (14 + t * 30);
            glint.StrokeWidth = 1.5f + t * 2.5f;
            glint.Color = Moonlight.WithAlpha((byte)(220 * (1 - t * 0.75f)));
            c.DrawLine(x - half, y, x + half, y, glint);
        }
    }

    private static void DrawDock(SKCanvas c, float w, float h)
    {
        var night = Ink.Darker(Wood, 0.5f);
        var lamp = Palette.Gold.ToSk();
        // Posts in front, rope swinging between them, boards on top.
        const float deck = 70;
        using (var boards = Ink.Fill(Ink.Vertical(deck, h, Ink.Mix(night, lamp, 0.18f), night, Ink.Darker(night, 0.5f))))
            c.DrawRect(0, deck, w, h - deck, boards);
        using (var seam = Ink.Stroke(3, Ink.Darker(night, 0.6f)))
        {
            foreach (var y in new[] { deck + 34, deck + 70 })
                c.DrawLine(0, y, w, y, seam);
            var next = Ink.Scatter(3);
            seam.StrokeWidth = 2;
            // The joints of each row start at a random offset, so they do not line up between
            // rows. In the last row they are given the full picture height and simply run off the
            // bottom edge.
            foreach (var row in new[] { deck, deck + 34, deck + 70 })
                for (var x = next() * 120; x < w; x += 160 + next() * 120)
                    c.DrawLine(x, row, x, row + (row == deck + 70 ? h : 34), seam);
        }
        using (var edge = Ink.Fill(Ink.Vertical(deck - 6, deck + 8, Ink.Mix(Wood, lamp, 0.35f), night)))
            c.DrawRect(0, deck - 6, w, 14, edge);
        var posts = new[] { 125f, 375f, 625f, 875f };
        // Copies must go from left to right. The rope of the left copy ends at the post at 125,
        // and that post is painted afterwards in the middle copy, so it covers the rope's end.
        // Within a copy the ropes come before the posts for the same reason.
        foreach (var shift in new[] { -w, 0, w })
        {
            for (var i = 0; i < posts.Length; i++)
            {
                // The last rope has no next post in the list, so it runs to the first post of the
                // next repeat: from 875 to 125 + 1000 = 1125. Its copy one width to the left fills
                // the stretch from the left edge to 125.
                var from = posts[i] + shift; var to = (i + 1 < posts.Length ? posts[i + 1] : posts[0] + w) + shift;
                using var rope = Ink.Path(b =>
                {
                    b.MoveTo(from, 26);
                    // A quadratic curve reaches half way to its control point, so the rope hangs
                    // to 46 in the middle, 20 below its ends, and not to 66.
                    b.QuadTo((from + to) / 2, 66, to, 26);
                });
                using var under = Ink.Stroke(8, Ink.outline);
                c.DrawPath(rope, under);
                using var fibre = Ink.Stroke(4, new SKColor(0xB8, 0x9A, 0x6A));
                c.DrawPath(rope, fibre);
            }
            foreach (var x in posts)
                using (var post = Ink.RoundRect(SKRect.Create(x + shift - 18, 8, 36, h), 10))
                {
                    Ink.Outlined(c, post, Ink.Linear(new SKPoint(x + shift - 18, 0), new SKPoint(x + shift + 18, 0), Ink.Mix(night, lamp, 0.25f), night, Ink.Darker(night, 0.5f)), 4f);
                    using var cap = Ink.Fill(Ink.Mix(Wood, lamp, 0.3f));
                    c.DrawOval(SKRect.Create(x + shift - 16, 6, 32, 10), cap);
                }
        }
    }

    private static void DrawBoardFrame(SKCanvas c, float w, float h)
    {
        var outer = SKRect.Create(6, 6, w - 12, h - 12);
        var opening = SKRect.Inflate(outer, -34, -34);
        var lamp = Palette.Gold.ToSk();
        using var frame = Ink.Path(b =>
        {
            b.AddRoundRect(outer, 30, 30);
            b.AddRoundRect(opening, 16, 16);
            // Even-odd filling turns the inner rectangle into a hole, since points there lie
            // inside both outlines. The clip and the sheen below use the same path and so leave
            // the opening untouched.
            b.FillType = SKPathFillType.EvenOdd;
        });
        Ink.Outlined(c, frame, Ink.Vertical(outer.Top, outer.Bottom, Ink.Lighter(Wood, 0.15f), Wood, Ink.Darker(Wood, 0.35f)), 5f);
        // Grain runs round the frame, so it holds when the frame is stretched.
        c.Save();
        c.ClipPath(frame, antialias: true);
        using (var grain = Ink.Stroke(1.5f, Ink.Darker(Wood, 0.4f).WithAlpha(120)))
            for (var inset = 6f; inset < 34; inset += 5)
                c.DrawRoundRect(SKRect.Inflate(outer, -inset, -inset), 30 - inset * 0.4f, 30 - inset * 0.4f, grain);
        c.Restore();
        Ink.Sheen(c, frame, 70, 0.15f);

        // The lit inside of the box.
        using (var inside = Ink.RoundRect(opening, 16))
        {
            using var dark = Ink.Fill(Palette.Background.ToSk().WithAlpha(225));
            c.DrawPath(inside, dark);
            c.Save();
            // The light is a blurred stroke centred on the opening's edge. The clip removes its
            // outer half, so the glow falls inwards and does not stain the wood. The brass lip is
            // drawn after Restore so that its full width shows.
            c.ClipPath(inside, antialias: true);
            using var light = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 14, Color = lamp.WithAlpha(110), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 9) };
            c.DrawRoundRect(opening, 16, 16, light);
            c.Restore();
            using var lip = Ink.Stroke(4, Brass);
            c.DrawRoundRect(opening, 16, 16, lip);
        }

        // Brass corner plates with rivets.
        foreach (var (x, y, sx, sy) in new[] { (outer.Left, outer.Top, 1f, 1f), (outer.Right, outer.Top, -1f, 1f), (outer.Left, outer.Bottom, 1f, -1f), (outer.Right, outer.Bottom, -1f, -1f) })
        {
            using var plate = Ink.Path(b =>
            {
                b.MoveTo(x + sx * 6, y + sy * 30);
                b.QuadTo(x + sx * 6, y + sy * 6, x + sx * 30, y + sy * 6);
                b.LineTo(x + sx * 58, y + sy * 6);
                b.LineTo(x + sx * 58, y + sy * 22);
                b.LineTo(x + sx * 22, y + sy * 22);
                b.LineTo(x + sx * 22, y + sy * 58);
                b.LineTo(x + sx * 6, y + sy * 58);
                b.Close();
            });
            Ink.Outlined(c, plate, Ink.Linear(new SKPoint(x, y), new SKPoint(x + sx * 58, y + sy * 58), Ink.Lighter(Brass, 0.4f), Brass, Ink.Darker(Brass, 0.3f)), 3f);
            using var rivet = Ink.Fill(Ink.Lighter(Brass, 0.6f));
            using var shade = Ink.Fill(Ink.Darker(Brass, 0.5f));
            foreach (var (rx, ry) in new[] { (14f, 14f), (46f, 14f), (14f, 46f) })
            {
                // The offset of 0.8 is not mirrored, so the rivets' shadows fall to the lower
                // right at all four corners, as from a single light.
                c.DrawCircle(x + sx * rx + 0.8f, y + sy * ry + 0.8f, 3.2f, shade);
                c.DrawCircle(x + sx * rx, y + sy * ry, 2.6f, rivet);
            }
        }
    }

    private static void DrawBoardCell(SKCanvas c, float w, float h)
    {
        var r = SKRect.Create(6, 6, w - 12, h - 12);
        using var well = Ink.RoundRect(r, 22);
        using (var fill = Ink.Fill(Ink.Vertical(r.Top, r.Bottom, Ink.Darker(Palette.Background.ToSk(), 0.3f), Ink.Mix(Palette.Background.ToSk(), Palette.Panel.ToSk(), 0.8f))))
            c.DrawPath(well, fill);
        c.Save();
        // Confines the blurred stroke to the well, so it darkens the inside of the edge without
        // spilling over the transparent margin.
        c.ClipPath(well, antialias: true);
        using (var shadow = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 12, Color = SKColors.Black.WithAlpha(150), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 6) })
            c.DrawRoundRect(SKRect.Create(r.Left, r.Top - 6, r.Width, r.Height), 22, 22, shadow);
        c.Restore();
        using var rim = Ink.Stroke(2, Palette.PanelBorder.ToSk());
        c.DrawRoundRect(r, 22, 22, rim);
    }

    /// <summary>White, strongest along the middle, gone at the top, bottom and both ends.</summary>
    private static Color LineGlowShade(float x, float y)
    {
        // Tied to the 96 by 40 size in the picture list: 20 is half the height, so across runs
        // from -1 to 1. A broad and a narrow bell add up to 0.55 + 0.45 = 1 in the middle; 5
        // texels off it about 0.32 is left.
        var across = (y - 20f) / 20f;
        var core = MathF.Exp(-across * across * 9f) * 0.55f + MathF.Exp(-across * across * 60f) * 0.45f;
        // Rises from 0 to 1 over the 20 texels at each end and is then eased by the smooth curve
        // below. At x = 10 it is 0.5, and the curve gives 0.25 * 2 = 0.5.
        var end = Math.Clamp(MathF.Min(x, 96f - x) / 20f, 0f, 1f);
        return new Color(1f, 1f, 1f, Math.Clamp(core * end * end * (3 - 2 * end), 0f, 1f));
    }

    private static void DrawPlay(SKCanvas c, float w, float h)
    {
        const float x = 100, y = 100;
        var rim = new SKColor(0xC4, 0xC4, 0xC4);
        Ink.GlowCircle(c, x, y + 4, 86, SKColors.White.WithAlpha(110), 10);
        using var outer = Ink.Circle(x, y, 86);
        Ink.Outlined(c, outer, Ink.Vertical(14, 186, Ink.Lighter(rim, 0.5f), rim, Ink.Darker(rim, 0.3f)), 5f);
        // Notches round the rim, like the spool of a reel.
        using (var notch = Ink.Fill(Ink.Darker(rim, 0.4f)))
            for (var i = 0; i < 16; i++)
            {
                var a = i * MathF.PI / 8;
                // A radius of 79 sets the notches in the band between the face at 70 and the rim
                // at 86; sixteen of them at 22.5 degrees go round once.
                c.DrawCircle(x + 79 * MathF.Cos(a), y + 79 * MathF.Sin(a), 3.2f, notch);
            }
        using var face = Ink.Circle(x, y, 70);
        // Drawn before the face is filled, so the fill hides the inner half of this stroke and a
        // dark line about 2 wide stays outside the face.
        using (var ring = Ink.Stroke(4, Ink.Darker(rim, 0.35f))) c.DrawPath(face, ring);
        using (var fill = Ink.Fill(Ink.Radial(x - 18, y - 26, 110, SKColors.White, new SKColor(0xEE, 0xEE, 0xEE), new SKColor(0xD2, 0xD2, 0xD2))))
            c.DrawPath(face, fill);
        Ink.Sheen(c, face, 90, 0.5f);
    }

    /// <summary>A rounded white triangle over a soft shadow, centred a little right of the middle as the eye expects.</summary>
    private static void DrawPlayMark(SKCanvas c, float w, float h)
    {
        using var play = Ink.Poly(new SKPoint(16, 10), new SKPoint(80, 46), new SKPoint(16, 82));
        // The shadow and the mark share this effect, so both get the same rounded corners from one
        // sharp triangle.
        using var rounded = SKPathEffect.CreateCorner(8);
        using var shadow = new SKPaint { IsAntialias = true, PathEffect = rounded, Color = Ink.outline.WithAlpha(110), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 3) };
        c.Save();
        c.Translate(2, 5);
        c.DrawPath(play, shadow);
        c.Restore();
        using var fill = new SKPaint { IsAntialias = true, PathEffect = rounded, Shader = Ink.Vertical(10, 82, SKColors.White, Palette.Text.ToSk()) };
        c.DrawPath(play, fill);
    }

    /// <summary>
    /// The last case serves 5, and would also take any value outside the range.
    /// </summary>
    private static SKColor MultiplierColour(int m) => m switch
    {
        2 => Palette.Secondary.ToSk(),
        3 => Palette.Success.ToSk(),
        4 => Palette.Gold.ToSk(),
        _ => Palette.Primary.ToSk(),
    };

    private static void DrawMultiplier(SKCanvas c, int m)
    {
        var color = MultiplierColour(m);
        using var burst = Ink.Star(64, 64, 60, 50, 14);
        Ink.Outlined(c, burst, Ink.Radial(50, 44, 90, Ink.Lighter(color, 0.45f), color, Ink.Darker(color, 0.3f)), 4f);
        using var disc = Ink.Circle(64, 64, 41);
        using (var fill = Ink.Fill(Ink.Radial(56, 52, 60, Ink.Darker(color, 0.15f), Ink.Darker(color, 0.5f))))
            c.DrawPath(disc, fill);
        // The badge for 4 is itself gold, so its ring is white to stand out; the other badges get
        // a gold ring.
        using (var ring = Ink.Stroke(3, m == 4 ? SKColors.White : Palette.Gold.ToSk())) c.DrawPath(disc, ring);
        Ink.Sheen(c, burst, 70, 0.45f);
        Ink.Lettering(c, "\u00D7" + m, 46, 64, 66, Ink.Vertical(42, 90, SKColors.White, Palette.Text.ToSk()), 4f);
    }

    private static void DrawMultiplierOutline(SKCanvas c, float w, float h)
    {
        var gold = Palette.Gold.ToSk();
        using var glow = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 10, Color = gold.WithAlpha(150), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 7) };
        c.DrawCircle(w / 2, h / 2, 66, glow);
        using var ring = Ink.Stroke(4, gold);
        c.DrawCircle(w / 2, h / 2, 66, ring);
        using var dash = Ink.Stroke(2, Ink.Lighter(gold, 0.5f));
        dash.PathEffect = SKPathEffect.CreateDash(new[] { 6f, 8f }, 0);
        c.DrawCircle(w / 2, h / 2, 72, dash);
    }

    private static void DrawPointsPanel(SKCanvas c, float w, float h)
    {
        var r = SKRect.Create(4, 4, w - 8, h - 8);
        using var panel = Ink.RoundRect(r, 18);
        using (var fill = Ink.Fill(Ink.Vertical(r.Top, r.Bottom, Palette.PanelRaised.ToSk(), Palette.Panel.ToSk())))
            c.DrawPath(panel, fill);
        using (var border = Ink.Stroke(2.5f, Palette.Gold.ToSk().WithAlpha(170))) c.DrawPath(panel, border);
        using var shine = Ink.Stroke(1.5f, SKColors.White.WithAlpha(45));
        // Stops 20 short of each side so that the highlight stays on the straight part of the top
        // edge, clear of the corners of radius 18.
        c.DrawLine(r.Left + 20, r.Top + 5, r.Right - 20, r.Top + 5, shine);
    }

    private static void DrawFreeplayNotice(SKCanvas c, float w, float h)
    {
        var gold = Palette.Gold.ToSk();
        var r = SKRect.Create(12, 12, w - 24, h - 24);
        using var panel = Ink.RoundRect(r, 28);
        using (var glow = new SKPaint { IsAntialias = true, Color = gold.WithAlpha(90), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 6) })
            c.DrawPath(panel, glow);
        using (var fill = Ink.Fill(Ink.Radial(w / 2, h * 0.45f, w * 0.6f, Palette.PanelRaised.ToSk(), Palette.Panel.ToSk(), Palette.Background.ToSk())))
            c.DrawPath(panel, fill);
        // Rays fanning out behind the number.
        c.Save();
        // The wedges are 600 long, well past the panel's corners, and their fade still has some
        // strength at the top and bottom edges, so the clip is what ends them there. The frame is
        // drawn later, over the cut.
        c.ClipPath(panel, antialias: true);
        using (var ray = Ink.Fill(Ink.Radial(w / 2, h / 2, w * 0.5f, gold.WithAlpha(30), gold.WithAlpha(0))))
            for (var i = 0; i < 16; i++)
            {
                // Each ray spans 9 degrees of a pitch of 22.5, which leaves wider dark gaps
                // between the rays.
                var a0 = i * MathF.PI / 8; var a1 = a0 + MathF.PI / 20;
                using var wedge = Ink.Poly(new SKPoint(w / 2, h / 2), new SKPoint(w / 2 + 600 * MathF.Cos(a0), h / 2 + 600 * MathF.Sin(a0)), new SKPoint(w / 2 + 600 * MathF.Cos(a1), h / 2 + 600 * MathF.Sin(a1)));
                c.DrawPath(wedge, ray);
            }
        c.Restore();
        using (var frame = Ink.Stroke(6, gold)) c.DrawPath(panel, frame);
        using (var inner = Ink.Stroke(2, gold.WithAlpha(160))) c.DrawRoundRect(SKRect.Inflate(r, -12, -12), 18, 18, inner);
        // A golden spoon at each side, leaning in.
        foreach (var (x, turn) in new[] { (84f, 24f), (w - 84, -24f) })
        {
            c.Save();
            // Turns the canvas about the spoon's own middle. A positive angle is clockwise, so the
            // left spoon tips its top to the right and the other its top to the left. Restore
            // undoes the turn before the next spoon.
            c.RotateDegrees(turn, x, h / 2);
            Ink.GlowCircle(c, x, h / 2, 40, gold.WithAlpha(100), 12);
            Spoon(c, x, h / 2 - 6, 30, 46, Ink.Lighter(gold, 0.4f), gold, Ink.Darker(gold, 0.35f), Palette.Primary.ToSk());
            c.Restore();
        }
        foreach (var (x, y, s) in new[] { (150f, 52f, 12f), (w - 150, 52f, 10f), (180f, h - 50, 8f), (w - 176, h - 54, 12f), (w / 2, 34f, 9f) })
        {
            using var star = Ink.Star(x, y, s, s * 0.3f, 4, 0);
            Ink.Outlined(c, star, Ink.Lighter(gold, 0.3f), 2f);
        }
    }

    private static void DrawWaitWarning(SKCanvas c, float w, float h)
    {
        var warning = Palette.Warning.ToSk();
        var r = SKRect.Create(4, 4, w - 8, h - 8);
        using var panel = Ink.RoundRect(r, 22);
        using (var fill = Ink.Fill(Ink.Vertical(r.Top, r.Bottom, Palette.PanelRaised.ToSk(), Palette.Panel.ToSk())))
            c.DrawPath(panel, fill);
        using (var border = Ink.Stroke(3, warning)) c.DrawPath(panel, border);
    }

    private static void DrawWaitIcon(SKCanvas c, float w, float h)
    {
        var warning = Palette.Warning.ToSk();
        const float cx = 40, cy = 40;
        using (var badge = Ink.Circle(cx, cy, 34))
            Ink.Outlined(c, badge, Ink.Radial(cx - 8, cy - 10, 50, Ink.Lighter(warning, 0.35f), warning, Ink.Darker(warning, 0.25f)), 3f);
        // An hourglass.
        using var glass = Ink.Path(b =>
        {
            b.MoveTo(cx - 14, cy - 20);
            b.LineTo(cx + 14, cy - 20);
            b.LineTo(cx + 2, cy);
            b.LineTo(cx + 14, cy + 20);
            b.LineTo(cx - 14, cy + 20);
            b.LineTo(cx - 2, cy);
            b.Close();
        });
        // Only the outline is stroked, leaving the badge's colour visible as the glass. The waist
        // is 4 wide, so the stroke of 5 closes it to a dark neck between the two piles of sand.
        using (var frame = Ink.Stroke(5, Ink.outline)) c.DrawPath(glass, frame);
        using (var sand = Ink.Fill(Ink.outline))
        {
            using var top = Ink.Poly(new SKPoint(cx - 8, cy - 12), new SKPoint(cx + 8, cy - 12), new SKPoint(cx, cy - 3));
            c.DrawPath(top, sand);
            using var heap = Ink.Poly(new SKPoint(cx - 11, cy + 18), new SKPoint(cx, cy + 8), new SKPoint(cx + 11, cy + 18));
            c.DrawPath(heap, sand);
        }
        using var caps = Ink.Stroke(5, Ink.outline);
        // The caps are drawn last to cover the ends of the glass. Their corners lie about 30 from
        // the centre, inside the badge's radius of 34.
        c.DrawLine(cx - 18, cy - 21, cx + 18, cy - 21, caps);
        c.DrawLine(cx - 18, cy + 21, cx + 18, cy + 21, caps);
    }
}
