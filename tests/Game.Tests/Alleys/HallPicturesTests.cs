/*
 * Opens the game in a window, takes screenshots and judges them by pixel colours at projected
 * world points. The first test compares near and far lane patches and the lamp's colour before and
 * after a ball that it plays out by calling the managers in order. The second builds moving props
 * in front of a camera of its own and counts the pixels that differ between two shots. In both,
 * frames must be run between a change and the shot that should show it.
 */
using System.Numerics;

namespace Tenpin.Tests;

/// <summary>
/// The standard hall in the game's window: played without fog, its far end darker than its near end,
/// and the turn lamp over the masking unit off for the first ball of a frame and lit for the second;
/// and the ambient props moving between two pictures.
/// </summary>
[Collection(WindowCollection.Name)]
public class HallPicturesTests
{
    /// <summary>
    /// World point on the lane's centre line, halfway in height between the masking's top and the
    /// housing's top, set 0.04 along z from the masking's front.
    /// </summary>
    private static readonly Vector3 Lamp = new(0f, (PinSetterMachineBuilder.MaskingTopY + PinSetterMachineBuilder.HousingTopY) * 0.5f, PinSetterMachineBuilder.MaskingFrontZ + 0.04f);

    /// <summary>
    /// Bright red, some green and little blue, with red well ahead of blue. For example (0.9, 0.5,
    /// 0.2) passes, as 0.9 is above 0.2 + 0.45, while white fails on blue.
    /// </summary>
    private static bool Amber(Color c) => c.r > 0.75f && c.g > 0.3f && c.b < 0.4f && c.r > c.b + 0.45f;

    [WindowFact]
    public void TheHallFadesToItsFarEndWithoutFogAndTheTurnLampLightsForTheSecondBall()
    {
        using var w = new GameWindow("Tenpin hall");
        Assert.True(w.FramesUntilInPlay());
        w.Frames(20);
        Assert.False(Environment.instance!.gameObject.scene!.settings.fog);
        var first = w.Shoot("hall_first_ball.png");

        // the neighbouring lanes: bright near the foul line, dimmer toward the pins
        float pitch = LaneGeometry.LanePitch;
        // Both neighbouring lanes are measured, one pitch to the left and one to the right, so a
        // shade on one side cannot pass for the fade.
        foreach (float x in new[] { -pitch, pitch })
        {
            // World points are projected into the picture and averaged over a small patch, which
            // evens out the grain of single pixels. The far patch is smaller because the lane
            // narrows with distance.
            var near = first.Mean(first.Project(w.Camera, new Vector3(x, 0f, 3f)), 3f);
            var far = first.Mean(first.Project(w.Camera, new Vector3(x, 0f, 15.5f)), 2f);
            // The far end must be at least a fifth darker: with a near grey of 0.5 it has to stay
            // under 0.4.
            Assert.True(Picture.Grey(far) < 0.8f * Picture.Grey(near), $"lane at x {x}: far {far} is not darker than near {near}");
            Assert.True(Picture.Warm(near), $"the near lane at x {x} is not maple: {near}");
        }
        // Off means dark as well as not amber, so a lamp lit in some other colour would fail too.
        first.Expect("the turn lamp, off", first.Project(w.Camera, Lamp), 2f, c => !Amber(c) && Picture.Grey(c) < 0.3f, 0.8f);

        // the first ball knocks down three pins; the lamp lights for the second
        var pins = PinsManager.instance!;
        // Plays a ball without physics. The standing pins are recorded before three of them are
        // hidden, throwing is locked before the launch event, and the catcher is told last, which
        // ends the shot.
        pins.SetPreviousPins();
        ReplayManager.instance!.CaptureReplay();
        BallsManager.instance!.SetBallCanBeThrown(false);
        Game.instance!.TriggerLaunchBallEvent();
        w.Frames(3);
        // Three hidden pins leave the frame unfinished, so a second ball must follow.
        foreach (int i in new[] { 6, 7, 9 }) pins.GetPin(i)!.Show(false);
        w.Frames(2);
        Catcher.instance!.BallCaught();
        // Waits for the second shot on the HUD and for the ball to be free, as the picture needs
        // the game at rest before that ball.
        Assert.True(w.FramesUntil(() => GameHudController.instance!.GetFrameShot() == 2 && Game.instance!.CanBallBeThrown(), 1500), "the second ball never came");
        w.Frames(30);
        var second = w.Shoot("hall_second_ball.png");
        second.Expect("the turn lamp, lit", second.Project(w.Camera, Lamp), 2f, Amber, 0.8f);
    }

    [WindowFact]
    public void ThePropsMoveBetweenTwoPictures()
    {
        using var w = new GameWindow("Tenpin props");
        Assert.True(w.FramesUntilInPlay());
        // a stage of props beyond the hall's back wall, filmed by a camera of the test's own
        var spot = new Vector3(0f, 5f, 40f);
        var filmObj = new SceneObject("Props Film Camera");
        // The camera keeps its default rotation and looks along +z, so standing 3 units short of
        // the spot it faces the stage.
        filmObj.transform.position = spot + new Vector3(0f, 0f, -3f);
        var film = filmObj.AddComponent<Camera>();
        film.fieldOfView = 50f;
        film.clearFlags = CameraClearFlags.SolidColor;
        film.backgroundColor = new Color(0.06f, 0.06f, 0.08f);
        // Cameras with a higher depth draw later, so this view covers the game's own.
        film.depth = 5f;

        var lit = LaneLooks.Plain("Prop", new Color(0.9f, 0.5f, 0.2f), 0.4f);
        SceneObject Block(string name, Vector3 at, Vector3 size, Material mat)
        {
            var o = new SceneObject(name);
            o.transform.position = at;
            var r = o.AddComponent<MeshRenderer>();
            r.sharedMesh = MeshBuilder.Box(size);
            r.sharedMaterial = mat;
            return o;
        }
        var lamp = new SceneObject("Prop Light").AddComponent<Light>();
        lamp.type = LightType.Directional;
        lamp.transform.rotation = MathX.Euler(30f, 20f, 0f);

        // The floater gets its fields before Awake runs; the spinner's speed is set after it has
        // been added.
        var floater = Block("floater", spot + new Vector3(-1.1f, 0.6f, 0f), new Vector3(0.3f), lit).AddComponentBeforeAwake<Floater>(f =>
        {
            f.translateSpeed = new Vector3(9f);
            f.translateDistance = new Vector3(0.12f);
        });
        var spinner = Block("spinner", spot + new Vector3(1.1f, 0.6f, 0f), new Vector3(0.5f, 0.1f, 0.1f), lit).AddComponent<ConstantRotation>();
        // The turn is about z, the axis the camera looks along, so the long thin bar sweeps across
        // the picture.
        spinner.RotationSpeed = new Vector3(0f, 0f, 900f);
        // Unlit, so a change in the strip's pixels comes from the scrolling stripes and not from
        // the light.
        var stripMat = new Material(Shader.Unlit, "Strip") { mainTexture = TextureFactory.Stripes(64, 8, new[] { new Color(0.2f, 0.9f, 1f), new Color(0.05f, 0.1f, 0.3f) }, 4, horizontal: false, softness: 0.2f, "Strip") };
        var strip = Block("strip", spot + new Vector3(0f, -0.6f, 0f), new Vector3(1.6f, 0.25f, 0.02f), stripMat).AddComponent<CosmicTextureScroll>();
        strip.speedX = 2.4f;
        var boltObj = new SceneObject("bolt");
        boltObj.transform.position = spot + new Vector3(-1.2f, 0.05f, 0f);
        var boltRenderer = boltObj.AddComponent<ParticleSystemRenderer>();
        boltRenderer.blendMode = ParticleBlendMode.Additive;
        var ps = boltObj.AddComponent<ParticleSystem>();
        // The system does not start by itself, and with no start speed and no shape its particles
        // have no motion of their own. World space keeps them in place when the object moves.
        ps.main.playOnAwake = false;
        ps.main.startSpeed = 0f;
        ps.main.startSize = 0.08f;
        ps.main.startLifetime = 5f;
        ps.main.startColor = new Color(0.7f, 0.85f, 1f);
        ps.main.simulationSpace = ParticleSystemSimulationSpace.World;
        ps.shape.enabled = false;
        var end = new SceneObject("bolt end");
        end.transform.position = spot + new Vector3(1.2f, 0.05f, 0f);
        var bolt = boltObj.AddComponentBeforeAwake<LightningBolt>(b => { b.zigs = 60; b.endLength = 6; b.scale = 3f; b.speed = 6f; b.minParticleSize = 0f; b.maxParticleSize = 0.05f; });
        w.Frames(2);
        var anchor = new SceneObject("bolt anchor");
        anchor.transform.position = end.transform.position;
        // Position, target and visibility are set after two frames, so they replace whatever the
        // bolt's first frames left there.
        boltObj.transform.position = spot + new Vector3(-1.2f, 0.05f, 0f);
        bolt.target = end.transform;
        boltRenderer.enabled = true;
        w.Frames(3);

        // Nothing is changed by the test between the two shots, so a difference has to come from
        // the props' own motion.
        var a = w.Shoot("props_a.png");
        w.Frames(2);
        var b = w.Shoot("props_b.png");
        // Counts the pixels that changed in a square around a world point, using the first
        // picture's projection for both. A radius of 30 covers 61 by 61 pixels. Channel
        // differences are added up, so 0.1 in red plus 0.1 in green passes the 0.15 limit.
        int Moved(Vector3 world, float radius)
        {
            var at = a.Project(film, world);
            int n = 0, r = (int)radius;
            for (int dy = -r; dy <= r; dy++)
                for (int dx = -r; dx <= r; dx++)
                {
                    var p = at + new Vector2(dx, dy);
                    Color ca = a.At(p), cb = b.At(p);
                    if (MathF.Abs(ca.r - cb.r) + MathF.Abs(ca.g - cb.g) + MathF.Abs(ca.b - cb.b) > 0.15f) n++;
                }
            return n;
        }
        Assert.True(Moved(floater.transform.position, 30f) > 20, "the floater stood still");
        Assert.True(Moved(spinner.transform.position, 40f) > 40, "the spinner stood still");
        Assert.True(Moved(strip.transform.position, 40f) > 40, "the strip's texture stood still");
        // The bolt is thin, so fewer changed pixels are asked for than with the other props.
        Assert.True(Moved(spot + new Vector3(0f, 0.05f, 0f), 40f) > 10, "the bolt stood still");
        // the bolt is drawn: blue-white light along its line
        a.Expect("the bolt", a.Project(film, spot + new Vector3(-1.1f, 0.05f, 0f)), 6f, c => c.b > 0.4f && c.b >= c.r, 0.1f);
    }
}
