/*
 * Holds the engine's file stores to their contract: reading by relative path, atomic replacement,
 * appending, moving, deleting and refusing paths that leave the data folder. The theories get a
 * memory or a disk store from Make and use it through IFileStore alone, so both must give the same
 * results. The facts about the disk store look at the real folder for what memory can't show:
 * temporary files, file modes and a rename that fails. Disk tests work in a TempDir of their own,
 * which is removed when the test ends. The last test checks which folder AppDataFolder picks from
 * an override and an environment lookup.
 */
using System.Text;
using Velto.Engine;

namespace Velto.Engine.Tests.Storage;

public class FileStoreTests
{
    public static TheoryData<string> kinds => new() { "disk", "memory" };

    /// <summary>
    /// Hands back the store with what has to be disposed after it. The memory store leaves nothing
    /// behind, so its cleanup is null, which a using declaration accepts.
    /// </summary>
    private static (IFileStore store, IDisposable? cleanup) Make(string kind)
    {
        if (kind == "memory") return (new MemoryFileStore(), null);
        var dir = new TempDir();
        // The root lies two levels down and doesn't exist yet, so the store has to create it. A
        // path that climbs one level above the root would still land inside the TempDir and be
        // removed with it.
        return (new DiskFileStore(Path.Combine(dir.path, "data", "VeltoTV")), dir);
    }

    [Theory, MemberData(nameof(kinds))]
    public void Files_are_written_replaced_appended_moved_and_deleted(string kind)
    {
        var (store, cleanup) = Make(kind);
        using var _ = cleanup;

        // A missing file reads as null instead of throwing.
        Assert.Null(store.Read("a.json"));
        Assert.False(store.Exists("a.json"));
        store.WriteAtomic("a.json", "first"u8);
        store.WriteAtomic("a.json", "second"u8);
        Assert.Equal("second", Encoding.UTF8.GetString(store.Read("a.json")!));

        store.AppendText("logs/x.log", "one\n");
        // The ö takes two bytes in UTF-8, and a byte order mark written by either append would
        // show up in the comparison below.
        store.AppendText("logs/x.log", "twö\n");
        Assert.Equal("one\ntwö\n", Encoding.UTF8.GetString(store.Read("logs/x.log")!));

        // The target exists before the move, so Move has to replace it rather than fail.
        store.WriteAtomic("b.json", "old"u8);
        store.Move("a.json", "b.json");
        Assert.False(store.Exists("a.json"));
        Assert.Equal("second", Encoding.UTF8.GetString(store.Read("b.json")!));

        store.Delete("b.json");
        // Deleting a file that is already gone must do nothing.
        store.Delete("b.json");
        Assert.False(store.Exists("b.json"));
    }

    [Theory, MemberData(nameof(kinds))]
    public void Paths_outside_the_data_folder_are_refused(string kind)
    {
        var (store, cleanup) = Make(kind);
        using var _ = cleanup;
        // The second path enters one folder and climbs two, ending one level above the root, so
        // looking only at how a path starts would miss it. The last one names the folder itself,
        // not a file in it.
        foreach (var bad in new[] { "../escape.txt", "a/../../escape.txt", "/etc/passwd", "", "./" })
        {
            Assert.Throws<ArgumentException>(() => store.WriteAtomic(bad, "x"u8));
            Assert.Throws<ArgumentException>(() => store.Read(bad));
        }
    }

    [Fact]
    public void Disk_store_creates_its_folder_and_leaves_no_temporary_files()
    {
        using var dir = new TempDir();
        var root = Path.Combine(dir.path, "deep", "VeltoTV");
        var store = new DiskFileStore(root);
        Assert.True(Directory.Exists(root));
        // Five writes to one name: a temporary file left by any of them would appear in the
        // listing below.
        for (var i = 0; i < 5; i++) store.WriteAtomic("prefs.json", Encoding.UTF8.GetBytes($"v{i}"));
        Assert.Equal(new[] { "prefs.json" }, Directory.GetFiles(root).Select(Path.GetFileName));
        Assert.Equal("v4", File.ReadAllText(Path.Combine(root, "prefs.json")));
    }

    [Fact]
    public void Temporary_files_a_killed_run_left_are_removed_at_start_and_nothing_else()
    {
        using var dir = new TempDir();
        var id = Guid.NewGuid().ToString("N");
        // A stale name is a dot, the file name, a dot, 32 lower-case hex digits and .tmp, and it
        // is found in subfolders too.
        string[] stale = [$".SessionData.json.{id}.tmp", $".prefs.json.{id}.tmp", $"sub/.prefs.json.{Guid.NewGuid():N}.tmp"];
        // Near misses that must survive: no id, an id of 31 digits, an upper-case id, or no
        // leading dot. Loosening the pattern would delete files the store didn't make.
        string[] kept =
        [
            "SessionData.json", ".SessionData.json.tmp", $".prefs.json.{id[..31]}.tmp", $".prefs.json.{id.ToUpperInvariant()}.tmp",
            $"prefs.json.{id}.tmp", "notes.tmp", $"house/keys/realtime-signingKey.{id}.tmp",
        ];
        foreach (var name in stale.Concat(kept))
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.Combine(dir.path, name))!);
            File.WriteAllText(Path.Combine(dir.path, name), "half");
        }
        var store = new DiskFileStore(dir.path);

        // Getting the full count here also shows that the constructor leaves stale files alone;
        // they go only when this method is called.
        Assert.Equal(stale.Length, store.RemoveStaleTemporaryFiles());
        Assert.All(stale, name => Assert.False(File.Exists(Path.Combine(dir.path, name)), name));
        Assert.All(kept, name => Assert.True(File.Exists(Path.Combine(dir.path, name)), name));
        Assert.Equal(0, store.RemoveStaleTemporaryFiles());
        store.WriteAtomic("prefs.json", "{}"u8);
        Assert.Equal("{}", File.ReadAllText(Path.Combine(dir.path, "prefs.json")));
    }

    [Fact]
    public void Atomically_written_files_are_for_their_owner_only()
    {
        // Unix file modes can't be set on Windows, so the test passes there without checking
        // anything.
        if (OperatingSystem.IsWindows()) return;
        using var dir = new TempDir();
        var store = new DiskFileStore(dir.path);
        // A file an older version left readable by everyone is replaced by an owner-only one.
        var full = Path.Combine(dir.path, "SessionData.json");
        File.WriteAllText(full, "{}");
        // Octal 644: the owner reads and writes, group and others read.
        File.SetUnixFileMode(full, (UnixFileMode)0b110_100_100);
        store.WriteAtomic("SessionData.json", "{\"ok\":1}"u8);
        store.WriteAtomic("sub/prefs.json", "{}"u8);
        // The file in place is the renamed temporary file, so its mode is the one the temporary file was created with.
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(full));
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(Path.Combine(dir.path, "sub", "prefs.json")));
    }

    [Fact]
    public void A_failed_atomic_write_keeps_the_old_file_whole()
    {
        using var dir = new TempDir();
        var store = new DiskFileStore(dir.path);
        store.WriteAtomic("SessionData.json", "{\"ok\":1}"u8);
        // A folder where the file should go makes the rename fail, as a refusing disk would.
        Directory.CreateDirectory(Path.Combine(dir.path, "blocked.json"));
        // Assert.Throws wants exactly IOException; a derived type would fail the test.
        Assert.Throws<IOException>(() => store.WriteAtomic("blocked.json", "x"u8));
        Assert.Equal("{\"ok\":1}", File.ReadAllText(Path.Combine(dir.path, "SessionData.json")));
        // The failed write must also remove its own temporary file. The blocking folder isn't
        // listed, because GetFiles returns files only.
        Assert.Equal(new[] { "SessionData.json" }, Directory.GetFiles(dir.path).Select(Path.GetFileName));
    }

    [Fact]
    public void Data_folder_comes_from_override_then_xdg_then_home()
    {
        // The environment is passed in as a lookup, so the test doesn't touch the variables of the
        // process.
        var env = new Dictionary<string, string?> { ["XDG_DATA_HOME"] = "/xdg", ["HOME"] = "/home/p" };
        // An override is used as it is, made absolute, with no VeltoTV folder added.
        Assert.Equal(Path.GetFullPath("/tmp/mine"), AppDataFolder.Resolve("/tmp/mine", k => env.GetValueOrDefault(k)));
        Assert.Equal("/xdg/VeltoTV", AppDataFolder.Resolve(null, k => env.GetValueOrDefault(k)));
        env["XDG_DATA_HOME"] = "relative/dir";
        // A relative XDG_DATA_HOME is passed over in favour of HOME, and an empty override counts
        // as none.
        Assert.Equal("/home/p/.local/share/VeltoTV", AppDataFolder.Resolve("", k => env.GetValueOrDefault(k)));
        env["XDG_DATA_HOME"] = null;
        Assert.Equal("/home/p/.local/share/VeltoTV", AppDataFolder.Resolve(null, k => env.GetValueOrDefault(k)));
    }
}
