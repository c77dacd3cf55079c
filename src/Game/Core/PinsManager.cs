namespace Tenpin;

/// <summary>
/// The game's pins: which deck pins stand and which are down, how many pins a ball knocked down,
/// whether the pins left form a split, and switching pins on and off. Pin indices run 0 to 9 (index
/// k is pin number k + 1); the standing-pins list and the splits table use pin numbers.
/// This holds the rack's standing state and the counts the rules read; the pins' bodies, the pin
/// setter's steps and the replay join it when the pins are built.
/// </summary>
public partial class PinsManager : Component
{
    public const int NUM_PINS = 10;

    public static PinsManager? instance;

    /// <summary>Raised once the rack is built for the loaded game.</summary>
    public event EventHandler? Ready;
    public bool isReady;

    /// <summary>The split leaves, each an ascending list of standing pin numbers.</summary>
    public List<int[]> splitList = new();

    /// <summary>Pin numbers (1 to 10) of the deck pins standing at the last shot end, ascending.</summary>
    public readonly List<int> _standingPins = new(NUM_PINS);
    /// <summary>Pins knocked down by the last ball.</summary>
    public int _prevShotNumHitPins;
    /// <summary>Deck pins standing at the last launch.</summary>
    public int _currentShotNumStandingPins = NUM_PINS;
    private readonly int[] _fallenPinOrder = NewFallOrder();

    // the deck rack: per pin index, down, colliders on, shown
    private readonly bool[] _pinDown = new bool[NUM_PINS];
    private readonly bool[] _pinActive = new bool[NUM_PINS];
    private readonly bool[] _pinShown = new bool[NUM_PINS];

    public static int PinNumber(int index) => index + 1;
    public static int PinIndex(int pinNumber) => pinNumber - 1;

    private static int[] NewFallOrder()
    {
        var a = new int[NUM_PINS];
        Array.Fill(a, -1);
        return a;
    }

    protected override void Awake()
    {
        instance = this;
        splitList = listOfSplits.InstantiateSplits;
        if (LoadManager.instance) LoadManager.instance!.GameLoaded += OnGameLoaded;
    }

    protected override void Start()
    {
        var game = Game.instance;
        if (game)
        {
            game!.NextShot += OnNextShot;
            game.NextTurn += OnNextTurn;
        }
    }

    protected override void OnDestroy()
    {
        if (LoadManager.instance) LoadManager.instance!.GameLoaded -= OnGameLoaded;
        var game = Game.instance;
        if (game)
        {
            game!.NextShot -= OnNextShot;
            game.NextTurn -= OnNextTurn;
        }
        if (instance == this) instance = null;
    }

    private void OnGameLoaded(object? sender, EventArgs e)
    {
        if (LoadManager.instance) LoadManager.instance!.GameLoaded -= OnGameLoaded;
        for (int i = 0; i < NUM_PINS; i++)
        {
            _fallenPinOrder[i] = -1;
            _pinDown[i] = false;
            SetPinActive(i, false, false);
        }
        isReady = true;
        Ready?.Invoke(this, EventArgs.Empty);
    }

    private void OnNextShot(object? sender, EventArgs e)
    {
        if (ReplayManager.instance && ReplayManager.instance!.isReplay) return;
        for (int i = 0; i < NUM_PINS; i++)
            if (IsPinFallen(i)) SetPinActive(i, false, false);
        Array.Fill(_fallenPinOrder, -1);
    }

    // The deck and setter racks change places here once the setter carries its own rack.
    private void OnNextTurn(object? sender, EventArgs e) { }

    /// <summary>Whether deck pin <paramref name="index"/> is down (fallen or hidden); true past the rack.</summary>
    public bool IsPinFallen(int index)
    {
        if (index < 0 || index >= NUM_PINS) return true;
        return _pinDown[index] || !_pinShown[index];
    }

    public int GetNumStandingPins()
    {
        int n = 0;
        for (int i = 0; i < NUM_PINS; i++) if (!IsPinFallen(i)) n++;
        return n;
    }

    /// <summary>At the shot end: the standing pins and how many this ball knocked down.</summary>
    public void UpdateStandingPins()
    {
        _standingPins.Clear();
        for (int i = 0; i < NUM_PINS; i++)
            if (!IsPinFallen(i)) _standingPins.Add(PinNumber(i));
        _prevShotNumHitPins = _currentShotNumStandingPins - GetNumStandingPins();
    }

    public int GetNumberofHitPins() => _prevShotNumHitPins;

    /// <summary>At every launch: the pins standing before the ball.</summary>
    public void SetPreviousPins() => _currentShotNumStandingPins = GetNumStandingPins();

    /// <summary>
    /// Whether the pins left standing form a split: the head pin is down and the standing pin
    /// numbers are exactly one of the split leaves.
    /// </summary>
    public bool CheckIfSplit()
    {
        if (_standingPins.Count == 0 || _standingPins[0] == 1) return false;
        foreach (var leave in splitList)
            if (leave.AsSpan().SequenceEqual(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_standingPins)))
                return true;
        return false;
    }

    /// <summary>A deck pin reports that it has fallen this shot.</summary>
    public void PinFallen(int index)
    {
        if (index < 0 || index >= NUM_PINS) return;
        _pinDown[index] = true;
        for (int i = 0; i < NUM_PINS; i++)
        {
            if (_fallenPinOrder[i] == index) return;
            if (_fallenPinOrder[i] == -1) { _fallenPinOrder[i] = index; return; }
        }
    }

    /// <summary>The index of the pin that fell <paramref name="fallNumber"/>-th (from 0) this shot; -1 past the last.</summary>
    public int GetFallenPinOrder(int fallNumber) =>
        fallNumber >= 0 && fallNumber < NUM_PINS ? _fallenPinOrder[fallNumber] : -1;

    /// <summary>Stands the whole deck rack on its spots: upright, on and shown.</summary>
    public void Reset()
    {
        for (int i = 0; i < NUM_PINS; i++)
        {
            _pinDown[i] = false;
            SetPinActive(i, true, true);
        }
        Array.Fill(_fallenPinOrder, -1);
    }

    /// <summary>Switches a deck pin's colliders and visibility; nothing for an index outside the rack.</summary>
    public void SetPinActive(int index, bool activeColliders, bool show)
    {
        if (index < 0 || index >= NUM_PINS) return;
        _pinActive[index] = activeColliders;
        _pinShown[index] = show;
    }

    public bool IsPinActive(int index) => index >= 0 && index < NUM_PINS && _pinActive[index];
    public bool IsPinShown(int index) => index >= 0 && index < NUM_PINS && _pinShown[index];

    /// <summary>Takes the fallen pins off the deck before the next ball.</summary>
    public void ClearFallenPins()
    {
        for (int i = 0; i < NUM_PINS; i++)
            if (IsPinFallen(i)) SetPinActive(i, false, false);
    }

    public void HideAllPins()
    {
        for (int i = 0; i < NUM_PINS; i++) SetPinActive(i, false, false);
    }
}
