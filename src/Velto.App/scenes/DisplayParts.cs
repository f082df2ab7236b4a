/*
 * Builds and runs a small settings window for reduced motion and text size. DisplayParts.Build
 * lays out the controls, hands them to a DisplayPanel and returns it closed; OpenButton does the
 * same and adds a button that opens it. The panel keeps no copy of the settings: each press writes
 * to DisplayPreferences, and Show reads the stored values back into the controls. The references
 * must be assigned before the panel's Awake runs, because that is where the listeners are
 * attached.
 */
using System.Globalization;
using System.Numerics;
using Velto.App.Art;
using Velto.App.Layout;
using Velto.App.Settings;
using Velto.Engine;

namespace Velto.App.Scenes;

/// <summary>
/// The "Display" window, on a canvas of its own above the scene: the reduced-motion switch and the
/// text size from 75 % to 200 %, both kept in the preferences and applied at once. The login
/// screen, the lobby and the game menu each open it from a button of their own.
/// </summary>
public sealed class DisplayPanel : Component
{
    /// <summary>
    /// The backdrop object, not the canvas that carries this component, so closing the window
    /// leaves the component's own object active.
    /// </summary>
    public GameObject window = null!;
    public Toggle reducedMotion = null!;
    public Button smaller = null!, larger = null!, close = null!;
    public Label scaleText = null!;

    protected override void Awake()
    {
        reducedMotion.onValueChanged.AddListener(on => DisplayPreferences.SetReducedMotion(host, on));
        smaller.onClick.AddListener(() => Step(-1));
        larger.onClick.AddListener(() => Step(1));
        close.onClick.AddListener(Close);
    }

    public bool isOpen => window.activeSelf;

    public void Open()
    {
        // Refreshes before showing, since the preferences may have changed through another window
        // since this one was last open.
        Show();
        window.SetActive(true);
    }

    public void Close() => window.SetActive(false);

    private void Step(int steps)
    {
        // Steps is -1 or 1, so one press moves the stored percentage by one StepPercent. The
        // limits are kept by Show, which disables the button that would go past them.
        DisplayPreferences.SetScalePercent(host, DisplayPreferences.ScalePercent(host) + steps * DisplayPreferences.StepPercent);
        Show();
    }

    private void Show()
    {
        var percent = DisplayPreferences.ScalePercent(host);
        // Set without notifying, otherwise the refresh would fire the listener from Awake and
        // write the preference again.
        reducedMotion.SetIsOnWithoutNotify(DisplayPreferences.ReducedMotion(host));
        scaleText.text = DisplayParts.PercentText(percent);
        // Strict comparisons: at exactly MinPercent this button is disabled, and at exactly
        // MaxPercent the larger one is.
        smaller.interactable = percent > DisplayPreferences.MinPercent;
        larger.interactable = percent < DisplayPreferences.MaxPercent;
    }
}

public static class DisplayParts
{
    public const string OpenText = "Display";
    /// <summary>The opening button's caption where a header has little room (the lobby's list).</summary>
    public const string ShortText = "Aa";
    public const string Title = "Display";
    public const string ReducedMotionText = "Reduced motion";
    public const string ReducedMotionHint = "Symbols appear in place; nothing shakes, sways or rolls.";
    public const string ScaleCaption = "Text size";
    public const string SmallerText = "A−";
    public const string LargerText = "A+";
    public const string CloseText = "Close";
    public const int SortingOrder = 45;
    public static readonly Vector2 WindowSize = new(520, 340);

    /// <summary>
    /// The invariant culture keeps the digits the same under any system language: 125 gives "125
    /// %".
    /// </summary>
    public static string PercentText(int percent) => percent.ToString(CultureInfo.InvariantCulture) + " %";

    /// <summary>The window (closed) on its own canvas.</summary>
    public static DisplayPanel Build()
    {
        var canvas = UI.Canvas("DisplayCanvas", sortingOrder: SortingOrder);
        var units = canvas.gameObject.AddComponent<CanvasUnits>();
        units.canvas = canvas;
        units.Apply(Screen.orientation);
        var (backdrop, panel) = ModalWindow.Build(canvas.transform, WindowSize);
        var title = UI.Label(panel.transform, Title, TypeScale.Title, TextAnchor.MiddleCenter, Palette.Text, "Title");
        title.bold = true;
        title.Rect().Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -18), new Vector2(-40, 48));

        var motion = UI.Toggle(panel.transform, ReducedMotionText, name: "ReducedMotionToggle");
        motion.Rect().Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -78), new Vector2(-64, 44));
        var hint = UI.Label(panel.transform, ReducedMotionHint, TypeScale.Fine, TextAnchor.UpperLeft, Palette.TextSecondary, "ReducedMotionHint");
        // The hint is 44 narrower than the toggle and its centre sits 22 further right, so both
        // end at the same right edge while the hint starts 44 further in.
        hint.Rect().Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(22, -124), new Vector2(-108, 40));

        var row = UI.Create("ScaleRow", panel.transform);
        row.Rect().Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -172), new Vector2(-64, 56));
        var caption = UI.Label(row.transform, ScaleCaption, TypeScale.Button, TextAnchor.MiddleLeft, Palette.Text, "Caption");
        // The right inset of 262 clears the controls, measured from the row's right edge: larger
        // takes 0 to 64, the value 68 to 186, smaller 190 to 254, then a gap of 8.
        caption.Rect().Stretch(0, 0, 262, 0);
        var smaller = SizeButton(row.transform, SmallerText, "SmallerButton", -190);
        // Only a starting text; Show replaces it whenever the window opens.
        var value = UI.Label(row.transform, PercentText(DisplayPreferences.DefaultPercent), TypeScale.Button, TextAnchor.MiddleCenter, Palette.Text, "ScaleText");
        value.bold = true;
        value.Rect().Set(new Vector2(1, 0), new Vector2(1, 1), new Vector2(1, 0.5f), new Vector2(-68, 0), new Vector2(118, 0));
        var larger = SizeButton(row.transform, LargerText, "LargerButton", 0);

        var buttons = DialogButtons.Row(panel.transform, 200);
        var close = UI.Button(buttons, CloseText, "CloseDisplayButton", Palette.Secondary);
        backdrop.gameObject.AddComponent<FocusScope>().cancelButton = close;
        backdrop.gameObject.SetActive(false);

        // Added while inactive so the references are set before it wakes.
        canvas.gameObject.SetActive(false);
        var display = canvas.gameObject.AddComponent<DisplayPanel>();
        display.window = backdrop.gameObject;
        display.reducedMotion = motion;
        display.smaller = smaller;
        display.larger = larger;
        display.scaleText = value;
        display.close = close;
        // Awake runs now and attaches the listeners. The window stays closed because the backdrop
        // was switched off separately.
        canvas.gameObject.SetActive(true);
        return display;
    }

    /// <summary>A "Display" button under <paramref name="parent"/> (placed by the caller) that opens a new display window.</summary>
    public static Button OpenButton(Transform parent, Vector2 size, string caption = OpenText)
    {
        // Each call builds another canvas and window, so call it once per button.
        var display = Build();
        var open = UI.Button(parent, caption, "DisplayButton", Palette.PanelRaised, size);
        open.GetComponentInChildren<Label>()!.fontSize = TypeScale.Body;
        open.onClick.AddListener(display.Open);
        return open;
    }

    /// <summary>
    /// The right argument is the offset of the button's right edge from the row's: zero or
    /// negative.
    /// </summary>
    private static Button SizeButton(Transform row, string text, string name, float right)
    {
        var b = UI.Button(row, text, name, Palette.Secondary, new Vector2(64, 56));
        b.Rect().Set(new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(right, 0), new Vector2(64, 56));
        b.GetComponentInChildren<Label>()!.bold = true;
        return b;
    }
}
