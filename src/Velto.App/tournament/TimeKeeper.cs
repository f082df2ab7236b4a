using System.Collections;
using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using Velto.Engine;

namespace Velto.App.Tournament;

/// <summary>
/// The estimate of the tournament server's clock: the last server time received, advanced one
/// second per second until the next one arrives.
/// </summary>
public class TimeKeeper : Component
{
    public TournamentComms? tournamentComms;
    public VeltoPromoTournamentComms? tournamentComms2;
    public DateTime timeOfConnection;
    public DateTime lastConnection;
    public DateTime currentTime;
    public string conTime = "";
    public string commsTime = "";
    public string curTime = "";
    [SuppressMessage("Style", "IDE1006", Justification = "Named as the rest of the system knows it")]
    public bool LogDebug;

    public DateTime GetCurrentTime() => currentTime;

    private string ServerTime => tournamentComms2 is not null ? tournamentComms2.currentServerTime : tournamentComms?.currentServerTime ?? "";

    protected override void Start() => StartRoutine(Run());

    private IEnumerator Run()
    {
        DateTime first;
        while (!TryParse(ServerTime, out first))
        {
            Trace("TimeKeeper :: WaitForConnection...");
            yield return Wait.Seconds(1);
        }
        timeOfConnection = lastConnection = currentTime = first;
        conTime = Text(first);
        Trace("TimeKeeper :: Connected");
        while (true)
        {
            yield return Wait.Seconds(1);
            // A server time that cannot be read counts as no new time: keep counting.
            if (!TryParse(ServerTime, out var server) || server == lastConnection)
            {
                currentTime = currentTime.AddSeconds(1);
                Trace("TimeKeeper :: Adding 1 second");
            }
            else
            {
                lastConnection = currentTime = server;
                commsTime = Text(server);
                Trace("TimeKeeper :: Update time from server");
            }
            curTime = Text(currentTime);
        }
    }

    /// <summary>Server times as the general date-time parser reads them.</summary>
    public static bool TryParse(string? text, out DateTime time) =>
        DateTime.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.AllowWhiteSpaces, out time) && !string.IsNullOrWhiteSpace(text);

    private static string Text(DateTime t) => t.ToString(CultureInfo.InvariantCulture);

    private void Trace(string line)
    {
        if (LogDebug) Debug.Log(line);
    }
}
