namespace Tenpin;

/// <summary>
/// On the pin setter's animator: the setter's clips call these by name. The pin work goes to the
/// pins manager (when there is one), the machine's noises to the sound manager.
/// </summary>
public class PinsSetterAnimationEvents : Component
{
    [Message]
    public void LoadPins()
    {
        if (PinsManager.instance) PinsManager.instance!.LoadPins();
    }

    [Message]
    public void LiftPins()
    {
        if (PinsManager.instance) PinsManager.instance!.LiftPins();
    }

    [Message]
    public void ReleasePins()
    {
        if (PinsManager.instance) PinsManager.instance!.ReleasePins();
    }

    [Message] public void PinSetterLower() => SFXManager.instance?.SetterLower();
    [Message] public void PinSetterGrab() => SFXManager.instance?.SetterGrab();
    [Message] public void PinSetterRelease() => SFXManager.instance?.SetterRelease();
    [Message] public void PinSetterRaise() => SFXManager.instance?.SetterRaise();
}

/// <summary>On the sweep bar's animator: the sweeper's clips call these by name for its noises.</summary>
public class PinsSweeperAnimationEvents : Component
{
    [Message] public void PinSweeperLower() => SFXManager.instance?.SweeperLower();
    [Message] public void PinSweeperSweep() => SFXManager.instance?.SweeperSweep();
    [Message] public void PinSweeperRaise() => SFXManager.instance?.SweeperRaise();
}

/// <summary>
/// A trigger volume around the sweep bar: a pin that enters it stops dead, so the bar pushes it
/// along instead of batting it away. It acts in every game state and during replays.
/// </summary>
public class Sweeper : Component, ITriggerHandler
{
    public void OnTriggerEnter(Collider other)
    {
        if (other is null || !other || !other.CompareTag(Constants.PIN)) return;
        var body = other.attachedRigidbody;
        if (body is null || !body || body.isKinematic) return;
        body.velocity = System.Numerics.Vector3.Zero;
        body.angularVelocity = System.Numerics.Vector3.Zero;
    }
}
