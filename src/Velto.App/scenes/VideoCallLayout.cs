using System.Numerics;
using Velto.App.Layout;
using Velto.Engine;

namespace Velto.App.Scenes;

/// <summary>The host's call window in the middle of the screen: its picture 16:9, 600 units wide in landscape and the screen's width upright.</summary>
public sealed class VideoCallLayout : OrientationLayout
{
    public const float LandscapePictureWidth = 600f;
    public const float Margin = 12f;
    /// <summary>The window's room above and below its picture (title, button row).</summary>
    public const float Frame = 52f + 68f;

    public RectTransform? window;

    protected override void Lay(bool portrait)
    {
        var width = portrait ? PortraitUnits.X - 2 * Margin : LandscapePictureWidth + 24;
        var picture = width - 24;
        var middle = new Vector2(0.5f, 0.5f);
        window?.Set(middle, middle, middle, Vector2.Zero, new Vector2(width, picture * 9 / 16 + Frame));
    }
}
