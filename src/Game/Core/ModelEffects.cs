using System.Collections;
using System.Numerics;

namespace Tenpin;

/// <summary>
/// The meshes of a ball or pin model, raised together to the dock plank the body rides over: the
/// model's height eases towards the plank's top under the body, its vertices moved in each mesh's frame.
/// </summary>
public sealed class PlankRide
{
    /// <summary>One mesh of the model: its drawing copy and the vertices it started from.</summary>
    public sealed class MeshData
    {
        public Mesh mesh = null!;
        public Transform meshTransform = null!;
        public Vector3[] originalMeshVerts = Array.Empty<Vector3>();
        public Vector3[] newMeshVerts = Array.Empty<Vector3>();
    }

    private readonly List<MeshData> _meshData = new();
    private float _meshOffsetHeight;
    /// <summary>The share of the gap to the plank closed per physics step.</summary>
    public float plankHeightLerpSpeed = 0.7f;

    public float MeshOffsetHeight => _meshOffsetHeight;

    /// <summary>Takes the meshes of <paramref name="renderers"/> (their own copies) as the model; the offset starts at 0.</summary>
    public void Gather(IEnumerable<MeshRenderer> renderers)
    {
        _meshOffsetHeight = 0f;
        _meshData.Clear();
        foreach (var r in renderers)
        {
            var m = r.mesh;
            if (m is null) continue;
            var verts = m.vertices;
            _meshData.Add(new MeshData { mesh = m, meshTransform = r.transform, originalMeshVerts = verts, newMeshVerts = new Vector3[verts.Length] });
        }
    }

    public void ResetOffset() => _meshOffsetHeight = 0f;

    /// <summary>One step of the ride: a plank within a metre below <paramref name="from"/> draws the model's height towards its top.</summary>
    public void Ride(Vector3 from, int dockPlankMask)
    {
        if (!Physics.Raycast(from, -Vector3.UnitY, out var hit, 1f, dockPlankMask, false)) return;
        float before = _meshOffsetHeight;
        _meshOffsetHeight = MathS.Lerp(_meshOffsetHeight, hit.point.Y, plankHeightLerpSpeed);
        if (MathX.Approximately(before, _meshOffsetHeight)) return;
        foreach (var md in _meshData)
        {
            var raised = md.meshTransform.InverseTransformPoint(md.meshTransform.position + Vector3.UnitY * _meshOffsetHeight);
            for (int i = 0; i < md.originalMeshVerts.Length; i++) md.newMeshVerts[i] = md.originalMeshVerts[i] + raised;
            md.mesh.SetVertices(md.newMeshVerts);
        }
    }
}

/// <summary>
/// The gear screens' outline on a ball or pin model: a material float eased to a width, or pulsed
/// between two widths, as routines of the model's own component.
/// </summary>
public static class MaterialOutline
{
    /// <summary>Eases the float towards <paramref name="target"/> every frame at <paramref name="speed"/>, then sets it exactly.</summary>
    public static IEnumerator AnimateWidth(Func<float> get, Action<float> set, float target, float speed)
    {
        float v = get();
        while (true)
        {
            if (MathF.Abs(v - target) < 0.001f)
            {
                set(target);
                yield break;
            }
            v = MathS.Lerp(v, target, Time.deltaTime * speed);
            set(v);
            yield return null;
        }
    }

    /// <summary>Pulses the float between <paramref name="pulseMax"/> and <paramref name="pulseMin"/> until stopped.</summary>
    public static IEnumerator Pulse(Component owner, Func<float> get, Action<float> set, float pulseMax, float pulseMin, float speed)
    {
        while (true)
        {
            yield return owner.StartCoroutine(AnimateWidth(get, set, pulseMax, speed));
            yield return owner.StartCoroutine(AnimateWidth(get, set, pulseMin, speed));
        }
    }
}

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
        var cube = Environment.instance ? Environment.instance!.skybox : null;
        if (cube is null) return;
        foreach (var r in renderers)
            foreach (var m in r.sharedMaterials)
                if (m is not null && m.HasProperty(shaderCubeId)) m.SetTexture(shaderCubeId, cube);
    }

    /// <summary>Sets the float on each renderer's own material copies that have it.</summary>
    public static void SetFloat(IReadOnlyList<MeshRenderer> renderers, int nameId, float val)
    {
        foreach (var r in renderers)
            foreach (var m in r.materials)
                if (m is not null && m.HasProperty(nameId)) m.SetFloat(nameId, val);
    }

    public static void SetColour(IReadOnlyList<MeshRenderer> renderers, int nameId, Color col)
    {
        foreach (var r in renderers)
            foreach (var m in r.materials)
                if (m is not null && m.HasProperty(nameId)) m.SetColor(nameId, col);
    }

    /// <summary>The float of the first shared material that has it; 0 when none has.</summary>
    public static float GetFloat(IReadOnlyList<MeshRenderer> renderers, int nameId)
    {
        foreach (var r in renderers)
            foreach (var m in r.sharedMaterials)
                if (m is not null && m.HasProperty(nameId)) return m.GetFloat(nameId);
        return 0f;
    }
}
