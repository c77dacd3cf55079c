using Tenpin.Alleys;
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

    protected override void OnViewCreated()
    {
        base.OnViewCreated();
        foreach (var label in GearInfo) label.DoNotLocalize();
        foreach (var label in GearNumbers) label.DoNotLocalize();
    }

    public override void Show(bool show)
    {
        base.Show(show);
        if (show)
        {
            CameraFE.instance?.SetCameraState(CameraBase.CAMERA_STATE.GEAR);
            BallsCarousel.instance?.SetCarouselState(Carousel.CAROUSEL_STATE.EQUIPPED);
            PinsCarousel.instance?.SetCarouselState(Carousel.CAROUSEL_STATE.EQUIPPED);
            BallsAssetsManager.instance?.LoadSelectedFEBall();
            PinsAssetsManager.instance?.LoadSelectedFEPin();
            GearController.instance?.SetSelectedAlleyInScrollView();
            BallsCarousel.instance?.RemoveBallsHighlights();
            PinsCarousel.instance?.RemoveBallsHighlights();
            Environment.instance?.SetFogGears();
        }
        else if (FEController.instance?.CurrentView() is { } top && GearController.instance is { } gear
                 && (top == gear.GetAlleyView() || top == MainMenuController.instance?.GetMainMenuView()))
        {
            BallsCarousel.instance?.SetCarouselState(Carousel.CAROUSEL_STATE.HIDDEN);
            PinsCarousel.instance?.SetCarouselState(Carousel.CAROUSEL_STATE.HIDDEN);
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
            if (BallsAssetsManager.instance is { } balls && balls.ballXMLs.Count > 0) ballApproved = balls.GetBallInfo_ApprovedTKQA(balls.selectedBallIndex);
            if (PinsAssetsManager.instance is { } pins && pins.pinXMLs.Count > 0) pinApproved = pins.GetPinInfo_ApprovedTKQA(pins.selectedPinIndex);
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
