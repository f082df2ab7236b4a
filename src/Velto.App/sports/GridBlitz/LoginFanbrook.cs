using Velto.App.Core;
using Velto.Engine;

namespace Velto.App.Sports;

/// <summary>
/// The squares login: e-mail and user name, remembered in the preference store. Opened from a web
/// address with a query, it takes the query's first value as the e-mail, the second as the user
/// name, and plays at once.
/// </summary>
public class LoginFanbrook : Component
{
    public const string MainScene = "SportsSquaresMain";

    public InputField? emailInput;
    public InputField? userNameInput;

    protected override void Start()
    {
        if (emailInput is not null) emailInput.text = PlayerPrefs.GetString(PreferenceKeys.SquaresEmail);
        if (userNameInput is not null) userNameInput.text = PlayerPrefs.GetString(PreferenceKeys.SquaresUsername);
        var values = QueryValues(Application.absoluteURL);
        if (values.Count < 2) return;
        if (emailInput is not null) emailInput.text = values[0];
        if (userNameInput is not null) userNameInput.text = values[1];
        PlayClicked();
    }

    /// <summary>The values of a web address's query, in order (percent- and plus-decoded).</summary>
    public static List<string> QueryValues(string? address)
    {
        var at = address?.IndexOf('?') ?? -1;
        if (at < 0) return [];
        var query = address![(at + 1)..];
        var hash = query.IndexOf('#');
        if (hash >= 0) query = query[..hash];
        return query.Split('&', StringSplitOptions.RemoveEmptyEntries)
            .Select(p => p.IndexOf('=') is var eq and >= 0 ? p[(eq + 1)..] : "")
            .Select(v => Uri.UnescapeDataString(v.Replace('+', ' ')))
            .ToList();
    }

    public void PlayClicked()
    {
        var email = emailInput?.text.Trim() ?? "";
        var userName = userNameInput?.text.Trim() ?? "";
        if (email.Length == 0 || userName.Length == 0) return;
        PlayerPrefs.SetString(PreferenceKeys.SquaresEmail, email);
        PlayerPrefs.SetString(PreferenceKeys.SquaresUsername, userName);
        SceneManager.LoadSceneAsync(MainScene);
    }
}
