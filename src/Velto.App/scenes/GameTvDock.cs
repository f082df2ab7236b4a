using System.Numerics;
using Velto.App.Media;
using Velto.Engine;

namespace Velto.App.Scenes;

/// <summary>
/// Where a game scene's TV area sits. Landscape: the lower left corner, at
/// <see cref="landscapeSize"/>; a scene whose lower left is taken hangs it from
/// <see cref="landscapeTop"/> instead, or puts it at the right edge above
/// <see cref="landscapeBottom"/>. Portrait: stacked under the game's controls from
/// <see cref="portraitTop"/> (which the scene's layout sets), as wide as the screen (its
/// <see cref="OrientationControls.Stream"/> sizes it), and the chat below it. A window too short
/// for both gives a docked chat <see cref="ChatMinHeight"/> and the TV what is left, down to
/// <see cref="MinHeight"/>. A scene with no height to spare puts it in a row of its own instead
/// (<see cref="portraitRowHeight"/>). Canvas units from the top.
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
    /// <summary>The TV's size in landscape; a scene with less room gives a smaller one.</summary>
    public Vector2 landscapeSize = LandscapeSize;
    /// <summary>Landscape: set, the TV hangs this far below the top at the left.</summary>
    public float? landscapeTop;
    /// <summary>Landscape: the TV at the right edge, <see cref="landscapeBottom"/> above the bottom.</summary>
    public bool landscapeRight;
    public float landscapeBottom = Margin;
    /// <summary>Portrait: set, the TV takes this height at <see cref="portraitLeft"/> in a row the scene's layout keeps for it at <see cref="portraitTop"/>.</summary>
    public float? portraitRowHeight;
    public float portraitLeft;

    protected override void LateUpdate()
    {
        if (area?.transform is not RectTransform tv) return;
        if (Screen.orientation == ScreenOrientation.Landscape)
        {
            if (landscapeRight) tv.Set(new Vector2(1, 0), new Vector2(1, 0), new Vector2(1, 0), new Vector2(-Margin, landscapeBottom), landscapeSize);
            else if (landscapeTop is { } fromTop) tv.Set(new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), new Vector2(Margin + landscapeLeft, -fromTop), landscapeSize);
            else tv.Set(Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(Margin + landscapeLeft, Margin), landscapeSize);
            return;
        }
        if (portraitRowHeight is { } row)
        {
            var corner = new Vector2(0, 1);
            (tv.anchorMin, tv.anchorMax, tv.pivot) = (corner, corner, corner);
            tv.anchoredPosition = new Vector2(portraitLeft, -portraitTop);
            if (stream is not null) stream.portraitMaxHeight = row;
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
