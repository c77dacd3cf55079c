using System.Globalization;
using Tenpin.Alleys;
using Tenpin.Gear;
using Tenpin.UI;

namespace Tenpin.FrontEnd;

/// <summary>
/// The pin screen: the pin the carousel faces, with its counter, title, stats (the coating rows only for
/// a coated pin), price and the buttons of its state. Showing it opens the full pin ring and loads every pin model.
/// </summary>
public class GearPinsViewPresenter : GearItemViewPresenter
{
    public LabelViewPresenter? PinName;
    public ButtonViewPresenter? PinButton;

    private bool _hasCoating;

    /// <summary>Seconds of this panel's slides.</summary>
    public const float ANIM_DURATION = 0.5f;

    protected override LabelViewPresenter? ItemName => PinName;
    protected override ButtonViewPresenter? ItemButton => PinButton;

    protected override void OnViewCreated()
    {
        showAnimDuration = ANIM_DURATION;
        hideAnimDuration = ANIM_DURATION;
        base.OnViewCreated();
    }

    protected override void OpenCarousel()
    {
        PinsCarousel.instance?.SetCarouselState(Carousel.CAROUSEL_STATE.ALL);
        BallsCarousel.instance?.SetCarouselState(Carousel.CAROUSEL_STATE.HIDDEN);
        CameraFE.instance?.SetCameraState(CameraBase.CAMERA_STATE.PIN_SELECT);
        if (PinsCarousel.instance is { } carousel) carousel.Select(carousel.GetItemIndex());
        PinsAssetsManager.instance?.LoadAllFEPins();
        Environment.instance?.SetFogGearsPins();
    }

    protected override void ShowStats(bool show) => TextShow(show);

    /// <summary>Every stats label with <paramref name="show"/>, but the coating's two only for a coated pin.</summary>
    public void TextShow(bool show)
    {
        for (int i = 0; i < Text.Length; i++)
            Text[i].Show(i is 6 or 7 ? show && _hasCoating : show);
    }

    protected override void ShootFacedItem()
    {
        if (PinsCarousel.instance is { } carousel && carousel.GetPins() is { Count: > 0 } pins && carousel.GetItemIndex() < pins.Count)
            GearShowcase.instance?.ShootPin(pins[carousel.GetItemIndex()]);
    }

    public bool HasCoating() => _hasCoating;

    // the stats' values, each after its caption: 1 weight, 3 size, 5 material, 7 coating (6 its caption)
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

    public void SetApprovalTKQA(bool approved) => KeepApprovedTKQA(approved);
}
