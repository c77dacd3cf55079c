using System.Text;
using System.Text.Json.Nodes;

namespace Tenpin.Tests;

/// <summary>
/// A player's data folder with its own key and integrity constant, an engine runtime on it, and the log
/// lines written meanwhile. <see cref="Restart"/> stands for quitting and starting the game again.
/// </summary>
internal sealed class SaveFixture : IDisposable
{
    // written into the tests' configuration override; the vectors below were computed from them with openssl and md5sum
    public const string Key = "Q7fz2LmW9xKp4TbN8vRd1HsY6cJe3GuA";
    public const string Constant = "Kd93LmQpW2xZ7rT1vB5n";

    public string Dir { get; }
    public HeadlessHost Host { get; private set; } = null!;
    public List<string> LogLines { get; } = new();
    /// <summary>The game data folder of the runtimes started from now on; null is the shipped one.</summary>
    public string? GameDataDir { get; set; }
    /// <summary>The host plug-in of the runtimes started from now on; null is the desktop default.</summary>
    public DesktopHostPlugin? Plugin { get; set; }
    private readonly int thread;

    public SaveFixture(string? key = Key, string? constant = Constant)
    {
        Dir = Path.Combine(Path.GetTempPath(), "tenpin-save-" + Guid.NewGuid().ToString("N"));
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
        var o = new JsonObject();
        if (key is not null) o[GameConfig.SHARED_KEY] = key;
        if (constant is not null) o[GameConfig.SAVE_INTEGRITY_CONSTANT] = constant;
        File.WriteAllText(Path.Combine(Dir, GameConfig.FileName), o.ToJsonString());
        GameConfig.Reload();
    }

    private void Start()
    {
        Host = new HeadlessHost(new RuntimeOptions { DataDir = Dir, Seed = 1, GameDataDir = GameDataDir });
        if (Plugin is not null) AndroidNativeHelper.plugin = Plugin;
    }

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
        try { Directory.Delete(Dir, true); } catch (IOException) { }
    }
}
