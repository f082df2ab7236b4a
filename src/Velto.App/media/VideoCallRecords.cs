namespace Velto.App.Media;

#pragma warning disable IDE1006 // wire records: their names and members are the keys the video configuration service knows

/// <summary>The player query sent to the video configuration service.</summary>
public sealed class playerQuery
{
    public string email = "";
}

/// <summary>The video configuration's answer: the player's call channel when "ok".</summary>
public sealed class channelParameters
{
    public string status = "";
    public string answer = "";
}

/// <summary>A player as the host's list holds them.</summary>
public sealed class userData
{
    public string username = "";
    public string email = "";
    public int points;
    public string call_id = "";
    public string device_id = "";
    public int is_live;
}

/// <summary>The host's player list.</summary>
public sealed class channelUsersResponse
{
    public string server_time = "";
    public string status = "";
    public userData[] answer = [];
}

#pragma warning restore IDE1006
