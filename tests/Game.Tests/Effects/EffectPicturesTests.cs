using System.Numerics;
using static Tenpin.Effects.ParticleEffectsManager;

namespace Tenpin.Tests;

/// <summary>
/// The effects in the game's window, each at mid-life: the impacts and splashes filmed by a camera of
/// the test's out beyond the hall's back wall, where nothing else is drawn, and the callout bursts on
/// the game's own particles camera over the lane. Each picture is checked where the camera projects
/// the effect, against the same view without it.
/// </summary>
[Collection(WindowCollection.Name)]
public class EffectPicturesTests
{
    /// <summary>Where the world effects play for the pictures: past the back wall, in the dark.</summary>
    private static readonly Vector3 Spot = new(0f, 5f, 40f);

    /// <summary>Each effect: frames to its mid-life and the colour of its particles.</summary>
    private static readonly (PARTICLE_TYPE type, int frames, Func<Color, bool> seen)[] Effects =
    {
        (PARTICLE_TYPE.Particles_Ball_Pin, 4, c => Picture.Grey(c) > 0.6f),
        (PARTICLE_TYPE.Particles_Sand_Splash, 18, c => c.r > c.b + 0.12f && Picture.Grey(c) > 0.3f),
        (PARTICLE_TYPE.Particles_Water_Splash, 18, c => c.b > c.r + 0.02f && Picture.Grey(c) > 0.35f),
        (PARTICLE_TYPE.Particles_Chocolate_Pool_Splash, 18, Chocolate),
        (PARTICLE_TYPE.Particles_Chocolate_Fountain_Splash, 14, Chocolate),
    };

    private static bool Chocolate(Color c) => c.r > c.b + 0.08f && c.r > 0.14f && Picture.Grey(c) < 0.45f;

    private static bool Warm(Color c) => c.r > c.b + 0.15f && Picture.Grey(c) > 0.35f;
    private static bool Cool(Color c) => c.b > c.r + 0.08f && Picture.Grey(c) > 0.35f;
    private static bool Green(Color c) => c.g > c.r + 0.1f && c.g > c.b + 0.1f;
    private static bool Red(Color c) => c.r > c.g + 0.3f && c.r > c.b + 0.3f;
    private static bool Purple(Color c) => c.b > c.g + 0.1f && c.r > c.g + 0.05f;
    private static bool Silver(Color c) => Picture.Grey(c) > 0.55f && MathF.Abs(c.r - c.b) < 0.12f;
    private static bool Brown(Color c) => c.r > c.b + 0.08f && c.r < 0.6f && c.g < 0.45f;

    /// <summary>The callout bursts: frames to mid-life and the colour their motif shows on the screen.</summary>
    private static readonly (PARTICLE_TYPE type, int frames, Func<Color, bool> motif)[] Callouts =
    {
        (PARTICLE_TYPE.Particles_Strike_Callout_Burst, 30, Warm),
        (PARTICLE_TYPE.Particles_Spare_Callout_Burst, 30, Cool),
        (PARTICLE_TYPE.Particles_Strike_AcesHigh_Callout_Burst, 30, c => Picture.Grey(c) > 0.75f),
        (PARTICLE_TYPE.Particles_Strike_Clover_Callout_Burst, 30, Green),
        (PARTICLE_TYPE.Particles_Strike_DimeBag_Callout_Burst, 24, Silver),
        (PARTICLE_TYPE.Particles_Strike_DirtyDozen_Callout_Burst, 30, Brown),
        (PARTICLE_TYPE.Particles_Strike_Double_Callout_Burst, 30, Warm),
        (PARTICLE_TYPE.Particles_Strike_GoldenTurkey_Callout_Burst, 30, Warm),
        (PARTICLE_TYPE.Particles_Strike_HighFive_Callout_Burst, 30, Warm),
        (PARTICLE_TYPE.Particles_Strike_LuckySeven_Callout_Burst, 30, Red),
        (PARTICLE_TYPE.Particles_Strike_Octopus_Callout_Burst, 30, Purple),
        (PARTICLE_TYPE.Particles_Strike_PerfectGame_Callout_Burst, 50, Warm),
        (PARTICLE_TYPE.Particles_Strike_SixPack_Callout_Burst, 30, Warm),
        (PARTICLE_TYPE.Particles_Strike_Turkey_Callout_Burst, 30, Warm),
    };

    [WindowFact]
    public void EveryEffectShowsItsColoursAtMidLife()
    {
        using var w = new GameWindow("Tenpin effects");
        Assert.True(w.FramesUntilInPlay());
        // the frame banner over the lane goes as a finger would take it away
        GameHudController.instance?.HideFrameCallouts();
        var pool = ParticleEffectsManager.instance!;
        Assert.True(w.FramesUntil(pool.IsBuilt, 120));

        // the world effects, filmed from 2.6 m away in the dark beyond the hall
        var filmObj = new SceneObject("Effects Film Camera");
        filmObj.transform.SetPositionAndRotation(Spot + new Vector3(0f, 0.35f, -2.6f), Quaternion.Identity);
        var film = filmObj.AddComponent<Camera>();
        film.fieldOfView = 45f;
        film.nearClipPlane = 0.05f;
        film.farClipPlane = 30f;
        film.clearFlags = CameraClearFlags.SolidColor;
        film.backgroundColor = new Color(0.06f, 0.06f, 0.08f);
        film.cullingMask = 1 << 0;
        film.depth = 5f;
        w.Frames(2);
        foreach (var (type, frames, seen) in Effects)
        {
            var without = w.Shoot($"effect_{type}_without.png");
            pool.PlayParticleType(Spot, type);
            w.Frames(frames);
            var with = w.Shoot($"effect_{type}.png");
            var at = with.Project(film, Spot);
            int shown = with.Count(at, 140f, seen), before = without.Count(at, 140f, seen);
            Assert.True(shown >= 40 && before == 0, $"{type}: {shown} pixels of its colours where it plays, {before} without it");
            pool.StopParticleType(type);
            w.Frames(3);
        }
        SceneObject.Destroy(filmObj);

        // the callout bursts over the game, on the particles camera
        var camera = SceneObject.Find("GameAssets/ParticlesCamera")!;
        var eye = camera.GetComponent<Camera>()!;
        w.Frames(2);
        var plain = w.Shoot("callout_without.png");
        var centre = plain.Project(eye, camera.transform.position + new Vector3(0f, 0f, ParticleTemplates.CalloutDistance));
        float reach = plain.Height * 0.3f;
        foreach (var (type, frames, motif) in Callouts)
        {
            pool.PlayParticleType(type, 1f, camera.transform, true);
            w.Frames(frames);
            var with = w.Shoot($"callout_{type}.png");
            int shown = Changed(with, plain, centre, reach, motif);
            Assert.True(shown > 400, $"{type}: only {shown} pixels turned to its colours where it bursts");
            pool.StopParticleType(type);
            w.Frames(3);
        }
        var after = w.Shoot("callout_after.png");
        Assert.True(Changed(after, plain, centre, reach, _ => true) < 200, "a stopped burst is still drawn");
    }

    /// <summary>The pixels round a point that the burst changed, and changed to its colours.</summary>
    private static int Changed(Picture with, Picture without, Vector2 centre, float radius, Func<Color, bool> motif)
    {
        int n = 0, r = (int)radius;
        for (int dy = -r; dy <= r; dy += 2)
            for (int dx = -r; dx <= r; dx += 2)
            {
                if (dx * dx + dy * dy > r * r) continue;
                var p = centre + new Vector2(dx, dy);
                Color a = with.At(p), b = without.At(p);
                if (MathF.Abs(a.r - b.r) + MathF.Abs(a.g - b.g) + MathF.Abs(a.b - b.b) > 0.2f && motif(a)) n++;
            }
        return n * 4;
    }
}
