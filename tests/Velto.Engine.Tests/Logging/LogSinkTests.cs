using System.Text;
using Velto.Engine;

namespace Velto.Engine.Tests.Logging;

public class LogSinkTests
{
    [Fact]
    public void File_log_keeps_one_old_file_and_stays_under_its_cap()
    {
        var files = new MemoryFileStore();
        var sink = new FileLogSink(files, maxBytes: 1024);
        for (var i = 0; i < 100; i++) sink.Write(LogLevel.Info, $"line {i:000} " + new string('x', 40));

        var current = files.ReadText("velto.log")!;
        var old = files.ReadText("velto.log.1")!;
        Assert.InRange(Encoding.UTF8.GetByteCount(current), 1, 1024);
        Assert.InRange(Encoding.UTF8.GetByteCount(old), 900, 1024);
        Assert.EndsWith($"Info: line 099 {new string('x', 40)}\n", current);
        Assert.Contains("line 0", old);
        Assert.Equal(2, files.paths.Count);
        // The lines are whole and in order across the two files.
        var all = (old + current).Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => int.Parse(l.Split(' ')[2])).ToArray();
        Assert.Equal(Enumerable.Range(all[0], all.Length), all);
    }

    [Fact]
    public void File_log_continues_an_existing_file_and_rotates_on_disk()
    {
        using var dir = new TempDir();
        var files = new DiskFileStore(dir.path);
        File.WriteAllText(Path.Combine(dir.path, "velto.log"), new string('o', 1000) + "\n");
        var sink = new FileLogSink(files, new ManualClock(), maxBytes: 1024);
        sink.Write(LogLevel.Warning, "after restart");
        Assert.Equal("2026-01-01 12:00:00.000 Warning: after restart\n", File.ReadAllText(Path.Combine(dir.path, "velto.log")));
        Assert.StartsWith("ooo", File.ReadAllText(Path.Combine(dir.path, "velto.log.1")));
    }

    [Fact]
    public void A_full_disk_drops_lines_without_stopping_the_app()
    {
        var files = new MemoryFileStore { full = true };
        using var h = new HeadlessHost(s => s.logSinks.Add(new FileLogSink(files)));
        h.Do(() => Debug.Log("lost"));
        files.full = false;
        h.Do(() => Debug.Log("kept"));
        Assert.Equal("Info: kept\n", files.ReadText("velto.log"));
        var sink = new FileLogSink(new MemoryFileStore { full = true });
        sink.Write(LogLevel.Error, "x");
        Assert.Equal(1, sink.droppedLines);
    }

    [Fact]
    public void Sinks_receive_masked_lines_and_huge_lines_are_cut()
    {
        var files = new MemoryFileStore();
        var console = new StringWriter();
        using var h = new HeadlessHost(s =>
        {
            s.logSinks.Add(new FileLogSink(files));
            s.logSinks.Add(new ConsoleLogSink(console));
        });
        h.host.Log.AddSecret("hunter2-pass");
        h.Do(() =>
        {
            Debug.Log("Making Request http://kvx/login log=ann&pwd=hunter2-pass");
            Debug.LogWarning("CoreComms:: " + new string('r', 100_000));
        });
        var file = files.ReadText("velto.log")!;
        Assert.DoesNotContain("hunter2", file);
        Assert.DoesNotContain("hunter2", console.ToString());
        Assert.Contains("Info: Making Request http://kvx/login log=ann&pwd=****", console.ToString());
        Assert.InRange(file.Length, FileLogSink.MaxLineChars, FileLogSink.MaxLineChars + 200);
        Assert.Contains("…(cut)", file);
    }
}
