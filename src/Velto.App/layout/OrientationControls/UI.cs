/*
 * Toggles two canvas objects: Restart hides both, while Landscape and Portrait each activate their
 * own and deactivate the other; either field may be null.
 */
namespace OrientationControls;

/// <summary>Shows the portrait or the landscape canvas of a screen, whichever fits the orientation.</summary>
public class UI : Component
{
    public Orientation.Portrait? portrait;
    public Orientation.Landscape? landscape;

    public override void Restart()
    {
        landscape?.gameObject.SetActive(false);
        portrait?.gameObject.SetActive(false);
    }

    public override void Landscape()
    {
        // Acts only when a canvas is in the wrong state, so repeated calls toggle nothing; a null
        // canvas matches neither pattern.
        if (portrait is { gameObject.activeSelf: true } || landscape is { gameObject.activeSelf: false })
        {
            portrait?.gameObject.SetActive(false);
            landscape?.gameObject.SetActive(true);
        }
    }

    public override void Portrait()
    {
        if (landscape is { gameObject.activeSelf: true } || portrait is { gameObject.activeSelf: false })
        {
            landscape?.gameObject.SetActive(false);
            portrait?.gameObject.SetActive(true);
        }
    }
}
