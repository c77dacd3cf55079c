namespace Tenpin.Core;

/// <summary>
/// The guided tutorial: one ball a turn, every turn ends, no score is kept, no replays, the bumpers up,
/// and the game never ends by the rules.
/// </summary>
public class GameModeTenPinTutorial : GameMode
{
    protected override void Awake()
    {
        base.Awake();
        _shotsPerTurn = 1;
        _pinsActive = new bool[PinsManager.NUM_PINS];
        Array.Fill(_pinsActive, true);
        var alley = Instances<Alley>.Require(this);
        alley.EnableBumpers(true);
        alley.BumpersAnimateUp();
    }

    protected override void Start()
    {
        _replay?.disableReplays = true;
        _sweeper?.SweepAnimationDone += Next;
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        _sweeper?.SweepAnimationDone -= Next;
    }

    public override bool HasPin(int index) => true;

    /// <summary>No picture-in-picture in the tutorial: it goes as the ball leaves.</summary>
    public override void OnLaunchBall(object? sender, EventArgs e)
    {
        base.OnLaunchBall(sender, e);
        Messages.Send(new PipShown(false));
    }

    public override void ResetPins()
    {
        for (int i = 0; i < PinsManager.NUM_PINS; i++) _pins.SetPinActive(i, _pinsActive[i], _pinsActive[i]);
    }

    /// <summary>After every ball the turn ends, the deck is swept clear and the tutorial moves one step on.</summary>
    public override void UpdateGameProgress()
    {
        isEndOfTurn = true;
        isEndOfShot = true;
        _sweeper?.SweepReset();
        TutorialGuide.instance?.AdvanceTutorialState(); // at use: its scene comes after the game's
        _game.TriggerEndTurnEvent();
    }

    /// <summary>The sweep after a tutorial ball has run: the tutorial takes its next step.</summary>
    public void Next(object? sender, IntEventArgs e) => TutorialGuide.instance?.Next(); // at use: its scene comes after the game's
}
