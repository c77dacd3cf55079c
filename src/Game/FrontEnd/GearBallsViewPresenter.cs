using System.Globalization;
using Tenpin.Alleys;
using Tenpin.Gear;
using Tenpin.UI;

namespace Tenpin.FrontEnd;

/// <summary>
/// The ball screen: the ball the carousel faces, with its counter, title, stats, spinning hook icon,
/// price and the buttons of its state. Showing it opens the full ball ring and loads every ball model.
/// </summary>
public class GearBallsViewPresenter : GearItemViewPresenter
{
    public LabelViewPresenter? BallName;
    public ImageViewPresenter? HookImage;
    public ButtonViewPresenter? BallButton;

    private RectTransformRotator? _hookImageRotator;

    public const string LBS = " <size=51>LBS</size>";

    protected override LabelViewPresenter? ItemName => BallName;
    protected override ButtonViewPresenter? ItemButton => BallButton;

    protected override void OnViewCreated()
    {
        base.OnViewCreated();
        _hookImageRotator = HookImage?.gameObject.GetComponent<RectTransformRotator>();
    }

    protected override void OpenCarousel()
    {
        BallsCarousel.instance?.SetCarouselState(Carousel.CAROUSEL_STATE.ALL);
        PinsCarousel.instance?.SetCarouselState(Carousel.CAROUSEL_STATE.HIDDEN);
        CameraFE.instance?.SetCameraState(CameraBase.CAMERA_STATE.BALL_SELECT);
        if (BallsCarousel.instance is { } carousel) carousel.Select(carousel.GetItemIndex());
        BallsAssetsManager.instance?.LoadAllBalls();
        Environment.instance?.SetFogGearsBalls();
    }

    protected override void ShowStats(bool show)
    {
        foreach (var label in Text) label.Show(show);
        HookImage?.Show(show);
    }

    protected override void ShootFacedItem()
    {
        if (BallsCarousel.instance is { } carousel && carousel.GetBalls() is { Count: > 0 } balls && carousel.GetItemIndex() < balls.Count)
            GearShowcase.instance?.ShootBall(balls[carousel.GetItemIndex()]);
    }

    // the stats' values, each after its caption: 1 level, 3 weight, 5 coverstock, 7 hook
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

    public void SetApprovedTKQA(bool approved) => KeepApprovedTKQA(approved);

    public float GetHookSpeed() => _hookImageRotator?.speed ?? 0f;
}
