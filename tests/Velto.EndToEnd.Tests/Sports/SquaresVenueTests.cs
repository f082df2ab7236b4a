using Velto.App.Sports;
using Velto.EndToEnd.Tests.Support;
using Velto.Engine;
using Velto.House.Squares;

namespace Velto.EndToEnd.Tests.Sports;

public class SquaresVenueTests
{
    // 18 seconds of claims, a quarter every 12 seconds, the final three minutes: a 4.1-minute cycle.
    private static readonly TimeSpan Cycle = TimeSpan.FromMinutes(0.3 + 4 * 0.2 + 3);

    [Fact]
    public async Task Two_players_claim_squares_one_square_goes_to_one_of_them_and_the_first_quarter_names_its_owner_on_both_screens()
    {
        var ms = (long)Cycle.TotalMilliseconds;
        var start = DateTimeOffset.FromUnixTimeMilliseconds((LiveVenue.DefaultStart.ToUnixTimeMilliseconds() / ms + 1) * ms) + TimeSpan.FromSeconds(1);
        await using var v = await LiveVenue.StartAsync(o =>
        {
            o.Set("squares", "bots", "0");
            o.Set("squares", "select_minutes", "0.3");
            o.Set("squares", "quarter_minutes", "0.2");
        }, start);
        var liz = v.app.As("liz@velto.tv", "LuckyLiz", "dev-liz");
        var bob = v.AddApp().As("bob@velto.tv", "BingoBob", "dev-bob");
        liz.Load(LoginFanbrook.MainScene);
        bob.Load(LoginFanbrook.MainScene);
        var lizGrid = liz.Find<GridController>();
        var bobGrid = bob.Find<GridController>();
        await v.RunUntil(() => lizGrid.currentStatus is not null && bob.Do(() => bobGrid.currentStatus is not null), 30, "both boards shown");

        // The house decided the scores when it made the game; the first quarter's square is known to it already.
        var game = SquaresService.FloorOf(v.house.Context).Current();
        var winning = game.WinningSquare(0);
        var (row, col) = (winning / 10, winning % 10);
        var other = (winning + 50) % 100;
        void Tap(HeadlessHost app, int square) => app.Do(() =>
            GameObject.Find(GridController.ObjectName)!.transform.Find($"{square / 10}/{square % 10}")!.gameObject.GetComponentInChildren<GridClick>()!.OnPointerClick(new PointerEventData()));

        // Both tap the winning square at the same moment; Bob takes another one too.
        Tap(liz, winning);
        Tap(bob, winning);
        Tap(bob, other);
        await v.RunFor(6);
        var owners = SquaresService.FloorOf(v.house.Context).Board(game.Id)!.Owners;
        var ids = new[] { liz, bob }.Select(a => a.Do(() => a.host.FindObjectOfType<GridBlitzComms>()!.userID)).ToArray();
        Assert.Contains(owners[winning], ids);
        Assert.Equal(ids[1], owners[other]);
        var (holder, loser) = owners[winning] == ids[0] ? (liz, bob) : (bob, liz);
        var holderName = holder == liz ? "LuckyLiz" : "BingoBob";
        Assert.Equal(2, owners.Count(o => o != SquaresGame.Free));
        // Each board shows the square as its holder's: the player's own on one, taken on the other.
        int StateOf(HeadlessHost app) => app.Do(() => GameObject.Find(GridController.ObjectName)!.transform.Find($"{row}/{col}")!.gameObject.GetComponent<CellController>()!.state);
        Assert.Equal(CellController.PLAYER, StateOf(holder));
        Assert.Equal(CellController.OCCUPIED, StateOf(loser));
        Assert.Equal(holder == liz ? 1 : 0, liz.Do(() => lizGrid.myTotalSelections));
        Assert.Equal(holder == bob ? 2 : 1, bob.Do(() => bobGrid.myTotalSelections));

        string[] Winners(HeadlessHost app) => app.Do(() => app.host.FindObjectsOfType<LeaderBoardController>().Single(l => l.useWinnerNames).quarterTexts.Select(t => t!.text).ToArray());
        await v.RunUntil(() => Winners(liz)[0] != "N/A", 40, "the first quarter scored");
        // A winner not yet among a board's players reads "Unknown" until the next polling step has fetched them (up to two steps).
        // Each board polls on its own, so the other one may not have the quarter's score yet ("N/A").
        bool Named(HeadlessHost app) => Winners(app)[0] is not ("N/A" or GridController.UnknownName);
        await v.RunUntil(() => Named(liz) && Named(bob), 5, "the quarter's winner named on both screens");
        foreach (var app in new[] { liz, bob })
        {
            Assert.Equal(new[] { holderName, "N/A", "N/A", "N/A" }, Winners(app));
            var frame = app.Do(() => GameObject.Find("WinnerFrame1")!);
            Assert.Equal($"{row}/{col}", app.Do(() => frame.transform.parent!.parent!.gameObject.name + "/" + frame.transform.parent.gameObject.name));
        }
    }
}
