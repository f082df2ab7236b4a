using System.Globalization;
using System.Net.Sockets;
using System.Text;

namespace Velto.House.Tests.TestSupport;

/// <summary>
/// HTTP/1.1 written by hand, so a test can send what no client library would: broken chunked
/// encoding, a declared length the body never reaches, NUL bytes in a form.
/// </summary>
public static class RawHttp
{
    /// <summary>What the request carries after its headers.</summary>
    public abstract record Body
    {
        public static Body None { get; } = new Bytes([]);
        public static Body Text(string text) => new Bytes(Encoding.UTF8.GetBytes(text));
    }

    /// <summary>Sent whole with its Content-Length.</summary>
    public sealed record Bytes(byte[] Content) : Body;

    /// <summary>A Content-Length header of this many bytes, followed by a few bytes only.</summary>
    public sealed record Declared(long Length) : Body;

    /// <summary>Chunked encoding with a chunk size that is not hexadecimal.</summary>
    public sealed record BrokenChunks : Body;

    public static async Task<(int Status, string Body)> SendAsync(Uri address, string method, string path, string? contentType, Body body, params string[] headers)
    {
        using var tcp = new TcpClient();
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(20));
        await tcp.ConnectAsync(address.Host, address.Port, timeout.Token);
        var stream = tcp.GetStream();
        var head = new StringBuilder($"{method} {path} HTTP/1.1\r\nHost: {address.Authority}\r\nConnection: close\r\n");
        if (contentType is not null) head.Append("Content-Type: ").Append(contentType).Append("\r\n");
        foreach (var h in headers) head.Append(h).Append("\r\n");
        byte[] content;
        switch (body)
        {
            case Bytes b:
                head.Append("Content-Length: ").Append(b.Content.Length.ToString(CultureInfo.InvariantCulture)).Append("\r\n");
                content = b.Content;
                break;
            case Declared d:
                head.Append("Content-Length: ").Append(d.Length.ToString(CultureInfo.InvariantCulture)).Append("\r\n");
                content = "{\"a\":"u8.ToArray();
                break;
            default:
                head.Append("Transfer-Encoding: chunked\r\n");
                content = "ZZ\r\nabc\r\n0\r\n\r\n"u8.ToArray();
                break;
        }
        head.Append("\r\n");
        await stream.WriteAsync(Encoding.UTF8.GetBytes(head.ToString()), timeout.Token);
        await stream.WriteAsync(content, timeout.Token);

        using var reply = new MemoryStream();
        try { await stream.CopyToAsync(reply, timeout.Token); }
        catch (IOException) when (reply.Length > 0) { /* the server closed hard after its answer */ }
        return Parse(reply.ToArray());
    }

    private static (int Status, string Body) Parse(byte[] reply)
    {
        var text = Encoding.UTF8.GetString(reply);
        var end = text.IndexOf("\r\n\r\n", StringComparison.Ordinal);
        Assert.True(end > 0, "no HTTP answer: " + text);
        var headers = text[..end].Split("\r\n");
        var status = int.Parse(headers[0].Split(' ')[1], CultureInfo.InvariantCulture);
        var rest = text[(end + 4)..];
        if (!headers.Any(h => h.Equals("Transfer-Encoding: chunked", StringComparison.OrdinalIgnoreCase))) return (status, rest);
        var body = new StringBuilder();
        while (true)
        {
            var line = rest.IndexOf("\r\n", StringComparison.Ordinal);
            var size = int.Parse(rest[..line], NumberStyles.HexNumber, CultureInfo.InvariantCulture);
            if (size == 0) return (status, body.ToString());
            // Replies in these tests are ASCII, so characters and bytes agree.
            body.Append(rest, line + 2, size);
            rest = rest[(line + 2 + size + 2)..];
        }
    }
}
