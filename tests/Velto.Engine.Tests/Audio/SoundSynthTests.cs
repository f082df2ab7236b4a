/*
 * Checks generated sounds by reading the WAV bytes back: length through WavInfo, and pitch,
 * loudness and silence through the decoded samples. Samples() does the decoding for the tests that
 * look inside the data. No host or sound device is needed.
 */
using Velto.Engine;

namespace Velto.Engine.Tests.Audio;

public class SoundSynthTests
{
    /// <summary>
    /// Skips the 44-byte header and reads two bytes per sample, so a 46-byte file gives one sample.
    /// </summary>
    private static short[] Samples(byte[] wav) =>
        Enumerable.Range(0, (wav.Length - 44) / 2).Select(i => BitConverter.ToInt16(wav, 44 + i * 2)).ToArray();

    [Theory]
    [InlineData(Waveform.Sine)]
    [InlineData(Waveform.Square)]
    [InlineData(Waveform.Triangle)]
    [InlineData(Waveform.Saw)]
    public void Tones_have_their_length_and_pitch_and_fade_in_and_out(Waveform wave)
    {
        var wav = SoundSynth.Tone(440, 0.5f, wave, 0.8f, Envelope.Soft);
        Assert.Equal(0.5f, WavInfo.Length(wav), 3);
        var s = Samples(wav);
        // Upward zero crossings count whole cycles: 220 in half a second at 440 Hz.
        var rises = Enumerable.Range(1, s.Length - 1).Count(i => s[i - 1] < 0 && s[i] >= 0);
        // The margin around 220 allows for a cycle cut off at either end.
        Assert.InRange(rises, 218, 221);
        Assert.True(Math.Abs((int)s[0]) < 1000 && Math.Abs((int)s[^1]) < 1000);
        // Widened to int because Math.Abs throws on the lowest short. The peak should be near 0.8
        // * 32767 = 26214.
        Assert.InRange(s.Max(x => Math.Abs((int)x)), 20000, short.MaxValue);
    }

    [Fact]
    public void Sequences_mix_notes_at_their_times_and_noise_repeats_by_seed()
    {
        var a4 = SoundSynth.NoteFrequency("A4");
        Assert.Equal(440f, a4, 2);
        Assert.Equal(523.25f, SoundSynth.NoteFrequency("C5"), 0.01f);
        Assert.Equal(185f, SoundSynth.NoteFrequency("F#3"), 0.01f);
        Assert.Equal(0f, SoundSynth.NoteFrequency("H2"));

        var fanfare = SoundSynth.Sequence(new[] { new Note(a4, 0, 0.1f), new Note(a4 * 1.5f, 0.3f, 0.2f) });
        Assert.Equal(0.5f, WavInfo.Length(fanfare), 3);
        var s = Samples(fanfare);
        // The first note ends at 0.1 s and the second starts at 0.3 s, so 0.15 s to 0.25 s must be
        // pure silence.
        var gap = s.Skip((int)(0.15 * SoundSynth.SampleRate)).Take((int)(0.1 * SoundSynth.SampleRate));
        Assert.All(gap, x => Assert.Equal(0, x));

        Assert.Equal(SoundSynth.Noise(0.2f, seed: 7), SoundSynth.Noise(0.2f, seed: 7));
        Assert.NotEqual(SoundSynth.Noise(0.2f, seed: 7), SoundSynth.Noise(0.2f, seed: 8));
        Assert.Equal(0.05f, WavInfo.Length(SoundSynth.Chord(new[] { 262f, 330f, 392f }, 0.05f)), 3);
        Assert.Equal(0f, WavInfo.Length(SoundSynth.Tone(440, -1)));
    }
}
