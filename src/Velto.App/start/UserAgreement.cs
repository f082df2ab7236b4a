using System.Collections;
using System.Diagnostics.CodeAnalysis;
using Velto.App.Layout;
using Velto.Engine;

namespace Velto.App.Start;

/// <summary>
/// Shows the rules of a tournament session (or the default rules) and waits for the player to
/// accept or decline them. Every showing downloads the text again.
/// </summary>
public class UserAgreement : Component
{
    public const string ErrorText = "error";

    public Button declineButton = null!;
    public Button acceptButton = null!;
    public ScrollRect content = null!;
    public Scrollbar scrollbar = null!;
    public Label agreementText = null!;
    public GameObject window = null!;
    public bool userAccepted;
    public bool isWaiting;
    [SuppressMessage("Style", "IDE1006", Justification = "Named as the rest of the system knows it")]
    public string ButtonIdDecline = "decline";
    [SuppressMessage("Style", "IDE1006", Justification = "Named as the rest of the system knows it")]
    public string ButtonIdAccept = "accept";
    /// <summary>The promo host (setting), without the trailing slash.</summary>
    public string promoURL = "";

    protected override void Awake()
    {
        window.SetActive(false);
        ViewPlacement.ToOrigin(window);
        declineButton.onClick.AddListener(() => OnButtonClick(ButtonIdDecline));
        acceptButton.onClick.AddListener(() => OnButtonClick(ButtonIdAccept));
    }

    /// <summary>Loads the rules, shows the window, waits for the answer and gives it to <paramref name="callback"/>.</summary>
    public IEnumerator ShowAndWaitForResponse(string sessionName, Action<bool> callback)
    {
        yield return GetAndSetAgreementText(sessionName ?? "");
        window.SetActive(true);
        isWaiting = true;
        while (isWaiting) yield return null;

        callback(userAccepted);

        window.SetActive(false);
        agreementText.text = "";
        content.verticalNormalizedPosition = 1;
        Canvas.ForceUpdateCanvases();
    }

    /// <summary>Shows the accept button once the text has been scrolled to its end (1 is the top, 0 the bottom).</summary>
    public void ScrollbarCallback(float value)
    {
        if (value <= 0.01f) acceptButton.gameObject.SetActive(true);
    }

    public void OnButtonClick(string id)
    {
        Debug.Log(name + " :: OnButtonClick :: " + id);
        if (id == ButtonIdAccept) userAccepted = true;
        else if (id == ButtonIdDecline) userAccepted = false;
        else
        {
            Debug.Log("Unknown button clicked");
            userAccepted = false;
        }
        isWaiting = false;
    }

    private IEnumerator GetAndSetAgreementText(string sessionName)
    {
        if (sessionName.Length > 0)
        {
            var session = Http.Get(promoURL + "/promo/rules/" + UrlText.Segment(sessionName) + "/rules.txt");
            yield return session;
            if (session.isSuccess)
            {
                agreementText.text = session.text;
                yield break;
            }
            Debug.Log(name + " :: GetAndSetAgreementText :: error getting session's rules. Retrying with default");
        }
        var rules = Http.Get(promoURL + "/promo/rules/" + "rules.txt");
        yield return rules;
        if (rules.isSuccess)
        {
            agreementText.text = rules.text;
            yield break;
        }
        Debug.Log(name + " :: GetAndSetAgreementText :: error getting default session rules");
        agreementText.text = ErrorText;
    }
}
