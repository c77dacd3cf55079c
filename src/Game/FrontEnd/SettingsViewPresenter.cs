using System.Numerics;
using Tenpin.UI;

namespace Tenpin.FrontEnd;

/// <summary>
/// The settings screen: music, sound and shot-sensitivity sliders, the gold multiplier, bumper and
/// particle toggles, the tutorial row and Back. Its icon spins in fast and slows down as it slides in.
/// </summary>
public sealed class SettingsViewPresenter : AnimatedViewPresenter
{
    public ImagesViewPresenter? Backing, Icon;
    public LabelViewPresenter? Name;
    public ScrollViewPresenter? ScrollView;
    public ButtonViewPresenter? BackButton;
    public SliderViewPresenter? MusicVolume, SFXVolume, ShotSensitivity;
    public ToggleViewPresenter? x2GoldMultiplier, x4GoldMultiplier, Bumpers, ToggleParticleFX;
    /// <summary>The cloud-backup row's button: the row goes when the panel starts.</summary>
    public ButtonViewPresenter? CloudBackup;
    public ButtonViewPresenter? TutorialButton;

    private SceneObject? _icon;
    private Action<float>? _turnIcon;
    private int _iconTweenID = -1;

    /// <summary>How much longer than the slide the icon's spin runs.</summary>
    public const float ICON_SPIN_FACTOR = 3f;

    /// <summary>The sensitivity slider's range: 0 to this.</summary>
    public const float SENSITIVITY_MAX = 10f;

    public static SettingsViewPresenter Build(SceneObject canvas)
    {
        var panel = FrontEndWidgets.Panel(canvas, "Settings");
        var view = panel.AddComponent<SettingsViewPresenter>();
        (view.Backing, view.Icon, view.Name) = FrontEndWidgets.Header(panel, new(1300f, 840f), IconKind.Gear, "Settings");
        var scroll = UiFactory.CreateScrollView(panel, "ScrollView", new(1200f, 505f), 505f);
        scroll.GetComponent<RectTransform>()!.SetAnchored(FrontEndWidgets.Middle, new(1200f, 505f), new(0f, -42f));
        scroll.gameObject.AddComponent<CanvasGroup>();
        view.ScrollView = scroll.gameObject.AddComponent<ScrollViewPresenter>();

        var slider = new Vector2(420f, 56f);
        view.MusicVolume = FrontEndWidgets.Slider(panel, "MusicVolume", "Music", IconKind.Music, 1f, slider, new(-240f, 140f));
        view.SFXVolume = FrontEndWidgets.Slider(panel, "SFXVolume", "Sound Effects", IconKind.Speaker, 1f, slider, new(-240f, 30f));
        view.ShotSensitivity = FrontEndWidgets.Slider(panel, "ShotSensitivity", "Throw Sensitivity", IconKind.Target, SENSITIVITY_MAX, slider, new(-240f, -90f));
        var row = new Vector2(480f, 84f);
        view.x2GoldMultiplier = FrontEndWidgets.Switch(panel, "x2GoldMultiplier", "Gold x2", row, new(290f, 150f));
        view.x4GoldMultiplier = FrontEndWidgets.Switch(panel, "x4GoldMultiplier", "Gold x4", row, new(290f, 62f));
        view.Bumpers = FrontEndWidgets.Switch(panel, "Bumpers", "Bumpers", row, new(290f, -26f));
        view.ToggleParticleFX = FrontEndWidgets.Switch(panel, "ToggleParticleFX", "Particle Effects", row, new(290f, -114f));

        // the cloud-backup row, which the panel takes away for the tutorial row when it starts
        var cloudRow = UiFactory.CreateRect(panel, "CloudBackupRow");
        cloudRow.SetAnchored(FrontEndWidgets.Middle, new(1100f, 110f), new(0f, -225f));
        view.CloudBackup = FrontEndWidgets.Button(cloudRow.gameObject, "CloudBackup", "Cloud Backup", UiTheme.Neutral, new(380f, 100f), new(300f, 0f), 44, IconKind.Cloud);
        var tutorialRow = UiFactory.CreateRect(panel, "TutorialRow");
        tutorialRow.SetAnchored(FrontEndWidgets.Middle, new(1100f, 110f), new(0f, -600f));
        view.TutorialButton = FrontEndWidgets.Button(tutorialRow.gameObject, "TutorialButton", "Tutorial", UiTheme.Neutral, new(380f, 100f), new(290f, 0f), 44, IconKind.Play);
        // the caption shows and hides with its button
        FrontEndWidgets.Label(view.TutorialButton.gameObject, "Caption", "Learn to bowl", 40, new(500f, 90f), new(-530f, 0f), UiTheme.TextLight, alignment: TextAnchor.MiddleLeft);
        view.BackButton = FrontEndWidgets.BackButton(panel, new(-420f, -380f));
        return view;
    }

    protected override void OnViewCreated()
    {
        base.OnViewCreated();
        _icon = Icon?.gameObject;
        if (_icon is { } icon) _turnIcon = a => icon.transform.localEulerAngles = new Vector3(0f, 0f, a);
    }

    protected override void Start()
    {
        // the tutorial row takes the place of the cloud-backup row, which this game does not have
        var tutorialRow = TutorialButton?.gameObject.parent;
        var cloudRow = CloudBackup?.gameObject.parent;
        if (tutorialRow is not null && cloudRow is not null && tutorialRow != cloudRow)
        {
            var from = cloudRow.GetComponent<RectTransform>();
            var to = tutorialRow.GetComponent<RectTransform>();
            if (from is not null && to is not null) to.anchoredPosition = from.anchoredPosition;
            else tutorialRow.transform.localPosition = cloudRow.transform.localPosition;
        }
        if (cloudRow is not null) SceneObject.Destroy(cloudRow);
        CloudBackup = null;
    }

    public override void Show(bool show)
    {
        isVisible = show;
        Backing?.Show(show);
        Icon?.Show(show);
        Name?.Show(show);
        ScrollView?.Show(show);
        BackButton?.Show(show);
        MusicVolume?.Show(show);
        SFXVolume?.Show(show);
        ShotSensitivity?.Show(show);
        x2GoldMultiplier?.Show(show);
        x4GoldMultiplier?.Show(show);
        Bumpers?.Show(show);
        ToggleParticleFX?.Show(show);
        TutorialButton?.Show(show);
    }

    /// <summary>The delayed slide, with the icon spinning down to rest as it comes in and spinning up as it goes.</summary>
    public override void PlayAnimation(bool show)
    {
        base.PlayAnimation(show);
        if (_icon is null || _turnIcon is null) return;
        if (_iconTweenID != -1) Tween.Cancel(_iconTweenID);
        if (show)
        {
            _turnIcon(100000f);
            _iconTweenID = Tween.Value(_icon, 100000f, 0f, ICON_SPIN_FACTOR * showAnimDuration, _turnIcon).SetEase(Ease.OutExpo);
        }
        else
        {
            _turnIcon(0f);
            _iconTweenID = Tween.Value(_icon, 0f, 10000f, ICON_SPIN_FACTOR * hideAnimDuration, _turnIcon).SetEase(Ease.InExpo);
        }
    }

    public override void MakeButtonsInteractable(bool interactable)
    {
        BackButton?.MakeInteractable(interactable);
        TutorialButton?.MakeInteractable(interactable);
    }

    public void SetMusicValue(float value) => MusicVolume?.SetSliderValue(value);
    public void SetSFXValue(float value) => SFXVolume?.SetSliderValue(value);

    /// <summary>Puts the sensitivity slider at <paramref name="value"/> (0 to 1) of its range.</summary>
    public void SetShotSensitivity(float value) => ShotSensitivity?.SetSliderValue((ShotSensitivity?.GetMaxValue() ?? 0f) * value);
}
