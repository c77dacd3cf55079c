/*
 * Registers a builder for the candy scene that assembles the alley from generated meshes and
 * materials. Build sets sky and fog, creates the Environment root with its EnvironmentCandy
 * component, has the shared builders make colliders, bumpers, pin setter and pit back, and then
 * calls one private method per kind of decoration to fill the garden group. Things that move or
 * react carry a behaviour component, a tag or both, while plain scenery is mostly merged into
 * single meshes. The lane is centred on x 0 and runs toward positive z, and the meadow's surface
 * is at y -0.15. Textures painted in this class are made only when LaneLooks.Draws is true, so
 * each such material must also work without one.
 */
using System.Numerics;
using static Tenpin.Engine.MeshBuilder;
using Tenpin.Props;

namespace Tenpin.Alleys;

/// <summary>
/// Builds the candy garden: a lane of pastel wafer in a meadow under a bright sky, watched by a smiling
/// sun in its halo of rays, gummy bears and licorice figures along the lane, giant swirl lollipops, wall
/// candies, unicorn pops and swinging life savers, coin kickback plates, a pit filled with chocolate and
/// a chocolate fountain beside it. Every decoration hangs under a group with no rotation of its own.
/// </summary>
public static class CandyGardenBuilder
{
    /// <summary>
    /// Neither this group nor its parent is moved by Build, so positions given under it can be read
    /// as scene positions.
    /// </summary>
    public const string GARDEN = "Candy_Garden_GROUP";
    public static readonly Color Pink = new(1f, 0.72f, 0.82f), Mint = new(0.62f, 0.95f, 0.8f), Lemon = new(1f, 0.95f, 0.55f), Lilac = new(0.8f, 0.7f, 1f), Sky = new(0.55f, 0.8f, 1f);
    public static readonly Color Chocolate = new(0.36f, 0.2f, 0.1f);

    /// <summary>
    /// Hands over the method itself, so nothing is built until the scene registry calls it.
    /// </summary>
    public static void Register(Runtime runtime) => runtime.Scenes.Register(Constants.CANDY_SCENE_NAME, Build);

    /// <summary>
    /// Shared shortcut for the sweets' materials. Callers lower the shine for dull things (0.1 for
    /// the hills) and raise it for wet ones (0.85 for chocolate).
    /// </summary>
    private static Material Candy(string name, Color c, float shine = 0.7f) => LaneLooks.Plain(name, c, shine, new Color(0.9f, 0.9f, 0.9f));

    /// <summary>
    /// Makes a new look with its own materials and light list on each call; Build hands it to
    /// EnvironmentCandy.
    /// </summary>
    public static AlleyLook Look()
    {
        var look = new AlleyLook
        {
            lane = LaneLooks.TintedLane("Wafer Lane", new Color(1.08f, 0.95f, 0.98f), 0.25f),
            gutter = Candy("Candy Gutter", new Color(0.55f, 0.78f, 1f)),
            capping = Candy("Candy Capping", Pink, 0.5f),
        };
        // The warm main light is paired with a weaker bluish one below, so sides turned away from
        // the sun keep some colour.
        look.lights.Add(new("Sun Light", LightType.Directional, new Vector3(50f, -20f, 0f), Vector3.Zero, new Color(1f, 0.97f, 0.9f), 0.85f, 0f));
        look.lights.Add(new("Sky Light", LightType.Directional, new Vector3(30f, 200f, 0f), Vector3.Zero, new Color(0.7f, 0.8f, 1f), 0.35f, 0f));
        look.AddDeckAndLaneLights(new Color(1f, 0.98f, 0.95f), 1.4f, new Color(1f, 0.96f, 0.92f), 0.35f);
        return look;
    }

    /// <summary>
    /// Order matters in the first half: the sound marker must exist before the component that
    /// refers to it, and the bumpers need the colliders. The decoration methods at the end depend
    /// only on the garden group and the measures passed in, not on one another.
    /// </summary>
    public static void Build(Scene scene)
    {
        var s = scene.settings;
        // Fog starts switched off, yet its colour and start distance are filled in, and the
        // matching end distances go to EnvironmentCandy below.
        s.fog = false;
        s.fogColor = new Color(0.85f, 0.9f, 1f);
        s.fogStartDistance = 3f;
        s.ambientLight = new Color(0.56f, 0.54f, 0.58f);
        s.skyTop = new Color(0.3f, 0.6f, 1f);
        s.skyHorizon = new Color(0.78f, 0.9f, 1f);
        s.skyBottom = new Color(0.7f, 0.92f, 0.7f);

        // Half the lane's width, one gutter's width and the z where the pin deck ends; hw + gw is
        // therefore the distance from the centre line to a gutter's outer side.
        float hw = LaneGeometry.LaneWidth * 0.5f, gw = LaneGeometry.GutterWidth, deck = LaneGeometry.DeckEnd;
        var root = new SceneObject("Environment");
        var garden = new SceneObject(GARDEN, root);
        // An empty object that only marks a place: above the fountain's foot, at the same x and
        // half a unit further down the lane.
        var fountainSound = new SceneObject("chocolate_fountain_sfx", garden);
        fountainSound.transform.position = new Vector3(2.4f, 0.8f, deck);
        // The fields are filled in before the component wakes, so its start-up code can already
        // find the look, skybox and distances.
        root.AddComponentBeforeAwake<EnvironmentCandy>(a =>
        {
            a.skybox = new Cubemap(new Color(0.8f, 0.9f, 1f), new Color(0.9f, 0.8f, 0.85f), new Color(0.7f, 0.9f, 0.7f), "Garden");
            a.look = Look();
            a.chocolateFountainSFXPosition = fountainSound.transform;
            // The default end lies far beyond the camera's far plane of 120, while the gear values
            // below pull it in to between 10 and 24.
            a.fogEndDistanceDefault = 300f;
            a.fogEndDistanceGear = 24f;
            a.fogEndDistanceGearBalls = 10f;
            a.fogEndDistanceGearPins = 10f;
            a.fogEndDistanceGearAlleys = 18f;
            a.fogDistanceSpeed = 2.5f;
            a.environmentInfo = new EnvironmentInfo
            {
                cameraInfo = new EnvironmentCameraInfo { nearClippingPlane = 0.05f, farClippingPlane = 120f },
                hudUIColor = new Color(1f, 0.55f, 0.75f),
                gearShadowDistance = 20f,
                gameShadowDistance = 40f,
            };
        });

        // The result is kept because the bumpers are built onto these colliders; the coin material
        // is for the kickback plates.
        var colliders = StandardAlleyBuilder.BuildColliders(root, CoinPlate(), hw, gw);
        LanePropsBuilder.BuildOpenBumpers(root, colliders, CaneMaterial());
        PinSetterMachineBuilder.Build(root, new PinSetterMachineBuilder.Materials
        {
            masking = LaneLooks.Textured("Candy Masking", Pink, LaneLooks.MaskingTexture, Vector2.One, 0.5f),
            housing = Candy("Candy Housing", new Color(0.98f, 0.95f, 0.97f), 0.3f),
            trim = Candy("Candy Trim", Mint),
        });
        PitBackBuilder.Build(root, hw, gw, deck, Candy("Marshmallow Cushion", new Color(0.98f, 0.92f, 0.95f), 0.2f),
            LaneLooks.Textured("Candy Curtain", Lilac, LaneLooks.CurtainTexture, new Vector2(10f, 1f), 0.1f));

        // Each call from here on adds its own objects under the garden, so a decoration can be
        // dropped or added without touching the others.
        BuildMeadow(garden, deck);
        BuildTurnLight(garden);
        BuildSun(garden);
        BuildChocolate(garden, hw, gw, deck);
        BuildBears(garden);
        BuildLollipops(garden);
        BuildWallCandies(garden);
        BuildUnicornPops(garden);
        BuildLifeSavers(garden);
    }

    // ---------------------------------------------------------------- materials and textures

    private static Material CoinPlate()
    {
        // Starts from the gold of another alley and adds ridges only when textures are drawn;
        // otherwise the plates stay plain gold.
        var m = ChampionsAlleyBuilder.GoldMaterial("Coin Plate");
        if (LaneLooks.Draws)
        {
            m.mainTexture = TextureFactory.Stripes(8, 64, new[] { new Color(1f, 0.95f, 0.75f), new Color(0.8f, 0.65f, 0.3f) }, 10, horizontal: true, softness: 0.4f, "Coin Ridges");
            m.mainTextureScale = new Vector2(1f, 1f);
        }
        return m;
    }

    /// <summary>
    /// The base colour is white so that the red and white stripes keep their own colours; without a
    /// texture the cane is plain white. It serves both the bumpers and the life savers' canes, each
    /// through a call of its own.
    /// </summary>
    private static Material CaneMaterial()
    {
        var m = Candy("Candy Cane", Color.white);
        if (LaneLooks.Draws) m.mainTexture = TextureFactory.Stripes(64, 8, new[] { Color.white, new Color(0.95f, 0.2f, 0.3f) }, 8, horizontal: false, softness: 0.1f, "Cane");
        return m;
    }

    /// <summary>Spiral arms of two colours on a sphere's longitude and latitude: seen from a pole, a swirl.</summary>
    private static Texture2D SwirlTexture(Color a, Color b, string name)
    {
        // Twice as wide as high, as longitude covers twice the angle of latitude.
        var tex = new Texture2D(128, 64, name);
        for (int y = 0; y < 64; y++)
            for (int x = 0; x < 128; x++)
            {
                float u = x / 128f, v = y / 64f;
                // Five whole waves fit round the longitude, so the pattern meets itself at the
                // seam; a fractional count would show a cut. The latitude term shifts the waves
                // from pole to pole and bends the arms into a spiral. On the row v = 0 the sine
                // peaks near u = 0.05, giving colour b, and bottoms near u = 0.15, giving colour
                // a.
                float t = MathF.Sin((u * 5f + v * 6f) * MathF.PI * 2f);
                // The narrow limits round zero keep the blend to a thin soft edge between two
                // arms.
                tex.SetPixel(x, y, Color.Lerp(a, b, MathX.SmoothStep(-0.2f, 0.2f, t)));
            }
        tex.Apply();
        return tex;
    }

    /// <summary>
    /// White lets the texture's colours through unchanged. Without textures the even mix stands in:
    /// Pink and white give (1, 0.86, 0.91).
    /// </summary>
    private static Material Swirl(string name, Color a, Color b)
    {
        var m = Candy(name, Color.white, 0.8f);
        if (LaneLooks.Draws) m.mainTexture = SwirlTexture(a, b, name);
        else m.color = Color.Lerp(a, b, 0.5f);
        return m;
    }

    /// <summary>
    /// Places a mesh relative to its parent and returns the new object, which callers use to scale
    /// it, turn it or add components.
    /// </summary>
    private static SceneObject Part(SceneObject parent, string name, Mesh mesh, Material mat, Vector3 localPos) =>
        StandardAlleyBuilder.Part(parent, name, mesh, mat, localPos);

    // ---------------------------------------------------------------- meadow, lamp, sun

    private static void BuildMeadow(SceneObject garden, float deck)
    {
        // The slab is 0.1 thick and centred at y -0.2, so its top is at -0.15, the height used
        // below for the feet of bears, lollipops and fountain.
        var grass = LaneLooks.Textured("Meadow", new Color(0.62f, 0.9f, 0.6f), LaneLooks.CarpetTexture, new Vector2(12f, 12f), 0.05f);
        StandardAlleyBuilder.Behind(Part(garden, "meadow", Box(new Vector3(40f, 0.1f, 60f)), grass, new Vector3(0f, -0.2f, 12f)));
        // pastel hills far behind and at the sides, and candy-floss clouds
        var hills = new List<(Mesh, Matrix4x4)>();
        // One unit sphere serves the hills and the clouds, so each scale is directly a set of
        // radii. The scale stands left of the translation and so applies first; swapped, it would
        // also stretch the position.
        var hill = Sphere(1f, 16, 8);
        // Each hill is flattened to 0.45 of its radius and sunk by 0.5: with r = 6 its top is at
        // 2.2.
        foreach (var (x, z, r) in new[] { (-10f, 32f, 6f), (0f, 36f, 7f), (11f, 33f, 6.5f), (-14f, 16f, 5f), (15f, 18f, 5.5f) })
            hills.Add((hill, Matrix4x4.CreateScale(r, r * 0.45f, r) * Matrix4x4.CreateTranslation(x, -0.5f, z)));
        StandardAlleyBuilder.Behind(Part(garden, "hills", Merge(hills, "Hills"), Candy("Hills", new Color(0.7f, 0.92f, 0.72f), 0.1f), Vector3.Zero));
        var clouds = new List<(Mesh, Matrix4x4)>();
        // Three puffs make a cloud, with half widths 1.6, 1.3 and 1.0, each 1.3 further along x
        // and the middle one lifted by 0.4.
        foreach (var (x, y, z) in new[] { (-7f, 7f, 30f), (8f, 8.5f, 34f), (-2f, 9f, 38f) })
            for (int k = 0; k < 3; k++)
                clouds.Add((hill, Matrix4x4.CreateScale(1.6f - k * 0.3f, 0.8f, 1f) * Matrix4x4.CreateTranslation(x + k * 1.3f, y + (k == 1 ? 0.4f : 0f), z)));
        Part(garden, "clouds", Merge(clouds, "Clouds"), LaneLooks.Glow("Candy Floss", new Color(1f, 0.9f, 0.96f)), Vector3.Zero);
        // a pastel border along the lane on both sides, where the bears stand
        var border = new List<(Mesh, Matrix4x4)>();
        // Each strip covers x 0.9 to 1.2 on its side and z from -4.8 to 0.2 past the deck's end.
        // Its top, at -0.04, stands clear of the meadow.
        foreach (int side in new[] { -1, 1 })
            border.Add((Box(new Vector3(0.3f, 0.12f, deck + 5f)), Matrix4x4.CreateTranslation(side * 1.05f, -0.1f, (deck - 4.6f) * 0.5f)));
        Part(garden, "lane_border", Merge(border, "Border"), Candy("Border", Lilac, 0.4f), Vector3.Zero);
    }

    /// <summary>The turn light: a lollipop lamp over the masking unit, its glowing pop shown for the second and third ball.</summary>
    private static void BuildTurnLight(SceneObject garden)
    {
        var lamp = new SceneObject("alley_candy_turn_02_light", garden);
        // Taken from the pin setter's own measures, so the lamp stays on the housing if that
        // machine is resized.
        lamp.transform.position = new Vector3(0f, PinSetterMachineBuilder.HousingTopY + 0.05f, PinSetterMachineBuilder.MaskingFrontZ);
        Part(lamp, "stick", Cylinder(0.02f, 0.35f, 8), Candy("Stick", Color.white, 0.3f), new Vector3(0f, 0.17f, 0f));
        Part(lamp, "pop_off", Sphere(0.12f, 14, 8), Candy("Pop Off", new Color(0.55f, 0.3f, 0.4f)), new Vector3(0f, 0.45f, 0f));
        // Holds only the lit parts, so they can be shown or hidden together. The lit pop shares
        // the unlit one's centre and is slightly larger, 0.125 against 0.12, so it covers it when
        // shown.
        var on = new SceneObject("light_pop_ON_glow_GEO", lamp);
        Part(on, "pop_on", Sphere(0.125f, 14, 8), LaneLooks.Glow("Pop On", new Color(1f, 0.45f, 0.7f)), new Vector3(0f, 0.45f, 0f));
        var glowMat = new Material(Shader.Additive, "Pop Glow") { color = new Color(1f, 0.4f, 0.7f, 0.7f) };
        if (LaneLooks.Draws) glowMat.mainTexture = TextureFactory.SoftDisc(64, 0.15f, "Pop Glow");
        // The quarter turn stands the flat plane up to face the bowler, and the offset of -0.15
        // puts it just in front of the pop.
        Part(on, "pop_glow", Merge(new[] { (Plane(0.8f, 0.8f), Matrix4x4.CreateRotationX(-MathF.PI / 2f)) }, "Pop Glow"), glowMat, new Vector3(0f, 0.45f, -0.15f));
        // The lamp starts dark. This must follow the parts above, as it reaches only renderers
        // that already exist, and it turns off the renderers, not the objects.
        foreach (var r in on.GetComponentsInChildren<MeshRenderer>(true)) r.enabled = false;
    }

    /// <summary>The smiling sun high over the far end, and its halo of rays turning the other way.</summary>
    private static void BuildSun(SceneObject garden)
    {
        // Shared by the sun and its rays, so both turn about the same centre line.
        var at = new Vector3(0f, 6.2f, 30f);
        var sun = new SceneObject("alley_candy_sun", garden);
        sun.transform.position = at;
        var disc = Part(sun, "sun_disc", Sphere(1.5f, 24, 12), LaneLooks.Glow("Sun", new Color(1f, 0.86f, 0.25f)), Vector3.Zero);
        // Flattening leaves the disc 0.525 deep toward the bowler, which is why the eyes, cheeks
        // and smile sit at a z near -0.5. A change to the radius or this scale needs those moved
        // too.
        disc.transform.localScale = new Vector3(1f, 1f, 0.35f);
        var face = LaneLooks.Glow("Sun Face", new Color(0.45f, 0.22f, 0.05f));
        foreach (int s in new[] { -1, 1 })
        {
            Part(sun, "eye", Sphere(0.14f, 10, 6), face, new Vector3(s * 0.5f, 0.35f, -0.52f)).transform.localScale = new Vector3(0.8f, 1.2f, 0.5f);
            Part(sun, "cheek", Sphere(0.2f, 10, 6), LaneLooks.Glow("Cheek", new Color(1f, 0.55f, 0.45f)), new Vector3(s * 0.85f, -0.15f, -0.5f)).transform.localScale = new Vector3(1f, 0.7f, 0.3f);
        }
        var smile = new List<(Mesh, Matrix4x4)>();
        // Nine beads on an arc: the middle one is at y -0.5 and the outermost at about x 0.42
        // either way and y -0.41, so the ends turn up.
        for (int k = -4; k <= 4; k++)
        {
            float a = k * 0.16f;
            smile.Add((Sphere(0.07f, 8, 4), Matrix4x4.CreateTranslation(MathF.Sin(a) * 0.7f, -0.15f - MathF.Cos(a) * 0.45f + 0.1f, -0.52f)));
        }
        Part(sun, "smile", Merge(smile, "Smile"), face, Vector3.Zero);
        sun.AddComponentBeforeAwake<CandySun>(c => c.sunType = CandySun.SUN_TYPE.SUN);

        // A separate object rather than a child of the sun, so that its turning is not added to
        // the sun's; it sits 0.4 behind.
        var rays = new SceneObject("VFX_light_ray", garden);
        rays.transform.position = at + new Vector3(0f, 0f, 0.4f);
        var ray = new List<(Mesh, Matrix4x4)>();
        // Each ray is first moved out by 2.6 and then turned about the centre in steps of 30
        // degrees, so twelve fill the circle. They run from 1.3 to 3.9, and the inner ends hide
        // behind the disc of radius 1.5. Turning before moving would stack them all at one place.
        for (int k = 0; k < 12; k++)
            ray.Add((Box(new Vector3(0.45f, 2.6f, 0.02f)), Matrix4x4.CreateTranslation(0f, 2.6f, 0f) * Matrix4x4.CreateRotationZ(k * MathF.PI / 6f)));
        var rayMat = new Material(Shader.Additive, "Light Rays") { color = new Color(1f, 0.92f, 0.5f, 0.45f) };
        // The rays are light, so they must not darken anything behind them.
        Part(rays, "rays", Merge(ray, "Rays"), rayMat, Vector3.Zero).GetComponent<MeshRenderer>()!.shadowCastingMode = ShadowCastingMode.Off;
        rays.AddComponentBeforeAwake<CandySun>(c => c.sunType = CandySun.SUN_TYPE.LIGHT_RAYS);
    }

    // ---------------------------------------------------------------- chocolate

    /// <summary>
    /// The pit is a pool of chocolate (its trigger just under the surface) and a chocolate fountain stands
    /// beside it, solid, where a ball or a pin flying off the deck can splash it.
    /// </summary>
    private static void BuildChocolate(SceneObject garden, float hw, float gw, float deck)
    {
        var choc = Candy("Chocolate", Chocolate, 0.85f);
        var pool = new SceneObject("chocolate_pool", garden) { tag = Constants.CHOCOLATE_POOL };
        // With a length of 1.2 this centre makes the pool begin exactly where the deck ends.
        pool.transform.position = new Vector3(0f, -0.3f, deck + 0.6f);
        var trigger = pool.AddComponent<BoxCollider>();
        // A trigger reports what enters without stopping it, so balls and pins drop through into
        // the pit.
        trigger.isTrigger = true;
        // Covers the lane, both gutters and 0.15 more on each side. In height it spans y -0.375 to
        // -0.225, with the visible surface at -0.24.
        trigger.size = new Vector3(2f * (hw + gw) + 0.3f, 0.15f, 1.2f);
        Part(pool, "chocolate_surface", Plane(2f * (hw + gw) + 0.3f, 1.2f), choc, new Vector3(0f, 0.06f, 0f));

        var fountain = new SceneObject("chocolate_fountain", garden) { tag = Constants.CHOCOLATE_FOUNTAIN };
        fountain.transform.position = new Vector3(2.4f, -0.15f, deck - 0.5f);
        // Left as an ordinary collider, so things bounce off it. It stands on the fountain's foot
        // and is 2 high, just over the 1.9 of the mesh, with one radius for all tiers.
        var collider = fountain.AddComponent<CapsuleCollider>();
        collider.radius = 0.5f;
        collider.height = 2f;
        collider.center = new Vector3(0f, 1f, 0f);
        // Radius and height pairs from the foot upward, turned round the axis. The wide points are
        // the basin and two bowls, the narrow ones the stem, and the last has radius 0 to close
        // the top.
        var tiers = Lathe(new[]
        {
            new ProfilePoint(0.7f, 0f), new ProfilePoint(0.75f, 0.15f), new ProfilePoint(0.15f, 0.2f), new ProfilePoint(0.12f, 0.8f),
            new ProfilePoint(0.5f, 0.85f), new ProfilePoint(0.52f, 0.95f), new ProfilePoint(0.1f, 1f), new ProfilePoint(0.08f, 1.5f),
            new ProfilePoint(0.3f, 1.55f), new ProfilePoint(0.3f, 1.62f), new ProfilePoint(0.05f, 1.7f), new ProfilePoint(0f, 1.9f),
        }, 24, name: "Fountain");
        Part(fountain, "fountain_GEO", tiers, choc, Vector3.Zero);
        var flow = new Material(Shader.Lit, "Chocolate Flow") { color = new Color(0.42f, 0.24f, 0.12f) };
        flow.SetFloat("_Shininess", 0.9f);
        // Two open tubes for the falling chocolate: the lower hangs from the middle bowl at 0.85
        // down to 0.25, the upper from 1.55 down to 1.05. They need no caps, as their ends meet
        // the tiers.
        var sheets = Merge(new[]
        {
            (Cylinder(0.5f, 0.6f, 20, caps: false), Matrix4x4.CreateTranslation(0f, 0.55f, 0f)),
            (Cylinder(0.29f, 0.5f, 20, caps: false), Matrix4x4.CreateTranslation(0f, 1.3f, 0f)),
        }, "Chocolate Flow");
        var flowObj = Part(fountain, "fountain_flow", sheets, flow, Vector3.Zero);
        // Moves the texture along the sheets so the chocolate seems to pour; the bands assigned
        // below are what makes the movement visible.
        flowObj.AddComponent<TextureScroll>().speedY = -0.6f;
        if (LaneLooks.Draws) flow.mainTexture = TextureFactory.Stripes(8, 32, new[] { new Color(1f, 1f, 1f), new Color(0.75f, 0.7f, 0.7f) }, 3, horizontal: true, softness: 0.5f, "Chocolate Flow");
    }

    // ---------------------------------------------------------------- gummy bears and licorice

    private static readonly Color[] BearColours = { new(1f, 0.2f, 0.25f), new(0.3f, 0.9f, 0.3f), new(1f, 0.85f, 0.2f), new(1f, 0.55f, 0.15f), new(0.85f, 0.3f, 0.9f) };

    /// <summary>Bears and licorice figures on both sides of the lane, left ones at negative x; each faces the lane by its own rule.</summary>
    private static void BuildBears(SceneObject garden)
    {
        var group = new SceneObject("gummy_bears", garden);
        // The position in this list decides the figure: the first six are bears, the rest
        // licorice. A spot inserted earlier would therefore turn the last bear into licorice.
        var spots = new[] { (-1.9f, 2.5f), (-2.3f, 6.5f), (-1.8f, 10.5f), (2.0f, 3.5f), (2.4f, 7.5f), (1.9f, 12f), (-2.6f, 14.5f), (2.7f, 15.5f) };
        for (int i = 0; i < spots.Length; i++)
        {
            var (x, z) = spots[i];
            bool licorice = i >= 6;
            // Numbers run on across both kinds, so the first licorice figure is licorice_6. Both
            // kinds carry the same tag, and only gummyType tells them apart.
            var bear = new SceneObject((licorice ? "licorice_" : "gummy_bear_") + i, group) { tag = Constants.GUMMY_BEAR };
            bear.transform.localPosition = new Vector3(x, -0.15f, z);
            // Even indices give black and odd ones red, so figure 6 is black and 7 is red. The
            // bears cycle through five colours, so bear 5 repeats the first.
            if (licorice) BuildLicoriceModel(bear, i % 2 == 0 ? new Color(0.08f, 0.06f, 0.08f) : new Color(0.85f, 0.1f, 0.15f));
            else BuildBearModel(bear, BearColours[i % BearColours.Length]);
            // The kind is set before the component wakes; the flag is declared inside the loop, so
            // each callback sees its own.
            bear.AddComponentBeforeAwake<GummyBear>(b => b.gummyType = licorice ? GummyBear.GUMMY_TYPE.LICORICE : GummyBear.GUMMY_TYPE.GUMMY_BEAR);
        }
    }

    /// <summary>A gummy bear about 0.9 m tall, its face toward its own +z, glossy jelly.</summary>
    private static void BuildBearModel(SceneObject bear, Color colour)
    {
        var jelly = new Material(Shader.Lit, "Gummy") { color = colour };
        jelly.SetFloat("_Shininess", 0.9f);
        jelly.SetColor("_SpecColor", Color.white);
        // All body parts reuse this unit sphere, so the scales below are radii.
        var s = Sphere(1f, 14, 8);
        var body = new List<(Mesh, Matrix4x4)>
        {
            (s, Matrix4x4.CreateScale(0.26f, 0.3f, 0.22f) * Matrix4x4.CreateTranslation(0f, 0.35f, 0f)),
            (s, Matrix4x4.CreateScale(0.2f, 0.18f, 0.18f) * Matrix4x4.CreateTranslation(0f, 0.72f, 0f)),
            (s, Matrix4x4.CreateScale(0.08f) * Matrix4x4.CreateTranslation(-0.14f, 0.86f, 0f)),
            (s, Matrix4x4.CreateScale(0.08f) * Matrix4x4.CreateTranslation(0.14f, 0.86f, 0f)),
            (s, Matrix4x4.CreateScale(0.08f, 0.06f, 0.06f) * Matrix4x4.CreateTranslation(0f, 0.68f, 0.16f)),
        };
        foreach (int k in new[] { -1, 1 })
        {
            // The arm is shaped, tilted and then moved to the shoulder, in that order; the sign k
            // mirrors both tilt and position.
            body.Add((s, Matrix4x4.CreateScale(0.08f, 0.13f, 0.08f) * Matrix4x4.CreateRotationZ(k * 0.6f) * Matrix4x4.CreateTranslation(k * 0.26f, 0.45f, 0.04f)));
            body.Add((s, Matrix4x4.CreateScale(0.1f, 0.12f, 0.11f) * Matrix4x4.CreateTranslation(k * 0.13f, 0.09f, 0.04f)));
        }
        // the body, head, ears, snout and limbs overlap: what lies inside another part is left out
        Part(bear, "bear_GEO", MergeSolids(new[] { body }, "Gummy Bear"), jelly, Vector3.Zero);
        // Kept out of the body's merge because they need a dark material. Their centres lie about
        // on the head's surface, so half of each shows.
        var eyes = new List<(Mesh, Matrix4x4)>();
        foreach (int k in new[] { -1, 1 }) eyes.Add((Sphere(0.025f, 8, 4), Matrix4x4.CreateTranslation(k * 0.07f, 0.76f, 0.165f)));
        Part(bear, "eyes_GEO", Merge(eyes, "Eyes"), LaneLooks.Plain("Gummy Eyes", new Color(0.1f, 0.05f, 0.05f), 0.8f), Vector3.Zero);
    }

    /// <summary>A licorice figure: a twisted stick with a round head and two eyes, facing its own +z.</summary>
    private static void BuildLicoriceModel(SceneObject figure, Color colour)
    {
        var licorice = Candy("Licorice", colour, 0.6f);
        var twist = new List<(Mesh, Matrix4x4)>();
        // Eight rings, 0.1 apart from y 0.08 to 0.78, each turned 0.8 radians further than the one
        // below, which makes the stick look twisted.
        for (int k = 0; k < 8; k++)
            twist.Add((Torus(0.09f, 0.05f, 12, 6), Matrix4x4.CreateRotationX(MathF.PI / 2f + 0.3f) * Matrix4x4.CreateRotationY(k * 0.8f) * Matrix4x4.CreateTranslation(0f, 0.08f + k * 0.1f, 0f)));
        twist.Add((Sphere(0.14f, 12, 8), Matrix4x4.CreateTranslation(0f, 0.98f, 0f)));
        Part(figure, "licorice_GEO", Merge(twist, "Licorice"), licorice, Vector3.Zero);
        var eyes = new List<(Mesh, Matrix4x4)>();
        // Set forward to z 0.12 on a head of radius 0.14, so the figure looks along its own +z
        // like the bears.
        foreach (int k in new[] { -1, 1 }) eyes.Add((Sphere(0.035f, 8, 4), Matrix4x4.CreateTranslation(k * 0.05f, 1.0f, 0.12f)));
        Part(figure, "eyes_GEO", Merge(eyes, "Eyes"), LaneLooks.Glow("Licorice Eyes", Color.white), Vector3.Zero);
    }

    // ---------------------------------------------------------------- sweets

    /// <summary>Giant swirl lollipops standing in the meadow, their origin at the foot of the stick.</summary>
    private static void BuildLollipops(SceneObject garden)
    {
        var group = new SceneObject("swirl_lollipops", garden);
        // Raised by half its length so that the foot is at the origin. Stick and head meshes are
        // made once and shared by every lollipop.
        var stick = Merge(new[] { (Cylinder(0.06f, 3f, 10), Matrix4x4.CreateTranslation(0f, 1.5f, 0f)) }, "Stick");
        // The quarter turn comes first and points the sphere's poles along z, so the bowler looks
        // at the swirl's centre. Only then is it flattened along z and raised; its lower edge at
        // 2.7 overlaps the stick's end at 3.
        var head = Merge(new[] { (Sphere(0.9f, 24, 12), Matrix4x4.CreateRotationX(MathF.PI / 2f) * Matrix4x4.CreateScale(1f, 1f, 0.25f) * Matrix4x4.CreateTranslation(0f, 3.6f, 0f)) }, "Pop");
        var stickMat = Candy("Lolly Stick", new Color(0.98f, 0.97f, 0.95f), 0.3f);
        int n = 0;
        foreach (var (at, a, b) in new[]
        {
            (new Vector3(-4.2f, -0.15f, 11f), Pink, Color.white), (new Vector3(4.4f, -0.15f, 13f), Mint, Lemon),
            (new Vector3(-5f, -0.15f, 21f), Lilac, Color.white), (new Vector3(5.2f, -0.15f, 22f), new Color(1f, 0.5f, 0.4f), Lemon),
        })
        {
            // The counter rises here, so the material further down is numbered one higher:
            // swirl_lollipop_0 wears Swirl 1.
            var pop = new SceneObject("swirl_lollipop_" + n++, group) { tag = Constants.SWIRL_LOLLIPOP };
            pop.transform.localPosition = at;
            Part(pop, "stick", stick, stickMat, Vector3.Zero);
            Part(pop, "pop", head, Swirl("Swirl " + n, a, b), Vector3.Zero);
            // Added last, once the position and both parts are in place.
            pop.AddComponent<SwirlLollipop>();
        }
    }

    /// <summary>Wrapped candies on the pastel walls at the garden's sides.</summary>
    private static void BuildWallCandies(SceneObject garden)
    {
        // Each wall stands on the meadow, from y -0.15 to 2.25, with its inner face at x 6.8.
        var walls = new List<(Mesh, Matrix4x4)>();
        foreach (int side in new[] { -1, 1 })
            walls.Add((Box(new Vector3(0.4f, 2.4f, 24f)), Matrix4x4.CreateTranslation(side * 7f, 1.05f, 10f)));
        StandardAlleyBuilder.Behind(Part(garden, "candy_walls", Merge(walls, "Candy Walls"), Candy("Candy Wall", new Color(1f, 0.88f, 0.92f), 0.3f), Vector3.Zero));
        var group = new SceneObject("wall_candies", garden);
        var colours = new[] { Pink, Mint, Lemon, Lilac, Sky };
        // a wrapped sweet: the body and its two twists in one mesh
        var sweet = Merge(new[]
        {
            (Sphere(0.3f, 14, 8), Matrix4x4.CreateScale(0.6f, 1f, 1.4f)),
            (Cylinder(0.18f, 0.05f, 10), Matrix4x4.CreateRotationX(MathF.PI / 2f) * Matrix4x4.CreateTranslation(0f, 0f, -0.5f)),
            (Cylinder(0.18f, 0.05f, 10), Matrix4x4.CreateRotationX(MathF.PI / 2f) * Matrix4x4.CreateTranslation(0f, 0f, 0.5f)),
        }, "Wall Candy");
        // Counts on across both walls, so names stay unique and the pattern does not restart on
        // the second side.
        int n = 0;
        // Seven candies per side, at z 0 to 18. The right side starts at n = 7, an odd number, so
        // its heights alternate the opposite way to the left's.
        foreach (int side in new[] { -1, 1 })
            for (float z = 0f; z < 21f; z += 3f)
            {
                var candy = new SceneObject("wall_candy_" + n, group);
                // Centred 0.05 inside the wall's face; the sweet is 0.18 deep each way, so it is
                // partly sunk and stands out by 0.23.
                candy.transform.localPosition = new Vector3(side * 6.75f, 1.4f + (n % 2) * 0.5f, z);
                var mat = Candy("Wall Candy", colours[n % colours.Length], 0.9f);
                Part(candy, "sweet", sweet, mat, Vector3.Zero);
                candy.AddComponent<WallCandy>();
                n++;
            }
    }

    /// <summary>Unicorn pops on tall cake pillars: they twirl down into the pillar and back up.</summary>
    private static void BuildUnicornPops(SceneObject garden)
    {
        var group = new SceneObject("unicorn_pops", garden);
        // Tapers from radius 0.22 at the origin to a point at 1.1. The base is narrower than the
        // pillar's 0.4, so the pop can sink into it.
        var horn = Lathe(new[] { new ProfilePoint(0.22f, 0f), new ProfilePoint(0.18f, 0.3f), new ProfilePoint(0.12f, 0.6f), new ProfilePoint(0.05f, 0.9f), new ProfilePoint(0f, 1.1f) }, 16, name: "Unicorn Pop");
        var swirl = Swirl("Unicorn Swirl", new Color(0.85f, 0.7f, 1f), new Color(0.7f, 0.95f, 1f));
        var cake = Candy("Cake Pillar", new Color(1f, 0.96f, 0.85f), 0.2f);
        int n = 0;
        foreach (var at in new[] { new Vector3(-3.4f, 0f, 4f), new Vector3(3.6f, 0f, 5.5f), new Vector3(-3.6f, 0f, 16f), new Vector3(3.8f, 0f, 17f) })
        {
            // Centred at 0.45 with a height of 1.2, the pillar stands on the meadow and its top is
            // at 1.05, exactly where the pop starts.
            Part(group, "pillar", Cylinder(0.4f, 1.2f, 16), cake, at + new Vector3(0f, 0.45f, 0f));
            var pop = new SceneObject("unicorn_pop_" + n++, group);
            pop.transform.localPosition = at + new Vector3(0f, 1.05f, 0f);
            Part(pop, "pop", horn, swirl, Vector3.Zero);
            pop.AddComponentBeforeAwake<UnicornPop>(u =>
            {
                // The lower limit is a height, not an offset: at.Y is 0 here, so it is 0.2, which
                // is 0.85 below the starting height.
                u.idleTranslationYMin = at.Y + 0.2f;
                // The counter has already risen when this is read: unicorn_pop_0 sees 1 and gets
                // -1, the next gets 1, so neighbours in the list turn opposite ways.
                u.initialRotationYDirection = n % 2 == 0 ? 1f : -1f;
            });
        }
    }

    /// <summary>Life savers hanging from candy canes over the lane's sides, swinging to and fro.</summary>
    private static void BuildLifeSavers(SceneObject garden)
    {
        var group = new SceneObject("life_savers", garden);
        var cane = CaneMaterial();
        var colours = new[] { Pink, Mint, Lemon };
        int n = 0;
        foreach (var at in new[] { new Vector3(-3f, 2.4f, 8.5f), new Vector3(3f, 2.4f, 9.5f), new Vector3(-2.8f, 2.4f, 19f) })
        {
            // The cane stands 0.3 behind its ring, leaving the ring room to swing in front of it,
            // and reaches 2.7, above the ring's centre at 2.4.
            Part(group, "cane", Cylinder(0.05f, 3f, 10), cane, new Vector3(at.X, 1.2f, at.Z + 0.3f));
            var ring = new SceneObject("life_saver_" + n, group);
            ring.transform.localPosition = at;
            // The quarter turn is on the inner mesh object, so the outer one that LifeSaver moves
            // starts without rotation.
            Part(ring, "ring", Torus(0.3f, 0.1f, 20, 8), Candy("Life Saver", colours[n % colours.Length], 0.8f), Vector3.Zero).transform.localRotation = MathX.Euler(90f, 0f, 0f);
            float x = at.X;
            ring.AddComponentBeforeAwake<LifeSaver>(l =>
            {
                // The limits are positions round the ring's own x, not offsets: for the first ring
                // they are -3.25 and -2.75. Moving a ring in the list moves them along.
                l.translateX0 = x - 0.25f;
                l.translateX1 = x + 0.25f;
                l.rotateZ1 = 25f;
                // Gives 2.5, 2.8 and 3.1 for the three rings, so they do not keep step with one
                // another.
                l.idleDuration = 2.5f + 0.3f * n;
            });
            // Raised only after the callback has used it, so name, colour and duration all go by
            // the same number.
            n++;
        }
    }
}
