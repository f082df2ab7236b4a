using System.Diagnostics.CodeAnalysis;
using System.Security.Cryptography;
using System.Text;
using Velto.Engine;

namespace Velto.App.Core;

/// <summary>
/// The session cipher: two-key Triple DES (ECB, PKCS#7) keyed by the MD5 of the pass phrase,
/// Base64 text out. The pass phrase is a setting; each running app has its own.
/// </summary>
#pragma warning disable CS8981 // the class keeps the lower-case name the rest of the app knows it by
[SuppressMessage("Style", "IDE1006", Justification = "Named as the rest of the system knows it")]
public static class crypto
#pragma warning restore CS8981
{
    public const string DefaultKey = "R#3kkTq&WmmPP6Ze8$Gud174V";

    private static readonly HostLocal<string> HostKey = new(() => DefaultKey);

    /// <summary>The pass phrase of the running app; outside a running app there is none and reading it throws.</summary>
    public static string key
    {
        get => HostKey.value;
        set => HostKey.value = string.IsNullOrEmpty(value) ? DefaultKey : value;
    }

    public static string Encrypt(string text)
    {
        using var des = Create();
        var plain = Encoding.UTF8.GetBytes(text ?? "");
        return Convert.ToBase64String(des.EncryptEcb(plain, PaddingMode.PKCS7));
    }

    /// <summary>Deciphers Base64 text; throws <see cref="FormatException"/> or <see cref="CryptographicException"/> on text it did not make.</summary>
    public static string Decrypt(string cipher)
    {
        using var des = Create();
        var bytes = Convert.FromBase64String(cipher ?? "");
        return Encoding.UTF8.GetString(des.DecryptEcb(bytes, PaddingMode.PKCS7));
    }

    /// <summary>Like <see cref="Decrypt"/>, but text that cannot be deciphered reads as empty.</summary>
    public static bool TryDecrypt(string? cipher, out string text)
    {
        text = "";
        if (string.IsNullOrEmpty(cipher)) return true;
        try
        {
            text = Decrypt(cipher);
            return true;
        }
        catch (Exception e) when (e is FormatException or CryptographicException or ArgumentException)
        {
            return false;
        }
    }

    private static TripleDES Create()
    {
        var des = TripleDES.Create();
        // Two-key Triple DES: K1, K2 from the digest, then K1 again (spelled out, as not every
        // crypto library takes a 16-byte key).
        var digest = MD5.HashData(Encoding.UTF8.GetBytes(key));
        des.Key = [.. digest, .. digest.AsSpan(0, 8)];
        return des;
    }
}
