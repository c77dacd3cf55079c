/*
 * Loads the themed alleys, plays shots on them and checks how their props, characters, water and
 * queued reactions respond. LaneFixture bowls by pin count, while ReplayLane rolls a ball through
 * the physics for tests that need a real fall or splash. Random draws are replaced by delegates on
 * the alley or its bears where a result depends on them. State that lasts for a moment, such as an
 * animation or a splash, is sampled frame by frame, because a look at the end could miss it.
 * Several tests lean on an alley staying loaded from one game to the next.
 */
using System.Numerics;
using static Tenpin.Effects.ParticleEffectsManager;

namespace Tenpin.Tests;

/// <summary>
/// The five alleys on their real scenes: each loaded by the scene loader and played through a whole
/// game; the standard hall's props and pit ceiling; the cave's characters, cheap machines and water;
/// the garden's queued reactions and its bears in a real game.
/// </summary>
public class ThemedAlleysTests
{
    /// <summary>
    /// Scene paths that must exist in each of the five alleys, whatever the theme.
    /// </summary>
    private static readonly string[] Common =
    {
        Environment.COLLIDERS, Environment.BUMPER_LEFT, Environment.BUMPER_RIGHT, Environment.KICKBACK_COLLIDERS,
        "Environment/PinSetter", "Environment/Pit Curtain", "Environment/Ball Cushion",
    };

    /// <summary>
    /// Further paths shared by the three variants of the standard hall.
    /// </summary>
    private static readonly string[] Halls = { EnvironmentStandard.TURN_LIGHTS, EnvironmentStandard.PIT_CEILING, "Environment/Bumpers" };

    /// <summary>
    /// The cave and the garden have a separate mesh for each bumper, where the halls have one
    /// Bumpers object.
    /// </summary>
    private static readonly string[] Themed = { "Environment/" + Environment.BUMPER_LEFT_MESH, "Environment/" + Environment.BUMPER_RIGHT_MESH };

    /// <summary>
    /// Each row holds the theme, the exact root type, the number of pins in the alley and the paths
    /// it needs beyond the common ones. The halls count 20 pins, the other two 10.
    /// </summary>
    public static TheoryData<Environment.THEME, Type, int, string[]> Alleys => new()
    {
        { Environment.THEME.STANDARD, typeof(EnvironmentStandard), 20, Halls },
        { Environment.THEME.STANDARD_COSMIC, typeof(EnvironmentStandard), 20, Halls },
        { Environment.THEME.STANDARD_CHAMPIONS, typeof(EnvironmentStandard), 20, Halls },
        { Environment.THEME.PIRATE, typeof(EnvironmentPirate), 10, Themed.Concat(new[]
            {
                EnvironmentPirate.TORCH, EnvironmentPirate.TORCH_GLOW, EnvironmentPirate.PARROT, EnvironmentPirate.SKELETON_CAPTAIN,
                EnvironmentPirate.SKELETON_PIRATE, EnvironmentPirate.WATER,
            }).ToArray() },
        { Environment.THEME.CANDY, typeof(EnvironmentCandy), 10, Themed.Concat(new[] { EnvironmentCandy.TURN_LIGHT, EnvironmentCandy.SUN, EnvironmentCandy.LIGHT_RAYS }).ToArray() },
    };

    [Theory]
    [MemberData(nameof(Alleys))]
    public void EachAlleyLoadsByTheLoaderAndPlaysAWholeGame(Environment.THEME theme, Type root, int pins, string[] paths)
    {
        // alleyByLoader sends the alley through the game's own scene loader, which is the route
        // under test here.
        using var lane = new LaneFixture(1, 10, theme: theme, alleyByLoader: true);
        Assert.Equal(Environment.GetSceneName(theme), lane.Alley.gameObject.scene!.name);
        // IsType wants the exact class, so a derived root would fail.
        Assert.IsType(root, lane.Alley);
        Assert.Equal("Environment", lane.Alley.gameObject.name);
        // Uses Assert.True with a message so that a failure names the missing path.
        foreach (var path in Common.Concat(paths)) Assert.True(SceneObject.Find(path) is not null, $"nothing at {path}");
        Assert.Equal(pins, PinsAssetsManager.instance!.GetTotalAlleyPinCount());
        Assert.NotEmpty(lane.Alley.GetTurnLights());
        Assert.False(lane.Alley.gameObject.scene!.settings.fog);

        // The running totals are 27, 47, 66, 75, 85, 85, 105, 124, 133 and 163. The strike in
        // frame five earns nothing extra from the two zeros after it, and three strikes in the
        // tenth add 30. Zeros go into the gutter, which is what brings the GutterBall event
        // checked below.
        lane.BowlGame(new[] { new[] { 10, 10, 7, 3, 9, 0, 10, 0, 0, 8, 2, 10, 6, 3, 10, 10, 10 } }, zerosInGutter: true);
        // The key is player 0 and frame index 9, the tenth frame.
        Assert.Equal(163, lane.Totals[(0, 9)].total);
        Assert.Contains("GutterBall", lane.GameEvents);
        Assert.False(lane.Alley.gameObject.scene!.settings.fog);
    }

    // ---------------------------------------------------------------- the hall's props

    /// <summary>Plays back the draws given, then the last one for ever.</summary>
    private static Func<int, int, int> Draws(params int[] draws)
    {
        // Captured by the returned delegate, so the position in the list carries on from call to
        // call.
        int i = 0;
        return (min, max) =>
        {
            // Past the end the index is held at the last entry: Draws(2, 5) gives 2, 5, 5, 5.
            int r = draws[Math.Min(i++, draws.Length - 1)];
            // The upper bound is exclusive, as in the usual random range. The check also catches a
            // caller that asks for a range in which the scripted draw is impossible.
            Assert.InRange(r, min, max - 1);
            return r;
        };
    }

    [Fact]
    public void TheLaneMachineWalksToAPairAndTheBallStopsToFreeLanesWhateverTheDraws()
    {
        // Loads the hall scene alone, with no boot and no game, so the placement can be run
        // thousands of times on one alley.
        using var host = new HeadlessHost(new RuntimeOptions { Seed = 1 });
        Program.AddModules(host.Runtime, new InputModule(null, host.Runtime));
        GameScenes.RegisterAll(host.Runtime);
        host.Runtime.Scenes.Load(Constants.STANDARD_SCENE_NAME);
        var alley = (EnvironmentStandard)Environment.instance!;
        var xs = EnvironmentStandard._ballStopXPositions;
        // The lane where the machine ends up for each drawn lane. Draws 2 and 3 move on to 4, and
        // 6 goes round to 0, so the machine lands on 0, 1, 4 or 5, the lanes that belong to a
        // pair.
        int[] reached = { 0, 1, 4, 4, 4, 5, 0 };
        for (int r = 0; r < 7; r++)
        {
            Assert.Equal(reached[r], EnvironmentStandard.MachineLaneFrom(r));
            // n is the draw for the number of stops and gives n + 1 of them, so one to three. The
            // three loops together try 7 x 3 x 343 = 7203 placements.
            for (int n = 0; n < 3; n++)
                for (int stops = 0; stops < 343; stops++)
                {
                    // Reads the counter as three base-7 digits, one drawn lane for each stop. For
                    // 100 this gives a = 2, b = 0 and c = 2, a case in which two stops want the
                    // same lane.
                    int a = stops % 7, b = stops / 7 % 7, c = stops / 49;
                    // The order has to match the order in which the placement asks: machine,
                    // number of stops, then the stops' lanes. Further calls would get c again, so
                    // a taken lane cannot be escaped by drawing anew.
                    alley.randomRange = Draws(r, n, a, b, c);
                    alley.PlaceBallStopsAndLaneMachines();
                    float machineX = alley.GetLaneMachine()!.transform.position.X;
                    Assert.Equal(xs[reached[r]], machineX);
                    // Lanes 0 and 1 form one pair, 4 and 5 the other. The partner has to stay free
                    // of ball stops as well.
                    int machine = reached[r], partner = machine switch { 0 => 1, 1 => 0, 4 => 5, _ => 4 };
                    // Finds the lane by the exact x position. A stop that stands elsewhere gives
                    // -1, which the later check for l >= 0 reports.
                    var stopLanes = alley.GetBallStops().Select(s => Array.IndexOf(xs, s.transform.position.X)).ToList();
                    Assert.Equal(n + 1, stopLanes.Count);
                    Assert.Equal(stopLanes.Count, stopLanes.Distinct().Count());
                    Assert.DoesNotContain(machine, stopLanes);
                    Assert.DoesNotContain(partner, stopLanes);
                    Assert.All(stopLanes, l => Assert.True(l >= 0));
                    // IsLaneTaken must agree with the objects in the scene for all seven lanes,
                    // the machine's partner included.
                    for (int lane = 0; lane < 7; lane++)
                        Assert.Equal(lane == machine || lane == partner || stopLanes.Contains(lane), alley.IsLaneTaken(lane));
                }
        }
    }

    [Fact]
    public void TheHallsPropsAreRolledAgainEachTimeTheFrontEndIsEntered()
    {
        using var lane = new LaneFixture(1, 3);
        var alley = (EnvironmentStandard)lane.Alley;
        var machine = alley.GetLaneMachine();
        // Copied, so the old stops can still be examined if the alley refills its own list.
        var stops = alley.GetBallStops().ToList();
        lane.Loader.LoadFE();
        Assert.True(lane.Host.RunUntil(() => lane.State.gameState == GameStateManager.GAME_STATE.FE, 10));
        Assert.NotSame(machine, alley.GetLaneMachine());
        // A destroyed scene object converts to false although the reference itself is not null, so
        // this tests for destruction. A null check would not see it.
        Assert.False(machine!, "the old lane machine is still there");
        Assert.All(stops, s => Assert.False(s, "an old ball stop is still there"));
        Assert.InRange(alley.GetBallStops().Count, 1, EnvironmentStandard.MAX_BALLSTOPS);
    }

    public static TheoryData<Environment.THEME, string?, bool> Ceilings()
    {
        // Crosses the three halls with the default pins, where the ceiling stays on, and with each
        // tall pin, where it must be off. A null id means that no pin is selected.
        var data = new TheoryData<Environment.THEME, string?, bool>();
        foreach (var hall in new[] { Environment.THEME.STANDARD, Environment.THEME.STANDARD_COSMIC, Environment.THEME.STANDARD_CHAMPIONS })
        {
            data.Add(hall, null, true);
            foreach (var tall in PinsAssetsManager.TALL_PIN_IDS) data.Add(hall, tall, false);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Ceilings))]
    public void ThePitCeilingStandsExceptForTallPins(Environment.THEME hall, string? pinId, bool on)
    {
        using var lane = new LaneFixture(1, 3, theme: hall);
        var ceiling = ((EnvironmentStandard)lane.Alley).GetPitCeilingCollider()!;
        Assert.True(ceiling.enabled);
        // The pin is chosen after the first game has loaded, so the change can take effect only
        // through the next load.
        if (pinId is not null) PinsAssetsManager.instance!.SelectPrefabFromID(pinId);
        // Set to the opposite of what is expected, so the second game has to write the value and
        // cannot pass by leaving it alone.
        ceiling.enabled = !on;
        lane.PlayAgain();
        Assert.Equal(on, ceiling.enabled);
    }

    [Fact]
    public void TheTutorialPlaysTheDefaultPinsUnderThePitCeilingWhateverPinIsEquipped()
    {
        // The tall pin is selected before the load, so the tutorial starts with it already
        // equipped.
        using var lane = new LaneFixture(1, 1, mode: Game.GAME_MODE.TUTORIAL,
                                         beforeLoad: _ => PinsAssetsManager.instance!.SelectPrefabFromID(PinsAssetsManager.TALL_PIN_IDS[0]));
        var gear = PinsAssetsManager.instance!;
        // the player's tall pin stays equipped for the next game
        Assert.True(gear.IsTallPinSelected());
        // The selected pin and the pins in play are separate answers: the first stays tall, the
        // second must not be.
        Assert.False(gear.AreGamePinsTall());
        // The highest point of the collider hull, compared to three decimals, shows that the pins
        // really standing are the default ones and that the flag is not merely reporting it.
        for (int i = 0; i < PinsManager.NUM_PINS; i++)
            Assert.Equal(LaneGeometry.PinHeight, lane.Pins.GetPin(i)!.GetComponent<ConvexHullCollider>()!.points.Max(p => p.Y), 3);
        Assert.True(((EnvironmentStandard)lane.Alley).GetPitCeilingCollider()!.enabled, "the pit ceiling stepped aside for pins the tutorial does not play");
    }

    [Fact]
    public void TheCosmicHallsLightningCracklesInBurstsBetweenItsElectrodes()
    {
        // At 0.02 a frame, the 420 frames below are 8.4 seconds, or about 4.2 for each loop of the
        // clip.
        using var lane = new LaneFixture(1, 3, frameTime: 0.02, theme: Environment.THEME.STANDARD_COSMIC);
        // Single throws unless the scene holds exactly one bolt.
        var bolt = lane.Host.Runtime.Scenes.FindObjectsOfType<LightningBolt>().Single();
        var left = SceneObject.Find("Environment/Cosmic_Neon_GROUP/electrode_left")!.transform.position;
        var right = SceneObject.Find("Environment/Cosmic_Neon_GROUP/electrode_right")!.transform.position;
        var look = bolt.GetComponent<ParticleSystemRenderer>()!;
        var ps = bolt.GetComponent<ParticleSystem>()!;
        int on = 0, off = 0, bursts = 0;
        bool was = false;
        // two clip loops
        for (int frame = 0; frame < 420; frame++)
        {
            lane.Host.Step(1);
            // A burst begins on a frame where the renderer is on and was off the frame before.
            bool shown = look.enabled, first = shown && !was;
            was = shown;
            if (!shown) { off++; continue; }
            on++;
            // a burst's chain is laid out from its second frame on
            if (first) { bursts++; continue; }
            // from the right electrode back to the left one (its straight end runs into it), wandering between them
            var chain = new Particle[ps.particleCount];
            // GetParticles fills the array handed to it, which is made anew each frame because the
            // number of live particles can change.
            ps.GetParticles(chain);
            // The order of the particles matters: index 0 must sit on the right electrode and the
            // last one near the left. The looser 0.2 at the far end allows for the straight run
            // into it.
            Assert.True(Vector3.Distance(chain[0].position, right) < 0.02f, $"frame {frame}: the bolt starts at {chain[0].position}, not at the right electrode {right}");
            Assert.True(Vector3.Distance(chain[^1].position, left) < 0.2f, $"frame {frame}: the bolt ends at {chain[^1].position}, not by the left electrode {left}");
            // The absolute x is held against the right electrode's, so the limit is the same on
            // both sides of the lane's centre. Height may wander by less than 0.4.
            Assert.All(chain, p => Assert.True(MathF.Abs(p.position.X) <= right.X + 0.01f && MathF.Abs(p.position.Y - right.Y) < 0.4f,
                $"frame {frame}: a spark at {p.position} strays from the electrodes"));
        }
        // Four bursts in two loops means two in each.
        Assert.Equal(4, bursts);
        // The bolt must be visible for a fair number of frames and still be dark for more of them,
        // so a renderer left on or off fails.
        Assert.True(on > 20 && off > on, $"shown {on} frames, dark {off}");
    }

    // ---------------------------------------------------------------- the pirate cave

    /// <summary>Every state each of the cave's three characters has been in, frame by frame.</summary>
    private sealed class StateLog : Component
    {
        /// <summary>
        /// Empty until the test assigns it, so the component logs nothing before then. There are
        /// three lists in seen, so no more than three animators fit.
        /// </summary>
        public Animator[] watched = Array.Empty<Animator>();
        public readonly List<string>[] seen = { new(), new(), new() };

        /// <summary>
        /// Runs after the frame's Update calls. A name is added only when it differs from the last
        /// one logged, so idle, excited, idle gives three entries however long each state lasts,
        /// and a null name is skipped.
        /// </summary>
        protected override void LateUpdate()
        {
            for (int i = 0; i < watched.Length; i++)
                if (watched[i].GetCurrentStateName() is { } s && (seen[i].Count == 0 || seen[i][^1] != s)) seen[i].Add(s);
        }

        /// <summary>
        /// Empties the lists but keeps them. A state that is still running is logged again on the
        /// next frame, because an empty list accepts whatever comes.
        /// </summary>
        public void Clear()
        {
            foreach (var s in seen) s.Clear();
        }
    }

    [Fact]
    public void TheCavesCharactersCheerAStrikeAndSulkAtAMissOrAGutterBall()
    {
        using var lane = new LaneFixture(1, 10, theme: Environment.THEME.PIRATE);
        var cave = (EnvironmentPirate)lane.Alley;
        var log = new SceneObject("State Log").AddComponent<StateLog>();
        // The order here fixes which list in seen belongs to which character.
        log.watched = new[] { cave.GetParrotAnimator()!, cave.GetSkeletonCaptainAnimator()!, cave.GetSkeletonPirateAnimator()! };
        // A strike excites, a plain miss and a gutter ball both disappoint, and five pins should
        // leave the three characters idle.
        foreach (var (pins, gutter, reaction) in new[] { (10, false, Constants.EXCITED), (0, false, Constants.DISAPPOINTED), (0, true, Constants.DISAPPOINTED), (5, false, "") })
        {
            // Cleared before the shot, so a reaction to the previous ball cannot satisfy this one.
            log.Clear();
            lane.Bowl(pins, inGutter: gutter);
            lane.Host.Step(2);
            // The log is searched for the reaction instead of reading the current state, since the
            // animation may be over by the time Bowl returns. For five pins, anything logged
            // besides idle is an error.
            foreach (var seen in log.seen)
                if (reaction == "") Assert.All(seen, s => Assert.Equal("idle", s));
                else Assert.Contains(reaction, seen);
            // The next shot has to wait until the characters are idle again, or the tail of this
            // reaction would be logged with it.
            if (reaction != "") Assert.True(lane.Host.RunUntil(() => log.watched.All(a => a.GetCurrentStateName() == "idle"), 5), "they never calmed down");
        }
    }

    [Fact]
    public void OnAMachineWithLittleMemoryTheCaveHasNoSkeletonsAndCheapWater()
    {
        using var lane = new LaneFixture(1, 3, theme: Environment.THEME.PIRATE, setup: _ => SystemInfo.OverrideGraphicsMemory(512));
        var cave = (EnvironmentPirate)lane.Alley;
        // Goes through the root's transform with the leading Environment/ cut off, because a
        // transform lookup also reaches inactive children, and inactive is what these must be.
        foreach (var skeleton in new[] { EnvironmentPirate.SKELETON_CAPTAIN, EnvironmentPirate.SKELETON_PIRATE })
            Assert.False(cave.transform.Find(skeleton["Environment/".Length..])!.gameObject.activeSelf, skeleton);
        var water = SceneObject.Find(EnvironmentPirate.WATER)!;
        var scroll = water.GetComponent<TextureScroll>()!;
        // Shader and colour are compared instead of the material object, so the check holds
        // whether the scroller uses waterLowEnd itself or a copy.
        Assert.Same(cave.waterLowEnd!.shader, scroll.GetMaterial()!.shader);
        Assert.Equal(cave.waterLowEnd.color, scroll.GetMaterial()!.color);
        // the skeletons' animators are off: their triggers do no harm, the parrot still cheers
        cave.TriggerDisappointedAnimations();
        lane.Host.Step(5);
        // One trigger call reaches the parrot and the switched-off skeletons alike. The parrot
        // reacts, the captain still reports idle, and nothing throws.
        Assert.Equal(Constants.DISAPPOINTED, cave.GetParrotAnimator()!.GetCurrentStateName());
        Assert.Equal("idle", cave.GetSkeletonCaptainAnimator()!.GetCurrentStateName());
    }

    [Fact]
    public void ABallOffTheDockFallsIntoTheWaterAndIsAGutterBallAtOnce()
    {
        using var lane = new ReplayLane(theme: Environment.THEME.PIRATE);
        var pool = ParticleEffectsManager.instance!;
        // The effects pool is ready some frames after the load, so its list is read once IsBuilt
        // is true. Entries may be null, hence the null-conditional filter.
        Assert.True(lane.Lane.Host.RunUntil(pool.IsBuilt, 5));
        var splash = pool.GetParticleList().Where(p => p?.type == PARTICLE_TYPE.Particles_Water_Splash).Select(p => p!).ToArray();
        Assert.NotEmpty(splash);
        bool splashed = false;
        // Taken before the roll, so that the end of this shot shows up as an increase.
        int shotsBefore = lane.Lane.NextShots;
        // a ball let go just past the dock's edge, rolling on along it
        lane.Roll(new Vector3(LaneGeometry.LaneWidth * 0.5f + 0.12f, LaneGeometry.BallRadius, 2f), new Vector3(0.1f, 0f, 1f), 4f);
        double start = Time.time;
        var catcher = Catcher.instance!;
        // caught by the catcher along the water well before a still or lost ball's time-out
        Assert.True(lane.RunUntil(() =>
        {
            // Latched at each poll, because a splash may have finished by the time the catcher has
            // the ball.
            splashed |= splash.Any(s => s.isPlaying);
            return catcher._caughtBall;
        }, catcher.stoppedBallTimeout), $"the ball was not caught in {catcher.stoppedBallTimeout} s: {lane.Lane.Ball.transform.position}");
        // The limit above was the stopped-ball time-out, so the ball was caught by touch and not
        // for lying still. After that the shot still has to run to its end.
        Assert.True(lane.RunUntil(() => lane.Lane.NextShots > shotsBefore, 15), "the shot never ended");
        Assert.True(splashed, "no splash where the ball met the water");
        Assert.True(lane.Lane.GameEvents.Contains("GutterBall"), string.Join(",", lane.Lane.GameEvents) + " " + lane.Lane.Ball.transform.position);
    }

    // ---------------------------------------------------------------- the candy garden

    [Fact]
    public void TheGardenQueuesAReactionAtAShotAndPlaysItAtTheNextEvenInTheNextGame()
    {
        using var lane = new LaneFixture(1, 2, theme: Environment.THEME.CANDY);
        var garden = EnvironmentCandy.instance!;
        // Static instance and loaded alley must be the same object, or the checks below would read
        // another garden.
        Assert.Same(lane.Alley, garden);
        // The gummies come in more than one type, and the negative reaction checked at the end
        // belongs to this type alone.
        var bears = garden.GetGummyBears().Where(b => b.gummyType == GummyBear.GUMMY_TYPE.GUMMY_BEAR).ToList();
        Assert.NotEmpty(bears);
        Assert.NotEmpty(garden.GetSwirlLollipops());

        // a strike: positive at the next shot, then the queue is empty; one short jump each
        foreach (var bear in garden.GetGummyBears()) bear.randomValue = () => 0f;
        lane.Bowl(10);
        // Bowl carries on until the next shot is ready, so the reaction queued by the strike has
        // been played by now and the queue is empty again.
        Assert.Equal(EnvironmentCandy.WAITING_ANIM_TYPE.NONE, garden.GetWaitingAnimType());
        Assert.All(bears, b => Assert.Equal(EnvironmentAnimator.STATE.ANIMATING, b.GetState()));
        Assert.All(garden.GetSwirlLollipops(), p => Assert.Equal(EnvironmentAnimator.STATE.ANIMATING, p.GetState()));
        Assert.DoesNotContain(bears, b => b.IsNegativeReaction());

        // nine and a spare: nothing queued, the bears idle once their jump is done
        lane.Bowl(9);
        // Nine and one make a spare in the second and last frame, which leaves one bonus ball to
        // throw.
        lane.Bowl(1);
        Assert.Equal(EnvironmentCandy.WAITING_ANIM_TYPE.NONE, garden.GetWaitingAnimType());
        Assert.All(garden.GetGummyBears(), b => Assert.Equal(EnvironmentAnimator.STATE.IDLE, b.GetState()));
        Assert.All(garden.GetSwirlLollipops(), p => Assert.Equal(EnvironmentAnimator.STATE.IDLE, p.GetState()));

        // the last ball is a gutter ball: its reaction waits for the next game's first shot
        lane.Bowl(0, inGutter: true);
        // That bonus ball ends the game, so no further shot comes to play the queued reaction.
        Assert.True(lane.IsOver);
        Assert.Equal(EnvironmentCandy.WAITING_ANIM_TYPE.NEGATIVE, garden.GetWaitingAnimType());
        lane.PlayAgain();
        // The garden stays loaded from game to game. If it were replaced, the waiting reaction
        // would be lost with it.
        Assert.Same(garden, EnvironmentCandy.instance);
        Assert.Equal(EnvironmentCandy.WAITING_ANIM_TYPE.NEGATIVE, garden.GetWaitingAnimType());
        lane.Bowl(4);
        // The new game's first shot plays the reaction left over from the old one, although four
        // pins queue nothing themselves.
        Assert.Equal(EnvironmentCandy.WAITING_ANIM_TYPE.NONE, garden.GetWaitingAnimType());
        Assert.All(bears, b => Assert.True(b.IsNegativeReaction()));
        Assert.All(garden.GetGummyBears().Except(bears), b => Assert.False(b.IsNegativeReaction()));
    }

    [Fact]
    public void InARealCandyGameTheBearsWatchAHeldBallAndTheGameCanGoBeforeTheGarden()
    {
        using var lane = new LaneFixture(1, 3, theme: Environment.THEME.CANDY);
        var garden = EnvironmentCandy.instance!;
        var bears = garden.GetGummyBears();
        // Fixes the bears' random draw, so whether and when they react does not hang on chance.
        foreach (var b in bears) b.randomValue = () => 0.99f;
        lane.Pointer(PointerPhase.Down, lane.BallOnScreen());
        // The flag is set as soon as the ball is held, while the bears change state over the
        // following frames. That is why the next check waits.
        Assert.All(bears, b => Assert.True(b.IsFollowingBall()));
        Assert.True(lane.Host.RunUntil(() => bears.All(b => b.GetState() == EnvironmentAnimator.STATE.FOLLOW_BALL), 10), "not every bear started watching");
        lane.Pointer(PointerPhase.Up, lane.BallOnScreen());
        // No frame is stepped here by the test, so the bears must still be watching right after
        // the release.
        Assert.True(bears.All(b => b.GetState() == EnvironmentAnimator.STATE.FOLLOW_BALL), string.Join(",", bears.Select(b => b.GetState())) + " " + lane.Balls.GetBallPosition());

        // the game's scenes go first, then the garden with them gone
        lane.Loader.LoadFE();
        // Reaching the front end unloads the game, but the garden is still there and is then
        // unloaded by hand. This gives the order in which it must cope with Game.instance being
        // null.
        Assert.True(lane.Host.RunUntil(() => lane.State.gameState == GameStateManager.GAME_STATE.FE, 10));
        Assert.Null(Game.instance);
        lane.Host.Runtime.Scenes.Unload(Constants.CANDY_SCENE_NAME);
        lane.Host.Step(2);
        // Both static references have to be cleared, or a later alley would find a destroyed
        // garden in them.
        Assert.Null(EnvironmentCandy.instance);
        Assert.Null(Environment.instance);
    }

    /// <summary>
    /// Each row gives a name for the failure message, the x and z at which the pin is dropped, and
    /// the splash expected there. Both spots lie on the negative side of the lane.
    /// </summary>
    public static TheoryData<string, float, float, PARTICLE_TYPE> Shores => new()
    {
        { "water beside the dock", -2f, 9f, PARTICLE_TYPE.Particles_Water_Splash },
        { "sand beside the deck", -(LaneGeometry.LaneWidth * 0.5f + 1.3f), LaneGeometry.DeckEnd - 1.5f, PARTICLE_TYPE.Particles_Sand_Splash },
    };

    [Theory]
    [MemberData(nameof(Shores))]
    public void APinThatFallsOffTheDeckSplashesWhereItLands(string where, float x, float z, PARTICLE_TYPE splash)
    {
        using var lane = new LaneFixture(1, 3, theme: Environment.THEME.PIRATE);
        var pool = ParticleEffectsManager.instance!;
        Assert.True(lane.Host.RunUntil(pool.IsBuilt, 5));
        var copies = pool.GetParticleList().Where(p => p?.type == splash).Select(p => p!).ToArray();
        var pin = lane.Pins.GetPin(6)!;
        var body = pin.GetComponent<Rigidbody>()!;
        // Pins are kinematic until released, so physics has to take over before the pin can fall.
        body.isKinematic = false;
        pin.SetPosition(new Vector3(x, 0.6f, z));
        // Removes speed left from the move, so the pin drops straight from 0.6 and lands at the
        // chosen x and z.
        body.velocity = Vector3.Zero;
        // Copies of the effect are pooled and any one of them may be used, so the whole set is
        // watched.
        Assert.True(lane.Host.RunUntil(() => copies.Any(c => c.isPlaying), 3), $"no splash in the {where}");
    }

    [Fact]
    public void ARealThrowInTheGardenSplashesIntoTheChocolatePit()
    {
        using var lane = new ReplayLane(theme: Environment.THEME.CANDY);
        var pool = ParticleEffectsManager.instance!;
        Assert.True(lane.Lane.Host.RunUntil(pool.IsBuilt, 5));
        var copies = pool.GetParticleList().Where(p => p?.type == PARTICLE_TYPE.Particles_Chocolate_Pool_Splash).Select(p => p!).ToArray();
        // Positions of the splashes seen so far. A copy playing through several polls is counted
        // once, because its position is already listed; the same copy reused at another place
        // counts again.
        var seen = new List<Vector3>();
        lane.RollStrike();
        Assert.True(lane.RunUntil(() =>
        {
            foreach (var c in copies)
                if (c.isPlaying && !seen.Contains(c.baseTransform.position)) seen.Add(c.baseTransform.position);
            // At least two splashes at different places are wanted, as ball and pins go over the
            // edge at different points.
            return seen.Count >= 2;
        }, 6), $"only {seen.Count} chocolate splashes");
        // The splashes must lie between the end of the deck, with 0.1 to spare, and the back of
        // the pit.
        Assert.All(seen, at => Assert.InRange(at.Z, LaneGeometry.DeckEnd - 0.1f, LaneGeometry.PitBackZ));
    }

    [Fact]
    public void TheBearsStartWatchingOnlyBehindTheLineFreezeWhenTheBallDropsAndLockTheirEyes()
    {
        using var lane = new LaneFixture(1, 3, theme: Environment.THEME.CANDY);
        var garden = EnvironmentCandy.instance!;
        var bears = garden.GetGummyBears();
        var sfx = SFXManager.instance!;
        // The clips of this alley must be loaded first, since the volume checks concern the bears'
        // own audio sources.
        Assert.True(sfx.AreAlleyClipsLoaded());
        sfx.SetMasterVolume(0.3f);
        Assert.All(bears, b => Assert.Equal(0.3f, b.GetAudioSource().volume, 3));
        // A spatial blend of 1 makes the sound fully positional.
        Assert.All(bears, b => Assert.Equal(1f, b.GetAudioSource().spatialBlend));

        // with the ball past z = 0 no bear starts watching
        foreach (var b in bears) b.randomValue = () => 0.99f;
        lane.Balls.SetBallPosition(new Vector3(0f, LaneGeometry.BallRadius, 0.5f));
        // Asks the bears to follow while the ball is at z = 0.5. The request is not repeated
        // later, so it has to stay pending until the ball is back behind the line.
        garden.GummyBears_FollowBall();
        lane.Host.Step(20);
        Assert.All(bears, b => Assert.Equal(EnvironmentAnimator.STATE.IDLE, b.GetState()));
        // Rotations are copied to a list and compared exactly after ten frames, so even a slight
        // turn would show.
        var still = bears.Select(b => b.transform.rotation).ToList();
        lane.Host.Step(10);
        Assert.Equal(still, bears.Select(b => b.transform.rotation));

        lane.Balls.SetBallPosition(new Vector3(0f, LaneGeometry.BallRadius, -0.5f));
        // Moving the ball to z = -0.5 is enough to start the pending follow. The bears need time
        // to turn, so the test waits for the lock.
        Assert.True(lane.Host.RunUntil(() => bears.All(b => b.AreEyesOnBall()), 20), "the bears never locked their eyes on the ball");
        // The gap between two unit vectors is close to the angle in radians, so 0.02 allows a
        // little over one degree.
        var ball = lane.Balls.GetBallPosition();
        foreach (var b in bears)
            Assert.True(Vector3.Distance(b.transform.forward, Vector3.Normalize(ball - b.transform.position)) < 0.02f, $"{b.name} does not look at the ball");

        // below the lane the bears hold their pose
        lane.Balls.SetBallPosition(new Vector3(1.5f, -0.5f, 3f));
        // The ball has also moved sideways, so a bear still tracking it would turn. Two frames let
        // the bears notice the drop before their pose is recorded.
        lane.Host.Step(2);
        var frozen = bears.Select(b => b.transform.rotation).ToList();
        lane.Host.Step(10);
        Assert.Equal(frozen, bears.Select(b => b.transform.rotation));
    }
}
