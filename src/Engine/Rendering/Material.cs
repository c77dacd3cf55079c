/*
 * Keeps a material's values under integer ids. The string overloads turn a name into an id through
 * Shader.PropertyToID, and the id overloads then pick a dedicated field or fall through to a
 * dictionary that the first such write creates. Dictionary writers fetch an entry, change one part
 * and store it back, so one id can hold a vector and a texture side by side. Readers add no
 * entries and return a default for an id that was not set. The internal getters hand the renderer
 * the fixed fields without a lookup; only the outline width comes from the dictionary.
 */
using System.Numerics;

namespace Tenpin.Engine;

/// <summary>
/// A shader with its property values. The properties our programs read have their own fields; any
/// other property set by name or id is kept too, so game code can store and read its own values.
/// Properties: "_Color" (colour; alpha for the transparent programs), "_MainTex" (texture, offset, scale),
/// "_EmissionColor", "_SpecColor", "_Shininess" (0..1), "_ReflectColor" (rgb colour, a = strength) and
/// "_Cube" (a <see cref="Cubemap"/> that colours the reflection by direction).
/// </summary>
public sealed class Material : IColorTarget, IAlphaTarget
{
    /// <summary>
    /// One id's values of every kind: a float sits in value.X, a colour or vector fills value, and
    /// the texture parts lie beside it. Being a struct, it leaves the dictionary as a copy, so a
    /// change is lost unless the entry is stored back.
    /// </summary>
    private struct Extra
    {
        public Vector4 value;
        public Texture? texture;
        public Vector2 offset, scale;
        public bool isTexture;
    }

    public string name;
    private Shader shaderValue;
    private Color colorValue = Color.white;
    private Texture? mainTex;
    private Vector2 mainOffset, mainScale = Vector2.One;
    private Color emission = Color.black;
    private Color specColor = new(0.5f, 0.5f, 0.5f, 1f);
    private float shininess = 0.3f;
    /// <summary>
    /// Alpha is the strength, so a new material starts with no reflection.
    /// </summary>
    private Color reflectColor = new(1f, 1f, 1f, 0f);
    private Texture? cube;
    /// <summary>
    /// Null until a property without its own field is set, so each reader tests for null first.
    /// </summary>
    private Dictionary<int, Extra>? extras;

    public Material(Shader shader, string name = "Material")
    {
        shaderValue = shader ?? throw new ArgumentNullException(nameof(shader));
        this.name = name;
    }

    /// <summary>A copy of another material (its name, shader and every value).</summary>
    public Material(Material source) : this(source.shaderValue, source.name) => CopyPropertiesFromMaterial(source);

    public Shader shader
    {
        get => shaderValue;
        // Rejects null as the constructor does, because HasProperty calls the shader unchecked.
        // The property values stay as they are when the shader changes.
        set => shaderValue = value ?? throw new ArgumentNullException(nameof(value));
    }

    public Color color { get => colorValue; set => colorValue = value; }
    /// <summary>The alpha of "_Color" (what the transparent programs fade by).</summary>
    public float alpha { get => colorValue.a; set => colorValue.a = value; }
    public Texture? mainTexture { get => mainTex; set => mainTex = value; }
    public Vector2 mainTextureOffset { get => mainOffset; set => mainOffset = value; }
    public Vector2 mainTextureScale { get => mainScale; set => mainScale = value; }

    /// <summary>
    /// Overwrites every value but leaves this material's shader and name alone. Extras that only
    /// this material had are dropped, and textures are shared by reference.
    /// </summary>
    public void CopyPropertiesFromMaterial(Material m)
    {
        colorValue = m.colorValue; mainTex = m.mainTex; mainOffset = m.mainOffset; mainScale = m.mainScale;
        emission = m.emission; specColor = m.specColor; shininess = m.shininess; reflectColor = m.reflectColor; cube = m.cube;
        // A new dictionary, since with a shared one a later set on either material would show up
        // in both.
        extras = m.extras is null ? null : new Dictionary<int, Extra>(m.extras);
    }

    /// <summary>True when the shader reads the property or a value for it was set on this material.</summary>
    public bool HasProperty(int id) => shaderValue.HasProperty(id) || (extras?.ContainsKey(id) ?? false);
    public bool HasProperty(string property) => HasProperty(Shader.PropertyToID(property));

    // ---- colours and vectors ----
    public void SetColor(string property, Color c) => SetColor(Shader.PropertyToID(property), c);
    public void SetColor(int id, Color c)
    {
        if (id == Shader.ColorId) colorValue = c;
        else if (id == Shader.EmissionColorId) emission = c;
        else if (id == Shader.SpecColorId) specColor = c;
        else if (id == Shader.ReflectColorId) reflectColor = c;
        else SetExtra(id, c.ToVector4());
    }

    public Color GetColor(string property) => GetColor(Shader.PropertyToID(property));
    public Color GetColor(int id)
    {
        if (id == Shader.ColorId) return colorValue;
        if (id == Shader.EmissionColorId) return emission;
        if (id == Shader.SpecColorId) return specColor;
        if (id == Shader.ReflectColorId) return reflectColor;
        // An id that was not set reads as all zeros, so its colour has alpha 0 too.
        var v = GetExtra(id).value;
        return new Color(v.X, v.Y, v.Z, v.W);
    }

    public void SetVector(string property, Vector4 v) => SetVector(Shader.PropertyToID(property), v);
    /// <summary>
    /// Going through SetColor lets a vector set on "_Color" reach the colour field, with x, y, z, w
    /// as r, g, b, a.
    /// </summary>
    public void SetVector(int id, Vector4 v) => SetColor(id, new Color(v.X, v.Y, v.Z, v.W));
    public Vector4 GetVector(string property) => GetColor(property).ToVector4();
    public Vector4 GetVector(int id) => GetColor(id).ToVector4();

    // ---- floats ----
    public void SetFloat(string property, float v) => SetFloat(Shader.PropertyToID(property), v);
    /// <summary>
    /// For other ids this replaces the whole vector: (1, 2, 3, 4) followed by a float of 5 leaves
    /// (5, 0, 0, 0).
    /// </summary>
    public void SetFloat(int id, float v)
    {
        // The finite test comes first because Math.Clamp passes NaN through. 1.7 becomes 1, while
        // positive infinity becomes 0.
        if (id == Shader.ShininessId) shininess = Math.Clamp(float.IsFinite(v) ? v : 0f, 0f, 1f);
        else SetExtra(id, new Vector4(v, 0, 0, 0));
    }

    public float GetFloat(string property) => GetFloat(Shader.PropertyToID(property));
    public float GetFloat(int id) => id == Shader.ShininessId ? shininess : GetExtra(id).value.X;

    // ---- textures ----
    public void SetTexture(string property, Texture? t) => SetTexture(Shader.PropertyToID(property), t);
    public void SetTexture(int id, Texture? t)
    {
        if (id == Shader.MainTexId) { mainTex = t; return; }
        if (id == Shader.CubeId) { cube = t; return; }
        // Starting from the existing entry keeps its offset, scale and vector. Setting null still
        // stores an entry, so HasProperty then returns true.
        var e = GetExtraOrNew(id);
        e.texture = t; e.isTexture = true;
        (extras ??= new())[id] = e;
    }

    public Texture? GetTexture(string property) => GetTexture(Shader.PropertyToID(property));
    public Texture? GetTexture(int id) => id == Shader.MainTexId ? mainTex : id == Shader.CubeId ? cube : GetExtra(id).texture;

    public void SetTextureOffset(string property, Vector2 offset) => SetTextureOffset(Shader.PropertyToID(property), offset);
    public void SetTextureOffset(int id, Vector2 offset)
    {
        if (id == Shader.MainTexId) { mainOffset = offset; return; }
        var e = GetExtraOrNew(id);
        e.offset = offset; e.isTexture = true;
        (extras ??= new())[id] = e;
    }

    public Vector2 GetTextureOffset(string property) => GetTextureOffset(Shader.PropertyToID(property));
    public Vector2 GetTextureOffset(int id) => id == Shader.MainTexId ? mainOffset : GetExtra(id).offset;

    public void SetTextureScale(string property, Vector2 scale) => SetTextureScale(Shader.PropertyToID(property), scale);
    public void SetTextureScale(int id, Vector2 scale)
    {
        if (id == Shader.MainTexId) { mainScale = scale; return; }
        var e = GetExtraOrNew(id);
        e.scale = scale; e.isTexture = true;
        (extras ??= new())[id] = e;
    }

    public Vector2 GetTextureScale(string property) => GetTextureScale(Shader.PropertyToID(property));
    /// <summary>
    /// Does not use GetExtra, whose default has scale (0, 0); an unset scale must read as (1, 1).
    /// </summary>
    public Vector2 GetTextureScale(int id) => id == Shader.MainTexId ? mainScale : extras is not null && extras.TryGetValue(id, out var e) ? e.scale : Vector2.One;

    private void SetExtra(int id, Vector4 v)
    {
        var e = GetExtraOrNew(id);
        e.value = v;
        (extras ??= new())[id] = e;
    }

    private Extra GetExtra(int id) => extras is not null && extras.TryGetValue(id, out var e) ? e : default;
    /// <summary>
    /// For an entry about to be written: a new one starts at scale (1, 1), so setting just a
    /// texture or offset does not leave a zero scale.
    /// </summary>
    private Extra GetExtraOrNew(int id) => extras is not null && extras.TryGetValue(id, out var e) ? e : new Extra { scale = Vector2.One };

    // what the renderer reads
    internal Color Emission => emission;
    internal Color Specular => specColor;
    /// <summary>
    /// Stays within 0..1: it starts at 0.3, SetFloat clamps, and copying takes another material's
    /// clamped value.
    /// </summary>
    internal float Shininess => shininess;
    /// <summary>The outline's width (0 when the material has none), read without allocating.</summary>
    internal float OutlineWidth => extras is not null && extras.TryGetValue(Shader.OutlineId, out var e) && float.IsFinite(e.value.X) ? e.value.X : 0f;
    internal Color Reflection => reflectColor;
    internal Texture? ReflectionCube => cube;

    public override string ToString() => name;
}
