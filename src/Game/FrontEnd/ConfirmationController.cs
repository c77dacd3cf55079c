namespace Tenpin;

/// <summary>The front end's confirmation screens, in the form the game services need: the cloud-backup offer's view.</summary>
public sealed class ConfirmationController
{
    public static ConfirmationController? instance => Instances<ConfirmationController>.Get();

    /// <summary>The view that offers to keep a copy of the progress in the cloud.</summary>
    public AnimatedViewPresenter? _androidBackupViewPresenter;

    public ConfirmationController() => Instances<ConfirmationController>.Set(this);

    public void Teardown() => Instances<ConfirmationController>.Clear(this);

    // the first-run and backup dialogs' panels, once they are built
    public AnimatedViewPresenter? GetWelcomeView() => null;
    public AnimatedViewPresenter? GetTrainingView() => null;
    public AnimatedViewPresenter? GetAndroidBackupView() => _androidBackupViewPresenter;
    public AnimatedViewPresenter? GetIOSBackupView() => null;
}
