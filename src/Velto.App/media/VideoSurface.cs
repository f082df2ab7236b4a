using Velto.Engine;

namespace Velto.App.Media;

/// <summary>
/// Shows one call user's video in the raw image on its object (or the first one under it): this device's camera (user 0) or
/// another user's, at most <see cref="frameRate"/> pictures a second, taken from the call engine.
/// Without a picture yet it shows nothing.
/// </summary>
public sealed class VideoSurface : Component
{
    public uint uid;
    public bool enable = true;
    public int frameRate = 30;
    public IVideoCallEngine? engine;

    private RawImage? _image;
    private Texture? _texture;
    private double _lastPicture = double.NegativeInfinity;

    /// <summary>Pictures shown since the surface was made.</summary>
    public long framesShown { get; private set; }

    public Texture? texture => _texture;

    public void SetForUser(uint user) => uid = user;

    public void SetEnable(bool on) => enable = on;

    public void SetGameFps(int fps) => frameRate = Math.Max(1, fps);

    protected override void Update()
    {
        _image ??= GetComponent<RawImage>() ?? GetComponentInChildren<RawImage>(includeInactive: true);
        if (!enable || engine is null || _image is null) return;
        var now = host.time.unscaledTime;
        if (now - _lastPicture < 1.0 / frameRate) return;
        if (engine.TakeVideoFrame(uid) is not { } frame) return;
        _lastPicture = now;
        try
        {
            if (_texture is { } t && t.width == frame.width && t.height == frame.height) host.textures.Update(t, frame.pixels);
            else
            {
                Release();
                _texture = host.textures.FromPixels(frame.width, frame.height, frame.pixels);
                _texture.name = uid == 0 ? "call-local" : $"call-{uid}";
            }
        }
        finally
        {
            frame.Release();
        }
        _image.texture = _texture;
        framesShown++;
    }

    protected override void OnDestroy() => Release();

    private void Release()
    {
        if (_texture is null) return;
        if (_image is not null && _image.texture == _texture) _image.texture = null;
        host.textures.Release(_texture);
        _texture = null;
    }
}
