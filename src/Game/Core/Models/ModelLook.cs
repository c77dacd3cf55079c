using System.Collections;
using System.Numerics;

namespace Tenpin.Core;

/// <summary>What a ball and a pin do alike to the renderers and materials of their model.</summary>
public static class ModelLook
{
    public static readonly int shaderCubeId = Shader.PropertyToID("_Cube");

    /// <summary>Whether the last renderer still there is shown (the model's visibility); false with none.</summary>
    public static bool LastRendererVisible(IReadOnlyList<MeshRenderer> renderers)
    {
        for (int i = renderers.Count - 1; i >= 0; i--)
            if (renderers[i]) return renderers[i].enabled;
        return false;
    }

    /// <summary>Puts a model under <paramref name="parent"/> at its origin, unturned.</summary>
    public static void Attach(SceneObject model, SceneObject parent)
    {
        model.SetParent(parent, false);
        model.transform.localPosition = Vector3.Zero;
        model.transform.localRotation = Quaternion.Identity;
    }

    /// <summary>Every material that reflects takes the alley's reflection cube.</summary>
    public static void SetSkybox(IReadOnlyList<MeshRenderer> renderers)
    {
        var cube = Alley.instance?.skybox;
        if (cube is null) return;
        foreach (var r in renderers)
            foreach (var m in r.sharedMaterials)
                if (m is not null && m.HasProperty(shaderCubeId)) m.SetTexture(shaderCubeId, cube);
    }

    /// <summary>Sets the float on each renderer's own material copies that have it.</summary>
    // indexed loops: these run every frame while an outline pulses, and allocate nothing
    public static void SetFloat(IReadOnlyList<MeshRenderer> renderers, int nameId, float val)
    {
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            for (int k = 0; k < r.materialCount; k++)
                if (r.GetMaterial(k) is { } m && m.HasProperty(nameId)) m.SetFloat(nameId, val);
        }
    }

    public static void SetColour(IReadOnlyList<MeshRenderer> renderers, int nameId, Color col)
    {
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            for (int k = 0; k < r.materialCount; k++)
                if (r.GetMaterial(k) is { } m && m.HasProperty(nameId)) m.SetColor(nameId, col);
        }
    }

    /// <summary>The float of the first shared material that has it; 0 when none has.</summary>
    public static float GetFloat(IReadOnlyList<MeshRenderer> renderers, int nameId)
    {
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            for (int k = 0; k < r.materialCount; k++)
                if (r.GetSharedMaterial(k) is { } m && m.HasProperty(nameId)) return m.GetFloat(nameId);
        }
        return 0f;
    }
}
