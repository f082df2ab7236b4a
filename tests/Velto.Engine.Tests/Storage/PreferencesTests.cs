/*
 * Checks PlayerPrefs, a static store of strings and integers kept as JSON in prefs.json. The
 * static calls run inside Do of a HeadlessHost and reach that host's own store, so a second host
 * on the same MemoryFileStore plays the next run of the program. Other tests read or prepare the
 * raw JSON to pin down the format, the recovery from damaged content and what happens when a write
 * fails.
 */
using System.Text;
using Velto.Engine;

namespace Velto.Engine.Tests.Storage;

public class PreferencesTests
{
    /// <summary>
    /// The caller keeps the file store, so it outlives the host and can be given to another one or
    /// inspected afterwards.
    /// </summary>
    private static HeadlessHost Host(IFileStore files) => new(s => s.files = files);

    [Fact]
    public void Values_persist_across_runs_through_the_class_wide_store()
    {
        var files = new MemoryFileStore();
        // This host is disposed before run2 is made, so run2 can only learn the values from the
        // shared file store.
        using (var run1 = Host(files))
            run1.Do(() =>
            {
                Assert.False(PlayerPrefs.HasKey("DeviceID"));
                Assert.Equal("", PlayerPrefs.GetString("DeviceID"));
                Assert.Equal(0, PlayerPrefs.GetInt("CurrentPoints"));
                Assert.Equal(-1, PlayerPrefs.GetInt("LuckyLure", -1));
                // Quotes and a non-ASCII letter have to survive JSON escaping, and int.MinValue
                // below is the lowest value an int can hold.
                PlayerPrefs.SetString("DeviceID", "dev-1 \"ü\"");
                PlayerPrefs.SetInt("CurrentPoints", int.MinValue);
                PlayerPrefs.SetInt("LuckyLure", 8);
                PlayerPrefs.SetString("Email", "a@b.c");
                PlayerPrefs.DeleteKey("Email");
            });

        using var run2 = Host(files);
        run2.Do(() =>
        {
            Assert.Equal("dev-1 \"ü\"", PlayerPrefs.GetString("DeviceID"));
            Assert.Equal(int.MinValue, PlayerPrefs.GetInt("CurrentPoints"));
            Assert.Equal(8, PlayerPrefs.GetInt("LuckyLure"));
            Assert.False(PlayerPrefs.HasKey("Email"));
            // A key holds one kind of value: asking for the other kind gives the default.
            Assert.Equal(5, PlayerPrefs.GetInt("DeviceID", 5));
            Assert.Equal("none", PlayerPrefs.GetString("LuckyLure", "none"));
            PlayerPrefs.DeleteAll();
        });
        // A third run shows that DeleteAll reached the file too, not only the values in memory.
        using var run3 = Host(files);
        Assert.False(run3.Do(() => PlayerPrefs.HasKey("DeviceID")));
    }

    [Fact]
    public void Each_change_reaches_the_file_at_once()
    {
        var files = new MemoryFileStore();
        using var h = Host(files);
        h.Do(() => PlayerPrefs.SetString("UserID", "ann"));
        // The text is compared exactly, with no save call before it: the setter itself has to
        // write.
        Assert.Equal("""{"UserID":"ann"}""", files.ReadText("prefs.json"));
        h.Do(() => PlayerPrefs.SetInt("CurrentPoints", 12));
        // CurrentPoints was set last but stands first, so entries are not written in the order
        // they were added.
        Assert.Equal("""{"CurrentPoints":12,"UserID":"ann"}""", files.ReadText("prefs.json"));
    }

    [Fact]
    public void Hosts_side_by_side_have_their_own_stores()
    {
        using var a = Host(new MemoryFileStore());
        using var b = Host(new MemoryFileStore());
        a.Do(() => PlayerPrefs.SetString("UserID", "a"));
        Assert.False(b.Do(() => PlayerPrefs.HasKey("UserID")));
    }

    /// <summary>
    /// The cases are an object cut off midway, text that isn't JSON, valid JSON whose root is an
    /// array or a string, and a whole object followed by extra text.
    /// </summary>
    [Theory]
    [InlineData("{\"UserID\":\"ann\",")]
    [InlineData("<html>")]
    [InlineData("[1,2,3]")]
    [InlineData("\"text\"")]
    [InlineData("{\"a\":1} trailing")]
    public void A_corrupt_file_is_moved_aside_logged_and_the_store_starts_empty(string content)
    {
        var files = new MemoryFileStore();
        files.WriteAtomic("prefs.json", Encoding.UTF8.GetBytes(content));
        using var h = Host(files);
        h.Do(() =>
        {
            // In the first case a UserID can be read before the cut, yet nothing is salvaged from
            // a damaged file.
            Assert.False(PlayerPrefs.HasKey("UserID"));
            PlayerPrefs.SetString("UserID", "bob");
        });
        Assert.Contains(h.lines, l => l.StartsWith("Warning: Preferences") && l.Contains("moved aside"));
        var aside = Assert.Single(files.paths, p => p.StartsWith("prefs.json.corrupt-"));
        // The suffix is a date and time, so this exact match needs the headless host to run on a
        // fixed clock.
        Assert.Equal("prefs.json.corrupt-20260101-120000", aside);
        // The damaged content is kept unchanged under the new name, while prefs.json starts again
        // with only the new value.
        Assert.Equal(content, files.ReadText(aside));
        Assert.Equal("""{"UserID":"bob"}""", files.ReadText("prefs.json"));
    }

    [Fact]
    public void Entries_of_other_kinds_are_dropped_and_the_rest_kept()
    {
        var files = new MemoryFileStore();
        // Four of the six entries go: b is above int.MaxValue (2147483647), c is a fraction, d a
        // boolean and e an object. That leaves a and f.
        files.WriteAtomic("prefs.json", """{"a":"x","b":3000000000,"c":1.5,"d":true,"e":{"x":1},"f":-4}"""u8);
        using var h = Host(files);
        Assert.Equal(("x", -4), h.Do(() => (PlayerPrefs.GetString("a"), PlayerPrefs.GetInt("f"))));
        Assert.Equal(new[] { "a", "f" }, h.host.prefs.keys.Order());
        // Each dropped entry gets its own log line.
        Assert.Equal(4, h.lines.Count(l => l.Contains("dropped")));
    }

    [Fact]
    public void A_full_disk_keeps_the_value_in_memory_and_the_next_save_writes_it()
    {
        var files = new MemoryFileStore();
        using var h = Host(files);
        h.Do(() => PlayerPrefs.SetString("UserID", "ann"));
        // From here on writes fail. The setter must log that and not throw, keep the new value,
        // and leave the old file whole.
        files.full = true;
        h.Do(() => PlayerPrefs.SetString("UserID", "bob"));
        Assert.Equal("bob", h.Do(() => PlayerPrefs.GetString("UserID")));
        Assert.True(h.host.prefs.unsaved);
        Assert.Equal("""{"UserID":"ann"}""", files.ReadText("prefs.json"));
        Assert.Contains(h.lines, l => l.Contains("could not write prefs.json"));

        files.full = false;
        // No value is set after space returns, so ending the loop has to write the pending change
        // by itself.
        h.loop.End();
        Assert.False(h.host.prefs.unsaved);
        Assert.Equal("""{"UserID":"bob"}""", files.ReadText("prefs.json"));
    }

    [Fact]
    public void Without_a_file_store_values_live_in_memory()
    {
        // No file store is given, so the value has to last from one Do call to the next in memory.
        using var h = new HeadlessHost();
        h.Do(() => PlayerPrefs.SetInt("AllowAutoPlay", 2));
        Assert.Equal(2, h.Do(() => PlayerPrefs.GetInt("AllowAutoPlay")));
    }
}
