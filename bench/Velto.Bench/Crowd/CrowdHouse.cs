using System.Diagnostics;
using System.Globalization;
using Microsoft.Extensions.Logging;
using Velto.House.Hosting;

namespace Velto.Bench.Crowd;

/// <summary>
/// The house as the crowd benchmark runs it: its own process with only the realtime server, so
/// what it holds in memory is the house's alone. It prints "ready URL" once listening; each "mem"
/// line on its input collects garbage and answers "mem RESIDENT HEAP PINNED" in bytes.
/// Its log goes to the error stream, which the benchmark reads for slow sockets that were closed.
/// </summary>
internal static class CrowdHouse
{
    public static async Task<int> RunAsync()
    {
        var options = new HouseOptions { AnyFreePort = true };
        foreach (var s in HouseHost.DiscoverServices())
            if (s.Name != "realtime") options.Disabled.Add(s.Name);
        options.Set("realtime", "chatBots", "0");
        using var logging = LoggerFactory.Create(b => b
            .AddSimpleConsole(o => o.SingleLine = true)
            .AddConsole(o => o.LogToStandardErrorThreshold = LogLevel.Trace)
            .SetMinimumLevel(LogLevel.Warning));
        await using var house = await HouseHost.StartAsync(options, logging);
        Console.WriteLine("ready " + house.AddressOf("realtime"));
        while (await Console.In.ReadLineAsync() is { } line)
        {
            if (line != "mem") continue;
            GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
            GC.WaitForPendingFinalizers();
            GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
            using var self = Process.GetCurrentProcess();
            // The pinned heap holds the web server's socket buffers.
            var pinned = GC.GetGCMemoryInfo(GCKind.FullBlocking).GenerationInfo[4].SizeAfterBytes;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"mem {self.WorkingSet64} {GC.GetTotalMemory(false)} {pinned}"));
        }
        return 0;
    }
}
