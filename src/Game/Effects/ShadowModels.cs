using System.Numerics;

namespace Tenpin.Effects;

/// <summary>
/// The two ball-shadow models, registered as resources under "VFX/Shadows/": a projected blob (the
/// engine's blob shadow, drawn in one batch with the pins' shadows) and a flat quad with a soft radial
/// texture. Both sit a little down the lane from the ball, away from the key light.
/// </summary>
public static class ShadowModels
{
    public const float Radius = 0.16f, Opacity = 0.62f, Height = 0.002f, DownLane = 0.035f;

    public static void Register(AssetRegistry assets)
    {
        assets.AddResource(ShadowsAssetsManager.SHADOWS_PATH + ShadowsAssetsManager.shadowBlobPrefab, (Func<SceneObject>)BuildBlob);
        assets.AddResource(ShadowsAssetsManager.SHADOWS_PATH + ShadowsAssetsManager.shadowQuadPrefab, (Func<SceneObject>)BuildQuad);
    }

    public static SceneObject BuildBlob()
    {
        var o = new SceneObject(ShadowsAssetsManager.shadowBlobPrefab);
        var blob = o.AddComponent<BlobShadow>();
        blob.radius = Radius;
        blob.opacity = Opacity;
        blob.floorHeight = Height;
        Offsets(o.AddComponent<Shadow>());
        return o;
    }

    public static SceneObject BuildQuad()
    {
        var o = new SceneObject(ShadowsAssetsManager.shadowQuadPrefab);
        var quad = new SceneObject("Quad", o);
        var r = quad.AddComponent<MeshRenderer>();
        r.sharedMesh = MeshBuilder.Plane(2f * Radius, 2f * Radius, name: "Quad Shadow");
        r.sharedMaterial = QuadMaterial();
        r.shadowCastingMode = ShadowCastingMode.Off;
        Offsets(o.AddComponent<Shadow>());
        return o;
    }

    private static void Offsets(Shadow s)
    {
        s.xOffset = 0f;
        s.yOffset = Height;
        s.zOffset = DownLane;
    }

    // one for the running game: every quad shadow shares it
    private sealed class Made { public Material? quad; }

    private static Material QuadMaterial()
    {
        var made = Instances<Made>.GetOrAdd(() => new Made());
        if (made.quad is not null) return made.quad;
        var m = new Material(Shader.UnlitTransparent, "Quad Shadow") { color = new Color(0f, 0f, 0f, Opacity) };
        if (LaneLooks.Draws) m.mainTexture = TextureFactory.SoftDisc(64, 0.15f, "Quad Shadow");
        return made.quad = m;
    }
}
