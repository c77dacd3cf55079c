using System.Collections;
using System.Numerics;
using Tenpin.Effects;
using Tenpin.Flow;
using Tenpin.Progress;
using Tenpin.UI;

namespace Tenpin.Gear;

/// <summary>
/// The balls as gear: the ball catalogue, which ball is selected, the lock rule, and every ball built
/// from the catalogue: the game ball, the carousel balls (light placeholders first, then their full
/// models while the gear screens are open) and the tutorial's showcase ball. Models load from the gear
/// bundles or by resource path, as the application root chooses for the run.
/// </summary>
public class BallsAssetsManager : Component, IBallRack
{
    public static BallsAssetsManager? instance => Instances<BallsAssetsManager>.Get();

    public const int numberOfTutorialBalls = 1;
    /// <summary>The catalogue row of the ball the tutorial's last page shows off.</summary>
    public const int TUTORIAL_BALL_ROW = 5;
    public const string CATALOGUE_NAME = "BallList";

    private Transform _transform = null!;
    private BallGame? _selectedBall;
    private List<BallXMLData> _ballXMLs = new();
    internal Ball?[]? _balls;
    private Transform?[]? _ballTransforms;
    private int _selectedBallIndex;
    private int _defaultIndex;
    private bool _areAllBallsLoaded;
    private float _greatestHookValue;
    private float _oneOverGreatestHookValue;
    internal Ball?[] _tutorialBalls = new Ball?[numberOfTutorialBalls];
    private int _tutorialBallsIndex = -1;

    // the models' loads through the first scene's loader, and the progress the root holds; the shadow
    // pool and the pin gear come with this manager in the boot assets (a manager built on its own has neither)
    private GearLoads _loads = null!;
    private SaveLoadManager _progress = null!;
    private ShadowsAssetsManager? _shadows;
    private PinsAssetsManager? _pins;

    /// <summary>The catalogue row of the ball in use.</summary>
    public int selectedBallIndex => _selectedBallIndex;
    public float oneOverGreatestHookValue => _oneOverGreatestHookValue;
    public Transform?[]? ballTransforms => _ballTransforms;
    public bool areAllBallsLoaded => _areAllBallsLoaded;
    public int defaultIndex => _defaultIndex;
    public float greatestHookValue => _greatestHookValue;
    /// <summary>The catalogue in row order.</summary>
    public IReadOnlyList<BallXMLData> ballXMLs => _ballXMLs;

    protected override void Awake()
    {
        Instances<BallsAssetsManager>.Set(this);
        Instances<IBallRack>.Set(this);
        _loads = new GearLoads(this, LoadManager.instance); // optional
        _progress = SaveLoadManager.instance;
        _shadows = ShadowsAssetsManager.instance; // optional
        _transform = transform;
        _ballXMLs = new List<BallXMLData>();
        InitBallList();
        _tutorialBalls = new Ball?[numberOfTutorialBalls];
    }

    // the pin gear is made after this manager
    protected override void Start() => _pins = PinsAssetsManager.instance; // optional

    protected override void OnDestroy()
    {
        _loads.Close(GearLoads.BUNDLE.BALLS);
        Instances<IBallRack>.Clear(this);
        Instances<BallsAssetsManager>.Clear(this);
    }

    // ---------------------------------------------------------------- the catalogue

    /// <summary>Reads the ball catalogue; the selection and the default become its default row.</summary>
    public void InitBallList() => ReadBallList(GameDataFolder.ReadText(GearCatalogue.BALL_LIST), CATALOGUE_NAME);

    /// <summary>Takes a catalogue's text (null: the file is missing) as the ball catalogue.</summary>
    internal void ReadBallList(string? text, string file)
    {
        _ballXMLs = GearCatalogue.ReadBalls(text, file, out _defaultIndex);
        _selectedBallIndex = _defaultIndex;
        _greatestHookValue = 0f;
        _oneOverGreatestHookValue = 0f;
        foreach (var row in _ballXMLs)
            if (row.hookValue > _greatestHookValue)
            {
                _greatestHookValue = row.hookValue;
                _oneOverGreatestHookValue = 1f / row.hookValue;
            }
    }

    /// <summary>The row at <paramref name="index"/>; an index outside the catalogue is the caller's error.</summary>
    private BallXMLData Row(int index) => _ballXMLs[index];

    public string GetBallInfo_ID(int index) => Row(index).id;
    public string GetBallInfo_Collection(int index) => Row(index).collection;
    public string GetBallInfo_Name(int index) => Row(index).name;
    public string GetBallInfo_Level(int index) => Row(index).level;
    public string GetBallInfo_Coverstock(int index) => Row(index).coverstock;
    /// <summary>The ball's whole pounds.</summary>
    public float GetBallInfo_Weight(int index) => Row(index).lbs;
    public float GetBallInfo_HookValue(int index) => Row(index).hookValue;
    public bool GetBallInfo_ApprovedTKQA(int index) => Row(index).approvedTKQA;
    public int GetPriceByIndex(int index) => Row(index).GetPrice();
    public float GetOneOverGreatestHookValue() => _oneOverGreatestHookValue;

    // ---------------------------------------------------------------- selection and locks

    /// <summary>Selects the first row with that id (row 0 when none has it) and, outside the tutorial, makes it the saved current ball.</summary>
    public void SelectPrefabFromID(string id)
    {
        _selectedBallIndex = 0;
        for (int i = 0; i < _ballXMLs.Count; i++)
            if (string.Equals(_ballXMLs[i].id, id, StringComparison.Ordinal))
            {
                _selectedBallIndex = i;
                break;
            }
        if (!PlayState.IsTutorial) SaveCurrent();
    }

    /// <summary>Selects the ball the ball carousel faces.</summary>
    public void SelectPrefabFromCarousel()
    {
        if (BallsCarousel.instance is { } carousel) SelectPrefabFromID(GetBallInfo_ID(carousel.GetItemIndex())); // optional
    }

    public void SelectDefaultBall() => SelectPrefabFromID(Row(_defaultIndex).id);

    /// <summary>The selected ball becomes the player's current ball (the caller writes the save).</summary>
    public void SaveCurrent() => _progress.currentBall = Row(_selectedBallIndex).id;

    public int GetSelectedBallIndex() => _selectedBallIndex;

    /// <summary>
    /// A ball is locked unless the player has unlocked it, it is default gear, it is free, or it belongs to
    /// the premium or VIP collections.
    /// </summary>
    public bool IsIndexLocked(int index)
    {
        var row = Row(index);
        return !(_progress.UnlockedBall(row.id) || row.isDefault || row.price == 0 || row.collection is "Premium" or "V.I.P.");
    }

    /// <summary>Records the ball as unlocked (gold is taken by the gear screen before).</summary>
    public void UnlockBallByIndex(int index) => _progress.UnlockBall(Row(index).id);

    public void UnlockSelectedBall() => UnlockBallByIndex(_selectedBallIndex);

    // ---------------------------------------------------------------- the game ball

    public BallGame? GetSelectedBall() => _selectedBall is not null && _selectedBall ? _selectedBall : null;

    /// <summary>Builds the game ball from the selected row (the default row in the tutorial).</summary>
    public IEnumerator LoadSelectedBall()
    {
        Physics.IgnoreLayerCollision(Layers.BALL, Layers.DEFAULT, false);
        Physics.IgnoreLayerCollision(Layers.BALL, Layers.PIN, false);
        var row = Row(PlayState.IsTutorial ? _defaultIndex : _selectedBallIndex);

        var model = new GearLoads.Slot<Prefab>();
        yield return LoadGameModel(row, model);
        if (model.value is null) yield break;
        var material = new GearLoads.Slot<PhysicsMaterial>();
        yield return _loads.LoadOrStandard(GearLoads.BUNDLE.BALLS, GearModels.BALL_PHYSIC_MATERIALS_PATH + row.physicMaterial, row.physicMaterial,
            GearModels.BALL_PHYSIC_MATERIALS_PATH + StandardMaterial, StandardMaterial, material, "ball physics material");
        if (!material.done) yield break;

        var copy = PlaceAtOrigin(model.value.Instantiate(gameObject));
        var ball = copy.AddComponent<BallGame>();
        _selectedBall = ball;
        ball.SetShadow(_shadows?.GetNextShadow());
        ball.Activate(false, false, false);
        ball.SetSkybox();
        ball.SetMass(row.weight);
        ball.SetPhysicMaterial(material.value);
        copy.name = copy.name.Replace("(Clone)", "_" + row.lbs + "lbs");
    }

    private static string StandardMaterial => GearModels.STANDARD_BALL + GearModels.PHYSIC_MATERIAL_SUFFIX;

    private IEnumerator LoadGameModel(BallXMLData row, GearLoads.Slot<Prefab> model) =>
        _loads.LoadOrStandard(GearLoads.BUNDLE.BALLS, row.gamePrefabPath, row.asset,
            GearModels.BALLS_GAME_PATH + GearModels.STANDARD_BALL, GearModels.STANDARD_BALL, model, "ball model");

    private SceneObject PlaceAtOrigin(SceneObject copy)
    {
        copy.transform.position = Vector3.Zero;
        copy.transform.rotation = Quaternion.Identity;
        return copy;
    }

    public void UnloadSelectedBall()
    {
        if (_selectedBall is not null && _selectedBall) SceneObject.Destroy(_selectedBall.gameObject);
        _selectedBall = null;
    }

    // ---------------------------------------------------------------- the carousel balls

    /// <summary>Number of carousel balls; 0 while there are none.</summary>
    public int GetBallCount() => _balls?.Length ?? 0;
    public Transform?[]? GetAllBalls() => _ballTransforms;
    public bool AreAllBallsLoaded() => _areAllBallsLoaded;

    private Ball? CarouselBall(int index) =>
        _balls is not null && index >= 0 && index < _balls.Length && _balls[index] is { } b && b ? b : null;

    /// <summary>Builds one placeholder ball per row, one a frame, then selects the saved ball again; when they exist, only selects it.</summary>
    public IEnumerator LoadAllPreloadBalls()
    {
        if (_areAllBallsLoaded)
        {
            SelectPrefabFromID(_progress.currentBall);
            yield break;
        }
        int n = _ballXMLs.Count;
        _balls = new Ball?[n];
        _ballTransforms = new Transform?[n];
        var placeholder = new GearLoads.Slot<Prefab>();
        yield return _loads.Load(GearLoads.BUNDLE.BALLS_PINS, GearModels.BALLS_FE_PATH + GearModels.BALL_PLACEHOLDER, GearModels.BALL_PLACEHOLDER, placeholder);
        if (placeholder.value is null)
        {
            if (placeholder.done) Log.Warn($"The carousel's placeholder ball '{GearModels.BALL_PLACEHOLDER}' is missing.");
            yield break;
        }
        for (int i = 0; i < n; i++)
        {
            var row = _ballXMLs[i];
            var copy = PlaceAtOrigin(placeholder.value.Instantiate(gameObject));
            var ball = copy.AddComponent<Ball>();
            _balls[i] = ball;
            _ballTransforms[i] = copy.transform;
            ball.SetShadow(_shadows?.GetNextShadow());
            ball.Activate(false, false, false);
            ball.SetMass(row.weight);
            copy.name = (row.assetFE + "_" + row.lbs + "lbs").Replace("_FE", "");
            yield return null;
        }
        _areAllBallsLoaded = true;
        SelectPrefabFromID(_progress.currentBall);
    }

    /// <summary>Starts loading the selected carousel ball's full model; display balls stop colliding.</summary>
    public void LoadSelectedFEBall()
    {
        Physics.IgnoreLayerCollision(Layers.BALL, Layers.DEFAULT, true);
        Physics.IgnoreLayerCollision(Layers.BALL, Layers.PIN, true);
        StopAllCoroutines();
        StartCoroutine(LoadSelectedFEBallCoroutine(), nameof(LoadSelectedFEBallCoroutine));
    }

    /// <summary>The selected carousel ball's full model, unless it has it: it goes to the ball of the row selected when the load began.</summary>
    public IEnumerator LoadSelectedFEBallCoroutine()
    {
        int index = _selectedBallIndex;
        var ball = CarouselBall(index);
        if (ball is null || ball.IsFullyLoaded()) yield break;
        yield return _loads.Open(GearLoads.BUNDLE.BALLS);
        yield return LoadFullModel(index);
    }

    /// <summary>Starts loading every carousel ball's full model, the selected one first, then outward from it.</summary>
    public void LoadAllBalls()
    {
        StopAllCoroutines();
        StartCoroutine(LoadAllBallsCoroutine(), nameof(LoadAllBallsCoroutine));
    }

    public IEnumerator LoadAllBallsCoroutine()
    {
        // only one carousel keeps its full models: the pins go back to their placeholders first
        if (_pins is { } pins)
        {
            pins.StopAllCoroutines();
            yield return GearLoads.RunUnder(this, pins.UnloadFullyLoadedFEPins());
        }
        yield return _loads.Open(GearLoads.BUNDLE.BALLS);
        yield return LoadSelectedFEBallCoroutine();
        if (_balls is null) yield break;
        foreach (int row in GearLoads.Outward(_selectedBallIndex, _balls.Length)) yield return LoadFullModel(row);
    }

    /// <summary>Loads the full model of a carousel ball that lacks it and gives it a copy.</summary>
    private IEnumerator LoadFullModel(int index)
    {
        if (CarouselBall(index) is not { } ball || ball.IsFullyLoaded()) yield break;
        var row = Row(index);
        var model = new GearLoads.Slot<Prefab>();
        yield return _loads.LoadOrStandard(GearLoads.BUNDLE.BALLS, row.fePrefabPath, row.assetFE,
            GearModels.BALLS_FE_PATH + GearModels.STANDARD_BALL + "_FE", GearModels.STANDARD_BALL + "_FE", model, "ball display model");
        if (model.value is null || CarouselBall(index) is not { } target) yield break;
        target.ReplaceLoading(model.value.Instantiate());
    }

    /// <summary>Every carousel ball back to the undrilled placeholder; the balls bundle closes and what nothing uses is freed.</summary>
    public IEnumerator UnloadFullyLoadedBalls()
    {
        var dropped = new GearLoads.Slot<Prefab>();
        yield return _loads.Load(GearLoads.BUNDLE.BALLS_PINS, GearModels.BALLS_FE_PATH + GearModels.BALL_DROPPED, GearModels.BALL_DROPPED, dropped);
        if (!dropped.done) yield break;
        if (dropped.value is not null && _balls is not null)
            foreach (var ball in _balls)
                if (ball) ball!.UnloadFullyLoaded(dropped.value.Instantiate());
        yield return _loads.CloseAndCleanUp(GearLoads.BUNDLE.BALLS);
    }

    /// <summary>Every carousel ball back under the manager.</summary>
    public void ResetAllBallsParentTransform()
    {
        if (_ballTransforms is null) return;
        foreach (var t in _ballTransforms)
            if (t is not null && t.gameObject) t.SetParent(_transform);
    }

    /// <summary>Stops the manager's loads and destroys the carousel balls.</summary>
    public void UnloadAllBalls()
    {
        StopAllCoroutines();
        if (_balls is not null)
        {
            for (int i = 0; i < _balls.Length; i++)
            {
                if (_balls[i] is { } b && b) SceneObject.Destroy(b.gameObject);
                _balls[i] = null;
                if (_ballTransforms is not null) _ballTransforms[i] = null;
            }
            _balls = null;
            _ballTransforms = null;
        }
        _areAllBallsLoaded = false;
    }

    // ---------------------------------------------------------------- the tutorial's ball

    /// <summary>Builds the tutorial's showcase ball from its row (the last row of a shorter catalogue).</summary>
    public IEnumerator LoadTutorialBalls()
    {
        _tutorialBalls = new Ball?[numberOfTutorialBalls];
        for (int i = 0; i < _tutorialBalls.Length; i++)
        {
            var row = Row(Math.Min(TUTORIAL_BALL_ROW, _ballXMLs.Count - 1));
            var model = new GearLoads.Slot<Prefab>();
            yield return LoadGameModel(row, model);
            if (model.value is null) yield break;
            var copy = PlaceAtOrigin(model.value.Instantiate(gameObject));
            var ball = copy.AddComponent<Ball>();
            _tutorialBalls[i] = ball;
            ball.SetShadow(_shadows?.GetNextShadow());
            ball.Activate(false, false, false);
            ball.SetSkybox();
            yield return null;
        }
    }

    public void UnloadTutorialBalls()
    {
        for (int i = 0; i < _tutorialBalls.Length; i++)
        {
            if (_tutorialBalls[i] is { } b && b) SceneObject.Destroy(b.gameObject);
            _tutorialBalls[i] = null;
        }
    }

    /// <summary>The next tutorial ball, cycling through the slots.</summary>
    public Ball? GetNextTutorialBall()
    {
        _tutorialBallsIndex = _tutorialBallsIndex + 1 >= _tutorialBalls.Length ? 0 : _tutorialBallsIndex + 1;
        return _tutorialBalls[_tutorialBallsIndex];
    }
}
