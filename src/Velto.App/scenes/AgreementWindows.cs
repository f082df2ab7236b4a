using System.Numerics;
using Velto.App.Start;
using Velto.Engine;

namespace Velto.App.Scenes;

/// <summary>
/// The two legal-text windows as scenes place them: the user agreement (the promo lobby asks for
/// it before a registration) and the privacy and terms viewer. The text scrolls with the mouse
/// wheel, by dragging and with the scrollbar.
/// </summary>
public static class AgreementWindows
{
    private static readonly Vector2 OffScreen = new(4000, 0);

    /// <summary>The agreement window under <paramref name="parent"/> (a canvas), hidden until asked.</summary>
    public static UserAgreement BuildUserAgreement(Transform parent, string promoURL)
    {
        var holder = UI.Create("UserAgreement", parent);
        holder.Rect().Stretch();
        var (window, panel) = Window(holder.transform, "Rules of this tournament", new Vector2(900, 600));
        var (scroll, text) = TextView(panel.transform, new Vector2(840, 400), new Vector2(0, 10));

        var decline = UI.Button(panel.transform, "DECLINE", "DeclineButton", UI.PanelBorder, new Vector2(240, 60));
        Place(decline, new Vector2(-140, -250));
        var accept = UI.Button(panel.transform, "ACCEPT", "AcceptButton", UI.PrimaryColor, new Vector2(240, 60));
        Place(accept, new Vector2(140, -250));

        var agreement = holder.AddComponent<UserAgreement>();
        agreement.window = window;
        agreement.content = scroll;
        agreement.scrollbar = scroll.verticalScrollbar!;
        agreement.agreementText = text;
        agreement.declineButton = decline;
        agreement.acceptButton = accept;
        agreement.promoURL = promoURL;
        return agreement;
    }

    /// <summary>The privacy and terms viewer under <paramref name="parent"/>; <paramref name="toggle"/> opens and closes it.</summary>
    public static ViewRulesContoller BuildRulesViewer(Transform parent, string promoURL, out Button toggle)
    {
        var holder = UI.Create("ViewRules", parent);
        holder.Rect().Stretch();
        var (window, panel) = Window(holder.transform, "Privacy and terms", new Vector2(900, 600));
        var (scroll, text) = TextView(panel.transform, new Vector2(840, 400), new Vector2(0, 10));

        var privacy = UI.Button(panel.transform, "Privacy policy", "PrivacyButton", UI.SecondaryColor, new Vector2(240, 56));
        Place(privacy, new Vector2(-260, -250));
        var terms = UI.Button(panel.transform, "Terms of service", "TermsButton", UI.SecondaryColor, new Vector2(240, 56));
        Place(terms, new Vector2(0, -250));
        var close = UI.Button(panel.transform, "Close", "CloseButton", UI.PanelBorder, new Vector2(240, 56));
        Place(close, new Vector2(260, -250));

        var viewer = holder.AddComponent<ViewRulesContoller>();
        viewer.window = window;
        viewer.ScrollRect = scroll;
        viewer.agreementText = text;
        viewer.promoURL = promoURL;
        privacy.onClick.AddListener(viewer.PrivacyPolicy);
        terms.onClick.AddListener(viewer.TOS);
        close.onClick.AddListener(viewer.ToggleView);

        toggle = UI.Button(parent, "Privacy & terms", "ViewRulesButton", UI.RaisedColor, new Vector2(220, 44));
        var t = toggle.Rect();
        t.anchorMin = t.anchorMax = new Vector2(1, 0);
        t.pivot = new Vector2(1, 0);
        t.anchoredPosition = new Vector2(-20, 20);
        toggle.onClick.AddListener(viewer.ToggleView);
        return viewer;
    }

    private static (GameObject window, Image panel) Window(Transform holder, string title, Vector2 size)
    {
        var backdrop = UI.Panel(holder, "Window", LoginScene.Backdrop, radius: 0, border: false);
        backdrop.Rect().anchoredPosition = OffScreen;
        var panel = UI.Panel(backdrop.transform, "Panel", UI.RaisedColor);
        Place(panel, Vector2.Zero, size);
        var heading = UI.Label(panel.transform, title, 32f, TextAnchor.MiddleCenter, UI.TextColor, "Title");
        heading.bold = true;
        Place(heading, new Vector2(0, size.Y / 2 - 40), new Vector2(size.X - 60, 50));
        return (backdrop.gameObject, panel);
    }

    /// <summary>A scroll view whose content is one wrapped label that grows with its text.</summary>
    private static (ScrollRect scroll, Label text) TextView(Transform parent, Vector2 size, Vector2 position)
    {
        var frame = UI.Panel(parent, "Text", UI.PanelColor, radius: 8);
        Place(frame, position, size);
        var scroll = UI.ScrollView(frame.transform, "Scroll View");
        scroll.Rect().Stretch(12, 12, 8, 12);
        scroll.movementType = ScrollRect.MovementType.Clamped;
        var content = scroll.content!;
        var text = content.gameObject.AddComponent<Label>();
        text.fontSize = 18f;
        text.color = UI.TextColor;
        text.alignment = TextAnchor.UpperLeft;
        text.enableWordWrapping = true;
        text.richText = true;
        var fit = content.gameObject.AddComponent<ContentSizeFitter>();
        fit.verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        return (scroll, text);
    }

    private static void Place(Component c, Vector2 position, Vector2 size)
    {
        var rt = c.Rect();
        rt.anchorMin = rt.anchorMax = new Vector2(0.5f);
        rt.sizeDelta = size;
        rt.anchoredPosition = position;
    }

    private static void Place(Component c, Vector2 position)
    {
        var rt = c.Rect();
        rt.anchorMin = rt.anchorMax = new Vector2(0.5f);
        rt.anchoredPosition = position;
    }
}
