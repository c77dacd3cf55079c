using System.Numerics;

namespace Tenpin.Tests;

/// <summary>
/// The first scene on a headless host with its own data folder, as the game starts: the application
/// root with the in-house ads, the network wrapper on the simulated network (answering fast), and the
/// mediation. Lists of its own (tab-separated text, encrypted here with the shipped key) go into a copy
/// of the game's data. Each step lets the network's thread finish what the frame handed it, so every
/// test sees the callbacks of a frame by the next one. It hears analytics and the warnings of its runtime.
/// </summary>
internal sealed class AdFixture : IDisposable
{
    public HeadlessHost Host { get; }
    public Runtime Runtime => Host.Runtime;
    public InputModule Input { get; }
    public AdNetwork Network { get; }
    public string DataDir { get; }
    public readonly List<(string op, string name)> Reports = new();
    public readonly List<string> Warnings = new();
    public readonly List<string> Infos = new();
    private readonly string root;

    public const string Header = "Name\tiOS\tAndroid";
    /// <summary>As the lists' text: no list files at all.</summary>
    public const string Missing = "(missing)";

    /// <param name="bannerList">the banner list's table (null: the shipped list)</param>
    /// <param name="interstitialList">the interstitial list's table (null: the shipped list)</param>
    /// <param name="listText">each list's text as stored, in place of an encrypted table (a bad file); <see cref="Missing"/> takes the files away</param>
    /// <param name="prefs">preferences of the data folder before the game starts (FirstBoot and the like)</param>
    /// <param name="beforeBoot">the network's answers and the like, set before the first scene</param>
    /// <param name="config">members of the configuration override in the data folder (the settings server and the like)</param>
    public AdFixture(int seed = 3, string? bannerList = null, string? interstitialList = null, string? listText = null,
                     Action? prefs = null, Action<AdFixture>? beforeBoot = null, double frameTime = 0.05,
                     IReadOnlyDictionary<string, string>? config = null)
    {
        root = Path.Combine(Path.GetTempPath(), "tenpin-ads-" + Guid.NewGuid().ToString("N"));
        DataDir = Path.Combine(root, "data");
        Directory.CreateDirectory(DataDir);
        if (config is not null)
        {
            var o = new System.Text.Json.Nodes.JsonObject();
            foreach (var (name, value) in config) o[name] = value;
            File.WriteAllText(Path.Combine(DataDir, GameConfig.FileName), o.ToJsonString());
        }
        string? gameData = bannerList is null && interstitialList is null && listText is null ? null : GameDataWith(bannerList, interstitialList, listText);
        Host = new HeadlessHost(new RuntimeOptions { Seed = seed, DataDir = DataDir, GameDataDir = gameData }) { FrameTime = frameTime };
        var rt = Host.Runtime;
        Input = new InputModule(null, rt);
        Program.AddModules(rt, Input);
        GameScenes.RegisterAll(rt);
        Network = AdNetwork.For(rt);
        Network.startSeconds = 0.2f;
        Network.answerSeconds = 0.1f;
        Network.rewardSeconds = 1f;
        prefs?.Invoke();
        Analytics.listener = (op, name) => Reports.Add((op, name));
        Log.Written += OnLog;
        beforeBoot?.Invoke(this);
        rt.Scenes.Load(Constants.SCENE_BOOT);
    }

    private string GameDataWith(string? banner, string? interstitial, string? text)
    {
        var shipped = GameDataPath.DefaultRoot;
        var copy = Path.Combine(root, "GameData");
        foreach (var file in Directory.GetFiles(shipped, "*", SearchOption.AllDirectories))
        {
            var rel = Path.GetRelativePath(shipped, file);
            if (rel.StartsWith("Audio", StringComparison.Ordinal) || rel.StartsWith("Fonts", StringComparison.Ordinal)) continue;
            Directory.CreateDirectory(Path.GetDirectoryName(Path.Combine(copy, rel))!);
            File.Copy(file, Path.Combine(copy, rel));
        }
        var key = ShippedKey();
        void Write(string name, string? table)
        {
            var path = Path.Combine(copy, "Ads", name);
            if (text == Missing) File.Delete(path);
            else if (text is not null) File.WriteAllText(path, text);
            else if (table is not null) File.WriteAllText(path, DecryptEncrypt.Encrypt(table, key));
        }
        Write(AdBannerController.FILE_NAME, banner);
        Write(AdInterstitialController.FILE_NAME, interstitial);
        return copy;
    }

    /// <summary>The shared key of the shipped configuration.</summary>
    public static string ShippedKey()
    {
        var config = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(Path.Combine(GameDataPath.DefaultRoot, GameConfig.FileName)))!;
        return (string)config[GameConfig.SHARED_KEY]!;
    }

    /// <summary>A list's table: the header, then one row per (name, Android cell).</summary>
    public static string Table(params (string name, string android)[] rows) =>
        string.Join("\n", new[] { Header }.Concat(rows.Select(r => $"{r.name}\t1\t{r.android}")));

    private void OnLog(string level, string message)
    {
        if (!ReferenceEquals(Runtime.CurrentOrNull, Runtime)) return;
        if (level == "warn") Warnings.Add(message);
        else if (level == "info") Infos.Add(message);
    }

    public Admob Admob => Admob.instance!;
    public AdMediation Mediation => AdMediation.instance!;
    public AdBannerController Banner => AdBannerController.instance!;
    public AdInterstitialController InHouse => AdInterstitialController.instance!;
    public HostModal? Alert => HostCanvas.instance?.Top;
    public float FrameTime => (float)Host.FrameTime;

    /// <summary>
    /// One frame, with the network's thread done with what it was handed before the frame (a show asked
    /// between frames) and with what the frame handed it.
    /// </summary>
    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            Assert.True(Network.WaitForCallbacks(), "the network's thread did not finish its callbacks");
            Host.Step();
            Assert.True(Network.WaitForCallbacks(), "the network's thread did not finish its callbacks");
        }
    }

    public void Seconds(float seconds) => Step((int)MathF.Ceiling(seconds / FrameTime - 1e-3f));

    public bool StepUntil(Func<bool> until, int max = 400)
    {
        for (int i = 0; i < max && !until(); i++) Step();
        return until();
    }

    /// <summary>Frames until the network has started, the in-house ads are set up and every load asked so far is answered and handled.</summary>
    public void Ready()
    {
        Assert.True(StepUntil(() => Admob.instance?._isInitialized == true && AdInterstitialController.instance is not null), "the ads never came up");
        // and the front end is up, with the loading screen gone
        Assert.True(StepUntil(() => GameStateManager.instance?.gameState == GameStateManager.GAME_STATE.FE && LoadingScreenController.instance?.IsLoadingScreenVisible() != true, 3000), "the front end never came");
        Settle();
    }

    /// <summary>Frames until every load asked is answered and what it handed back has been handled.</summary>
    public void Settle()
    {
        int quiet = 0;
        for (int i = 0; i < 400 && quiet < 3; i++)
        {
            Step();
            quiet = Network.AnswersDue == 0 && Runtime.MainThread.Pending == 0 ? quiet + 1 : 0;
        }
        Assert.True(quiet >= 3, "the network kept answering");
    }

    /// <summary>Frames paced to real time, for work off the game's thread that takes real time (a download).</summary>
    public bool FramesInRealTime(Func<bool> until, double maxSeconds = 15)
    {
        for (int i = 0; i < maxSeconds / Host.FrameTime && !until(); i++)
        {
            Step();
            Thread.Sleep(TimeSpan.FromSeconds(Host.FrameTime));
        }
        return until();
    }

    public void Click(Vector2 at)
    {
        Input.InjectPointer(PointerPhase.Down, at);
        Input.InjectPointer(PointerPhase.Up, at);
        Step();
    }

    public void Click(Component target) => Click(target.GetComponent<RectTransform>()!.GetScreenRect().center);

    public void Press(KeyCode key)
    {
        Input.InjectKey(key, true);
        Step();
        Input.InjectKey(key, false);
        Step();
    }

    public void Dispose()
    {
        Log.Written -= OnLog;
        Host.Dispose();
        try { Directory.Delete(root, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
