using System.Runtime.InteropServices;
using Microsoft.Extensions.Configuration;
using Velto.House.Hosting;

// The house on its own: several app windows can play against one venue.
var config = new ConfigurationBuilder()
    .AddJsonFile("house.settings.json", optional: true)
    .AddEnvironmentVariables("VELTO_")
    .AddCommandLine(args)
    .Build();
if (args.Contains("--help"))
{
    Console.WriteLine("Velto.House: the venue services on loopback.\n  --House:Ports:NAME=PORT   port of one service (0 = free)\n  --House:Service:NAME:KEY=VALUE   a service option");
    return 0;
}
var options = new HouseOptions();
config.GetSection("House").Bind(options);
HouseHost house;
try
{
    house = await HouseHost.StartAsync(options);
}
catch (IOException e)
{
    // Usually a port another program (or a second house) already holds.
    Console.Error.WriteLine($"Velto.House: cannot open a listener: {e.Message} Choose other ports with --House:Ports:NAME=PORT or --House:AnyFreePort=true.");
    return 2;
}
await using var running = house;
foreach (var (name, uri) in house.Context.Addresses.OrderBy(a => a.Key)) Console.WriteLine($"{name,-20} {uri}");
Console.WriteLine("The house is open. Ctrl+C closes it.");
var done = new TaskCompletionSource();
// Ctrl+C and SIGTERM close the house in order (every listener stopped, data written).
using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, c => { c.Cancel = true; done.TrySetResult(); });
using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, c => { c.Cancel = true; done.TrySetResult(); });
await done.Task;
return 0;
