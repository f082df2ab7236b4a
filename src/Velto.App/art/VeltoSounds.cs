using Velto.Engine;

namespace Velto.App.Art;

/// <summary>
/// The app's short synthesised sounds, made once per app instance: the button click, a reel
/// stop, the roll-up tick, the countdown beep, the free-play fanfare, a win chime that rises
/// with the prize, and for the fishing game a splash as a symbol lands, a whoosh as it jumps
/// off the board and a ping as a win line lights; for the dance battle a fight bell and the
/// blip of a new look. Every button press plays <see cref="Click"/>
/// through the UI.
/// </summary>
public static class VeltoSounds
{
    public const string Click = "click";
    public const string ReelStop = "reel-stop";
    public const string Tick = "tick";
    public const string CountdownBeep = "countdown-beep";
    public const string Fanfare = "fanfare";
    public const string Splash = "splash";
    public const string JumpOff = "jump-off";
    public const string LinePing = "line-ping";
    /// <summary>The baseball game: the pitch's whoosh, the bat's crack on a hit, the whiff of a miss, a homer's crack and the crowd.</summary>
    public const string Pitch = "bb-pitch";
    public const string BatHit = "bb-hit";
    public const string BatMiss = "bb-miss";
    public const string Homer = "bb-homer";
    /// <summary>The dance battle: the bell of a dance-off about to start, and the blip of a new look tried on.</summary>
    public const string DanceFight = "dance-fight";
    public const string DanceChoose = "dance-choose";
    /// <summary>A pull-tab ticket torn open along its perforation.</summary>
    public const string TabTear = "tab-tear";
    /// <summary>The hum and click of a neon sign lighting up.</summary>
    public const string NeonOn = "neon-on";
    /// <summary>The journey game: a whoosh as the puzzle zooms in, a sparkle as a new piece shows, the roulette's ticks over covered and found pieces, a step of the traveller.</summary>
    public const string PuzzleZoom = "puzzle-zoom";
    public const string PuzzleReveal = "puzzle-reveal";
    public const string TileTick = "tile-tick";
    public const string TileTickFound = "tile-tick-found";
    public const string TrailStep = "trail-step";
    // The norse game: a drum and shimmer as a symbol is revealed, a falling hush as it hides, the
    // war horn after a pick, its music (the main theme, the free plays, the pick bonus's beat)
    // and the victory fanfare.
    public const string RuneReveal = "rune-reveal";
    public const string RuneHide = "rune-hide";
    public const string WarHorn = "war-horn";
    public const string NorseTheme = "norse-theme";
    public const string NorseFreePlay = "norse-free-play";
    public const string NorsePick = "norse-pick";
    public const string NorseVictory = "norse-victory";
    /// <summary>Win chimes go from 1 (a small win) to <see cref="ChimeLevels"/> (a big one).</summary>
    public const int ChimeLevels = 5;

    private static readonly HostLocal<Dictionary<string, AudioClip>?> Clips = new();

    /// <summary>Synthesises the sounds (once) and makes the click the UI's press sound.</summary>
    public static void Load(EngineHost host)
    {
        using var _ = host.Enter();
        if (Clips.value is not null) return;
        var clips = new Dictionary<string, AudioClip>(StringComparer.Ordinal);
        foreach (var (name, wav) in Make()) clips[name] = host.audio.LoadWav(name, wav);
        Clips.value = clips;
        UISounds.click = clips[Click];
        UISounds.volume = 0.6f;
    }

    /// <summary>A sound by name, or null before <see cref="Load"/> or for an unknown name.</summary>
    public static AudioClip? Get(EngineHost host, string name) =>
        Clips.In(host) is { } clips && clips.TryGetValue(name, out var c) ? c : null;

    /// <summary>The win chime for a prize level, 1 (small) to <see cref="ChimeLevels"/> (big).</summary>
    public static AudioClip? WinChime(EngineHost host, int level) =>
        Get(host, ChimeName(Math.Clamp(level, 1, ChimeLevels)));

    public static string ChimeName(int level) => $"win-chime-{level}";

    private static IEnumerable<(string name, byte[] wav)> Make()
    {
        yield return (Click, SoundSynth.Sequence(new[]
        {
            new Note(1800, 0, 0.018f, 0.35f, Waveform.Triangle),
            new Note(900, 0.004f, 0.03f, 0.25f, Waveform.Sine),
        }, Envelope.Click));
        yield return (ReelStop, SoundSynth.Sequence(new[]
        {
            new Note(140, 0, 0.09f, 0.55f, Waveform.Square),
            new Note(70, 0, 0.14f, 0.45f, Waveform.Sine),
        }, new Envelope(0.002f, 0.08f, 0.1f, 0.04f)));
        yield return (Tick, SoundSynth.Tone(2400, 0.025f, Waveform.Sine, 0.25f, Envelope.Click));
        yield return (CountdownBeep, SoundSynth.Tone(880, 0.16f, Waveform.Square, 0.3f, new Envelope(0.004f, 0.04f, 0.7f, 0.05f)));
        yield return (Fanfare, SoundSynth.Sequence(Notes(("C5", 0f, 0.14f), ("E5", 0.12f, 0.14f), ("G5", 0.24f, 0.14f), ("C6", 0.36f, 0.5f),
            ("G4", 0.36f, 0.5f), ("E5", 0.36f, 0.5f)), Envelope.Pluck));
        // A hiss of spray over a falling "bloop", then two droplets.
        yield return (Splash, SoundSynth.Sequence(new[]
        {
            new Note(0, 0, 0.16f, 0.16f, Waveform.Noise),
            new Note(520, 0, 0.05f, 0.4f, Waveform.Sine),
            new Note(390, 0.03f, 0.06f, 0.4f, Waveform.Sine),
            new Note(290, 0.07f, 0.08f, 0.35f, Waveform.Sine),
            new Note(1480, 0.13f, 0.04f, 0.18f, Waveform.Sine),
            new Note(1760, 0.19f, 0.035f, 0.14f, Waveform.Sine),
        }, new Envelope(0.002f, 0.05f, 0.25f, 0.03f)));
        yield return (JumpOff, SoundSynth.Sweep(260, 820, 0.16f, Waveform.Triangle, 0.22f, new Envelope(0.01f, 0.05f, 0.6f, 0.06f)));
        yield return (LinePing, SoundSynth.Sequence(Notes(("E6", 0f, 0.32f), ("B6", 0.015f, 0.3f)), new Envelope(0.002f, 0.08f, 0.3f, 0.18f)));
        yield return (Pitch, SoundSynth.Sequence(new[]
        {
            new Note(0, 0, 0.22f, 0.2f, Waveform.Noise),
            new Note(300, 0.02f, 0.18f, 0.12f, Waveform.Sine),
        }, new Envelope(0.06f, 0.08f, 0.4f, 0.06f)));
        yield return (BatHit, SoundSynth.Sequence(new[]
        {
            new Note(0, 0, 0.05f, 0.5f, Waveform.Noise),
            new Note(1200, 0, 0.04f, 0.45f, Waveform.Triangle),
            new Note(420, 0.005f, 0.1f, 0.35f, Waveform.Sine),
        }, new Envelope(0.001f, 0.04f, 0.15f, 0.05f)));
        yield return (BatMiss, SoundSynth.Sweep(900, 260, 0.2f, Waveform.Noise, 0.25f, new Envelope(0.03f, 0.06f, 0.4f, 0.06f)));
        yield return (Homer, SoundSynth.Sequence(new[]
        {
            new Note(0, 0, 0.06f, 0.6f, Waveform.Noise),
            new Note(1500, 0, 0.05f, 0.5f, Waveform.Triangle),
            new Note(480, 0.005f, 0.12f, 0.4f, Waveform.Sine),
            new Note(0, 0.12f, 1.1f, 0.22f, Waveform.Noise),
        }.Concat(Notes(("G5", 0.3f, 0.16f), ("C6", 0.46f, 0.5f))), new Envelope(0.002f, 0.1f, 0.5f, 0.3f)));
        // Two bell strikes over a low hit, then a rising chord.
        yield return (DanceFight, SoundSynth.Sequence(new[]
        {
            new Note(90, 0, 0.12f, 0.5f, Waveform.Sine),
            new Note(SoundSynth.NoteFrequency("A5"), 0, 0.22f, 0.3f, Waveform.Triangle),
            new Note(SoundSynth.NoteFrequency("A5"), 0.2f, 0.22f, 0.3f, Waveform.Triangle),
            new Note(SoundSynth.NoteFrequency("D5"), 0.42f, 0.4f, 0.25f, Waveform.Square),
            new Note(SoundSynth.NoteFrequency("F#5"), 0.42f, 0.4f, 0.22f, Waveform.Triangle),
            new Note(SoundSynth.NoteFrequency("A5"), 0.42f, 0.4f, 0.22f, Waveform.Triangle),
        }, Envelope.Pluck));
        yield return (DanceChoose, SoundSynth.Sequence(Notes(("G5", 0f, 0.07f), ("D6", 0.06f, 0.12f)), Envelope.Pluck));
        // Three quick rips of paper, each a little higher than the last.
        yield return (TabTear, SoundSynth.Sequence(new[]
        {
            new Note(0, 0, 0.05f, 0.22f, Waveform.Noise),
            new Note(0, 0.06f, 0.05f, 0.26f, Waveform.Noise),
            new Note(0, 0.12f, 0.08f, 0.3f, Waveform.Noise),
            new Note(3200, 0.12f, 0.03f, 0.08f, Waveform.Triangle),
        }, new Envelope(0.002f, 0.02f, 0.5f, 0.02f)));
        yield return (NeonOn, SoundSynth.Sequence(new[]
        {
            new Note(1200, 0, 0.012f, 0.25f, Waveform.Square),
            new Note(120, 0.01f, 0.22f, 0.18f, Waveform.Square),
            new Note(240, 0.01f, 0.22f, 0.12f, Waveform.Sine),
        }, new Envelope(0.003f, 0.06f, 0.5f, 0.08f)));
        yield return (PuzzleZoom, SoundSynth.Sweep(180, 640, 0.35f, Waveform.Triangle, 0.25f, new Envelope(0.02f, 0.1f, 0.6f, 0.12f)));
        yield return (PuzzleReveal, SoundSynth.Sequence(Notes(("G5", 0f, 0.12f), ("C6", 0.08f, 0.12f), ("E6", 0.16f, 0.12f), ("G6", 0.24f, 0.5f)), Envelope.Pluck));
        yield return (TileTick, SoundSynth.Tone(1200, 0.03f, Waveform.Square, 0.18f, Envelope.Click));
        yield return (TileTickFound, SoundSynth.Tone(1800, 0.04f, Waveform.Sine, 0.25f, Envelope.Click));
        yield return (TrailStep, SoundSynth.Sequence(Notes(("D5", 0f, 0.08f), ("A5", 0.07f, 0.14f)), Envelope.Pluck));
        foreach (var sound in NorseSounds()) yield return sound;
        var scale = new[] { "C5", "E5", "G5", "C6", "E6", "G6", "C7" };
        for (var level = 1; level <= ChimeLevels; level++)
        {
            // Each level adds a rising note, so a bigger prize rings longer and higher.
            var notes = Enumerable.Range(0, level + 2)
                .Select(i => (scale[Math.Min(i, scale.Length - 1)], i * 0.09f, i == level + 1 ? 0.6f : 0.18f)).ToArray();
            yield return (ChimeName(level), SoundSynth.Sequence(Notes(notes), Envelope.Pluck));
        }
    }

    private static IEnumerable<(string name, byte[] wav)> NorseSounds()
    {
        yield return (RuneReveal, SoundSynth.Sequence(new[]
        {
            new Note(90, 0, 0.12f, 0.5f, Waveform.Sine),
            new Note(0, 0, 0.05f, 0.12f, Waveform.Noise),
            new Note(SoundSynth.NoteFrequency("A5"), 0.04f, 0.2f, 0.16f, Waveform.Triangle),
            new Note(SoundSynth.NoteFrequency("E6"), 0.08f, 0.22f, 0.12f, Waveform.Triangle),
        }, new Envelope(0.002f, 0.06f, 0.3f, 0.1f)));
        yield return (RuneHide, SoundSynth.Sweep(620, 180, 0.18f, Waveform.Triangle, 0.2f, new Envelope(0.01f, 0.05f, 0.5f, 0.06f)));
        // A low horn: a fifth and an octave swelling and fading over two seconds.
        yield return (WarHorn, SoundSynth.Sequence(new[]
        {
            new Note(SoundSynth.NoteFrequency("D3"), 0, 2.2f, 0.32f, Waveform.Saw),
            new Note(SoundSynth.NoteFrequency("A3"), 0.1f, 2.1f, 0.2f, Waveform.Saw),
            new Note(SoundSynth.NoteFrequency("D4"), 0.2f, 2f, 0.12f, Waveform.Triangle),
        }, new Envelope(0.35f, 0.3f, 0.8f, 0.6f)));
        yield return (NorseTheme, SoundSynth.Sequence(Drone("D3", 4f).Concat(Melody(0.5f, "D5", "F5", "A5", "G5", "F5", "E5", "D5", "A4")), Envelope.Pluck));
        yield return (NorseFreePlay, SoundSynth.Sequence(Drone("A2", 4f).Concat(Drums(4f, 0.25f)).Concat(Melody(0.5f, "A4", "C5", "E5", "A5", "G5", "E5", "C5", "D5")), Envelope.Pluck));
        yield return (NorsePick, SoundSynth.Sequence(Drone("D3", 2.4f).Concat(Drums(2.4f, 0.3f)), Envelope.Pluck));
        yield return (NorseVictory, SoundSynth.Sequence(Notes(("D5", 0f, 0.18f), ("F5", 0.16f, 0.18f), ("A5", 0.32f, 0.18f), ("D6", 0.48f, 0.9f),
            ("A4", 0.48f, 0.9f), ("F5", 0.48f, 0.9f)), Envelope.Pluck));
    }

    private static IEnumerable<Note> Drone(string note, float length) => new[]
    {
        new Note(SoundSynth.NoteFrequency(note), 0, length, 0.12f, Waveform.Saw),
        new Note(SoundSynth.NoteFrequency(note) * 1.5f, 0, length, 0.08f, Waveform.Triangle),
    };

    private static IEnumerable<Note> Drums(float length, float beat)
    {
        for (var t = 0f; t + 0.1f < length; t += beat)
            yield return new Note(70, t, 0.12f, 0.45f, Waveform.Sine);
    }

    private static IEnumerable<Note> Melody(float step, params string[] notes) =>
        notes.Select((n, i) => new Note(SoundSynth.NoteFrequency(n), i * step, step * 0.9f, 0.22f, Waveform.Triangle));

    private static IEnumerable<Note> Notes(params (string name, float start, float length)[] notes) =>
        notes.Select(n => new Note(SoundSynth.NoteFrequency(n.name), n.start, n.length, 0.35f, Waveform.Triangle));
}
