namespace Velto.App.Realtime;

/// <summary>The content of one chat line on the realtime server: {"message":"TEXT"}.</summary>
public class RealtimeMessage
{
    public string message = "";
}

/// <summary>A tournament registration as stored on the realtime server (collection "tournaments").</summary>
public class RealtimeTournamentRegistration
{
    public string tournamentUsername = "";
    public string deviceId = "";
    public string email = "";
    public string tournamentId = "";
    public string sessionName = "";
    public string state = "";
    public string accuracy = "";
    public string latitude = "";
    public string longitude = "";
    public string installedVersion = "";
}
