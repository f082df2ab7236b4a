using Velto.App.Account;
using Velto.App.Core;
using Velto.App.Lobby;
using Velto.App.Scenes;
using Velto.App.Start;
using Velto.EndToEnd.Tests.Support;
using Velto.Engine;

namespace Velto.EndToEnd.Tests.Lobby;

/// <summary>A newcomer in the lobby of the house's demo venue: its scheduled list, a registration and the way into the game.</summary>
public class PromoLobbyOnTheHouseTests
{
    [Fact]
    public async Task A_newcomer_registers_through_the_warning_and_the_agreement_and_enters_the_fishing_game_once_it_plays()
    {
        await using var v = await LiveVenue.StartAsync(o =>
        {
            // No realtime socket (so frames need not wait for it) and a first start a minute away.
            o.Set("promo", "bypassRealtime", "true");
            o.Set("tournament", "enroll_minutes", "1");
        });
        await v.LogInAsync(v.app);
        var list = v.app.Do(() => v.app.host.FindObjectOfType<VeltoPromoTournamentListController>()!);
        await v.RunUntil(() => list.tournamentsList.Count > 0, 30, "the house's tournaments in the list");

        // Only the game this app has a scene for is offered, each with its game's icon.
        var items = v.app.Do(() => list.tournamentsList.ToList());
        Assert.All(items, t => Assert.Equal("NorthwoodsCatch", t.game!.sceneName));
        Assert.All(items, t => Assert.NotNull(t.icon!.sprite));
        var item = items[0];
        Assert.Equal(Velto.App.Lobby.Tournament.RegisterText, item.tTime!.text);

        v.app.Do(() => item.eventClickButton!.onClick.Invoke());
        await v.RunUntil(() => GameObject.Find("NewSessionWarning") is { activeInHierarchy: true }, 10, "the new-session warning");
        Assert.Equal("LuckyLiz", v.app.Do(() => GameObject.Find("SessionUsernameText")!.GetComponent<Label>()!.text));
        v.app.Do(() => GameObject.Find("ContinueButton")!.GetComponent<Button>()!.onClick.Invoke());
        var agreement = v.app.Do(() => v.app.host.FindObjectOfType<UserAgreement>()!);
        await v.RunUntil(() => agreement.window.activeInHierarchy, 10, "the user agreement");
        Assert.Contains("RULES", agreement.agreementText.text);
        v.app.Do(() => agreement.acceptButton.onClick.Invoke());
        await v.RunUntil(() => item.registered, 10, "the registration");
        Assert.True(item.TimerIsRunning());
        Assert.Matches(@"^00:0[01]:\d\d$", item.tTime.text);

        // The house knows the player now: the next lists say so, until the tournament plays.
        await v.RunUntil(() => item.playerStatus == "ENROLLED", 15, "the player's entry in the next list");
        await v.RunUntil(() => item.tTime.text == Velto.App.Lobby.Tournament.PlayText, 90, "the tournament playing");
        var id = item.id.ToString(System.Globalization.CultureInfo.InvariantCulture);
        v.app.Do(() => item.eventClickButton!.onClick.Invoke());
        await v.RunUntil(() => SceneManager.activeSceneName == "NorthwoodsCatch", 10, "the fishing game");
        var session = v.app.Do(() => GameObject.Find(SessionManager.ObjectName)!.GetComponent<SessionManager>()!.sessionData);
        Assert.Equal((id, 1), (session.tournamentID, session.gameMultiplier));
        Assert.StartsWith("Velto Night ", session.sessionName);
        Assert.Equal("LuckyLiz", session.sessionUsername);
    }
}
