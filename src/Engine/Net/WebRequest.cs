using System.Net;
using System.Text;

namespace Tenpin.Engine;

/// <summary>
/// One HTTP request, waited on by a routine (<c>yield return request</c>) that polls it once a frame.
/// The transfer runs off the main thread and hands its result back through the runtime's main-thread
/// queue. A request fails when the address is neither https nor http to this machine, when no answer has
/// come within <see cref="TimeoutSeconds"/> (measured on the runtime's real-time clock, so frames go on
/// meanwhile), when the answer is not 2xx, or when its body is larger than <see cref="MaxBytes"/>.
/// Whatever happens, the connection is released once the request is done, cancelled or disposed.
/// </summary>
public sealed class WebRequest : AsyncOperation, ICancelableWait, IDisposable
{
    public const double DefaultTimeoutSeconds = 10;
    public const int DefaultMaxBytes = 64 * 1024;

    // one connection pool for the process; it holds no game state. Redirects are not followed, so an
    // answer always comes from the address that was checked.
    private static readonly HttpClient client = new(new SocketsHttpHandler
    {
        AllowAutoRedirect = false,
        PooledConnectionLifetime = TimeSpan.FromMinutes(2),
    })
    { Timeout = Timeout.InfiniteTimeSpan };

    private readonly Runtime runtime;
    private readonly double deadline;
    private CancellationTokenSource? cts;
    private bool done;

    public string Url { get; }
    public string Method { get; }
    public double TimeoutSeconds { get; }
    public int MaxBytes { get; }
    /// <summary>The answer's status code; 0 when none arrived.</summary>
    public int StatusCode { get; private set; }
    /// <summary>The answer's body as UTF-8 text, also for a non-2xx answer; empty when none arrived or it was too large.</summary>
    public string Text { get; private set; } = "";
    /// <summary>Why the request failed; empty when it succeeded.</summary>
    public string Error { get; private set; } = "";
    public bool Succeeded { get; private set; }

    private WebRequest(string method, string url, double timeoutSeconds, int maxBytes)
    {
        runtime = Runtime.Current;
        Method = method;
        Url = url ?? "";
        TimeoutSeconds = timeoutSeconds > 0 && double.IsFinite(timeoutSeconds) ? timeoutSeconds : DefaultTimeoutSeconds;
        MaxBytes = maxBytes > 0 ? maxBytes : DefaultMaxBytes;
        deadline = runtime.Clock.realtimeSinceStartup + TimeoutSeconds;
    }

    /// <summary>Starts a GET of <paramref name="url"/>.</summary>
    public static WebRequest Get(string url, double timeoutSeconds = DefaultTimeoutSeconds, int maxBytes = DefaultMaxBytes)
    {
        var r = new WebRequest("GET", url, timeoutSeconds, maxBytes);
        r.Begin(() => new HttpRequestMessage(HttpMethod.Get, r.Url));
        return r;
    }

    /// <summary>Starts a POST of a form (URL-encoded, or multipart when it carries a file), its fields in order.</summary>
    public static WebRequest Post(string url, WebForm form, double timeoutSeconds = DefaultTimeoutSeconds, int maxBytes = DefaultMaxBytes)
    {
        ArgumentNullException.ThrowIfNull(form);
        var r = new WebRequest("POST", url, timeoutSeconds, maxBytes);
        r.Begin(() => new HttpRequestMessage(HttpMethod.Post, r.Url) { Content = form.BuildContent() });
        return r;
    }

    /// <summary>
    /// Whether an address may be asked: absolute https, or http to this machine (a loopback address or
    /// "localhost"), with a host and no user name or password in it.
    /// </summary>
    public static bool IsAllowedAddress(string? url)
    {
        if (string.IsNullOrEmpty(url) || !Uri.TryCreate(url, UriKind.Absolute, out var uri)) return false;
        if (uri.Host.Length == 0 || uri.UserInfo.Length > 0) return false;
        if (uri.Scheme == Uri.UriSchemeHttps) return true;
        return uri.Scheme == Uri.UriSchemeHttp && IsThisMachine(uri);
    }

    private static bool IsThisMachine(Uri uri) =>
        uri.IsLoopback || (IPAddress.TryParse(uri.DnsSafeHost, out var ip) && IPAddress.IsLoopback(ip));

    private void Begin(Func<HttpRequestMessage> make)
    {
        if (!IsAllowedAddress(Url))
        {
            Finish(0, "", "the address is not https or http to this machine", ok: false);
            return;
        }
        HttpRequestMessage message;
        try { message = make(); }
        catch (Exception e) when (e is ArgumentException or UriFormatException or InvalidOperationException)
        {
            Finish(0, "", "the request could not be made: " + e.GetType().Name, ok: false);
            return;
        }
        cts = new CancellationTokenSource();
        var token = cts.Token;
        var queue = runtime.MainThread;
        int max = MaxBytes;
        _ = Task.Run(async () =>
        {
            var (status, text, error) = await Transfer(message, max, token).ConfigureAwait(false);
            queue.Post(() => Finish(status, text, error, ok: error.Length == 0));
        });
    }

    private static async Task<(int status, string text, string error)> Transfer(HttpRequestMessage message, int max, CancellationToken token)
    {
        try
        {
            using var response = await client.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, token).ConfigureAwait(false);
            int status = (int)response.StatusCode;
            if (response.Content.Headers.ContentLength is long announced && announced > max)
                return (status, "", $"the answer is larger than {max} bytes");
            await using var body = await response.Content.ReadAsStreamAsync(token).ConfigureAwait(false);
            var buffer = new byte[Math.Min(max + 1, 16 * 1024)];
            using var kept = new MemoryStream();
            int read;
            while ((read = await body.ReadAsync(buffer, token).ConfigureAwait(false)) > 0)
            {
                if (kept.Length + read > max) return (status, "", $"the answer is larger than {max} bytes");
                kept.Write(buffer, 0, read);
            }
            var text = Encoding.UTF8.GetString(kept.GetBuffer(), 0, (int)kept.Length);
            return status is >= 200 and <= 299 ? (status, text, "") : (status, text, $"the answer was HTTP {status}");
        }
        catch (OperationCanceledException) { return (0, "", "cancelled"); }
        catch (Exception e) when (e is HttpRequestException or IOException or InvalidOperationException)
        {
            return (0, "", "no answer: " + e.Message);
        }
        finally { message.Dispose(); }
    }

    private void Finish(int status, string text, string error, bool ok)
    {
        if (done) return;
        done = true;
        StatusCode = status;
        Text = text;
        Error = error;
        Succeeded = ok;
        Release();
    }

    /// <summary>True once the answer is in, the request failed, or its time ran out.</summary>
    public override bool IsDone
    {
        get
        {
            if (!done && runtime.Clock.realtimeSinceStartup >= deadline)
                Finish(0, "", FormattableString.Invariant($"no answer within {TimeoutSeconds:0.#} s"), ok: false);
            return done;
        }
    }

    /// <summary>Stops the transfer; a request not done by now counts as failed.</summary>
    public void Cancel() => Finish(0, "", "cancelled", ok: false);

    public void Dispose() => Cancel();

    private void Release()
    {
        var c = cts;
        cts = null;
        if (c is null) return;
        try { c.Cancel(); }
        finally { c.Dispose(); }
    }
}
