/*
 * Builds every particle effect as a small tree of scene objects holding one-shot particle systems.
 * Register stores one factory per PARTICLE_TYPE value, and running a factory calls Build, which
 * picks an impact or splash method or hands the type to Callout. Those methods describe each
 * system through the private Fx chain: a World or Ui start fixes the parent, duration, simulation
 * space and layer, and the calls after it fill in shape, motion, colour and sprite. No tree is
 * kept or reused here, so each Build returns new objects. Nothing starts playing on its own;
 * whoever takes a template has to position and play it.
 */
using System.Numerics;
using static Tenpin.Effects.ParticleEffectsManager;
using PARTICLE_TYPE = Tenpin.Core.ParticleBursts.PARTICLE_TYPE;
using Tenpin.Props;

namespace Tenpin.Effects;

/// <summary>
/// The 19 particle effects, made by code and registered as addressable templates under their type's
/// name. The impacts and splashes play in the world where they happen: a flash and flecks where the
/// ball strikes a pin, sand, water with foam, chocolate. The callout bursts ride the particles camera,
/// a few metres in front of it: the spare's confetti, and for each strike run its own motif (stars,
/// cards, clovers, coins, mud, feathers, hands, sevens, ink and bubbles, fizz, fireworks), most of them
/// with a spinning halo whose pulse is an animation.
/// </summary>
public static class ParticleTemplates
{
    /// <summary>How far in front of the particles camera the callout bursts play, metres.</summary>
    public const float CalloutDistance = 4f;

    /// <summary>Registers every template whose key the catalogue does not hold already.</summary>
    public static void Register(AssetRegistry assets)
    {
        // Walks the enum by number, so its values have to run without gaps from 0 up to MAX, which
        // is only the end marker and gets no template.
        for (int t = 0; t < (int)PARTICLE_TYPE.MAX; t++)
        {
            // Declared inside the loop so that each factory captures its own type. Capturing t
            // instead would leave all the factories reading the one shared counter, which has
            // reached MAX by the time they run.
            var type = (PARTICLE_TYPE)t;
            // Stores a factory rather than a built tree, so Build runs only when the factory is
            // invoked. A key that is already present is left alone, which lets an asset registered
            // earlier take the place of the coded effect and makes a second Register harmless.
            if (!assets.HasAddressable(type.ToString())) assets.AddAddressable(type.ToString(), (Func<SceneObject>)(() => Build(type)), "ParticleEffects");
        }
    }

    /// <summary>A fresh template of one effect, its root named after the type.</summary>
    public static SceneObject Build(PARTICLE_TYPE type) => type switch
    {
        PARTICLE_TYPE.Particles_Ball_Pin => BallPin(),
        PARTICLE_TYPE.Particles_Sand_Splash => SandSplash(),
        PARTICLE_TYPE.Particles_Water_Splash => WaterSplash(),
        PARTICLE_TYPE.Particles_Chocolate_Pool_Splash => ChocolatePoolSplash(),
        PARTICLE_TYPE.Particles_Chocolate_Fountain_Splash => ChocolateFountainSplash(),
        _ => Callout(type),
    };

    /// <summary>True for the bursts that ride the particles camera.</summary>
    public static bool IsCallout(PARTICLE_TYPE type) => type is PARTICLE_TYPE.Particles_Strike_Callout_Burst or >= PARTICLE_TYPE.Particles_Spare_Callout_Burst and < PARTICLE_TYPE.MAX;

    // ------------------------------------------------------------------ impacts and splashes

    private static SceneObject BallPin()
    {
        // The root carries no particle system of its own; it only groups the systems under the
        // name the registry uses as key.
        var root = new SceneObject(nameof(PARTICLE_TYPE.Particles_Ball_Pin));
        // Kept in a variable because the sparkle below is parented to the flash object, not to the
        // root. Both are single motionless particles, the sparkle living 0.18 s against the
        // flash's 0.14 s, so it outlasts the flash slightly.
        var flash = Fx.World(root, "Flash", 0.3f).Point().Count(1).Life(0.14f).Size(0.34f).Speed(0f)
            .Colour(new Color(1f, 0.95f, 0.82f)).Fade(0.95f).Grow(0.6f, 1.5f).Additive();
        Fx.World(flash.Object, "Sparkle", 0.3f).Point().Count(1).Life(0.18f).Size(0.42f).Speed(0f)
            .Colour(new Color(1f, 0.98f, 0.9f)).Fade(1f).Grow(1f, 0.4f).Spin(0f, 90f).Sprite(ParticleSprites.Sparkle()).Additive();
        Fx.World(root, "Flecks", 0.3f).Sphere(0.02f).Count(16).Life(0.22f, 0.42f).Size(0.018f, 0.03f).Speed(1.8f, 4.2f)
            .Gravity(0.7f).Drag(1.5f).Colours(Color.white, new Color(1f, 0.8f, 0.45f)).Fade(1f).Additive().Streaks(0.5f);
        // The chips are drawn without additive blending and fall at 1.4 times gravity, so they
        // read as solid bits beside the glowing flecks.
        Fx.World(root, "Chips", 0.3f).Sphere(0.02f).Count(8).Life(0.45f, 0.7f).Size(0.012f, 0.02f).Speed(1f, 2.2f)
            .Gravity(1.4f).Colour(new Color(0.96f, 0.96f, 0.93f)).Fade(1f, holdUntil: 0.6f);
        return root;
    }

    /// <summary>
    /// Two layers: heavy grains thrown up in a cone, and a few large dust puffs that hang behind.
    /// The 0.3 s duration bounds emission only; the dust lives up to 1.2 s after its burst at time
    /// zero.
    /// </summary>
    private static SceneObject SandSplash()
    {
        var root = new SceneObject(nameof(PARTICLE_TYPE.Particles_Sand_Splash));
        Fx.World(root, "Grains", 0.3f).Up().Cone(35f, 0.05f).Count(30).Life(0.7f, 1.1f).Size(0.02f, 0.04f).Speed(1.6f, 3.2f)
            .Gravity(1f).Colours(new Color(0.93f, 0.82f, 0.58f), new Color(0.78f, 0.62f, 0.38f)).Fade(1f, holdUntil: 0.7f);
        // The slightly negative gravity makes the dust creep upwards instead of falling, while
        // drag 1.5 stops its outward push and the puffs swell to 2.2 times their start size.
        Fx.World(root, "Dust", 0.3f).Sphere(0.06f).Count(7).Life(0.9f, 1.2f).Size(0.14f, 0.22f).Speed(0.25f, 0.6f)
            .Gravity(-0.02f).Drag(1.5f).Colour(new Color(0.86f, 0.76f, 0.56f)).Fade(0.45f).Grow(1f, 2.2f);
        return root;
    }

    private static SceneObject WaterSplash()
    {
        var root = new SceneObject(nameof(PARTICLE_TYPE.Particles_Water_Splash));
        // The start colour tints the sprite, so white leaves the sheet's own colours as they are.
        // The droplet sheet is two by two and shared with the chocolate effects: water uses tiles
        // 0 and 3, chocolate tiles 1 and 2, so reordering the sheet changes all three splashes.
        Fx.World(root, "Droplets", 0.3f).Up().Cone(22f, 0.05f).Count(34).Life(0.6f, 0.95f).Size(0.03f, 0.05f).Speed(1.6f, 3.4f)
            .Gravity(1f).Colour(Color.white).Fade(1f, holdUntil: 0.75f).Streaks(0.3f).Sprite(ParticleSprites.Drops(), 2, 2, tile: 0);
        // The wide 85 degree cone, strong drag and absence of gravity spread the foam out low and
        // let it stop there, where the narrow 22 degree droplets shoot up and fall back.
        Fx.World(root, "Foam", 0.3f).Up().Cone(85f, 0.08f).Count(16).Life(0.6f, 0.9f).Size(0.1f, 0.16f).Speed(0.35f, 0.8f)
            .Drag(2.2f).Colour(new Color(0.96f, 0.98f, 1f)).Fade(1f, holdUntil: 0.3f).Grow(0.8f, 1.8f);
        Fx.World(root, "Beads", 0.3f).Up().Cone(60f, 0.08f).Count(14).Life(0.5f, 0.8f).Size(0.02f, 0.035f).Speed(0.6f, 1.4f)
            .Gravity(0.6f).Colour(Color.white).Fade(1f, holdUntil: 0.6f).Sprite(ParticleSprites.Drops(), 2, 2, tile: 3);
        Fx.World(root, "Glints", 0.3f).Up().Cone(30f, 0.04f).Count(6).Life(0.25f, 0.35f).Size(0.05f, 0.07f).Speed(1f, 2f)
            .Gravity(0.8f).Colour(Color.white).Fade(1f).Spin(0f, 90f).Sprite(ParticleSprites.Sparkle()).Additive();
        return root;
    }

    private static SceneObject ChocolatePoolSplash()
    {
        var root = new SceneObject(nameof(PARTICLE_TYPE.Particles_Chocolate_Pool_Splash));
        Fx.World(root, "Drops", 0.3f).Up().Cone(28f, 0.05f).Count(24).Life(0.6f, 0.9f).Size(0.04f, 0.065f).Speed(1.1f, 2.4f)
            .Gravity(1.15f).Colour(Color.white).Fade(1f, holdUntil: 0.8f).Streaks(0.2f).Sprite(ParticleSprites.Drops(), 2, 2, tile: 1);
        // The crown is the same idea as the water's foam, a wide cone braked hard by drag, but
        // shorter lived: 0.55 s at most against 0.9 s for the drops.
        Fx.World(root, "Crown", 0.3f).Up().Cone(80f, 0.06f).Count(16).Life(0.4f, 0.55f).Size(0.05f, 0.08f).Speed(0.5f, 0.9f)
            .Drag(2.5f).Colour(Color.white).Fade(1f, holdUntil: 0.5f).Sprite(ParticleSprites.Drops(), 2, 2, tile: 2);
        Gloss(root);
        return root;
    }

    private static SceneObject ChocolateFountainSplash()
    {
        var root = new SceneObject(nameof(PARTICLE_TYPE.Particles_Chocolate_Fountain_Splash));
        // A sphere in place of the pool's upward cone, so the chocolate flies off in all
        // directions rather than up from a surface.
        Fx.World(root, "Spray", 0.3f).Sphere(0.04f).Count(26).Life(0.5f, 0.8f).Size(0.035f, 0.06f).Speed(0.9f, 2f)
            .Gravity(1.3f).Colour(Color.white).Fade(1f, holdUntil: 0.8f).Streaks(0.2f).Sprite(ParticleSprites.Drops(), 2, 2, tile: 1);
        // The drips start almost at rest, 0.1 to 0.3, spread through a flat box, so gravity rather
        // than launch speed gives them their motion.
        Fx.World(root, "Drips", 0.3f).Box(new Vector3(0.12f, 0.05f, 0.12f)).Count(10).Life(0.7f, 1f).Size(0.045f, 0.065f).Speed(0.1f, 0.3f)
            .Gravity(0.8f).Colour(Color.white).Fade(1f, holdUntil: 0.8f).Sprite(ParticleSprites.Drops(), 2, 2, tile: 2);
        Gloss(root);
        return root;
    }

    // light caught on the flung chocolate
    private static void Gloss(SceneObject root) =>
        Fx.World(root, "Gloss", 0.3f).Up().Cone(35f, 0.04f).Count(8).Life(0.3f, 0.4f).Size(0.02f, 0.03f).Speed(1.5f, 2.5f)
            .Gravity(1f).Colour(new Color(0.95f, 0.75f, 0.55f)).Fade(0.6f).Additive();

    // ------------------------------------------------------------------ callout bursts

    private static SceneObject Callout(PARTICLE_TYPE type)
    {
        // Root and stage are created directly rather than through Fx.Ui, so the camera's layer has
        // to be set on them by hand. The same holds for the halves and shells further down.
        var root = new SceneObject(type.ToString()) { layer = Layers.UI_WORLD };
        var stage = new SceneObject("Stage", root) { layer = Layers.UI_WORLD };
        // The distance sits on the stage and not on the root, so the root can be placed exactly at
        // the camera without losing the offset. All the systems of a callout hang below the stage.
        stage.transform.localPosition = new Vector3(0f, 0f, CalloutDistance);
        switch (type)
        {
            case PARTICLE_TYPE.Particles_Strike_Callout_Burst:
                Flash(stage, new Color(1f, 0.9f, 0.65f));
                RaysHalo(stage, new Color(1f, 0.82f, 0.35f));
                // The 5 is the fastest launch speed; the slowest star gets 60 per cent of it, so
                // these leave at 3 to 5.
                Stars(stage, 26, 0.24f, 0.36f, 5f, Color.white);
                Confetti(stage, 40);
                SparkleRing(stage, new Color(1f, 0.9f, 0.55f), 1.25f);
                break;
            case PARTICLE_TYPE.Particles_Spare_Callout_Burst:
                Flash(stage, new Color(0.6f, 0.85f, 1f));
                Fx.Ui(stage, "Sparkles", 1f).Sphere(0.1f).Count(34).Life(0.9f, 1.4f).Size(0.18f, 0.3f).Speed(2.8f, 4.8f).Drag(2f)
                    .Colours(Color.white, new Color(0.5f, 0.9f, 1f)).Fade(1f, holdUntil: 0.5f).Spin(0f, 90f).Sprite(ParticleSprites.Sparkle()).Additive();
                Confetti(stage, 44);
                SparkleRing(stage, new Color(0.55f, 0.9f, 1f), 1.1f);
                break;
            case PARTICLE_TYPE.Particles_Strike_AcesHigh_Callout_Burst:
                Flash(stage, new Color(1f, 0.95f, 0.85f));
                RaysHalo(stage, new Color(1f, 0.85f, 0.5f));
                Fx.Ui(stage, "Cards", 1f).Sphere(0.1f).Count(14).Life(1.8f, 2.3f).Size(0.42f, 0.48f).Speed(2.2f, 4f).Drag(1.6f).Gravity(0.25f)
                    .Colour(Color.white).Fade(1f, holdUntil: 0.75f).Spin(-30f, 30f, 200f).Sprite(ParticleSprites.Cards(), 2, 2);
                Glitter(stage, new Color(1f, 0.85f, 0.4f), 20);
                break;
            case PARTICLE_TYPE.Particles_Strike_Clover_Callout_Burst:
                Flash(stage, new Color(0.6f, 1f, 0.6f));
                Fx.Ui(stage, "Clovers", 1f).Sphere(0.1f).Count(22).Life(1.6f, 2.2f).Size(0.3f, 0.4f).Speed(2.4f, 4.2f).Drag(1.8f).Gravity(0.3f)
                    .Colour(Color.white).Fade(1f, holdUntil: 0.7f).Spin(0f, 360f, 140f).Sprite(ParticleSprites.Clover());
                Glitter(stage, new Color(0.55f, 1f, 0.5f), 20);
                SparkleRing(stage, new Color(0.6f, 1f, 0.55f), 1.15f);
                break;
            case PARTICLE_TYPE.Particles_Strike_DimeBag_Callout_Burst:
                Flash(stage, new Color(0.85f, 0.9f, 1f));
                // Gravity of 1.2 with light drag makes the coins rise from the upward cone and
                // drop back, unlike the slower drifting cards and clovers.
                Fx.Ui(stage, "Coins", 1f).Up().Cone(50f, 0.1f).Count(26).Life(1.6f, 2f).Size(0.22f, 0.26f).Speed(2.6f, 4.2f).Drag(0.8f).Gravity(1.2f)
                    .Colour(Color.white).Fade(1f, holdUntil: 0.8f).Spin(0f, 360f, 400f).Sprite(ParticleSprites.Coins(), 2, 1);
                Glitter(stage, Color.white, 16);
                break;
            case PARTICLE_TYPE.Particles_Strike_DirtyDozen_Callout_Burst:
                // The splats pop open: Grow takes them from 0.3 of their size to full in the first
                // 12 per cent of life, about 0.2 s, and drag 3 brings them nearly to rest. The
                // octopus ink uses the same settings in other colours.
                Fx.Ui(stage, "Mud", 1f).Sphere(0.1f).Count(12).Life(1.5f, 1.9f).Size(0.38f, 0.55f).Speed(2f, 3.4f).Drag(3f)
                    .Colours(new Color(0.42f, 0.27f, 0.13f), new Color(0.3f, 0.19f, 0.09f)).Fade(1f, holdUntil: 0.7f).Grow(0.3f, 1f, 0.12f)
                    .Spin(0f, 360f).Sprite(ParticleSprites.Splats(), 2, 1);
                Fx.Ui(stage, "Dust", 1f).Sphere(0.2f).Count(6).Life(1f, 1.4f).Size(0.5f, 0.7f).Speed(0.3f, 0.6f).Drag(1.5f)
                    .Colour(new Color(0.55f, 0.42f, 0.28f)).Fade(0.35f).Grow(0.6f, 1.4f);
                Glitter(stage, new Color(1f, 0.8f, 0.35f), 12);
                break;
            case PARTICLE_TYPE.Particles_Strike_Double_Callout_Burst:
                Flash(stage, new Color(1f, 0.9f, 0.7f));
                // Builds the same burst twice, 0.75 to either side of the centre. The rings have
                // radius 0.7, smaller than in the other bursts, so at normal scale they stay 0.1
                // apart; at the pulse's peak, 0.7 × 1.12 = 0.784, they overlap briefly.
                foreach (var (side, tint) in new[] { (-0.75f, new Color(1f, 0.85f, 0.4f)), (0.75f, new Color(0.75f, 0.85f, 1f)) })
                {
                    var half = new SceneObject(side < 0 ? "Left" : "Right", stage) { layer = Layers.UI_WORLD };
                    half.transform.localPosition = new Vector3(side, 0.1f, 0f);
                    Stars(half, 18, 0.22f, 0.32f, 3.6f, tint);
                    SparkleRing(half, tint, 0.7f);
                }
                break;
            case PARTICLE_TYPE.Particles_Strike_GoldenTurkey_Callout_Burst:
                Flash(stage, new Color(1f, 0.85f, 0.45f));
                RaysHalo(stage, new Color(1f, 0.78f, 0.25f));
                Feathers(stage, new Color(1f, 0.84f, 0.32f), new Color(1f, 0.66f, 0.12f), 22);
                Glitter(stage, new Color(1f, 0.85f, 0.35f), 30);
                SparkleRing(stage, new Color(1f, 0.85f, 0.4f), 1.2f);
                break;
            case PARTICLE_TYPE.Particles_Strike_HighFive_Callout_Burst:
                Flash(stage, new Color(1f, 0.8f, 0.45f));
                RaysHalo(stage, new Color(1f, 0.7f, 0.3f));
                // Up(0f) only turns the cone upwards without lifting it, so the hands fan out
                // above the centre. The starting tilt stays within 25 degrees, which keeps them
                // close to upright.
                Fx.Ui(stage, "Hands", 1f).Up(0f).Cone(70f, 0.05f).Count(5).Life(1.6f, 1.9f).Size(0.52f, 0.58f).Speed(2.4f, 3f).Drag(3f)
                    .Colour(Color.white).Fade(1f, holdUntil: 0.75f).Grow(0.4f, 1f, 0.15f).Spin(-25f, 25f, 40f).Sprite(ParticleSprites.Hand());
                Stars(stage, 20, 0.18f, 0.26f, 4.5f, Color.white);
                break;
            case PARTICLE_TYPE.Particles_Strike_LuckySeven_Callout_Burst:
                Flash(stage, new Color(1f, 0.6f, 0.5f));
                RaysHalo(stage, new Color(1f, 0.45f, 0.3f));
                Fx.Ui(stage, "Sevens", 1f).Sphere(0.1f).Count(7).Life(1.7f, 2.1f).Size(0.44f, 0.52f).Speed(2f, 3.2f).Drag(2f).Gravity(0.15f)
                    .Colour(Color.white).Fade(1f, holdUntil: 0.75f).Spin(-20f, 20f, 60f).Sprite(ParticleSprites.Seven());
                Glitter(stage, new Color(1f, 0.85f, 0.4f), 24);
                Confetti(stage, 24);
                break;
            case PARTICLE_TYPE.Particles_Strike_Octopus_Callout_Burst:
                Flash(stage, new Color(0.75f, 0.5f, 1f));
                Fx.Ui(stage, "Ink", 1f).Sphere(0.1f).Count(8).Life(1.4f, 1.8f).Size(0.4f, 0.55f).Speed(2f, 3.2f).Drag(3f)
                    .Colours(new Color(0.5f, 0.22f, 0.66f), new Color(0.3f, 0.12f, 0.45f)).Fade(1f, holdUntil: 0.7f).Grow(0.3f, 1f, 0.12f)
                    .Spin(0f, 360f).Sprite(ParticleSprites.Splats(), 2, 1);
                // Negative gravity carries the bubbles upwards, and the wide box lets them appear
                // across the whole view instead of from one point.
                Fx.Ui(stage, "Bubbles", 1f).Box(new Vector3(2.6f, 1.2f, 0.2f)).Count(40).Life(1.4f, 2f).Size(0.1f, 0.22f).Speed(0.5f, 1.5f)
                    .Gravity(-0.25f).Colour(new Color(0.75f, 0.88f, 1f)).Fade(0.9f, holdUntil: 0.75f).Sprite(ParticleSprites.Bubble());
                SparkleRing(stage, new Color(0.8f, 0.6f, 1f), 1.1f);
                break;
            case PARTICLE_TYPE.Particles_Strike_PerfectGame_Callout_Burst:
                // There is no Flash call here because the first shell goes off at time zero with a
                // bloom of its own.
                Fireworks(stage);
                RaysHalo(stage, new Color(1f, 0.85f, 0.4f));
                // The longer duration does not delay or repeat the stars: Count still places their
                // single burst at time zero.
                Stars(stage, 30, 0.22f, 0.34f, 5.5f, Color.white, duration: 2.4f);
                Confetti(stage, 50);
                SparkleRing(stage, new Color(1f, 0.9f, 0.5f), 1.35f);
                break;
            case PARTICLE_TYPE.Particles_Strike_SixPack_Callout_Burst:
                Flash(stage, new Color(1f, 0.85f, 0.45f));
                // Up(-0.6f) lowers the emitter below the centre and also turns the box with it:
                // its 0.8 side now runs in depth and its 0.2 side is the height, giving a thin
                // layer from which the fizz rises.
                Fx.Ui(stage, "Fizz", 1f).Box(new Vector3(2.4f, 0.8f, 0.2f)).Count(50).Life(1.2f, 1.9f).Size(0.07f, 0.16f).Speed(0.3f, 1f)
                    .Up(-0.6f).Gravity(-0.12f).Colours(new Color(1f, 0.85f, 0.4f), new Color(1f, 0.95f, 0.7f)).Fade(0.95f, holdUntil: 0.75f).Sprite(ParticleSprites.Bubble());
                Fx.Ui(stage, "Foam", 1f).Sphere(0.3f).Count(10).Life(1f, 1.4f).Size(0.35f, 0.5f).Speed(0.4f, 0.9f).Drag(2f)
                    .Colour(new Color(1f, 0.98f, 0.92f)).Fade(0.7f).Grow(0.5f, 1.3f);
                Stars(stage, 6, 0.28f, 0.34f, 3.6f, Color.white);
                break;
            default: // the turkey: three strikes in a row
                // Also reached by any type without a case of its own, since Build passes on
                // everything that is not an impact or splash. A newly added type therefore shows
                // this burst instead of failing.
                Flash(stage, new Color(1f, 0.75f, 0.45f));
                RaysHalo(stage, new Color(1f, 0.62f, 0.25f));
                Feathers(stage, new Color(0.9f, 0.48f, 0.16f), new Color(0.6f, 0.32f, 0.12f), 20);
                Glitter(stage, new Color(1f, 0.75f, 0.35f), 16);
                SparkleRing(stage, new Color(1f, 0.7f, 0.35f), 1.15f);
                break;
        }
        return root;
    }

    /// <summary>
    /// One still particle that grows from 0.9 to 2.16 (1.8 × 0.5 and 1.8 × 1.2) within 0.4 s while
    /// fading from 0.55 to nothing.
    /// </summary>
    private static void Flash(SceneObject stage, Color colour) =>
        Fx.Ui(stage, "Flash", 1f).Point().Count(1).Life(0.4f).Size(1.8f).Speed(0f).Colour(colour).Fade(0.55f).Grow(0.5f, 1.2f).Additive();

    /// <summary>Soft rays turning slowly behind the burst.</summary>
    private static void RaysHalo(SceneObject stage, Color colour) =>
        Fx.Ui(stage, "Rays", 1f).Point().Count(1).Life(1.2f).Size(2f).Speed(0f).Colour(colour).Fade(0.7f, holdUntil: 0.55f, rampIn: 0.15f)
            .Grow(0.6f, 1.1f, 0.3f).Spin(0f, 360f, 30f).Sprite(ParticleSprites.Rays()).Additive();

    /// <summary>Gold and silver stars flung out, turning as they slow and drift down.</summary>
    private static void Stars(SceneObject parent, int count, float minSize, float maxSize, float maxSpeed, Color tint, float duration = 1f) =>
        Fx.Ui(parent, "Stars", duration).Sphere(0.1f).Count(count).Life(1.3f, 1.8f).Size(minSize, maxSize).Speed(maxSpeed * 0.6f, maxSpeed)
            .Drag(2.2f).Gravity(0.15f).Colour(tint).Fade(1f, holdUntil: 0.7f).Spin(0f, 360f, 120f).Sprite(ParticleSprites.Stars(), 2, 1);

    /// <summary>
    /// White keeps the colours of the 4 by 2 sheet, and with no tile given each piece may show any
    /// of its eight tiles.
    /// </summary>
    private static void Confetti(SceneObject stage, int count) =>
        Fx.Ui(stage, "Confetti", 1f).Sphere(0.15f).Count(count).Life(1.6f, 2.2f).Size(0.11f, 0.16f).Speed(2.5f, 5f).Drag(1.4f).Gravity(0.35f)
            .Colour(Color.white).Fade(1f, holdUntil: 0.8f).Spin(0f, 360f, 360f).Sprite(ParticleSprites.Confetti(), 4, 2);

    private static void Glitter(SceneObject stage, Color colour, int count) =>
        Fx.Ui(stage, "Glitter", 1f).Sphere(0.3f).Count(count).Life(0.8f, 1.5f).Size(0.09f, 0.15f).Speed(1.5f, 4f).Drag(1.5f).Gravity(0.1f)
            .Colours(Color.white, colour).Fade(1f, holdUntil: 0.4f).Spin(0f, 90f).Sprite(ParticleSprites.Sparkle()).Additive();

    /// <summary>
    /// Both turkey bursts use this; the two tints are applied to one feather sprite, so only
    /// colours and count set them apart.
    /// </summary>
    private static void Feathers(SceneObject stage, Color light, Color dark, int count) =>
        Fx.Ui(stage, "Feathers", 1f).Sphere(0.1f).Count(count).Life(1.8f, 2.3f).Size(0.32f, 0.44f).Speed(2f, 3.6f).Drag(2f).Gravity(0.22f)
            .Colours(light, dark).Fade(1f, holdUntil: 0.75f).Spin(0f, 360f, 120f).Sprite(ParticleSprites.Feather());

    /// <summary>
    /// A ring of sparkles that spins with its object (a constant rotation the pool switches with the
    /// effect) and swells out, settles and shrinks away (an animation the pool rewinds at each play).
    /// </summary>
    private static void SparkleRing(SceneObject stage, Color colour, float radius)
    {
        // Angle 0 with thickness 0 places the sparkles on the circle's edge, and speed 0 keeps
        // them there. All movement comes from turning and scaling the object, which works because
        // Ui systems simulate in local space; in world space the sparkles would be left behind.
        var ring = Fx.Ui(stage, "Halo", 1f).Cone(0f, radius, 0f).Count(18).Life(1.5f).Size(0.12f, 0.18f).Speed(0f)
            .Colours(Color.white, colour).Fade(1f, holdUntil: 0.6f, rampIn: 0.1f).Sprite(ParticleSprites.Sparkle()).Additive();
        // Turns about the ring's own axis, so it spins in its plane: 70 degrees a second over a
        // 1.5 s life is 105 degrees.
        ring.Object.AddComponent<ConstantRotation>().RotationSpeed = new Vector3(0f, 0f, 70f);
        var pulse = new AnimationClip("Halo Pulse") { wrapMode = WrapMode.Once };
        // The keys are in seconds and end with the sparkles' 1.5 s life, so change both together.
        // A ring of radius 1.25 opens from about 0.44 to 1.4 at 0.35 s, rests at 1.25 from 0.6 to
        // 1.2 s and closes to 1.0.
        pulse.SetLocalScale("", TangentMode.Linear,
            (0f, new Vector3(0.35f)), (0.35f, new Vector3(1.12f)), (0.6f, Vector3.One), (1.2f, Vector3.One), (1.5f, new Vector3(0.8f)));
        var anim = ring.Object.AddComponent<Animation>();
        // The pulse must start together with the particles, so it waits to be played along with
        // them instead of running as soon as the object appears.
        anim.playAutomatically = false;
        anim.clip = pulse;
        anim.AddClip(pulse);
        // Matches the clip's first key, so the ring does not show at full size before the
        // animation first writes the scale.
        ring.Object.transform.localScale = new Vector3(0.35f);
    }

    /// <summary>Four shells bursting one after another in their own colours, sparks falling and fading.</summary>
    private static void Fireworks(SceneObject stage)
    {
        // Position, burst time and two spark colours per shell. The last shell goes off at 1.05 s
        // and its sparks live up to 1.4 s, so the display lasts about 2.45 s.
        var shells = new (Vector3 at, float time, Color a, Color b)[]
        {
            (new Vector3(-1.3f, 0.6f, 0f), 0f, new Color(1f, 0.35f, 0.4f), new Color(1f, 0.8f, 0.5f)),
            (new Vector3(1.25f, 0.8f, 0f), 0.35f, new Color(0.4f, 0.75f, 1f), Color.white),
            (new Vector3(0f, 1.1f, 0f), 0.7f, new Color(1f, 0.85f, 0.3f), new Color(1f, 1f, 0.75f)),
            (new Vector3(-0.4f, -0.35f, 0f), 1.05f, new Color(0.6f, 1f, 0.45f), new Color(0.9f, 0.5f, 1f)),
        };
        for (int i = 0; i < shells.Length; i++)
        {
            var (at, time, a, b) = shells[i];
            var shell = new SceneObject("Shell " + (i + 1), stage) { layer = Layers.UI_WORLD };
            shell.transform.localPosition = at;
            // The duration ends 0.05 s after the burst, so the burst always falls inside the
            // system's emission time, for example 1.05 within 1.10. Thickness 0 and the narrow
            // speed range keep the sparks together as an expanding shell.
            Fx.Ui(shell, "Sparks", time + 0.05f).Sphere(0.02f, 0f).BurstAt(time, 60).Life(1f, 1.4f).Size(0.05f, 0.07f).Speed(2.2f, 2.8f)
                .Drag(1.2f).Gravity(0.45f).Colours(a, b).Fade(1f, holdUntil: 0.45f).Additive().Streaks(0.25f);
            // Shares the sparks' time so both go off at once. Its colour is halfway to white: the
            // first shell's (1, 0.35, 0.4) becomes (1, 0.675, 0.7).
            Fx.Ui(shell, "Bloom", time + 0.05f).Point().BurstAt(time, 1).Life(0.35f).Size(1.4f).Speed(0f).Colour(Color.Lerp(a, Color.white, 0.5f))
                .Fade(0.6f).Grow(0.4f, 1.2f).Additive();
        }
    }

    /// <summary>One particle system of an effect, set up in a chain of calls.</summary>
    private sealed class Fx
    {
        /// <summary>
        /// Exposed so callers can hang a child on the system's object or add components to it, as
        /// BallPin and SparkleRing do.
        /// </summary>
        public readonly SceneObject Object;
        private readonly ParticleSystem ps;
        private readonly ParticleSystemRenderer renderer;

        /// <summary>
        /// Sets the ground every chain starts from: no looping, no automatic play and no steady
        /// emission, so particles come only from a burst. A chain without Count or BurstAt emits
        /// nothing. The small sphere applies until a shape call replaces it.
        /// </summary>
        private Fx(SceneObject parent, string name, float duration, ParticleSystemSimulationSpace space, int layer)
        {
            Object = new SceneObject(name, parent) { layer = layer };
            renderer = Object.AddComponent<ParticleSystemRenderer>();
            renderer.maxParticleSize = 1f;
            ps = Object.AddComponent<ParticleSystem>();
            ps.main.loop = false;
            ps.main.playOnAwake = false;
            ps.main.duration = duration;
            ps.main.simulationSpace = space;
            ps.main.maxParticles = 200;
            ps.emission.rateOverTime = 0f;
            ps.shape.shapeType = ParticleSystemShapeType.Sphere;
            ps.shape.radius = 0.05f;
        }

        /// <summary>An impact or splash: simulated in the world, so the particles stay where they flew.</summary>
        public static Fx World(SceneObject parent, string name, float duration) => new(parent, name, duration, ParticleSystemSimulationSpace.World, 0);

        /// <summary>A callout burst: simulated in its own frame on the particles camera's layer.</summary>
        public static Fx Ui(SceneObject parent, string name, float duration) => new(parent, name, duration, ParticleSystemSimulationSpace.Local, Layers.UI_WORLD);

        /// <summary>
        /// Switches the shape off, so particles start at the object's origin. The other shape
        /// methods do not switch it back on, so do not combine them with Point in one chain.
        /// </summary>
        public Fx Point() { ps.shape.enabled = false; return this; }
        /// <summary>
        /// Thickness 1 fills the whole ball, 0 uses only its surface.
        /// </summary>
        public Fx Sphere(float radius, float thickness = 1f) { ps.shape.shapeType = ParticleSystemShapeType.Sphere; ps.shape.radius = radius; ps.shape.radiusThickness = thickness; return this; }
        public Fx Cone(float angle, float radius, float thickness = 1f)
        {
            ps.shape.shapeType = ParticleSystemShapeType.Cone;
            ps.shape.angle = angle;
            ps.shape.radius = radius;
            ps.shape.radiusThickness = thickness;
            return this;
        }
        public Fx Box(Vector3 size) { ps.shape.shapeType = ParticleSystemShapeType.Box; ps.shape.boxSize = size; return this; }

        /// <summary>The system's forward (the cone's axis) turned up, from its own place lifted by <paramref name="y"/>.</summary>
        public Fx Up(float y = 0f)
        {
            // A turn of -90 degrees about X takes +Z, the direction of emission, to +Y. The
            // rotation is assigned, while the lift is added to the position, so calling this twice
            // would lift twice.
            Object.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2f);
            if (y != 0f) Object.transform.localPosition += new Vector3(0f, y, 0f);
            return this;
        }

        public Fx Count(int n) => BurstAt(0f, n);
        /// <summary>
        /// Replaces the burst list, so only the last Count or BurstAt in a chain counts. The
        /// particle limit is raised when needed and never lowered: 60 leaves it at 200, 300 would
        /// make it 300.
        /// </summary>
        public Fx BurstAt(float time, int n) { ps.emission.SetBursts(new Burst(time, n)); ps.main.maxParticles = Math.Max(ps.main.maxParticles, n); return this; }
        public Fx Life(float seconds) { ps.main.startLifetime = seconds; return this; }
        /// <summary>
        /// With two bounds each particle draws its own value between them; the single-value
        /// overload gives all of them the same. Size and Speed work alike.
        /// </summary>
        public Fx Life(float min, float max) { ps.main.startLifetime = new MinMaxCurve(min, max); return this; }
        public Fx Size(float metres) { ps.main.startSize = metres; return this; }
        public Fx Size(float min, float max) { ps.main.startSize = new MinMaxCurve(min, max); return this; }
        public Fx Speed(float v) { ps.main.startSpeed = v; return this; }
        public Fx Speed(float min, float max) { ps.main.startSpeed = new MinMaxCurve(min, max); return this; }
        /// <summary>
        /// A multiple of normal gravity: 0 floats, and a negative share rises.
        /// </summary>
        public Fx Gravity(float share) { ps.main.gravityModifier = share; return this; }
        /// <summary>
        /// Drag belongs to the velocity-limit module, which has no effect until it is enabled.
        /// </summary>
        public Fx Drag(float drag) { ps.limitVelocityOverLifetime.enabled = true; ps.limitVelocityOverLifetime.drag = drag; return this; }
        public Fx Colour(Color c) { ps.main.startColor = c; return this; }
        public Fx Colours(Color a, Color b) { ps.main.startColor = new MinMaxGradient(a, b); return this; }

        /// <summary>Opacity over the life: up to <paramref name="alpha"/> (over <paramref name="rampIn"/>), held until <paramref name="holdUntil"/>, then out.</summary>
        public Fx Fade(float alpha, float holdUntil = 0f, float rampIn = 0f)
        {
            // Times are fractions of the particle's life. Fade(0.7, 0.55, 0.15) gives keys 0→0,
            // 0.15→0.7, 0.55→0.7 and 1→0; plain Fade(1) gives 0→1 and 1→0. A hold that ends no
            // later than the ramp adds no key, which keeps the times ascending. Keep holdUntil
            // below 1, where the closing key sits.
            var keys = new List<(float, float)> { (0f, rampIn > 0f ? 0f : alpha) };
            if (rampIn > 0f) keys.Add((rampIn, alpha));
            if (holdUntil > rampIn) keys.Add((holdUntil, alpha));
            keys.Add((1f, 0f));
            var g = new Gradient();
            // The colour keys stay white, so only opacity changes and the start colour shows
            // through untouched.
            g.SetKeys(new[] { (0f, Color.white), (1f, Color.white) }, keys);
            ps.colorOverLifetime.enabled = true;
            ps.colorOverLifetime.color = new MinMaxGradient(g);
            return this;
        }

        /// <summary>Size over the life: from <paramref name="from"/> to <paramref name="to"/> times the start size, reached at <paramref name="by"/>.</summary>
        public Fx Grow(float from, float to, float by = 1f)
        {
            // An early finish needs the extra key to hold the final size: Grow(0.3, 1, 0.12) gives
            // 0.3 at birth, 1 at 12 per cent and 1 at the end. When by is 1 that key would fall on
            // the last one, so it is left out.
            var curve = by < 1f
                ? AnimationCurve.FromKeys(TangentMode.Linear, (0f, from), (by, to), (1f, to))
                : AnimationCurve.FromKeys(TangentMode.Linear, (0f, from), (1f, to));
            ps.sizeOverLifetime.enabled = true;
            ps.sizeOverLifetime.size = new MinMaxCurve(1f, curve);
            return this;
        }

        /// <summary>A random turn at birth between the two angles, and a random spin up to <paramref name="spin"/> degrees a second either way.</summary>
        public Fx Spin(float from, float to, float spin = 0f)
        {
            ps.main.startRotation = new MinMaxCurve(from, to);
            // Without spin the module stays off and each particle keeps its birth angle. With it,
            // rates are drawn from -spin to spin, so some particles hardly turn.
            if (spin > 0f)
            {
                ps.rotationOverLifetime.enabled = true;
                ps.rotationOverLifetime.angularVelocity = new MinMaxCurve(-spin, spin);
            }
            return this;
        }

        /// <summary>The particles show tiles of a sprite sheet: any tile, or the one given.</summary>
        public Fx Sprite(Texture2D? sheet, int tilesX = 1, int tilesY = 1, int tile = -1)
        {
            renderer.texture = sheet;
            renderer.tilesX = tilesX;
            renderer.tilesY = tilesY;
            // The default of -1 stands for any tile; a number from 0 fixes one for the whole
            // system. The tile counts must match the sheet's layout.
            renderer.tile = tile;
            return this;
        }

        /// <summary>
        /// Adds the particle's light to what lies behind it, so dark colours all but vanish; solid
        /// things such as mud and confetti leave it out.
        /// </summary>
        public Fx Additive() { renderer.blendMode = ParticleBlendMode.Additive; return this; }

        public Fx Streaks(float velocityScale)
        {
            // Stretches particles along their motion in proportion to speed, so streaks shorten as
            // drag slows them.
            renderer.renderMode = ParticleRenderMode.Stretched;
            renderer.velocityScale = velocityScale;
            return this;
        }
    }
}
