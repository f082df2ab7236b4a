/*
 * Checks the paging of the game information panel, first with the default six pages and then with
 * the page list of the dance game. The panel is built hidden, so each test activates it before
 * turning pages.
 */
using Velto.App.Games;
using Velto.App.Scenes;
using Velto.App.Tests.Core;
using Velto.Engine;

namespace Velto.App.Tests.Games;

public class GameInfoTests
{
    [Fact]
    public void Pages_turn_with_the_arrows_open_at_the_sections_and_start_over_when_shown_again()
    {
        using var app = new TestApp();
        var info = app.host.Build(() => GameInfoParts.Build(UI.Canvas().transform, "Northwoods Catch"));
        app.RunFrames(1);
        Assert.False(info.gameObject.activeSelf);
        Assert.Equal(6, info.pages.Count);

        app.Do(() => info.gameObject.SetActive(true));
        // On the first page only the right arrow can be used; on the last page, reached below, the
        // right one is disabled.
        Assert.Equal((0, false, true), (info.page, info.arrowLeftButton!.interactable, info.arrowRightButton!.interactable));
        Assert.Same(info.pages[0], info.displayedPage!.sprite);
        app.Do(() => info.arrowRightButton.onClick.Invoke());
        Assert.Equal((1, true), (info.page, info.arrowLeftButton.interactable));
        app.Do(info.ShowTournament);
        Assert.Equal((5, false), (info.page, info.arrowRightButton.interactable));
        app.Do(info.ShowJinko);
        Assert.Equal(3, info.page);
        // With six pages the valid indexes are 0 to 5, so 9 is ignored and the page stays at 3.
        app.Do(() => info.SetPage(9));
        Assert.Equal(3, info.page);

        app.Do(() => { info.gameObject.SetActive(false); info.gameObject.SetActive(true); });
        Assert.Equal(0, info.page);
    }

    [Fact]
    public void The_dance_battle_has_its_own_pages_then_the_shared_bingo_and_tournament_pages()
    {
        using var app = new TestApp();
        var info = app.host.Build(() => GameInfoParts.Build(UI.Canvas().transform, "Coin Tango", Velto.App.Art.GameInfoArt.DancePages));
        app.RunFrames(1);
        Assert.Equal(5, info.pages.Count);
        Assert.Equal(new[] { "info-dance-0", "info-dance-1", "info-nwc-3", "info-nwc-4", "info-nwc-5" }, info.pages.Select(p => p.name));
        app.Do(() => info.gameObject.SetActive(true));
        // The same section is page 3 in the six-page book but index 2 here, so the jump has to
        // follow the page list and not a fixed number.
        app.Do(info.ShowJinko);
        Assert.Equal("info-nwc-3", info.pages[info.page].name);
        app.Do(info.ShowTournament);
        Assert.Equal(("info-nwc-5", false), (info.pages[info.page].name, info.arrowRightButton!.interactable));
    }
}
