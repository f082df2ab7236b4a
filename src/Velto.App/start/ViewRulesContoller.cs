using System.Collections;
using System.Diagnostics.CodeAnalysis;
using Velto.App.Layout;
using Velto.Engine;

namespace Velto.App.Start;

/// <summary>A read-only window with the privacy policy or the terms of service, loaded on request.</summary>
public class ViewRulesContoller : Component
{
    public GameObject window = null!;
    [SuppressMessage("Style", "IDE1006", Justification = "Named as the rest of the system knows it")]
    public ScrollRect ScrollRect = null!;
    public Label agreementText = null!;
    /// <summary>The promo host (setting), without the trailing slash.</summary>
    public string promoURL = "";

    protected override void Awake()
    {
        window.SetActive(false);
        ViewPlacement.ToOrigin(window);
    }

    protected override void Start() => PrivacyPolicy();

    public void PrivacyPolicy() => StartRoutine(Load(promoURL + "/promo/get_privacy_policy.php", "privacy policy"));

    public void TOS() => StartRoutine(Load(promoURL + "/promo/get_tos.php", "terms of service"));

    /// <summary>Opens the window when hidden and closes it when shown; either way the text starts at the top.</summary>
    public void ToggleView()
    {
        window.SetActive(!window.activeSelf);
        Reset();
    }

    public void Reset() => ScrollRect.verticalNormalizedPosition = 1;

    private IEnumerator Load(string url, string what)
    {
        var call = Http.Get(url);
        yield return call;
        if (call.isSuccess) agreementText.text = call.text;
        else Debug.LogWarning($"{name} :: the {what} could not be loaded ({call.error ?? "HTTP " + call.status}); keeping the text shown");
    }
}
