/*
 * Checks how the stream's config component asks a web address for the stream, hands the answer to
 * a player and decides when to start over. The Rig builds a scripted player and the component in
 * one app, with a 0.1 s step and a fake HTTP handler. Tests change the player's flags, let
 * simulated time pass, and count the requests, opens and closes that follow. Times are chosen just
 * before and just after the 20 and 120 second limits.
 */
using Velto.App.Core;
using Velto.App.Media;
using Velto.App.Tests.Core;
using Velto.Engine;
using VeltoTV;

namespace Velto.App.Tests.Media;

public class VeltoTVConfigTests
{
    private const string ConfigUrl = "http://promo.test/promo/get_stream_url.php";
    private const string Stream = "http://stream.test/live/venue.m3u8";

    private sealed class Rig : IDisposable
    {
        public readonly TestApp app = new(step: 0.1);
        public readonly ScriptedStreamPlayer player;
        public readonly VeltoTVConfig config;

        /// <summary>
        /// With hidden set, the session manager and its flag are made ahead of the config component
        /// in the same build, so the flag is already there when the component first runs.
        /// </summary>
        public Rig(bool hidden = false, Func<HttpRequestData, FakeReply>? reply = null)
        {
            // The default answer wraps the address in spaces and a line break, so the tests that
            // compare it with Stream also prove the trimming.
            app.http.handler = reply ?? (_ => FakeReply.Text("  " + Stream + "\r\n"));
            (player, config) = app.host.Build(() =>
            {
                if (hidden)
                {
                    var manager = new GameObject(SessionManager.ObjectName).AddComponent<SessionManager>();
                    manager.sessionData.hideVeltoTV = true;
                }
                var p = new GameObject("MediaPlayer").AddComponent<ScriptedStreamPlayer>();
                var c = new GameObject("VeltoTVConfig").AddComponent<VeltoTVConfig>();
                c.configUrl = ConfigUrl;
                c.Source = p;
                return (p, c);
            });
        }

        /// <summary>
        /// Requests to other addresses are left out, so the count stands for attempts to get the
        /// stream address.
        /// </summary>
        public int requests => app.http.requests.Count(r => r.url == ConfigUrl);

        public void Dispose() => app.Dispose();
    }

    [Fact]
    public void The_stream_address_is_asked_for_trimmed_and_opened_and_events_are_only_logged()
    {
        using var r = new Rig();
        r.app.RunFrames(2);

        Assert.Equal(1, r.requests);
        Assert.Equal(new[] { Stream }, r.player.opened);
        Assert.Equal(Stream, r.config.streamUrl);
        Assert.Equal(Stream, r.player.videoPath);
        Assert.Contains(r.app.Lines("VeltoTVConfig :: stream event Opening, error None"), _ => true);

        r.app.Do(() => r.player.Raise(StreamEvent.Error, StreamError.DecodeFailed));
        Assert.Contains(r.app.Lines("stream event Error, error DecodeFailed"), _ => true);
        // An error event alone must not close the player; restarts come from the timed checks.
        Assert.Equal(0, r.player.closes);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Only_twenty_seconds_of_stalling_or_buffering_without_a_break_reopen_the_stream(bool buffering)
    {
        using var r = new Rig();
        r.app.RunFrames(2);
        // Sets one of the two flags, so the same timing is proved for stalling and for buffering.
        void Stall(bool on) => r.app.Do(() =>
        {
            if (buffering) r.player.isBuffering = on;
            else r.player.isStalled = on;
        });

        // The two waits add up to 39.8 s, yet neither reaches 20 because the single frame between
        // them resets the count. The last 0.3 s brings the second wait to 20.2 s and causes one
        // close and one new request.
        Stall(true);
        r.app.RunFor(19.9);
        Stall(false);
        r.app.RunFrames(1);
        Stall(true);
        r.app.RunFor(19.9);
        Assert.Equal(0, r.player.closes);
        Assert.Equal(1, r.requests);

        r.app.RunFor(0.3);
        Assert.Equal(1, r.player.closes);
        Assert.Equal(2, r.requests);
        Assert.Equal(2, r.player.opened.Count);
        Assert.True(r.config.timer < 1f, "the count starts again after the restart");
    }

    [Fact]
    public void Every_120_seconds_a_stream_without_video_is_opened_again()
    {
        using var r = new Rig();
        r.app.RunFor(119.8);
        Assert.Equal(1, r.requests);

        // Time goes from 119.8 to 120.2 s, across the first check. The later run of 120 s ends at
        // 240.2 s, past the second check, which must leave a stream with video alone.
        r.app.RunFor(0.4);
        Assert.Equal(2, r.requests);

        r.app.Do(() => r.player.hasVideo = true);
        r.app.RunFor(120);
        Assert.Equal(2, r.requests);
    }

    [Fact]
    public void A_failed_address_request_is_logged_and_the_next_check_tries_again()
    {
        var fail = true;
        // The handler reads the variable at request time, so clearing it later turns the following
        // reply into a good one.
        using var r = new Rig(reply: _ => fail ? FakeReply.unreachable : FakeReply.Text(Stream));
        r.app.RunFrames(2);
        Assert.Empty(r.player.opened);
        Assert.Contains(r.app.Lines("the stream address could not be had"), _ => true);

        fail = false;
        r.app.RunFor(120.2);
        Assert.Equal(new[] { Stream }, r.player.opened);
    }

    [Fact]
    public void With_the_tv_hidden_by_the_jurisdiction_nothing_is_asked_nor_opened()
    {
        using var r = new Rig(hidden: true);
        // Long enough to pass the 120 second check as well, so neither the start nor the retry may
        // ask.
        r.app.RunFor(130);
        Assert.True(r.config.hideVeltoTV);
        Assert.Equal(0, r.requests);
        Assert.Empty(r.player.opened);
    }

    [Fact]
    public void The_stream_is_muted_exactly_while_the_game_sound_is_paused()
    {
        using var r = new Rig();
        r.app.RunFrames(2);
        Assert.False(r.player.isMuted);

        r.app.Do(() => AudioListener.pause = true);
        // A frame has to run before the player follows the pause flag. Muting must also leave the
        // stream open, hence the check on closes.
        r.app.RunFrames(1);
        Assert.True(r.player.isMuted);
        Assert.Equal(0, r.player.closes);

        r.app.Do(() => AudioListener.pause = false);
        r.app.RunFrames(1);
        Assert.False(r.player.isMuted);
    }
}
