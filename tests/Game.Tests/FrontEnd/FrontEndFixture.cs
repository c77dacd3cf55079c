using System.Numerics;

namespace Tenpin.Tests;

/// <summary>
/// The game on a headless host with a data folder of its own, brought to the front end as the loader
/// brings it (the first scene, then "FE-Lite"), with a finger and a keyboard: clicks land on the
/// widgets' screen rectangles, keys go down for one frame. <see cref="Restart"/> quits and starts the
/// game again on the same folder. The simulated ad network answers fast, and each step lets its
/// thread finish what the frame handed it.
/// </summary>
internal sealed class FrontEndFixture : IDisposable
{
    public HeadlessHost Host { get; private set; } = null!;
    public Runtime Runtime => Host.Runtime;
    public InputModule Input { get; private set; } = null!;
    public AdNetwork Network { get; private set; } = null!;
    public string DataDir { get; }
    public readonly List<string> Warnings = new();
    public readonly List<(string op, string name)> Reports = new();
    private readonly string root;
    private readonly int seed;
    private readonly double frameTime;
    private readonly Action? prefs;
    private readonly CaptureSink? sink;

    /// <param name="prefs">preferences of the data folder before the first start (at every start)</param>
    /// <param name="sink">where the mixer's output goes (null: a silent sink)</param>
    public FrontEndFixture(int seed = 3, double frameTime = 0.05, Action? prefs = null, bool start = true, CaptureSink? sink = null)
    {
        this.sink = sink;
        this.seed = seed;
        this.frameTime = frameTime;
        this.prefs = prefs;
        root = Path.Combine(Path.GetTempPath(), "tenpin-fe-" + Guid.NewGuid().ToString("N"));
        DataDir = Path.Combine(root, "data");
        Directory.CreateDirectory(DataDir);
        Log.Written += OnLog;
        Boot();
        if (start) ToFrontEnd();
    }

    private void Boot()
    {
        Host = new HeadlessHost(new RuntimeOptions { Seed = seed, DataDir = DataDir }) { FrameTime = frameTime };
        var rt = Host.Runtime;
        Input = new InputModule(null, rt);
        if (sink is not null) rt.AddModule(new AudioMixer(rt, sink));
        Program.AddModules(rt, Input);
        GameScenes.RegisterAll(rt);
        Network = AdNetwork.For(rt);
        Network.startSeconds = 0.2f;
        Network.answerSeconds = 0.1f;
        Network.rewardSeconds = 1f;
        prefs?.Invoke();
        Analytics.listener = (op, name) => Reports.Add((op, name));
        rt.Scenes.Load(Constants.SCENE_BOOT);
    }

    /// <summary>
    /// Loads the front end and runs until it is ready, its screens settled. On a first run the welcome
    /// and the training offer stand over the menu: unless told to leave them, they are answered as a
    /// player who skips the tutorial answers them.
    /// </summary>
    public void ToFrontEnd(bool answerFirstRun = true)
    {
        // the screens' tests start from the menu: no start-up ad over it once the first run is behind
        AdMediation.instance?.StopCoroutine(nameof(AdMediation.ShowAdStartup));
        LoadManager.instance!.LoadFE();
        Assert.True(StepUntil(() => FE.instance is { isLoaded: true } && LoadingScreenController.instance?.IsLoadingScreenVisible() != true, 600),
                    "the front end never got ready");
        Seconds(1f);
        if (!answerFirstRun || ConfirmationController.instance is not { } dialogs) return;
        if (Current is { } welcome && welcome == dialogs.GetWelcomeView())
        {
            Click(dialogs.GetWelcomeView()!.AgreeButton!);
            Settle();
        }
        if (Current is { } training && training == dialogs.GetTrainingView())
        {
            Click(dialogs.GetTrainingView()!.SkipButton!);
            Settle();
        }
    }

    /// <summary>Quits (the preferences written) and starts the game again on the same folder, up to the front end.</summary>
    public void Restart(bool toFrontEnd = true)
    {
        Runtime.MakeCurrent();
        Runtime.Prefs.Save();
        Host.Dispose();
        Boot();
        if (toFrontEnd) ToFrontEnd();
    }

    private void OnLog(string level, string message)
    {
        // the log is shared by every test running at once; this fixture's host is not there yet while it is built
        if (level == "warn" && Host is { } host && ReferenceEquals(Runtime.CurrentOrNull, host.Runtime)) Warnings.Add(message);
    }

    public float FrameTime => (float)Host.FrameTime;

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

    public static Vector2 Centre(Component target) => target.GetComponent<RectTransform>()!.GetScreenRect().center;

    /// <summary>A press and a release on the widget's middle, in one frame.</summary>
    public void Click(Component target)
    {
        var at = Centre(target);
        Input.InjectPointer(PointerPhase.Down, at);
        Input.InjectPointer(PointerPhase.Up, at);
        Step();
    }

    /// <summary>Two clicks in one frame.</summary>
    public void DoubleClick(Component target)
    {
        var at = Centre(target);
        Input.InjectPointer(PointerPhase.Down, at);
        Input.InjectPointer(PointerPhase.Up, at);
        Input.InjectPointer(PointerPhase.Down, at);
        Input.InjectPointer(PointerPhase.Up, at);
        Step();
    }

    /// <summary>Presses a key for one frame and lets it go the next.</summary>
    public void Press(KeyCode key)
    {
        Input.InjectKey(key, true);
        Step();
        Input.InjectKey(key, false);
        Step();
    }

    /// <summary>Drags a slider's handle to <paramref name="fraction"/> of its track (0 the left end).</summary>
    public void DragSlider(SliderViewPresenter slider, float fraction)
    {
        var s = slider.GetComponent<Slider>()!;
        var handle = s.handleRect!.GetScreenRect().center;
        var area = s.handleRect.gameObject.parent!.GetComponent<RectTransform>()!.GetScreenRect();
        var to = new Vector2(area.xMin + area.width * fraction, handle.Y);
        Input.InjectPointer(PointerPhase.Down, handle);
        Step();
        Input.InjectPointer(PointerPhase.Drag, Vector2.Lerp(handle, to, 0.5f));
        Step();
        Input.InjectPointer(PointerPhase.Drag, to);
        Step();
        Input.InjectPointer(PointerPhase.Up, to);
        Step();
    }

    /// <summary>Clicks into a text field, selects what is there, types <paramref name="text"/> and leaves the field with Enter.</summary>
    public void Type(InputFieldViewPresenter field, string text)
    {
        Click(field);
        var f = field.GetComponent<InputField>()!;
        for (int i = 0; i < f.text.Length + 2; i++) Press(KeyCode.Backspace);
        foreach (var c in text) Input.InjectChar(c);
        Step();
        Press(KeyCode.Return);
    }

    /// <summary>The clips of the sound effects that <paramref name="act"/> started (short ones may be over by then).</summary>
    public List<string> Sounds(Action act)
    {
        var sfx = SFXManager.instance!;
        var idle = Enumerable.Range(0, sfx.GetPoolSize()).Where(i => !sfx.GetVoice(i)!.isPlaying).ToList();
        // an idle voice keeps the clip it last played: clear it, so a clip there afterwards was started meanwhile
        foreach (var i in idle) sfx.GetVoice(i)!.clip = null;
        act();
        return idle.Where(i => sfx.GetVoice(i)!.clip is not null).Select(i => sfx.GetVoice(i)!.clip!.name).ToList();
    }

    /// <summary>Loads the standard alley beside the front end when the front end came without one.</summary>
    public void WithAlley()
    {
        if (Environment.instance is not null) return;
        Runtime.Scenes.Load(Environment.GetSceneName(Environment.THEME.STANDARD));
        Assert.True(StepUntil(() => Environment.instance is not null, 100), "no alley");
        Step(2);
    }

    public FEController Fe => FEController.instance!;
    public AnimatedViewPresenter? Current => FEController.instance?.CurrentView();
    public MainMenuViewPresenter Menu => MainMenuController.instance!.GetMainMenuView()!;
    public HostModal? Dialog => HostCanvas.instance?.Top;

    /// <summary>Frames until the screen on top has slid in and its entrance is over.</summary>
    public void Settle() => Seconds(1.6f);

    public void Dispose()
    {
        Log.Written -= OnLog;
        Host.Dispose();
        try { Directory.Delete(root, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
