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
    private PinsAssetsManager _pins = null!;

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

    protected override void Start()
    {
        base.Start();
        _pins = Instances<PinsAssetsManager>.Require(this);
    }

    protected override void OpenCarousel()
    {
        OpenRing(PinCarousel, BallCarousel, CameraBase.CAMERA_STATE.PIN_SELECT);
        _pins.LoadAllFEPins();
        Environment.instance?.SetFogGearsPins(); // optional
    }

    protected override void ShowStats(bool show) => TextShow(show);

    /// <summary>Every stats label with <paramref name="show"/>, but the coating's two only for a coated pin.</summary>
    public void TextShow(bool show)
    {
        for (int i = 0; i < Text.Length; i++)
            Text[i].Show(i is 6 or 7 ? show && _hasCoating : show);
    }

    /// <summary>The stats' columns spread evenly across their box: three without a coating, four with one.</summary>
    private void ArrangeStats()
    {
        int columns = Math.Min(Text.Length / 2, _hasCoating ? 4 : 3);
        for (int c = 0; c < columns; c++)
            for (int k = 0; k < 2; k++)
                if (Text[2 * c + k].GetComponent<RectTransform>() is { } rect)
                    rect.anchoredPosition = new System.Numerics.Vector2(GearPanels.StatsColumnX(c, columns), rect.anchoredPosition.Y);
    }

    protected override void ShootFacedItem()
    {
        if (PinCarousel.GetPins() is { Count: > 0 } pins && PinCarousel.GetItemIndex() < pins.Count)
            Showcase.ShootPin(pins[PinCarousel.GetItemIndex()]);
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
        ArrangeStats();
        if (!isVisible) return;
        for (int i = 6; i <= 7 && i < Text.Length; i++) Text[i].Show(_hasCoating);
    }

    public void SetApprovalTKQA(bool approved) => KeepApprovedTKQA(approved);
}
