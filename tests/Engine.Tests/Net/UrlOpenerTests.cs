/*
 * Runs UrlOpener.Open on accepted and refused strings and compares its return value, the addresses
 * recorded in UrlOpener.Opened and the warnings logged.
 */
namespace Tenpin.Engine.Tests;

public class UrlOpenerTests
{
    [Theory]
    [InlineData("http://example.com/page", true)]
    [InlineData("https://example.com/a?b=c#d", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("market://details?id=app", false)]
    [InlineData("/relative/page", false)]
    [InlineData("relative.html", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    [InlineData("https://example.com/a b", false)]
    [InlineData(" https://example.com/", false)]
    [InlineData("https://example.com/\n--help", false)]
    [InlineData("http:///nohost", false)]
    public void OnlyAbsoluteHttpAndHttpsAddressesOpen(string? url, bool opens)
    {
        using var host = new HeadlessHost(1);
        var lines = new List<string>();
        void Listen(string level, string message) { if (level == "warn") lines.Add(message); }
        Log.Quiet = true;
        // Log.Written outlives this method, so the listener is removed in the finally block even
        // when the assertion throws; otherwise later warnings would still reach this list.
        Log.Written += Listen;
        try
        {
            Assert.Equal(opens, UrlOpener.Open(url));
        }
        finally { Log.Written -= Listen; }
        // An accepted address must be recorded unchanged, and a refused one must leave no record.
        Assert.Equal(opens ? new[] { url! } : Array.Empty<string>(), UrlOpener.Opened);
        if (!opens) Assert.Contains(lines, l => l.StartsWith("Not opened"));
    }
}
