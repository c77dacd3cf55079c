using System.Collections;
using System.Globalization;
using Tenpin.FrontEnd;
using Tenpin.Gear;

namespace Tenpin.UI;

/// <summary>
/// The carousel of the balls on the gear screens: the front-end balls on the ring, a window of them
/// active around the faced one, the equipped ball outlined, and the faced ball's data and state sent to
/// the gear controller. A tap on an owned ball that is not in use equips it.
/// </summary>
public class BallsCarousel : Carousel
{
    public static BallsCarousel? instance => Instances<BallsCarousel>.Get();

    /// <summary>Viewport band (left and right edges) inside which a tap on a ball counts.</summary>
    public const float TAP_BAND_MIN = 0.1f, TAP_BAND_MAX = 0.9f;
    /// <summary>Farthest a tap may move between press and release, pixels.</summary>
    public const float TAP_SLOP = 0.5f;

    protected Ball[] balls = Array.Empty<Ball>();
    // the boot assets' ball manager, loaded before the front end and kept
    private BallsAssetsManager _manager = null!;

    protected override void OnCarouselCreated()
    {
        base.OnCarouselCreated();
        _manager = Instances<BallsAssetsManager>.Require(this);
        Instances<BallsCarousel>.Set(this);
    }

    /// <summary>The ball manager the carousel shows the balls of.</summary>
    protected BallsAssetsManager Manager => _manager;

    protected override void OnDestroy() => Instances<BallsCarousel>.Clear(this);

    public IReadOnlyList<Ball> GetBalls() => balls;

    /// <summary>Hangs the balls on the ring at once; once every front-end ball is built they are collected, hidden and the saved ball faced.</summary>
    public override void PopulateCarousel(Transform?[]? transforms)
    {
        base.PopulateCarousel(transforms);
        StartCoroutine(PopulateWhenLoaded(), nameof(PopulateWhenLoaded));
    }

    private IEnumerator PopulateWhenLoaded()
    {
        while (!_manager.areAllBallsLoaded) yield return null;
        var list = new List<Ball>(itemTransforms.Length);
        foreach (var t in itemTransforms)
            if (t.gameObject.GetComponent<Ball>() is { } ball) list.Add(ball);
        balls = list.ToArray();
        foreach (var ball in balls) ball.Activate(false, false, false);
        Select(_manager.selectedBallIndex);
        UpdateItemPositions();
    }

    public override System.Numerics.Vector3 GetItemPosition(int index, float theta)
    {
        var p = base.GetItemPosition(index, theta);
        float radius = index >= 0 && index < balls.Length && balls[index] ? balls[index].GetRadius() : 0f;
        p.Y = radius * carouselDirection.Y + yOffset;
        return p;
    }

    protected override void OnUpdateCarouselState(CAROUSEL_STATE newState)
    {
        UpdateVisibility();
        if (newState == CAROUSEL_STATE.EQUIPPED) Select(_manager.selectedBallIndex);
    }

    /// <summary>Only the window around the faced item is active: colliders and models on, gravity always off.</summary>
    protected override void UpdateVisibility()
    {
        for (int i = 0; i < balls.Length; i++)
        {
            bool on = CarouselWindow.IsActive(this, i, balls.Length);
            if (balls[i]) balls[i].Activate(on, on, false);
        }
    }

    /// <summary>The faced ball's data goes to the ball screen; while that screen shows, so does its state.</summary>
    protected override void UpdateItemIndex(int index)
    {
        base.UpdateItemIndex(index);
        if (GearController.instance is not { } gear) return;
        if (index < 0 || index >= _manager.ballXMLs.Count) return;
        gear.SetBallNumber(index + 1, itemTransforms.Length);
        gear.SetBallName(_manager.GetBallInfo_Collection(index), _manager.GetBallInfo_Name(index));
        gear.SetBallLevel(_manager.GetBallInfo_Level(index));
        gear.SetBallWeight(GearTexts.Number(_manager.GetBallInfo_Weight(index)));
        gear.SetBallCoverstock(_manager.GetBallInfo_Coverstock(index));
        gear.SetBallHook(_manager.GetBallInfo_HookValue(index));
        gear.SetBallPrice(_manager.GetPriceByIndex(index));
        gear.SetBallApprovedTKQA(_manager.GetBallInfo_ApprovedTKQA(index));
        if (!gear.IsGearBallsVisible()) return;
        if (!GearController.IsBallAvailable(_manager, index)) gear.ShowBallLocked();
        else if (index == _manager.selectedBallIndex)
        {
            gear.ShowBallEquipped();
            HighlightSelectedBall();
        }
        else gear.ShowBallUse();
    }

    /// <summary>The ring eases back to the faced ball; a tap on it, inside the band, equips it when it is owned and not in use.</summary>
    public override void InputUp(PointerEventData eventData)
    {
        Select(itemIndex);
        if (!CarouselWindow.IsTap(eventData, Layers.BALL, frontEndCamera)) return;
        if (GearController.instance is { } gear && gear.IsBallUseButtonVisible()) gear.UseBall(this, EventArgs.Empty);
    }

    /// <summary>The equipped ball pulses its outline in the selected colour; every other ball's outline fades out.</summary>
    public void HighlightSelectedBall()
    {
        int selected = _manager.selectedBallIndex;
        for (int i = 0; i < balls.Length; i++)
        {
            if (!balls[i]) continue;
            if (i == selected)
            {
                balls[i].AnimateMaterialOutline(outlinePropertyId, selectedOutlineMax, selectedOutlineMin, selectedOutlineAnimSpeed);
                balls[i].SetMaterialColour(outlineColourPropertyId, selectedColour);
            }
            else balls[i].TurnOffOutline(outlinePropertyId, selectedOutlineAnimSpeed);
        }
    }

    public void RemoveBallsHighlights()
    {
        foreach (var ball in balls)
            if (ball) ball.TurnOffOutline(outlinePropertyId, selectedOutlineAnimSpeed);
    }
}
