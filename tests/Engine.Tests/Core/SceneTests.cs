/*
 * Checks how the runtime's scene manager loads and unloads scenes and decides which scene an
 * object belongs to. A test registers a name with a builder delegate, then loads it at once with
 * Load or through LoadAsync, whose operation a coroutine can yield while the host steps frames.
 * Marker components write their callbacks to a list shared with the test, so most of the checks on
 * timing come down to the order of entries in that list.
 */
using System.Collections;

namespace Tenpin.Engine.Tests;

public class SceneTests
{
    private sealed class Marker : Component
    {
        /// <summary>
        /// Null until the builder assigns it; a callback that came earlier would leave no entry.
        /// </summary>
        public List<string>? log;
        public string id = "";
        protected internal override void Awake() => log?.Add(id + ".Awake");
        protected internal override void Start() => log?.Add(id + ".Start");
        protected internal override void OnDestroy() => log?.Add(id + ".OnDestroy");
    }

    private sealed class Driver : Component { }

    private static Driver NewDriver() => new SceneObject("driver").AddComponent<Driver>();

    /// <summary>
    /// Only stores the builder, which runs when the scene is loaded. For "A" it makes one root "A"
    /// with the children "A1" and "A2".
    /// </summary>
    private static void RegisterPair(Runtime rt, string scene, List<string> log)
    {
        rt.Scenes.Register(scene, s =>
        {
            var root = new SceneObject(scene);
            foreach (var id in new[] { scene + "1", scene + "2" })
            {
                var m = new SceneObject(id, root).AddComponent<Marker>();
                // These are set after AddComponent has returned, yet the tests expect "A1.Awake"
                // in the log. That holds only if Awake waits until the builder has finished.
                m.log = log; m.id = id;
            }
        });
    }

    [Fact]
    public void ScenesLoadAdditivelyAndTheLoaderResumesAfterEveryAwakeAndStart()
    {
        using var host = new HeadlessHost(1);
        var log = new List<string>();
        RegisterPair(host.Runtime, "A", log);
        RegisterPair(host.Runtime, "B", log);
        IEnumerator Loader()
        {
            var a = host.Runtime.Scenes.LoadAsync("A");
            Assert.False(a.IsDone);
            yield return a;
            log.Add("loaded A");
            yield return host.Runtime.Scenes.LoadAsync("B");
            log.Add("loaded B");
        }
        NewDriver().StartCoroutine(Loader());
        host.Step(3);
        Assert.Equal(new[]
        {
            "A1.Awake", "A2.Awake", "A1.Start", "A2.Start", "loaded A",
            "B1.Awake", "B2.Awake", "B1.Start", "B2.Start", "loaded B",
        }, log);
        Assert.True(host.Runtime.Scenes.IsLoaded("A") && host.Runtime.Scenes.IsLoaded("B"));
        // Two scenes with two markers each: loading B has not replaced A.
        Assert.Equal(4, host.Runtime.Scenes.FindObjectsOfType<Marker>().Count);
        Assert.Equal("A", host.Runtime.Scenes.GetSceneByName("A")!.RootObjects.Single().name);
    }

    [Fact]
    public void UnloadingDestroysTheScenesObjectsAndKeepsObjectsMarkedToSurvive()
    {
        using var host = new HeadlessHost(1);
        var log = new List<string>();
        SceneObject? keeper = null;
        host.Runtime.Scenes.Register("S", _ =>
        {
            var m = new SceneObject("goes").AddComponent<Marker>();
            m.log = log; m.id = "goes";
            keeper = new SceneObject("root of the application");
            var k = keeper.AddComponent<Marker>();
            k.log = log; k.id = "keeper";
            host.Runtime.Scenes.DontDestroyOnLoad(keeper);
        });
        var s = host.Runtime.Scenes.Load("S");
        var goes = SceneObject.Find("goes");
        Assert.NotNull(goes);
        SceneOperation? unload = null;
        // The assignment is itself the yielded value, so the test keeps the operation that the
        // coroutine waits on.
        IEnumerator Unloader() { yield return unload = host.Runtime.Scenes.UnloadAsync("S"); }
        NewDriver().StartCoroutine(Unloader());
        host.Step(1);
        Assert.True(unload!.IsDone && unload.Succeeded);
        Assert.False(s.isLoaded);
        // The variable still holds its reference; the object's own == reports a destroyed object
        // as null, which a plain reference check would not.
        Assert.True(goes == null);
        Assert.Contains("goes.OnDestroy", log);
        Assert.DoesNotContain("keeper.OnDestroy", log);
        Assert.True(keeper);
        Assert.Same(keeper, SceneObject.Find("root of the application"));
        // DontDestroyOnLoad moved the keeper out of S while S was still being built, so unloading
        // S no longer reaches it.
        Assert.Equal(SceneManager.PersistentSceneName, keeper!.scene!.name);
        Assert.False(host.Runtime.Scenes.Unload(SceneManager.PersistentSceneName));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void UnknownScenesFailWithAResultInsteadOfThrowing(bool load)
    {
        using var host = new HeadlessHost(1);
        var op = load ? host.Runtime.Scenes.LoadAsync("Nowhere") : host.Runtime.Scenes.UnloadAsync("Nowhere");
        host.Step(1);
        Assert.True(op.IsDone);
        Assert.False(op.Succeeded);
        // The synchronous Load has no operation to carry the failure, so it throws.
        Assert.Throws<ArgumentException>(() => host.Runtime.Scenes.Load("Nowhere"));
    }

    [Fact]
    public void ObjectsMadeWhileASceneIsBuiltBelongToIt()
    {
        using var host = new HeadlessHost(1);
        var outside = new SceneObject("outside");
        host.Runtime.Scenes.Register("S", _ => new SceneObject("inside"));
        var s = host.Runtime.Scenes.Load("S");
        Assert.Same(s, SceneObject.Find("inside")!.scene);
        Assert.NotSame(s, outside.scene);
        host.Runtime.Scenes.Unload("S");
        Assert.True(outside);
    }
}
