using System.Numerics;

namespace Tenpin.Core;

/// <summary>
/// Builds the "Game" scene: the lane at real size as one body with its friction zones, the gutters,
/// the pin deck and the pit with the pit trigger and the catcher, the floor that takes the finger,
/// the throw markers, the managers, the game camera rig, the spin control with its own camera, and
/// the lights. Objects are made in the order the game needs: the throw input before the game root,
/// and the pins manager before the game root, so it hears the next turn first.
/// </summary>
public static class GameSceneBuilder
{
    public const float BallStartZ = -1f;
    /// <summary>Where the spin control and its camera live, far from the lane.</summary>
    public static readonly Vector3 SpinControlOrigin = new(0f, -50f, 0f);

    /// <summary>
    /// The lane's friction zones, its oil pattern: (name, from z, to z, the friction a ball meets there). The heads are
    /// oiled; over the last metres of the oil it thins out zone by zone, so a spun ball eases into its hook over several
    /// metres instead of turning a corner where the oil ends; the back end is dry, and the deck is drier still.
    /// </summary>
    public static readonly (string name, float from, float to, float friction)[] FrictionZones = OilPattern();

    // how far the oil reaches and over how many metres (and zones) of its end it thins out; the friction a ball
    // meets on the oil, on the dry back end and on the deck
    private const float OilLength = 13.5f, OilTaper = 4f, OiledFriction = 0.002f, DryFriction = 0.12f, DeckFriction = 0.25f;
    private const int OilTaperZones = 8;
    // where the pin deck begins, a little short of the head pin's spot
    private const float DeckFrom = 17.9f;

    private static (string, float, float, float)[] OilPattern()
    {
        var zones = new List<(string, float, float, float)>
        {
            ("Floor_Approach", -LaneGeometry.ApproachLength, 0f, OiledFriction),
            ("Floor_Heads", 0f, OilLength - OilTaper, OiledFriction),
        };
        for (int i = 0; i < OilTaperZones; i++)
        {
            float from = OilLength - OilTaper * (1f - i / (float)OilTaperZones), to = OilLength - OilTaper * (1f - (i + 1) / (float)OilTaperZones);
            zones.Add(($"Floor_Taper_{i + 1}", from, to, OiledFriction + (DryFriction - OiledFriction) * (i + 0.5f) / OilTaperZones));
        }
        zones.Add(("Floor_BackEnd", OilLength, DeckFrom, DryFriction));
        zones.Add(("Floor_Deck", DeckFrom, LaneGeometry.DeckEnd, DeckFriction));
        return zones.ToArray();
    }

    /// <summary>
    /// The friction the lane's material carries for a ball to meet <paramref name="ballMeets"/>: a contact takes the mean
    /// of its two surfaces' frictions, and a ball's own surface has none (the gear's balls), so the lane carries twice what
    /// the ball is to meet. A pin on the deck meets the mean of its own and this.
    /// </summary>
    public static float LaneFriction(float ballMeets) => 2f * ballMeets;

    public static void Register(Runtime runtime) => runtime.Scenes.Register(Constants.SCENE_GAME, Build);

    /// <summary>Layers that never touch anything: the finger's floor and the spin control.</summary>
    public static void SetupLayerCollisions()
    {
        for (int l = 0; l < 32; l++)
        {
            Physics.IgnoreLayerCollision(Layers.INPUT_DETECTION, l, true);
            Physics.IgnoreLayerCollision(Layers.UI_WORLD, l, true);
        }
    }

    /// <summary>
    /// The solver's sub-steps and iterations the game's pin action is tuned with (set where the game makes its
    /// physics world), and its looks for contacts a step: two, so a ball spun at full spin rides on the lane
    /// instead of sinking into it between two looks.
    /// </summary>
    public const int PhysicsSubSteps = 1, PhysicsIterations = 16, PhysicsRelaxation = 8, PhysicsCollisionPasses = 2;

    /// <summary>How fast contacts push overlapping bodies apart (m/s): a ball wedged in the gutter or a pin squeezed against a wall never flies out of it.</summary>
    public const float PhysicsMaxDepenetration = 1f;

    public static void Build(Scene scene)
    {
        SetupLayerCollisions();
        float w = LaneGeometry.LaneWidth, hw = w * 0.5f;
        float gw = LaneGeometry.GutterWidth, gd = LaneGeometry.GutterDepth;
        float deck = LaneGeometry.DeckEnd, approach = LaneGeometry.ApproachLength;

        // ---- the throw input comes before the game root ----
        var input = new SceneObject("InputControl").AddComponent<InputControl>();
        input.gameObject.AddComponent<PointerListener>();
        input.minInputForce = 3f;
        input.maxInputForce = 10.5f;
        input.maxPullBackLength = 1f;
        input.ballMaxX = hw - LaneGeometry.BallRadius;
        input.ballForceMode = ForceMode.VelocityChange;

        // ---- the managers; the pins manager before the game root ----
        new SceneObject("PinsManager").AddComponent<PinsManager>();
        var ballsObj = new SceneObject("BallsManager");
        var balls = ballsObj.AddComponent<BallsManager>();
        balls.impactBonusForceThreshold = 6.5f;
        // a mild lift for a hard throw's pins: a stronger one hid what the angle into the pocket does
        balls.impactBonusPinVelocityFactor = 1.1f;
        balls.impactBonusPinAngularVelocityFactor = 1.1f;
        new SceneObject("BallFollow", ballsObj).AddComponent<BallFollow>();
        new SceneObject("ReplayManager").AddComponent<ReplayManager>();
        new SceneObject("ScoreManager").AddComponent<ScoreManager>();

        // ---- the game camera ----
        CameraRigs.BuildGameRig();

        // ---- the game root and the lane ----
        var root = new SceneObject(Constants.SCENE_GAME);
        var game = root.AddComponent<Game>();
        game.ballStartZ = BallStartZ;
        // a throw's spin turns about an axis 50 degrees from the across-lane axis (the axis is halfway between
        // the throw's direction and this one): as much side roll, which hooks, as forward roll, which the lane
        // takes up by the pins
        game._spinAxis = new Vector3(0.985f, 0f, 0.174f);
        game.debugThrowKey = KeyCode.T;
        game.debugThrowAngle = new Vector3(-0.02f, 0f, 1f);
        game.debugXPosition = 0.25f;
        game.debugForce = 8f;
        game.debugForceMode = ForceMode.VelocityChange;
        game.debugSpin = 0.6f;
        var alleyLook = AlleyLook.Current;
        BuildLane(root, hw, approach, deck, alleyLook);

        var line = new SceneObject("LineRenderer", root);
        Visual(line, "Line", MeshBuilder.Plane(0.02f, 18f), LaneLooks.Glow("Throw Line", new Color(1f, 0.85f, 0.3f)), new Vector3(0f, 0.003f, 9f));
        var startMarker = new SceneObject("InputControlStart");
        Visual(startMarker, "Disc", MeshBuilder.Cylinder(0.03f, 0.002f, 16), LaneLooks.Glow("Marker", new Color(0.3f, 1f, 0.4f)), Vector3.Zero);
        var endMarker = new SceneObject("InputControlEnd");
        Visual(endMarker, "Disc", MeshBuilder.Cylinder(0.03f, 0.002f, 16), LaneLooks.Glow("Marker", new Color(1f, 0.3f, 0.3f)), Vector3.Zero);

        // ---- gutters, capping, pin deck edge, pit ----
        var laneMat = alleyLook.gutter;
        var capMat = alleyLook.capping;
        var dark = LaneLooks.Plain("Pit", new Color(0.05f, 0.05f, 0.06f), 0.05f);
        // the gutters and the cappings' guards are slick: a spinning ball skids along them instead of
        // climbing out as a wheel would
        var slick = new PhysicsMaterial("Gutter", GutterFriction, GutterFriction, 0.1f);
        // the looks of the gutters, the cappings and the pit stand still and nothing looks them up: each kind
        // draws as one mesh beside the colliders it dresses
        var channels = new List<(Mesh, Matrix4x4)>();
        var boards = new List<(Mesh, Matrix4x4)>();
        // a lane without gutter channels (a dock over water) has nothing beside it: a ball off its edge falls
        foreach (int side in alleyLook.gutterChannels ? new[] { -1, 1 } : Array.Empty<int>())
        {
            string s = side < 0 ? "Left" : "Right";
            float gx = side * (hw + gw * 0.5f);
            var gutter = new SceneObject("Gutter " + s) { tag = Constants.GUTTER };
            // a few millimetres under the lane, so a ball resting on the lane, a little into it, meets the gutter's
            // lip only once its centre has passed the lane's edge
            gutter.transform.position = new Vector3(gx, -0.006f, deck * 0.5f);
            BuildGutterChannel(gutter, gw, gd, deck, slick);
            channels.Add((MeshBuilder.Channel(gw, gd, deck, 12), Matrix4x4.CreateTranslation(gx, 0f, 0f)));

            // the capping: its board, and above it a guard as high as the ball, so a ball that climbs the
            // gutter's outer side stays in the gutter
            float cx = side * (hw + gw + LaneGeometry.CappingWidth * 0.5f);
            var cap = new SceneObject("Capping " + s) { tag = Constants.LANE };
            cap.transform.position = new Vector3(cx, -0.02f, (17.3f - approach) * 0.5f);
            var capBox = cap.AddComponent<BoxCollider>();
            capBox.center = new Vector3(0f, CappingGuardHeight * 0.5f, 0f);
            capBox.size = new Vector3(LaneGeometry.CappingWidth, 0.1f + CappingGuardHeight, 17.3f + approach);
            capBox.sharedMaterial = slick;
            boards.Add((MeshBuilder.Box(new Vector3(LaneGeometry.CappingWidth, 0.1f, 17.3f + approach)), Matrix4x4.CreateTranslation(cap.transform.position)));
        }
        if (channels.Count > 0) Visual(new SceneObject("Gutter Look"), "Channels", MeshBuilder.Merge(channels, "Gutter Channels"), laneMat, Vector3.Zero);
        if (boards.Count > 0) Visual(new SceneObject("Capping Look"), "Boards", MeshBuilder.Merge(boards, "Capping Boards"), capMat, Vector3.Zero);

        // the pit: floor (its belt), the cushion at the back, walls at the sides, its trigger. It is closed as a
        // real pit is: thick side walls from the floor up past the kickback plates and a back wall behind the
        // cushion, so that nothing the ball throws about leaves it
        var pitFloor = new SceneObject("PitFloor") { tag = Constants.PIT_FLOOR };
        pitFloor.transform.position = new Vector3(0f, -0.55f, deck + 0.6f);
        var floorBox = pitFloor.AddComponent<BoxCollider>();
        floorBox.center = new Vector3(0f, -0.1f, 0.1f);
        floorBox.size = new Vector3(w + 2f * gw + 0.4f, 0.3f, 1.4f);
        var cushion = new SceneObject("Cushion") { tag = Constants.CUSHION };
        cushion.transform.position = new Vector3(0f, 0.1f, LaneGeometry.PitBackZ);
        var back = cushion.AddComponent<BoxCollider>();
        back.center = new Vector3(0f, PitWallTop * 0.5f - 0.35f, PitWallThickness * 0.5f - 0.05f);
        back.size = new Vector3(w + 2f * gw + 0.4f, PitWallTop + 0.7f, PitWallThickness);
        float sideFrom = 17.3f, sideTo = LaneGeometry.PitBackZ + 0.1f;
        foreach (int side in new[] { -1, 1 })
        {
            var wall = new SceneObject(side < 0 ? "PitWall Left" : "PitWall Right") { tag = Constants.PIT_WALL };
            wall.transform.position = new Vector3(side * (hw + gw + PitWallThickness * 0.5f), (PitWallTop - 0.7f) * 0.5f, (sideFrom + sideTo) * 0.5f);
            wall.AddComponent<BoxCollider>().size = new Vector3(PitWallThickness, PitWallTop + 0.7f, sideTo - sideFrom);
        }
        var pitFront = new SceneObject("PitWall Front") { tag = Constants.PIT_WALL };
        pitFront.transform.position = new Vector3(0f, -0.3f, deck - 0.05f);
        pitFront.AddComponent<BoxCollider>().size = new Vector3(w + 2f * gw, 0.4f, 0.1f);
        Visual(new SceneObject("Pit Look"), "Floor and Front", MeshBuilder.Merge(new[]
        {
            (MeshBuilder.Box(new Vector3(w + 2f * gw + 0.4f, 0.1f, 1.2f)), Matrix4x4.CreateTranslation(pitFloor.transform.position)),
            (MeshBuilder.Box(new Vector3(w + 2f * gw, 0.4f, 0.1f)), Matrix4x4.CreateTranslation(pitFront.transform.position)),
        }, "Pit"), dark, Vector3.Zero);

        var pit = new SceneObject("Pit");
        pit.transform.position = new Vector3(0f, -0.3f, deck + 0.6f);
        var pitTrigger = pit.AddComponent<BoxCollider>();
        pitTrigger.isTrigger = true;
        pitTrigger.size = new Vector3(w + 2f * gw + 0.3f, 0.45f, 1.1f);
        pit.AddComponent<Pit>();

        // the catcher sits where the gutters drop into the pit: a gutter ball reaches it directly
        var catcherObj = new SceneObject("Catcher");
        catcherObj.transform.position = new Vector3(0f, -0.2f, deck + 0.2f);
        foreach (int side in new[] { -1, 1 })
        {
            var box = catcherObj.AddComponent<BoxCollider>();
            box.isTrigger = true;
            box.center = new Vector3(side * (hw + gw * 0.5f), 0f, 0f);
            box.size = new Vector3(gw + 0.02f, 0.4f, 0.3f);
            if (!alleyLook.gutterChannels)
            {
                // off a dock the ball falls into the water beside it: the catcher runs along both edges down there
                var edge = catcherObj.AddComponent<BoxCollider>();
                edge.isTrigger = true;
                // its top just under the water's surface: the ball splashes in before it is caught
                edge.center = new Vector3(side * (hw + 0.45f), -0.65f, -(deck + 0.2f) + (deck - approach) * 0.5f);
                edge.size = new Vector3(0.9f, 0.8f, deck + approach);
            }
        }
        var catcher = catcherObj.AddComponent<Catcher>();
        catcher.triggerSweepDelay = 0.5f;

        // the floor that takes the finger: the whole lane area and far beyond, touching nothing
        var floorDetection = new SceneObject("FloorDetection") { tag = Constants.FLOOR_DETECTION, layer = Layers.INPUT_DETECTION };
        floorDetection.transform.position = new Vector3(0f, -0.01f, 110f);
        floorDetection.AddComponent<BoxCollider>().size = new Vector3(60f, 0.02f, 260f);

        BuildSpinControl();
        BuildLights(alleyLook);
    }

    // how far the capping's guard rises over its board, the pit walls' height over the lane and their thickness
    private const float CappingGuardHeight = 0.2f, PitWallTop = 1.6f, PitWallThickness = 0.3f, GutterFriction = 0f;

    /// <summary>
    /// The gutter's collider: the rounded channel it is drawn as, built from thick flat pieces along the
    /// channel's curve (their inner faces are its chords), so a ball rolls in it as in a channel and cannot pass through.
    /// </summary>
    private static void BuildGutterChannel(SceneObject gutter, float width, float depth, float length, PhysicsMaterial material)
    {
        const int pieces = 8;
        const float thickness = 0.08f;
        float hw = width * 0.5f;
        Vector2 At(float th) => new(hw * MathF.Cos(th), -depth * MathF.Sin(th));
        for (int i = 0; i < pieces; i++)
        {
            var a = At(i * MathF.PI / pieces);
            var b = At((i + 1) * MathF.PI / pieces);
            var chord = b - a;
            var mid = (a + b) * 0.5f;
            var outward = Vector2.Normalize(new Vector2(chord.Y, -chord.X));
            if (Vector2.Dot(outward, mid) < 0f) outward = -outward;
            // a little longer than the chord at the joints, so the pieces overlap there, and never past the lips
            float before = i == 0 ? 0f : thickness * 0.25f, after = i == pieces - 1 ? 0f : thickness * 0.25f;
            var along = Vector2.Normalize(chord);
            var centre = mid + outward * (thickness * 0.5f) + along * ((after - before) * 0.5f);
            var piece = new SceneObject("Channel " + i, gutter) { tag = gutter.tag };
            piece.transform.localPosition = new Vector3(centre.X, centre.Y, 0f);
            piece.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.Atan2(chord.Y, chord.X));
            var box = piece.AddComponent<BoxCollider>();
            box.size = new Vector3(chord.Length() + before + after, thickness, length);
            box.sharedMaterial = material;
        }
    }

    private static void BuildLane(SceneObject root, float hw, float approach, float deck, AlleyLook alleyLook)
    {
        var floorGroupObj = new SceneObject("FloorGroup", root) { tag = Constants.LANE };
        var floorGroup = floorGroupObj.AddComponent<FloorGroup>();
        float length = deck + approach;
        floorGroupObj.transform.position = new Vector3(0f, 0f, (deck - approach) * 0.5f);
        var laneBody = floorGroupObj.AddComponent<BoxCollider>();
        laneBody.center = new Vector3(0f, -0.05f, 0f);
        laneBody.size = new Vector3(hw * 2f, 0.1f, length);
        laneBody.sharedMaterial = floorGroup.physicMaterial;
        floorGroup.SetDynamicFriction(LaneFriction(FrictionZones[0].friction));

        var look = new SceneObject("Lane Look");
        Visual(look, "Maple", MeshBuilder.Plane(hw * 2f, length, 1, 24), alleyLook.lane, new Vector3(0f, 0f, (deck - approach) * 0.5f));
        Visual(look, "Edge", MeshBuilder.Box(new Vector3(hw * 2f, 0.1f, length)), alleyLook.capping, new Vector3(0f, -0.051f, (deck - approach) * 0.5f));

        var oil = new Material(Shader.LitTransparent, "Oil") { color = new Color(1f, 0.97f, 0.9f, 0.05f) };
        oil.SetFloat("_Shininess", 0.95f);
        oil.SetColor("_SpecColor", Color.white);
        foreach (var (name, from, to, friction) in FrictionZones)
        {
            var zone = new SceneObject(name, floorGroupObj);
            zone.transform.position = new Vector3(0f, 0.2f, (from + to) * 0.5f);
            var trigger = zone.AddComponent<BoxCollider>();
            trigger.isTrigger = true;
            trigger.size = new Vector3(hw * 2f, 0.4f, to - from);
            zone.AddComponent<Floor>().dynamicFriction = LaneFriction(friction);
            // the oil shows on the heads and fades with it where it thins out
            float oiled = 1f - (friction - OiledFriction) / (DryFriction - OiledFriction);
            if (from >= 0f && oiled > 0f)
            {
                var oilLook = oiled >= 1f ? oil : new Material(oil) { color = oil.color with { a = oil.color.a * oiled } };
                var film = Visual(zone, "Oil Pattern", MeshBuilder.Plane(hw * 2f - 0.12f, to - from), oilLook, new Vector3(0f, -0.199f, 0f));
                film.GetComponent<MeshRenderer>()!.liesOnSurface = true;
            }
        }
    }

    /// <summary>
    /// The spin control with its own camera, far below the hall: the camera draws only the control,
    /// over the game view, and takes the touches on it. A touch's world x runs −0.5 to 0.5 across it.
    /// </summary>
    private static void BuildSpinControl()
    {
        int ui = Layers.UI_WORLD;
        var o = SpinControlOrigin;
        const float distance = 0.8f;

        var camObj = new SceneObject("SpinControlCamera") { layer = ui };
        camObj.transform.position = o + new Vector3(-0.85f, 0f, 0f);
        var cam = camObj.AddComponent<Camera>();
        cam.fieldOfView = 107f;
        cam.nearClipPlane = 0.05f;
        cam.farClipPlane = 3f;
        cam.cullingMask = 1 << ui;
        cam.eventMask = 1 << ui;
        cam.sendPointerEvents = true;
        cam.clearFlags = CameraClearFlags.Depth;
        cam.depth = 1f;

        var control = new SceneObject("SpinControl") { tag = Constants.SPIN_CONTROL, layer = ui };
        control.transform.position = o + new Vector3(0f, -0.8f, distance);
        var capsule = control.AddComponent<CapsuleCollider>();
        capsule.direction = 0;
        capsule.radius = 0.1f;
        capsule.height = 1.1f;
        // its front, where a touch lands, lies in the control's plane, so a touch's x is the x it is drawn at
        capsule.center = new Vector3(0f, 0f, capsule.radius);

        var track = new Material(Shader.UnlitTransparent, "Spin Track") { color = new Color(0.04f, 0.06f, 0.14f, 0.62f) };
        var body = new Material(Shader.UnlitTransparent, "Spindicator Body") { color = Color.white };
        var head = new Material(Shader.UnlitTransparent, "Spindicator Head") { color = Color.white };
        var icon = new Material(Shader.UnlitTransparent, "Spin Icon") { color = Color.white };
        if (LaneLooks.Draws)
        {
            body.mainTexture = TextureFactory.Stripes(64, 8, new[] { new Color(1f, 0.78f, 0.2f), new Color(1f, 0.55f, 0.1f) }, 4, horizontal: false, softness: 0.3f, "Spin Body");
            icon.mainTexture = SpinIconTexture();
        }
        else
        {
            body.color = new Color(1f, 0.7f, 0.2f);
        }

        UiPart(control, "Track", Capsule(1.1f, 0.13f), track, new Vector3(0f, 0f, 0.01f), ui);
        var centre = new Material(Shader.UnlitTransparent, "Spin Centre") { color = new Color(0.7f, 0.75f, 0.9f, 1f) };
        UiPart(control, "Centre", MeshBuilder.Box(new Vector3(0.006f, 0.1f, 0.001f)), centre, new Vector3(0f, 0f, 0.005f), ui);
        var left = UiPart(control, "Spindicator Left", IndicatorMesh(-1f), body, new Vector3(0f, 0f, 0f), ui).GetComponent<MeshRenderer>()!;
        var right = UiPart(control, "Spindicator Right", IndicatorMesh(1f), body, new Vector3(0f, 0f, 0f), ui).GetComponent<MeshRenderer>()!;
        var leftHead = UiPart(control, "Head Left", HeadMesh(-1f), head, new Vector3(-0.49f, 0f, -0.002f), ui);
        var rightHead = UiPart(control, "Head Right", HeadMesh(1f), head, new Vector3(0.49f, 0f, -0.002f), ui);
        var iconScale = new SceneObject("Icon Scale", control) { layer = ui };
        iconScale.transform.localPosition = new Vector3(0f, 0.17f, -0.004f);
        iconScale.transform.localScale = new Vector3(-1f, 1f, 1f);
        var iconRotation = new SceneObject("Icon Rotation", iconScale) { layer = ui };
        var disc = MeshBuilder.Cylinder(0.07f, 0.002f, 32);
        UiPart(iconRotation, "Icon", disc, icon, Vector3.Zero, ui).transform.localRotation = MathX.Euler(-90f, 0f, 0f);

        var spin = control.AddComponentBeforeAwake<SpinControl>(s =>
        {
            s.capsuleCollider = capsule;
            s.iconScaleTransform = iconScale.transform;
            s.iconRotationTransform = iconRotation.transform;
            s.iconMaterial = icon;
            s.spindicatorLeft = left;
            s.spindicatorRight = right;
            s.spindicatorLeftHead = leftHead.transform;
            s.spindicatorRightHead = rightHead.transform;
            s.spindicatorBodyMaterial = body;
            s.spindicatorHeadMaterial = head;
            s.interactionColour = new Color(1f, 0.92f, 0.6f, 1f);
        });
        var fade = control.AddComponent<SpinControlTrack>();
        fade.control = spin;
        fade.trackMaterial = track;
        var centreFade = control.AddComponent<SpinControlTrack>();
        centreFade.control = spin;
        centreFade.trackMaterial = centre;
        centreFade.shownAlpha = 1f;
    }

    /// <summary>A flat rounded bar along x facing the camera (−z).</summary>
    private static Mesh Capsule(float length, float height)
    {
        var pieces = new List<(Mesh, Matrix4x4)>
        {
            (MeshBuilder.Box(new Vector3(length - height, height, 0.001f)), Matrix4x4.Identity),
        };
        var cap = MeshBuilder.Cylinder(height * 0.5f, 0.001f, 24);
        var face = Matrix4x4.CreateRotationX(-MathF.PI / 2f);
        pieces.Add((cap, face * Matrix4x4.CreateTranslation(-(length - height) * 0.5f, 0f, 0f)));
        pieces.Add((cap, face * Matrix4x4.CreateTranslation((length - height) * 0.5f, 0f, 0f)));
        return MeshBuilder.Merge(pieces, "Spin Track");
    }

    /// <summary>A bar from the centre that its blend shape stretches to the control's end on one side.</summary>
    private static Mesh IndicatorMesh(float side)
    {
        const float h = 0.05f;
        var m = new Mesh("Spindicator");
        var verts = new[] { new Vector3(0f, -h, 0f), new Vector3(side * 0.001f, -h, 0f), new Vector3(side * 0.001f, h, 0f), new Vector3(0f, h, 0f) };
        var normals = Enumerable.Repeat(-Vector3.UnitZ, 4).ToArray();
        var uv = new[] { new Vector2(0, 0), new Vector2(1, 0), new Vector2(1, 1), new Vector2(0, 1) };
        int[] tris = side > 0 ? new[] { 0, 2, 1, 0, 3, 2 } : new[] { 0, 1, 2, 0, 2, 3 };
        Fill(m, verts, normals, uv, tris);
        m.AddBlendShape("Grow", new[] { Vector3.Zero, new Vector3(side * 0.47f, 0f, 0f), new Vector3(side * 0.47f, 0f, 0f), Vector3.Zero });
        return m;
    }

    /// <summary>An arrow head at the end of a side, pointing outwards.</summary>
    private static Mesh HeadMesh(float side)
    {
        var m = new Mesh("Spindicator Head");
        var verts = new[] { new Vector3(-side * 0.03f, -0.06f, 0f), new Vector3(side * 0.03f, 0f, 0f), new Vector3(-side * 0.03f, 0.06f, 0f) };
        var normals = Enumerable.Repeat(-Vector3.UnitZ, 3).ToArray();
        var uv = new[] { new Vector2(0, 0), new Vector2(1, 0.5f), new Vector2(0, 1) };
        int[] tris = side > 0 ? new[] { 0, 2, 1 } : new[] { 0, 1, 2 };
        Fill(m, verts, normals, uv, tris);
        return m;
    }

    private static void Fill(Mesh m, Vector3[] verts, Vector3[] normals, Vector2[] uv, int[] tris)
    {
        m.vertices = verts;
        m.normals = normals;
        m.uv = uv;
        m.triangles = tris;
    }

    private static Texture2D SpinIconTexture()
    {
        const int size = 64;
        var tex = new Texture2D(size, size, "Spin Icon") { wrapMode = TextureWrapMode.Clamp };
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float u = (x + 0.5f) / size * 2f - 1f, v = (y + 0.5f) / size * 2f - 1f;
                float r = MathF.Sqrt(u * u + v * v), a = MathF.Atan2(v, u);
                float arm = 0.5f + 0.5f * MathF.Sin(a * 3f + r * 6f);
                var c = Color.Lerp(new Color(0.15f, 0.3f, 0.9f), new Color(0.95f, 0.95f, 1f), MathX.Clamp01((arm - 0.45f) * 4f));
                float edge = MathX.Clamp01((1f - r) * 12f);
                tex.SetPixel(x, y, new Color(c.r, c.g, c.b, edge));
            }
        tex.Apply();
        return tex;
    }

    private static SceneObject UiPart(SceneObject parent, string name, Mesh mesh, Material mat, Vector3 localPos, int layer)
    {
        var o = new SceneObject(name, parent) { layer = layer };
        o.transform.localPosition = localPos;
        var r = o.AddComponent<MeshRenderer>();
        r.sharedMesh = mesh;
        r.sharedMaterial = mat;
        r.shadowCastingMode = ShadowCastingMode.Off;
        return o;
    }

    private static void BuildLights(AlleyLook alleyLook)
    {
        foreach (var l in alleyLook.lights)
            Light(new SceneObject(l.name), l.type, MathX.Euler(l.euler), l.position, l.color, l.intensity, l.range);
    }

    private static void Light(SceneObject o, LightType type, Quaternion rotation, Vector3 position, Color color, float intensity, float range)
    {
        o.transform.SetPositionAndRotation(position, rotation);
        var l = o.AddComponent<Light>();
        l.type = type;
        l.color = color;
        l.intensity = intensity;
        if (range > 0f) l.range = range;
    }

    /// <summary>A drawn part of an object, with no collider.</summary>
    public static SceneObject Visual(SceneObject parent, string name, Mesh mesh, Material mat, Vector3 localPos)
    {
        var o = new SceneObject(name, parent);
        o.transform.localPosition = localPos;
        var r = o.AddComponent<MeshRenderer>();
        r.sharedMesh = mesh;
        r.sharedMaterial = mat;
        return o;
    }
}
