namespace Tenpin.Core;

/// <summary>
/// The rules of one game: who bowls, which frame and which ball of the turn it is, the bonus balls
/// still owed in the last frame, when a shot, a turn and the game end, and what is recorded at the
/// end. Bowlers, frames and balls count from 1. The game root adds exactly one mode to itself.
/// </summary>
public abstract class GameMode : Component
{
    /// <summary>Preference key: turns finished in single-player ten-pin games over the player's history.</summary>
    public const string FRAMES_PLAYED = "FRAMES_PLAYED";

    /// <summary>The ball just scored ended the game.</summary>
    public bool isEndOfGame;
    /// <summary>The ball just scored ended the bowler's turn.</summary>
    public bool isEndOfTurn;
    /// <summary>The ball just scored ended the shot (every scored ball does).</summary>
    public bool isEndOfShot;

    /// <summary>The bowler up, 1 to P.</summary>
    protected int _player = 1;
    /// <summary>The frame being bowled, 1 to N; N + 1 and N + 2 for the last frame's bonus balls.</summary>
    protected int _frame = 1;
    /// <summary>The ball of the current turn, from 1.</summary>
    protected int _shot = 1;
    /// <summary>Bonus balls of the last frame still owed to the bowler.</summary>
    protected int _extraShots;
    /// <summary>Balls in a normal turn.</summary>
    protected int _shotsPerTurn = 2;
    /// <summary>Per pin index, whether the pin is in play.</summary>
    protected bool[] _pinsActive = new bool[PinsManager.NUM_PINS];

    public static GameMode? instance => Instances<GameMode>.Get();

    // the lane's objects, looked up once when the root adds the mode: the root and the managers are there, and
    // the pin setter (in the alley) outlives them
    protected Game _game = null!;
    protected PinsManager _pins = null!;
    protected BallsManager _balls = null!;
    protected ScoreManager _score = null!;
    protected ReplayManager? _replay;
    protected PinsSweeper? _sweeper;

    /// <summary>The game's number of frames (N).</summary>
    protected static int NumFrames => Ports.Session.Frames;
    /// <summary>The game's number of bowlers (P).</summary>
    protected static int NumPlayers => Ports.Session.Players;
    protected bool DebugStrike => _game.debugStrike;

    /// <summary>Whether the pin of that index belongs to the game.</summary>
    public abstract bool HasPin(int index);

    protected override void Awake()
    {
        Instances<GameMode>.Set(this);
        _game = Instances<Game>.Require(this);
        _pins = Instances<PinsManager>.Require(this);
        _balls = Instances<BallsManager>.Require(this);
        _score = Instances<ScoreManager>.Require(this);
        _replay = ReplayManager.instance; // optional
        _sweeper = PinsSweeper.instance; // optional
        _game.LaunchBallEvent += OnLaunchBall;
        _game.FrameUpdate += OnFrameUpdate;
    }

    protected override void OnDestroy()
    {
        _game.LaunchBallEvent -= OnLaunchBall;
        _game.FrameUpdate -= OnFrameUpdate;
        Instances<GameMode>.Clear(this);
    }

    /// <summary>Announces the start of the game with the bowler up.</summary>
    public virtual void StartGame()
    {
        _game.TriggerStartGameEvent(_player);
    }

    /// <summary>The next turn begins: ball 0 until the next shot, and the bowler and frame announced.</summary>
    public virtual void NextTurn()
    {
        _shot = 0;
        _game.TriggerFrameUpdateEvent(_player, _frame);
    }

    /// <summary>The next ball: the flags cleared and the ball number up by one.</summary>
    public virtual void NextShot()
    {
        isEndOfShot = false;
        isEndOfGame = false;
        isEndOfTurn = false;
        _shot++;
    }

    /// <summary>Re-applies the mode's active pins after the rack was stood up.</summary>
    public virtual void ResetPins() { }

    /// <summary>Decides, after a scored ball, whether the shot, the turn or the game ended.</summary>
    public virtual void UpdateGameProgress() { }

    /// <summary>Scores the ball just counted.</summary>
    public virtual void SetScore() { }

    /// <summary>A ball was launched: one bonus ball fewer is owed.</summary>
    public virtual void OnLaunchBall(object? sender, EventArgs e)
    {
        if (_extraShots > 0) _extraShots--;
    }

    /// <summary>Arms the shot replay to start after three counted steps.</summary>
    public virtual void ReplayAvailable()
    {
        _replay?.PlayReplayDelayed(3);
    }

    public virtual void FrameUpdate(int player, int frame) { }

    public int GetPlayer() => _player;
    public int GetFrame() => _frame;
    public int GetShot() => _shot;
    public int GetExtraShots() => _extraShots;

    /// <summary>Whether a throw may start now.</summary>
    public bool CanBallBeThrown()
    {
        if (DebugStrike) return _shot == 1;
        if (_frame > NumFrames && _player >= NumPlayers && _extraShots <= 0) return false;
        if (PlayState.IsReplay) return false;
        if (_shot > _extraShots + _shotsPerTurn) return false;
        return _balls.CanBallBeThrown();
    }

    /// <summary>Back to bowler 1, frame 1.</summary>
    public void ResetAll()
    {
        _player = 1;
        _frame = 1;
    }

    /// <summary>Ball 1 again, unless bonus balls are pending.</summary>
    public void Reset()
    {
        if (_extraShots <= 0) _shot = 1;
    }

    /// <summary>
    /// Records the end of the game: the HUD goes, the final score and the alley's best reach the
    /// in-game menu, and for a game that counts, a new best and a perfect game are kept (and said to be, so
    /// that they are saved). Bowler 1's score is used whatever the number of bowlers.
    /// </summary>
    public void CallEndOfGame()
    {
        Messages.Send(new GameHudShown(false, false));

        int score = _score.GetScore(1, NumFrames);
        var theme = PlayState.Theme;
        var progress = Ports.Records;
        int best = progress?.GetHighScore(theme) ?? 0;

        Messages.Send(new FinalScore(score, best));
        if (progress is null || !Ports.Menus.EligibleForRecords) return;

        bool kept = false;
        if (score > best) { progress.SetHighScore(score, theme); kept = true; }
        if (score == 300) { progress.PerfectGame(theme); kept = true; }
        if (kept) Messages.Send(new RecordsKept());
    }

    /// <summary>Sets whether the pin of that index is in play; nothing for an index outside 0 to 9.</summary>
    public void SetPinsActive(int index, bool isActive)
    {
        if (index < 0 || index >= _pinsActive.Length) return;
        _pinsActive[index] = isActive;
    }

    public void OnFrameUpdate(object? sender, IntIntEventArgs e) => FrameUpdate(e.Value1, e.Value2);

    public void AddFramesPlayed() => PlayerPrefs.SetInt(FRAMES_PLAYED, Math.Min(GetFramesPlayed(), int.MaxValue - 1) + 1);

    public int GetFramesPlayed() => PlayerPrefs.GetInt(FRAMES_PLAYED, 0, 0, int.MaxValue);
}
