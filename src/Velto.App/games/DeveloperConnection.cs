using System.Globalization;
using Velto.App.Core;
using Velto.App.Pulltab;
using Velto.App.Settings;
using Velto.App.Tournament;
using Velto.Engine;

namespace Velto.App.Games;

/// <summary>
/// The connect step of the developer screens: the pull-tab client takes the typed device and
/// connects, then the tournament client connects over it and plays the typed tournament.
/// </summary>
public static class DeveloperConnection
{
    public static void Connect(EngineHost host, SessionManager session, PulltabComms? pulltab, TournamentComms? tournament, string tournamentID, string deviceID)
    {
        if (pulltab is not null)
        {
            pulltab.deviceID = deviceID;
            pulltab.StartComms();
        }
        if (tournament is null) return;
        UseSettingsServerWhenUnset(host, session.sessionData);
        tournament.sessionManager = session;
        tournament.StartTournamentComms();
        // The client starts from the session's tournament; these screens play the typed one.
        tournament.tournamentID = tournamentID;
    }

    /// <summary>Opened straight from the start, the session may not know the tournament server yet: the settings name it.</summary>
    private static void UseSettingsServerWhenUnset(EngineHost host, SessionData session)
    {
        if (session.tournamentServer.Length > 0) return;
        var server = VeltoSettings.Of(host).Tournament;
        session.tournamentProtocol = server.SchemePrefix;
        session.tournamentServer = server.Host;
        session.tournamentPort = server.Port.ToString(CultureInfo.InvariantCulture);
    }
}
