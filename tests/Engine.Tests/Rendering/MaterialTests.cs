/*
 * Checks who sees a change to a material, and how shaders, property ids and a reflection cube
 * answer lookups. The renderer tests assign one shared material, write through the renderer's own
 * copy, then confirm that the shared asset still holds its old values. The property tests need no
 * host; they set a value by name or id and read it back the other way. The last class joins these
 * parts: animation curves and then tweens drive one lamp's material and light while a headless
 * host steps time, so both modules must be added to the runtime before it runs.
 */
using System.Numerics;

namespace Tenpin.Engine.Tests;

public class DrawingMaterialTests
{
    [Fact]
    public void WritingThroughARenderersMaterialChangesThatObjectOnly()
    {
        // The using keeps the host alive until the test ends, since the scene objects below are
        // created while it exists.
        using var host = new HeadlessHost(1);
        var shared = new Material(Shader.Lit, "Shiny");
        var a = new SceneObject("a").AddComponent<MeshRenderer>();
        var b = new SceneObject("b").AddComponent<MeshRenderer>();
        a.sharedMaterial = shared;
        b.sharedMaterial = shared;

        // The copy is made by this read of material, before the colour is set, so red lands on the
        // copy and the shared material stays white.
        a.material!.color = Color.red;
        Assert.Equal(Color.white, shared.color);
        Assert.Same(shared, b.sharedMaterial);
        Assert.Same(a.material, a.material); // one copy, made once
        Assert.Same(a.material, a.sharedMaterial); // which is now what it draws
        Assert.Equal("Shiny (Instance)", a.material!.name);
        Assert.Equal(Color.red, a.sharedMaterial!.color);

        // reading sharedMaterial never copies; writing through it changes everyone using it
        b.sharedMaterial!.SetFloat("_Shininess", 0.9f);
        Assert.Equal(0.9f, shared.GetFloat("_Shininess"));
        Assert.Same(shared, b.sharedMaterial);

        // a new shared material assigned later is copied again on the next read
        a.sharedMaterial = shared;
        // The earlier copy is not reused: assigning sharedMaterial replaces it, so this read has
        // to make a new one.
        Assert.NotSame(shared, a.material);
    }

    [Fact]
    public void AllMaterialsAreCopiedTogether()
    {
        using var host = new HeadlessHost(1);
        var body = new Material(Shader.Lit, "Body");
        var head = new Material(Shader.Lit, "Head");
        var r = new SceneObject("Spin indicator").AddComponent<MeshRenderer>();
        r.sharedMaterials = new Material?[] { body, head };
        // One read of materials copies every slot, and later reads hand back those same copies,
        // which is why the last assertion can compare references.
        var own = r.materials;
        Assert.Equal(2, own.Length);
        Assert.NotSame(body, own[0]);
        Assert.NotSame(head, own[1]);
        // Slot 1 came from head, so head is the asset that would show the offset if the copy still
        // shared its texture settings.
        own[1]!.SetTextureOffset("_MainTex", new Vector2(0.5f, 0f));
        Assert.Equal(Vector2.Zero, head.GetTextureOffset("_MainTex"));
        Assert.Same(own[1], r.materials[1]);
    }

    /// <summary>
    /// Each row asks by name and by id, and both must agree. A fresh material sets nothing itself,
    /// so the answer comes from the shader alone: Lit has _Cube, Unlit has not.
    /// </summary>
    [Theory]
    [InlineData("Lit", "_Cube", true)]
    [InlineData("Lit", "_ReflectColor", true)]
    [InlineData("Unlit", "_Cube", false)]
    [InlineData("Additive", "_Color", true)]
    [InlineData("Lit", "_OutlineWidth", false)]
    public void HasPropertyFollowsTheShader(string shader, string property, bool expected)
    {
        var m = new Material(Shader.Find(shader)!);
        Assert.Equal(expected, m.HasProperty(property));
        Assert.Equal(expected, m.HasProperty(Shader.PropertyToID(property)));
    }

    [Fact]
    public void PropertiesReadTheSameByNameAndById()
    {
        var m = new Material(Shader.Lit);
        // An id is stable for a given name, so it may be fetched once and kept, even before any
        // material has set that property.
        int outline = Shader.PropertyToID("_OutlineWidth");
        Assert.Equal(outline, Shader.PropertyToID("_OutlineWidth"));
        Assert.Equal(0f, m.GetFloat(outline)); // absent reads 0
        m.SetFloat("_OutlineWidth", 0.02f);
        Assert.Equal(0.02f, m.GetFloat(outline));
        Assert.True(m.HasProperty(outline)); // a value set on the material counts

        // The color property and the _Color entry are one value: a write through either is read
        // through the other.
        m.SetColor(Shader.PropertyToID("_Color"), Color.blue);
        Assert.Equal(Color.blue, m.color);
        m.color = Color.green.WithAlpha(0.5f);
        Assert.Equal(0.5f, m.GetColor("_Color").a);

        m.SetColor("_EmissionColor", new Color(0.2f, 0.1f, 0f));
        Assert.Equal(new Color(0.2f, 0.1f, 0f), m.GetColor(Shader.PropertyToID("_EmissionColor")));

        m.mainTextureOffset = new Vector2(0.25f, 0.5f);
        m.SetTextureScale("_MainTex", new Vector2(2f, 1f));
        Assert.Equal(new Vector2(0.25f, 0.5f), m.GetTextureOffset(Shader.PropertyToID("_MainTex")));
        Assert.Equal(new Vector2(2f, 1f), m.mainTextureScale);
        // A texture slot that was never set reads a scale of one, not zero, so its coordinates
        // would pass through unscaled.
        Assert.Equal(Vector2.One, m.GetTextureScale("_DetailTex"));

        // Shininess is limited to 0..1 when stored or read: 7 comes back as 1, and NaN comes back
        // as 0 instead of spreading into later sums.
        m.SetFloat("_Shininess", 7f);
        Assert.Equal(1f, m.GetFloat("_Shininess"));
        m.SetFloat("_Shininess", float.NaN);
        Assert.Equal(0f, m.GetFloat("_Shininess"));
    }

    [Fact]
    public void ACopiedMaterialKeepsItsValuesApartFromTheOriginal()
    {
        var cube = new Cubemap(Color.white, Color.gray, Color.black);
        var m = new Material(Shader.Lit, "Ball");
        m.SetFloat("_OutlineWidth", 0.01f);
        m.SetTexture("_Cube", cube);
        // The copy constructor keeps the name as it is; the "(Instance)" suffix appears only on
        // the copy that a renderer makes.
        var copy = new Material(m);
        copy.SetFloat("_OutlineWidth", 0.05f);
        // Clearing the texture with null in the copy must not clear it in the source, so the two
        // cannot share one table of textures.
        copy.SetTexture("_Cube", null);
        Assert.Equal(0.01f, m.GetFloat("_OutlineWidth"));
        Assert.Same(cube, m.GetTexture("_Cube"));
        Assert.Equal("Ball", copy.name);
    }

    [Fact]
    public void ShadersAreFoundByNameAndANameKeepsItsProgram()
    {
        Assert.Same(Shader.Lit, Shader.Find("Lit"));
        Assert.Null(Shader.Find("No such shader"));
        var cheap = Shader.Define("Tests/Cheap Diffuse", ShaderKind.Lit);
        // Defining a known name again with the same kind returns the existing shader. Asking for
        // another kind throws, because materials already using that name would otherwise change
        // how they draw.
        Assert.Same(cheap, Shader.Define("Tests/Cheap Diffuse", ShaderKind.Lit));
        Assert.Same(cheap, Shader.Find("Tests/Cheap Diffuse"));
        Assert.Throws<InvalidOperationException>(() => Shader.Define("Tests/Cheap Diffuse", ShaderKind.Additive));
        var m = new Material(Shader.Lit) { shader = cheap };
        Assert.Same(cheap, m.shader);
        Assert.True(Shader.Additive.isTransparent);
        Assert.False(Shader.Unlit.isLit);
    }

    [Fact]
    public void TheReflectionCubeColoursByDirection()
    {
        // The three colours are for up, sideways and down, in that order, as the three samples
        // below show.
        var cube = new Cubemap(Color.white, Color.gray, Color.black);
        Assert.Equal(Color.white, cube.Sample(Vector3.UnitY));
        Assert.Equal(Color.gray, cube.Sample(Vector3.UnitZ));
        Assert.Equal(Color.black, cube.Sample(-Vector3.UnitY));
    }
}

public class AnimatedDrawingTests
{
    [Fact]
    public void ClipsAndTweensDriveMaterialsAndLightsOfOneObjectOnly()
    {
        // Frames of 0.1 s make the 1.5 s run about 15 steps, enough to pass the end of the 1 s
        // clip.
        using var host = new HeadlessHost(3) { FrameTime = 0.1 };
        host.Runtime.AddModule(new AnimationModule(host.Runtime));
        host.Runtime.AddModule(new TweenModule(host.Runtime));
        var shared = new Material(Shader.LitTransparent, "Turn light");
        var lamp = new SceneObject("Turn light");
        var r = lamp.AddComponent<MeshRenderer>();
        r.sharedMaterial = shared;
        var light = lamp.AddComponent<Light>();
        light.type = LightType.Point;
        var clip = new AnimationClip("flicker") { wrapMode = WrapMode.ClampForever };
        // The empty path targets the object that holds the Animation. The part after "material."
        // names the property, and a final ".a" picks one channel, so the curve takes alpha from 1
        // to 0.25 and leaves the other channels alone.
        clip.SetCurve("", typeof(MeshRenderer), "material._Color.a", new AnimationCurve(new Keyframe(0f, 1f), new Keyframe(1f, 0.25f)));
        clip.SetCurve("", typeof(MeshRenderer), "material._Glow", new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(1f, 2f)));
        clip.SetCurve("", typeof(Light), "intensity", new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(1f, 3f)));
        var anim = lamp.AddComponent<Animation>();
        anim.AddClip(clip);
        anim.Play("flicker");
        host.Run(1.5);

        // Read through sharedMaterial on purpose: reading material could itself make a copy and
        // hide whether the animation had already made one.
        Assert.Equal(0.25f, r.sharedMaterial!.color.a, 3);
        Assert.Equal(2f, r.sharedMaterial.GetFloat("_Glow"), 3);
        Assert.Equal(3f, light.intensity, 3);
        Assert.Equal(1f, shared.color.a); // the shared asset is untouched

        anim.Stop(); // a clamped clip keeps writing its last values
        // Both tweens last 0.5 s and the run lasts 1 s, so they have finished and the exact end
        // values can be compared.
        Tween.Color(light, Color.red, 0.5f);
        Tween.Alpha(r.sharedMaterial, 1f, 0.5f);
        host.Run(1.0);
        Assert.Equal(Color.red, light.color);
        Assert.Equal(1f, r.sharedMaterial.alpha, 3);
    }
}
