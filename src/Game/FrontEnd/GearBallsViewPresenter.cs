using System.Globalization;
using Tenpin.Alleys;
using Tenpin.Gear;
using Tenpin.UI;

namespace Tenpin.FrontEnd;

/// <summary>
/// The ball screen: the ball the carousel faces, with its counter, title, stats, spinning hook icon,
/// price and the buttons of its state. Showing it opens the full ball ring and loads every ball model.
/// </summary>
public class GearBallsViewPresenter : AnimatedViewPresenter
{
    public ImagesViewPresenter? Backing;
    public LabelViewPresenter? Number, NotEnoughGold, BallName;
    /// <summary>Captions at even positions; values at 1 level, 3 weight, 5 coverstock, 7 hook.</summary>
    public LabelViewPresenter[] Text = Array.Empty<LabelViewPresenter>();
    public ImageViewPresenter? HookImage;
    public ButtonViewPresenter? UnlockButton, UseButton, Equipped, BuyGoldButton, FreeGoldButton, BuyButton, BackButton,
        LockButton, BallButton, CoinButton, SelectButton, CheckmarkButton, LeaderboardTKQA;

    private RectTransformRotator? _hookImageRotator;
    private bool _approvedTKQA;
    private readonly GearStateWidgets _state = new();

    public const string LBS = " <size=51>LBS</size>";

    protected override void OnViewCreated()
    {
        base.OnViewCreated();
        Number?.DoNotLocalize();
        BuyButton?.DoNotLocalize();
        _hookImageRotator = HookImage?.gameObject.GetComponent<RectTransformRotator>();
        _state.name = BallName;
        _state.notEnoughGold = NotEnoughGold;
        (_state.unlock, _state.lockButton, _state.buy, _state.freeGold, _state.icon) = (UnlockButton, LockButton, BuyButton, FreeGoldButton, BallButton);
        (_state.buyGold, _state.coin, _state.use, _state.select, _state.equipped, _state.check) = (BuyGoldButton, CoinButton, UseButton, SelectButton, Equipped, CheckmarkButton);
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
        if (!show) return;
        BallsCarousel.instance?.SetCarouselState(Carousel.CAROUSEL_STATE.ALL);
        PinsCarousel.instance?.SetCarouselState(Carousel.CAROUSEL_STATE.HIDDEN);
        CameraFE.instance?.SetCameraState(CameraBase.CAMERA_STATE.BALL_SELECT);
        if (BallsCarousel.instance is { } carousel) carousel.Select(carousel.GetItemIndex());
        BallsAssetsManager.instance?.LoadAllBalls();
        Environment.instance?.SetFogGearsBalls();
    }

    public override void MakeButtonsInteractable(bool interactable)
    {
        foreach (var b in _state.Buttons()) b.MakeInteractable(interactable);
        BackButton?.MakeInteractable(interactable);
    }

    private void ShowDetails(bool show)
    {
        foreach (var label in Text) label.Show(show);
        HookImage?.Show(show);
    }

    public GearStateWidgets GetStateWidgets() => _state;
    public GEAR_ITEM_STATE? GetState() => isVisible ? _state.Current() : null;

    public void ShowLockedScreen() => ShowState(GEAR_ITEM_STATE.LOCKED);
    /// <summary>The price row, its icon showing the faced ball.</summary>
    public void ShowPurchaseScreen()
    {
        ShowState(GEAR_ITEM_STATE.PURCHASE);
        if (BallsCarousel.instance is { } carousel && carousel.GetBalls() is { Count: > 0 } balls && carousel.GetItemIndex() < balls.Count)
            GearShowcase.instance?.ShootBall(balls[carousel.GetItemIndex()]);
    }
    public void ShowNotEnoughGoldScreen() => ShowState(GEAR_ITEM_STATE.NOT_ENOUGH_GOLD);
    public void ShowUseScreen() => ShowState(GEAR_ITEM_STATE.USE);
    public void ShowEquippedScreen() => ShowState(GEAR_ITEM_STATE.EQUIPPED);

    private void ShowState(GEAR_ITEM_STATE state)
    {
        _state.Apply(state);
        ShowDetails(state is GEAR_ITEM_STATE.LOCKED or GEAR_ITEM_STATE.USE or GEAR_ITEM_STATE.EQUIPPED);
    }

    public void SetNumber(int ballNum, int total) => Number?.SetText(GearTexts.Counter(ballNum, total));
    public void SetNumberColor(Color color) => Number?.SetColor(color);
    public void SetName(string text) => BallName?.SetText(text);
    public void SetLevel(string level) => SetValue(1, level);
    public void SetWeight(string weight) => SetValue(3, GearTexts.Pounds(weight));
    public void SetCoverstock(string coverstock) => SetValue(5, coverstock);

    /// <summary>The hook against the hookiest ball of the catalogue: the icon spins with it and the value reads it out of 10.</summary>
    public void SetHook(float hook)
    {
        float scaled = hook * (BallsAssetsManager.instance?.oneOverGreatestHookValue ?? 0f);
        if (_hookImageRotator is not null) _hookImageRotator.speed = -(scaled * SpinControl.iconMaximumRotationSpeed);
        SetValue(7, GearTexts.Hook(scaled));
    }

    public void SetPrice(int price) => BuyButton?.SetText(0, GearTexts.Price(price));

    /// <summary>Keeps the faced ball's leaderboard approval; while the screen shows, its button follows it.</summary>
    public void SetApprovedTKQA(bool approved)
    {
        _approvedTKQA = approved;
        if (isVisible) LeaderboardTKQA?.Show(approved);
    }

    public bool GetApprovedTKQA() => _approvedTKQA;
    public float GetHookSpeed() => _hookImageRotator?.speed ?? 0f;

    private void SetValue(int index, string text)
    {
        if (index < Text.Length) Text[index].SetText(text);
    }
}
