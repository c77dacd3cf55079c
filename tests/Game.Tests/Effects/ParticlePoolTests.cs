/*
 * Checks the life of pooled particle effects: a stopped copy waits under the manager, is moved and
 * started on request, and is parked again once it no longer plays. EffectsPool boots the scenes
 * that create the manager and waits until its copies are built; the last three tests use a loaded
 * lane instead. Effects played by type join the playing list, which a sweep during the host's step
 * clears of finished copies, so several tests compare the state before and after a step. Loops
 * stay out of that list and belong to their caller.
 */
using System.Numerics;
using static Tenpin.Effects.ParticleEffectsManager;

namespace Tenpin.Tests;

/// <summary>The pool of particle effects: its 64 copies, handing them out and taking them back, the effects switch, and the pool in a real game.</summary>
public class ParticlePoolTests
{
    /// <summary>The first scene and the boot assets, the pool built.</summary>
    private sealed class EffectsPool : IDisposable
    {
        public readonly HeadlessHost Host = new(new RuntimeOptions { Seed = 9 }) { FrameTime = 1.0 / 60 };
        public readonly ParticleEffectsManager Pool;

        /// <summary>
        /// The hook runs ahead of the scene loads, so saved settings and catalogue entries are in
        /// place when the manager starts. Building the pool goes on over later frames, hence the
        /// wait before a test may count copies.
        /// </summary>
        public EffectsPool(Action<Runtime>? before = null)
        {
            Program.AddModules(Host.Runtime, new InputModule(null, Host.Runtime));
            before?.Invoke(Host.Runtime);
            GameScenes.RegisterAll(Host.Runtime);
            Host.Runtime.Scenes.Load(Constants.SCENE_BOOT);
            Host.Runtime.Scenes.Load(Constants.SCENE_BOOT_ASSETS);
            Pool = ParticleEffectsManager.instance!;
            Assert.True(Host.RunUntil(Pool.IsBuilt, 5), "the pool was never built");
        }

        /// <summary>
        /// Reads the pool's list afresh on each call and passes over empty slots, so a type whose
        /// template failed to load gives an empty array.
        /// </summary>
        public ParticleIndexer[] Copies(PARTICLE_TYPE type) => Pool.GetParticleList().Where(p => p is not null && p.type == type).Select(p => p!).ToArray();

        public int Playing(PARTICLE_TYPE type) => Copies(type).Count(p => p.isPlaying);

        public void Dispose() => Host.Dispose();
    }

    private static readonly Vector3 At = new(0f, 0.2f, 17f);

    [Fact]
    public void SixtyFourCopiesWaitStoppedUnderTheManagerGroupedByType()
    {
        using var rig = new EffectsPool();
        var list = rig.Pool.GetParticleList();
        Assert.Equal(64, rig.Pool.particleCount);
        Assert.Equal(64, list.Count);
        // The list must run in enum order, with type t repeated CopyCounts[t] times. MAX marks the
        // end of the enum and has no copies.
        var expected = new List<PARTICLE_TYPE>();
        for (int t = 0; t < (int)PARTICLE_TYPE.MAX; t++) expected.AddRange(Enumerable.Repeat((PARTICLE_TYPE)t, CopyCounts[t]));
        Assert.Equal(expected, list.Select(p => p!.type));
        // the slots the game's callers rely on
        Assert.All(list.Take(10), p => Assert.Equal(PARTICLE_TYPE.Particles_Ball_Pin, p!.type));
        Assert.Equal(PARTICLE_TYPE.Particles_Strike_Callout_Burst, list[10]!.type);
        // Slots 41 to 50. A changed copy count of an earlier type would shift this block even if
        // the total stayed at 64.
        Assert.All(list.Skip(41).Take(10), p => Assert.Equal(PARTICLE_TYPE.Particles_Chocolate_Fountain_Splash, p!.type));
        Assert.Equal(PARTICLE_TYPE.Particles_Strike_Turkey_Callout_Burst, list[63]!.type);
        Assert.All(list, p =>
        {
            Assert.True(p!.isAvailable);
            Assert.False(p.isPlaying);
            Assert.False(p.enableEmission);
            Assert.Same(rig.Pool.transform, p.baseTransform.parent);
            Assert.All(p.constantRotations, r => Assert.False(r.enabled));
        });
        // every template was let go again
        Assert.All(Enum.GetValues<PARTICLE_TYPE>().Where(t => t != PARTICLE_TYPE.MAX), t => Assert.Equal(0, rig.Host.Runtime.Assets.GetRefCount(t.ToString())));
        // An exact count also shows that no template object was left behind among the copies.
        Assert.Equal(64, rig.Pool.gameObject.Children.Count);
    }

    /// <summary>
    /// One type from inside the list and the one in the last slot. With the sand splash missing,
    /// the types after it move up, so the gap still appears at the end.
    /// </summary>
    [Theory]
    [InlineData(PARTICLE_TYPE.Particles_Sand_Splash)]
    [InlineData(PARTICLE_TYPE.Particles_Strike_Turkey_Callout_Burst)]
    public void ATemplateThatDoesNotLoadLeavesItsSlotsEmptyAtTheEnd(PARTICLE_TYPE missing)
    {
        // the catalogue holds something under the key that is not an object to copy
        using var rig = new EffectsPool(rt => rt.Assets.AddAddressable(missing.ToString(), "not an effect"));
        var list = rig.Pool.GetParticleList();
        int copies = CopyCounts[(int)missing];
        Assert.Equal(64, list.Count);
        Assert.All(list.Take(64 - copies), p => Assert.NotNull(p));
        Assert.All(list.Skip(64 - copies), p => Assert.Null(p));
        Assert.DoesNotContain(list, p => p?.type == missing);
        // Playing and stopping a type without copies must pass quietly and leave nothing for the
        // sweep to handle.
        rig.Pool.PlayParticleType(At, missing);
        rig.Pool.StopParticleType(missing);
        rig.Host.Step();
        Assert.Empty(rig.Pool.GetPlayingList());
        // the others play as ever
        rig.Pool.PlayParticleType(At, PARTICLE_TYPE.Particles_Water_Splash);
        Assert.Single(rig.Pool.GetPlayingList());
    }

    [Fact]
    public void TheEleventhSprayIsDroppedAndTheFirstToFinishIsTheNextReused()
    {
        using var rig = new EffectsPool();
        // Kept in slot order, so sprays[0] is the first handed out and the first to finish.
        var sprays = rig.Copies(PARTICLE_TYPE.Particles_Ball_Pin);
        for (int i = 0; i < 10; i++)
        {
            rig.Pool.PlayParticleType(At, PARTICLE_TYPE.Particles_Ball_Pin);
            rig.Host.Step(); // one after another, so the first ends first
        }
        Assert.Equal(10, rig.Playing(PARTICLE_TYPE.Particles_Ball_Pin));
        // With the ten copies out, the request is dropped: no playing spray is cut short and no
        // new copy is made.
        rig.Pool.PlayParticleType(At, PARTICLE_TYPE.Particles_Ball_Pin);
        Assert.Equal(10, rig.Pool.GetPlayingList().Count);
        Assert.Null(rig.Pool.GetNextParticleOfType(PARTICLE_TYPE.Particles_Ball_Pin));

        // The starts were a step apart, so when the first copy comes back the tenth is still
        // playing.
        Assert.True(rig.Host.RunUntil(() => sprays[0].isAvailable, 3), "the first spray never came back");
        Assert.False(sprays[9].isAvailable);
        rig.Pool.PlayParticleType(At, PARTICLE_TYPE.Particles_Ball_Pin);
        Assert.False(sprays[0].isAvailable);
        // A newly played copy joins the end of the playing list, so the last entry shows which one
        // was reused.
        Assert.Same(sprays[0], rig.Pool.GetPlayingList()[^1]);
        Assert.True(rig.Host.RunUntil(() => rig.Pool.GetPlayingList().Count == 0, 3));
        Assert.All(sprays, s => Assert.Same(rig.Pool.transform, s.baseTransform.parent));
    }

    /// <summary>
    /// No saved value counts as on; of the saved ones tried, 1 is on while 0 and 2 are off. The
    /// splashes and the callout play even at 0.
    /// </summary>
    [Theory]
    [InlineData(null, PARTICLE_TYPE.Particles_Ball_Pin, true)]
    [InlineData(1, PARTICLE_TYPE.Particles_Ball_Pin, true)]
    [InlineData(0, PARTICLE_TYPE.Particles_Ball_Pin, false)]
    [InlineData(2, PARTICLE_TYPE.Particles_Ball_Pin, false)]
    [InlineData(0, PARTICLE_TYPE.Particles_Water_Splash, true)]
    [InlineData(0, PARTICLE_TYPE.Particles_Chocolate_Fountain_Splash, true)]
    [InlineData(0, PARTICLE_TYPE.Particles_Spare_Callout_Burst, true)]
    public void TheEffectsSwitchStopsOnlyTheSpray(int? particleFxOn, PARTICLE_TYPE type, bool plays)
    {
        using var rig = new EffectsPool(_ =>
        {
            if (particleFxOn is int v) PlayerPrefs.SetInt(PARTICLE_FX_ON, v);
            else PlayerPrefs.DeleteKey(PARTICLE_FX_ON);
        });
        int copies = CopyCounts[(int)type];
        rig.Pool.PlayParticleType(At, type);
        Assert.Equal(plays ? 1 : 0, rig.Playing(type));
        // Three copies are needed from here: one played above, one taken by hand and one for the
        // play after the switch is turned on. No step runs in between, so none is swept back.
        if (copies > 2)
        {
            // a copy taken by hand goes straight back when it may not play
            var taken = rig.Pool.GetNextParticleOfType(type)!;
            rig.Pool.PlayParticle(At, taken, 1f, rig.Pool.myTransform, false);
            // Taking a copy makes it unavailable, so a refused play has to hand it back or the
            // pool would lose it.
            Assert.Equal(!plays, taken.isAvailable);
        }

        // switched back on, the next spray plays, with every copy still in the pool
        rig.Pool.enableParticleFX = true;
        rig.Pool.PlayParticleType(At, type);
        // A splash that played throughout has 3 going: the first, the one taken by hand and this
        // one. A refused spray has 1, just this one, and a type with a single copy cannot exceed
        // 1.
        Assert.Equal(Math.Min(copies, plays ? 3 : 1), rig.Playing(type));
        Assert.Equal(copies, rig.Copies(type).Length);
    }

    [Fact]
    public void APositionThatIsNotANumberPlaysAtZeroAndAParentCanBeRiddenOnItsOrigin()
    {
        using var rig = new EffectsPool();
        rig.Pool.PlayParticleType(new Vector3(float.NaN, 1f, 2f), PARTICLE_TYPE.Particles_Ball_Pin);
        // The host is not stepped in this test, so nothing is swept and the playing list keeps the
        // order of the calls, here index 0 and then 1, 2 and 3.
        var spray = rig.Pool.GetPlayingList()[0];
        Assert.Equal(new Vector3(0f, 1f, 2f), spray.baseTransform.position);

        var parent = new SceneObject("carrier");
        // Moved and turned away from the origin, so that a mix-up of local and world coordinates
        // would show in the positions below.
        parent.transform.SetPositionAndRotation(new Vector3(5f, 6f, 7f), MathX.Euler(0f, 90f, 0f));
        rig.Pool.PlayParticleType(At, PARTICLE_TYPE.Particles_Water_Splash, 0.5f, parent.transform);
        var splash = rig.Pool.GetPlayingList()[1];
        Assert.Same(parent.transform, splash.baseTransform.parent);
        // The position given is in world space and must survive the change of parent; the
        // tolerance allows for rounding in the conversion.
        Assert.True(Vector3.Distance(At, splash.baseTransform.position) < 1e-4f);
        Assert.All(splash.particleSystems, ps => Assert.Equal(0.5f, ps.main.simulationSpeed));

        // The last argument puts the effect on the parent's origin, so At is ignored and the local
        // position and rotation are reset.
        rig.Pool.PlayParticleType(At, PARTICLE_TYPE.Particles_Sand_Splash, 1f, parent.transform, true);
        var sand = rig.Pool.GetPlayingList()[2];
        Assert.Equal(Vector3.Zero, sand.baseTransform.localPosition);
        Assert.Equal(Quaternion.Identity, sand.baseTransform.localRotation);
        Assert.True(Vector3.Distance(parent.transform.position, sand.baseTransform.position) < 1e-4f);

        // the callouts' form: no position, on the parent's origin with its orientation
        rig.Pool.PlayParticleType(PARTICLE_TYPE.Particles_Strike_Callout_Burst, 1f, parent.transform, true);
        var burst = rig.Pool.GetPlayingList()[3];
        Assert.True(Vector3.Distance(parent.transform.position, burst.baseTransform.position) < 1e-4f);
        Assert.True(MathX.Angle(parent.transform.rotation, burst.baseTransform.rotation) < 0.01f);
        Assert.All(burst.constantRotations, r => Assert.True(r.enabled));
        // The check on the rotations above would pass on an empty array, so this makes sure there
        // was something to check.
        Assert.True(burst.constantRotations.Length > 0, "the strike burst has no halo to turn");
    }

    [Fact]
    public void AStoppedBurstComesBackAtTheNextSweepAndABurstAskedTwicePlaysOnce()
    {
        using var rig = new EffectsPool();
        const PARTICLE_TYPE spare = PARTICLE_TYPE.Particles_Spare_Callout_Burst;
        rig.Pool.StopParticleType(spare); // nothing playing: nothing changes
        Assert.Empty(rig.Pool.GetPlayingList());
        rig.Pool.PlayParticleType(At, spare);
        // Asked for again while the burst is out, the pool neither restarts it as a second entry
        // nor makes another copy.
        rig.Pool.PlayParticleType(At, spare);
        Assert.Single(rig.Pool.GetPlayingList());
        // Lets particles be emitted first; without them the count of 0 after the stop would prove
        // nothing.
        rig.Host.Step(10);
        var copy = rig.Copies(spare)[0];
        Assert.True(copy.particleSystems.Sum(ps => ps.particleCount) > 0);

        rig.Pool.StopParticleType(spare);
        Assert.False(copy.isPlaying);
        Assert.Equal(0, copy.particleSystems.Sum(ps => ps.particleCount));
        // Stopping ends the effect and clears its particles at once, but the copy stays in the
        // playing list, unavailable, until the sweep of the next step parks it.
        Assert.False(copy.isAvailable);
        Assert.Single(rig.Pool.GetPlayingList());
        rig.Host.Step();
        Assert.True(copy.isAvailable);
        Assert.Empty(rig.Pool.GetPlayingList());
        Assert.All(copy.constantRotations, r => Assert.False(r.enabled));
    }

    [Fact]
    public void PausingHidesAndResumingShowsAndTheSweepFreesAPausedCopy()
    {
        using var rig = new EffectsPool();
        const PARTICLE_TYPE turkey = PARTICLE_TYPE.Particles_Strike_Turkey_Callout_Burst;
        rig.Pool.PlayParticleType(At, turkey);
        rig.Host.Step(5);
        var copy = rig.Copies(turkey)[0];
        rig.Pool.PauseParticleType(turkey);
        Assert.False(copy.isPlaying);
        // Pausing also switches off the particle renderers, so the frozen particles are not left
        // on the screen.
        Assert.All(copy.renderers.OfType<ParticleSystemRenderer>(), r => Assert.False(r.enabled));
        rig.Pool.ResumeParticleType(turkey);
        Assert.True(copy.isPlaying);
        Assert.All(copy.renderers.OfType<ParticleSystemRenderer>(), r => Assert.True(r.enabled));

        // kept as designed: a paused copy counts as finished and is parked, its systems still paused
        rig.Pool.PauseParticleType(turkey);
        // The sweep goes by isPlaying, which a pause makes false, so a pause that has to be
        // resumed lasts no longer than the next step.
        rig.Host.Step();
        Assert.True(copy.isAvailable);
        Assert.Contains(copy.particleSystems, ps => ps.isPaused);
    }

    [Fact]
    public void ALoopIsTheCallersUntilItIsStoppedAndTheSwitchDoesNotApply()
    {
        // With the switch at 0 a spray played by type would be refused, so the spray is the
        // telling type to try as a loop.
        using var rig = new EffectsPool(_ => PlayerPrefs.SetInt(PARTICLE_FX_ON, 0));
        var parent = new SceneObject("torch");
        // The copy is returned as a handle and kept off the playing list. Whoever asked for it
        // must give it back with StopParticleLoop, or it stays taken.
        var loop = rig.Pool.PlayParticleLoop(new Vector3(1f, 2f, 3f), PARTICLE_TYPE.Particles_Ball_Pin, parent.transform, false)!;
        Assert.NotNull(loop);
        Assert.True(loop.isPlaying);
        Assert.Empty(rig.Pool.GetPlayingList());
        Assert.Equal(new Vector3(1f, 2f, 3f), loop.baseTransform.position);
        // 120 frames at 1/60 s are 2 s of play.
        rig.Host.Step(120); // long over, never swept
        Assert.False(loop.isAvailable);
        Assert.Same(parent.transform, loop.baseTransform.parent);
        rig.Pool.StopParticleLoop(loop);
        // No step is needed here: stopping a loop parks its copy at once, whereas a copy stopped
        // by type waits for the sweep.
        Assert.True(loop.isAvailable);
        Assert.Same(rig.Pool.transform, loop.baseTransform.parent);
        Assert.False(loop.enableEmission);

        rig.Pool.PlayParticleType(At, PARTICLE_TYPE.Particles_Water_Splash);
        rig.Pool.Reset();
        Assert.Equal(0, rig.Playing(PARTICLE_TYPE.Particles_Water_Splash));
    }

    [Fact]
    public void DestroyingThePoolTakesEveryCopyWithItWhereverItRides()
    {
        using var rig = new EffectsPool();
        var camera = new SceneObject("camera");
        // The burst now hangs under the camera and not under the manager, so destroying the
        // manager's children alone would miss it.
        rig.Pool.PlayParticleType(PARTICLE_TYPE.Particles_Strike_Callout_Burst, 1f, camera.transform, true);
        var burst = rig.Pool.GetPlayingList()[0].baseTransform.gameObject;
        SceneObject.Destroy(rig.Pool.gameObject);
        Assert.False(burst);
        Assert.Empty(camera.Children);
        Assert.Null(ParticleEffectsManager.instance);
    }

    // ---------------------------------------------------------------- in a game

    [Fact]
    public void AWholeGameMakesNothingUnderThePool()
    {
        using var lane = new LaneFixture(1, 10);
        var pool = ParticleEffectsManager.instance!;
        Assert.True(lane.Host.RunUntil(pool.IsBuilt, 5));
        // Taken once the pool is built, as objects added by the build itself would otherwise count
        // as new.
        var before = pool.gameObject.Descendants().ToList();
        // Sixteen balls with many callouts: strikes in frames 1 to 3, a spare in 4, an open 7 and
        // 2 in 5, a strike in 6, spares in 7 and 8, a strike in 9 and three in the tenth.
        lane.BowlGame(new[] { new[] { 10, 10, 10, 9, 1, 7, 2, 10, 0, 10, 5, 5, 10, 10, 10, 10 } });
        // the last callout's burst rides the particles camera until it has played; the copies that rode it
        // come back at the end of the pool's list
        Assert.True(lane.Host.RunUntil(() => pool.GetPlayingList().Count == 0, 10), "a burst never came back");
        var after = pool.gameObject.Descendants().ToList();
        Assert.Equal(before.Count, after.Count);
        // Compared as sets because copies that rode the camera return in another order. The equal
        // count alone would miss one object swapped for another.
        Assert.True(before.ToHashSet().SetEquals(after), "the pool holds other objects after the game");
    }

    [Fact]
    public void ABurstLostWithTheParticlesCamerasSceneIsMadeAgainIntoItsSlot()
    {
        using var lane = new LaneFixture(1, 3);
        var pool = ParticleEffectsManager.instance!;
        Assert.True(lane.Host.RunUntil(pool.IsBuilt, 5));
        var camera = SceneObject.Find("GameAssets/ParticlesCamera")!;
        const PARTICLE_TYPE strike = PARTICLE_TYPE.Particles_Strike_Callout_Burst;
        pool.PlayParticleType(strike, 1f, camera.transform, true);
        // Slot 10 is the strike burst's. The reference is kept so that its replacement can be told
        // from it later.
        var lost = pool.GetParticleList()[10]!;
        Assert.Same(camera.transform, lost.baseTransform.parent);
        lane.Host.Step(10);

        // Leaving the lane destroys the particles camera and with it the copy riding on it,
        // although the pool itself lives on.
        lane.Loader.LoadFE();
        Assert.True(lane.Host.RunUntil(() => lane.State.gameState == GameStateManager.GAME_STATE.FE, 10));
        Assert.False(lost.isAlive);
        // The replacement is built in later frames, so the slot is watched until it holds a
        // different object.
        Assert.True(lane.Host.RunUntil(() => pool.GetParticleList()[10] != lost, 2), "the lost copy was never made again");
        var list = pool.GetParticleList();
        Assert.Equal(64, list.Count(p => p is not null && p.isAlive));
        // The new copy must take the same slot, as the list is grouped by type and callers rely on
        // its positions.
        Assert.Equal(strike, list[10]!.type);
        Assert.True(list[10]!.isAvailable);
        Assert.Same(pool.transform, list[10]!.baseTransform.parent);
        Assert.Equal(64, pool.gameObject.Children.Count);
        pool.PlayParticleType(strike, 1f, pool.myTransform, true);
        Assert.True(list[10]!.isPlaying);
    }

    [Fact]
    public void ARealStrikeSpraysWhereTheBallMeetsThePins()
    {
        using var lane = new ReplayLane();
        var pool = ParticleEffectsManager.instance!;
        Assert.True(lane.Lane.Host.RunUntil(pool.IsBuilt, 5));
        var sprays = pool.GetParticleList().Take(10).Select(p => p!).ToArray();
        // Holds the place where each copy was first seen playing; a later reuse does not overwrite
        // it.
        var seen = new Dictionary<ParticleIndexer, Vector3>();
        lane.RollStrike();
        // The condition doubles as a recorder: it notes new sprays whenever it is tested and ends
        // the run once the ball has passed the deck.
        Assert.True(lane.RunUntil(() =>
        {
            foreach (var s in sprays)
                if (s.isPlaying && !seen.ContainsKey(s)) seen[s] = s.baseTransform.position;
            return lane.Lane.Balls.GetBallPosition().Z > LaneGeometry.DeckEnd;
        }, 5));
        // Without a single spray the loop below would check nothing and pass.
        Assert.NotEmpty(seen);
        foreach (var at in seen.Values)
        {
            // The 0.2 allows for contact short of the head pin's centre, since the ball and the
            // pin meet at their surfaces.
            Assert.InRange(at.Z, LaneGeometry.HeadPinZ - 0.2f, LaneGeometry.DeckEnd);
            Assert.InRange(at.Y, 0f, 0.4f);
            Assert.InRange(MathF.Abs(at.X), 0f, LaneGeometry.LaneWidth);
        }
    }
}
