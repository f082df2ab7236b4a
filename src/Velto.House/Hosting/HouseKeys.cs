using System.Security.Cryptography;
using Microsoft.Extensions.Logging;

namespace Velto.House.Hosting;

/// <summary>
/// The house's keys. A key given as an option is used as it is. A key the house can keep for
/// itself (one that only the house reads, such as a token signing key) is otherwise made at first
/// start and kept in a file of the data folder, readable by its owner only; without a data folder
/// it stays at its shipped default. Every key that ends up at its shipped default is warned about
/// once, when the service takes it.
/// </summary>
public static class HouseKeys
{
    /// <summary>Shorter text in a key file is taken for damage, not for a key.</summary>
    private const int MinLength = 32;

    /// <summary>A key only the house reads: the option, else the one kept in the data folder, else the default.</summary>
    public static string Own(HouseOptions options, string service, string option, string shippedDefault, ILogger log)
    {
        var given = options.Option(service, option);
        if (!string.IsNullOrEmpty(given)) return Checked(given, service, option, shippedDefault, log);
        if (options.DataFolder.Length == 0) return Checked(shippedDefault, service, option, shippedDefault, log);
        return Kept(Path.Combine(options.DataFolder, "keys", $"{service}-{option}"), log);
    }

    /// <summary>A key the house shares with its clients (they hold the same setting): the option, else the default.</summary>
    public static string Shared(HouseOptions options, string service, string option, string shippedDefault, ILogger log)
    {
        var given = options.Option(service, option);
        return Checked(string.IsNullOrEmpty(given) ? shippedDefault : given, service, option, shippedDefault, log);
    }

    private static string Checked(string key, string service, string option, string shippedDefault, ILogger log)
    {
        if (key == shippedDefault)
            log.LogWarning("{Service} :: the key {Option} is still the shipped default, which anyone can look up; set House:Service:{Service}:{Option}",
                service, option, service, option);
        return key;
    }

    /// <summary>The key kept in <paramref name="file"/>, made now when there is none (or only an unusable one).</summary>
    private static string Kept(string file, ILogger log)
    {
        var temp = file + "." + Guid.NewGuid().ToString("N") + ".tmp";
        try
        {
            var replace = false;
            if (File.Exists(file))
            {
                var kept = File.ReadAllText(file).Trim();
                if (kept.Length >= MinLength) return kept;
                log.LogWarning("house :: the key file {File} holds no usable key; making a new one", file);
                replace = true;
            }
            var key = NewKey();
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            var ownerOnly = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
            if (!OperatingSystem.IsWindows()) ownerOnly.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
            using (var writer = new StreamWriter(temp, ownerOnly)) writer.Write(key);
            try
            {
                File.Move(temp, file, overwrite: replace);
                return key;
            }
            catch (IOException) when (!replace && File.Exists(file))
            {
                // Another house on this folder made its key first: both take that one.
                File.Delete(temp);
                return File.ReadAllText(file).Trim();
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try { File.Delete(temp); } catch (Exception gone) when (gone is IOException or UnauthorizedAccessException) { /* nothing was written */ }
            // The house still starts; its tokens just do not outlive this run.
            log.LogWarning("house :: cannot keep a key in {File} ({Reason}); using one for this run only", file, e.Message);
            return NewKey();
        }
    }

    private static string NewKey() => Convert.ToBase64String(RandomNumberGenerator.GetBytes(32)).TrimEnd('=').Replace('+', '-').Replace('/', '_');
}
