using System.Numerics;

namespace Tenpin.Core;

/// <summary>
/// The game's two racks of ten pins: the deck rack, bowled at, and the setter rack, the next full
/// rack. It lays out the spots, answers which pins stand, keeps the fall order of a shot, counts the
/// pins a ball knocked down, decides splits and when the pins have settled, clears fallen pins before
/// the next ball, swaps the racks before the next turn, carries out the pin setter's steps and records
/// and plays back the pins for shot replays. Pin indices run 0 to 9 (index k is pin number k + 1);
/// the standing-pins list and the splits table use pin numbers.
/// </summary>
public partial class PinsManager : Component
{
    public const int NUM_PINS = 10;
    public const int REPLAYBUFFER = 300;
    public const int DELAY_SHOW_PINS_NUM_FRAMES = 2;

    public static PinsManager? instance => Instances<PinsManager>.Get();

    /// <summary>Speed of the pit belt that carries pins, metres per second.</summary>
    public float beltSpeed = 0.3f;

    /// <summary>Raised once the racks are built for the loaded game.</summary>
    public event EventHandler? Ready;
    public bool isReady;

    /// <summary>The split leaves, each an ascending list of standing pin numbers.</summary>
    public List<int[]> splitList = new();

    private List<ReplayData>[] _replayData = Array.Empty<List<ReplayData>>();
    private int[] _replayIndexes = new int[NUM_PINS];
    private ReplayData?[] _previousReplayData = new ReplayData?[NUM_PINS];
    private int[] _lastReplayIndexes = NewFilled(-1);
    private float _pinSetterStartHeight;
    private const float _pinsSetterOffsetDistance = LaneGeometry.HeadPinZ;
    private bool _followPinSetter;
    private Pin?[] _pins = new Pin?[NUM_PINS];
    private Pin?[] _loadingPins = new Pin?[NUM_PINS];
    private bool[] _previousPins = NewTrue();
    private readonly Vector3[] _pinPositions = new Vector3[NUM_PINS];
    public float _pinPositionOffsetX = LaneGeometry.PinSpacing;
    public float _pinPositionOffsetZ = LaneGeometry.RowSpacing;
    private bool _delayShowPins;
    private int _delayShowPinsFrame;

    /// <summary>Pin numbers (1 to 10) of the deck pins standing at the last shot end, ascending.</summary>
    public readonly List<int> _standingPins = new(NUM_PINS);
    // the deck pins this shot's count left standing, by index: the setter lifts them whatever has moved them since
    private readonly bool[] _countedStanding = new bool[NUM_PINS];
    /// <summary>Pins knocked down by the last ball.</summary>
    public int _prevShotNumHitPins;
    /// <summary>Deck pins standing at the last launch.</summary>
    public int _currentShotNumStandingPins = NUM_PINS;
    private int[] _fallenPinOrder = NewFilled(-1);
    /// <summary>Strength of the random nudge given to pins the setter puts down.</summary>
    public float wobbleForce = 0.134f;
    private int _settleCount;
    private bool _playedPocketShot;

    // looked up once at the start, when the game scene is built: the root, its mode and the replay manager are made
    // after the pins manager, and the pin setter (in the alley) outlives it
    private Game? _game;
    private GameMode? _mode;
    private ReplayManager? _replay;
    private PinsSweeper? _sweeper;

    public static int PinNumber(int index) => index + 1;
    public static int PinIndex(int pinNumber) => pinNumber - 1;

    private static int[] NewFilled(int v)
    {
        var a = new int[NUM_PINS];
        Array.Fill(a, v);
        return a;
    }

    private static bool[] NewTrue()
    {
        var a = new bool[NUM_PINS];
        Array.Fill(a, true);
        return a;
    }


    protected override void Awake()
    {
        Instances<PinsManager>.Set(this);
        splitList = listOfSplits.InstantiateSplits;
        InstantiatePinPositions();
        Ports.Session.GameLoaded += OnGameLoaded;
    }

    protected override void Start()
    {
        _game = Game.instance; // optional
        _mode = GameMode.instance; // optional
        _replay = ReplayManager.instance; // optional
        _sweeper = PinsSweeper.instance; // optional
        if (_game)
        {
            _game!.NextShot += OnNextShot;
            _game.NextTurn += OnNextTurn;
        }
        if (_replay)
        {
            _replay!.ReplayCancelled += OnReplayCancelledOrEnded;
            _replay.ReplayEnded += OnReplayCancelledOrEnded;
        }
    }

    protected override void OnDestroy()
    {
        Ports.Session.GameLoaded -= OnGameLoaded;
        if (_game is not null)
        {
            _game.NextShot -= OnNextShot;
            _game.NextTurn -= OnNextTurn;
        }
        if (_replay is not null)
        {
            _replay.ReplayCancelled -= OnReplayCancelledOrEnded;
            _replay.ReplayEnded -= OnReplayCancelledOrEnded;
        }
        Array.Clear(_previousReplayData);
        Instances<PinsManager>.Clear(this);
    }

    // ---- the racks ----

    /// <summary>The ten spot offsets from the head pin's spot: rows of 1, 2, 3 and 4 spots.</summary>
    private void InstantiatePinPositions()
    {
        for (int r = 0; r < 4; r++)
        {
            int first = r * (r + 1) / 2;
            for (int j = 0; j <= r; j++)
                _pinPositions[first + j] = new Vector3(_pinPositionOffsetX * (j - r / 2f), 0f, _pinPositionOffsetZ * r);
        }
    }

    /// <summary>The world position of spot <paramref name="index"/>.</summary>
    public Vector3 GetPinSpot(int index) => _pinPositions[Math.Clamp(index, 0, NUM_PINS - 1)] + Vector3.UnitZ * _pinsSetterOffsetDistance;

    private void OnGameLoaded(object? sender, EventArgs e)
    {
        Ports.Session.GameLoaded -= OnGameLoaded;
        InstantiatePinPositions();
        _pins = new Pin?[NUM_PINS];
        _loadingPins = new Pin?[NUM_PINS];
        _previousPins = new bool[NUM_PINS];
        _fallenPinOrder = new int[NUM_PINS];
        var assets = Ports.Pins;
        for (int i = 0; i < NUM_PINS; i++)
        {
            _pins[i] = assets?.GetNextPin();
            _pins[i]?.SetPinNumber(i);
            _fallenPinOrder[i] = -1;
            SetPinActive(i, false, false);
        }
        for (int i = 0; i < NUM_PINS; i++)
        {
            _loadingPins[i] = assets?.GetNextPin();
            _loadingPins[i]?.SetPinNumber(i);
            SetLoadingPinActive(i, false, false);
        }
        Array.Fill(_previousPins, true);
        _replayData = new List<ReplayData>[NUM_PINS];
        for (int i = 0; i < NUM_PINS; i++) _replayData[i] = new List<ReplayData>(REPLAYBUFFER);
        _replayIndexes = new int[NUM_PINS];
        _lastReplayIndexes = NewFilled(-1);
        _previousReplayData = new ReplayData?[NUM_PINS];
        isReady = true;
        Ready?.Invoke(this, EventArgs.Empty);
    }

    /// <summary>The deck pin of that index, or none.</summary>
    public Pin? GetPin(int index) => index >= 0 && index < NUM_PINS ? _pins[index] : null;

    /// <summary>The setter pin of that index, or none.</summary>
    public Pin? GetLoadingPin(int index) => index >= 0 && index < NUM_PINS ? _loadingPins[index] : null;

    private void OnNextShot(object? sender, EventArgs e)
    {
        if (PlayState.IsReplay) return;
        for (int i = 0; i < NUM_PINS; i++)
            if (IsPinFallen(i)) SetPinActive(i, false, false);
        Array.Fill(_fallenPinOrder, -1);
        Array.Clear(_countedStanding);
        _settleCount = 0;
    }

    /// <summary>The setter's rack becomes the deck rack; the pins now in the setter are put away.</summary>
    private void OnNextTurn(object? sender, EventArgs e)
    {
        for (int i = 0; i < NUM_PINS; i++)
        {
            (_pins[i], _loadingPins[i]) = (_loadingPins[i], _pins[i]);
            _loadingPins[i]?.Reset();
        }
        Array.Clear(_countedStanding);
        _settleCount = 0;
    }

    // ---- standing and fallen pins ----

    /// <summary>Whether deck pin <paramref name="index"/> is down; true past the rack and for a missing pin.</summary>
    public bool IsPinFallen(int index)
    {
        if (index < 0 || index >= NUM_PINS) return true;
        var pin = _pins[index];
        return pin is null || !pin || pin.IsFallen();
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
        {
            _countedStanding[i] = !IsPinFallen(i);
            if (_countedStanding[i]) _standingPins.Add(PinNumber(i));
        }
        _prevShotNumHitPins = _currentShotNumStandingPins - GetNumStandingPins();
    }

    public int GetNumberofHitPins() => _prevShotNumHitPins;

    /// <summary>At every launch: which deck pins are shown and how many stand before the ball.</summary>
    public void SetPreviousPins()
    {
        for (int i = 0; i < NUM_PINS; i++) _previousPins[i] = _pins[i] is { } p && p && p.IsRendererEnabled();
        _currentShotNumStandingPins = GetNumStandingPins();
    }

    public void RestorePreviousPins()
    {
        for (int i = 0; i < NUM_PINS; i++)
        {
            bool p = _previousPins[i];
            _pins[i]?.Activate(p, p, p);
        }
    }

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

    /// <summary>
    /// The settle test, polled once a frame while a shot ends: true from the 25th call in a row in which
    /// every deck pin is calm. Pins that dropped into the pit never hold it up. A pin that is down is calm
    /// once it no longer travels, as a player sees it: one turning where it lies or rocking in the gutter
    /// spins on without going anywhere, and a standing pin's spin still counts.
    /// </summary>
    public bool HaveActivePinsSettled()
    {
        for (int i = 0; i < NUM_PINS; i++)
        {
            var pin = _pins[i];
            if (pin is null || !pin) continue;
            bool settled = true;
            bool fallen = pin.IsFallen();
            if (!fallen && IsPinWobbling(i)) settled = false;
            else if ((pin.GetVelocitySqrMagnitude() > 0.1f || (!fallen && pin.GetAngularVelocitySqrMagnitude() > 1.0f)) && pin.GetPosition().Y > -0.1f)
                settled = false;
            if (!settled)
            {
                _settleCount = 0;
                return false;
            }
        }
        _settleCount++;
        return _settleCount > 24;
    }

    /// <summary>Whether a deck pin moves at all: neither its speed nor its spin is zero.</summary>
    public bool IsPinWobbling(int index)
    {
        if (index < 0 || index >= NUM_PINS || _pins[index] is not { } pin || !pin) return false;
        const float zero = 8f * float.Epsilon;
        return !(pin.GetVelocitySqrMagnitude() < zero) && !(pin.GetAngularVelocitySqrMagnitude() < zero);
    }

    /// <summary>A deck pin reports that it has fallen this shot.</summary>
    public void PinFallen(int index)
    {
        for (int i = 0; i < _fallenPinOrder.Length; i++)
        {
            if (_fallenPinOrder[i] == index) return;
            if (_fallenPinOrder[i] == -1) { _fallenPinOrder[i] = index; return; }
        }
    }

    /// <summary>The index of the pin that fell <paramref name="fallNumber"/>-th (from 0) this shot; -1 past the last.</summary>
    public int GetFallenPinOrder(int fallNumber) =>
        fallNumber >= 0 && fallNumber < _fallenPinOrder.Length ? _fallenPinOrder[fallNumber] : -1;

    // ---- the rack on its spots ----

    /// <summary>Stands the whole deck rack on its spots, upright and at rest, and hides the setter rack.</summary>
    public void Reset()
    {
        Array.Clear(_countedStanding);
        for (int i = 0; i < NUM_PINS; i++)
        {
            _pins[i]?.Reset();
            SetDefaultPinPosition(i);
            SetDefaultPinRotation(i);
            SetPinActive(i, true, true);
            SteadyActivePins(i);
            _loadingPins[i]?.Reset();
        }
    }

    public void SetDefaultPinPosition(int index)
    {
        var spot = GetPinSpot(index);
        _pins[index]?.SetPosition(spot);
        _loadingPins[index]?.SetPosition(spot);
    }

    public void SetDefaultPinRotation(int index)
    {
        _pins[index]?.SetRotation(index == 0 ? Quaternion.Identity : MathX.Euler(0f, Rand.Range(0f, 360f), 0f));
        _loadingPins[index]?.SetRotation(MathX.Euler(0f, Rand.Range(0f, 360f), 0f));
    }

    public void SteadyActivePins(int index) => _pins[index]?.Steady();

    /// <summary>Switches a deck pin's colliders, gravity and visibility; nothing for an index outside the rack.</summary>
    public void SetPinActive(int index, bool activeColliders, bool show)
    {
        if (index < 0 || index >= NUM_PINS) return;
        _pins[index]?.Activate(activeColliders, show, activeColliders);
    }

    public void SetLoadingPinActive(int index, bool activeColliders, bool show)
    {
        if (index < 0 || index >= NUM_PINS) return;
        _loadingPins[index]?.Activate(activeColliders, show, activeColliders);
    }

    /// <summary>Takes the fallen pins off the deck before the next ball and steadies the standing ones.</summary>
    public void ClearFallenPins()
    {
        for (int i = 0; i < NUM_PINS; i++)
        {
            if (IsPinFallen(i)) SetPinActive(i, false, false);
            else _pins[i]?.Steady();
        }
    }

    public void HideAllPins()
    {
        for (int i = 0; i < NUM_PINS; i++) SetPinActive(i, false, false);
    }

    // ---- the pin setter's steps ----

    /// <summary>The new rack enters the setter; it shows there on the third frame.</summary>
    public void LoadPins()
    {
        for (int i = 0; i < NUM_PINS; i++)
        {
            var pin = _loadingPins[i];
            if (pin is null) continue;
            pin.Reset();
            if (!PlayState.IsReplay)
            {
                SetPinsSetterParent(i);
                SetDefaultPinsSetterPinRotation(i);
                pin.SetLocalPosition(new Vector3(0f, -0.18f, -0.0976f));
            }
            pin.SetToBePickedUp(true);
        }
        _delayShowPins = true;
        _delayShowPinsFrame = 0;
    }

    /// <summary>
    /// The setter picks up the standing pins: those standing now and those the shot's count left standing.
    /// A pin the count saw standing and something knocked over since (a pin thrown back out of the pit)
    /// is picked up too, so it is set back upright on its spot as it was counted.
    /// </summary>
    public void LiftPins()
    {
        var sweeper = _sweeper;
        for (int i = 0; i < NUM_PINS; i++)
        {
            if ((IsPinFallen(i) && !_countedStanding[i]) || _pins[i] is not { } pin || !pin) continue;
            pin.SetToBePickedUp(true);
            pin.Steady();
            pin.Wobble();
            pin.Activate(false, true, false);
            if (sweeper) sweeper!.IgnorePinColliders(pin.GetColliders(), true);
        }
        _followPinSetter = true;
        _pinSetterStartHeight = sweeper ? sweeper!.GetPinSetterHeight() : 0f;
    }

    /// <summary>
    /// The setter puts its pins down: each lands on its spot, which becomes its set position again. Every
    /// other deck pin goes out of play first, wherever it is: one the sweep left on the deck (it climbed over
    /// the bar, or the bar brought it back on its return), and one in the pit, which the cushion can still
    /// throw back over the deck; so nothing but the pins being set down is on the deck until the next ball.
    /// </summary>
    public void ReleasePins()
    {
        _followPinSetter = false;
        var sweeper = _sweeper;
        var mode = _mode;
        for (int i = 0; i < NUM_PINS; i++)
        {
            var spot = GetPinSpot(i);
            if (_pins[i] is { } pin)
            {
                if (!pin.ToBePickedUp() && !PlayState.IsReplay) SetPinActive(i, false, false);
                else if (pin.ToBePickedUp())
                {
                    bool h = !mode || mode!.HasPin(i);
                    ResetPinsSetterParent(i);
                    SetPinActive(i, h, h);
                    pin.Steady();
                    pin.Wobble();
                    pin.UseGravity(true);
                    if (sweeper) sweeper!.IgnorePinColliders(pin.GetColliders(), false);
                    pin.SetSetPosition(spot);
                }
                pin.SetToBePickedUp(false);
            }
            if (_loadingPins[i] is { } lp && lp.ToBePickedUp())
            {
                ResetPinsSetterParent(i);
                SetLoadingPinActive(i, true, true);
                lp.Steady();
                lp.Wobble();
                lp.UseGravity(true);
                if (sweeper) sweeper!.IgnorePinColliders(lp.GetColliders(), false);
                lp.SetSetPosition(spot);
                lp.SetToBePickedUp(false);
            }
        }
    }

    public void SetPinsSetterParent(int pinNumber)
    {
        var holder = _sweeper?.GetPinsSetterParent(pinNumber);
        _loadingPins[pinNumber]?.SetParent(holder);
    }

    public void ResetPinsSetterParent(int pinNumber)
    {
        var parent = Ports.Pins?.transform;
        _pins[pinNumber]?.SetParent(parent);
        _loadingPins[pinNumber]?.SetParent(parent);
    }

    public void SetDefaultPinsSetterPinRotation(int index)
    {
        float a = index == 0 ? 0f : Rand.Range(0f, 360f);
        _loadingPins[index]?.SetRotation(MathX.Euler(a, -90f, -90f));
    }

    protected override void Update()
    {
        if (_delayShowPins)
        {
            if (_delayShowPinsFrame < DELAY_SHOW_PINS_NUM_FRAMES) _delayShowPinsFrame++;
            else
            {
                _delayShowPins = false;
                for (int i = 0; i < NUM_PINS; i++) _loadingPins[i]?.Show(!_mode || _mode!.HasPin(i));
            }
        }
        if (_followPinSetter && !PlayState.IsReplay && _sweeper is { } sweeper)
        {
            float lift = sweeper.GetPinSetterHeight() - _pinSetterStartHeight;
            for (int i = 0; i < NUM_PINS; i++)
                if (_pins[i] is { } pin && pin.ToBePickedUp()) pin.SetPosition(GetPinSpot(i) + Vector3.UnitY * lift);
        }
    }

    /// <summary>The tutorial's scripted push: once, every deck pin but pins 1 and 3 is blown over.</summary>
    public void PocketShot(Vector3 contactPos)
    {
        if (_playedPocketShot) return;
        _playedPocketShot = true;
        for (int i = 0; i < NUM_PINS; i++)
            if (i != 0 && i != 2) _pins[i]?.AddExplosionForce(180f, new Vector3(0.1f, 0.05f, 18.2f));
    }

    public SphereCollider[]? GetPinClothSphereColliders(int index) =>
        index < 0 ? null : index < NUM_PINS ? _pins[index]?.GetClothSphereColliders() : index < 2 * NUM_PINS ? _loadingPins[index - NUM_PINS]?.GetClothSphereColliders() : null;

    public CapsuleCollider[]? GetPinClothCapsuleColliders(int index) =>
        index < 0 ? null : index < NUM_PINS ? _pins[index]?.GetClothCapsuleColliders() : index < 2 * NUM_PINS ? _loadingPins[index - NUM_PINS]?.GetClothCapsuleColliders() : null;

    public float WobbleForce => wobbleForce;

    // ---- shot replay ----

    private static bool SamePosition(Vector3 a, Vector3 b) => Vector3.DistanceSquared(a, b) < 1e-10f;
    private static bool SameRotation(Quaternion a, Quaternion b) => Quaternion.Dot(a, b) > 0.999999f;

    public void StoreReplayData(int index)
    {
        var replay = _replay;
        if (!replay) return;
        for (int i = 0; i < NUM_PINS && i < _replayData.Length; i++)
        {
            if (_pins[i] is not { } pin) continue;
            var list = _replayData[i];
            var pos = pin.GetPosition();
            var rot = pin.GetRotation();
            bool show = pin.IsRendererEnabled(), cols = pin.IsCollidersEnabled(), kin = pin.IsRigidbodyKinematic();
            if (list.Count > 0)
            {
                var last = list[^1];
                if (SamePosition(last.position, pos) && SameRotation(last.rotation, rot) && last.show == show &&
                    last.enableColliders == cols && last.rigidbodyKinematic == kin) continue;
            }
            var d = replay!.GetNextReplayData();
            d.index = index; d.position = pos; d.rotation = rot; d.show = show; d.enableColliders = cols; d.rigidbodyKinematic = kin;
            list.Add(d);
        }
    }

    /// <summary>Deck pin <paramref name="index"/>'s snapshots of the current shot (read only).</summary>
    public IReadOnlyList<ReplayData> GetPinReplayData(int index) =>
        index >= 0 && index < _replayData.Length ? _replayData[index] : Array.Empty<ReplayData>();

    public void ClearReplayData()
    {
        Array.Clear(_previousReplayData);
        foreach (var list in _replayData) list.Clear();
    }

    public void PreReplay(bool storeOriginalData, int startFrame)
    {
        _followPinSetter = false;
        for (int i = 0; i < NUM_PINS; i++) SetLoadingPinActive(i, false, false);
        var replay = _replay;
        if (storeOriginalData && replay)
            for (int i = 0; i < NUM_PINS; i++)
            {
                if (_pins[i] is not { } pin) continue;
                var d = replay!.GetNextReplayData();
                d.position = pin.GetPosition(); d.rotation = pin.GetRotation(); d.enableColliders = pin.IsCollidersEnabled();
                d.rigidbodyKinematic = pin.IsRigidbodyKinematic(); d.show = pin.IsRendererEnabled();
                _previousReplayData[i] = d;
            }
        for (int i = 0; i < NUM_PINS && i < _replayData.Length; i++)
        {
            var list = _replayData[i];
            int r = list.Count - 1;
            for (int k = 0; k < list.Count; k++)
                if (list[k].index > startFrame) { r = k - 1; break; }
            _replayIndexes[i] = r;
            // nothing of this take is applied yet; the snapshot before the read position leads into it
            // (one left from an earlier take or replay could point past this shot's list)
            _lastReplayIndexes[i] = Math.Max(-1, r - 1);
            if (_pins[i] is not { } pin || list.Count == 0) continue;
            pin.PreReplay();
            var first = list[0];
            pin.SetPosition(first.position);
            pin.SetRotation(first.rotation);
            pin.Activate(first.enableColliders, first.show, false);
        }
        _delayShowPins = false;
    }

    public void PlayReplayData(int index)
    {
        for (int i = 0; i < NUM_PINS && i < _replayData.Length; i++)
        {
            if (_pins[i] is not { } pin) continue;
            pin.ResetVelocity();
            var list = _replayData[i];
            int r = _replayIndexes[i];
            if (r < 0 || r >= list.Count || index < list[r].index) continue;
            var d = list[r];
            pin.SetRigidbodyPosition(d.position);
            pin.SetRigidbodyRotation(d.rotation);
            pin.Activate(d.enableColliders, d.show, false);
            _lastReplayIndexes[i] = r;
            _replayIndexes[i] = r + 1;
            pin.ResetVelocity();
        }
    }

    public void InterpolateReplayData(int index, int numSkippedFrame, int totalSkippedFrame)
    {
        for (int i = 0; i < NUM_PINS && i < _replayData.Length; i++)
        {
            if (_pins[i] is not { } pin) continue;
            pin.ResetVelocity();
            var list = _replayData[i];
            int last = _lastReplayIndexes[i], r = _replayIndexes[i];
            if (last < 0 || r < 0 || r >= list.Count) continue;
            ReplayData? from = null, to = null;
            if (list[last].index == index && list[r].index == index + 1 && list[r].show) { from = list[last]; to = list[r]; }
            else if (list[last].index != index && list.Count >= 2 && list[1].index == index + 1 && list[1].show) { from = list[0]; to = list[1]; }
            if (from is null || to is null) continue;
            float t = (float)(totalSkippedFrame - numSkippedFrame + 1) / (totalSkippedFrame + 1);
            if (!SamePosition(from.position, to.position)) pin.SetRigidbodyPosition(Vector3.Lerp(from.position, to.position, t));
            if (!SameRotation(from.rotation, to.rotation)) pin.SetRigidbodyRotation(MathX.Lerp(from.rotation, to.rotation, t));
            pin.ResetVelocity();
        }
    }

    private void OnReplayCancelledOrEnded(object? sender, EventArgs e)
    {
        _followPinSetter = false;
        RestorePreReplayPins();
    }

    public void RestorePreReplayPins()
    {
        for (int i = 0; i < NUM_PINS; i++)
        {
            if (_pins[i] is not { } pin) continue;
            pin.HoldForReplay(false);
            pin.ResetVelocity();
            if (_previousReplayData[i] is not { } d) continue;
            pin.SetPosition(d.position);
            pin.SetRotation(d.rotation);
            pin.Activate(d.enableColliders, d.show, d.enableColliders);
        }
    }
}
