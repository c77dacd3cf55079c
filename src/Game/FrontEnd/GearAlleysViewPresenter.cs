using System.Globalization;
using System.Numerics;
using Tenpin.Flow;
using Tenpin.Progress;
using Tenpin.UI;

namespace Tenpin.FrontEnd;

/// <summary>
/// The alley screen: the five alleys side by side in a horizontal scroll view. The row snaps to the
/// nearest alley, glides there after a drag, and edge taps step it; the screen describes the alley it
/// snaps to, with its price and the buttons of its state. Equipping sets the alley of the next game.
/// </summary>
public class GearAlleysViewPresenter : AnimatedViewPresenter
{
    public Color selectedAlleyBorder = Color.FromBytes(255, 200, 40);
    public ScrollViewPresenter? ScrollView;
    public ImagesViewPresenter[] Alleys = Array.Empty<ImagesViewPresenter>();
    public ImagesViewPresenter? Backing;
    public LabelViewPresenter? Number, NotEnoughGold, AlleyName, DescriptionText;
    /// <summary>The box the description stands in: it shows exactly while the description does.</summary>
    public ImagesViewPresenter? DescriptionBox;
    public ButtonViewPresenter? UnlockButton, UseButton, Equipped, BuyGoldButton, FreeGoldButton, BuyButton, BackButton,
        LockButton, PinButton, CoinButton, AirplaneButton, LocationButton;

    public bool isShowing;
    public readonly Environment.THEME[] alleyOrder =
    {
        Environment.THEME.STANDARD, Environment.THEME.STANDARD_COSMIC, Environment.THEME.STANDARD_CHAMPIONS,
        Environment.THEME.PIRATE, Environment.THEME.CANDY,
    };
    private readonly string[] _alleyNames =
    {
        Constants.STANDARD_ALLEY, Constants.COSMIC_ALLEY, Constants.CHAMPIONS_ALLEY, Constants.PIRATE_ALLEY, Constants.CANDY_ALLEY,
    };
    private readonly string[] _alleyDescription =
    {
        "Master your bowling techniques in this pleasant bowling alley.",
        "Bowl and enjoy dazzling holograms, black light and lasers. PEW-PEW!",
        "Play in this tournament focused alley where champions are crowned.",
        "Challenge yar' self and bowl tha' plank with tha' talking parrot me-matey!",
        "Sugar rush for all with gummy bears and a chocolate fountain!",
    };
    private readonly int[] _alleyPrices = { 0, 2000, 4000, 8000, 8000 };
    private Image?[] _alleyFillImages = Array.Empty<Image?>();
    public float lerpSpeed = 7.5f;
    private RectTransform? _scrollContentRect;
    private RectTransform?[] _alleyRects = Array.Empty<RectTransform?>();
    private Vector2 _defaultPosition;
    public int destinationIndex;
    private bool _isInput;
    private float _scrollContentXInterval;
    private readonly GearStateWidgets _state = new();
    private MotionTicks _glideTicks;
    // the progress and the scene's camera rig, found when the screen starts
    private SaveLoadManager _progress = null!;
    private CameraFE _camera = null!;

    public const string BORDER = "Border";
    public const string FILL = "Fill";
    public const string ALLEY_COLLECTION = "Alley";
    /// <summary>Viewport x of a tap that steps the row left (below) or right (above).</summary>
    public const float EDGE_LEFT = 0.15f, EDGE_RIGHT = 0.85f;
    /// <summary>Farthest a tap may move between press and release, pixels.</summary>
    public const float TAP_SLOP = 0.5f;
    /// <summary>Just past halfway: an edge tap puts the row where the nearest alley is the new one.</summary>
    public const float EDGE_STEP = 0.501f;

    protected override void OnViewCreated()
    {
        base.OnViewCreated();
        // read from the scene objects themselves: the widgets' own set-up may not have run yet
        _scrollContentRect = ScrollView?.gameObject.GetComponent<ScrollRect>()?.content;
        _alleyRects = Array.ConvertAll(Alleys, a => a.gameObject.GetComponent<RectTransform>());
        if (_alleyRects.Length >= 2 && _alleyRects[0] is { } a0 && _alleyRects[1] is { } a1)
            _scrollContentXInterval = -MathF.Abs(a0.anchoredPosition.X - a1.anchoredPosition.X);
        _alleyFillImages = Array.ConvertAll(Alleys, a => a.transform.Find(FILL)?.gameObject.GetComponent<Image>());
        _defaultPosition = _scrollContentRect?.anchoredPosition ?? Vector2.Zero;
        Number?.DoNotLocalize();
        AlleyName?.DoNotLocalize();
        BuyButton?.DoNotLocalize();
        _state.name = AlleyName;
        _state.notEnoughGold = NotEnoughGold;
        (_state.unlock, _state.lockButton, _state.buy, _state.freeGold, _state.icon) = (UnlockButton, LockButton, BuyButton, FreeGoldButton, PinButton);
        (_state.buyGold, _state.coin, _state.use, _state.select, _state.equipped, _state.check) = (BuyGoldButton, CoinButton, UseButton, AirplaneButton, Equipped, LocationButton);
        if (ScrollView?.gameObject.GetComponent<ScrollRect>() is { } scroll)
        {
            scroll.ValueChanged += OnScrollValueChanged;
            scroll.DragBegan += OnDragBegan;
            scroll.DragEnded += OnDragEnded;
        }
    }

    protected override void Start()
    {
        _progress = SaveLoadManager.instance;
        _camera = Instances<CameraFE>.Require(this);
    }

    protected override void OnViewDestroyed()
    {
        if (ScrollView && ScrollView!.gameObject.GetComponent<ScrollRect>() is { } scroll)
        {
            scroll.ValueChanged -= OnScrollValueChanged;
            scroll.DragBegan -= OnDragBegan;
            scroll.DragEnded -= OnDragEnded;
        }
        base.OnViewDestroyed();
    }

    // the scroll view's own events, bound to the screen's handlers
    private void OnScrollValueChanged(Vector2 _) => OnScrollValueChange();
    private void OnDragBegan(PointerEventData _) => OnDragBeginEvent();
    private void OnDragEnded(PointerEventData _) => OnDragEndEvent();

    public override void Show(bool show)
    {
        base.Show(show);
        ScrollView?.Show(show);
        Backing?.Show(show);
        Number?.Show(show);
        _state.ShowAll(show);
        BackButton?.Show(show);
        foreach (var alley in Alleys) alley.Show(show);
        ShowDescription(show);
        isShowing = show;
        if (!show) return;
        GoToDestination(destinationIndex);
        OnScrollValueChange();
        UpdateItemIndex(destinationIndex);
        Environment.instance?.SetFogGearsAlleys(); // optional
    }

    public GearStateWidgets GetStateWidgets() => _state;
    public GEAR_ITEM_STATE? GetState() => isVisible ? _state.Current() : null;

    public void ShowLockedScreen() => ShowState(GEAR_ITEM_STATE.LOCKED);
    public void ShowPurchaseScreen() => ShowState(GEAR_ITEM_STATE.PURCHASE);
    public void ShowNotEnoughGoldScreen() => ShowState(GEAR_ITEM_STATE.NOT_ENOUGH_GOLD);
    public void ShowUseScreen() => ShowState(GEAR_ITEM_STATE.USE);
    public void ShowEquippedScreen() => ShowState(GEAR_ITEM_STATE.EQUIPPED);

    private void ShowState(GEAR_ITEM_STATE state)
    {
        _state.Apply(state);
        ShowDescription(state is GEAR_ITEM_STATE.LOCKED or GEAR_ITEM_STATE.USE or GEAR_ITEM_STATE.EQUIPPED);
    }

    private void ShowDescription(bool show)
    {
        DescriptionBox?.Show(show);
        DescriptionText?.Show(show);
    }

    // ---------------------------------------------------------------- the table

    public int GetAlleyTotal() => Alleys.Length;
    public string GetAlleyName(int index) => _alleyNames[index];
    public string GetAlleyDescription(int index) => _alleyDescription[index];
    public int GetAlleyPrice(int index) => _alleyPrices[index];
    public int GetIndexOfAlley(Environment.THEME environment) => Array.IndexOf(alleyOrder, environment);
    public long GetPriceByCurrentDestination() => _alleyPrices[destinationIndex];

    /// <summary>Locked unless owned; the free alley never is.</summary>
    public bool IsIndexLocked(int index) =>
        !_progress.UnlockedAlley(alleyOrder[index].ToString()) && _alleyPrices[index] > 0;

    /// <summary>Describes the alley at table position <paramref name="index"/> and puts the screen in its state.</summary>
    public void UpdateItemIndex(int index)
    {
        if (index < 0 || index >= alleyOrder.Length) return;
        SetNumber(index + 1, GetAlleyTotal());
        SetName(ALLEY_COLLECTION, Localized(_alleyNames[index]));
        SetDescription(_alleyDescription[index]);
        SetPrice(_alleyPrices[index]);
        if (IsIndexLocked(index)) ShowLockedScreen();
        else if (index == GetIndexOfAlley(GameEngine.environment))
        {
            ShowEquippedScreen();
            HighlightSelectedAlley(index);
        }
        else ShowUseScreen();
    }

    private static string Localized(string key) => WidgetText.Service?.GetText(key) ?? key;

    public void SetNumber(int alleyNum, int total) => Number?.SetText(GearTexts.Counter(alleyNum, total));
    public void SetNumberColor(Color color) => Number?.SetColor(color);
    public void SetName(string collection, string name) => AlleyName?.SetText(GearTexts.AlleyTitle(collection, name));
    /// <summary>The description's key, shown in the current language.</summary>
    public void SetDescription(string description)
    {
        DescriptionText?.SetText(description);
        DescriptionText?.LocalizedText();
    }
    public void SetPrice(int price) => BuyButton?.SetText(0, GearTexts.Price(price));

    /// <summary>The alley in use gets the selected border, every other one white.</summary>
    public void HighlightSelectedAlley(int index)
    {
        for (int i = 0; i < _alleyFillImages.Length; i++)
            if (_alleyFillImages[i] is { } fill) fill.color = i == index ? selectedAlleyBorder : Color.white;
    }

    public Color? GetFillColor(int index) => index >= 0 && index < _alleyFillImages.Length ? _alleyFillImages[index]?.color : null;

    public void UnlockAlleyByCurrentDestination() => _progress.UnlockAlley(alleyOrder[destinationIndex].ToString());

    /// <summary>The alley under the scroll becomes the one in use (the caller saves).</summary>
    public void UseAlleyByCurrentDestination()
    {
        var theme = alleyOrder[destinationIndex];
        GameEngine.environment = theme;
        _progress.currentAlley = theme.ToString();
        HighlightSelectedAlley(destinationIndex);
    }

    /// <summary>Aims the screen at the alley in use (the first one when that is not in the table).</summary>
    public void SetSelectedAlleyDestinationIndex() => destinationIndex = Math.Max(0, GetIndexOfAlley(GameEngine.environment));

    // ---------------------------------------------------------------- scrolling

    /// <summary>Where the content stands when table position <paramref name="k"/> is centred.</summary>
    public Vector2 ContentPosition(int k) => new(_defaultPosition.X + _scrollContentXInterval * k, _defaultPosition.Y);

    private float ContentX => _scrollContentRect?.anchoredPosition.X ?? 0f;

    /// <summary>The destination follows the alley nearest the content's place; ties keep the earlier one.</summary>
    public void OnScrollValueChange()
    {
        if (!isShowing) return;
        float c = ContentX;
        int before = destinationIndex;
        for (int k = 0; k < Alleys.Length; k++)
        {
            if (k == destinationIndex) continue;
            if (Distance(c, k) < Distance(c, destinationIndex)) destinationIndex = k;
        }
        if (destinationIndex != before) UpdateItemIndex(destinationIndex);
    }

    private float Distance(float c, int k) => MathF.Abs(c - _defaultPosition.X - _scrollContentXInterval * k);

    public void OnDragBeginEvent()
    {
        if (isShowing) _isInput = true;
    }

    /// <summary>The drag ended: the destination is the alley nearest where the row was let go, before the glide takes it there.</summary>
    public void OnDragEndEvent()
    {
        _isInput = false;
        OnScrollValueChange();
    }

    public bool IsDragging() => _isInput;

    public void GoToDestination(int index)
    {
        if (_scrollContentRect is not null) _scrollContentRect.anchoredPosition = ContentPosition(index);
    }

    /// <summary>Puts the content just past halfway from the nearer neighbour of <paramref name="index"/> toward it.</summary>
    public void LerpToDestination(int index)
    {
        if (_scrollContentRect is null) return;
        var here = _scrollContentRect.anchoredPosition;
        Vector2 before = ContentPosition(index - 1), after = ContentPosition(index + 1);
        var from = Vector2.Distance(here, before) < Vector2.Distance(here, after) ? before : after;
        _scrollContentRect.anchoredPosition = MathS.Vector2Lerp(from, ContentPosition(index), EDGE_STEP);
    }

    /// <summary>
    /// The glide: after a drag the row eases to the destination, a 60th of the snap speed each 60th of a
    /// second (<see cref="MotionTicks"/>), so it takes the same time at any frame rate.
    /// </summary>
    protected override void Update()
    {
        int steps = _glideTicks.Take(Time.deltaTime);
        if (!isShowing || _isInput || _scrollContentRect is null) return;
        var goal = ContentPosition(destinationIndex);
        var here = _scrollContentRect.anchoredPosition;
        for (int i = 0; i < steps && !MathX.Approximately(here.X, goal.X); i++)
            here = MathS.Vector2Lerp(here, goal, lerpSpeed * MotionTicks.STEP);
        if (here != _scrollContentRect.anchoredPosition) _scrollContentRect.anchoredPosition = here;
    }

    /// <summary>
    /// A tap on a picture's border: near either edge it steps the row toward that side; then, when the alley
    /// now shown is owned and not in use, it is equipped.
    /// </summary>
    public void OnAlleyImageClickUp(PointerEventData data)
    {
        if (data.pointerCurrentRaycast.gameObject is not { } hit || hit.name != BORDER) return;
        if (Vector2.Distance(data.position, data.pressPosition) > TAP_SLOP) return;
        float x = _camera.GetCamera(0) is { } camera
            ? camera.ScreenToViewportPoint(new Vector3(data.position, 0f)).X
            : data.position.X / MathF.Max(1f, UiModule.ScreenSize.X);
        if (x < EDGE_LEFT || x > EDGE_RIGHT)
        {
            LerpToDestination(destinationIndex + (x < EDGE_LEFT ? -1 : 1));
            OnScrollValueChange();
            UpdateItemIndex(destinationIndex);
        }
        // the gear controller is made after the panels start
        if (UseButton is { } use && use.IsVisible()) GearController.instance?.UseAlley(this, EventArgs.Empty);
    }
}
