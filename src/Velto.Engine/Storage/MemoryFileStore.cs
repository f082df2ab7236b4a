/*
 * Keeps each file as a byte array in a dictionary keyed by its normalised path. Operations
 * normalise the path first, then do their whole dictionary step under one lock, so other threads
 * see a write, append or move complete or not at all. Bytes are copied in and out, so callers
 * never hold a stored array.
 */
using System.Text;

namespace Velto.Engine;

/// <summary>Files kept in memory, for tests and hosts without a disk. <see cref="full"/> makes every write fail as a full disk would.</summary>
public sealed class MemoryFileStore : IFileStore
{
    private readonly Dictionary<string, byte[]> _files = new(StringComparer.Ordinal);
    private readonly object _gate = new();

    public string root { get; }

    /// <summary>While true every write throws <see cref="IOException"/>, as on a full disk.</summary>
    public bool full { get; set; }

    public MemoryFileStore(string root = "/memory/VeltoTV") => this.root = root;

    public IReadOnlyCollection<string> paths
    {
        // Copied under the lock, since Keys is a live view that later writes would change.
        get { lock (_gate) return _files.Keys.ToArray(); }
    }

    public bool Exists(string path)
    {
        var p = StorePath.Normalize(path);
        lock (_gate) return _files.ContainsKey(p);
    }

    public byte[]? Read(string path)
    {
        var p = StorePath.Normalize(path);
        lock (_gate) return _files.TryGetValue(p, out var b) ? b.ToArray() : null;
    }

    public string? ReadText(string path) => Read(path) is { } b ? Encoding.UTF8.GetString(b) : null;

    public void WriteAtomic(string path, ReadOnlySpan<byte> bytes)
    {
        var p = StorePath.Normalize(path);
        var copy = bytes.ToArray();
        lock (_gate)
        {
            // Checked before the entry is set, so a refused write leaves the old content.
            CheckSpace();
            _files[p] = copy;
        }
    }

    public void AppendText(string path, string text)
    {
        var p = StorePath.Normalize(path);
        var add = Encoding.UTF8.GetBytes(text);
        lock (_gate)
        {
            CheckSpace();
            // Stores a new array: 3 bytes held plus 2 added become 5.
            _files[p] = _files.TryGetValue(p, out var old) ? [.. old, .. add] : add;
        }
    }

    public void Delete(string path)
    {
        var p = StorePath.Normalize(path);
        lock (_gate) _files.Remove(p);
    }

    public void Move(string from, string to)
    {
        var f = StorePath.Normalize(from);
        var t = StorePath.Normalize(to);
        lock (_gate)
        {
            // A missing source throws before the target is touched; an existing target is
            // replaced, even while full is set.
            if (!_files.Remove(f, out var b)) throw new FileNotFoundException($"'{from}' does not exist");
            _files[t] = b;
        }
    }

    private void CheckSpace()
    {
        if (full) throw new IOException("No space left on device");
    }
}
