using Velto.Engine;

namespace Velto.App.Realtime;

// Outages: the socket down while logged in. Restores come with a pause that doubles after every
// failed one (1 s up to 8 s) and is back to 1 s once the room is joined again; the outage is
// logged once when it begins and once when it ends, the tries between them only the first time.
public partial class RealtimeSessionManager
{
    /// <summary>
    /// The longest pause between two restores while the server stays away. A house that comes back
    /// is found by the next restore, so this pause plus one restore's connect is how long a player
    /// waits after the house is back: 8 s keeps that under 15 s.
    /// </summary>
    public const double MaxRestorePauseSeconds = 8;

    /// <summary>True from the moment the upkeep finds the socket down until the room is joined again.</summary>
    public bool reconnecting { get; private set; }
    /// <summary>Host time (seconds since start) when the running outage began.</summary>
    public double reconnectingSince { get; private set; }

    private double _restorePause = RestorePauseSeconds;
    private int _outageTries;

    private void OutageBegins()
    {
        reconnecting = true;
        reconnectingSince = host.time.realtimeSinceStartup;
        _outageTries = 0;
        Debug.Log("SOCKED DISCONNECTED...RESTORING");
    }

    /// <summary>Sets the time of the next restore from how this one went.</summary>
    private void AfterRestore(string? tokenBefore)
    {
        var now = host.time.realtimeSinceStartup;
        if (socket is { IsConnected: true } && channel is not null)
        {
            if (reconnecting)
                Debug.Log($"{name} :: the realtime connection is back after {now - reconnectingSince:0} s ({_outageTries + 1} tries)");
            reconnecting = false;
            _restorePause = RestorePauseSeconds;
            _nextRestoreAt = now + RestorePauseSeconds;
            return;
        }
        _nextRestoreAt = now + _restorePause;
        if (!reconnecting) return;
        _outageTries++;
        // A fresh session was made: the next restore connects with it, after the usual pause.
        if (session?.AuthToken != tokenBefore) return;
        if (_outageTries == 1)
            Debug.Log($"{name} :: the realtime server cannot be reached; trying again in {_restorePause:0} s, then less often, at least every {MaxRestorePauseSeconds:0} s");
        _restorePause = Math.Min(_restorePause * 2, MaxRestorePauseSeconds);
    }

    /// <summary>A line of a restore: logged, except for the tries of an outage after its first.</summary>
    private void Note(string line)
    {
        if (reconnecting && _outageTries > 0) return;
        Debug.Log(line);
    }
}
