using System.Numerics;
using System.Runtime.CompilerServices;

namespace Tenpin.Engine;

public sealed partial class RenderingModule
{
    /// <summary>
    /// A hash of everything a camera's picture is made of: the camera and its target, the scene's sky and
    /// fog, and every mesh it has in view (where it stands, the mesh drawn and the values its materials
    /// hand the programs), the lights that reach them and the blob shadows in view. Two equal hashes draw the same
    /// picture. Particles in view always count as a change.
    /// </summary>
    private bool ViewSignature(Camera cam, out ulong signature)
    {
        var h = new Hash();
        signature = 0;
        var rt = cam.targetTexture!;
        h.Add(rt.width); h.Add(rt.height);
        var (_, _, pw, ph) = ViewportPixels(cam, rt.width, rt.height);
        var ct = cam.transform;
        h.Add(cam.rect.x); h.Add(cam.rect.y); h.Add(cam.rect.width); h.Add(cam.rect.height);
        AddCameraAndScene(ref h, cam, runtime.Scenes.ActiveSettings);

        int mask = cam.cullingMask;
        var info = new CameraInfo(ct.position, ct.rotation, mask, cam.fieldOfView, ph > 0 ? (float)pw / ph : 1f, cam.farClipPlane);
        for (int i = 0; i < drawables.Count; i++)
        {
            var owner = drawableOwners[i];
            if (!owner || ((1 << owner.gameObject.layer) & mask) == 0) continue;
            // particles in view move; what any other custom drawable shows is not known here, so it always draws
            if (drawables[i] is not ParticleSystemRenderer p || p.ShowsAny(info)) return false;
        }

        PrepareLights();
        var camPos = ct.position;
        float tanHalf = MathF.Tan(Math.Clamp(cam.fieldOfView, 0.01f, 179f) * 0.5f * MathX.Deg2Rad);
        float pixelsPerUnit = ph * 0.5f / tanHalf;
        ulong usedLights = 0;
        for (int i = 0; i < renderers.Count; i++)
        {
            var rend = renderers[i];
            if (((1 << rend.gameObject.layer) & mask) == 0 || rend.shadowCastingMode == ShadowCastingMode.ShadowsOnly) continue;
            if (!rend.WorldSphere(out var center, out var radius) || !cam.SphereInView(center, radius)) continue;
            float dist = Vector3.Distance(center, camPos);
            var mesh = rend.MeshForScreenRadius(dist <= radius ? float.MaxValue : radius / dist * pixelsPerUnit);
            if (mesh is null) continue;
            h.Add(i); h.Add(mesh); h.Add(mesh.version);
            h.Add(rend.transform.localToWorldMatrix);
            bool lit = false;
            for (int m = 0; m < rend.MaterialCount; m++)
            {
                var mat = rend.MaterialFor(m);
                if (mat is null) continue;
                Add(ref h, mat);
                lit |= mat.shader.isLit;
            }
            if (lit) usedLights |= LightMask(center, radius, rend.gameObject.layer);
        }
        for (int i = 0; i < lightCount; i++)
        {
            if ((usedLights & (1UL << i)) == 0) continue;
            h.Add(i); h.Add(lightPosAll[i]); h.Add(lightColAll[i]);
        }
        for (int i = 0; i < shadows.Count; i++)
        {
            var b = shadows[i];
            if (((1 << b.gameObject.layer) & mask) == 0 || !b.Placement(out var center, out var size, out var alpha)) continue;
            // a shadow out of view draws nothing in it
            if (!cam.SphereInView(center, size * 1.5f)) continue;
            h.Add(center); h.Add(size); h.Add(alpha);
        }
        signature = h.value;
        return true;
    }

    /// <summary>The values of a material that its program reads.</summary>
    private static void Add(ref Hash h, Material mat)
    {
        h.Add(mat);
        h.Add(mat.shader); h.Add((int)mat.shader.kind);
        h.Add(mat.color);
        h.Add(mat.mainTextureScale.X); h.Add(mat.mainTextureScale.Y); h.Add(mat.mainTextureOffset.X); h.Add(mat.mainTextureOffset.Y);
        switch (mat.mainTexture)
        {
            case Texture2D t: h.Add(t); h.Add(t.version); break;
            case RenderTexture r: h.Add(r); h.Add(r.TargetTextureId); break;
            default: h.Add(0); break;
        }
        if (!mat.shader.isLit) return;
        h.Add(mat.Emission); h.Add(mat.Specular); h.Add(mat.Shininess); h.Add(mat.Reflection);
        if (mat.ReflectionCube is Cubemap cube) { h.Add(cube.top); h.Add(cube.horizon); h.Add(cube.bottom); }
        float ow = mat.OutlineWidth;
        h.Add(ow);
        if (ow > 0f) h.Add(mat.GetColor(Shader.OutlineColorId));
    }

    /// <summary>Adds what a camera's whole picture depends on of the camera itself and of the scene: where it looks from, its view and clear, the scene's light, fog and sky.</summary>
    private static void AddCameraAndScene(ref Hash h, Camera cam, SceneSettings s)
    {
        h.Add(cam.transform.localToWorldMatrix);
        h.Add(cam.fieldOfView); h.Add(cam.nearClipPlane); h.Add(cam.farClipPlane);
        h.Add((int)cam.clearFlags); h.Add(cam.backgroundColor); h.Add(cam.cullingMask);
        h.Add(s.ambientLight); h.Add(s.fog ? 1 : 0); h.Add(s.fogStartDistance); h.Add(s.fogEndDistance); h.Add(s.fogColor);
        SkyColors(s, out var top, out var hor, out var bot);
        h.Add(top); h.Add(hor); h.Add(bot);
    }

    /// <summary>A 64-bit running hash of values (FNV-1a over 32-bit words).</summary>
    private struct Hash
    {
        public ulong value;

        public Hash() => value = 14695981039346656037UL;

        public void Add(int v) { value = (value ^ (uint)v) * 1099511628211UL; }
        public void Add(uint v) { value = (value ^ v) * 1099511628211UL; }
        // another hash: without it a ulong would go in as a float, keeping only its top 24 bits
        public void Add(ulong v) { Add((uint)v); Add((uint)(v >> 32)); }
        public void Add(float v) => Add(BitConverter.SingleToUInt32Bits(v));
        public void Add(object o) => Add(RuntimeHelpers.GetHashCode(o));
        public void Add(Color c) { Add(c.r); Add(c.g); Add(c.b); Add(c.a); }
        public void Add(Vector3 v) { Add(v.X); Add(v.Y); Add(v.Z); }
        public void Add(Vector4 v) { Add(v.X); Add(v.Y); Add(v.Z); Add(v.W); }

        public void Add(in Matrix4x4 m)
        {
            Add(m.M11); Add(m.M12); Add(m.M13); Add(m.M21); Add(m.M22); Add(m.M23);
            Add(m.M31); Add(m.M32); Add(m.M33); Add(m.M41); Add(m.M42); Add(m.M43);
        }
    }
}
