using Tenpin.Gear;
using Tenpin.UI;

namespace Tenpin.FrontEnd;

/// <summary>
/// The gear hub: the player's name, and the alley, ball and pin in use with their counters, approval
/// badges and the alley's picture. Showing it collapses both carousels onto the gear in use.
/// </summary>
public class GearViewPresenter : AnimatedViewPresenter
{
    public ImagesViewPresenter? Backing;
    public LabelViewPresenter? P1;
    public InputFieldViewPresenter? PlayerName;
    public ImageViewPresenter? BallTKQAApproved, PinTKQAApproved;
    /// <summary>Captions at even positions; values at 1 alley, 3 ball, 5 pin.</summary>
    public LabelViewPresenter[] GearInfo = Array.Empty<LabelViewPresenter>();
    /// <summary>0 alley, 1 ball, 2 pin.</summary>
    public LabelViewPresenter[] GearNumbers = Array.Empty<LabelViewPresenter>();
    /// <summary>One picture per alley theme, indexed by the theme's value.</summary>
    public Sprite?[] AlleyImages = Array.Empty<Sprite?>();
    public ButtonViewPresenter? BackButton, AlleyButton;
    public ImageViewPresenter? CurrentAlleyImage;

    // the scene's camera rig and carousels, and the gear managers, which stay for the whole run; the
    // front end's controllers are made after the panels start and are looked up when the hub shows or hides
    private CameraFE _camera = null!;
    private BallsCarousel _ballsCarousel = null!;
    private PinsCarousel _pinsCarousel = null!;
    private BallsAssetsManager _balls = null!;
    private PinsAssetsManager _pins = null!;

    protected override void OnViewCreated()
    {
        base.OnViewCreated();
        foreach (var label in GearInfo) label.DoNotLocalize();
        foreach (var label in GearNumbers) label.DoNotLocalize();
    }

    protected override void Start()
    {
        _camera = Instances<CameraFE>.Require(this);
        _ballsCarousel = Instances<BallsCarousel>.Require(this);
        _pinsCarousel = Instances<PinsCarousel>.Require(this);
        _balls = Instances<BallsAssetsManager>.Require(this);
        _pins = Instances<PinsAssetsManager>.Require(this);
    }

    public override void Show(bool show)
    {
        base.Show(show);
        if (show)
        {
            _camera.SetCameraState(CameraBase.CAMERA_STATE.GEAR);
            _ballsCarousel.SetCarouselState(Carousel.CAROUSEL_STATE.EQUIPPED);
            _pinsCarousel.SetCarouselState(Carousel.CAROUSEL_STATE.EQUIPPED);
            _balls.LoadSelectedFEBall();
            _pins.LoadSelectedFEPin();
            GearController.instance?.SetSelectedAlleyInScrollView();
            _ballsCarousel.RemoveBallsHighlights();
            _pinsCarousel.RemoveBallsHighlights();
            Environment.instance?.SetFogGears(); // optional
        }
        else if (FEController.instance?.CurrentView() is { } top && GearController.instance is { } gear
                 && (top == gear.GetAlleyView() || top == MainMenuController.instance?.GetMainMenuView()))
        {
            _ballsCarousel.SetCarouselState(Carousel.CAROUSEL_STATE.HIDDEN);
            _pinsCarousel.SetCarouselState(Carousel.CAROUSEL_STATE.HIDDEN);
        }
        Backing?.Show(show);
        P1?.Show(show);
        PlayerName?.Show(show);
        BackButton?.Show(show);
        AlleyButton?.Show(show);
        CurrentAlleyImage?.Show(show);
        bool ballApproved = false, pinApproved = false;
        if (show)
        {
            if (_balls.ballXMLs.Count > 0) ballApproved = _balls.GetBallInfo_ApprovedTKQA(_balls.selectedBallIndex);
            if (_pins.pinXMLs.Count > 0) pinApproved = _pins.GetPinInfo_ApprovedTKQA(_pins.selectedPinIndex);
        }
        BallTKQAApproved?.Show(ballApproved);
        PinTKQAApproved?.Show(pinApproved);
        foreach (var label in GearInfo) label.Show(show);
        foreach (var label in GearNumbers) label.Show(show);
    }

    public override void MakeButtonsInteractable(bool interactable)
    {
        BackButton?.MakeInteractable(interactable);
        AlleyButton?.MakeInteractable(interactable);
    }

    public void SetPlayerText(string text) => PlayerName?.SetInputText(text);
    public string GetPlayerName() => PlayerName?.GetInputText() ?? "";
    public string GetPlayerText() => PlayerName?.GetDefaultText() ?? "";

    public void SetGearNames(string alleyName, string ballName, string pinName)
    {
        SetInfo(1, alleyName);
        SetInfo(3, ballName);
        SetInfo(5, pinName);
    }

    public void SetGearNumbers(int alleyNum, int alleyTotal, int ballNum, int ballTotal, int pinNum, int pinTotal)
    {
        SetNumber(0, GearTexts.Counter(alleyNum, alleyTotal));
        SetNumber(1, GearTexts.Counter(ballNum, ballTotal));
        SetNumber(2, GearTexts.Counter(pinNum, pinTotal));
    }

    public void SetNumberColors(Color color)
    {
        foreach (var label in GearNumbers) label.SetColor(color);
    }

    /// <summary>One counter's colour; an index outside the counters is ignored.</summary>
    public void SetNumberColors(int index, Color color)
    {
        if (index >= 0 && index < GearNumbers.Length) GearNumbers[index].SetColor(color);
    }

    /// <summary>The picture of alley theme <paramref name="index"/>; one outside the pictures shows the standard alley's.</summary>
    public void SetCurrentAlleyImage(int index)
    {
        if (AlleyImages.Length == 0) return;
        if (index < 0 || index >= AlleyImages.Length) index = (int)Environment.THEME.STANDARD;
        CurrentAlleyImage?.SetSpriteImage(AlleyImages[index]);
    }

    private void SetInfo(int index, string text)
    {
        if (index < GearInfo.Length) GearInfo[index].SetText(text);
    }

    private void SetNumber(int index, string text)
    {
        if (index < GearNumbers.Length) GearNumbers[index].SetText(text);
    }
}
