namespace Velto.App.Account;

/// <summary>Why the last login of the league client or the realtime session manager failed.</summary>
public enum LoginFailure
{
    None,
    /// <summary>No reply came from the league website.</summary>
    LeagueUnreachable,
    /// <summary>The league website refused the e-mail and password (its own messages are on screen).</summary>
    LeagueRefused,
    /// <summary>The league website accepted the login but its profile page was not the player's.</summary>
    LeagueNotKept,
    /// <summary>The league website answered with something that is not its login reply or pages.</summary>
    LeagueError,
    ChatUnreachable,
    ChatRefused,
    /// <summary>The chat server answered with an error of its own or a reply its client cannot read.</summary>
    ChatError,
}

public static class LoginFailureText
{
    /// <summary>What the login screen says for a failure; empty for none.</summary>
    public static string Of(LoginFailure failure) => failure switch
    {
        LoginFailure.LeagueUnreachable => "The league website cannot be reached. Check the connection and try again.",
        LoginFailure.LeagueRefused => "The league website refused the login. Check the email and password.",
        LoginFailure.LeagueNotKept => "The league website did not keep you logged in. Please try again.",
        LoginFailure.LeagueError => "The league website answered with an error. Try again in a moment.",
        LoginFailure.ChatUnreachable => "The chat server cannot be reached. Check the connection and try again.",
        LoginFailure.ChatRefused => "The chat server refused the login.",
        LoginFailure.ChatError => "The chat server answered with an error. Try again in a moment.",
        _ => "",
    };
}
