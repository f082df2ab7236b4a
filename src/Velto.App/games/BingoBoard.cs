using System.Collections;
using System.Globalization;
using Velto.App.Art;
using Velto.Engine;
using VeltoTV;

namespace Velto.App.Games;

/// <summary>
/// The fold-out panel with the player's card: replays the round's ball draw one ball a frame,
/// marks the card and colours the two first-pot patterns on the ball that completed them. The
/// scene builder (BingoBoardParts) makes the balls, the 24 cells, the header texts, the toggle
/// and the animator with its "bingoboard_open" and "bingoboard_close" states.
/// </summary>
public class BingoBoard : Component
{
    public const string OpenState = "bingoboard_open";
    public const string CloseState = "bingoboard_close";
    public const int Cells = 24;
    public const string FourCorners = "four corners";
    public const string SmallFrame = "small frame";
    public const string FourCornersColour = "#009258";
    public const string SmallFrameColour = "#079ACA";
    public static readonly int[] FourCornerCells = { 0, 4, 19, 23 };
    public static readonly int[] SmallFrameCells = { 6, 7, 8, 11, 12, 15, 16, 17 };

    public Animator? bingoboardAnimator;
    public Toggle? boardToggle;
    public List<BingoBall> balls = new();
    public List<BingoCell> cardText = new();
    public Label? cardIdText;
    public Label? roundIdText;
    public Label? fourCornerText;
    public Label? smallFrameText;
    public List<int> ballsDrawn = new();
    public List<int> cardBalls = new();
    public RoundStatusResponseData? roundData;

    private Routine? _reveal;

    protected override void Awake() => boardToggle?.onValueChanged.AddListener(Toggle);

    protected override void OnDestroy() => boardToggle?.onValueChanged.RemoveListener(Toggle);

    /// <summary>Shows the round set in <see cref="ballsDrawn"/>, <see cref="cardBalls"/> and <see cref="roundData"/>.</summary>
    public void ShowDraw()
    {
        ClearBalls();
        ClearCard();
        UpdateText();
        SetCardBalls();
        // A new round replaces a reveal still running.
        _reveal?.Stop();
        _reveal = StartRoutine(RevealBall());
    }

    public void Toggle(bool status) => bingoboardAnimator?.Play(status ? OpenState : CloseState);

    public void ClearBalls()
    {
        foreach (var ball in balls)
        {
            ball.picture.color = Color.White;
            ball.number.text = "";
            ball.gameObject.SetActive(false);
        }
    }

    public void ClearCard()
    {
        foreach (var cell in cardText)
        {
            cell.number.text = "";
            cell.background.color = Color.White;
            cell.number.color = Color.Black;
        }
    }

    private RoundResult? Round => roundData?.bingo?.round_result;
    private FirstPotWinner? Pot(int index) => Round?.first_pot_winners is { } pots && pots.Length > index ? pots[index] : null;

    public void UpdateText()
    {
        var card = Round?.cards is { Length: > 0 } cards ? cards[0] : null;
        if (cardIdText is not null) cardIdText.text = "CARD: " + Head(card?.card_id);
        if (roundIdText is not null) roundIdText.text = "ROUND: " + Head(Round?.round_id);
        if (fourCornerText is not null) fourCornerText.text = "4C  " + PotText(Pot(0));
        if (smallFrameText is not null) smallFrameText.text = "SF  " + PotText(Pot(1));
    }

    private static string Head(string? id) => (id ?? "")[..Math.Min(8, (id ?? "").Length)].ToUpperInvariant();

    /// <summary>Draw position and bonus balls of a pot; a round without that pot's entry shows dashes.</summary>
    private static string PotText(FirstPotWinner? pot) => pot is null
        ? "-  -"
        : pot.ball_index.ToString(CultureInfo.InvariantCulture) + "  " + pot.bonus_balls_count.ToString(CultureInfo.InvariantCulture);

    public void SetCardBalls()
    {
        var next = 0;
        foreach (var value in cardBalls)
        {
            if (next >= cardText.Count || next >= Cells) break;
            if (value <= 0) continue;
            cardText[next++].number.text = value.ToString(CultureInfo.InvariantCulture);
        }
    }

    public void MarkCardBall(int ball, int idx)
    {
        var text = ball.ToString(CultureInfo.InvariantCulture);
        var marked = false;
        foreach (var cell in cardText)
        {
            if (cell.number.text != text) continue;
            cell.background.color = Palette.Error;
            cell.number.color = Color.White;
            marked = true;
        }
        if (marked) CheckForWin(idx);
    }

    public void CheckForWin(int idx)
    {
        var patterns = Round?.cards is { Length: > 0 } cards ? cards[0]?.result?.patterns : null;
        if (patterns is not { Length: > 0 }) return;
        foreach (var pattern in patterns)
        {
            if (pattern == FourCorners && Pot(0) is { } corners && idx == corners.ball_index) FourCornerWin();
            if (pattern == SmallFrame && Pot(1) is { } frame && idx == frame.ball_index) SmallFrameWin();
        }
    }

    public void FourCornerWin() => Colour(FourCornerCells, FourCornersColour);

    public void SmallFrameWin() => Colour(SmallFrameCells, SmallFrameColour);

    private void Colour(int[] cells, string html)
    {
        if (!Color.TryParseHex(html, out var colour)) return;
        foreach (var i in cells)
            if (i < cardText.Count) cardText[i].background.color = colour;
    }

    /// <summary>
    /// One ball a frame up to the ball that completed the later first-pot pattern; balls before
    /// the earlier pattern's ball take its colour, the rest the other's. A pot nobody won in the
    /// round (index -1, or no entry) leaves the other pot to decide; when neither was won the
    /// whole draw shows, in white.
    /// </summary>
    private IEnumerator RevealBall()
    {
        var a = Pot(0)?.ball_index ?? -1;
        var b = Pot(1)?.ball_index ?? -1;
        var stop = Math.Max(a, b);
        var low = Math.Min(a, b);
        var cornersFirst = b >= a;
        Color.TryParseHex(cornersFirst ? FourCornersColour : SmallFrameColour, out var firstColour);
        Color.TryParseHex(cornersFirst ? SmallFrameColour : FourCornersColour, out var laterColour);
        if (stop < 0)
        {
            stop = ballsDrawn.Count - 1;
            firstColour = laterColour = Color.White;
        }
        var drawn = ballsDrawn.ToArray();
        for (var p = 0; p < drawn.Length; p++)
        {
            if (p >= balls.Count || p > stop) continue;
            var ball = balls[p];
            ball.number.text = drawn[p].ToString(CultureInfo.InvariantCulture);
            yield return Wait.EndOfFrame;
            ball.picture.color = p < low ? firstColour : laterColour;
            ball.gameObject.SetActive(true);
            MarkCardBall(drawn[p], p);
        }
    }
}

/// <summary>One drawn ball on the board: a tinted round picture and its number.</summary>
public sealed class BingoBall
{
    public required GameObject gameObject;
    public required Image picture;
    public required Label number;
}

/// <summary>One card cell: its background picture and number.</summary>
public sealed class BingoCell
{
    public required Image background;
    public required Label number;
}
