using Tenpin.UI;

namespace Tenpin.InGame;

/// <summary>
/// The pause menu over a running game: the music, sound and shot-sensitivity sliders, the bumpers and
/// particle toggles, and Resume, Restart and Main menu. Its logic is the in-game menu controller's.
/// </summary>
public class GamePausedViewPresenter : MenuPanelViewPresenter
{
    public ButtonViewPresenter? IconButton;
    public LabelViewPresenter? Name;
    public ScrollViewPresenter? ScrollView;
    public ImageViewPresenter[]? Images;
    public LabelViewPresenter[]? Text;
    public SliderViewPresenter? MusicVolume;
    public SliderViewPresenter? SFXVolume;
    public SliderViewPresenter? ShotSensitivity;
    public ToggleViewPresenter? Bumpers;
    public ToggleViewPresenter? ToggleParticleFX;
    public ButtonViewPresenter? ResumeButton;
    public ButtonViewPresenter? RestartButton;
    public ButtonViewPresenter? MainMenuButton;

    public override void Show(bool show)
    {
        base.Show(show);
        IconButton?.Show(show);
        Name?.Show(show);
        ScrollView?.Show(show);
        MusicVolume?.Show(show);
        SFXVolume?.Show(show);
        ShotSensitivity?.Show(show);
        Bumpers?.Show(show);
        ToggleParticleFX?.Show(show);
        ResumeButton?.Show(show);
        RestartButton?.Show(show);
        MainMenuButton?.Show(show);
        if (Images is not null) foreach (var image in Images) image?.Show(show);
        if (Text is not null) foreach (var text in Text) text?.Show(show);
    }

    protected override void OnViewDestroyed()
    {
        Tween.Cancel(gameObject);
        base.OnViewDestroyed();
    }

    public void SetMusicValue(float value) => MusicVolume?.SetSliderValue(value);

    public void SetSFXValue(float value) => SFXVolume?.SetSliderValue(value);

    /// <summary>The sensitivity slider at its maximum times the stored level (0 to 1).</summary>
    public void SetShotSensitivity(float value) => ShotSensitivity?.SetSliderValue((ShotSensitivity?.GetMaxValue() ?? 1f) * value);
}
