/*
 * Drives the settings publishing screen end to end, from pointer and key input to what a server
 * receives. A test starts an Endpoint, boots the game on the publisher's scene through Publisher,
 * acts with Choose, Type and Click, and waits with FramesUntil. Endpoint records each post to its
 * own address in posts and keeps an accepted upload in stored, so a test can compare the screen's
 * status text with what was really sent. The endpoint has to exist before the game boots, because
 * its address goes into the configuration that the boot reads.
 */
using System.Collections.Concurrent;
using System.Text;

namespace Tenpin.Tests;

/// <summary>
/// The publisher's screen against a loopback server that plays the publisher endpoint and the settings
/// server at once: it lists the versions, stores an upload where the game's download address finds it,
/// and serves it back to a game that starts.
/// </summary>
public class PublisherTests
{
    private const string Password = "Pw4Publisher20Chars0";
    /// <summary>
    /// A request carries this digest in its "key" field and the server compares against it, so the
    /// log checks treat it as a secret just like the password.
    /// </summary>
    private static readonly string KeyDigest = DecryptEncrypt.Md5Hex(SaveFixture.Key);

    /// <summary>One form field as the server received it.</summary>
    private sealed record Field(string Name, string Value, string? FileName, string? ContentType);

    private sealed class Endpoint : IDisposable
    {
        public readonly LoopbackServer server;
        /// <summary>
        /// Keyed by request path without the leading slash or the query, for example
        /// "settings/android/tenpin/1.1/settings.txt", so that a GET can look its file up directly.
        /// </summary>
        public readonly ConcurrentDictionary<string, byte[]> stored = new();
        /// <summary>
        /// In order of arrival, refused posts included, because Answer enqueues before it checks
        /// the password. The first entry is therefore the listing sent when the scene starts.
        /// </summary>
        public readonly ConcurrentQueue<List<Field>> posts = new();
        /// <summary>
        /// The two versions are parted by a space; neither the space nor the closing line feed may
        /// end up in the dropdown's options.
        /// </summary>
        public string listing = "1.0 1.1\n";
        /// <summary>
        /// Changes the answer to uploads only: with 500 here the versions are still listed, so a
        /// test can reach the upload step and fail there.
        /// </summary>
        public int uploadStatus = 200;

        /// <summary>
        /// Field initializers run before this body, so the collections exist when the first request
        /// arrives. An object initializer runs after it, so listing and uploadStatus have to be set
        /// before the game boots.
        /// </summary>
        public Endpoint() => server = new LoopbackServer(Answer);

        /// <summary>
        /// The server's address already ends in a slash, so this gives ".../tenpin/" and a post
        /// arrives at "/tenpin/" followed by the script's name.
        /// </summary>
        public string Base => server.Url + "tenpin/";

        private LoopbackServer.Reply Answer(LoopbackServer.Request r)
        {
            if (r.Method == "GET")
            {
                // The download address ends in "?t=" and a tick count that changes with the clock,
                // so the query is cut off before the lookup.
                var path = r.PathAndQuery.Split('?')[0].TrimStart('/');
                return stored.TryGetValue(path, out var bytes) ? new LoopbackServer.Reply(200, bytes) : LoopbackServer.Reply.NotFound;
            }
            // The whole path and query must match, so an address joined with a doubled or a
            // missing slash gets 404 instead of passing unnoticed.
            if (r.PathAndQuery != "/tenpin/" + SettingsEngine.phpFile) return LoopbackServer.Reply.NotFound;
            var fields = Parse(r);
            posts.Enqueue(fields);
            // A missing field reads as an empty string, so a post without a key or a password
            // fails the comparison below and gets 403 instead of throwing.
            string Get(string name) => fields.FirstOrDefault(f => f.Name == name)?.Value ?? "";
            if (Get("key") != KeyDigest || Get("password") != Password) return LoopbackServer.Reply.With(403, "Wrong password");
            switch (Get(SettingsEngine.FORM_OPTIONS))
            {
                case "getversions":
                    return LoopbackServer.Reply.Ok(listing);
                case "updatesettings":
                    // Answers before anything is stored, so a failed upload leaves no file for a
                    // later GET.
                    if (uploadStatus != 200) return LoopbackServer.Reply.With(uploadStatus, "Server broke");
                    // Single throws when the post holds no file part or more than one.
                    var file = fields.Single(f => f.Name == "file");
                    // The directory ends in its own slash: "android/tenpin/1.1/" and
                    // "settings.txt" give "settings/android/tenpin/1.1/settings.txt", the path a
                    // starting game asks for.
                    stored["settings/" + Get("directory") + file.FileName] = Encoding.UTF8.GetBytes(file.Value);
                    return LoopbackServer.Reply.Ok("Settings updated for " + Get("directory"));
                default:
                    return LoopbackServer.Reply.With(400, "Unknown operation");
            }
        }

        /// <summary>
        /// Reads both encodings the screen may post: URL-encoded pairs and multipart parts. A body
        /// that is neither has no "boundary=" in its content type and throws at the index below.
        /// </summary>
        private static List<Field> Parse(LoopbackServer.Request r)
        {
            var type = r.ContentType ?? "";
            // Splitting at the first equals sign keeps later ones in the value. A plus becomes a
            // space before unescaping, so an escaped plus (%2B) still comes out as a plus.
            if (type.StartsWith("application/x-www-form-urlencoded"))
                return r.BodyText.Split('&').Select(p => p.Split('=', 2))
                    .Select(kv => new Field(Uri.UnescapeDataString(kv[0].Replace('+', ' ')), Uri.UnescapeDataString(kv[1].Replace('+', ' ')), null, null)).ToList();
            // A boundary may be quoted in the header but never is in the body, hence the trim. In
            // the body each one is led by two more hyphens.
            var boundary = "--" + type.Split("boundary=")[1].Trim('"');
            var list = new List<Field>();
            // Whatever stands before the first boundary is no part and is skipped. The closing
            // boundary is followed by "--", which ends the loop.
            foreach (var part in r.BodyText.Split(boundary).Skip(1))
            {
                if (part.StartsWith("--")) break;
                int split = part.IndexOf("\r\n\r\n", StringComparison.Ordinal);
                var head = part[..split];
                // Skips the four characters of the blank line after the headers and drops the line
                // break that belongs to the next boundary. A line feed at the end of the uploaded
                // file itself is kept, so the contents can be compared exactly.
                var body = part[(split + 4)..^2];
                // Returns the quoted value after the name, or null when the header lacks it. The
                // first match wins and filename=" also ends in name=", so the name attribute must
                // come before the file name in the header.
                string? Attr(string name)
                {
                    int at = head.IndexOf(name + "=\"", StringComparison.Ordinal);
                    return at < 0 ? null : head[(at + name.Length + 2)..head.IndexOf('"', at + name.Length + 2)];
                }
                // Null for a part that has no such header line.
                var contentType = head.Split("\r\n").FirstOrDefault(l => l.StartsWith("Content-Type:"))?["Content-Type:".Length..].Trim();
                list.Add(new Field(Attr("name")!, body, Attr("filename"), contentType));
            }
            return list;
        }

        public void Dispose() => server.Dispose();
    }

    /// <summary>
    /// Boots on the publisher's scene, writes the settings and restarts so that the game starts
    /// with them. A null password leaves that setting unwritten. A null endpointBase means the
    /// endpoint's own address, while an empty one is written as it is, which is how a test
    /// configures no endpoint.
    /// </summary>
    private static SaveFixture Publisher(Endpoint endpoint, string? password = Password, string? endpointBase = null)
    {
        var fx = new SaveFixture(boot: true, firstScene: SettingsEngineScene.SCENE_NAME);
        fx.Configure(SettingsEngine.ENDPOINT_SETTING, endpointBase ?? endpoint.Base);
        if (password is not null) fx.Configure(GameConfig.PUBLISHER_PASSWORD, password);
        fx.Restart();
        return fx;
    }

    /// <summary>
    /// Answers cross a real socket, so the wait runs frames against real time and not a fixed
    /// count. A condition that is not met in time fails the test.
    /// </summary>
    private static void FramesUntil(SaveFixture fx, Func<bool> done) => Assert.True(fx.FramesInRealTime(done), "it never happened");

    /// <summary>
    /// Works as a player would: the first click opens the list, and the rows are looked up only
    /// after that. Single fails on a missing or repeated option, and the caption shows that the
    /// click really chose the row.
    /// </summary>
    private static void Choose(SaveFixture fx, Dropdown dropdown, string option)
    {
        fx.Click(dropdown);
        Assert.True(dropdown.IsExpanded);
        var row = dropdown.listRect!.gameObject.Children.Single(c => c.GetComponentInChildren<Text>()!.text == option);
        fx.Click(row.GetComponent<RectTransform>()!);
        Assert.Equal(option, dropdown.caption);
    }

    /// <summary>
    /// The click gives the field the focus. The frame between the characters and Return lets it
    /// take the text before the key ends the edit.
    /// </summary>
    private static void Type(SaveFixture fx, InputField field, string text)
    {
        fx.Click(field);
        foreach (var ch in text) fx.Input.InjectChar(ch);
        fx.Host.Step();
        fx.Press(KeyCode.Return);
    }

    /// <summary>
    /// The status is the label of the close button, which is hidden until an upload has ended.
    /// Inactive objects are included so that the label is found in either state.
    /// </summary>
    private static string StatusText(SettingsEngine engine) => engine.CloseButton!.GetComponentInChildren<Text>(includeInactive: true)!.text;

    [Fact]
    public void ARoundTripByPointerAndKeysUploadsAFileThatAGameStartReadsBackValid()
    {
        using var endpoint = new Endpoint();
        using var fx = Publisher(endpoint);
        var engine = SettingsEngine.instance!;
        // Hidden at the start, so its appearing later can serve as the sign that the upload has
        // ended.
        Assert.False(engine.CloseButton!.gameObject.activeSelf);
        FramesUntil(fx, () => engine._version!.options.Count > 0);
        Assert.Equal(new[] { "1.0", "1.1" }, engine._version!.options);
        var listing = endpoint.posts.First();
        Assert.Equal(new[] { "key", "password", "formoptions", "directory" }, listing.Select(f => f.Name));
        // The listing names a platform folder but no version, since none can be chosen before the
        // answer. The initial platform is ios.
        Assert.Equal(new[] { KeyDigest, Password, "getversions", "ios/tenpin/" }, listing.Select(f => f.Value));

        Choose(fx, engine._platform!, "android");
        Choose(fx, engine._version, "1.1");
        // The comma is deliberate: the debug copy and the signed file treat it differently, as the
        // assertions on both show.
        Type(fx, engine._messageTest!, "Spring sale, all week");
        fx.Click(engine.UpdateButton!);
        FramesUntil(fx, () => engine.CloseButton.gameObject.activeSelf);

        var upload = endpoint.posts.Last();
        Assert.Equal(new[] { "key", "password", "formoptions", "directory", "file" }, upload.Select(f => f.Name));
        // The directory now joins the chosen platform, the game folder and the chosen version. The
        // fifth field is the file, compared on its own below.
        Assert.Equal(new[] { KeyDigest, Password, "updatesettings", "android/tenpin/1.1/" }, upload.Take(4).Select(f => f.Value));
        Assert.Equal(("settings.txt", "text/plain"), (upload[4].FileName, upload[4].ContentType));
        var local = File.ReadAllText(SettingsEngine.FilePath);
        Assert.Equal(local, upload[4].Value);
        Assert.Equal(Path.Combine(fx.Root, "OnlineSettings", "settings.txt"), SettingsEngine.FilePath);
        Assert.True(SignedSettingsFile.TryRead(local, SaveFixture.Key, out var json));
        // The debug copy breaks the line after each comma and drops the comma, while the signed
        // JSON below keeps the message as typed.
        Assert.Equal("{\"\":\"Spring sale\n all week\"}", File.ReadAllText(SettingsEngine.FilePath + "debug.text"));
        Assert.Equal("{\"\":\"Spring sale, all week\"}", json);
        Assert.Equal("Settings updated for android/tenpin/1.1/\n\nClick to close", StatusText(engine));
        Assert.Contains(fx.LogLines, l => l == "info: File sent\n");

        fx.Click(engine.CloseButton);
        Assert.False(engine.CloseButton.gameObject.activeSelf);

        // a game that starts finds the file at its download address and reads it back valid
        using var game = new SaveFixture(boot: true);
        // The bare server address, without "tenpin/": the game adds
        // "settings/android/tenpin/1.1/settings.txt" by itself. It finds the file only because
        // android and 1.1 were chosen for the upload.
        game.Configure(SettingsDownload.SERVER_SETTING, endpoint.server.Url);
        game.Restart();
        // the in-house ads are set up before the settings are asked for
        FramesUntil(game, () => GameEngine.instance!.onlineSettings?.IsFinished == true);
        var download = GameEngine.instance!.onlineSettings!;
        // The file passed its check, which is the point here; it holds only the message, so no ad
        // preference changes.
        Assert.Equal("applied, holding none of the ad settings", download.Outcome);

        fx.AssertNothingSecretLogged(Password, KeyDigest);
        game.AssertNothingSecretLogged(Password, KeyDigest);
    }

    /// <summary>
    /// ServerError refuses the upload alone, WrongPassword refuses the listing as well, and
    /// NoServer gives no answer to either.
    /// </summary>
    public enum Failure { ServerError, WrongPassword, NoServer }

    [Theory]
    [InlineData(Failure.ServerError, "Server broke\n\nClick to close")]
    [InlineData(Failure.WrongPassword, "Wrong password\n\nClick to close")]
    [InlineData(Failure.NoServer, "\n\nClick to close")]
    public void AFailedUploadStillShowsTheStatusButIsNotReportedSent(Failure failure, string status)
    {
        using var endpoint = new Endpoint();
        if (failure == Failure.ServerError) endpoint.uploadStatus = 500;
        string? endpointBase = failure == Failure.NoServer ? LoopbackServer.DeadAddress + "tenpin" : null;
        using var fx = Publisher(endpoint, failure == Failure.WrongPassword ? "WrongPassword0000000" : Password, endpointBase);
        var engine = SettingsEngine.instance!;
        // Only ServerError gets a list to wait for. In the other two cases none will come, so the
        // condition is true at once.
        FramesUntil(fx, () => failure != Failure.ServerError || engine._version!.options.Count == 2);
        fx.Click(engine.UpdateButton!);
        FramesUntil(fx, () => engine.CloseButton!.gameObject.activeSelf);
        // The text before the blank line is the body of the server's answer, so without a server
        // it is empty.
        Assert.Equal(status, StatusText(engine));
        Assert.DoesNotContain(fx.LogLines, l => l.Contains("File sent"));
        Assert.True(File.Exists(SettingsEngine.FilePath));   // written locally all the same
        fx.AssertNothingSecretLogged(Password, "WrongPassword0000000", KeyDigest);
    }

    [Theory]
    [InlineData("", "no valid publisher password is configured")]
    [InlineData("short", "no valid publisher password is configured")]
    [InlineData(null, "no publisher endpoint is configured")]
    public void WithoutAValidPasswordOrEndpointNothingIsPosted(string? password, string why)
    {
        using var endpoint = new Endpoint();
        // A null password in the data means a valid password with an empty endpoint address. The
        // other rows keep the real endpoint and spoil only the password.
        using var fx = Publisher(endpoint, password ?? Password, password is null ? "" : null);
        var engine = SettingsEngine.instance!;
        // A count of frames is enough here, because no answer from the network is awaited.
        fx.Host.Step(5);
        fx.Click(engine.UpdateButton!);
        fx.Host.Step(5);
        // Covers the listing at the start as well as the click: neither reached the server.
        Assert.Empty(endpoint.server.Requests);
        Assert.Empty(engine._version!.options);
        Assert.Equal("Nothing was sent: " + why + ".\n\nClick to close", StatusText(engine));
        fx.AssertNothingSecretLogged(Password, KeyDigest, "short");
    }

    [Fact]
    public void ALocalFileThatCannotBeWrittenOrReadSendsNothingAndSaysWhy()
    {
        using var endpoint = new Endpoint();
        using var fx = Publisher(endpoint);
        var engine = SettingsEngine.instance!;
        FramesUntil(fx, () => engine._version!.options.Count == 2);
        // The listing has already been counted. The same number after each failure shows that no
        // upload followed.
        int posts = endpoint.server.Requests.Count;

        // A plain file under the folder's name stops the folder from being created, so the write
        // fails. This needs a folder that does not exist yet, which holds because nothing has been
        // uploaded.
        File.WriteAllText(Path.Combine(fx.Root, "OnlineSettings"), "a file where the folder goes");
        fx.Click(engine.UpdateButton!);
        fx.Host.Step(3);
        Assert.StartsWith("The settings file could not be written in ", StatusText(engine));
        Assert.EndsWith("\n\nClick to close", StatusText(engine));
        Assert.Equal(posts, endpoint.server.Requests.Count);

        // With the obstacle gone there is still no settings file, as the only write failed.
        // Calling SendFile directly skips the writing step, so it meets the missing file.
        File.Delete(Path.Combine(fx.Root, "OnlineSettings"));
        fx.Click(engine.CloseButton!);
        engine.StartCoroutine(engine.SendFile());            // the file is gone between writing and sending
        fx.Host.Step(3);
        Assert.StartsWith("Nothing was sent: the settings file could not be read", StatusText(engine));
        Assert.Equal(posts, endpoint.server.Requests.Count);
    }

    [Fact]
    public void AFailedListingLeavesTheVersionsAsTheyWere()
    {
        using var endpoint = new Endpoint { listing = "" };
        using var fx = Publisher(endpoint, "WrongPassword0000000");
        var engine = SettingsEngine.instance!;
        // the refusal's answer reaches the game in real time, not in a count of frames
        FramesUntil(fx, () => endpoint.server.Requests.Count == 1 && fx.Warnings.Any(w => w.StartsWith("The versions were not listed: the answer")));
        // More frames after the warning, so that options filled late by the refused answer would
        // still be noticed.
        fx.Host.Step(20);
        Assert.Empty(engine._version!.options);
        Assert.Contains(fx.Warnings, w => w.StartsWith("The versions were not listed: the answer was HTTP 403"));
    }
}
