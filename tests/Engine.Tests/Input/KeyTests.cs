/*
 * Checks the key state that game code reads through the static Input class, fed by keys injected
 * into an InputModule. An injected change shows up once the host steps a frame, so the tests
 * inject first, step, and then read. Interceptors added to the module are offered each newly
 * pressed key before component callbacks run, and one that takes Escape hides it from the game for
 * that press.
 */
namespace Tenpin.Engine.Tests;

public class KeyTests
{
    [Fact]
    public void KeysReportHeldWentDownAndWentUpFrameByFrame()
    {
        using var host = new HeadlessHost(1);
        var input = host.Runtime.AddModule(new InputModule(null, host.Runtime));
        var log = new List<string>();
        void Frame()
        {
            host.Step();
            // One entry per frame, with D for went down, H for held and U for went up; a dash
            // stands where the answer is no.
            log.Add($"{(Input.GetKeyDown(KeyCode.Space) ? "D" : "-")}{(Input.GetKey(KeyCode.Space) ? "H" : "-")}{(Input.GetKeyUp(KeyCode.Space) ? "U" : "-")}");
        }
        input.InjectKey(KeyCode.Space, true);
        Frame();
        Frame();
        input.InjectKey(KeyCode.Space, false);
        Frame();
        Frame();
        // down and up between two frames: both are seen, the key is not held
        input.InjectKey(KeyCode.Space, true);
        input.InjectKey(KeyCode.Space, false);
        Frame();
        Assert.Equal(new[] { "DH-", "-H-", "--U", "---", "D-U" }, log);
    }

    [Fact]
    public void TheBackKeyIsEscape()
    {
        using var host = new HeadlessHost(1);
        var input = host.Runtime.AddModule(new InputModule(null, host.Runtime));
        input.InjectKey(KeyCode.Escape, true);
        host.Step();
        Assert.True(Input.backKeyDown);
        Assert.True(Input.GetKeyDown(KeyCode.Escape));
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void DebugKeysWorkOnlyWithTheDebugSetting(bool debug, bool expected)
    {
        using var host = new HeadlessHost(new RuntimeOptions { Seed = 1, Debug = debug });
        var input = host.Runtime.AddModule(new InputModule(null, host.Runtime));
        input.InjectKey(KeyCode.F5, true);
        host.Step();
        // The plain query ignores the debug setting; only the DebugKeys queries below depend on
        // it.
        Assert.True(Input.GetKeyDown(KeyCode.F5));
        Assert.Equal(expected, DebugKeys.GetKeyDown(KeyCode.F5));
        Assert.Equal(expected, DebugKeys.GetKey(KeyCode.F5));
    }

    [Fact]
    public void WithoutAnInputModuleNothingIsPressed()
    {
        using var host = new HeadlessHost(1);
        host.Step();
        Assert.False(Input.GetKey(KeyCode.A));
        Assert.False(Input.anyKeyDown);
        // The drag threshold has a usable default even when no module is there to supply it.
        Assert.Equal(10, Input.pixelDragThreshold);
    }
    private sealed class Modal : IKeyInterceptor
    {
        public readonly List<KeyCode> seen = new();
        public bool takes = true;
        public Action? onTake;
        public bool InterceptKeyDown(KeyCode key)
        {
            // Noted before the decision, so seen also lists keys that were offered but not taken.
            seen.Add(key);
            if (!takes || key != KeyCode.Escape) return false;
            onTake?.Invoke();
            return true;
        }
    }

    [Fact]
    public void TheTopKeyInterceptorTakesEscapeBeforeAnyGameCallbackReadsIt()
    {
        using var host = new HeadlessHost(1);
        var input = host.Runtime.AddModule(new InputModule(null, host.Runtime));
        var below = new Modal();
        var top = new Modal();
        input.AddKeyInterceptor(below);
        input.AddKeyInterceptor(top);
        bool gameSawBack = false;
        // The |= latches, so a single frame in which the game saw the back key stays visible to
        // the later checks.
        new SceneObject("Game").AddComponent<Hooks>().update = _ => gameSawBack |= Input.backKeyDown;

        // a dialog that closes on the key takes itself away while it is offered the key
        top.onTake = () => input.RemoveKeyInterceptor(top);
        input.InjectKey(KeyCode.Escape, true);
        input.InjectKey(KeyCode.A, true);
        host.Step();
        Assert.False(gameSawBack);
        Assert.True(Input.GetKey(KeyCode.Escape));          // still held
        Assert.True(Input.GetKeyDown(KeyCode.A));           // other keys pass
        // Escape was injected first, yet A is offered first: the offers do not follow the order of
        // injection.
        Assert.Equal(new[] { KeyCode.A, KeyCode.Escape }, top.seen);
        Assert.Equal(new[] { KeyCode.A }, below.seen);       // the top took Escape, so the layer below never saw it

        // the next Escape reaches the layer below, and once nothing takes it, the game
        input.InjectKey(KeyCode.Escape, false);
        // Escape is still held from before, so it has to be released and pressed again to count as
        // a new press. Both changes fit in one frame.
        input.InjectKey(KeyCode.Escape, true);
        host.Step();
        Assert.False(gameSawBack);
        below.takes = false;
        input.InjectKey(KeyCode.Escape, false);
        input.InjectKey(KeyCode.Escape, true);
        host.Step();
        Assert.True(gameSawBack);
    }
}
