using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Tenpin.Testing;

/// <summary>
/// An HTTP server on this machine's loopback address for the tests of downloads and posts: it records
/// every request (method, path with query, content type, body) and answers each with what the test's
/// handler returns. A <see cref="Reply.Hang"/> answer keeps the request open until the server
/// is disposed, for time-outs.
/// </summary>
public sealed class LoopbackServer : IDisposable
{
    public sealed record Request(string Method, string PathAndQuery, string? ContentType, byte[] Body)
    {
        public string BodyText => Encoding.UTF8.GetString(Body);
    }

    public sealed record Reply(int Code, byte[] Body, bool Hangs = false)
    {
        public static Reply Ok(string text) => new(200, Encoding.UTF8.GetBytes(text));
        public static Reply With(int code, string text = "") => new(code, Encoding.UTF8.GetBytes(text));
        public static readonly Reply NotFound = With(404, "not found");
        /// <summary>No answer until the server is disposed.</summary>
        public static readonly Reply Hang = new(0, Array.Empty<byte>(), Hangs: true);
    }

    private readonly HttpListener listener;
    private readonly CancellationTokenSource stop = new();
    private readonly Task loop;
    private readonly ConcurrentQueue<Request> requests = new();
    private volatile Func<Request, Reply> handler;

    /// <summary>The base address, ending with "/": http://127.0.0.1:PORT/.</summary>
    public string Url { get; }
    public int Port { get; }

    public LoopbackServer(Func<Request, Reply>? handler = null)
    {
        this.handler = handler ?? (_ => Reply.NotFound);
        for (int attempt = 0; ; attempt++)
        {
            int port = FreePort();
            var l = new HttpListener();
            try
            {
                l.Prefixes.Add($"http://127.0.0.1:{port}/");
                l.Start();
                listener = l;
                Port = port;
                Url = $"http://127.0.0.1:{port}/";
                break;
            }
            catch (HttpListenerException) when (attempt < 20)
            {
                // another test took the port between asking and listening: try another
                try { l.Close(); } catch (Exception) { }
            }
        }
        loop = Task.Run(Serve);
    }

    /// <summary>
    /// An address where nothing answers: a loopback address the test servers never listen on, so a
    /// connection there is refused even while other tests start servers.
    /// </summary>
    public static string DeadAddress => $"http://127.0.0.2:{FreePort()}/";

    /// <summary>A port nobody listens on (taken from the system and let go).</summary>
    public static int FreePort()
    {
        var t = new TcpListener(IPAddress.Loopback, 0);
        t.Start();
        int port = ((IPEndPoint)t.LocalEndpoint).Port;
        t.Stop();
        return port;
    }

    public Func<Request, Reply> Handler { set => handler = value; }

    public IReadOnlyList<Request> Requests => requests.ToArray();

    private async Task Serve()
    {
        while (!stop.IsCancellationRequested)
        {
            HttpListenerContext context;
            try { context = await listener.GetContextAsync().WaitAsync(stop.Token); }
            catch (Exception) { return; }
            _ = Task.Run(() => Answer(context));
        }
    }

    private async Task Answer(HttpListenerContext context)
    {
        try
        {
            using var body = new MemoryStream();
            await context.Request.InputStream.CopyToAsync(body);
            var request = new Request(context.Request.HttpMethod, context.Request.Url!.PathAndQuery, context.Request.ContentType, body.ToArray());
            requests.Enqueue(request);
            var reply = handler(request);
            if (reply.Hangs)
            {
                try { await Task.Delay(Timeout.Infinite, stop.Token); } catch (OperationCanceledException) { }
                context.Response.Abort();
                return;
            }
            context.Response.StatusCode = reply.Code;
            context.Response.ContentLength64 = reply.Body.Length;
            await context.Response.OutputStream.WriteAsync(reply.Body);
            context.Response.Close();
        }
        catch (Exception) when (stop.IsCancellationRequested) { }
        catch (HttpListenerException) { }
        catch (ObjectDisposedException) { }
    }

    public void Dispose()
    {
        stop.Cancel();
        // Close alone: a Stop before it lets the port go, and the Close after it would bind the
        // port again to let it go a second time, failing when another test has taken it since.
        try { listener.Close(); } catch (ObjectDisposedException) { } catch (HttpListenerException) { }
        try { loop.Wait(2000); } catch (AggregateException) { }
    }
}
