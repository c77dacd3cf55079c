/*
 * Provides rotation, interpolation and smoothing helpers in MathX and gradient noise in Perlin.
 * Nothing is remembered between calls: the smoothing functions hand their velocity back through a
 * ref argument, which the caller must store and pass in again on the next step. Several methods
 * rest on shared ones, so a change to Clamp01, Repeat or Angle also reaches the lerps, DeltaAngle
 * and RotateTowards. Noise reads a table filled once, and Noise01 samples it at z = 0.5, because
 * at a whole z every whole x, y would give exactly 0.5.
 */
using System.Numerics;
using System.Runtime.CompilerServices;

namespace Tenpin.Engine;

/// <summary>
/// The maths the game expects of an engine, in the lane frame. Euler angles are degrees applied
/// z, then x, then y: q = qY · qX · qZ.
/// </summary>
public static class MathX
{
    public const float Deg2Rad = MathF.PI / 180f;
    public const float Rad2Deg = 180f / MathF.PI;
    public const float Epsilon = 1e-6f;

    public static Quaternion Euler(float x, float y, float z)
    {
        var qx = Quaternion.CreateFromAxisAngle(Vector3.UnitX, x * Deg2Rad);
        var qy = Quaternion.CreateFromAxisAngle(Vector3.UnitY, y * Deg2Rad);
        var qz = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, z * Deg2Rad);
        // In a quaternion product the rightmost factor acts first, so this order is what ToEuler
        // must undo; change both together.
        return Quaternion.Normalize(qy * qx * qz);
    }

    public static Quaternion Euler(Vector3 e) => Euler(e.X, e.Y, e.Z);

    /// <summary>Reads a rotation back as z-x-y Euler angles, each in [0, 360).</summary>
    public static Vector3 ToEuler(Quaternion q)
    {
        // in double: near a straight-up or straight-down look the split between y and z is delicate
        double qx = q.X, qy = q.Y, qz = q.Z, qw = q.W;
        double len = Math.Sqrt(qx * qx + qy * qy + qz * qz + qw * qw);
        // A zero quaternion has no direction to normalise, so it reads as no rotation.
        if (len < 1e-12) return Vector3.Zero;
        qx /= len; qy /= len; qz /= len; qw /= len;
        // forward (R·z), and the y parts of right (R·x) and up (R·y)
        double fx = 2 * (qx * qz + qw * qy), fy = 2 * (qy * qz - qw * qx), fz = 1 - 2 * (qx * qx + qy * qy);
        double ry = 2 * (qx * qy + qw * qz), uy = 1 - 2 * (qx * qx + qz * qz);
        double horizontal = Math.Sqrt(fx * fx + fz * fz);
        // The horizontal length is never negative, so x stays within -90..90 before wrapping. The
        // angles may therefore differ from those given to Euler while the rotation is the same:
        // (120, 0, 0) reads back as (60, 180, 180).
        double x = Math.Atan2(-fy, horizontal), y, z;
        if (horizontal > 1e-7)
        {
            y = Math.Atan2(fx, fz);
            // Both arguments carry the same factor cos x, which cancels in the ratio. It vanishes
            // when looking straight up or down, hence the other branch.
            z = Math.Atan2(ry, uy);
        }
        else
        {
            // looking straight up or down: y and z turn about the same axis, so all of it goes to y
            double rx = 1 - 2 * (qy * qy + qz * qz), rz = 2 * (qx * qz - qw * qy);
            z = 0;
            // With z = 0 the right vector is (cos y, 0, -sin y), which gives y. At x = 90, for
            // example, y = 30 with z = 10 is the same rotation as y = 20 with z = 0.
            y = Math.Atan2(-rz, rx);
        }
        const double toDeg = 180.0 / Math.PI;
        return new Vector3(Wrap360((float)(x * toDeg)), Wrap360((float)(y * toDeg)), Wrap360((float)(z * toDeg)));
    }

    public static float Wrap360(float a)
    {
        // The remainder keeps the sign of a, so -30 stays -30 here and becomes 330 on the next
        // line.
        a %= 360f;
        if (a < 0) a += 360f;
        // Rounding noise just below zero would otherwise read as almost 360; it snaps to 0
        // instead.
        if (a >= 360f - 1e-4f) a = 0f;
        return a;
    }

    /// <summary>A rotation whose forward (+z) is <paramref name="forward"/> and whose up leans to <paramref name="up"/>.</summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        // The forward vector must not be zero, since it could not be normalised.
        var f = Vector3.Normalize(forward);
        var r = Vector3.Cross(up, f);
        // When up is zero or parallel to forward the cross product vanishes, so a world axis
        // stands in. The 0.9 test picks one that is not itself close to forward.
        if (r.LengthSquared() < 1e-10f) r = Vector3.Cross(MathF.Abs(f.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX, f);
        r = Vector3.Normalize(r);
        var u = Vector3.Cross(f, r);
        // System.Numerics multiplies row vectors, so the images of x, y and z go in as rows, not
        // columns.
        var m = new Matrix4x4(r.X, r.Y, r.Z, 0, u.X, u.Y, u.Z, 0, f.X, f.Y, f.Z, 0, 0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    public static Quaternion LookRotation(Vector3 forward) => LookRotation(forward, Vector3.UnitY);

    public static Quaternion FromToRotation(Vector3 from, Vector3 to)
    {
        var a = Vector3.Normalize(from); var b = Vector3.Normalize(to);
        float d = Vector3.Dot(a, b);
        if (d > 0.999999f) return Quaternion.Identity;
        if (d < -0.999999f)
        {
            // For opposite vectors both c and 1 + d below would be near zero. Any axis
            // perpendicular to a gives a valid half turn; the y axis serves when a lies along x.
            var axis = Vector3.Cross(Vector3.UnitX, a);
            if (axis.LengthSquared() < 1e-6f) axis = Vector3.Cross(Vector3.UnitY, a);
            return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.PI);
        }
        var c = Vector3.Cross(a, b);
        // The cross product has length sin θ and 1 + d is 1 + cos θ, which normalise to the sine
        // and cosine of the half angle. At 90 degrees both are 1 and become 0.7071.
        return Quaternion.Normalize(new Quaternion(c, 1 + d));
    }

    /// <summary>Angle in degrees between two rotations.</summary>
    public static float Angle(Quaternion a, Quaternion b)
    {
        // 4·atan2(|a − b|, |a + b|) keeps its precision for tiny angles, where 2·acos(a·b) does not
        a = Quaternion.Normalize(a);
        b = Quaternion.Normalize(b);
        // q and -q are the same rotation; taking the nearer one keeps the result within 0..180.
        if (Quaternion.Dot(a, b) < 0) b = Quaternion.Negate(b);
        return 4f * MathF.Atan2((a - b).Length(), (a + b).Length()) * Rad2Deg;
    }

    /// <summary>Angle in degrees between two vectors.</summary>
    public static float Angle(Vector3 a, Vector3 b)
    {
        float den = MathF.Sqrt(a.LengthSquared() * b.LengthSquared());
        if (den < 1e-15f) return 0f;
        // Rounding can push the ratio slightly past 1, where Acos would return NaN.
        return MathF.Acos(Math.Clamp(Vector3.Dot(a, b) / den, -1f, 1f)) * Rad2Deg;
    }

    /// <summary>Normalised linear interpolation of rotations along the shorter way, t clamped.</summary>
    public static Quaternion Lerp(Quaternion a, Quaternion b, float t) => LerpUnclamped(a, b, Clamp01(t));

    public static Quaternion LerpUnclamped(Quaternion a, Quaternion b, float t)
    {
        // Flipping the sign leaves the rotation of b unchanged but makes the blend take the
        // shorter arc.
        if (Quaternion.Dot(a, b) < 0) b = Quaternion.Negate(b);
        return Quaternion.Normalize(new Quaternion(
            a.X + (b.X - a.X) * t, a.Y + (b.Y - a.Y) * t, a.Z + (b.Z - a.Z) * t, a.W + (b.W - a.W) * t));
    }

    public static Quaternion Slerp(Quaternion a, Quaternion b, float t) => Quaternion.Normalize(Quaternion.Slerp(a, b, Clamp01(t)));

    public static Quaternion RotateTowards(Quaternion from, Quaternion to, float maxDegrees)
    {
        float angle = Angle(from, to);
        // Also keeps the division below away from zero.
        if (angle < 1e-6f) return to;
        // With 90 degrees to go and maxDegrees 30, t is 1/3; the cap at 1 prevents overshooting.
        return Quaternion.Normalize(Quaternion.Slerp(from, to, MathF.Min(1f, maxDegrees / angle)));
    }

    public static float Clamp01(float v) => v < 0f ? 0f : v > 1f ? 1f : v;
    public static float Lerp(float a, float b, float t) => a + (b - a) * Clamp01(t);
    public static float LerpUnclamped(float a, float b, float t) => a + (b - a) * t;
    /// <summary>
    /// Equal ends would divide by zero, so they give 0. Reversed ends work: from 10 to 0, the value
    /// 7.5 gives 0.25.
    /// </summary>
    public static float InverseLerp(float a, float b, float v) => a == b ? 0f : Clamp01((v - a) / (b - a));
    public static Vector3 Lerp(Vector3 a, Vector3 b, float t) => Vector3.Lerp(a, b, Clamp01(t));
    public static Vector2 Lerp(Vector2 a, Vector2 b, float t) => Vector2.Lerp(a, b, Clamp01(t));

    /// <summary>Hermite smooth step between from and to.</summary>
    public static float SmoothStep(float from, float to, float t)
    {
        t = Clamp01(t);
        // Eases in and out: t = 0.25 becomes 0.15625.
        t = -2f * t * t * t + 3f * t * t;
        return to * t + from * (1f - t);
    }

    public static float MoveTowards(float current, float target, float maxDelta) =>
        MathF.Abs(target - current) <= maxDelta ? target : current + MathF.Sign(target - current) * maxDelta;

    public static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDelta)
    {
        var d = target - current;
        float len = d.Length();
        // Landing exactly on the target lets callers test for arrival with equality.
        return len <= maxDelta || len < 1e-9f ? target : current + d / len * maxDelta;
    }

    /// <summary>Equal within a relative tolerance of 1e-6 (absolute near zero).</summary>
    public static bool Approximately(float a, float b) =>
        MathF.Abs(b - a) < MathF.Max(1e-6f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), float.Epsilon * 8f);

    /// <summary>
    /// Floor rounds down for negatives too, so Repeat(-30, 360) is 330. The clamp absorbs rounding;
    /// length must be above zero.
    /// </summary>
    public static float Repeat(float t, float length) => Math.Clamp(t - MathF.Floor(t / length) * length, 0f, length);

    public static float PingPong(float t, float length)
    {
        t = Repeat(t, length * 2f);
        // With length 3, t = 4 has passed the top and comes back to 2.
        return length - MathF.Abs(t - length);
    }

    /// <summary>Shortest signed difference between two angles in degrees.</summary>
    public static float DeltaAngle(float current, float target)
    {
        float d = Repeat(target - current, 360f);
        // From 350 to 10 gives 20, and from 10 to 350 gives 340, which becomes -20. Exactly 180
        // stays positive.
        if (d > 180f) d -= 360f;
        return d;
    }

    /// <summary>Critically damped smoothing towards a target (the game-programming standard form).</summary>
    public static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float deltaTime, float maxSpeed = float.PositiveInfinity)
    {
        smoothTime = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * deltaTime;
        // Approximates e^-x by a polynomial. From 0 towards 10 at rest, with smoothTime 1 and
        // deltaTime 0.1, x is 0.2 and exp about 0.819, so the step returns about 0.173 and leaves
        // a velocity of about 3.28.
        float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float change = current - target;
        float originalTo = target;
        float maxChange = maxSpeed * smoothTime;
        // Limits speed by shortening the distance left to cover; the target is then moved to
        // match, which is why originalTo was saved first.
        change = Math.Clamp(change, -maxChange, maxChange);
        target = current - change;
        float temp = (velocity + omega * change) * deltaTime;
        velocity = (velocity - omega * temp) * exp;
        float output = target + (change + temp) * exp;
        // The comparisons bind tighter than ==, so this holds when the output has passed the real
        // target from either side. It then stops there with zero velocity.
        if (originalTo - current > 0f == output > originalTo)
        {
            output = originalTo;
            velocity = deltaTime > 0 ? (output - originalTo) / deltaTime : 0f;
        }
        return output;
    }

    public static float SmoothDampAngle(float current, float target, ref float velocity, float smoothTime, float deltaTime, float maxSpeed = float.PositiveInfinity)
    {
        // Restates the target as the nearest equivalent angle, such as 370 for 350 to 10. The
        // result is not wrapped back into 0..360.
        target = current + DeltaAngle(current, target);
        return SmoothDamp(current, target, ref velocity, smoothTime, deltaTime, maxSpeed);
    }

    public static Vector3 SmoothDamp(Vector3 current, Vector3 target, ref Vector3 velocity, float smoothTime, float deltaTime)
    {
        // Each axis is damped and stopped at its target on its own, with no speed limit.
        float vx = velocity.X, vy = velocity.Y, vz = velocity.Z;
        var r = new Vector3(
            SmoothDamp(current.X, target.X, ref vx, smoothTime, deltaTime),
            SmoothDamp(current.Y, target.Y, ref vy, smoothTime, deltaTime),
            SmoothDamp(current.Z, target.Z, ref vz, smoothTime, deltaTime));
        velocity = new Vector3(vx, vy, vz);
        return r;
    }
}

/// <summary>Improved Perlin noise.</summary>
public static class Perlin
{
    private static readonly int[] p = Build();

    private static int[] Build()
    {
        int[] perm = {151,160,137,91,90,15,131,13,201,95,96,53,194,233,7,225,140,36,103,30,69,142,8,99,37,240,21,10,23,
        190,6,148,247,120,234,75,0,26,197,62,94,252,219,203,117,35,11,32,57,177,33,88,237,149,56,87,174,20,125,136,171,168,
        68,175,74,165,71,134,139,48,27,166,77,146,158,231,83,111,229,122,60,211,133,230,220,105,92,41,55,46,245,40,244,102,
        143,54,65,25,63,161,1,216,80,73,209,76,132,187,208,89,18,169,200,196,135,130,116,188,159,86,164,100,109,198,173,186,
        3,64,52,217,226,250,124,123,5,202,38,147,118,126,255,82,85,212,207,206,59,227,47,16,58,17,182,189,28,42,223,183,170,
        213,119,248,152,2,44,154,163,70,221,153,101,155,167,43,172,9,129,22,39,253,19,98,108,110,79,113,224,232,178,185,112,
        104,218,246,97,228,251,34,242,193,238,210,144,12,191,179,162,241,81,51,145,235,249,14,239,107,49,192,214,31,181,199,
        106,157,184,84,204,176,115,121,50,45,127,4,150,254,138,236,205,93,222,114,67,29,24,72,243,141,128,195,78,66,215,61,
        156,180};
        var r = new int[512];
        // Repeating the 256 entries lets Noise add a coordinate and 1 to an entry without masking:
        // the largest index is 255 + 255 + 1 = 511.
        for (int i = 0; i < 512; i++) r[i] = perm[i & 255];
        return r;
    }

    /// <summary>
    /// Runs from 0 to 1 with zero slope at both ends, so neighbouring cells join without visible
    /// creases.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float Fade(float t) => t * t * t * (t * (t * 6 - 15) + 10);
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float L(float t, float a, float b) => a + t * (b - a);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float Grad(int hash, float x, float y, float z)
    {
        // The low four bits pick two of the three offsets and their signs, a dot product without
        // multiplications: 0 gives x + y, 5 gives -x + z.
        int h = hash & 15;
        float u = h < 8 ? x : y;
        float v = h < 4 ? y : h == 12 || h == 14 ? x : z;
        return ((h & 1) == 0 ? u : -u) + ((h & 2) == 0 ? v : -v);
    }

    /// <summary>3-D noise in about [-1, 1].</summary>
    // texture painting calls this millions of times while a scene is built: compiled fully at once
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float Noise(float x, float y, float z)
    {
        // The mask makes the pattern repeat every 256 units and maps negative cells into range
        // too: -1 becomes 255.
        int X = (int)MathF.Floor(x) & 255, Y = (int)MathF.Floor(y) & 255, Z = (int)MathF.Floor(z) & 255;
        x -= MathF.Floor(x); y -= MathF.Floor(y); z -= MathF.Floor(z);
        float u = Fade(x), v = Fade(y), w = Fade(z);
        // Hashes the cell's corners by chained lookups, x first, then y, then z; the + 1 steps
        // reach the neighbouring corner on each axis.
        int A = p[X] + Y, AA = p[A] + Z, AB = p[A + 1] + Z, B = p[X + 1] + Y, BA = p[B] + Z, BB = p[B + 1] + Z;
        // Blends the eight corners along x, then y, then z. Each corner gets the offset measured
        // from itself, so the result is 0 wherever all three coordinates are whole.
        return L(w, L(v, L(u, Grad(p[AA], x, y, z), Grad(p[BA], x - 1, y, z)),
                         L(u, Grad(p[AB], x, y - 1, z), Grad(p[BB], x - 1, y - 1, z))),
                    L(v, L(u, Grad(p[AA + 1], x, y, z - 1), Grad(p[BA + 1], x - 1, y, z - 1)),
                         L(u, Grad(p[AB + 1], x, y - 1, z - 1), Grad(p[BB + 1], x - 1, y - 1, z - 1))));
    }

    /// <summary>2-D noise in [0, 1].</summary>
    public static float Noise01(float x, float y) => MathX.Clamp01(Noise(x, y, 0.5f) * 0.5f + 0.5f);
}
