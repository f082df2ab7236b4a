using System.Numerics;
using Velto.Engine;

namespace Velto.App.Scenes;

/// <summary>
/// Lays one tournament of the scheduled list out for the room it has: on a wide card the countdown
/// or call to action stands at the right of the name and details; on a narrow one (a phone held
/// upright, a square window) it moves under them, so the name keeps its width. A countdown keeps
/// clear of the clock face on its chip.
/// </summary>
public sealed class TournamentCardLayout : Component
{
    /// <summary>Card width (canvas units) under which the call to action goes under the text.</summary>
    public const float NarrowWidth = 620f;
    public const float WideHeight = 104f;
    public const float NarrowHeight = 136f;
    private const float TextLeft = 108f;
    private const float ActionWidth = 212f;
    /// <summary>The countdown's width right of the chip's clock face.</summary>
    private const float ChipTimeWidth = 120f;

    public RectTransform? nameText, detailText, chip, time, icon;
    public LayoutElement? element;
    private bool? _narrow;
    private bool _counting;

    protected override void LateUpdate()
    {
        if (transform is not RectTransform rt) return;
        var narrow = rt.rect.width < NarrowWidth;
        var counting = chip is { gameObject.activeSelf: true };
        if (narrow == _narrow && counting == _counting) return;
        _counting = counting;
        Lay(narrow);
    }

    private void Lay(bool narrow)
    {
        _narrow = narrow;
        if (element is not null) element.preferredHeight = narrow ? NarrowHeight : WideHeight;
        var right = narrow ? 16f : ActionWidth;
        nameText?.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, 1), new Vector2(TextLeft, -16), new Vector2(-TextLeft - right, 34));
        detailText?.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, 1), new Vector2(TextLeft, -52), new Vector2(-TextLeft - right, 28));
        // Wide: centred at the right edge. Narrow: along the bottom edge, right-aligned under the text.
        var anchor = narrow ? new Vector2(1, 0) : new Vector2(1, 0.5f);
        var y = narrow ? 12f : 0f;
        chip?.Set(anchor, anchor, anchor, new Vector2(-16, y), new Vector2(180, 48));
        // While the chip counts down the time keeps right of its clock face; the call to action has the room right of the name.
        time?.Set(anchor, anchor, anchor, new Vector2(-32, y), new Vector2(_counting ? ChipTimeWidth : ActionWidth - 32, 48));
        icon?.Set(new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), new Vector2(12, -12), new Vector2(80, 80));
    }
}
