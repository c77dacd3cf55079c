namespace Tenpin.Alleys;

public partial class Environment
{
    /// <summary>The themed alleys' bumper meshes, by their path from the root; shown when the bumpers are up.</summary>
    public const string BUMPER_RIGHT_MESH = "alley_common_bumper_open/bumper_right_GEO";
    public const string BUMPER_LEFT_MESH = "alley_common_bumper_open/bumper_left_GEO";

    protected MeshRenderer? _rightBumper, _leftBumper;
    private Game? _reactingGame;

    /// <summary>Finds the bumper meshes under the root.</summary>
    protected void FindBumperMeshes()
    {
        _rightBumper = gameObject.FindChildPath(BUMPER_RIGHT_MESH)?.GetComponent<MeshRenderer>();
        _leftBumper = gameObject.FindChildPath(BUMPER_LEFT_MESH)?.GetComponent<MeshRenderer>();
    }

    /// <summary>Shows or hides both bumper meshes, each where it exists.</summary>
    protected void ShowBumperMeshes(bool show)
    {
        if (_rightBumper) _rightBumper!.enabled = show;
        if (_leftBumper) _leftBumper!.enabled = show;
    }

    // the reactions of an alley that reacts to the shots of each game loaded into it (none: it does not)
    private Action? _onStrike, _onMissOrGutter, _onNextShot;

    /// <summary>
    /// From the next game load on, the alley reacts to each game's strikes and to its misses and gutter
    /// balls, and to the start of its next shot when given.
    /// </summary>
    protected void ReactToShots(Action strike, Action missOrGutter, Action? nextShot = null)
    {
        _onStrike = strike;
        _onMissOrGutter = missOrGutter;
        _onNextShot = nextShot;
    }

    /// <summary>Leaves the game root the alley reacts to and joins the loaded one (each game is a new root).</summary>
    private void ReactToLoadedGame()
    {
        StopReacting();
        if (Game.instance is not { } game) return; // optional
        JoinGame(game);
        _reactingGame = game;
    }

    /// <summary>Leaves the game root it joined, only when that one is still there (a game can go before its alley).</summary>
    private void StopReacting()
    {
        if (_reactingGame) LeaveGame(_reactingGame!);
        _reactingGame = null;
    }

    private void JoinGame(Game game)
    {
        game.Strike += OnStrike;
        game.MissPins += OnMissOrGutter;
        game.GutterBall += OnMissOrGutter;
        if (_onNextShot is not null) game.NextShot += OnNextShot;
    }

    private void LeaveGame(Game game)
    {
        game.Strike -= OnStrike;
        game.MissPins -= OnMissOrGutter;
        game.GutterBall -= OnMissOrGutter;
        if (_onNextShot is not null) game.NextShot -= OnNextShot;
    }

    private void OnStrike(object? sender, IntEventArgs e) => _onStrike?.Invoke();
    private void OnMissOrGutter(object? sender, EventArgs e) => _onMissOrGutter?.Invoke();
    private void OnNextShot(object? sender, EventArgs e) => _onNextShot?.Invoke();
}
