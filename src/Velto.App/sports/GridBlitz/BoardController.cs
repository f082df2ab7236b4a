using GridBlitz;
using Velto.App.Realtime;
using Velto.Engine;

namespace Velto.App.Sports;

/// <summary>
/// The board's surroundings: the quarter labels and the sponsor line, the two teams with their
/// scores, the player's name and, once the squares are chosen, the digits of the rows (team A) and
/// columns (team B). Hides the chat panel while the board is shown; <see cref="GoBack"/> brings it
/// back and returns to the lobby.
/// </summary>
public class BoardController : Component
{
    public const string LobbyScene = "Lobby";
    public const string ChatTag = "Chat";

    public GridBlitzComms? gridBlitzComms;
    public Label? teamAText;
    public Label? teamBText;
    public Label? playerNameText;
    /// <summary>Two texts for each quarter's label, quarter by quarter.</summary>
    public Label?[][] quarterLabelTexts = [[], [], [], []];
    public Label? aboutText;
    /// <summary>The 10 row headers, top to bottom (team A's digits).</summary>
    public Label?[] rowHeaderTexts = [];
    /// <summary>The 10 column headers, left to right (team B's digits).</summary>
    public Label?[] columnHeaderTexts = [];
    /// <summary>Shows two random orders of the digits instead of the server's.</summary>
    public bool simulated;

    private GameObject? _chat;
    private int[]? _shownA, _shownB;
    /// <summary>The board whose digits the headers show (−1: none yet).</summary>
    private int _digitsOf = -1;

    protected override void Start()
    {
        foreach (var t in rowHeaderTexts.Concat(columnHeaderTexts)) t?.SetText(" ");
        if (teamAText is not null) teamAText.text = " ";
        if (teamBText is not null) teamBText.text = " ";
        if (simulated)
        {
            ShowDigits(rowHeaderTexts, RandomOrder());
            ShowDigits(columnHeaderTexts, RandomOrder());
        }
        _chat = GameObject.FindWithTag(ChatTag) ?? GameObject.Find(ChatController.PanelName);
        _chat?.SetActive(false);
    }

    private static int[] RandomOrder()
    {
        var order = Enumerable.Range(0, 10).ToArray();
        for (var i = 0; i < 10; i++)
        {
            var j = Rng.Range(0, 10);
            (order[i], order[j]) = (order[j], order[i]);
        }
        return order;
    }

    protected override void Update()
    {
        var comms = gridBlitzComms;
        if (comms is null) return;
        string[] labels = [comms.GetQuarter1Label(), comms.GetQuarter2Label(), comms.GetQuarter3Label(), comms.GetQuarter4Label()];
        for (var q = 0; q < 4 && q < quarterLabelTexts.Length; q++)
            foreach (var t in quarterLabelTexts[q]) t?.SetText(labels[q]);
        aboutText?.SetText(comms.GetAboutLabel());

        var info = comms.GetGameInfo();
        if (info is not null && (teamAText?.text == " " || teamBText?.text == " "))
        {
            teamAText?.SetText(info.strTeamA);
            teamBText?.SetText(info.strTeamB);
            playerNameText?.SetText(comms.GetPlayerName());
        }

        if (!simulated && comms.GetBoardInfo() is { } board && info is not null && board.iBoardID != _digitsOf) UpdateDigits(board, info);

        if (info is null) return;
        var a = comms.GetTeamAScores();
        var b = comms.GetTeamBScores();
        if (_shownA is not null && _shownA.SequenceEqual(a) && _shownB!.SequenceEqual(b)) return;
        teamAText?.SetText(WithScores(info.strTeamA, a));
        teamBText?.SetText(WithScores(info.strTeamB, b));
        _shownA = a.ToArray();
        _shownB = b.ToArray();
    }

    /// <summary>
    /// The digits are shown once per board, after its squares are chosen. A new board (the next
    /// game) clears them until its own are drawn, so the headers never show another board's digits.
    /// </summary>
    private void UpdateDigits(BoardInfo board, GameInfo info)
    {
        if (_digitsOf != -1)
        {
            foreach (var t in rowHeaderTexts.Concat(columnHeaderTexts)) t?.SetText(" ");
            _digitsOf = -1;
        }
        if (info.strStatus == GridController.SelectStatus) return;
        var rows = BoardDigits.Read(board.strVerticalDigits);
        var columns = BoardDigits.Read(board.strHorizontalDigits);
        if (rows is not { Length: >= 10 } || columns is not { Length: >= 10 }) return;
        ShowDigits(rowHeaderTexts, rows);
        ShowDigits(columnHeaderTexts, columns);
        _digitsOf = board.iBoardID;
    }

    private static void ShowDigits(Label?[] texts, int[] digits)
    {
        for (var i = 0; i < texts.Length && i < digits.Length; i++) texts[i]?.SetText(digits[i].ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    /// <summary>The team's name followed by "-" and each score played so far, in quarter order ("Hawks-7-14").</summary>
    public static string WithScores(string team, int[] scores) =>
        team + string.Concat(scores.Where(s => s != -1).Select(s => "-" + s.ToString(System.Globalization.CultureInfo.InvariantCulture)));

    public void GoBack()
    {
        _chat?.SetActive(true);
        SceneManager.LoadSceneAsync(LobbyScene);
    }
}

internal static class LabelText
{
    public static void SetText(this Label label, string text) => label.text = text;
}
