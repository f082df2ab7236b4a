namespace Velto.App.Account;

/// <summary>The reply of the league site's login and registration form handlers.</summary>
public class LoginResponse
{
    public int ReturnValue;
    public string ReturnCode = "";
    public string ReturnName = "";
    public string Data = "";
    /// <summary>True when the login (or registration) succeeded.</summary>
    public bool Status;
    /// <summary>An HTML list of the site's messages, one "&lt;li&gt;" per message.</summary>
    public string ValidationHTML = "";
    public string ValidationTitle = "";
    public string Redirect = "";
    public string WarningMessage = "";
}

/// <summary>The reply of the league site's rank query.</summary>
public class KVXResponse
{
    public string WarningMessage = "";
    public string Status = "";
    public int UserRanking;
    public int TotalPlayers;
}
