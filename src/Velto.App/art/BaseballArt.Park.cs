/*
 * Paints the night ballpark as flat layers, with DrawPark setting their order. Nothing tests
 * depth, so whatever must cover something else has to be painted after it. Places are given in
 * metres, mostly as an angle and distance from home plate; Along and GroundCircle turn them into
 * points, and Shape projects these through Pt into a polygon of texels. Bands such as walls, seat
 * rows and dirt are closed by walking one edge forwards and the other back. Stars and crowd draw
 * on seeded sequences, so an added or dropped rnd() call shifts what follows it.
 */
using System.Numerics;
using SkiaSharp;

namespace Velto.App.Art;

public static partial class BaseballArt
{
    private static readonly SKColor Grass = new(0x2E, 0x8B, 0x4E);
    private static readonly SKColor GrassDark = new(0x23, 0x6E, 0x3F);
    private static readonly SKColor FoulGrass = new(0x1F, 0x5C, 0x38);
    private static readonly SKColor Dirt = new(0xC9, 0x86, 0x4E);
    private static readonly SKColor DirtDark = new(0xA8, 0x6A, 0x3A);
    private static readonly SKColor Track = new(0x9C, 0x5E, 0x36);
    private static readonly SKColor Chalk = new(0xF2, 0xF4, 0xFF);
    /// <summary>
    /// The colour of the wall's pads, not a distance.
    /// </summary>
    private static readonly SKColor Padding = new(0x15, 0x2A, 0x5C);
    private static readonly SKColor Seats = new(0x1B, 0x24, 0x4F);
    private static readonly SKColor Concrete = new(0x2A, 0x35, 0x66);

    /// <summary>
    /// Drops the depth. Project holds its divisor at 0.001 or more, so a point behind the camera
    /// lands far outside the picture on its own side instead of being mirrored into it; polygons
    /// that run past the camera rely on this.
    /// </summary>
    private static SKPoint Pt(Vector3 p)
    {
        var (t, _) = Ballpark.Project(p);
        return new SKPoint(t.X, t.Y);
    }

    /// <summary>
    /// The points must go round the outline in order: a band whose two edges both ran the same way
    /// would cross itself.
    /// </summary>
    private static SKPath Shape(IEnumerable<Vector3> points) => Ink.Poly(points.Select(Pt).ToArray());

    /// <summary>A ring of ground points round a centre.</summary>
    private static IEnumerable<Vector3> GroundCircle(Vector3 centre, float radius, int steps = 56)
    {
        // The first point is not repeated at the end. Four steps give a diamond with its corners
        // along x and z, which is how the bases are made.
        for (var i = 0; i < steps; i++)
        {
            var a = i * 2 * MathF.PI / steps;
            yield return new Vector3(centre.X + radius * MathF.Cos(a), centre.Y, centre.Z + radius * MathF.Sin(a));
        }
    }

    /// <summary>Points along the wall (at a height) from one angle to another.</summary>
    private static IEnumerable<Vector3> Along(float from, float to, Func<float, float> distance, float height, float step = 1f)
    {
        // Rounding up keeps the spacing at or below the step while both ends are hit exactly: 0 to
        // 5 with a step of 2 gives three parts of 1.67 degrees. The signed difference below lets
        // the walk run backwards too, as the return edge of a band needs.
        var n = (int)MathF.Ceiling(MathF.Abs(to - from) / step);
        for (var i = 0; i <= n; i++)
        {
            var a = from + (to - from) * i / n;
            yield return Ballpark.Polar(distance(a), a, height);
        }
    }

    /// <summary>The night ballpark from behind home plate: sky, floodlights, stands, wall and the lit field.</summary>
    private static void DrawPark(SKCanvas c, float w, float h)
    {
        // Pt projects to Ballpark.Width by Ballpark.Height whatever w and h are, so the canvas
        // must have that size for sky, light and park to line up.
        DrawSky(c, w, h);
        DrawStands(c);
        DrawWall(c);
        DrawField(c, w, h);
        // The floodlights pool on the infield; the corners fall away into the night.
        using (var pool = Ink.Fill(SKShader.CreateRadialGradient(Pt(Ballpark.Mound), w * 0.55f,
                   new[] { SKColors.White.WithAlpha(34), SKColors.White.WithAlpha(0) }, SKShaderTileMode.Clamp)))
            c.DrawRect(0, 0, w, h, pool);
        // Clear out to 0.6 of the radius, then darkening. At 1280 by 720 the radius is 960, so the
        // shade starts 576 texels out; a lower corner is about 753 away and gets black at an alpha
        // of about 55.
        using var vignette = Ink.Fill(SKShader.CreateRadialGradient(new SKPoint(w / 2, h * 0.45f), w * 0.75f,
            new[] { SKColors.Black.WithAlpha(0), SKColors.Black.WithAlpha(0), SKColors.Black.WithAlpha(120) }, new[] { 0f, 0.6f, 1f }, SKShaderTileMode.Clamp));
        c.DrawRect(0, 0, w, h, vignette);
    }

    private static void DrawSky(SKCanvas c, float w, float h)
    {
        using (var sky = Ink.Fill(Ink.Vertical(0, h * 0.55f, Palette.Background.ToSk(), new SKColor(0x1A, 0x1F, 0x4A), new SKColor(0x3A, 0x2C, 0x66))))
            c.DrawRect(0, 0, w, h, sky);
        // Position, brightness and size are taken from one sequence in turn. The stars keep to the
        // top 30 percent of the picture.
        var rnd = Ink.Scatter(8801);
        using var star = Ink.Fill(SKColors.White);
        for (var i = 0; i < 90; i++)
        {
            var x = rnd() * w; var y = rnd() * h * 0.3f;
            star.Color = SKColors.White.WithAlpha((byte)(60 + rnd() * 150));
            c.DrawCircle(x, y, 0.6f + rnd() * 1.1f, star);
        }
    }

    private static void DrawStands(SKCanvas c)
    {
        // Light towers stand behind the stands; their glow colours the haze over the park.
        foreach (var a in new[] { -62f, -22f, 24f, 64f }) DrawTower(c, a);

        // Row indexes run one past the last row, because a row's back edge is the next row's front
        // edge. At centre field the lower deck ends 71.5 m out and 10.9 m up, and the upper deck
        // starts 77 m out and 12.5 m up. The range of ±100 degrees goes beyond both sides of the
        // picture, so the ends of the stands stay out of sight.
        const float lowerRows = Ballpark.LowerRows, upperRows = 6;
        float Lower(float a, int row) => Ballpark.SeatDistance(a, row);
        float LowerHeight(int row) => Ballpark.SeatHeight(row);
        float Upper(float a, int row) => Ballpark.Wall(a) + 22f + row * 1.9f;
        float UpperHeight(int row) => 12.5f + row * 1.05f;
        const float from = -100f, to = 100f;

        // Upper deck and its roof first (farther away), then the lower deck over it.
        using (var face = Shape(Along(from, to, a => Upper(a, 0), 12f).Concat(Along(to, from, a => Upper(a, 0), UpperHeight(0)))))
        using (var under = Ink.Fill(new SKColor(0x10, 0x16, 0x36)))
            c.DrawPath(face, under);
        DrawRows(c, from, to, Upper, UpperHeight, (int)upperRows, 0.55f);
        // The roof's front edge hangs 2 m behind and 3.5 m above the end of the upper deck: 90.4 m
        // out and 22.3 m up at centre field.
        DrawRoof(c, from, to, a => Upper(a, (int)upperRows) + 2f, UpperHeight((int)upperRows) + 3.5f);
        // Painted after the upper deck and roof, which it has to cover.
        DrawScoreboard(c);
        DrawRows(c, from, to, Lower, LowerHeight, (int)lowerRows, 1f);
        // The concourse lip between the decks.
        using (var lip = Shape(Along(from, to, a => Lower(a, (int)lowerRows), LowerHeight((int)lowerRows) + 0.9f)
                   .Concat(Along(to, from, a => Lower(a, (int)lowerRows), LowerHeight((int)lowerRows)))))
        using (var paint = Ink.Fill(Concrete))
            c.DrawPath(lip, paint);
    }

    /// <summary>Rows of seats rising away from the field, each a band with the crowd's heads along it.</summary>
    private static void DrawRows(SKCanvas c, float from, float to, Func<float, int, float> distance, Func<int, float> height, int rows, float light)
    {
        // The seed depends on the row count, so the decks, with 9 and 6 rows, do not repeat one
        // another's crowd.
        var rnd = Ink.Scatter((uint)(rows * 7919));
        SKColor[] shirts = { Palette.Primary.ToSk(), Palette.Secondary.ToSk(), Palette.Gold.ToSk(), Palette.Text.ToSk(), Palette.Success.ToSk(), new(0xB2, 0x66, 0xFF) };
        // Back row first, so that nearer rows and their fans overlap those behind.
        for (var row = rows - 1; row >= 0; row--)
        {
            // A lambda captures the loop variable itself, not its value; the copy keeps the row
            // fixed for the lazily read points.
            var r = row;
            var band = Along(from, to, a => distance(a, r), height(r), 2f)
                .Concat(Along(to, from, a => distance(a, r + 1), height(r + 1), 2f));
            // Higher rows are mixed further towards the raised panel colour: 0.25 for the front
            // row, about 0.69 for the last of nine.
            var shade = Ink.Mix(Seats, Palette.PanelRaised.ToSk(), 0.25f + 0.5f * row / rows);
            using (var path = Shape(band))
            using (var paint = Ink.Fill(Ink.Darker(shade, 1 - light)))
                c.DrawPath(path, paint);
            // One fan about every 0.7 m along the row, a head over a shirt.
            using var fan = Ink.Fill(SKColors.White);
            // Converts 0.7 m of arc to degrees (57.3 per radian) at centre field: 56.2 m out, that
            // is about 0.71 degrees. The angle is kept for the whole row, so fans sit closer
            // together where the wall is nearer, about 0.45 m apart at 60 degrees.
            for (var a = from; a < to; a += 0.7f / distance(0, r) * 57.3f)
            {
                var at = a + (rnd() - 0.5f) * 0.4f;
                if (rnd() < 0.18f) continue;
                var seat = Ballpark.Polar(distance(at, r) + 0.8f, at, height(r) + 0.55f);
                var (pos, depth) = Ballpark.Project(seat);
                // Skips fans near or behind the camera or off to the side. They draw no shirt
                // colour from the sequence, so moving the camera also changes the crowd that
                // follows.
                if (depth < 1 || pos.X < -10 || pos.X > Ballpark.Width + 10) continue;
                // Size falls with distance, 5 texels at a depth of 60, and stops at 0.8 so that
                // far fans do not vanish.
                var size = MathF.Max(0.8f, 300f / depth);
                // The remainder keeps the index in range should rnd() return exactly 1.
                fan.Color = Ink.Darker(shirts[(int)(rnd() * shirts.Length) % shirts.Length], 0.35f + (1 - light) * 0.4f);
                c.DrawRect(pos.X - size * 0.6f, pos.Y - size * 0.2f, size * 1.2f, size * 1.1f, fan);
                fan.Color = Ink.Darker(new SKColor(0xE8, 0xB8, 0x96), 0.3f + (1 - light) * 0.4f);
                c.DrawCircle(pos.X, pos.Y - size * 0.55f, size * 0.42f, fan);
            }
        }
    }

    private static void DrawRoof(SKCanvas c, float from, float to, Func<float, float> distance, float height)
    {
        // Posts go in before the roof so that its edge covers their tops.
        using (var posts = Ink.Stroke(3, new SKColor(0x2A, 0x35, 0x66)))
            for (var a = from; a <= to; a += 14f)
                c.DrawLine(Pt(Ballpark.Polar(distance(a), a, height - 6)), Pt(Ballpark.Polar(distance(a), a, height)), posts);
        using var roof = Shape(Along(from, to, distance, height).Concat(Along(to, from, a => distance(a) + 12f, height + 3f)));
        Ink.Outlined(c, roof, Ink.Vertical(Pt(Ballpark.Polar(distance(0) + 12f, 0, height + 3f)).Y, Pt(Ballpark.Polar(distance(0), 0, height)).Y,
            new SKColor(0x22, 0x2C, 0x5E), new SKColor(0x3A, 0x48, 0x8A)), 2f);
        // A row of lamps under the roof's edge.
        using var lamp = Ink.Fill(Palette.Gold.ToSk().WithAlpha(220));
        for (var a = from; a <= to; a += 3f)
        {
            var p = Pt(Ballpark.Polar(distance(a), a, height - 0.3f));
            c.DrawCircle(p, 1.3f, lamp);
        }
    }

    private static void DrawScoreboard(SKCanvas c)
    {
        // One distance serves all four corners. Negative angles lie towards left field, which is
        // on the left of the picture, so corner 3 is the top left and corner 1 the bottom right.
        // Title and bulbs are then laid out as fractions of that upright rectangle, not projected.
        var d = Ballpark.Wall(-12) + 30f;
        Vector3 P(float a, float y) => Ballpark.Polar(d, a, y);
        var corners = new[] { P(-24, 17), P(-6, 17), P(-6, 26), P(-24, 26) };
        using var board = Shape(corners);
        Ink.Outlined(c, board, new SKColor(0x0E, 0x13, 0x30), 3f);
        var tl = Pt(corners[3]); var br = Pt(corners[1]);
        using (var title = Ink.Text("VELTO PARK", (br.Y - tl.Y) * 0.28f, (tl.X + br.X) / 2, tl.Y + (br.Y - tl.Y) * 0.3f))
            Ink.Outlined(c, title, Palette.Gold.ToSk(), 1.5f);
        // A grid of lit bulbs under the name, as a scoreboard's inning boxes.
        using var bulb = Ink.Fill(Palette.Primary.ToSk());
        for (var i = 0; i < 9; i++)
            for (var j = 0; j < 2; j++)
            {
                // The last column starts at 0.88 of the width and is 0.06 wide, so the grid ends
                // at 0.94, inside the board.
                var x = tl.X + (br.X - tl.X) * (0.12f + i * 0.095f);
                var y = tl.Y + (br.Y - tl.Y) * (0.6f + j * 0.2f);
                bulb.Color = (i + j) % 3 == 0 ? Palette.Primary.ToSk() : Palette.TextSecondary.ToSk().WithAlpha(140);
                c.DrawRect(x, y, (br.X - tl.X) * 0.06f, (br.Y - tl.Y) * 0.12f, bulb);
            }
    }

    private static void DrawTower(SKCanvas c, float angle)
    {
        var d = Ballpark.Wall(angle) + 46f;
        // The mast starts 10 m up, not at the ground; the decks painted later cover its foot.
        var foot = Pt(Ballpark.Polar(d, angle, 10));
        var top = Pt(Ballpark.Polar(d, angle, 36));
        // Lamp bank, lamps and glow scale with the mast's projected height, so a farther tower
        // shrinks as a whole.
        var size = (foot.Y - top.Y) * 0.32f;
        Ink.GlowCircle(c, top.X, top.Y, size * 2.6f, new SKColor(0xC8, 0xD8, 0xFF, 70), size * 1.6f);
        using (var mast = Ink.Stroke(MathF.Max(2f, size * 0.12f), new SKColor(0x2A, 0x35, 0x66)))
            c.DrawLine(foot, top, mast);
        using var bank = Ink.RoundRect(SKRect.Create(top.X - size * 0.8f, top.Y - size * 0.55f, size * 1.6f, size * 0.75f), 2);
        Ink.Outlined(c, bank, new SKColor(0x2A, 0x35, 0x66), 2f);
        using var lamp = Ink.Fill(SKColors.White);
        for (var i = 0; i < 4; i++)
            for (var j = 0; j < 2; j++)
                c.DrawCircle(top.X - size * 0.6f + i * size * 0.4f, top.Y - size * 0.35f + j * size * 0.34f, size * 0.12f, lamp);
        // A second glow over the lamps makes them bloom; the first, under the mast, is the wide
        // halo.
        Ink.GlowCircle(c, top.X, top.Y - size * 0.2f, size * 0.9f, SKColors.White.WithAlpha(150), size * 0.5f);
    }

    private static void DrawWall(SKCanvas c)
    {
        const float from = -100f, to = 100f;
        using (var wall = Shape(Along(from, to, Ballpark.Wall, 0).Concat(Along(to, from, Ballpark.Wall, Ballpark.FenceHeight))))
        using (var pad = Ink.Fill(Padding))
            c.DrawPath(wall, pad);
        // Panel seams, the yellow home-run line along the top and the distance markers.
        using (var seam = Ink.Stroke(1.2f, Ink.Darker(Padding, 0.35f)))
            for (var a = from; a <= to; a += 4f)
                c.DrawLine(Pt(Ballpark.Polar(Ballpark.Wall(a), a, 0)), Pt(Ballpark.Polar(Ballpark.Wall(a), a, Ballpark.FenceHeight)), seam);
        using (var top = Shape(Along(from, to, Ballpark.Wall, Ballpark.FenceHeight - 0.35f).Concat(Along(to, from, Ballpark.Wall, Ballpark.FenceHeight))))
        using (var gold = Ink.Fill(Palette.Gold.ToSk()))
            c.DrawPath(top, gold);
        // The numbers are painted text and do not follow Ballpark.Fence, which gives 55 m at the
        // "400" mark. A change to the fence leaves them as they are.
        foreach (var (a, text) in new[] { (-40f, "330"), (-22f, "375"), (0f, "400"), (22f, "375"), (40f, "330") })
        {
            // Projecting two heights at the same spot gives the lettering its size, 90 percent of
            // 1.6 m at that distance.
            var low = Pt(Ballpark.Polar(Ballpark.Wall(a), a, 0.7f));
            var high = Pt(Ballpark.Polar(Ballpark.Wall(a), a, 2.3f));
            using var mark = Ink.Text(text, (low.Y - high.Y) * 0.9f, low.X, (low.Y + high.Y) / 2);
            using var paint = Ink.Fill(Palette.Text.ToSk());
            c.DrawPath(mark, paint);
        }
        // Foul poles.
        foreach (var a in new[] { -45f, 45f })
        {
            var foot = Pt(Ballpark.Polar(Ballpark.Wall(a), a, 0));
            var top = Pt(Ballpark.Polar(Ballpark.Wall(a), a, 15f));
            using var pole = Ink.Stroke(MathF.Max(2.5f, (foot.Y - top.Y) * 0.025f), Palette.Gold.ToSk());
            // Three texels wider than the pole and drawn first, so 1.5 show on each side as an
            // outline.
            using var edge = Ink.Stroke(pole.StrokeWidth + 3f, Ink.outline);
            c.DrawLine(foot, top, edge);
            c.DrawLine(foot, top, pole);
        }
    }

    private static void DrawField(SKCanvas c, float w, float h)
    {
        // Everything inside the wall is grass; the fair fan between the foul lines is mown in bands.
        using (var ground = Shape(Along(-120, 120, Ballpark.Wall, 0).Concat(new[] { Ballpark.Polar(30, 150), Ballpark.Polar(30, -150) })))
        using (var foul = Ink.Fill(FoulGrass))
            c.DrawPath(ground, foul);
        using var fair = Shape(new[] { Vector3.Zero }.Concat(Along(-45, 45, Ballpark.Fence, 0)));
        // The mowing bands and the warning track overshoot the fan, to ±50 degrees and 1 m past
        // the fence, and the clip trims them to the foul lines and wall.
        c.Save();
        c.ClipPath(fair, antialias: true);
        using (var g = Ink.Fill(Grass)) c.DrawPath(fair, g);
        // Dark rings 4 m deep start every 8 m from 6 m out, leaving 4 m of lighter grass between
        // them.
        using (var stripe = Ink.Fill(GrassDark))
            for (var r = 6f; r < 60f; r += 8f)
            {
                var rr = r;
                using var band = Shape(Along(-50, 50, _ => rr, 0).Concat(Along(50, -50, _ => rr + 4f, 0)));
                c.DrawPath(band, stripe);
            }
        using (var track = Shape(Along(-50, 50, a => Ballpark.Fence(a) - Ballpark.WarningTrack, 0).Concat(Along(50, -50, a => Ballpark.Fence(a) + 1, 0))))
        using (var dirt = Ink.Fill(Track))
            c.DrawPath(track, dirt);
        // The clip must end here: the infield dirt reaches ±47 degrees and the dirt round home
        // plate goes all the way round, both outside the fair fan.
        c.Restore();

        // The infield: a dirt arc round the mound, the grass square inside the base paths, cut-outs at the bases.
        var b = Ballpark.BaseDistance;
        // Second base is the far corner of the square, 17 × √2 = 24.04 m straight out.
        var first = Ballpark.Polar(b, 45); var second = Ballpark.Polar(b * MathF.Sqrt(2), 0); var third = Ballpark.Polar(b, -45);
        // The points at distance 0 all fall on home plate, making a fan. Its outer edge is 27 m
        // out at the middle, about 3 m behind second base, and 22.8 m at the ends.
        using (var arc = Shape(new[] { Vector3.Zero }.Concat(Along(-47, 47, a => 0f, 0)).Concat(Along(47, -47, a => Ballpark.Mound.Z + 16f - MathF.Abs(a) * 0.09f, 0))))
            Ink.Outlined(c, arc, Ink.Vertical(Pt(second).Y - 30, Pt(Vector3.Zero).Y, DirtDark, Dirt), 0.8f);
        // Pulls the grass in from the base paths. Its near corner lies 1.9 × 1.6 = 3.04 m from
        // home plate, just clear of the 2.9 m dirt circle painted there later.
        var inset = 1.9f;
        using (var square = Shape(new[]
               {
                   Ballpark.Polar(inset * 1.6f, 0), Ballpark.Polar(b - inset, 45 - 5.5f), Ballpark.Polar(b * MathF.Sqrt(2) - inset * 1.6f, 0), Ballpark.Polar(b - inset, -45 + 5.5f),
               }))
        using (var infield = Ink.Fill(Ink.Lighter(Grass, 0.06f)))
            c.DrawPath(square, infield);
        foreach (var spot in new[] { first, second, third })
            using (var cut = Shape(GroundCircle(spot, 1.9f)))
            using (var dirt = Ink.Fill(Dirt))
                c.DrawPath(cut, dirt);
        // Painted flat at ground level; only the rubber is placed at the mound's height.
        using (var moundPath = Shape(GroundCircle(new Vector3(Ballpark.Mound.X, 0, Ballpark.Mound.Z), Ballpark.MoundRadius)))
            Ink.Outlined(c, moundPath, Ink.Lighter(Dirt, 0.08f), 0.8f);
        using (var homeDirt = Shape(GroundCircle(Vector3.Zero, 2.9f)))
        using (var dirt = Ink.Fill(Dirt))
            c.DrawPath(homeDirt, dirt);

        // Chalk: the foul lines, the batter's boxes, the bases, the rubber and the plate.
        using (var line = Ink.Stroke(2f, Chalk.WithAlpha(230)))
        {
            foreach (var a in new[] { -45f, 45f })
            {
                using var foulLine = Ink.Path(p =>
                {
                    p.MoveTo(Pt(Ballpark.Polar(0.5f, a)));
                    // Fence(±45) is 44, so the last step of 2 m ends exactly at the foot of the
                    // foul pole.
                    for (var d = 2f; d <= Ballpark.Fence(a); d += 2f) p.LineTo(Pt(Ballpark.Polar(d, a)));
                });
                c.DrawPath(foulLine, line);
            }
            foreach (var side in new[] { -1f, 1f })
            {
                var x0 = side * 0.45f; var x1 = side * 1.65f;
                using var box = Shape(new[] { new Vector3(x0, 0, -1f), new Vector3(x1, 0, -1f), new Vector3(x1, 0, 1.1f), new Vector3(x0, 0, 1.1f) });
                // The paint is shared with the foul lines, which therefore have to be drawn first
                // to get their width of 2.
                line.StrokeWidth = 1.5f;
                c.DrawPath(box, line);
            }
        }
        using var white = Ink.Fill(Chalk);
        foreach (var spot in new[] { first, second, third })
        {
            // Four points make a square with its sides parallel to the foul lines, raised 0.1 m
            // off the dirt.
            using var bag = Shape(GroundCircle(spot + new Vector3(0, 0.1f, 0), 0.45f, 4));
            Ink.Outlined(c, bag, Chalk, 1f);
        }
        // Centred on z = 11 and 0.01 m above Ballpark.Mound, but written as plain numbers, so it
        // has to be moved by hand if the mound moves.
        using (var rubber = Shape(new[] { new Vector3(-0.4f, 0.26f, 10.9f), new Vector3(0.4f, 0.26f, 10.9f), new Vector3(0.4f, 0.26f, 11.1f), new Vector3(-0.4f, 0.26f, 11.1f) }))
            c.DrawPath(rubber, white);
        // The point faces the camera, at z = -0.25, and the straight edge faces the mound.
        using var plate = Shape(new[] { new Vector3(-0.25f, 0.02f, 0.25f), new Vector3(0.25f, 0.02f, 0.25f), new Vector3(0.25f, 0.02f, 0), new Vector3(0, 0.02f, -0.25f), new Vector3(-0.25f, 0.02f, 0) });
        Ink.Outlined(c, plate, Chalk, 1.2f);
    }
}
