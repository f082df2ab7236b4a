namespace Velto.App.Settings;

/// <summary>Where one outside service answers: scheme, host and port.</summary>
public class ServiceEndpoint
{
    public string Scheme { get; set; } = "http";
    public string Host { get; set; } = "127.0.0.1";
    public int Port { get; set; }

    public ServiceEndpoint() { }

    public ServiceEndpoint(int port) => Port = port;

    /// <summary>"scheme://host:port" without a trailing slash.</summary>
    public string BaseUrl => $"{Scheme}://{Host}:{Port}";

    /// <summary>The scheme as the tournament fields hold it ("http://").</summary>
    public string SchemePrefix => Scheme + "://";

    /// <summary>Points this endpoint at a running service.</summary>
    public void PointAt(Uri address)
    {
        Scheme = address.Scheme;
        Host = address.Host;
        Port = address.Port;
    }

    public override string ToString() => BaseUrl;
}
