using System.Net;
using System.Net.Sockets;
using Velto.House.Hosting;

namespace Velto.Desktop;

/// <summary>Starts the house in-process on its default ports, moving a service whose port is taken to a free one.</summary>
internal static class EmbeddedHouse
{
    public static HouseHost Start(HouseOptions options, Action<string> log)
    {
        var bind = IPAddress.TryParse(options.BindAddress, out var a) ? a : IPAddress.Loopback;
        if (!options.AnyFreePort)
            foreach (var service in HouseHost.DiscoverServices())
            {
                var port = options.Ports.TryGetValue(service.Name, out var p) ? p : service.DefaultPort;
                if (port <= 0 || PortFree(bind, port)) continue;
                log($"House :: port {port} of {service.Name} is taken; it gets a free port");
                options.Ports[service.Name] = 0;
            }
        try
        {
            return HouseHost.StartAsync(options).GetAwaiter().GetResult();
        }
        catch (IOException e)
        {
            // Another program took a port between the check and the start.
            log($"House :: {e.Message}; starting every service on a free port");
            options.AnyFreePort = true;
            return HouseHost.StartAsync(options).GetAwaiter().GetResult();
        }
    }

    private static bool PortFree(IPAddress bind, int port)
    {
        try
        {
            var probe = new TcpListener(bind, port);
            probe.Start();
            probe.Stop();
            return true;
        }
        catch (SocketException) { return false; }
    }
}
