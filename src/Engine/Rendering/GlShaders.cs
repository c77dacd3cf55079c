namespace Tenpin.Engine;

/// <summary>Our GLSL 330 programs. Lighting, fog and reflections are worked out in the lane frame.</summary>
internal static class GlShaders
{
    public const string MeshVertex = @"#version 330
layout(location = 0) in vec3 vertexPosition;
layout(location = 1) in vec2 vertexTexCoord;
layout(location = 2) in vec3 vertexNormal;
layout(location = 3) in vec4 vertexColor;
uniform mat4 mvp;
uniform mat4 matModel;
uniform mat4 matNormal;
uniform vec4 uvST;
out vec3 vPos;
out vec3 vNormal;
out vec2 vUV;
out vec4 vColor;
void main()
{
    vPos = (matModel * vec4(vertexPosition, 1.0)).xyz;
    vNormal = mat3(matNormal) * vertexNormal;
    vUV = vertexTexCoord * uvST.xy + uvST.zw;
    vColor = vertexColor;
    gl_Position = mvp * vec4(vertexPosition, 1.0);
}
";

    public const int MaxLights = Light.MaxLights;

    /// <summary>
    /// A fragment program for materials without a texture: the texture's white (1, 1, 1, 1) is left out
    /// of the product, so the picture is the same and no pixel samples a texture.
    /// </summary>
    public static string WithoutTexture(string fragment) => Define(fragment, "NO_TEXTURE");

    /// <summary>
    /// The per-pixel lit program for a view without fog and a material without an outline: a software
    /// rasteriser works out both of those steps on every pixel even when they change nothing.
    /// </summary>
    public static string WithoutOutlineOrFog(string fragment) => Define(fragment, "NO_OUTLINE_OR_FOG");

    /// <summary>
    /// A lit program that takes exactly <paramref name="count"/> lights: with a constant loop bound the
    /// driver unrolls the loop, which a software rasteriser runs much faster on every pixel than one bounded
    /// by a uniform. Without it a program takes the <c>lightCount</c> first of its lights.
    /// </summary>
    public static string WithLights(string program, int count) => Define(program, "LIGHT_COUNT " + count.ToString(System.Globalization.CultureInfo.InvariantCulture));

    private static string Define(string program, string name)
    {
        int line = program.IndexOf('\n');
        return program[..(line + 1)] + "#define " + name + "\n" + program[(line + 1)..];
    }

    /// <summary>
    /// The uniforms of the lighting, shared by both lit programs. Every program multiplies what it draws
    /// by <c>sceneTint</c>: white, or the darkening a modal layer over the view asks for.
    /// </summary>
    private const string LightingUniforms = @"uniform vec4 colDiffuse;
uniform vec3 emission;
uniform vec3 specColor;
uniform float shininess;
uniform vec4 reflectColor;
uniform vec3 envTop;
uniform vec3 envHorizon;
uniform vec3 envBottom;
uniform vec3 viewPos;
uniform vec3 ambient;
uniform int lightCount;
uniform vec4 lightPos[8];
uniform vec4 lightColor[8];
uniform vec3 fogParams;
uniform vec3 fogColor;
uniform vec3 sceneTint;
uniform float outlineWidth;
uniform vec4 outlineColor;
";

    /// <summary>
    /// The lighting at a point P with unit normal N seen along unit V: the diffuse light (ambient
    /// included), the specular highlight and the environment's reflection with its fresnel rise, over the
    /// program's LIGHT_COUNT lights. A light of position and colour (0, 0, 0, 0) adds exactly nothing
    /// (its L is zero, so nl is 0 and L + V is the unit V): it fills the slots past a draw's real lights.
    /// </summary>
    private const string ShadeFunction = @"#ifndef LIGHT_COUNT
#define LIGHT_COUNT lightCount
#endif
void Shade(vec3 P, vec3 N, vec3 V, out vec3 diffuse, out vec3 spec, out vec3 refl)
{
    diffuse = ambient * (0.85 + 0.15 * N.y);
    spec = vec3(0.0);
    for (int i = 0; i < LIGHT_COUNT; i++)
    {
        vec3 L = lightPos[i].xyz;
        vec3 c = lightColor[i].rgb;
        if (lightPos[i].w != 0.0)
        {
            vec3 d = L - P;
            float d2 = dot(d, d);
            L = d * inversesqrt(max(d2, 1e-10));
            float x = clamp(1.0 - d2 / (lightColor[i].a * lightColor[i].a), 0.0, 1.0);
            c *= x * x;
        }
        float nl = dot(N, L);
        diffuse += c * max(nl, 0.0);
        float nh = max(dot(N, normalize(L + V)), 0.0);
        spec += c * exp2(shininess * 1.4427 * (nh - 1.0)) * clamp(nl * 6.0, 0.0, 1.0);
    }
    float fr = 1.0 - max(dot(N, V), 0.0);
    float fres = fr * fr * fr * fr;
    vec3 R = reflect(-V, N);
    vec3 env = R.y >= 0.0 ? mix(envHorizon, envTop, R.y) : mix(envHorizon, envBottom, -R.y);
    refl = env * reflectColor.rgb * (reflectColor.a * (0.35 + 0.65 * fres));
}
";

    /// <summary>The lit program's fragments: the whole lighting per pixel.</summary>
    public const string LitFragment = @"#version 330
in vec3 vPos;
in vec3 vNormal;
in vec2 vUV;
in vec4 vColor;
out vec4 finalColor;
uniform sampler2D texture0;
" + LightingUniforms + ShadeFunction + @"void main()
{
#ifdef NO_TEXTURE
    vec4 base = colDiffuse * vColor;
#else
    vec4 base = texture(texture0, vUV) * colDiffuse * vColor;
#endif
    vec3 N = normalize(vNormal);
    vec3 toEye = viewPos - vPos;
    float dist = length(toEye);
    vec3 V = toEye / max(dist, 1e-5);
    vec3 diffuse, spec, refl;
    Shade(vPos, N, V, diffuse, spec, refl);
    vec3 col = base.rgb * diffuse + spec * specColor + refl + emission;
#ifndef NO_OUTLINE_OR_FOG
    if (outlineWidth > 0.0)
    {
        // a thin glow along the silhouette, where the surface turns away from the eye: brightest at the very
        // edge and fading inward over a few per cent of the radius, a little wider as the width grows
        float w = min(outlineWidth, 1.0);
        float rim = 1.0 - max(dot(N, V), 0.0);
        float glow = smoothstep(1.0 - 0.42 * w, 1.0, rim) * outlineColor.a;
        col = col * (1.0 - 0.5 * glow) + outlineColor.rgb * (1.4 * glow);
    }
    if (fogParams.z > 0.5)
    {
        float f = clamp((dist - fogParams.x) * fogParams.y, 0.0, 1.0);
        col = mix(col, fogColor, f);
    }
#endif
    finalColor = vec4(col * sceneTint, base.a);
}
";

    /// <summary>
    /// The lit program for objects that fill much of the view: lighting, reflection and fog are worked
    /// out per vertex (the fragments only sample the texture), so large surfaces cost little under a
    /// software rasteriser. Give such surfaces a vertex every half metre or so.
    /// </summary>
    public const string LitVertexVertex = @"#version 330
layout(location = 0) in vec3 vertexPosition;
layout(location = 1) in vec2 vertexTexCoord;
layout(location = 2) in vec3 vertexNormal;
layout(location = 3) in vec4 vertexColor;
uniform mat4 mvp;
uniform mat4 matModel;
uniform mat4 matNormal;
uniform vec4 uvST;
out vec2 vUV;
out vec3 vMul;
out vec3 vAdd;
out float vAlpha;
" + LightingUniforms + ShadeFunction + @"void main()
{
    vec3 P = (matModel * vec4(vertexPosition, 1.0)).xyz;
    vec3 N = normalize(mat3(matNormal) * vertexNormal);
    vec3 toEye = viewPos - P;
    float dist = length(toEye);
    vec3 V = toEye / max(dist, 1e-5);
    vec3 diffuse, spec, refl;
    Shade(P, N, V, diffuse, spec, refl);
    vec3 add = spec * specColor + refl + emission;
    float f = fogParams.z > 0.5 ? clamp((dist - fogParams.x) * fogParams.y, 0.0, 1.0) : 0.0;
    vMul = diffuse * colDiffuse.rgb * vertexColor.rgb * (1.0 - f) * sceneTint;
    vAdd = (add * (1.0 - f) + fogColor * f) * sceneTint;
    vAlpha = colDiffuse.a * vertexColor.a;
    vUV = vertexTexCoord * uvST.xy + uvST.zw;
    gl_Position = mvp * vec4(vertexPosition, 1.0);
}
";

    public const string LitVertexFragment = @"#version 330
in vec2 vUV;
in vec3 vMul;
in vec3 vAdd;
in float vAlpha;
out vec4 finalColor;
uniform sampler2D texture0;
void main()
{
#ifdef NO_TEXTURE
    finalColor = vec4(vMul + vAdd, vAlpha);
#else
    vec4 t = texture(texture0, vUV);
    finalColor = vec4(t.rgb * vMul + vAdd, t.a * vAlpha);
#endif
}
";

    public const string UnlitVertex = @"#version 330
layout(location = 0) in vec3 vertexPosition;
layout(location = 1) in vec2 vertexTexCoord;
layout(location = 3) in vec4 vertexColor;
uniform mat4 mvp;
uniform mat4 matModel;
uniform vec4 uvST;
uniform vec4 colDiffuse;
uniform vec3 viewPos;
uniform vec3 fogParams;
uniform vec3 fogColor;
uniform float additive;
uniform vec3 sceneTint;
out vec2 vUV;
out vec4 vMul;
out vec3 vAdd;
void main()
{
    vec3 P = (matModel * vec4(vertexPosition, 1.0)).xyz;
    float f = fogParams.z > 0.5 ? clamp((length(viewPos - P) - fogParams.x) * fogParams.y, 0.0, 1.0) : 0.0;
    vec4 c = colDiffuse * vertexColor;
    // additive glows fade out in fog; the rest fade into the fog colour
    vMul = vec4(c.rgb * (1.0 - f) * sceneTint, c.a);
    vAdd = additive > 0.5 ? vec3(0.0) : fogColor * f * sceneTint;
    vUV = vertexTexCoord * uvST.xy + uvST.zw;
    gl_Position = mvp * vec4(vertexPosition, 1.0);
}
";

    public const string UnlitFragment = @"#version 330
in vec2 vUV;
in vec4 vMul;
in vec3 vAdd;
out vec4 finalColor;
uniform sampler2D texture0;
void main()
{
#ifdef NO_TEXTURE
    vec4 t = vMul;
#else
    vec4 t = texture(texture0, vUV) * vMul;
#endif
    finalColor = vec4(t.rgb + vAdd, t.a);
}
";

    public const string SkyVertex = @"#version 330
layout(location = 0) in vec3 vertexPosition;
uniform vec3 camRight;
uniform vec3 camUp;
uniform vec3 camForward;
out vec3 vDir;
void main()
{
    vDir = camForward + vertexPosition.x * camRight + vertexPosition.y * camUp;
    gl_Position = vec4(vertexPosition.xy, 1.0, 1.0);
}
";

    public const string SkyFragment = @"#version 330
in vec3 vDir;
out vec4 finalColor;
uniform vec3 skyTop;
uniform vec3 skyHorizon;
uniform vec3 skyBottom;
uniform vec3 sceneTint;
void main()
{
    float y = vDir.y * inversesqrt(dot(vDir, vDir));
    float k = 1.0 - abs(y);
    k = 1.0 - k * k;
    vec3 c = mix(skyHorizon, y >= 0.0 ? skyTop : skyBottom, k);
    finalColor = vec4(c * sceneTint, 1.0);
}
";
}
