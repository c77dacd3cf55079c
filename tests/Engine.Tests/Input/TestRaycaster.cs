using System.Numerics;

namespace Tenpin.Engine.Tests;

/// <summary>A collider for pointer tests: a horizontal rectangle at its object's height, or a sphere at its object's position.</summary>
public sealed class TestCollider : Component
{
    public bool isSphere;
    public float radius = 0.5f;
    /// <summary>Rectangle half sizes in x and z around the object.</summary>
    public Vector2 halfSize = new(5f, 30f);
    public bool isTrigger;
}

/// <summary>Casts against every enabled <see cref="TestCollider"/> of the runtime, honouring the mask and the trigger flag.</summary>
public sealed class TestRaycaster : IRaycaster
{
    public int calls;
    public bool lastHitTriggers;
    public int lastMask;

    public bool Raycast(Ray ray, float maxDistance, int layerMask, out RaycastHit hit, bool hitTriggers = false)
    {
        calls++;
        lastHitTriggers = hitTriggers;
        lastMask = layerMask;
        hit = default;
        float best = maxDistance;
        bool any = false;
        foreach (var c in Runtime.Current.Scenes.FindObjectsOfType<TestCollider>())
        {
            if (!c.isActiveAndEnabled || (c.isTrigger && !hitTriggers) || (layerMask & (1 << c.gameObject.layer)) == 0) continue;
            var p = c.transform.position;
            float t;
            Vector3 n;
            if (c.isSphere)
            {
                var oc = ray.origin - p;
                float b = Vector3.Dot(oc, ray.direction), cc = oc.LengthSquared() - c.radius * c.radius;
                float disc = b * b - cc;
                if (disc < 0) continue;
                t = -b - MathF.Sqrt(disc);
                if (t < 0) continue;
                n = Vector3.Normalize(ray.GetPoint(t) - p);
            }
            else
            {
                if (MathF.Abs(ray.direction.Y) < 1e-9f) continue;
                t = (p.Y - ray.origin.Y) / ray.direction.Y;
                if (t < 0) continue;
                var q = ray.GetPoint(t);
                if (MathF.Abs(q.X - p.X) > c.halfSize.X || MathF.Abs(q.Z - p.Z) > c.halfSize.Y) continue;
                n = Vector3.UnitY;
            }
            if (t >= best) continue;
            best = t;
            any = true;
            hit = new RaycastHit { collider = c, point = ray.GetPoint(t), normal = n, distance = t };
        }
        return any;
    }
}
