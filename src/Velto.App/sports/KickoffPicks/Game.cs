using System.Globalization;
using Velto.Engine;

namespace KickoffPicks;

/// <summary>
/// A row of the screen with a date, a title and a time: until its close time it counts down,
/// each frame by the frame's time, and at zero it reads "Closed" and is no longer open.
/// </summary>
public class Game : Component
{
    public const string ClosedText = "Closed";

    public Label? dateText;
    public Label? titleText;
    public Label? timeText;
    public string date = "";
    public string title = "";
    public string time = "";
    /// <summary>Seconds until the close time.</summary>
    public double timeRemaining;
    public bool timerIsRunning;
    public bool isOpen;

    /// <summary>Shows a close time: its date and time of day, and the countdown when it is still ahead of <paramref name="now"/>.</summary>
    public void SetClose(DateTime close, DateTime now)
    {
        date = DateText(close);
        time = TimeText(close);
        if (dateText is not null) dateText.text = date;
        if (timeText is not null) timeText.text = time;
        timeRemaining = (close - now).TotalSeconds;
        isOpen = timerIsRunning = timeRemaining > 0;
        if (timerIsRunning) ShowRemaining();
        else Closed();
    }

    /// <summary>Called when the row is (or turns) closed.</summary>
    protected virtual void Closed() { }

    protected override void Update()
    {
        if (!timerIsRunning) return;
        timeRemaining -= Time.deltaTime;
        if (timeRemaining > 0)
        {
            ShowRemaining();
            return;
        }
        timeRemaining = 0;
        timerIsRunning = false;
        isOpen = false;
        if (timeText is not null) timeText.text = ClosedText;
        Closed();
    }

    private void ShowRemaining()
    {
        if (timeText is not null) timeText.text = Countdown(timeRemaining);
    }

    /// <summary>Month/day/year without leading zeros.</summary>
    public static string DateText(DateTime t) => string.Format(CultureInfo.InvariantCulture, "{0}/{1}/{2}", t.Month, t.Day, t.Year);

    /// <summary>The time of day in 12-hour form ("0:05 AM", "1:30 PM").</summary>
    public static string TimeText(DateTime t) =>
        string.Format(CultureInfo.InvariantCulture, "{0}:{1} {2}", t.Hour > 12 ? t.Hour - 12 : t.Hour, t.Minute.ToString("D2", CultureInfo.InvariantCulture), t.Hour < 12 ? "AM" : "PM");

    /// <summary>The remaining time plus one second: whole days beyond one, one day with its clock, or the clock alone.</summary>
    public static string Countdown(double seconds)
    {
        var t = TimeSpan.FromSeconds(Math.Floor(seconds) + 1);
        if (t.Days > 1) return string.Format(CultureInfo.InvariantCulture, "{0} Days", t.Days);
        if (t.Days == 1) return string.Format(CultureInfo.InvariantCulture, "{0} Day {1:D2}:{2:D2}:{3:D2}", t.Days, t.Hours, t.Minutes, t.Seconds);
        return string.Format(CultureInfo.InvariantCulture, "{0:D2}:{1:D2}:{2:D2}", t.Hours, t.Minutes, t.Seconds);
    }
}
