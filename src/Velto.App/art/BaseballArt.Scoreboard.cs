using SkiaSharp;

namespace Velto.App.Art;

public static partial class BaseballArt
{
    /// <summary>
    /// The characters the result popup and the derby boards spell in scoreboard lights, each a
    /// picture named by the character itself (so a rich-text label writes "A" as
    /// &lt;sprite name="A"&gt;).
    /// </summary>
    public const string ScoreboardCharacters = "ABCDEFGHIJKLMNOPQRSTUVWXYZ0123456789!?-.'";

    private const int LetterWidth = 44, LetterHeight = 60;

    private static IEnumerable<Picture> ScoreboardPictures() =>
        ScoreboardCharacters.Select(ch => new Picture(ch.ToString(), LetterWidth, LetterHeight, (c, w, h) => DrawScoreboardLetter(c, ch.ToString(), w, h)));

    /// <summary>A lit scoreboard character: gold with a warm glow, a dark outline and a shine.</summary>
    private static void DrawScoreboardLetter(SKCanvas c, string ch, float w, float h)
    {
        using (var glow = Ink.Text(ch, h * 0.78f, w / 2, h / 2))
        using (var halo = new SKPaint { IsAntialias = true, Color = Palette.Warning.ToSk().WithAlpha(120), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 4) })
            c.DrawPath(glow, halo);
        Ink.Lettering(c, ch, h * 0.78f, w / 2, h / 2, Ink.Vertical(h * 0.15f, h * 0.85f, Ink.Lighter(Palette.Gold.ToSk(), 0.4f), Palette.Gold.ToSk(), Palette.Warning.ToSk()), 4f);
    }
}
