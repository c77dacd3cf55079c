using System.Diagnostics;

namespace Tenpin.Engine;

/// <summary>
/// Where each module runs in every phase of the frame, lowest first: the one place the frame order of the
/// engine's modules is declared. Modules of the same rank run in the order they were added, so the order
/// never depends on which module was added, or first used, before another.
/// </summary>
public enum ModuleOrder
{
    /// <summary>Polls the device and dispatches pointer events: to the UI layers first, then the 3D view.</summary>
    Input = 100,
    /// <summary>Steps the bodies, then reports triggers and contacts.</summary>
    Physics = 200,
    Tweens = 300,
    Animation = 400,
    Particles = 500,
    /// <summary>The cameras draw.</summary>
    Rendering = 600,
    /// <summary>The canvases draw, over the cameras.</summary>
    Ui = 700,
    /// <summary>Mixes the frame's sound, once everything else has had its say.</summary>
    Audio = 800,
    /// <summary>Modules that are not the engine's own (the default), after the engine's.</summary>
    Other = 1000,
}

/// <summary>
/// A piece of the engine that takes part in the frame: input, physics, tweens, animation, audio, drawing.
/// Modules run in the rank of their <see cref="Order"/>.
/// </summary>
public interface IEngineModule
{
    /// <summary>Where this module runs among the others.</summary>
    ModuleOrder Order => ModuleOrder.Other;
    /// <summary>Start of the frame, before any game callback (input polling and pointer dispatch).</summary>
    void BeginFrame() { }
    /// <summary>One physics step, after every FixedUpdate of this step.</summary>
    void FixedStep(float dt) { }
    /// <summary>After the physics step (trigger and contact callbacks).</summary>
    void AfterFixedStep(float dt) { }
    /// <summary>After Update and the routines: tweens and animators.</summary>
    void AfterUpdate() { }
    /// <summary>After LateUpdate: cameras, then canvases, draw here (windowed only), in module order.</summary>
    void Render() { }
    /// <summary>After every module's Render: cameras that draw over the UI.</summary>
    void RenderOverlay() { }
    /// <summary>End of the frame: the preference store writes, audio hands off its block.</summary>
    void EndFrame() { }
    void Shutdown() { }
}

public sealed class RuntimeOptions
{
    /// <summary>Folder for preferences and saves; null keeps preferences in memory only.</summary>
    public string? DataDir { get; set; }
    public int? Seed { get; set; }
    public bool Debug { get; set; }
    public bool Headless { get; set; } = true;
    /// <summary>The game data folder; null is "GameData" next to the executable.</summary>
    public string? GameDataDir { get; set; }

    public const string DataDirOption = "--data-dir";
    public const string DataDirVariable = "TENPIN_DATA_DIR";

    /// <summary>
    /// The data folder: "--data-dir PATH" from the command line, else the TENPIN_DATA_DIR variable (an
    /// empty one counts as not set), else the platform folder. False, with the reason for the player, when
    /// the option has no folder after it (it is last, its value is empty or is another option) or the
    /// path is not a usable path.
    /// </summary>
    /// <param name="variable">Reads an environment variable; the process environment by default.</param>
    public static bool TryResolveDataDir(string[] args, out string dir, out string? error, Func<string, string?>? variable = null)
    {
        int at = Array.LastIndexOf(args, DataDirOption);
        string? given = at < 0 ? null : at + 1 < args.Length ? args[at + 1] : null;
        if (at >= 0 && (given is null || given.StartsWith("--", StringComparison.Ordinal)))
        {
            dir = "";
            error = $"The data folder is missing after {DataDirOption}.";
            return false;
        }
        return TryResolveDataDir(given, out dir, out error, variable);
    }

    /// <summary>The data folder from the folder given with the option (null when it was not given), as above.</summary>
    public static bool TryResolveDataDir(string? given, out string dir, out string? error, Func<string, string?>? variable = null)
    {
        variable ??= System.Environment.GetEnvironmentVariable;
        dir = "";
        error = null;
        string? chosen = given;
        if (given is not null)
        {
            if (string.IsNullOrWhiteSpace(chosen))
            {
                error = $"The data folder given with {DataDirOption} is empty.";
                return false;
            }
        }
        else
        {
            chosen = variable(DataDirVariable);
            if (string.IsNullOrWhiteSpace(chosen)) chosen = Path.Combine(PlatformDataHome(variable), "tenpin");
        }
        try
        {
            dir = Path.GetFullPath(chosen);
            return true;
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            error = $"The data folder '{chosen}' cannot be used: {e.Message}";
            return false;
        }
    }

    private static string PlatformDataHome(Func<string, string?> variable)
    {
        var xdg = variable("XDG_DATA_HOME");
        if (!string.IsNullOrWhiteSpace(xdg)) return xdg;
        return OperatingSystem.IsWindows()
            ? System.Environment.GetFolderPath(System.Environment.SpecialFolder.LocalApplicationData)
            : Path.Combine(System.Environment.GetFolderPath(System.Environment.SpecialFolder.UserProfile), ".local", "share");
    }

    /// <summary>
    /// Makes sure the data folder exists and is a folder; false, with the reason for the player, when it
    /// cannot be (a file of that name, no permission, a bad path).
    /// </summary>
    public static bool TryPrepareDataDir(string dir, out string? error)
    {
        error = null;
        try
        {
            if (File.Exists(dir)) error = $"The data folder '{dir}' is a file.";
            else Directory.CreateDirectory(dir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error = $"The data folder '{dir}' cannot be made: {e.Message}";
        }
        return error is null;
    }
}

/// <summary>
/// One running engine: the clock, the loaded scenes and their objects, routines, preferences,
/// the random source and the modules. The current runtime is per thread, so tests run side by side.
/// </summary>
public sealed partial class Runtime : IDisposable
{
    [ThreadStatic] private static Runtime? current;

    public static Runtime Current => current ?? throw new InvalidOperationException("No engine runtime is running on this thread.");
    public static Runtime? CurrentOrNull => current;

    public RuntimeOptions Options { get; }
    public Clock Clock { get; } = new();
    public SceneManager Scenes { get; }
    public Routines Routines { get; } = new();
    public PrefsStore Prefs { get; }
    /// <summary>Resources, asset bundles and addressable assets.</summary>
    public AssetRegistry Assets { get; }
    public Rng Random { get; }
    /// <summary>Work other threads hand to this runtime, run once a frame on its thread.</summary>
    public MainThreadQueue MainThread { get; }
    /// <summary>Set by <see cref="Quit"/>: the host ends the run after the current frame.</summary>
    public bool QuitRequested { get; private set; }
    public bool IsDebug => Options.Debug;
    public bool IsHeadless => Options.Headless;
    public Func<double> RealClock { get; set; }
    /// <summary>Ray casts into the physics world, once the physics module is added.</summary>
    public IRaycaster? Raycaster { get; set; }
    private int pixelDragThreshold = 10;
    /// <summary>Pixels a pointer must move before a drag begins, shared by the UI and the 3D view; never scaled by the engine.</summary>
    public int PixelDragThreshold { get => pixelDragThreshold; set => pixelDragThreshold = Math.Max(0, value); }

    // in frame order; replaced, never changed, when a module is added, so a phase that adds one runs over the list it began with
    private IEngineModule[] modules = Array.Empty<IEngineModule>();
    private IReadOnlyList<IEngineModule> modulesView = Array.Empty<IEngineModule>();
    private readonly Stopwatch stopwatch = Stopwatch.StartNew();
    internal readonly ComponentRegistry components = new();
    internal readonly InstanceTable instances = new();
    private bool disposed;

    public Runtime(RuntimeOptions? options = null)
    {
        Options = options ?? new RuntimeOptions();
        Random = new Rng(Options.Seed ?? System.Environment.TickCount);
        RealClock = () => stopwatch.Elapsed.TotalSeconds;
        current = this;
        Prefs = new PrefsStore(Options.DataDir, () => RealClock());
        MainThread = new MainThreadQueue(this);
        Scenes = new SceneManager(this);
        Assets = new AssetRegistry(this, Options.GameDataDir);
    }

    /// <summary>The modules in the order they run.</summary>
    public IReadOnlyList<IEngineModule> Modules => modulesView;

    /// <summary>Adds a module in its place in the frame order (after those of its rank already there).</summary>
    public T AddModule<T>(T module) where T : IEngineModule
    {
        ArgumentNullException.ThrowIfNull(module);
        var order = module.Order;
        int at = modules.Length;
        while (at > 0 && modules[at - 1].Order > order) at--;
        var next = new IEngineModule[modules.Length + 1];
        Array.Copy(modules, next, at);
        next[at] = module;
        Array.Copy(modules, at, next, at + 1, modules.Length - at);
        modules = next;
        modulesView = Array.AsReadOnly(next);
        return module;
    }

    public T? GetModule<T>() where T : class
    {
        foreach (var m in modules) if (m is T t) return t;
        return null;
    }

    /// <summary>
    /// Asks the host to end the run once the current frame is over, as closing the window does: the
    /// frame finishes, then the host shuts the runtime down.
    /// </summary>
    public void Quit() => QuitRequested = true;

    /// <summary>
    /// Hands what the process keeps free back to the system now: the managed heap compacted, its free
    /// pages and the C heap's returned. The collection pauses the frame for some tens of milliseconds, so
    /// it belongs where play has stopped (a game's end), not where something is on its way.
    /// </summary>
    public void HandBackFreeMemory()
    {
        ManagedHeap.HandBack();
        NativeHeap.TrimIfWorthIt();
    }

    /// <summary>Makes this runtime the current one on the calling thread.</summary>
    public void MakeCurrent() => current = this;

    /// <summary>Runs one frame that took <paramref name="realDelta"/> seconds of real time.</summary>
    public void Frame(double realDelta)
    {
        current = this;
        Clock.BeginFrame(realDelta);
        Scenes.RunPending();
        Assets.Poll();
        MainThread.Drain();
        components.RunPendingStarts();

        var m = modules;
        for (int i = 0; i < m.Length; i++) m[i].BeginFrame();

        for (int steps = 0; Clock.TakeFixedStep(steps); steps++) FixedStep();

        components.RunPendingStarts();
        components.Update();
        Routines.ResumeFrame();
        m = modules;
        for (int i = 0; i < m.Length; i++) m[i].AfterUpdate();
        components.LateUpdate();
        components.FlushDestroyed();
        if (!IsHeadless)
        {
            // the first module that draws on the screen clears it (or its first camera, which clears it anyway)
            RenderWorld.Of(this).screenClearPending = true;
            m = modules;
            for (int i = 0; i < m.Length; i++) m[i].Render();
            RenderWorld.ClearScreenIfPending(this);
            m = modules;
            for (int i = 0; i < m.Length; i++) m[i].RenderOverlay();
        }
        m = modules;
        for (int i = 0; i < m.Length; i++) m[i].EndFrame();
        Prefs.FlushIfDirty();
    }

    private void FixedStep()
    {
        Clock.inFixedStep = true;
        try
        {
            float dt = Clock.fixedDeltaTime;
            components.RunPendingStarts();
            components.FixedUpdate();
            var m = modules;
            for (int i = 0; i < m.Length; i++) m[i].FixedStep(dt);
            m = modules;
            for (int i = 0; i < m.Length; i++) m[i].AfterFixedStep(dt);
            Clock.AdvanceFixed();
            Routines.ResumeFixed();
        }
        finally { Clock.inFixedStep = false; }
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        current = this;
        try
        {
            // destroy every object so singletons clear their registrations
            foreach (var scene in Scenes.Loaded.ToArray())
                foreach (var root in scene.RootObjects.ToArray()) SceneObject.Destroy(root);
        }
        finally
        {
            // a failing OnDestroy must not cost the player's preferences
            try
            {
                Routines.StopAll();
                Assets.Shutdown();
                foreach (var m in modules) m.Shutdown();
            }
            finally
            {
                Prefs.Save();
                instances.ClearAll();
                if (current == this) current = null;
            }
        }
    }
}
