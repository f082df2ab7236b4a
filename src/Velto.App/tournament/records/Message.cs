// Wire records of the tournament server. Field names are the server's JSON keys, in the server's order.
namespace VeltoTV;

/// <summary>The envelope every tournament reply starts with.</summary>
public class Message
{
    public string status = "";
    public string current_time = "";
    public string version = "";
}

public class ConnectResponse : Message
{
    public ConnectResponseData[]? answer;
}

public class GetTournamentListResponse : Message
{
    public GetTournamentListResponseData[]? answer;
}

public class TournamentUpdateResponse : Message
{
    public string command = "";
    public TournamentUpdateData[]? answer;
}

public class RoundPlayResponse : Message
{
    public RoundPlayResponseData[]? answer;
}

public class RoundStatusResponse : Message
{
    public RoundStatusResponseData[]? answer;
}

public class GameListResponse : Message
{
    public GameListResponseData[]? answer;
}

public class GameNameResponse : Message
{
    public GameNameResponseData[]? answer;
}

public class GameDefResponse : Message
{
    public GameDefResponseData[]? answer;
}

/// <summary>Registration reply; it has no envelope.</summary>
public class RegisterResponse
{
    public string status = "";
    public string message = "";
    public RegisterResponseData[]? answer;
}

/// <summary>The stock avatars; no envelope.</summary>
public class AvatarListResponse
{
    public AvatarData[]? default_avatars;
}
