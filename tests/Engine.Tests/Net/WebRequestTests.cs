/*
 * Exercises WebRequest against a LoopbackServer on this machine, with a HeadlessHost supplying the
 * frames. The usual path is to start a request, pass it to Wait, which steps frames until IsDone,
 * and then read Succeeded, StatusCode, Text and Error. Refused addresses and a stopped coroutine
 * are the exceptions, since they must finish without a further frame. The server and host belong
 * to one test and are disposed with it.
 */
using System.Collections;
using System.Text;

namespace Tenpin.Engine.Tests;

public class WebRequestTests
{
    /// <summary>Steps frames paced to real time until the request is done; the frames it took.</summary>
    private static int Wait(HeadlessHost host, WebRequest request, int maxFrames = 1200)
    {
        int frames = 0;
        // The cap turns a hang into a failed assertion: 1200 frames of 1/60 s are about 20 s.
        while (!request.IsDone && frames < maxFrames)
        {
            host.Step();
            frames++;
            // The answer arrives in real time while the timeout counts frame time. Without the
            // sleep the loop could burn through its frames before the server had replied.
            Thread.Sleep(TimeSpan.FromSeconds(host.FrameTime));
        }
        Assert.True(request.IsDone, "the request never finished");
        return frames;
    }

    [Fact]
    public void AGetReturnsTheBodyAndReleasesThroughTheQueue()
    {
        using var server = new LoopbackServer(r => LoopbackServer.Reply.Ok("hello " + r.PathAndQuery));
        using var host = new HeadlessHost(1);
        var r = WebRequest.Get(server.Url + "a/b.txt?t=5");
        // The request is still open here however fast the server is, because no frame has been
        // stepped yet.
        Assert.False(r.IsDone);
        Wait(host, r);
        Assert.True(r.Succeeded, r.Error);
        Assert.Equal(200, r.StatusCode);
        Assert.Equal("hello /a/b.txt?t=5", r.Text);
        Assert.Equal("", r.Error);
    }

    /// <summary>
    /// The last row is one byte over the cap, the partner of the test below that takes a body
    /// exactly at it.
    /// </summary>
    public static TheoryData<string, int, int, string> Failures => new()
    {
        // what the server answers, its status, the size of its body, and what the error says
        { "not found", 404, 9, "HTTP 404" },
        { "server error", 500, 0, "HTTP 500" },
        { "body over the cap", 200, WebRequest.DefaultMaxBytes + 1, "larger than" },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void NonSuccessAnswersAndOversizedBodiesFail(string why, int status, int size, string error)
    {
        var body = new byte[size];
        Array.Fill(body, (byte)'x');
        using var server = new LoopbackServer(_ => new LoopbackServer.Reply(status, body));
        using var host = new HeadlessHost(1);
        var r = WebRequest.Get(server.Url + "file");
        Wait(host, r);
        Assert.False(r.Succeeded, why);
        Assert.Contains(error, r.Error);
        // An oversized body leaves Text empty rather than cut short, even though its status was
        // 200.
        if (size > WebRequest.DefaultMaxBytes) Assert.Equal("", r.Text);
        else Assert.Equal(size, r.Text.Length); // a refusal's own text is kept for the caller to show
    }

    [Fact]
    public void ABodyExactlyAtTheCapIsTaken()
    {
        // ASCII makes one byte per character, so the byte cap can be compared directly with
        // Text.Length below.
        var body = Encoding.ASCII.GetBytes(new string('y', WebRequest.DefaultMaxBytes));
        using var server = new LoopbackServer(_ => new LoopbackServer.Reply(200, body));
        using var host = new HeadlessHost(1);
        var r = WebRequest.Get(server.Url);
        Wait(host, r);
        Assert.True(r.Succeeded, r.Error);
        Assert.Equal(WebRequest.DefaultMaxBytes, r.Text.Length);
    }

    [Fact]
    public void AServerThatNeverAnswersTimesOutOnTheFrameClockWhileFramesGoOn()
    {
        using var server = new LoopbackServer(_ => LoopbackServer.Reply.Hang);
        using var host = new HeadlessHost(1);
        int updates = 0;
        // This counter proves that scene updates kept running while the request was waiting.
        new SceneObject("Counter").AddComponent<Hooks>().update = _ => updates++;
        var r = WebRequest.Get(server.Url + "slow", timeoutSeconds: 2);
        int frames = Wait(host, r);
        Assert.False(r.Succeeded);
        Assert.Contains("within 2 s", r.Error);
        // The exact figure is 2 × 60 = 120 frames; the range allows one frame fewer and two more.
        Assert.InRange(frames, 119, 122); // 2 s of 1/60 s frames
        Assert.Equal(frames, updates);
    }

    [Fact]
    public void NoServerFailsWithoutStoppingTheFrames()
    {
        using var host = new HeadlessHost(1);
        var r = WebRequest.Get(LoopbackServer.DeadAddress + "settings.txt");
        Wait(host, r);
        Assert.False(r.Succeeded);
        Assert.StartsWith("no answer", r.Error);
        // No HTTP answer arrived, so there is no status to report and the code stays 0.
        Assert.Equal(0, r.StatusCode);
    }

    [Theory]
    [InlineData("http://example.com/settings.txt", false)]
    [InlineData("ftp://127.0.0.1/settings.txt", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("settings/android/x", false)]
    [InlineData("", false)]
    [InlineData("https://user:pw@example.com/", false)]
    [InlineData("https://example.com/settings/", true)]
    [InlineData("http://127.0.0.1:8080/", true)]
    [InlineData("http://localhost:8080/", true)]
    [InlineData("http://[::1]:8080/", true)]
    public void OnlyHttpsOrHttpToThisMachineIsAsked(string url, bool allowed)
    {
        Assert.Equal(allowed, WebRequest.IsAllowedAddress(url));
        // Permitted addresses stop at the predicate, so no row contacts a real host.
        if (allowed) return;
        using var host = new HeadlessHost(1);
        var r = WebRequest.Get(url);
        // A refusal is complete when Get returns; no frame is stepped here.
        Assert.True(r.IsDone);
        Assert.False(r.Succeeded);
        Assert.Contains("not https", r.Error);
    }

    [Fact]
    public void AFormPostSendsItsFieldsInOrderUrlEncodedOrMultipart()
    {
        using var server = new LoopbackServer(r => LoopbackServer.Reply.Ok("stored"));
        using var host = new HeadlessHost(1);
        var plain = WebRequest.Post(server.Url + "form", new WebForm().AddField("b", "2 & 3").AddField("a", "1"));
        Wait(host, plain);
        var multi = WebRequest.Post(server.Url + "upload",
            new WebForm().AddField("key", "k").AddFile("file", Encoding.ASCII.GetBytes("line0\nline1"), "settings.txt", "text/plain"));
        Wait(host, multi);
        Assert.True(plain.Succeeded && multi.Succeeded);
        Assert.Equal("stored", multi.Text);
        // Both posts reach the same server, so each is picked out by its path.
        var got = server.Requests;
        var form = got.Single(q => q.PathAndQuery == "/form");
        Assert.Equal("POST", form.Method);
        // The space becomes + and the ampersand %26, which keeps it from splitting the field.
        // Having b before a shows that fields keep the order they were added in and are not
        // sorted.
        Assert.Equal("b=2+%26+3&a=1", form.BodyText);
        var upload = got.Single(q => q.PathAndQuery == "/upload");
        Assert.StartsWith("multipart/form-data", upload.ContentType);
        var text = upload.BodyText;
        // Multipart parts must keep the order of the AddField and AddFile calls too.
        Assert.True(text.IndexOf("name=\"key\"") < text.IndexOf("name=\"file\""));
        Assert.Contains("filename=\"settings.txt\"", text);
        Assert.Contains("Content-Type: text/plain", text);
        Assert.Contains("line0\nline1", text);
    }

    /// <summary>
    /// Holds the request in a field so the test can inspect it after the coroutine that started it
    /// has been stopped.
    /// </summary>
    private sealed class Asker : Component
    {
        public WebRequest? request;
        public string url = "";
        public IEnumerator Ask()
        {
            // Sixty seconds is far beyond the three frames stepped, so a timeout cannot be what
            // ends the request.
            request = WebRequest.Get(url, timeoutSeconds: 60);
            yield return request;
        }
    }

    [Fact]
    public void StoppingTheRoutineThatWaitsCancelsTheRequest()
    {
        using var server = new LoopbackServer(_ => LoopbackServer.Reply.Hang);
        using var host = new HeadlessHost(1);
        var asker = new SceneObject("Asker").AddComponent<Asker>();
        asker.url = server.Url + "hang";
        var routine = asker.StartCoroutine(asker.Ask());
        host.Step(3);
        Assert.False(asker.request!.IsDone);
        routine.Stop();
        // Stop itself must cancel the request, as no frame runs between the two lines.
        Assert.True(asker.request.IsDone);
        Assert.False(asker.request.Succeeded);
        Assert.Equal("cancelled", asker.request.Error);
    }
}
