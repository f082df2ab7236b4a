/*
 * Exercises the stream player against a decoder, a texture factory and an audio device that are
 * all fakes, so the test alone decides when a picture arrives or a run fails. The Rig plugs the
 * three into a TestApp that advances 0.1 s a frame, adds the player and records its events as
 * text. Tests call the player inside app.Do, feed the newest session by hand, and run frames so
 * that the player can notice the change. They then compare the player's flags, the recorded
 * texture traffic and the exact order of events.
 */
using Velto.App.Media;
using Velto.App.Tests.Core;
using Velto.Engine;

namespace Velto.App.Tests.Media;

/// <summary>The real stream player over a decoder the test feeds by hand.</summary>
public class StreamPlayerTests
{
    /// <summary>
    /// Hands out a new FakeSession for an Open call and keeps it beside its request, so a test can
    /// check what was asked for and then play the part of the running decoder.
    /// </summary>
    internal sealed class FakeDecoder : IVideoDecoder
    {
        public readonly List<(VideoRequest request, FakeSession session)> opened = new();
        /// <summary>
        /// The Rig sets this before the app is built. While it is false the player must report
        /// NoDecoder without calling Open at all.
        /// </summary>
        public bool available { get; set; } = true;
        public string unavailableReason => "ffmpeg is not installed (apt-get install ffmpeg)";

        public IVideoSession Open(VideoRequest request)
        {
            var s = new FakeSession();
            opened.Add((request, s));
            return s;
        }
    }

    internal sealed class FakeSession : IVideoSession
    {
        /// <summary>
        /// Number of the last picture made; it doubles as the decoded count, so the two cannot
        /// drift apart.
        /// </summary>
        private long _n;
        public FrameQueue frames { get; } = new(3);
        public VideoState state { get; set; } = VideoState.Opening;
        public string? error { get; set; }
        public long framesDecoded => _n;
        public bool disposed;

        /// <summary>
        /// Plays one decoded picture: the counter goes up first, so frames are numbered from 1, the
        /// frame is queued, and the state moves to Playing. Nothing reaches the player until the
        /// app runs a frame.
        /// </summary>
        public void Picture(byte shade)
        {
            var f = new VideoFrame(4, 2, ++_n);
            // One shade fills the whole buffer, so a test can tell from the bytes of a texture
            // which picture it holds.
            f.pixels.Fill(shade);
            frames.Push(f);
            state = VideoState.Playing;
        }

        public void Dispose() => disposed = true;
    }

    /// <summary>Textures that remember their pixels, so a test sees what the screen would.</summary>
    internal sealed class PixelTextures : ITextureFactory
    {
        private int _next;
        /// <summary>
        /// Latest bytes by texture id. They are copied with ToArray because a span cannot be kept
        /// after the call. Textures made from image bytes get an id but no entry here.
        /// </summary>
        public readonly Dictionary<int, byte[]> pixels = new();
        public readonly HashSet<int> released = new();
        /// <summary>
        /// Counts FromPixels calls only; image files are counted in pictures. Comparing made with
        /// updates shows whether a texture was reused or made anew.
        /// </summary>
        public int made;
        public int updates;

        public int pictures;

        public Texture FromImageBytes(ReadOnlySpan<byte> bytes)
        {
            pictures++;
            var (w, h) = ImageHeader.ReadSize(bytes);
            return new Texture(++_next, w, h);
        }

        public Texture FromPixels(int width, int height, ReadOnlySpan<byte> rgba)
        {
            made++;
            var t = new Texture(++_next, width, height);
            pixels[t.id] = rgba.ToArray();
            return t;
        }

        public void Update(Texture texture, ReadOnlySpan<byte> rgba)
        {
            updates++;
            pixels[texture.id] = rgba.ToArray();
        }

        /// <summary>
        /// Only notes the id. The pixels stay in the dictionary, so a released texture can still be
        /// looked up.
        /// </summary>
        public void Release(Texture texture) => released.Add(texture.id);
    }

    /// <summary>
    /// Audio device that plays nothing but keeps the streams it opens, which lets a test read the
    /// volume the player has set on them.
    /// </summary>
    private sealed class StreamAudio : IAudioDevice
    {
        public readonly List<SilentAudioStream> streams = new();
        public bool ready => true;
        public float masterVolume { get; set; } = 1f;
        public AudioClip LoadWav(string name, byte[] wav) => new(name, 0f);
        public int Play(AudioClip clip, float volume, bool loop) => 0;
        public void Stop(int voice) { }
        public void SetVolume(int voice, float volume) { }
        public void Pause(int voice) { }
        public void Resume(int voice) { }
        public bool IsPlaying(int voice) => false;
        public void Update() { }

        public IAudioStream OpenStream(int sampleRate, int channels)
        {
            var s = new SilentAudioStream(sampleRate, channels);
            streams.Add(s);
            return s;
        }
    }

    private sealed class Rig : IDisposable
    {
        public readonly FakeDecoder decoder = new();
        public readonly PixelTextures textures = new();
        public readonly StreamAudio audio = new();
        public readonly TestApp app;
        public readonly StreamPlayer player;
        public readonly List<string> events = new();

        public Rig(bool decoderThere = true)
        {
            decoder.available = decoderThere;
            app = new TestApp(s => { s.video = decoder; s.textures = textures; s.audio = audio; }, step: 0.1);
            player = app.Add<StreamPlayer>("MediaPlayer");
            // Plain events are stored by name, such as "Started", and those with a code as name
            // and code, such as "Error DecodeFailed". The handler is attached before any video is
            // opened, so "Opening" is caught too.
            player.events += (e, code) => events.Add(code == StreamError.None ? e.ToString() : $"{e} {code}");
        }

        /// <summary>
        /// The session opened last. It throws when nothing has been opened, so OpenVideo has to
        /// come first.
        /// </summary>
        public FakeSession session => decoder.opened[^1].session;

        public void Dispose() => app.Dispose();
    }

    [Fact]
    public void Pictures_go_to_one_texture_the_newest_each_frame_and_playing_starts_with_the_first()
    {
        using var r = new Rig();
        r.app.Do(() => r.player.OpenVideo("http://stream.test/live.m3u8"));
        r.app.RunFrames(1);
        Assert.True(r.player.isBuffering);
        Assert.False(r.player.hasVideo);
        Assert.Null(r.player.texture);

        r.session.Picture(10);
        r.app.RunFrames(1);
        Assert.True(r.player.hasVideo);
        Assert.False(r.player.isBuffering);
        var texture = r.player.texture!;
        Assert.Equal((4, 2), (texture.width, texture.height));

        // Two pictures arrive between frames. The first picture (10) made the texture, 20 is
        // passed over, and 30 is the single update, hence one made and one updated.
        r.session.Picture(20);
        r.session.Picture(30);
        r.app.RunFrames(1);
        Assert.Same(texture, r.player.texture);
        Assert.Equal((1, 1), (r.textures.made, r.textures.updates));
        Assert.All(r.textures.pixels[texture.id], b => Assert.Equal(30, b));
        Assert.Equal(new[] { "Opening", "FirstFrameReady", "Started" }, r.events);
        // The size in the request is what the player asks the decoder for, and has no bearing on
        // the 4 by 2 frames the fake delivers.
        Assert.Equal(("http://stream.test/live.m3u8", 480, 270), (r.decoder.opened[0].request.source, r.decoder.opened[0].request.width, r.decoder.opened[0].request.height));
    }

    [Fact]
    public void Pictures_that_stop_coming_make_the_player_stalled_until_the_next_one()
    {
        using var r = new Rig();
        r.app.Do(() => r.player.OpenVideo("http://stream.test/live.m3u8"));
        r.session.Picture(1);
        r.app.RunFrames(1);
        // Stops 0.2 s short of the limit; the 0.3 s run below then ends 0.1 s, one step, past it.
        r.app.RunFor(StreamPlayer.StallSeconds - 0.2);
        Assert.False(r.player.isStalled);

        r.app.RunFor(0.3);
        Assert.True(r.player.isStalled);
        Assert.True(r.player.hasVideo, "a stalled stream keeps its last picture");

        r.session.Picture(2);
        r.app.RunFrames(1);
        Assert.False(r.player.isStalled);
        Assert.Equal(new[] { "Opening", "FirstFrameReady", "Started", "Stalled", "Unstalled" }, r.events);
    }

    [Fact]
    public void A_run_that_fails_leaves_no_video_says_why_and_lets_its_picture_go()
    {
        using var r = new Rig();
        r.app.Do(() => r.player.OpenVideo("http://stream.test/live.m3u8"));
        r.session.Picture(1);
        r.app.RunFrames(1);
        var texture = r.player.texture!;

        r.session.state = VideoState.Failed;
        r.session.error = "Connection refused";
        r.app.RunFrames(1);

        Assert.False(r.player.hasVideo);
        Assert.False(r.player.isBuffering);
        Assert.Contains(texture.id, r.textures.released);
        Assert.True(r.session.disposed);
        Assert.Equal("Error DecodeFailed", r.events[^1]);
        // The predicate accepts any line, so this asserts that at least one log line carries the
        // decoder's error text.
        Assert.Contains(r.app.Lines("stopped: Connection refused"), _ => true);
    }

    [Fact]
    public void Closing_stops_the_run_and_the_sound_follows_volume_and_mute()
    {
        using var r = new Rig();
        r.app.Do(() =>
        {
            // The volume is set before a stream exists, so the player has to remember it and apply
            // it to the stream it opens next.
            r.player.SetVolume(0.33f);
            r.player.OpenVideo("http://stream.test/live.m3u8");
        });
        var sound = r.audio.streams.Single();
        Assert.Equal(0.33f, sound.volume);
        r.app.Do(() => r.player.MuteAudio(true));
        Assert.Equal(0f, sound.volume);
        // Muting took the stream to 0 without losing the level; 0.33 has to come back without
        // another SetVolume.
        r.app.Do(() => r.player.MuteAudio(false));
        Assert.Equal(0.33f, sound.volume);

        r.app.Do(() => r.player.CloseVideo());
        Assert.True(r.session.disposed);
        Assert.False(r.player.isBuffering);
        Assert.Equal("Closing", r.events[^1]);
    }

    [Fact]
    public void Without_a_decoder_each_open_fails_and_the_reason_is_told_once()
    {
        using var r = new Rig(decoderThere: false);
        r.app.Do(() => r.player.OpenVideo("http://stream.test/live.m3u8"));
        // The second attempt shows the difference between the two reports: the error event is
        // raised again, while the reason is logged a single time.
        r.app.Do(() => r.player.OpenVideo("http://stream.test/live.m3u8"));
        r.app.RunFrames(2);

        Assert.Empty(r.decoder.opened);
        Assert.False(r.player.hasVideo || r.player.isBuffering);
        Assert.Equal(new[] { "Error NoDecoder", "Error NoDecoder" }, r.events);
        Assert.Single(r.app.Lines("ffmpeg is not installed (apt-get install ffmpeg)"));
    }
}
