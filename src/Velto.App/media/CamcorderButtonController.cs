using System.Numerics;
using Velto.Engine;

namespace Velto.App.Media;

/// <summary>
/// The camera button of video calls and its menu (object "VideoButtonController"). It lies over
/// the scene's TV area (or a TV-sized place in the screen's lower left without one), so the
/// button sits in the TV's lower left corner, and it shows the button's "on" picture while the
/// player's camera is in a call.
/// </summary>
public class CamcorderButtonController : Component
{
    public const string ObjectName = "VideoButtonController";
    public const float Inset = 10f;
    public static readonly Vector2 NoTvSize = new(320, 180);

    public GameObject? cameraMenuButton;
    public GameObject? menu;
    public Image? buttonImage;
    public Sprite? cameraOff;
    public Sprite? cameraOn;
    /// <summary>Whose camera state the button shows.</summary>
    public TestHome? home;
    public Canvas? canvas;

    private TvArea? _tv;
    private double _lookedForTv = double.NegativeInfinity;

    public bool cameraButtonShown => cameraMenuButton is { activeSelf: true };

    public void ShowCameraButton(bool show) => cameraMenuButton?.SetActive(show);

    public void ShowMenu(bool show) => menu?.SetActive(show);

    /// <summary>Bound to the menu's own button.</summary>
    public void ToggleMenu() => menu?.SetActive(!menu.activeSelf);

    protected override void LateUpdate()
    {
        if (buttonImage is not null && home is not null)
        {
            var sprite = home.videoEnabledByUser ? cameraOn : cameraOff;
            if (sprite is not null && buttonImage.sprite != sprite) buttonImage.sprite = sprite;
        }
        Follow();
    }

    /// <summary>Keeps the button on the TV area of whichever scene is loaded.</summary>
    private void Follow()
    {
        if (transform is not RectTransform rt || canvas is null) return;
        if (_tv is not { destroyed: false } && host.time.unscaledTime - _lookedForTv >= 1)
        {
            _lookedForTv = host.time.unscaledTime;
            _tv = host.FindObjectOfType<TvArea>();
        }
        var scale = canvas.scaleFactor;
        if (_tv is { destroyed: false } tv && tv.gameObject.activeInHierarchy && scale > 0)
        {
            var r = tv.Rect().GetScreenRect();
            var topLeft = new Vector2(0, 1);
            (rt.anchorMin, rt.anchorMax, rt.pivot) = (topLeft, topLeft, topLeft);
            rt.anchoredPosition = new Vector2(r.xMin / scale, -r.yMin / scale);
            rt.sizeDelta = new Vector2(r.width / scale, r.height / scale);
            return;
        }
        (rt.anchorMin, rt.anchorMax, rt.pivot) = (Vector2.Zero, Vector2.Zero, Vector2.Zero);
        rt.anchoredPosition = new Vector2(Inset, Inset);
        rt.sizeDelta = NoTvSize;
    }
}
