using System.Numerics;
using Velto.App.Layout;
using Velto.Engine;

namespace Velto.App.Scenes;

/// <summary>
/// Places the start scene's pieces for the window's orientation (see <see cref="OrientationLayout"/>).
/// Panels designed for landscape are scaled to fit a portrait screen.
/// </summary>
public sealed class LoginLayout : OrientationLayout
{
    public RectTransform? logo, title, tagline, status, retry, loginPanel, glowA, glowB;
    public RectTransform[] warnings = Array.Empty<RectTransform>();
    protected override void Lay(bool portrait)
    {
        if (portrait)
        {
            Place(logo, 0, 330, 196, 170);
            Place(title, 0, 204, 520, 84);
            Place(tagline, 0, 148, 520, 36);
            Move(status, 0, 20);
            Move(retry, 0, -80);
            Move(loginPanel, 0, -110, 0.9f);
            Place(glowA, -200, 330, 720, 720);
            Place(glowB, 210, -360, 720, 720);
        }
        else
        {
            Place(logo, 0, 282, 138, 120);
            Place(title, 0, 180, 900, 84);
            Place(tagline, 0, 124, 900, 36);
            Move(status, 0, -20);
            Move(retry, 0, -90);
            Move(loginPanel, 0, -118, 1f);
            Place(glowA, -430, 200, 1000, 1000);
            Place(glowB, 450, -250, 1000, 1000);
        }
        // Warning windows are placed by their components; they only shrink to fit a narrow screen.
        foreach (var w in warnings) w.localScale = new Vector3(portrait ? 0.76f : 1f, portrait ? 0.76f : 1f, 1f);
    }

    private static void Place(RectTransform? rt, float x, float y, float width, float height)
    {
        var centre = new Vector2(0.5f);
        rt?.Set(centre, centre, centre, new Vector2(x, y), new Vector2(width, height));
    }

    private static void Move(RectTransform? rt, float x, float y, float scale = 1f)
    {
        if (rt is null) return;
        var centre = new Vector2(0.5f);
        rt.Set(centre, centre, centre, new Vector2(x, y), rt.sizeDelta);
        rt.localScale = new Vector3(scale, scale, 1f);
    }
}
