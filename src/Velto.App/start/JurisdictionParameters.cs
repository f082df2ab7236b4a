namespace Velto.App.Start;

/// <summary>The promo host's jurisdiction parameters: the valid state, the tournament server and two switches.</summary>
public class JurisdictionParameters
{
    public string version = "";
    /// <summary>The state code in which play is allowed, as the reverse geocoder writes states.</summary>
    public string state = "";
    public string globalchat = "";
    public string server = "";
    public string port = "";
    /// <summary>Scheme prefix such as "https://".</summary>
    public string protocol = "";
    public bool bypassRealtime;
    public bool hideVeltoTV;
}
