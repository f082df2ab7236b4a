using System.Globalization;
using Velto.App.Core;
using Velto.App.Tournament;
using Velto.Engine;

namespace Velto.EndToEnd.Tests.Support;

/// <summary>
/// A device's tournament client on the venue's house as the lobby leaves it before a game scene
/// loads: a session manager holding the device and the player, and a tournament client
/// ("Registration") pointed at the house's tournament server.
/// </summary>
public static class HouseDevice
{
    /// <summary>Makes the session manager and the client in <paramref name="app"/> and starts the client's connect.</summary>
    public static (TournamentComms comms, SessionManager session) Start(LiveVenue v, HeadlessHost app, string deviceID, string? userID = null, Action<SessionData>? session = null)
    {
        var (comms, manager) = app.host.Build(() =>
        {
            var sm = new GameObject(SessionManager.ObjectName).AddComponent<SessionManager>();
            var go = new GameObject("Registration");
            var tc = go.AddComponent<TournamentComms>();
            tc.coreComms = go.AddComponent<CoreComms>();
            tc.siteDirector = go.AddComponent<SiteDirector>();
            tc.usingPullTabComms = false;
            tc.sessionManager = sm;
            return (tc, sm);
        });
        app.RunFrames(1);
        app.Do(() =>
        {
            var s = manager.sessionData;
            s.deviceID = deviceID;
            if (userID is not null) s.userID = userID;
            s.tournamentProtocol = v.settings.Tournament.SchemePrefix;
            s.tournamentServer = v.settings.Tournament.Host;
            s.tournamentPort = v.settings.Tournament.Port.ToString(CultureInfo.InvariantCulture);
            session?.Invoke(s);
            comms.StartTournamentComms();
        });
        return (comms, manager);
    }

    /// <summary><see cref="Start"/>, then waits until the client is connected and holds the house's tournament list.</summary>
    public static async Task<(TournamentComms comms, SessionManager session)> Connect(LiveVenue v, HeadlessHost app, string deviceID, string userID, Action<SessionData>? session = null)
    {
        var (comms, manager) = Start(v, app, deviceID, userID, session);
        await v.RunUntil(() => app.Do(() => comms.tournamentSessionToken.Length > 0), 30, userID + " connected");
        app.Do(() => comms.RefreshTournamentList());
        await v.RunUntil(() => app.Do(() => comms.tournamentsList is not null), 30, userID + "'s tournament list");
        return (comms, manager);
    }

    /// <summary>Registers the player for the tournament at the venue "Velto Tavern" and waits for the house's yes.</summary>
    public static async Task Register(LiveVenue v, HeadlessHost app, TournamentComms comms, string tournamentID, string name, string email)
    {
        app.Do(() => comms.RegisterTournament(tournamentID, name, email, "Velto Tavern"));
        await v.RunUntil(() => app.Do(() => comms.isRegistered), 30, name + " registered");
    }
}
