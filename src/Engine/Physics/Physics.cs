using System.Numerics;

namespace Tenpin.Engine;

/// <summary>The physics settings and queries of the current runtime (see <see cref="PhysicsWorld"/>).</summary>
public static class Physics
{
    /// <summary>Every layer except "Ignore Raycast" (layer 2).</summary>
    public const int DefaultRaycastLayers = ~(1 << 2);
    public const int AllLayers = ~0;

    public static PhysicsWorld World => PhysicsWorld.Of(Runtime.Current);

    public static Vector3 gravity { get => World.gravity; set => World.gravity = value; }
    /// <summary>Solver sub-steps per physics step.</summary>
    public static int subSteps { get => World.subSteps; set => World.subSteps = value; }
    /// <summary>Contact and joint solver iterations per sub-step.</summary>
    public static int defaultSolverIterations { get => World.solverIterations; set => World.solverIterations = value; }
    /// <summary>Velocity relaxation iterations per sub-step.</summary>
    public static int defaultSolverVelocityIterations { get => World.relaxationIterations; set => World.relaxationIterations = value; }

    /// <summary>Casts a ray; by default it sees every layer but "Ignore Raycast" and hits triggers too.</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity,
                               int layerMask = DefaultRaycastLayers, bool hitTriggers = true)
    {
        hitInfo = default;
        if (!PhysicsMath.IsFinite(direction) || direction.LengthSquared() < 1e-20f) return false;
        return World.Raycast(new Ray(origin, direction), maxDistance, layerMask, out hitInfo, hitTriggers);
    }

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
                               int layerMask = DefaultRaycastLayers, bool hitTriggers = true) =>
        Raycast(origin, direction, out _, maxDistance, layerMask, hitTriggers);

    public static bool Raycast(Ray ray, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity,
                               int layerMask = DefaultRaycastLayers, bool hitTriggers = true) =>
        World.Raycast(ray, maxDistance, layerMask, out hitInfo, hitTriggers);

    /// <summary>Every collider on the ray, nearest first, one hit each.</summary>
    public static RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
                                          int layerMask = DefaultRaycastLayers, bool hitTriggers = true)
    {
        if (!PhysicsMath.IsFinite(direction) || direction.LengthSquared() < 1e-20f) return Array.Empty<RaycastHit>();
        return World.RaycastAll(new Ray(origin, direction), maxDistance, layerMask, hitTriggers);
    }

    public static RaycastHit[] RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity,
                                          int layerMask = DefaultRaycastLayers, bool hitTriggers = true) =>
        World.RaycastAll(ray, maxDistance, layerMask, hitTriggers);

    public static void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true) => World.IgnoreLayerCollision(layer1, layer2, ignore);
    public static bool GetIgnoreLayerCollision(int layer1, int layer2) => World.GetIgnoreLayerCollision(layer1, layer2);
    public static void IgnoreCollision(Collider collider1, Collider collider2, bool ignore = true) => World.IgnoreCollision(collider1, collider2, ignore);
    public static bool GetIgnoreCollision(Collider collider1, Collider collider2) => World.GetIgnoreCollision(collider1, collider2);
}

/// <summary>Physics views of a ray-cast hit.</summary>
public static class RaycastHitExtensions
{
    extension(RaycastHit hit)
    {
        /// <summary>The collider that was hit (null for an empty hit).</summary>
        public Collider? hitCollider => hit.collider as Collider;
        /// <summary>The rigid body of the collider that was hit, or null.</summary>
        public Rigidbody? rigidbody => (hit.collider as Collider)?.attachedRigidbody;
        /// <summary>The transform of the hit body's object, else of the collider's.</summary>
        public Transform? transform => hit.collider is Collider c ? (c.attachedRigidbody?.transform ?? c.transform) : null;
    }
}
