/*
 * Builds the registration form over a small login canvas in a headless app and gives tests short
 * calls to fill, submit and inspect it. The constructor routes the registration address to a
 * replaceable reply, creates the client and form, and runs two frames; Show then opens the form.
 * Reads and changes of scene objects go through app.Do, and input helpers run a frame so that the
 * next check sees the result. The rig owns the app, so a test must dispose of it.
 */
using Velto.App.Account;
using Velto.App.Art;
using Velto.App.Core;
using Velto.App.Layout;
using Velto.App.Scenes;
using Velto.App.Tests.Core;
using Velto.Engine;

namespace Velto.App.Tests.Account;

/// <summary>
/// The registration form as the login scene builds it, over a stand-in login canvas, with the
/// league client posting to a scripted site.
/// </summary>
internal sealed class RegistrationRig : IDisposable
{
    public const string League = "http://league.test";
    /// <summary>
    /// The body of an accepted registration: a true status and no validation text.
    /// </summary>
    public const string Success = "{\"Status\":true,\"ValidationHTML\":\"\"}";

    public readonly TestApp app;
    public KVXRegister form = null!;
    public KVXClient kvx = null!;
    public CanvasGroup behind = null!;
    public InputField loginInput = null!;
    /// <summary>
    /// Answers each registration post. The route looks this field up on every request, so a test
    /// may replace it after the rig is built.
    /// </summary>
    public Func<HttpRequestData, FakeReply> reply = _ => Success;

    public RegistrationRig(int width = 1280, int height = 720)
    {
        // The window size is set before the form is built, so the first layout already uses the
        // requested shape.
        app = new TestApp();
        (app.headless.window.width, app.headless.window.height) = (width, height);
        app.http.Route(League + KVXClient.RegistrationPath, r => reply(r));
        app.host.Build(() =>
        {
            VeltoArt.Load(app.host);
            var login = UI.Canvas("Canvas");
            behind = login.gameObject.AddComponent<CanvasGroup>();
            loginInput = UI.InputField(login.transform, "E-mail", "UserNameInput");
            var kvxObject = new GameObject(KVXClient.ObjectName);
            kvx = kvxObject.AddComponent<KVXClient>();
            kvx.coreComms = kvxObject.AddComponent<CoreComms>();
            kvx.URL = League;
            form = RegistrationForm.Build(kvx, behind);
            return form;
        });
        app.RunFrames(2);
    }

    public bool open => app.Do(() => form.registrationContainer!.activeSelf);

    public void Show()
    {
        app.Do(form.ShowRegistration);
        app.RunFrames(2);
    }

    /// <summary>A form that passes every check: ten phone digits, a Sept birthday, Texas, Central time.</summary>
    public void FillGood()
    {
        app.Do(() =>
        {
            form.screenNameText!.text = "NewPlayer";
            form.firstNameText!.text = "Jo";
            form.middleNameText!.text = "Q";
            form.lastNameText!.text = "Li";
            form.emailText!.text = "jo@example.com";
            form.phoneText!.text = "6125550199";
            form.mailingAddressText!.text = "1 Main Street";
            form.cityText!.text = "Austin";
            form.zipText!.text = "73301";
            form.bdayDayText!.text = "7";
            form.bdayYearText!.text = "1990";
            // Entry 9 is September, so entry 0 is not a month.
            form.bdayMonthDropdown!.value = 9;
            // The state is found by its code and so does not depend on list order, unlike the
            // fixed positions used for the other dropdowns.
            form.stateDropdown!.value = form.states.FindIndex(s => s.code == "TX");
            form.timezoneDropdown!.value = 3;
            form.genderDropdown!.value = 1;
        });
    }

    /// <summary>
    /// Raises the button's click directly, whatever has the focus, then runs three frames so that
    /// the reply can be handled before the test looks.
    /// </summary>
    public void Submit()
    {
        app.Do(() => form.submitButton!.onClick.Invoke());
        app.RunFrames(3);
    }

    /// <summary>
    /// A fresh list on each read, holding the requests so far whose address ends in the
    /// registration path.
    /// </summary>
    public List<HttpRequestData> posts => app.http.requests.Where(r => r.url.EndsWith(KVXClient.RegistrationPath, StringComparison.Ordinal)).ToList();

    /// <summary>
    /// Gives an empty array while the message box is hidden, even if old text remains in it; blank
    /// lines are dropped.
    /// </summary>
    public string[] messageLines => app.Do(() =>
        form.messageContainer!.activeSelf ? form.messageText!.text.Split('\n', StringSplitOptions.RemoveEmptyEntries) : []);

    public bool Marked(InputField? input) => app.Do(() => input!.GetComponent<FieldOutline>()!.marked);

    /// <summary>
    /// Null when nothing is selected.
    /// </summary>
    public GameObject? focused => app.Do(() => EventSystem.current.currentSelectedGameObject);

    public void Dispose() => app.Dispose();

    /// <summary>Types text as the keyboard would, then runs a frame.</summary>
    public void Type(string text)
    {
        app.headless.input.Type(text);
        app.RunFrames(1);
    }

    /// <summary>Presses a key, then runs a frame.</summary>
    public void Press(Key key, bool shift = false, bool ctrl = false)
    {
        // The input takes ctrl before shift, the reverse of this method's parameters.
        app.headless.input.Press(key, ctrl, shift);
        app.RunFrames(1);
    }
}
