namespace Tenpin;

/// <summary>
/// The controller of the gear screens (the hub and the ball, pin and alley screens). This holds its
/// registration, which the alley's fog asks for; the screens themselves join it with the front end.
/// </summary>
public class GearController
{
    public static GearController? instance => Instances<GearController>.Get();

    public GearController() => Instances<GearController>.Set(this);

    /// <summary>Unhooks the controller when the front end goes.</summary>
    public void Teardown() => Instances<GearController>.Clear(this);

    /// <summary>The gear hub's panel, once the gear screens are built.</summary>
    public AnimatedViewPresenter? GetGearView() => null;

    public void SetGearNames() { }

    public void SetGearNumbers() { }

    public bool IsGearVisible() => false;
    public bool IsGearBallsVisible() => false;
    public bool IsGearPinsVisible() => false;
    public bool IsGearAlleysVisible() => false;
}
