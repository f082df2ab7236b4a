/*
 * Paints the scenery and frame pieces of the norse screen with SkiaSharp: the night backdrop, the
 * ship's rail, the board frame, the symbol spots, the bonus star and bar, and the notice panel.
 * ScenePictures ties a key and a size to a drawing method, and Pictures adds that list after the
 * symbols and runestones. The drawing methods take a canvas with a width and height, paint from
 * back to front and keep nothing between calls, so the order of statements decides what covers
 * what. Shield is shared by the rail, the spot and the notice.
 */
using System.Numerics;
using SkiaSharp;

namespace Velto.App.Art;

public static partial class LongshipArt
{
    // The fjord at night, back to front; every layer but the sky repeats from side to side.
    public const string Sky = "lsl-sky";
    /// <summary>
    /// These keys share the "lsl-" prefix with the symbol keys that Symbol builds, so a server
    /// symbol named "star" or "sea" would produce the same key as a scene picture.
    /// </summary>
    public const string Mountains = "lsl-mountains";
    public const string Sea = "lsl-sea";
    /// <summary>The longship's rail and shields along the bottom of the view, in front of the sea.</summary>
    public const string Rail = "lsl-rail";
    /// <summary>The board: a deck of carved oak with a knotwork border that stretches (nine-slice).</summary>
    public const string BoardFrame = "lsl-board-frame";
    /// <summary>The shield spot under a symbol.</summary>
    public const string Spot = "lsl-spot";
    /// <summary>A soft gold ring drawn over a spot as it flashes or glows along a win.</summary>
    public const string SpotGlow = "lsl-spot-glow";
    /// <summary>The pick bonus's star over the runestones and the carved bars beside it.</summary>
    public const string Star = "lsl-star";
    public const string Bar = "lsl-bar";
    /// <summary>The notice of the free plays and of the win celebration.</summary>
    public const string Notice = "lsl-notice";

    /// <summary>
    /// The rail's ten shields at 100 apart and the cycles in Ridge are both tied to this width.
    /// Changing it means changing the shield count too, or the rail no longer fills its tile.
    /// </summary>
    private const int LayerWidth = 1000;
    /// <summary>
    /// The nine-slice border on all four sides. The corner straps of the 240-unit frame reach 66
    /// units in from the picture's edge, so they fit inside the 80-unit corners and keep their
    /// shape; the middle 80 units stretch.
    /// </summary>
    private const int FrameBorder = 80;

    private static IEnumerable<Picture> ScenePictures() => new Picture[]
    {
        new(Sky, LayerWidth, 500, DrawSky),
        new(Mountains, LayerWidth, 240, DrawMountains),
        new(Sea, LayerWidth, 260, DrawSea),
        new(Rail, LayerWidth, 150, DrawRail),
        new(BoardFrame, 240, 240, DrawBoardFrame) { border = new Vector4(FrameBorder) },
        new(Spot, SymbolSize, SymbolSize, DrawSpot),
        new(SpotGlow, SymbolSize, SymbolSize, DrawSpotGlow),
        new(Star, 200, 200, DrawStar),
        new(Bar, 240, 48, DrawBar),
        new(Notice, 600, 360, DrawNotice),
    };

    /// <summary>
    /// The palette colours are read once, when the class is initialised. NightMid works from the
    /// palette again instead of from Night, so it does not depend on the order of these fields.
    /// </summary>
    private static readonly SKColor Night = Palette.Background.ToSk();
    private static readonly SKColor NightMid = Ink.Mix(Palette.Background.ToSk(), Palette.Secondary.ToSk(), 0.18f);
    private static readonly SKColor Aurora = Palette.Success.ToSk();
    private static readonly SKColor AuroraViolet = new(0x9B, 0x6B, 0xFF);

    private static void DrawSky(SKCanvas c, float w, float h)
    {
        using (var sky = Ink.Fill(Ink.Vertical(0, h, Night, NightMid, Ink.Mix(NightMid, Aurora, 0.12f))))
            c.DrawRect(0, 0, w, h, sky);
        // The northern lights: tall curtains along three waves, green with a violet hem.
        using (var soft = new SKPaint { ImageFilter = SKImageFilter.CreateBlur(7, 7) })
        {
            // The strokes up to Restore gather in one layer that is blurred as a whole, which
            // melts the separate lines into a curtain. The stars come after Restore and stay
            // sharp.
            c.SaveLayer(soft);
            // In each tuple, reach is how far the light rises above the wave. The first curtain at
            // x = 0 has its wave at about y = 313, so its line runs from about 103 down to 325.
            foreach (var (baseY, amplitude, phase, color, reach) in new[] { (300f, 50f, 0.2f, Aurora, 210f), (230f, 36f, 1.7f, Ice, 150f), (320f, 30f, 3.1f, AuroraViolet, 90f) })
            {
                using var curtain = new SKPaint { IsAntialias = true, StrokeWidth = 8, Style = SKPaintStyle.Stroke };
                for (var x = -20f; x < w + 20; x += 7)
                {
                    // The first sine makes two full waves across the width; the second adds a
                    // finer ripple of 14 units that does not fit the width evenly. That is fine
                    // here because the sky does not repeat.
                    var y = baseY + amplitude * MathF.Sin(x / w * MathF.PI * 4 + phase) + 14 * MathF.Sin(x / 41f + phase);
                    // Runs from 0 to 1 in three cycles across the width, so the brightest alpha of
                    // a line lies between 36 and 96.
                    var strength = 0.5f + 0.5f * MathF.Sin(x / w * MathF.PI * 6 + phase * 3);
                    curtain.Shader = Ink.Vertical(y - reach, y + 12, color.WithAlpha(0), color.WithAlpha((byte)(36 + 60 * strength)), color.WithAlpha(0));
                    c.DrawLine(x, y - reach, x, y + 12, curtain);
                }
            }
            c.Restore();
        }
        // The fixed seed belongs to this star field. A star takes five values in turn: x, y,
        // brightness and two for the radius. One more or one fewer call in the loop would move the
        // stars that follow.
        var next = Ink.Scatter(793);
        using var star = Ink.Fill(SKColors.White);
        for (var i = 0; i < 200; i++)
        {
            var x = next() * w; var y = next() * h * 0.75f;
            // Stars dim towards the horizon: with next() between 0 and 1, alpha can reach 240 at
            // the top but only about 112 at three quarters of the height. Multiplying two values
            // for the radius makes small stars the common case.
            star.Color = SKColors.White.WithAlpha((byte)(70 + next() * 170 * (1 - y / h)));
            c.DrawCircle(x, y, 0.6f + next() * next() * 1.7f, star);
        }
    }

    /// <summary>
    /// The offset of a ridge from its base line, negative being higher. The waves fit 3, 7 and 5
    /// whole times into LayerWidth, so the value at 0 equals the value at 1000 and the tiles join.
    /// The last term only lifts, adding ten peaks of up to 36. The sum stays between -94 and 58,
    /// which keeps both ranges inside the 240-unit picture. A fractional cycle count would leave a
    /// step at the seam.
    /// </summary>
    private static float Ridge(float x, float phase) =>
        MathF.Sin(x / LayerWidth * MathF.PI * 2 * 3 + phase) * 40 + MathF.Sin(x / LayerWidth * MathF.PI * 2 * 7 + phase * 2) * 18 + MathF.Abs(MathF.Sin(x / LayerWidth * MathF.PI * 2 * 5)) * -36;

    /// <summary>Snow-capped fjord walls in two ranges.</summary>
    private static void DrawMountains(SKCanvas c, float w, float h)
    {
        // The far range comes first, and the nearer one, 50 units lower and darker, is painted
        // over its foot. Their different phases keep the two outlines from running in parallel.
        foreach (var (baseY, phase, fill) in new[] { (110f, 0.6f, new SKColor(0x22, 0x2C, 0x5E)), (160f, 2.2f, new SKColor(0x16, 0x1D, 0x44)) })
        {
            using var range = Ink.Path(b =>
            {
                b.MoveTo(0, h);
                // The step must divide the width, so that the last point falls exactly on w and
                // the right edge ends at the same height as the left.
                for (var x = 0f; x <= w; x += 5) b.LineTo(x, baseY + Ridge(x, phase));
                b.LineTo(w, h);
                b.Close();
            });
            // Snow on the high peaks fading into the rock, lit faintly by the aurora.
            var snow = Ink.Mix(fill, SKColors.White, 0.55f);
            // The gradient hangs on the base line and not on the local peak, so only high summits
            // reach the snow. For the first range it goes from snow at y = 20 through the aurora
            // tint at 65 to bare rock at 120.
            using (var paint = Ink.Fill(SKShader.CreateLinearGradient(new SKPoint(0, baseY - 90), new SKPoint(0, baseY + 10),
                new[] { snow, Ink.Mix(fill, Aurora, 0.15f), fill }, new[] { 0f, 0.45f, 1f }, SKShaderTileMode.Clamp)))
                c.DrawPath(range, paint);
        }
    }

    /// <summary>The dark sea with the aurora's light on its swells.</summary>
    private static void DrawSea(SKCanvas c, float w, float h)
    {
        using (var sea = Ink.Fill(Ink.Vertical(0, h, new SKColor(0x12, 0x2A, 0x52), Night))) c.DrawRect(0, 0, w, h, sea);
        var next = Ink.Scatter(31);
        for (var row = 0; row < 9; row++)
        {
            // Squaring the row spreads the swells towards the viewer: rows 0, 1 and 8 lie at 14,
            // 17.2 and 218.8. Nearer rows are also thicker, taller and fainter, with alpha falling
            // from 110 to 38.
            var y = 14 + row * row * 3.2f;
            using var glint = Ink.Stroke(2 + row * 0.35f, Ink.Mix(Aurora, Ice, next()).WithAlpha((byte)(110 - row * 9)));
            // A whole number of waves brings the line back to its starting height at the right
            // edge, so the sea repeats without a break.
            var waves = 10 + row;
            using var swell = Ink.Path(b =>
            {
                b.MoveTo(0, y);
                for (var x = 0f; x <= w; x += 4) b.LineTo(x, y + MathF.Sin(x / w * MathF.PI * 2 * waves + row) * (2 + row * 0.6f));
            });
            c.DrawPath(swell, glint);
        }
    }

    /// <summary>The ship's rail: planks with a row of round shields, the view's foreground.</summary>
    private static void DrawRail(SKCanvas c, float w, float h)
    {
        using (var planks = Ink.Fill(Ink.Vertical(60, h, Ink.Lighter(Oak, 0.1f), DarkOak))) c.DrawRect(0, 60, w, h - 60, planks);
        using (var seam = Ink.Stroke(2, Ink.Darker(DarkOak, 0.4f)))
            for (var y = 84f; y < h; y += 22) c.DrawLine(0, y, w, y, seam);
        // The top board spans 52 to 70 and is painted after the planks, hiding their upper edge at
        // 60. Above 52 only the shields are drawn, so the sea shows between them.
        using (var top = Ink.Fill(Ink.Vertical(52, 70, Ink.Lighter(Oak, 0.4f), Oak))) c.DrawRect(0, 52, w, 18, top);
        var colours = new[] { Sail, Palette.Secondary.ToSk(), Gold, Palette.Success.ToSk() };
        // The centres run from 50 to 950 with a radius of 44, which leaves 12 units between
        // neighbours and 6 at the tile's ends. The same gap of 12 therefore appears across the
        // seam, and no shield is cut by it.
        for (var i = 0; i < 10; i++)
        {
            var x = 50 + i * 100f;
            Shield(c, x, 60, 44, colours[i % colours.Length], glow: false);
        }
    }

    /// <summary>A round shield: painted boards in two halves, an iron rim and a gold boss.</summary>
    private static void Shield(SKCanvas c, float x, float y, float r, SKColor paint, bool glow)
    {
        if (glow) Ink.GlowCircle(c, x, y, r + 4, paint.WithAlpha(70), 10);
        using var disc = Ink.Circle(x, y, r);
        // The highlight is centred up and to the left of the disc. The boss below, the coin and
        // the helm are lit from the same side, so new round shapes should follow.
        Ink.Outlined(c, disc, Ink.Radial(x - r * 0.3f, y - r * 0.3f, r * 1.5f, Ink.Lighter(paint, 0.2f), paint, Ink.Darker(paint, 0.45f)), 4f);
        // The clip trims the square half-shade and the straight board lines to the disc. It is
        // lifted before the rim, which then covers their ends.
        c.Save();
        c.ClipPath(disc, antialias: true);
        using (var half = Ink.Fill(Ink.Darker(paint, 0.3f).WithAlpha(150))) c.DrawRect(SKRect.Create(x, y - r, r, r * 2), half);
        using (var board = Ink.Stroke(1.5f, Ink.Darker(paint, 0.55f).WithAlpha(140)))
            for (var bx = x - r; bx < x + r; bx += r / 3) c.DrawLine(bx, y - r, bx, y + r, board);
        c.Restore();
        // The rim covers the band from 0.88 to 1.00 of the radius, so it stays within the disc at
        // any size.
        using (var rim = Ink.Stroke(r * 0.12f, Iron)) c.DrawCircle(x, y, r * 0.94f, rim);
        using var boss = Ink.Circle(x, y, r * 0.26f);
        Ink.Outlined(c, boss, Ink.Radial(x - r * 0.08f, y - r * 0.08f, r * 0.3f, SKColors.White, Gold, Ink.Darker(Gold, 0.4f)), 2.5f);
    }

    /// <summary>The shield spot, dimmed, so the symbol on it stands out.</summary>
    private static void DrawSpot(SKCanvas c, float w, float h)
    {
        var paint = Ink.Mix(Palette.Panel.ToSk(), Palette.Secondary.ToSk(), 0.25f);
        Shield(c, w / 2, h / 2, w / 2 - 8, paint, glow: false);
        // The boss sinks behind the symbol: only the rim and the boards read.
        using var hollow = Ink.Fill(Ink.Radial(w / 2, h / 2, w * 0.36f, Night.WithAlpha(230), Night.WithAlpha(110), Night.WithAlpha(0)));
        c.DrawCircle(w / 2, h / 2, w * 0.36f, hollow);
    }

    /// <summary>
    /// The radius of 66 falls on the rim of DrawSpot's shield, which spans about 63 to 72, so the
    /// glow lies on the rim when both pictures are drawn in the same place. The two inset values
    /// have to change together.
    /// </summary>
    private static void DrawSpotGlow(SKCanvas c, float w, float h)
    {
        using var glow = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 12, Color = Gold.WithAlpha(220), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 7) };
        c.DrawCircle(w / 2, h / 2, w / 2 - 14, glow);
        using var ring = Ink.Stroke(4, Ink.Lighter(Gold, 0.4f));
        c.DrawCircle(w / 2, h / 2, w / 2 - 14, ring);
    }

    /// <summary>An eight-pointed star of gold over a rune ring.</summary>
    private static void DrawStar(SKCanvas c, float w, float h)
    {
        Ink.GlowCircle(c, w / 2, h / 2, 70, Gold.WithAlpha(110), 18);
        using (var ring = Ink.Stroke(6, Ink.Darker(Gold, 0.2f))) c.DrawCircle(w / 2, h / 2, 74, ring);
        using (var ticks = Ink.Stroke(4, Gold))
            for (var i = 0; i < 24; i++)
            {
                // One tick every 15 degrees, running from 66 to 82 so that it crosses the ring at
                // 74 by 8 units either way.
                var a = i * MathF.PI / 12;
                c.DrawLine(w / 2 + 66 * MathF.Cos(a), h / 2 + 66 * MathF.Sin(a), w / 2 + 82 * MathF.Cos(a), h / 2 + 82 * MathF.Sin(a), ticks);
            }
        using var star = Ink.Star(w / 2, h / 2, 62, 20, 8);
        Ink.Outlined(c, star, Ink.Radial(w / 2, h / 2, 62, SKColors.White, Ink.Lighter(Gold, 0.3f), Gold), 4f);
        Ink.Sheen(c, star, 90, 0.5f);
    }

    /// <summary>A carved bar with gold ends.</summary>
    private static void DrawBar(SKCanvas c, float w, float h)
    {
        // The corner radius is half the bar's height, 14 for a 48-unit picture, which makes the
        // ends full half circles.
        using var bar = Ink.RoundRect(SKRect.Create(8, 10, w - 16, h - 20), (h - 20) / 2);
        Ink.Outlined(c, bar, Ink.Vertical(10, h - 10, Ink.Lighter(Oak, 0.35f), Oak, DarkOak), 4f);
        // Eight crosses, starting at 40 and ending at 190 in a 240-unit bar, stay clear of the
        // caps, which end at 34 and begin again at 206.
        using (var knot = Ink.Stroke(2.5f, Ink.Darker(DarkOak, 0.3f)))
            for (var x = 40f; x < w - 40; x += 20)
            {
                c.DrawLine(x, 14, x + 10, h - 14, knot);
                c.DrawLine(x + 10, 14, x, h - 14, knot);
            }
        foreach (var x in new[] { 18f, w - 18 })
        {
            using var cap = Ink.Circle(x, h / 2, (h - 20) / 2 + 2);
            Ink.Outlined(c, cap, Ink.Radial(x - 3, h / 2 - 3, 14, SKColors.White, Gold, Ink.Darker(Gold, 0.4f)), 2.5f);
        }
        Ink.Sheen(c, bar, 80, 0.45f);
    }

    /// <summary>The deck board: oak planks inside a carved frame with iron corner straps.</summary>
    private static void DrawBoardFrame(SKCanvas c, float w, float h)
    {
        var outer = SKRect.Create(6, 6, w - 12, h - 12);
        var opening = SKRect.Inflate(outer, -34, -34);
        // With the even-odd rule the inner rectangle becomes a hole. The clip that follows uses
        // the same path, so the carving cannot spill into the opening.
        using var frame = Ink.Path(b =>
        {
            b.AddRoundRect(outer, 24, 24);
            b.AddRoundRect(opening, 12, 12);
            b.FillType = SKPathFillType.EvenOdd;
        });
        Ink.Outlined(c, frame, Ink.Vertical(outer.Top, outer.Bottom, Ink.Lighter(Oak, 0.2f), Oak, DarkOak), 5f);
        // A running braid carved round the frame; it holds when the frame stretches.
        c.Save();
        c.ClipPath(frame, antialias: true);
        using (var braid = Ink.Stroke(3, Ink.Darker(DarkOak, 0.3f).WithAlpha(200)))
        {
            // Half of the frame's 34-unit width, so this is its centre line; the braid runs 6
            // units to either side and the gold line along the middle.
            var mid = SKRect.Inflate(outer, -17, -17);
            c.DrawRoundRect(SKRect.Inflate(mid, 6, 6), 20, 20, braid);
            c.DrawRoundRect(SKRect.Inflate(mid, -6, -6), 14, 14, braid);
        }
        using (var gold = Ink.Stroke(2, Gold.WithAlpha(150))) c.DrawRoundRect(SKRect.Inflate(outer, -17, -17), 17, 17, gold);
        c.Restore();
        Ink.Sheen(c, frame, 70, 0.15f);
        // The deck inside: dark planks lit by the aurora from above.
        using (var inside = Ink.RoundRect(opening, 12))
        {
            // The deck is slightly see-through, with alpha 235 to 240, so a trace of what lies
            // behind the board remains visible.
            using (var deck = Ink.Fill(Ink.Vertical(opening.Top, opening.Bottom, Ink.Mix(Night, Aurora, 0.1f).WithAlpha(235), Night.WithAlpha(240))))
                c.DrawPath(inside, deck);
            // Painted last along the opening, half on the wood and half on the deck, so that it
            // covers their join.
            using var lip = Ink.Stroke(4, Iron);
            c.DrawRoundRect(opening, 12, 12, lip);
        }
        // One strap outline serves four corners: sx and sy turn its offsets inwards. At the right
        // edge, x = 234 and sx = -1 put the far tip at 174.
        foreach (var (x, y, sx, sy) in new[] { (outer.Left, outer.Top, 1f, 1f), (outer.Right, outer.Top, -1f, 1f), (outer.Left, outer.Bottom, 1f, -1f), (outer.Right, outer.Bottom, -1f, -1f) })
        {
            using var strap = Ink.Path(b =>
            {
                b.MoveTo(x + sx * 6, y + sy * 24);
                b.QuadTo(x + sx * 6, y + sy * 6, x + sx * 24, y + sy * 6);
                b.LineTo(x + sx * 60, y + sy * 6);
                b.LineTo(x + sx * 44, y + sy * 20);
                b.LineTo(x + sx * 20, y + sy * 20);
                b.LineTo(x + sx * 20, y + sy * 44);
                b.LineTo(x + sx * 6, y + sy * 60);
                b.Close();
            });
            Ink.Outlined(c, strap, Ink.Linear(new SKPoint(x, y), new SKPoint(x + sx * 60, y + sy * 60), SKColors.White, Iron, Ink.Darker(Iron, 0.4f)), 3f);
        }
    }

    /// <summary>The notice: a dark panel edged in gold with a shield at each side.</summary>
    private static void DrawNotice(SKCanvas c, float w, float h)
    {
        var r = SKRect.Create(12, 12, w - 24, h - 24);
        using var panel = Ink.RoundRect(r, 28);
        // The blurred glow goes first and the panel covers its middle, leaving only a halo outside
        // the edge. The 12-unit margin of r gives it room.
        using (var glow = new SKPaint { IsAntialias = true, Color = Gold.WithAlpha(90), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 6) })
            c.DrawPath(panel, glow);
        using (var fill = Ink.Fill(Ink.Radial(w / 2, h * 0.45f, w * 0.6f, Palette.PanelRaised.ToSk(), Palette.Panel.ToSk(), Night)))
            c.DrawPath(panel, fill);
        // The light is a plain rectangle fading out over the top 120 units, so without the clip it
        // would show outside the rounded corners.
        c.Save();
        c.ClipPath(panel, antialias: true);
        using (var light = Ink.Fill(Ink.Vertical(r.Top, r.Top + 120, Aurora.WithAlpha(60), Aurora.WithAlpha(0)))) c.DrawRect(r, light);
        c.Restore();
        using (var edge = Ink.Stroke(6, Gold)) c.DrawPath(panel, edge);
        using (var inner = Ink.Stroke(2, Gold.WithAlpha(160))) c.DrawRoundRect(SKRect.Inflate(r, -12, -12), 18, 18, inner);
        // The shields take up 42 to 130 and 470 to 558 of the 600-unit width, leaving 340 units
        // between them for the content.
        Shield(c, 86, h / 2, 44, Sail, glow: true);
        Shield(c, w - 86, h / 2, 44, Palette.Secondary.ToSk(), glow: true);
    }
}
