using Velto.Engine;
using VeltoTV;

namespace Velto.App.Games;

/// <summary>
/// The fold-out panel with the player's card: replays the round's ball draw one ball a frame,
/// marks the card and colours the two first-pot patterns on the ball that completed them.
/// </summary>
public class BingoBoard : Component
{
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

    public void ShowDraw() { }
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
