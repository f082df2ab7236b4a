/*
 * Builds each atlas repeatedly to time it, then turns the last build into PNG files for checking
 * by eye. Run drives it all: per atlas it prints one row of timings and saves the bare atlas and a
 * contact sheet, plus a mock game screen for the Northwoods one. ContactSheet and
 * NorthwoodsPreview both draw out of the image that AtlasImage makes from the raw pixels, finding
 * pictures by their cell rectangles, and Save encodes what they return. The images hold native
 * Skia memory, so the method that asked for one disposes it.
 */
using System.Diagnostics;
using SkiaSharp;
using Velto.App.Art;

namespace Velto.Bench;

/// <summary>
/// Rasterises every atlas a few times and prints how long each takes (the start-up cost of a
/// screen's pictures), then writes each atlas and a labelled contact sheet of its pictures as PNG.
/// </summary>
public static class ArtSheets
{
    /// <summary>
    /// Needs at least one round, since the best time is read from times[0]. Files of the same name
    /// in outDir are overwritten.
    /// </summary>
    public static int Run(string outDir, int rounds)
    {
        Directory.CreateDirectory(outDir);
        Console.WriteLine($"{"atlas",-18} {"pictures",8} {"texture",11} {"best ms",8} {"median ms",10}");
        foreach (var name in VeltoArt.Atlases)
        {
            var times = new List<double>();
            // This build is not timed, so one-time costs such as JIT compilation stay out of the
            // figures.
            Atlas atlas = VeltoArt.Build(name);
            for (var i = 0; i < rounds; i++)
            {
                var watch = Stopwatch.StartNew();
                atlas = VeltoArt.Build(name);
                times.Add(watch.Elapsed.TotalMilliseconds);
            }
            // Sorting puts the best time at index 0 and the median at Count / 2; with an even
            // number of rounds that is the upper of the two middle ones, so 4 rounds give the
            // third fastest.
            times.Sort();
            Console.WriteLine($"{name,-18} {atlas.cells.Count,8} {atlas.width + "x" + atlas.height,11} {times[0],8:F1} {times[times.Count / 2],10:F1}");
            using var image = AtlasImage(atlas);
            Save(image, Path.Combine(outDir, name + ".png"));
            using var sheet = ContactSheet(atlas);
            Save(sheet, Path.Combine(outDir, name + "-sheet.png"));
            if (name == VeltoArt.NorthwoodsAtlas)
            {
                using var scene = NorthwoodsPreview(atlas);
                Save(scene, Path.Combine(outDir, name + "-preview.png"));
            }
        }
        Console.WriteLine($"written to {outDir}");
        return 0;
    }

    private static SKImage AtlasImage(Atlas atlas)
    {
        // The pixels are four bytes each, in rows without padding. Unpremul tells Skia that the
        // colours are not yet multiplied by alpha; a wrong value here would spoil half-transparent
        // edges.
        var info = new SKImageInfo(atlas.width, atlas.height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        return SKImage.FromPixelCopy(info, atlas.rgba);
    }

    /// <summary>Each picture on the night background with its name and size under it, big ones scaled down.</summary>
    private static SKImage ContactSheet(Atlas atlas)
    {
        const int width = 1400, gap = 16, label = 22, maxBox = 300;
        using var source = AtlasImage(atlas);
        using var font = new SKFont(SKTypeface.Default, 13);
        var items = atlas.cells.OrderBy(c => c.Value.rect.y).ThenBy(c => c.Value.rect.x).ToList();
        // Layout runs before any drawing because the surface needs its height up front, and that
        // is known only once the last row is placed.
        var places = new List<(string name, SKRect src, SKRect dest)>();
        float x = gap, y = gap, row = 0;
        foreach (var (name, (rect, _)) in items)
        {
            var scale = Math.Min(1f, maxBox / Math.Max(rect.width, rect.height));
            float w = rect.width * scale, h = rect.height * scale;
            // A picture takes the wider of itself and its label, so a long name under a narrow
            // picture does not run into the next one.
            var room = Math.Max(w, font.MeasureText($"{name} {rect.width}x{rect.height}"));
            // Wraps when the picture and the gap after it would pass 1400. The new row starts
            // below the tallest picture of the old one and its label, so row has to start again
            // from 0.
            if (x + room + gap > width) { x = gap; y += row + label + gap; row = 0; }
            places.Add((name, SKRect.Create(rect.x, rect.y, rect.width, rect.height), SKRect.Create(x, y, w, h)));
            x += room + gap;
            row = Math.Max(row, h);
        }
        var height = (int)(y + row + label + gap);
        using var surface = SKSurface.Create(new SKImageInfo(width, height));
        var c = surface.Canvas;
        c.Clear(Palette.Background.ToSk());
        using var text = new SKPaint { IsAntialias = true, Color = Palette.TextSecondary.ToSk() };
        using var frame = new SKPaint { Style = SKPaintStyle.Stroke, Color = Palette.PanelBorder.ToSk() };
        foreach (var (name, src, dest) in places)
        {
            c.DrawRect(dest, frame);
            c.DrawImage(source, src, dest, new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.None));
            c.DrawText($"{name} {src.Width}x{src.Height}", dest.Left, dest.Bottom + 15, SKTextAlign.Left, font, text);
        }
        return surface.Snapshot();
    }

    /// <summary>
    /// The fishing game's pictures put together roughly as its screen will hold them: the lake in
    /// its layers, the board with a spin on it and a win line, the play button and the badges, and
    /// a row of symbols at 64 texels, the smallest they are shown.
    /// </summary>
    private static SKImage NorthwoodsPreview(Atlas atlas)
    {
        using var source = AtlasImage(atlas);
        using var surface = SKSurface.Create(new SKImageInfo(1280, 720));
        var c = surface.Canvas;
        var sampling = new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.None);
        SKRect Src(string n) { var r = atlas.cells[n].rect; return SKRect.Create(r.x, r.y, r.width, r.height); }
        void Draw(string n, SKRect dest, Engine.Color? tint = null)
        {
            using var paint = new SKPaint();
            // Modulate multiplies each channel by the tint, so white texels take the tint's colour
            // and black ones stay black.
            if (tint is { } t) paint.ColorFilter = SKColorFilter.CreateBlendMode(t.ToSk(), SKBlendMode.Modulate);
            c.DrawImage(source, Src(n), dest, sampling, paint);
        }
        // Nine-slice drawing: the corners keep their size, the edges stretch one way and the
        // middle both ways. dest should be at least X + Z wide and Y + W high, or the cuts cross.
        void Sliced(string n, SKRect dest)
        {
            var src = Src(n);
            var b = atlas.cells[n].picture.border;
            // The border counts from the left (X), bottom (Y), right (Z) and top (W). Skia's y
            // grows downwards, so W is added to Top and Y taken from Bottom.
            float[] sx = { src.Left, src.Left + b.X, src.Right - b.Z, src.Right }, sy = { src.Top, src.Top + b.W, src.Bottom - b.Y, src.Bottom };
            float[] dx = { dest.Left, dest.Left + b.X, dest.Right - b.Z, dest.Right }, dy = { dest.Top, dest.Top + b.W, dest.Bottom - b.Y, dest.Bottom };
            for (var i = 0; i < 3; i++)
                for (var j = 0; j < 3; j++)
                    c.DrawImage(source, new SKRect(sx[i], sy[j], sx[i + 1], sy[j + 1]), new SKRect(dx[i], dy[j], dx[i + 1], dy[j + 1]), sampling);
        }
        const float k = 1.28f;
        // The layers go back to front and overlap, which leaves no gap: the sky ends at 640 while
        // the lake starts at 530 and runs to 862.8, clipped at the surface's 720.
        Draw(NorthwoodsArt.Sky, SKRect.Create(0, 0, 1280, 640));
        Draw(NorthwoodsArt.Hills, SKRect.Create(0, 250, 1280, 220 * k));
        // Two copies side by side: the first spans -300 to 980 and the second starts at 980, so
        // together they cover the whole width.
        Draw(NorthwoodsArt.Forest, SKRect.Create(-300, 300, 1280, 300 * k * 0.8f));
        Draw(NorthwoodsArt.Forest, SKRect.Create(980, 300, 1280, 300 * k * 0.8f));
        Draw(NorthwoodsArt.Lake, SKRect.Create(0, 530, 1280, 260 * k));
        Draw(NorthwoodsArt.MoonPath, SKRect.Create(1280 * NorthwoodsArt.MoonPlace.X - 60, 536, 120, 184));
        Draw(NorthwoodsArt.Dock, SKRect.Create(0, 720 - 130, 1280, 180 * k * 0.8f));

        // Five columns of 112 centred on x = 640 put left at 360; the frame reaches 46 beyond the
        // cells, from 314 to 966.
        const float cell = 112, left = 640 - cell * 2.5f, top = 90;
        Sliced(NorthwoodsArt.BoardFrame, SKRect.Create(left - 46, top - 46, cell * 5 + 92, cell * 3 + 92));
        // Indexed as [row, column], top row first. The middle row opens with three p5, which the
        // win line below crosses.
        string[,] spin = { { "p1", "p3", "w", "p2", "p6" }, { "p5", "p5", "p5", "fs", "p4" }, { "bonus", "p2", "p4", "p3", "p1" } };
        for (var row = 0; row < 3; row++)
            for (var col = 0; col < 5; col++)
            {
                var place = SKRect.Create(left + col * cell, top + row * cell, cell, cell);
                Draw(NorthwoodsArt.BoardCell, place);
                Draw(NorthwoodsArt.Symbol(spin[row, col])!, SKRect.Inflate(place, -4, -4));
            }
        // Win line 0 (the middle row), as a glowing polyline over the board.
        var line = NorthwoodsArt.LineColour(0);
        // The centre of the middle row is 90 + 112 × 1.5 = 258, so the 44-high glow spans 236 to
        // 280.
        var ly = top + cell * 1.5f;
        Sliced(NorthwoodsArt.LineGlow, SKRect.Create(left - 10, ly - 22, cell * 5 + 20, 44));
        using (var core = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 4, Color = line.ToSk() })
            c.DrawLine(left, ly, left + cell * 5, ly, core);

        Draw(NorthwoodsArt.Multiplier(3)!, SKRect.Create(left - 70, top - 70, 96, 96));
        // The play button as the game tints it: usable, then unusable.
        Draw(NorthwoodsArt.Play, SKRect.Create(1110, 520, 140, 140), Palette.Primary);
        Draw(NorthwoodsArt.PlayMark, SKRect.Create(1158, 556, 62, 68));
        Draw(NorthwoodsArt.Play, SKRect.Create(960, 540, 110, 110), Palette.Disabled);
        Draw(NorthwoodsArt.PlayMark, SKRect.Create(998, 568, 48, 53));
        Sliced(NorthwoodsArt.PointsPanel, SKRect.Create(30, 500, 220, 90));
        Sliced(LeaderboardArt.Row, SKRect.Create(30, 100, 200, 48));
        Sliced(LeaderboardArt.PlayerRow, SKRect.Create(30, 156, 200, 48));
        Draw(LeaderboardArt.DefaultAvatar, SKRect.Create(36, 104, 40, 40));
        Draw(LeaderboardArt.DefaultAvatar, SKRect.Create(36, 160, 40, 40));
        var x = 300f;
        foreach (var name in Velto.App.Games.GameCatalogue.ReelSymbols)
        {
            Draw(NorthwoodsArt.Symbol(name)!, SKRect.Create(x, 470, 64, 64));
            x += 68;
        }
        return surface.Snapshot();
    }

    private static void Save(SKImage image, string path)
    {
        // PNG is lossless, so the quality of 100 does not alter the pixels.
        using var data = image.Encode(SKEncodedImageFormat.Png, 100);
        File.WriteAllBytes(path, data.ToArray());
    }
}
