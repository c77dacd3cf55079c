namespace Tenpin;

/// <summary>The front end's settings screen, in the form the game services need: its view.</summary>
public sealed class SettingsController
{
    public static SettingsController? instance => Instances<SettingsController>.Get();

    public AnimatedViewPresenter? _settingsViewPresenter;

    public SettingsController() => Instances<SettingsController>.Set(this);

    public void Teardown() => Instances<SettingsController>.Clear(this);
}
