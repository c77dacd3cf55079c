namespace Tenpin.Tests;

/// <summary>Throws of the realism grid give the same pins, to the step, in a process of their own as here.</summary>
public class ThrowRepeatTests
{
    // the throws of the grid that once ended otherwise in another process: hooked pocket hits and a light hit
    private static readonly ThrowSpec[] Throws =
    {
        new(8f, 1f, 17f), new(8f, 0.5f, 18f), new(7f, -1f, 17f), new(9f, -0.5f, 18f), new(6f, 0f, 19f), new(9f, 1f, 16f),
    };

    [Fact]
    public void EveryThrowEndsAlikeInTwoProcesses()
    {
        using var child = ChildProcess.OfTests([ThrowGrid.Verb, .. Throws.Select(ThrowGrid.Name)]);
        var here = ThrowLab.RunAll(Throws).Select(ThrowGrid.Line).ToArray();
        Assert.True(child.WaitForExit(240) == 0, "the child process failed: " + string.Join(" | ", child.ErrorLines));
        var there = child.OutputLines.Where(l => l.Contains('\t')).ToArray();
        var differ = here.Zip(there).Where(p => p.First != p.Second).Select(p => $"here {p.First} | there {p.Second}").ToList();
        Assert.Equal(here.Length, there.Length);
        Assert.True(differ.Count == 0, $"{differ.Count} throws differ between the processes:\n{string.Join("\n", differ)}");
    }
}
