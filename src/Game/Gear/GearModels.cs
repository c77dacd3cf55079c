using System.Numerics;

namespace Tenpin.Gear;

/// <summary>
/// The gear's models as the asset registry holds them, made by code: for every ball look a game model
/// (body, collider, cover), a display model for the carousel and a physics material; for every pin
/// design a visible model (with the carousel's outline shell) and the two pin bodies, standard and tall;
/// and the light placeholders the carousels show while the real models load. Each is registered by
/// resource path and in its bundle, so both loading modes find the same things under the names the
/// catalogues give.
/// </summary>
public static class GearModels
{
    public const string BALLS_PINS_BUNDLE = "bowling_balls_pins";
    public const string BALLS_BUNDLE = "bowling_balls";
    public const string PINS_BUNDLE = "bowling_pins";

    public const string BALLS_FE_PATH = "Balls/FE/";
    public const string BALLS_GAME_PATH = "Balls/Game/";
    public const string BALL_PHYSIC_MATERIALS_PATH = "Balls/PhysicMaterials/";
    public const string PINS_FE_PATH = "Pins/FE/";
    public const string PINS_GAME_PATH = "Pins/Game/";

    /// <summary>The carousel's ball before its own model loads: an undrilled ball with a body.</summary>
    public const string BALL_PLACEHOLDER = "bowling_ball_noholes";
    /// <summary>The undrilled ball model a carousel ball goes back to when the full models are dropped.</summary>
    public const string BALL_DROPPED = Ball.LOADING_OBJECT;
    /// <summary>The carousel's pin before its own model loads: a plain pin with a body.</summary>
    public const string PIN_PLACEHOLDER = "bowling_pin_loading";
    /// <summary>The plain pin model a carousel pin goes back to when the full models are dropped.</summary>
    public const string PIN_DROPPED = "pin_standard_10p_GEO";

    public const string STANDARD_BALL = "ball_classic_blue";
    public const string STANDARD_PIN = "pin_standard";
    public const string PIN_BODY = "bowling_pin_body";
    public const string TALL_PIN_BODY = "bowling_pin_tall_body";
    /// <summary>A ball's physics material is named after its game model with this ending.</summary>
    public const string PHYSIC_MATERIAL_SUFFIX = "_PM";

    /// <summary>Largest angular speed of a pin: a knocked pin tumbles at 20 to 40 rad/s.</summary>
    public const float PIN_MAX_ANGULAR_VELOCITY = 50f;
    public const float PIN_MAX_VELOCITY = 15f;
    // the pin's core: 2.3 to 7.1 in up the pin, a little narrower than the hull there
    private const float PIN_CORE_RADIUS = 0.046f, PIN_CORE_HEIGHT = 0.122f, PIN_CORE_CENTRE = 0.12f;
    // how far the pin's base reaches under its origin (m)
    private const float PIN_SET_DEPTH = 0.0005f;
    // the pin's balance point over its base (m) and its inertia (kg m²) across and along its axis: a real pin's,
    // whose belly is heavier than its neck, so it sits lower and turns harder than a solid pin of its shape
    private const float PIN_CENTRE_OF_MASS = 0.145f, PIN_INERTIA_ACROSS = 0.0165f, PIN_INERTIA_ALONG = 0.00192f;
    // how much of a ball's hit on a pin comes back, and how a pin's lacquer grips what it slides on
    private const float BALL_PIN_BOUNCE = 0.9f, PIN_FRICTION = 0.3f;

    /// <summary>The standard ball, for a catalogue that is missing or has no item: the shipped catalogue's first row.</summary>
    public static BallXMLData StandardBallRow() => new()
    {
        id = "1", collection = "Classic", name = "Blue Marble", level = "Beginner", weight = 6.8f,
        lbs = GearCatalogue.BallPounds(6.8f), hookValue = 1f, coverstock = "Polyester",
        physicMaterial = STANDARD_BALL + PHYSIC_MATERIAL_SUFFIX, gamePrefabPath = BALLS_GAME_PATH + STANDARD_BALL,
        fePrefabPath = BALLS_FE_PATH + STANDARD_BALL + "_FE", asset = STANDARD_BALL, assetFE = STANDARD_BALL + "_FE",
        isDefault = true, approvedTKQA = true,
    };

    /// <summary>The standard pin, for a catalogue that is missing or has no item: the shipped catalogue's first row.</summary>
    public static PinXMLData StandardPinRow()
    {
        var (lbs, oz) = GearCatalogue.PinPoundsOunces(1.55f);
        return new PinXMLData
        {
            id = "1", collection = "Classic", name = "Standard", size = "15 in", weight = 1.55f, lbs = lbs, oz = oz,
            material = "Hard Rock Maple", coating = "Surlyn", gamePrefabPath = PINS_GAME_PATH + PIN_BODY,
            assetPath = PINS_FE_PATH + STANDARD_PIN, asset = STANDARD_PIN, gameAsset = PIN_BODY,
            isDefault = true, approvedTKQA = true,
        };
    }

    /// <summary>Registers every gear model by resource path and fills the three gear bundles.</summary>
    public static void Register(AssetRegistry registry)
    {
        var shared = registry.DefineBundle(BALLS_PINS_BUNDLE);
        var balls = registry.DefineBundle(BALLS_BUNDLE);
        var pins = registry.DefineBundle(PINS_BUNDLE);

        void Prefab(BundleContents bundle, string path, string name, Func<SceneObject> build)
        {
            registry.AddResource(path + name, build);
            bundle.AddPrefab(name, build);
        }

        Prefab(shared, BALLS_FE_PATH, BALL_PLACEHOLDER, BuildBallPlaceholder);
        Prefab(shared, BALLS_FE_PATH, BALL_DROPPED, BuildUndrilledBall);
        Prefab(shared, PINS_FE_PATH, PIN_PLACEHOLDER, BuildPinPlaceholder);
        Prefab(shared, PINS_FE_PATH, PIN_DROPPED, BuildPlainPin);
        Prefab(shared, PINS_GAME_PATH, PIN_BODY, () => BuildPinBody(false));
        Prefab(shared, PINS_GAME_PATH, TALL_PIN_BODY, () => BuildPinBody(true));

        foreach (var model in GearLooks.Balls.Keys)
        {
            Prefab(balls, BALLS_GAME_PATH, model, () => BuildGameBall(model));
            Prefab(balls, BALLS_FE_PATH, model + "_FE", () => BuildBallModel(model + "_FE"));
            var material = model + PHYSIC_MATERIAL_SUFFIX;
            registry.AddResourceFactory(BALL_PHYSIC_MATERIALS_PATH + material, () => BallPhysicMaterial(material));
            balls.AddFactory(material, () => BallPhysicMaterial(material));
        }
        foreach (var model in GearLooks.Pins.Keys)
            Prefab(pins, PINS_FE_PATH, model, () => BuildPinModel(model));
    }

    /// <summary>
    /// A ball's physics material. Its friction stays at 0, below the lane's lowest zone, so the lane's oil
    /// pattern decides where the ball hooks; it bounces a little off the lane, and off a pin as a hard ball does
    /// off maple: most of the hit comes back.
    /// </summary>
    public static PhysicsMaterial BallPhysicMaterial(string name)
    {
        var m = new PhysicsMaterial(name, 0f, 0f, 0.05f);
        m.SetPair(PinPhysicMaterial, bounciness: BALL_PIN_BOUNCE);
        return m;
    }

    // ---------------------------------------------------------------- balls

    /// <summary>The game model of a ball look: the body with its sphere and the drilled, covered ball (its shadow comes from the pool).</summary>
    public static SceneObject BuildGameBall(string model)
    {
        var root = new SceneObject(model) { tag = Constants.BALL, layer = Layers.BALL };
        BallGeo(model + "_GEO", root, GearLooks.BallMesh(), GearLooks.BallMaterial(model));
        BallBody(root);
        return root;
    }

    /// <summary>The carousel's display model of a ball look.</summary>
    public static SceneObject BuildBallModel(string model) => BallGeo(model, null, GearLooks.BallMesh(), GearLooks.BallMaterial(model));

    private static SceneObject BuildBallPlaceholder()
    {
        var root = new SceneObject(BALL_PLACEHOLDER) { tag = Constants.BALL, layer = Layers.BALL };
        BuildUndrilledBall().SetParent(root, false);
        BallBody(root);
        return root;
    }

    private static SceneObject BuildUndrilledBall() => BallGeo(BALL_DROPPED, null, GearLooks.PlainBallMesh(), GearLooks.PlainBallMaterial());

    private static SceneObject BallGeo(string name, SceneObject? parent, Mesh mesh, Material material)
    {
        var geo = new SceneObject(name, parent) { layer = Layers.BALL };
        var r = geo.AddComponent<MeshRenderer>();
        r.sharedMesh = mesh;
        r.sharedMaterial = material;
        return geo;
    }

    private static void BallBody(SceneObject root)
    {
        var sphere = root.AddComponent<SphereCollider>();
        sphere.radius = LaneGeometry.BallRadius;
        var body = root.AddComponent<Rigidbody>();
        // the lane's and the air's drag on a rolling ball: with the skid, a ball reaches the pins at 85-95 % of its speed
        body.drag = 0.03f;
        body.angularDrag = 0.03f;
        body.collisionDetectionMode = CollisionDetectionMode.ContinuousDynamic;
    }

    // ---------------------------------------------------------------- pins

    // the pins' physics material, one for each running game: a lacquered pin slides off another (and off the deck)
    // more than it grips it, and gives back less than half of a hit, so a rack is taken down by its own pins less
    // surely than it was and a light or head-on hit leaves what a bowler expects (the corner pins, the splits). With
    // less grip than this, on each other and on the deck, a flat ball into the pocket struck nearly as often as a
    // steep one.
    private sealed class PinPhysics
    {
        public readonly PhysicsMaterial material = new("Pin", PIN_FRICTION, PIN_FRICTION, 0.3f);
    }

    /// <summary>Friction and bounce of the pin bodies.</summary>
    public static PhysicsMaterial PinPhysicMaterial => Instances<PinPhysics>.GetOrAdd(() => new PinPhysics()).material;

    /// <summary>
    /// A pin body: the pin behaviour, its hull and rigid body, the empty "bowling_pin" that takes the
    /// visible model, and the cloth colliders of the pit curtain. The tall body has the tall hull and
    /// colliders.
    /// </summary>
    public static SceneObject BuildPinBody(bool tall)
    {
        var root = new SceneObject(tall ? TALL_PIN_BODY : PIN_BODY) { tag = Constants.PIN, layer = Layers.PIN };
        new SceneObject("bowling_pin", root) { layer = Layers.PIN };
        PinCollidersAndBody(root, tall);
        return root;
    }

    private static SceneObject BuildPinPlaceholder()
    {
        var root = new SceneObject(PIN_PLACEHOLDER) { tag = Constants.PIN, layer = Layers.PIN };
        var geo = new SceneObject("bowling_pin", root) { layer = Layers.PIN };
        var standard = new SceneObject("bowling_pin_standard", geo) { layer = Layers.PIN };
        BuildPlainPin().SetParent(standard, false);
        PinCollidersAndBody(root, false);
        return root;
    }

    private static SceneObject BuildPlainPin()
    {
        var model = new SceneObject(PIN_DROPPED) { layer = Layers.PIN };
        var r = model.AddComponent<MeshRenderer>();
        r.sharedMesh = GearLooks.PlainPinMesh();
        r.sharedMaterial = GearLooks.PlainPinMaterial();
        return model;
    }

    private static void PinCollidersAndBody(SceneObject root, bool tall)
    {
        var hull = root.AddComponent<ConvexHullCollider>();
        hull.points = GearLooks.PinHullPoints(tall);
        // half a millimetre into the deck when the pin stands on its spot: a pin set exactly on the deck touches
        // it at no depth, and whether that touch is found at once or only after the pin has sunk a millimetre
        // into the deck came down to rounding, pin by pin
        hull.center = new Vector3(0f, -PIN_SET_DEPTH, 0f);
        hull.sharedMaterial = PinPhysicMaterial;
        // a solid core through the belly, everywhere inside the hull: a swept ball that slips past the hull's
        // points at belly height still meets it, so a ball that reaches a pin always moves it
        float scale = tall ? GearLooks.TALL_SCALE : 1f;
        var core = root.AddComponent<CylinderCollider>();
        core.radius = PIN_CORE_RADIUS;
        core.height = PIN_CORE_HEIGHT * scale;
        core.center = new Vector3(0f, PIN_CORE_CENTRE * scale, 0f);
        core.sharedMaterial = PinPhysicMaterial;
        AddClothColliders(root, tall ? GearLooks.TallPinHeight : LaneGeometry.PinHeight);
        // the core must not change how the pin weighs: its balance point and inertia are the pin's own
        new SceneObject("CenterOfMass", root) { layer = Layers.PIN }.transform.localPosition = new Vector3(0f, PIN_CENTRE_OF_MASS * scale, 0f);
        var body = root.AddComponent<Rigidbody>();
        body.mass = 1.55f;
        body.inertiaTensor = new Vector3(PIN_INERTIA_ACROSS * scale * scale, PIN_INERTIA_ALONG, PIN_INERTIA_ACROSS * scale * scale);
        body.maxAngularVelocity = PIN_MAX_ANGULAR_VELOCITY;
        body.drag = 0f;
        body.angularDrag = 0.05f;
        // the ball's swept contacts catch the pins (through the core); swept pin-against-pin contacts soften the
        // hits of the rack so much that good pocket hits leave the corner pins, so pins stay discrete and the
        // pit's walls are thick enough that a pin cannot pass through them in a step
        body.collisionDetectionMode = CollisionDetectionMode.Discrete;
        // no hit gives a pin more than this: a 10.5 m/s ball, the fastest throw, gives a pin about 17 m/s head-on
        body.maxLinearVelocity = PIN_MAX_VELOCITY;
        root.AddComponent<Pin>();
    }

    /// <summary>
    /// What the pit curtain's cloth feels of a pin: a capsule through the body and a sphere round the head.
    /// They are switched off, so they shape the cloth only, never the pin's own body.
    /// </summary>
    private static void AddClothColliders(SceneObject pin, float height)
    {
        var holder = new SceneObject("ClothColliders", new SceneObject("Colliders", pin));
        var body = holder.AddComponent<CapsuleCollider>();
        body.direction = 1;
        body.center = new Vector3(0f, 0.32f * height, 0f);
        body.radius = 0.058f;
        body.height = 0.5f * height;
        body.enabled = false;
        var head = holder.AddComponent<SphereCollider>();
        head.center = new Vector3(0f, 0.82f * height, 0f);
        head.radius = 0.032f;
        head.enabled = false;
    }

    /// <summary>
    /// The visible model of a pin design: the turned, lacquered pin with its blob shadow, and the outline
    /// shell on the "Outline" layer that the carousel lights (game pins drop it).
    /// </summary>
    public static SceneObject BuildPinModel(string model)
    {
        var look = GearLooks.PinLookFor(model);
        var root = new SceneObject(model) { layer = Layers.PIN };
        var geo = new SceneObject(model + "_GEO", root) { layer = Layers.PIN };
        var r = geo.AddComponent<MeshRenderer>();
        r.sharedMesh = GearLooks.PinMesh(model);
        r.lods = new[] { new MeshLod(GearLooks.PinLodMesh(model), GearLooks.PIN_LOD_RADIUS) };
        r.sharedMaterial = GearLooks.PinMaterial(model);
        var shadow = geo.AddComponent<BlobShadow>();
        shadow.radius = 0.1f;
        shadow.opacity = 0.5f;
        shadow.fadeHeight = 0.6f;
        var outline = new SceneObject(model + "_Outline", root) { layer = Layers.OUTLINE };
        var o = outline.AddComponent<MeshRenderer>();
        o.sharedMesh = GearLooks.PinOutlineMesh(look.tall);
        o.sharedMaterial = GearLooks.PinOutlineMaterial();
        return root;
    }
}
