using System.Numerics;

namespace Tenpin.Props;

/// <summary>
/// Slides a material's texture at a fixed speed, wrapping within one repeat, and slows with the shot
/// replay's slow motion. Each frame shows the offset worked out the frame before.
/// </summary>
public class TextureScroll : Component
{
    /// <summary>Texture-offset units per second.</summary>
    public float speedX, speedY;
    /// <summary>The material's texture property to slide.</summary>
    public string propertyName = "_MainTex";
    public int propertyNameId;
    private Material? _material;
    public float offsetX, offsetY;

    protected override void Awake() => Reset();

    /// <summary>Takes the first renderer's material again (its own copy) and the offset it has now.</summary>
    public void Reset()
    {
        _material = GetComponentInChildren<MeshRenderer>(true)?.material;
        propertyNameId = Shader.PropertyToID(propertyName);
        if (_material is not null && _material.HasProperty(propertyNameId))
        {
            var o = _material.GetTextureOffset(propertyNameId);
            offsetX = o.X;
            offsetY = o.Y;
        }
    }

    public Material? GetMaterial() => _material;

    protected override void Update() => Scroll();

    /// <summary>The frame's step: last frame's offset goes on the material, then the next is worked out.</summary>
    protected virtual void Scroll()
    {
        if (_material is null || !_material.HasProperty(propertyNameId)) return;
        _material.SetTextureOffset(propertyNameId, new Vector2(offsetX, offsetY));
        float k = ReplayManager.instance is { } replay && replay ? replay.GetCurrentReplaySpeed() : 1f; // optional
        float dt = Time.smoothDeltaTime;
        // the remainder keeps the sign of the sum: a negative speed runs through (-1, 0]
        offsetX = (offsetX + dt * speedX * k) % 1f;
        offsetY = (offsetY + dt * speedY * k) % 1f;
    }
}
