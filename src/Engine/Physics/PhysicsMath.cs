/*
 * Supplies the numeric groundwork for inertia and rotations: a symmetric 3×3 matrix held as six
 * floats, and static helpers that carry vectors and quaternions between System.Numerics and
 * Jitter2. An inertia can be built with Diagonal, moved with Shift, turned with Rotated and summed
 * with the operators, then handed over by ToJitter or split into principal moments and axes by
 * Diagonalize. Everything works on values passed in and returned, with no shared state, so calls
 * can come in any order. Rotations are expected to have unit length; Clean turns arbitrary input
 * into one.
 */
using System.Numerics;
using Jitter2.LinearMath;

namespace Tenpin.Engine;

/// <summary>A symmetric 3×3 matrix (inertia tensors), row-major upper triangle.</summary>
internal struct Sym3
{
    /// <summary>
    /// Entries below the diagonal are not stored: yx is read from xy, zx from xz and zy from yz.
    /// </summary>
    public float xx, xy, xz, yy, yz, zz;

    public Sym3(float xx, float xy, float xz, float yy, float yz, float zz)
    {
        this.xx = xx; this.xy = xy; this.xz = xz; this.yy = yy; this.yz = yz; this.zz = zz;
    }

    public static Sym3 Diagonal(Vector3 d) => new(d.X, 0, 0, d.Y, 0, d.Z);

    public static Sym3 operator +(Sym3 a, Sym3 b) =>
        new(a.xx + b.xx, a.xy + b.xy, a.xz + b.xz, a.yy + b.yy, a.yz + b.yz, a.zz + b.zz);

    public static Sym3 operator -(Sym3 a, Sym3 b) =>
        new(a.xx - b.xx, a.xy - b.xy, a.xz - b.xz, a.yy - b.yy, a.yz - b.yz, a.zz - b.zz);

    public static Sym3 operator *(Sym3 a, float s) =>
        new(a.xx * s, a.xy * s, a.xz * s, a.yy * s, a.yz * s, a.zz * s);

    /// <summary>The parallel-axis term m(|d|²E − ddᵀ): add it to move an inertia from the centre of mass to a point −d away.</summary>
    public static Sym3 Shift(float mass, Vector3 d)
    {
        // For mass 2 and d = (0, 3, 0), dd is 9, so xx and zz get 18 while yy gets 2·(9 − 9) = 0:
        // moving along an axis adds nothing about that axis.
        float dd = d.LengthSquared();
        return new Sym3(mass * (dd - d.X * d.X), -mass * d.X * d.Y, -mass * d.X * d.Z,
                        mass * (dd - d.Y * d.Y), -mass * d.Y * d.Z, mass * (dd - d.Z * d.Z));
    }

    /// <summary>R·S·Rᵀ for the rotation q.</summary>
    public Sym3 Rotated(Quaternion q)
    {
        // CreateFromQuaternion does not normalise, so a q that is not of unit length would scale
        // the tensor as well as turn it.
        var r = Matrix4x4.CreateFromQuaternion(q);
        // System.Numerics matrices are row-vector: a vector v maps to v·M, so R (column form) = Mᵀ.
        float r00 = r.M11, r01 = r.M21, r02 = r.M31;
        float r10 = r.M12, r11 = r.M22, r12 = r.M32;
        float r20 = r.M13, r21 = r.M23, r22 = r.M33;
        // T = R·S
        float t00 = r00 * xx + r01 * xy + r02 * xz, t01 = r00 * xy + r01 * yy + r02 * yz, t02 = r00 * xz + r01 * yz + r02 * zz;
        float t10 = r10 * xx + r11 * xy + r12 * xz, t11 = r10 * xy + r11 * yy + r12 * yz, t12 = r10 * xz + r11 * yz + r12 * zz;
        float t20 = r20 * xx + r21 * xy + r22 * xz, t21 = r20 * xy + r21 * yy + r22 * yz, t22 = r20 * xz + r21 * yz + r22 * zz;
        // T·Rᵀ is symmetric again, so computing its upper triangle is enough.
        return new Sym3(
            t00 * r00 + t01 * r01 + t02 * r02, t00 * r10 + t01 * r11 + t02 * r12, t00 * r20 + t01 * r21 + t02 * r22,
            t10 * r10 + t11 * r11 + t12 * r12, t10 * r20 + t11 * r21 + t12 * r22,
            t20 * r20 + t21 * r21 + t22 * r22);
    }

    public JSymmetricMatrix ToJitter() => new(xx, xy, xz, yy, yz, zz);

    public static Sym3 FromJitter(in JSymmetricMatrix m) => new(m.M11, m.M12, m.M13, m.M22, m.M23, m.M33);

    public Vector3 Transform(Vector3 v) =>
        new(xx * v.X + xy * v.Y + xz * v.Z, xy * v.X + yy * v.Y + yz * v.Z, xz * v.X + yz * v.Y + zz * v.Z);

    /// <summary>
    /// Principal moments and the rotation of the principal axes (S = R·diag·Rᵀ), by Jacobi sweeps.
    /// The rotation is proper (no reflection) and the moments come in the order of its axes.
    /// </summary>
    public void Diagonalize(out Vector3 moments, out Quaternion rotation)
    {
        // The work is done in double so that rounding over many rotations stays below the float
        // precision of the result.
        double[,] a = { { xx, xy, xz }, { xy, yy, yz }, { xz, yz, zz } };
        double[,] v = { { 1, 0, 0 }, { 0, 1, 0 }, { 0, 0, 1 } };
        for (int sweep = 0; sweep < 32; sweep++)
        {
            double off = a[0, 1] * a[0, 1] + a[0, 2] * a[0, 2] + a[1, 2] * a[1, 2];
            double scale = a[0, 0] * a[0, 0] + a[1, 1] * a[1, 1] + a[2, 2] * a[2, 2];
            // The limit is relative to the diagonal, so light and heavy bodies converge alike; the
            // 1e-30 floor lets an all-zero matrix stop at once.
            if (off <= 1e-24 * Math.Max(scale, 1e-30)) break;
            for (int p = 0; p < 2; p++)
            for (int q = p + 1; q < 3; q++)
            {
                // A vanished entry needs no rotation, and dividing by it below would blow up.
                if (Math.Abs(a[p, q]) < 1e-300) continue;
                double theta = (a[q, q] - a[p, p]) / (2 * a[p, q]);
                // This is the smaller root of t² + 2·theta·t − 1 = 0, the tangent of a turn of at
                // most 45°, which keeps the sweeps converging.
                double t = Math.Sign(theta) / (Math.Abs(theta) + Math.Sqrt(theta * theta + 1));
                // Math.Sign(0) is 0 and would give no turn at all. With both diagonals 2 and the
                // entry 1, t = 1 turns by 45° and leaves moments 1 and 3.
                if (theta == 0) t = 1;
                double c = 1 / Math.Sqrt(t * t + 1), s = t * c;
                // Columns first, then rows: together they form Jᵀ·A·J, which zeroes a[p, q] and
                // keeps the matrix symmetric.
                for (int k = 0; k < 3; k++)
                {
                    double akp = a[k, p], akq = a[k, q];
                    a[k, p] = c * akp - s * akq;
                    a[k, q] = s * akp + c * akq;
                }
                for (int k = 0; k < 3; k++)
                {
                    double apk = a[p, k], aqk = a[q, k];
                    a[p, k] = c * apk - s * aqk;
                    a[q, k] = s * apk + c * aqk;
                }
                // Applying the same turn to v gathers all the rotations, so its columns end up as
                // the principal axes.
                for (int k = 0; k < 3; k++)
                {
                    double vkp = v[k, p], vkq = v[k, q];
                    v[k, p] = c * vkp - s * vkq;
                    v[k, q] = s * vkp + c * vkq;
                }
            }
        }
        moments = new Vector3((float)a[0, 0], (float)a[1, 1], (float)a[2, 2]);
        double det = v[0, 0] * (v[1, 1] * v[2, 2] - v[1, 2] * v[2, 1])
                   - v[0, 1] * (v[1, 0] * v[2, 2] - v[1, 2] * v[2, 0])
                   + v[0, 2] * (v[1, 0] * v[2, 1] - v[1, 1] * v[2, 0]);
        // Reversing one axis makes the rotation proper and leaves its moment valid, because the
        // axis enters R·diag·Rᵀ twice.
        if (det < 0) for (int k = 0; k < 3; k++) v[k, 2] = -v[k, 2];
        // columns of v are the principal axes in body space; build the row-vector matrix (rows = axes)
        var m = new Matrix4x4(
            (float)v[0, 0], (float)v[1, 0], (float)v[2, 0], 0,
            (float)v[0, 1], (float)v[1, 1], (float)v[2, 1], 0,
            (float)v[0, 2], (float)v[1, 2], (float)v[2, 2], 0,
            0, 0, 0, 1);
        rotation = Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }
}

internal static class PhysicsMath
{
    public static JVector J(Vector3 v) => new(v.X, v.Y, v.Z);
    public static Vector3 N(in JVector v) => new(v.X, v.Y, v.Z);
    public static JQuaternion J(Quaternion q) => new(q.X, q.Y, q.Z, q.W);
    public static Quaternion N(in JQuaternion q) => new(q.X, q.Y, q.Z, q.W);

    public static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
    public static bool IsFinite(Quaternion q) => float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W);

    /// <summary>A usable rotation: normalised, identity for zero or non-finite input.</summary>
    public static Quaternion Clean(Quaternion q)
    {
        if (!IsFinite(q)) return Quaternion.Identity;
        // This is the squared length, so the limit of 1e-12 stands for a length of 1e-6.
        float l = q.LengthSquared();
        return l < 1e-12f ? Quaternion.Identity : Quaternion.Normalize(q);
    }

    public static JMatrix RotationMatrix(Quaternion q) => JMatrix.CreateFromQuaternion(J(q));

    /// <summary>
    /// q and −q are the same rotation, hence the inner Abs. The test expects a unit quaternion.
    /// </summary>
    public static bool NearlyIdentity(Quaternion q) => Math.Abs(Math.Abs(q.W) - 1f) < 1e-7f;

    /// <summary>The angular velocity that turns <paramref name="from"/> into <paramref name="to"/> in <paramref name="dt"/> seconds.</summary>
    public static Vector3 AngularVelocityBetween(Quaternion from, Quaternion to, float dt)
    {
        // The conjugate is the inverse only for unit quaternions. Multiplying it on the right
        // gives the turn in the outer frame, not in the body's own axes.
        var d = Quaternion.Normalize(to * Quaternion.Conjugate(from));
        // The sign with W ≥ 0 takes the short way round: a turn of 350° becomes 10° the other way.
        if (d.W < 0) d = new Quaternion(-d.X, -d.Y, -d.Z, -d.W);
        var axis = new Vector3(d.X, d.Y, d.Z);
        float s = axis.Length();
        if (s < 1e-9f) return Vector3.Zero;
        // A quarter turn about Y gives s = W = 0.7071 and an angle of 1.5708; with dt = 0.5 the
        // result is (0, 3.1416, 0) rad/s. dt must be positive.
        float angle = 2f * MathF.Atan2(s, d.W);
        return axis / s * (angle / dt);
    }

    public static float MaxAbs(Vector3 v) => Math.Max(Math.Abs(v.X), Math.Max(Math.Abs(v.Y), Math.Abs(v.Z)));

    public static Vector3 Abs(Vector3 v) => new(Math.Abs(v.X), Math.Abs(v.Y), Math.Abs(v.Z));
}
