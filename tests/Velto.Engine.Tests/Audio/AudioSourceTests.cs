/*
 * Checks how audio sources time, pause, mix and stop their clips, and which orders reach the sound
 * device. Setup() wires a RecordingAudioDevice into a headless host and adds a source with a 1 s
 * clip; tests advance the host clock with RunFor and compare both the source's own state and the
 * device's call log. Voices are numbered in the order they are played, so the expected logs depend
 * on the order of the Play calls.
 */
using Velto.Engine;

namespace Velto.Engine.Tests.Audio;

public class AudioSourceTests
{
    private static (HeadlessHost h, RecordingAudioDevice dev, AudioSource src) Setup(bool playOnAwake = false)
    {
        var dev = new RecordingAudioDevice();
        var h = new HeadlessHost(s => s.audio = dev);
        var src = h.Do(() =>
        {
            var s = new GameObject("Speaker").AddComponent<AudioSource>();
            // Off by default here, so that voice 1 belongs to the first sound a test starts
            // itself.
            s.playOnAwake = playOnAwake;
            s.clip = new AudioClip("chime", 1f);
            return s;
        });
        return (h, dev, src);
    }

    [Fact]
    public void Play_runs_for_the_clip_length_on_the_host_clock_and_loop_keeps_going()
    {
        var (h, dev, src) = Setup();
        using var _ = h;
        h.Do(() => src.Play());
        h.RunFor(0.5);
        Assert.True(h.Do(() => src.isPlaying));
        Assert.Equal(0.5f, h.Do(() => src.time), 2);
        // 1.05 s in all, just past the clip. The recording device reports no voice as playing, so
        // the source has to find the end by the host clock, and it sends the stop itself.
        h.RunFor(0.55);
        Assert.False(h.Do(() => src.isPlaying));
        Assert.Equal(new[] { "play 1 chime", "stop 1" }, dev.calls);

        h.Do(() => { src.loop = true; src.Play(); });
        // After 2.5 s of a 1 s loop the time reads 0.5: unlike an animator's normalized time, it
        // wraps on each pass.
        h.RunFor(2.5);
        Assert.True(h.Do(() => src.isPlaying));
        Assert.Equal(0.5f, h.Do(() => src.time), 2);
        Assert.Equal("play 2 chime loop", dev.calls[^1]);
        h.Do(() => src.Stop());
        Assert.False(h.Do(() => src.isPlaying));
        Assert.Equal("stop 2", dev.calls[^1]);
        // The time scale does not slow sound.
        h.Do(() => { Time.timeScale = 0.1f; src.loop = false; src.Play(); });
        // On a scaled clock only 0.105 s would have passed and the clip would still be playing.
        h.RunFor(1.05);
        Assert.False(h.Do(() => src.isPlaying));
    }

    [Fact]
    public void Delayed_start_waits_then_plays_the_whole_clip()
    {
        var (h, dev, src) = Setup();
        using var _ = h;
        h.Do(() => src.PlayDelayed(0.5f));
        // A source waiting out its delay already counts as playing, though the device hears
        // nothing before 0.5 s.
        Assert.True(h.Do(() => src.isPlaying));
        h.RunFor(0.45);
        Assert.Empty(dev.calls);
        h.RunFor(0.1);
        Assert.Equal(new[] { "play 1 chime" }, dev.calls);
        // The clip runs from 0.5 s to 1.5 s. This stops at 1.45 s, still playing, and the next
        // step at 1.55 s finds it ended, so the delay does not eat into the clip.
        h.RunFor(0.9);
        Assert.True(h.Do(() => src.isPlaying));
        h.RunFor(0.1);
        Assert.False(h.Do(() => src.isPlaying));
    }

    [Fact]
    public void Pause_holds_time_and_voice_and_unpause_goes_on()
    {
        var (h, dev, src) = Setup();
        using var _ = h;
        h.Do(() => src.Play());
        h.RunFor(0.25);
        h.Do(() => src.Pause());
        // Three seconds is longer than the clip, so a clock that ran on during the pause would
        // have ended it.
        h.RunFor(3);
        Assert.False(h.Do(() => src.isPlaying));
        Assert.Equal(0.25f, h.Do(() => src.time), 2);
        h.Do(() => src.UnPause());
        Assert.True(h.Do(() => src.isPlaying));
        // 0.25 s before the pause and 0.8 s after it make 1.05 s, just past the end.
        h.RunFor(0.8);
        Assert.False(h.Do(() => src.isPlaying));
        Assert.Equal(new[] { "play 1 chime", "pause 1", "resume 1", "stop 1" }, dev.calls);
    }

    [Fact]
    public void Listener_pause_holds_every_source_even_ones_started_during_it_except_those_that_ignore_it()
    {
        var (h, dev, src) = Setup();
        using var _ = h;
        var free = h.Do(() =>
        {
            var s = new GameObject("Stream").AddComponent<AudioSource>();
            s.ignoreListenerPause = true;
            s.clip = new AudioClip("tv", 10f);
            return s;
        });
        // The pause comes in the same step as the plays, so the held source stays at 0 while the
        // other runs for 2 s.
        h.Do(() => { src.Play(); free.Play(); AudioListener.pause = true; });
        h.RunFor(2);
        Assert.Equal(0f, h.Do(() => src.time), 2);
        Assert.Equal(2f, h.Do(() => free.time), 1);
        // A source held by the listener still counts as playing, whereas one stopped by its own
        // Pause does not.
        Assert.True(h.Do(() => src.isPlaying));

        var late = h.Do(() =>
        {
            var s = new GameObject("Click").AddComponent<AudioSource>();
            // Started during the pause, the click still gets a voice, which is paused at once:
            // "play 3" is followed by "pause 3". Its 0.1 s does not run out during the second that
            // follows.
            s.PlayOneShot(new AudioClip("click", 0.1f));
            return s;
        });
        h.RunFor(1);
        Assert.True(h.Do(() => late.isPlaying));
        h.Do(() => AudioListener.pause = false);
        h.RunFor(0.2);
        Assert.False(h.Do(() => late.isPlaying));
        Assert.Equal(new[] { "play 1 chime", "play 2 tv", "pause 1", "play 3 click", "pause 3", "resume 1", "resume 3", "stop 3" }, dev.calls);
    }

    [Fact]
    public void Master_volume_is_per_host_and_clamped_and_one_shots_scale_the_source_volume()
    {
        var (h, dev, src) = Setup();
        using var _ = h;
        // A second host with its own device shows that setting the volume in one does not reach
        // the other.
        var (h2, dev2, _) = Setup();
        using var _2 = h2;
        h.Do(() => AudioListener.volume = 0.3f);
        h2.Do(() => AudioListener.volume = 7f);
        Assert.Equal(0.3f, dev.masterVolume);
        Assert.Equal(1f, dev2.masterVolume);
        Assert.Equal(0.3f, h.Do(() => AudioListener.volume));

        // Voice 1 plays at the source's 0.5; the one-shot gets voice 2 at 0.5 * 0.5 = 0.25. Muting
        // later sets the volume of voices that are already playing.
        h.Do(() => { src.volume = 0.5f; src.Play(); src.PlayOneShot(new AudioClip("ding", 3f), 0.5f); });
        Assert.Equal(0.5f, dev.volumes[1]);
        Assert.Equal(0.25f, dev.volumes[2]);
        h.Do(() => src.mute = true);
        Assert.Equal(0f, dev.volumes[2]);
        // The 1 s clip has ended by now, but the 3 s one-shot keeps the source playing until Stop,
        // which ends one-shots as well.
        h.RunFor(1.5);
        Assert.True(h.Do(() => src.isPlaying));
        h.Do(() => src.Stop());
        Assert.False(h.Do(() => src.isPlaying));
        Assert.Contains("stop 2", dev.calls);
    }

    [Fact]
    public void Play_on_awake_starts_when_the_object_is_built_and_disabling_stops()
    {
        var dev = new RecordingAudioDevice();
        using var h = new HeadlessHost(s => s.audio = dev);
        // Build wakes the object only after the builder returns, so the clip is in place by then.
        // playOnAwake is left alone because it is on by default.
        var src = h.host.Build(() =>
        {
            var s = new GameObject("Music").AddComponent<AudioSource>();
            s.clip = new AudioClip("theme", 5f);
            return s;
        });
        Assert.True(h.Do(() => src.isPlaying));
        h.Do(() => src.gameObject.SetActive(false));
        Assert.False(h.Do(() => src.isPlaying));
        Assert.Equal(new[] { "play 1 theme", "stop 1" }, dev.calls);

        // Playing on an inactive object only warns: the device log still holds just the two
        // earlier calls.
        h.Do(() => src.Play());
        Assert.Contains(h.lines, l => l.StartsWith("Warning") && l.Contains("cannot play"));
        Assert.Equal(2, dev.calls.Count);
    }
}
