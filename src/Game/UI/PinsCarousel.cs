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

    protected override void OnCarouselCreated()
    {
        base.OnCarouselCreated();
        Instances<PinsCarousel>.Set(this);
    }

    protected override void Start()
    {
        if (FE.instance is { } fe && fe) fe.Loaded += OnFELoaded;
    }

    protected override void OnDestroy() => Instances<PinsCarousel>.Clear(this);

    /// <summary>The front end has built its pins: they go on the ring.</summary>
    public void OnFELoaded(object? sender, EventArgs e)
    {
        if (FE.instance is { } fe && fe) fe.Loaded -= OnFELoaded;
        PopulateCarousel(PinsAssetsManager.instance?.fePinTransforms);
    }

    public IReadOnlyList<Pin> GetPins() => pins;

    public override void PopulateCarousel(Transform?[]? transforms)
    {
        base.PopulateCarousel(transforms);
        StartCoroutine(PopulateWhenLoaded(), nameof(PopulateWhenLoaded));
    }

    private IEnumerator PopulateWhenLoaded()
    {
        while (PinsAssetsManager.instance is not { fePinsLoaded: true }) yield return null;
        var list = new List<Pin>(itemTransforms.Length);
        foreach (var t in itemTransforms)
            if (t.gameObject.GetComponent<Pin>() is { } pin) list.Add(pin);
        pins = list.ToArray();
        foreach (var pin in pins) pin.Activate(false, false, false);
        Select(PinsAssetsManager.instance!.selectedPinIndex);
        UpdateItemPositions();
    }

    protected override void OnUpdateCarouselState(CAROUSEL_STATE newState)
    {
        UpdateVisibility();
        if (newState == CAROUSEL_STATE.EQUIPPED && PinsAssetsManager.instance is { } manager) Select(manager.selectedPinIndex);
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
        if (PinsAssetsManager.instance is not { } manager || GearController.instance is not { } gear) return;
        if (index < 0 || index >= manager.pinXMLs.Count) return;
        gear.SetPinNumber(index + 1, itemTransforms.Length);
        gear.SetPinName(manager.GetPinInfo_Collection(index), manager.GetPinInfo_Name(index));
        gear.SetPinWeight(manager.GetPinInfo_Weight_Imperial(index));
        gear.SetPinSize(manager.GetPinInfo_Size(index));
        gear.SetPinMaterial(manager.GetPinInfo_Material(index));
        gear.SetPinCoating(manager.GetPinInfo_Coating(index));
        gear.SetPinPrice(manager.GetPriceByIndex(index));
        gear.SetPinApprovedTKQA(manager.GetPinInfo_ApprovedTKQA(index));
        if (!gear.IsGearPinsVisible()) return;
        if (!GearController.IsPinAvailable(manager, index)) gear.ShowPinLocked();
        else if (index == manager.selectedPinIndex)
        {
            gear.ShowPinEquipped();
            HighlightSelectedPin();
        }
        else gear.ShowPinUse();
    }

    public override void InputUp(PointerEventData eventData)
    {
        Select(itemIndex);
        if (!CarouselWindow.IsTap(eventData, Layers.PIN)) return;
        if (GearController.instance is { } gear && gear.IsPinUseButtonVisible()) gear.UsePin(this, EventArgs.Empty);
    }

    public void HighlightSelectedPin()
    {
        int selected = PinsAssetsManager.instance?.selectedPinIndex ?? -1;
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
