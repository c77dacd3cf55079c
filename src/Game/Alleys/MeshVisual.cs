namespace Tenpin.Alleys;

/// <summary>How the lane props and the pin setter hang a drawn mesh under one of their objects.</summary>
internal static class MeshVisual
{
    /// <summary>A new child <paramref name="name"/> of <paramref name="parent"/> drawing <paramref name="mesh"/> in <paramref name="mat"/>.</summary>
    public static SceneObject Visual(SceneObject parent, string name, Mesh mesh, Material mat)
    {
        var o = new SceneObject(name, parent);
        var r = o.AddComponent<MeshRenderer>();
        r.sharedMesh = mesh;
        r.sharedMaterial = mat;
        return o;
    }
}
