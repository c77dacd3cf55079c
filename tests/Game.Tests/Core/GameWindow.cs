using System.Numerics;
using Raylib_cs;

namespace Tenpin.Tests;

/// <summary>
/// The game in a real 1280x720 window, stepped frame by frame by the test, with an injected finger and
/// pictures saved on request (with the other window pictures, see <see cref="Picture.PathFor"/>).
/// </summary>
public sealed class GameWindow : IDisposable
{
    private readonly WindowHost host;
    private readonly float dt;
    public Runtime Runtime { get; }
    public InputModule Input { get; }
    /// <summary>The camera that draws the lane on the screen.</summary>
    public Camera Camera => CameraMain.instance!.GetCamera()!;

    /// <param name="startGame">false: only the first scene is loaded (with its overlays), as a returning player starts, for screens built by the test.</param>
    /// <param name="debug">the developer's setting, as <c>--debug</c> gives it.</param>
    /// <param name="start">another start than the game's, such as the publisher's screen.</param>
    /// <param name="ads">false: the banners are kept off the screen (the network's finds no fill, the in-house one is put away), for pictures of other things.</param>
    /// <param name="width">the window's width in pixels</param>
    /// <param name="height">the window's height in pixels</param>
    /// <param name="firstRun">with <paramref name="startGame"/> false: a new player's first start, with its dialogs over the front end.</param>
    /// <param name="players">the bowlers of the game started, <paramref name="frames"/> its frames.</param>
    public GameWindow(string title, float frameTime = 1f / 60f, bool startGame = true, bool debug = false, Action<Runtime>? start = null, bool ads = false,
                      int width = 1280, int height = 720, bool firstRun = false, int players = 1, int frames = 10)
    {
        dt = frameTime;
        this.ads = ads;
        Runtime = new Runtime(new RuntimeOptions { Headless = false, Seed = Program.Seed, Debug = debug });
        host = new WindowHost(Runtime, new WindowOptions { KeepForNextHost = true, Width = width, Height = height, Title = title });
        host.Open();
        Input = new InputModule(null, Runtime);
        Program.AddModules(Runtime, Input, draw: true);
        if (!ads) AdNetwork.For(Runtime).SetFill(Admob.BANNER_ADUNIT, AdFill.NoFill);
        if (start is not null) start(Runtime);
        // the game draws from the random source as if just seeded, whatever the front end drew
        else if (startGame) Program.StartGame(Runtime, players, frames, atFrontEnd: () => Runtime.Random.Seed(GameSeed));
        else
        {
            // a returning player's start: no first-run dialogs over the front end, and no start-up ad
            if (!firstRun) PlayerPrefs.SetInt(Constants.FIRST_BOOT, 1);
            Program.Boot(Runtime);
            AdMediation.instance?.StopCoroutine(nameof(AdMediation.ShowAdStartup));
            // from the quiet front end the root's start brings
            FramesUntil(() => GameStateManager.instance?.gameState == GameStateManager.GAME_STATE.FE &&
                              LoadingScreenController.instance?.IsLoadingScreenVisible() == false &&
                              LoadManager.instance?.TransitionUnderWay is null, 900);
        }
    }

    /// <summary>
    /// A start that loads nothing: the runtime with the game's modules only, for screens a test builds by
    /// itself (the first scene would bring the front end under them).
    /// </summary>
    public static void BareRuntime(Runtime runtime) { }

    /// <summary>What the random source is seeded with as the game is asked for, as the headless lanes seed it.</summary>
    public const int GameSeed = 7;

    public void Frame() => Draw(null);

    /// <summary>Draws one frame and saves it as a picture; the scene stays as drawn until the next frame, so the camera projects what the picture shows.</summary>
    public Picture Shoot(string file)
    {
        var path = Picture.PathFor(file);
        if (File.Exists(path)) File.Delete(path);
        Draw(path);
        return Picture.Load(path);
    }

    private void Draw(string? picturePath)
    {
        Raylib.BeginDrawing();
        Runtime.MakeCurrent();
        if (!ads) PutInHouseBannerAway();
        Runtime.Frame(dt);
        if (picturePath is not null) host.SaveScreenshot(picturePath);
        Raylib.EndDrawing();
    }

    private readonly bool ads;

    private static void PutInHouseBannerAway()
    {
        if (GameEngine.instance?.adBanner is { activeSelf: true } banner) banner.SetActive(false);
    }

    public void Frames(int n)
    {
        for (int i = 0; i < n; i++) Frame();
    }

    /// <summary>Draws frames until <paramref name="until"/> holds, at most <paramref name="max"/>; whether it holds.</summary>
    public bool FramesUntil(Func<bool> until, int max)
    {
        for (int i = 0; i < max && !until(); i++) Frame();
        return until();
    }

    /// <summary>Draws frames until the game is in play and the loading screen has cleared away; whether that happened.</summary>
    public bool FramesUntilInPlay(int max = 900) =>
        FramesUntil(() => GameStateManager.instance?.gameState == GameStateManager.GAME_STATE.GAME
                          && LoadingScreenController.instance?.IsLoadingScreenVisible() == false, max);

    public void Pointer(PointerPhase phase, Vector2 at)
    {
        Input.InjectPointer(phase, at);
        Frame();
    }

    public void Dispose() => host.Dispose();
}
