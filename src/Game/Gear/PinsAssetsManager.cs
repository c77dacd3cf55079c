using System.Collections;
using System.Numerics;
using Tenpin.Flow;
using Tenpin.Progress;
using Tenpin.UI;

namespace Tenpin.Gear;

/// <summary>
/// The pins as gear: the pin catalogue, which pin is selected, the lock rule, and every pin built from
/// the catalogue: the game pins (twenty in the alleys with a pin setter, ten in the pirate and candy
/// alleys), handed to the pins manager one after another, the carousel pins (light placeholders first,
/// then their full models while the gear screens are open) and the tutorial's showcase pin. It also tells
/// the alley whether the selected pin is a tall one.
/// </summary>
public class PinsAssetsManager : Component, IPinRack
{
    public static PinsAssetsManager? instance => Instances<PinsAssetsManager>.Get();

    /// <summary>Pins of one rack.</summary>
    public const int numberOfGamePins = 10;
    /// <summary>Pins of the second rack, held by the pin setter.</summary>
    public const int numberOfLoadingPins = 10;
    public const int numberOfTutorialPins = 1;
    /// <summary>The catalogue row of the pin the tutorial's last page shows off.</summary>
    public const int TUTORIAL_PIN_ROW = 14;
    public const string CATALOGUE_NAME = "PinList";
    /// <summary>The ids of the tall pins.</summary>
    public static readonly string[] TALL_PIN_IDS = { "40", "33", "34" };

    private Transform _transform = null!;
    private int _totalAlleyPinCount;
    internal Pin?[]? _gamePins;
    internal int _gamePinsIndex = -1;
    private List<PinXMLData>? _pinXMLs;
    internal Pin?[]? _fePins;
    private Transform?[]? _fePinTransforms;
    private int _selectedPinIndex;
    private int _defaultIndex;
    private bool _fePinsLoaded;
    internal Pin?[]? _tutorialPins;
    private int _tutorialPinsIndex = -1;

    // the models' loads through the first scene's loader (none for a manager built on its own), the
    // progress the root holds, and the ball gear made just before this manager in the boot assets
    private GearLoads _loads = null!;
    private SaveLoadManager _progress = null!;
    private BallsAssetsManager _balls = null!;

    /// <summary>The catalogue row of the pin in use.</summary>
    public int selectedPinIndex => _selectedPinIndex;
    public Transform?[]? fePinTransforms => _fePinTransforms;
    public bool fePinsLoaded => _fePinsLoaded;
    public int defaultIndex => _defaultIndex;
    /// <summary>The catalogue in row order (empty once the manager is gone).</summary>
    public IReadOnlyList<PinXMLData> pinXMLs => _pinXMLs ?? (IReadOnlyList<PinXMLData>)Array.Empty<PinXMLData>();

    protected override void Awake()
    {
        Instances<PinsAssetsManager>.Set(this);
        Instances<IPinRack>.Set(this);
        _loads = new GearLoads(this, LoadManager.instance); // optional
        _progress = SaveLoadManager.instance;
        _balls = Instances<BallsAssetsManager>.Require(this);
        _transform = transform;
        _pinXMLs = new List<PinXMLData>();
        InitPinList();
    }

    protected override void OnDestroy()
    {
        _loads.Close(GearLoads.BUNDLE.PINS);
        _pinXMLs?.Clear();
        _pinXMLs = null;
        if (_fePins is not null)
            foreach (var pin in _fePins)
                if (pin is not null && pin) SceneObject.Destroy(pin.gameObject);
        _fePins = null;
        Instances<IPinRack>.Clear(this);
        Instances<PinsAssetsManager>.Clear(this);
    }

    // ---------------------------------------------------------------- the catalogue

    /// <summary>Reads the pin catalogue; the selection and the default become its default row.</summary>
    public void InitPinList() => ReadPinList(GameDataFolder.ReadText(GearCatalogue.PIN_LIST), CATALOGUE_NAME);

    /// <summary>Takes a catalogue's text (null: the file is missing) as the pin catalogue.</summary>
    internal void ReadPinList(string? text, string file)
    {
        _pinXMLs = GearCatalogue.ReadPins(text, file, out _defaultIndex);
        _selectedPinIndex = _defaultIndex;
    }

    /// <summary>The row at <paramref name="index"/>; an index outside the catalogue is the caller's error.</summary>
    private PinXMLData Row(int index) => (_pinXMLs ?? throw new InvalidOperationException("The pin catalogue is gone."))[index];

    private int RowCount => _pinXMLs?.Count ?? 0;

    public string GetPinInfo_ID(int index) => Row(index).id;
    public string GetPinInfo_Collection(int index) => Row(index).collection;
    public string GetPinInfo_Name(int index) => Row(index).name;
    public string GetPinInfo_Size(int index) => Row(index).size;
    public string GetPinInfo_Material(int index) => Row(index).material;
    public string GetPinInfo_Coating(int index) => Row(index).coating;
    public bool GetPinInfo_ApprovedTKQA(int index) => Row(index).approvedTKQA;
    public int GetPriceByIndex(int index) => Row(index).GetPrice();

    /// <summary>The weight as the pin screen shows it: pounds and ounces, the unit words in smaller type.</summary>
    public string GetPinInfo_Weight_Imperial(int index)
    {
        var row = Row(index);
        return row.lbs + " <size=51>LBS</size> " + row.oz + " <size=51>OZ</size>";
    }

    // ---------------------------------------------------------------- selection and locks

    /// <summary>Selects the first row with that id (row 0 when none has it) and, outside the tutorial, makes it the saved current pin.</summary>
    public void SelectPrefabFromID(string id)
    {
        _selectedPinIndex = 0;
        for (int i = 0; i < RowCount; i++)
            if (string.Equals(_pinXMLs![i].id, id, StringComparison.Ordinal))
            {
                _selectedPinIndex = i;
                break;
            }
        if (!PlayState.IsTutorial) SaveCurrentPin();
    }

    /// <summary>Selects the pin the pin carousel faces.</summary>
    public void SelectPrefabFromCarousel()
    {
        if (PinsCarousel.instance is { } carousel) SelectPrefabFromID(GetPinInfo_ID(carousel.GetItemIndex())); // optional
    }

    /// <summary>The selected pin becomes the player's current pin (the caller writes the save).</summary>
    public void SaveCurrentPin() => _progress.currentPin = Row(_selectedPinIndex).id;

    public int GetSelectedPinIndex() => _selectedPinIndex;

    /// <summary>
    /// A pin is locked unless the player has unlocked it, it is default gear, it is free, or it belongs to
    /// the premium or VIP collections.
    /// </summary>
    public bool IsIndexLocked(int index)
    {
        var row = Row(index);
        return !(_progress.UnlockedPin(row.id) || row.isDefault || row.price == 0 || row.collection is "Premium" or "VIP");
    }

    /// <summary>Records the pin as unlocked (gold is taken by the gear screen before).</summary>
    public void UnlockPinByIndex(int index) => _progress.UnlockPin(Row(index).id);

    /// <summary>Whether the selected pin is one of the tall pins (the selected row, also in the tutorial).</summary>
    public bool IsTallPinSelected() => RowCount > 0 && Array.IndexOf(TALL_PIN_IDS, Row(_selectedPinIndex).id) >= 0;

    // ---------------------------------------------------------------- the carousel pins

    /// <summary>Number of carousel pins; 0 while there are none.</summary>
    public int GetPinCount() => _fePins?.Length ?? 0;
    public int GetTotalAlleyPinCount() => _totalAlleyPinCount;
    public Transform GetTransform() => _transform;
    public Transform?[]? GetFEPins() => _fePinTransforms;
    public bool AreFEPinsLoaded() => _fePinsLoaded;

    private Pin? CarouselPin(int index) =>
        _fePins is not null && index >= 0 && index < _fePins.Length && _fePins[index] is { } p && p ? p : null;

    private static void IgnorePinCollisions(bool ignore)
    {
        Physics.IgnoreLayerCollision(Layers.PIN, Layers.DEFAULT, ignore);
        Physics.IgnoreLayerCollision(Layers.PIN, Layers.PIN, ignore);
        Physics.IgnoreLayerCollision(Layers.PIN, Layers.BALL, ignore);
    }

    /// <summary>Builds one placeholder pin per row, one a frame, then selects the saved pin again; when they exist, only selects it.</summary>
    public IEnumerator LoadPreloadFEPins()
    {
        if (_fePinsLoaded)
        {
            SelectPrefabFromID(_progress.currentPin);
            yield break;
        }
        int n = RowCount;
        _fePinTransforms = new Transform?[n];
        _fePins = new Pin?[n];
        var placeholder = new GearLoads.Slot<Prefab>();
        yield return _loads.Load(GearLoads.BUNDLE.BALLS_PINS, GearModels.PINS_FE_PATH + GearModels.PIN_PLACEHOLDER, GearModels.PIN_PLACEHOLDER, placeholder);
        if (placeholder.value is null)
        {
            if (placeholder.done) Log.Warn($"The carousel's placeholder pin '{GearModels.PIN_PLACEHOLDER}' is missing.");
            yield break;
        }
        for (int i = 0; i < n && _fePins is not null; i++)
        {
            var copy = placeholder.value.Instantiate(gameObject);
            var pin = copy.GetComponent<Pin>()!;
            pin.Activate(false, false, false);
            _fePins[i] = pin;
            _fePinTransforms![i] = copy.transform;
            copy.name = Row(i).asset;
            yield return null;
        }
        _fePinsLoaded = true;
        SelectPrefabFromID(_progress.currentPin);
    }

    /// <summary>Starts loading the selected carousel pin's full model; display pins stop colliding.</summary>
    public void LoadSelectedFEPin()
    {
        IgnorePinCollisions(true);
        StopAllCoroutines();
        StartCoroutine(LoadSelectedFEPinCoroutine(), nameof(LoadSelectedFEPinCoroutine));
    }

    /// <summary>The selected carousel pin's full model, unless it has it: it goes to the pin of the row selected when the load began.</summary>
    public IEnumerator LoadSelectedFEPinCoroutine()
    {
        int index = _selectedPinIndex;
        var pin = CarouselPin(index);
        if (pin is null || pin.IsFullyLoaded()) yield break;
        yield return _loads.Open(GearLoads.BUNDLE.PINS);
        yield return LoadFullModel(index);
    }

    /// <summary>Starts loading every carousel pin's full model, the selected one first, then outward from it.</summary>
    public void LoadAllFEPins()
    {
        StopAllCoroutines();
        StartCoroutine(LoadAllFEPinsCoroutine(), nameof(LoadAllFEPinsCoroutine));
    }

    public IEnumerator LoadAllFEPinsCoroutine()
    {
        // only one carousel keeps its full models: the balls go back to their placeholders first
        _balls.StopAllCoroutines();
        yield return GearLoads.RunUnder(this, _balls.UnloadFullyLoadedBalls());
        yield return _loads.Open(GearLoads.BUNDLE.PINS);
        yield return LoadSelectedFEPinCoroutine();
        if (_fePins is null) yield break;
        foreach (int row in GearLoads.Outward(_selectedPinIndex, _fePins.Length)) yield return LoadFullModel(row);
    }

    /// <summary>Loads the full model of a carousel pin that lacks it and gives it a copy.</summary>
    private IEnumerator LoadFullModel(int index)
    {
        if (CarouselPin(index) is not { } pin || pin.IsFullyLoaded()) yield break;
        var model = new GearLoads.Slot<Prefab>();
        yield return LoadVisibleModel(Row(index), model);
        if (model.value is null || CarouselPin(index) is not { } target) yield break;
        target.ReplaceLoading(GearLoads.Copy(model.value, gameObject));
    }

    private IEnumerator LoadVisibleModel(PinXMLData row, GearLoads.Slot<Prefab> model) =>
        _loads.LoadOrStandard(GearLoads.BUNDLE.PINS, row.assetPath, row.asset,
            GearModels.PINS_FE_PATH + GearModels.STANDARD_PIN, GearModels.STANDARD_PIN, model, "pin model");

    private IEnumerator LoadBody(PinXMLData row, GearLoads.Slot<Prefab> body) =>
        _loads.LoadOrStandard(GearLoads.BUNDLE.BALLS_PINS, row.gamePrefabPath, row.gameAsset,
            GearModels.PINS_GAME_PATH + GearModels.PIN_BODY, GearModels.PIN_BODY, body, "pin body");

    /// <summary>Every carousel pin back to the plain placeholder; the pins bundle closes and what nothing uses is freed.</summary>
    public IEnumerator UnloadFullyLoadedFEPins()
    {
        var dropped = new GearLoads.Slot<Prefab>();
        yield return _loads.Load(GearLoads.BUNDLE.BALLS_PINS, GearModels.PINS_FE_PATH + GearModels.PIN_DROPPED, GearModels.PIN_DROPPED, dropped);
        if (!dropped.done) yield break;
        if (dropped.value is not null && _fePins is not null)
            foreach (var pin in _fePins)
                if (pin) pin!.UnloadFullyLoaded(dropped.value.Instantiate());
        yield return _loads.CloseAndCleanUp(GearLoads.BUNDLE.PINS);
    }

    /// <summary>Stops the manager's loads and destroys the carousel pins; both arrays are forgotten.</summary>
    public void UnloadFEPins()
    {
        StopAllCoroutines();
        if (_fePins is not null)
        {
            for (int i = 0; i < _fePins.Length; i++)
            {
                if (_fePins[i] is { } p && p) SceneObject.Destroy(p.gameObject);
                _fePins[i] = null;
            }
            _fePins = null;
        }
        _fePinTransforms = null;
        _fePinsLoaded = false;
    }

    // ---------------------------------------------------------------- the game pins

    /// <summary>
    /// Builds the game pins from the selected row (the default row in the tutorial): 20 in the alleys with
    /// a pin setter, 10 in the others, one a frame.
    /// </summary>
    public IEnumerator LoadGamePins()
    {
        IgnorePinCollisions(false);
        var theme = PlayState.Theme;
        int loadingPins = theme is Environment.THEME.STANDARD or Environment.THEME.STANDARD_CHAMPIONS or Environment.THEME.STANDARD_COSMIC ? numberOfLoadingPins : 0;
        _totalAlleyPinCount = numberOfGamePins + loadingPins;
        _gamePins = new Pin?[_totalAlleyPinCount];
        var pins = _gamePins;
        var row = Row(PlayState.IsTutorial ? _defaultIndex : _selectedPinIndex);

        var body = new GearLoads.Slot<Prefab>();
        yield return _loads.Open(GearLoads.BUNDLE.PINS);
        yield return LoadBody(row, body);
        if (body.value is null) yield break;
        var model = new GearLoads.Slot<Prefab>();
        yield return LoadVisibleModel(row, model);
        if (model.value is null) yield break;

        for (int i = 0; i < pins.Length && ReferenceEquals(pins, _gamePins); i++)
        {
            var copy = GearLoads.Copy(body.value, gameObject);
            copy.name = row.asset;
            var pin = copy.GetComponent<Pin>()!;
            pins[i] = pin;
            pin.Activate(false, false, false);
            pin.AttachGEO(GearLoads.Copy(model.value, gameObject));
            pin.RemoveOutlineObject();
            pin.SetSkybox();
            pin.SetMass(row.weight);
            pin.SetupClothColliders();
            yield return null;
        }
    }

    /// <summary>
    /// The game pins one after another, starting again at the first after the last. The count is read at
    /// every call, so pins rebuilt fewer for another alley are never read past.
    /// </summary>
    public Pin? GetNextPin()
    {
        if (_gamePins is not { Length: > 0 } pins) return null;
        _gamePinsIndex++;
        if (_gamePinsIndex >= pins.Length || _gamePinsIndex < 0) _gamePinsIndex = 0;
        return pins[_gamePinsIndex];
    }

    /// <summary>Every game pin built so far to the origin (its set position), upright and inactive.</summary>
    public void ResetGamePins()
    {
        if (_gamePins is null) return;
        foreach (var pin in _gamePins)
        {
            if (pin is null || !pin) continue;
            pin.SetPosition(Vector3.Zero);
            pin.SetRotation(Quaternion.Identity);
            pin.Activate(false, false, false);
        }
    }

    /// <summary>A loaded game restarted: every game pin built so far is reset.</summary>
    [Message]
    public void OnRestart()
    {
        if (_gamePins is null) return;
        foreach (var pin in _gamePins)
            if (pin is not null && pin) pin.Reset();
    }

    public void UnloadGamePins()
    {
        if (_gamePins is null) return;
        for (int i = 0; i < _gamePins.Length; i++)
        {
            if (_gamePins[i] is { } p && p) SceneObject.Destroy(p.gameObject);
            _gamePins[i] = null;
        }
        _gamePins = null;
    }

    /// <summary>The game pins as built (slots not built yet are empty).</summary>
    public IReadOnlyList<Pin?> GetGamePins() => _gamePins ?? Array.Empty<Pin?>();

    // ---------------------------------------------------------------- the tutorial's pin

    /// <summary>Builds the tutorial's showcase pin from its row (the last row of a shorter catalogue).</summary>
    public IEnumerator LoadTutorialPins()
    {
        _tutorialPins = new Pin?[numberOfTutorialPins];
        var slots = _tutorialPins;
        var row = Row(Math.Min(TUTORIAL_PIN_ROW, RowCount - 1));
        for (int i = 0; i < slots.Length; i++)
        {
            var body = new GearLoads.Slot<Prefab>();
            yield return _loads.Open(GearLoads.BUNDLE.PINS);
            yield return LoadBody(row, body);
            if (body.value is null) yield break;
            var pin = body.value.Instantiate(gameObject).GetComponent<Pin>()!;
            slots[i] = pin;
            pin.Activate(false, false, false);
            var model = new GearLoads.Slot<Prefab>();
            yield return LoadVisibleModel(row, model);
            if (model.value is null) yield break;
            pin.AttachGEO(GearLoads.Copy(model.value, gameObject));
            pin.SetSkybox();
        }
    }

    public void UnloadTutorialPins()
    {
        if (_tutorialPins is null) return;
        foreach (var pin in _tutorialPins)
            if (pin is not null && pin) SceneObject.Destroy(pin.gameObject);
        _tutorialPins = null;
    }

    /// <summary>The next tutorial pin, cycling through the slots.</summary>
    public Pin? GetNextTutorialPin()
    {
        if (_tutorialPins is not { Length: > 0 } pins) return null;
        _tutorialPinsIndex = _tutorialPinsIndex + 1 >= pins.Length ? 0 : _tutorialPinsIndex + 1;
        return pins[_tutorialPinsIndex];
    }
}
