using System.Numerics;

namespace Tenpin;

/// <summary>
/// Owns the game ball during a game: whether a ball may be thrown now, whether the ball is in a
/// gutter, and the ball's return to the start line at every next shot. This holds those states; the
/// ball itself, its launch and its replay snapshots join it when the ball is built.
/// </summary>
public class BallsManager : Component
{
    public static BallsManager? instance;

    /// <summary>Raised once the ball is set up for the loaded game.</summary>
    public event EventHandler? Ready;
    public bool isReady;

    private bool _ballCanBeThrown;
    private bool _ballInGutter;
    private bool _ballHasEnteredPit;

    protected override void Awake()
    {
        instance = this;
        if (LoadManager.instance) LoadManager.instance!.GameLoaded += OnGameLoaded;
    }

    protected override void Start()
    {
        if (Game.instance) Game.instance!.NextShot += OnNextShot;
    }

    protected override void OnDestroy()
    {
        if (LoadManager.instance) LoadManager.instance!.GameLoaded -= OnGameLoaded;
        if (Game.instance) Game.instance!.NextShot -= OnNextShot;
        if (instance == this) instance = null;
    }

    private void OnGameLoaded(object? sender, EventArgs e)
    {
        if (LoadManager.instance) LoadManager.instance!.GameLoaded -= OnGameLoaded;
        ResetBallStart();
        isReady = true;
        Ready?.Invoke(this, EventArgs.Empty);
    }

    private void OnNextShot(object? sender, EventArgs e) => ResetBallStart();

    /// <summary>The ball back at the start line, ready to be picked up.</summary>
    public void ResetBallStart()
    {
        _ballInGutter = false;
        _ballHasEnteredPit = false;
        SetBallCanBeThrown(true);
    }

    /// <summary>The ball put back at the end of a game.</summary>
    public void ResetBall()
    {
        _ballInGutter = false;
        _ballHasEnteredPit = false;
    }

    public void SetBallCanBeThrown(bool canBeThrown) => _ballCanBeThrown = canBeThrown;
    public bool CanBallBeThrown() => isReady && _ballCanBeThrown;

    /// <summary>Set by the ball when it drops into a gutter; cleared at the next shot.</summary>
    public void SetIfBallInGutter(bool inGutter) => _ballInGutter = inGutter;
    public bool GetIfBallInGutter() => _ballInGutter;

    public void SetBallHasEnteredPit(bool entered) => _ballHasEnteredPit = entered;
    public bool GetBallHasEnteredPit() => _ballHasEnteredPit;

    /// <summary>The ball's position; the zero vector while there is no ball.</summary>
    public Vector3 GetBallPosition() => Vector3.Zero;

    /// <summary>The ball's node, or none while there is no ball.</summary>
    public Transform? GetBallTransform() => null;
}
