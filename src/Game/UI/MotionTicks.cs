namespace Tenpin.UI;

/// <summary>
/// Paces a motion that is laid down as one step per frame at 60 frames a second, so it takes the same
/// time at any frame rate: each frame runs as many steps as sixtieths of a second have passed (four at
/// 15 frames a second, one at 60, now and then none above 60). What is left of a sixtieth is carried to
/// the next frame, rounded to the nearest step so that small jitter in the frame time changes nothing.
/// </summary>
public struct MotionTicks
{
    /// <summary>The length of one step: a frame at 60 frames a second.</summary>
    public const float STEP = 1f / 60f;
    /// <summary>At most this many steps in one frame (two seconds): a frame held up longer catches up no further.</summary>
    public const int MAX_STEPS = 120;

    private float _carry;

    /// <summary>The steps to run for a frame of <paramref name="deltaTime"/> seconds.</summary>
    public int Take(float deltaTime)
    {
        if (!(deltaTime > 0f)) return 0;
        _carry += deltaTime;
        int steps = (int)MathF.Round(_carry / STEP, MidpointRounding.AwayFromZero);
        if (steps <= 0) return 0;
        _carry -= steps * STEP;
        return Math.Min(steps, MAX_STEPS);
    }

    /// <summary>Seconds from the end of a frame back to the end of step <paramref name="step"/> of <paramref name="steps"/> (the last one ends with the frame).</summary>
    public static float BeforeFrameEnd(int step, int steps) => (steps - 1 - step) * STEP;
}
