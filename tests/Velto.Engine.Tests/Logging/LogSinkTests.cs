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
        h.host.log.AddSecret("hunter2-pass");
        h.Do(() =>
        {
            Debug.Log("Making Request http://kvx/login log=ann&pwd=hunter2-pass");
            Debug.LogWarning("CoreComms:: " + new string('r', 100_000));
        });
        var file = files.ReadText("velto.log")!;
        Assert.DoesNotContain("hunter2", file);
        Assert.DoesNotContain("hunter2", console.ToString());
        Assert.Contains("Info: Making Request http://kvx/login log=ann&pwd=****", console.ToString());
        Assert.InRange(file.Length, LogLine.MaxChars, LogLine.MaxChars + 200);
        Assert.Contains("…(cut)", file);
    }

    [Fact]
    public void An_8_MB_reply_with_newlines_reaches_every_sink_as_one_capped_line()
    {
        var files = new MemoryFileStore();
        var console = new StringWriter();
        using var h = new HeadlessHost(s =>
        {
            s.logSinks.Add(new FileLogSink(files));
            s.logSinks.Add(new ConsoleLogSink(console));
        });
        const string piece = "{\"status\":\"ok\"}\r\nError: forged line\n";
        var reply = new StringBuilder(8 * 1024 * 1024 + piece.Length);
        while (reply.Length < 8 * 1024 * 1024) reply.Append(piece);
        h.Do(() => Debug.Log("TournamentComms::Update " + reply));

        foreach (var written in new[] { console.ToString(), files.ReadText("velto.log")! })
        {
            Assert.Equal(written.Length - 1, written.IndexOf('\n'));
            Assert.DoesNotContain('\r', written);
            Assert.InRange(written.Length, LogLine.MaxChars, LogLine.MaxChars + 20);
            Assert.StartsWith("Info: TournamentComms::Update {\"status\":\"ok\"}\\r\\nError: forged line\\n{", written);
            Assert.EndsWith(LogLine.CutMark + "\n", written);
        }
    }

    public static TheoryData<string, string> escapes => new()
    {
        { "a\0b", "a\\u0000b" },
        { "\u001b[31mred\u001b[0m", "\\u001b[31mred\\u001b[0m" },
        { "tab\there\r\n", "tab\\there\\r\\n" },
        { "x\u2028y\u2029z\u0085\u007f", "x\\u2028y\\u2029z\\u0085\\u007f" },
        { "plain é 😀 text", "plain é 😀 text" },
    };

    [Theory]
    [MemberData(nameof(escapes))]
    public void Control_characters_are_written_as_escapes_by_every_sink(string line, string expected)
    {
        Assert.Equal(expected, LogLine.Clean(line));
        Assert.Equal(expected, LogLine.Clean(LogLine.Clean(line)));
        // A sink written to directly (not through the host's log) cleans the line too.
        var files = new MemoryFileStore();
        new FileLogSink(files).Write(LogLevel.Error, line);
        var console = new StringWriter();
        new ConsoleLogSink(console).Write(LogLevel.Error, line);
        Assert.Equal($"Error: {expected}\n", files.ReadText("velto.log"));
        Assert.Equal($"Error: {expected}{Environment.NewLine}", console.ToString());
    }

    [Fact]
    public void A_cut_never_splits_a_character_pair_or_an_escape()
    {
        var room = LogLine.MaxChars - LogLine.CutMark.Length;
        var emoji = LogLine.Clean(new string('a', room - 1) + "😀" + new string('b', 100));
        Assert.Equal(new string('a', room - 1) + LogLine.CutMark, emoji);
        var escape = LogLine.Clean(new string('a', room - 3) + "\n\n" + new string('b', 100));
        Assert.Equal(new string('a', room - 3) + "\\n" + LogLine.CutMark, escape);
        Assert.Equal(LogLine.MaxChars, LogLine.Clean(new string('c', LogLine.MaxChars)).Length);
        Assert.Equal(LogLine.MaxChars, LogLine.Clean(new string('c', LogLine.MaxChars + 1)).Length);
    }
}
