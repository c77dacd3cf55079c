namespace Tenpin.Core;

/// <summary>
/// Ten-pin games of 3, 5 or 10 frames for 1 to 4 bowlers: two balls a turn, the last frame's bonus
/// balls bowled as frames N + 1 and N + 2 by the same bowler, and the pin setter's sweep after each ball.
/// </summary>
public class GameModeTenPin : GameMode
{
    protected override void Awake()
    {
        base.Awake();
        _shotsPerTurn = 2;
        _pinsActive = new bool[PinsManager.NUM_PINS];
        Array.Fill(_pinsActive, true);
    }

    protected override void Start()
    {
        _replay?.disableReplays = false;
    }

    public override bool HasPin(int index) => true;

    public override void ResetPins()
    {
        for (int i = 0; i < PinsManager.NUM_PINS; i++) _pins.SetPinActive(i, _pinsActive[i], _pinsActive[i]);
    }

    /// <summary>
    /// Hands the ball to the score sheet: the pins this ball knocked down (10 with the developer
    /// strike). A count the pins cannot give is brought into range first: never below 0, and never
    /// more than the first ball of the same frame record left, so the frame still closes.
    /// </summary>
    public override void SetScore()
    {
        int count = DebugStrike ? 10 : _pins._prevShotNumHitPins;
        int most = 10;
        if (_shot >= 2 && _score.GetFrameData(_player, _frame) is { } record && record.pins[0] >= 0)
            most = 10 - record.pins[0];
        count = Math.Clamp(count, 0, Math.Max(0, most));
        _score.SetScore(_player, _frame, _shot, count);
    }

    public override void UpdateGameProgress()
    {
        int standing = _pins.GetNumStandingPins();
        int hitPins = _pins._prevShotNumHitPins;
        bool debugStrike = DebugStrike;
        int n = NumFrames;
        int p = NumPlayers;

        // the last frame: a strike earns two bonus balls, a spare (or a strike on a later ball) one
        if (_frame == n && (standing == 0 || debugStrike))
            _extraShots = _shot == 1 ? 2 : 1;

        bool turnOver = (_extraShots <= 0 && _shot >= _shotsPerTurn)
                        || (_frame > n && _extraShots <= 0)
                        || standing == 0
                        || debugStrike;

        var sweeper = _sweeper;
        if (turnOver)
        {
            if (_frame < n || _extraShots > 0 || _player != p)
            {
                isEndOfTurn = true;
                isEndOfShot = true;
            }
            else
            {
                isEndOfShot = true;
                isEndOfGame = true;
                isEndOfTurn = true;
                _replay?.SetEndFrame();
            }
            if (sweeper) sweeper!.SweepReset();
        }
        else
        {
            isEndOfShot = true;
            if (sweeper)
            {
                if (hitPins > 0) sweeper!.SweepPickupReset();
                else sweeper!.SweepDownUp();
            }
        }

        _game.TriggerEndShotEvent();
        if (isEndOfTurn)
        {
            _game.TriggerEndTurnEvent();
            if (p == 1) AddFramesPlayed();
        }
    }

    /// <summary>
    /// The next turn: the same bowler's next bonus ball while one is owed in the last frame, else the
    /// next bowler, and the next frame after the last bowler.
    /// </summary>
    public override void NextTurn()
    {
        int n = NumFrames;
        if (_frame >= n && _extraShots > 0)
        {
            _frame++;
        }
        else
        {
            if (_frame > n) _frame = n;
            _player++;
            if (_player > NumPlayers)
            {
                _player = 1;
                _frame++;
            }
        }
        base.NextTurn();
    }
}
