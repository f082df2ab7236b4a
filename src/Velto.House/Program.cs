/*
 * Runs the house as a process of its own, from command line to orderly shutdown. Arguments are
 * parsed first, since they can end the run at once and also feed the configuration; the data
 * folder is then settled and created before HouseHost starts the listeners. The process then waits
 * for a signal. Startup errors handled here go to standard error with exit code 2, while help and
 * a normal close give 0.
 */
using System.Runtime.InteropServices;
using Microsoft.Extensions.Configuration;
using Velto.House.Hosting;

// The house on its own: several app windows can play against one venue.
var standalone = StandaloneOptions.Parse(args);
if (standalone.Help)
{
    Console.WriteLine(StandaloneOptions.Usage);
    return 0;
}
if (standalone.Problem is not null)
{
    Console.Error.WriteLine($"Velto.House: {standalone.Problem}. See --help.");
    return 2;
}
var options = new HouseOptions();
try
{
    // Later sources win: a command-line value beats a VELTO_ variable, which beats the JSON file.
    // For example, VELTO_House__DataFolder sets House:DataFolder, and a key given nowhere leaves
    // the HouseOptions default.
    new ConfigurationBuilder()
        .AddJsonFile("house.settings.json", optional: true)
        .AddEnvironmentVariables("VELTO_")
        .AddCommandLine(standalone.Settings)
        .Build()
        .GetSection("House").Bind(options);
}
catch (Exception e) when (e is FormatException or InvalidOperationException or InvalidDataException)
{
    Console.Error.WriteLine($"Velto.House: {e.Message} See --help.");
    return 2;
}
options.DataFolder = standalone.DataFolder(options.DataFolder, Environment.GetEnvironmentVariable);
if (options.DataFolder.Length > 0)
{
    try { Directory.CreateDirectory(options.DataFolder); }
    catch (Exception e) when (e is IOException or UnauthorizedAccessException)
    {
        Console.Error.WriteLine($"Velto.House: the data folder {options.DataFolder} cannot be made: {e.Message} Choose another with --data-dir DIR.");
        return 2;
    }
}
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
// Ties the house to the program's scope: leaving it after the wait below disposes the host.
await using var running = house;
foreach (var (name, uri) in house.Context.Addresses.OrderBy(a => a.Key)) Console.WriteLine($"{name,-20} {uri}");
Console.WriteLine(options.DataFolder.Length > 0
    ? $"Data folder: {options.DataFolder} (accounts, history, the running tournaments and keys; the league site's mails are text files in {Path.Combine(options.DataFolder, "mail")})"
    : "Memory only: nothing is kept after the house closes, and the league site's mails are not written anywhere.");
Console.WriteLine("The house is open. Ctrl+C closes it.");
// Either signal handler completes this; TrySetResult ignores a second signal where SetResult would
// throw.
var done = new TaskCompletionSource();
// Ctrl+C and SIGTERM close the house in order (every listener stopped, data written).
using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, c => { c.Cancel = true; done.TrySetResult(); });
using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, c => { c.Cancel = true; done.TrySetResult(); });
// Cancel = true in the handlers suppresses the default termination, so control gets past this wait
// to the disposal.
await done.Task;
return 0;
