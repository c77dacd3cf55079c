/*
 * Runs GameCommandLine.Parse on argument lists and checks the stop code, the options it filled in
 * and the text it wrote. A null stop code means the game goes on to start; a number is the code to
 * exit with. The tests share one helper that captures both writers, so they touch no console and
 * start no game.
 */
namespace Tenpin.Tests;

/// <summary>The command line: every option the game takes, its help and version, and one clear line for a wrong or missing value.</summary>
public class CommandLineTests
{
    /// <summary>
    /// Fresh writers on each call keep normal text and error text apart, so a test can demand that
    /// one stays empty while the other is filled.
    /// </summary>
    private static (int? stop, GameRun run, string output, string error) Parse(params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        int? stop = GameCommandLine.Parse(args, out var run, output, error);
        return (stop, run, output.ToString(), error.ToString());
    }

    [Fact]
    public void TheOptionsTheCiTheTestsAndTheReadmeUseAreRead()
    {
        var (stop, run, _, error) = Parse("--debug", "--msaa", "--fail-on-blank", "--publisher", "--start-game", "2", "5",
            "--quit-after", "2.5", "--screenshot", "shot.png", "--data-dir", "/tmp/d");
        Assert.Null(stop);
        Assert.Equal("", error);
        // The whole GameRun is compared by value, so an option that also changed some other member
        // would fail here, not just one that was not read.
        Assert.Equal(new GameRun
        {
            Debug = true, Msaa = true, FailOnBlank = true, Publisher = true, StartGame = (2, 5),
            QuitAfter = 2.5, Screenshot = "shot.png", DataDir = "/tmp/d",
        }, run);
        // nothing given: a plain start, the data folder from the environment
        Assert.Equal(new GameRun(), Parse().run);
        // An explicitly empty folder is accepted and kept as an empty string, unlike a --data-dir
        // with nothing after it, which stops the run.
        Assert.Equal("", Parse("--data-dir", "").run.DataDir);
    }

    /// <summary>
    /// A following option is not swallowed as a value: "--screenshot --debug" counts as a missing
    /// file name. Numbers must also be in range, so 1e308 is refused though it is a finite double,
    /// and "2 7" is refused where "2 5" is read. A missing data folder has an exit code of its own.
    /// </summary>
    [Theory]
    [InlineData(Program.ExitBadOption, "--quit-after")]
    [InlineData(Program.ExitBadOption, "--quit-after", "abc")]
    [InlineData(Program.ExitBadOption, "--quit-after", "NaN")]
    [InlineData(Program.ExitBadOption, "--quit-after", "1e308")]
    [InlineData(Program.ExitBadOption, "--quit-after", "-5")]
    [InlineData(Program.ExitBadOption, "--quit-after", "0")]
    [InlineData(Program.ExitBadOption, "--screenshot")]
    [InlineData(Program.ExitBadOption, "--screenshot", "--debug")]
    [InlineData(Program.ExitBadOption, "--start-game", "5", "10")]
    [InlineData(Program.ExitBadOption, "--start-game", "2", "7")]
    [InlineData(Program.ExitBadOption, "--start-game", "2")]
    [InlineData(Program.ExitBadOption, "--start-game", "two", "ten")]
    [InlineData(Program.ExitBadOption, "--no-such-option")]
    [InlineData(Program.ExitBadOption, "stray")]
    [InlineData(Program.ExitDataFolder, "--data-dir")]
    [InlineData(Program.ExitDataFolder, "--data-dir", "--debug")]
    public void AWrongOrMissingValueStopsTheRunWithOneLine(int code, params string[] args)
    {
        var (stop, _, output, error) = Parse(args);
        Assert.Equal(code, stop);
        Assert.Equal("", output);
        // Dropping empty pieces lets the message end with a newline and still count as one line.
        Assert.Single(error.Split('\n', StringSplitOptions.RemoveEmptyEntries));
    }

    [Fact]
    public void HelpListsEveryOptionAndVersionSaysWhichGameThisIs()
    {
        var (stop, _, help, error) = Parse("--help");
        Assert.Equal(0, stop);
        Assert.Equal("", error);
        foreach (var option in new[] { "--debug", "--msaa", "--publisher", "--fail-on-blank", "--start-game", "--quit-after", "--screenshot", "--data-dir", "--version" })
            Assert.Contains(option, help);
        var (vstop, _, version, _) = Parse("--version");
        Assert.Equal(0, vstop);
        // Only the leading "digits.digits" is fixed, so the version may carry more after it.
        Assert.Matches(@"^\d+\.\d+", version.Trim());
    }
}
