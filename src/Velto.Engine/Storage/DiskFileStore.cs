using System.Text;

namespace Velto.Engine;

/// <summary>
/// Files in a folder on disk. <see cref="WriteAtomic"/> writes a temporary file beside the target,
/// flushes it to the disk and renames it over the target, so a reader (or the next start after a
/// crash) sees either the old file or the new one, never a mix. (The folder itself is not
/// flushed, so after a power cut the rename may be undone: the old file is then back, whole.)
/// Files written this way (the session with its enciphered password and keys, the preferences)
/// are readable and writable by their owner only, from the moment the temporary file exists.
/// </summary>
public sealed class DiskFileStore : IFileStore
{
    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false);

    public string root { get; }

    private static readonly FileStreamOptions OwnerOnly = MakeOwnerOnly();

    private static FileStreamOptions MakeOwnerOnly()
    {
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, Share = FileShare.None };
        // Windows has no such mode bits: a user's data folder there is private by its access list.
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        return options;
    }

    public DiskFileStore(string root)
    {
        this.root = Path.GetFullPath(root);
        Directory.CreateDirectory(this.root);
    }

    private string Full(string path) => Path.Combine(root, StorePath.Normalize(path));

    public bool Exists(string path) => File.Exists(Full(path));

    public byte[]? Read(string path)
    {
        var full = Full(path);
        try
        {
            return File.Exists(full) ? File.ReadAllBytes(full) : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    public void WriteAtomic(string path, ReadOnlySpan<byte> bytes)
    {
        var full = Full(path);
        var temp = Path.Combine(Path.GetDirectoryName(full)!, $".{Path.GetFileName(full)}.{Guid.NewGuid():N}.tmp");
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            using (var fs = new FileStream(temp, OwnerOnly))
            {
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            File.Move(temp, full, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            TryDelete(temp);
            throw e as IOException ?? new IOException(e.Message, e);
        }
    }

    public void AppendText(string path, string text)
    {
        var full = Full(path);
        Guard(() =>
        {
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            File.AppendAllText(full, text, Utf8);
        });
    }

    public void Delete(string path)
    {
        var full = Full(path);
        Guard(() => File.Delete(full));
    }

    public void Move(string from, string to)
    {
        var source = Full(from);
        var target = Full(to);
        Guard(() =>
        {
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Move(source, target, overwrite: true);
        });
    }

    /// <summary>
    /// Removes the temporary files that <see cref="WriteAtomic"/> leaves when the program is killed
    /// between writing one and renaming it (".NAME.&lt;32 hex digits&gt;.tmp", in any folder of the
    /// store). Called once at start, before anything writes; returns how many went.
    /// </summary>
    public int RemoveStaleTemporaryFiles()
    {
        var removed = 0;
        try
        {
            foreach (var file in Directory.EnumerateFiles(root, ".*.tmp", new EnumerationOptions { RecurseSubdirectories = true, IgnoreInaccessible = true, AttributesToSkip = 0 }))
                if (TemporaryName.IsMatch(Path.GetFileName(file)) && TryDelete(file)) removed++;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A folder that cannot be listed keeps its leftovers; they harm nothing but space.
        }
        return removed;
    }

    private static readonly System.Text.RegularExpressions.Regex TemporaryName = new(@"^\..+\.[0-9a-f]{32}\.tmp$", System.Text.RegularExpressions.RegexOptions.CultureInvariant);

    /// <summary>Size in bytes, 0 for a missing file (the log file uses it for its cap).</summary>
    public long Length(string path)
    {
        try
        {
            var info = new FileInfo(Full(path));
            return info.Exists ? info.Length : 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return 0;
        }
    }

    private static void Guard(Action action)
    {
        try { action(); }
        catch (UnauthorizedAccessException e) { throw new IOException(e.Message, e); }
    }

    private static bool TryDelete(string path)
    {
        try
        {
            File.Delete(path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The temporary file is harmless.
            return false;
        }
    }
}
