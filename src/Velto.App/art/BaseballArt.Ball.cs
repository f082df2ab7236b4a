/*
 * Describes the ball's pictures and the effects that go with it, giving for each a size in texels,
 * the place of its joint and a drawing callback. Painting happens only when a callback runs, on a
 * canvas whose origin is the picture's top-left corner. Sizes, joints and shapes are written in
 * the same texels, so they have to be changed together. BallPictures hands on the finished Picture
 * records, and a new picture has to be added to its array to be among them.
 */
using System.Numerics;
using SkiaSharp;

namespace Velto.App.Art;

public static partial class BaseballArt
{
    /// <summary>Texels across the ball picture; the ball skeleton scales it to its distance.</summary>
    public const int BallTexels = 64;

    /// <summary>
    /// Six texels on each side make room for glow and outline: 64 + 12 = 76 across, with the joint
    /// and the ball's centre both at 38 and a radius of 32.
    /// </summary>
    internal static readonly BonePicture BallPicture = new("bb-ball", BallTexels + 12, BallTexels + 12, new Vector2(BallTexels / 2f + 6, BallTexels / 2f + 6), 0f, c => DrawBall(c, BallTexels / 2f + 6, BallTexels / 2f));
    /// <summary>
    /// The joint lies 13 texels left of the ball's centre (4 against 17), so the ball sits beside
    /// the joint and turns round it.
    /// </summary>
    internal static readonly BonePicture BallInHand = new("bb-ball-small", 34, 34, new Vector2(4, 17), 0f, c => DrawBall(c, 17, 11));
    /// <summary>A streak behind the ball, fading away from it: its head (the joint) at the right.</summary>
    internal static readonly BonePicture BallTrail = new("bb-ball-trail", 192, 48, new Vector2(180, 24), 0f, DrawTrail);
    internal static readonly BonePicture BallShadow = new("bb-ball-shadow", 72, 36, new Vector2(36, 18), 0f, c =>
    {
        using var paint = new SKPaint { IsAntialias = true, Color = Shadow, MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 4) };
        c.DrawOval(new SKRect(8, 8, 64, 28), paint);
    });
    /// <summary>The burst where the bat meets the ball.</summary>
    internal static readonly BonePicture HitFlash = new("bb-hit-flash", 160, 160, new Vector2(80, 80), 0f, DrawFlash);
    /// <summary>The twinkle of a ball leaving the park.</summary>
    internal static readonly BonePicture Glint = new("bb-glint", 96, 96, new Vector2(48, 48), 0f, DrawGlint);

    private static IEnumerable<Picture> BallPictures() =>
        new[] { BallPicture, BallInHand, BallTrail, BallShadow, HitFlash, Glint }.Select(b => b.picture);

    private static void DrawBall(SKCanvas c, float centre, float r)
    {
        // The glow comes first so that the ball covers its middle and only the soft rim shows.
        Ink.GlowCircle(c, centre, centre, r * 0.9f, SKColors.White.WithAlpha(90), r * 0.35f);
        using var ball = Ink.Circle(centre, centre, r);
        Ink.Outlined(c, ball, Ink.Radial(centre - r * 0.35f, centre - r * 0.35f, r * 1.6f, SKColors.White, new SKColor(0xF2, 0xF0, 0xE6), new SKColor(0xC8, 0xC4, 0xB8)), MathF.Max(2f, r * 0.12f));
        using var stitch = Ink.Stroke(MathF.Max(1.5f, r * 0.1f), Palette.Primary.ToSk());
        // The seam ends lie about 0.93 r from the centre, so the curves stay inside the ball
        // without a clip. The control point bends each one inwards, to 0.35 r from the centre
        // halfway down.
        using var left = Ink.Path(b => { b.MoveTo(centre - r * 0.55f, centre - r * 0.75f); b.QuadTo(centre - r * 0.15f, centre, centre - r * 0.55f, centre + r * 0.75f); });
        using var right = Ink.Path(b => { b.MoveTo(centre + r * 0.55f, centre - r * 0.75f); b.QuadTo(centre + r * 0.15f, centre, centre + r * 0.55f, centre + r * 0.75f); });
        stitch.PathEffect = SKPathEffect.CreateDash(new[] { r * 0.14f, r * 0.1f }, 0);
        c.DrawPath(left, stitch);
        c.DrawPath(right, stitch);
    }

    private static void DrawTrail(SKCanvas c)
    {
        using var paint = new SKPaint
        {
            IsAntialias = true,
            Shader = Ink.Linear(new SKPoint(8, 0), new SKPoint(184, 0), SKColors.White.WithAlpha(0), new SKColor(0xFF, 0xF2, 0xC8, 130), SKColors.White.WithAlpha(230)),
            MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 3),
        };
        // The tip is at (8, 24), and the half circle of radius 14 is centred on (180, 24), the
        // picture's joint.
        using var streak = Ink.Path(b =>
        {
            b.MoveTo(8, 24);
            b.LineTo(180, 10);
            b.ArcTo(new SKRect(166, 10, 194, 38), -90, 180, false);
            b.Close();
        });
        c.DrawPath(streak, paint);
    }

    private static void DrawFlash(SKCanvas c)
    {
        Ink.GlowCircle(c, 80, 80, 46, Palette.Gold.ToSk().WithAlpha(160), 18);
        using var star = Ink.Star(80, 80, 74, 26, 8);
        Ink.Outlined(c, star, Ink.Radial(80, 80, 74, SKColors.White, Palette.Gold.ToSk(), Palette.Warning.ToSk()), 4f);
        using var core = Ink.Fill(SKColors.White);
        c.DrawCircle(80, 80, 16, core);
    }

    private static void DrawGlint(SKCanvas c)
    {
        Ink.GlowCircle(c, 48, 48, 26, SKColors.White.WithAlpha(150), 10);
        using var star = Ink.Star(48, 48, 46, 7, 4);
        using var paint = Ink.Fill(SKColors.White);
        c.DrawPath(star, paint);
    }
}
