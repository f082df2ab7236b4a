using System.Numerics;
using Velto.App.Media;
using Velto.Engine;

namespace Velto.App.Scenes;

/// <summary>
/// Where a game scene's TV area sits. Landscape: the lower left corner, at
/// <see cref="LandscapeSize"/>. Portrait: stacked under the game's controls from
/// <see cref="portraitTop"/> (which the scene's layout sets), as wide as the screen (its
/// <see cref="OrientationControls.Stream"/> sizes it), and the chat below it. A window too short
/// for both gives a docked chat <see cref="ChatMinHeight"/> and the TV what is left, down to
/// <see cref="MinHeight"/>. Canvas units from the top.
/// </summary>
public sealed class GameTvDock : Component
{
    public static readonly Vector2 LandscapeSize = new(256, 144);
    public const float Margin = 12f;
    public const float Gap = 8f;
    public const float ChatMinHeight = 96f;
    public const float MinHeight = 90f;

    public TvArea? area;
    public OrientationControls.Stream? stream;
    public ChatDock? chatDock;
    /// <summary>The top of the TV in portrait: under the scene's controls.</summary>
    public float portraitTop;
    /// <summary>Room the scene keeps free left of the TV in landscape (a tab at the screen's edge).</summary>
    public float landscapeLeft;
    public Canvas? canvas;

    protected override void LateUpdate()
    {
        if (area?.transform is not RectTransform tv) return;
        if (Screen.orientation == ScreenOrientation.Landscape)
        {
            tv.Set(Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(Margin + landscapeLeft, Margin), LandscapeSize);
            return;
        }
        var top = new Vector2(0.5f, 1);
        (tv.anchorMin, tv.anchorMax, tv.pivot) = (top, top, top);
        tv.anchoredPosition = new Vector2(0, -portraitTop);
        var units = canvas?.rectTransform.rect.size ?? Layout.OrientationLayout.PortraitUnits;
        var chatRoom = chatDock is { docked: true } ? Gap + ChatMinHeight : 0;
        if (stream is not null) stream.portraitMaxHeight = MathF.Max(MinHeight, units.Y - portraitTop - chatRoom - Margin);
        if (chatDock is not null) chatDock.portraitTop = portraitTop + tv.rect.height + Gap;
    }
}
