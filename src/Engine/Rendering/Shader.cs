namespace Tenpin.Engine;

/// <summary>The programs our materials can draw with.</summary>
public enum ShaderKind
{
    /// <summary>Blinn-Phong with directional and point lights, fog, emission, reflection colour; opaque.</summary>
    Lit,
    /// <summary>The lit program alpha-blended, drawn after the opaque pass.</summary>
    LitTransparent,
    /// <summary>Texture × colour × vertex colour, fog; opaque.</summary>
    Unlit,
    /// <summary>The unlit program alpha-blended.</summary>
    UnlitTransparent,
    /// <summary>The unlit program added onto what is behind (glows, particles).</summary>
    Additive,
    /// <summary>The lit program without the highlight and the reflection: plain diffuse light, the cheap look.</summary>
    LitDiffuse,
}

/// <summary>
/// A named drawing program with the properties it reads. Shaders are found by name; the game can
/// define more names for the same programs (a cheaper look under another name, for example).
/// </summary>
public sealed class Shader
{
    private static readonly Dictionary<string, Shader> byName = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, int> ids = new(StringComparer.Ordinal);
    private static readonly List<string> idNames = new();
    private static readonly object gate = new();

    public string name { get; }
    public ShaderKind kind { get; }
    private readonly HashSet<int> declared;

    public bool isTransparent => kind is ShaderKind.LitTransparent or ShaderKind.UnlitTransparent or ShaderKind.Additive;
    public bool isLit => kind is ShaderKind.Lit or ShaderKind.LitTransparent or ShaderKind.LitDiffuse;

    // property ids every program knows
    public static readonly int ColorId = PropertyToID("_Color");
    public static readonly int MainTexId = PropertyToID("_MainTex");
    public static readonly int EmissionColorId = PropertyToID("_EmissionColor");
    public static readonly int SpecColorId = PropertyToID("_SpecColor");
    public static readonly int ShininessId = PropertyToID("_Shininess");
    public static readonly int ReflectColorId = PropertyToID("_ReflectColor");
    public static readonly int CubeId = PropertyToID("_Cube");
    /// <summary>The lit programs' outline: a thin glow along the silhouette, 0 (none) to 1 (widest), in <see cref="OutlineColorId"/>.</summary>
    public static readonly int OutlineId = PropertyToID("_Outline");
    public static readonly int OutlineColorId = PropertyToID("_OutlineColor");

    public static readonly Shader Lit = Define("Lit", ShaderKind.Lit);
    public static readonly Shader LitTransparent = Define("Lit/Transparent", ShaderKind.LitTransparent);
    public static readonly Shader Unlit = Define("Unlit", ShaderKind.Unlit);
    public static readonly Shader UnlitTransparent = Define("Unlit/Transparent", ShaderKind.UnlitTransparent);
    public static readonly Shader Additive = Define("Additive", ShaderKind.Additive);

    private Shader(string name, ShaderKind kind)
    {
        this.name = name;
        this.kind = kind;
        declared = new HashSet<int> { ColorId, MainTexId };
        if (kind is ShaderKind.Lit or ShaderKind.LitTransparent)
            foreach (var id in new[] { EmissionColorId, SpecColorId, ShininessId, ReflectColorId, CubeId, OutlineId, OutlineColorId }) declared.Add(id);
    }

    /// <summary>The shader of that name, or null.</summary>
    public static Shader? Find(string name)
    {
        lock (gate) return byName.TryGetValue(name, out var s) ? s : null;
    }

    /// <summary>Gives one of our programs a name. Defining a name twice with the same program returns the first; another program is refused.</summary>
    public static Shader Define(string name, ShaderKind kind)
    {
        if (string.IsNullOrWhiteSpace(name)) throw new ArgumentException("A shader needs a name.", nameof(name));
        lock (gate)
        {
            if (byName.TryGetValue(name, out var s))
            {
                if (s.kind != kind) throw new InvalidOperationException($"Shader '{name}' is already defined as {s.kind}.");
                return s;
            }
            s = new Shader(name, kind);
            byName[name] = s;
            return s;
        }
    }

    /// <summary>The number standing for a property name (the same name always gives the same number).</summary>
    public static int PropertyToID(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        lock (gate)
        {
            if (ids.TryGetValue(name, out int id)) return id;
            id = idNames.Count + 1;
            ids[name] = id;
            idNames.Add(name);
            return id;
        }
    }

    internal static string PropertyName(int id)
    {
        lock (gate) return id >= 1 && id <= idNames.Count ? idNames[id - 1] : "";
    }

    /// <summary>True when the program reads that property.</summary>
    public bool HasProperty(int id) => declared.Contains(id);

    public override string ToString() => name;
}
