/*
 * Adds the account services and windows to a login screen that already exists. Wire creates the
 * league client and the realtime session manager, stores them in the Login it is given, and then
 * has the two private builders make the agreement window and the ineligible warning and store
 * those there as well. Login therefore holds the references, and the code here only constructs and
 * connects. The login panel and its message label must be ready before the call, because Wire
 * reads both. The registration form comes last and needs the league client.
 */
using System.Numerics;
using Velto.App.Account;
using Velto.App.Art;
using Velto.App.Core;
using Velto.App.Layout;
using Velto.App.Realtime;
using Velto.App.Settings;
using Velto.App.Start;
using Velto.Engine;

namespace Velto.App.Scenes;

/// <summary>
/// The account side of the start scene: the league website client and the realtime session
/// manager (both kept across scene loads), the identity service, and the login screen's
/// agreement window and ineligible warning, wired to the login screen.
/// </summary>
public static class LoginAccountParts
{
    public const string AgreementText =
        "VELTOTV PLAYER AGREEMENT\n\n" +
        "1. Play is free. No purchase is necessary to enter or win a tournament.\n\n" +
        "2. You must be of legal age in your state and be inside the venue's state while you play.\n\n" +
        "3. One account per player. Points, prizes and standings belong to the account that earned them.\n\n" +
        "4. Be kind in the public chat. Lines with banned words or phrases are hidden from everyone.\n\n" +
        "5. The venue may end a tournament early, change its schedule or reset the standings.\n\n" +
        "6. Your league profile (screen name and avatar) is shown to other players in the venue.\n\n" +
        "Scroll to the end to accept.";

    public const string ResetTitle = "Reset your password";
    /// <summary>
    /// Ends in a colon because the address is passed to the notice separately.
    /// </summary>
    public const string ResetText = "No browser could be opened here. To choose a new password, open this address in a browser on your phone or computer:";

    public static void Wire(Transform root, Login login, JurisdictionManager jurisdiction, Transform? spinningLogo, HelpNotice notice)
    {
        var settings = VeltoSettings.Current;

        var kvxObject = new GameObject(KVXClient.ObjectName);
        var kvx = kvxObject.AddComponent<KVXClient>();
        // The client outlives this scene, so it carries its own request layer.
        kvx.coreComms = kvxObject.AddComponent<CoreComms>();
        kvx.URL = settings.League.BaseUrl;
        kvx.passwordResetPath = settings.League.BaseUrl + "/Accounts/ResetPassword/RequestReset";
        kvx.avatarCacheURL = settings.Avatars.BaseUrl;
        kvx.debugText = login.LoginMessageText;
        // The button is found by the name LoginScene gives it. If the panel, the button or its
        // component is missing, the chain stops at null and no listener is added, without an
        // error, so renaming the button would silently disconnect it.
        login.loginPanel?.transform.Find("ForgotPasswordButton")?.gameObject.GetComponent<Button>()?.onClick.AddListener(() =>
        {
            // A false result means the reset page was not opened, so its address is shown for use
            // on another device.
            if (!kvx.ForgotPassword()) notice.Show(ResetTitle, ResetText, kvx.passwordResetPath);
        });

        var realtime = new GameObject(RealtimeSessionManager.ObjectName).AddComponent<RealtimeSessionManager>();
        realtime.salt = settings.Realtime.Salt;

        login.kvxClient = kvx;
        login.realtimeSessionManager = realtime;
        login.jurisdictionManager = jurisdiction;
        // Added to the login's own object, so the two share one lifetime.
        login.IdService = login.gameObject.AddComponent<IDservice>();
        login.veltoIcon = spinningLogo;
        login.mainScene = Scenes.Lobby;

        BuildAgreement(root, login);
        BuildIneligibleWarning(root, login);

        // The registration form opens over the login screen, which rests while it is open.
        var register = RegistrationForm.Build(kvx, root.gameObject.AddComponent<CanvasGroup>());
        login.registrationButton?.onClick.AddListener(register.ShowRegistration);
    }

    /// <summary>The agreement window: its text scrolls, and the accept button shows once the end is reached.</summary>
    private static void BuildAgreement(Transform root, Login login)
    {
        var window = UI.Panel(root, "UserAgreement", Palette.PanelRaised);
        Place(window, Vector2.Zero, new Vector2(680, 520));
        var title = UI.Label(window.transform, "Player agreement", TypeScale.Title, TextAnchor.MiddleCenter, Palette.Text, "Title");
        title.bold = true;
        Place(title, new Vector2(0, 220), new Vector2(620, 50));
        var view = UI.ScrollView(window.transform, "AgreementScroll");
        view.Rect().Set(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), new Vector2(0, 10), new Vector2(620, 330));
        var text = UI.Label(view.content!, AgreementText, TypeScale.Body, TextAnchor.UpperLeft, Palette.TextSecondary, "AgreementText");
        text.Rect().Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), Vector2.Zero, new Vector2(0, 0));
        // The content is 560 tall in a view of 330, which leaves 230 units to scroll. The height
        // is fixed here and not measured from the text, so a longer or shorter agreement means
        // revisiting it.
        view.content!.sizeDelta = new Vector2(0, 560);
        // Replaces the zero size set above. The anchors span the content's full width, so -24
        // makes the text 24 units narrower than the content, 12 on each side, and its height has
        // to match the content's.
        text.Rect().sizeDelta = new Vector2(-24, 560);
        var accept = UI.Button(window.transform, "ACCEPT", "AcceptAgreementButton", Palette.Primary, new Vector2(240, 60));
        Place(accept, new Vector2(0, -210));
        login.userAgreement = window.gameObject;
        // The scrollbar gives Login the reading position. Nothing in this method hides or shows
        // the accept button.
        login.userAgreementScrollbar = view.verticalScrollbar;
        login.acceptAgreementButton = accept;
        // Switched off once its parts are built and handed over, so the window starts hidden.
        window.gameObject.SetActive(false);
    }

    private static void BuildIneligibleWarning(Transform root, Login login)
    {
        var warning = UI.Panel(root, "IneligibleWarning", Palette.PanelRaised);
        // Unlike the agreement window, this one stays active and waits 4000 units to the right of
        // the centre.
        Place(warning, new Vector2(4000, 0), new Vector2(620, 300));
        warning.borderColor = Palette.Warning;
        warning.borderWidth = 2;
        var title = UI.Label(warning.transform, "Identity not verified", TypeScale.Title, TextAnchor.MiddleCenter, Palette.Warning, "Title");
        title.bold = true;
        Place(title, new Vector2(0, 95), new Vector2(560, 50));
        var body = UI.Label(warning.transform, "We could not verify your identity. You can keep playing the free tournaments.", TypeScale.Button, TextAnchor.MiddleCenter, Palette.Text, "Text");
        Place(body, new Vector2(0, 10), new Vector2(560, 100));
        var ok = UI.Button(warning.transform, "CONTINUE", "IneligibleButton", Palette.Primary, new Vector2(240, 60));
        Place(ok, new Vector2(0, -95));
        login.ineligibleWarning = warning.gameObject;
        login.ineligibleWarningButton = ok;
    }

    /// <summary>
    /// Puts both anchors at the parent's centre, so the position is an offset from there and the
    /// size delta is the real size. Without a size the element keeps the one it was built with, as
    /// the accept button keeps its 240 by 60. The pivot is left as it is.
    /// </summary>
    private static void Place(Component c, Vector2 position, Vector2? size = null)
    {
        var rt = c.Rect();
        rt.anchorMin = rt.anchorMax = new Vector2(0.5f);
        if (size is { } s) rt.sizeDelta = s;
        rt.anchoredPosition = position;
    }
}
