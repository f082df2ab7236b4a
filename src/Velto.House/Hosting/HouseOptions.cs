namespace Velto.House.Hosting;

/// <summary>The house's options, bound from the "House" configuration section.</summary>
public sealed class HouseOptions
{
    /// <summary>Address every listener binds to.</summary>
    public string BindAddress { get; set; } = "127.0.0.1";

    /// <summary>Port per service name; a missing entry takes the service's default, 0 a free port.</summary>
    public Dictionary<string, int> Ports { get; set; } = new(StringComparer.OrdinalIgnoreCase);

    /// <summary>When set, every service takes a free port (tests and the embedded house in parallel runs).</summary>
    public bool AnyFreePort { get; set; }

    /// <summary>Folder for data that survives a restart (accounts, history); empty keeps everything in memory.</summary>
    public string DataFolder { get; set; } = "";

    /// <summary>Service names not to start.</summary>
    public List<string> Disabled { get; set; } = new();

    /// <summary>Free-form options of the services, by service name then key.</summary>
    public Dictionary<string, Dictionary<string, string>> Service { get; set; } = new(StringComparer.OrdinalIgnoreCase);

    public string? Option(string service, string key) =>
        Service.TryGetValue(service, out var s) && s.TryGetValue(key, out var v) ? v : null;

    public int OptionInt(string service, string key, int fallback) =>
        int.TryParse(Option(service, key), System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var v) ? v : fallback;

    public double OptionDouble(string service, string key, double fallback) =>
        double.TryParse(Option(service, key), System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var v) ? v : fallback;

    public bool OptionBool(string service, string key, bool fallback) =>
        bool.TryParse(Option(service, key), out var v) ? v : fallback;

    public void Set(string service, string key, string value)
    {
        if (!Service.TryGetValue(service, out var s)) Service[service] = s = new(StringComparer.OrdinalIgnoreCase);
        s[key] = value;
    }
}
