/*
 * Checks the app's sounds on a headless host, both as loaded clips and as what a button press
 * sends to the audio device. VeltoSounds.Load has to run on the host before a clip is fetched or a
 * button is pressed. The click test swaps in a device that notes the name of each clip played, so
 * it can assert on names without real audio.
 */
using Velto.App.Art;
using Velto.Engine;

namespace Velto.App.Tests.Art;

public sealed class SoundTests
{
    /// <summary>
    /// Loading is passed to a NullAudioDevice, so callers still get an AudioClip whose name Play
    /// can record. Play returns the running count as its voice number, so the first voice is 1.
    /// </summary>
    private sealed class RecordingAudio : IAudioDevice
    {
        public readonly List<string> played = new();
        private readonly NullAudioDevice _inner = new();
        public bool ready => true;
        public float masterVolume { get; set; } = 1f;
        public AudioClip LoadWav(string name, byte[] wav) => _inner.LoadWav(name, wav);
        public int Play(AudioClip clip, float volume, bool loop) { played.Add(clip.name); return played.Count; }
        public void Stop(int voice) { }
        public void SetVolume(int voice, float volume) { }
        public void Pause(int voice) { }
        public void Resume(int voice) { }
        public bool IsPlaying(int voice) => false;
        public void Update() { }
    }

    [Fact]
    public void Every_sound_is_a_short_playable_clip_and_bigger_wins_ring_longer()
    {
        using var app = new HeadlessHost();
        VeltoSounds.Load(app.host);

        foreach (var name in new[] { VeltoSounds.Click, VeltoSounds.ReelStop, VeltoSounds.Tick, VeltoSounds.CountdownBeep, VeltoSounds.Fanfare, VeltoSounds.Splash, VeltoSounds.JumpOff, VeltoSounds.LinePing })
        {
            var clip = VeltoSounds.Get(app.host, name);
            Assert.NotNull(clip);
            Assert.InRange(clip.length, 0.01f, 1.5f);
        }
        // The sorted comparison lets neighbouring levels have equal lengths, so the next assertion
        // also demands that the top level is longer than the first.
        var chimes = Enumerable.Range(1, VeltoSounds.ChimeLevels).Select(l => VeltoSounds.WinChime(app.host, l)!.length).ToList();
        Assert.Equal(chimes.OrderBy(x => x), chimes);
        Assert.True(chimes[^1] > chimes[0]);
        // A level above ChimeLevels gives the very same clip object as the top level.
        Assert.Same(VeltoSounds.WinChime(app.host, VeltoSounds.ChimeLevels), VeltoSounds.WinChime(app.host, 99));
    }

    [Fact]
    public void A_button_press_clicks()
    {
        var audio = new RecordingAudio();
        using var app = new HeadlessHost(s => s.audio = audio);
        VeltoSounds.Load(app.host);
        var button = app.host.Build(() =>
        {
            var canvas = UI.Canvas();
            return UI.Button(canvas.transform, "Play");
        });
        app.RunFrames(1);

        app.Do(() => button.OnSubmit());

        Assert.Equal(new[] { VeltoSounds.Click }, audio.played);
    }
}
