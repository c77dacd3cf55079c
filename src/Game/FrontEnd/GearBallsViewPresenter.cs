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
    private BallsAssetsManager _balls = null!;

    public const string LBS = " <size=51>LBS</size>";

    protected override LabelViewPresenter? ItemName => BallName;
    protected override ButtonViewPresenter? ItemButton => BallButton;

    protected override void OnViewCreated()
    {
        base.OnViewCreated();
        _hookImageRotator = HookImage?.gameObject.GetComponent<RectTransformRotator>();
    }

    protected override void Start()
    {
        base.Start();
        _balls = Instances<BallsAssetsManager>.Require(this);
    }

    protected override void OpenCarousel()
    {
        OpenRing(BallCarousel, PinCarousel, CameraBase.CAMERA_STATE.BALL_SELECT);
        _balls.LoadAllBalls();
        Environment.instance?.SetFogGearsBalls(); // optional
    }

    protected override void ShowStats(bool show)
    {
        foreach (var label in Text) label.Show(show);
        HookImage?.Show(show);
    }

    protected override void ShootFacedItem()
    {
        if (BallCarousel.GetBalls() is { Count: > 0 } balls && BallCarousel.GetItemIndex() < balls.Count)
            Showcase.ShootBall(balls[BallCarousel.GetItemIndex()]);
    }

    // the stats' values, each after its caption: 1 level, 3 weight, 5 coverstock, 7 hook
    public void SetLevel(string level) => SetValue(1, level);
    public void SetWeight(string weight) => SetValue(3, GearTexts.Pounds(weight));
    public void SetCoverstock(string coverstock) => SetValue(5, coverstock);

    /// <summary>The hook against the hookiest ball of the catalogue: the icon spins with it and the value reads it out of 10.</summary>
    public void SetHook(float hook)
    {
        float scaled = hook * _balls.oneOverGreatestHookValue;
        if (_hookImageRotator is not null) _hookImageRotator.speed = -(scaled * SpinControl.iconMaximumRotationSpeed);
        SetValue(7, GearTexts.Hook(scaled));
    }

    public void SetApprovedTKQA(bool approved) => KeepApprovedTKQA(approved);

    public float GetHookSpeed() => _hookImageRotator?.speed ?? 0f;
}
