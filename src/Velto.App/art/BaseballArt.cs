using SkiaSharp;

namespace Velto.App.Art;

/// <summary>
/// The baseball game's pictures: the ballpark at night seen from behind home plate, and the
/// parts of its three skeletons (batter, pitcher, ball), each part a separate picture that the
/// skeletons in <see cref="BaseballSkeletons"/> hang on their bones. Rasterised once per app
/// instance into the game screen's atlas.
/// </summary>
public static partial class BaseballArt
{
    public const string Park = "bb-park";

    public static IReadOnlyList<Picture> Pictures()
    {
        var list = new List<Picture> { new(Park, Ballpark.Width, Ballpark.Height, DrawPark, Ballpark.PixelsPerUnit) };
        list.AddRange(PlayerPictures());
        list.AddRange(BallPictures());
        list.AddRange(ScoreboardPictures());
        return list;
    }
}
