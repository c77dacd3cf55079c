/*
 * Checks the MathS interpolation and easing functions against fixed numbers, and the Layers
 * constants against the engine's layer table. Many inputs lie outside 0 to 1, to tell the
 * functions that clamp from the one that runs on. The expected values are literals, so changing a
 * curve's formula makes its rows fail.
 */
using System.Numerics;

namespace Tenpin.Tests;

public class SharedDefinitionsTests
{
    [Theory]
    [InlineData(2f, 4f, 0.5f, 3f)]
    [InlineData(2f, 4f, -1f, 2f)]
    [InlineData(2f, 4f, 7f, 4f)]
    public void LerpIsClampedToTheEnds(float from, float to, float value, float expected) =>
        Assert.Equal(expected, MathS.Lerp(from, to, value));

    /// <summary>
    /// Worked through: 2 + (4 - 2) * 2 = 6, and 2 + (4 - 2) * -1 = 0.
    /// </summary>
    [Theory]
    [InlineData(2f, 4f, 2f, 6f)]
    [InlineData(2f, 4f, -1f, 0f)]
    public void LerpUnclampedRunsPastTheEnds(float from, float to, float value, float expected) =>
        Assert.Equal(expected, MathS.LerpUnclamped(from, to, value));

    /// <summary>
    /// The curve is 3t² - 2t³, so 0.25 gives 0.1875 - 0.03125 = 0.15625.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0.25f, 0.15625f)]
    [InlineData(-0.1f, 0f)]
    [InlineData(1.1f, 1f)]
    public void SmoothStepEasesBetweenTheEnds(float value, float expected) =>
        Assert.Equal(expected, MathS.SmoothStep(0f, 1f, value), 6);

    // from 0 to 10: the slides' sine and cosine curves, the smooth step, the spring that overshoots
    // and settles, and the dying bounce; past the ends the eased factor stays clamped (Berp clamps t)
    [Theory]
    [InlineData("Sinerp", 0.5f, 7.0711f)]
    [InlineData("Sinerp", 1f, 10f)]
    [InlineData("Sinerp", -0.5f, 0f)]
    [InlineData("Coserp", 0.5f, 2.9289f)]
    [InlineData("Coserp", 1f, 10f)]
    [InlineData("Hermite", 0.25f, 1.5625f)]
    [InlineData("Hermite", 0.75f, 8.4375f)]
    [InlineData("Berp", 0.25f, 6.6334f)]
    [InlineData("Berp", 0.5f, 10.5102f)]
    [InlineData("Berp", 0.75f, 9.8635f)]
    [InlineData("Berp", 0.9f, 10.0422f)]
    [InlineData("Berp", 1f, 10f)]
    [InlineData("Berp", 2f, 10f)]
    [InlineData("Berp", -1f, 0f)]
    public void EasingCurvesRunFromTheStartToTheEnd(string curve, float t, float expected)
    {
        // At the halfway point Sinerp gives 10 * sin 45° = 7.0711 and Coserp 10 * (1 - cos 45°) =
        // 2.9289. Names without an arm of their own go to Berp.
        float v = curve switch
        {
            "Sinerp" => MathS.Sinerp(0f, 10f, t),
            "Coserp" => MathS.Coserp(0f, 10f, t),
            "Hermite" => MathS.Hermite(0f, 10f, t),
            _ => MathS.Berp(0f, 10f, t),
        };
        Assert.Equal(expected, v, 3);
    }

    /// <summary>
    /// The bounce ends at 0 but does not start there exactly, hence 0.00319 at t = 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.00319f)]
    [InlineData(0.25f, 0.28356f)]
    [InlineData(0.5f, 0.49999f)]
    [InlineData(1f, 0f)]
    public void BounceDiesAwayAtTheEnd(float t, float expected) => Assert.Equal(expected, MathS.Bounce(t), 4);

    [Fact]
    public void VectorAndColourLerpsGiveTheEndsOutsideTheRange()
    {
        var a = new Vector3(1, 2, 3);
        var b = new Vector3(0.1f, 0.7f, 0.3f);
        // At exactly 1 the sum is still computed, and float rounding can leave it a hair off b, so
        // the expectation repeats the same arithmetic. Past the ends the end value itself must
        // come back.
        Assert.Equal(a + (b - a) * 1f, MathS.Vector3Lerp(a, b, 1f));
        Assert.Equal(b, MathS.Vector3Lerp(a, b, 1.5f));
        Assert.Equal(a, MathS.Vector3Lerp(a, b, -0.5f));
        Assert.Equal(new Vector2(0.5f, 1f), MathS.Vector2Lerp(Vector2.Zero, new Vector2(1, 2), 0.5f));
        var c = MathS.ColorLerp(new Color(0, 0, 0, 0), new Color(1, 0.5f, 0.2f, 1), 0.5f);
        Assert.Equal(new Color(0.5f, 0.25f, 0.1f, 0.5f), c);
        Assert.Equal(Color.white, MathS.ColorLerp(Color.black, Color.white, 2f));
    }

    [Fact]
    public void LayersAreTheNumbersOfTheirNamesInTheEngineTable()
    {
        // Registered twice on purpose: a repeated call must leave names and numbers matching.
        Layers.Register();
        Layers.Register();
        Assert.Equal(LayerMask.NameToLayer("Ball"), Layers.BALL);
        Assert.Equal(LayerMask.NameToLayer("Pin"), Layers.PIN);
        Assert.Equal(LayerMask.NameToLayer("INPUT_DETECTION"), Layers.INPUT_DETECTION);
        Assert.Equal(LayerMask.NameToLayer("UI_World"), Layers.UI_WORLD);
        Assert.Equal(0, Layers.DEFAULT);
        var numbers = new[] { Layers.BALL, Layers.PIN, Layers.INPUT_DETECTION, Layers.UI_WORLD };
        // A 32-bit layer mask ends at 31, and 0 to 7 are the built-in layers in Unity's numbering.
        Assert.All(numbers, n => Assert.InRange(n, 8, 31));
        // The lookups above would also pass if two names shared a number, so the four must differ.
        Assert.Equal(4, numbers.Distinct().Count());
    }
}
