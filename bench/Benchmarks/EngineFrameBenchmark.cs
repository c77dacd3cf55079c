using System.Collections;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Tenpin.Engine;

namespace Tenpin.Benchmarks;

/// <summary>
/// One steady headless frame of a busy scene: 2,000 objects with 4,000 components, half of them with
/// Update, a quarter of the objects with FixedUpdate, and a few routines waiting in different ways.
/// Goal: well under 1 ms and nothing allocated per frame.
/// </summary>
[MemoryDiagnoser]
public class EngineFrameBenchmark
{
    private HeadlessHost host = null!;
    private SceneObject panel = null!;

    private sealed class Drifter : Component
    {
        public Vector3 step;
        protected internal override void Update() => transform.localPosition += step * Time.deltaTime;
    }

    private sealed class Counter : Component
    {
        public float total;
        protected internal override void Update() => total += Time.deltaTime;
    }

    private sealed class Stepper : Component
    {
        public float speed;
        protected internal override void FixedUpdate() => speed = speed * 0.99f + Time.fixedDeltaTime;
    }

    private sealed class Idle : Component { }

    private static IEnumerator LongWait()
    {
        yield return new WaitForSeconds(1e9f);
    }

    private static IEnumerator NeverTrue(Func<bool> condition)
    {
        yield return new WaitUntil(condition);
    }

    private static IEnumerator EveryFrame()
    {
        while (true) yield return null;
    }

    private static IEnumerator EveryFixedStep(WaitForFixedUpdate wait)
    {
        while (true) yield return wait;
    }

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost(7);
        host.Runtime.Build(() =>
        {
            // 200 groups of a parent and 9 children
            for (int g = 0; g < 200; g++)
            {
                var root = new SceneObject("group" + g);
                for (int i = 0; i < 10; i++)
                {
                    var o = i == 0 ? root : new SceneObject("item" + i, root);
                    int n = g * 10 + i;
                    if (n % 2 == 0) o.AddComponent<Drifter>().step = new Vector3(0.01f, 0, 0.02f);
                    else o.AddComponent<Counter>();
                    if (n % 4 == 0) o.AddComponent<Stepper>();
                    else o.AddComponent<Idle>();
                }
            }
            return 0;
        });
        panel = host.Runtime.Build(() =>
        {
            var p = new SceneObject("panel");
            for (int i = 0; i < 20; i++) new SceneObject("row" + i, p).AddComponent<Counter>();
            return p;
        });
        var owner = new SceneObject("routines").AddComponent<Idle>();
        Func<bool> never = () => false;
        var fixedWait = new WaitForFixedUpdate();
        for (int i = 0; i < 4; i++)
        {
            owner.StartCoroutine(LongWait());
            owner.StartCoroutine(NeverTrue(never));
            owner.StartCoroutine(EveryFrame());
            owner.StartCoroutine(EveryFixedStep(fixedWait));
        }
        host.Step(120); // past every Start and first-frame work
    }

    [Benchmark(Baseline = true)]
    public void SteadyFrame() => host.Step(1);

    /// <summary>The same frame with a UI panel of 20 rows shown or hidden (OnEnable/OnDisable down the tree).</summary>
    [Benchmark]
    public void FrameTogglingAPanel()
    {
        panel.SetActive(!panel.activeSelf);
        host.Step(1);
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();
}
