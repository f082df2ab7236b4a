/*
 * Checks what a countdown clock writes into its labels, on a headless app whose requests go
 * unanswered. The rig wires the clock to a comms object and a time keeper. A test then sets two
 * inputs by hand: the tournament's start and length, and the server's current time. It steps the
 * app until the text changes. The expected text is start plus length minus server time.
 */
using Velto.App.Lobby;
using Velto.App.Tests.Core;
using Velto.App.Tournament;
using Velto.Engine;
using VeltoTV;

namespace Velto.App.Tests.Lobby;

public class CountDownClockTests
{
    private sealed class Rig : IDisposable
    {
        public readonly TestApp app = new(step: 0.25);
        public readonly TournamentComms comms;
        public readonly TimeKeeper keeper;
        public readonly CountDownClock clock;
        public readonly Label minutes;
        public readonly Label? seconds;

        public Rig(bool withSeconds)
        {
            // With no request answered, the only server time the clock can get is the one a test
            // writes into comms.
            app.http.handler = _ => FakeReply.unanswered;
            (comms, keeper, clock, minutes, seconds) = app.host.Build(() =>
            {
                var c = new GameObject("Comms").AddComponent<TournamentComms>();
                var k = new GameObject("Clock").AddComponent<TimeKeeper>();
                k.tournamentComms = c;
                var canvas = UI.Canvas();
                var m = UI.Label(canvas.transform, "--", name: "Minutes");
                var s = withSeconds ? UI.Label(canvas.transform, "--", name: "Seconds") : null;
                var cd = new GameObject("EndClock").AddComponent<CountDownClock>();
                cd.comms = c;
                cd.timeKeeper = k;
                cd.clock = m;
                cd.secondsText = s;
                return (c, k, cd, m, s);
            });
        }

        /// <summary>
        /// The start stays text, as the server sends it, so a test can also pass one that is no
        /// date.
        /// </summary>
        public void Enter(string start, int length) => app.Do(() => comms.tournamentData = new TournamentUpdateData
        {
            tournament_info = new TournamentInfoData { start_date_time = start, length = length },
        });

        public void Dispose() => app.Dispose();
    }

    [Fact]
    public void The_clock_waits_for_a_server_time_then_counts_to_the_end_against_the_server_clock()
    {
        using var r = new Rig(withSeconds: false);
        r.Enter("2026-12-22 20:00:00", 600);
        r.app.RunFor(3);
        Assert.Equal("--", r.minutes.text);

        r.app.Do(() => r.comms.currentServerTime = "2026-12-22 20:03:30");
        r.app.RunUntil(() => r.minutes.text != "--", 4);
        // The end is 20:00:00 plus 600 s, so 20:10:00; at 20:03:30 that leaves 390 s.
        Assert.Equal("06:30", r.minutes.text);
        // The server clock moves on by itself between replies.
        r.app.RunUntil(() => r.minutes.text == "06:20", 48, "ten seconds later");
        Assert.Equal(Velto.App.Art.Palette.Text, r.minutes.color);

        // Thirty seconds before the end the text must also have turned to the warning colour,
        // which it had not at 06:20.
        r.app.Do(() => r.comms.currentServerTime = "2026-12-22 20:09:30");
        r.app.RunUntil(() => r.minutes.text == "00:30", 8, "the jump to the new server time");
        Assert.Equal(Velto.App.Art.Palette.Warning, r.minutes.color);

        // This time is two minutes past the end, so the remainder must stop at zero and not go
        // negative.
        r.app.Do(() => r.comms.currentServerTime = "2026-12-22 20:12:00");
        r.app.RunUntil(() => r.minutes.text == "00:00", 8, "the end");
        r.app.RunFor(3);
        Assert.Equal("00:00", r.minutes.text);
        Assert.Equal(0, r.clock.remainingSeconds);
    }

    /// <summary>
    /// The first row ends at 20:03:03, which is 3723 s after 19:01:00: one hour, 02 minutes and 03
    /// seconds, with the hour dropped. The second ended 50 s before the server time and shows
    /// zeros.
    /// </summary>
    [Theory]
    [InlineData("2026-12-22 19:00:00", 3723 + 60, "02", "03")]
    [InlineData("2026-12-22 19:00:00", 10, "00", "00")]
    public void With_a_seconds_text_minutes_and_seconds_go_apart_and_hours_are_not_shown(string start, int length, string m, string s)
    {
        using var r = new Rig(withSeconds: true);
        r.Enter(start, length);
        r.app.Do(() => r.comms.currentServerTime = "2026-12-22 19:01:00");
        r.app.RunUntil(() => r.minutes.text != "--", 4);
        Assert.Equal((m, s), (r.minutes.text, r.seconds!.text));
    }

    [Fact]
    public void A_start_the_clock_cannot_read_keeps_the_last_time_with_one_warning()
    {
        using var r = new Rig(withSeconds: false);
        r.Enter("2026-12-22 20:00:00", 600);
        r.app.Do(() => r.comms.currentServerTime = "2026-12-22 20:05:00");
        r.app.RunUntil(() => r.minutes.text != "--", 4);
        Assert.Equal("05:00", r.minutes.text);
        r.Enter("soon", 600);
        // The bad start stays in place for the whole run, yet the text must stand still and the
        // log line must come only once.
        r.app.RunFor(5);
        Assert.Equal("05:00", r.minutes.text);
        Assert.Single(r.app.Lines("the tournament's start 'soon' cannot be read"));
    }
}
