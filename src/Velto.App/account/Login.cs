using Velto.App.Core;
using Velto.Engine;

namespace Velto.App.Account;

/// <summary>
/// The login screen of the start scene. The start sequence hands it the session manager and
/// calls <see cref="Init"/> once the jurisdiction parameters are in.
/// </summary>
public class Login : Component
{
    /// <summary>Given by the start sequence before <see cref="Init"/>.</summary>
    public SessionManager sessionManager = null!;
    /// <summary>The panel with the e-mail and password inputs and the two buttons.</summary>
    public GameObject? loginPanel;
    public InputField? userNameInput;
    public InputField? passwordInput;
    public Button? loginButton;
    public Button? registrationButton;
    /// <summary>The status line of the screen.</summary>
    public Label? LoginMessageText;
    public string deviceID = "";
    public string userName = "";
    public string password = "";

    /// <summary>How many times the start sequence has opened the screen.</summary>
    public int initCount { get; private set; }

    /// <summary>Opens the login panel with what the session remembers.</summary>
    public void Init()
    {
        initCount++;
        loginPanel?.SetActive(true);
        LoadData();
    }

    /// <summary>Takes the saved device identifier, and the saved login and password when both are there.</summary>
    public void LoadData()
    {
        var session = sessionManager.sessionData;
        if (!string.IsNullOrEmpty(session.deviceID)) deviceID = session.deviceID;
        var savedLogin = session.login;
        var savedPassword = session.password;
        if (string.IsNullOrEmpty(savedLogin) || string.IsNullOrEmpty(savedPassword)) return;
        if (userNameInput is not null) userNameInput.text = savedLogin;
        if (passwordInput is not null) passwordInput.text = savedPassword;
    }
}
