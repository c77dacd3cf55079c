using System.Numerics;

namespace Tenpin.Tests;

/// <summary>
/// Each alley in the game's window from the pick-up view and from over the pit, checked at known pixels
/// against the alley's look: the hall's warm maple, cosmic neon bright and saturated beside dark blue
/// gutters, the arena's spotlight pools and gold trims, the cave's warm-lit dock over blue-green water,
/// the garden's light pastels under a bright sky; from the pit, the pins standing bright on the deck.
/// </summary>
[Collection(WindowCollection.Name)]
public class AlleyPicturesTests
{
    private static readonly float Hw = LaneGeometry.LaneWidth * 0.5f, Gw = LaneGeometry.GutterWidth, Cw = LaneGeometry.CappingWidth;

    /// <summary>
    /// The game as the frames screen's Play starts it, with the alley equipped once the front end is up (the
    /// game's load swaps it in) and a new player's bumpers put away so the gutters show.
    /// </summary>
    private static GameWindow Open(Environment.THEME theme) => new("Tenpin " + theme, start: rt => Program.StartGame(rt, atFrontEnd: () =>
    {
        GameEngine.environment = theme;
        PlayerPrefs.SetInt(Constants.BUMPERS_ON, 0);
    }));

    private static float Saturation(Color c) => MathF.Max(c.r, MathF.Max(c.g, c.b)) - MathF.Min(c.r, MathF.Min(c.g, c.b));

    private static bool Neon(Color c) => MathF.Max(c.r, MathF.Max(c.g, c.b)) > 0.6f && Saturation(c) > 0.4f;

    private static bool Gold(Color c) => c.r > 0.55f && c.g > 0.35f && c.b < 0.6f * c.r && c.r > c.g;

    private static bool SeaGreen(Color c) => c.g > c.r + 0.04f && c.b > c.r + 0.02f;

    private static bool Pastel(Color c) => Picture.Grey(c) > 0.55f && Saturation(c) < 0.6f;

    /// <summary>What each alley shows from the pick-up view, at places along the game lane.</summary>
    private static void CheckPickUp(Environment.THEME theme, Picture p, Camera camera)
    {
        Vector2 At(float x, float y, float z) => p.Project(camera, new Vector3(x, y, z));
        float capping = Hw + Gw + Cw * 0.5f;
        switch (theme)
        {
            case Environment.THEME.STANDARD:
                p.Expect("warm maple near the foul line", At(0.3f, 0f, 2.5f), 3f, Picture.Warm);
                break;
            case Environment.THEME.STANDARD_COSMIC:
                // the strips' dashes scroll (where they stand when the picture is taken varies): each glows along its stretch
                foreach (float x in new[] { -capping, capping })
                {
                    int lit = Enumerable.Range(0, 12).Count(k => Neon(p.Mean(At(x, 0.04f, 0.8f + k * 0.25f), 0.5f)));
                    Assert.True(lit >= 1, $"the neon strip at x {x} does not glow at any of 12 places");
                }
                p.Expect("a dark blue gutter", At(Hw + Gw * 0.5f, -0.04f, 2f), 2f, c => c.b > c.r && c.b > c.g * 0.8f && Picture.Grey(c) < 0.35f);
                break;
            case Environment.THEME.STANDARD_CHAMPIONS:
                p.Expect("a gold trim along the capping", At(capping, 0.035f, 1.5f), 1f, Gold, 0.3f);
                var pool = p.Mean(At(0f, 0f, 8.5f), 3f);
                var between = p.Mean(At(0f, 0f, 5.2f), 3f);
                Assert.True(Picture.Grey(pool) > Picture.Grey(between) + 0.04f, $"the spotlight's pool {pool} is no brighter than the lane before it {between}");
                break;
            case Environment.THEME.PIRATE:
                p.Expect("the dock in warm torchlight", At(0.2f, 0f, 2.5f), 3f, c => c.r > c.b + 0.12f && Picture.Grey(c) > 0.15f);
                p.Expect("blue-green water beside the dock", At(-2.2f, PirateCaveBuilder.WaterY, 4f), 3f, SeaGreen);
                break;
            case Environment.THEME.CANDY:
                p.Expect("a pale pastel wafer lane", At(0.3f, 0f, 2.5f), 3f, Pastel);
                p.Expect("a pastel meadow", At(3.2f, -0.15f, 3f), 3f, c => Pastel(c) && c.g >= c.r);
                p.Expect("a bright sky", new Vector2(1090f, 690f), 4f, c => Picture.Grey(c) > 0.6f && c.b > c.r);
                break;
        }
    }

    [WindowTheory]
    [InlineData(Environment.THEME.STANDARD)]
    [InlineData(Environment.THEME.STANDARD_COSMIC)]
    [InlineData(Environment.THEME.STANDARD_CHAMPIONS)]
    [InlineData(Environment.THEME.PIRATE)]
    [InlineData(Environment.THEME.CANDY)]
    public void EachAlleyShowsItsLookFromThePickUpViewAndThePit(Environment.THEME theme)
    {
        using var w = Open(theme);
        Assert.True(w.FramesUntilInPlay());
        // the HUD's greeting of the first frame stays over the lane until the first touch: put away as a touch does
        GameHudController.instance!.HideFrameCallouts();
        w.Frames(20);
        var pickup = w.Shoot($"alley_{theme}_pickup.png");
        CheckPickUp(theme, pickup, w.Camera);

        // over the pit, looking back at the deck: a camera of the test's own over the game's
        var pitObj = new SceneObject("Pit Camera");
        pitObj.transform.position = new Vector3(0f, 1.1f, LaneGeometry.HeadPinZ - 2.4f);
        pitObj.transform.LookAt(new Vector3(0f, 0.1f, LaneGeometry.HeadPinZ + 0.5f));
        var pit = pitObj.AddComponent<Camera>();
        pit.fieldOfView = 50f;
        pit.nearClipPlane = 0.05f;
        pit.farClipPlane = 80f;
        pit.depth = 5f;
        pit.cullingMask = ~(1 << Layers.UI_WORLD);
        w.Frames(2);
        var deck = w.Shoot($"alley_{theme}_pit.png");
        deck.Expect("the head pin standing white", deck.Project(pit, new Vector3(0f, 0.2f, LaneGeometry.HeadPinZ)), 2f, c => Picture.Grey(c) > 0.5f);
    }

    [WindowFact]
    public void TheCosmicHallsLightningCracklesOverTheMaskingUnit()
    {
        using var w = Open(Environment.THEME.STANDARD_COSMIC);
        Assert.True(w.FramesUntilInPlay());
        GameHudController.instance!.HideFrameCallouts();
        var bolt = Runtime.Current.Scenes.FindObjectsOfType<LightningBolt>().Single();
        var look = bolt.GetComponent<ParticleSystemRenderer>()!;
        // into a burst, its chain laid out
        Assert.True(w.FramesUntil(() => !look.enabled, 600) && w.FramesUntil(() => look.enabled, 600), "the bolt never crackled");
        w.Frames(3);
        var p = w.Shoot("alley_STANDARD_COSMIC_lightning.png");
        var left = SceneObject.Find("Environment/Cosmic_Neon_GROUP/electrode_left")!.transform.position;
        var right = SceneObject.Find("Environment/Cosmic_Neon_GROUP/electrode_right")!.transform.position;
        p.Expect("the right electrode's glow", p.Project(w.Camera, right), 1.5f, c => Picture.Grey(c) > 0.6f && c.b >= c.r);
        // sparks between the electrodes, over the masking unit's dark housing
        Vector2 a = p.Project(w.Camera, left), b = p.Project(w.Camera, right);
        int sparks = 0;
        for (float t = 0.1f; t <= 0.9f; t += 0.05f)
            sparks += p.Count(Vector2.Lerp(a, b, t), 12f, c => Picture.Grey(c) > 0.55f && c.b > 0.6f && c.b >= c.r);
        Assert.True(sparks > 10, $"only {sparks} bright pixels between the electrodes");
    }
}
