using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;
using Velto.App.Core;
using Velto.App.Layout;
using Velto.Engine;

namespace Velto.App.Account;

/// <summary>
/// The registration form of the login screen: collects what the league website asks of a new
/// player, checks it, and posts the site's registration form through the league client; the site
/// then mails an invitation to complete the account. Its second mode shows an existing league
/// profile for the player to confirm. The form stays open after a post, with the site's answer
/// in the message box, until the player closes it.
/// </summary>
public sealed class KVXRegister : Component, IRegistrationScreen
{
    public const string ScreenNameError = "The screen name must be between 3 and 10 characters long.";
    public const string FirstNameError = "First name must be at least 2 characters long.";
    public const string LastNameError = "Last name must be at least 2 characters long.";
    public const string EmailError = "The entered Email is invalid.";
    public const string PhoneError = "The entered phone number is invalid.";
    public const string AddressError = "Invalid Mailing Address.";
    public const string CityError = "Invalid City.";
    public const string ZipError = "Zip Code should be 5 digits.";
    /// <summary>Shown when the post got no answer that says anything (the client hands over no lines).</summary>
    public const string NoAnswerText = "The league website did not answer. Please try again.";

    public const string RegisterTitle = "Create your league account";
    public const string ConfirmTitle = "Confirm your league profile";
    public const string RegisterCaption = "REGISTER";
    public const string ConfirmCaption = "CONFIRM";
    public const string SendingCaption = "SENDING…";

    public const string DefaultDay = "1";
    public const string DefaultYear = "1981";

    // Ten digits in a row, as a phone number typed without the field's formatting.
    private static readonly Regex TenDigits = new(@"(\d{3})(\d{3})(\d{4})", RegexOptions.CultureInvariant, TimeSpan.FromSeconds(1));

    public KVXClient kvxClient = null!;
    public InputField? screenNameText, firstNameText, middleNameText, lastNameText, bdayDayText, bdayYearText,
        emailText, mailingAddressText, cityText, zipText;
    /// <summary>The phone input, formatted by its <see cref="PhoneNumberValidator"/>.</summary>
    public InputField? phoneText;
    public Dropdown? bdayMonthDropdown, stateDropdown, timezoneDropdown, genderDropdown;
    public Button? submitButton, cancelButton;
    /// <summary>The form, shown over the login screen.</summary>
    public GameObject? registrationContainer;
    /// <summary>The message box.</summary>
    public GameObject? messageContainer;
    public GameObject? window;
    public Label? messageText;
    public ScrollRect? scrollRect;

    /// <summary>The form's heading, which names the mode.</summary>
    public Label? titleText;
    /// <summary>The submit button's caption.</summary>
    public Label? submitText;
    /// <summary>Turns while the registration is on its way.</summary>
    public GameObject? waitingIndicator;
    public Color errorColor = Color.Red;
    public Color successColor = Color.Green;

    public string screenName = "", firstName = "", middleName = "", lastName = "", bdayMonthCode = "", bdayDay = "",
        bdayYear = "", birthday = "", phone = "", email = "", timeZoneCode = "", genderCode = "", address = "", city = "",
        stateCode = "", zip = "";

    public List<Choice> months = [], timeZones = [], genders = [], states = [];

    /// <summary>True from the post until the league client reports.</summary>
    public bool posting { get; private set; }
    /// <summary>True while the form shows a profile to confirm.</summary>
    public bool confirming { get; private set; }

    protected override void Awake()
    {
        // Laid out off-screen in the scene; brought to the middle, hidden.
        if (window is not null) ViewPlacement.ToOrigin(window);
        if (registrationContainer is not null)
        {
            ViewPlacement.ToOrigin(registrationContainer);
            registrationContainer.SetActive(false);
        }
        months = RegistrationChoices.Months();
        timeZones = RegistrationChoices.TimeZones();
        genders = RegistrationChoices.Genders();
        states = RegistrationChoices.States();
        Fill(bdayMonthDropdown, months);
        Fill(stateDropdown, states);
        Fill(timezoneDropdown, timeZones);
        Fill(genderDropdown, genders);
        // A field's mark for a failed check goes once the player changes it.
        foreach (var input in Inputs())
        {
            var field = input;
            field.onValueChanged.AddListener(_ => Mark(field, false));
        }
        bdayMonthDropdown?.SetValueWithoutNotify(0);
        bdayMonthDropdown?.RefreshShownValue();
        genderDropdown?.SetValueWithoutNotify(0);
        genderDropdown?.RefreshShownValue();
    }

    private static void Fill(Dropdown? dropdown, List<Choice> list)
    {
        if (dropdown is null) return;
        dropdown.ClearOptions();
        dropdown.AddOptions(list.Select(c => c.display));
    }

    /// <summary>Bound to the login screen's registration button: opens the empty form.</summary>
    public void ShowRegistration()
    {
        SetMode(confirm: false);
        Rebind(cancelButton, CloseRegistration);
        Rebind(submitButton, RegisterPressed);
        registrationContainer?.SetActive(true);
    }

    /// <summary>Shows a league profile for the player to confirm; <paramref name="callback"/> runs once confirmed.</summary>
    public void ShowVerification(KVXUserData userData, Action? callback)
    {
        SetMode(confirm: true);
        Set(screenNameText, userData.screenName);
        Set(firstNameText, userData.firstName);
        Set(middleNameText, userData.middleName);
        Set(lastNameText, userData.lastName);
        Set(bdayDayText, userData.birthday?.day ?? "");
        Set(bdayYearText, userData.birthday?.year ?? "");
        Set(phoneText, userData.phone);
        Set(emailText, userData.email);
        Set(mailingAddressText, userData.mailAddress);
        Set(cityText, userData.city);
        Set(zipText, userData.zipcode);
        Select(bdayMonthDropdown, months, userData.birthday?.month ?? "");
        Select(timezoneDropdown, timeZones, userData.timezone);
        Select(genderDropdown, genders, userData.genderCode);
        Select(stateDropdown, states, userData.state);
        Rebind(submitButton, () => UserAccepted(callback));
        registrationContainer?.SetActive(true);
    }

    /// <summary>The player confirmed the profile.</summary>
    public void UserAccepted(Action? callback)
    {
        CloseRegistration();
        callback?.Invoke();
    }

    private static void Set(InputField? input, string text)
    {
        if (input is not null) input.text = text ?? "";
    }

    private static void Select(Dropdown? dropdown, List<Choice> list, string code) =>
        dropdown?.SetValueWithoutNotify(RegistrationChoices.IndexOfCode(list, code));

    private static void Rebind(Button? button, Action action)
    {
        if (button is null) return;
        button.onClick.RemoveAllListeners();
        button.onClick.AddListener(action);
    }

    /// <summary>
    /// Registration or confirmation. A profile to confirm is shown as it is: what the form shows
    /// then is not sent anywhere, so its inputs take no typing.
    /// </summary>
    private void SetMode(bool confirm)
    {
        confirming = confirm;
        if (titleText is not null) titleText.text = confirm ? ConfirmTitle : RegisterTitle;
        cancelButton?.gameObject.SetActive(!confirm);
        foreach (var input in Inputs()) input.readOnly = confirm;
        foreach (var dropdown in Dropdowns()) dropdown.interactable = !confirm;
        // A registration sent before the form was last closed may still be on its way.
        ShowPosting(posting);
    }

    /// <summary>Checks every field, shows all failures at once, or posts the form.</summary>
    public void RegisterPressed()
    {
        if (posting) return;
        screenName = Text(screenNameText);
        firstName = Text(firstNameText);
        middleName = Text(middleNameText);
        lastName = Text(lastNameText);
        email = Text(emailText);
        phone = Text(phoneText);
        address = Text(mailingAddressText);
        city = Text(cityText);
        zip = Text(zipText);

        var errors = new StringBuilder();
        Check(screenName.Length is >= 3 and <= 10, screenNameText, ScreenNameError, errors);
        Check(firstName.Length >= 2, firstNameText, FirstNameError, errors);
        Check(lastName.Length >= 2, lastNameText, LastNameError, errors);
        Check(email.Contains('@'), emailText, EmailError, errors);
        var phonePasses = phone.Length >= 10;
        Check(phonePasses, phoneText, PhoneError, errors);
        Check(address.Length > 0, mailingAddressText, AddressError, errors);
        Check(city.Length > 0, cityText, CityError, errors);
        Check(zip.Length >= 5, zipText, ZipError, errors);

        bdayMonthCode = RegistrationChoices.CodeOf(months, Shown(bdayMonthDropdown));
        bdayDay = ReadsAsInteger(Text(bdayDayText)) ? Text(bdayDayText) : DefaultDay;
        bdayYear = ReadsAsInteger(Text(bdayYearText)) ? Text(bdayYearText) : DefaultYear;
        birthday = bdayDay + " " + bdayMonthCode + " " + bdayYear;
        if (phonePasses) phone = TenDigits.Replace(phone, "($1) $2-$3");
        stateCode = RegistrationChoices.CodeOf(states, Shown(stateDropdown));
        timeZoneCode = RegistrationChoices.CodeOf(timeZones, Shown(timezoneDropdown));
        genderCode = RegistrationChoices.CodeOf(genders, Shown(genderDropdown));

        if (errors.Length > 0)
        {
            ShowMessage(errors.ToString(), errorColor);
            return;
        }
        var form = new WebForm();
        form.AddField("RowVersion", "");
        form.AddField("UserId", "0");
        form.AddField("Login", screenName);
        form.AddField("FirstName", firstName);
        form.AddField("MiddleName", middleName);
        form.AddField("LastName", lastName);
        form.AddField("Phone", phone);
        form.AddField("Email", email);
        form.AddField("Inactive", "false");
        form.AddField("Birthday", birthday);
        form.AddField("GenderCode", genderCode);
        form.AddField("ScreenName", screenName);
        form.AddField("MailAddress", address);
        form.AddField("MailAddressCity", city);
        form.AddField("MailAddressStateCode", stateCode);
        form.AddField("MailAddressZipCode", zip);
        form.AddField("TimeZoneCode", timeZoneCode);

        ShowPosting(true);
        kvxClient.registion = this;
        kvxClient.username = email;
        kvxClient.Register(email, form, this);
    }

    private void Check(bool passes, InputField? input, string line, StringBuilder errors)
    {
        Mark(input, !passes);
        if (passes) return;
        Debug.Log($"{name} :: RegisterPressed :: {line}");
        errors.Append(line).Append('\n');
    }

    private static void Mark(InputField? input, bool wrong)
    {
        if (input?.GetComponent<FieldOutline>() is { } outline) outline.marked = wrong;
    }

    private static string Text(InputField? input) => input?.text ?? "";

    private static string Shown(Dropdown? dropdown) =>
        dropdown is { } d && d.value >= 0 && d.value < d.options.Count ? d.options[d.value].text : "";

    private static bool ReadsAsInteger(string text) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out _);

    /// <summary>Called by the league client when the post has ended: its lines replace the message box's text.</summary>
    public void KVXRegistrationComplete(bool success, List<string> messages)
    {
        ShowPosting(false);
        if (registrationContainer is { activeSelf: false })
        {
            Debug.Log($"{name} :: KVXRegistrationComplete :: the form was closed before the answer came ({messages.Count} lines)");
            return;
        }
        var text = new StringBuilder();
        foreach (var line in messages) text.Append(line).Append('\n');
        if (messages.Count == 0) text.Append(NoAnswerText).Append('\n');
        ShowMessage(text.ToString(), success ? successColor : errorColor);
    }

    private void ShowMessage(string text, Color color)
    {
        if (messageText is not null)
        {
            messageText.text = text;
            messageText.color = color;
        }
        messageContainer?.SetActive(true);
    }

    /// <summary>While the post is out the submit button waits, and says so.</summary>
    private void ShowPosting(bool on)
    {
        posting = on;
        if (submitButton is not null) submitButton.interactable = !on;
        if (submitText is not null) submitText.text = on ? SendingCaption : confirming ? ConfirmCaption : RegisterCaption;
        waitingIndicator?.SetActive(on);
    }

    /// <summary>Bound to the cancel button: empties and hides the form.</summary>
    public void CloseRegistration()
    {
        foreach (var input in Inputs()) input.text = "";
        foreach (var dropdown in Dropdowns()) dropdown.value = 0;
        screenName = firstName = middleName = lastName = bdayMonthCode = bdayDay = bdayYear = birthday = phone = email =
            timeZoneCode = genderCode = address = city = stateCode = zip = "";
        cancelButton?.onClick.RemoveAllListeners();
        submitButton?.onClick.RemoveAllListeners();
        foreach (var input in Inputs()) Mark(input, false);
        messageContainer?.SetActive(false);
        registrationContainer?.SetActive(false);
        if (scrollRect is not null) scrollRect.verticalNormalizedPosition = 1f;
    }

    private IEnumerable<InputField> Inputs() =>
        new[] { screenNameText, firstNameText, middleNameText, lastNameText, bdayDayText, bdayYearText, phoneText, emailText, mailingAddressText, cityText, zipText }
            .OfType<InputField>();

    private IEnumerable<Dropdown> Dropdowns() =>
        new[] { bdayMonthDropdown, stateDropdown, timezoneDropdown, genderDropdown }.OfType<Dropdown>();
}
