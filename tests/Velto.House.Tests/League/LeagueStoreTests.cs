/*
 * Checks that LeagueStore hands out unique member numbers under parallel creation and refuses an
 * e-mail that differs only in case.
 */
using Velto.House.League;

namespace Velto.House.Tests.League;

public sealed class LeagueStoreTests
{
    [Fact]
    public void Members_get_their_own_numbers_from_1001_and_an_email_in_another_case_is_refused()
    {
        using var store = new LeagueStore(dataFolder: null);
        var created = Enumerable.Range(0, 50)
            .AsParallel()
            .Select(i => store.Create(new LeagueAccount { Email = $"p{i}@velto.tv", ScreenName = $"P{i}" })!)
            .ToList();

        // Parallel creation finishes in no fixed order, so the ids are sorted before they are
        // compared with 1001 to 1050.
        Assert.Equal(Enumerable.Range(1001, 50).Select(i => (long)i), created.Select(a => a.Id).Order());
        Assert.All(created, a => Assert.Equal(a.Email, store.ById(a.Id)!.Email));
        Assert.Null(store.Create(new LeagueAccount { Email = "P7@VELTO.TV", ScreenName = "Other" }));
        Assert.Equal(50, store.Standings().Count);
    }
}
