namespace Velto.Engine;

/// <summary>
/// The app's private data folder. Paths are relative to it; writes replace files atomically
/// (a temporary file renamed over the old one), so a crash never leaves half a file.
/// </summary>
public interface IFileStore
{
    /// <summary>The folder on disk (or a made-up root for in-memory stores).</summary>
    string Root { get; }
    bool Exists(string path);
    /// <summary>The file's bytes, or null when it does not exist or cannot be read.</summary>
    byte[]? Read(string path);
    void WriteAtomic(string path, ReadOnlySpan<byte> bytes);
    void AppendText(string path, string text);
    void Delete(string path);
    void Move(string from, string to);
}
