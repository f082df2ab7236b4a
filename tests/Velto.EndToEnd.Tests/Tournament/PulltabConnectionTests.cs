/*
 * Takes a pull-tab device from its configuration to an open cash session and then lets the
 * tournament client connect through it. The components are built by hand, without a scene, and
 * wired to each other by their fields. The order matters: the site director supplies the
 * manufacturer's server, the pull-tab session opens with it, and the tournament client starts last
 * because it takes over the device and session.
 */
using Velto.App.Core;
using Velto.App.Pulltab;
using Velto.App.Tournament;
using Velto.EndToEnd.Tests.Support;
using Velto.Engine;

namespace Velto.EndToEnd.Tests.Tournament;

public class PulltabConnectionTests
{
    [Fact]
    public async Task The_device_activates_opens_its_cash_session_and_lends_the_connection_to_the_tournament_client()
    {
        await using var v = await LiveVenue.StartAsync(o => o.Set("tournament", "timer", "false"));
        var (director, pulltab, tournament) = v.app.host.Build(() =>
        {
            new GameObject(SessionManager.ObjectName).AddComponent<SessionManager>();
            var go = new GameObject("Comms");
            go.AddComponent<CoreComms>();
            var sd = go.AddComponent<SiteDirector>();
            var p = go.AddComponent<PulltabComms>();
            // Both fields name the same object, since the core comms and the site director are
            // components of the one built above.
            p.coreCommsObject = go;
            p.siteDirectorObject = go;
            var tc = new GameObject("TournamentComms").AddComponent<TournamentComms>();
            tc.pulltabComms = p;
            return (sd, p, tc);
        });
        v.app.RunFrames(1);

        v.app.Do(() => director.ConnectToSiteDirector());
        // A server name that is no longer empty is the sign that the configuration has arrived;
        // the port is checked only after that.
        await v.RunUntil(() => director.manufacturerServer.Length > 0, 30, "configuration");
        Assert.Equal(v.house.AddressOf("pulltab-manufacturer").Port.ToString(), director.manufacturerPort);

        v.app.Do(() => pulltab.StartComms());
        await v.RunUntil(() => pulltab.sessionInitialized, 30, "cash session");
        Assert.True(pulltab.IsConnected());
        Assert.Equal(0, pulltab.GetBalance());

        v.app.Do(() => pulltab.HackCashIn());
        // The session opened with a balance of 0, so 50000 is the cash-in alone.
        await v.RunUntil(() => pulltab.balance == 50000, 30, "cash-in");
        Assert.NotEmpty(v.app.Do(() => PlayerPrefs.GetString(PreferenceKeys.SessionID)));

        // The tournament client rides on the pull-tab connection: its device, session and server.
        v.app.Do(() =>
        {
            // The address goes into the session data before StartTournamentComms is called, so the
            // client has a server to connect to.
            var s = SessionManager.FindOrCreate().sessionData;
            s.tournamentProtocol = v.settings.Tournament.SchemePrefix;
            s.tournamentServer = v.settings.Tournament.Host;
            s.tournamentPort = v.settings.Tournament.Port.ToString();
            tournament.StartTournamentComms();
        });
        await v.RunUntil(() => tournament.tournamentSessionToken.Length > 0, 30, "tournament connect");
        Assert.Equal(pulltab.deviceID, tournament.deviceID);
        Assert.Equal(pulltab.sessionID, tournament.sessionID);
    }
}
