using System.Numerics;
using Velto.App.Art;
using Velto.Engine;

namespace Velto.App.Start;

/// <summary>
/// The start scene's status line: a rounded pill with the spinner and "Starting…", or the version
/// check's message while it has one. It shows while the app starts, and goes when the login
/// panel or a warning takes over. The pill grows with its text and wraps it on narrow screens.
/// </summary>
public sealed class StatusPill : Component
{
    public Image? panel, shadow, spinner;
    public Label? starting, versionStatus;
    public GameObject? retryButton, loginPanel;
    public GameObject[] warnings = Array.Empty<GameObject>();

    private const float Height = 60, WrappedHeight = 96, SpinnerSpace = 76, Margin = 28, ScreenMargin = 24;

    protected override void LateUpdate()
    {
        var message = versionStatus is not null && versionStatus.gameObject.activeSelf && versionStatus.text.Length > 0;
        var startingUp = !(loginPanel?.activeSelf ?? false) && !warnings.Any(w => w.activeSelf);
        var show = message || startingUp;
        var turning = show && !(retryButton?.activeSelf ?? false);

        Show(panel, show);
        Show(shadow, show);
        Show(spinner, turning);
        Show(starting, show && !message);
        if (!show) return;

        var text = message ? versionStatus!.text : starting?.text ?? "";
        var left = turning ? SpinnerSpace : Margin;
        var canvasWidth = gameObject.GetComponentInParent<Canvas>()?.rootCanvas.rectTransform.rect.width ?? 1280f;
        var maxInner = canvasWidth - 2 * ScreenMargin - left - Margin;
        var textWidth = host.fonts.Measure(text, TypeScale.Button).X;
        var wraps = textWidth > maxInner;
        var inner = wraps ? maxInner : textWidth;
        var size = new Vector2(MathF.Ceiling(left + inner + Margin), wraps ? WrappedHeight : Height);
        var rt = this.Rect();
        if (rt.sizeDelta != size) rt.sizeDelta = size;

        var textRect = new Vector2((left - Margin) / 2f, 0);
        var textSize = new Vector2(-(left + Margin), 0);
        foreach (var label in new[] { starting, versionStatus })
        {
            if (label is null) continue;
            var lr = label.Rect();
            if (lr.anchoredPosition != textRect || lr.sizeDelta != textSize)
                lr.Set(Vector2.Zero, Vector2.One, new Vector2(0.5f), textRect, textSize);
        }
        var sr = spinner?.Rect();
        var spinnerAt = new Vector2(42, 0);
        if (sr is not null && sr.anchoredPosition != spinnerAt)
            sr.Set(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0.5f), spinnerAt, new Vector2(40, 40));
    }

    private static void Show(Component? c, bool on)
    {
        if (c is not null && c.gameObject.activeSelf != on) c.gameObject.SetActive(on);
    }
}
