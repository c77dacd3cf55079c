using System.Numerics;

namespace Tenpin.Core;

/// <summary>
/// How the game's lane looks in an alley: the materials of its floor, gutters and capping, whether it
/// has gutter channels at all (the cave's lane is a dock over open water), and the lights over it.
/// The alley's root carries it; the game scene, built after the alley, dresses its lane with it.
/// The lane's physics is the same in every alley.
/// </summary>
public sealed class AlleyLook
{
    public readonly record struct LaneLight(string name, LightType type, Vector3 euler, Vector3 position, Color color, float intensity, float range);

    public Material lane = null!;
    public Material gutter = null!;
    public Material capping = null!;
    /// <summary>False where the lane has no gutters or capping: a ball off its edge falls beside it.</summary>
    public bool gutterChannels = true;
    public List<LaneLight> lights = new();

    /// <summary>The standard hall's lane: maple, polished gutters, warm lights over the lane and the deck.</summary>
    public static AlleyLook Standard()
    {
        var look = new AlleyLook { lane = LaneLooks.LaneMaterial(), gutter = LaneLooks.GutterMaterial(), capping = LaneLooks.CappingMaterial() };
        look.lights.Add(new("Key Light", LightType.Directional, new Vector3(58f, 8f, 0f), Vector3.Zero, new Color(1f, 0.9f, 0.76f), 0.62f, 0f));
        look.lights.Add(new("Fill Light", LightType.Directional, new Vector3(25f, 200f, 0f), Vector3.Zero, new Color(0.55f, 0.65f, 0.9f), 0.2f, 0f));
        look.AddDeckAndLaneLights(new Color(1f, 0.96f, 0.88f), 1.0f, new Color(1f, 0.88f, 0.72f), 0.5f);
        return look;
    }

    /// <summary>A light over the pin deck and four along the lane.</summary>
    public void AddDeckAndLaneLights(Color deck, float deckIntensity, Color lane, float laneIntensity)
    {
        lights.Add(new("Pin Deck Light", LightType.Point, Vector3.Zero, new Vector3(0f, 1.1f, LaneGeometry.HeadPinZ + 0.3f), deck, deckIntensity, 3.4f));
        foreach (float z in new[] { -1f, 5f, 10.5f, 15.5f })
            lights.Add(new("Lane Light", LightType.Point, Vector3.Zero, new Vector3(0f, 2.7f, z), lane, laneIntensity, 6.5f));
    }

    /// <summary>The look of the loaded alley's lane; the standard hall's when no alley is there.</summary>
    public static AlleyLook Current => Alley.instance?.look ?? Standard();
}
