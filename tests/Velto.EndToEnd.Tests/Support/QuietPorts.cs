using System.Globalization;
using System.Net;
using System.Net.Sockets;
using Velto.House.Hosting;

namespace Velto.EndToEnd.Tests.Support;

/// <summary>
/// Free ports below the system's range for ephemeral ports, where the system never hands one out on
/// its own: a house that gives its ports back for a while finds them free when it takes them again.
/// </summary>
internal static class QuietPorts
{
    private const int Lowest = 20000;

    /// <summary>A free quiet port for every service of the house.</summary>
    public static void Choose(HouseOptions options)
    {
        var below = EphemeralLow();
        var taken = new HashSet<int>();
        foreach (var service in HouseHost.DiscoverServices())
        {
            int port;
            do port = Random.Shared.Next(Lowest, below);
            while (!taken.Add(port) || !IsFree(port));
            options.Ports[service.Name] = port;
        }
        options.AnyFreePort = false;
    }

    private static bool IsFree(int port)
    {
        try
        {
            var probe = new TcpListener(IPAddress.Any, port);
            probe.Start();
            probe.Stop();
            return true;
        }
        catch (SocketException)
        {
            return false;
        }
    }

    /// <summary>The first ephemeral port of this machine (Linux says so in /proc; 32768 elsewhere).</summary>
    private static int EphemeralLow()
    {
        try
        {
            var range = File.ReadAllText("/proc/sys/net/ipv4/ip_local_port_range").Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (int.TryParse(range[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out var low) && low > Lowest + 1000) return low;
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
        return 32768;
    }
}
