/*
 * Checks that a runtime keeps its modules sorted by declared rank and calls them in that order in
 * each phase of a frame. One test adds the engine's own modules in several orders and compares the
 * resulting list of types. The others add Recorder modules that write to a shared log, step the
 * host, and filter the log by phase to see who ran and when. The host has to exist before modules
 * are added, since some of them come in through components and static calls that use the current
 * runtime.
 */
using System.Numerics;

namespace Tenpin.Engine.Tests;

/// <summary>The engine's modules run in their declared order, however and whenever they were added.</summary>
public class ModuleOrderTests
{
    /// <summary>
    /// The expected run order, which also serves as the index table for AddOrders: 0 is input and 7
    /// is the mixer.
    /// </summary>
    private static readonly Type[] EngineOrder =
    {
        typeof(InputModule), typeof(PhysicsWorld), typeof(TweenModule), typeof(AnimationModule),
        typeof(ParticleModule), typeof(RenderingModule), typeof(UiModule), typeof(AudioMixer),
    };

    /// <summary>Each of the engine's modules, the way code gets it into a runtime: added by the host or on first use.</summary>
    private static readonly Dictionary<Type, Action<Runtime>> Adders = new()
    {
        [typeof(InputModule)] = rt => rt.AddModule(new InputModule(null, rt)),
        [typeof(PhysicsWorld)] = rt => new SceneObject("Body").AddComponent<Rigidbody>(),
        [typeof(TweenModule)] = _ => Tween.Value(null, 0f, 1f, 1f, _ => { }),
        [typeof(AnimationModule)] = _ => Assert.NotNull(AnimationModule.Current),
        [typeof(ParticleModule)] = rt => new SceneObject("Sparks").AddComponent<ParticleSystem>(),
        [typeof(RenderingModule)] = rt => rt.AddModule(new RenderingModule(rt)),
        [typeof(UiModule)] = rt => UiModule.Install(rt),
        [typeof(AudioMixer)] = rt => new SceneObject("Speaker").AddComponent<AudioSource>(),
    };

    /// <summary>
    /// The numbers are indexes into EngineOrder. The last row, for example, adds the mixer,
    /// physics, particles, UI, input, animation, rendering and then tweens.
    /// </summary>
    public static TheoryData<string, int[]> AddOrders => new()
    {
        { "as they run", new[] { 0, 1, 2, 3, 4, 5, 6, 7 } },
        { "backwards", new[] { 7, 6, 5, 4, 3, 2, 1, 0 } },
        { "sound and physics on first use before the host adds input", new[] { 7, 1, 4, 6, 0, 3, 5, 2 } },
    };

    [Theory]
    [MemberData(nameof(AddOrders))]
    public void EngineModulesTakeTheirDeclaredPlaceWhateverOrderTheyAreAddedIn(string _, int[] addOrder)
    {
        using var host = new HeadlessHost(1);
        var rt = host.Runtime;
        // One module of the last rank goes in before the engine's modules and one after them, so a
        // list that merely appended would leave this one at the front.
        var first = new Recorder("game module A", ModuleOrder.Other);
        rt.AddModule(first);
        foreach (int i in addOrder) Adders[EngineOrder[i]](rt);
        var second = new Recorder("game module B", ModuleOrder.Other);
        rt.AddModule(second);
        host.Step(1);

        var expected = EngineOrder.Append(typeof(Recorder)).Append(typeof(Recorder)).ToArray();
        // Comparing the whole list also catches a module that was added twice or one that came in
        // uninvited.
        Assert.Equal(expected, rt.Modules.Select(m => m.GetType()).ToArray());
        // modules of the same rank keep the order they were added in
        Assert.Same(first, rt.Modules[^2]);
        Assert.Same(second, rt.Modules[^1]);
    }

    [Fact]
    public void EveryPhaseOfTheFrameCallsTheModulesInRankOrder()
    {
        // A frame of 0.02 s holds one fixed step, so the two fixed phases log each name once, as
        // the comparison below expects.
        using var host = new HeadlessHost(1) { FrameTime = 0.02 };
        var log = new List<string>();
        foreach (var (name, rank) in new[] { ("audio", ModuleOrder.Audio), ("input", ModuleOrder.Input), ("game", ModuleOrder.Other), ("physics", ModuleOrder.Physics) })
            host.Runtime.AddModule(new Recorder(name, rank, log));
        host.Step(1);
        // The space before the phase name matters: without it "fixed" would also match the
        // "after-fixed" lines.
        foreach (var phase in new[] { "begin", "fixed", "after-fixed", "update", "end" })
            Assert.Equal(new[] { "input", "physics", "audio", "game" }, log.Where(l => l.EndsWith(" " + phase)).Select(l => l.Split(' ')[0]));
    }

    [Fact]
    public void AModuleAddedDuringAPhaseJoinsFromTheNextPhaseAndNoneRunsTwice()
    {
        using var host = new HeadlessHost(1) { FrameTime = 0.02 };
        var log = new List<string>();
        var rt = host.Runtime;
        // Input ranks first, so adding this module puts it ahead of the one being called and
        // shifts the others along by one place.
        var late = new Recorder("late", ModuleOrder.Input, log);
        // in the middle of the update phase, a module that ranks before everything else comes in
        rt.AddModule(new Recorder("audio", ModuleOrder.Audio, log) { onUpdate = () => { if (!rt.Modules.Contains(late)) rt.AddModule(late); } });
        rt.AddModule(new Recorder("game", ModuleOrder.Other, log));
        host.Step(1);
        // A loop that went by index over the live list would call audio a second time after the
        // shift. Here late is left out of the running phase, and audio and game run once.
        Assert.Equal(new[] { "audio update", "game update" }, log.Where(l => l.EndsWith(" update")));
        Assert.Equal(new[] { "late end", "audio end", "game end" }, log.Where(l => l.EndsWith(" end")));
        log.Clear();
        host.Step(1);
        Assert.Equal(new[] { "late update", "audio update", "game update" }, log.Where(l => l.EndsWith(" update")));
    }

    /// <summary>A module of a given rank that writes each phase it is called in.</summary>
    private sealed class Recorder : IEngineModule
    {
        private readonly string name;
        private readonly ModuleOrder rank;
        private readonly List<string> log;
        public Action? onUpdate;

        public Recorder(string name, ModuleOrder rank, List<string>? log = null)
        {
            this.name = name;
            this.rank = rank;
            // Without a log from the caller the entries go to a private list, for tests that look
            // only at the module order.
            this.log = log ?? new List<string>();
        }

        public ModuleOrder Order => rank;
        public void BeginFrame() => log.Add(name + " begin");
        public void FixedStep(float dt) => log.Add(name + " fixed");
        public void AfterFixedStep(float dt) => log.Add(name + " after-fixed");
        public void AfterUpdate()
        {
            // The entry is written before the callback runs, so a module's own line precedes
            // whatever the callback causes.
            log.Add(name + " update");
            onUpdate?.Invoke();
        }
        public void EndFrame() => log.Add(name + " end");
        public override string ToString() => name;
    }
}
