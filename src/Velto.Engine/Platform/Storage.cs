namespace Velto.Engine;

/// <summary>
/// The app's private data folder. Paths are relative to it ("prefs.json", "logs/velto.log");
/// a path that is absolute or climbs out with ".." is refused with an <see cref="ArgumentException"/>.
/// Writes replace files atomically (a temporary file renamed over the old one), so a crash never
/// leaves half a file. A disk that refuses (full, no rights) makes the writing calls throw
/// <see cref="IOException"/>; the reading calls never throw.
/// </summary>
public interface IFileStore
{
    /// <summary>The folder on disk (or a made-up root for in-memory stores).</summary>
    string root { get; }
    bool Exists(string path);
    /// <summary>The file's bytes, or null when it does not exist or cannot be read.</summary>
    byte[]? Read(string path);
    void WriteAtomic(string path, ReadOnlySpan<byte> bytes);
    /// <summary>Adds UTF-8 text at the end of the file, creating it.</summary>
    void AppendText(string path, string text);
    /// <summary>Removes the file; a missing file is not an error.</summary>
    void Delete(string path);
    /// <summary>Renames a file, replacing whatever is at <paramref name="to"/>.</summary>
    void Move(string from, string to);
}
