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

    /// <summary>Leaves the game root the alley reacts to and joins the loaded one (each game is a new root).</summary>
    protected void ReactToLoadedGame()
    {
        StopReacting();
        if (Game.instance is not { } game) return;
        JoinGame(game);
        _reactingGame = game;
    }

    /// <summary>Leaves the game root it joined, only when that one is still there (a game can go before its alley).</summary>
    protected void StopReacting()
    {
        if (_reactingGame) LeaveGame(_reactingGame!);
        _reactingGame = null;
    }

    /// <summary>Subscribes the alley's reactions to a game root's events.</summary>
    protected virtual void JoinGame(Game game) { }

    /// <summary>Takes the alley's reactions off a game root's events.</summary>
    protected virtual void LeaveGame(Game game) { }
}
