using Tenpin.UI;

namespace Tenpin.FrontEnd;

/// <summary>
/// What the ball screen and the pin screen share: the faced item's counter, title and stats, its price,
/// the buttons of its state and its leaderboard approval. Showing the screen shows them all and then
/// opens the screen's own carousel.
/// </summary>
public abstract class GearItemViewPresenter : AnimatedViewPresenter
{
    public ImagesViewPresenter? Backing;
    /// <summary>The box the stats stand in: it shows exactly while they do.</summary>
    public ImagesViewPresenter? StatsBox;
    public LabelViewPresenter? Number, NotEnoughGold;
    /// <summary>Captions at even positions, each value after its caption.</summary>
    public LabelViewPresenter[] Text = Array.Empty<LabelViewPresenter>();
    public ButtonViewPresenter? UnlockButton, UseButton, Equipped, BuyGoldButton, FreeGoldButton, BuyButton, BackButton,
        LockButton, CoinButton, SelectButton, CheckmarkButton, LeaderboardTKQA;

    private bool _approvedTKQA;
    private readonly GearStateWidgets _state = new();

    /// <summary>The scene's carousels, camera rig and showcase, found when the screen starts.</summary>
    protected BallsCarousel BallCarousel { get; private set; } = null!;
    protected PinsCarousel PinCarousel { get; private set; } = null!;
    protected CameraFE FrontEndCamera { get; private set; } = null!;
    protected GearShowcase Showcase { get; private set; } = null!;

    /// <summary>The item's title.</summary>
    protected abstract LabelViewPresenter? ItemName { get; }
    /// <summary>The item's icon on the price row.</summary>
    protected abstract ButtonViewPresenter? ItemButton { get; }

    protected override void OnViewCreated()
    {
        base.OnViewCreated();
        Number?.DoNotLocalize();
        BuyButton?.DoNotLocalize();
        _state.name = ItemName;
        _state.notEnoughGold = NotEnoughGold;
        (_state.unlock, _state.lockButton, _state.buy, _state.freeGold, _state.icon) = (UnlockButton, LockButton, BuyButton, FreeGoldButton, ItemButton);
        (_state.buyGold, _state.coin, _state.use, _state.select, _state.equipped, _state.check) = (BuyGoldButton, CoinButton, UseButton, SelectButton, Equipped, CheckmarkButton);
    }

    protected override void Start()
    {
        BallCarousel = Instances<BallsCarousel>.Require(this);
        PinCarousel = Instances<PinsCarousel>.Require(this);
        FrontEndCamera = Instances<CameraFE>.Require(this);
        Showcase = Instances<GearShowcase>.Require(this);
    }

    public override void Show(bool show)
    {
        base.Show(show);
        Backing?.Show(show);
        Number?.Show(show);
        _state.ShowAll(show);
        BackButton?.Show(show);
        LeaderboardTKQA?.Show(show && _approvedTKQA);
        ShowDetails(show);
        if (show) OpenCarousel();
    }

    /// <summary>Shows or hides the stats of the faced item.</summary>
    protected abstract void ShowStats(bool show);

    /// <summary>The stats and their box together.</summary>
    private void ShowDetails(bool show)
    {
        StatsBox?.Show(show);
        ShowStats(show);
    }

    /// <summary>After the screen shows: its carousel opens the full ring on the faced item, with the camera and the fog of the screen.</summary>
    protected abstract void OpenCarousel();

    /// <summary>The full ring of <paramref name="open"/> on its faced item, <paramref name="hidden"/> away, the camera at <paramref name="view"/>.</summary>
    protected void OpenRing(Carousel open, Carousel hidden, CameraBase.CAMERA_STATE view)
    {
        open.SetCarouselState(Carousel.CAROUSEL_STATE.ALL);
        hidden.SetCarouselState(Carousel.CAROUSEL_STATE.HIDDEN);
        FrontEndCamera.SetCameraState(view);
        open.Select(open.GetItemIndex());
    }

    /// <summary>The price row's icon shows the faced item.</summary>
    protected abstract void ShootFacedItem();

    public override void MakeButtonsInteractable(bool interactable)
    {
        foreach (var b in _state.Buttons()) b.MakeInteractable(interactable);
        BackButton?.MakeInteractable(interactable);
    }

    public GearStateWidgets GetStateWidgets() => _state;
    public GEAR_ITEM_STATE? GetState() => isVisible ? _state.Current() : null;

    public void ShowLockedScreen() => ShowState(GEAR_ITEM_STATE.LOCKED);
    /// <summary>The price row, its icon showing the faced item.</summary>
    public void ShowPurchaseScreen()
    {
        ShowState(GEAR_ITEM_STATE.PURCHASE);
        ShootFacedItem();
    }
    public void ShowNotEnoughGoldScreen() => ShowState(GEAR_ITEM_STATE.NOT_ENOUGH_GOLD);
    public void ShowUseScreen() => ShowState(GEAR_ITEM_STATE.USE);
    public void ShowEquippedScreen() => ShowState(GEAR_ITEM_STATE.EQUIPPED);

    private void ShowState(GEAR_ITEM_STATE state)
    {
        _state.Apply(state);
        ShowDetails(state is GEAR_ITEM_STATE.LOCKED or GEAR_ITEM_STATE.USE or GEAR_ITEM_STATE.EQUIPPED);
    }

    public void SetNumber(int number, int total) => Number?.SetText(GearTexts.Counter(number, total));
    public void SetNumberColor(Color color) => Number?.SetColor(color);
    public void SetName(string text) => ItemName?.SetText(text);
    public void SetPrice(int price) => BuyButton?.SetText(0, GearTexts.Price(price));

    /// <summary>Keeps the faced item's leaderboard approval; while the screen shows, its button follows it.</summary>
    protected void KeepApprovedTKQA(bool approved)
    {
        _approvedTKQA = approved;
        if (isVisible) LeaderboardTKQA?.Show(approved);
    }

    public bool GetApprovedTKQA() => _approvedTKQA;

    /// <summary>Writes the stats label at <paramref name="index"/>, where there is one.</summary>
    protected void SetValue(int index, string text)
    {
        if (index < Text.Length) Text[index].SetText(text);
    }
}
