/*
 * Serves HTTP requests through an HttpListener and lets the handler given to the constructor
 * answer them. The constructor claims a port and starts Loop, which hands each request to a task
 * of its own, so handlers can overlap and seen has to be a concurrent queue. Handlers can answer
 * with Reply, after which the task closes the response. Dispose stops the listener, and that ends
 * the loop.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Velto.Engine.Tests.Net;

/// <summary>A real HTTP server on a free loopback port, reachable as 127.0.0.1 and as localhost (two hosts for cookies).</summary>
public sealed class LoopbackServer : IDisposable
{
    public sealed record Seen(string method, string host, string path, string? cookie, string? contentType, Dictionary<string, string> headers, byte[] body)
    {
        public string bodyText => Encoding.UTF8.GetString(body);
    }

    private readonly HttpListener _listener;
    private readonly Func<HttpListenerContext, Task> _handler;
    public ConcurrentQueue<Seen> seen { get; } = new();
    public int port { get; }

    public LoopbackServer(Func<HttpListenerContext, Task> handler)
    {
        _handler = handler;
        // HttpListener is given a definite port, so a TcpListener on port 0 first lets the system
        // pick a free one. Another process can take it between probe.Stop and l.Start, so a failed
        // start tries a new port. Five failures are absorbed; the sixth leaves the constructor as
        // an exception.
        for (var attempt = 0; ; attempt++)
        {
            var probe = new TcpListener(IPAddress.Loopback, 0);
            probe.Start();
            var p = ((IPEndPoint)probe.LocalEndpoint).Port;
            probe.Stop();
            var l = new HttpListener();
            l.Prefixes.Add($"http://127.0.0.1:{p}/");
            l.Prefixes.Add($"http://localhost:{p}/");
            try
            {
                l.Start();
                _listener = l;
                port = p;
                break;
            }
            catch (HttpListenerException) when (attempt < 5)
            {
                l.Close();
            }
        }
        _ = Task.Run(Loop);
    }

    public string Url(string host, string path) => $"http://{host}:{port}{path}";

    private async Task Loop()
    {
        while (_listener.IsListening)
        {
            HttpListenerContext ctx;
            // Stopping the listener makes the pending wait throw, which is the normal way out of
            // the loop.
            try { ctx = await _listener.GetContextAsync(); }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException) { return; }
            _ = Task.Run(async () =>
            {
                var req = ctx.Request;
                using var ms = new MemoryStream();
                await req.InputStream.CopyToAsync(ms);
                var headers = req.Headers.AllKeys.Where(k => k is not null).ToDictionary(k => k!, k => req.Headers[k]!, StringComparer.OrdinalIgnoreCase);
                // Recorded after the whole body is read and before the handler runs, so a client
                // that has its reply will find its request in seen.
                seen.Enqueue(new Seen(req.HttpMethod, req.Url!.Host, req.Url.PathAndQuery, req.Headers["Cookie"], req.ContentType, headers, ms.ToArray()));
                try
                {
                    await _handler(ctx);
                    ctx.Response.Close();
                }
                catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or IOException) { }
            });
        }
    }

    public static async Task Reply(HttpListenerContext ctx, int status, string text, params (string name, string value)[] headers)
    {
        ctx.Response.StatusCode = status;
        foreach (var (n, v) in headers) ctx.Response.AppendHeader(n, v);
        var bytes = Encoding.UTF8.GetBytes(text);
        // Counts UTF-8 bytes, not characters ("é" counts as 2), and has to be set before the body
        // is written.
        ctx.Response.ContentLength64 = bytes.Length;
        await ctx.Response.OutputStream.WriteAsync(bytes);
    }

    public void Dispose()
    {
        try { _listener.Stop(); _listener.Close(); }
        catch (ObjectDisposedException) { }
    }
}
