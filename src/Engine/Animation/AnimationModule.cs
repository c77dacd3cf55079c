namespace Tenpin.Engine;

/// <summary>Something the animation module advances once a frame.</summary>
internal interface IAnimationDriver : ISlotted
{
    /// <summary>Advances by the frame's scaled time; <paramref name="frame"/> lets a player started this frame hold still.</summary>
    void AdvanceFrame(float dt, int frame);
}

/// <summary>
/// Advances every enabled <see cref="Animation"/> and <see cref="Animator"/> after Update and the
/// routines, on the scaled clock, in the order they were enabled. Players enabled or disabled by an
/// event receiver take effect at once; newly enabled ones move from the next frame.
/// </summary>
public sealed class AnimationModule : IEngineModule
{
    private readonly Runtime runtime;
    private readonly SlotList<IAnimationDriver> drivers = new();

    ModuleOrder IEngineModule.Order => ModuleOrder.Animation;

    public AnimationModule(Runtime runtime) => this.runtime = runtime;

    public static AnimationModule Current
    {
        get
        {
            var rt = Runtime.Current;
            return rt.GetModule<AnimationModule>() ?? rt.AddModule(new AnimationModule(rt));
        }
    }

    public int Count => drivers.Count;

    internal void Register(IAnimationDriver d) => drivers.Add(d);

    internal void Unregister(IAnimationDriver d) => drivers.Remove(d);

    void IEngineModule.AfterUpdate()
    {
        var clock = runtime.Clock;
        float dt = clock.frameDeltaTime;
        int frame = clock.frameCount;
        int n = drivers.Slots;
        try
        {
            for (int i = 0; i < n; i++) drivers[i]?.AdvanceFrame(dt, frame);
        }
        finally { drivers.Compact(); }
    }
}
