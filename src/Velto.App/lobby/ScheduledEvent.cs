using System.Globalization;
using Velto.App.Art;
using Velto.Engine;

namespace Velto.App.Lobby;

/// <summary>
/// Something that starts at a set time and counts down to it on the device's clock: a button, an
/// icon, the text that shows the countdown (or a call to action) and the object shown while the
/// countdown runs. Under a minute the text takes the warning colour, and each of the last five
/// seconds beeps.
/// </summary>
public class ScheduledEvent : Component
{
    /// <summary>The seconds that beep as the countdown passes them.</summary>
    public const int BeepSeconds = 5;

    public Button? eventClickButton;
    public Image? icon;
    public Label? tTime;
    public GameObject? countdown;
    public bool timerIsRunning;
    public double timeRemaining;

    public Color countdownColor = Palette.Text;
    public Color warningColor = Palette.Warning;
    /// <summary>Plays the countdown beep; may be absent.</summary>
    public AudioSource? beep;

    private int _shownSecond = int.MaxValue;

    public bool TimerIsRunning() => timerIsRunning;

    public double GetTimeRemaining() => timeRemaining;

    /// <summary>Starts the countdown to <paramref name="start"/> (a date-time text); a start already passed, or one that cannot be read, starts nothing.</summary>
    public void SetTime(string start)
    {
        if (!DateTime.TryParse(start, CultureInfo.InvariantCulture, DateTimeStyles.AllowWhiteSpaces, out var at))
        {
            Debug.LogWarning($"{name} :: SetTime :: the start '{start}' cannot be read; no countdown");
            return;
        }
        var now = host.now;
        if (now >= at) return;
        timeRemaining = (at - now).TotalSeconds;
        timerIsRunning = true;
        _shownSecond = int.MaxValue;
        countdown?.SetActive(true);
        ShowRemaining();
    }

    protected override void Update()
    {
        if (!timerIsRunning) return;
        if (timeRemaining > 0)
        {
            timeRemaining -= Time.deltaTime;
            ShowRemaining();
        }
        else
        {
            timeRemaining = 0;
            timerIsRunning = false;
        }
    }

    private void ShowRemaining()
    {
        var left = Math.Max(0, timeRemaining);
        if (tTime is not null)
        {
            tTime.text = DisplayTime(left);
            tTime.color = left < 60 ? warningColor : countdownColor;
        }
        var second = (int)Math.Floor(left);
        if (second < _shownSecond && second is >= 1 and <= BeepSeconds && _shownSecond != int.MaxValue && beep is not null)
            beep.PlayOneShot(beep.clip);
        _shownSecond = second;
    }

    /// <summary>
    /// The countdown text: "{days} Days hh:mm:ss" from two whole days, "1 Day hh:mm:ss" for one,
    /// "hh:mm:ss" under a day (seconds cut, not rounded).
    /// </summary>
    public static string DisplayTime(double seconds)
    {
        var t = TimeSpan.FromSeconds(Math.Max(0, seconds));
        return t.Days switch
        {
            > 1 => string.Format(CultureInfo.InvariantCulture, "{0} Days {1:D2}:{2:D2}:{3:D2}", t.Days, t.Hours, t.Minutes, t.Seconds),
            1 => string.Format(CultureInfo.InvariantCulture, "{0} Day {1:D2}:{2:D2}:{3:D2}", t.Days, t.Hours, t.Minutes, t.Seconds),
            _ => string.Format(CultureInfo.InvariantCulture, "{0:D2}:{1:D2}:{2:D2}", t.Hours, t.Minutes, t.Seconds),
        };
    }
}
