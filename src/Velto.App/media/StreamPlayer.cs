/*
 * Runs one decoding session at a time and turns its progress into stream events. OpenVideo starts
 * the sound stream and the session, Update takes the newest picture each frame or notices the end
 * or a stall, and Close frees everything. The public state is worked out from three things:
 * whether a session exists, whether it has brought a picture yet, and when the last one came. Mute
 * and volume outlive a session and are applied to the next one's sound.
 */
using Velto.Engine;

namespace Velto.App.Media;

/// <summary>
/// The stream player: decodes the video with the host's video decoder (ffmpeg on the desktop),
/// puts each new picture into one texture and sends the sound to a stream of the host's sound
/// device. Decoding runs off the main thread; each frame takes only the newest picture that has
/// come, so a slow or stalled stream never holds up a frame. Time is the host's clock: the
/// pictures are stalled once none has come for <see cref="StallSeconds"/>.
/// </summary>
public sealed class StreamPlayer : Component, IStreamPlayer
{
    public const float StallSeconds = 1.5f;
    public const int SampleRate = 44100;
    public const int Channels = 2;

    /// <summary>
    /// Keeps the missing-decoder warning to one per host, though VeltoTVConfig goes on trying to
    /// open the stream.
    /// </summary>
    private static readonly HostLocal<bool> ToldNoDecoder = new(() => false);

    /// <summary>Size of the pictures decoded.</summary>
    public int width = 480;
    /// <summary>
    /// Both sizes are read when OpenVideo makes its request, so a change counts from the next
    /// opening.
    /// </summary>
    public int height = 270;

    private IVideoSession? _session;
    private IAudioStream? _audio;
    private Texture? _texture;
    private bool _pictured;
    /// <summary>
    /// Remembers that Stalled was raised, so each stall is told once and Unstalled only follows a
    /// told stall; isStalled itself is worked out from the clock.
    /// </summary>
    private bool _stalled;
    private double _lastPictureAt;
    private bool _muted;
    private float _volume = 1f;

    public event Action<StreamEvent, StreamError>? events;

    public string videoPath { get; set; } = "";

    /// <summary>Pictures put on the texture since the start.</summary>
    public long framesShown { get; private set; }

    /// <summary>The run decoding now (null while closed).</summary>
    public IVideoSession? session => _session;

    public bool hasVideo => _session is not null && _pictured;
    /// <summary>
    /// With the last picture at 10.0 seconds, this turns true at 11.5. Before the first picture the
    /// player is buffering, not stalled.
    /// </summary>
    public bool isStalled => hasVideo && host.time.unscaledTime - _lastPictureAt >= StallSeconds;
    public bool isBuffering => _session is not null && !_pictured;
    public bool isMuted => _muted;
    public float volume => _volume;
    public Texture? texture => hasVideo ? _texture : null;

    public bool OpenVideo(string path)
    {
        if (_session is not null) Close(tell: true);
        videoPath = path ?? "";
        var decoder = host.video;
        if (!decoder.available)
        {
            if (!ToldNoDecoder.value)
            {
                ToldNoDecoder.value = true;
                host.log.Warning($"StreamPlayer :: no video: {decoder.unavailableReason}; the TV area shows its pictures instead");
            }
            Raise(StreamEvent.Error, StreamError.NoDecoder);
            return false;
        }
        // The sound stream comes first because the request carries it, and ApplySound gives it the
        // current mute and volume before decoding starts.
        _audio = host.audio.OpenStream(SampleRate, Channels);
        ApplySound();
        _session = decoder.Open(new VideoRequest { source = videoPath, width = width, height = height, audio = _audio });
        _lastPictureAt = host.time.unscaledTime;
        Raise(StreamEvent.Opening, StreamError.None);
        return true;
    }

    public void CloseVideo() => Close(tell: true);

    public void MuteAudio(bool mute)
    {
        if (_muted == mute) return;
        _muted = mute;
        ApplySound();
    }

    public void SetVolume(float volume)
    {
        // NaN and the infinities become silence, since Clamp would let NaN through; 1.7 becomes 1.
        _volume = float.IsFinite(volume) ? Math.Clamp(volume, 0f, 1f) : 0f;
        ApplySound();
    }

    protected override void Update()
    {
        if (_session is not { } s) return;
        // A waiting picture goes before the end check, so a run that has already ended still shows
        // its last one. The frame is released only after Show has used its pixels.
        if (s.frames.TakeNewest() is { } frame)
        {
            Show(frame);
            frame.Release();
            return;
        }
        if (s.state is VideoState.Ended or VideoState.Failed)
        {
            Finished(s);
            return;
        }
        if (_pictured && !_stalled && isStalled)
        {
            _stalled = true;
            Raise(StreamEvent.Stalled, StreamError.None);
        }
    }

    protected override void OnDestroy() => Close(tell: false);

    private void Show(VideoFrame frame)
    {
        // The texture is kept while the size stays the same; another size needs a new one, and the
        // old is released first.
        if (_texture is { } t && t.width == frame.width && t.height == frame.height) host.textures.Update(t, frame.pixels);
        else
        {
            ReleaseTexture();
            _texture = host.textures.FromPixels(frame.width, frame.height, frame.pixels);
            _texture.name = "stream";
        }
        framesShown++;
        _lastPictureAt = host.time.unscaledTime;
        if (!_pictured)
        {
            // Set before the events, so that their listeners already find hasVideo true.
            _pictured = true;
            Raise(StreamEvent.FirstFrameReady, StreamError.None);
            Raise(StreamEvent.Started, StreamError.None);
        }
        else if (_stalled)
        {
            _stalled = false;
            Raise(StreamEvent.Unstalled, StreamError.None);
        }
    }

    private void Finished(IVideoSession s)
    {
        var failed = s.state == VideoState.Failed;
        // Read before Close clears it: a failure after pictures is DecodeFailed, one before any is
        // LoadFailed.
        var hadPictures = _pictured;
        if (failed) host.log.Warning($"StreamPlayer :: the video {videoPath} stopped: {s.error}");
        // Closes without a Closing event and before telling the end, so a listener can open the
        // next video straight from the event.
        Close(tell: false);
        if (failed) Raise(StreamEvent.Error, hadPictures ? StreamError.DecodeFailed : StreamError.LoadFailed);
        else Raise(StreamEvent.FinishedPlaying, StreamError.None);
    }

    private void Close(bool tell)
    {
        if (_session is null) return;
        // Told while the session and texture still exist; listeners see the state from before the
        // close.
        if (tell) Raise(StreamEvent.Closing, StreamError.None);
        _session.Dispose();
        _session = null;
        _audio?.Dispose();
        _audio = null;
        ReleaseTexture();
        _pictured = false;
        _stalled = false;
    }

    private void ReleaseTexture()
    {
        if (_texture is null) return;
        host.textures.Release(_texture);
        _texture = null;
    }

    private void ApplySound()
    {
        // Muting leaves _volume alone, so unmuting brings the earlier loudness back.
        if (_audio is not null) _audio.volume = _muted ? 0f : _volume;
    }

    private void Raise(StreamEvent e, StreamError code) => events?.Invoke(e, code);
}
