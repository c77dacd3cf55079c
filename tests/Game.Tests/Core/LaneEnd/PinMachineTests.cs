/*
 * Tests the machine that sweeps and resets the pins, from its timing and clip events to its
 * colliders and its survival from one game to the next. Tests of the machine alone use the nested
 * Alley, which loads the standard scene, logs the setter's clip events and collects the end of
 * each sweep with its kind and time. Tests that need pins, replays or a running game use
 * LaneFixture. In both, a trigger starts a sweep, running the host carries it on, and
 * SweepAnimationDone or IsSweeping tells that it is over. A normal sweep lasts 3.4 s, which
 * explains the many runs of 3.5 and 4 s.
 */
using System.Numerics;

namespace Tenpin.Tests;

/// <summary>Records the pin machine's clip events as they fire.</summary>
public class MachineEventLog : Component
{
    /// <summary>
    /// Kept in firing order with the game time of each event, so tests can compare both the
    /// sequence and the distance to the sweep's end.
    /// </summary>
    public readonly List<(string name, double at)> fired = new();
    private void Add(string name) => fired.Add((name, Time.time));
    /// <summary>
    /// Clip events find these methods by name on the object that carries the component, so the
    /// names must stay equal to those in the clips.
    /// </summary>
    [Message] public void LoadPins() => Add(nameof(LoadPins));
    [Message] public void LiftPins() => Add(nameof(LiftPins));
    [Message] public void ReleasePins() => Add(nameof(ReleasePins));
    [Message] public void PinSetterLower() => Add(nameof(PinSetterLower));
    [Message] public void PinSetterRelease() => Add(nameof(PinSetterRelease));
    [Message] public void PinSweeperSweep() => Add(nameof(PinSweeperSweep));
}

/// <summary>The pin machine of the standard alley: its timer, its stop, its parts, and its life across games.</summary>
public class PinMachineTests
{
    /// <summary>The standard alley on its own, with the machine's clip events logged.</summary>
    private sealed class Alley : IDisposable
    {
        public readonly HeadlessHost host;
        public readonly PinsSweeper machine;
        public readonly MachineEventLog setterEvents;
        public readonly List<(int kind, double at)> done = new();

        /// <summary>
        /// The modules and scenes have to be registered before the load, and PinsSweeper.instance
        /// is read only after it. The log and the handler are attached before the first step, so
        /// nothing raised from then on is missed.
        /// </summary>
        public Alley(double frameTime = 0.01)
        {
            host = new HeadlessHost(3) { FrameTime = frameTime };
            Program.AddModules(host.Runtime, new InputModule(null, host.Runtime));
            GameScenes.RegisterAll(host.Runtime);
            host.Runtime.Scenes.Load(Constants.STANDARD_SCENE_NAME);
            machine = PinsSweeper.instance!;
            setterEvents = machine.transform.Find(PinsSweeper.SETTER)!.gameObject.AddComponent<MachineEventLog>();
            // The event's value is the hash of the trigger that started the sweep, which is how
            // tests tell the kinds apart.
            machine.SweepAnimationDone += (_, e) => done.Add((e.Value, host.Runtime.Clock.time));
            host.Step();
        }

        public Animator Setter => machine.transform.Find(PinsSweeper.SETTER)!.gameObject.GetComponent<Animator>()!;
        public Animator Sweep => machine.transform.Find(PinsSweeper.SWEEPER)!.gameObject.GetComponent<Animator>()!;
        public void Dispose() => host.Dispose();
    }

    /// <summary>
    /// The three durations fit 2.9 + 0.5 / speed: 3.4 s at speed 1, 3.15 s at 2 and 3.9 s at 0.5.
    /// Doubling the animation speed therefore takes off only a quarter of a second, and a change to
    /// the timer must keep the fixed share.
    /// </summary>
    [Theory]
    [InlineData(1f, 3.4, Constants.SWEEP_PICKUP_RESET_TRIGGER)]
    [InlineData(2f, 3.15, Constants.SWEEP_RESET_TRIGGER)]
    [InlineData(0.5f, 3.9, Constants.SWEEP_DOWN_UP)]
    public void ASweepEndsOnTheMachinesOwnTimerWithItsKind(float speed, double seconds, string kind)
    {
        using var alley = new Alley();
        alley.machine.animationSpeed = speed;
        double start = alley.host.Runtime.Clock.time;
        alley.machine.Trigger(Animator.StringToHash(kind));
        Assert.True(alley.machine.IsSweeping());
        Assert.Equal(speed, alley.Setter.speed);
        Assert.Equal(speed, alley.Sweep.speed);
        // Stops two frames of 0.01 s short of the end, where nothing may have been raised; the
        // next 0.06 s carries the run 0.04 s past it.
        alley.host.Run(seconds - 0.02);
        Assert.Empty(alley.done);
        alley.host.Run(0.06);
        var (doneKind, at) = Assert.Single(alley.done);
        Assert.Equal(Animator.StringToHash(kind), doneKind);
        // The end may come up to two frames late but not early; the 1e-6 absorbs rounding in the
        // summed clock.
        Assert.InRange(at - start, seconds - 1e-6, seconds + 0.02 + 1e-6);
        Assert.False(alley.machine.IsSweeping());
    }

    [Theory]
    [InlineData(Constants.SWEEP_PICKUP_RESET_TRIGGER, new[] { "LiftPins", "ReleasePins" })]
    [InlineData(Constants.SWEEP_RESET_TRIGGER, new[] { "LoadPins", "ReleasePins" })]
    public void TheClipsDoTheirPinWorkInOrderWellBeforeTheSweepIsOver(string kind, string[] pinWork)
    {
        using var alley = new Alley();
        alley.machine.Trigger(Animator.StringToHash(kind));
        alley.host.Run(3.5);
        var (_, doneAt) = Assert.Single(alley.done);
        // The setter's clips fire other events too, such as lowering; the filter keeps those that
        // act on pins.
        var work = alley.setterEvents.fired.Where(f => f.name is "LoadPins" or "LiftPins" or "ReleasePins").ToList();
        Assert.Equal(pinWork, work.Select(w => w.name));
        // The margin of half a second makes sure the pins are back on the deck before the sweep's
        // end is announced to its listeners.
        Assert.True(work[^1].at < doneAt - 0.5, $"the last pin step came only {doneAt - work[^1].at:0.00} s before the sweep's end");
    }

    [Fact]
    public void ASecondTriggerRestartsTheTimingAndOnlyItsKindIsRaised()
    {
        using var alley = new Alley();
        alley.machine.SweepDownUp();
        alley.host.Run(2);
        double second = alley.host.Runtime.Clock.time;
        alley.machine.SweepReset();
        // The first sweep would have ended 1.4 s after the second trigger. Silence for 3.3 s shows
        // its timer was dropped, and the further 0.2 s passes the 3.4 s of the second.
        alley.host.Run(3.3);
        Assert.Empty(alley.done);
        alley.host.Run(0.2);
        var (kind, at) = Assert.Single(alley.done);
        Assert.Equal(PinsSweeper.SWEEP_RESET_TRIGGER, kind);
        Assert.InRange(at - second, 3.4 - 1e-6, 3.42 + 1e-6);
        // the setter started the reset's motion over: it set a rack after the second trigger
        Assert.Contains(alley.setterEvents.fired, f => f.name == "LoadPins" && f.at > second);
    }

    [Fact]
    public void AStoppedSweepRaisesNothingAndTheMachineIsBackAtRest()
    {
        using var alley = new Alley();
        alley.machine.SweepPickupReset();
        // At 1.2 s the setter is in mid-motion, so the stop has something to undo; the check below
        // confirms it has left its resting state.
        alley.host.Run(1.2);
        Assert.False(alley.Setter.IsInState(Constants.PINSETTER_DEFAULT_ANIM));
        var colliders = alley.machine.GetComponentsInChildren<Collider>(true);
        Assert.All(colliders, c => Assert.True(c.enabled));
        alley.machine.Reset();
        alley.host.Step(2);
        Assert.False(alley.machine.IsSweeping());
        Assert.True(alley.Setter.IsInState(Constants.PINSETTER_DEFAULT_ANIM));
        Assert.True(alley.Sweep.IsInState(Constants.PINSWEEPER_DEFAULT_ANIM));
        Assert.Equal(PinSetterMachineBuilder.SetterRestY, alley.machine.GetPinSetterHeight(), 3);
        // Longer than a whole sweep, so a timer or clip left running by the stop would show up as
        // an end event or a ReleasePins.
        alley.host.Run(5);
        Assert.Empty(alley.done);
        Assert.DoesNotContain(alley.setterEvents.fired, f => f.name == "ReleasePins");
        // a stop leaves the colliders as they were
        Assert.All(colliders, c => Assert.True(c.enabled));
    }

    [Fact]
    public void WhileItSweepsTheMachineStaysWhereItWasBuilt()
    {
        using var alley = new Alley();
        alley.machine.SweepReset();
        alley.host.Step(5);
        // The machine is pushed away in the middle of a sweep, and a single frame must bring it
        // back to the origin without rotation.
        alley.machine.transform.SetPositionAndRotation(new Vector3(0.3f, 0.1f, -0.2f), MathX.Euler(0f, 5f, 0f));
        alley.host.Step(1);
        Assert.Equal(Vector3.Zero, alley.machine.transform.position);
        Assert.Equal(Quaternion.Identity, alley.machine.transform.rotation);
    }

    [Fact]
    public void TheMachineCollidesOnlyWhileItSweepsAndNotDuringAReplay()
    {
        using var lane = new LaneFixture(1, 10, frameTime: 1.0 / 60);
        var machine = lane.Sweeper!;
        var colliders = machine.GetComponentsInChildren<Collider>(true);
        Assert.NotEmpty(colliders);
        // With a game running the colliders are off at rest. Triggering a sweep turns them on at
        // once, without a frame in between, and its end turns them off.
        Assert.All(colliders, c => Assert.False(c.enabled));
        machine.SweepDownUp();
        Assert.All(colliders, c => Assert.True(c.enabled));
        lane.Host.Run(3.5);
        Assert.All(colliders, c => Assert.False(c.enabled));

        // During a replay the sweep still runs its full time and ends, but the colliders stay off
        // throughout.
        lane.Replay.isReplay = true;
        machine.SweepDownUp();
        Assert.All(colliders, c => Assert.False(c.enabled));
        lane.Host.Run(3.5);
        Assert.False(machine.IsSweeping());
        lane.Replay.isReplay = false;
    }

    [Fact]
    public void LiftedPinsPassThroughTheMachineUntilTheyAreSetDown()
    {
        using var lane = new LaneFixture(1, 10, frameTime: 1.0 / 60);
        var machine = lane.Sweeper!;
        var bar = machine.transform.Find("Sweeper/sweep_bar")!.gameObject.GetComponent<Collider>()!;
        var head = lane.Pins.GetPin(0)!.GetColliders()[0];
        lane.KnockDown(5);
        // The standing pins are counted anew after the knock-down and before the sweep, so that
        // the setter goes by the rack as it is now.
        lane.Pins.UpdateStandingPins();
        machine.SweepPickupReset();
        Assert.True(lane.Host.RunUntil(() => lane.Pins.GetPin(0)!.ToBePickedUp(), 2), "the setter never picked the pins up");
        // The collision is ignored for the pair of bar and pin while the pin is marked for pickup,
        // and must count again once the pin is set down, or later sweeps would pass through it.
        Assert.True(Physics.GetIgnoreCollision(bar, head));
        Assert.True(lane.Host.RunUntil(() => !lane.Pins.GetPin(0)!.ToBePickedUp(), 3), "the setter never set the pins down");
        Assert.False(Physics.GetIgnoreCollision(bar, head));
    }

    [Fact]
    public void AFallenPinLeftOnTheDeckIsOutOfPlayBeforeTheLiftedPinsAreSetDown()
    {
        using var lane = new LaneFixture(1, 10, frameTime: 1.0 / 60);
        var machine = lane.Sweeper!;
        // KnockDown takes indices from 0, not pin numbers: pins 5 to 10 fall, and 1 to 4, indices
        // 0 to 3, remain to be lifted.
        lane.KnockDown(4, 5, 6, 7, 8, 9);
        lane.Pins.UpdateStandingPins();
        machine.SweepPickupReset();
        Assert.True(lane.Host.RunUntil(() => lane.Pins.GetPin(2)!.ToBePickedUp(), 2), "the setter never picked the pins up");
        // the bar has come back to its guard line: a knocked pin lies across the 3 pin's spot, as one
        // that climbed over the bar or rode back on it would
        var bar = machine.transform.Find("Sweeper/sweep_bar")!;
        // Two waits are needed, since the bar also starts out in front of the back line: first it
        // must reach the back, and only then does a z near the guard line mean that it has
        // returned.
        Assert.True(lane.Host.RunUntil(() => bar.position.Z > PinSetterMachineBuilder.BarBackZ - 0.05f, 3), "the bar never swept");
        Assert.True(lane.Host.RunUntil(() => bar.position.Z < PinSetterMachineBuilder.BarGuardZ + 0.01f, 2), "the bar never came back");
        var stray = lane.Pins.GetPin(5)!;
        stray.Reset();                        // off the pit's belt, then hidden but solid again, as knocked pins are here
        stray.Activate(true, false, true);
        stray.SetPosition(lane.Pins.GetPinSpot(2) + new Vector3(0f, 0.06f, 0f));
        stray.SetRotation(MathX.Euler(0f, 0f, 90f));
        lane.Host.Step(1);
        stray.ResetVelocity();
        // Makes sure the scene is set up as intended: had the stray pin slid away from the spot,
        // the checks below would prove nothing.
        Assert.True(Vector3.Distance(stray.GetPosition(), lane.Pins.GetPinSpot(2)) < 0.1f, $"the stray pin is at {stray.GetPosition()}");
        Assert.True(lane.Host.RunUntil(() => !lane.Pins.GetPin(2)!.ToBePickedUp(), 3), "the setter never set the pins down");
        // Checked as soon as pin 3 is no longer held, so the stray must have lost its colliders by
        // the time the lifted pins are down.
        Assert.False(stray.IsCollidersEnabled());
        lane.Host.Run(1);
        Assert.Equal(new[] { 0, 1, 2, 3 }, Enumerable.Range(0, PinsManager.NUM_PINS).Where(i => !lane.Pins.IsPinFallen(i)));
    }

    [Fact]
    public void APinTheSweepSendsOverThePitStopsDead()
    {
        using var lane = new LaneFixture(1, 10, frameTime: 1.0 / 60);
        var machine = lane.Sweeper!;
        var pin = lane.Pins.GetPin(9)!;
        // The throw has to happen while a sweep is running, as that is when the machine is there
        // to catch the pin.
        machine.SweepDownUp();
        lane.Host.Step(1);
        // thrown off the back of the deck toward the cushion
        pin.SetPosition(new Vector3(0.1f, 0.25f, LaneGeometry.DeckEnd - 0.1f));
        lane.Host.Step(1);
        pin.GetRigidbody().velocity = new Vector3(0f, 0f, 5f);
        float before = pin.GetRigidbody().velocity.Z;
        // Ends when the pin is past the front of the pit trigger or has already been slowed,
        // whichever comes first, so a stop right at the trigger is not missed.
        Assert.True(lane.Host.RunUntil(() => pin.GetPosition().Z > PinSetterMachineBuilder.PitTriggerFrontZ + 0.05f || pin.GetRigidbody().velocity.Z < 0.5f, 1));
        // Confirms that the throw took effect; otherwise a pin that had never moved would pass the
        // checks for a dead stop.
        Assert.Equal(5f, before, 1);
        lane.Host.Step(2);
        Assert.True(pin.GetRigidbody().velocity.Z < 0.5f, $"the pin still flies at {pin.GetRigidbody().velocity}");
        // At 5 units per second a pin covers about 0.17 in two frames, so the limit of 0.25 behind
        // the trigger's front leaves little room for flying on.
        Assert.True(pin.GetPosition().Z < PinSetterMachineBuilder.PitTriggerFrontZ + 0.25f);
    }

    [Fact]
    public void TheMachineStopsAndStaysWithTheNextGameInTheSameAlley()
    {
        using var lane = new LaneFixture(1, 10, frameTime: 1.0 / 30);
        var machine = lane.Sweeper!;
        var firstGame = lane.Game;
        machine.SweepPickupReset();
        lane.Host.Run(1);
        lane.Loader.ReloadGame();
        // Waiting for a game in play is not enough, as the old one may still be there: the
        // instance must exist and differ from the first.
        Assert.True(lane.Host.RunUntil(() => Game.instance && Game.instance != firstGame && lane.State.gameState == GameStateManager.GAME_STATE.GAME, 10), "the game never came back");
        Assert.Same(machine, PinsSweeper.instance);
        Assert.False(machine.IsSweeping());
        // Four seconds outlast a whole sweep, so the one cut off by the reload would have reported
        // its end by now.
        lane.Host.Run(4);
        Assert.Empty(lane.SweepKinds);

        // a cancelled replay of the new game stops a sweep
        machine.SweepReset();
        lane.Host.Run(1);
        ReplayManager.instance!.isWaitingToPlayReplay = true;
        ReplayManager.instance.CancelReplay();
        // the cancel reaches the machine when the replay's ending raises it
        Assert.True(lane.Host.RunUntil(() => !machine.IsSweeping(), 1), "the cancel did not stop the sweep");
        lane.Host.Run(4);
        Assert.Empty(lane.SweepKinds);

        // and the new game hears the end of its sweeps: a ball ends with the next shot
        int nextShots = 0;
        Game.instance!.NextShot += (_, _) => nextShots++;
        // Plays a ball through the game's own events without moving a pin: the rack is noted,
        // throwing is blocked, the launch is raised, and the catcher reports the ball caught. From
        // there the game must start a sweep by itself and move on when it ends.
        lane.Pins.SetPreviousPins();
        lane.Balls.SetBallCanBeThrown(false);
        Game.instance.TriggerLaunchBallEvent();
        lane.Host.Step(3);
        Catcher.instance!.BallCaught();
        Assert.True(lane.Host.RunUntil(() => nextShots > 0, 10), "the sweep's end never reached the new game");
        // One ball gives exactly one reported sweep, so the machine is not announcing its end
        // twice after the change of games.
        Assert.Single(lane.SweepKinds);
    }

    [Fact]
    public void ThePlateShowsAGraphicOfItsStripAndGetsItsOwnLookBackWhenTheAlleyGoes()
    {
        using var alley = new Alley();
        // The material is held from here on because it is examined again after the scene, and the
        // machine with it, has gone.
        var plate = alley.machine.graphicPlate!.GetComponent<MeshRenderer>()!.material!;
        int id = Shader.PropertyToID("_MainTex");
        var shown = plate.GetTextureOffset(id);
        Assert.Equal(0f, shown.X);
        Assert.Contains(shown.Y, PinSetterMachineBuilder.PlateOffsets);
        alley.machine.ChangeGraphicPlate();
        // A change must pick a different offset from the one shown, not merely draw again.
        Assert.NotEqual(shown.Y, plate.GetTextureOffset(id).Y);
        alley.host.Runtime.Scenes.Unload(Constants.STANDARD_SCENE_NAME);
        alley.host.Step();
        // Unloading puts the offset back to zero, so a choice made in one alley does not linger on
        // the material.
        Assert.Equal(Vector2.Zero, plate.GetTextureOffset(id));
        Assert.Null(PinsSweeper.instance);
    }
}
