using System.Text.RegularExpressions;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Velto.House.Hosting;
using Velto.House.Tournament;

namespace Velto.House.Config;

/// <summary>
/// The site director's configuration service: "/config/" + name answers the configuration of that
/// device, pointing the manufacturer (pull-tab) and tournament addresses at this house's servers.
/// Options (service "config"): host (the host name written into the configuration; default the
/// address the servers listen on).
/// </summary>
public sealed partial class ConfigService : HouseService
{
    public override string Name => "config";
    public override int DefaultPort => 10111;

#pragma warning disable IDE1006 // wire records: their members are the keys on the wire
    public sealed record Property(string key, string value);

    public sealed record ConfigBody(string devicename, string name, Property[] properties);

    public sealed record ConfigReply(ConfigBody config);
#pragma warning restore IDE1006

    [GeneratedRegex("^[A-Za-z0-9._-]{1,100}$")]
    private static partial Regex ConfigName();

    public override void Map(WebApplication app, HouseContext house)
    {
        app.Map("/config/{**rest}", async http => await RequestPath.WriteAsync(http, Answer(house, http)));
    }

    private static HouseReply Answer(HouseContext house, HttpContext http)
    {
        if (!HttpMethods.IsGet(http.Request.Method)) return new HouseReply(405, new { status = "Method not allowed." });
        var s = RequestPath.Segments(http);
        var name = s.At(1);
        if (s.Length > 2 && s.At(2).Length > 0 || !ConfigName().IsMatch(name) || name.StartsWith('.'))
            return new HouseReply(404, new { status = "Unknown configuration." });
        return HouseReply.Ok(Build(house, name));
    }

    /// <summary>The configuration for one device name; each server's TLS flag comes before its two ports.</summary>
    public static ConfigReply Build(HouseContext house, string name)
    {
        var device = name.EndsWith(".json", StringComparison.OrdinalIgnoreCase) ? name[..^5] : name;
        var host = house.Options.Option("config", "host");
        var props = new List<Property>();
        void Server(string kind, string service)
        {
            if (!house.Addresses.TryGetValue(service, out var uri)) return;
            var port = uri.Port.ToString(System.Globalization.CultureInfo.InvariantCulture);
            props.Add(new($"machine.{kind}.host.name", string.IsNullOrEmpty(host) ? uri.Host : host));
            props.Add(new($"expand.{kind}.useSSL", uri.Scheme == Uri.UriSchemeHttps ? "true" : "false"));
            props.Add(new($"expand.{kind}.port", port));
            props.Add(new($"expand.{kind}.ssl.port", port));
        }
        Server("manufacturer", "pulltab-manufacturer");
        props.Add(new("bingo.enabled", "true"));
        props.Add(new("checksum.file.name", "checksum-house"));
        Server("tournament", "tournament");
        props.Add(new("tournament.enabled", house.Addresses.ContainsKey("tournament") ? "true" : "false"));
        return new ConfigReply(new ConfigBody(device, device, props.ToArray()));
    }
}
