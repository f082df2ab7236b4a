namespace Velto.App.Account;

/// <summary>What the league client tells the registration form when its registration ends.</summary>
public interface IRegistrationScreen
{
    /// <summary>The lines to show: the site's messages, or the one success line.</summary>
    void KVXRegistrationComplete(List<string> messages);
}
