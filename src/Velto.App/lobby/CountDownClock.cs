using System.Collections;
using System.Globalization;
using Velto.App.Art;
using Velto.App.Tournament;
using Velto.Engine;
using VeltoTV;

namespace Velto.App.Lobby;

/// <summary>
/// The clock on a game screen that counts down to the end of the player's tournament (its start
/// plus its length), against the tournament server's clock. It waits until the tournament client
/// has a server time, then ticks every half second for the life of the screen. Minutes and
/// seconds only: an hour or more shows its minutes and seconds. Under a minute it turns the
/// warning colour.
/// </summary>
public class CountDownClock : Component
{
    public const double TickSeconds = 0.5;

    public TournamentComms? comms;
    public TimeKeeper? timeKeeper;
    public Label? clock;
    /// <summary>When set, the seconds go here and <see cref="clock"/> shows the minutes only.</summary>
    public Label? secondsText;
    public TournamentUpdateData? tournamentUpdate;
    public DateTime startTime;
    public int length;
    public DateTime finishTime;
    public DateTime now;
    public Color normalColor = Palette.Text;
    public Color warningColor = Palette.Warning;

    private double _remaining;
    private string _unreadStart = "";

    /// <summary>Seconds to the tournament's end as last shown (0 before the first tick and after the end).</summary>
    public double remainingSeconds => _remaining;

    protected override void Start()
    {
        _remaining = 0;
        StartRoutine(WaitForServerTime());
    }

    private IEnumerator WaitForServerTime()
    {
        while (string.IsNullOrEmpty(comms?.currentServerTime)) yield return Wait.Seconds(TickSeconds);
        while (true)
        {
            yield return Wait.Seconds(TickSeconds);
            Tick();
        }
    }

    private void Tick()
    {
        if (comms is null) return;
        if (TimeKeeper.TryParse(comms.currentServerTime, out var server)) now = server;
        tournamentUpdate = comms.GetRegisteredTournamentData();
        if (tournamentUpdate?.tournament_info is { } info)
        {
            if (!TimeKeeper.TryParse(info.start_date_time, out var start))
            {
                // Logged once per text, so a server that keeps sending it does not fill the log.
                if (_unreadStart != info.start_date_time) Debug.LogWarning($"{name} :: the tournament's start '{info.start_date_time}' cannot be read; the clock keeps its time");
                _unreadStart = info.start_date_time;
                return;
            }
            startTime = start;
            length = info.length;
            finishTime = startTime.AddSeconds(length);
            // The server clock counts on between replies; before it has a time, the last reply's time stands.
            if (timeKeeper is not null && timeKeeper.GetCurrentTime() != default) now = timeKeeper.GetCurrentTime();
            UpdateDisplay();
        }
        else if (finishTime > now)
            UpdateDisplay();
    }

    private void UpdateDisplay()
    {
        if (now > finishTime)
        {
            _remaining = 0;
            if (secondsText is not null)
            {
                Show(clock, "00");
                Show(secondsText, "00");
            }
            else Show(clock, "00:00");
            return;
        }
        var remaining = finishTime - now;
        _remaining = remaining.TotalSeconds;
        var minutes = string.Format(CultureInfo.InvariantCulture, "{0,2:D2}", remaining.Minutes);
        var seconds = string.Format(CultureInfo.InvariantCulture, "{0,2:D2}", remaining.Seconds);
        if (secondsText is not null)
        {
            Show(clock, minutes);
            Show(secondsText, seconds);
        }
        else Show(clock, minutes + ":" + seconds);
    }

    private void Show(Label? label, string text)
    {
        if (label is null) return;
        label.text = text;
        label.color = _remaining > 0 && _remaining < 60 ? warningColor : normalColor;
    }
}
