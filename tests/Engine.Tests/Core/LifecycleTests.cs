/*
 * Pins down the order and timing of component callbacks, along with events, messages and lookups
 * on scene objects. Recorder writes each callback to a shared log that the tests compare with an
 * expected sequence, Publisher raises an event, and the two receiver classes count or store the
 * messages they get. Objects belong to the current HeadlessHost, and host.Step moves frames on,
 * which is when Start and Update run. Components whose fields must be set before Awake are created
 * inside Runtime.Build or a registered scene builder.
 */
using System.Collections;
using Tenpin.Engine;

namespace Tenpin.Engine.Tests;

public class LifecycleTests
{
    /// <summary>
    /// The log has to be assigned before Awake runs, because every callback writes to it. This
    /// works only where Awake is held back until the builder returns.
    /// </summary>
    private sealed class Recorder : Component
    {
        public List<string> log = null!;
        public string id = "";
        public Action? onStart;
        protected internal override void Awake() => log.Add(id + ".Awake");
        protected internal override void OnEnable() => log.Add(id + ".OnEnable");
        protected internal override void Start() { log.Add(id + ".Start"); onStart?.Invoke(); }
        protected internal override void Update() => log.Add(id + ".Update");
        protected internal override void OnDisable() => log.Add(id + ".OnDisable");
        protected internal override void OnDestroy() => log.Add(id + ".OnDestroy");
    }

    private sealed class Publisher : Component
    {
        public event EventHandler<EventArgs>? Happened;
        public void Raise() => Happened?.Invoke(this, EventArgs.Empty);
    }

    [Fact]
    public void SceneLoadRunsAllAwakesThenAllStartsBeforeTheLoaderResumes()
    {
        using var host = new HeadlessHost(1);
        var log = new List<string>();
        host.Runtime.Scenes.Register("S", _ =>
        {
            foreach (var id in new[] { "a", "b" })
            {
                var r = new SceneObject(id).AddComponent<Recorder>();
                r.log = log; r.id = id; // fields set by the builder are seen by Awake
            }
        });
        var driver = new SceneObject("driver").AddComponent<Publisher>();
        driver.StartCoroutine(Load(host.Runtime, log));
        host.Step(2);
        // Both Starts come before either Update, and the waiting coroutine resumes after the first
        // Updates. Only the first nine entries are compared, as later frames may add more Updates.
        Assert.Equal(new[] { "a.Awake", "a.OnEnable", "b.Awake", "b.OnEnable", "a.Start", "b.Start", "a.Update", "b.Update", "resumed" },
                     log.Take(9));
    }

    private static IEnumerator Load(Runtime rt, List<string> log)
    {
        yield return rt.Scenes.LoadAsync("S");
        log.Add("resumed");
    }

    [Fact]
    public void StartWaitsForTheFirstEnableAndSubscriptionsKeepStartOrder()
    {
        using var host = new HeadlessHost(1);
        var log = new List<string>();
        var pub = new SceneObject("pub").AddComponent<Publisher>();
        var secondObj = new SceneObject("second");
        secondObj.SetActive(false);
        // Build holds Awake back until the delegate returns, so the log and onStart set here are
        // in place when the callbacks run.
        host.Runtime.Build(() =>
        {
            var first = new SceneObject("first").AddComponent<Recorder>();
            var second = secondObj.AddComponent<Recorder>();
            // The ids are left empty, so both recorders log plain ".Start" and the test counts
            // entries instead of telling them apart.
            first.log = second.log = log;
            first.onStart = () => pub.Happened += (_, _) => log.Add("first handler");
            second.onStart = () => pub.Happened += (_, _) => log.Add("second handler");
            return first;
        });
        host.Step(3);
        Assert.Single(log, l => l == ".Start"); // only the active one has started
        // The second recorder sits on an inactive object, so its Start, and the subscription made
        // there, waits until the first frame after activation.
        secondObj.SetActive(true);
        host.Step(1);
        Assert.Equal(2, log.Count(l => l == ".Start"));
        pub.Raise();
        Assert.Equal(new[] { "first handler", "second handler" }, log.Where(l => l.EndsWith("handler")));
    }

    [Fact]
    public void HandlerThatUnsubscribesDuringARaiseDoesNotMakeTheNextOneMissIt()
    {
        using var host = new HeadlessHost(1);
        var pub = new SceneObject("pub").AddComponent<Publisher>();
        var calls = new List<int>();
        EventHandler<EventArgs>? h1 = null;
        // Removing a handler builds a new delegate and leaves the list being invoked untouched.
        // The first raise therefore still reaches the second handler, giving 1, 2, and the second
        // raise adds only 2.
        h1 = (_, _) => { calls.Add(1); pub.Happened -= h1; };
        pub.Happened += h1;
        pub.Happened += (_, _) => calls.Add(2);
        pub.Raise();
        pub.Raise();
        Assert.Equal(new[] { 1, 2, 2 }, calls);
    }

    [Fact]
    public void DestroyedObjectsAreAbsentAtOnceAndDestroyingTwiceIsHarmless()
    {
        using var host = new HeadlessHost(1);
        var log = new List<string>();
        var obj = new SceneObject("x");
        var child = new SceneObject("child", obj);
        var r = host.Runtime.Build(() =>
        {
            var rec = child.AddComponent<Recorder>();
            rec.log = log; rec.id = "c";
            return rec;
        });
        SceneObject.Destroy(obj);
        // The variables still hold references; the comparison itself reports a destroyed object as
        // null. The component and the child go with the parent, though only the parent was passed
        // to Destroy.
        Assert.True(obj == null);
        Assert.True(r == null);
        Assert.False(child);
        SceneObject.Destroy(obj);
        host.Step(1);
        // OnDisable and OnDestroy appear once each despite the second Destroy, and OnDisable comes
        // first.
        Assert.Equal(new[] { "c.Awake", "c.OnEnable", "c.OnDisable", "c.OnDestroy" }, log);
    }

    [Fact]
    public void MessagesReachOnlyDeclaredReceivers()
    {
        using var host = new HeadlessHost(1);
        var root = new SceneObject("root");
        var kid = new SceneObject("kid", root);
        var a = root.AddComponent<Receiver>();
        var b = kid.AddComponent<Receiver>();
        Assert.True(root.BroadcastMessage("OnRestart"));
        // Being public is not enough: only methods marked [Message] can be reached by name, so
        // NotAReceiver is refused, and so is the engine callback Awake below.
        Assert.False(root.BroadcastMessage("NotAReceiver"));
        Assert.False(root.SendMessage("Awake"));
        Assert.Equal(1, a.restarts);
        Assert.Equal(1, b.restarts);
        Assert.Equal(0, a.other);
    }

    private sealed class Receiver : Component
    {
        public int restarts, other;
        [Message] private void OnRestart() => restarts++;
        public void NotAReceiver() => other++;
    }

    [Fact]
    public void MessagesCarryTheirArgumentAndReportAFailingReceiver()
    {
        using var host = new HeadlessHost(1);
        // Lets a receiver's exception be counted in ErrorCount instead of being thrown out of
        // SendMessage.
        host.Runtime.RethrowExceptions = false;
        var obj = new SceneObject("obj");
        var r = obj.AddComponent<ArgReceiver>();
        Assert.True(obj.SendMessage("Aim", obj));
        Assert.Same(obj, r.aimed);
        // With no argument a reference parameter receives null, which overwrites the target set by
        // the previous send.
        Assert.True(obj.SendMessage("Aim"));
        Assert.Null(r.aimed);
        Assert.True(obj.SendMessage("Count", 3));
        // no argument for a value parameter: it gets the type's default
        Assert.True(obj.SendMessage("Count"));
        Assert.Equal(new[] { 3, 0 }, r.counts);
        // The result says that a receiver was found, not that it succeeded, so a throwing receiver
        // still gives true.
        Assert.True(obj.SendMessage("Fail"));
        Assert.Equal(1, host.Runtime.ErrorCount);
        // an argument the receiver cannot take is the sender's fault, thrown back to it
        Assert.Throws<ArgumentException>(() => obj.SendMessage("Count", "three"));
        // The mismatched argument is thrown to the caller and not counted as a receiver's error,
        // so the count stays at 1.
        Assert.Equal(1, host.Runtime.ErrorCount);
        // a clip's events send the same messages every few seconds: once found, sending allocates nothing
        object three = 3;
        // The number is boxed once before the measurement; passing a plain int inside the loop
        // would allocate a box on every send.
        Assert.Equal(0, Allocations.Steady(() =>
        {
            for (int i = 0; i < 100; i++)
            {
                obj.SendMessage("Aim", obj);
                obj.SendMessage("Aim");
                obj.SendMessage("Count", three);
            }
        }));
    }

    private sealed class ArgReceiver : Component
    {
        public SceneObject? aimed;
        /// <summary>
        /// Starts with room for 256 entries, because growing the list would itself allocate during
        /// the measurement. One run of the loop adds 100 to the two already there.
        /// </summary>
        public readonly List<int> counts = new(256);
        [Message] public void Aim(SceneObject? target) => aimed = target;
        [Message] private void Count(int n) => counts.Add(n);
        [Message] private void Fail() => throw new InvalidOperationException("broken receiver");
    }

    [Fact]
    public void FindsByPathTagAndType()
    {
        using var host = new HeadlessHost(1);
        var fe = new SceneObject("FE");
        var ui = new SceneObject("UI", fe);
        var panel = new SceneObject("Panel", ui) { tag = "Panel" };
        panel.AddComponent<Receiver>();
        Assert.Same(panel, SceneObject.Find("FE/UI/Panel"));
        Assert.Same(panel, SceneObject.FindWithTag("Panel"));
        Assert.Single(host.Runtime.Scenes.FindObjectsOfType<Receiver>());
        // Panel's own flag is untouched; it drops out of the searches because its parent is
        // inactive.
        ui.SetActive(false);
        Assert.Null(SceneObject.Find("FE/UI/Panel"));
        Assert.Empty(host.Runtime.Scenes.FindObjectsOfType<Receiver>());
        Assert.Single(host.Runtime.Scenes.FindObjectsOfType<Receiver>(includeInactive: true));
        Assert.NotNull(fe.GetComponentInChildren<Receiver>(includeInactive: true));
        Assert.Null(fe.GetComponentInChildren<Receiver>());
        // The path is relative to FE and leaves FE's own name out. Unlike SceneObject.Find, this
        // lookup still reaches objects under an inactive parent.
        Assert.Same(panel, fe.transform.Find("UI/Panel")!.gameObject);
    }
}
