using System.Collections;
using System.Diagnostics.CodeAnalysis;
using Velto.App.Art;
using Velto.App.Layout;
using Velto.Engine;

namespace Velto.App.Start;

/// <summary>
/// A read-only window with the privacy policy or the terms of service, loaded on request. Its two
/// tabs show which of the texts is open.
/// </summary>
public class ViewRulesContoller : Component
{
    public GameObject window = null!;
    [SuppressMessage("Style", "IDE1006", Justification = "Named as the rest of the system knows it")]
    public ScrollRect ScrollRect = null!;
    public Label agreementText = null!;
    /// <summary>The promo host (setting), without the trailing slash.</summary>
    public string promoURL = "";
    public Button? privacyTab;
    public Button? termsTab;

    /// <summary>The tab of the text shown.</summary>
    public Button? openTab { get; private set; }

    protected override void Awake()
    {
        window.SetActive(false);
        ViewPlacement.ToOrigin(window);
    }

    protected override void Start() => PrivacyPolicy();

    public void PrivacyPolicy() => StartRoutine(Load(promoURL + "/promo/get_privacy_policy.php", "privacy policy", privacyTab));

    public void TOS() => StartRoutine(Load(promoURL + "/promo/get_tos.php", "terms of service", termsTab));

    /// <summary>The open tab filled in the secondary colour, the other one outlined.</summary>
    private void ShowTab(Button? open)
    {
        openTab = open;
        foreach (var tab in new[] { privacyTab, termsTab })
        {
            if (tab?.targetGraphic is not Image face) continue;
            var isOpen = tab == open;
            face.color = isOpen ? Palette.Secondary : Palette.Panel;
            face.borderColor = isOpen ? Palette.Secondary : Palette.PanelBorder;
            face.borderWidth = isOpen ? 0 : 2;
        }
    }

    /// <summary>Opens the window when hidden and closes it when shown; either way the text starts at the top.</summary>
    public void ToggleView()
    {
        window.SetActive(!window.activeSelf);
        Reset();
    }

    public void Reset() => ScrollRect.verticalNormalizedPosition = 1;

    private IEnumerator Load(string url, string what, Button? tab)
    {
        var call = Http.Get(url);
        yield return call;
        if (call.isSuccess)
        {
            agreementText.text = call.text;
            ShowTab(tab);
        }
        else Debug.LogWarning($"{name} :: the {what} could not be loaded ({call.error ?? "HTTP " + call.status}); keeping the text shown");
    }
}
