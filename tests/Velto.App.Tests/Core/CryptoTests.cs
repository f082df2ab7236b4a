/*
 * Pins down the crypto class: its exact output for a known text, its round trip, where its pass
 * phrase comes from and how it refuses foreign input. The pass phrase belongs to the running app,
 * so calls are made inside TestApp.Do, and outside an app they throw.
 */
using System.Security.Cryptography;
using Velto.App.Core;

namespace Velto.App.Tests.Core;

public class CryptoTests
{
    [Theory]
    // Reference values made with an independent tool (openssl des-ede, key = MD5 of the pass phrase).
    [InlineData("abc", "xNbZJCGGSJU=")]
    [InlineData("", null)]
    [InlineData("12345678", null)]
    [InlineData("pässwörd €", null)]
    public void Encrypt_gives_base64_blocks_and_round_trips(string text, string? expected)
    {
        using var app = new TestApp();
        app.Do(() =>
        {
            var cipher = crypto.Encrypt(text);
            if (expected is not null) Assert.Equal(expected, cipher);
            // Padding always adds at least one byte, so a text that fills its blocks gets one
            // more. "abc" is 3 bytes and gives 3 / 8 + 1 = 1 block, "12345678" gives 2, and
            // "pässwörd €" is 14 bytes in UTF-8 and also gives 2.
            var blocks = System.Text.Encoding.UTF8.GetByteCount(text) / 8 + 1;
            Assert.Equal(Convert.FromBase64String(cipher).Length, blocks * 8);
            // Equal text must give equal cipher text under one key, because a stored reference
            // value could not match otherwise.
            Assert.Equal(cipher, crypto.Encrypt(text));
            Assert.Equal(text, crypto.Decrypt(cipher));
        });
    }

    [Fact]
    public void Pass_phrase_belongs_to_its_app()
    {
        using var a = new TestApp();
        using var b = new TestApp();
        // Only app a gets the new phrase; b must still produce the reference value for the default
        // one.
        a.Do(() => crypto.key = "another pass phrase");
        var inA = a.Do(() => crypto.Encrypt("abc"));
        var inB = b.Do(() => crypto.Encrypt("abc"));
        Assert.NotEqual(inA, inB);
        Assert.Equal("xNbZJCGGSJU=", inB);
        Assert.Equal("abc", a.Do(() => crypto.Decrypt(inA)));
    }

    [Fact]
    public void The_pass_phrase_setting_keys_the_cipher_and_stays_out_of_the_log()
    {
        using var app = new TestApp();
        var settings = new Velto.App.Settings.VeltoSettings();
        settings.Session.CipherPassPhrase = "a different phrase of 25!";
        settings.Install(app.host);
        app.Do(() =>
        {
            Assert.NotEqual("xNbZJCGGSJU=", crypto.Encrypt("abc"));
            // Logs the phrase deliberately, so the check below shows that the log output masks it.
            Velto.Engine.Debug.Log("key is " + crypto.key);
        });
        Assert.DoesNotContain(app.headless.lines, l => l.Contains("a different phrase", StringComparison.Ordinal));
        Assert.Equal(crypto.DefaultKey, new Velto.App.Settings.VeltoSettings().Session.CipherPassPhrase);
    }

    [Fact]
    public void Outside_a_running_app_there_is_no_pass_phrase()
    {
        Assert.Throws<InvalidOperationException>(() => crypto.key);
        Assert.Throws<InvalidOperationException>(() => crypto.Encrypt("abc"));
    }

    /// <summary>
    /// The cases fail at different stages: characters outside base64, then 6 bytes that do not fill
    /// a block, then one full 8-byte block that decodes as base64 but still has to be rejected.
    /// </summary>
    [Theory]
    [InlineData("not base64!")]
    [InlineData("xNbZJCGG")]
    [InlineData("AAAAAAAAAAA=")]
    public void Text_it_did_not_make_is_refused(string cipher)
    {
        using var app = new TestApp();
        app.Do(() =>
        {
            Assert.ThrowsAny<Exception>(() => crypto.Decrypt(cipher));
            // TryDecrypt reports the same failures as false with an empty text instead of
            // throwing.
            Assert.False(crypto.TryDecrypt(cipher, out var text));
            Assert.Equal("", text);
        });
    }
}
