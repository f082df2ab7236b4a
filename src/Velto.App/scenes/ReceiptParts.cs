/*
 * Assembles the receipt panel as a tree of UI objects and hands the live pieces (place label,
 * text, scroll view, the Older and Newer buttons) to a ReceiptPanel component, which supplies the
 * button actions. Build creates everything once, calls Lay for the orientation at that moment,
 * then switches the panel off and returns the component. Nothing here watches for a later turn of
 * the window, so Lay has to be called again for one.
 */
using System.Numerics;
using Velto.App.Art;
using Velto.App.Games;
using Velto.Engine;

namespace Velto.App.Scenes;

/// <summary>
/// Builds the round receipt panel "RoundReceipt": its title and place ("1 of 12"), the receipt's
/// text in a scroll view, and "Older", "Newer" and "Close" along the bottom. It starts hidden;
/// <see cref="Lay"/> centres it in landscape and gives it the window's width in portrait.
/// </summary>
public static class ReceiptParts
{
    public const string Title = "Round receipt";
    public const string OpenText = "Receipt";
    public const string OlderText = "Older";
    public const string NewerText = "Newer";
    public const float Width = 760f;
    public const float Height = 620f;

    /// <summary>
    /// Landscape pins both anchors to the centre, so the size is exactly Width by Height. Portrait
    /// stretches between anchors instead: the height is 82% of the parent's (0.13 to 0.95) and the
    /// width is the parent's less 24, which leaves 12 units at each side.
    /// </summary>
    public static void Lay(RectTransform panel, bool portrait)
    {
        // In portrait it stays clear of the chat bar along the bottom.
        if (portrait) panel.Set(new Vector2(0, 0.13f), new Vector2(1, 0.95f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(-24, 0));
        else panel.Set(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(Width, Height));
    }

    public static ReceiptPanel Build(Transform parent)
    {
        var panel = UI.Panel(parent, "RoundReceipt", Palette.Panel, Palette.CornerRadius);
        panel.borderColor = Palette.Gold;
        panel.borderWidth = 2;
        Lay(panel.Rect(), Screen.orientation == ScreenOrientation.Portrait);
        var receipt = panel.gameObject.AddComponent<ReceiptPanel>();

        var title = UI.Label(panel.transform, Title, TypeScale.Title, TextAnchor.MiddleLeft, Palette.Gold, "Title");
        title.bold = true;
        title.Rect().Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, 1), new Vector2(24, -12), new Vector2(-150, 48));
        var place = UI.Label(panel.transform, "", TypeScale.Body, TextAnchor.MiddleRight, Palette.TextSecondary, "Place");
        place.Rect().Set(new Vector2(1, 1), new Vector2(1, 1), new Vector2(1, 1), new Vector2(-24, -12), new Vector2(120, 48));
        receipt.place = place;

        var frame = UI.Panel(panel.transform, "Text", Palette.PanelRaised, radius: 8);
        // The title row and the button row each reach 60 units in from their edge (12 of margin
        // and 48 of height), so the 84 and 68 insets keep the text clear of both.
        frame.Rect().Stretch(16, 84, 16, 68);
        var scroll = UI.ScrollView(frame.transform, "ReceiptScroll");
        scroll.Rect().Stretch(12, 8, 8, 8);
        scroll.movementType = ScrollRect.MovementType.Clamped;
        var content = scroll.content!;
        var text = content.gameObject.AddComponent<Label>();
        text.fontSize = TypeScale.Body;
        text.color = Palette.Text;
        text.alignment = TextAnchor.UpperLeft;
        text.enableWordWrapping = true;
        text.richText = true;
        // The label sits on the scroll content itself, so fitting that object's height to the text
        // is what gives a long receipt something to scroll.
        content.gameObject.AddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        receipt.text = text;
        receipt.scroll = scroll;

        var buttons = UI.Create("Buttons", panel.transform);
        // In landscape the row is 760 - 32 = 728 wide; less two gaps of 12, three equal buttons
        // get about 235 each.
        buttons.Rect().Set(new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(0, 12), new Vector2(-32, 48));
        var row = buttons.AddComponent<HorizontalLayoutGroup>();
        row.spacing = 12f;
        row.childControlWidth = true;
        row.childForceExpandWidth = true;
        receipt.olderButton = Button(buttons.transform, OlderText, "OlderReceiptButton", Palette.Secondary, receipt.ShowOlder);
        receipt.newerButton = Button(buttons.transform, NewerText, "NewerReceiptButton", Palette.Secondary, receipt.ShowNewer);
        var close = Button(buttons.transform, GameFrameParts.CloseText, "CloseReceiptButton", Palette.PanelRaised, receipt.Close);
        panel.gameObject.AddComponent<FocusScope>().cancelButton = close;
        // Hidden last, when the children and listeners are in place.
        panel.gameObject.SetActive(false);
        return receipt;
    }

    /// <summary>
    /// The 160 by 48 size is only a start: the row's layout group controls the width.
    /// </summary>
    private static Button Button(Transform parent, string text, string name, Color colour, Action press)
    {
        var button = UI.Button(parent, text, name, colour, new Vector2(160, 48));
        button.GetComponentInChildren<Label>()!.fontSize = TypeScale.Body;
        button.onClick.AddListener(press);
        return button;
    }
}
