/*
 * Tests Instances<T>, which holds one registered object per type for whichever runtime is current
 * on the calling thread. Creating a HeadlessHost makes its runtime current and MakeCurrent
 * switches back, so the tests swap runtimes and check which object each one returns. Manager and
 * PlainController register themselves, while Cache goes through GetOrAdd.
 */
using Tenpin.Engine;

namespace Tenpin.Engine.Tests;

public class InstancesTests
{
    /// <summary>
    /// Registration follows the component's life: Awake sets it and OnDestroy clears it.
    /// </summary>
    private sealed class Manager : Component
    {
        public static Manager? instance => Instances<Manager>.Get();
        protected internal override void Awake() => Instances<Manager>.Set(this);
        protected internal override void OnDestroy() => Instances<Manager>.Clear(this);
    }

    /// <summary>
    /// Not a component, so no engine callback ends its registration: the constructor registers it
    /// and Teardown has to be called by hand.
    /// </summary>
    private sealed class PlainController
    {
        public static PlainController? instance => Instances<PlainController>.Get();
        public PlainController() => Instances<PlainController>.Set(this);
        public void Teardown() => Instances<PlainController>.Clear(this);
    }

    [Fact]
    public void EachRuntimeKeepsItsOwnInstancesAndAbsenceIsImmediate()
    {
        using var a = new HeadlessHost(1);
        var inA = new SceneObject("m").AddComponent<Manager>();
        var plainA = new PlainController();
        Assert.Same(inA, Manager.instance);

        using (var b = new HeadlessHost(2))
        {
            // a second runtime on the same thread starts empty and keeps its own
            Assert.Null(Manager.instance);
            Assert.Null(PlainController.instance);
            var inB = new SceneObject("m").AddComponent<Manager>();
            Assert.Same(inB, Manager.instance);
            a.Runtime.MakeCurrent();
            Assert.Same(inA, Manager.instance);
            Assert.Same(plainA, PlainController.instance);
            // Makes b current again before its host is disposed at the end of the block.
            b.Runtime.MakeCurrent();
        }

        a.Runtime.MakeCurrent();
        // a destroyed component reads absent at once, before the end of the frame
        SceneObject.Destroy(inA.gameObject);
        Assert.Null(Manager.instance);
        // clearing with an object that is not the registered one changes nothing
        new PlainController().Teardown();
        // The constructor of the controller made above had already taken plainA's place, so its
        // own Teardown emptied the slot.
        Assert.Null(PlainController.instance);
        var again = new PlainController();
        // plainA is no longer the registered object, so this late Teardown must leave the newer
        // one in place.
        plainA.Teardown();
        Assert.Same(again, PlainController.instance);
    }

    [Fact]
    public void RuntimesOnOtherThreadsNeverSeeEachOther()
    {
        var seen = new Manager?[2];
        var made = new Manager?[2];
        // Holds each thread until both have registered a Manager; without it one could read before
        // the other had written, and sharing between threads could go unnoticed.
        using var ready = new Barrier(2);
        var threads = Enumerable.Range(0, 2).Select(i => new Thread(() =>
        {
            using var host = new HeadlessHost(i);
            made[i] = new SceneObject("m").AddComponent<Manager>();
            ready.SignalAndWait();
            seen[i] = Manager.instance;
        })).ToArray();
        foreach (var t in threads) t.Start();
        foreach (var t in threads) t.Join();
        Assert.Same(made[0], seen[0]);
        Assert.Same(made[1], seen[1]);
        Assert.NotSame(seen[0], seen[1]);
    }

    private sealed class Cache { }

    [Fact]
    public void GetOrAddMakesOncePerRuntime()
    {
        int makes = 0;
        Cache Make() { makes++; return new Cache(); }
        using (var a = new HeadlessHost(1))
        {
            var first = Instances<Cache>.GetOrAdd(Make);
            Assert.Same(first, Instances<Cache>.GetOrAdd(Make));
            using (new HeadlessHost(2))
                Assert.NotSame(first, Instances<Cache>.GetOrAdd(Make));
            // One make for each of the two runtimes; the repeated call in the first returned the
            // kept object without calling Make.
            Assert.Equal(2, makes);
        }
        // outside a runtime nothing is kept
        Assert.NotSame(Instances<Cache>.GetOrAdd(Make), Instances<Cache>.GetOrAdd(Make));
    }
}
