using System.Globalization;
using Tenpin.Alleys;
using Tenpin.Gear;
using Tenpin.UI;

namespace Tenpin.FrontEnd;

/// <summary>
/// The pin screen: the pin the carousel faces, with its counter, title, stats (the coating rows only for
/// a coated pin), price and the buttons of its state. Showing it opens the full pin ring and loads every pin model.
/// </summary>
public class GearPinsViewPresenter : AnimatedViewPresenter
{
    public ImagesViewPresenter? Backing;
    public LabelViewPresenter? Number, NotEnoughGold, PinName;
    /// <summary>Captions at even positions (6 the coating's); values at 1 weight, 3 size, 5 material, 7 coating.</summary>
    public LabelViewPresenter[] Text = Array.Empty<LabelViewPresenter>();
    public ButtonViewPresenter? UnlockButton, UseButton, Equipped, BuyGoldButton, FreeGoldButton, BuyButton, BackButton,
        LockButton, PinButton, CoinButton, SelectButton, CheckmarkButton, LeaderboardTKQA;

    private bool _approvedTKQA;
    private bool _hasCoating;
    private readonly GearStateWidgets _state = new();

    /// <summary>Seconds of this panel's slides.</summary>
    public const float ANIM_DURATION = 0.5f;

    protected override void OnViewCreated()
    {
        showAnimDuration = ANIM_DURATION;
        hideAnimDuration = ANIM_DURATION;
        base.OnViewCreated();
        Number?.DoNotLocalize();
        BuyButton?.DoNotLocalize();
        _state.name = PinName;
        _state.notEnoughGold = NotEnoughGold;
        (_state.unlock, _state.lockButton, _state.buy, _state.freeGold, _state.icon) = (UnlockButton, LockButton, BuyButton, FreeGoldButton, PinButton);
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
        TextShow(show);
        if (!show) return;
        PinsCarousel.instance?.SetCarouselState(Carousel.CAROUSEL_STATE.ALL);
        BallsCarousel.instance?.SetCarouselState(Carousel.CAROUSEL_STATE.HIDDEN);
        CameraFE.instance?.SetCameraState(CameraBase.CAMERA_STATE.PIN_SELECT);
        if (PinsCarousel.instance is { } carousel) carousel.Select(carousel.GetItemIndex());
        PinsAssetsManager.instance?.LoadAllFEPins();
        Environment.instance?.SetFogGearsPins();
    }

    public override void MakeButtonsInteractable(bool interactable)
    {
        foreach (var b in _state.Buttons()) b.MakeInteractable(interactable);
        BackButton?.MakeInteractable(interactable);
    }

    /// <summary>Every stats label with <paramref name="show"/>, but the coating's two only for a coated pin.</summary>
    public void TextShow(bool show)
    {
        for (int i = 0; i < Text.Length; i++)
            Text[i].Show(i is 6 or 7 ? show && _hasCoating : show);
    }

    public GearStateWidgets GetStateWidgets() => _state;
    public GEAR_ITEM_STATE? GetState() => isVisible ? _state.Current() : null;
    public bool HasCoating() => _hasCoating;

    public void ShowLockedScreen() => ShowState(GEAR_ITEM_STATE.LOCKED);
    /// <summary>The price row, its icon showing the faced pin.</summary>
    public void ShowPurchaseScreen()
    {
        ShowState(GEAR_ITEM_STATE.PURCHASE);
        if (PinsCarousel.instance is { } carousel && carousel.GetPins() is { Count: > 0 } pins && carousel.GetItemIndex() < pins.Count)
            GearShowcase.instance?.ShootPin(pins[carousel.GetItemIndex()]);
    }
    public void ShowNotEnoughGoldScreen() => ShowState(GEAR_ITEM_STATE.NOT_ENOUGH_GOLD);
    public void ShowUseScreen() => ShowState(GEAR_ITEM_STATE.USE);
    public void ShowEquippedScreen() => ShowState(GEAR_ITEM_STATE.EQUIPPED);

    private void ShowState(GEAR_ITEM_STATE state)
    {
        _state.Apply(state);
        TextShow(state is GEAR_ITEM_STATE.LOCKED or GEAR_ITEM_STATE.USE or GEAR_ITEM_STATE.EQUIPPED);
    }

    public void SetNumber(int pinNum, int total) => Number?.SetText(GearTexts.Counter(pinNum, total));
    public void SetNumberColor(Color color) => Number?.SetColor(color);
    public void SetName(string text) => PinName?.SetText(text);
    public void SetWeight(string weight) => SetValue(1, weight);
    public void SetSize(string size) => SetValue(3, size);
    public void SetMaterial(string material) => SetValue(5, material);

    /// <summary>The coating's value; while the screen shows, its two labels show exactly for a coated pin.</summary>
    public void SetCoating(string? coating)
    {
        SetValue(7, coating ?? "");
        _hasCoating = !string.IsNullOrEmpty(coating);
        if (!isVisible) return;
        for (int i = 6; i <= 7 && i < Text.Length; i++) Text[i].Show(_hasCoating);
    }

    public void SetPrice(int price) => BuyButton?.SetText(0, GearTexts.Price(price));

    public void SetApprovalTKQA(bool approved)
    {
        _approvedTKQA = approved;
        if (isVisible) LeaderboardTKQA?.Show(approved);
    }

    public bool GetApprovedTKQA() => _approvedTKQA;

    private void SetValue(int index, string text)
    {
        if (index < Text.Length) Text[index].SetText(text);
    }
}
