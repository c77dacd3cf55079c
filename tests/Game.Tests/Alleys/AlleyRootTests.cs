/*
 * Runs the alley root in headless hosts and checks what a game load, a front-end frame or a direct
 * call does to fog, bumpers, clip planes, curtain cloth, lamps and floor materials. Many tests use
 * LaneFixture and put state into its setup or beforeLoad callback, so that the load itself has to
 * produce the expected result. The easing of the fog runs in the front end, so FrontEndHall boots
 * the real scenes and the tests step frames by hand. Results are read back through static
 * instances such as Environment.instance, which is why hosts and fixtures are held by a using and
 * end with their test.
 */
using System.Numerics;

namespace Tenpin.Tests;

/// <summary>
/// The alley's root on the real hall: the bumpers, the gear screens' fog, the game-load set-up (fog,
/// clip planes, curtain, bumpers), the turn lights and the cheaper hall of machines with little
/// graphics memory.
/// </summary>
public class AlleyRootTests
{
    // ---------------------------------------------------------------- bumpers

    public static TheoryData<bool, int?, bool, bool> BumperCases => new()
    {
        // tutorial, BumpersOn (null: missing), colliders present, bumpers up
        { true, 0, true, true },
        { true, 0, false, true },
        { false, null, true, false },
        { false, 0, true, false },
        { false, 1, true, true },
        { false, 2, true, false },
        { false, null, false, false },
        { false, 1, false, true },
        { false, 2, false, false },
    };

    /// <summary>
    /// Outside the tutorial, a stored 1 is the one value in the table that raises the bumpers; a
    /// missing key, 0 and 2 leave them down. In the tutorial a stored 0 is overruled.
    /// </summary>
    [Theory]
    [MemberData(nameof(BumperCases))]
    public void AGameLoadSetsTheBumpersByThePlayersSettingAndAlwaysRaisesThemInTheTutorial(bool tutorial, int? bumpersOn, bool colliders, bool up)
    {
        // The callback runs before the game load, so the preference, the colliders and the
        // starting position are in place when the load reads them. The tutorial gets one frame,
        // the ordinary game ten.
        using var lane = new LaneFixture(1, tutorial ? 1 : 10, mode: tutorial ? Game.GAME_MODE.TUTORIAL : Game.GAME_MODE.TEN_PIN, beforeLoad: l =>
        {
            // Null deletes the key instead of storing 0, so that a missing setting is a case of
            // its own. A value left by an earlier row would otherwise leak into this one.
            if (bumpersOn is int v) PlayerPrefs.SetInt(Constants.BUMPERS_ON, v);
            else PlayerPrefs.DeleteKey(Constants.BUMPERS_ON);
            // Rows without colliders check that the load copes with bumpers that have lost them,
            // and that the Bumpers component still moves by the setting.
            if (!colliders)
                foreach (var path in new[] { Environment.BUMPER_LEFT, Environment.BUMPER_RIGHT })
                    SceneObject.Destroy(SceneObject.Find(path)!.GetComponent<Collider>());
            else l.Alley.EnableBumpers(!up); // the load has to change them
        });
        var bumpers = lane.Alley.GetComponentInChildren<Bumpers>()!;
        Assert.Equal(up, bumpers.IsUp());
        // IsUp and AreBumpersEnabled part ways once the colliders are gone: for tutorial, 0, no
        // colliders, the bumpers are up yet this must be false.
        Assert.Equal(up && colliders, lane.Alley.AreBumpersEnabled());
        if (colliders)
            Assert.Equal(up, SceneObject.Find(Environment.BUMPER_LEFT)!.GetComponent<Collider>()!.enabled);
    }

    // ---------------------------------------------------------------- the gear screens' fog

    /// <summary>The standard hall with the first scene, in the front end with the gear screens' controller.</summary>
    private sealed class FrontEndHall : IDisposable
    {
        /// <summary>
        /// With a frame of 1/60, 30 steps are half a second of game time.
        /// </summary>
        public readonly HeadlessHost Host = new(new RuntimeOptions { Seed = 3 }) { FrameTime = 1.0 / 60 };
        public readonly Environment Alley;
        public readonly SceneSettings Scene;
        /// <summary>
        /// Read after the optional teardown, so it shows what is left of the controller, hence the
        /// nullable type.
        /// </summary>
        public readonly GearController? Gear;

        /// <summary>
        /// Modules and scenes are registered before the boot scene loads, because the boot needs
        /// them. The requested state is written straight to the manager at the end, when the front
        /// end is up, so a test can have GAME or LOAD as the state while the front end's hall stays
        /// loaded and no game load runs.
        /// </summary>
        public FrontEndHall(GameStateManager.GAME_STATE state = GameStateManager.GAME_STATE.FE, bool gear = true)
        {
            Program.AddModules(Host.Runtime, new InputModule(null, Host.Runtime));
            GameScenes.RegisterAll(Host.Runtime);
            Host.Runtime.Scenes.Load(Constants.SCENE_BOOT);
            // the front end brings the standard hall and the gear screens' controller
            ShellRun.WaitForFrontEnd(Host);
            Alley = Environment.instance!;
            Scene = Alley.gameObject.scene!.settings;
            GameStateManager.instance!.gameState = state;
            if (!gear) GearController.instance?.Teardown();
            Gear = GearController.instance;
        }

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void TheFogEasesToEachGearScreenAndGoesOffOnlyOnceBackAtTheDefaultDistance()
    {
        using var hall = new FrontEndHall();
        var (alley, scene) = (hall.Alley, hall.Scene);
        // The hall starts unfogged at its default distance, so movement seen below comes from the
        // calls that follow.
        Assert.False(scene.fog);
        Assert.Equal(alley.fogEndDistanceDefault, scene.fogEndDistance);

        alley.StartFog();
        alley.SetFogGears();
        Assert.True(scene.fog);
        float last = scene.fogEndDistance;
        // The strict comparison on 30 frames in a row rules out a jump straight to the target,
        // which would fail on the second frame because the distance would no longer shrink.
        for (int i = 0; i < 30; i++)
        {
            hall.Host.Step();
            Assert.True(scene.fogEndDistance < last, "the fog does not close in step by step");
            last = scene.fogEndDistance;
        }
        // Easing is judged with the tolerance FOG_SETTLED, not by equality. The limit of 20 makes
        // a fog that stalls fail instead of hanging.
        Assert.True(hall.Host.RunUntil(() => MathF.Abs(scene.fogEndDistance - alley.fogEndDistanceGear) <= Environment.FOG_SETTLED, 20));

        // from the hub to the ball screen, then back to the main menu
        alley.SetFogGearsBalls();
        Assert.True(hall.Host.RunUntil(() => MathF.Abs(scene.fogEndDistance - alley.fogEndDistanceGearBalls) <= Environment.FOG_SETTLED, 20));
        // Five more frames after the distance has settled show that arriving at a target is not
        // enough to switch the fog off; the target has to be the default distance.
        hall.Host.Step(5);
        Assert.True(scene.fog, "the fog went off away from the default distance");
        // Fading out is a move back to the default distance with the fog still on. The flag drops
        // at the end of that move, so the distance is checked again once the flag is off.
        alley.FadeFog();
        Assert.True(hall.Host.RunUntil(() => !scene.fog, 30), "the fog never went off");
        Assert.True(MathF.Abs(scene.fogEndDistance - alley.fogEndDistanceDefault) <= Environment.FOG_SETTLED);

        // one step short of the default it is still on
        scene.fog = true;
        // The fog has gone off by now, so it is forced on again with a gap of 0.01. After one
        // frame of easing that gap must still count as unsettled.
        scene.fogEndDistance = alley.fogEndDistanceDefault - 0.01f;
        hall.Host.Step();
        Assert.True(scene.fog);
    }

    [Theory]
    [InlineData(GameStateManager.GAME_STATE.GAME, true)]
    [InlineData(GameStateManager.GAME_STATE.LOAD, true)]
    [InlineData(GameStateManager.GAME_STATE.FE, false)]
    public void TheFogStandsStillOutsideTheFrontEndOrWithoutTheGearScreens(GameStateManager.GAME_STATE state, bool gear)
    {
        // The first two rows keep the gear controller and change the state; the third keeps the
        // front end and removes the controller. Either condition alone has to stop the easing.
        using var hall = new FrontEndHall(state, gear);
        hall.Alley.StartFog();
        hall.Alley.SetFogGearsPins();
        hall.Host.Step(30);
        // Exact equality, with no tolerance: a target was set, yet 30 frames may not move the
        // distance at all.
        Assert.Equal(hall.Alley.fogEndDistanceDefault, hall.Scene.fogEndDistance);
        // The distance already equals the default, so easing would switch the fog off at once if
        // it ran. Fog that is still on after five frames shows that the switch-off is held back
        // too.
        hall.Alley.FadeFog();
        hall.Host.Step(5);
        Assert.True(hall.Scene.fog);
    }

    public static TheoryData<Environment.THEME> RegisteredAlleys()
    {
        // The rows come from the scene registry, so a newly registered alley is tested without an
        // edit here. Registration lives on a runtime, hence the short-lived host, which is
        // disposed on return. The range check drops enum values outside STANDARD up to, but not
        // including, TOTAL.
        var data = new TheoryData<Environment.THEME>();
        using var host = new HeadlessHost(1);
        GameScenes.RegisterAll(host.Runtime);
        foreach (var theme in Enum.GetValues<Environment.THEME>())
            if (theme is >= Environment.THEME.STANDARD and < Environment.THEME.TOTAL && host.Runtime.Scenes.IsRegistered(Environment.GetSceneName(theme)))
                data.Add(theme);
        return data;
    }

    [Theory]
    [MemberData(nameof(RegisteredAlleys))]
    public void EveryAlleyStartsAtItsDefaultFogAndPlaysItsGamesWithoutFog(Environment.THEME theme)
    {
        using var host = new HeadlessHost(new RuntimeOptions { Seed = 5 }) { FrameTime = 0.05 };
        Program.AddModules(host.Runtime, new InputModule(null, host.Runtime));
        GameScenes.RegisterAll(host.Runtime);
        host.Runtime.Scenes.Load(Constants.SCENE_BOOT);
        ShellRun.WaitForFrontEnd(host);
        var loader = LoadManager.instance!;
        // The theme is set before the load is requested, and the wait that follows checks that its
        // scene came up.
        GameEngine.environment = theme;
        loader.LoadGame10Pin(1, 10);
        // The front end already has an Environment instance, so waiting for a non-null one would
        // accept the old hall. Matching the scene name waits for the requested alley.
        Assert.True(host.RunUntil(() => Environment.instance is { } e && e.gameObject.scene!.name == Environment.GetSceneName(theme), 10), "the alley never loaded");
        var alley = Environment.instance!;
        var scene = alley.gameObject.scene!.settings;
        Assert.Equal(Environment.GetSceneName(theme), alley.gameObject.scene!.name);
        Assert.Equal(alley.fogEndDistanceDefault, scene.fogEndDistance);
        scene.fog = true; // as a gear screen would have left it
        // The fog was raised between the alley's arrival and the GAME state, so finding it off
        // afterwards shows that the game set-up cleared it.
        Assert.True(host.RunUntil(() => GameStateManager.instance!.gameState == GameStateManager.GAME_STATE.GAME, 10));
        Assert.False(scene.fog);
    }

    [Fact]
    public void EachOfTwoGamesInTheAlleyRunsTheSetUpOnce()
    {
        using var lane = new LaneFixture(1, 3);
        var scene = lane.Alley.gameObject.scene!.settings;
        Assert.False(scene.fog);
        // The fog flag serves as a tracer. The set-up switches fog off, so fog raised by hand
        // survives 20 frames if the set-up does not run again, and is gone after PlayAgain because
        // a new game runs it once more.
        scene.fog = true;
        lane.Host.Step(20);
        Assert.True(scene.fog, "the set-up ran again without a load");
        lane.PlayAgain();
        Assert.False(scene.fog);
        scene.fog = true;
        lane.Host.Step(20);
        Assert.True(scene.fog, "the second game's set-up ran twice");
    }

    [Fact]
    public void TheGameCameraTakesTheAlleysClipPlanes()
    {
        // The clip planes are replaced before the load, since the game camera takes them over
        // during set-up.
        using var lane = new LaneFixture(1, 3, beforeLoad: l =>
            l.Alley.environmentInfo.cameraInfo = new EnvironmentCameraInfo { nearClippingPlane = 0.2f, farClippingPlane = 77f });
        var camera = CameraMain.instance!.GetCamera()!;
        Assert.Equal(0.2f, camera.nearClipPlane);
        Assert.Equal(77f, camera.farClipPlane);
    }

    [Theory]
    [InlineData(Environment.THEME.STANDARD, 20)]
    [InlineData(Environment.THEME.PIRATE, 10)]
    public void TheCurtainTakesTheBallThenEveryAlleyPinsClothColliders(Environment.THEME theme, int pins)
    {
        using var lane = new LaneFixture(1, 3, beforeLoad: l => l.Loader.currentTheme = theme);
        lane.Host.Step(2);
        var cloth = lane.Alley.GetComponentInChildren<Cloth>(true)!;
        // The expected list is built in the order the cloth must hold: the ball first, then pin 0
        // and upward. Assert.Equal compares sequences, so the right colliders in another order
        // fail.
        var spheres = new List<SphereCollider> { lane.Balls.GetBallSphereCollider()! };
        var capsules = new List<CapsuleCollider>();
        Assert.Equal(pins, PinsAssetsManager.instance!.GetTotalAlleyPinCount());
        for (int i = 0; i < pins; i++)
        {
            // A pin without cloth colliders may return null and then adds nothing.
            spheres.AddRange(lane.Pins.GetPinClothSphereColliders(i) ?? Array.Empty<SphereCollider>());
            capsules.AddRange(lane.Pins.GetPinClothCapsuleColliders(i) ?? Array.Empty<CapsuleCollider>());
        }
        // Guards the comparison below. With 20 pins at least 21 spheres are needed, the ball's and
        // 20 more; with the ball's alone the order would prove nothing.
        Assert.True(spheres.Count > pins, "the pins have no cloth spheres: the order is not tested");
        Assert.Equal(spheres, cloth.sphereColliders.Select(p => p.first!));
        // Cloth takes spheres in pairs, and a pair with both set forms a tapered capsule. An empty
        // second makes a plain sphere.
        Assert.All(cloth.sphereColliders, p => Assert.Null(p.second));
        Assert.Equal(capsules, cloth.capsuleColliders);
    }

    // ---------------------------------------------------------------- turn lights

    [Theory]
    [InlineData(1, false)]
    [InlineData(2, true)]
    [InlineData(3, true)]
    public void TheTurnLightIsOffForTheFirstBallOnlyAndEachLampTellsTheSounds(int turn, bool lit)
    {
        // in the cave's sound set a lit lamp sounds a torch igniting, once a lamp
        using var lane = new LaneFixture(1, 3, beforeLoad: l => l.Loader.currentTheme = Environment.THEME.PIRATE);
        var alley = Environment.instance!;
        Assert.IsType<EnvironmentPirate>(alley);
        var lamps = alley.GetTurnLights();
        Assert.Equal(2, lamps.Count);
        // The constant is a scene path, so its last segment is the name of the object that holds
        // the lamp.
        Assert.All(lamps, r => Assert.Equal(EnvironmentPirate.TORCH_GLOW.Split('/')[^1], r.transform.parent!.gameObject.name));
        var sfx = SFXManager.instance!;
        // Silences sounds from the load, so that the count below holds just those started by
        // UpdateTurnLights.
        sfx.StopAllSfx();
        alley.UpdateTurnLights(turn);
        Assert.All(lamps, r => Assert.Equal(lit, r.enabled));
        // The clip is read after isPlaying has passed, so a silent voice without a clip is not
        // dereferenced. For turn 2 the two lamps must give two ignitions, for turn 1 none.
        int ignitions = Enumerable.Range(0, sfx.GetPoolSize()).Select(i => sfx.GetVoice(i)!)
            .Count(v => v.isPlaying && v.clip!.name.StartsWith("torchIgnition", StringComparison.Ordinal));
        Assert.Equal(lit ? lamps.Count : 0, ignitions);
    }

    [Fact]
    public void TheHudsFrameShotSwitchesTheLampForEachBall()
    {
        using var lane = new LaneFixture(1, 3);
        var lamps = lane.Alley.GetTurnLights();
        Assert.All(lamps, r => Assert.False(r.enabled));
        // Four pins leave a second ball to come, so the lamps light. Three more close the frame
        // open at seven, and the next frame's first ball puts them out.
        lane.Bowl(4);
        Assert.All(lamps, r => Assert.True(r.enabled));
        lane.Bowl(3);
        Assert.All(lamps, r => Assert.False(r.enabled));
    }

    // ---------------------------------------------------------------- machines with little graphics memory

    [Theory]
    [InlineData(512, true)]
    [InlineData(513, false)]
    public void WithAtMost512MegabytesTheFloorsLoseTheirReflections(int megabytes, bool cheap)
    {
        // Declared outside the callback so that its shader can be checked after the load.
        Material? lookAlike = null;
        using var lane = new LaneFixture(1, 3, setup: rt =>
        {
            // Overridden in the setup callback, so the hall finds the figure when it chooses its
            // materials. The rows 512 and 513 pin the limit as inclusive.
            SystemInfo.OverrideGraphicsMemory(megabytes);
            // a shader whose name only starts like the glossy one keeps its material
            var o = new SceneObject("look-alike");
            lookAlike = new Material(Shader.Define("Realtime Reflections/PlanarReflection", ShaderKind.Lit), "Look-alike");
            // The look-alike sits on a renderer with a mesh, so a swap that goes through the
            // scene's renderers would come across it.
            var r = o.AddComponent<MeshRenderer>();
            r.sharedMesh = MeshBuilder.Box(Vector3.One);
            r.sharedMaterial = lookAlike;
        });
        string want = cheap ? EnvironmentStandard.LOW_END_SHADER : EnvironmentStandard.REFLECTION_SHADER;
        var hallLanes = lane.Alley.transform.Find("Hall/Lane Floors")!.gameObject;
        Assert.Equal(want, hallLanes.GetComponent<MeshRenderer>()!.sharedMaterial!.shader.name);
        // The material swap is not enough: the component that renders the reflection has to be off
        // as well.
        Assert.Equal(!cheap, hallLanes.GetComponent<PlanarReflection>()!.enabled);
        // the game's own lane shares the hall's lane material
        var maple = SceneObject.Find("Lane Look/Maple")!.GetComponent<MeshRenderer>()!.sharedMaterial!;
        Assert.Equal(want, maple.shader.name);
        // The cheap shader has no specular colour while the glossy one does, so the property's
        // absence must match the cheap case.
        Assert.Equal(cheap, !maple.shader.HasProperty(Shader.SpecColorId));
        Assert.Equal("Realtime Reflections/PlanarReflection", lookAlike!.shader.name);
    }
}
