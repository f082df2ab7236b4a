using System.Globalization;
using Velto.Bench;

// Benchmarks: "load" (tournament server under many devices), "frames" (engine frame cost; --pulltab and --glimbo: the neon screens; --journey: the journey game),
// "tv" (the TV stream's cost to a frame), "art" (rasterising the atlases, and their PNGs), "json" (the two JSON readers on a round result, BenchmarkDotNet),
// "geocoder" (one reverse lookup, BenchmarkDotNet), "virtuallist" (one scrolling frame of a long list, BenchmarkDotNet),
// "routines" (one short routine, BenchmarkDotNet), "skeleton" (one skeleton's frame, BenchmarkDotNet),
// "render3d" (the 3-D pass per avatar model, BenchmarkDotNet), "baseball" (frames of a play in a window, saved as PNG),
// "fuzz" (every reply handler of the app fed generated bad replies; --direct: each handled on its own between frames), "hostile" (every listener of the house fed malformed requests),
// "kills" (a child writing the session, preferences and a SQLite file killed at random moments),
// "crowd" (a thousand members on sockets in one chat room of the house's realtime server),
// "soak" (an hour of tournaments with chat flowing: memory every minute, frame times per ten minutes; --real in the desktop window).
var what = args.FirstOrDefault() ?? "help";
string? Arg(string name) => args.SkipWhile(a => a != name).Skip(1).FirstOrDefault();
double Num(string name, double fallback) => double.TryParse(Arg(name), NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? v : fallback;

switch (what)
{
    case "load":
        return await TournamentLoad.RunAsync(new TournamentLoad.Options(
            devices: (int)Num("--devices", 2000), seconds: Num("--seconds", 30), compression: Num("--compression", 10), durable: args.Contains("--durable")));
    case "load-devices":
        return await TournamentLoad.DevicesAsync(args);
    case "frames":
        return Velto.Bench.Frames.FrameBench.Run(args.Skip(1).ToArray());
    case "tv":
        return await Velto.Bench.Frames.TvFrameBench.RunAsync((int)Num("--frames", 1200), (int)Num("--warmup", 180));
    case "art":
        return ArtSheets.Run(Arg("--out") ?? Path.Combine(Path.GetTempPath(), "velto-art"), (int)Num("--rounds", 5));
    case "json":
        BenchmarkDotNet.Running.BenchmarkRunner.Run<JsonReaderBenchmarks>(args: args.Skip(1).ToArray());
        return 0;
    case "geocoder":
        BenchmarkDotNet.Running.BenchmarkRunner.Run<GeocoderBenchmarks>(args: args.Skip(1).ToArray());
        return 0;
    case "virtuallist":
        BenchmarkDotNet.Running.BenchmarkRunner.Run<VirtualListBenchmarks>(args: args.Skip(1).ToArray());
        return 0;
    case "skeleton":
        BenchmarkDotNet.Running.BenchmarkRunner.Run<Velto.Bench.Baseball.SkeletonBenchmarks>(args: args.Skip(1).ToArray());
        return 0;
    case "render3d":
        BenchmarkDotNet.Running.BenchmarkRunner.Run<Velto.Bench.Baseball.Render3DBenchmarks>(args: args.Skip(1).ToArray());
        return 0;
    case "baseball":
        return Velto.Bench.Baseball.BaseballShots.Run(args.Skip(1).ToArray());
    case "fuzz":
        return await Velto.Bench.Fuzz.ReplyFuzz.RunAsync(new Velto.Bench.Fuzz.ReplyFuzz.Options(
            replies: (int)Num("--replies", 100_000), seed: (int)Num("--seed", 1), only: Arg("--only"), minutes: Num("--minutes", 30), parallel: (int)Num("--parallel", 4), burst: (int)Num("--burst", 8),
            direct: args.Contains("--direct"), asksPerFrame: (int)Num("--asks-per-frame", 40)));
    case "hostile":
        return await Velto.Bench.Hostile.HostileRun.RunAsync(new Velto.Bench.Hostile.HostileRun.Options(
            requests: (int)Num("--requests", 100_000), seed: (int)Num("--seed", 1), parallel: (int)Num("--parallel", 32), sockets: (int)Num("--sockets", 500)));
    case "soak":
        return await Velto.Bench.Soak.SoakRun.RunAsync(new Velto.Bench.Soak.SoakRun.Options(
            minutes: Num("--minutes", 60), realMinutes: Num("--real", 0), step: Num("--step", 0.05), chatPerSecond: Num("--chat", 5), seed: (int)Num("--seed", 1), game: Arg("--game")));
    case "kills":
        return await Velto.Bench.Kills.KillRun.RunAsync(new Velto.Bench.Kills.KillRun.Options(
            kills: (int)Num("--kills", 1000), seed: (int)Num("--seed", 1), parallel: (int)Num("--parallel", 4)));
    case "crowd":
        return await Velto.Bench.Crowd.CrowdRun.RunAsync(new Velto.Bench.Crowd.CrowdRun.Options(
            clients: (int)Num("--clients", 1000), rate: Num("--rate", 50), seconds: Num("--seconds", 300), joinRate: Num("--join-rate", 100), sampleSeconds: Num("--sample-seconds", 30), library: args.Contains("--library")));
    case "crowd-house":
        return await Velto.Bench.Crowd.CrowdHouse.RunAsync();
    case "housekill":
        return await Velto.Bench.HouseKill.HouseKillRun.RunAsync(new Velto.Bench.HouseKill.HouseKillRun.Options(
            downSeconds: Num("--down", 20), goalSeconds: Num("--goal", 15)));
    case "kills-child":
        return await Velto.Bench.Kills.KillRun.ChildAsync(args);
    case "routines":
        BenchmarkDotNet.Running.BenchmarkRunner.Run<RoutineBenchmarks>(args: args.Skip(1).ToArray());
        return 0;
    default:
        Console.WriteLine("usage: dotnet run -c Release --project bench/Velto.Bench -- load [--devices N] [--seconds S] [--compression K] [--durable]");
        Console.WriteLine("       dotnet run -c Release --project bench/Velto.Bench -- frames [--frames N] [--warmup N] [--window] [--game [SCENE] | --dance] [--baseball] [--pulltab | --glimbo] [--venue]");
        Console.WriteLine("       dotnet run -c Release --project bench/Velto.Bench -- tv [--frames N] [--warmup N]");
        Console.WriteLine("       dotnet run -c Release --project bench/Velto.Bench -- art [--out DIR] [--rounds N]");
        Console.WriteLine("       dotnet run -c Release --project bench/Velto.Bench -- json [BenchmarkDotNet options]");
        Console.WriteLine("       dotnet run -c Release --project bench/Velto.Bench -- geocoder [BenchmarkDotNet options]");
        Console.WriteLine("       dotnet run -c Release --project bench/Velto.Bench -- virtuallist [BenchmarkDotNet options]");
        Console.WriteLine("       dotnet run -c Release --project bench/Velto.Bench -- fuzz [--replies N] [--seed N] [--only RIG] [--minutes M] [--parallel N] [--burst N | --direct [--asks-per-frame N]]");
        Console.WriteLine("       dotnet run -c Release --project bench/Velto.Bench -- hostile [--requests N] [--seed N] [--parallel N] [--sockets N]");
        Console.WriteLine("       dotnet run -c Release --project bench/Velto.Bench -- soak [--minutes M] [--step S] [--chat LINES_A_SECOND] [--game SCENE] [--seed N]");
        Console.WriteLine("       xvfb-run -a dotnet run -c Release --project bench/Velto.Bench -- soak --real MINUTES [--chat LINES_A_SECOND]");
        Console.WriteLine("       dotnet run -c Release --project bench/Velto.Bench -- kills [--kills N] [--seed N] [--parallel N]");
        Console.WriteLine("       dotnet run -c Release --project bench/Velto.Bench -- housekill [--down SECONDS] [--goal SECONDS]");
        Console.WriteLine("       dotnet run -c Release --project bench/Velto.Bench -- crowd [--clients N] [--rate LINES_PER_S] [--seconds S] [--join-rate N] [--sample-seconds S] [--library]");
        Console.WriteLine("       dotnet run -c Release --project bench/Velto.Bench -- routines [BenchmarkDotNet options]");
        Console.WriteLine("       dotnet run -c Release --project bench/Velto.Bench -- skeleton [BenchmarkDotNet options]");
        Console.WriteLine("       dotnet run -c Release --project bench/Velto.Bench -- render3d [BenchmarkDotNet options]");
        Console.WriteLine("       xvfb-run -a dotnet run -c Release --project bench/Velto.Bench -- baseball [--out DIR] [--flight NAME] [--at T1,T2,...] [--zoom X,Y,W,H] [--measure]");
        return what == "help" ? 0 : 2;
}
