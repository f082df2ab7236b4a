using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using Velto.Engine;

namespace Velto.App.Games.Northwoods;

/// <summary>
/// The nine win lines over the board and the prize text. The text sits on one of three anchors
/// at the left of the board, at the height where the shown line starts.
/// </summary>
public class PaylineController : Component
{
    /// <summary>The prize text pops in when it shows a prize.</summary>
    public const string PopState = "Pop";

    /// <summary>The line objects by line index 0 to 8.</summary>
    public List<GameObject> paylines = new();
    public Label? paylineText;
    /// <summary>The three anchors of the prize text: bottom, middle and top row.</summary>
    [SuppressMessage("Style", "IDE1006", Justification = "Named as the rest of the system knows it")]
    public List<Transform> TextPositions = new();
    /// <summary>Shown behind the prize text while it shows a prize (may be absent).</summary>
    public Graphic? paylineTextBack;
    public Animator? paylineTextAnimator;
    /// <summary>A short ping as a line lights (may be absent).</summary>
    public AudioSource? lineAudioSource;

    protected override void Awake()
    {
        HideAllPaylines();
        if (paylineTextBack is not null) paylineTextBack.enabled = false;
    }

    public void ShowPayline(int index)
    {
        if (index < 0 || index >= paylines.Count)
        {
            Debug.LogWarning(name + " :: there is no win line " + index.ToString(CultureInfo.InvariantCulture));
            return;
        }
        paylines[index].SetActive(true);
        if (lineAudioSource is { clip: not null }) lineAudioSource.Play();
    }

    public void HideAllPaylines()
    {
        foreach (var line in paylines) line.SetActive(false);
    }

    /// <summary>All lines hidden and the prize text empty.</summary>
    public void Clear()
    {
        HideAllPaylines();
        SetText("");
    }

    /// <summary>The prize in decimal; empty for 0 or less.</summary>
    public void SetPaylineText(int points)
    {
        SetText(points <= 0 ? "" : points.ToString(CultureInfo.InvariantCulture));
        if (points > 0 && paylineTextAnimator is not null && paylineTextAnimator.HasState(PopState)) paylineTextAnimator.Play(PopState, 0, 0f);
    }

    private void SetText(string text)
    {
        if (paylineText is not null) paylineText.text = text;
        if (paylineTextBack is not null) paylineTextBack.enabled = text.Length > 0;
    }

    /// <summary>
    /// Puts the prize text on the anchor of a line's starting row: lines 0, 7 and 8 start in the
    /// middle row, 1, 3 and 6 at the top, 2, 4 and 5 at the bottom. Another index leaves it where it is.
    /// </summary>
    public void SetPaylineTextPosition(int index)
    {
        var anchor = AnchorOf(index);
        if (anchor < 0 || anchor >= TextPositions.Count || paylineText is null) return;
        paylineText.transform.position = TextPositions[anchor].position;
    }

    /// <summary>The anchor of a line, or -1 for an index that is no line.</summary>
    public static int AnchorOf(int index) => index switch
    {
        0 or 7 or 8 => 1,
        1 or 3 or 6 => 2,
        2 or 4 or 5 => 0,
        _ => -1,
    };
}
