/*
 * Turns a relative path into a single spelling with forward slashes, and throws for one that is
 * rooted, climbs upward or names no file.
 */
namespace Velto.Engine;

/// <summary>Checks and normalises the relative paths a file store accepts.</summary>
internal static class StorePath
{
    public static string Normalize(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        var p = path.Replace('\\', '/');
        if (p.Length == 0 || p.StartsWith('/') || Path.IsPathRooted(path) || p.Contains('\0'))
            throw new ArgumentException($"'{path}' is not a path inside the data folder", nameof(path));
        var parts = new List<string>();
        foreach (var part in p.Split('/'))
        {
            // Dropping these makes "a\.\b//c" come out as "a/b/c".
            if (part is "" or ".") continue;
            // Refused even where the path would stay inside, as in "a/../b".
            if (part == "..") throw new ArgumentException($"'{path}' climbs out of the data folder", nameof(path));
            parts.Add(part);
        }
        if (parts.Count == 0) throw new ArgumentException($"'{path}' names no file", nameof(path));
        return string.Join('/', parts);
    }
}
