/*
 * Assembles the pirate cave scene in code. Build sets the scene's fog and sky colours, hangs an
 * environment component on one root object, lets the shared alley builders add colliders, bumpers,
 * pin machine and pit back, and then calls one private method per themed group. Those methods
 * mostly follow one pattern: meshes merged with the mesh builder, drawn through
 * StandardAlleyBuilder.Part, with colliders on separate tagged objects. The animated props are
 * driven by clips that find their targets by object path, so an object's name and the path in its
 * clip have to change together. Sizes are worked out from LaneGeometry and WaterY, and scattered
 * pieces come from random generators with fixed seeds.
 */
using System.Numerics;
using static Tenpin.Engine.MeshBuilder;
using Tenpin.Audio;
using Tenpin.Props;

namespace Tenpin.Alleys;

/// <summary>
/// Builds the pirate cave: the lane is a wooden dock over dark blue-green water in a rocky cave lit by
/// flickering torches, with a ship's wreck, a treasure chest, two skeletons and a parrot that cheer a
/// strike and sulk at a miss. The dock's planks (on their own layer, just under the lane's surface) carry
/// the drawn ball, posts hold it up, sand and stones lie beside the pin deck, and the water's trigger
/// catches whatever falls off.
/// </summary>
public static class PirateCaveBuilder
{
    /// <summary>The water's surface, under the dock's planks.</summary>
    public const float WaterY = -0.35f;
    /// <summary>
    /// Names the object that groups the plank colliders; it carries no mesh, since the boards the
    /// player sees come from the lane material made in Look.
    /// </summary>
    public const string DOCK_PLANKS = "dock_planks";
    /// <summary>
    /// Torchlight colours both the lane lights in Look and the point lights of the wall torches;
    /// Water colours both the full water material and its low-end replacement, so a change here
    /// keeps each pair matched.
    /// </summary>
    public static readonly Color Torchlight = new(1f, 0.6f, 0.25f), Water = new(0.06f, 0.32f, 0.34f);

    /// <summary>
    /// Hands Build over as a delegate under the scene's name, so Build has to keep taking just a
    /// Scene.
    /// </summary>
    public static void Register(Runtime runtime) => runtime.Scenes.Register(Constants.PIRATE_SCENE_NAME, Build);

    /// <summary>
    /// Fixes the gloss at 0.25 and one brownish highlight colour, so the dock, torches, wreck and
    /// chest differ only in their base colour.
    /// </summary>
    private static Material Wood(string name, Color c) => LaneLooks.Plain(name, c, 0.25f, new Color(0.2f, 0.16f, 0.12f));

    /// <summary>
    /// Rock passes this to LaneLooks.Textured as a method, not as a finished texture, which leaves
    /// the call to that helper. The fixed seed of 21 keeps the pattern the same on each call.
    /// </summary>
    private static Texture2D RockTexture() => TextureFactory.Noise(128, 128, 5f, new Color(0.45f, 0.42f, 0.4f), new Color(0.85f, 0.8f, 0.72f), 4, 21, "Rock");

    /// <summary>
    /// The scale of 3 by 3 repeats the noise three times each way across a mesh's texture
    /// coordinates; the cave walls, seat rocks, stones and kickbacks share it and are told apart by
    /// tint.
    /// </summary>
    private static Material Rock(string name, Color c) => LaneLooks.Textured(name, c, RockTexture, new Vector2(3f, 3f), 0.1f);

    /// <summary>
    /// Collects the lane, gutter and capping materials and the lights into one AlleyLook, which
    /// Build stores on the environment component. Gutter channels are switched off because this
    /// lane is an open dock with water beside it.
    /// </summary>
    public static AlleyLook Look()
    {
        // White leaves the board texture's own colours unchanged. When nothing is drawn no texture
        // is made, so the colour falls back to a flat brown near that of the boards.
        var dock = new Material(Shader.Lit, "Dock") { color = LaneLooks.Draws ? Color.white : new Color(0.45f, 0.32f, 0.2f) };
        if (LaneLooks.Draws)
        {
            dock.mainTexture = TextureFactory.Boards(128, 1024, 9, new Color(0.5f, 0.36f, 0.22f), variation: 0.12f, grain: 0.1f, seed: 4, name: "Dock");
            dock.mainTextureScale = new Vector2(1f, 1f);
        }
        dock.SetFloat("_Shininess", 0.2f);
        dock.SetColor("_SpecColor", new Color(0.25f, 0.2f, 0.15f));
        var look = new AlleyLook { lane = dock, gutter = Wood("Dock Gutter", new Color(0.2f, 0.14f, 0.09f)), capping = Wood("Dock Edge", new Color(0.3f, 0.2f, 0.12f)), gutterChannels = false };
        // The key and fill lights have yaws of 15 and 200 degrees, 185 apart, so the cool fill
        // comes from nearly the opposite side at half the key's strength and tints what the warm
        // light leaves dark.
        look.lights.Add(new("Key Light", LightType.Directional, new Vector3(55f, 15f, 0f), Vector3.Zero, new Color(1f, 0.72f, 0.45f), 0.5f, 0f));
        look.lights.Add(new("Fill Light", LightType.Directional, new Vector3(25f, 200f, 0f), Vector3.Zero, new Color(0.3f, 0.6f, 0.7f), 0.25f, 0f));
        look.AddDeckAndLaneLights(new Color(1f, 0.8f, 0.55f), 1.5f, Torchlight, 0.55f);
        return look;
    }

    /// <summary>
    /// The root has to exist first because each builder hangs its objects under it, and the bumpers
    /// need the colliders returned by the step before them. The calls after the cave object is made
    /// are independent of one another, except that some positions are matched by hand, such as the
    /// parrot's to the wreck's mast.
    /// </summary>
    public static void Build(Scene scene)
    {
        var s = scene.settings;
        // Fog starts switched off, yet its colour and start distance are set here; the end
        // distances for the different views go to the environment component below.
        s.fog = false;
        s.fogColor = new Color(0.02f, 0.05f, 0.06f);
        s.fogStartDistance = 3f;
        s.ambientLight = new Color(0.22f, 0.2f, 0.2f);
        s.skyTop = new Color(0.02f, 0.02f, 0.02f);
        s.skyHorizon = new Color(0.04f, 0.05f, 0.05f);
        s.skyBottom = new Color(0.02f, 0.04f, 0.05f);

        float hw = LaneGeometry.LaneWidth * 0.5f, gw = LaneGeometry.GutterWidth, deck = LaneGeometry.DeckEnd;
        var root = new SceneObject("Environment");
        // The fields are filled inside the callback so that they are in place before the
        // component's Awake runs. Assigning them after a plain AddComponent would be too late for
        // anything Awake reads.
        root.AddComponentBeforeAwake<EnvironmentPirate>(a =>
        {
            a.skybox = new Cubemap(new Color(0.5f, 0.35f, 0.2f), new Color(0.1f, 0.1f, 0.1f), new Color(0.1f, 0.3f, 0.3f), "Cave");
            a.look = Look();
            // Uses the same colour as the full water but no texture, so the swap to it keeps the
            // overall tint.
            a.waterLowEnd = LaneLooks.Plain("Cave Water Low End", Water, 0.2f);
            a.fogEndDistanceDefault = 300f;
            a.fogEndDistanceGear = 20f;
            a.fogEndDistanceGearBalls = 9f;
            a.fogEndDistanceGearPins = 9f;
            a.fogEndDistanceGearAlleys = 15f;
            a.fogDistanceSpeed = 2.5f;
            a.environmentInfo = new EnvironmentInfo
            {
                cameraInfo = new EnvironmentCameraInfo { nearClippingPlane = 0.05f, farClippingPlane = 100f },
                hudUIColor = new Color(1f, 0.75f, 0.4f),
                gearShadowDistance = 20f,
                gameShadowDistance = 35f,
            };
        });

        // The returned colliders are passed straight on to the open bumpers, so this call must
        // stay ahead of the next one.
        var colliders = StandardAlleyBuilder.BuildColliders(root, Rock("Kickback Rock", new Color(0.35f, 0.3f, 0.26f)), hw, gw);
        LanePropsBuilder.BuildOpenBumpers(root, colliders, Wood("Bumper Log", new Color(0.45f, 0.3f, 0.16f)));
        // The initialiser replaces just the masking, housing and trim; the steel, chrome, paint
        // and other materials keep the defaults set by the Materials class. The returned
        // controller is not needed here, as it is already a component under the root.
        PinSetterMachineBuilder.Build(root, new PinSetterMachineBuilder.Materials
        {
            masking = LaneLooks.Textured("Cave Masking", new Color(0.3f, 0.2f, 0.12f), LaneLooks.MaskingTexture, Vector2.One, 0.2f),
            housing = Wood("Cave Housing", new Color(0.08f, 0.06f, 0.05f)),
            trim = LaneLooks.Plain("Brass", new Color(0.75f, 0.55f, 0.25f), 0.7f, new Color(0.9f, 0.8f, 0.5f)),
        });
        PitBackBuilder.Build(root, hw, gw, deck, Wood("Cave Cushion", new Color(0.12f, 0.09f, 0.07f)),
            LaneLooks.Textured("Old Sail", new Color(0.42f, 0.36f, 0.28f), LaneLooks.CurtainTexture, new Vector2(6f, 1f), 0.05f));

        // Groups what belongs to this theme alone under one child of the root, apart from the
        // shared lane parts built above.
        var cave = new SceneObject("Alley_Theme_Pirate_Cave", root);
        BuildWater(cave);
        BuildDock(cave, hw, deck);
        BuildRock(cave, deck);
        BuildShoreByThePit(cave, hw, deck);
        BuildTurnTorch(cave);
        BuildWallTorches(cave);
        BuildWreck(cave);
        BuildTreasure(cave);
        BuildSkeleton(cave, "theme_pirate_skeleton_captain", new Vector3(-2.1f, -0.05f, 12.5f), 200f, captain: true);
        BuildSkeleton(cave, "theme_pirate_skeleton_pirate", new Vector3(2.3f, -0.05f, 9.5f), 160f, captain: false);
        // The parrot is a child of the cave and not of the wreck, so its perch is a fixed point:
        // moving or tilting the wreck means working out this position again.
        BuildParrot(cave, new Vector3(3.05f, 2.15f, 14.2f));
    }

    // ---------------------------------------------------------------- water, dock, rock, shore

    /// <summary>The cave's water, scrolling slowly, with the trigger whose top is its surface.</summary>
    private static void BuildWater(SceneObject cave)
    {
        // The tint and highlight are set whether or not textures are drawn, so without the noise
        // the water is still a plain blue-green surface.
        var mat = new Material(Shader.Lit, "Cave Water") { color = Water };
        mat.SetFloat("_Shininess", 0.9f);
        mat.SetColor("_SpecColor", new Color(0.6f, 0.8f, 0.8f));
        if (LaneLooks.Draws)
        {
            mat.mainTexture = TextureFactory.Noise(128, 128, 6f, new Color(0.55f, 0.8f, 0.8f), new Color(1f, 1f, 1f), 3, 9, "Water");
            mat.mainTextureScale = new Vector2(8f, 14f);
        }
        // The plane is 18 wide and 34 long and centred at z 9, so it covers x from -9 to 9 and z
        // from -8 to 26. The trigger below repeats the 18 and 34 and has to follow any change of
        // size.
        var water = StandardAlleyBuilder.Behind(StandardAlleyBuilder.Part(cave, "theme_pirate_cave_water", Plane(18f, 34f, 4, 8), mat, new Vector3(0f, WaterY, 9f)));
        water.AddComponent<TextureScroll>().speedY = 0.015f;
        water.GetComponent<TextureScroll>()!.speedX = 0.006f;
        // The tag sits on this child and not on the drawn plane, so a check of what was touched
        // must look at the trigger's own object. Being a child, it follows the water if that
        // moves.
        var trigger = new SceneObject("water_trigger", water) { tag = Constants.WATER };
        var box = trigger.AddComponent<BoxCollider>();
        box.isTrigger = true;
        // With a height of 1.2 and a centre 0.6 down, the box's top is at local 0, which is the
        // surface at -0.35, and its bottom is at -1.55. Changing one of the two numbers alone
        // would part the trigger from the visible water.
        box.center = new Vector3(0f, -0.6f, 0f);
        box.size = new Vector3(18f, 1.2f, 34f);
    }

    /// <summary>
    /// The dock: planks across its width on their own layer, their tops a few millimetres under the lane's
    /// surface so the ball never touches them, posts along both edges down into the water, and beams.
    /// </summary>
    private static void BuildDock(SceneObject cave, float hw, float deck)
    {
        // One constant names both the layer and the tag of the planks, so both must be defined
        // under that name.
        int plankLayer = LayerMask.NameToLayer(Constants.DOCK_PLANK);
        var planks = new SceneObject(DOCK_PLANKS, cave);
        float approach = LaneGeometry.ApproachLength, z = -approach;
        const float plank = 0.3f;
        int i = 0;
        // Planks are laid from the back of the approach until one would start within 0.6 of the
        // head pin, so the last may reach up to 0.3 past that limit. The pin deck itself gets
        // none.
        while (z < LaneGeometry.HeadPinZ - 0.6f)
        {
            var p = new SceneObject("plank_" + i, planks) { tag = Constants.DOCK_PLANK, layer = plankLayer };
            // The sine gives each plank its own sag without a random generator, between 0.003 and
            // 0.009. Half the plank's thickness, 0.02, is then taken off the centre, so the top
            // lies exactly at minus the sag: plank 0 at -0.006 and plank 1 at about -0.0082.
            float sag = 0.003f + 0.006f * (0.5f + 0.5f * MathF.Sin(i * 2.3f));
            p.transform.position = new Vector3(0f, -sag - 0.02f, z + plank * 0.5f);
            // The box is 0.01 shorter than the 0.3 step, which leaves a narrow gap between
            // neighbouring planks.
            p.AddComponent<BoxCollider>().size = new Vector3(2f * hw, 0.04f, plank - 0.01f);
            z += plank;
            i++;
        }
        var wood = Wood("Dock Post", new Color(0.28f, 0.19f, 0.11f));
        var posts = new SceneObject("dock_supports", cave);
        // Posts are drawn as one merged mesh but collide as separate tagged objects, so each
        // position is written twice in the loop, once for the object and once for the mesh. The
        // two must stay equal or pins would bounce off empty space.
        var postLooks = new List<(Mesh, Matrix4x4)>();
        // A post is 1.3 tall and centred at -0.72, so it runs from -1.37 up to -0.07: through the
        // water surface at -0.35 and ending just under the planks.
        var post = Cylinder(0.07f, 1.3f, 10);
        var beam = Box(new Vector3(2f * hw + 0.3f, 0.08f, 0.12f));
        for (float pz = -approach + 0.3f; pz < deck; pz += 2.4f)
        {
            foreach (int side in new[] { -1, 1 })
            {
                var o = new SceneObject("dock_support", posts) { tag = Constants.DOCK_SUPPORT };
                o.transform.position = new Vector3(side * (hw + 0.1f), -0.72f, pz);
                var c = o.AddComponent<CapsuleCollider>();
                c.radius = 0.07f;
                c.height = 1.3f;
                postLooks.Add((post, Matrix4x4.CreateTranslation(side * (hw + 0.1f), -0.72f, pz)));
            }
            // The beam spans y from -0.2 to -0.12, so it crosses the upper part of both posts, and
            // its ends reach 0.05 beyond their centres. It has no collider.
            postLooks.Add((beam, Matrix4x4.CreateTranslation(0f, -0.16f, pz)));
        }
        StandardAlleyBuilder.Part(cave, "dock_support_GEO", Merge(postLooks, "Dock Supports"), wood, Vector3.Zero);
        // the dock's boards seen from the side, under the lane's own edge
        var sides = new List<(Mesh, Matrix4x4)>();
        // Each board runs from the lane's edge to 0.06 outside it. Its length of deck plus
        // approach, centred at half their difference, makes it reach from the back of the approach
        // to the end of the deck.
        foreach (int side in new[] { -1, 1 })
            sides.Add((Box(new Vector3(0.06f, 0.12f, deck + approach)), Matrix4x4.CreateTranslation(side * (hw + 0.03f), -0.07f, (deck - approach) * 0.5f)));
        StandardAlleyBuilder.Part(cave, "dock_edge_GEO", Merge(sides, "Dock Edges"), Wood("Dock Side", new Color(0.32f, 0.22f, 0.13f)), Vector3.Zero);
    }

    /// <summary>
    /// Rock walls and roof around the water: rough boulders merged into one mesh, darker away from the
    /// torches. Each stretch of wall (a side over a few metres, the back wall, a span of the roof) is a
    /// sub-mesh of its own, so a view leaves out the stretches it does not see; the lighting is chosen for
    /// the whole cave as before.
    /// </summary>
    private static void BuildRock(SceneObject cave, float deck)
    {
        // This list and the dictionary hold the same list objects: the dictionary finds a stretch
        // by key, while this one keeps the order in which they first appeared, which is the order
        // handed to the merge. Boulders added later through either are seen by both.
        var stretches = new List<IEnumerable<(Mesh, Matrix4x4)>>();
        var byKey = new Dictionary<(int part, int side, int span), List<(Mesh, Matrix4x4)>>();
        // Returns the list for a key, making and registering it on first use. Part 0 is a side
        // wall, 1 the back wall and 2 the roof; side is -1 or 1 for the walls and 0 otherwise.
        List<(Mesh, Matrix4x4)> Stretch(int part, int side, int span)
        {
            if (!byKey.TryGetValue((part, side, span), out var list))
            {
                byKey[(part, side, span)] = list = new List<(Mesh, Matrix4x4)>();
                stretches.Add(list);
            }
            return list;
        }
        var boulder = Sphere(1f, 12, 8);
        // The fixed seed gives the same cave on each build. The layout also depends on the order
        // of the draws, so adding, removing or moving one Range call shifts the boulders placed
        // after it.
        var rng = new Rng(7);
        int zi = 0;
        for (float z = -8f; z < deck + 4f; z += 1.6f, zi++)
            foreach (int side in new[] { -1, 1 })
            {
                // Drawn once per column, so the four boulders stacked in it share a base distance
                // between 5.9 and 7.3 from the middle.
                float x = side * (6.5f + rng.Range(-0.6f, 0.8f));
                // Gives heights of -0.6, 0.8, 2.2 and 3.6, the lowest starting under the water so
                // that no gap shows at its surface.
                for (float y = -0.6f; y < 4.2f; y += 1.4f)
                {
                    var scale = new Vector3(rng.Range(1.2f, 2f), rng.Range(0.9f, 1.5f), rng.Range(1f, 1.6f));
                    // The matrices apply from left to right: scale, turn, then move. The shift of
                    // 0.35 per unit of height leans the wall inward towards the roof; with a base
                    // of 6.5 the boulder at -0.6 sits 6.71 out and the one at 3.6 sits 5.24 out.
                    // Halving the column index puts two columns, 3.2 of length, into one stretch.
                    Stretch(0, side, zi / 2).Add((boulder, Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(MathX.Euler(rng.Range(0f, 40f), rng.Range(0f, 360f), 0f)) * Matrix4x4.CreateTranslation(x - side * y * 0.35f, y, z)));
                }
            }
        // the back wall behind the pit and the roof
        for (float x = -7f; x <= 7f; x += 1.7f)
        {
            // The key is the same for each x, so the whole back wall forms one stretch.
            Stretch(1, 0, 0).Add((boulder, Matrix4x4.CreateScale(new Vector3(1.8f, 2.4f, 1.4f)) * Matrix4x4.CreateTranslation(x, 1.2f, deck + 3.2f + rng.Range(-0.3f, 0.3f))));
            // Starts again at 0 for each x, so the roof rows at the same depth land in the same
            // stretch across the cave's width; two rows, 5 of depth, share one. This is why
            // stretches are looked up by key and not simply appended.
            int span = 0;
            for (float z = -6f; z < deck + 3f; z += 2.5f, span++)
                Stretch(2, 0, span / 2).Add((boulder, Matrix4x4.CreateScale(new Vector3(1.6f, 0.8f, 1.8f)) * Matrix4x4.CreateTranslation(x + rng.Range(-0.4f, 0.4f), 4.6f + rng.Range(-0.3f, 0.4f), z)));
        }
        // the boulders overlap deeply: what lies inside a neighbour is left out
        var rock = StandardAlleyBuilder.FarShade(MergeSolids(stretches, "Cave Rock"), 0.45f);
        // Lets the stretches be left out of a view one by one; without it the split into
        // sub-meshes would bring nothing. It is set on the mesh that FarShade returns, as that is
        // the one drawn.
        rock.submeshesCulledApart = true;
        StandardAlleyBuilder.Behind(StandardAlleyBuilder.Part(cave, "theme_pirate_cave_rock", rock, Rock("Cave Rock", new Color(0.36f, 0.3f, 0.26f)), Vector3.Zero));
    }

    /// <summary>Sand banks beside the pin deck and stones behind them, where flying pins land.</summary>
    private static void BuildShoreByThePit(SceneObject cave, float hw, float deck)
    {
        var sandMat = LaneLooks.Plain("Sand", new Color(0.82f, 0.7f, 0.48f), 0.05f);
        var stoneMat = Rock("Stone", new Color(0.45f, 0.42f, 0.4f));
        foreach (int side in new[] { -1, 1 })
        {
            string s = side < 0 ? "left" : "right";
            var sand = new SceneObject("sand_" + s, cave) { tag = Constants.SAND };
            var size = new Vector3(1.8f, 0.3f, 5f);
            // Adding half the width to 0.45 puts the bank's inner edge 0.45 from the lane whatever
            // its width. With a height of 0.3 centred at -0.4 its top is at -0.25, a tenth above
            // the water, and it runs from 4 before the deck's end to 1 past it.
            sand.transform.position = new Vector3(side * (hw + 0.45f + size.X * 0.5f), WaterY - 0.05f, deck - 1.5f);
            sand.AddComponent<BoxCollider>().size = size;
            // The scale goes on the drawn child alone, because scaling the parent would stretch
            // the box collider too. The unit sphere becomes a mound with half-sizes of 1.08, 0.28
            // and 2.75.
            StandardAlleyBuilder.Part(sand, "sand_GEO", Sphere(1f, 16, 8), sandMat, Vector3.Zero).transform.localScale = new Vector3(size.X * 0.6f, 0.28f, size.Z * 0.55f);
            var stone = new SceneObject("stone_" + s, cave) { tag = Constants.STONE };
            // The stone's box starts 0.8 past the deck's end while the sand reaches 1 past it, so
            // the two overlap by 0.2 and leave no open water between them.
            stone.transform.position = new Vector3(side * (hw + 1.6f), WaterY + 0.2f, deck + 1.4f);
            stone.AddComponent<BoxCollider>().size = new Vector3(1.4f, 0.8f, 1.2f);
            StandardAlleyBuilder.Part(stone, "stone_GEO", Sphere(0.75f, 10, 6), stoneMat, Vector3.Zero).transform.localScale = new Vector3(1f, 0.7f, 0.9f);
        }
    }

    // ---------------------------------------------------------------- torches

    /// <summary>A torch's flame: embers rising from a small cone, yellow to deep orange, additive.</summary>
    private static ParticleSystem Flame(SceneObject parent, string name, float size, bool playing)
    {
        // Shared by the wall torches and the turn torch, which differ in size and in whether they
        // start by themselves. The caller places the result afterwards through its local position.
        var o = new SceneObject(name, parent);
        var renderer = o.AddComponent<ParticleSystemRenderer>();
        renderer.maxParticleSize = 1f;
        renderer.blendMode = ParticleBlendMode.Additive;
        var ps = o.AddComponent<ParticleSystem>();
        ps.main.loop = true;
        ps.main.playOnAwake = playing;
        ps.main.duration = 1f;
        // At 28 embers a second, each living at most 0.6 seconds, no more than about 17 are alive
        // at once, so this cap is not reached. Raising the rate or the lifetime may need a higher
        // cap.
        ps.main.maxParticles = 24;
        ps.main.simulationSpace = ParticleSystemSimulationSpace.World;
        ps.main.startLifetime = new MinMaxCurve(0.35f, 0.6f);
        ps.main.startSpeed = new MinMaxCurve(0.3f, 0.6f);
        ps.main.startSize = new MinMaxCurve(size * 0.7f, size);
        ps.main.startColor = new MinMaxGradient(new Color(1f, 0.85f, 0.35f), new Color(1f, 0.45f, 0.1f));
        // Negative gravity makes the embers speed up as they rise, instead of falling back.
        ps.main.gravityModifier = -0.2f;
        ps.emission.rateOverTime = 28f;
        ps.shape.shapeType = ParticleSystemShapeType.Cone;
        ps.shape.angle = 12f;
        ps.shape.radius = size * 0.3f;
        // Turns the cone's axis from forward to straight up. It sets the world rotation, so the
        // flame points up whatever way its parent is turned when it is made.
        o.transform.rotation = MathX.Euler(-90f, 0f, 0f);
        var fade = new Gradient();
        // These colours multiply the start colour picked for each ember. The alpha has to end at
        // 0, or embers would vanish with a visible pop.
        fade.SetKeys(new[] { (0f, Color.white), (1f, new Color(1f, 0.3f, 0.1f)) }, new[] { (0f, 0.9f), (0.6f, 0.6f), (1f, 0f) });
        ps.colorOverLifetime.enabled = true;
        ps.colorOverLifetime.color = new MinMaxGradient(fade);
        ps.sizeOverLifetime.enabled = true;
        ps.sizeOverLifetime.size = new MinMaxCurve(1f, AnimationCurve.FromKeys(TangentMode.Linear, (0f, 1f), (1f, 0.3f)));
        // the renderer draws soft round sprites of its own
        return ps;
    }

    /// <summary>
    /// The origin is at the torch's head, with the shaft hanging from 0 down to -0.5. Flames can
    /// therefore sit just above the origin, and tilting the mesh swings the shaft while the head
    /// stays put.
    /// </summary>
    private static Mesh TorchMesh() => Merge(new[]
    {
        (Cylinder(0.025f, 0.5f, 8), Matrix4x4.CreateTranslation(0f, -0.25f, 0f)),
        (Cylinder(0.045f, 0.08f, 8), Matrix4x4.CreateTranslation(0f, 0f, 0f)),
    }, "Torch");

    /// <summary>
    /// The turn light: a torch over the masking unit whose flame and glow burn for the second and third
    /// ball, a dark torch head for the first.
    /// </summary>
    private static void BuildTurnTorch(SceneObject cave)
    {
        // Works out to a height of 2.3 and z 17.35, in front of the masking face; the shaft's foot
        // at 1.8 ends just above the masking unit's top at 1.75. Being derived, it follows the
        // machine if that is resized.
        var at = new Vector3(0f, PinSetterMachineBuilder.HousingTopY + 0.3f, PinSetterMachineBuilder.MaskingFrontZ - 0.1f);
        var torch = new SceneObject("theme_pirate_turn_02_light", cave);
        torch.transform.position = at;
        StandardAlleyBuilder.Part(torch, "torch_GEO", TorchMesh(), Wood("Torch", new Color(0.25f, 0.16f, 0.08f)), Vector3.Zero);
        var flame = Flame(torch, "torch_flame", 0.16f, playing: false);
        flame.transform.localPosition = new Vector3(0f, 0.05f, 0f);
        var glow = new SceneObject("torch_ON_glow_GEO", torch);
        var glowMat = new Material(Shader.Additive, "Torch Glow") { color = new Color(1f, 0.55f, 0.15f, 0.8f) };
        if (LaneLooks.Draws) glowMat.mainTexture = TextureFactory.SoftDisc(64, 0.15f, "Torch Glow");
        // The plane lies flat, facing up; a quarter turn back about x makes it face down the lane
        // towards the bowler.
        var halo = StandardAlleyBuilder.Part(glow, "glow", Merge(new[] { (Plane(0.9f, 0.9f), Matrix4x4.CreateRotationX(-MathF.PI / 2f)) }, "Torch Glow"), glowMat, new Vector3(0f, 0.12f, -0.05f));
        halo.GetComponent<MeshRenderer>()!.shadowCastingMode = ShadowCastingMode.Off;
        var core = StandardAlleyBuilder.Part(glow, "flame_core", Sphere(0.05f, 10, 6), LaneLooks.Glow("Flame Core", new Color(1f, 0.8f, 0.4f)), new Vector3(0f, 0.07f, 0f));
        core.transform.localScale = new Vector3(1f, 1.6f, 1f);
        // Must come after the halo and core are added, or they would show from the start. Only the
        // renderers are turned off and the objects stay active, so lighting the torch means
        // enabling these renderers and starting the flame.
        foreach (var r in glow.GetComponentsInChildren<MeshRenderer>(true)) r.enabled = false;
    }

    /// <summary>Torches on the cave walls, each with a point light that flickers on a looping clip.</summary>
    private static void BuildWallTorches(SceneObject cave)
    {
        var torches = new SceneObject("theme_pirate_torches", cave);
        var wood = Wood("Torch", new Color(0.25f, 0.16f, 0.08f));
        int n = 0;
        foreach (var at in new[] { new Vector3(-4.6f, 1.6f, 3f), new Vector3(4.6f, 1.6f, 6f), new Vector3(-4.4f, 1.7f, 12f), new Vector3(3.2f, 1.9f, 18.5f) })
        {
            var t = new SceneObject("torch_" + n, torches);
            t.transform.position = at;
            // The sign follows the side of the cave, so the shaft's foot leans out towards the
            // wall by about 0.17 while the head stays at the torch's position, where the flame is.
            StandardAlleyBuilder.Part(t, "torch_GEO", TorchMesh(), wood, Vector3.Zero).transform.localRotation = MathX.Euler(0f, 0f, at.X < 0f ? -20f : 20f);
            Flame(t, "flame", 0.2f, playing: true).transform.localPosition = new Vector3(at.X < 0f ? 0.02f : -0.02f, 0.06f, 0f);
            var lightObj = new SceneObject("torch_light", t);
            // Moves the light 0.4 towards the middle of the cave, for example from x -4.6 to -4.2,
            // so that it stands clear of the wall it lights.
            lightObj.transform.localPosition = new Vector3(at.X < 0f ? 0.4f : -0.4f, 0.2f, 0f);
            var light = lightObj.AddComponent<Light>();
            light.type = LightType.Point;
            light.color = Torchlight;
            light.intensity = 1.2f;
            light.range = 6.5f;
            var clip = new AnimationClip("flicker") { wrapMode = WrapMode.Loop };
            // Shifts two of the keys a little per torch so that they do not flicker in step. The
            // keys must stay in time order: torch 3 has its second key at 0.188, before the next
            // at 0.23, but an index of 5 would put it at 0.24, past its neighbour.
            float phase = n * 0.13f;
            // The empty path means the animator's own object, so the animator has to sit on the
            // light's object. The first and last values are both 1.2, which makes the loop
            // seamless.
            clip.SetFloat("", typeof(Light), "intensity", TangentMode.Smooth,
                (0f, 1.2f), (0.11f + phase * 0.2f, 0.9f), (0.23f, 1.35f), (0.37f, 1f), (0.5f + phase * 0.1f, 1.25f), (0.64f, 0.85f), (0.8f, 1.3f), (1f, 1.2f));
            clip.length = 1f;
            var controller = new AnimatorController("torch_flicker");
            controller.AddState("flicker", clip);
            lightObj.AddComponent<Animator>().runtimeAnimatorController = controller;
            n++;
        }
    }

    // ---------------------------------------------------------------- wreck, treasure, characters

    private static void BuildWreck(SceneObject cave)
    {
        var wreck = new SceneObject("theme_pirate_wreck", cave);
        wreck.transform.position = new Vector3(3.6f, WaterY - 0.2f, 14f);
        wreck.transform.rotation = MathX.Euler(8f, -25f, 14f);
        var hull = new List<(Mesh, Matrix4x4)>();
        for (int k = 0; k < 7; k++)
        {
            // Rows rise by 0.22 with planks 0.2 high, leaving thin gaps. From bottom to top the
            // hull widens from 1.1 to 1.7 and lengthens from 2.7 to 3.6, which gives the flared
            // shape of a ship's side.
            float y = k * 0.22f;
            float w = 1.1f + 0.1f * k;
            foreach (int side in new[] { -1, 1 })
                hull.Add((Box(new Vector3(0.08f, 0.2f, 3.6f - 0.15f * (6 - k))), Matrix4x4.CreateTranslation(side * w * 0.5f, y, 0f)));
        }
        hull.Add((Box(new Vector3(1.2f, 0.08f, 3f)), Matrix4x4.CreateTranslation(0f, 1.35f, 0.1f)));
        StandardAlleyBuilder.Part(wreck, "wreck_hull", Merge(hull, "Wreck Hull"), Wood("Wreck", new Color(0.3f, 0.21f, 0.13f)), Vector3.Zero);
        // The mast is 3.2 long and tilts about its middle at 2.8, so its foot ends near 1.24, just
        // below the deck at 1.35, and no gap shows. A steeper tilt or shorter mast could lift it
        // clear.
        var mast = StandardAlleyBuilder.Part(wreck, "wreck_mast", Cylinder(0.08f, 3.2f, 10), Wood("Mast", new Color(0.34f, 0.24f, 0.14f)), new Vector3(0f, 2.8f, 0.2f));
        mast.transform.localRotation = MathX.Euler(0f, 0f, -12f);
        var sail = LaneLooks.Textured("Torn Sail", new Color(0.55f, 0.48f, 0.38f), LaneLooks.CurtainTexture, new Vector2(3f, 1f), 0.05f);
        StandardAlleyBuilder.Part(wreck, "wreck_sail", Box(new Vector3(1.4f, 1.1f, 0.02f)), sail, new Vector3(-0.2f, 3f, 0.3f)).transform.localRotation = MathX.Euler(0f, 70f, -10f);
    }

    private static void BuildTreasure(SceneObject cave)
    {
        var treasure = new SceneObject("theme_pirate_treasure", cave);
        treasure.transform.position = new Vector3(-2.6f, WaterY + 0.15f, 16.5f);
        treasure.transform.rotation = MathX.Euler(0f, 30f, 0f);
        // The flattened sphere's top is at local height 0.2, which world-side is about 0; the
        // chest's bottom at 0.175 sinks slightly into it, and the loose coins start from the same
        // 0.2.
        StandardAlleyBuilder.Part(treasure, "island", Sphere(1f, 16, 8), LaneLooks.Plain("Sand", new Color(0.82f, 0.7f, 0.48f), 0.05f), new Vector3(0f, -0.1f, 0f)).transform.localScale = new Vector3(1.3f, 0.3f, 1f);
        StandardAlleyBuilder.Part(treasure, "chest", Box(new Vector3(0.6f, 0.35f, 0.4f)), Wood("Chest", new Color(0.4f, 0.22f, 0.1f)), new Vector3(0f, 0.35f, 0f));
        var lid = StandardAlleyBuilder.Part(treasure, "chest_lid", Box(new Vector3(0.6f, 0.06f, 0.42f)), Wood("Chest Lid", new Color(0.45f, 0.25f, 0.12f)), new Vector3(0f, 0.62f, -0.2f));
        lid.transform.localRotation = MathX.Euler(-55f, 0f, 0f);
        var gold = ChampionsAlleyBuilder.GoldMaterial("Treasure Gold");
        gold.SetColor(Shader.EmissionColorId, new Color(0.35f, 0.25f, 0.05f));
        var coins = new List<(Mesh, Matrix4x4)>();
        var coin = Cylinder(0.04f, 0.008f, 10);
        var rng = new Rng(3);
        for (int i = 0; i < 60; i++)
        {
            // Scatters a coin over the sand. These three draws are made even for the coins that
            // the next line moves, so dropping them for those would change the whole pile.
            var p = new Vector3(rng.Range(-0.5f, 0.5f), 0.2f + rng.Range(0f, 0.12f), rng.Range(-0.4f, 0.45f));
            // The first 22 coins go on the chest instead. The chest is a solid box with its top at
            // 0.525, so heights from 0.53 lay them on its top under the raised lid; the other 38
            // stay on the sand.
            if (i < 22) p = new Vector3(rng.Range(-0.25f, 0.25f), 0.53f + rng.Range(0f, 0.06f), rng.Range(-0.15f, 0.15f));
            coins.Add((coin, Matrix4x4.CreateFromQuaternion(MathX.Euler(rng.Range(-30f, 30f), 0f, rng.Range(-30f, 30f))) * Matrix4x4.CreateTranslation(p)));
        }
        StandardAlleyBuilder.Part(treasure, "coins", Merge(coins, "Coins"), gold, Vector3.Zero);
    }

    /// <summary>
    /// A character's animator: a looping idle, and an "Excited" and a "Disappointed" clip taken from any
    /// state on their triggers, each going back to the idle when done.
    /// </summary>
    private static AnimatorController Reactions(string name, AnimationClip idle, AnimationClip excited, AnimationClip disappointed)
    {
        var c = new AnimatorController(name);
        c.AddTrigger(Constants.EXCITED);
        c.AddTrigger(Constants.DISAPPOINTED);
        var rest = c.AddState("idle", idle);
        // One constant names the trigger, the state and the clip of a reaction, so code that fires
        // the trigger needs nothing else.
        var cheer = c.AddState(Constants.EXCITED, excited);
        var sulk = c.AddState(Constants.DISAPPOINTED, disappointed);
        c.defaultState = rest;
        c.AddAnyStateTransition(cheer).WhenTrigger(Constants.EXCITED).WithDuration(0.15f);
        c.AddAnyStateTransition(sulk).WhenTrigger(Constants.DISAPPOINTED).WithDuration(0.15f);
        cheer.AddExitTransition(rest).WithDuration(0.3f);
        sulk.AddExitTransition(rest).WithDuration(0.3f);
        return c;
    }

    private static AnimationClip Clip(string name, float length, bool loop, Action<AnimationClip> curves)
    {
        var clip = new AnimationClip(name) { wrapMode = loop ? WrapMode.Loop : WrapMode.Once };
        // The curves are added before the length is set, so the given length stands even when a
        // curve ends sooner: the skeleton's hop stops at 1.1 in a clip of 1.6.
        curves(clip);
        clip.length = length;
        return clip;
    }

    /// <summary>
    /// A skeleton sitting on a rock by the dock: skull, ribs, arms and legs of bone, the captain in a hat with a
    /// fistful of gold, the other with a pewter tankard. Its teeth chatter, its tankard clanks and its coins chink
    /// as it cheers and sulks, from its skull (the clips' events call its sounds).
    /// </summary>
    private static void BuildSkeleton(SceneObject cave, string name, Vector3 at, float facing, bool captain)
    {
        var bone = LaneLooks.Plain("Bone", new Color(0.86f, 0.82f, 0.7f), 0.3f);
        var dark = LaneLooks.Plain("Eye Socket", new Color(0.05f, 0.04f, 0.03f));
        // For a height of -0.05 the rock's centre is at -0.05 and its top, 0.45 times 0.9 higher,
        // at about 0.355. The skeleton's root below lands at 0.35, so it sits on the top; the two
        // offsets from WaterY must change together.
        StandardAlleyBuilder.Part(cave, name + "_rock", Sphere(0.45f, 10, 6), Rock("Seat Rock", new Color(0.4f, 0.35f, 0.3f)), at + new Vector3(0f, WaterY + 0.35f, 0f)).transform.localScale = new Vector3(1.2f, 0.9f, 1f);
        var o = new SceneObject(name, cave);
        o.transform.position = at + new Vector3(0f, WaterY + 0.75f, 0f);
        o.transform.rotation = MathX.Euler(0f, facing, 0f);
        // The names body, head, arm_l and arm_r form the paths used by the clips further down.
        // Renaming or moving one of these objects leaves its curve without a target.
        var body = new SceneObject("body", o);
        var ribs = new List<(Mesh, Matrix4x4)> { (Cylinder(0.025f, 0.5f, 6), Matrix4x4.CreateTranslation(0f, 0.25f, -0.02f)) };
        for (int i = 0; i < 4; i++) ribs.Add((Torus(0.11f - 0.01f * i, 0.012f, 12, 4), Matrix4x4.CreateTranslation(0f, 0.2f + i * 0.07f, 0f)));
        ribs.Add((Torus(0.12f, 0.02f, 12, 4), Matrix4x4.CreateTranslation(0f, 0.05f, 0f)));
        StandardAlleyBuilder.Part(body, "ribs", Merge(ribs, "Ribs"), bone, Vector3.Zero);
        var head = new SceneObject("head", body);
        head.transform.localPosition = new Vector3(0f, 0.62f, 0f);
        StandardAlleyBuilder.Part(head, "skull", Sphere(0.12f, 14, 8), bone, Vector3.Zero).transform.localScale = new Vector3(1f, 1.1f, 1f);
        foreach (int s in new[] { -1, 1 }) StandardAlleyBuilder.Part(head, "eye", Sphere(0.03f, 8, 4), dark, new Vector3(s * 0.045f, 0.01f, 0.1f));
        StandardAlleyBuilder.Part(head, "jaw", Box(new Vector3(0.12f, 0.04f, 0.08f)), bone, new Vector3(0f, -0.1f, 0.05f));
        if (captain)
        {
            var hat = LaneLooks.Plain("Captain Hat", new Color(0.08f, 0.07f, 0.08f), 0.2f);
            StandardAlleyBuilder.Part(head, "hat", Cylinder(0.2f, 0.03f, 16), hat, new Vector3(0f, 0.12f, 0f));
            StandardAlleyBuilder.Part(head, "hat_top", Cylinder(0.11f, 0.12f, 12), hat, new Vector3(0f, 0.18f, 0f));
        }
        // The arm hangs from its origin at the shoulder down to a hand at -0.45, so turning the
        // shoulder object swings the whole arm and whatever the hand holds.
        var arm = Merge(new[] { (Cylinder(0.02f, 0.45f, 6), Matrix4x4.CreateTranslation(0f, -0.22f, 0f)), (Sphere(0.035f, 6, 4), Matrix4x4.CreateTranslation(0f, -0.45f, 0f)) }, "Arm");
        foreach (int s in new[] { -1, 1 })
        {
            var shoulder = new SceneObject(s < 0 ? "arm_l" : "arm_r", body);
            shoulder.transform.localPosition = new Vector3(s * 0.15f, 0.45f, 0f);
            // The cheer clip starts and ends its arm curves on this same rotation, and the other
            // two clips leave the arms alone. A change here has to be repeated there, or the arms
            // jump.
            shoulder.transform.localRotation = MathX.Euler(-30f, 0f, s * 15f);
            StandardAlleyBuilder.Part(shoulder, "bone", arm, bone, Vector3.Zero);
            // Legs hang from the root and not from the body, so they stay on the rock while the
            // body leans and hops.
            var leg = StandardAlleyBuilder.Part(o, "leg", Cylinder(0.025f, 0.5f, 6), bone, new Vector3(s * 0.08f, -0.05f, 0.2f));
            leg.transform.localRotation = MathX.Euler(80f, 0f, 0f);
            // what the hand holds: the captain's coins in his left, the other's tankard in his right
            if (captain && s < 0)
            {
                var gold = ChampionsAlleyBuilder.GoldMaterial("Skeleton Gold");
                gold.SetColor(Shader.EmissionColorId, new Color(0.3f, 0.22f, 0.04f));
                var coin = Cylinder(0.035f, 0.008f, 10);
                var fist = new List<(Mesh, Matrix4x4)>();
                // Fans out four coins just under the hand, tilted by -18, -6, 6 and 18 degrees,
                // each a little lower and further aside than the last.
                for (int k = 0; k < 4; k++)
                    fist.Add((coin, Matrix4x4.CreateFromQuaternion(MathX.Euler(12f * k - 18f, 0f, 9f * k)) * Matrix4x4.CreateTranslation(0.01f * k, -0.49f - 0.009f * k, 0.02f)));
                StandardAlleyBuilder.Part(shoulder, "coins", Merge(fist, "Skeleton Coins"), gold, Vector3.Zero);
            }
            else if (!captain && s > 0)
            {
                var pewter = LaneLooks.Plain("Pewter", new Color(0.55f, 0.56f, 0.58f), 0.8f, new Color(0.7f, 0.7f, 0.72f));
                var tankard = Merge(new[]
                {
                    (Cylinder(0.045f, 0.11f, 12), Matrix4x4.CreateTranslation(0f, 0f, 0f)),
                    (Torus(0.03f, 0.008f, 10, 4), Matrix4x4.CreateFromQuaternion(MathX.Euler(0f, 0f, 90f)) * Matrix4x4.CreateTranslation(0.055f, 0f, 0f)),
                }, "Tankard");
                StandardAlleyBuilder.Part(shoulder, "tankard", tankard, pewter, new Vector3(0f, -0.5f, 0.03f));
            }
        }
        var idle = Clip("idle", 2.4f, true, c =>
        {
            c.SetLocalEulerAngles("body", TangentMode.Smooth, (0f, Vector3.Zero), (1.2f, new Vector3(3f, 0f, 2f)), (2.4f, Vector3.Zero));
            c.SetLocalEulerAngles("body/head", TangentMode.Smooth, (0f, Vector3.Zero), (1.2f, new Vector3(0f, 12f, 0f)), (2.4f, Vector3.Zero));
        });
        // Both arms peak at 0.3 and 0.8, and the body's hops peak at the same times; s mirrors the
        // sideways spread for the left and right arm.
        var excited = Clip(Constants.EXCITED, 1.6f, false, c =>
        {
            foreach (var (arm, s) in new[] { ("body/arm_l", -1), ("body/arm_r", 1) })
                c.SetLocalEulerAngles(arm, TangentMode.Smooth, (0f, new Vector3(-30f, 0f, s * 15f)), (0.3f, new Vector3(-160f, 0f, s * 25f)), (0.55f, new Vector3(-130f, 0f, s * 10f)),
                    (0.8f, new Vector3(-165f, 0f, s * 30f)), (1.05f, new Vector3(-130f, 0f, s * 10f)), (1.6f, new Vector3(-30f, 0f, s * 15f)));
            c.SetLocalPosition("body", TangentMode.Smooth, (0f, Vector3.Zero), (0.3f, new Vector3(0f, 0.12f, 0f)), (0.55f, Vector3.Zero), (0.8f, new Vector3(0f, 0.12f, 0f)), (1.1f, Vector3.Zero));
            c.SetLocalEulerAngles("body/head", TangentMode.Smooth, (0f, Vector3.Zero), (0.3f, new Vector3(-20f, 0f, 0f)), (1.1f, new Vector3(-20f, 0f, 0f)), (1.6f, Vector3.Zero));
        });
        var disappointed = Clip(Constants.DISAPPOINTED, 2.2f, false, c =>
        {
            // The head is a child of the body, so the leans add up: 22 and 25 degrees bow the
            // skull by 47. Its x stays at 25 while y swings from side to side, which reads as a
            // shaken, hanging head.
            c.SetLocalEulerAngles("body", TangentMode.Smooth, (0f, Vector3.Zero), (0.5f, new Vector3(22f, 0f, 0f)), (1.7f, new Vector3(22f, 0f, 0f)), (2.2f, Vector3.Zero));
            c.SetLocalEulerAngles("body/head", TangentMode.Smooth, (0f, Vector3.Zero), (0.4f, new Vector3(25f, 0f, 0f)), (0.8f, new Vector3(25f, -25f, 0f)), (1.2f, new Vector3(25f, 25f, 0f)), (1.6f, new Vector3(25f, -20f, 0f)), (2.2f, Vector3.Zero));
        });
        // its sounds: teeth as it cheers and as it sulks, the tankard raised and put down, the coins shaken
        if (captain)
        {
            // Event times repeat key times of the clips, such as 0.3 and 0.8 for the raised arms
            // and 0.55 for the dip between, so retiming a curve means retiming its sound. The
            // events call methods by name on the component that sits on the animator's object.
            excited.AddEvent(0.3f, nameof(SkeletonPirateSFXManager.CoinShuffle));
            excited.AddEvent(0.55f, nameof(SkeletonPirateSFXManager.SkeletonTeethKnock));
            excited.AddEvent(0.8f, nameof(SkeletonPirateSFXManager.SkeletonTeethTap));
            disappointed.AddEvent(0.4f, nameof(SkeletonPirateSFXManager.SkeletonTeethTap));
            disappointed.AddEvent(1.2f, nameof(SkeletonPirateSFXManager.CoinShuffle));
        }
        else
        {
            excited.AddEvent(0.3f, nameof(SkeletonPirateSFXManager.MetalCupHit));
            excited.AddEvent(0.55f, nameof(SkeletonPirateSFXManager.SkeletonTeethKnock));
            excited.AddEvent(0.8f, nameof(SkeletonPirateSFXManager.MetalCupTap));
            disappointed.AddEvent(0.5f, nameof(SkeletonPirateSFXManager.MetalCupTap));
            disappointed.AddEvent(1.2f, nameof(SkeletonPirateSFXManager.SkeletonTeethTap));
        }
        // from its skull, heard across the cave from the lane: it fades only past a few metres
        o.AddComponentBeforeAwake<SkeletonPirateSFXManager>(sfx =>
        {
            sfx.audioSourceObject = head;
            sfx.voiceMinDistance = 6f;
        });
        o.AddComponent<Animator>().runtimeAnimatorController = Reactions(name, idle, excited, disappointed);
    }

    /// <summary>A parrot perched on the wreck's mast: green body, red head, yellow beak, wings that flap when it cheers.</summary>
    private static void BuildParrot(SceneObject cave, Vector3 at)
    {
        var o = new SceneObject("theme_pirate_parrot", cave);
        o.transform.position = at;
        o.transform.rotation = MathX.Euler(0f, 200f, 0f);
        // As with the skeletons, body, head, wing_l and wing_r are the names the clips look up.
        var body = new SceneObject("body", o);
        var green = LaneLooks.Plain("Parrot Green", new Color(0.1f, 0.65f, 0.2f), 0.4f);
        var red = LaneLooks.Plain("Parrot Red", new Color(0.85f, 0.1f, 0.08f), 0.4f);
        StandardAlleyBuilder.Part(body, "torso", Sphere(0.12f, 14, 8), green, new Vector3(0f, 0.12f, 0f)).transform.localScale = new Vector3(0.8f, 1.3f, 0.9f);
        StandardAlleyBuilder.Part(body, "tail", Box(new Vector3(0.07f, 0.25f, 0.02f)), red, new Vector3(0f, -0.05f, -0.08f)).transform.localRotation = MathX.Euler(-25f, 0f, 0f);
        var head = new SceneObject("head", body);
        head.transform.localPosition = new Vector3(0f, 0.3f, 0.02f);
        StandardAlleyBuilder.Part(head, "head_GEO", Sphere(0.08f, 12, 8), red, Vector3.Zero);
        StandardAlleyBuilder.Part(head, "beak", Sphere(0.035f, 8, 4), LaneLooks.Plain("Beak", new Color(0.95f, 0.8f, 0.2f), 0.5f), new Vector3(0f, -0.015f, 0.08f)).transform.localScale = new Vector3(0.8f, 1f, 1.3f);
        foreach (int s in new[] { -1, 1 })
        {
            var wing = new SceneObject(s < 0 ? "wing_l" : "wing_r", body);
            wing.transform.localPosition = new Vector3(s * 0.09f, 0.2f, 0f);
            // The box hangs 0.1 below the wing object, so the wing turns about its upper edge at
            // the shoulder and not about its middle.
            StandardAlleyBuilder.Part(wing, "feathers", Box(new Vector3(0.03f, 0.22f, 0.14f)), green, new Vector3(s * 0.01f, -0.1f, 0f));
        }
        var idle = Clip("idle", 1.8f, true, c =>
            c.SetLocalEulerAngles("body/head", TangentMode.Smooth, (0f, Vector3.Zero), (0.5f, new Vector3(0f, 30f, 10f)), (1.1f, new Vector3(0f, -25f, 0f)), (1.8f, Vector3.Zero)));
        var excited = Clip(Constants.EXCITED, 1.4f, false, c =>
        {
            var keysL = new List<(float, Vector3)>();
            var keysR = new List<(float, Vector3)>();
            // Nine keys alternate between folded and spread by 70 degrees, making four flaps. The
            // last, at 8 times 0.175, falls on the clip's length of 1.4 with an even index, so the
            // wings end folded.
            for (int k = 0; k <= 8; k++)
            {
                float a = k % 2 == 0 ? 0f : 70f;
                // The left wing turns by the negative angle and the right by the positive one, so
                // that both open outward.
                keysL.Add((k * 0.175f, new Vector3(0f, 0f, -a)));
                keysR.Add((k * 0.175f, new Vector3(0f, 0f, a)));
            }
            c.SetLocalEulerAngles("body/wing_l", TangentMode.Smooth, keysL.ToArray());
            c.SetLocalEulerAngles("body/wing_r", TangentMode.Smooth, keysR.ToArray());
            c.SetLocalPosition("body", TangentMode.Smooth, (0f, Vector3.Zero), (0.35f, new Vector3(0f, 0.15f, 0f)), (1f, new Vector3(0f, 0.15f, 0f)), (1.4f, Vector3.Zero));
        });
        var disappointed = Clip(Constants.DISAPPOINTED, 1.8f, false, c =>
        {
            c.SetLocalEulerAngles("body", TangentMode.Smooth, (0f, Vector3.Zero), (0.4f, new Vector3(15f, 0f, 0f)), (1.4f, new Vector3(15f, 0f, 0f)), (1.8f, Vector3.Zero));
            // Added to the body's 15 degrees this bows the head by 50, and both curves share their
            // key times so that they droop and recover together.
            c.SetLocalEulerAngles("body/head", TangentMode.Smooth, (0f, Vector3.Zero), (0.4f, new Vector3(35f, 0f, 0f)), (1.4f, new Vector3(35f, 0f, 0f)), (1.8f, Vector3.Zero));
        });
        o.AddComponent<Animator>().runtimeAnimatorController = Reactions("parrot", idle, excited, disappointed);
    }
}
