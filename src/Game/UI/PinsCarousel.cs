using System.Collections;
using Tenpin.FrontEnd;
using Tenpin.Gear;

namespace Tenpin.UI;

/// <summary>
/// The carousel of the pins on the gear screens, filled when the front end has loaded: the front-end
/// pins on the ring, a window of them active around the faced one, the equipped pin outlined, and the
/// faced pin's data and state sent to the gear controller. A tap on an owned pin not in use equips it.
/// </summary>
public class PinsCarousel : Carousel
{
    public static PinsCarousel? instance => Instances<PinsCarousel>.Get();

    protected Pin[] pins = Array.Empty<Pin>();
    // the boot assets' pin manager, loaded before the front end and kept
    private PinsAssetsManager _manager = null!;
    // the front end the carousel is built in; a carousel built on its own has none
    private FE? _fe;

    protected override void OnCarouselCreated()
    {
        base.OnCarouselCreated();
        _manager = Instances<PinsAssetsManager>.Require(this);
        Instances<PinsCarousel>.Set(this);
    }

    protected override void Start()
    {
        base.Start();
        _fe = FE.instance; // optional
        if (_fe) _fe!.Loaded += OnFELoaded;
    }

    protected override void OnDestroy() => Instances<PinsCarousel>.Clear(this);

    /// <summary>The front end has built its pins: they go on the ring.</summary>
    public void OnFELoaded(object? sender, EventArgs e)
    {
        if (_fe) _fe!.Loaded -= OnFELoaded;
        PopulateCarousel(_manager.fePinTransforms);
    }

    public IReadOnlyList<Pin> GetPins() => pins;

    public override void PopulateCarousel(Transform?[]? transforms)
    {
        base.PopulateCarousel(transforms);
        StartCoroutine(PopulateWhenLoaded(), nameof(PopulateWhenLoaded));
    }

    private IEnumerator PopulateWhenLoaded()
    {
        while (!_manager.fePinsLoaded) yield return null;
        var list = new List<Pin>(itemTransforms.Length);
        foreach (var t in itemTransforms)
            if (t.gameObject.GetComponent<Pin>() is { } pin) list.Add(pin);
        pins = list.ToArray();
        foreach (var pin in pins) pin.Activate(false, false, false);
        Select(_manager.selectedPinIndex);
        UpdateItemPositions();
    }

    protected override void OnUpdateCarouselState(CAROUSEL_STATE newState)
    {
        UpdateVisibility();
        if (newState == CAROUSEL_STATE.EQUIPPED) Select(_manager.selectedPinIndex);
    }

    /// <summary>Only the window around the faced item is active: colliders and models on, gravity always off.</summary>
    protected override void UpdateVisibility()
    {
        for (int i = 0; i < pins.Length; i++)
        {
            bool on = CarouselWindow.IsActive(this, i, pins.Length);
            if (pins[i]) pins[i].Activate(on, on, false);
        }
    }

    protected override void UpdateItemIndex(int index)
    {
        base.UpdateItemIndex(index);
        if (GearController.instance is not { } gear) return;
        if (index < 0 || index >= _manager.pinXMLs.Count) return;
        gear.SetPinNumber(index + 1, itemTransforms.Length);
        gear.SetPinName(_manager.GetPinInfo_Collection(index), _manager.GetPinInfo_Name(index));
        gear.SetPinWeight(_manager.GetPinInfo_Weight_Imperial(index));
        gear.SetPinSize(_manager.GetPinInfo_Size(index));
        gear.SetPinMaterial(_manager.GetPinInfo_Material(index));
        gear.SetPinCoating(_manager.GetPinInfo_Coating(index));
        gear.SetPinPrice(_manager.GetPriceByIndex(index));
        gear.SetPinApprovedTKQA(_manager.GetPinInfo_ApprovedTKQA(index));
        if (!gear.IsGearPinsVisible()) return;
        if (!GearController.IsPinAvailable(_manager, index)) gear.ShowPinLocked();
        else if (index == _manager.selectedPinIndex)
        {
            gear.ShowPinEquipped();
            HighlightSelectedPin();
        }
        else gear.ShowPinUse();
    }

    public override void InputUp(PointerEventData eventData)
    {
        Select(itemIndex);
        if (!CarouselWindow.IsTap(eventData, Layers.PIN, frontEndCamera)) return;
        if (GearController.instance is { } gear && gear.IsPinUseButtonVisible()) gear.UsePin(this, EventArgs.Empty);
    }

    public void HighlightSelectedPin()
    {
        int selected = _manager.selectedPinIndex;
        for (int i = 0; i < pins.Length; i++)
        {
            if (!pins[i]) continue;
            if (i == selected)
            {
                pins[i].AnimateMaterialOutline(outlinePropertyId, selectedOutlineMax, selectedOutlineMin, selectedOutlineAnimSpeed);
                pins[i].SetMaterialColour(outlineColourPropertyId, selectedColour);
            }
            else pins[i].TurnOffOutline(outlinePropertyId, selectedOutlineAnimSpeed);
        }
    }

    public void RemoveBallsHighlights()
    {
        foreach (var pin in pins)
            if (pin) pin.TurnOffOutline(outlinePropertyId, selectedOutlineAnimSpeed);
    }
}
