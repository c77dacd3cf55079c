using System.CommandLine;
using System.Globalization;

namespace Tenpin;

/// <summary>What the command line asked of a run.</summary>
public sealed record GameRun
{
    public bool Debug { get; init; }
    public bool Msaa { get; init; }
    public bool Publisher { get; init; }
    public bool FailOnBlank { get; init; }
    /// <summary>Bowlers and frames of a game to start once the front end is up (tests and the smoke run).</summary>
    public (int players, int frames)? StartGame { get; init; }
    public double? QuitAfter { get; init; }
    public string? Screenshot { get; init; }
    /// <summary>The folder given with --data-dir, as given; none when the option is absent.</summary>
    public string? DataDir { get; init; }
}

/// <summary>
/// The game's command line, parsed as command-line programs parse theirs: --help and --version, every
/// option with its typed value, and a value that is wrong or missing refused with one line saying why.
/// </summary>
public static class GameCommandLine
{
    public const string DataDirOption = RuntimeOptions.DataDirOption;

    private sealed class Options
    {
        public readonly Option<bool> Debug = new("--debug") { Description = "Developer keys and the frame-rate read-out." };
        public readonly Option<bool> Msaa = new("--msaa") { Description = "4x multisampling: smoother edges, slow under software GL." };
        public readonly Option<bool> Publisher = new(Program.PublisherOption) { Description = "The publisher's screen that writes and uploads the remote settings, instead of the game." };
        public readonly Option<bool> FailOnBlank = new("--fail-on-blank") { Description = "With --screenshot: exit with code 3 when the last frame is blank." };
        public readonly Option<int[]> StartGame = new(Program.StartGameOption)
        {
            Description = "Once the front end is up, start a game of PLAYERS (1 to 4) bowlers and FRAMES (3, 5 or 10) frames.",
            HelpName = "PLAYERS FRAMES",
            Arity = new ArgumentArity(2, 2),
            AllowMultipleArgumentsPerToken = true,
        };
        public readonly Option<double?> QuitAfter = new("--quit-after") { Description = "Close the game after this many seconds.", HelpName = "SECONDS" };
        public readonly Option<string> Screenshot = new("--screenshot") { Description = "Save a picture of the last frame to this PNG file.", HelpName = "FILE.png" };
        public readonly Option<string> DataDir = new(DataDirOption) { Description = "The folder of the player's files (default: the XDG data folder).", HelpName = "PATH" };

        public readonly RootCommand Root = new("Tenpin: a ten-pin bowling game.");

        public Options()
        {
            QuitAfter.CustomParser = r =>
            {
                var text = r.Tokens.Count == 1 ? r.Tokens[0].Value : "";
                if (double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var s) && double.IsFinite(s) && s > 0 && s <= 86400)
                    return s;
                r.AddError($"--quit-after wants SECONDS, a number above 0 and at most 86400; '{text}' is not one.");
                return null;
            };
            StartGame.CustomParser = r =>
            {
                if (r.Tokens.Count == 2 &&
                    int.TryParse(r.Tokens[0].Value, NumberStyles.None, CultureInfo.InvariantCulture, out var players) && players is >= 1 and <= 4 &&
                    int.TryParse(r.Tokens[1].Value, NumberStyles.None, CultureInfo.InvariantCulture, out var frames) && frames is 3 or 5 or 10)
                    return new[] { players, frames };
                r.AddError($"{Program.StartGameOption} wants PLAYERS (1 to 4) and FRAMES (3, 5 or 10).");
                return null;
            };
            // a file or a folder is never the next option: "--screenshot --debug" has no file name
            Screenshot.Validators.Add(r =>
            {
                var v = r.Tokens.Count == 1 ? r.Tokens[0].Value : "";
                if (string.IsNullOrWhiteSpace(v) || v.StartsWith('-')) r.AddError("--screenshot wants the picture's file name.");
            });
            DataDir.Validators.Add(r =>
            {
                if (r.Tokens.Count == 1 && r.Tokens[0].Value.StartsWith("--", StringComparison.Ordinal)) r.AddError("no folder");
            });
            foreach (Option o in new Option[] { Debug, Msaa, Publisher, FailOnBlank, StartGame, QuitAfter, Screenshot, DataDir })
                Root.Options.Add(o);
        }
    }

    /// <summary>
    /// Reads the command line. Null when the run goes on (with what it asked in <paramref name="run"/>);
    /// otherwise the exit code to stop with: 0 once help or the version has been written, the data
    /// folder's code for a --data-dir without a folder, the bad option's code for anything else, with its
    /// line written to <paramref name="error"/>.
    /// </summary>
    public static int? Parse(string[] args, out GameRun run, TextWriter? output = null, TextWriter? error = null)
    {
        output ??= Console.Out;
        error ??= Console.Error;
        var o = new Options();
        var result = o.Root.Parse(args);
        run = new GameRun();
        if (result.Errors.Count > 0)
        {
            // a --data-dir with nothing after it is the data folder's fault, as the README documents
            var dataDirError = result.Errors.FirstOrDefault(e => e.SymbolResult is System.CommandLine.Parsing.OptionResult r && r.Option == o.DataDir);
            if (dataDirError is not null)
            {
                error.WriteLine($"The data folder is missing after {DataDirOption}.");
                return Program.ExitDataFolder;
            }
            error.WriteLine($"{result.Errors[0].Message} See --help.");
            return Program.ExitBadOption;
        }
        if (result.Action is not null)
        {
            result.InvocationConfiguration.Output = output;
            result.InvocationConfiguration.Error = error;
            return result.Invoke();
        }
        var start = result.GetValue(o.StartGame);
        run = new GameRun
        {
            Debug = result.GetValue(o.Debug),
            Msaa = result.GetValue(o.Msaa),
            Publisher = result.GetValue(o.Publisher),
            FailOnBlank = result.GetValue(o.FailOnBlank),
            StartGame = start is [var players, var frames] ? (players, frames) : null,
            QuitAfter = result.GetValue(o.QuitAfter),
            Screenshot = result.GetValue(o.Screenshot),
            DataDir = result.GetResult(o.DataDir) is null ? null : result.GetValue(o.DataDir) ?? "",
        };
        return null;
    }
}
