/*
 * Local position, rotation and scale are the stored state; the world matrix and world rotation are
 * derived from them on demand. Local setters mark this transform and its descendants dirty, and
 * the next world read goes through Refresh, which asks the parent for its world values first and
 * so climbs as far as the chain is stale. World setters convert their value through the parent and
 * then use the local setters. The hierarchy is held by the scene objects and looked up on each
 * call.
 */
using System.Numerics;

namespace Tenpin.Engine;

/// <summary>
/// Position, rotation and scale of a scene object relative to its parent, in the lane frame
/// (x right, y up, z down the lane). World values are cached and rebuilt when anything above changes.
/// </summary>
public sealed class Transform
{
    public SceneObject gameObject { get; }
    private Vector3 localPos;
    private Quaternion localRot = Quaternion.Identity;
    private Vector3 localScl = Vector3.One;
    private Matrix4x4 world = Matrix4x4.Identity;
    /// <summary>
    /// Kept apart from the matrix, whose axes also carry scale, so rotation never has to be
    /// extracted from it.
    /// </summary>
    private Quaternion worldRot = Quaternion.Identity;
    private bool dirty = true;

    /// <summary>Bumped whenever this transform or one above it is written; physics uses it to notice code moves.</summary>
    public int version { get; private set; }

    internal Transform(SceneObject owner) => gameObject = owner;

    public Transform? parent => gameObject.parent?.transform;
    public int childCount => gameObject.children.Count;
    public Transform GetChild(int i) => gameObject.children[i].transform;
    public Transform root => parent is null ? this : parent.root;

    public Vector3 localPosition { get => localPos; set { localPos = value; MarkDirty(); } }
    public Quaternion localRotation { get => localRot; set { localRot = Quaternion.Normalize(value); MarkDirty(); } }
    public Vector3 localScale { get => localScl; set { localScl = value; MarkDirty(); } }
    public Vector3 localEulerAngles { get => MathX.ToEuler(localRot); set => localRotation = MathX.Euler(value); }

    public Matrix4x4 localToWorldMatrix { get { Refresh(); return world; } }
    /// <summary>
    /// Needs a nonzero scale on each axis up the chain, as a flattened matrix has no inverse.
    /// </summary>
    public Matrix4x4 worldToLocalMatrix { get { Refresh(); Matrix4x4.Invert(world, out var inv); return inv; } }

    public Vector3 position
    {
        get { Refresh(); return world.Translation; }
        set
        {
            var p = parent;
            localPosition = p is null ? value : p.InverseTransformPoint(value);
        }
    }

    public Quaternion rotation
    {
        get { Refresh(); return worldRot; }
        set
        {
            // World rotation is parent times local, so the parent's inverse goes on the left to
            // cancel it.
            var p = parent;
            localRotation = p is null ? value : Quaternion.Inverse(p.rotation) * value;
        }
    }

    public Vector3 eulerAngles { get => MathX.ToEuler(rotation); set => rotation = MathX.Euler(value); }

    /// <summary>The world scale, ignoring shear.</summary>
    public Vector3 lossyScale
    {
        get
        {
            var p = parent;
            // Multiplies axis by axis up the chain: a parent scale of (2, 1, 1) and a local (3, 1,
            // 1) give (6, 1, 1).
            return p is null ? localScl : p.lossyScale * localScl;
        }
    }

    public Vector3 forward => Vector3.Transform(Vector3.UnitZ, rotation);
    public Vector3 right => Vector3.Transform(Vector3.UnitX, rotation);
    public Vector3 up => Vector3.Transform(Vector3.UnitY, rotation);

    public void SetPositionAndRotation(Vector3 pos, Quaternion rot)
    {
        rotation = rot;
        position = pos;
    }

    public void SetParent(Transform? newParent, bool worldPositionStays = true) =>
        gameObject.SetParent(newParent?.gameObject, worldPositionStays);

    public Vector3 TransformPoint(Vector3 p) { Refresh(); return Vector3.Transform(p, world); }
    public Vector3 InverseTransformPoint(Vector3 p) => Vector3.Transform(p, worldToLocalMatrix);
    /// <summary>
    /// Uses rotation only, so length is kept; TransformVector also applies scale, and
    /// TransformPoint adds translation.
    /// </summary>
    public Vector3 TransformDirection(Vector3 d) => Vector3.Transform(d, rotation);
    public Vector3 InverseTransformDirection(Vector3 d) => Vector3.Transform(d, Quaternion.Inverse(rotation));
    public Vector3 TransformVector(Vector3 v) { Refresh(); return Vector3.TransformNormal(v, world); }

    public void Translate(Vector3 delta, bool worldSpace = false) =>
        position += worldSpace ? delta : TransformDirection(delta);

    public void Rotate(Vector3 euler, bool worldSpace = false)
    {
        var q = MathX.Euler(euler);
        // The right-hand quaternion acts first, so q on the left turns about world axes and q on
        // the right about the object's own.
        if (worldSpace) rotation = q * rotation; else localRotation = localRot * q;
    }

    public void LookAt(Vector3 target) => LookAt(target, Vector3.UnitY);

    public void LookAt(Vector3 target, Vector3 worldUp)
    {
        var dir = target - position;
        // A target within about 1e-6 units gives no usable direction, so the rotation stays as it
        // is.
        if (dir.LengthSquared() < 1e-12f) return;
        rotation = MathX.LookRotation(dir, worldUp);
    }

    /// <summary>Finds a descendant by a slash-separated path of child names ("a/b/c").</summary>
    public Transform? Find(string path) => gameObject.FindChildPath(path)?.transform;

    internal void MarkDirty()
    {
        dirty = true;
        version++;
        var kids = gameObject.children;
        // Descends even into children that are already dirty, because their version must still
        // rise with each write.
        for (int i = 0; i < kids.Count; i++) kids[i].transform.MarkDirty();
    }

    private void Refresh()
    {
        if (!dirty) return;
        // Vectors multiply from the left here, so scale applies first, then rotation, then
        // translation; the parent's matrix follows for the same reason.
        var local = Matrix4x4.CreateScale(localScl) * Matrix4x4.CreateFromQuaternion(localRot) * Matrix4x4.CreateTranslation(localPos);
        var p = parent;
        if (p is null)
        {
            world = local;
            worldRot = localRot;
        }
        else
        {
            world = local * p.localToWorldMatrix;
            worldRot = Quaternion.Normalize(p.rotation * localRot);
        }
        dirty = false;
    }
}
