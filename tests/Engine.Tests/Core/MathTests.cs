/*
 * Checks the MathX and Perlin helpers against System.Numerics and against properties that must
 * hold for any correct result. Rotations are compared by the angle between them, because different
 * Euler triples can describe the same rotation. The smoothing tests run frame by frame, carrying
 * the velocity from one call to the next, and the noise test samples a grid and looks at the range
 * reached.
 */
using System.Numerics;

namespace Tenpin.Engine.Tests;

public class MathTests
{
    /// <summary>
    /// Pitch, yaw and roll in degrees. Several rows sit at or very near a pitch of 90 or -90, where
    /// reading the angles back is hardest.
    /// </summary>
    public static TheoryData<float, float, float> Angles => new()
    {
        { 0, 0, 0 },
        { 90, 0, 0 },
        { 0, 90, 0 },
        { 0, 0, 90 },
        { 30, 45, 60 },
        { -30, 200, 10 },
        { 10, -170, -45 },
        { 45, 135, 225 },
        { 89.9f, 10, 20 },
        { -89.9f, 300, 5 },
        { 89.999f, 250, 120 },
        { 90, 30, 0 },   // looking straight down: y and z fold into one turn
        { 90, 30, 40 },
        { -90, 0, 45 },
    };

    private static Quaternion Axis(Vector3 axis, float degrees) => Quaternion.CreateFromAxisAngle(axis, degrees * MathX.Deg2Rad);

    [Theory, MemberData(nameof(Angles))]
    public void EulerAppliesZThenXThenYAndReadsBackTheSameRotation(float x, float y, float z)
    {
        var q = MathX.Euler(x, y, z);
        // In a System.Numerics quaternion product the right-hand factor acts first, so this turns
        // about Z, then X, then Y.
        var expected = Axis(Vector3.UnitY, y) * Axis(Vector3.UnitX, x) * Axis(Vector3.UnitZ, z);
        Assert.True(MathX.Angle(q, expected) < 1e-3f, $"q differs from qY·qX·qZ by {MathX.Angle(q, expected)}°");

        // applied one after another to a vector: z first, then x, then y
        var v = new Vector3(0.3f, -0.5f, 0.8f);
        var stepwise = Vector3.Transform(Vector3.Transform(Vector3.Transform(v, Axis(Vector3.UnitZ, z)), Axis(Vector3.UnitX, x)), Axis(Vector3.UnitY, y));
        Assert.True(Vector3.Distance(stepwise, Vector3.Transform(v, q)) < 1e-5f);

        var e = MathX.ToEuler(q);
        // Compares the rebuilt rotation and not the angles, so this check also holds at the poles,
        // where the triple read back may differ from the one put in.
        Assert.True(MathX.Angle(q, MathX.Euler(e)) < 0.001f, $"({x}, {y}, {z}) read back as {e}");
        Assert.All(new[] { e.X, e.Y, e.Z }, a => Assert.InRange(a, 0f, 360f - 1e-4f));
        // Away from the poles the angles themselves must return, wrapped into 0 to 360: (10, -170,
        // -45) reads back as (10, 190, 315).
        if (MathF.Abs(x) < 89f)
        {
            Assert.Equal(MathX.Wrap360(x), e.X, 0.01f);
            Assert.Equal(MathX.Wrap360(y), e.Y, 0.01f);
            Assert.Equal(MathX.Wrap360(z), e.Z, 0.01f);
        }
    }

    [Theory]
    [InlineData(0.001f)]
    [InlineData(0.5f)]
    [InlineData(90f)]
    [InlineData(179f)]
    public void AngleBetweenRotationsIsPreciseForSmallAndLargeTurns(float degrees)
    {
        var a = MathX.Euler(10, 20, 30);
        var b = a * Axis(Vector3.Normalize(new Vector3(1, 2, 3)), degrees);
        // The tolerance grows with the angle, from about 0.0001° for the smallest turn to about
        // 0.18° for 179°. The small turns are the hard case, since the cosine of a tiny angle
        // rounds to 1 in single precision.
        Assert.Equal(degrees, MathX.Angle(a, b), degrees * 1e-3f + 1e-4f);
    }

    [Fact]
    public void EulerTurnsTheLaneFrameTheWayTheGameExpects()
    {
        static Vector3 Turn(float x, float y, float z, Vector3 v) => Vector3.Transform(v, MathX.Euler(x, y, z));
        Assert.True(Vector3.Distance(Turn(0, 90, 0, Vector3.UnitZ), Vector3.UnitX) < 1e-6f);    // yaw right: forward turns to the right
        Assert.True(Vector3.Distance(Turn(90, 0, 0, Vector3.UnitZ), -Vector3.UnitY) < 1e-6f);   // pitch 90: looks down
        Assert.True(Vector3.Distance(Turn(0, 0, 90, Vector3.UnitX), Vector3.UnitY) < 1e-6f);    // roll 90: right turns up
    }

    /// <summary>
    /// The allowed gap scales with the values: 0.5 apart at a million is a relative 5e-7 and
    /// passes, while 2 apart is 2e-6 and fails. Next to zero only a minute difference passes, so
    /// 1e-45 counts as equal and 1e-6 does not.
    /// </summary>
    [Theory]
    [InlineData(1f, 1.0000001f, true)]
    [InlineData(1f, 1.00001f, false)]
    [InlineData(1e6f, 1e6f + 0.5f, true)]
    [InlineData(1e6f, 1e6f + 2f, false)]
    [InlineData(0f, 1e-45f, true)]
    [InlineData(0f, 1e-6f, false)]
    [InlineData(-2f, 2f, false)]
    public void ApproximatelyUsesARelativeTolerance(float a, float b, bool equal)
    {
        Assert.Equal(equal, MathX.Approximately(a, b));
        Assert.Equal(equal, MathX.Approximately(b, a));
    }

    [Theory]
    [InlineData(0f, 10f, 0.3f, float.PositiveInfinity)]
    [InlineData(5f, -5f, 0.1f, float.PositiveInfinity)]
    [InlineData(0f, 10f, 0.3f, 4f)]
    public void SmoothDampReachesItsTargetWithoutOvershoot(float from, float to, float smoothTime, float maxSpeed)
    {
        // SmoothDamp keeps its velocity in v between calls, so the same variable must be passed
        // every frame; resetting it would restart the motion each time.
        float v = 0, x = from;
        float dt = 1f / 60f;
        float prevDistance = MathF.Abs(to - from);
        // Five seconds of frames leave time for the slowest row: 10 units at no more than 4 per
        // second need at least 2.5 s.
        for (int i = 0; i < 60 * 5; i++)
        {
            float before = x;
            x = MathX.SmoothDamp(x, to, ref v, smoothTime, dt, maxSpeed);
            Assert.True(MathF.Abs(to - x) <= prevDistance + 1e-5f, "moved away from the target");
            // At a limit of 4 per second a frame may move about 0.067; with an infinite limit this
            // check passes whatever the step.
            Assert.True(MathF.Abs(x - before) <= maxSpeed * dt + 1e-4f, "went faster than the speed limit");
            prevDistance = MathF.Abs(to - x);
        }
        Assert.Equal(to, x, 0.001f);
        Assert.Equal(0f, v, 0.01f);
    }

    [Fact]
    public void SmoothDampAngleGoesTheShortWayRound()
    {
        float v = 0, a = 350f;
        for (int i = 0; i < 300; i++)
        {
            a = MathX.SmoothDampAngle(a, 10f, ref v, 0.2f, 1f / 60f);
            // From 350 the short way to 10 is 20 degrees upward, so the value climbs towards 370
            // without wrapping. Going the long way would take it below 350 at once.
            Assert.True(a >= 349.9f, $"went the long way: {a}");
        }
        // DeltaAngle ignores full turns, so an end value near 370 counts as having reached 10.
        Assert.Equal(0f, MathX.DeltaAngle(a, 10f), 0.01f);
    }

    [Fact]
    public void PerlinNoiseStaysInRangeIsZeroOnTheLatticeAndVaries()
    {
        float min = float.MaxValue, max = float.MinValue;
        for (int i = 0; i < 40; i++)
            for (int j = 0; j < 40; j++)
                for (int k = 0; k < 8; k++)
                {
                    float n = Perlin.Noise(i * 0.173f - 3.1f, j * 0.241f + 7.7f, k * 0.37f);
                    min = MathF.Min(min, n); max = MathF.Max(max, n);
                    float n01 = Perlin.Noise01(i * 0.31f, j * 0.29f);
                    Assert.InRange(n01, 0f, 1f);
                }
        // The lower and upper limits work together: samples must stay within about -1 to 1, yet
        // reach beyond -0.3 and 0.3, which a constant or nearly flat function would fail.
        Assert.InRange(min, -1.05f, -0.3f);
        Assert.InRange(max, 0.3f, 1.05f);
        // Noise is exactly zero at whole-number coordinates, negative ones included; the next
        // check asks for the same value from the same input.
        Assert.Equal(0f, Perlin.Noise(3, -7, 12));
        Assert.Equal(Perlin.Noise(1.3f, 2.7f, 0.4f), Perlin.Noise(1.3f, 2.7f, 0.4f));
    }
}
