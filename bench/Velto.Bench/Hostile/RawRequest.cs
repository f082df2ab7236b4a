using System.Globalization;
using System.Net.Sockets;
using System.Text;

namespace Velto.Bench.Hostile;

/// <summary>One request as bytes on a socket, written by hand so it can be anything a client could send.</summary>
public sealed record RawRequest(string method, string target, List<string> headers, byte[] body, bool chunkedBroken = false, long? declaredLength = null)
{
    public byte[] Bytes(string authority)
    {
        var head = new StringBuilder();
        head.Append(method).Append(' ').Append(target).Append(" HTTP/1.1\r\nHost: ").Append(authority).Append("\r\nConnection: close\r\n");
        foreach (var h in headers) head.Append(h).Append("\r\n");
        if (chunkedBroken) head.Append("Transfer-Encoding: chunked\r\n");
        else head.Append("Content-Length: ").Append((declaredLength ?? body.Length).ToString(CultureInfo.InvariantCulture)).Append("\r\n");
        head.Append("\r\n");
        var start = Encoding.Latin1.GetBytes(head.ToString());
        var rest = chunkedBroken ? "ZZ\r\nabc\r\n0\r\n\r\n"u8.ToArray() : body;
        return [.. start, .. rest];
    }

    /// <summary>What came back: the status (0 when the house closed without one), or null when nothing came within the time-out.</summary>
    public async Task<(int? status, string head)> SendAsync(Uri address, TimeSpan timeout)
    {
        using var tcp = new TcpClient();
        using var cancel = new CancellationTokenSource(timeout);
        try
        {
            await tcp.ConnectAsync(address.Host, address.Port, cancel.Token);
            var stream = tcp.GetStream();
            try
            {
                await stream.WriteAsync(Bytes(address.Authority), cancel.Token);
            }
            catch (IOException)
            {
                // The house may close early on a request it refuses (a huge body): its answer may still be there.
            }
            var buffer = new byte[8192];
            var got = new MemoryStream();
            while (got.Length < 64 * 1024)
            {
                int n;
                try { n = await stream.ReadAsync(buffer, cancel.Token); }
                catch (IOException) { break; }
                if (n == 0) break;
                got.Write(buffer, 0, n);
            }
            var text = Encoding.Latin1.GetString(got.ToArray());
            var firstLine = text.Split("\r\n", 2)[0];
            var parts = firstLine.Split(' ');
            var status = parts.Length >= 2 && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var s) ? s : 0;
            var bodyAt = text.IndexOf("\r\n\r\n", StringComparison.Ordinal);
            var tail = bodyAt < 0 ? "" : text[(bodyAt + 4)..];
            return (status, firstLine + " " + (tail.Length > 160 ? tail[..160] : tail));
        }
        catch (OperationCanceledException)
        {
            return (null, "no answer within " + timeout.TotalSeconds.ToString("0", CultureInfo.InvariantCulture) + " s");
        }
        catch (SocketException e)
        {
            return (0, "socket: " + e.SocketErrorCode);
        }
    }
}
