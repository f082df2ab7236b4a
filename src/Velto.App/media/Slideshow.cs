using System.Collections;
using System.Diagnostics.CodeAnalysis;
using Velto.App.Media;
using Velto.App.Settings;
using Velto.Engine;

namespace VeltoTV;

/// <summary>
/// Fills the TV area with still pictures while the stream has none: reads the picture list from
/// the promo web host once, downloads the pictures every ten minutes and shows them in turn,
/// fifteen seconds each, as the default picture of the stream's display surfaces. It also shows
/// the stream's volume button only while the stream has video, and keeps the display's width and
/// the stream's orientation control in their normal state.
/// </summary>
public class Slideshow : Component
{
    public const string ListPath = "/slideshow/";
    public const string Separator = "<br>";

    public float slideInterval = 15f;
    public float slideshowStartDelay = 5f;
    public float imageURLCheckInterval = 10f;
    public float downloadInterval = 600f;
    public StreamDisplay? display;
    public StreamDisplay? landscapeDisplay;
    public string imageURLs = VeltoSettings.Current.Promo.BaseUrl + ListPath;
    public List<string> urls = new();
    public List<Texture> images = new();
    [SuppressMessage("Style", "IDE1006", Justification = "Named as the rest of the system knows it")]
    public List<Texture> _images = new();
    public bool streamOn = true;
    public Volume? volume;
    /// <summary>The stream's orientation control, kept following the orientation.</summary>
    public OrientationControls.Stream? streamScaling;
    public float displayOriginalScaleX = 1f;
    public bool defaultTextureOn = true;

    private int _index;
    private int _shown;

    protected override void Start()
    {
        if (display is not null) displayOriginalScaleX = display.transform.localScale.X;
        volume = host.FindObjectOfType<Volume>(includeInactive: true);
        streamScaling = host.FindObjectOfType<OrientationControls.Stream>(includeInactive: true);
        StartRoutine(ReadList());
        StartRoutine(RunSlides());
    }

    protected override void Update()
    {
        if (display?.player is not { } player) return;
        streamOn = player.hasVideo;
        if (volume is not null && volume.gameObject.activeSelf != streamOn) volume.gameObject.SetActive(streamOn);
        if (streamScaling is not null) streamScaling.IO = true;
        var scale = display.transform.localScale;
        if (scale.X != displayOriginalScaleX) display.transform.localScale = scale with { X = displayOriginalScaleX };
    }

    protected override void OnDestroy()
    {
        foreach (var t in images.Concat(_images).Distinct()) host.textures.Release(t);
        images.Clear();
        _images.Clear();
    }

    /// <summary>The picture list's addresses: the reply split at "&lt;br&gt;", empty pieces left out.</summary>
    public static List<string> ParseList(string reply) =>
        reply.Split(Separator, StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).ToList();

    private IEnumerator ReadList()
    {
        var list = Http.Get(imageURLs);
        yield return list;
        if (list.isSuccess) urls = ParseList(list.text);
        else Debug.LogWarning($"Slideshow :: the picture list could not be had from {imageURLs}: {list.error ?? $"status {list.status}"}");
        if (urls.Count > 0) StartRoutine(Download());
        yield return Wait.Seconds(imageURLCheckInterval);
    }

    private IEnumerator Download()
    {
        while (true)
        {
            _images = new List<Texture>();
            if (urls.Count == 0)
            {
                yield return Wait.Seconds(downloadInterval);
                continue;
            }
            foreach (var url in urls.ToArray())
            {
                var picture = Http.Get(url);
                yield return picture;
                if (!picture.isSuccess)
                {
                    Debug.LogWarning($"Slideshow :: picture {url} could not be had: {picture.error ?? $"status {picture.status}"}");
                    continue;
                }
                var texture = host.textures.FromImageBytes(picture.bytes);
                if (texture.valid) _images.Add(texture);
                else Debug.LogWarning($"Slideshow :: {url} is no picture that can be shown");
            }
            TakeNewPictures(_images);
            yield return Wait.Seconds(downloadInterval);
        }
    }

    /// <summary>
    /// The new pass's pictures replace the old ones at once, on screen too, and only then are the
    /// old ones released, so a display never draws a released picture. A pass that brought
    /// nothing keeps the pictures there are.
    /// </summary>
    private void TakeNewPictures(List<Texture> fresh)
    {
        if (fresh.Count == 0) return;
        var old = images;
        images = fresh.ToList();
        if (!defaultTextureOn) Show(Math.Min(_shown, images.Count - 1));
        foreach (var t in old) host.textures.Release(t);
    }

    private IEnumerator RunSlides()
    {
        yield return Wait.Seconds(slideshowStartDelay);
        while (images.Count == 0) yield return Wait.Seconds(slideshowStartDelay);
        defaultTextureOn = false;
        _index = 0;
        while (true)
        {
            if (_index >= images.Count) _index = 0;
            Show(_index);
            _index = (_index + 1) % images.Count;
            yield return Wait.Seconds(slideInterval);
        }
    }

    private void Show(int i)
    {
        _shown = i;
        var picture = images[i];
        if (display is not null) display.defaultTexture = picture;
        if (landscapeDisplay is not null) landscapeDisplay.defaultTexture = picture;
    }
}
