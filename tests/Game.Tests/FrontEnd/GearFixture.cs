using System.Numerics;

namespace Tenpin.Tests;

/// <summary>
/// The real front end on a headless host with a save folder of its own: the first scene, the gear
/// managers on a catalogue the test chooses, and the front-end scene loaded until its carousels hold
/// their models. Screens are reached by pointer: clicks on the panels' buttons, presses and drags on the
/// 3D view; the hub is pushed as the main menu's Gear button pushes it.
/// </summary>
internal sealed class GearFixture : IDisposable
{
    public SaveFixture Save { get; }
    public HeadlessHost Host => Save.Host;
    public InputModule Input => Save.Input;
    public readonly List<(string op, string name)> Reports = new();
    /// <summary>Writes of the save document since the fixture started.</summary>
    public int Saves;

    public GearFixture(string? ballList = null, string? pinList = null, Action<SaveLoadManager>? progress = null)
    {
        Save = new SaveFixture(boot: true);
        Boot(ballList, pinList, progress);
    }

    private void Boot(string? ballList, string? pinList, Action<SaveLoadManager>? progress)
    {
        var rt = Host.Runtime;
        rt.Scenes.Load(Constants.SCENE_BOOT_ASSETS);
        if (ballList is not null) BallsAssetsManager.instance!.ReadBallList(ballList, "fixture balls");
        if (pinList is not null) PinsAssetsManager.instance!.ReadPinList(pinList, "fixture pins");
        progress?.Invoke(SaveLoadManager.instance);
        Analytics.listener = (op, name) => Reports.Add((op, name));
        SaveLoad.writeFile = (path, bytes) =>
        {
            if (Path.GetFileName(path) == SaveLoad.saveLoadFilename) Saves++;
            AtomicFile.WriteAllBytes(path, bytes);
        };
        LoadManager.instance!.LoadFE();
        Assert.True(Host.RunUntil(() => FE.instance is { isLoaded: true }, 20), "the front end never loaded");
        Assert.True(Host.RunUntil(() => Balls.GetBalls().Count > 0 && Pins.GetPins().Count > 0, 5), "the carousels were never filled");
        Assert.True(Host.RunUntil(() => LoadingScreenController.instance?.IsLoadingScreenVisible() != true, 10), "the loading screen stayed up");
        Host.Step(2);
    }

    /// <summary>Quits and starts again on the same folder (the catalogue given again), back on a loaded front end.</summary>
    public void Restart(string? ballList = null, string? pinList = null)
    {
        Save.Restart();
        Boot(ballList, pinList, null);
    }

    public GearController Gear => GearController.instance!;
    public GearViewPresenter Hub => Gear.GetGearPresenter()!;
    public GearBallsViewPresenter BallScreen => Gear.GetBallPresenter()!;
    public GearPinsViewPresenter PinScreen => Gear.GetPinPresenter()!;
    public GearAlleysViewPresenter AlleyScreen => Gear.GetAlleyPresenter()!;
    public BallsCarousel Balls => BallsCarousel.instance!;
    public PinsCarousel Pins => PinsCarousel.instance!;
    public Camera Camera => CameraFE.instance!.GetCamera(0)!;
    public SaveLoadManager Progress => SaveLoadManager.instance;

    public void Step(int frames = 1) => Host.Step(frames);

    /// <summary>Steps until every panel has finished sliding (a second of frames).</summary>
    public void Settle(double seconds = 1.2) => Step((int)(seconds / Host.FrameTime) + 1);

    /// <summary>
    /// Out of the hub's way: the main menu's panel (its Gear button's leave animation takes it away) and, in
    /// a fresh data folder, the first-run dialogs that stand over it.
    /// </summary>
    public static void PutMainMenuAway()
    {
        SceneObject.Find(MainMenuController.PANEL_MAIN_MENU)?.GetComponent<MainMenuViewPresenter>()?.Show(false);
        foreach (var dialog in new ViewPresenter?[] { ConfirmationController.instance?.GetWelcomeView(), ConfirmationController.instance?.GetTrainingView() })
            dialog?.Show(false);
    }

    /// <summary>The hub, as the main menu's Gear button opens it.</summary>
    public void OpenHub()
    {
        PutMainMenuAway();
        FEController.instance!.GetNextView(Hub);
        Gear.SetGearNames();
        Gear.SetGearNumbers();
        Settle();
    }

    /// <summary>The hub, then a tap on its ball or pin model.</summary>
    public void OpenBallScreen()
    {
        OpenHub();
        Tap(ScreenPoint(Balls.GetBalls()[BallsAssetsManager.instance!.selectedBallIndex].transform.position));
        Settle();
        Assert.Same(BallScreen, FEController.instance!.CurrentView());
    }

    public void OpenPinScreen()
    {
        OpenHub();
        var pin = Pins.GetPins()[PinsAssetsManager.instance!.selectedPinIndex];
        Tap(ScreenPoint(pin.transform.position + new Vector3(0f, 0.2f, 0f)));
        Settle();
        Assert.Same(PinScreen, FEController.instance!.CurrentView());
    }

    public void OpenAlleyScreen()
    {
        OpenHub();
        Click(Hub.AlleyButton!);
        Settle();
        Assert.Same(AlleyScreen, FEController.instance!.CurrentView());
    }

    public Vector2 ScreenPoint(Vector3 world)
    {
        var p = Camera.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>A press and release at one point, dispatched in the next frame.</summary>
    public void Tap(Vector2 at, int pointer = 0)
    {
        Input.InjectPointer(PointerPhase.Down, at, pointer);
        Input.InjectPointer(PointerPhase.Up, at, pointer);
        Step();
    }

    public void Click(Component widget) => Save.Click(widget);

    /// <summary>A press, a drag in <paramref name="steps"/> moves, and (unless held) the release, one frame each.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 4, bool release = true, int pointer = 0)
    {
        Input.InjectPointer(PointerPhase.Down, from, pointer);
        Step();
        for (int i = 1; i <= steps; i++)
        {
            Input.InjectPointer(PointerPhase.Drag, Vector2.Lerp(from, to, (float)i / steps), pointer);
            Step();
        }
        if (!release) return;
        Input.InjectPointer(PointerPhase.Up, to, pointer);
        Step();
    }

    /// <summary>The screen point whose near-plane world x is <paramref name="dx"/> from that of <paramref name="from"/>.</summary>
    public Vector2 NearPlaneOffset(Vector2 from, float dx)
    {
        float x0 = FEInputControl.NearPlaneX(Camera, from);
        float x1 = FEInputControl.NearPlaneX(Camera, from + new Vector2(100f, 0f));
        return from + new Vector2(100f * dx / (x1 - x0), 0f);
    }

    /// <summary>A catalogue of <paramref name="rows"/> balls: row 0 free and the default, the others <paramref name="price"/> each, in <paramref name="collection"/>.</summary>
    public static string BallList(int rows, int price = 300, Func<int, string>? collection = null) =>
        Rows(GearRig.BallList(rows), 1, 12, price, collection);

    public static string PinList(int rows, int price = 300, Func<int, string>? collection = null) =>
        Rows(GearRig.PinList(rows), 1, 11, price, collection);

    private static string Rows(string list, int collectionColumn, int priceColumn, int price, Func<int, string>? collection)
    {
        var lines = list.Split('\r');
        for (int i = 1; i < lines.Length; i++)
        {
            var f = lines[i].Split('\t');
            if (i > 1) f[priceColumn] = price.ToString(System.Globalization.CultureInfo.InvariantCulture);
            if (collection is not null) f[collectionColumn] = collection(i - 1);
            lines[i] = string.Join("\t", f);
        }
        return string.Join("\r", lines);
    }

    /// <summary>The spend reports heard so far.</summary>
    public IEnumerable<string> Spends => Reports.Where(r => r.op == nameof(Analytics.LogEventSpendVirtualCurrency)).Select(r => r.name);

    /// <summary>The interface sounds <paramref name="act"/> starts, in the order they play.</summary>
    public List<string> Sounds(Action act)
    {
        var sfx = SFXManager.instance!;
        sfx.StopAllSfx();
        act();
        return Enumerable.Range(0, sfx.GetPoolSize()).Select(i => sfx.GetVoice(i)!).Where(v => v.isPlaying && v.clip is not null)
            .Select(v => v.clip!.name).ToList();
    }

    /// <summary>Turns the ring under the finger by <paramref name="items"/> places (to the right is positive) and lets it settle.</summary>
    public void Turn(int items)
    {
        var carousel = BallScreen.IsVisible() ? (Carousel)Balls : Pins;
        float sensitivity = BallScreen.IsVisible() ? 50f : 110f;
        float degrees = items * 360f / carousel.GetItemCount();
        var at = new Vector2(640f, 360f);
        Drag(at, NearPlaneOffset(at, -degrees / sensitivity), steps: 2);
        Settle(1.2);
    }

    /// <summary>The alley screen steps one alley to the right or left by a tap near that edge on the neighbouring picture.</summary>
    public void EdgeTap(bool right)
    {
        int k = AlleyScreen.destinationIndex + (right ? 1 : -1);
        var pictures = AlleyScreen.Alleys;
        float y = pictures[0].GetComponent<RectTransform>()!.GetScreenRect().center.Y;
        float x = right ? 0.9f * 1280f : 0.1f * 1280f;
        Tap(new Vector2(x, y));
        Settle(1.5);
    }

    public void Dispose()
    {
        SaveLoad.writeFile = AtomicFile.WriteAllBytes;
        Save.Dispose();
    }
}

/// <summary>Catalogue texts for the gear tests.</summary>
internal static class GearLists
{
    /// <summary>The list with column <paramref name="column"/> of every row replaced by <paramref name="value"/>(row).</summary>
    public static string WithColumn(string list, int column, Func<int, string> value)
    {
        var lines = list.Split('\r');
        for (int i = 1; i < lines.Length; i++)
        {
            var f = lines[i].Split('\t');
            f[column] = value(i - 1);
            lines[i] = string.Join("\t", f);
        }
        return string.Join("\r", lines);
    }
}
