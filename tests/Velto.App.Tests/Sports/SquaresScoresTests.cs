/*
 * Tests what the squares scene shows for scores, winners, digits and the chat panel, with
 * SquaresRig playing the server. A test sets the rig's fields, opens the scene, lets time pass and
 * compares the texts on screen. Fields changed after Open reach the screen only when the scene
 * asks the server again, so each change is followed by a run of 2.5 or 3 seconds. Texts and
 * Headers copy the strings out inside app.Do, so the assertions work on a snapshot.
 */
using Velto.App.Realtime;
using Velto.App.Sports;
using Velto.Engine;

namespace Velto.App.Tests.Sports;

public sealed class SquaresScoresTests
{
    /// <summary>
    /// The scene has one leader board with winner names and one with points, told apart by
    /// useWinnerNames; Single throws if there is not exactly one of the wanted kind.
    /// </summary>
    private static string[] Texts(SquaresRig rig, bool winners) => rig.app.Do(() =>
        rig.app.host.FindObjectsOfType<LeaderBoardController>().Single(l => l.useWinnerNames == winners).quarterTexts.Select(t => t!.text).ToArray());

    private static string[] Headers(SquaresRig rig, bool rows) => rig.app.Do(() =>
    {
        var board = rig.app.host.FindObjectOfType<BoardController>()!;
        return (rows ? board.rowHeaderTexts : board.columnHeaderTexts).Select(t => t!.text).ToArray();
    });

    [Fact]
    public void Each_scored_quarter_names_the_owner_of_its_digits_square_and_an_unplayed_one_reads_NA()
    {
        using var rig = new SquaresRig { status = "PLAYING" };
        // Scores 17 and 24: the row whose digit is 7 (row 9) and the column whose digit is 4 (column 3).
        rig.scoresA = [17, -1, -1, -1];
        rig.scoresB = [24, -1, -1, -1];
        // Row 9 and column 3 give index 9 * 10 + 3 = 93.
        rig.owners[93] = SquaresRig.Me;
        rig.Open();
        rig.app.RunFor(1.5);
        Assert.Equal(new[] { "LuckyLiz", "N/A", "N/A", "N/A" }, Texts(rig, winners: true));
        Assert.Equal(new[] { "25", "50", "25", "100" }, Texts(rig, winners: false));

        // A winning square whose owner is not listed reads "Unknown".
        rig.scoresA = [17, 20, -1, -1];
        // The second quarter, 20 to 21, has digits 0 and 1: row 3 and column 4, so owners[34],
        // which is still -1. The final quarter has a score for team B only and must stay "N/A",
        // since both scores are needed.
        rig.scoresB = [24, 21, -1, 3];
        rig.app.RunFor(3);
        Assert.Equal(new[] { "LuckyLiz", "Unknown", "N/A", "N/A" }, Texts(rig, winners: true));
    }

    [Fact]
    public void With_all_four_quarters_scored_the_name_with_the_most_points_is_marked_the_first_listed_on_a_tie()
    {
        using var rig = new SquaresRig { status = "FINAL", points = [50, 50, 50, 50] };
        // Quarters won by Liz, Gus, Gus, Liz: 100 points each, Liz is listed first.
        rig.scoresA = [3, 1, 11, 13];
        // Digits 3 and 8 are row 0, column 0 (quarters one and four); digits 1 and 6 are row 1,
        // column 1 (quarters two and three).
        rig.scoresB = [8, 6, 16, 18];
        rig.owners[0] = SquaresRig.Me;
        // The index 11 is row 1, column 1; the value 11 is the user ID of Gus.
        rig.owners[11] = 11;
        rig.Open();
        rig.app.RunFor(1.5);
        Assert.Equal(new[] { "LuckyLiz*", "GridironGus", "GridironGus", "LuckyLiz*" }, Texts(rig, winners: true));

        rig.points = [50, 50, 50, 60];
        // The last quarter now ends in 1 and 6 and goes to square 11 as well. Gus has 50 + 50 + 60
        // = 160 against 50 for Liz, so the mark moves to each quarter he won.
        rig.scoresA = [3, 1, 11, 21];
        rig.scoresB = [8, 6, 16, 26];
        rig.app.RunFor(3);
        Assert.Equal(new[] { "LuckyLiz", "GridironGus*", "GridironGus*", "GridironGus*" }, Texts(rig, winners: true));
    }

    [Fact]
    public void Team_texts_carry_each_played_score_and_the_digits_show_once_the_squares_are_set_and_per_board()
    {
        using var rig = new SquaresRig();
        rig.Open();
        var board = rig.app.Do(() => rig.app.host.FindObjectOfType<BoardController>()!);
        Assert.Equal("Harbor Hawks", rig.app.Do(() => board.teamAText!.text));
        Assert.Equal("LuckyLiz", rig.app.Do(() => board.playerNameText!.text));
        // A hidden digit is a single space, not an empty text.
        Assert.All(Headers(rig, rows: true), h => Assert.Equal(" ", h));

        rig.status = "PLAYING";
        rig.scoresA = [7, 14, -1, -1];
        rig.scoresB = [0, 3, -1, -1];
        // Long enough for the scene to fetch the new status and scores. Quarters at -1 add nothing
        // to the team text, so 7 and 14 give "-7-14".
        rig.app.RunFor(2.5);
        Assert.Equal("Harbor Hawks-7-14", rig.app.Do(() => board.teamAText!.text));
        Assert.Equal("Prairie Storm-0-3", rig.app.Do(() => board.teamBText!.text));
        Assert.Equal(rig.rowDigits.Select(d => d.ToString(System.Globalization.CultureInfo.InvariantCulture)), Headers(rig, rows: true));
        Assert.Equal(rig.columnDigits.Select(d => d.ToString(System.Globalization.CultureInfo.InvariantCulture)), Headers(rig, rows: false));
        Assert.Equal(new[] { "1st Quarter", "1st Quarter" }, rig.app.Do(() => board.quarterLabelTexts[0].Select(t => t!.text)));

        // The next game: a new board, choosing again; its digits wait until its squares are set.
        rig.board = 43;
        rig.status = "SELECT";
        rig.scoresA = [-1, -1, -1, -1];
        // Row 0 had the digit 3 and now has 0, so the "0" at the end can only come from the new
        // board's digits.
        rig.rowDigits = [0, 1, 2, 3, 4, 5, 6, 7, 8, 9];
        rig.app.RunFor(2.5);
        Assert.All(Headers(rig, rows: true), h => Assert.Equal(" ", h));
        Assert.Equal("Harbor Hawks", rig.app.Do(() => board.teamAText!.text));
        rig.status = "PLAYING";
        rig.app.RunFor(2.5);
        Assert.Equal("0", Headers(rig, rows: true)[0]);
    }

    [Fact]
    public void The_chat_panel_is_hidden_on_the_board_and_back_again_in_the_lobby()
    {
        using var rig = new SquaresRig();
        var chat = rig.app.Do(() => new GameObject(ChatController.PanelName));
        // Keeps the panel alive through the scene loads; otherwise loading the board would destroy
        // it and there would be nothing to hide or bring back.
        rig.app.Do(() => GameObject.DontDestroyOnLoad(chat));
        rig.Open();
        Assert.False(chat.activeSelf);
        var loaded = new List<string>();
        // Subscribed after Open, so the first name in the list is the scene the back button leads
        // to.
        rig.app.host.scenes.sceneLoaded += loaded.Add;
        rig.app.Do(() => GameObject.Find("BackButton")!.GetComponent<Button>()!.onClick.Invoke());
        rig.app.RunFrames(1);
        Assert.True(chat.activeSelf);
        Assert.Equal("Lobby", loaded.First());
    }
}
