using System.Net;
using System.Net.Sockets;
using BenchmarkDotNet.Attributes;
using Tenpin.Engine;

namespace Tenpin.Benchmarks;

/// <summary>A loopback port that takes connections and never answers: a settings server that has died mid-request.</summary>
internal sealed class SilentServer : IDisposable
{
    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly List<TcpClient> held = new();

    public SilentServer()
    {
        listener.Start();
        _ = Task.Run(async () =>
        {
            try { while (true) { var c = await listener.AcceptTcpClientAsync(); lock (held) held.Add(c); } }
            catch (Exception) { }
        });
    }

    public string Url => $"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}/";

    public void Dispose()
    {
        listener.Stop();
        lock (held) foreach (var c in held) c.Dispose();
    }
}

/// <summary>A data folder whose configuration names a settings server (or none), for the first scene to start on.</summary>
internal sealed class BootFolder : IDisposable
{
    public string Dir { get; } = Path.Combine(Path.GetTempPath(), "tenpin-bench-" + Guid.NewGuid().ToString("N"));

    public BootFolder(string? settingsServer)
    {
        Directory.CreateDirectory(Dir);
        var config = settingsServer is null ? "{}" : "{\"" + SettingsDownload.SERVER_SETTING + "\": \"" + settingsServer + "\"}";
        File.WriteAllText(Path.Combine(Dir, GameConfig.FileName), config);
    }

    /// <summary>The game's modules and the first scene (the application root starts its download as it loads).</summary>
    public static void Boot(Runtime runtime)
    {
        global::Tenpin.Program.AddModules(runtime, new InputModule(null, runtime));
        UiModule.Install(runtime);
        GameScenes.RegisterAll(runtime);
        runtime.Scenes.Load(Constants.SCENE_BOOT);
    }

    public void Dispose()
    {
        try { Directory.Delete(Dir, true); } catch (IOException) { }
    }
}

/// <summary>
/// Steady headless frames of the first scene while the host shows a dialog, a leaderboard window, or
/// while the remote settings download waits on a server that never answers (its frames are a
/// microsecond long, so the 10 s time-out never comes). Goal: nothing allocated per frame.
/// </summary>
[MemoryDiagnoser]
public class HostSteadyFrameBenchmark
{
    public enum Open { Dialog, LeaderboardWindow, DownloadPending }

    [Params(Open.Dialog, Open.LeaderboardWindow, Open.DownloadPending)]
    public Open What { get; set; }

    private HeadlessHost host = null!;
    private BootFolder folder = null!;
    private SilentServer? server;

    [GlobalSetup]
    public void Setup()
    {
        if (What == Open.DownloadPending) server = new SilentServer();
        folder = new BootFolder(server?.Url);
        host = new HeadlessHost(new RuntimeOptions { DataDir = folder.Dir, Seed = 1 });
        if (What == Open.DownloadPending) host.FrameTime = 1e-6;
        BootFolder.Boot(host.Runtime);
        host.Step(5);
        switch (What)
        {
            case Open.Dialog:
                NativeUtilities.ShowCustomDialog2Button("Quitting Game?", "Are you sure you want to quit?", "GameEngine", "OK", "CloseApplication", "", "Cancel");
                break;
            case Open.LeaderboardWindow:
                GooglePlay.SignIn(false);
                host.Step(5);
                for (int i = 0; i < 10; i++) GooglePlay.PostScore(150 + i * 10, GameCenter.LEADERBOARD_HIGHSCORE_STANDARD);
                GooglePlay.ShowLeaderboard(GameCenter.LEADERBOARD_HIGHSCORE_STANDARD);
                break;
        }
        host.Step(60);
        if (What == Open.DownloadPending && GameEngine.instance!.onlineSettings!.IsFinished)
            throw new InvalidOperationException("the download is not pending");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        host.Dispose();
        server?.Dispose();
        folder.Dispose();
    }

    [Benchmark]
    public void SteadyFrame() => host.Step();
}

/// <summary>
/// A drawn 1280×720 frame of the game scene with nothing over it, and with the quit dialog over it, side
/// by side in one run (the drawing is software GL, so only the ratio means anything). Goal: the dialog
/// adds at most 10% to the frame beneath it. Needs a display: run under <c>xvfb-run</c>.
/// </summary>
[MemoryDiagnoser]
public class HostDialogDrawBenchmark
{
    private Runtime? runtime;
    private SceneObject? host;

    [GlobalSetup]
    public void Setup()
    {
        runtime = GameBench.StartDrawn("dialog bench");
        if (runtime is null) return;
        for (int i = 0; i < 200 && LoadingScreenController.instance!.IsLoadingScreenVisible(); i++) GameBench.DrawnFrame(runtime);
        NativeUtilities.ShowCustomDialog2Button("Quitting Game?", "Are you sure you want to quit?", "GameEngine", "OK", "CloseApplication", "", "Cancel");
        host = HostCanvas.instance!.gameObject;
        for (int i = 0; i < 30; i++) GameBench.DrawnFrame(runtime);
    }

    [GlobalCleanup]
    public void Cleanup() => BenchWindow.Close(runtime);

    [Benchmark(Baseline = true)]
    public void LaneAlone() => Draw(false);

    [Benchmark]
    public void LaneUnderDialog() => Draw(true);

    private void Draw(bool withDialog)
    {
        if (runtime is null || host is null) return;
        runtime.MakeCurrent();
        host.SetActive(withDialog);
        GameBench.DrawnFrame(runtime);
    }
}

/// <summary>
/// From a new runtime to the end of its first frame: the first scene loaded, the application root
/// started (its silent sign-in and its download begun) and one frame run, with no settings server, one
/// that refuses connections, and one that never answers. Goal: a dead server costs the first frame nothing.
/// </summary>
public class HostFirstFrameBenchmark
{
    public enum Server { None, Refusing, Silent }

    [Params(Server.None, Server.Refusing, Server.Silent)]
    public Server Settings { get; set; }

    private BootFolder folder = null!;
    private SilentServer? silent;

    [GlobalSetup]
    public void Setup()
    {
        silent = Settings == Server.Silent ? new SilentServer() : null;
        string? address = Settings switch
        {
            Server.Refusing => "http://127.0.0.2:9/",
            Server.Silent => silent!.Url,
            _ => null,
        };
        folder = new BootFolder(address);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        silent?.Dispose();
        folder.Dispose();
    }

    [Benchmark]
    public void BootToFirstFrame()
    {
        using var host = new HeadlessHost(new RuntimeOptions { DataDir = folder.Dir, Seed = 1 });
        BootFolder.Boot(host.Runtime);
        host.Step();
    }
}
