namespace Velto.Engine;

public enum Waveform { Sine, Square, Triangle, Saw, Noise }

/// <summary>Loudness over a sound's life: rise, fall to the sustain level, hold, fade at the end (seconds; sustain 0..1).</summary>
public readonly record struct Envelope(float attack, float decay, float sustain, float release)
{
    /// <summary>A tick: instant rise, quick fall.</summary>
    public static readonly Envelope Click = new(0.001f, 0.02f, 0f, 0.005f);
    /// <summary>A struck note that rings out.</summary>
    public static readonly Envelope Pluck = new(0.005f, 0.15f, 0.35f, 0.12f);
    /// <summary>A held note with soft edges.</summary>
    public static readonly Envelope Soft = new(0.03f, 0.05f, 0.8f, 0.08f);

    public float Level(float t, float length)
    {
        if (t < 0 || t > length) return 0;
        var release = MathF.Min(this.release, length);
        var level = t < attack ? (attack <= 0 ? 1 : t / attack)
            : t < attack + decay ? 1 - (1 - sustain) * ((t - attack) / MathF.Max(decay, 1e-6f))
            : sustain;
        var toEnd = length - t;
        if (toEnd < release) level *= release <= 0 ? 0 : toEnd / release;
        return level;
    }
}

/// <summary>One note of a sequence: when it starts, how long and how loud it is.</summary>
public readonly record struct Note(float frequency, float start, float duration, float volume = 1f, Waveform wave = Waveform.Sine);

/// <summary>
/// Makes short sounds as 16-bit mono WAV bytes (clicks, chimes, reel stops, fanfares), so the app
/// needs no sound files. Load the bytes with the host's sound device (<see cref="Clip"/>).
/// </summary>
public static class SoundSynth
{
    public const int SampleRate = 22050;
    /// <summary>The longest sound made; longer requests are cut to this.</summary>
    public const float MaxSeconds = 30f;

    public static byte[] Tone(float frequency, float seconds, Waveform wave = Waveform.Sine, float volume = 0.5f, Envelope? envelope = null) =>
        Sequence(new[] { new Note(frequency, 0, seconds, volume, wave) }, envelope);

    /// <summary>Several tones at once, each at <paramref name="volume"/> divided among them.</summary>
    public static byte[] Chord(IReadOnlyList<float> frequencies, float seconds, Waveform wave = Waveform.Sine, float volume = 0.5f, Envelope? envelope = null) =>
        Sequence(frequencies.Select(f => new Note(f, 0, seconds, volume / Math.Max(1, frequencies.Count), wave)), envelope);

    /// <summary>A burst of white noise; the same seed makes the same burst.</summary>
    public static byte[] Noise(float seconds, float volume = 0.5f, Envelope? envelope = null, int seed = 1) =>
        Write(Render(new[] { new Note(0, 0, seconds, volume, Waveform.Noise) }, envelope ?? Envelope.Click, seed));

    /// <summary>A tone gliding from one pitch to another (rising chimes, falling "whoops").</summary>
    public static byte[] Sweep(float fromHz, float toHz, float seconds, Waveform wave = Waveform.Sine, float volume = 0.5f, Envelope? envelope = null)
    {
        seconds = Math.Clamp(seconds, 0, MaxSeconds);
        var env = envelope ?? Envelope.Soft;
        var n = (int)(seconds * SampleRate);
        var buffer = new float[n];
        var phase = 0.0;
        var random = new Random(1);
        for (var i = 0; i < n; i++)
        {
            var t = i / (float)SampleRate;
            var f = fromHz + (toHz - fromHz) * (seconds <= 0 ? 0 : t / seconds);
            phase += f / SampleRate;
            buffer[i] = Wave(wave, phase, random) * volume * env.Level(t, seconds);
        }
        return Write(buffer);
    }

    /// <summary>Notes mixed at their start times: jingles and fanfares.</summary>
    public static byte[] Sequence(IEnumerable<Note> notes, Envelope? envelope = null) => Write(Render(notes.ToArray(), envelope ?? Envelope.Pluck, 1));

    /// <summary>Frequency of a named note such as "A4" (440 Hz), "C5" or "F#3"; 0 for a name it cannot read.</summary>
    public static float NoteFrequency(string name)
    {
        if (string.IsNullOrEmpty(name) || name.Length < 2) return 0;
        var steps = char.ToUpperInvariant(name[0]) switch { 'C' => -9, 'D' => -7, 'E' => -5, 'F' => -4, 'G' => -2, 'A' => 0, 'B' => 2, _ => int.MinValue };
        if (steps == int.MinValue) return 0;
        var i = 1;
        if (name[i] == '#') { steps++; i++; }
        else if (name[i] == 'b') { steps--; i++; }
        if (!int.TryParse(name.AsSpan(i), out var octave)) return 0;
        return 440f * MathF.Pow(2, (steps + (octave - 4) * 12) / 12f);
    }

    /// <summary>Loads synthesised bytes as a clip on the running host's sound device.</summary>
    public static AudioClip Clip(string name, byte[] wav) => EngineHost.current.audio.LoadWav(name, wav);

    private static float[] Render(Note[] notes, Envelope envelope, int seed)
    {
        var end = 0f;
        foreach (var n in notes) end = MathF.Max(end, n.start + MathF.Max(0, n.duration));
        end = Math.Clamp(end, 0, MaxSeconds);
        var buffer = new float[(int)(end * SampleRate)];
        var random = new Random(seed);
        foreach (var note in notes)
        {
            if (!(note.duration > 0) || !(note.start >= 0) || !float.IsFinite(note.frequency)) continue;
            var first = (int)(note.start * SampleRate);
            var count = Math.Min((int)(note.duration * SampleRate), buffer.Length - first);
            for (var i = 0; i < count; i++)
            {
                var t = i / (float)SampleRate;
                buffer[first + i] += Wave(note.wave, note.frequency * t, random) * note.volume * envelope.Level(t, note.duration);
            }
        }
        return buffer;
    }

    /// <summary>One sample of a waveform at a phase counted in cycles.</summary>
    private static float Wave(Waveform wave, double cycles, Random random)
    {
        var p = (float)(cycles - Math.Floor(cycles));
        return wave switch
        {
            Waveform.Sine => MathF.Sin(2 * MathF.PI * p),
            Waveform.Square => p < 0.5f ? 1f : -1f,
            Waveform.Triangle => p < 0.5f ? 4 * p - 1 : 3 - 4 * p,
            Waveform.Saw => 2 * p - 1,
            _ => (float)(random.NextDouble() * 2 - 1),
        };
    }

    /// <summary>16-bit PCM mono WAV; samples beyond full scale are clipped.</summary>
    private static byte[] Write(float[] samples)
    {
        var data = samples.Length * 2;
        var bytes = new byte[44 + data];
        var w = new BinaryWriter(new MemoryStream(bytes));
        w.Write("RIFF"u8);
        w.Write(36 + data);
        w.Write("WAVE"u8);
        w.Write("fmt "u8);
        w.Write(16);
        w.Write((short)1);
        w.Write((short)1);
        w.Write(SampleRate);
        w.Write(SampleRate * 2);
        w.Write((short)2);
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(data);
        foreach (var s in samples) w.Write((short)(Math.Clamp(float.IsFinite(s) ? s : 0, -1f, 1f) * short.MaxValue));
        w.Flush();
        return bytes;
    }
}
