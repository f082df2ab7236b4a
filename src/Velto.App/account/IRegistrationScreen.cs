namespace Velto.App.Account;

/// <summary>What the league client tells the registration form when its registration ends.</summary>
public interface IRegistrationScreen
{
    /// <summary>
    /// The lines to show: the site's messages, or the one success line; none when the site could
    /// not be reached or gave no answer it could read.
    /// </summary>
    void KVXRegistrationComplete(bool success, List<string> messages);
}
