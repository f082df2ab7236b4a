using SkiaSharp;

namespace Velto.App.Art;

/// <summary>
/// The TV area's pictures: the four steps of the stream's volume button (a speaker) and of the
/// game sound's (a note), and the stream's own standby picture, shown while there is neither
/// video nor a slideshow picture; the camera button of video calls, off and on.
/// </summary>
public static class MediaArt
{
    public const int IconSize = 64;
    public const string Standby = "tv/standby";
    public const int StandbyWidth = 480;
    public const int StandbyHeight = 270;

    public const string Camera = "tv/camera";
    public const string CameraOn = "tv/camera-on";

    private static readonly string[] Steps = { "high", "medium", "low", "off" };

    /// <summary>The stream volume's picture of a step (0 High … 3 Off).</summary>
    public static string StreamVolume(int step) => "tv/volume-" + Steps[step];

    /// <summary>The game sound volume's picture of a step (0 High … 3 Off).</summary>
    public static string GameVolume(int step) => "tv/sound-" + Steps[step];

    public static IReadOnlyList<Picture> Pictures()
    {
        var list = new List<Picture>
        {
            new(Standby, StandbyWidth, StandbyHeight, DrawStandby),
            new(Camera, IconSize, IconSize, (c, w, h) => DrawCamera(c, w, h, on: false)),
            new(CameraOn, IconSize, IconSize, (c, w, h) => DrawCamera(c, w, h, on: true)),
        };
        for (var step = 0; step < Steps.Length; step++)
        {
            var waves = 3 - step;
            list.Add(new(StreamVolume(step), IconSize, IconSize, (c, w, h) => DrawButton(c, w, h, Speaker, waves)));
            list.Add(new(GameVolume(step), IconSize, IconSize, (c, w, h) => DrawButton(c, w, h, Note, waves)));
        }
        return list;
    }

    /// <summary>A round dark button with a glyph on its left and 0 to 3 sound waves (a cross for none) on its right.</summary>
    private static void DrawButton(SKCanvas c, float w, float h, Action<SKCanvas, SKColor> glyph, int waves)
    {
        using (var disc = Ink.Fill(Palette.Background.ToSk().WithAlpha(200))) c.DrawCircle(w / 2, h / 2, w / 2 - 2, disc);
        using (var rim = Ink.Stroke(2, Palette.PanelBorder.ToSk())) c.DrawCircle(w / 2, h / 2, w / 2 - 3, rim);
        var ink = waves == 0 ? Palette.TextSecondary.ToSk() : Palette.Text.ToSk();
        glyph(c, ink);
        if (waves == 0)
        {
            using var cross = Ink.Stroke(4, Palette.Primary.ToSk());
            cross.StrokeCap = SKStrokeCap.Round;
            c.DrawLine(38, 24, 50, 40, cross);
            c.DrawLine(50, 24, 38, 40, cross);
            return;
        }
        using var arc = Ink.Stroke(3.5f, Palette.Secondary.ToSk());
        arc.StrokeCap = SKStrokeCap.Round;
        for (var i = 0; i < waves; i++)
        {
            var r = 8f + i * 7f;
            c.DrawArc(SKRect.Create(34 - r, 32 - r, 2 * r, 2 * r), -45, 90, false, arc);
        }
    }

    /// <summary>A camcorder on the round button; switched on the disc turns the call's pink with a red dot.</summary>
    private static void DrawCamera(SKCanvas c, float w, float h, bool on)
    {
        using (var disc = Ink.Fill(on ? Palette.Primary.ToSk() : Palette.Background.ToSk().WithAlpha(200))) c.DrawCircle(w / 2, h / 2, w / 2 - 2, disc);
        using (var rim = Ink.Stroke(2, on ? Palette.Text.ToSk() : Palette.PanelBorder.ToSk())) c.DrawCircle(w / 2, h / 2, w / 2 - 3, rim);
        using var fill = Ink.Fill(Palette.Text.ToSk());
        c.DrawRoundRect(SKRect.Create(13, 22, 26, 20), 4, 4, fill);
        using (var lens = Ink.Poly(new SKPoint(40, 29), new SKPoint(51, 23), new SKPoint(51, 41), new SKPoint(40, 35))) c.DrawPath(lens, fill);
        using var dot = Ink.Fill(on ? Palette.Gold.ToSk() : Palette.Primary.ToSk());
        c.DrawCircle(19, 27, 2.5f, dot);
    }

    private static void Speaker(SKCanvas c, SKColor ink)
    {
        using var body = Ink.Poly(new SKPoint(14, 26), new SKPoint(21, 26), new SKPoint(31, 17), new SKPoint(31, 47), new SKPoint(21, 38), new SKPoint(14, 38));
        using var fill = Ink.Fill(ink);
        c.DrawPath(body, fill);
    }

    private static void Note(SKCanvas c, SKColor ink)
    {
        using var fill = Ink.Fill(ink);
        c.DrawOval(SKRect.Create(12, 37, 12, 9), fill);
        c.DrawRect(SKRect.Create(21, 16, 3, 26), fill);
        using var flag = Ink.Poly(new SKPoint(24, 16), new SKPoint(33, 21), new SKPoint(33, 26), new SKPoint(24, 22));
        c.DrawPath(flag, fill);
    }

    /// <summary>The channel's card: the night-venue gradient, a soft spotlight, the wordmark and a line saying the channel comes soon.</summary>
    private static void DrawStandby(SKCanvas c, float w, float h)
    {
        var navy = Palette.Background.ToSk();
        using (var sky = Ink.Fill(Ink.Vertical(0, h, Palette.PanelRaised.ToSk(), navy))) c.DrawRect(0, 0, w, h, sky);
        using (var spot = Ink.Fill(Ink.Radial(w * 0.5f, h * 0.42f, w * 0.45f, Palette.Secondary.ToSk().WithAlpha(90), SKColors.Transparent)))
            c.DrawRect(0, 0, w, h, spot);
        var next = Ink.Scatter(7);
        using (var stars = Ink.Fill(SKColors.White.WithAlpha(120)))
            for (var i = 0; i < 40; i++) c.DrawCircle(next() * w, next() * h * 0.6f, 0.8f + next(), stars);
        using (var word = Ink.Fill(Ink.Vertical(h * 0.3f, h * 0.55f, Palette.Text.ToSk(), Palette.Primary.ToSk())))
        using (var mark = Ink.Text("VELTO TV", 64, w / 2, h * 0.43f))
        {
            using (var outline = Ink.Stroke(8, navy)) c.DrawPath(mark, outline);
            c.DrawPath(mark, word);
        }
        using (var line = Ink.Fill(Palette.TextSecondary.ToSk()))
        using (var soon = Ink.Text("The venue channel is on its way", 20, w / 2, h * 0.66f))
            c.DrawPath(soon, line);
        using var bar = Ink.Fill(Palette.Primary.ToSk());
        c.DrawRoundRect(SKRect.Create(w / 2 - 40, h * 0.76f, 80, 5), 2.5f, 2.5f, bar);
    }
}
