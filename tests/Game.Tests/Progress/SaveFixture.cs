using System.Text;
using System.Text.Json.Nodes;

namespace Tenpin.Tests;

/// <summary>
/// A player's data folder with its own key and integrity constant, an engine runtime on it, and the log
/// lines written meanwhile. <see cref="Restart"/> stands for quitting and starting the game again. With
/// <c>boot</c> the runtime has the game's modules and the UI, and loads the first scene, whose application
/// root starts as it loads; <see cref="BeforeBoot"/> runs just before, at every start.
/// </summary>
internal sealed class SaveFixture : IDisposable
{
    // written into the tests' configuration override; the vectors below were computed from them with openssl and md5sum
    public const string Key = "Q7fz2LmW9xKp4TbN8vRd1HsY6cJe3GuA";
    public const string Constant = "Kd93LmQpW2xZ7rT1vB5n";

    /// <summary>The data folder, inside a folder of its own (so files kept beside it are the fixture's too).</summary>
    public string Dir { get; }
    /// <summary>The fixture's own folder, which holds the data folder.</summary>
    public string Root { get; }
    public HeadlessHost Host { get; private set; } = null!;
    public List<string> LogLines { get; } = new();
    /// <summary>The game data folder of the runtimes started from now on; null is the shipped one.</summary>
    public string? GameDataDir { get; set; }
    /// <summary>The host plug-in of the runtimes started from now on; null is the desktop default.</summary>
    public DesktopHostPlugin? Plugin { get; set; }
    /// <summary>Runs in each new runtime of a boot fixture before the first scene loads.</summary>
    public Action? BeforeBoot { get; set; }
    /// <summary>The injectable input of a boot fixture's runtime.</summary>
    public InputModule Input { get; private set; } = null!;
    private readonly int thread;
    private readonly bool boot;
    private readonly string firstScene;
    private readonly Dictionary<string, JsonNode> settings = new();
    private string? key, constant;

    public SaveFixture(string? key = Key, string? constant = Constant, bool boot = false, string firstScene = Constants.SCENE_BOOT)
    {
        this.boot = boot;
        this.firstScene = firstScene;
        Root = Path.Combine(Path.GetTempPath(), "tenpin-save-" + Guid.NewGuid().ToString("N"));
        Dir = Path.Combine(Root, "data");
        Directory.CreateDirectory(Dir);
        WriteConfig(key, constant);
        Log.Quiet = true;
        thread = System.Environment.CurrentManagedThreadId;
        Log.Written += OnLog;
        Start();
    }

    // tests run side by side: only the lines of this fixture's game (its thread) are kept
    private void OnLog(string level, string message)
    {
        if (System.Environment.CurrentManagedThreadId == thread) LogLines.Add(level + ": " + message);
    }

    public string SavePath => Path.Combine(Dir, SaveLoad.saveLoadFilename);
    public string LastGoodPath => SavePath + SaveLoad.LastGoodSuffix;
    public string[] KeptAside(string label) => Directory.GetFiles(Dir, SaveLoad.saveLoadFilename + "*." + label + "-*");

    /// <summary>Writes the configuration override in the data folder; a null member is left out.</summary>
    public void WriteConfig(string? key, string? constant)
    {
        this.key = key;
        this.constant = constant;
        var o = new JsonObject();
        foreach (var (name, value) in settings) o[name] = value.DeepClone();
        if (key is not null) o[GameConfig.SHARED_KEY] = key;
        if (constant is not null) o[GameConfig.SAVE_INTEGRITY_CONSTANT] = constant;
        File.WriteAllText(Path.Combine(Dir, GameConfig.FileName), o.ToJsonString());
        GameConfig.Reload();
    }

    /// <summary>Sets a member of the configuration override (the key and constant stay), read again at once.</summary>
    public void Configure(string name, string value) => Configure(name, JsonValue.Create(value)!);

    /// <summary>Sets a member of the configuration override to any JSON value (an object of texts, say).</summary>
    public void Configure(string name, JsonNode value)
    {
        settings[name] = value;
        WriteConfig(key, constant);
    }

    /// <summary>A new runtime on the folder (a boot fixture's first scene loaded), as the game starts.</summary>
    internal void Start()
    {
        Host = new HeadlessHost(new RuntimeOptions { DataDir = Dir, Seed = 1, GameDataDir = GameDataDir });
        if (Plugin is not null) AndroidNativeHelper.plugin = Plugin;
        if (!boot) return;
        var rt = Host.Runtime;
        Input = new InputModule(null, rt);
        Program.AddModules(rt, Input);
        UiModule.Install(rt);
        GameScenes.RegisterAll(rt);
        BeforeBoot?.Invoke();
        rt.Scenes.Load(firstScene);
    }

    /// <summary>A click of the mouse at a screen point, seen in the next frame.</summary>
    public void Click(System.Numerics.Vector2 at)
    {
        Input.InjectPointer(PointerPhase.Down, at);
        Input.InjectPointer(PointerPhase.Up, at);
        Host.Step();
    }

    public void Click(Component target) => Click(target.GetComponent<RectTransform>()!.GetScreenRect().center);

    /// <summary>A key pressed and let go over two frames.</summary>
    public void Press(KeyCode keyCode)
    {
        Input.InjectKey(keyCode, true);
        Host.Step();
        Input.InjectKey(keyCode, false);
        Host.Step();
    }

    /// <summary>
    /// Steps frames paced to real time (a frame's worth of sleep after each), so work off the main thread
    /// (a download, a post) has its real time while the game's clock runs; false when it did not hold
    /// within <paramref name="maxSeconds"/> of the game's clock.
    /// </summary>
    public bool FramesInRealTime(Func<bool> until, double maxSeconds = 20)
    {
        int frames = (int)(maxSeconds / Host.FrameTime);
        for (int i = 0; i < frames && !until(); i++)
        {
            Host.Step();
            Thread.Sleep(TimeSpan.FromSeconds(Host.FrameTime));
        }
        return until();
    }

    /// <summary>The warnings logged so far.</summary>
    public IEnumerable<string> Warnings => LogLines.Where(l => l.StartsWith("warn: ")).Select(l => l["warn: ".Length..]);

    /// <summary>Quits and starts again: a new runtime on the same folder, a new holder that has loaded its data.</summary>
    public SaveLoadManager Restart()
    {
        Host.Dispose();
        Start();
        var m = SaveLoadManager.instance;
        m.LoadData();
        return m;
    }

    /// <summary>The plain text of an encrypted save file.</summary>
    public static string Plain(string path, string key = Key)
    {
        var text = File.ReadAllText(path, Encoding.UTF8);
        return DecryptEncrypt.Decrypt(text, key);
    }

    /// <summary>The plain text of the bytes of an encrypted save file.</summary>
    public static string PlainOf(byte[] fileBytes, string key = Key) =>
        DecryptEncrypt.Decrypt(Encoding.UTF8.GetString(fileBytes.AsSpan(3)), key);

    /// <summary>A value of the shipped configuration file.</summary>
    public static string Shipped(string name) =>
        (string)JsonNode.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "GameData", GameConfig.FileName)))![name]!;

    public static byte[] FileBytes(string plainXml, string key = Key) =>
        [0xEF, 0xBB, 0xBF, .. Encoding.ASCII.GetBytes(DecryptEncrypt.Encrypt(plainXml, key))];

    /// <summary>No log line holds a key, an integrity constant or the shipped secrets.</summary>
    public void AssertNothingSecretLogged(params string[] more)
    {
        var secrets = new List<string> { Key, Constant, Shipped(GameConfig.SHARED_KEY), Shipped(GameConfig.SAVE_INTEGRITY_CONSTANT) };
        secrets.AddRange(more);
        foreach (var line in LogLines)
            foreach (var s in secrets)
                Assert.DoesNotContain(s, line);
    }

    public void Dispose()
    {
        Host.Dispose();
        Log.Written -= OnLog;
        try { Directory.Delete(Root, true); } catch (IOException) { }
    }
}
