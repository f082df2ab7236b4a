using Velto.App.Account;
using Velto.App.Lobby;
using Velto.App.Scenes;
using Velto.EndToEnd.Tests.Support;
using Velto.Engine;

namespace Velto.EndToEnd.Tests.Start;

/// <summary>The location check against the house's geocoder near the Michigan–Ohio line (the house's venue state is Michigan).</summary>
public class LocationVerdictTests
{
    private const string Near = " You are about 2 km from the state line, where a position can read either way: check again, away from the line if you can.";
    private const string NearHalf = " You are about 0.5 km from the state line, where a position can read either way: check again, away from the line if you can.";

    private static async Task<(LiveVenue v, Login login)> AtLogin(double lat, double lng)
    {
        var v = await LiveVenue.StartAsync(o => o.Set("promo", "bypassRealtime", "true"), appSettings: s =>
        {
            s.Location.Latitude = lat;
            s.Location.Longitude = lng;
        });
        v.app.Load(Scenes.Login);
        var login = v.app.Do(() => v.app.host.FindObjectOfType<Login>()!);
        await v.RunUntil(() => login.initCount > 0, what: "the login screen opened");
        return (v, login);
    }

    private static bool WarningShown() => GameObject.Find("LocationWarning") is { activeInHierarchy: true };

    [Theory]
    // 2 km south of the line in Ohio: refused, with the state found, its accuracy and the line named.
    [InlineData(41.699, -84.0, "Play is only allowed in Michigan (MI). Your location was found in Ohio (OH), accuracy 92%." + Near)]
    // Half a kilometre north of it in Michigan: too close to tell, so the player is asked to check again.
    [InlineData(41.7215, -84.0, "Play is only allowed in Michigan (MI). Your location, near Michigan (MI), could not be told precisely enough: accuracy 76%, 80% needed." + NearHalf)]
    // 2 km north of it in Michigan, and well inside: accepted, the login opens again.
    [InlineData(41.735, -84.0, null)]
    [InlineData(41.85, -84.0, null)]
    public async Task The_check_explains_a_refusal_near_the_line_and_accepts_a_position_inside(double lat, double lng, string? reason)
    {
        var (v, login) = await AtLogin(lat, lng);
        await using var _ = v;

        v.app.Do(() => GameObject.Find("CheckLocationButton")!.GetComponent<Button>()!.onClick.Invoke());
        await v.RunUntil(() => WarningShown() || login.initCount > 1, 20, "the verdict");

        if (reason is null)
        {
            Assert.False(v.app.Do(WarningShown));
            Assert.Equal(2, login.initCount);
            return;
        }
        Assert.Equal(reason, v.app.Do(() => GameObject.Find("LocationWarning")!.transform.Find("Window/Text")!.gameObject.GetComponent<Label>()!.text));
        Assert.Equal(1, login.initCount);
        // The verdict offers another check.
        Assert.True(v.app.Do(() => GameObject.Find("TryagainButton") is { activeInHierarchy: true }));
    }

    [Fact]
    public async Task A_player_in_Ohio_who_skips_the_check_cannot_register()
    {
        var (v, login) = await AtLogin(41.60, -84.0);
        await using var _ = v;
        await v.SubmitLoginAsync(v.app, login);
        var list = v.app.Do(() => v.app.host.FindObjectOfType<VeltoPromoTournamentListController>()!);
        await v.RunUntil(() => list.tournamentsList.Count > 0, 30, "the house's tournaments in the list");
        var item = v.app.Do(() => list.tournamentsList[0]);

        v.app.Do(() => item.eventClickButton!.onClick.Invoke());
        var lobby = v.app.Do(() => v.app.host.FindObjectOfType<VeltoPromoLobbyController>()!);
        await v.RunUntil(() => lobby.notice!.activeSelf, 20, "the refusal");

        Assert.Equal("You cannot register here. Play is only allowed in Michigan (MI). Your location was found in Ohio (OH), accuracy 100%.",
            v.app.Do(() => lobby.noticeText!.text));
        Assert.False(v.app.Do(() => GameObject.Find("NewSessionWarning") is { activeInHierarchy: true }));
        await v.RunFor(3);
        Assert.False(item.registered);
        Assert.Empty(v.Replies(v.app, "/register/"));
    }
}
