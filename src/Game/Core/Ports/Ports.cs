namespace Tenpin.Core;

/// <summary>
/// What the lane's objects ask of the rest of the game, each through one small interface that the
/// game's screens, sounds, gear and loader provide by registering themselves in the runtime's table. A
/// question with no provider loaded gets a stand-in's harmless answer (nothing is busy, nothing blocks).
/// What the lane tells the rest of the game it sends as messages instead (see the Events folder).
/// </summary>
public static class Ports
{
    /// <summary>The game being loaded and played.</summary>
    public static IGameSession Session => Instances<IGameSession>.Get() ?? StandIn.Instance;
    /// <summary>The in-game HUD.</summary>
    public static IGameHud Hud => Instances<IGameHud>.Get() ?? StandIn.Instance;
    /// <summary>The in-game menus.</summary>
    public static IGameMenus Menus => Instances<IGameMenus>.Get() ?? StandIn.Instance;
    /// <summary>The shutter that hides the lane between a shot and its replay.</summary>
    public static IShutter Shutter => Instances<IShutter>.Get() ?? StandIn.Instance;
    /// <summary>The player's kept records: the best scores and perfect games of each alley.</summary>
    public static IGameRecords? Records => Instances<IGameRecords>.Get();
    /// <summary>The ball gear: the ball the player plays.</summary>
    public static IBallRack? Balls => Instances<IBallRack>.Get();
    /// <summary>The pin gear: the pins of the alley's racks.</summary>
    public static IPinRack? Pins => Instances<IPinRack>.Get();
    /// <summary>The sound manager, for the props with voices of their own.</summary>
    public static IPropSounds? PropSounds => Instances<IPropSounds>.Get();

    private sealed class StandIn : IGameSession, IGameHud, IGameMenus, IShutter
    {
        public static readonly StandIn Instance = new();
        // a ten-pin game of no bowlers and no frames in the standard alley, that never finishes loading
        public Game.GAME_MODE Mode => Game.GAME_MODE.TEN_PIN;
        public Alley.THEME Theme => Alley.THEME.STANDARD;
        public int Players => 0;
        public int Frames => 0;
        public event EventHandler? GameLoaded { add { } remove { } }
        public void OnGameSetupDone() { }
        // no HUD: nothing shows, nothing plays
        public bool IsShowingShot() => false;
        public bool ShowsDebugReadouts => false;
        // no menus: nothing blocks the lane, and no game counts for the records
        public bool IsBlockingInput() => false;
        public bool EligibleForRecords => false;
        // no shutter: it never moves
        public void Close() { }
        public void Open() { }
        public bool IsMoving => false;
    }
}

/// <summary>The game being loaded and played: its kind, alley, bowlers and frames, and when its assets are ready.</summary>
public interface IGameSession
{
    Game.GAME_MODE Mode { get; }
    Alley.THEME Theme { get; }
    int Players { get; }
    int Frames { get; }
    /// <summary>The game's assets are ready: the lane's managers set up the game.</summary>
    event EventHandler? GameLoaded;
    /// <summary>The game root has set the game up; the game starts.</summary>
    void OnGameSetupDone();
}

/// <summary>What the lane asks of the in-game HUD.</summary>
public interface IGameHud
{
    /// <summary>A shot's callout or its pin indicator is playing: the shot's end and its replay wait.</summary>
    bool IsShowingShot();
    /// <summary>The developer read-outs of the throw and the ball are shown.</summary>
    bool ShowsDebugReadouts { get; }
}

/// <summary>What the lane asks of the in-game menus.</summary>
public interface IGameMenus
{
    /// <summary>A menu, a dialog or the commercial-break offer is over the lane: the finger does not reach it.</summary>
    bool IsBlockingInput();
    /// <summary>The game counts for the leaderboards and the kept records (bumpers stayed off).</summary>
    bool EligibleForRecords { get; }
}

/// <summary>The shutter over the lane.</summary>
public interface IShutter
{
    void Close();
    void Open();
    /// <summary>The shutter is closing or opening.</summary>
    bool IsMoving { get; }
}

/// <summary>The player's best score and perfect games, kept per alley.</summary>
public interface IGameRecords
{
    int GetHighScore(Alley.THEME theme);
    void SetHighScore(int score, Alley.THEME theme);
    void PerfectGame(Alley.THEME theme);
}

/// <summary>The ball gear, as the lane's balls manager asks it.</summary>
public interface IBallRack
{
    /// <summary>The ball the player has chosen, made for the game, or none.</summary>
    BallGame? GetSelectedBall();
}

/// <summary>The pin gear, as the lane's pins manager asks it.</summary>
public interface IPinRack
{
    /// <summary>The next pin of the alley's racks, or none.</summary>
    Pin? GetNextPin();
    /// <summary>What the pins hang under when they are off the setter.</summary>
    Transform transform { get; }
}

/// <summary>
/// What a lane prop with a voice of its own (the lane machine's motor) asks of the sound manager: when
/// the alley's clips are there, its clip, and the master volume it follows.
/// </summary>
public interface IPropSounds
{
    bool AreAlleyClipsLoaded();
    AudioClip? GetOilMachineClip();
    float GetMasterVolume();
    /// <summary>The master volume changed (the new value).</summary>
    event EventHandler<float>? MasterVolumeChange;
}
