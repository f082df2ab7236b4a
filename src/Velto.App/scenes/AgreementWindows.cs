using System.Numerics;
using Velto.App.Art;
using Velto.App.Layout;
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
    private static readonly Vector2 WindowSize = new(900, 600);

    /// <summary>The agreement window under <paramref name="parent"/> (a canvas), hidden until asked.</summary>
    public static UserAgreement BuildUserAgreement(Transform parent, string promoURL)
    {
        var holder = UI.Create("UserAgreement", parent);
        holder.Rect().Stretch();
        var (window, panel) = Window(holder.transform, "Rules of this tournament");
        var (scroll, text) = TextView(panel.transform);
        var row = DialogButtons.Row(panel.transform, 480);
        var decline = UI.Button(row, "DECLINE", "DeclineButton", Palette.PanelBorder);
        var accept = UI.Button(row, "ACCEPT", "AcceptButton", Palette.Primary);

        var agreement = holder.AddComponent<UserAgreement>();
        agreement.window = window;
        agreement.content = scroll;
        agreement.scrollbar = scroll.verticalScrollbar!;
        agreement.agreementText = text;
        agreement.declineButton = decline;
        agreement.acceptButton = accept;
        window.GetComponent<FocusScope>()!.cancelButton = decline;
        agreement.promoURL = promoURL;
        return agreement;
    }

    /// <summary>The privacy and terms viewer under <paramref name="parent"/>; <paramref name="toggle"/> opens and closes it.</summary>
    public static ViewRulesContoller BuildRulesViewer(Transform parent, string promoURL, out Button toggle)
    {
        var holder = UI.Create("ViewRules", parent);
        holder.Rect().Stretch();
        var (window, panel) = Window(holder.transform, "Privacy and terms");
        var (scroll, text) = TextView(panel.transform);
        var row = DialogButtons.Row(panel.transform, 760);
        var privacy = UI.Button(row, "Privacy", "PrivacyButton", Palette.Secondary);
        var terms = UI.Button(row, "Terms", "TermsButton", Palette.Secondary);
        var close = UI.Button(row, "Close", "CloseButton", Palette.PanelBorder);

        var viewer = holder.AddComponent<ViewRulesContoller>();
        viewer.window = window;
        viewer.ScrollRect = scroll;
        viewer.agreementText = text;
        viewer.promoURL = promoURL;
        window.GetComponent<FocusScope>()!.cancelButton = close;
        viewer.privacyTab = privacy;
        viewer.termsTab = terms;
        privacy.onClick.AddListener(viewer.PrivacyPolicy);
        terms.onClick.AddListener(viewer.TOS);
        close.onClick.AddListener(viewer.ToggleView);

        toggle = UI.Button(parent, "Privacy & terms", "ViewRulesButton", Palette.PanelRaised, new Vector2(200, 40));
        toggle.GetComponentInChildren<Label>()!.fontSize = 18f;
        var t = toggle.Rect();
        t.anchorMin = t.anchorMax = new Vector2(1, 0);
        t.pivot = new Vector2(1, 0);
        // On one line with the version text at the bottom of the start screen.
        t.anchoredPosition = new Vector2(-16, 22);
        toggle.onClick.AddListener(viewer.ToggleView);
        // The open window and its dimmed backdrop cover the button that opened it.
        holder.transform.SetAsLastSibling();
        return viewer;
    }

    private static (GameObject window, Image panel) Window(Transform holder, string title)
    {
        var backdrop = UI.Panel(holder, "Window", LoginScene.Backdrop, radius: 0, border: false);
        backdrop.Rect().anchoredPosition = OffScreen;
        backdrop.gameObject.AddComponent<FocusScope>();
        var panel = UI.Panel(backdrop.transform, "Panel", Palette.PanelRaised);
        var rt = panel.Rect();
        rt.anchorMin = rt.anchorMax = new Vector2(0.5f);
        rt.anchoredPosition = Vector2.Zero;
        var fit = panel.gameObject.AddComponent<WindowFit>();
        fit.size = WindowSize;
        fit.Fit();
        var heading = UI.Label(panel.transform, title, 32f, TextAnchor.MiddleCenter, Palette.Text, "Title");
        heading.bold = true;
        heading.Rect().Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -14), new Vector2(-40, 52));
        return (backdrop.gameObject, panel);
    }

    /// <summary>A scroll view between the title and the buttons whose content is one wrapped label that grows with its text.</summary>
    private static (ScrollRect scroll, Label text) TextView(Transform parent)
    {
        var frame = UI.Panel(parent, "Text", Palette.Panel, radius: 8);
        frame.Rect().Stretch(24, 100, 24, 76);
        var scroll = UI.ScrollView(frame.transform, "Scroll View");
        scroll.Rect().Stretch(12, 12, 8, 12);
        scroll.movementType = ScrollRect.MovementType.Clamped;
        var content = scroll.content!;
        var text = content.gameObject.AddComponent<Label>();
        text.fontSize = 18f;
        text.color = Palette.Text;
        text.alignment = TextAnchor.UpperLeft;
        text.enableWordWrapping = true;
        text.richText = true;
        var fit = content.gameObject.AddComponent<ContentSizeFitter>();
        fit.verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        return (scroll, text);
    }
}
