/*
 * Drives the game's host bridge from both ends inside a headless run. Typed calls go through
 * AndroidNativeHelper to the plug-in, dialogs opened through NativeUtilities are read from
 * HostCanvas and clicked, and callbacks sent by the plug-in are queued until a later frame
 * delivers them. That is why tests step the host between a click or a send and the check of its
 * effect. Refusals show up as neutral values plus lines in the fixture's warnings, so several
 * tests count or search those.
 */
namespace Tenpin.Tests;

/// <summary>The host's plug-in as the game calls it: typed calls by name, its dialogs, its callbacks and the links it opens.</summary>
public class HostTests
{
    /// <summary>
    /// An encrypted save document with this much gold, as another device's cloud copy carries it: saved once
    /// more than the local save, so it has more progress. The local save keeps its own (saved as it stands).
    /// </summary>
    internal static string CloudCopyWith(long gold)
    {
        var m = SaveLoadManager.instance;
        long before = m.currency;
        // Writes the live state first, so the document kept in local holds the gold as it stands
        // and can be put back after the second save overwrites it.
        m.SaveData();
        var local = SaveLoad.GetEncryptedData();
        m.currency = gold;
        m.SaveData();
        var data = SaveLoad.GetEncryptedData();
        // Only after the richer document is in hand does the local one go back into place. The
        // reload then makes the holder's memory match it again, instead of the state left by the
        // second save.
        SaveLoad.SaveEncryptedData(local);
        m.LoadData();
        m.currency = before;
        return data;
    }

    [Fact]
    public void TypedCallsAnswerByNameAndTheNeutralValueOtherwise()
    {
        using var fx = new SaveFixture(boot: true);
        fx.Host.Step();
        // Taken after the first frame, so warnings from start-up do not count against the calls
        // below.
        int warned = fx.Warnings.Count();
        Assert.Equal(fx.Dir, AndroidNativeHelper.AndroidCallString("GetFilesDir"));
        Assert.Equal(Path.Combine(fx.Dir, "external"), AndroidNativeHelper.AndroidCallString("GetExternalFilesDir"));
        // Compares references, not text: asking twice must hand back the very same string object.
        Assert.Same(AndroidNativeHelper.AndroidCallString("GetFilesDir"), AndroidNativeHelper.AndroidCallString("GetFilesDir"));
        Assert.Equal(warned, fx.Warnings.Count());

        // (what is called, how it answers): each a neutral value and a line in the log
        var wrong = new (string what, Func<object> call, object neutral)[]
        {
            ("unknown method for text", () => AndroidNativeHelper.AndroidCallString("GetType"), ""),
            ("folder asked with an argument", () => AndroidNativeHelper.AndroidCallString("GetFilesDir", "x"), ""),
            ("dialog asked for text", () => AndroidNativeHelper.AndroidCallString("_ShowAlert", "t", "b"), ""),
            ("text method asked for true or false", () => AndroidNativeHelper.AndroidCallBool("GetFilesDir"), false),
            ("true or false with arguments", () => AndroidNativeHelper.AndroidCallBool("IsSomething", 1, "a"), false),
            ("a number", () => AndroidNativeHelper.AndroidCallInt("GetFilesDir"), 0),
            ("alert short of an argument", () => { AndroidNativeHelper.AndroidCall("_ShowAlert", "title"); return 0; }, 0),
            ("alert with a number", () => { AndroidNativeHelper.AndroidCall("_ShowAlert", "title", 5); return 0; }, 0),
            ("string and int overload", () => { AndroidNativeHelper.AndroidCall("_ShowAlert", "title", 5, 6); return 0; }, 0),
            ("two strings and an int", () => { AndroidNativeHelper.AndroidCall("_ShowAlert", "a", "b", 1); return 0; }, 0),
            ("null argument", () => { AndroidNativeHelper.AndroidCall("_ShowAlert", "title", null!); return 0; }, 0),
            ("unknown method", () => { AndroidNativeHelper.AndroidCall("finish"); return 0; }, 0),
        };
        // The void calls return a fixed 0 only to fit the delegate, so for those rows the warning
        // count is the real check. For the typed rows the boxed value must match in type as well,
        // such as false and not 0.
        foreach (var (what, call, neutral) in wrong)
        {
            // Counted afresh for each row, so a call that logs twice or not at all fails under its
            // own description.
            int before = fx.Warnings.Count();
            Assert.Equal(neutral, call());
            Assert.True(fx.Warnings.Count() == before + 1, what);
        }
        // A frame is given for a dialog to appear, so an empty canvas shows that none of the
        // malformed alert calls opened one.
        fx.Host.Step();
        Assert.Null(HostCanvas.instance?.Top);
    }

    [Fact]
    public void ThePlugInComesFromTheHostClassOnceAndAnUnknownClassGivesNone()
    {
        using var fx = new SaveFixture();
        // The fixture is not booted here, and nothing has asked for the plug-in yet. The count can
        // then go from 0 to 1 on the first GetPlugin and must stay there on the second.
        Assert.Equal(0, DesktopHostPlugin.InstanceCalls);
        var first = AndroidNativeHelper.GetPlugin();
        var second = AndroidNativeHelper.GetPlugin();
        Assert.NotNull(first);
        Assert.Same(first, second);
        Assert.Equal(1, DesktopHostPlugin.InstanceCalls);
        Assert.Equal(SaveFixture.Shipped(DesktopHostPlugin.HOST_CLASS_SETTING), AndroidNativeHelper.myClass);

        fx.Host.Dispose();
        using var other = new HeadlessHost(new RuntimeOptions { DataDir = fx.Dir, Seed = 1 });
        // Set before the new host's first lookup, because a plug-in already found is kept, as the
        // first half shows.
        AndroidNativeHelper.myClass = "com.example.OtherActivity";
        Assert.Null(AndroidNativeHelper.GetPlugin());
        Assert.Null(AndroidNativeHelper.GetPlugin());
        Assert.Equal("", AndroidNativeHelper.AndroidCallString("GetFilesDir"));
        Assert.False(AndroidNativeHelper.AndroidCallBool("GetFilesDir"));
        // Starts from 0 again under the second host, and the unknown class name never gets as far
        // as asking for an instance.
        Assert.Equal(0, DesktopHostPlugin.InstanceCalls);
        // Four requests above need the plug-in, two direct and two through typed calls, yet the
        // failure is logged once.
        Assert.Single(fx.Warnings, w => w.StartsWith("No host plug-in"));
        // the save finds no files folder from the host and stays in the data folder
        var progress = SaveLoadManager.instance;
        progress.LoadData();
        progress.currency = 12;
        progress.SaveData();
        Assert.True(File.Exists(fx.SavePath));
    }

    [Fact]
    public void EachDialogTakesItsArgumentsInOrderAndItsButtonSendsTheCallback()
    {
        using var fx = new SaveFixture(boot: true);
        fx.Host.Step();
        var progress = SaveLoadManager.instance;
        progress.currency = 5;
        // Building the copy leaves the live gold at 5, so a later 777 can only have come from the
        // callback's argument.
        var copy = CloudCopyWith(777);

        NativeUtilities.ShowAlertDialog("Title A", "Body A");
        var alert = HostCanvas.instance!.Top!;
        Assert.Equal("Title A", alert.title);
        Assert.Equal(new[] { "Title A", "Body A", "OK" }, alert.Texts);
        fx.Click(alert.buttons[0]);
        Assert.False(alert.IsOpen);

        // After title and body come the receiving object, the callback's name and its argument.
        // The button label is not passed and is still OK.
        NativeUtilities.ShowAlertDialog("Title B", "Body B", "GameEngine", "CloudLoad", copy);
        var withCallback = HostCanvas.instance.Top!;
        Assert.Equal(new[] { "Title B", "Body B", "OK" }, withCallback.Texts);
        fx.Click(withCallback.buttons[0]);
        // The click only queues the callback; the gold changes when this frame delivers it.
        fx.Host.Step();
        Assert.Equal(777, progress.currency);

        // The callback above left 777 in place. Going back to 5 makes it possible to tell Keep,
        // which must leave 5, from Apply, which must load 777.
        progress.currency = 5;
        progress.SaveData();
        NativeUtilities.ShowCustomDialog2Button("Title C", "Message C", "GameEngine", "Apply", "CloudLoad", copy, "Keep");
        var two = HostCanvas.instance.Top!;
        Assert.Equal(new[] { "Title C", "Message C", "Apply", "Keep" }, two.Texts);
        fx.Click(two.ButtonShowing("Keep")!);
        fx.Host.Step();
        Assert.Equal(5, progress.currency);     // cancel only closes
        Assert.Null(HostCanvas.instance.Top);
        NativeUtilities.ShowCustomDialog2Button("Title C", "Message C", "GameEngine", "Apply", "CloudLoad", copy, "Keep");
        fx.Click(HostCanvas.instance.Top!.ButtonShowing("Apply")!);
        fx.Host.Step();
        Assert.Equal(777, progress.currency);
    }

    [Fact]
    public void DialogTextsAreShownInTheCurrentLanguage()
    {
        using var fx = new SaveFixture(boot: true);
        var l = new SceneObject("Localization").AddComponent<Localization>();
        // Gives the new component a frame before a language is asked of it.
        fx.Host.Step();
        l.LoadLanguage((int)Localization.Languages.French);
        // Callers pass the English texts and the dialog translates them when shown: Cancel becomes
        // Annuler, while OK reads the same in French.
        NativeUtilities.ShowCustomDialog2Button("Quitting Game?", "Are you sure you want to quit?", "GameEngine", "OK", "CloseApplication", "", "Cancel");
        Assert.Equal(new[] { "Quitter le jeu ?", "Voulez-vous vraiment quitter ?", "OK", "Annuler" }, HostCanvas.instance!.Top!.Texts);
    }

    // what each callback leaves behind that shows it arrived (nothing more for the sound-only ones)
    public static TheoryData<string> Callbacks => new(NativeHandler.CallbackNames.OrderBy(n => n));

    [Theory]
    [MemberData(nameof(Callbacks))]
    public void EveryCallbackReachesTheRootOnTheMainThreadInTheNextFrame(string callback)
    {
        using var fx = new SaveFixture(boot: true);
        fx.Host.Step();
        var plugin = AndroidNativeHelper.GetPlugin()!;
        Exception? failed = null;
        var worker = new Thread(() =>
        {
            // An exception escaping a worker thread would end the test process, so it is kept and
            // checked after the join.
            try { plugin.SendCallback("GameEngine", callback, callback == "AnalyticsAppTrackingTransparency" ? "authorized" : ""); }
            catch (Exception e) { failed = e; }
        });
        worker.Start();
        worker.Join();
        Assert.Null(failed);
        // Join guarantees the send is over, so exactly one waiting entry means the worker queued
        // the callback and did not run it itself.
        Assert.Equal(1, fx.Host.Runtime.MainThread.Pending);
        // Only these two phrases mean a lost callback. Other warnings are allowed, since
        // VideoReward logs one of its own when no reward is pending.
        int warned = fx.Warnings.Count(w => w.Contains("ignored") || w.Contains("no receiver"));
        fx.Host.Step();
        Assert.Equal(warned, fx.Warnings.Count(w => w.Contains("ignored") || w.Contains("no receiver")));
        switch (callback)
        {
            case "CloseApplication": Assert.True(fx.Host.Runtime.QuitRequested); break;
            case "FacebookVisitFanpage": Assert.Equal(new[] { SaveFixture.Shipped(GameEngine.SOCIAL_PAGE_SETTING) }, UrlOpener.Opened); break;
            case "GooglePlayShowWindow": Assert.Equal("Game Services", HostCanvas.instance!.Top!.title); break;
            case "GooglePlaySignIn":
                // Signing in takes one frame more than the callback's delivery.
                fx.Host.Step();
                Assert.True(GooglePlay.IsSignedIn());
                break;
            case "VideoReward": Assert.Contains(fx.Warnings, w => w.StartsWith("A video reward arrived with no reward pending")); break;
            default: Assert.False(fx.Host.Runtime.QuitRequested); break;
        }
    }

    /// <summary>
    /// The rows cover real method names that are not callbacks, a callback in the wrong case, an
    /// empty name, and a valid callback sent to objects other than the root.
    /// </summary>
    [Theory]
    [InlineData("GameEngine", "Destroy")]
    [InlineData("GameEngine", "OnDestroy")]
    [InlineData("GameEngine", "Start")]
    [InlineData("GameEngine", "closeapplication")]
    [InlineData("GameEngine", "")]
    [InlineData("Boot", "CloseApplication")]
    [InlineData("HostCanvas", "CloseApplication")]
    public void AnUnknownCallbackIsIgnoredAndLogged(string objectName, string method)
    {
        using var fx = new SaveFixture(boot: true);
        fx.Host.Step();
        AndroidNativeHelper.GetPlugin()!.SendCallback(objectName, method, "");
        fx.Host.Step(2);
        Assert.False(fx.Host.Runtime.QuitRequested);
        // The root must outlive the Destroy and OnDestroy rows, which would take it away if names
        // were invoked unchecked.
        Assert.True(GameEngine.instance);
        Assert.Contains(fx.Warnings, w => w.Contains("is not one of the game's; it was ignored"));
    }

    [Theory]
    [InlineData("http://example.com/tenpin", true)]
    [InlineData("https://example.com/tenpin?ref=app", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("market://details?id=com.example.game", false)]
    [InlineData("/tenpin/page", false)]
    [InlineData("", false)]
    [InlineData("https://example.com/ten pin", false)]
    public void OpenUrlOpensOnlyAbsoluteHttpAndHttpsAndTheWebAddressWithoutTheSocialApp(string webAddress, bool opens)
    {
        using var fx = new SaveFixture();
        // The social app is not installed in this fixture, so the first link is passed over and
        // only the web address is judged.
        NativeUtilities.OpenUrl("https://app.example.com/page", webAddress);
        Assert.Equal(opens ? new[] { webAddress } : Array.Empty<string>(), UrlOpener.Opened);
        if (!opens) Assert.Contains(fx.Warnings, w => w.StartsWith("Not opened"));
    }

    [Fact]
    public void WithTheSocialAppListedItsLinkIsTheOneAsked()
    {
        using var fx = new SaveFixture();
        Assert.False(NativeUtilities.CheckPackageAppIsPresent(NativeUtilities.SOCIAL_APP_PACKAGE));
        // Added after a check that answered false, so the next check must read the list again and
        // not reuse its earlier answer.
        AndroidNativeHelper.GetPlugin()!.installedPackages.AddRange(new[] { "com.example.other", NativeUtilities.SOCIAL_APP_PACKAGE });
        Assert.True(NativeUtilities.CheckPackageAppIsPresent(NativeUtilities.SOCIAL_APP_PACKAGE));
        NativeUtilities.OpenUrl("https://app.example.com/page", "https://web.example.com/page");
        Assert.Equal(new[] { "https://app.example.com/page" }, UrlOpener.Opened);
        // the configured app link is not a web address, so it is refused rather than handed to the desktop
        GameEngine_VisitFanpage();
        // Still the single link opened before; the refused one added nothing and did not fall back
        // to the web page.
        Assert.Single(UrlOpener.Opened);
        Assert.Contains(fx.Warnings, w => w.StartsWith("Not opened"));
    }

    /// <summary>
    /// Passes the shipped app link and page, in the order OpenUrl expects: app link first, web
    /// address second.
    /// </summary>
    private static void GameEngine_VisitFanpage() =>
        NativeUtilities.OpenUrl(SaveFixture.Shipped(GameEngine.SOCIAL_APP_LINK_SETTING), SaveFixture.Shipped(GameEngine.SOCIAL_PAGE_SETTING));
}
